using Dogfight.Platform.Core;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// Runs a world with no window and no audio device, at a fixed frame time and as fast as it can,
/// for a number of frames or seconds of game time (or until the game quits).
/// </summary>
public static class HeadlessHost
{
    /// <summary>Frames a headless run takes when neither frames nor seconds are given.</summary>
    public const int DefaultFrames = 600;

    /// <summary>Runs the world and returns the process exit code (0).</summary>
    public static int Run(World world, HostOptions options, TextWriter output)
    {
        float dt = options.FrameTime ?? 1f / 60f;
        var stats = new FrameStats();
        stats.Begin();
        int frames = 0;
        while (!world.QuitRequested && !IsDone(world, options, frames))
        {
            stats.Measure(world, dt);
            frames++;
        }
        if (options.Stats) output.WriteLine(stats.ToJson(world));
        if (options.SnapshotPath != null) WorldSnapshot.WriteFile(world, options.SnapshotPath);
        return 0;
    }

    private static bool IsDone(World world, HostOptions options, int frames)
    {
        if (options.Frames is int f) return frames >= f;
        if (options.Seconds is float s) return world.Time.SinceStart >= s - 1e-6f || (world.Time.Scale == 0f && world.Time.RealSinceStart >= s);
        return frames >= DefaultFrames;
    }
}
