using System.Diagnostics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// The one frame loop of every host. Headless (no window) it runs at a fixed frame time as fast
/// as it can; in a window the frame time is the wall clock (or --dt), the renderer draws each
/// frame, and --screenshot PATH saves frame --frames N (default 30) and ends. Either way the run
/// ends when the game quits, the window is closed, or <see cref="IsDone"/> says so; then
/// --stats prints one line of JSON and --snapshot writes the end state.
/// </summary>
public static class HostLoop
{
    /// <summary>Frames a headless run takes when neither frames nor seconds are given.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Frames a --screenshot run takes when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 30;

    /// <summary>Exit code when the window cannot be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Runs the world headless (<paramref name="window"/> null) or in a window until it ends, and returns the process exit code.</summary>
    /// <param name="world">The world to run.</param>
    /// <param name="options">The host's options.</param>
    /// <param name="window">The window to draw in; null for headless.</param>
    /// <param name="output">Where --stats goes.</param>
    /// <param name="beforeFirstFrame">Work for the moment the window is open (loading the first scene), so the window's
    /// opening and the content still being made on worker threads overlap; it fails as the loop does (the window closes).</param>
    public static int Run(World world, HostOptions options, IHostWindow? window, TextWriter output, Action? beforeFirstFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        RenderSystem? renderer = null;
        world.Drawn = window != null;
        if (window != null)
        {
            if (!window.Open(world, options)) return NoDisplayExitCode;
            StartupTrace.Mark("window open");
            world.Debug.Enabled = options.DebugDraw;
            renderer = world.GetSystem<RenderSystem>() ?? world.AddSystem(new RenderSystem(window.Graphics));
            renderer.Device = window.Graphics;
            renderer.Quality = RenderQualitySetting.Resolve(world, options.Quality);
        }
        string? screenshot = window != null ? options.ScreenshotPath : null;
        int screenshotFrame = screenshot != null ? System.Math.Max(1, options.Frames ?? DefaultScreenshotFrames) : -1;
        var stats = new FrameStats();
        int frames = 0;
        long last = Stopwatch.GetTimestamp();
        try
        {
            if (beforeFirstFrame != null)
            {
                beforeFirstFrame();
                last = Stopwatch.GetTimestamp();
            }
            stats.Begin();
            while (!world.QuitRequested && !(window?.CloseRequested ?? false))
            {
                if (screenshot == null && IsDone(world, options, frames, headless: window == null)) break;
                float dt = FrameTime(options, window == null, frames, ref last);
                bool shotFrame = frames + 1 == screenshotFrame;
                if (window != null && renderer != null)
                {
                    if (window.BeginFrame(world) && PlayScreenshotPath(world, options) is { } path) renderer.RequestScreenshot(path);
                    if (shotFrame) renderer.RequestScreenshot(screenshot!);
                }
                stats.Measure(world, dt);
                if (renderer != null) stats.AddRenderTime(renderer.LastRenderMs);
                frames++;
                if (frames <= StartupTrace.TracedFrames) TraceFrame(frames);
                if (shotFrame) break;
            }
        }
        finally
        {
            if (options.Stats) output.WriteLine(stats.ToJson(world));
            if (options.SnapshotPath != null) WorldSnapshot.WriteFile(world, options.SnapshotPath);
            window?.Close();
        }
        if (screenshot != null && !renderer!.LastScreenshot.Written) return 1;
        return 0;
    }

    private static void TraceFrame(int frame)
    {
        StartupTrace.Mark(FrameNames[frame - 1]);
        if (frame == StartupTrace.TracedFrames) StartupTrace.Print(Console.Error);
    }

    private static readonly string[] FrameNames = Enumerable.Range(1, StartupTrace.TracedFrames).Select(i => $"frame {i}").ToArray();

    /// <summary>
    /// Whether a run has gone long enough: --frames N after N frames; --seconds S once S seconds
    /// of game time have passed, or S real seconds while the game is paused (time scale 0),
    /// so a paused game still ends; without either, a headless run after
    /// <see cref="DefaultHeadlessFrames"/> and a window never (it runs until closed).
    /// </summary>
    public static bool IsDone(World world, HostOptions options, int frames, bool headless)
    {
        if (options.Frames is int f) return frames >= f;
        if (options.Seconds is float s) return world.Time.SinceStart >= s - 1e-6f || (world.Time.Scale == 0f && world.Time.RealSinceStart >= s);
        return headless && frames >= DefaultHeadlessFrames;
    }

    /// <summary>The file a screenshot key press saves to: the game's name in lower case with dashes, and the time ("dogfight-20250101-120000-000.png").</summary>
    public static string ScreenshotName(string gameName, DateTime time)
    {
        var stem = new System.Text.StringBuilder(gameName.Length);
        foreach (char c in gameName.Trim()) stem.Append(char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        if (stem.Length == 0) stem.Append("screenshot");
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stem}-{time:yyyyMMdd-HHmmss-fff}.png");
    }

    // Never into the current directory: that may be anywhere, even read-only or someone else's.
    private static string? PlayScreenshotPath(World world, HostOptions options)
    {
        if (options.ScreenshotDirectory == null)
        {
            world.Log.Error("There is no folder for screenshots (no pictures or data directory); the screenshot is not taken.");
            return null;
        }
        return Path.Combine(options.ScreenshotDirectory, ScreenshotName(world.Content.Name, DateTime.Now));
    }

    // Headless runs step a fixed 1/60 s; a window follows the wall clock (its first frame, which
    // has no previous one, counts as 1/60 s), unless --dt fixes the step.
    private static float FrameTime(HostOptions options, bool headless, int frames, ref long last)
    {
        long now = Stopwatch.GetTimestamp();
        float wall = (float)((now - last) / (double)Stopwatch.Frequency);
        last = now;
        if (options.FrameTime is float dt) return dt;
        return headless || frames == 0 ? 1f / 60f : wall;
    }
}
