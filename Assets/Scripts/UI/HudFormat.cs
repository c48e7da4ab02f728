using System.Globalization;

namespace Dogfight;

/// <summary>Formats the HUD's numbers into a span, so read-outs that change every frame allocate nothing.</summary>
public static class HudFormat
{
    /// <summary>"85 m" below a kilometre (to 5 m), "1.4 km" from there; the characters written.</summary>
    public static int Distance(Span<char> into, float metres)
    {
        if (!float.IsFinite(metres) || metres < 0f) metres = 0f;
        int n;
        if (metres < 995f)
        {
            int rounded = (int)(MathF.Round(metres / 5f) * 5f);
            rounded.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
            return Append(into, n, " m");
        }
        float km = MathF.Round(metres / 100f) / 10f;
        km.TryFormat(into, out n, km < 10f ? "0.0" : "0", CultureInfo.InvariantCulture);
        return Append(into, n, " km");
    }

    private static int Append(Span<char> into, int at, string text)
    {
        text.AsSpan().CopyTo(into[at..]);
        return at + text.Length;
    }
}
