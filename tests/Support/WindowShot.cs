using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Support;

/// <summary>
/// A world run in a window until a frame is saved, and that frame read back. The window runs
/// on a thread of its own (the GL context lives there) and must end within <see cref="Limit"/>.
/// Set DOGFIGHT_SHOT_DIR to keep the pictures; otherwise they go to the temporary folder and
/// are deleted once read.
/// </summary>
public sealed class WindowShot
{
    /// <summary>Longest a window run may take before the test fails (software GL on a busy machine is slow).</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private WindowShot(int exitCode, Texture? picture)
    {
        ExitCode = exitCode;
        Picture = picture;
    }

    /// <summary>The window host's exit code.</summary>
    public int ExitCode { get; }

    /// <summary>The saved frame (bottom row first, as GL keeps it), or null when none was written.</summary>
    public Texture? Picture { get; }

    /// <summary>Width of the picture in pixels.</summary>
    public int Width => Picture?.Width ?? 0;

    /// <summary>Height of the picture in pixels.</summary>
    public int Height => Picture?.Height ?? 0;

    /// <summary>Runs <paramref name="world"/> in a <paramref name="width"/>×<paramref name="height"/> window and saves frame <paramref name="frames"/> (fixed 1/60 s frames, no vsync).</summary>
    public static WindowShot Take(World world, string name, int width, int height, int frames)
    {
        string? keep = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR");
        string path = Path.Combine(keep ?? Path.GetTempPath(), $"dogfight-{name}-{Guid.NewGuid():N}.png");
        var options = new HostOptions { WindowSize = (width, height), ScreenshotPath = path, Frames = frames, VSync = false, FrameTime = 1 / 60f };
        int code = Run(world, options);
        var picture = TextureFiles.Load(path);
        if (keep == null && File.Exists(path)) File.Delete(path);
        return new WindowShot(code, picture);
    }

    /// <summary>Runs a world in a window with these options on a thread of its own; fails the test if it does not end within <see cref="Limit"/>.</summary>
    public static int Run(World world, HostOptions options)
    {
        int code = -1;
        var thread = new Thread(() => code = WindowHost.Run(world, options, TextWriter.Null)) { IsBackground = true, Name = "test window" };
        thread.Start();
        Assert.True(thread.Join(Limit), $"the window run did not end within {Limit.TotalMinutes:0} minutes");
        return code;
    }

    /// <summary>The mean colour of a rectangle, with rows counted from the top of the picture as it is seen.</summary>
    public Color Average(int x0, int y0, int width, int height)
    {
        var t = Picture ?? throw new InvalidOperationException("no frame was saved");
        float r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++) { var c = t.GetPixel(x, t.Height - 1 - y); r += c.R; g += c.G; b += c.B; }
        float n = System.Math.Max(1, width * height);
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>One pixel, with rows counted from the top.</summary>
    public Color Pixel(int x, int y) => (Picture ?? throw new InvalidOperationException("no frame was saved")).GetPixel(x, Height - 1 - y);
}
