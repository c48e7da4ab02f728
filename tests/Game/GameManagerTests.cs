/*
 * Exercises the match rules: counting downed planes, deciding win or loss, pausing, resetting and
 * leaving a match. Score, outcome and player live in static members, so each test starts from a
 * class-wide reset, sets the wave sizes and usually loads a small match scene. Kills are reported
 * through EditScore and a wreck is marked by its tag, but the outcome appears only after the next
 * RunFrame, when the rules object looks at both. The first frame clears the match state, so tests
 * that count kills towards an outcome run it beforehand.
 */
using Dogfight.Platform.Core;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, which keeps other users of the same
/// static state in this collection from changing it mid-test.
/// </summary>
[Collection("ClassWideState")]
public class GameManagerTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// xUnit constructs the class anew for each case, so this reset comes before every fact and
    /// every theory row.
    /// </summary>
    public GameManagerTests() => ClassWideState.Reset();

    /// <summary>A match scene: the rules object and the player's plane, registered as the match.</summary>
    private static World Match(out SceneObject player)
    {
        // The scene's builder sets the player while it loads, so Player1 is available as soon as
        // LoadSceneNow returns. No frame has run at that point: the caller decides when the rules
        // see their first one.
        var content = new ContentLibrary();
        content.AddScene("Game_Menu", _ => { });
        content.AddScene("Game_Dogfight", w =>
        {
            w.CreateObject("Rules").Add<GameManager>();
            var plane = w.CreateObject("Player");
            plane.Tag = GameManager.TeamA;
            GameManager.SetPlayer(plane);
        });
        var world = TestWorlds.Make(content);
        world.LoadSceneNow("Game_Dogfight");
        player = GameManager.Player1!;
        return world;
    }

    /// <summary>
    /// The line describes the side of the last tag, while both counters keep their totals: A, B, A
    /// gives 2 wingmen and 1 enemy but writes only the wingmen line. Its total comes from the
    /// settings for that side. The last row shows that an untagged object counts as an enemy.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Team_B", "Team_B" }, 3, 1, "2 OF 3 ENEMIES", 0, 2)]
    [InlineData(new[] { "Team_A" }, 3, 1, "1 OF 1 WINGMEN", 1, 0)]
    [InlineData(new[] { "Team_A", "Team_B", "Team_A" }, 4, 2, "2 OF 2 WINGMEN", 2, 1)]
    [InlineData(new[] { "Untagged" }, 12, 0, "1 OF 12 ENEMIES", 0, 1)]
    public void EditScoreCountsTheSideAndWritesTheLine(string[] tags, int enemies, int wingmen, string line, int deadWingmen, int deadEnemies)
    {
        Settings.EnemyNumber = enemies;
        Settings.WingmanNumber = wingmen;
        foreach (var tag in tags) GameManager.EditScore(tag);

        Assert.Equal(line, InGameMenu.Score);
        Assert.True(InGameMenu.UpdateInfo);
        Assert.Equal((deadWingmen, deadEnemies), (GameManager.DeadWingmen, GameManager.DeadEnemies));
    }

    /// <summary>The first frame resets the state; then planes go down; the next frame settles.</summary>
    [Theory]
    [InlineData(3, 3, true, false, true)]   // last enemy and the player down before the same check: lost
    [InlineData(3, 3, false, true, false)]  // all enemies down, player flying: won
    [InlineData(3, 0, true, false, true)]   // player down: lost
    [InlineData(3, 2, false, false, false)] // still fighting
    public void SettleGameTestsWinBeforeLossAndTheWreckDecides(int enemyNumber, int enemiesDown, bool playerDown, bool win, bool lose)
    {
        Settings.EnemyNumber = enemyNumber;
        using var world = Match(out var player);
        world.RunFrame(Frame);
        Assert.False(GameManager.Win || GameManager.Lose);

        for (int i = 0; i < enemiesDown; i++) GameManager.EditScore(GameManager.TeamB);
        if (playerDown)
        {
            // The tag is passed on before it is overwritten, so the player's loss counts for
            // Team_A. The Trash tag set afterwards is what marks the plane as a wreck.
            GameManager.EditScore(player.Tag);
            player.Tag = GameManager.Trash;
        }
        world.RunFrame(Frame);

        // In the first row both conditions hold, 3 of 3 enemies down and the player a wreck, and
        // the result must be a loss alone, not both flags.
        Assert.Equal((win, lose), (GameManager.Win, GameManager.Lose));
        bool over = win || lose;
        Assert.Equal(over, GameManager.Paused);
        Assert.Equal(over ? 0f : 1f, world.Time.Scale);
    }

    [Fact]
    public void AWaveOfNoEnemiesIsWonAtTheFirstFrame()
    {
        // Zero downed out of zero already meets the winning condition, so no EditScore call is
        // needed.
        Settings.EnemyNumber = 0;
        using var world = Match(out _);
        world.RunFrame(Frame);
        Assert.True(GameManager.Win);
        Assert.Equal(0f, world.Time.Scale);
    }

    [Fact]
    public void TheFirstOutcomeStaysAndLosingWingmenDecidesNothing()
    {
        Settings.EnemyNumber = 1;
        Settings.WingmanNumber = 2;
        using var world = Match(out var player);
        world.RunFrame(Frame);

        // A wingman shares the player's team tag, but the player's own object keeps its tag here,
        // so only the counter and the line change.
        GameManager.EditScore(GameManager.TeamA);
        world.RunFrame(Frame);
        Assert.Equal("1 OF 2 WINGMEN", InGameMenu.Score);
        Assert.False(GameManager.Win || GameManager.Lose || GameManager.Paused);

        GameManager.EditScore(GameManager.TeamB);
        world.RunFrame(Frame);
        // The plane is wrecked one frame after the win. Frames still run although the time scale
        // is 0, so this checks that a later check doesn't replace the outcome.
        player.Tag = GameManager.Trash;
        world.RunFrame(Frame);
        Assert.True(GameManager.Win);
        Assert.False(GameManager.Lose);
    }

    [Fact]
    public void WithoutALivePlayerTheRulesWait()
    {
        // With no enemies a live player would win at once, so a false Win shows that the rules
        // made no decision.
        Settings.EnemyNumber = 0;
        using var world = Match(out var player);
        GameManager.SetPlayer(null);
        player.Destroy();
        world.RunFrame(Frame);
        Assert.False(GameManager.Win);

        // A player object of an unloaded scene is no player either.
        GameManager.SetPlayer(player);
        // The reference is set again but its object is destroyed, so a null test alone would not
        // be enough to tell that there is no player.
        world.RunFrame(Frame);
        Assert.False(GameManager.Win || GameManager.Lose);
    }

    [Fact]
    public void ResetGameLetsTimeRunAndClearsTheMatch()
    {
        using var world = Match(out _);
        // Counters, both outcome flags and the pause are all set first, so the checks would catch
        // any one of them left behind. No frame runs after the reset, so the values come from
        // ResetGame itself.
        GameManager.EditScore(GameManager.TeamA);
        GameManager.EditScore(GameManager.TeamB);
        GameManager.Win = GameManager.Lose = true;
        GameManager.Pause(world);

        GameManager.ResetGame(world);

        Assert.Equal(1f, world.Time.Scale);
        Assert.False(GameManager.Win || GameManager.Lose || GameManager.Paused);
        Assert.Equal((0, 0), (GameManager.DeadWingmen, GameManager.DeadEnemies));
    }

    /// <summary>
    /// Called from a hook that runs before the rules in the same frame, as the in-match menu may:
    /// the wreck is still the player's plane until the scene load, and must not be judged again.
    /// </summary>
    [Theory]
    [InlineData("Restart", "Game_Dogfight")]
    [InlineData("BackToMenu", "Game_Menu")]
    public void LeavingALostMatchLeavesTimeRunningAndCountersCleared(string way, string sceneAfter)
    {
        // With two enemies and only one reported down, the wreck is the sole reason for an
        // outcome.
        Settings.EnemyNumber = 2;
        using var world = Match(out var player);
        world.RunFrame(Frame);
        GameManager.EditScore(GameManager.TeamA);
        GameManager.EditScore(GameManager.TeamB);
        player.Tag = GameManager.Trash;
        world.RunFrame(Frame);
        Assert.True(GameManager.Lose);

        // The action is assigned after Add but before the next frame, in time for the component's
        // first-frame hook.
        world.CreateObject("Menu").Add<CallOnce>().Call = () =>
        {
            if (way == "Restart") GameManager.Restart(world);
            else GameManager.BackToMenu(world);
        };
        world.RunFrame(Frame);
        Assert.Equal(sceneAfter, world.ActiveSceneName);
        // The first frame performs the call and the scene change. This second one gives the new
        // scene a frame of its own, so a stale loss or a stopped clock would show up in the checks
        // below.
        world.RunFrame(Frame);

        Assert.Equal(1f, world.Time.Scale);
        Assert.False(GameManager.Win || GameManager.Lose || GameManager.Paused);
        Assert.Equal((0, 0), (GameManager.DeadWingmen, GameManager.DeadEnemies));
        if (way == "Restart")
        {
            // The reloaded scene made a fresh player plane; the old one went with the old scene.
            Assert.False(player.Exists);
            Assert.True(GameManager.HasPlayer);
            Assert.NotSame(player, GameManager.Player1);
        }
    }

    /// <summary>Runs an action once, at its first frame.</summary>
    private sealed class CallOnce : Component, IAtFirstFrame
    {
        public Action? Call { get; set; }

        public void AtFirstFrame() => Call?.Invoke();
    }
}
