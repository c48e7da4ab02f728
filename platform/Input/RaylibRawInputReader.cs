using System.Numerics;
using Raylib_cs;

namespace Dogfight.Platform.Input;

/// <summary>Reads keyboard, mouse, gamepads and touches from raylib's window; reads nothing until a window is open.</summary>
public sealed class RaylibRawInputReader : IRawInputReader
{
    private X11ClickWatcher? _clicks;
    private readonly bool[] _wasConnected = new bool[RawInputFrame.MaxGamepads];
    private bool _windowSeen;
    private bool _captureWanted;
    private bool _captured;

    /// <inheritdoc />
    public bool Read(RawInputFrame frame)
    {
        if (!Raylib.IsWindowReady()) return false;
        if (!_windowSeen)
        {
            _windowSeen = true;
            // Escape is an ordinary key of the game (pause), not raylib's window-close key.
            Raylib.SetExitKey(KeyboardKey.Null);
        }
        if (_captureWanted != _captured)
        {
            if (_captureWanted) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _captured = _captureWanted;
        }

        Array.Clear(frame.KeysPressed);
        foreach (int code in KeyNames.All) frame.KeysHeld[code] = Raylib.IsKeyDown((KeyboardKey)code);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((uint)key < RawInputFrame.KeyCount) frame.KeysPressed[key] = true;

        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        // A press and release between two polls leave the polled state unchanged; the display's
        // own button events still tell of the press, which counts when it was over this window.
        _clicks ??= new X11ClickWatcher();
        Array.Clear(frame.MouseButtonsPressed);
        _clicks.TakePresses(frame.MouseButtonsPressed);
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) Array.Clear(frame.MouseButtonsPressed);
        for (int b = 0; b < 3; b++)
            frame.MouseButtonsPressed[b] |= Raylib.IsMouseButtonPressed((Raylib_cs.MouseButton)b);
        frame.MousePosition = Raylib.GetMousePosition();
        frame.MouseDelta = Raylib.GetMouseDelta();
        frame.MouseWheel = Raylib.GetMouseWheelMove();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();

        for (int pad = 0; pad < RawInputFrame.MaxGamepads; pad++)
        {
            var g = frame.Gamepads[pad];
            bool connected = Raylib.IsGamepadAvailable(pad);
            if (!connected)
            {
                g.Clear();
                _wasConnected[pad] = false;
                continue;
            }
            if (!_wasConnected[pad]) g.Name = Raylib.GetGamepadName_(pad) ?? ""; // a string is made only when a pad arrives
            _wasConnected[pad] = true;
            g.Connected = true;
            int axes = System.Math.Min(GamepadReading.AxisCount, Raylib.GetGamepadAxisCount(pad));
            for (int a = 0; a < GamepadReading.AxisCount; a++)
                g.Axes[a] = a < axes ? Raylib.GetGamepadAxisMovement(pad, (GamepadAxis)a) : (a >= 4 ? -1f : 0f);
            for (int b = 1; b < GamepadReading.ButtonCount; b++)
                g.Buttons[b] = Raylib.IsGamepadButtonDown(pad, (GamepadButton)b);
        }

        int touches = System.Math.Min(RawInputFrame.MaxTouches, Raylib.GetTouchPointCount());
        frame.TouchCount = touches;
        for (int i = 0; i < touches; i++)
        {
            frame.TouchIds[i] = Raylib.GetTouchPointId(i);
            frame.TouchPositions[i] = Raylib.GetTouchPosition(i);
        }
        return true;
    }

    /// <inheritdoc />
    public void SetCursorCaptured(bool captured) => _captureWanted = captured;
}
