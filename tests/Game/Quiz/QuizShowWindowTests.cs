using Dogfight.Bench;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;
using static Dogfight.Tests.Game.Quiz.QuizShowTests;

namespace Dogfight.Tests.Game.Quiz;

/// <summary>The quiz show played through in a window (one window at a time, like the other window tests), with its moments saved and looked at.</summary>
[Collection("RenderWindow")]
public class QuizShowWindowTests
{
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

}
