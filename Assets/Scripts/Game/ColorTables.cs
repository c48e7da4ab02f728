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
    /// Twenty livery colours, five liveries a side, two colours each (main fabric, then cowling
    /// and accents), after the schemes the squadrons flew. Allied: 0 PC.10 olive, 2 PC.10 brown,
    /// 4 PC.12 red-brown, 6 white with roundel blue, 8 aluminium with roundel red. Central:
    /// 10 streaked olive, 12 Jasta 11 red, 14 varnished plywood with camouflage green, 16 black
    /// and white, 18 Jasta 18 red and white. Liveries 4, 6, 14 and 16 are the ones the plane
    /// materials give alternative patterned fabrics in high detail.
    /// </summary>
    public static IReadOnlyList<Color> Paints { get; } = Array.AsReadOnly(new[]
    {
        // Allied
        Rgb(0.33f, 0.33f, 0.20f), Rgb(0.86f, 0.81f, 0.66f), // PC.10 olive over linen
        Rgb(0.32f, 0.26f, 0.17f), Rgb(0.86f, 0.81f, 0.66f), // PC.10 brown over linen
        Rgb(0.46f, 0.29f, 0.18f), Rgb(0.86f, 0.81f, 0.66f), // PC.12 red-brown over linen
        Rgb(0.93f, 0.93f, 0.90f), Rgb(0.12f, 0.16f, 0.45f), // white, roundel blue
        Rgb(0.74f, 0.75f, 0.77f), Rgb(0.72f, 0.10f, 0.10f), // aluminium, roundel red
        // Central
        Rgb(0.36f, 0.37f, 0.21f), Rgb(0.60f, 0.74f, 0.84f), // streaked olive over light blue
        Rgb(0.70f, 0.08f, 0.07f), Rgb(0.36f, 0.37f, 0.21f), // Jasta 11 red, olive
        Rgb(0.72f, 0.52f, 0.28f), Rgb(0.30f, 0.37f, 0.22f), // varnished plywood, camouflage green
        Rgb(0.08f, 0.08f, 0.08f), Rgb(0.93f, 0.93f, 0.90f), // black and white
        Rgb(0.75f, 0.10f, 0.08f), Rgb(0.93f, 0.93f, 0.90f), // Jasta 18 red and white
    });

    /// <summary>
    /// Nine time-of-day colours, each pair blended by <see cref="Settings.DayTime"/>: high noon
    /// (white sun, bright blue sky, pale haze) to low evening sun (orange sun, dusky sky, warm haze).
    /// </summary>
    public static IReadOnlyList<Color> Environment { get; } = Array.AsReadOnly(new[]
    {
        new Color(1.00f, 0.62f, 0.35f),       // 0 sun at evening (at noon the sun is white)
        new Color(0.48f, 0.50f, 0.55f, 0.5f), // 1 ambient sky at noon; clouds at noon are twice this: white and opaque
        new Color(0.35f, 0.30f, 0.38f),       // 2 ambient sky at evening
        new Color(0.30f, 0.32f, 0.25f),       // 3 ambient ground at noon
        new Color(0.15f, 0.12f, 0.10f),       // 4 ambient ground at evening
        new Color(0.70f, 0.78f, 0.86f),       // 5 fog and horizon at noon: pale haze
        new Color(0.85f, 0.60f, 0.45f),       // 6 fog and horizon at evening: warm haze; dusky clouds
        new Color(0.50f, 0.60f, 0.80f),       // 7 sky tint at noon
        new Color(0.60f, 0.45f, 0.40f),       // 8 sky tint at evening
    });
}
