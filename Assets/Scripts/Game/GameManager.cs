using System.Globalization;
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

    /// <summary>Counts one disabled plane of the side named by its tag (read before it became "Trash") and writes the score line.</summary>
    public static void EditScore(string tag)
    {
        // Runs once per downed plane, never per frame, so building the line here is fine.
        if (tag == TeamA)
        {
            DeadWingmen++;
            InGameMenu.Score = string.Create(CultureInfo.InvariantCulture, $"{DeadWingmen} OF {Settings.WingmanNumber} WINGMEN");
        }
        else
        {
            DeadEnemies++;
            InGameMenu.Score = string.Create(CultureInfo.InvariantCulture, $"{DeadEnemies} OF {Settings.EnemyNumber} ENEMIES");
        }
        InGameMenu.UpdateInfo = true;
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
        DeadWingmen = DeadEnemies = 0;
        Player1 = null;
        _leaving = false;
    }
}
