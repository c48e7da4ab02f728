using Dogfight.Platform.Configuration;
using Dogfight.Platform.Rendering;

namespace Dogfight.Platform.Hosting;

/// <summary>The engine's own command-line options, shared by the headless and the window host.</summary>
public sealed class HostOptions
{
    /// <summary>Declares the engine's options on a command line.</summary>
    public static CommandLine Declare(CommandLine cl) => cl
        .Flag("help", "list every option and exit")
        .Option("scene", "NAME", "scene to start in")
        .Flag("headless", "run without a window or audio device")
        .Option("frames", "N", "stop after N frames")
        .Option("seconds", "S", "stop after S seconds of game time (of real time while the game is paused)")
        .Option("dt", "SECONDS", "fixed frame time (default 1/60 s headless; the wall clock in a window)")
        .Flag("stats", "print frame statistics as one line of JSON on standard output at the end")
        .Option("seed", "N", "seed of the random source, for reproducible runs")
        .Option("settings", "PATH", "settings file (default: the game's, in the user's configuration directory)")
        .Option("log", "PATH", "log file (default: the game's, in the user's state directory)")
        .Option("window", "WxH", "window size (default 1280x720)")
        .Flag("fullscreen", "start in fullscreen (F11 toggles)")
        .Flag("no-vsync", "do not wait for the display's refresh (for measuring)")
        .Flag("no-msaa", "no multisample anti-aliasing (about twice as fast on a software renderer)")
        .Option("quality", "auto|low|medium|high", "graphics quality for this run (default: the stored one, else auto: high on a graphics card, cheaper on a software renderer)")
        .Option("screenshot", "PATH", "save a PNG of the frame given by --frames, then exit")
        .Flag("debug-draw", "draw debug lines and rays")
        .Flag("startup-trace", "print how long each stage of the start-up took, up to the tenth frame, on standard error")
        .Flag("verbose", "also write debug lines (libraries' messages, traces) to the console and the log")
        .Option("snapshot", "PATH", "write every object's name, tag and placement to PATH at the end (to compare runs)");

    /// <summary>Reads the engine's options from a parsed command line.</summary>
    public static HostOptions From(CommandLine cl) => new()
    {
        Scene = cl.GetString("scene"),
        Headless = cl.Has("headless"),
        Frames = cl.Has("frames") ? System.Math.Max(0, cl.GetInt("frames", 0)) : null,
        Seconds = cl.Has("seconds") ? System.Math.Max(0f, cl.GetFloat("seconds", 0)) : null,
        FrameTime = cl.Has("dt") ? System.Math.Clamp(cl.GetFloat("dt", 1f / 60f), 1e-4f, 0.1f) : null,
        Stats = cl.Has("stats"),
        Seed = cl.Has("seed") ? cl.GetInt("seed", 0) : null,
        SettingsPath = cl.GetPath("settings"),
        LogPath = cl.GetPath("log"),
        WindowSize = cl.GetSize("window", (1280, 720)),
        Fullscreen = cl.Has("fullscreen"),
        VSync = !cl.Has("no-vsync"),
        Multisample = !cl.Has("no-msaa"),
        Quality = QualityOption(cl),
        ScreenshotPath = cl.GetPath("screenshot"),
        DebugDraw = cl.Has("debug-draw"),
        Verbose = cl.Has("verbose"),
        SnapshotPath = cl.GetPath("snapshot"),
    };

    private static RenderQuality? QualityOption(CommandLine cl)
    {
        if (!cl.Has("quality")) return null;
        string? name = cl.GetString("quality");
        if (RenderQualitySetting.TryParse(name, out RenderQuality quality)) return quality;
        cl.Report($"--quality wants one of {string.Join(", ", RenderQualitySetting.Names)}, not \"{name}\"");
        return null;
    }

    /// <summary>Graphics quality asked for on the command line; null for the stored one.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>Write debug lines too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Scene to start in; null for the game's default.</summary>
    public string? Scene { get; init; }

    /// <summary>Run without window and audio.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting.</summary>
    public int? Frames { get; init; }

    /// <summary>Game seconds to run before exiting.</summary>
    public float? Seconds { get; init; }

    /// <summary>Fixed frame time; null for the wall clock (window) or 1/60 s (headless).</summary>
    public float? FrameTime { get; init; }

    /// <summary>Print statistics at the end.</summary>
    public bool Stats { get; init; }

    /// <summary>Random seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Settings file path.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Log file path.</summary>
    public string? LogPath { get; init; }

    /// <summary>Window size in pixels.</summary>
    public (int Width, int Height) WindowSize { get; init; } = (1280, 720);

    /// <summary>Start in fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Wait for vertical sync.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Smooth edges with 4× multisampling.</summary>
    public bool Multisample { get; init; } = true;

    /// <summary>Where to save a screenshot before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Draw debug lines.</summary>
    public bool DebugDraw { get; init; }

    /// <summary>Where to write the world's end state; null for none.</summary>
    public string? SnapshotPath { get; init; }

    /// <summary>Where screenshots asked for during play (F12) go; the game sets it from the user's directories. Null: nowhere (they are refused with a log line).</summary>
    public string? ScreenshotDirectory { get; set; }
}
