using System.Text;

namespace Dogfight.Platform.Diagnostics;

/// <summary>Makes outside text (file contents, key names, paths) safe to quote in a log line.</summary>
public static class LogText
{
    /// <summary>Longest excerpt <see cref="Quote"/> keeps by default.</summary>
    public const int DefaultExcerpt = 120;

    /// <summary>
    /// The text on one line: line breaks, other control characters, backslashes and invisible
    /// separators escaped (\n, \x1b, \u2028), cut to <paramref name="maxLength"/> characters with
    /// "..." after it. A settings file or a path can therefore never plant a line that looks like
    /// the game's own.
    /// </summary>
    public static string Quote(string? text, int maxLength = DefaultExcerpt)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool plain = text.Length <= maxLength;
        if (plain)
        {
            foreach (char c in text)
            {
                if (NeedsEscape(c))
                {
                    plain = false;
                    break;
                }
            }
        }
        if (plain) return text;

        var sb = new StringBuilder(System.Math.Min(text.Length, maxLength) + 8);
        int kept = 0;
        foreach (char c in text)
        {
            if (kept >= maxLength)
            {
                sb.Append("...");
                break;
            }
            kept++;
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (c < 0x100) sb.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
        return sb.ToString();
    }

    // Anything a terminal or a log reader could take as a line break or a control sequence, and
    // unpaired surrogates, which cannot be written as UTF-8.
    private static bool NeedsEscape(char c) =>
        c < 0x20 || c == 0x7F || c == '\\' || (c >= 0x80 && c < 0xA0) || c == '\u2028' || c == '\u2029' || char.IsSurrogate(c);
}
