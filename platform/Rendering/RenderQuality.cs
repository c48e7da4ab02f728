using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>How much the renderer spends on a frame. Stored as its number under <see cref="RenderQualitySetting.Key"/>.</summary>
public enum RenderQuality
{
    /// <summary>Chosen from the graphics card: <see cref="High"/> on a real one, a software renderer's own cheaper profile otherwise.</summary>
    Auto = 0,

    /// <summary>No multisampling, the 3D scene at half resolution or less, half the cloud quads.</summary>
    Low = 1,

    /// <summary>No multisampling, the 3D scene at up to full resolution.</summary>
    Medium = 2,

    /// <summary>4× multisampling and the 3D scene at full resolution.</summary>
    High = 3,
}

/// <summary>
/// What a quality level means for a frame. The 3D scene is drawn at <see cref="MaxScale"/> of the
/// window's size and lowered down to <see cref="MinScale"/> while frames miss their budget (the
/// interface is always drawn at the window's own resolution); <see cref="CloudShare"/> is the part
/// of the cloud quads drawn.
/// </summary>
/// <param name="Multisample">Smooth edges with 4× multisampling (chosen when the window opens).</param>
/// <param name="MaxScale">Largest share of the window's width and height the 3D scene is drawn at.</param>
/// <param name="MinScale">Smallest share the dynamic resolution may go down to.</param>
/// <param name="CloudShare">Share of the cloud quads drawn (1 all, 0.5 every other one).</param>
public readonly record struct QualityProfile(bool Multisample, float MaxScale, float MinScale, float CloudShare)
{
    /// <summary>The profile of a level on a graphics card that is (or is not) a software renderer.</summary>
    public static QualityProfile For(RenderQuality quality, bool softwareRenderer) => quality switch
    {
        RenderQuality.High => new QualityProfile(true, 1f, 0.5f, 1f),
        RenderQuality.Medium => new QualityProfile(false, 1f, 0.5f, 1f),
        RenderQuality.Low => new QualityProfile(false, 0.5f, 0.35f, 0.5f),
        // A software renderer pays for every shaded pixel on the processor: no multisampling,
        // a 3D scene of about a quarter of the window's pixels, and fewer cloud quads.
        _ => softwareRenderer ? new QualityProfile(false, 0.5f, 0.35f, 0.5f) : new QualityProfile(true, 1f, 0.5f, 1f),
    };
}

/// <summary>The stored quality setting, its names on the command line, and the software-renderer test.</summary>
public static class RenderQualitySetting
{
    /// <summary>Settings key of the quality level (its number, 0 auto).</summary>
    public const string Key = "Quality";

    /// <summary>The names <c>--quality</c> takes, in the order of the levels.</summary>
    public static readonly string[] Names = { "auto", "low", "medium", "high" };

    /// <summary>The level a name stands for (any case); false for an unknown name.</summary>
    public static bool TryParse(string? name, out RenderQuality quality)
    {
        quality = RenderQuality.Auto;
        if (name == null) return false;
        for (int i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            quality = (RenderQuality)i;
            return true;
        }
        return false;
    }

    /// <summary>The name of a level as the command line and the menu write it.</summary>
    public static string Name(RenderQuality quality) => (uint)quality < (uint)Names.Length ? Names[(int)quality] : Names[0];

    /// <summary>A stored number as a level: anything but 1, 2 or 3 is auto.</summary>
    public static RenderQuality FromNumber(int number) => number is >= 1 and <= 3 ? (RenderQuality)number : RenderQuality.Auto;

    /// <summary>The level in force: the command line's when it gave one, else the stored one, else auto.</summary>
    public static RenderQuality Resolve(World world, RenderQuality? commandLine) =>
        commandLine ?? (world.Store.TryGetInt(Key, out int stored) ? FromNumber(stored) : RenderQuality.Auto);

    /// <summary>
    /// Whether an OpenGL renderer string names a software rasteriser (Mesa's llvmpipe, softpipe
    /// and swrast, Google's SwiftShader, Microsoft's GDI renderer), which draws on the processor.
    /// </summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (string name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "lavapipe" };
}
