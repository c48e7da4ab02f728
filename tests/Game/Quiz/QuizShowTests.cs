using System.Text.Json;
using Dogfight.Bench;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Quiz;

/// <summary>
/// The real "Stage_Quiz" played from start to "play again" by a scripted player who only turns
/// the head and pulls the trigger: headless with checks at each moment, in a window with
/// screenshots, and the scene's steady frame measured in a process of its own.
/// </summary>
public class QuizShowTests
{
    /// <summary>A wrong answer first in round 1, both wrong ones first in round 4.</summary>
    private static readonly int[][] Choices = { new[] { 1, 0 }, Array.Empty<int>(), Array.Empty<int>(), new[] { 1, 2, 0 } };

    /// <summary>Writes down every change of round and state of whichever quiz manager is live.</summary>
    private sealed class StateWatch : WorldSystem
    {
        public readonly List<(int Round, int State)> Seen = new(64);
        public override int Order => 500;
        protected internal override void FrameHooksDone()
        {
            var states = World.FindObject(QuizStage.ManagerName)?.Get<States>();
            if (states == null) return;
            var now = (states.Round, states.State);
            if (Seen.Count == 0 || Seen[^1] != now) Seen.Add(now);
        }
    }

    /// <summary>What the player's moments found, read while the show runs and checked after it.</summary>
    private sealed class Findings
    {
        public bool BuzzerPlaying, WrongColliderOn = true, WrongStillActive = true, LightsRed;
        public float WrongSpotDim = -1f;
        public int ConfettiParticles;
        public bool ConfettiOverTheStage, ChimePlaying, RestartOffered;
        public long BytesFromQuestionToFinale = -1;
        public long BytesAtQuestion;
        public GazeInput? Wrong;
    }

    private static Findings Watch(World world, QuizAutoPlayer player)
    {
        var f = new Findings();
        player.Chose += (what, board) =>
        {
            if (what == "answer 1 wrong") f.Wrong = board.Get<GazeInput>();
            if (what == "play again") f.RestartOffered = board.Get<GazeInput>()!.Active;
        };
        player.Moment += name =>
        {
            switch (name)
            {
                case "question":
                    f.BytesAtQuestion = GC.GetAllocatedBytesForCurrentThread();
                    break;
                case "wrong":
                    var w = f.Wrong!;
                    f.BuzzerPlaying = w.MyAudio!.Get<SoundSource>()!.IsPlaying;
                    f.WrongColliderOn = w.MyCollider!.Enabled;
                    f.WrongStillActive = w.Active;
                    f.WrongSpotDim = w.TriggerThis!.Get<Light_Input>()!.dim;
                    f.LightsRed = w.TriggerThis.Get<Light>()!.Color.G < 0.9f;
                    break;
                case "finale":
                    f.BytesFromQuestionToFinale = GC.GetAllocatedBytesForCurrentThread() - f.BytesAtQuestion;
                    var confetti = world.FindObject("Confetti")!;
                    f.ConfettiParticles = confetti.Get<ParticleEmitter>()!.ParticleCount;
                    f.ConfettiOverTheStage = world.FindObject("ConfettiRig")!.Position.Y < 5f;
                    f.ChimePlaying = world.FindPath(QuizStage.CongratsPath)!.Get<GazeInput>()!.MyAudio!.Get<SoundSource>()!.IsPlaying;
                    break;
            }
        };
        return f;
    }

    private static void CheckTheShow(QuizAutoPlayer player, StateWatch states, Findings f, Log log)
    {
        Assert.True(player.Finished, $"the show stopped at {player.Current}; states {string.Join(" ", states.Seen)}");
        var expected = new List<(int, int)> { (1, 0), (1, 1), (1, 2), (1, 3), (1, 4) };
        for (int r = 2; r <= QuizRounds.All.Length; r++)
        {
            expected.Add((r, 1));
            expected.Add((r, 2));
            if (r == 4) expected.Add((r, 3));
            expected.Add((r, 4));
        }
        expected.Add((QuizScene.ClosingRound, 1));
        expected.Add((QuizScene.ClosingRound, 5));
        expected.Add((1, 0));
        Assert.Equal(expected, states.Seen);

        Assert.True(f.BuzzerPlaying);
        Assert.False(f.WrongColliderOn);
        Assert.False(f.WrongStillActive);
        Assert.Equal(0f, f.WrongSpotDim);
        Assert.True(f.LightsRed);
        Assert.True(f.ConfettiParticles > 100, $"{f.ConfettiParticles} confetti");
        Assert.True(f.ConfettiOverTheStage);
        Assert.True(f.ChimePlaying);
        Assert.True(f.RestartOffered);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(new[] { "welcome", "start", "call 1", "answer 1 wrong", "answer 1 right" }, player.Journal.Take(5));
        Assert.Equal(new[] { "closing call", "play again", "restarted" }, player.Journal.TakeLast(3));
    }

    [Fact]
    public void AScriptedPlayerRunsTheWholeShowHeadlessThroughTheHeadAndTheTriggerAlone()
    {
        var log = Log.Capturing();
        var (world, player) = QuizAutoPlayer.CreateShow(log, Choices);
        using (world)
        {
            var states = world.AddSystem(new StateWatch());
            var f = Watch(world, player);
            for (int frame = 0; frame < 20000 && !player.Finished; frame++) world.RunFrame(1f / 30f);
            CheckTheShow(player, states, f, log);
            // Questions, wrong and right answers, new rounds and the finale's start: none allocates.
            Assert.Equal(0, f.BytesFromQuestionToFinale);
        }
    }

    // Rows counted from the top of the picture; the loaded texture keeps GL's bottom-up rows.
    private static Color Average(Texture t, int x0, int y0, int w, int h)
    {
        float r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var c = t.GetPixel(x, t.Height - 1 - y); r += c.R; g += c.G; b += c.B; }
        float n = w * h;
        return new Color(r / n, g / n, b / n);
    }

    private static int Confetti(Texture t)
    {
        // Small specks of strong colour above the stage: saturated pixels in the picture's upper half.
        int n = 0;
        for (int y = t.Height / 2; y < t.Height; y++)
            for (int x = 0; x < t.Width; x += 2)
            {
                var c = t.GetPixel(x, y);
                float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
                if (max > 0.5f && max - min > 0.45f && (c.G > c.R || c.B > c.R)) n++;
            }
        return n;
    }

    /// <summary>The same show in a window at 1280×720, with its moments saved. Set DOGFIGHT_SHOT_DIR to keep the screenshots.</summary>
    [WindowFact]
    public void TheSameShowPlaysInAWindowAndItsMomentsLookRight()
    {
        string? keep = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR");
        string dir = keep ?? Directory.CreateTempSubdirectory("dogfight-quiz-").FullName;
        var log = Log.Capturing();
        var (world, player) = QuizAutoPlayer.CreateShow(log, Choices);
        var shots = new Dictionary<string, string>();
        var states = world.AddSystem(new StateWatch());
        var f = Watch(world, player);
        player.Moment += name =>
        {
            if (name == "restarted") { world.Quit(); return; }
            string path = Path.Combine(dir, $"quiz-{name}-1280x720.png");
            shots[name] = path;
            world.GetSystem<RenderSystem>()!.RequestScreenshot(path);
        };
        int code = -1;
        var thread = new Thread(() => code = WindowHost.Run(world,
            new HostOptions { WindowSize = (1280, 720), FrameTime = 1f / 24f, VSync = false, Multisample = false, Seconds = 400f }, TextWriter.Null));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(8)), "the window run did not end");
        world.Dispose();
        Assert.Equal(0, code);
        CheckTheShow(player, states, f, log);

        var pictures = shots.ToDictionary(s => s.Key, s => TextureFiles.Load(s.Value)!);
        Assert.Equal(new[] { "call", "farewell", "finale", "question", "studio", "wrong" }, pictures.Keys.Order());
        foreach (var p in pictures.Values) Assert.Equal((1280, 720), (p.Width, p.Height));
        // The studio: the painted dusk glows warm behind the welcome board, which is lit amber while looked at.
        Color dusk = Average(pictures["studio"], 40, 430, 200, 40);
        Assert.True(dusk.R > dusk.B + 0.1f, $"dusk {dusk}");
        // The question: a blue screen in the middle with light writing on it.
        Color screen = Average(pictures["question"], 500, 300, 280, 110);
        Assert.True(screen.B > screen.R + 0.1f && screen.B > 0.25f, $"question screen {screen}");
        // The wrong answer: the red of every light against the same view a moment before.
        Color wrong = Average(pictures["wrong"], 0, 0, 1280, 720), question = Average(pictures["question"], 0, 0, 1280, 720);
        Assert.True(wrong.R / MathF.Max(wrong.B, 0.01f) > question.R / MathF.Max(question.B, 0.01f), $"wrong {wrong} against {question}");
        // The finale: confetti in every colour over the stage.
        Assert.True(Confetti(pictures["finale"]) > 150, $"{Confetti(pictures["finale"])} confetti pixels");
        if (keep == null) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TheQuizScenesSteadyFrameAllocatesNothingAndLogsNoError()
    {
        var run = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--scene", QuizScene.Name, "--seconds", "30", "--stats");
        Assert.Equal(0, run.ExitCode);
        using var stats = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]);
        Assert.Equal(QuizScene.Name, stats.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, stats.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble());
        Assert.DoesNotContain(GameProcess.LogEvents(run.LogPath), line => line.Contains("ERROR", StringComparison.OrdinalIgnoreCase));
    }
}
