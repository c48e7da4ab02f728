namespace Dogfight.Platform.Input;

/// <summary>Whether a named input is an axis or a button.</summary>
public enum NamedInputKind
{
    /// <summary>A value −1..1.</summary>
    Axis,
    /// <summary>Held or not.</summary>
    Button,
}

/// <summary>
/// One row of the configuration: a named input fed by keys, gamepad axes or buttons and mouse
/// buttons. Several rows may carry the same name; the name reads the strongest of them.
/// Keyboard axes ramp towards ±1 at <see cref="Sensitivity"/> per second and fall back at
/// <see cref="Gravity"/>; gamepad axes read directly, zero inside <see cref="DeadZone"/>.
/// </summary>
public sealed class NamedInput
{
    internal readonly List<int> PositiveKeys = new();
    internal readonly List<int> NegativeKeys = new();
    internal readonly List<PadButton> PositiveButtons = new();
    internal readonly List<PadButton> NegativeButtons = new();
    internal readonly List<MouseButton> MouseButtonList = new();
    internal PadAxis? Axis;
    internal bool AxisInverted;

    internal NamedInput(string name, NamedInputKind kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>The name the game asks for.</summary>
    public string Name { get; }

    /// <summary>Axis or button.</summary>
    public NamedInputKind Kind { get; }

    /// <summary>Key codes (<see cref="KeyNames"/>) that give +1, or hold a button.</summary>
    public IReadOnlyList<int> PositiveKeyCodes => PositiveKeys;

    /// <summary>Key codes that give −1 (axes only).</summary>
    public IReadOnlyList<int> NegativeKeyCodes => NegativeKeys;

    /// <summary>The gamepad axis that feeds this axis, if any.</summary>
    public PadAxis? PadAxis => Axis;

    /// <summary>Whether <see cref="PadAxis"/> is read with its sign flipped.</summary>
    public bool PadAxisInverted => AxisInverted;

    /// <summary>Gamepad buttons that give +1, or hold a button.</summary>
    public IReadOnlyList<PadButton> PositivePadButtons => PositiveButtons;

    /// <summary>Gamepad buttons that give −1 (axes only).</summary>
    public IReadOnlyList<PadButton> NegativePadButtons => NegativeButtons;

    /// <summary>Mouse buttons that hold this button.</summary>
    public IReadOnlyList<MouseButton> MouseButtons => MouseButtonList;

    /// <summary>Gamepad axis readings below this magnitude count as 0; above it the range is stretched back to 0..1.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>Keyboard ramp towards ±1, units per second.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Keyboard fall back to 0, units per second.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Pressing the opposite key jumps to 0 first instead of ramping through it.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>Keys for +1 and −1 (a button uses only the first). Unknown key names throw, so a typo in the table is found at start-up.</summary>
    public NamedInput Keys(string positive, string? negative = null)
    {
        PositiveKeys.Add(Code(positive));
        if (negative != null) NegativeKeys.Add(Code(negative));
        return this;
    }

    /// <summary>More keys that hold a button.</summary>
    public NamedInput AlsoKeys(params string[] keys)
    {
        foreach (var k in keys) PositiveKeys.Add(Code(k));
        return this;
    }

    /// <summary>A gamepad axis feeds this axis (inverted: its sign flipped).</summary>
    public NamedInput Pad(PadAxis axis, bool inverted = false)
    {
        Axis = axis;
        AxisInverted = inverted;
        return this;
    }

    /// <summary>Gamepad buttons: for a button, any of them holds it; for an axis, the first gives +1 and the second −1.</summary>
    public NamedInput Pad(PadButton positive, PadButton negative = PadButton.None)
    {
        if (positive != PadButton.None) PositiveButtons.Add(positive);
        if (negative != PadButton.None) NegativeButtons.Add(negative);
        return this;
    }

    /// <summary>A mouse button holds this button.</summary>
    public NamedInput Mouse(MouseButton button)
    {
        MouseButtonList.Add(button);
        return this;
    }

    private static int Code(string key)
    {
        int code = KeyNames.CodeOf(key);
        return code >= 0 ? code : throw new ArgumentException($"unknown key name \"{key}\"", nameof(key));
    }
}

/// <summary>
/// The named gamepad inputs of the game and what feeds each, as one table in code (see
/// <see cref="CreateDefault"/> and the README). "Undefined" is reserved: it is never in the
/// table and never active.
/// </summary>
public sealed class GamepadConfiguration
{
    /// <summary>The name that never reads as active.</summary>
    public const string Undefined = "Undefined";

    /// <summary>The quiz show's headset trigger.</summary>
    public const string HeadsetTrigger = "Oculus_GearVR_LIndexTrigger";

    private readonly List<NamedInput> _rows = new();

    /// <summary>The rows in the order they were added.</summary>
    public IReadOnlyList<NamedInput> Rows => _rows;

    /// <summary>The rows that feed a name, in the order they were added, appended to <paramref name="results"/>.</summary>
    public void RowsOf(string name, List<NamedInput> results)
    {
        foreach (var row in _rows)
            if (row.Name == name) results.Add(row);
    }

    /// <summary>Adds an axis row.</summary>
    public NamedInput Axis(string name) => AddRow(name, NamedInputKind.Axis);

    /// <summary>Adds a button row.</summary>
    public NamedInput Button(string name) => AddRow(name, NamedInputKind.Button);

    private NamedInput AddRow(string name, NamedInputKind kind)
    {
        if (name == Undefined) throw new ArgumentException("\"Undefined\" is reserved for an input that is never active", nameof(name));
        var row = new NamedInput(name, kind);
        _rows.Add(row);
        return row;
    }

    /// <summary>
    /// The standard table. Gamepad: Button 1 Start, 2 A, 3 B, 4 X, 5 LB, 6 RB, 7 LT, 8 RT, 9 Y;
    /// Primary = left stick, Secondary = right stick, Tertiary = d-pad, each with y positive
    /// towards the player (stick pulled back, d-pad down). Keyboard: see the README.
    /// </summary>
    public static GamepadConfiguration CreateDefault()
    {
        var c = new GamepadConfiguration();
        // Keyboard keys follow the default action bindings (yaw on Primary X, throttle on
        // Primary Y, roll on Secondary X, pitch on Secondary Y), so a desktop player flies with
        // Q/E yaw, R/F throttle (R opens it: negative), A/D or Left/Right roll and W/S or Up/Down
        // pitch (S and Down pull back: +1).
        c.Axis("Primary X").Keys("e", "q").Pad(PadAxis.LeftX);
        c.Axis("Primary Y").Keys("f", "r").Keys("page down", "page up").Pad(PadAxis.LeftY);
        c.Axis("Secondary X").Keys("right", "left").Keys("d", "a").Pad(PadAxis.RightX);
        c.Axis("Secondary Y").Keys("down", "up").Keys("s", "w").Pad(PadAxis.RightY);
        c.Axis("Tertiary X").Keys("keypad 6", "keypad 4").Pad(PadButton.DPadRight, PadButton.DPadLeft);
        c.Axis("Tertiary Y").Keys("keypad 2", "keypad 8").Pad(PadButton.DPadDown, PadButton.DPadUp);

        c.Button("Button 1").Keys("escape").AlsoKeys("p", "1").Pad(PadButton.Start);
        c.Button("Button 2").Keys("t").AlsoKeys("tab", "2").Pad(PadButton.A);
        c.Button("Button 3").Keys("i").AlsoKeys("3").Pad(PadButton.B);
        c.Button("Button 4").Keys("backspace").AlsoKeys("4").Pad(PadButton.X);
        c.Button("Button 5").Keys("z").AlsoKeys("5").Pad(PadButton.LeftShoulder);
        c.Button("Button 6").Keys("c").AlsoKeys("6").Pad(PadButton.RightShoulder);
        c.Button("Button 7").Keys("l").AlsoKeys("7").Pad(PadButton.LeftTrigger);
        c.Button("Button 8").Keys("space").AlsoKeys("8").Pad(PadButton.RightTrigger);
        c.Button("Button 9").Keys("y").AlsoKeys("9").Pad(PadButton.Y);

        // The stage scripts' inputs: y up is +1 here, as side-view movement expects; Space and
        // the A button push "Vertical" up too, so a platformer jumps on them.
        c.Axis("Horizontal").Keys("d", "a").Keys("right", "left").Pad(PadAxis.LeftX);
        c.Axis("Vertical").Keys("w", "s").Keys("up", "down").Keys("space").Pad(PadAxis.LeftY, inverted: true).Pad(PadButton.A);
        c.Button("Fire1").Keys("left ctrl").Mouse(MouseButton.Left).Pad(PadButton.A);
        c.Button(HeadsetTrigger).Keys("left shift").Pad(PadButton.LeftTrigger);
        return c;
    }
}
