using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Match;

/// <summary>
/// A whole test match run twice in separate processes with the same seed ends in the same state:
/// every object's placement, the losses in the log and the score lines. Bug reports, the match lab
/// and replays rely on it; and a different seed makes a different match.
/// </summary>
public class MatchReproducibilityTests
{
    private static (string Snapshot, string[] Events) Play(int seed)
    {
        var run = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--headless", "--scene", "Game_Test", "--seconds", "120", "--seed", seed.ToString(), "--mute", "--snapshot", "{dir}/end.txt");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        string snapshot = File.ReadAllText(Path.Combine(run.Folder, "end.txt"));
        string[] events = GameProcess.LogEvents(run.LogPath);
        Directory.Delete(run.Folder, recursive: true);
        return (snapshot, events);
    }

    [Fact]
    public void TwoRunsOfOneSeedEndInTheSameMatchAndAnotherSeedInAnother()
    {
        var runs = new[] { 11, 11, 12 }.AsParallel().AsOrdered().Select(Play).ToArray();

        Assert.Contains("Game_Test", runs[0].Snapshot);
        Assert.Equal(runs[0].Events, runs[1].Events);
        Assert.Equal(runs[0].Snapshot, runs[1].Snapshot);
        // The seed steers the pilots' aim and choices: another seed, another fight.
        Assert.NotEqual(runs[0].Snapshot, runs[2].Snapshot);
    }

    private static string Report(string clouds)
    {
        var run = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--headless", "--scene", "Game_Test", "--seconds", "120", "--seed", "11", "--clouds", clouds, "--mute", "--report", "{dir}/report.json");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        string report = File.ReadAllText(Path.Combine(run.Folder, "report.json"));
        Directory.Delete(run.Folder, recursive: true);
        return report;
    }

    /// <summary>
    /// The scenery does not steer the fight: a seed flies the same match with any number of clouds,
    /// so a match watched in a window (clouds) is the one the match lab measured (fewer or none).
    /// </summary>
    [Fact]
    public void TheCloudsDoNotChangeTheFight()
    {
        string[] reports = new[] { "0", "30" }.AsParallel().AsOrdered().Select(Report).ToArray();
        Assert.Contains("\"rounds\"", reports[0]);
        Assert.Equal(reports[0], reports[1]);
    }
}
