namespace Dogfight.Platform.Input;

/// <summary>
/// Keyboard key names and their codes: "a"…"z", "0"…"9", "space", "enter", "escape", "tab",
/// "backspace", "up", "down", "left", "right", "left shift", "right ctrl", "f1"…"f12",
/// "keypad 0"…"keypad 9", punctuation such as "-" or "[". Lookup ignores case.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, int> Codes = Build();
    private static readonly int[] AllCodes = BuildAll();

    /// <summary>The code of a key name, or −1 when there is no such key.</summary>
    public static int CodeOf(string name) => Codes.TryGetValue(name, out int code) ? code : -1;

    /// <summary>Every known key code, without duplicates.</summary>
    public static ReadOnlySpan<int> All => AllCodes;

    /// <summary>The canonical name of a code (first name listed for it), or null.</summary>
    public static string? NameOf(int code)
    {
        foreach (var pair in Codes)
            if (pair.Value == code) return pair.Key;
        return null;
    }

    private static Dictionary<string, int> Build()
    {
        var d = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (char c = 'a'; c <= 'z'; c++) d[c.ToString()] = 65 + (c - 'a');
        for (char c = '0'; c <= '9'; c++) d[c.ToString()] = 48 + (c - '0');
        void Add(int code, params string[] names) { foreach (var n in names) d.TryAdd(n, code); }
        Add(32, "space");
        Add(39, "'");
        Add(44, ",");
        Add(45, "-");
        Add(46, ".");
        Add(47, "/");
        Add(59, ";");
        Add(61, "=");
        Add(91, "[");
        Add(92, "\\");
        Add(93, "]");
        Add(96, "`");
        Add(256, "escape");
        Add(257, "enter", "return");
        Add(258, "tab");
        Add(259, "backspace");
        Add(260, "insert");
        Add(261, "delete");
        Add(262, "right");
        Add(263, "left");
        Add(264, "down");
        Add(265, "up");
        Add(266, "page up");
        Add(267, "page down");
        Add(268, "home");
        Add(269, "end");
        Add(280, "caps lock");
        for (int i = 1; i <= 12; i++) Add(289 + i, "f" + i);
        for (int i = 0; i <= 9; i++) Add(320 + i, "keypad " + i);
        Add(330, "keypad .");
        Add(331, "keypad /");
        Add(332, "keypad *");
        Add(333, "keypad -");
        Add(334, "keypad +");
        Add(335, "keypad enter");
        Add(340, "left shift");
        Add(341, "left ctrl");
        Add(342, "left alt");
        Add(343, "left super");
        Add(344, "right shift");
        Add(345, "right ctrl");
        Add(346, "right alt");
        Add(347, "right super");
        return d;
    }

    private static int[] BuildAll()
    {
        var set = new SortedSet<int>(Codes.Values);
        return set.ToArray();
    }
}
