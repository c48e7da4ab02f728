using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Menu;

/// <summary>The real main menu's STAGES button, its panel of stage scenes, BACK, and a row that leaves for its stage.</summary>
[Collection("ClassWideState")]
public class StagesPanelTests
{
    public StagesPanelTests() => ClassWideState.Reset();

    private static World Menu()
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = new World(new WorldOptions { Content = content, Input = new ScriptedInputDevice(), RethrowHookErrors = true, Seed = 1 });
        world.LoadSceneNow(MenuScene.Name);
        world.RunFrames(2, 0.02f);
        return world;
    }

    private static UiButton Button(World world, string path) => world.FindPath(path)!.Get<UiButton>()!;

    [Fact]
    public void StagesListsTheQuizBackRestoresTheMenuAndTheRowLoadsTheStage()
    {
        using var world = Menu();
        var panel = world.FindPath("MenuCanvas/" + MenuScene.StagesPanelName)!;
        Assert.False(panel.ActiveInHierarchy);

        Button(world, "MenuCanvas/" + MenuScene.StagesButtonName).Click();
        world.RunFrame(0.02f);
        Assert.True(panel.ActiveInHierarchy);
        foreach (string hidden in new[] { "PilotPanel", "OptionsPanel", "Start", "Controls", MenuScene.StagesButtonName })
            Assert.False(world.FindPath("MenuCanvas/" + hidden)!.ActiveSelf, hidden);
        var row = world.FindPath($"MenuCanvas/{MenuScene.StagesPanelName}/{QuizScene.Name}")!;
        Assert.Contains(QuizRounds.ShowName, row.GetAllInChildren<UiText>().Select(t => t.Text));

        Button(world, $"MenuCanvas/{MenuScene.StagesPanelName}/Back").Click();
        world.RunFrame(0.02f);
        Assert.False(panel.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/OptionsPanel")!.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/" + MenuScene.StagesButtonName)!.ActiveSelf);

        Button(world, "MenuCanvas/" + MenuScene.StagesButtonName).Click();
        world.RunFrame(0.02f);
        row.Get<UiButton>()!.Click();
        world.RunFrame(0.02f);
        Assert.Equal(QuizScene.Name, world.ActiveSceneName);
        Assert.NotNull(world.FindObject(QuizStage.ManagerName));
    }

    [Fact]
    public void ControlsHidesTheStagesButtonWhileTheRemappingPanelShows()
    {
        using var world = Menu();
        Button(world, "MenuCanvas/Controls").Click();
        world.RunFrame(0.02f);
        Assert.False(world.FindPath("MenuCanvas/" + MenuScene.StagesButtonName)!.ActiveSelf);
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

    /// <summary>The open panel drawn at both window sizes. Set DOGFIGHT_SHOT_DIR to keep the screenshots.</summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheOpenPanelIsADarkPlateWithTheQuizRow(int width, int height)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = new World(new WorldOptions { Content = content, Seed = 1 });
        string dir = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR") ?? Path.GetTempPath();
        string path = Path.Combine(dir, $"dogfight-stages-{width}x{height}-{Guid.NewGuid():N}.png");
        world.LoadSceneNow(MenuScene.Name);
        world.Find<UI_StagesPanel>()!.Open();
        int code = -1;
        var thread = new Thread(() => code = WindowHost.Run(world,
            new HostOptions { WindowSize = (width, height), ScreenshotPath = path, Frames = 30, VSync = false, FrameTime = 1 / 60f }, TextWriter.Null));
        thread.Start();
        thread.Join();
        world.Dispose();
        Assert.Equal(0, code);
        Texture shot = TextureFiles.Load(path)!;
        if (Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR") == null) File.Delete(path);

        // 1920×1080 layout scaled to the window: the plate spans x 510..1410 around the middle, the
        // quiz's row below its heading with the show's name in amber at its top left.
        float s = height / 1080f;
        Color plate = Average(shot, (int)(1200 * s), (int)(620 * s), (int)(60 * s), (int)(20 * s));
        Assert.True(plate.R + plate.G + plate.B < 0.6f, $"panel plate {plate}");
        int amber = 0;
        for (int y = (int)(460 * s); y < (int)(492 * s); y++)
            for (int x = (int)(560 * s); x < (int)(780 * s); x++)
            {
                var c = shot.GetPixel(x, shot.Height - 1 - y);
                if (c.R > 0.6f && c.B < 0.45f) amber++;
            }
        Assert.True(amber > 150 * s * s, $"{amber} amber pixels of the row's name");
    }
}
