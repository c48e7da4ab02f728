/*
 * Checks how a quiz round moves on by running the timer, a question, the answer group, the
 * telephone and the end boards in small worlds built by QuizRig. The tests set round and state by
 * hand, or answer a board with an injected gaze and a one-frame trigger pull, then run a counted
 * number of frames and read the flags. Those counts are part of what is checked: the answer
 * boards, for instance, appear on the second frame after the state changes, not on the first.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight.Tests.Game.Quiz;

/// <summary>The course of a round: the timer, the question's turns and time, the answer group, the telephone, the next round and the end.</summary>
public class QuizFlowTests
{
    [Fact]
    public void ATimerCountsUpToItsEndAndOfNoLengthIsUpInTheFrameItStarts()
    {
        using var rig = new QuizRig();
        var w = rig.World;
        // A 64th of a second is exact in binary, so the sums carry no rounding and myTime can be
        // compared for equality. The duration of 0.5 s is then exactly 32 frames.
        const float dt = 1f / 64f;
        var timer = w.CreateObject("Clock").Add<Timer>();
        timer.Duration = 0.5f;
        w.RunFrame(dt);
        Assert.False(timer.startTimer);

        timer.Go = true;
        w.RunFrame(dt);
        Assert.True(timer.startTimer);
        Assert.False(timer.TimeIsUp);
        Assert.Equal(-0.5f, timer.myTime);
        // The clock runs from minus the duration up to zero: the starting frame leaves it at -0.5,
        // 31 more bring it to -0.5 + 31/64 = -1/64, and the next one reaches 0 and raises
        // TimeIsUp.
        w.RunFrames(31, dt);
        Assert.False(timer.TimeIsUp);
        Assert.Equal(-dt, timer.myTime);
        w.RunFrame(dt);
        Assert.True(timer.TimeIsUp);
        Assert.False(timer.startTimer);
        w.RunFrames(3, dt);
        Assert.True(timer.TimeIsUp);

        // With no length the start and the end fall in one frame, so Go is already taken back and
        // the flag is up after a single step.
        timer.Duration = 0f;
        timer.Go = true;
        w.RunFrame(dt);
        Assert.True(timer.TimeIsUp);
        Assert.False(timer.Go);
        Assert.Equal(0f, timer.myTime);
    }

    /// <summary>
    /// Degrees between the question's rotation and the one that would look straight at the point; 0
    /// means it faces the point exactly.
    /// </summary>
    private static float Facing(Question q, SceneObject point) =>
        Rotation.Angle(q.Object.Rotation, Light_Input.Look(q.Object.Position, point.Position, Quaternion.Identity));

    // round, state, call taken → the point the question faces and whether its text shows
    [Theory]
    [InlineData(1, 0, false, "wait", false)]
    [InlineData(1, 1, false, "wait", false)]
    [InlineData(1, 1, true, "stage", true)]
    [InlineData(1, 3, true, "stage", true)]
    [InlineData(1, 4, true, "leave", false)]
    [InlineData(1, 5, true, "leave", false)]
    [InlineData(2, 1, true, "leave", false)]
    [InlineData(0, 2, true, "wait", false)]
    public void AQuestionWaitsFacesTheStageOnceCalledAndLeavesAfterItsRound(int round, int state, bool called, string facing, bool shown)
    {
        using var rig = new QuizRig();
        var call = rig.Board("Call", 2, active: false, new Vector3(-4, 2, 0));
        // A time of 100 s cannot run out during the six seconds below, so the state under test is
        // not moved on by the question itself.
        var q = rig.Question(1, call, seconds: 100f);
        rig.Frame();
        Assert.True(Facing(q, rig.Constants.targetQIn!) < 0.01f);
        rig.States.Round = round;
        rig.States.State = state;
        call.Answered = called;
        // The turn takes time, so it gets six seconds to settle and is then allowed one degree of
        // error. The first frame above needs no such wait, because the question already faces the
        // waiting point.
        rig.Seconds(6f);
        var point = facing == "wait" ? rig.Constants.targetQIn! : facing == "stage" ? rig.Constants.targetStage! : rig.Constants.targetQOut!;
        Assert.True(Facing(q, point) < 1f, $"{Facing(q, point):0.0}° from the {facing} point");
        Assert.Equal(!shown, q.MyQuestion!.Get<Fade>()!.FadeMeOut);
        // In its round's call the call board is offered until taken.
        Assert.Equal(round == 1 && state is >= 1 and <= 3 && !call.triggered, call.Active);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 5)]
    public void AQuestionsTimeOpensTheAnswersOrEndsTheShowAndItsCuesPlayOnce(bool restart, int next)
    {
        using var rig = new QuizRig();
        var call = rig.Board("Call", restart ? 5 : 2, active: false, new Vector3(-4, 2, 0));
        // The call board carries the state to go to, 2 for the answers or 5 for the end, while the
        // question's own timer of 1 s decides when.
        var q = rig.Question(1, call, seconds: 1f, restart);
        var cue = rig.World.CreateObject("Cue").Add<SoundSource>();
        cue.Clip = AudioClip.Silence("Cue", 0.5f);
        var open = rig.World.CreateObject("Open").Add<SoundSource>();
        open.Clip = AudioClip.Silence("Open", 0.5f);
        q.MyAudioQ = cue.Object;
        q.MyAudioA = open.Object;
        rig.States.State = 1;
        rig.Frames(3);
        Assert.True(call.Active);
        Assert.False(cue.IsPlaying);

        // Gaze and trigger must coincide for a frame; the release and the second frame let the
        // answer reach the question. The state stays 1, since taking the call only starts the
        // question's time.
        call.GazedAt = true;
        rig.Trigger(true);
        rig.Frame();
        rig.Trigger(false);
        rig.Frame();
        Assert.True(call.Answered);
        Assert.True(cue.IsPlaying);
        Assert.False(call.Active);
        Assert.Equal(1, rig.States.State);

        // After 1.2 s the one-second timer has ended and the 0.5 s opening sound, begun at that
        // end, is still running. One second later both sounds must be silent, which would fail if
        // either were started again.
        rig.Seconds(1.2f);
        Assert.Equal(next, rig.States.State);
        Assert.True(open.IsPlaying);
        Assert.False(q.Get<Timer>()!.TimeIsUp);
        rig.Seconds(1f);
        Assert.False(cue.IsPlaying || open.IsPlaying);
    }

    [Fact]
    public void TheAnswersFollowTheirRoundOneStepLateAndTheRightOnesTimeStartsTheNextRound()
    {
        using var rig = new QuizRig();
        var group = rig.World.CreateObject("Answers").Add<Answer>();
        group.MyRound = 1;
        // A and C lead to state 3 as wrong answers, B to state 4 as the right one. Only B has a
        // timer, whose 3 s later bring on the next round.
        var a = rig.Board("A", 3, active: false, new Vector3(-3, 1, 0), group.Object);
        var b = rig.Board("B", 4, active: false, new Vector3(0, 1, 0), group.Object, timer: 3f);
        var c = rig.Board("C", 3, active: false, new Vector3(3, 1, 0), group.Object);
        (group.AntwortA, group.AntwortB, group.AntwortC) = (a.Object, b.Object, c.Object);
        rig.States.State = 1;
        rig.Frames(3);
        Assert.False(a.Active || b.Active || c.Active);

        rig.States.State = 2;
        // The first frame only marks the group as activated; the boards follow in the second.
        rig.Frame();
        Assert.False(b.Active);
        Assert.True(group.activated);
        rig.Frame();
        Assert.True(a.Active && b.Active && c.Active);

        b.GazedAt = true;
        rig.Trigger(true);
        rig.Frame();
        rig.Trigger(false);
        Assert.Equal(4, rig.States.State);
        Assert.False(group.Enabled);
        rig.Frame();
        Assert.False(a.Active || c.Active);
        Assert.True(b.Active);

        // Some 2.8 s after the choice B's 3 s are not over, so round 1 still stands; the further
        // 0.4 s carries it past the end.
        rig.Seconds(2.8f);
        Assert.Equal((1, 4), (rig.States.Round, rig.States.State));
        rig.Seconds(0.4f);
        // Its collider is off, so only its no-input handler can run, and that starts round 2.
        Assert.Equal((2, 1), (rig.States.Round, rig.States.State));
        Assert.False(rig.Phone.phoneAnswered);
        Assert.False(b.Active);
    }

    [Fact]
    public void TheTelephoneIsGoneInTheMenuRingsInTheCallSwellsWhileItsBoardIsLookedAtAndStopsWhenAnswered()
    {
        using var rig = new QuizRig();
        var phone = rig.Phone;
        phone.Object.LocalScale = new Vector3(2f);
        rig.Frame();
        Assert.True(phone.phoneAnswered);

        // Clearing the flag by hand makes the phone ring even in state 0, but its size stays near
        // zero there, so sound and size are checked apart.
        phone.phoneAnswered = false;
        rig.Seconds(2f);
        Assert.True(phone.Ring!.IsPlaying);
        Assert.True(phone.Object.LocalScale.X < 0.01f);

        rig.States.State = 1;
        rig.Seconds(2f);
        // The phone grows back to its authored scale of 2, and a gaze adds a tenth, giving 2.2.
        Assert.Equal(2f, phone.Object.LocalScale.X, 2);
        phone.Gaze = true;
        rig.Seconds(2f);
        Assert.Equal(2.2f, phone.Object.LocalScale.X, 2);

        phone.phoneAnswered = true;
        rig.Frame();
        Assert.False(phone.Ring.IsPlaying);
        rig.Seconds(2f);
        Assert.True(phone.Object.LocalScale.X < 0.01f);
    }

    [Fact]
    public void AtTheEndTheWelcomeBoardOnceGoneSwitchesTheRestartBoardOnInEveryStep()
    {
        using var rig = new QuizRig();
        var welcome = rig.Board("Welcome", 0, active: false, new Vector3(0, 2, 0));
        var restart = rig.Board(QuizStage.RestartName, 6, active: false, new Vector3(0, 1, 0));
        rig.Frames(3);
        Assert.False(restart.Active);

        rig.States.State = 5;
        rig.Frame();
        Assert.True(restart.Active);
        // Switching the board off by hand shows that it is set again in each step, not just once
        // on entering state 5.
        restart.Active = false;
        rig.Frame();
        Assert.True(restart.Active);
        // Only the welcome board does it, and only while it is gone.
        welcome.Active = true;
        restart.Active = false;
        rig.Frames(2);
        Assert.False(restart.Active);
    }
}
