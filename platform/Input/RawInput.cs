using System.Numerics;

namespace Dogfight.Platform.Input;

/// <summary>The analog axes of a gamepad in the device's built-in layout.</summary>
public enum PadAxis
{
    /// <summary>Left stick, right positive.</summary>
    LeftX,
    /// <summary>Left stick, down (pulled back) positive.</summary>
    LeftY,
    /// <summary>Right stick, right positive.</summary>
    RightX,
    /// <summary>Right stick, down (pulled back) positive.</summary>
    RightY,
    /// <summary>Left trigger, −1 released … +1 fully pressed.</summary>
    LeftTrigger,
    /// <summary>Right trigger, −1 released … +1 fully pressed.</summary>
    RightTrigger,
}

/// <summary>The buttons of a gamepad in the device's built-in layout (named after an Xbox pad).</summary>
public enum PadButton
{
    /// <summary>No button.</summary>
    None,
    /// <summary>D-pad up.</summary>
    DPadUp,
    /// <summary>D-pad right.</summary>
    DPadRight,
    /// <summary>D-pad down.</summary>
    DPadDown,
    /// <summary>D-pad left.</summary>
    DPadLeft,
    /// <summary>Top face button (Y).</summary>
    Y,
    /// <summary>Right face button (B).</summary>
    B,
    /// <summary>Bottom face button (A).</summary>
    A,
    /// <summary>Left face button (X).</summary>
    X,
    /// <summary>Left shoulder.</summary>
    LeftShoulder,
    /// <summary>Left trigger pressed.</summary>
    LeftTrigger,
    /// <summary>Right shoulder.</summary>
    RightShoulder,
    /// <summary>Right trigger pressed.</summary>
    RightTrigger,
    /// <summary>Back / select.</summary>
    Back,
    /// <summary>Guide / home.</summary>
    Guide,
    /// <summary>Start.</summary>
    Start,
    /// <summary>Left stick pressed.</summary>
    LeftStick,
    /// <summary>Right stick pressed.</summary>
    RightStick,
}

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>The primary button.</summary>
    Left,
    /// <summary>The secondary button.</summary>
    Right,
    /// <summary>The wheel button.</summary>
    Middle,
}

/// <summary>What one gamepad slot reads this frame.</summary>
public sealed class GamepadReading
{
    /// <summary>Axes in <see cref="PadAxis"/> order.</summary>
    public const int AxisCount = 6;

    /// <summary>Buttons in <see cref="PadButton"/> order (slot 0 unused).</summary>
    public const int ButtonCount = 18;

    /// <summary>Whether a gamepad is in this slot.</summary>
    public bool Connected { get; set; }

    /// <summary>Its name as the device reports it (may be empty).</summary>
    public string Name { get; set; } = "";

    /// <summary>Axis values −1..1 as the device reports them (no dead zone).</summary>
    public float[] Axes { get; } = new float[AxisCount];

    /// <summary>Buttons held, indexed by <see cref="PadButton"/>.</summary>
    public bool[] Buttons { get; } = new bool[ButtonCount];

    /// <summary>Nothing connected, nothing pressed.</summary>
    public void Clear()
    {
        Connected = false;
        Array.Clear(Axes);
        Array.Clear(Buttons);
    }
}

/// <summary>
/// The raw readings of all devices in one frame, before any configuration: what the window's
/// device layer reports, or what a test writes. Key codes are those of <see cref="KeyNames"/>.
/// </summary>
public sealed class RawInputFrame
{
    /// <summary>Highest key code + 1.</summary>
    public const int KeyCount = 350;

    /// <summary>Gamepad slots read.</summary>
    public const int MaxGamepads = 4;

    /// <summary>Most touches read.</summary>
    public const int MaxTouches = 10;

    /// <summary>A frame with nothing pressed and no gamepads.</summary>
    public RawInputFrame()
    {
        for (int i = 0; i < MaxGamepads; i++) Gamepads[i] = new GamepadReading();
    }

    /// <summary>Keys held at the end of the last poll, by code.</summary>
    public bool[] KeysHeld { get; } = new bool[KeyCount];

    /// <summary>Keys that went down during the last poll, by code (catches taps shorter than a frame).</summary>
    public bool[] KeysPressed { get; } = new bool[KeyCount];

    /// <summary>Mouse buttons held, by <see cref="MouseButton"/>.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Mouse buttons that went down during the last poll, by <see cref="MouseButton"/> (catches clicks shorter than a frame).</summary>
    public bool[] MouseButtonsPressed { get; } = new bool[3];

    /// <summary>Mouse position in window pixels, y downward (as windows report it).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse motion since the last frame in pixels, y downward (also while the cursor is captured).</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel notches since the last frame, positive away from the user.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; set; }

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>The gamepad slots.</summary>
    public GamepadReading[] Gamepads { get; } = new GamepadReading[MaxGamepads];

    /// <summary>Real touches the platform reports (0 on a desktop).</summary>
    public int TouchCount { get; set; }

    /// <summary>Ids of the real touches.</summary>
    public int[] TouchIds { get; } = new int[MaxTouches];

    /// <summary>Positions of the real touches in window pixels, y downward.</summary>
    public Vector2[] TouchPositions { get; } = new Vector2[MaxTouches];

    /// <summary>Forgets every reading (keeps the window size).</summary>
    public void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysPressed);
        Array.Clear(MouseButtons);
        Array.Clear(MouseButtonsPressed);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        TouchCount = 0;
        foreach (var g in Gamepads) g.Clear();
    }
}

/// <summary>Fills a <see cref="RawInputFrame"/> from real devices.</summary>
public interface IRawInputReader
{
    /// <summary>Reads this frame's devices into <paramref name="frame"/>; false (frame untouched) when there is nothing to read yet, such as before the window opened.</summary>
    bool Read(RawInputFrame frame);

    /// <summary>Hides and locks the cursor (motion still reported) or frees it.</summary>
    void SetCursorCaptured(bool captured);
}
