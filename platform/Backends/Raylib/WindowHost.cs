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

    /// <summary>Whether a window can be opened here: an X display is named and answers (see <see cref="DisplayCheck"/>).</summary>
    public static bool CanOpenWindow() => DisplayCheck.Probe().Reachable;

    /// <summary>
    /// Starts the window's CPU-side preparation on worker threads (finding the text font, baking
    /// the 3D labels' glyphs), so the first frame finds it done; call it as early as a window is
    /// likely. Calling it again, or never, is harmless.
    /// </summary>
    public static void Prepare() => LabelFont.BeginBaking();

    /// <summary>
    /// Opens the window, runs the world until it ends and closes the window. Returns 0, or
    /// <see cref="NoDisplayExitCode"/> (after one log line) when there is no display, so the
    /// caller can fall back to the headless host.
    /// </summary>
    /// <param name="world">The world to run.</param>
    /// <param name="options">The host's options.</param>
    /// <param name="output">Where --stats goes (standard output when null).</param>
    /// <param name="beforeFirstFrame">Work done once the window is open, before the first frame (see <see cref="HostLoop.Run"/>).</param>
    public static int Run(World world, HostOptions options, TextWriter? output = null, Action? beforeFirstFrame = null)
    {
        DisplayInfo display = DisplayCheck.Probe();
        if (!display.Reachable)
        {
            world.Log.Error($"No display to open a window on ({display.Problem}); run with --headless or under xvfb-run.");
            return NoDisplayExitCode;
        }
        using var window = new RaylibWindow();
        return HostLoop.Run(world, options, window, output ?? Console.Out, beforeFirstFrame);
    }
}
