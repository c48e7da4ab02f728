using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Test scene only: after a few frames of play puts the match into a state that shows the
/// in-match menu (paused by the player, won, lost, a score line, or the loading screen), so the menus can be looked
/// at from the command line.
/// </summary>
public sealed class TestMenuState : Component, IEveryFrame
{
    /// <summary>The states this can set.</summary>
    public enum State
    {
        /// <summary>Leave the match alone.</summary>
        None,
        /// <summary>As if the player pressed pause.</summary>
        Paused,
        /// <summary>Every enemy counted down.</summary>
        Won,
        /// <summary>The player's plane made a wreck.</summary>
        Lost,
        /// <summary>One enemy counted down.</summary>
        Score,
        /// <summary>The loading screen of the mode, without leaving.</summary>
        Loading,
    }

    /// <summary>The state to set.</summary>
    public State Wanted;

    /// <summary>Frames of play before the state is set (frames, not seconds: a slow software display would stretch seconds).</summary>
    public int Delay = 30;

    private bool _done;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_done || Time.FrameCount < Delay) return;
        _done = true;
        // A headset match waits behind its ready panel; act as if the first key had been pressed.
        if (World.Find<InGameMenu>() is { ready: false } waiting && Settings.SetVR && Wanted != State.Loading)
        {
            waiting.ReadyUnit?.ScaleDown();
            GameManager.Unpause(World);
            waiting.ready = true;
        }
        switch (Wanted)
        {
            case State.Paused:
                World.Find<InGameMenu>()?.pauseGame();
                break;
            case State.Won:
                for (int i = GameManager.DeadEnemies; i < Settings.EnemyNumber; i++) GameManager.EditScore(GameManager.TeamB);
                break;
            case State.Lost:
                if (GameManager.HasPlayer) GameManager.Player1!.Tag = GameManager.Trash;
                break;
            case State.Score:
                GameManager.EditScore(GameManager.TeamB);
                break;
            case State.Loading:
                if (World.Find<InGameMenu>() is { } menu)
                {
                    if (Settings.SetVR) menu.loadLoadingScreenVR();
                    else menu.loadLoadingScreen();
                }
                break;
        }
    }
}
