/*
 * Checks that sizes outside a match's range are brought to the nearest bound and reported, by
 * three routes: options parsed alone, static settings handed to the match setup, and a whole game
 * process started with bad arguments. Heights and distances are held in hundreds of metres, so a
 * stored 1 means 100 m. The process test can see only what the game leaves in its folder, so it
 * judges by the snapshot and the log.
 */
using System.Globalization;
using Dogfight.Platform.Core;
using Dogfight.Tests.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Robustness;

/// <summary>Counts, heights and distances beyond what a match is built for are capped, each with one line, on every way in.</summary>
[Collection("ClassWideState")]
public sealed class MatchSizeTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset comes before every one and no
    /// case sees settings left by another.
    /// </summary>
    public MatchSizeTests() => ClassWideState.Reset();

    private static TestMatchOptions Options(params string[] args)
    {
        var cl = TestMatchOptions.Declare(new Dogfight.Platform.Configuration.CommandLine()).Parse(args);
        var options = TestMatchOptions.From(cl);
        // A size out of range still parses: it must show up in Problems, not here. An error at
        // this point means the option itself was not understood.
        Assert.Empty(cl.Errors);
        return options;
    }

    // option, value, what the test menu gets, the line's "using" part
    [Theory]
    [InlineData("--enemies", "100000", 20, "using 20")]
    [InlineData("--enemies", "-4", 0, "using 0")]
    [InlineData("--wingmen", "500", 20, "using 20")]
    [InlineData("--clouds", "100000", 60, "using 60")]
    [InlineData("--clouds", "-1", 0, "using 0")]
    [InlineData("--ai", "2147483647", 10, "using 10")]
    [InlineData("--height", "-100", 1, "using 100 m")]
    [InlineData("--height", "0", 1, "using 100 m")]
    [InlineData("--height", "1e30", 40, "using 4000 m")]
    [InlineData("--enemy-height", "-5000", 1, "using 100 m")]
    [InlineData("--distance", "0", 1, "using 100 m")]
    [InlineData("--distance", "99999", 30, "using 3000 m")]
    public void AValueBeyondTheCapIsBroughtInsideWithOneLine(string option, string value, int expected, string says)
    {
        TestMatchOptions o = Options(option, value);
        int got = option switch
        {
            "--enemies" => o.EnemyNumber,
            "--wingmen" => o.WingmanNumber,
            "--clouds" => o.Clouds,
            "--ai" => o.AI,
            "--height" => o.PlayerHeight,
            "--enemy-height" => o.EnemyHeight,
            _ => o.EnemyDistance,
        };
        Assert.Equal(expected, got);
        string line = Assert.Single(o.Problems);
        // The trailing space pins the whole option name, not just a prefix of it.
        Assert.StartsWith(option + " ", line);
        Assert.Contains(says, line);
    }

    [Theory]
    [InlineData("--enemies", "20")]
    [InlineData("--wingmen", "0")]
    [InlineData("--height", "100")]
    [InlineData("--distance", "3000")]
    [InlineData("--clouds", "0")]
    public void ValuesAtTheCapsPassQuietly(string option, string value) => Assert.Empty(Options(option, value).Problems);

    /// <summary>The record set by hand (a bench, a later writer) is capped where the match is built.</summary>
    [Fact]
    public void TheMatchSetupCapsTheRecordItIsGiven()
    {
        using World world = Dogfight.Tests.Game.Match.MatchWorlds.Make();
        // Four values out of range, set past the option parser: 5000 becomes 20, -2 becomes 0, and
        // -1 and 0 both become 1. That makes the four errors counted below.
        Settings.EnemyNumber = 5000;
        Settings.WingmanNumber = -2;
        Settings.PlayerHeight = -1;
        Settings.EnemyDistance = 0;

        Dogfight.Tests.Game.Match.MatchWorlds.StartMatch(world);

        Assert.Equal((20, 0, 1, 1), (Settings.EnemyNumber, Settings.WingmanNumber, Settings.PlayerHeight, Settings.EnemyDistance));
        Assert.Equal(20, world.FindAllWithTag(GameManager.TeamB).Count);
        Assert.Equal(4, world.Log.ErrorCount);
        Assert.True(GameManager.Player1!.Position.Y >= 100f);
    }

    /// <summary>The worst sizes that were tried, through the real command line: a quick start, planes in the air, one line each.</summary>
    [Fact]
    public void TheWorstSizesStartAMatchQuicklyWithEveryPlaneAboveTheGround()
    {
        var run = GameProcess.Run(TimeSpan.FromSeconds(120),
            "--headless", "--scene", "Game_Test", "--enemies", "100000", "--wingmen", "500", "--clouds", "100000", "--height", "-100",
            "--enemy-height", "-100", "--frames", "30", "--mute", "--snapshot", "{dir}/end.txt");

        Assert.True(run.ExitCode == 0, run.Errors);
        // Snapshot lines are tab-separated: name, tag, a third field, then a position whose second
        // space-separated number is the height.
        string[][] planes = File.ReadAllLines(Path.Combine(run.Folder, "end.txt")).Select(l => l.Split('\t'))
            .Where(f => f.Length > 3 && (f[0].StartsWith("AI_", StringComparison.Ordinal) || f[0].StartsWith("Player_", StringComparison.Ordinal)) && f[0].EndsWith("(Clone)", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(20, planes.Count(f => f[1] == "Team_B"));
        // Twenty wingmen after the cap, plus the player.
        Assert.Equal(21, planes.Count(f => f[1] == "Team_A"));
        Assert.All(planes, f => Assert.True(float.Parse(f[3].Split(' ')[1], CultureInfo.InvariantCulture) > 50f, string.Join(' ', f)));
        string[] errors = GameProcess.LogEvents(run.LogPath).Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        // One error for each of the five sizes given: enemies, wingmen, clouds, height and enemy
        // height.
        Assert.Equal(5, errors.Length);
        Directory.Delete(run.Folder, recursive: true);
    }
}
