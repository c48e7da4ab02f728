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
/// The named gamepad inputs and what feeds each, as one table in code; the game registers its
/// own with its content at start-up, and the window's input device reads it. "Undefined" is reserved: it is
/// never in the table and never active.
/// </summary>
public sealed class GamepadConfiguration
{
    /// <summary>The name that never reads as active.</summary>
    public const string Undefined = "Undefined";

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
}
