using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The in-match menu behind the interface panels of a running match: the ready panel of the
/// headset modes, the pause and exit panels, the next-wave panel and the information panel with
/// the score line and the end of the match. It reads the pause, ignition and zap inputs, shows a
/// loading screen before a restart and starts new waves. One per match, on the mode's interface.
/// </summary>
public sealed class InGameMenu : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The latest score line ("2 OF 3 ENEMIES"); null until the first plane goes down.</summary>
    public static string? Score;

    /// <summary>Set when <see cref="Score"/> holds a line not shown yet.</summary>
    public static bool UpdateInfo;

    /// <summary>The headline over the latest score line ("FOKKER DOWN — YOURS", "WINGMAN LOST").</summary>
    public static string? ScoreTitle;

    /// <summary>How the plane of the latest score line went down ("SHOT DOWN BY A WINGMAN").</summary>
    public static string? ScoreCause;

    /// <summary>Template of the flat loading screen.</summary>
    public const string LoadingScreen = "Loading_Screen";
    /// <summary>Template of the loading screen hung in front of the headset camera.</summary>
    public const string LoadingScreenVR = "Loading_Screen_VR";

    /// <summary>Seconds of game time a score line stays up.</summary>
    public const float InfoSeconds = 3f;

    /// <summary>Keyboard shortcuts beside the bound actions, read only while paused or over.</summary>
    public const string RestartKey = "r", NewWaveKey = "n", MenuKey = "m";

    /// <summary>Texts put into <see cref="InfoText"/> at the end of the match; the panel's authored words go around them.</summary>
    public const string WinText = "ALL ENEMIES", LoseText = "YOU";

    /// <summary>Titles and captions of the information panel, when it has those elements.</summary>
    public const string WinTitle = "VICTORY", LoseTitle = "DEFEAT", ScoreCaption = "SHOT DOWN", LoseCaption = "WERE SHOT DOWN",
        EnemyTitle = "ENEMY DOWN", WingmanTitle = OutcomeTexts.WingmanLost;

    /// <summary>Panel asking for a key press at the start of a headset match.</summary>
    public UI_Scale? ReadyUnit;
    /// <summary>The pause panel.</summary>
    public UI_Scale? PauseUnit;
    /// <summary>The panel with the ways out (menu, restart).</summary>
    public UI_Scale? ExitUnit;
    /// <summary>The panel offering the next wave after a win.</summary>
    public UI_Scale? NextWaveUnit;
    /// <summary>The information panel.</summary>
    public UI_Scale? InfoUnit;
    /// <summary>Text of the information panel: the score line or the end of the match.</summary>
    public UiText? InfoText;
    /// <summary>Optional heading above <see cref="InfoText"/>: the side that lost a plane, or the outcome at the end.</summary>
    public UiText? InfoTitle;
    /// <summary>Optional line below <see cref="InfoText"/> completing the sentence.</summary>
    public UiText? InfoCaption;

    /// <summary>The first key press of the match has been seen.</summary>
    public bool ready;

    // Game time when the score line shown now goes down; NaN while none is up.
    private double _infoUntil = double.NaN;
    private bool _raiseReady;
    // The end-of-match captions, built once when the outcome is first shown.
    private string? _winCaption, _loseCaption;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (!Settings.SetVR)
        {
            // Nothing to wait for on a flat screen; a first press that came only after a loss
            // or a win would otherwise let the finished match run on.
            ready = true;
            return;
        }
        GameManager.Pause(World);
        // Opened in the frame hook: a panel that starts hidden hides itself at its own first
        // frame, which may come after this one.
        _raiseReady = true;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_raiseReady)
        {
            ReadyUnit?.ScaleUp();
            _raiseReady = false;
        }
        bool starting = false;
        if (!ready && AnyKeyPressed())
        {
            ReadyUnit?.ScaleDown();
            GameManager.Unpause(World);
            ready = true;
            starting = true;
        }
        if (UpdateInfo)
        {
            SetInfo(ScoreTitle ?? EnemyTitle, Score, ScoreCause ?? ScoreCaption);
            // What ShowInfo does, held by a deadline in game time (a pause holds it up) rather than
            // a routine, which a plane going down in the battle would allocate. A newer line gets
            // the whole three seconds.
            InfoUnit?.ScaleUp();
            _infoUntil = Time.SinceStartPrecise + InfoSeconds;
            UpdateInfo = false;
        }
        if (!double.IsNaN(_infoUntil) && Time.SinceStartPrecise - _infoUntil >= -1e-6)
        {
            _infoUntil = double.NaN;
            // The end of the match keeps the panel up until the player acts.
            if (!GameManager.Win && !GameManager.Lose) InfoUnit?.ScaleDown();
        }
        // The press that starts a headset match only starts it: were it the pause button, it
        // would otherwise stop the match again in the same frame.
        if (!starting) input();
        if (GameManager.Lose) loseGame();
        if (GameManager.Win) winGame();
    }

    /// <summary>Any key, button or click went down this frame; in the viewer mode a new touch counts too.</summary>
    private bool AnyKeyPressed() =>
        Input.AnyPressed || (Settings.Mode == GameMode.Cardbord && (InputTouch.Down || FirstTouchDown()));

    private bool FirstTouchDown()
    {
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
            if (Input.TouchAt(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Opens the pause and exit panels, closes the information panel and stops time.</summary>
    public void pauseGame()
    {
        PauseUnit?.ScaleUp();
        ExitUnit?.ScaleUp();
        InfoUnit?.ScaleDown();
        GameManager.Pause(World);
    }

    /// <summary>Closes the pause and exit panels and lets time run.</summary>
    public void unpauseGame()
    {
        PauseUnit?.ScaleDown();
        ExitUnit?.ScaleDown();
        GameManager.Unpause(World);
    }

    /// <summary>The win texts ("ALL ENEMIES" "DOWN · 2 YOURS") with the exit and next-wave panels.</summary>
    public void winGame()
    {
        _winCaption ??= OutcomeTexts.Win(GameManager.PlayerKills);
        SetInfo(WinTitle, WinText, _winCaption);
        InfoUnit?.ScaleUp();
        ExitUnit?.ScaleUp();
        NextWaveUnit?.ScaleUp();
    }

    /// <summary>The loss texts ("YOU" "CRASHED INTO THE GROUND") with the exit panel.</summary>
    public void loseGame()
    {
        // Without a report of the player's plane (a loss decided by hand) the plain words stand.
        _loseCaption ??= GameManager.PlayerDown.WasPlayer ? OutcomeTexts.Loss(GameManager.PlayerDown) : LoseCaption;
        SetInfo(LoseTitle, LoseText, _loseCaption);
        InfoUnit?.ScaleUp();
        ExitUnit?.ScaleUp();
    }

    /// <summary>Shows the information panel for <see cref="InfoSeconds"/> of game time, so a pause holds it up.</summary>
    public IEnumerator<Wait> ShowInfo()
    {
        InfoUnit?.ScaleUp();
        yield return Wait.ForSeconds(InfoSeconds);
        // The end of the match keeps the panel up until the player acts.
        if (!GameManager.Win && !GameManager.Lose) InfoUnit?.ScaleDown();
    }

    /// <summary>Shows the loading screen that fits the mode, then restarts the match.</summary>
    public void Restart()
    {
        if (Settings.SetVR) loadLoadingScreenVR();
        else loadLoadingScreen();
        GameManager.Restart(World);
    }

    /// <summary>Leaves for the menu.</summary>
    public void Menu() => GameManager.BackToMenu(World);

    /// <summary>Closes the end-of-match panels and sends the next wave; the player stays.</summary>
    public void NewWave()
    {
        InfoUnit?.ScaleDown();
        ExitUnit?.ScaleDown();
        NextWaveUnit?.ScaleDown();
        _infoUntil = double.NaN;
        _winCaption = null;
        GameSetup.NewWave(World);
    }

    /// <summary>The flat loading screen, full-screen on the main canvas.</summary>
    public void loadLoadingScreen()
    {
        SceneObject? screen = World.Create(LoadingScreen);
        if (screen != null) GameSetup.frame(World, screen);
    }

    /// <summary>The headset loading screen, just beyond the camera's near plane and filling the view.</summary>
    public void loadLoadingScreenVR()
    {
        Camera? camera = Camera.MainOf(World);
        if (camera == null)
        {
            Log.Error("InGameMenu: there is no main camera to hang the loading screen on.");
            return;
        }
        SceneObject? screen = World.Create(LoadingScreenVR);
        if (screen == null) return;
        float n = camera.NearClip;
        SceneObject eye = camera.Object;
        screen.LocalScale = new Vector3(125f * n);
        screen.SetParent(eye, keepWorldPlacement: true);
        screen.Rotation = eye.Rotation;
        screen.Position = eye.Position + eye.Forward * (50f * n);
    }

    /// <summary>Pause, ignition and zap, judged against the state at the start of the call.</summary>
    public void input()
    {
        bool over = GameManager.Win || GameManager.Lose;
        bool paused = GameManager.Paused;
        bool win = GameManager.Win;
        bool pause = Pressed("Pause", ActionType.Pause);
        bool ignition = Pressed("Ignition", ActionType.Ignition);
        bool zap = Pressed("Zap", ActionType.Zap);
        bool newWave = false;
        if (paused)
        {
            ignition |= Input.KeyPressed(MenuKey);
            zap |= Input.KeyPressed(RestartKey);
            newWave = win && Input.KeyPressed(NewWaveKey);
        }

        if (pause && !over && !paused) pauseGame();
        if (pause && !over && paused) unpauseGame();
        if (ignition && paused) Menu();
        if (zap && paused) Restart();
        if ((pause || newWave) && paused && win) NewWave();
    }

    private bool Pressed(string virtualButton, ActionType action) =>
        World.VirtualInput.Pressed(virtualButton) || InputRemap.GetButtonDown(World, action);

    // Texts are written only when they differ: the end of the match is re-applied every frame.
    private void SetInfo(string title, string? text, string caption)
    {
        SetText(InfoTitle, title);
        SetText(InfoText, text ?? "");
        SetText(InfoCaption, caption);
    }

    private static void SetText(UiText? element, string text)
    {
        if (element != null && !element.Chars.SequenceEqual(text)) element.Text = text;
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetForTests()
    {
        Score = null;
        UpdateInfo = false;
        ScoreTitle = ScoreCause = null;
    }
}
