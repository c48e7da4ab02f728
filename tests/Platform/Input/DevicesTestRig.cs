/*
 * Stands in for the real input reader, so that tests can drive a RawInputDevice without a window.
 * The chained methods write into one staged frame, Frame makes the device take it in through Read,
 * and the tests then question the device. Keys, buttons, sticks, touches and pointer position
 * persist until changed, while taps, mouse motion and wheel last for one frame.
 */
using System.Numerics;
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Platform.Input;

/// <summary>Fake raw readings for <see cref="RawInputDevice"/>: hold keys, buttons and sticks, then run a frame.</summary>
public sealed class DevicesTestRig : IRawInputReader
{
    public const float Dt = 0.1f;
    private readonly RawInputFrame _next = new() { ScreenWidth = 800, ScreenHeight = 600 };

    public DevicesTestRig(bool keyboardIsJoystick = true)
    {
        Device = new RawInputDevice(this, keyboardIsJoystick, GameControls.Create());
    }

    public RawInputDevice Device { get; }
    public bool WindowOpen { get; set; } = true;
    /// <summary>
    /// Null until the device first asks for the cursor to be captured or freed.
    /// </summary>
    public bool? CursorCaptured { get; private set; }

    public DevicesTestRig Hold(params string[] keys)
    {
        // Only the held state is set; the down edge is left for the device to work out by
        // comparing frames.
        foreach (var k in keys) _next.KeysHeld[KeyNames.CodeOf(k)] = true;
        return this;
    }

    public DevicesTestRig Let(params string[] keys)
    {
        foreach (var k in keys) _next.KeysHeld[KeyNames.CodeOf(k)] = false;
        return this;
    }

    /// <summary>A key pressed and released between two polls.</summary>
    public DevicesTestRig Tap(string key)
    {
        _next.KeysPressed[KeyNames.CodeOf(key)] = true;
        return this;
    }

    public DevicesTestRig Plug(int slot, string name)
    {
        _next.Gamepads[slot].Connected = true;
        _next.Gamepads[slot].Name = name;
        for (int a = 4; a < 6; a++) _next.Gamepads[slot].Axes[a] = -1f; // triggers rest at −1
        return this;
    }

    public DevicesTestRig Unplug(int slot)
    {
        _next.Gamepads[slot].Clear();
        return this;
    }

    public DevicesTestRig Stick(PadAxis axis, float value, int slot = 0)
    {
        _next.Gamepads[slot].Axes[(int)axis] = value;
        return this;
    }

    public DevicesTestRig Button(PadButton button, bool held = true, int slot = 0)
    {
        _next.Gamepads[slot].Buttons[(int)button] = held;
        return this;
    }

    public DevicesTestRig Mouse(float x, float yDown, bool leftHeld)
    {
        // The motion must be taken before the position is overwritten, or it would be zero. It is
        // replaced, not added up, so a second call before Frame keeps only its own step.
        _next.MouseDelta = new Vector2(x, yDown) - _next.MousePosition;
        _next.MousePosition = new Vector2(x, yDown);
        _next.MouseButtons[0] = leftHeld;
        return this;
    }

    public DevicesTestRig MouseMotion(float dx, float dyDown, float wheel = 0)
    {
        // The position stays put, so motion can be tested apart from where the pointer is. Leaving
        // out the wheel resets it to 0.
        _next.MouseDelta = new Vector2(dx, dyDown);
        _next.MouseWheel = wheel;
        return this;
    }

    public DevicesTestRig Touches(params (int Id, float X, float YDown)[] touches)
    {
        // Entries past the count keep their old ids and positions, so only the count tells which
        // are live.
        _next.TouchCount = touches.Length;
        for (int i = 0; i < touches.Length; i++)
        {
            _next.TouchIds[i] = touches[i].Id;
            _next.TouchPositions[i] = new Vector2(touches[i].X, touches[i].YDown);
        }
        return this;
    }

    public RawInputDevice Frame(float dt = Dt)
    {
        Device.BeginFrame(dt);
        // Clearing has to follow BeginFrame, or the device would never see a tap, a motion or a
        // wheel turn. In Frames, therefore, only the first frame gets them.
        Array.Clear(_next.KeysPressed);
        _next.MouseDelta = Vector2.Zero;
        _next.MouseWheel = 0;
        return Device;
    }

    public RawInputDevice Frames(int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) Frame(dt);
        return Device;
    }

    bool IRawInputReader.Read(RawInputFrame frame)
    {
        // The frame is left untouched here; the result alone tells the device that there is no
        // input.
        if (!WindowOpen) return false;
        // Contents are copied instead of sharing the arrays, so later staging and clearing cannot
        // change what the device has already read.
        _next.KeysHeld.CopyTo(frame.KeysHeld, 0);
        _next.KeysPressed.CopyTo(frame.KeysPressed, 0);
        _next.MouseButtons.CopyTo(frame.MouseButtons, 0);
        frame.MousePosition = _next.MousePosition;
        frame.MouseDelta = _next.MouseDelta;
        frame.MouseWheel = _next.MouseWheel;
        frame.ScreenWidth = _next.ScreenWidth;
        frame.ScreenHeight = _next.ScreenHeight;
        // Empty slots are copied too, since that is how the device learns that a pad was
        // unplugged.
        for (int i = 0; i < RawInputFrame.MaxGamepads; i++)
        {
            var from = _next.Gamepads[i];
            var to = frame.Gamepads[i];
            to.Connected = from.Connected;
            to.Name = from.Name;
            from.Axes.CopyTo(to.Axes, 0);
            from.Buttons.CopyTo(to.Buttons, 0);
        }
        frame.TouchCount = _next.TouchCount;
        _next.TouchIds.CopyTo(frame.TouchIds, 0);
        _next.TouchPositions.CopyTo(frame.TouchPositions, 0);
        return true;
    }

    void IRawInputReader.SetCursorCaptured(bool captured) => CursorCaptured = captured;
}
