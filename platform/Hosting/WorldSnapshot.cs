using System.Globalization;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.IO;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// The end state of a world as text: the game time and, for every live object in creation order,
/// its name, tag, whether it is active and its world placement in round-trip precision. Two runs
/// that should be the same are compared by their snapshots.
/// </summary>
public static class WorldSnapshot
{
    /// <summary>Writes the snapshot of a world.</summary>
    public static void Write(World world, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "scene {0} frames {1} steps {2} time {3:R}",
            world.ActiveSceneName, world.Time.FrameCount, world.Time.PhysicsStepCount, world.Time.SinceStartPrecise));
        foreach (SceneObject o in world.Objects)
        {
            var p = o.Position;
            var r = o.Rotation;
            output.WriteLine(string.Format(inv, "{0}\t{1}\t{2}\t{3:R} {4:R} {5:R}\t{6:R} {7:R} {8:R} {9:R}",
                o.Name, o.Tag, o.ActiveInHierarchy ? 1 : 0, p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W));
        }
    }

    /// <summary>Writes the snapshot to a file; a failure is one log line, not a crash.</summary>
    public static void WriteFile(World world, string path)
    {
        if (FileProbe.WhyNotWritable(path) is { } why)
        {
            world.Log.Error($"Could not write the snapshot to {LogText.Quote(path)}: {why}.");
            return;
        }
        try
        {
            using var file = new StreamWriter(path);
            Write(world, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Could not write the snapshot to {LogText.Quote(path)}: {e.Message}");
        }
    }
}
