/*
 * Starts the game as its own process with the watch option, then reads the scene snapshot it
 * leaves and compares the camera's place with those of the enemies and the player. The one test
 * does all of this, and PlaceOf turns a snapshot row into a position.
 */
using System.Globalization;
using System.Numerics;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Match;

/// <summary>The test match's --watch enemy: the camera leaves the player's plane and rides behind an enemy.</summary>
public class WatchCameraTests
{
    [Fact]
    public void TheCameraRidesBehindAnEnemyNotWithThePlayer()
    {
        var run = GameProcess.Run(TimeSpan.FromMinutes(2),
            "--headless", "--scene", "Game_Test", "--frames", "120", "--watch", "enemy", "--mute", "--snapshot", "{dir}/end.txt");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // name, tag, active, position, rotation; the first line names the scene.
        string[][] objects = File.ReadAllLines(Path.Combine(run.Folder, "end.txt")).Select(l => l.Split('\t')).Where(f => f.Length >= 5).ToArray();
        // The rows are already in memory through ToArray, so the folder can go before the place
        // checks, which may fail.
        Directory.Delete(run.Folder, recursive: true);

        Vector3 camera = PlaceOf(objects.Single(f => f[1] == "MainCamera"));
        Vector3 player = PlaceOf(objects.First(f => f[0].StartsWith("Player_", StringComparison.Ordinal)));
        float nearestEnemy = objects.Where(f => f[1] == "Team_B").Min(f => Vector3.Distance(PlaceOf(f), camera));
        // The lower bound rules out a camera inside the plane, the upper one a camera that follows
        // no enemy.
        Assert.InRange(nearestEnemy, 10f, 25f);
        Assert.True(Vector3.Distance(player, camera) > 200f, $"the camera stayed by the player's plane ({Vector3.Distance(player, camera):0} m)");
    }

    private static Vector3 PlaceOf(string[] fields)
    {
        // The invariant culture keeps "1.5" readable where the machine uses a decimal comma.
        float[] p = fields[3].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }
}
