using Dogfight.Platform.Core;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// Runs a world with no window and no audio device, at a fixed frame time and as fast as it can,
/// for a number of frames or seconds of game time (or until the game quits): the host loop
/// without a window.
/// </summary>
public static class HeadlessHost
{
    /// <summary>Frames a headless run takes when neither frames nor seconds are given.</summary>
    public const int DefaultFrames = HostLoop.DefaultHeadlessFrames;

    /// <summary>Runs the world and returns the process exit code (0).</summary>
    public static int Run(World world, HostOptions options, TextWriter output) => HostLoop.Run(world, options, window: null, output);
}
