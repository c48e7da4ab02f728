using System.Diagnostics;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Where the engine's text font comes from (DejaVu Sans from the system, through fontconfig
/// or the usual directories) and which characters its atlases hold. Shared by the interface
/// canvases and the 3D text labels, so both find and cover the same font.
/// </summary>
internal static class SystemFonts
{
    /// <summary>The path of DejaVu Sans, or null when the system has none.</summary>
    public static string? FindDejaVuSans()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", "-f %{file} \"DejaVu Sans\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p != null)
            {
                string output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (output.Length > 0 && File.Exists(output) && output.Contains("DejaVu", StringComparison.OrdinalIgnoreCase)) return output;
            }
        }
        catch (Exception)
        {
            // No fontconfig: fall through to the usual places.
        }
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
