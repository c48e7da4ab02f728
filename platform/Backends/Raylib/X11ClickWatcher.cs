using System.Runtime.InteropServices;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Catches mouse-button presses that the window's once-a-frame poll cannot see: a click whose
/// press and release both arrive between two polls (a quick tap of a touchpad, a scripted click)
/// leaves the polled button state unchanged. On X11 this listens on its own display connection
/// for the server's raw button events, which every client may receive, and reports which buttons
/// went down since the last call. Where X11 or its input extension is missing it reports nothing
/// and the polled state stands alone.
/// </summary>
public sealed unsafe class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    private nint _display;
    private int _opcode;

    /// <summary>Opens the watcher; <see cref="Active"/> tells whether it could listen.</summary>
    public X11ClickWatcher()
    {
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            _display = XOpenDisplay(0);
            if (_display == 0) return;
            if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) { Close(); return; }
            int major = 2, minor = 0;
            if (XIQueryVersion(_display, ref major, ref minor) != 0) { Close(); return; }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(_display, XDefaultRootWindow(_display), &eventMask, 1) != 0) { Close(); return; }
            XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _display = 0;
        }
    }

    /// <summary>Whether raw button events are being received.</summary>
    public bool Active => _display != 0;

    /// <summary>
    /// Sets <paramref name="pressed"/>[b] for every button b (0 left, 1 right, 2 middle) that went
    /// down since the last call; leaves the others as they are. Allocates nothing.
    /// </summary>
    public void TakePresses(Span<bool> pressed)
    {
        if (_display == 0) return;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if (cookie->EvType == XI_RawButtonPress && cookie->Data != null)
            {
                int detail = ((XIRawEvent*)cookie->Data)->Detail;
                // X numbers the buttons 1 left, 2 middle, 3 right.
                int slot = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (slot >= 0 && slot < pressed.Length) pressed[slot] = true;
            }
            XFreeEventData(_display, cookie);
        }
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    private void Close()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, XEvent* ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
