using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// One round's question board. Before its round it faces its waiting point; in its round it
/// offers the call board and waits for the call, then turns to the stage, shows its text and
/// plays its cue; when its own timer runs out it opens the answers (or, as the last question,
/// ends the show); after its round it faces its leaving point.
/// </summary>
public sealed class Question : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>The round it belongs to.</summary>
    public int MyRound;

    /// <summary>The question text, carrying a <see cref="Fade"/>.</summary>
    public SceneObject? MyQuestion;

    /// <summary>The round's call board (a <see cref="GazeInput"/>).</summary>
    public SceneObject? MyCall;

    /// <summary>Carries the sound played when the question shows.</summary>
    public SceneObject? MyAudioQ;

    /// <summary>Carries the sound played when the answers open.</summary>
    public SceneObject? MyAudioA;

    /// <summary>The last question: its time ends the show instead of opening answers.</summary>
    public bool RestartOption;

    /// <summary>"Phone".</summary>
    public SceneObject? phone;

    /// <summary>The points faced while shown, while waiting and after the round.</summary>
    public SceneObject? Stage, In, Out;

    /// <summary>The rotations facing those points.</summary>
    public Quaternion S = Quaternion.Identity, I = Quaternion.Identity, O = Quaternion.Identity;

    /// <summary>The rotation approached.</summary>
    public Quaternion currentOrientation = Quaternion.Identity;

    /// <summary>Rate of the turn: <see cref="globalVariables.Speed"/> × 2.</summary>
    public float mySpeed;

    private bool playMeOnceQ, playMeOnceA;
    private States? _states;
    private Phone? _phone;
    private Fade? _text;
    private GazeInput? _call;
    private Timer? _timer;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (!QuizStage.FindManager(this, out var states, out var constants)) return;
        _text = QuizStage.Require<Fade>(this, MyQuestion, "the question text");
        _call = QuizStage.Require<GazeInput>(this, MyCall, "the call board");
        _timer = QuizStage.Require<Timer>(this, Object, "its own object");
        if (_text == null || _call == null || _timer == null) return;
        _states = states;
        phone = World.FindObject(QuizStage.PhoneName);
        _phone = phone?.Get<Phone>();
        mySpeed = constants.Speed * 2f;
        Stage = constants.targetStage;
        In = constants.targetQIn;
        Out = constants.targetQOut;
        Quaternion now = Object.Rotation;
        Vector3 here = Object.Position;
        S = Stage != null ? Light_Input.Look(here, Stage.Position, now) : now;
        I = In != null ? Light_Input.Look(here, In.Position, now) : now;
        O = Out != null ? Light_Input.Look(here, Out.Position, now) : now;
        Object.Rotation = I;
        // Until its round says otherwise the question keeps to its waiting point.
        currentOrientation = I;
        playMeOnceQ = true;
        playMeOnceA = true;
        _call.Active = false;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (_states == null) return;
        _text!.FadeMeOut = true;
        int round = _states.Round, state = _states.State;
        if (round > MyRound) currentOrientation = O;
        else if (round < MyRound) currentOrientation = I;
        else if (state >= 4) currentOrientation = O;
        else if (state <= 0) currentOrientation = I;
        else
        {
            _call!.Active = !_call.triggered;
            if (_phone != null) _phone.Ringing = true;
            if (_call.Answered)
            {
                currentOrientation = S;
                _text.FadeMeOut = false;
                if (playMeOnceQ)
                {
                    playMeOnceQ = false;
                    Play(MyAudioQ);
                }
            }
            if (_timer!.TimeIsUp)
            {
                _states.State = RestartOption ? 5 : 2;
                _timer.TimeIsUp = false;
                if (playMeOnceA)
                {
                    playMeOnceA = false;
                    Play(MyAudioA);
                }
            }
        }
        Object.Rotation = Rotation.Slerp(Object.Rotation, currentOrientation, QuizStage.Fraction(mySpeed, Time.StepLength));
    }

    private static void Play(SceneObject? carrier) => carrier?.Get<SoundSource>()?.Play();
}
