using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The authored colour tables that menus copy into <see cref="Settings.Paints"/> and
/// <see cref="Settings.Environment"/>. Read-only here; whoever copies them gets its own array.
/// </summary>
public static class ColorTables
{
    private static Color Rgb(float r, float g, float b) => new(r, g, b);

    /// <summary>
    /// Twenty livery colours, five liveries a side, two colours each (upper fabric, then
    /// undersides and trim). Allied: 0 khaki, 2 olive drab, 4 silver dope, 6 squadron red,
    /// 8 squadron blue. Central: 10 red, 12 purple, 14 green lozenge, 16 streaky olive,
    /// 18 black and white. The patterned liveries (4, 6, 14, 16) are the ones the plane
    /// materials give alternative high-detail fabrics.
    /// </summary>
    public static IReadOnlyList<Color> Paints { get; } = Array.AsReadOnly(new[]
    {
        // Allied
        Rgb(0.42f, 0.37f, 0.22f), Rgb(0.85f, 0.80f, 0.65f), // PC10 khaki over clear-doped linen
        Rgb(0.30f, 0.33f, 0.19f), Rgb(0.74f, 0.72f, 0.60f), // olive drab over pale linen
        Rgb(0.76f, 0.77f, 0.79f), Rgb(0.17f, 0.25f, 0.55f), // aluminium dope, roundel-blue trim
        Rgb(0.62f, 0.11f, 0.09f), Rgb(0.86f, 0.82f, 0.70f), // squadron red over linen
        Rgb(0.20f, 0.30f, 0.56f), Rgb(0.88f, 0.88f, 0.84f), // squadron blue over white
        // Central
        Rgb(0.72f, 0.07f, 0.05f), Rgb(0.58f, 0.70f, 0.80f), // red over pale-blue undersides
        Rgb(0.38f, 0.19f, 0.40f), Rgb(0.74f, 0.79f, 0.84f), // purple over light grey-blue
        Rgb(0.29f, 0.36f, 0.21f), Rgb(0.53f, 0.45f, 0.57f), // green and lilac lozenge
        Rgb(0.43f, 0.37f, 0.19f), Rgb(0.62f, 0.72f, 0.78f), // streaky olive over pale blue
        Rgb(0.07f, 0.07f, 0.07f), Rgb(0.93f, 0.93f, 0.91f), // black and white
    });

    /// <summary>
    /// Nine time-of-day colours, each pair blended by <see cref="Settings.DayTime"/>: high noon
    /// (white sun, bright blue sky, pale haze) to low evening sun (orange sun, dusky sky, warm haze).
    /// </summary>
    public static IReadOnlyList<Color> Environment { get; } = Array.AsReadOnly(new[]
    {
        Rgb(1.00f, 0.55f, 0.24f), // 0 sun at evening (at noon the sun is white)
        Rgb(0.56f, 0.68f, 0.90f), // 1 ambient sky at noon; cloud base at noon
        Rgb(0.36f, 0.29f, 0.40f), // 2 ambient sky at evening
        Rgb(0.43f, 0.41f, 0.34f), // 3 ambient ground at noon
        Rgb(0.22f, 0.15f, 0.12f), // 4 ambient ground at evening
        Rgb(0.80f, 0.86f, 0.92f), // 5 fog and horizon at noon: pale haze
        Rgb(0.86f, 0.56f, 0.38f), // 6 fog and horizon at evening: warm haze; cloud base at evening
        Rgb(0.28f, 0.52f, 0.95f), // 7 sky tint at noon: bright blue
        Rgb(0.30f, 0.24f, 0.42f), // 8 sky tint at evening: dusky violet
    });
}
