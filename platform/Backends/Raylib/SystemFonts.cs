using Dogfight.Platform.IO;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Where the engine's text font comes from (DejaVu Sans from the system, through fontconfig
/// or the usual directories) and which characters its atlases hold. Shared by the interface
/// canvases and the 3D text labels, so both find and cover the same font.
/// </summary>
internal static class SystemFonts
{
    /// <summary>How long fontconfig may take to name the font before the usual directories are searched.</summary>
    public static readonly TimeSpan FontLookupTime = TimeSpan.FromSeconds(3);

    // Looked up once per process: each look-up starts fontconfig in a child process.
    private static readonly Lazy<string?> DejaVuSans = new(LookUpDejaVuSans);

    /// <summary>The path of DejaVu Sans, or null when the system has none (looked up once, from any thread).</summary>
    public static string? FindDejaVuSans() => DejaVuSans.Value;

    private static string? LookUpDejaVuSans()
    {
        // A fontconfig that hangs (a broken cache on a network home) must not hold up the start.
        ChildResult match = ChildProcess.Run("fc-match", new[] { "-f", "%{file}", "DejaVu Sans" }, FontLookupTime);
        string found = match.Succeeded ? match.Output.Trim() : "";
        if (found.Length > 0 && File.Exists(found) && found.Contains("DejaVu", StringComparison.OrdinalIgnoreCase)) return found;
        string[] candidates =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/local/share/fonts/DejaVuSans.ttf",
        };
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        return null;
    }

    /// <summary>The characters baked into font atlases: printable ASCII, Latin-1 and a few signs (dashes, quotes, arrows, minus, degree).</summary>
    public static int[] TextCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00B0 })
            if (!cps.Contains(c)) cps.Add(c);
        return cps.ToArray();
    }
}
