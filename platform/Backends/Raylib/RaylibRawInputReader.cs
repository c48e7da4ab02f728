using Dogfight.Platform.Input;
using Raylib_cs;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>Reads keyboard, mouse, gamepads and touches from raylib's window; reads nothing until a window is open.</summary>
public sealed class RaylibRawInputReader : IRawInputReader
{
    private X11ClickWatcher? _clicks;

    // The window's own keys (F11, F12) as the key queue saw them: a tap shorter than a poll
    // leaves the polled key state unchanged but is in the queue, which this reader drains.
    private static bool _reading, _f11, _f12;

    /// <summary>
    /// Whether the window's key <paramref name="key"/> (F11 or F12) was tapped since the last
    /// call; taken from the key queue while a reader drains it, else from the polled state.
    /// </summary>
    public static bool TakeHostKey(KeyboardKey key)
    {
        if (!_reading) return Rl.Raylib.IsKeyPressed(key);
        bool tapped = key == KeyboardKey.F12 ? _f12 : key == KeyboardKey.F11 && _f11;
        if (key == KeyboardKey.F12) _f12 = false;
        else if (key == KeyboardKey.F11) _f11 = false;
        return tapped;
    }
    private readonly bool[] _wasConnected = new bool[RawInputFrame.MaxGamepads];
    private bool _windowSeen;
    private bool _captureWanted;
    private bool _captured;

    /// <inheritdoc />
    public bool Read(RawInputFrame frame)
    {
        if (!Rl.Raylib.IsWindowReady()) return false;
        if (!_windowSeen)
        {
            _windowSeen = true;
            // Escape is an ordinary key of the game (pause), not raylib's window-close key.
            Rl.Raylib.SetExitKey(KeyboardKey.Null);
        }
        if (_captureWanted != _captured)
        {
            if (_captureWanted) Rl.Raylib.DisableCursor();
            else Rl.Raylib.EnableCursor();
            _captured = _captureWanted;
        }

        Array.Clear(frame.KeysPressed);
        foreach (int code in KeyNames.All) frame.KeysHeld[code] = Rl.Raylib.IsKeyDown((KeyboardKey)code);
        _reading = true;
        for (int key = Rl.Raylib.GetKeyPressed(); key != 0; key = Rl.Raylib.GetKeyPressed())
        {
            if ((uint)key < RawInputFrame.KeyCount) frame.KeysPressed[key] = true;
            if (key == (int)KeyboardKey.F11) _f11 = true;
            if (key == (int)KeyboardKey.F12) _f12 = true;
        }

        frame.MouseButtons[0] = Rl.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        frame.MouseButtons[1] = Rl.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        frame.MouseButtons[2] = Rl.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        // A press and release between two polls leave the polled state unchanged; the display's
        // own button events still tell of the press, which counts when it was over this window.
        _clicks ??= new X11ClickWatcher();
        Array.Clear(frame.MouseButtonsPressed);
        _clicks.TakePresses(frame.MouseButtonsPressed);
        if (!Rl.Raylib.IsWindowFocused() || !Rl.Raylib.IsCursorOnScreen()) Array.Clear(frame.MouseButtonsPressed);
        for (int b = 0; b < 3; b++)
            frame.MouseButtonsPressed[b] |= Rl.Raylib.IsMouseButtonPressed((Raylib_cs.MouseButton)b);
        frame.MousePosition = Rl.Raylib.GetMousePosition();
        frame.MouseDelta = Rl.Raylib.GetMouseDelta();
        frame.MouseWheel = Rl.Raylib.GetMouseWheelMove();
        frame.ScreenWidth = Rl.Raylib.GetScreenWidth();
        frame.ScreenHeight = Rl.Raylib.GetScreenHeight();

        for (int pad = 0; pad < RawInputFrame.MaxGamepads; pad++)
        {
            var g = frame.Gamepads[pad];
            bool connected = Rl.Raylib.IsGamepadAvailable(pad);
            if (!connected)
            {
                g.Clear();
                _wasConnected[pad] = false;
                continue;
            }
            if (!_wasConnected[pad]) g.Name = Rl.Raylib.GetGamepadName_(pad) ?? ""; // a string is made only when a pad arrives
            _wasConnected[pad] = true;
            g.Connected = true;
            int axes = System.Math.Min(GamepadReading.AxisCount, Rl.Raylib.GetGamepadAxisCount(pad));
            for (int a = 0; a < GamepadReading.AxisCount; a++)
                g.Axes[a] = a < axes ? Rl.Raylib.GetGamepadAxisMovement(pad, (GamepadAxis)a) : (a >= 4 ? -1f : 0f);
            for (int b = 1; b < GamepadReading.ButtonCount; b++)
                g.Buttons[b] = Rl.Raylib.IsGamepadButtonDown(pad, (GamepadButton)b);
        }

        int touches = System.Math.Min(RawInputFrame.MaxTouches, Rl.Raylib.GetTouchPointCount());
        frame.TouchCount = touches;
        for (int i = 0; i < touches; i++)
        {
            frame.TouchIds[i] = Rl.Raylib.GetTouchPointId(i);
            frame.TouchPositions[i] = Rl.Raylib.GetTouchPosition(i);
        }
        return true;
    }

    /// <inheritdoc />
    public void SetCursorCaptured(bool captured) => _captureWanted = captured;
}
