using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Sounds;

namespace Dogfight;

/// <summary>
/// The stage scene "Stage_Quiz": "The Flying Circus", a television quiz show about the air war,
/// played by looking at boards and pulling a trigger. The show's wiring is here: the quiz
/// manager, the welcome, start and restart boards, and per round a question board, the
/// telephone's call board and three answer boards (the last quiz round's group is "Finale",
/// its right answer "Congrats", whose timer runs the finale), then a closing round that ends
/// the show. The studio around it is <see cref="QuizStudio"/>.
/// </summary>
public static class QuizScene
{
    /// <summary>Name of the scene.</summary>
    public const string Name = "Stage_Quiz";

    /// <summary>Base rate of every smoothing on the stage.</summary>
    public const float Speed = 2f;

    /// <summary>How far a board comes forward when looked at, and goes back when inactive (metres).</summary>
    public const int In = 1, Out = 3;

    /// <summary>Seconds a question is shown before its answers open; seconds after a right answer before the next round; the finale's.</summary>
    public const float QuestionSeconds = 7f, NextRoundSeconds = 3f, FinaleSeconds = 6f, ConfettiSeconds = 6f;

    /// <summary>Where the question boards hang (centre of the screen in the frame).</summary>
    public static readonly Vector3 ScreenCentre = new(0f, 2.85f, 2.2f);

    /// <summary>Size of a question board.</summary>
    public static readonly Vector2 ScreenSize = new(4.6f, 2f);

    /// <summary>The three answer places, A to C.</summary>
    public static readonly Vector3[] AnswerSlots = { new(-2.6f, 1.05f, 0.2f), new(0f, 1.05f, 0.2f), new(2.6f, 1.05f, 0.2f) };

    /// <summary>Size of an answer board.</summary>
    public static readonly Vector2 AnswerSize = new(2.3f, 0.78f);

    /// <summary>Where the telephone stands (on its table) and its call boards float.</summary>
    public static readonly Vector3 PhonePlace = new(-4f, 1.25f, 0.4f), CallPlace = new(-4f, 2.4f, 0.4f);

    /// <summary>Size of a call board.</summary>
    public static readonly Vector2 CallSize = new(1.9f, 0.72f);

    /// <summary>Menu boards: the welcome board and, in its place below, the start and restart boards.</summary>
    public static readonly Vector3 WelcomePlace = new(0f, 2.75f, 0.6f), StartPlace = new(0f, 1.25f, 0.6f);

    /// <summary>Number of the closing round (after the quiz rounds).</summary>
    public static int ClosingRound => QuizRounds.All.Length + 1;

    /// <summary>Object names the show is built with (and a player script can find).</summary>
    public static string QuestionName(int round) => "Question" + round;

    /// <summary>The call board of a round.</summary>
    public static string CallName(int round) => "Call" + round;

    /// <summary>The answer group of a quiz round.</summary>
    public static string AnswersName(int round) => round == QuizRounds.All.Length ? "Finale" : "Answers" + round;

    /// <summary>Registers the scene.</summary>
    public static void Register(ContentLibrary content)
    {
        GameShaders.Register();
        StageShaders.Register();
        StageSounds.Register(content);
        content.AddScene(Name, Build);
    }

    /// <summary>Builds the scene.</summary>
    public static void Build(World world)
    {
        InterfaceSystem.For(world);
        var set = new QuizStudio(world);
        set.Build();
        var sounds = Sounds(world, set);
        var b = new Boards(world);

        var manager = world.CreateObject(QuizStage.ManagerName);
        var states = manager.Add<States>();
        states.State = 0;
        states.Round = 1;
        states.FinalRound = ClosingRound;
        var constants = manager.Add<globalVariables>();
        constants.Speed = Speed;
        constants.In = In;
        constants.Out = Out;
        // The question faces the audience while shown (its back to the stage point behind it),
        // and turns its blank back to the audience while waiting and after its round.
        constants.targetStage = Empty(world, "StagePoint", ScreenCentre + new Vector3(0f, 0f, 12f));
        constants.targetQIn = Empty(world, "WaitPoint", ScreenCentre + new Vector3(-7f, 0f, -8.2f));
        constants.targetQOut = Empty(world, "LeavePoint", ScreenCentre + new Vector3(7f, 0f, -8.2f));

        BuildMenu(b, sounds);
        int rounds = QuizRounds.All.Length;
        for (int r = 1; r <= rounds; r++) BuildRound(b, sounds, set, r, QuizRounds.All[r - 1]);
        BuildClosingRound(b, sounds);
        BuildControls(world);
    }

    private static SceneObject Empty(World world, string name, Vector3 at)
    {
        var o = world.CreateObject(name);
        o.Position = at;
        return o;
    }

    // ----- sounds -----

    private sealed record ShowSounds(SceneObject Click, SceneObject PickUp, SceneObject QuestionCue, SceneObject AnswersOpen, SceneObject Buzzer, SceneObject Ding, SceneObject Fanfare);

    private static ShowSounds Sounds(World world, QuizStudio set)
    {
        var root = world.CreateObject("Sounds");
        SceneObject Source(string name, string clip, float volume)
        {
            var o = world.CreateObject(name, root);
            var s = o.Add<SoundSource>();
            s.Clip = world.Content.LoadAsset<AudioClip>(clip);
            s.Volume = volume;
            s.Group = set.Sfx;
            return o;
        }
        return new ShowSounds(
            Source("Click", StageSounds.Click, 0.8f), Source("PickUp", StageSounds.PickUp, 1f),
            Source("QuestionCue", StageSounds.QuestionCue, 0.8f), Source("AnswersOpen", StageSounds.AnswersOpen, 0.8f),
            Source("Buzzer", StageSounds.Wrong, 0.8f), Source("Ding", StageSounds.Correct, 0.9f),
            Source("Fanfare", StageSounds.Finale, 1f));
    }

    // ----- the menu -----

    private static readonly Color Amber = new(1f, 0.72f, 0.26f, 0.55f);

    private static void BuildMenu(Boards b, ShowSounds sounds)
    {
        var welcomeHint = b.Caption("WelcomeHint", new Vector3(0f, 1.2f, 0.5f),
            "Look at a board, then pull the trigger\n(mouse button, left Ctrl or gamepad A)", 0.2f, Boards.Cream);
        var startHint = b.Caption("StartHint", new Vector3(0f, 0.64f, 0.5f), "The telephone is ringing\u2026", 0.2f, Boards.Cream);

        var start = b.Board("Start", null, StartPlace, new Vector2(2.8f, 0.8f), b.MenuFace(2.8f / 0.8f), 1, active: false, highlight: Amber);
        b.Label(start, "START THE SHOW", 0.24f, Boards.Cream, new Vector3(0f, 0f, 0f));
        var startInput = start.Get<GazeInput>()!;
        startInput.TriggerThis = startHint;
        startInput.MyAudio = sounds.Click;
        b.Halo(start, new Vector2(2.8f, 0.8f), extra: true);

        var welcome = b.Board("Welcome", null, WelcomePlace, new Vector2(3.6f, 1.25f), b.MenuFace(3.6f / 1.25f), 0, active: true, highlight: Amber);
        b.Label(welcome, "WELCOME", 0.42f, Boards.Cream, new Vector3(0f, 0.12f, 0f));
        b.Label(welcome, "to the quiz of the air war", 0.16f, StageTextures.Gilt, new Vector3(0f, -0.32f, 0f));
        var welcomeInput = welcome.Get<GazeInput>()!;
        welcomeInput.TriggerThis = welcomeHint;
        welcomeInput.AndThis = start;
        welcomeInput.MyAudio = sounds.Click;
        b.Halo(welcome, new Vector2(3.6f, 1.25f), extra: true);

        var restart = b.Board(QuizStage.RestartName, null, StartPlace, new Vector2(2.8f, 0.8f), b.MenuFace(2.8f / 0.8f), 6, active: false, highlight: Amber);
        b.Label(restart, "PLAY AGAIN", 0.26f, Boards.Cream, Vector3.Zero);
        restart.Get<GazeInput>()!.MyAudio = sounds.Click;
    }

    // ----- the rounds -----

    private static void BuildRound(Boards b, ShowSounds sounds, QuizStudio set, int round, QuizRound content)
    {
        int rounds = QuizRounds.All.Length;
        bool finale = round == rounds;
        var question = b.QuestionBoard(round, $"ROUND {round} OF {rounds}", QuizRounds.Wrap(content.Question, 30), restart: false, sounds.QuestionCue, sounds.AnswersOpen);
        var call = b.CallBoard(round, question, TargetState: 2, sounds.PickUp);

        var group = b.World.CreateObject(AnswersName(round));
        var answer = group.Add<Answer>();
        answer.MyRound = round;
        var boards = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            bool right = i == content.Correct;
            string name = right && finale ? "Congrats" : ((char)('A' + i)).ToString();
            var board = b.Board(name, group, AnswerSlots[i], AnswerSize, b.AnswerFace, right ? 4 : 3, active: false, highlight: Boards.RightGreen);
            b.Label(board, ((char)('A' + i)).ToString(), 0.3f, Boards.Ink, new Vector3(-AnswerSize.X * 0.5f + 0.39f, 0f, 0f));
            b.Label(board, QuizRounds.Wrap(content.Answers[i], 17), 0.15f, Boards.Cream, new Vector3(0.25f, 0f, 0f));
            b.Halo(board, AnswerSize, extra: false);
            var input = board.Get<GazeInput>()!;
            if (right)
            {
                input.AndThis = call;
                input.MyAudio = finale ? sounds.Fanfare : sounds.Ding;
                board.Add<Timer>().Duration = finale ? FinaleSeconds : NextRoundSeconds;
            }
            else
            {
                input.TriggerThis = set.AnswerSpots[i];
                input.MyAudio = sounds.Buzzer;
            }
            boards[i] = board;
        }
        (answer.AntwortA, answer.AntwortB, answer.AntwortC) = (boards[0], boards[1], boards[2]);
    }

    private static void BuildClosingRound(Boards b, ShowSounds sounds)
    {
        int round = ClosingRound;
        var question = b.QuestionBoard(round, "GOOD NIGHT", QuizRounds.Farewell, restart: true, sounds.QuestionCue, sounds.AnswersOpen);
        b.CallBoard(round, question, TargetState: 5, sounds.PickUp);
    }

    // ----- looking, leaving -----

    private static void BuildControls(World world)
    {
        var controls = world.CreateObject("StageControls");
        var canvasObject = world.CreateObject("DesktopHint", controls);
        UiKit.ScreenCanvas(canvasObject, 1f);
        new UiKit(world).Text(canvasObject, "Text", "Mouse: look \u00b7 click or left Ctrl: choose \u00b7 Esc: back to the menu", 22f, Palette.Whisper)
            .Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(1200f, 36f), new Vector2(0.5f, 0f));
        var look = controls.Add<StageHeadLook>();
        look.DesktopHint = canvasObject;
        controls.Add<StageExit>();
    }

    /// <summary>Makes the boards of the show in one look: faces, text, halos, gaze wiring.</summary>
    private sealed class Boards(World world)
    {
        public static readonly Color Cream = new(1f, 0.96f, 0.86f);
        public static readonly Color Ink = new(0.06f, 0.07f, 0.16f);
        public static readonly Color RightGreen = new(0.25f, 0.95f, 0.4f, 0.6f);

        public readonly World World = world;
        public readonly Texture AnswerFace = StageTextures.BoardFace(AnswerSize.X / AnswerSize.Y, new Color(0.16f, 0.24f, 0.6f), new Color(0.05f, 0.07f, 0.24f), badge: true, name: "AnswerFace");
        private readonly Texture _questionFace = StageTextures.BoardFace(ScreenSize.X / ScreenSize.Y, new Color(0.1f, 0.16f, 0.45f), new Color(0.03f, 0.04f, 0.16f), name: "QuestionFace");
        private readonly Texture _callFace = StageTextures.BoardFace(CallSize.X / CallSize.Y, new Color(0.12f, 0.45f, 0.25f), new Color(0.03f, 0.16f, 0.08f), name: "CallFace");
        private readonly Dictionary<float, Texture> _menuFaces = new();
        private readonly Dictionary<float, Texture> _halos = new();
        private readonly Mesh _empty = new("Text");

        public Texture MenuFace(float aspect)
        {
            if (!_menuFaces.TryGetValue(aspect, out var t))
                _menuFaces[aspect] = t = StageTextures.BoardFace(aspect, new Color(0.62f, 0.12f, 0.14f), new Color(0.24f, 0.03f, 0.06f), name: "MenuFace");
            return t;
        }

        /// <summary>A gaze board: a face facing −Z, a collider, a fade (with a highlight colour), its role and start value.</summary>
        public SceneObject Board(string name, SceneObject? parent, Vector3 at, Vector2 size, Texture face, int targetState, bool active, Color highlight)
        {
            var o = World.CreateObject(name, parent);
            o.Position = at;
            var r = o.Add<MeshRenderer>();
            r.Mesh = Primitives.Quad(size.X, size.Y, name);
            r.SharedMaterial = StageShaders.Board(face, name);
            o.Add<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.08f);
            var fade = o.Add<Fade>();
            fade.ChangeColor = true;
            fade.Default = Color.Clear;
            fade.ChangeColorTo = highlight;
            var input = o.Add<GazeInput>();
            input.TargetState = targetState;
            input.Active = active;
            return o;
        }

        /// <summary>Text on a board, in front of its face, fading with it and unseen from behind.</summary>
        public TextLabel Label(SceneObject board, string text, float size, Color color, Vector3 offset)
        {
            var label = World.CreateObject("Label", board).Add<TextLabel>();
            label.Object.LocalPosition = offset + new Vector3(0f, 0f, -0.015f);
            label.Text = text;
            label.Size = size;
            label.Color = color;
            label.OneSided = true;
            label.TintFrom = board.Get<MeshRenderer>();
            return label;
        }

        /// <summary>Free-standing text with a fade of its own (a renderer with nothing to draw carries the faded material).</summary>
        public SceneObject Caption(string name, Vector3 at, string text, float size, Color color, SceneObject? parent = null)
        {
            var o = World.CreateObject(name, parent);
            if (parent == null) o.Position = at;
            else o.LocalPosition = at;
            var r = o.Add<MeshRenderer>();
            r.SharedMaterial = StageShaders.Glow(Color.White, null, name);
            // Hidden until whoever it belongs to shows it.
            o.Add<Fade>().FadeMeOut = true;
            var label = o.Add<TextLabel>();
            label.Text = text;
            label.Size = size;
            label.Color = color;
            label.OneSided = true;
            label.TintFrom = r;
            return o;
        }

        /// <summary>A soft glow behind a board that follows the board's fade (or, with <paramref name="extra"/>, shows only while the board is highlighted).</summary>
        public void Halo(SceneObject board, Vector2 size, bool extra)
        {
            float aspect = size.X / size.Y;
            if (!_halos.TryGetValue(aspect, out var texture)) _halos[aspect] = texture = StageTextures.Halo(aspect);
            var o = World.CreateObject("Halo", board);
            o.LocalPosition = new Vector3(0f, 0f, 0.03f);
            var r = o.Add<MeshRenderer>();
            r.Mesh = Primitives.Quad(size.X * 1.35f, size.Y * 1.6f, "Halo");
            r.SharedMaterial = StageShaders.Glow(new Color(1f, 1f, 1f, extra ? 0.8f : 0.45f), texture, "Halo");
            var fade = o.Add<Fade>();
            fade.ChangeColor = true;
            fade.Default = extra ? new Color(1f, 0.75f, 0.35f, 1f) : new Color(0.45f, 0.62f, 1f, 1f);
            fade.ChangeColorTo = new Color(0.3f, 1f, 0.45f, 1f);
            var copy = o.Add<Copy_Fade>();
            copy.ToBeCopied = board;
            copy.Extra = extra;
        }

        /// <summary>A round's question board on the screen: a face turning between its three points, its text, its timer.</summary>
        public SceneObject QuestionBoard(int round, string heading, string text, bool restart, SceneObject cue, SceneObject open)
        {
            var o = World.CreateObject(QuestionName(round));
            o.Position = ScreenCentre;
            var r = o.Add<MeshRenderer>();
            r.Mesh = Primitives.Quad(ScreenSize.X, ScreenSize.Y, "QuestionFace");
            r.SharedMaterial = StageShaders.Board(_questionFace, "Question", glow: 0.75f);
            var words = Caption("Text", new Vector3(0f, -0.12f, -0.02f), text, 0.24f, Cream, o);
            var head = World.CreateObject("Heading", o).Add<TextLabel>();
            head.Object.LocalPosition = new Vector3(0f, 0.72f, -0.02f);
            head.Text = heading;
            head.Size = 0.15f;
            head.Color = StageTextures.Gilt;
            head.OneSided = true;
            head.TintFrom = words.Get<MeshRenderer>();
            var question = o.Add<Question>();
            question.MyRound = round;
            question.MyQuestion = words;
            question.MyAudioQ = cue;
            question.MyAudioA = open;
            question.RestartOption = restart;
            o.Add<Timer>().Duration = QuestionSeconds;
            return o;
        }

        /// <summary>A round's call board beside the telephone.</summary>
        public SceneObject CallBoard(int round, SceneObject question, int TargetState, SceneObject pickUp)
        {
            var call = Board(CallName(round), null, CallPlace, CallSize, _callFace, TargetState, active: false, highlight: new Color(0.5f, 1f, 0.6f, 0.35f));
            Label(call, "ANSWER THE\nTELEPHONE", 0.19f, Cream, Vector3.Zero);
            var input = call.Get<GazeInput>()!;
            input.TriggerThis = question;
            input.MyAudio = pickUp;
            question.Get<Question>()!.MyCall = call;
            return call;
        }
    }
}
