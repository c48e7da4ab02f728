using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Runs a world in a raylib window: the shared <see cref="HostLoop"/> over a
/// <see cref="RaylibWindow"/>. F11 toggles fullscreen, F12 saves a screenshot, and
/// --screenshot PATH --frames N saves frame N and exits. Closing the window or the game's quit
/// ends the loop; the window is closed cleanly either way.
/// </summary>
public static class WindowHost
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = HostLoop.NoDisplayExitCode;

    /// <summary>Frames a --screenshot run takes when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = HostLoop.DefaultScreenshotFrames;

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
        using var window = new RaylibWindow();
        return HostLoop.Run(world, options, window, output ?? Console.Out);
    }
}
