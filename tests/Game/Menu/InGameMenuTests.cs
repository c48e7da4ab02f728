/*
 * Tests the menu shown during a match: pause, win, loss, next wave, score lines, the headset's
 * ready panel and restart. MenuMatch makes a world, sets the mode, starts a match and offers a
 * scripted pad, frame stepping and shortcuts to win or lose. The tests bring it into a state, send
 * input and read the open panels and GameManager's static flags. Those flags and Settings are
 * shared between worlds, so they are reset before each test. Scripted input takes effect only when
 * a frame runs after it.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;
using static Dogfight.Tests.Game.Match.MatchWorlds;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Menu;

/// <summary>A match of the game's content with its in-match menu, worked through a scripted pad.</summary>
internal sealed class MenuMatch : IDisposable
{
    public const float Dt = 0.02f;

    public readonly World World;
    public readonly ScriptedInputDevice Pad;
    /// <summary>
    /// Handles made so far by button name, so that a release goes to the same handle that took the
    /// press.
    /// </summary>
    private readonly Dictionary<string, VirtualButtonHandle> _virtual = new();

    public MenuMatch(GameMode mode = GameMode.GamePad)
    {
        World = Make();
        // The mode is set before the match starts, because a headset match opens behind the ready
        // panel and a flat one does not. The headset flag follows from the mode: true for
        // GamePadVR and Cardbord.
        Settings.Mode = mode;
        Settings.SetVR = mode is GameMode.GamePadVR or GameMode.Cardbord;
        // An empty menu scene is enough, since the tests look only at the name of the active scene
        // after leaving the match.
        World.Content.AddScene(GameManager.MenuScene, _ => { });
        Pad = (ScriptedInputDevice)World.Input;
        StartMatch(World);
        Frame();
    }

    /// <summary>
    /// Looked up at each call, because a restart replaces the scene together with its menu object.
    /// </summary>
    public InGameMenu Menu => World.Find<InGameMenu>()!;

    public void Frame() => World.RunFrame(Dt);

    public void Frames(float seconds)
    {
        // The small margin keeps rounding in the summed time from adding a frame: 0.2 s gives 10
        // frames and 0.9 s gives 45.
        for (float t = 0; t < seconds - 1e-4f; t += Dt) Frame();
    }

    /// <summary>Holds the inputs for one frame and lets them go in the next. "key x" is a key, "virtual X" a virtual button, anything else a pad button.</summary>
    public void Press(params string[] inputs)
    {
        Set(inputs, true);
        Frame();
        // The release gets a frame of its own, so that a second Press of the same input counts as
        // a new press and not as one still held.
        Set(inputs, false);
        Frame();
    }

    /// <summary>
    /// The prefix picks the kind of input and is cut off to get the name: "key r" sets key "r", and
    /// "virtual Pause" works the button "Pause".
    /// </summary>
    private void Set(string[] inputs, bool held)
    {
        foreach (string input in inputs)
        {
            if (input.StartsWith("key ", StringComparison.Ordinal)) Pad.SetKey(input[4..], held);
            else if (input.StartsWith("virtual ", StringComparison.Ordinal))
            {
                string name = input[8..];
                if (!_virtual.TryGetValue(name, out var handle)) _virtual[name] = handle = new VirtualButtonHandle(World.VirtualInput, name);
                if (held) handle.Press(); else handle.Release();
            }
            else Pad.SetButton(input, held);
        }
    }

    /// <summary>
    /// A panel counts as open by the scale it is heading for, not by the one it has reached, so
    /// tests need not wait for the easing. A missing panel counts as closed.
    /// </summary>
    public static bool Open(UI_Scale? panel) => panel != null && panel.TargetScale == Vector3.One;

    /// <summary>The panels that are open, in a fixed order, as one line.</summary>
    public string OpenPanels()
    {
        var m = Menu;
        // Tests compare the whole line, so the order of these checks is part of what they expect:
        // a win reads "exit wave info".
        var open = new List<string>();
        if (Open(m.ReadyUnit)) open.Add("ready");
        if (Open(m.PauseUnit)) open.Add("pause");
        if (Open(m.ExitUnit)) open.Add("exit");
        if (Open(m.NextWaveUnit)) open.Add("wave");
        if (Open(m.InfoUnit)) open.Add("info");
        return string.Join(' ', open);
    }

    /// <summary>
    /// Scores one lost enemy for each one set to fight, then runs a frame so that the win is
    /// noticed. The enemy objects themselves stay in the world with their tag, which matters when a
    /// test counts them after a new wave.
    /// </summary>
    public void Win()
    {
        for (int i = 0; i < Settings.EnemyNumber; i++) GameManager.EditScore(GameManager.TeamB);
        Frame();
    }

    /// <summary>
    /// Tags the player as a wreck, which the rules take for a loss in the frame that follows.
    /// </summary>
    public void Lose()
    {
        GameManager.Player1!.Tag = GameManager.Trash;
        Frame();
    }

    public void Dispose() => World.Dispose();
}

[Collection("ClassWideState")]
public class InGameMenuTests
{
    // Default bindings: Pause on "Button 1", Zap on "Button 2", Ignition on "Button 3".
    private const string Pause = "Button 1", Zap = "Button 2", Ignition = "Button 3";

    /// <summary>
    /// xUnit makes a new instance for each test case, so this clears the static match state before
    /// every one of them.
    /// </summary>
    public InGameMenuTests() => ClassWideState.Reset();

    [Theory]
    [InlineData(Pause)]
    [InlineData("virtual Pause")]
    public void PauseStopsTimeAndOpensThePanelsAndPauseAgainResumesWithEverythingClosed(string pause)
    {
        using var m = new MenuMatch();
        Assert.Equal("", m.OpenPanels());

        m.Press(pause);
        Assert.True(GameManager.Paused);
        Assert.Equal(0f, m.World.Time.Scale);
        Assert.Equal("pause exit", m.OpenPanels());

        m.Press(pause);
        Assert.False(GameManager.Paused);
        Assert.Equal(1f, m.World.Time.Scale);
        Assert.Equal("", m.OpenPanels());
    }

    /// <summary>What one input does in each state of the match: "playing", "paused", "won", "lost", "menu", "restart" or "wave".</summary>
    [Theory]
    [InlineData("playing", Zap, "playing")]        // zap during play only reaches the controls
    [InlineData("playing", Ignition, "playing")]
    [InlineData("playing", "key r", "playing")]
    [InlineData("paused", Ignition, "menu")]
    [InlineData("paused", "virtual Ignition", "menu")]
    [InlineData("paused", "key m", "menu")]
    [InlineData("paused", Zap, "restart")]
    [InlineData("paused", "virtual Zap", "restart")]
    [InlineData("paused", "key r", "restart")]
    [InlineData("paused", "key n", "paused")]      // no next wave without a win
    [InlineData("won", Pause, "wave")]
    [InlineData("won", "key n", "wave")]
    [InlineData("won", Ignition, "menu")]
    [InlineData("won", Zap, "restart")]
    [InlineData("lost", Pause, "lost")]            // after a loss pause does nothing
    [InlineData("lost", "key n", "lost")]
    [InlineData("lost", Zap, "restart")]
    [InlineData("lost", "key m", "menu")]
    public void EachInputActsOnlyInTheStatesItBelongsTo(string state, string input, string outcome)
    {
        using var m = new MenuMatch();
        // "playing" has no case, because a fresh match is already in that state.
        switch (state)
        {
            case "paused": m.Press(Pause); break;
            case "won": m.Win(); break;
            case "lost": m.Lose(); break;
        }
        // Player and enemy count are taken before the input, since the outcome is told from how
        // they differ afterwards.
        SceneObject player = GameManager.Player1!;
        int enemies = Team(m.World, GameManager.TeamB).Count;

        // Press runs two frames, just what a scene change needs: the old scene goes at the end of
        // the first and the new one sets itself up in the second.
        m.Press(input);

        // The order of these checks matters. The menu scene is asked for first, as it has no match
        // to compare. A new player object means a restart, and a grown team means a wave: 3
        // enemies become 6. The flags come last, with Win and Lose before Paused, because a won or
        // lost match is paused as well.
        string now = m.World.ActiveSceneName == GameManager.MenuScene ? "menu"
            : GameManager.Player1 != player ? "restart"
            : Team(m.World, GameManager.TeamB).Count == enemies + Settings.EnemyNumber ? "wave"
            : GameManager.Win ? "won" : GameManager.Lose ? "lost" : GameManager.Paused ? "paused" : "playing";
        Assert.Equal(outcome, now);
        // Each way out must also clear the static flags and set time running, or the next scene or
        // wave would begin frozen.
        if (outcome is "menu" or "restart" or "wave")
        {
            Assert.False(GameManager.Paused || GameManager.Win || GameManager.Lose);
            Assert.Equal(1f, m.World.Time.Scale);
        }
    }

    [Fact]
    public void WinShowsTheWinPanelsAtOnceAndKeepsThemAndThePauseUntilThePlayerActs()
    {
        using var m = new MenuMatch();
        m.Win();
        var menu = m.Menu;
        Assert.Equal("exit wave info", m.OpenPanels());
        Assert.Equal(("VICTORY", "ALL ENEMIES"), (menu.InfoTitle!.Text, menu.InfoText!.Text));

        // Far longer than the three seconds after which a score line closes; the win panels must
        // not go the same way.
        m.Frames(10f);
        Assert.Equal("exit wave info", m.OpenPanels());
        Assert.True(GameManager.Paused);
        Assert.Equal(0f, m.World.Time.Scale);
    }

    [Fact]
    public void LossShowsTheLossTextWithTheWaysOutButNoNextWave()
    {
        using var m = new MenuMatch();
        m.Lose();
        Assert.Equal("exit info", m.OpenPanels());
        Assert.Equal(("DEFEAT", "YOU"), (m.Menu.InfoTitle!.Text, m.Menu.InfoText!.Text));
        Assert.True(GameManager.Paused);
    }

    [Fact]
    public void NewWaveClosesThePanelsResetsTheCountsAndKeepsThePlayerWhereItIs()
    {
        using var m = new MenuMatch();
        m.Win();
        SceneObject player = GameManager.Player1!;
        Vector3 at = player.Position;

        m.Press("key n");

        Assert.Same(player, GameManager.Player1);
        Assert.True(player.Exists);
        // The plane may fly on during the two frames of the press, so the check leaves room
        // instead of asking for the exact place.
        Assert.True(Vector3.Distance(at, player.Position) < 50f, "the player was moved");
        Assert.Equal(0, GameManager.DeadEnemies);
        Assert.Equal("", m.OpenPanels());
        // The first wave was only scored as lost, so its three objects still count and the new
        // wave adds three more.
        Assert.Equal(2 * Settings.EnemyNumber, Team(m.World, GameManager.TeamB).Count);

        // The counts start again: a wingman lost now is told as such.
        GameManager.EditScore(GameManager.TeamA);
        m.Frame();
        Assert.Equal(InGameMenu.WingmanTitle, m.Menu.InfoTitle!.Text);
    }

    [Fact]
    public void AScoreLineStaysThreeSecondsOfGameTimeAndAPauseHoldsIt()
    {
        using var m = new MenuMatch();
        GameManager.EditScore(GameManager.TeamB);
        m.Frame();
        Assert.Equal("1 OF 3 ENEMIES", m.Menu.InfoText!.Text);
        Assert.Equal(InGameMenu.EnemyTitle, m.Menu.InfoTitle!.Text);
        Assert.False(InGameMenu.UpdateInfo);
        Assert.Equal("info", m.OpenPanels());

        m.Frames(2f);
        GameManager.Pause(m.World);
        m.Frames(10f);                      // real time passes, game time does not
        Assert.Equal("info", m.OpenPanels());

        GameManager.Unpause(m.World);
        // The line has now had 0.02 + 2 + 0.9 = 2.92 s of game time and must still be there; the
        // next 0.2 s brings it to 3.12 s and closes it.
        m.Frames(0.9f);
        Assert.Equal("info", m.OpenPanels());
        m.Frames(0.2f);
        Assert.Equal("", m.OpenPanels());
    }

    [Fact]
    public void ANewerScoreLineGetsItsOwnThreeSeconds()
    {
        using var m = new MenuMatch();
        GameManager.EditScore(GameManager.TeamB);
        m.Frames(2.5f);
        GameManager.EditScore(GameManager.TeamA);
        // The panel is looked at 5 s after the first line but only 2.5 s after the second, so a
        // timer left over from the first would have closed it by now.
        m.Frames(2.5f);
        Assert.Equal("info", m.OpenPanels());
        Assert.Equal(("WINGMAN LOST", "1 OF 2 WINGMEN"), (m.Menu.InfoTitle!.Text, m.Menu.InfoText!.Text));
    }

    [Theory]
    [InlineData(GameMode.GamePadVR, Pause)]       // even the pause button only starts the match
    [InlineData(GameMode.GamePadVR, "key space")]
    [InlineData(GameMode.Cardbord, "touch")]
    [InlineData(GameMode.Cardbord, "key space")]
    public void AHeadsetMatchWaitsBehindTheReadyPanelUntilTheFirstPress(GameMode mode, string first)
    {
        using var m = new MenuMatch(mode);
        Vector3 at = GameManager.Player1!.Position;
        // The step count must stand still for the whole second of waiting and rise once the first
        // press has started the match.
        long steps = m.World.Time.PhysicsStepCount;
        m.Frames(1f);
        Assert.Equal("ready", m.OpenPanels());
        Assert.True(GameManager.Paused);
        Assert.Equal(steps, m.World.Time.PhysicsStepCount);
        Assert.Equal(at, GameManager.Player1!.Position);

        // Press knows no touches, so one is sent by hand over the same two frames: finger down,
        // then finger gone.
        if (first == "touch")
        {
            m.Pad.SetTouches(new Touch(0, new Vector2(300, 200), TouchPhase.Began));
            m.Frame();
            m.Pad.ClearTouches();
            m.Frame();
        }
        else m.Press(first);

        // For the pause button this also shows that the press which started the match did not go
        // on to open the pause panels.
        Assert.Equal("", m.OpenPanels());
        Assert.False(GameManager.Paused);
        Assert.Equal(1f, m.World.Time.Scale);
        Assert.True(m.World.Time.PhysicsStepCount > steps);

        // From now on pause is pause again.
        m.Press(Pause);
        Assert.Equal("pause exit", m.OpenPanels());
    }

    [Fact]
    public void AFlatScreenMatchNeverShowsTheReadyPanel()
    {
        using var m = new MenuMatch(GameMode.GamePad);
        Assert.False(GameManager.Paused);
        Assert.Equal("", m.OpenPanels());
    }

    [Fact]
    public void RestartShowsTheFlatLoadingScreenOnTheCanvasThenReloadsTheMatch()
    {
        using var m = new MenuMatch();
        m.Lose();
        SceneObject player = GameManager.Player1!;

        // The loading screen is up as soon as the call returns, so it can be checked while the old
        // scene still stands.
        m.Menu.Restart();
        SceneObject screen = m.World.FindObject(InGameMenu.LoadingScreen + "(Clone)")!;
        Assert.Same(m.World.FindObject(GameSetup.MainCanvasName), screen.Parent);
        Assert.Equal(Vector2.Zero, screen.Get<UiRect>()!.LowerLeftOffset);

        m.Frame();                          // the scene is replaced at the end of this frame
        Assert.False(player.Exists);
        m.Frame();                          // and set up at the first frame of the new one
        Assert.Equal(Settings.MatchScene, m.World.ActiveSceneName);
        Assert.NotSame(player, GameManager.Player1);
        Assert.Equal(GameManager.TeamA, GameManager.Player1!.Tag);
        // The screen hung on the old scene's canvas and must have gone with it.
        Assert.Null(m.World.FindObject(InGameMenu.LoadingScreen + "(Clone)"));
        Assert.False(GameManager.Lose || GameManager.Paused);
    }

    [Theory]
    [InlineData(GameMode.GamePadVR)]
    [InlineData(GameMode.Cardbord)]
    public void RestartInTheHeadsetHangsTheLoadingScreenJustBeyondTheNearPlane(GameMode mode)
    {
        using var m = new MenuMatch(mode);
        Camera camera = Camera.MainOf(m.World)!;
        // The camera is turned on all three axes, so a screen placed along the world's axes
        // instead of the view would fail below.
        camera.Object.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.3f, 0.1f);
        float n = camera.NearClip;

        m.Menu.Restart();

        SceneObject screen = m.World.FindObject(InGameMenu.LoadingScreenVR + "(Clone)")!;
        Assert.Same(camera.Object, screen.Parent);
        // Scale and distance both grow with the near clip, so the screen fills the same part of
        // the view at any setting: a near clip of 0.1 gives scale 12.5 at distance 5.
        Assert.True(Vector3.Distance(new Vector3(125f * n), screen.WorldScale) < 1e-3f, $"{screen.WorldScale}");
        Vector3 expected = camera.Object.Position + camera.Object.Forward * (50f * n);
        Assert.True(Vector3.Distance(expected, screen.Position) < 1e-4f, $"{screen.Position} vs {expected}");
        // A quaternion and its negative are the same rotation, hence the absolute value; a result
        // near 1 means that the screen faces as the camera does.
        Assert.True(MathF.Abs(Quaternion.Dot(camera.Object.Rotation, screen.Rotation)) > 0.9999f);
        Assert.Null(m.World.FindObject(InGameMenu.LoadingScreen + "(Clone)"));
    }

    [Theory]
    [InlineData("won")]
    [InlineData("lost")]
    [InlineData("paused")]
    public void AnOpenMenuAllocatesNothingPerFrame(string state)
    {
        using var m = new MenuMatch();
        if (state == "won") m.Win();
        else if (state == "lost") m.Lose();
        else m.Press(Pause);
        // Lets the allocations of opening the panels pass before measuring starts.
        m.Frames(0.5f);

        // Panels still easing, the end text re-applied every frame.
        Assert.Equal(0, SteadyAllocation.Of(() => m.Frames(2f)));
    }

    [Fact]
    public void TheFlatMenusButtonsCallTheMenu()
    {
        using var m = new MenuMatch();
        m.Press(Pause);
        // Kept for the whole test, because resuming and starting a new wave leave the menu object
        // in place.
        SceneObject root = m.World.FindObject("InGameUI_Gamepad(Clone)")!;
        root.FindChild("PauseUnit/Resume")!.Get<UiButton>()!.Click();
        // A click calls the menu directly, so its effect is checked without running a frame.
        Assert.False(GameManager.Paused);

        m.Win();
        root.FindChild("NextWaveUnit/NextWave")!.Get<UiButton>()!.Click();
        Assert.False(GameManager.Win);
        Assert.Equal("", m.OpenPanels());

        m.Press(Pause);
        root.FindChild("ExitUnit/Menu")!.Get<UiButton>()!.Click();
        // Leaving the match does need a frame, since the scene is replaced only at the end of one.
        m.Frame();
        Assert.Equal(GameManager.MenuScene, m.World.ActiveSceneName);
    }
}
