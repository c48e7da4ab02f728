using System.Numerics;

namespace Dogfight.Platform.Input;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Held,
    /// <summary>The finger went up this frame.</summary>
    Ended,
}

/// <summary>One finger on the screen.</summary>
/// <param name="Id">Stable id for the finger while it is down.</param>
/// <param name="Position">Screen pixels, x to the right, y upward.</param>
/// <param name="Phase">Its phase this frame.</param>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>
/// What the game reads of the devices: the named gamepad configuration, keys, the pointer,
/// touches, tilt and gyroscope. The window host reads real devices; tests and headless runs use
/// a scripted device. Names that are not configured (and "Undefined") are never active.
/// </summary>
public interface IInputSource
{
    /// <summary>Called by the frame loop once at the start of every frame, before any hook, with the real frame time.</summary>
    void BeginFrame(float realFrameTime);

    /// <summary>The named inputs this device reads and what feeds each (keys, pad axes and buttons).</summary>
    GamepadConfiguration Configuration { get; }

    /// <summary>A named axis of the gamepad configuration ("Primary X" … "Tertiary Y", "Horizontal", "Vertical"), −1..1 after dead zone and smoothing.</summary>
    float Axis(string name);

    /// <summary>A named axis without smoothing (still with its dead zone).</summary>
    float RawAxis(string name);

    /// <summary>A named button ("Button 1" … "Button 9", "Fire1", …) is held.</summary>
    bool Held(string name);

    /// <summary>A named button went down this frame.</summary>
    bool Pressed(string name);

    /// <summary>A named button was released this frame.</summary>
    bool Released(string name);

    /// <summary>A keyboard key is held; names such as "a", "space", "escape", "f1", "up".</summary>
    bool KeyHeld(string keyName);

    /// <summary>A keyboard key went down this frame.</summary>
    bool KeyPressed(string keyName);

    /// <summary>Any key or button (keyboard, mouse, gamepad) is held.</summary>
    bool AnyHeld { get; }

    /// <summary>Any key or button went down this frame.</summary>
    bool AnyPressed { get; }

    /// <summary>Names of the connected joysticks in a stable order ("" for an empty slot).</summary>
    IReadOnlyList<string> JoystickNames { get; }

    /// <summary>Number of fingers on the screen.</summary>
    int TouchCount { get; }

    /// <summary>The finger with the given index, 0 ≤ index &lt; <see cref="TouchCount"/>.</summary>
    Touch TouchAt(int index);

    /// <summary>The primary pointer button (left mouse button or first finger) is held.</summary>
    bool PointerHeld { get; }

    /// <summary>The primary pointer button went down this frame.</summary>
    bool PointerDown { get; }

    /// <summary>The primary pointer button went up this frame.</summary>
    bool PointerUp { get; }

    /// <summary>Pointer position in screen pixels, y upward.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>How far the pointer moved since the last frame, in pixels, y upward.</summary>
    Vector2 PointerDelta { get; }

    /// <summary>Device acceleration in g (a phone lying flat reads (0, 0, −1)).</summary>
    Vector3 Acceleration { get; }

    /// <summary>Whether a gyroscope exists.</summary>
    bool GyroPresent { get; }

    /// <summary>Whether the gyroscope is switched on.</summary>
    bool GyroEnabled { get; set; }

    /// <summary>Unbiased rotation rate in radians per second (zero without a gyroscope).</summary>
    Vector3 GyroRotationRate { get; }
}
