/*
 * Checks what gaze boards do when ignored, looked at, or looked at with the trigger held, and how
 * the head's gaze finds them. Build wires one board of a given role with the helpers it needs and
 * sets the matching quiz state. The role theory then runs a few frames, marks the board by hand,
 * runs one more frame and has Signature turn the outcome into a line of words to compare with the
 * table. The other tests use the rig's head instead, so the gaze itself marks the boards.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Game.Gaze;

namespace Dogfight.Tests.Game.Quiz;

/// <summary>The gaze boards: which handler each role runs for no input, a gaze and a gaze with the trigger held, and what a choice leaves behind.</summary>
public class GazeBoardTests
{
    /// <summary>
    /// Trigger means a gaze with the trigger held; the trigger without a gaze is covered by a test
    /// of its own.
    /// </summary>
    public enum Look { None, Gaze, Trigger }

    /// <summary>
    /// A part that a role does not use is null or empty, and Signature then leaves out the words
    /// about it.
    /// </summary>
    private sealed record Case(GazeInput Board, Fade? Hint, GazeInput? Next, Light_Input? Spot, Timer? Timer, Answer? Group, GazeInput[] Siblings);

    private static SceneObject Sound(QuizRig rig, string name)
    {
        var o = rig.World.CreateObject(name);
        // The clip lasts a full second, so it is still playing when the signature is read one
        // frame after the choice.
        o.Add<SoundSource>().Clip = AudioClip.Silence(name, 1f);
        return o;
    }

    // Each role is wired as the scene wires it, in the quiz state it works in.
    private static Case Build(QuizRig rig, int role)
    {
        var at = new Vector3(0, 1, 5);
        switch (role)
        {
            case 0:
            case 1:
            {
                var hint = rig.Text("Hint");
                // The hint starts faded out, so the word \"hint\" shows that the gaze brought it
                // back.
                hint.FadeMeOut = true;
                // The following board starts inactive: choosing role 0 must bring it in, while
                // role 1 leaves it out and moves the state to 1 instead.
                var next = rig.Board("Next", 1, active: false, new Vector3(0, -1, 5));
                var board = rig.Board("Menu", role, active: true, at);
                board.TriggerThis = hint.Object;
                board.AndThis = next.Object;
                board.MyAudio = Sound(rig, "Click");
                return new Case(board, hint, next, null, null, null, Array.Empty<GazeInput>());
            }
            case 2:
            case 5:
            {
                // The board starts inactive in state 1 and the question brings it in, so this
                // state has to be set before the frames run.
                rig.States.State = 1;
                var board = rig.Board("Call", role, active: false, at);
                board.MyAudio = Sound(rig, "PickUp");
                var question = rig.Question(1, board, 5f, restart: role == 5);
                return new Case(board, null, null, null, question.Get<Timer>(), null, Array.Empty<GazeInput>());
            }
            case 3:
            case 4:
            {
                // An answer group with MyRound 1 brings its boards in during state 2; in another
                // state the board would not be ready to choose.
                rig.States.State = 2;
                var group = rig.World.CreateObject("Answers").Add<Answer>();
                group.MyRound = 1;
                var spot = rig.Spot("Spot", new Vector3(0, 6, 0), new Vector3(0, 0, 5));
                var call = rig.Board("Call", 2, active: false, new Vector3(4, 1, 5));
                var board = rig.Board("Chosen", role, active: false, at, group.Object, timer: role == 4 ? 3f : -1f);
                var b = rig.Board("B", 3, active: false, new Vector3(-3, 1, 5), group.Object);
                var c = rig.Board("C", 3, active: false, new Vector3(3, 1, 5), group.Object);
                (group.AntwortA, group.AntwortB, group.AntwortC) = (board.Object, b.Object, c.Object);
                board.MyAudio = Sound(rig, role == 3 ? "Buzzer" : "Ding");
                // The wrong answer gets the spotlight it has to put out, the right answer the call
                // board it has to tag and withdraw.
                if (role == 3) board.TriggerThis = spot.Object;
                else board.AndThis = call.Object;
                return new Case(board, null, call, spot, board.Get<Timer>(), group, new[] { b, c });
            }
            case 6:
            {
                rig.States.State = 5;
                var board = rig.Board(QuizStage.RestartName, 6, active: true, at);
                return new Case(board, null, null, null, null, null, Array.Empty<GazeInput>());
            }
            default:
                // An unknown role has no handler, so even a gaze must leave this board at rest.
                return new Case(rig.Board("Odd", role, active: true, at), null, null, null, null, null, Array.Empty<GazeInput>());
        }
    }

    /// <summary>
    /// Words are added in a fixed order and compared as one string, so an unexpected effect fails
    /// the test just as a missing one does.
    /// </summary>
    private static string Signature(QuizRig rig, Case c, GazeInput? next)
    {
        // "Play again" builds the stage afresh: the boards the test added are gone.
        if (!c.Board.Exists) return "reload";
        var manager = rig.States;
        var b = c.Board;
        var t = new List<string> { "state=" + manager.State };
        if (b.newPosition == b.activePos) t.Add("forward");
        if (b.newPosition == b.originPos && b.newScale == b.originScl) t.Add("rest");
        if (b.newScale == b.activeScl) t.Add("grow");
        if (b.triggered) t.Add("chosen");
        if (!b.Active) t.Add("inactive");
        if (b.Get<Fade>()!.FadeMyColor) t.Add("highlight");
        if (c.Hint != null) t.Add(c.Hint.FadeMeOut ? "hint-off" : "hint");
        // Limited to roles 0 and 1, where the choice brings the board in. For role 4 the same
        // field holds the call board, which must go away and is covered by \"tagged\".
        if (c.Next != null && c.Next.Active && next == c.Next && b.TargetState <= 1) t.Add("next");
        if (!rig.Phone.phoneAnswered) t.Add("ringing");
        if (rig.Phone.Gaze) t.Add("phone-looked");
        if (b.Answered) t.Add("answered");
        if (c.Timer is { startTimer: true }) t.Add("timer");
        if (rig.World.Find<Light>() is { } light && light.Color == QuizStage.WrongRed) t.Add("red");
        if (c.Spot is { dim: 0f }) t.Add("spot-off");
        if (c.Group is { Enabled: false }) t.Add("group-off");
        if (c.Siblings.Length > 0 && c.Siblings.All(s => !s.Active)) t.Add("others-withdrawn");
        // The call board must be both tagged and switched off; either one alone does not earn the
        // word.
        if (b.TargetState == 4 && c.Next!.Object.Tag == QuizStage.WrongTag && !c.Next.Active) t.Add("tagged");
        if (b.MyAudio?.Get<SoundSource>() is { IsPlaying: true }) t.Add("sound");
        return string.Join(" ", t);
    }

    /// <summary>
    /// Each row gives role, look and the full expected outcome. Role 2 grows when looked at, where
    /// the others come forward. A chosen wrong answer (3) goes inactive and turns the light red,
    /// while the right answer (4) stays active and highlighted with its timer running and withdraws
    /// its siblings.
    /// </summary>
    [Theory]
    [InlineData(0, Look.None, "state=0 rest hint-off")]
    [InlineData(0, Look.Gaze, "state=0 forward highlight hint")]
    [InlineData(0, Look.Trigger, "state=0 rest chosen inactive hint-off next ringing sound")]
    [InlineData(1, Look.None, "state=0 rest hint-off")]
    [InlineData(1, Look.Gaze, "state=0 forward highlight hint")]
    [InlineData(1, Look.Trigger, "state=1 rest chosen inactive hint-off sound")]
    [InlineData(2, Look.None, "state=1 rest ringing")]
    [InlineData(2, Look.Gaze, "state=1 grow ringing phone-looked")]
    [InlineData(2, Look.Trigger, "state=1 rest chosen inactive answered timer sound")]
    [InlineData(3, Look.None, "state=2 rest")]
    [InlineData(3, Look.Gaze, "state=2 forward")]
    [InlineData(3, Look.Trigger, "state=3 rest chosen inactive red spot-off group-off sound")]
    [InlineData(4, Look.None, "state=2 rest")]
    [InlineData(4, Look.Gaze, "state=2 forward")]
    [InlineData(4, Look.Trigger, "state=4 rest chosen highlight timer group-off others-withdrawn tagged sound")]
    [InlineData(5, Look.Trigger, "state=1 rest chosen inactive answered timer sound")]
    [InlineData(6, Look.None, "state=5 rest")]
    [InlineData(6, Look.Gaze, "state=5 forward")]
    [InlineData(6, Look.Trigger, "reload")]
    [InlineData(7, Look.Gaze, "state=0 rest")]
    public void EachRoleRunsItsHandlerForNoInputAGazeAndATrigger(int role, Look look, string expected)
    {
        using var rig = new QuizRig();
        var c = Build(rig, role);
        // A first frame, then two steps: question and answer group bring their boards in one step late.
        rig.Frames(3);
        // The phone is set ringing after the settling frames, so that \"ringing\" missing from the
        // result shows that this choice answered it.
        if (role is 2 or 5) rig.Phone.phoneAnswered = false;
        // The call board was built inactive. Switching it on first gives the right answer
        // something to switch off, or \"tagged\" could appear without any withdrawal.
        if (c.Next != null && role == 4) c.Next.Active = true;
        // The gaze mark lasts one step, so it is set right before the single frame that is judged.
        if (look != Look.None) c.Board.GazedAt = true;
        rig.Trigger(look == Look.Trigger);
        rig.Frame();
        Assert.Equal(expected, Signature(rig, c, c.Next));
    }

    [Fact]
    public void TheTriggerHeldBeforeTheGazeArrivesChoosesTheBoardInTheFirstStepItIsLookedAt()
    {
        using var rig = new QuizRig();
        var gaze = rig.Head();
        // The board stands off to the side, so the head looking straight ahead misses it at first.
        var welcome = rig.Board("Welcome", 0, active: true, new Vector3(3, 0, 6));
        rig.Trigger(true);
        rig.Seconds(1f);
        // A whole second of held trigger must not choose a board that is not looked at.
        Assert.False(welcome.triggered);

        // The trigger stays down while the head turns, so the choice below needs no fresh press.
        gaze.Object.Rotation = Light_Input.Look(Vector3.Zero, welcome.Object.Position, Quaternion.Identity);
        rig.Frame();
        Assert.True(welcome.triggered);
        Assert.False(welcome.Active);
    }

    [Fact]
    public void AChosenBoardsColliderGoesOffSoTheGazePassesThroughToWhatIsBehind()
    {
        using var rig = new QuizRig();
        var gaze = rig.Head();
        rig.World.BeginBuild();
        var wall = rig.World.CreateObject("Wall");
        wall.Position = new Vector3(0, 0, 12);
        // The wall is wide enough to lie straight behind the board, at 12 against 6, so it is what
        // the gaze meets once the board lets it through.
        wall.Add<BoxCollider>().Size = new Vector3(20, 20, 0.2f);
        rig.World.EndBuild();
        rig.States.State = 2;
        var group = rig.World.CreateObject("Answers").Add<Answer>();
        group.MyRound = 1;
        var right = rig.Board("Right", 4, active: false, new Vector3(0, 0, 6), group.Object, timer: 3f);
        group.AntwortA = right.Object;
        group.AntwortB = rig.Board("B", 3, active: false, new Vector3(-5, 0, 6), group.Object).Object;
        group.AntwortC = rig.Board("C", 3, active: false, new Vector3(5, 0, 6), group.Object).Object;
        // The second gives the answer group time to bring its boards in, so the gaze has a live
        // collider to find.
        rig.Seconds(1f);
        Assert.Same(right.Object, gaze.LastFocus.Object);

        rig.Trigger(true);
        rig.Frame();
        // Letting go here makes the later press a new one, so the repeat attempt is a real second
        // try.
        rig.Trigger(false);
        Assert.True(right.triggered);
        rig.Frames(2);
        Assert.False(right.MyCollider!.Enabled);
        Assert.Same(wall, gaze.LastFocus.Object);
        Assert.Equal(4, rig.States.State);
        // Looked at again it is never marked, so it rests and cannot be chosen twice.
        rig.Trigger(true);
        rig.Frames(5);
        Assert.Equal(right.originPos, right.newPosition);
        // A second choice would have moved the quiz on or run the handler again; the state must
        // still be the 4 reached by the first.
        Assert.Equal(4, rig.States.State);
    }

    [Fact]
    public void TheGazePointerMarksABoardTurnsTheCursorYellowAndRestsItOnOtherProps()
    {
        using var rig = new QuizRig();
        var gaze = rig.Head();
        var board = rig.Board("Board", 3, active: true, new Vector3(0, 0, 6));
        rig.World.BeginBuild();
        var prop = rig.World.CreateObject("Prop");
        prop.Position = new Vector3(0, 3, 6);
        prop.Add<BoxCollider>().Size = new Vector3(2, 1, 1);
        rig.World.EndBuild();
        var cursor = gaze.Cursor!;
        var cursorColor = rig.World.FindObject(QuizStage.CursorGeoName)!.Get<MeshRenderer>()!;

        // The flag lives for one step; the board shows it by coming forward, and the cursor sits on its face.
        rig.Seconds(2f);
        Assert.Equal(board.activePos, board.newPosition);
        Assert.Equal(QuizStage.CursorOnBoard, cursorColor.Material!.Color);
        // The board was placed at z = 6, so a cursor at 4.95 has followed its face forward rather
        // than staying where the board started.
        Assert.Equal(new Vector3(0, 0, 4.95f), cursor.Position, new Vec3Near(0.01f));

        gaze.Object.Rotation = Light_Input.Look(Vector3.Zero, prop.Position, Quaternion.Identity);
        rig.Frames(2);
        Assert.Equal(board.originPos, board.newPosition);
        Assert.Equal(QuizStage.CursorIdle, cursorColor.Material!.Color);
        // The line of sight meets the prop's front face at about (0, 2.75, 5.5), some 0.56 from
        // its centre, so the cursor lies on the surface and not in the middle.
        Assert.InRange(Vector3.Distance(cursor.Position, prop.Position), 0.4f, 0.6f);

        // Looking steeply upwards hits neither board nor prop, so the cursor must fall back to its
        // resting place, 2 units along its parent's forward axis.
        gaze.Object.Rotation = Light_Input.Look(Vector3.Zero, new Vector3(0, 10, 1), Quaternion.Identity);
        rig.Frames(2);
        Assert.Equal(new Vector3(0, 0, 2), cursor.LocalPosition);
    }

}
