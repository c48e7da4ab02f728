using System.Diagnostics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// Runs a world in a window: the same frame loop as the headless host, with the frame time
/// from the wall clock (or --dt), the renderer drawing each frame, F11 for fullscreen, F12 for
/// a screenshot, and --screenshot PATH --frames N to save frame N and exit. Closing the window
/// or the game's quit ends the loop; the window is closed cleanly either way.
/// </summary>
public static class WindowHost
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Frames a --screenshot run takes when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 30;

    /// <summary>Whether a window can be opened here (an X display is named and its socket exists).</summary>
    public static bool CanOpenWindow()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return false;
        // ":N" and ":N.S" are local displays: their socket must exist, or raylib aborts the process.
        if (display.StartsWith(':'))
        {
            string number = display[1..];
            int dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            return File.Exists($"/tmp/.X11-unix/X{number}");
        }
        return true;
    }

    /// <summary>
    /// Opens the window, runs the world until it ends and closes the window. Returns 0, or
    /// <see cref="NoDisplayExitCode"/> (after one log line) when there is no display, so the
    /// caller can fall back to the headless host.
    /// </summary>
    public static int Run(World world, HostOptions options, TextWriter? output = null)
    {
        if (!CanOpenWindow())
        {
            world.Log.Error("No display to open a window on (DISPLAY is not set or not reachable); run with --headless or under xvfb-run.");
            return NoDisplayExitCode;
        }
        output ??= Console.Out;
        world.Debug.Enabled = options.DebugDraw;
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (options.Multisample) flags |= Rl.ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(flags);
        var (w, h) = options.WindowSize;
        Rl.Raylib.InitWindow(w, h, "Dogfight");
        if (!Rl.Raylib.IsWindowReady())
        {
            world.Log.Error("The window could not be opened.");
            return NoDisplayExitCode;
        }
        GpuContext.Generation++;
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetTargetFPS(0);
        if (options.Fullscreen) Rl.Raylib.ToggleFullscreen();

        var renderer = world.GetSystem<RenderSystem>() ?? world.AddSystem(new RenderSystem());
        var stats = new FrameStats();
        int screenshotFrame = options.ScreenshotPath != null ? System.Math.Max(1, options.Frames ?? DefaultScreenshotFrames) : -1;
        int frames = 0;
        long last = Stopwatch.GetTimestamp();
        stats.Begin();
        try
        {
            while (!Rl.Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                if (options.ScreenshotPath == null && IsDone(world, options, frames)) break;
                long now = Stopwatch.GetTimestamp();
                float wall = (float)((now - last) / (double)Stopwatch.Frequency);
                last = now;
                float dt = options.FrameTime ?? (frames == 0 ? 1f / 60f : wall);

                world.Screen.Minimised = Rl.Raylib.IsWindowMinimized();
                world.Screen.Resize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
                if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) ToggleFullscreen(w, h);
                if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F12))
                    renderer.RequestScreenshot($"dogfight-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                bool shotFrame = frames + 1 == screenshotFrame;
                if (shotFrame) renderer.RequestScreenshot(options.ScreenshotPath!);

                stats.Measure(world, dt);
                stats.AddRenderTime(renderer.LastRenderMs);
                frames++;
                if (shotFrame) break;
            }
        }
        finally
        {
            if (options.Stats) output.WriteLine(stats.ToJson(world));
            if (options.SnapshotPath != null) WorldSnapshot.WriteFile(world, options.SnapshotPath);
            renderer.Dispose();
            Rl.Raylib.CloseWindow();
        }
        if (options.ScreenshotPath != null && !renderer.LastScreenshot.Written) return 1;
        return 0;
    }

    private static void ToggleFullscreen(int windowWidth, int windowHeight)
    {
        if (!Rl.Raylib.IsWindowFullscreen())
        {
            int monitor = Rl.Raylib.GetCurrentMonitor();
            Rl.Raylib.SetWindowSize(Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorHeight(monitor));
            Rl.Raylib.ToggleFullscreen();
        }
        else
        {
            Rl.Raylib.ToggleFullscreen();
            Rl.Raylib.SetWindowSize(windowWidth, windowHeight);
        }
    }

    private static bool IsDone(World world, HostOptions options, int frames)
    {
        if (options.Frames is int f) return frames >= f;
        if (options.Seconds is float s) return world.Time.SinceStart >= s - 1e-6f;
        return false;
    }
}
