using Dogfight.Platform.Input;

namespace Dogfight;

/// <summary>
/// What the player presses for a named input, as the remapping screen shows it: the key and the
/// gamepad control that feed it ("Space · RT" for "Button 8", "W/S · R stick" for "Secondary Y"),
/// read from the device's own table of named inputs, so the words follow its bindings. An
/// unbound action reads "Not bound", a name the table does not know reads as it is. Each label
/// is made once and kept.
/// </summary>
public static class InputLabels
{
    /// <summary>The label of an action bound to nothing.</summary>
    public const string NotBound = "Not bound";

    private const string Separator = " · ";
    private static readonly Dictionary<(GamepadConfiguration, string), string> Made = new();
    private static readonly List<NamedInput> Rows = new();

    /// <summary>The label of a named input of <paramref name="configuration"/> ("Undefined" reads <see cref="NotBound"/>).</summary>
    public static string For(GamepadConfiguration configuration, string namedInput)
    {
        if (Made.TryGetValue((configuration, namedInput), out string? made)) return made;
        Rows.Clear();
        configuration.RowsOf(namedInput, Rows);
        // A name the device does not know is still what the action is bound to: shown as it is.
        string label = namedInput == GamepadConfiguration.Undefined ? NotBound
            : Rows.Count == 0 ? namedInput
            : Rows[0].Kind == NamedInputKind.Button ? ButtonLabel(Rows) : AxisLabel(Rows);
        Rows.Clear();
        Made[(configuration, namedInput)] = label;
        return label;
    }

    // "Space · RT": the first key that holds it and the pad button.
    private static string ButtonLabel(List<NamedInput> rows)
    {
        string? key = null, pad = null;
        foreach (NamedInput row in rows)
        {
            if (key == null && row.PositiveKeyCodes.Count > 0) key = KeyLabel(row.PositiveKeyCodes[0]);
            if (pad == null && row.PositivePadButtons.Count > 0) pad = PadLabel(row.PositivePadButtons[0]);
            if (pad == null && row.MouseButtons.Count > 0) pad = row.MouseButtons[0] + " mouse button";
        }
        return Join(key, pad);
    }

    // "W/S · R stick": the pair of letter keys if there is one (the keys of the negative side first), and the stick.
    private static string AxisLabel(List<NamedInput> rows)
    {
        string? keys = null, pad = null;
        foreach (NamedInput row in rows)
        {
            int pairs = System.Math.Min(row.PositiveKeyCodes.Count, row.NegativeKeyCodes.Count);
            for (int i = 0; i < pairs; i++)
            {
                int negative = row.NegativeKeyCodes[i], positive = row.PositiveKeyCodes[i];
                bool letters = IsLetter(negative) && IsLetter(positive);
                if (keys != null && !letters) continue;
                keys = PairLabel(negative, positive);
                if (letters) break;
            }
            if (pad == null && row.PadAxis is { } axis) pad = StickLabel(axis);
            if (pad == null && row.PositivePadButtons.Count > 0 && IsDPad(row.PositivePadButtons[0])) pad = "D-pad";
        }
        return Join(keys, pad);
    }

    // "W/S", "↑/↓", and for two keypad keys "Num 4/6".
    private static string PairLabel(int negative, int positive)
    {
        string a = KeyLabel(negative), b = KeyLabel(positive);
        const string num = "Num ";
        if (a.StartsWith(num, StringComparison.Ordinal) && b.StartsWith(num, StringComparison.Ordinal)) return a + "/" + b[num.Length..];
        return a + "/" + b;
    }

    private static string Join(string? keys, string? pad) =>
        keys != null && pad != null ? keys + Separator + pad : keys ?? pad ?? NotBound;

    private static bool IsLetter(int code) => code >= 'A' && code <= 'Z';

    private static bool IsDPad(PadButton b) => b is PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight;

    /// <summary>How a key is written on the screen: letters in capitals, "Esc", "Space", "↑", "Num 4".</summary>
    public static string KeyLabel(int code)
    {
        string name = KeyNames.NameOf(code) ?? "?";
        return name switch
        {
            "escape" => "Esc",
            "space" => "Space",
            "backspace" => "Backspace",
            "tab" => "Tab",
            "enter" => "Enter",
            "up" => "↑",
            "down" => "↓",
            "left" => "←",
            "right" => "→",
            "page up" => "PgUp",
            "page down" => "PgDn",
            "left ctrl" => "Ctrl",
            "right ctrl" => "Right Ctrl",
            "left shift" => "Shift",
            "right shift" => "Right Shift",
            "left alt" => "Alt",
            _ when name.StartsWith("keypad ", StringComparison.Ordinal) => "Num " + name[7..],
            _ when name.Length == 1 => name.ToUpperInvariant(),
            _ => char.ToUpperInvariant(name[0]) + name[1..],
        };
    }

    /// <summary>How a gamepad button is written: the usual pad's letters and names ("A", "RT", "Start").</summary>
    public static string PadLabel(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        PadButton.LeftStick => "L stick press",
        PadButton.RightStick => "R stick press",
        _ => button.ToString(),
    };

    private static string StickLabel(PadAxis axis) => axis switch
    {
        PadAxis.LeftX or PadAxis.LeftY => "L stick",
        PadAxis.RightX or PadAxis.RightY => "R stick",
        PadAxis.LeftTrigger => "LT",
        _ => "RT",
    };
}
