using System.Numerics;

namespace Dogfight.Platform.Input;

/// <summary>
/// An input source driven by code, for tests and headless runs. Set the state for a frame, let
/// the frame loop call <see cref="BeginFrame"/>, then the game reads it. Held state and "went
/// down" edges of keys, buttons and the pointer are as of the last <see cref="BeginFrame"/>, so
/// they agree with each other all frame; axes, positions, touches, tilt and gyroscope read
/// whatever was last set. Names compare exactly; "Undefined" and "" are never active.
/// </summary>
public sealed class ScriptedInputDevice : IInputSource
{
    private const string UndefinedName = "Undefined";

    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Switch> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Switch> _keys = new(StringComparer.Ordinal);
    // Every switch ever set, so BeginFrame can latch them without enumerating dictionaries.
    private readonly List<Switch> _allSwitches = new();
    private readonly Switch _pointer = new();
    private readonly List<Touch> _touches = new();
    private string[] _joysticks = Array.Empty<string>();
    private Vector3 _gyroRate;
    private bool _gyroEnabled;

    /// <summary>
    /// The named inputs it stands in for. Scripted names are set directly, so the table only
    /// answers code that asks which keys feed a name; a world made with a device that has none
    /// hands it its content's table (<c>ContentLibrary.Controls</c>).
    /// </summary>
    public GamepadConfiguration Configuration { get; set; } = new();

    /// <summary>Creates a device with nothing pressed, no touches, no joysticks and no gyroscope.</summary>
    public ScriptedInputDevice()
    {
        _allSwitches.Add(_pointer);
    }

    /// <summary>Sets a named axis; the value is limited to −1..1 like a real stick. Unset axes read 0.</summary>
    public void SetAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsUndefined(name)) return;
        _axes[name] = value < -1f ? -1f : value > 1f ? 1f : value;
    }

    /// <summary>Sets whether a named button is held, seen from the next <see cref="BeginFrame"/>.</summary>
    public void SetButton(string name, bool held) => GetSwitch(_buttons, name)?.Set(held);

    /// <summary>Sets whether a keyboard key is held, seen from the next <see cref="BeginFrame"/>.</summary>
    public void SetKey(string keyName, bool held) => GetSwitch(_keys, keyName)?.Set(held);

    /// <summary>Moves the pointer (seen at once) and sets its primary button (seen from the next <see cref="BeginFrame"/>).</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        _pointer.Set(held);
    }

    /// <summary>Replaces the fingers on the screen.</summary>
    public void SetTouches(params Touch[] touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Adds a finger on the screen.</summary>
    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Removes all fingers from the screen.</summary>
    public void ClearTouches() => _touches.Clear();

    /// <summary>Sets the connected joysticks, in slot order ("" for an empty slot).</summary>
    public void SetJoysticks(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        _joysticks = (string[])names.Clone();
    }

    /// <inheritdoc />
    public void BeginFrame(float realFrameTime)
    {
        PointerDelta = PointerPosition - _pointerAtLastFrame;
        _pointerAtLastFrame = PointerPosition;
        bool any = false, anyDown = false;
        for (int i = 0; i < _allSwitches.Count; i++)
        {
            Switch s = _allSwitches[i];
            s.Latch();
            any |= s.Held;
            anyDown |= s.Down;
        }
        AnyHeld = any;
        AnyPressed = anyDown;
    }

    /// <inheritdoc />
    public float Axis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _axes.TryGetValue(name, out float value) ? value : 0f;
    }

    /// <summary>The same as <see cref="Axis"/>: scripted axes are never smoothed.</summary>
    public float RawAxis(string name) => Axis(name);

    /// <inheritdoc />
    public bool Held(string name) => Find(_buttons, name)?.Held ?? false;

    /// <inheritdoc />
    public bool Pressed(string name) => Find(_buttons, name)?.Down ?? false;

    /// <inheritdoc />
    public bool Released(string name) => Find(_buttons, name)?.Up ?? false;

    /// <inheritdoc />
    public bool KeyHeld(string keyName) => Find(_keys, keyName)?.Held ?? false;

    /// <inheritdoc />
    public bool KeyPressed(string keyName) => Find(_keys, keyName)?.Down ?? false;

    /// <summary>Any key, button or the pointer was held at the last <see cref="BeginFrame"/>.</summary>
    public bool AnyHeld { get; private set; }

    /// <summary>Any key, button or the pointer went down at the last <see cref="BeginFrame"/>.</summary>
    public bool AnyPressed { get; private set; }

    /// <inheritdoc />
    public IReadOnlyList<string> JoystickNames => _joysticks;

    /// <inheritdoc />
    public int TouchCount => _touches.Count;

    /// <inheritdoc />
    public Touch TouchAt(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touches.Count} touches.");
        return _touches[index];
    }

    /// <inheritdoc />
    public bool PointerHeld => _pointer.Held;

    /// <inheritdoc />
    public bool PointerDown => _pointer.Down;

    /// <inheritdoc />
    public bool PointerUp => _pointer.Up;

    /// <inheritdoc />
    public Vector2 PointerPosition { get; private set; }

    /// <inheritdoc />
    public Vector2 PointerDelta { get; private set; }

    private Vector2 _pointerAtLastFrame;

    /// <summary>Device acceleration in g; settable here (a phone lying flat reads (0, 0, −1)).</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Whether a gyroscope exists; settable here. Without one it cannot be switched on and reads zero.</summary>
    public bool GyroPresent { get; set; }

    /// <summary>Whether the gyroscope is switched on; always false while <see cref="GyroPresent"/> is false.</summary>
    public bool GyroEnabled
    {
        get => GyroPresent && _gyroEnabled;
        set => _gyroEnabled = value;
    }

    /// <summary>Rotation rate in radians per second as set here; reads zero unless the gyroscope is present and switched on.</summary>
    public Vector3 GyroRotationRate
    {
        get => GyroEnabled ? _gyroRate : Vector3.Zero;
        set => _gyroRate = value;
    }

    private static bool IsUndefined(string name) => name.Length == 0 || name == UndefinedName;

    private Switch? GetSwitch(Dictionary<string, Switch> table, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsUndefined(name)) return null;
        if (!table.TryGetValue(name, out Switch? s))
        {
            s = new Switch();
            table.Add(name, s);
            _allSwitches.Add(s);
        }
        return s;
    }

    private static Switch? Find(Dictionary<string, Switch> table, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return table.TryGetValue(name, out Switch? s) ? s : null;
    }

    /// <summary>A key, button or pointer button: what the script set, and what the frame sees.</summary>
    private sealed class Switch
    {
        private bool _set;

        public bool Held { get; private set; }
        public bool Down { get; private set; }
        public bool Up { get; private set; }

        public void Set(bool held) => _set = held;

        public void Latch()
        {
            Down = _set && !Held;
            Up = !_set && Held;
            Held = _set;
        }
    }
}
