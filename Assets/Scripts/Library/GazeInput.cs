using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// A board on the quiz stage that is chosen by looking at it and pulling a trigger. Its
/// <see cref="TargetState"/> is its role (menu board, call board, wrong or correct answer, end
/// call, restart) and the quiz state it sets when chosen. Active boards come forward when looked
/// at and rest otherwise; inactive ones withdraw and fade out. Once chosen a board's collider
/// stays off, so the gaze passes through it and it cannot be chosen twice.
/// </summary>
public sealed class GazeInput : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>Set by the gaze pointer in the physics step; cleared at the end of each step.</summary>
    public bool GazedAt;

    /// <summary>The board was chosen.</summary>
    public bool triggered;

    /// <summary>The board takes part.</summary>
    public bool Active;

    /// <summary>The board's role and the quiz state it sets when chosen.</summary>
    public int TargetState;

    /// <summary>The object it acts on: a menu item to fade, the round's question, or a spotlight.</summary>
    public SceneObject? TriggerThis;

    /// <summary>A second object: the board a menu board switches on, or the board a correct answer retags.</summary>
    public SceneObject? AndThis;

    /// <summary>Carries the sound played when chosen.</summary>
    public SceneObject? MyAudio;

    /// <summary>A call board has been taken.</summary>
    public bool Answered;

    /// <summary>Its own renderer.</summary>
    public MeshRenderer? MyRend;

    /// <summary>Its own box collider.</summary>
    public BoxCollider? MyCollider;

    // Room for a whole stage, so a choice allocates nothing.

    /// <summary>The lights last turned red.</summary>
    public readonly List<Light> allLights = new(16);

    /// <summary>The boards last withdrawn by a correct answer.</summary>
    public readonly List<SceneObject> wrongAnswers = new(32);

    /// <summary>"Phone".</summary>
    public SceneObject? phone;

    /// <summary>Local resting place, place when looked at, place when inactive.</summary>
    public Vector3 originPos, activePos, inactivePos;

    /// <summary>Resting scale, scale when looked at, scale when gone.</summary>
    public Vector3 originScl, activeScl, inactiveScl;

    /// <summary>The place and scale approached.</summary>
    public Vector3 newPosition, newScale;

    /// <summary>Rate of the approach: <see cref="globalVariables.Speed"/> × 5.</summary>
    public float mySpeed;

    private States? _states;
    private Phone? _phone;
    private Fade? _fade;
    private GazeInput? _restart;
    private readonly List<Light_Input> _spotlights = new(8);
    private StateVoid? _gazeAt, _gazeAtMenue, _gazeAtCall, _triggerMenue, _triggerCall, _triggerWrong, _triggerCorrect, _triggerEnd, _restartHandler;
    private StateVoid? _noInput, _noInputMenue, _noInputCall, _noInputRestart;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        GazedAt = false;
        triggered = false;
        if (!QuizStage.FindManager(this, out var states, out var constants)) return;
        _states = states;
        mySpeed = constants.Speed * 5f;
        phone = World.FindObject(QuizStage.PhoneName);
        _phone = phone?.Get<Phone>();
        MyCollider = Get<BoxCollider>();
        MyRend = Get<MeshRenderer>();
        _fade = Get<Fade>();
        SetColor(QuizStage.Hidden);

        originPos = Object.LocalPosition;
        Quaternion r = Object.Rotation;
        activePos = originPos + Vector3.Transform(new Vector3(0, 0, -constants.In), r);
        inactivePos = originPos + Vector3.Transform(new Vector3(0, 0, constants.Out), r);
        originScl = Object.LocalScale;
        activeScl = originScl + new Vector3(0.2f);
        inactiveScl = Vector3.Zero;
        // A board starts out resting: one looked at in its very first step would otherwise
        // shrink towards a scale nobody set and vanish.
        newPosition = originPos;
        newScale = originScl;

        Object.Layer = QuizStage.GetInputLayer;
        if (TargetState == 3) Object.Tag = QuizStage.WrongTag;
        Object.Position = inactivePos;

        // The lookups a choice makes are made once now, so even the first choice of a show
        // allocates nothing (the runtime prepares each of them on its first use).
        World.FindAll(allLights);
        World.FindAll(_spotlights);
        World.FindAllWithTag(QuizStage.WrongTag, wrongAnswers);
        allLights.Clear();
        _spotlights.Clear();
        wrongAnswers.Clear();

        // The handlers are bound once; a step only picks the row of its role.
        _gazeAt = GazeAt; _gazeAtMenue = GazeAtMenue; _gazeAtCall = GazeAtCall;
        _triggerMenue = GazeTriggerMenue; _triggerCall = GazeTriggerCall; _triggerWrong = GazeTriggerWrong;
        _triggerCorrect = GazeTriggerCorrect; _triggerEnd = GazeTriggerEnd; _restartHandler = Restart;
        _noInput = NoInput; _noInputMenue = NoInputMenue; _noInputCall = NoInputCall; _noInputRestart = NoInputRestart;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (_states == null) return;
        if (Active)
        {
            ActiveBasics();
            switch (TargetState)
            {
                case 0: case 1: StateInput(_gazeAtMenue!, _triggerMenue!, _noInputMenue!); break;
                case 2: StateInput(_gazeAtCall!, _triggerCall!, _noInputCall!); break;
                case 3: StateInput(_gazeAt!, _triggerWrong!, _noInput!); break;
                case 4: StateInput(_gazeAt!, _triggerCorrect!, _noInput!); break;
                case 5: StateInput(_gazeAtCall!, _triggerEnd!, _noInputCall!); break;
                case 6: StateInput(_gazeAt!, _restartHandler!, _noInputRestart!); break;
            }
        }
        else Inactive();
        GazedAt = false;
        float k = QuizStage.Fraction(mySpeed, Time.StepLength);
        Object.LocalPosition += (newPosition - Object.LocalPosition) * k;
        Object.LocalScale += (newScale - Object.LocalScale) * k;
    }

    /// <summary>Runs exactly one handler: the gaze one while looked at without a trigger held, the trigger one while looked at with it, else the no-input one.</summary>
    public void StateInput(StateVoid getGaze, StateVoid getTrigger, StateVoid getNoInput)
    {
        if (!GazedAt) getNoInput();
        else if (QuizStage.TriggerHeld(Input)) getTrigger();
        else getGaze();
    }

    // ----- shared steps -----

    /// <summary>Every step while active: the collider is on until chosen, the board fades in, and a spotlight it works aims at the floor below it.</summary>
    public void ActiveBasics()
    {
        if (MyCollider != null) MyCollider.Enabled = !triggered;
        if (_fade != null) _fade.FadeMeOut = false;
        if (TriggerThis?.Get<Light_Input>() is { } spot)
        {
            Vector3 p = Object.Position;
            spot.currentOrientation = Light_Input.Look(TriggerThis.Position, new Vector3(p.X, 0f, p.Z), spot.currentOrientation);
        }
    }

    /// <summary>Every step while inactive: no collider, fading out, withdrawn (a call board shrinks in place); at the end the welcome board offers the restart board.</summary>
    public void Inactive()
    {
        if (MyCollider != null) MyCollider.Enabled = false;
        if (_fade != null) _fade.FadeMeOut = true;
        if (TargetState == 2)
        {
            newScale = inactiveScl;
            newPosition = originPos;
        }
        else newPosition = inactivePos;
        if (_states!.State == 5 && TargetState == 0)
        {
            _restart ??= World.FindObject(QuizStage.RestartName)?.Get<GazeInput>();
            if (_restart != null) _restart.Active = true;
        }
    }

    /// <summary>Marks the board chosen and sets the quiz state to its role.</summary>
    public void Trigger()
    {
        triggered = true;
        _states!.State = TargetState;
        newPosition = originPos;
    }

    private void Resting()
    {
        newPosition = originPos;
        newScale = originScl;
    }

    // ----- gaze handlers -----

    /// <summary>Shown and brought forward.</summary>
    public void GazeAt()
    {
        SetColor(QuizStage.Shown);
        newPosition = activePos;
    }

    /// <summary>As <see cref="GazeAt"/>; the menu item it stands for shows and the board takes its second colour.</summary>
    public void GazeAtMenue()
    {
        GazeAt();
        SetFadeOut(TriggerThis, false);
        if (_fade != null) _fade.FadeMyColor = true;
    }

    /// <summary>The telephone knows it is looked at; the board is shown and grows.</summary>
    public void GazeAtCall()
    {
        if (_phone != null) _phone.Gaze = true;
        SetColor(QuizStage.Shown);
        newScale = activeScl;
    }

    // ----- trigger handlers -----

    /// <summary>A menu board chosen: its item fades, the welcome board offers the next board and sets the telephone ringing.</summary>
    public void GazeTriggerMenue()
    {
        SetFadeOut(TriggerThis, true);
        if (TargetState == 0)
        {
            if (AndThis?.Get<GazeInput>() is { } next) next.Active = true;
            if (_phone != null) _phone.phoneAnswered = false;
        }
        // The authored click: nothing else would ever play a menu board's sound.
        Play(MyAudio);
        Active = false;
        Trigger();
    }

    /// <summary>A call taken: the question text shows, the telephone stops, its time starts.</summary>
    public void GazeTriggerCall()
    {
        triggered = true;
        if (TriggerThis?.Get<Question>()?.MyQuestion is { } text) SetFadeOut(text, false);
        Answered = true;
        if (_phone != null) _phone.phoneAnswered = true;
        Play(MyAudio);
        if (TriggerThis?.Get<Timer>() is { } timer) timer.Go = true;
        Active = false;
    }

    /// <summary>The last call taken: the same as <see cref="GazeTriggerCall"/>.</summary>
    public void GazeTriggerEnd() => GazeTriggerCall();

    /// <summary>A wrong answer: buzzer, the round's answers stop following the round, its spotlight goes out and every light turns red.</summary>
    public void GazeTriggerWrong()
    {
        Play(MyAudio);
        StopAnswerGroup();
        if (TriggerThis?.Get<Light_Input>() is { } spot) spot.dim = 0f;
        SceneLighting.Of(World).AmbientEquatorColor = QuizStage.WrongRed;
        allLights.Clear();
        World.FindAll(allLights);
        for (int i = 0; i < allLights.Count; i++) allLights[i].Color = QuizStage.WrongRed;
        Active = false;
        Trigger();
    }

    /// <summary>The correct answer: it lights up, every spotlight turns to it, the other answers and the call board withdraw and its own time starts.</summary>
    public void GazeTriggerCorrect()
    {
        StopAnswerGroup();
        if (_fade != null) _fade.FadeMyColor = true;
        Play(MyAudio);
        _spotlights.Clear();
        World.FindAll(_spotlights);
        Vector3 here = Object.Position;
        for (int i = 0; i < _spotlights.Count; i++)
        {
            var spot = _spotlights[i];
            spot.currentOrientation = Light_Input.Look(spot.Object.Position, here, spot.currentOrientation);
        }
        if (AndThis != null) AndThis.Tag = QuizStage.WrongTag;
        wrongAnswers.Clear();
        World.FindAllWithTag(QuizStage.WrongTag, wrongAnswers);
        for (int i = 0; i < wrongAnswers.Count; i++)
            if (wrongAnswers[i].Get<GazeInput>() is { } board) board.Active = false;
        if (Get<Timer>() is { } timer) timer.Go = true;
        Trigger();
    }

    /// <summary>The restart board chosen: the show starts again from the top (the scene is loaded afresh).</summary>
    public void Restart()
    {
        if (triggered) return;
        triggered = true;
        Play(MyAudio);
        World.LoadScene(World.ActiveSceneName);
    }

    /// <summary>Does nothing.</summary>
    public void NoGazeTrigger() { }

    // ----- no-input handlers -----

    /// <summary>Not looked at: a chosen answer whose time is up starts the next round; the board rests, dimmed unless chosen.</summary>
    public void NoInput()
    {
        if (Get<Timer>() is { TimeIsUp: true })
        {
            _states!.Round++;
            _states.State = 1;
            if (_phone != null) _phone.phoneAnswered = false;
            Active = false;
        }
        SetColor(triggered ? QuizStage.Shown : QuizStage.Dimmed);
        Resting();
    }

    /// <summary>Not looked at: the welcome board's item fades; the board rests dimmed.</summary>
    public void NoInputMenue()
    {
        if (TargetState == 0) SetFadeOut(TriggerThis, true);
        SetColor(QuizStage.Dimmed);
        Resting();
    }

    /// <summary>Not looked at: the telephone knows; the board rests.</summary>
    public void NoInputCall()
    {
        if (_phone != null) _phone.Gaze = false;
        Resting();
    }

    /// <summary>Not looked at: the restart board rests, shown.</summary>
    public void NoInputRestart()
    {
        SetColor(QuizStage.Shown);
        Resting();
    }

    // ----- helpers -----

    private void StopAnswerGroup()
    {
        var group = Object.GetInParents<Answer>();
        if (group != null) group.Enabled = false;
    }

    private void SetColor(Color color)
    {
        var material = MyRend?.Material;
        if (material != null && material.Color != color) material.Color = color;
    }

    private static void SetFadeOut(SceneObject? target, bool fadeOut)
    {
        if (target?.Get<Fade>() is { } fade) fade.FadeMeOut = fadeOut;
    }

    private static void Play(SceneObject? carrier) => carrier?.Get<SoundSource>()?.Play();
}
