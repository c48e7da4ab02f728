using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The state of the running match and its rules: who the player is, the losses of both sides,
/// won, lost and paused. The state is class-wide and survives scene loads; the component on the
/// match scene resets it at its first frame and settles win and loss every frame.
/// </summary>
public sealed class GameManager : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Tag of the player's plane and the wingmen.</summary>
    public const string TeamA = "Team_A";
    /// <summary>Tag of the enemies.</summary>
    public const string TeamB = "Team_B";
    /// <summary>Tag of disabled planes and broken-off parts.</summary>
    public const string Trash = "Trash";
    /// <summary>Name of the menu scene.</summary>
    public const string MenuScene = "Game_Menu";

    /// <summary>The match is lost.</summary>
    public static bool Lose;
    /// <summary>The match is won.</summary>
    public static bool Win;
    /// <summary>Simulated time is stopped.</summary>
    public static bool Paused;
    /// <summary>Team A planes disabled since the last reset, the player's own included.</summary>
    public static int DeadWingmen;
    /// <summary>Team B planes disabled since the last reset.</summary>
    public static int DeadEnemies;
    /// <summary>
    /// The player's plane. It may be missing (before match setup) or refer to an object of an
    /// unloaded scene; readers skip their step unless <see cref="HasPlayer"/>.
    /// </summary>
    public static SceneObject? Player1;

    /// <summary>Enemies the player has shot down since the last reset (the kill credit in the score line).</summary>
    public static int PlayerKills;

    /// <summary>Wingmen lost since the last reset, the player's own plane not counted.</summary>
    public static int WingmenLost;

    /// <summary>The report of the last plane that went down (see <see cref="ReportDown"/>).</summary>
    public static DownReport LastDown;

    /// <summary>The report of the player's own plane once it went down; the loss texts read it.</summary>
    public static DownReport PlayerDown;

    // Set by ReportDown, used by the next EditScore: a bare EditScore (no report) tells no story.
    private static bool _reportWaiting;
    // Room for a whole side, the player and the most wingmen a match has, with some to spare: the
    // first wingman lost in a battle grows nothing.
    private static readonly List<SceneObject> TeamBuffer = new(2 * (MatchLimits.MaxWingmen + 1));

    // Set while a restart or the way back to the menu waits for its scene load: the old player's
    // wreck is still there until then, and judging it again would pause the next scene.
    private static bool _leaving;

    /// <summary>Whether <see cref="Player1"/> names a live object.</summary>
    public static bool HasPlayer => Player1 is { Exists: true };

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _leaving = false;
        ResetGame(World);
    }

    /// <inheritdoc />
    public void EveryFrame() => settleGame(World);

    /// <summary>Clears win, loss and the counters and lets time run again.</summary>
    public static void ResetGame(World world)
    {
        Lose = false;
        Win = false;
        DeadWingmen = 0;
        DeadEnemies = 0;
        PlayerKills = 0;
        WingmenLost = 0;
        LastDown = default;
        PlayerDown = default;
        _reportWaiting = false;
        // The score lines and captions are made now, not when the planes go down in the battle.
        OutcomeTexts.Prepare(Settings.EnemyNumber, Settings.WingmanNumber);
        Unpause(world);
    }

    /// <summary>Stops simulated time.</summary>
    public static void Pause(World world)
    {
        Paused = true;
        world.Time.Scale = 0f;
    }

    /// <summary>Lets simulated time run again.</summary>
    public static void Unpause(World world)
    {
        Paused = false;
        world.Time.Scale = 1f;
    }

    /// <summary>Resets the match and reloads the active scene.</summary>
    public static void Restart(World world)
    {
        ResetGame(world);
        _leaving = true;
        world.LoadScene(world.ActiveSceneName);
    }

    /// <summary>Resets the match and loads the menu scene.</summary>
    public static void BackToMenu(World world)
    {
        ResetGame(world);
        _leaving = true;
        world.LoadScene(MenuScene);
    }

    /// <summary>Makes an object the player's plane.</summary>
    public static void SetPlayer(SceneObject? Player) => Player1 = Player;

    /// <summary>
    /// Tells the rules how the plane that <see cref="EditScore"/> counts next went down, so the
    /// score line can say it and credit the player's kills. Called by the wreck judge just before.
    /// </summary>
    public static void ReportDown(in DownReport report)
    {
        LastDown = report;
        _reportWaiting = true;
    }

    /// <summary>
    /// Counts one disabled plane of the side named by its tag (read before it became "Trash") and
    /// writes the score line with its headline and cause. The player's own plane is counted with
    /// the team but not as a wingman in the line, and the line's total is the wingmen of the wave
    /// (those lost and those still flying), so it never reads more lost than there were.
    /// </summary>
    public static void EditScore(string tag)
    {
        // Once per downed plane; the lines come ready made from OutcomeTexts, so this allocates nothing.
        DownReport r = _reportWaiting ? LastDown : new DownReport(null, tag, DownCause.ShotDown, null, null, false, false);
        _reportWaiting = false;
        if (tag == TeamA)
        {
            DeadWingmen++;
            if (r.WasPlayer)
            {
                PlayerDown = r;
                InGameMenu.Score = OutcomeTexts.YouLine(r);
            }
            else
            {
                int of = r.Plane is { Exists: true } ? WingmenLost + FlyingWingmen(r.Plane) : Settings.WingmanNumber;
                WingmenLost++;
                InGameMenu.Score = OutcomeTexts.WingmanLine(WingmenLost, System.Math.Max(of, WingmenLost));
            }
        }
        else
        {
            DeadEnemies++;
            if (r.IsPlayerKill) PlayerKills++;
            InGameMenu.Score = OutcomeTexts.EnemyLine(DeadEnemies, System.Math.Max(Settings.EnemyNumber, DeadEnemies), PlayerKills);
        }
        InGameMenu.ScoreTitle = r.Plane == null ? (tag == TeamA ? OutcomeTexts.WingmanLost : InGameMenu.EnemyTitle) : OutcomeTexts.Headline(r);
        InGameMenu.ScoreCause = r.Plane == null ? InGameMenu.ScoreCaption : OutcomeTexts.How(r);
        InGameMenu.UpdateInfo = true;
    }

    // The wingmen of the going-down plane's world still flying, itself included (it is retagged
    // only after it is counted).
    private static int FlyingWingmen(SceneObject downing)
    {
        TeamBuffer.Clear();
        downing.World.FindAllWithTag(TeamA, TeamBuffer);
        int n = 0;
        for (int i = 0; i < TeamBuffer.Count; i++)
            if (TeamBuffer[i] != Player1) n++;
        TeamBuffer.Clear();
        return n;
    }

    /// <summary>Decides win, then loss. Skipped while there is no live player plane to judge, and while the match is being left.</summary>
    public static void settleGame(World world)
    {
        if (_leaving || !HasPlayer) return;
        bool wrecked = Player1!.Tag == Trash;
        if (!wrecked && DeadEnemies >= Settings.EnemyNumber && !Lose && !Win)
        {
            Win = true;
            Pause(world);
        }
        if (wrecked && !Lose && !Win)
        {
            Lose = true;
            Pause(world);
        }
    }

    /// <summary>Puts the class-wide state back to its values at process start.</summary>
    internal static void ResetForTests()
    {
        Lose = Win = Paused = false;
        DeadWingmen = DeadEnemies = PlayerKills = WingmenLost = 0;
        LastDown = PlayerDown = default;
        _reportWaiting = false;
        TeamBuffer.Clear();
        Player1 = null;
        _leaving = false;
    }
}
