using System.Numerics;
using Dogfight.Platform.Configuration;

namespace Dogfight.Platform.Input;

/// <summary>
/// The real devices behind <see cref="IInputSource"/>: keyboard, mouse, gamepads and touches,
/// read once per frame from a backend's <see cref="IRawInputReader"/> and turned into the
/// named inputs of a <see cref="GamepadConfiguration"/>. On a desktop the left mouse button is
/// one finger on the screen, the arrow keys tilt an emulated phone, and in headset mode the
/// captured mouse turns the head. It can be made before the window opens: it reads nothing
/// until then. The logic only sees a <see cref="RawInputFrame"/>, so tests feed it fake readings.
/// </summary>
public sealed class RawInputDevice : IInputSource, IHeadPoseSource
{
    /// <summary>Joystick name reported for the keyboard when no gamepad is connected.</summary>
    public const string KeyboardJoystickName = "Keyboard";

    /// <summary>Key that looks straight ahead again in headset mode.</summary>
    public const string RecentreKey = "c";

    private struct RowState
    {
        public int Name;
        public float KeyValue;
    }

    private struct NameState
    {
        public NamedInputKind Kind;
        public float Axis;
        public float AxisRaw;
        public bool Held;
        public bool WasHeld;
    }

    private readonly IRawInputReader _reader;
    private readonly RawInputFrame _raw = new();
    private readonly GamepadConfiguration _config;
    private readonly NamedInput[] _rows;
    private readonly RowState[] _rowState;
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private NameState[] _nameState;
    private readonly bool[] _keyHeld = new bool[RawInputFrame.KeyCount];
    private readonly bool[] _keyWasHeld = new bool[RawInputFrame.KeyCount];
    private readonly bool[] _mouseWasHeld = new bool[3];
    private readonly bool[] _padWasHeld = new bool[RawInputFrame.MaxGamepads * GamepadReading.ButtonCount];
    private readonly List<string> _joystickNames = new();
    private readonly string[] _lastPadNames = new string[RawInputFrame.MaxGamepads];
    private readonly bool[] _lastPadConnected = new bool[RawInputFrame.MaxGamepads];
    private bool _joysticksDirty = true;
    private bool _framesRead;
    private readonly Touch[] _touches = new Touch[RawInputFrame.MaxTouches * 2];
    private int _touchCount;
    private readonly int[] _fingerIds = new int[RawInputFrame.MaxTouches];
    private readonly Vector2[] _fingerPositions = new Vector2[RawInputFrame.MaxTouches];
    private readonly int[] _prevFingerIds = new int[RawInputFrame.MaxTouches];
    private readonly Vector2[] _prevFingerPositions = new Vector2[RawInputFrame.MaxTouches];
    private int _prevFingerCount;
    private bool _pointerWasHeld;
    private bool _headsetMode;
    private readonly HashSet<string> _unknownKeysLogged = new(StringComparer.Ordinal);
    private readonly int _left = KeyNames.CodeOf("left"), _right = KeyNames.CodeOf("right"), _up = KeyNames.CodeOf("up"), _down = KeyNames.CodeOf("down");
    private readonly int _q = KeyNames.CodeOf("q"), _e = KeyNames.CodeOf("e"), _recentre = KeyNames.CodeOf(RecentreKey);

    /// <summary>Reads a raw source: the window backend's reader, or fake readings in tests.</summary>
    /// <param name="reader">Where the readings come from.</param>
    /// <param name="keyboardIsJoystick">Count the keyboard as a joystick when no gamepad is connected (false with --touch).</param>
    /// <param name="configuration">The named inputs (the game's table); null for none.</param>
    public RawInputDevice(IRawInputReader reader, bool keyboardIsJoystick = true, GamepadConfiguration? configuration = null)
    {
        _reader = reader;
        KeyboardIsJoystick = keyboardIsJoystick;
        _config = configuration ?? new GamepadConfiguration();
        _rows = _config.Rows.ToArray();
        _rowState = new RowState[_rows.Length];
        var kinds = new List<NamedInputKind>();
        for (int i = 0; i < _rows.Length; i++)
        {
            if (!_names.TryGetValue(_rows[i].Name, out int index))
            {
                index = kinds.Count;
                _names[_rows[i].Name] = index;
                kinds.Add(_rows[i].Kind);
            }
            _rowState[i].Name = index;
        }
        _nameState = new NameState[kinds.Count];
        for (int i = 0; i < kinds.Count; i++) _nameState[i].Kind = kinds[i];
        UpdateJoysticks();
    }

    /// <summary>Declares the input options on a command line.</summary>
    public static CommandLine Declare(CommandLine cl) =>
        cl.Flag("touch", "do not count the keyboard as a joystick (start in the touch controls)");

    /// <summary>A device for a window host over the backend's reader, configured from the command line.</summary>
    public static RawInputDevice FromCommandLine(CommandLine cl, IRawInputReader reader, GamepadConfiguration? configuration = null) =>
        new(reader, keyboardIsJoystick: !cl.Has("touch"), configuration);

    /// <summary>The named inputs.</summary>
    public GamepadConfiguration Configuration => _config;

    /// <summary>Whether the keyboard counts as a joystick named "Keyboard" when no gamepad is connected.</summary>
    public bool KeyboardIsJoystick { get; }

    /// <summary>
    /// Headset mode: the cursor is captured, mouse motion turns <see cref="HeadPose"/>, and the
    /// pointer (and the emulated finger) sits at the screen centre, so a click is a tap on what
    /// the head looks at.
    /// </summary>
    public bool HeadsetMode
    {
        get => _headsetMode;
        set
        {
            _headsetMode = value;
            _reader.SetCursorCaptured(value);
        }
    }

    /// <summary>The mouse-driven head.</summary>
    public MouseHeadPose HeadPose { get; } = new();

    /// <inheritdoc />
    public void Advance(float realFrameTime) { }

    /// <inheritdoc />
    public Quaternion HeadRotation => HeadPose.HeadRotation;

    /// <summary>The emulated accelerometer.</summary>
    public EmulatedTilt Tilt { get; } = new();

    /// <summary>Pointer motion this frame in pixels, y upward.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel notches this frame.</summary>
    public float MouseWheel => _raw.MouseWheel;

    /// <summary>The raw readings of this frame.</summary>
    public RawInputFrame Raw => _raw;

    /// <summary>Error lines (an unknown key name asked for) go here once per name; null for none.</summary>
    public Action<string>? ReportError { get; set; }

    /// <inheritdoc />
    public void BeginFrame(float realFrameTime)
    {
        float dt = realFrameTime > 0f ? realFrameTime : 0f;
        bool fresh = _reader.Read(_raw);
        if (!fresh) _raw.Clear();
        _framesRead |= fresh;
        UpdateKeys();
        UpdateNamedInputs(dt);
        UpdateJoysticks();
        UpdatePointer();
        Tilt.Update(_keyHeld[_left], _keyHeld[_right], _keyHeld[_up], _keyHeld[_down], dt);
        if (_headsetMode)
            HeadPose.Update(_raw.MouseDelta, _raw.MouseWheel, _keyHeld[_q], _keyHeld[_e], KeyWentDown(_recentre), dt);
    }

    private void UpdateKeys()
    {
        bool any = false, anyDown = false;
        foreach (int code in KeyNames.All)
        {
            _keyWasHeld[code] = _keyHeld[code];
            // A tap that began and ended within one poll still counts as held for this frame.
            bool held = _raw.KeysHeld[code] || _raw.KeysPressed[code];
            _keyHeld[code] = held;
            any |= held;
            anyDown |= held && !_keyWasHeld[code];
        }
        for (int b = 0; b < 3; b++)
        {
            // A click shorter than a frame still counts as held for this frame.
            bool held = MouseHeld(b);
            any |= held;
            anyDown |= held && !_mouseWasHeld[b];
            _mouseWasHeld[b] = held;
        }
        for (int pad = 0; pad < RawInputFrame.MaxGamepads; pad++)
        {
            var g = _raw.Gamepads[pad];
            for (int b = 1; b < GamepadReading.ButtonCount; b++)
            {
                int slot = pad * GamepadReading.ButtonCount + b;
                bool held = g.Connected && g.Buttons[b];
                any |= held;
                anyDown |= held && !_padWasHeld[slot];
                _padWasHeld[slot] = held;
            }
        }
        AnyHeld = any;
        AnyPressed = anyDown;
    }

    private bool KeyWentDown(int code) => code >= 0 && _keyHeld[code] && !_keyWasHeld[code];

    private void UpdateNamedInputs(float dt)
    {
        for (int n = 0; n < _nameState.Length; n++)
        {
            ref var s = ref _nameState[n];
            s.WasHeld = s.Held;
            s.Held = false;
            s.Axis = 0f;
            s.AxisRaw = 0f;
        }
        for (int r = 0; r < _rows.Length; r++)
        {
            var row = _rows[r];
            ref var rs = ref _rowState[r];
            ref var s = ref _nameState[rs.Name];
            if (row.Kind == NamedInputKind.Button)
            {
                s.Held |= AnyKeyHeld(row.PositiveKeys) || AnyPadButtonHeld(row.PositiveButtons) || AnyMouseHeld(row.MouseButtonList);
                continue;
            }
            float keyTarget = (AnyKeyHeld(row.PositiveKeys) ? 1f : 0f) - (AnyKeyHeld(row.NegativeKeys) ? 1f : 0f);
            rs.KeyValue = Ramp(rs.KeyValue, keyTarget, row, dt);
            float pad = PadValue(row);
            s.Axis = Stronger(s.Axis, Stronger(rs.KeyValue, pad));
            s.AxisRaw = Stronger(s.AxisRaw, Stronger(keyTarget, pad));
        }
    }

    private static float Ramp(float value, float target, NamedInput row, float dt)
    {
        if (row.Snap && target != 0f && value * target < 0f) value = 0f;
        if (target == 0f)
        {
            float step = row.Gravity * dt;
            return value > 0f ? System.Math.Max(0f, value - step) : System.Math.Min(0f, value + step);
        }
        float rise = row.Sensitivity * dt;
        return value < target ? System.Math.Min(target, value + rise) : System.Math.Max(target, value - rise);
    }

    private float PadValue(NamedInput row)
    {
        float best = 0f;
        for (int pad = 0; pad < RawInputFrame.MaxGamepads; pad++)
        {
            var g = _raw.Gamepads[pad];
            if (!g.Connected) continue;
            float v = 0f;
            if (row.Axis is PadAxis axis)
            {
                v = ApplyDeadZone(g.Axes[(int)axis], row.DeadZone);
                if (row.AxisInverted) v = -v;
            }
            for (int i = 0; i < row.PositiveButtons.Count; i++) if (g.Buttons[(int)row.PositiveButtons[i]]) v = Stronger(v, 1f);
            for (int i = 0; i < row.NegativeButtons.Count; i++) if (g.Buttons[(int)row.NegativeButtons[i]]) v = Stronger(v, -1f);
            best = Stronger(best, v);
        }
        return best;
    }

    /// <summary>A stick reading with its dead zone removed: exactly 0 inside it, stretched back to reach ±1 outside.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        value = System.Math.Clamp(value, -1f, 1f);
        float magnitude = MathF.Abs(value);
        if (magnitude <= deadZone) return 0f;
        return MathF.Sign(value) * (magnitude - deadZone) / (1f - deadZone);
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private bool AnyKeyHeld(List<int> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (_keyHeld[keys[i]]) return true;
        return false;
    }

    private bool AnyPadButtonHeld(List<PadButton> buttons)
    {
        if (buttons.Count == 0) return false;
        for (int pad = 0; pad < RawInputFrame.MaxGamepads; pad++)
        {
            var g = _raw.Gamepads[pad];
            if (!g.Connected) continue;
            for (int i = 0; i < buttons.Count; i++) if (g.Buttons[(int)buttons[i]]) return true;
        }
        return false;
    }

    private bool AnyMouseHeld(List<MouseButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++) if (MouseHeld((int)buttons[i])) return true;
        return false;
    }

    private bool MouseHeld(int button) => _raw.MouseButtons[button] || _raw.MouseButtonsPressed[button];

    private void UpdateJoysticks()
    {
        for (int pad = 0; pad < RawInputFrame.MaxGamepads; pad++)
        {
            var g = _raw.Gamepads[pad];
            if (g.Connected != _lastPadConnected[pad] || (g.Connected && !ReferenceEquals(g.Name, _lastPadNames[pad])))
            {
                _lastPadConnected[pad] = g.Connected;
                _lastPadNames[pad] = g.Name;
                _joysticksDirty = true;
            }
        }
        if (!_joysticksDirty) return;
        _joysticksDirty = false;
        _joystickNames.Clear();
        for (int pad = 0; pad < RawInputFrame.MaxGamepads; pad++)
            if (_raw.Gamepads[pad].Connected) _joystickNames.Add(_raw.Gamepads[pad].Name ?? "");
        if (_joystickNames.Count == 0 && KeyboardIsJoystick) _joystickNames.Add(KeyboardJoystickName);
    }

    private void UpdatePointer()
    {
        float height = _raw.ScreenHeight;
        Vector2 centre = new(_raw.ScreenWidth * 0.5f, height * 0.5f);
        Vector2 mouse = _headsetMode ? centre : new Vector2(_raw.MousePosition.X, height - _raw.MousePosition.Y);
        PointerDelta = _headsetMode ? Vector2.Zero : new Vector2(_raw.MouseDelta.X, -_raw.MouseDelta.Y);

        // Fingers this frame: the platform's real touches, or else the left mouse button as one finger.
        int fingers = 0;
        if (_raw.TouchCount > 0)
        {
            for (int i = 0; i < _raw.TouchCount; i++)
            {
                _fingerIds[fingers] = _raw.TouchIds[i];
                var p = _raw.TouchPositions[i];
                _fingerPositions[fingers++] = _headsetMode ? centre : new Vector2(p.X, height - p.Y);
            }
        }
        else if (MouseHeld((int)MouseButton.Left))
        {
            _fingerIds[0] = 0;
            _fingerPositions[0] = mouse;
            fingers = 1;
        }

        _touchCount = 0;
        for (int i = 0; i < fingers; i++)
        {
            int id = _fingerIds[i];
            int prev = IndexOf(_prevFingerIds, _prevFingerCount, id);
            TouchPhase phase = prev < 0 ? TouchPhase.Began
                : _prevFingerPositions[prev] != _fingerPositions[i] ? TouchPhase.Moved : TouchPhase.Held;
            _touches[_touchCount++] = new Touch(id, _fingerPositions[i], phase);
        }
        // A finger that lifted is reported once more, ended, where it was last.
        for (int i = 0; i < _prevFingerCount; i++)
            if (IndexOf(_fingerIds, fingers, _prevFingerIds[i]) < 0)
                _touches[_touchCount++] = new Touch(_prevFingerIds[i], _prevFingerPositions[i], TouchPhase.Ended);
        Array.Copy(_fingerIds, _prevFingerIds, fingers);
        Array.Copy(_fingerPositions, _prevFingerPositions, fingers);
        _prevFingerCount = fingers;

        bool held = fingers > 0;
        PointerDown = held && !_pointerWasHeld;
        PointerUp = !held && _pointerWasHeld;
        _pointerWasHeld = held;
        PointerPosition = fingers > 0 ? _fingerPositions[0] : mouse;
        PointerHeld = held;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }

    private int NameIndex(string name) => _names.TryGetValue(name, out int index) ? index : -1;

    /// <inheritdoc />
    public float Axis(string name)
    {
        int i = NameIndex(name);
        return i >= 0 && _nameState[i].Kind == NamedInputKind.Axis ? _nameState[i].Axis : 0f;
    }

    /// <inheritdoc />
    public float RawAxis(string name)
    {
        int i = NameIndex(name);
        return i >= 0 && _nameState[i].Kind == NamedInputKind.Axis ? _nameState[i].AxisRaw : 0f;
    }

    /// <inheritdoc />
    public bool Held(string name)
    {
        int i = NameIndex(name);
        return i >= 0 && _nameState[i].Kind == NamedInputKind.Button && _nameState[i].Held;
    }

    /// <inheritdoc />
    public bool Pressed(string name)
    {
        int i = NameIndex(name);
        return i >= 0 && _nameState[i].Kind == NamedInputKind.Button && _nameState[i].Held && !_nameState[i].WasHeld;
    }

    /// <summary>A named button went up this frame.</summary>
    public bool Released(string name)
    {
        int i = NameIndex(name);
        return i >= 0 && _nameState[i].Kind == NamedInputKind.Button && !_nameState[i].Held && _nameState[i].WasHeld;
    }

    /// <inheritdoc />
    public bool KeyHeld(string keyName)
    {
        int code = KeyCode(keyName);
        return code >= 0 && _keyHeld[code];
    }

    /// <inheritdoc />
    public bool KeyPressed(string keyName) => KeyWentDown(KeyCode(keyName));

    private int KeyCode(string keyName)
    {
        int code = KeyNames.CodeOf(keyName);
        if (code < 0 && ReportError != null && _unknownKeysLogged.Add(keyName))
            ReportError($"Input: there is no key named \"{keyName}\"; it never reads as pressed.");
        return code;
    }

    /// <inheritdoc />
    public bool AnyHeld { get; private set; }

    /// <inheritdoc />
    public bool AnyPressed { get; private set; }

    /// <inheritdoc />
    /// <remarks>Right when the window has opened, before the first frame, the gamepads are read now, so a scene's creation hooks see them.</remarks>
    public IReadOnlyList<string> JoystickNames
    {
        get
        {
            if (!_framesRead && _reader.Read(_raw))
            {
                _framesRead = true;
                UpdateJoysticks();
            }
            return _joystickNames;
        }
    }

    /// <inheritdoc />
    public int TouchCount => _touchCount;

    /// <inheritdoc />
    public Touch TouchAt(int index) =>
        (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <inheritdoc />
    public bool PointerHeld { get; private set; }

    /// <inheritdoc />
    public bool PointerDown { get; private set; }

    /// <inheritdoc />
    public bool PointerUp { get; private set; }

    /// <inheritdoc />
    public Vector2 PointerPosition { get; private set; }

    /// <inheritdoc />
    public Vector3 Acceleration => Tilt.Acceleration;

    /// <inheritdoc />
    public bool GyroPresent => false;

    /// <inheritdoc />
    public bool GyroEnabled { get; set; }

    /// <inheritdoc />
    public Vector3 GyroRotationRate => Vector3.Zero;
}
