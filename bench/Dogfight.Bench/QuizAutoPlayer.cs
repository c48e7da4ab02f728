using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight.Bench;

/// <summary>
/// A player for the quiz show who uses only what a player has: the head (a fixed pose it turns
/// every frame towards the board it wants) and the trigger ("Fire1" on a scripted device). It
/// waits until a board can be seen where it belongs, looks at it for a moment, pulls the
/// trigger, lets go, and moves on: welcome, start, and in every round the telephone's call and
/// the answers it was told to give (a wrong one first where asked), then the closing call and
/// "play again", until the show has started afresh. It reads the scene only as a player sees
/// it (where boards are, how opaque they are) and names the moments worth a picture.
/// </summary>
public sealed class QuizAutoPlayer : WorldSystem
{
    /// <summary>Seconds a board must be seen at rest before the player looks at it.</summary>
    public const float SettleSeconds = 0.25f;

    /// <summary>Seconds the player looks at a board before pulling the trigger.</summary>
    public const float LookSeconds = 0.6f;

    /// <summary>Frames the trigger is held.</summary>
    public const int PressFrames = 4;

    private readonly ScriptedInputDevice _pad;
    private readonly FixedHeadPose _pose;
    private readonly List<Step> _steps = new();
    private int _step;
    private Phase _phase;
    private float _clock;
    private int _pressed;
    private readonly List<(string Name, float At)> _pendingMoments = new(8);
    private SceneObject? _firstManager;

    private enum Phase { Waiting, Looking, Pressing, Leaving, Done }

    private sealed record Step(string What, string Board, int Child, string? MomentAfter, float MomentDelay, string? MomentBefore, string? Meanwhile = null);

    /// <summary>
    /// A player who answers round r with the boards listed in <paramref name="choices"/>[r − 1]
    /// (0 A, 1 B, 2 C) in that order; a round without a list gets its right answer only.
    /// </summary>
    public QuizAutoPlayer(ScriptedInputDevice pad, FixedHeadPose pose, IReadOnlyList<int[]>? choices = null)
    {
        _pad = pad;
        _pose = pose;
        _steps.Add(new Step("welcome", "Welcome", -1, null, 0f, "studio"));
        _steps.Add(new Step("start", "Start", -1, null, 0f, null));
        int rounds = QuizRounds.All.Length;
        for (int r = 1; r <= rounds; r++)
        {
            // While the telephone is not yet there the player watches the stage.
            _steps.Add(new Step($"call {r}", QuizScene.CallName(r), -1, r == 1 ? "question" : null, 2.6f, r == 1 ? "call" : null, QuizScene.QuestionName(r)));
            int[] picks = choices != null && r - 1 < choices.Count && choices[r - 1].Length > 0 ? choices[r - 1] : new[] { QuizRounds.All[r - 1].Correct };
            bool wrongShot = false;
            foreach (int pick in picks)
            {
                bool right = pick == QuizRounds.All[r - 1].Correct;
                string? moment = null;
                float delay = 0f;
                if (!right && !wrongShot && r == 1) { moment = "wrong"; delay = 0.1f; wrongShot = true; }
                if (right && r == rounds) { moment = "finale"; delay = 3.5f; }
                // Until the answers open the player reads the question.
                _steps.Add(new Step(right ? $"answer {r} right" : $"answer {r} wrong", QuizScene.AnswersName(r), pick, moment, delay, null, QuizScene.QuestionName(r)));
                if (right) break;
            }
        }
        string closing = QuizScene.QuestionName(QuizScene.ClosingRound);
        _steps.Add(new Step("closing call", QuizScene.CallName(QuizScene.ClosingRound), -1, "farewell", 3f, null, closing));
        _steps.Add(new Step("play again", QuizStage.RestartName, -1, null, 0f, null, closing));
    }

    /// <summary>
    /// A world with the game's content on the quiz scene, a silent audio system, a headset
    /// runtime on a fixed head pose and a player (answering as <paramref name="choices"/> says) on that pose and a scripted trigger.
    /// </summary>
    public static (World World, QuizAutoPlayer Player) CreateShow(Log log, IReadOnlyList<int[]>? choices = null)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var pad = new ScriptedInputDevice();
        var world = new World(new WorldOptions { Content = content, Log = log, Input = pad, Seed = 1 });
        world.AddSystem(new AudioSystem(offReason: "quiz show player"));
        var pose = new FixedHeadPose();
        world.AddSystem(new HeadsetRuntime(new HeadsetOptions { InitializationFrames = 1 }) { PoseSource = pose });
        var player = world.AddSystem(new QuizAutoPlayer(pad, pose, choices));
        world.LoadSceneNow(QuizScene.Name);
        return (world, player);
    }

    /// <summary>Runs before the headset applies the head pose, so the pose set here is the one seen this frame.</summary>
    public override int Order => -200;

    /// <summary>Raised at the moments worth a picture ("studio", "call", "question", "wrong", "finale", "farewell") and at "restarted".</summary>
    public event Action<string>? Moment;

    /// <summary>Raised each time the player pulls the trigger on a board (before the stage has seen it), with the step's name and the board.</summary>
    public event Action<string, SceneObject>? Chose;

    /// <summary>What the player did, one line per step.</summary>
    public List<string> Journal { get; } = new(64);

    /// <summary>Whether the show has come round to its start again after "play again".</summary>
    public bool Finished => _phase == Phase.Done;

    /// <summary>The step the player is at (or "done").</summary>
    public string Current => _step < _steps.Count ? _steps[_step].What : "done";

    /// <inheritdoc />
    protected internal override void FrameStarted()
    {
        float dt = World.Time.FrameTime;
        _clock += dt;
        FireDueMoments(dt);
        if (_phase == Phase.Done) return;
        _firstManager ??= World.FindObject(QuizStage.ManagerName);

        if (_step >= _steps.Count)
        {
            // After "play again" the scene is built afresh: a new manager and the welcome board coming in.
            var manager = World.FindObject(QuizStage.ManagerName);
            if (manager != null && manager != _firstManager && Visible(World.FindObject("Welcome")))
            {
                _phase = Phase.Done;
                Journal.Add("restarted");
                Moment?.Invoke("restarted");
            }
            return;
        }

        var step = _steps[_step];
        var board = Find(step);
        var look = board;
        if (_phase == Phase.Waiting && !Visible(board) && step.Meanwhile != null) look = World.FindObject(step.Meanwhile) ?? board;
        if (look != null) Aim(look);
        switch (_phase)
        {
            case Phase.Waiting:
                if (board == null || !Visible(board) || !AtRest(board)) { _clock = 0f; break; }
                if (_clock >= SettleSeconds) Next(Phase.Looking);
                break;
            case Phase.Looking:
                if (_clock >= LookSeconds)
                {
                    if (step.MomentBefore != null) Moment?.Invoke(step.MomentBefore);
                    _pad.SetButton(QuizStage.FireButton, true);
                    _pressed = 0;
                    Journal.Add(step.What);
                    if (board != null) Chose?.Invoke(step.What, board);
                    if (step.MomentAfter != null) _pendingMoments.Add((step.MomentAfter, step.MomentDelay));
                    Next(Phase.Pressing);
                }
                break;
            case Phase.Pressing:
                if (++_pressed >= PressFrames)
                {
                    _pad.SetButton(QuizStage.FireButton, false);
                    Next(Phase.Leaving);
                }
                break;
            case Phase.Leaving:
                if (_clock >= 0.4f)
                {
                    _step++;
                    Next(Phase.Waiting);
                }
                break;
        }
    }

    private void Next(Phase phase)
    {
        _phase = phase;
        _clock = 0f;
    }

    private void FireDueMoments(float dt)
    {
        for (int i = _pendingMoments.Count - 1; i >= 0; i--)
        {
            var (name, at) = _pendingMoments[i];
            at -= dt;
            if (at > 0f)
            {
                _pendingMoments[i] = (name, at);
                continue;
            }
            _pendingMoments.RemoveAt(i);
            Moment?.Invoke(name);
        }
    }

    private SceneObject? Find(Step step)
    {
        var o = World.FindObject(step.Board);
        if (o == null || step.Child < 0) return o;
        return step.Child < o.ChildCount ? o.GetChild(step.Child) : null;
    }

    // A board is there to be chosen when it is nearly opaque and at full size.
    private static bool Visible(SceneObject? board)
    {
        if (board?.Get<MeshRenderer>()?.GetSlot(0) is not { } material) return false;
        return material.Color.A > 0.95f && board.LocalScale.X > 0.5f;
    }

    private readonly Dictionary<SceneObject, (Vector3 Position, int Frames)> _rest = new(64);

    // A board has arrived when it stops moving (boards fly in from behind the stage).
    private bool AtRest(SceneObject board)
    {
        var p = board.Position;
        if (_rest.TryGetValue(board, out var seen) && Vector3.Distance(seen.Position, p) < 0.01f)
        {
            _rest[board] = (p, seen.Frames + 1);
            return seen.Frames + 1 >= 3;
        }
        _rest[board] = (p, 0);
        return false;
    }

    private void Aim(SceneObject board)
    {
        var head = Camera.MainOf(World)?.Object;
        if (head == null) return;
        Vector3 to = board.Position - head.Position;
        if (to.LengthSquared() < 1e-6f) return;
        Quaternion parent = head.Parent?.Rotation ?? Quaternion.Identity;
        Vector3 local = Vector3.Transform(Vector3.Normalize(to), Quaternion.Inverse(parent));
        _pose.HeadRotation = Rotation.LookRotation(local, Vector3.UnitY);
    }
}
