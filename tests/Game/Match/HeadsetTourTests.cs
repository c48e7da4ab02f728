using System.Numerics;
using Dogfight.Bench;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Match;

/// <summary>
/// Headset matches played the way a player plays them, through the input devices only (a finger
/// or mouse button, the pad, the head pose), in the real scenes: from the main menu's START with
/// the headset option, and in the test match started in a headset mode.
/// </summary>
[Collection("ClassWideState")]
public class HeadsetTourTests
{
    public HeadsetTourTests() => ClassWideState.Reset();

    private static HeadsetTour.Session Open(params string[] args)
    {
        var cl = HeadsetTour.Declare(new CommandLine());
        cl.Parse(args);
        Assert.Empty(cl.Errors);
        return HeadsetTour.Open(cl);
    }

    [Theory]
    [InlineData("Game_Test", "cardboard")]
    [InlineData("Game_Test", "gamepadvr")]
    [InlineData("Game_Menu", "cardboard")]
    [InlineData("Game_Menu", "gamepadvr")]
    public void AHeadsetMatchPlayedThroughTheDevicesDoesWhatThePlayerAsks(string scene, string tour)
    {
        using var s = Open("--scene", scene, "--mode", tour, "--tour", tour);
        s.RunHeadless();
        Assert.True(s.Driver.Done, "the tour did not finish:\n" + string.Join("\n", s.Driver.Report));
        Assert.True(s.Driver.AllPassed, string.Join("\n", s.Driver.Report));
        Assert.True(s.Driver.Report.Count >= 8, "the tour stopped early:\n" + string.Join("\n", s.Driver.Report));
    }

    // A steady stretch of play in each mode, as the devices drive it, after the match's first
    // seconds (its sounds and pilots settle in then).
    private static IEnumerator<int> Steady(HeadsetDriver d, GameMode mode, Action<int> measure)
    {
        while (!GameManager.HasPlayer) yield return 1;
        yield return 600;
        SceneObject plane = GameManager.Player1!;
        switch (mode)
        {
            case GameMode.Cardbord:
                d.Finger(true);
                yield return 3;
                d.Finger(false);
                yield return 600;
                // Holding the throttle's − with the head down at it, then steering by the head.
                d.LookAt(plane.FindDescendant("ThrottleNeg")!.Position);
                yield return 30;
                d.Finger(true);
                yield return 30;
                measure(0);
                yield return 240;
                measure(1);
                d.Look(30f, 10f);
                yield return 60;
                measure(0);
                yield return 240;
                measure(1);
                break;
            case GameMode.GamePadVR:
                d.Pad.SetButton("Button 2", true);
                yield return 3;
                d.Pad.SetButton("Button 2", false);
                yield return 600;
                d.Look(-20f, 5f);
                d.Pad.SetAxis("Secondary X", 0.6f);
                yield return 60;
                measure(0);
                yield return 240;
                measure(1);
                break;
            case GameMode.TouchInput:
                var stick = d.World.FindObject(TouchTemplates.TouchInputUI + "(Clone)")!.FindDescendant("StickBase")!.Get<Dogfight.Platform.Interface.UiRect>()!.WorldBox.Center;
                d.Finger(true, stick + new Vector2(40f, 60f));
                yield return 60;
                measure(0);
                yield return 240;
                measure(1);
                break;
            default:
                d.Pad.SetAxis("Secondary Y", 0.4f);
                yield return 60;
                measure(0);
                yield return 240;
                measure(1);
                break;
        }
    }

    [Theory]
    [InlineData(GameMode.GamePad, "gamepad")]
    [InlineData(GameMode.TouchInput, "touch")]
    [InlineData(GameMode.GamePadVR, "gamepadvr")]
    [InlineData(GameMode.Cardbord, "cardboard")]
    public void SteadyFramesOfEveryModeAllocateNothing(GameMode mode, string name)
    {
        // Alone and the enemies far off: planes meeting have their own costs (contacts, hits,
        // break-ups), which are not these modes'.
        using var s = Open("--scene", "Game_Test", "--mode", name, "--distance", "20000", "--wingmen", "0");
        long start = 0;
        var spent = new List<long>();
        s.Driver.Start(Steady(s.Driver, mode, phase =>
        {
            if (phase == 0) start = GC.GetAllocatedBytesForCurrentThread();
            else spent.Add(GC.GetAllocatedBytesForCurrentThread() - start);
        }));
        s.RunHeadless();
        Assert.True(s.Driver.Done);
        Assert.NotEmpty(spent);
        Assert.All(spent, bytes => Assert.Equal(0, bytes));
    }

    // The two halves of a screenshot compared as an 8 × 8 grid of mean colours each, so the eyes'
    // parallax (large on the cockpit a hand away) does not count, a different picture does.
    private static float HalvesDiffer(Texture shot)
    {
        const int grid = 8;
        int half = shot.Width / 2, w = half / grid, h = shot.Height / grid;
        double sum = 0;
        for (int by = 0; by < grid; by++)
            for (int bx = 0; bx < grid; bx++)
            {
                Color a = Mean(shot, bx * w, by * h, w, h), b = Mean(shot, half + bx * w, by * h, w, h);
                sum += (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f;
            }
        return (float)(sum / (grid * grid));
    }

    private static Color Mean(Texture t, int x0, int y0, int w, int h)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
            {
                Color c = t.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B;
                n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    private static string ShotStem(string name)
    {
        string dir = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR") ?? Path.Combine(Path.GetTempPath(), "dogfight-headset-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    private static int RunInWindow(HeadsetTour.Session s)
    {
        int code = -1;
        var thread = new Thread(() => code = WindowHost.Run(s.World, s.Host, TextWriter.Null));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "the window run did not end");
        return code;
    }

    /// <summary>
    /// The viewer tour in a window, each step's view saved (DOGFIGHT_SHOT_DIR keeps them): every
    /// check passes there too, and each picture holds two eye views side by side.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void InAWindowTheViewerTourPassesAndShowsBothEyes(int width, int height)
    {
        string stem = ShotStem($"viewer-{width}x{height}");
        using var s = Open("--scene", "Game_Test", "--mode", "cardboard", "--tour", "cardboard", "--window", $"{width}x{height}", "--no-msaa", "--screenshot", stem + ".png");
        Assert.Equal(0, RunInWindow(s));
        Assert.True(s.Driver.AllPassed, string.Join("\n", s.Driver.Report));
        Assert.NotEmpty(s.Driver.Shots);
        foreach (string path in s.Driver.Shots)
        {
            Texture shot = TextureFiles.Load(path)!;
            Assert.Equal((width, height), (shot.Width, shot.Height));
            // The eyes see the same scene from 64 mm apart: the halves nearly match.
            Assert.True(HalvesDiffer(shot) < 0.06f, $"{path}: halves differ by {HalvesDiffer(shot):0.000}");
        }
    }

    [WindowFact]
    public void WithTheMonoOptionTheHeadsetDrawsOneView()
    {
        string stem = ShotStem("mono");
        using var s = Open("--scene", "Game_Test", "--mode", "cardboard", "--mono-headset", "--look", "-25,0", "--no-msaa", "--screenshot", stem + ".png");
        Assert.Equal(0, RunInWindow(s));
        Texture shot = TextureFiles.Load(s.Driver.Shots.Single())!;
        Assert.True(HalvesDiffer(shot) > 0.06f, $"halves differ by only {HalvesDiffer(shot):0.000}");
        Assert.False(s.World.GetSystem<Dogfight.Platform.Headset.HeadsetRuntime>()!.StereoActive);
    }
}
