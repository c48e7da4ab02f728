using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Game.Quiz;

/// <summary>
/// A bare quiz stage: "Quiz_Manager" with its state and constants, a ringing "Phone", and
/// helpers to add boards, questions and lights the way the scene authors them. One frame of
/// 0.02 s is one physics step. The gaze is either injected (a board's flag) or, with
/// <see cref="Head"/>, cast from a head at the origin looking along +Z.
/// </summary>
internal sealed class QuizRig : IDisposable
{
    public const float Step = 0.02f;

    public const string Scene = "Quiz_Rig";

    public readonly ScriptedInputDevice Pad = new();
    public readonly World World;
    public States States = null!;
    public globalVariables Constants = null!;
    public Phone Phone = null!;

    public QuizRig()
    {
        GameShaders.Register();
        var content = new ContentLibrary();
        content.Layers.Name(QuizStage.GetInputLayer, QuizStage.GetInputLayerName);
        content.AddScene(Scene, BuildStage);
        World = new World(new WorldOptions { Content = content, Input = Pad, RethrowHookErrors = true, Seed = 1 });
        World.LoadSceneNow(Scene);
    }

    private void BuildStage(World world)
    {
        var manager = world.CreateObject(QuizStage.ManagerName);
        States = manager.Add<States>();
        States.Round = 1;
        Constants = manager.Add<globalVariables>();
        Constants.Speed = 2f;
        Constants.In = 1;
        Constants.Out = 3;
        Constants.targetStage = Point("StagePoint", new Vector3(0, 2, 20));
        Constants.targetQIn = Point("WaitPoint", new Vector3(-10, 2, -8));
        Constants.targetQOut = Point("LeavePoint", new Vector3(10, 2, -8));
        var phone = world.CreateObject(QuizStage.PhoneName);
        var ring = phone.Add<SoundSource>();
        ring.Clip = AudioClip.Silence("Ring", 1f);
        ring.Loop = true;
        Phone = phone.Add<Phone>();
        Phone.Ring = ring;
    }

    public SceneObject Point(string name, Vector3 at)
    {
        var o = World.CreateObject(name);
        o.Position = at;
        return o;
    }

    /// <summary>A gaze board 2 × 1 m at <paramref name="at"/> facing −Z, with its renderer, collider, fade (highlight green) and role.</summary>
    public GazeInput Board(string name, int targetState, bool active, Vector3 at, SceneObject? parent = null, float timer = -1f)
    {
        World.BeginBuild();
        var o = World.CreateObject(name, parent);
        o.Position = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = Primitives.Quad(2f, 1f);
        r.SharedMaterial = new Material(GameShaders.TestName, name);
        o.Add<BoxCollider>().Size = new Vector3(2f, 1f, 0.1f);
        var fade = o.Add<Fade>();
        fade.ChangeColor = true;
        fade.ChangeColorTo = Color.Green;
        var board = o.Add<GazeInput>();
        board.TargetState = targetState;
        board.Active = active;
        if (timer >= 0f) o.Add<Timer>().Duration = timer;
        World.EndBuild();
        return board;
    }

    /// <summary>Text with a fade of its own.</summary>
    public Fade Text(string name, SceneObject? parent = null)
    {
        World.BeginBuild();
        var o = World.CreateObject(name, parent);
        o.Add<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.UiName, name);
        var fade = o.Add<Fade>();
        World.EndBuild();
        return fade;
    }

    /// <summary>A round's question board at the origin of the screen with its text, call board and timer.</summary>
    public Question Question(int round, GazeInput call, float seconds, bool restart = false)
    {
        World.BeginBuild();
        var o = World.CreateObject("Question" + round);
        o.Position = new Vector3(0, 2, 2);
        var text = Text("Text", o);
        var q = o.Add<Question>();
        q.MyRound = round;
        q.MyQuestion = text.Object;
        q.MyCall = call.Object;
        q.RestartOption = restart;
        o.Add<Timer>().Duration = seconds;
        World.EndBuild();
        call.TriggerThis = o;
        return q;
    }

    /// <summary>A spotlight with its stage target on the floor below <paramref name="target"/>.</summary>
    public Light_Input Spot(string name, Vector3 at, Vector3 target)
    {
        World.BeginBuild();
        var o = World.CreateObject(name);
        o.Position = at;
        var light = o.Add<Light>();
        light.Type = LightType.Spot;
        var spot = o.Add<Light_Input>();
        spot.StageTarget = Point(name + "Target", target);
        World.EndBuild();
        return spot;
    }

    /// <summary>A gaze pointer on a head at the origin looking along +Z, with a cursor 2 m ahead and its shape.</summary>
    public GazeAt Head()
    {
        World.BeginBuild();
        var head = World.CreateObject("Head");
        var cursor = World.CreateObject("Cursor", head);
        cursor.LocalPosition = new Vector3(0, 0, 2);
        var geo = World.CreateObject(QuizStage.CursorGeoName, cursor);
        geo.Add<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.UiName, "Cursor");
        var gaze = head.Add<GazeAt>();
        gaze.Cursor = cursor;
        gaze.Default = 1;
        gaze.GetInput = 1 << QuizStage.GetInputLayer;
        World.EndBuild();
        return gaze;
    }

    public void Frame() => World.RunFrame(Step);

    public void Frames(int n) => World.RunFrames(n, Step);

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Step));

    public void Trigger(bool held) => Pad.SetButton(QuizStage.FireButton, held);

    public void Dispose() => World.Dispose();
}
