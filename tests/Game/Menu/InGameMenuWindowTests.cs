using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Game.Match;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Menu;

/// <summary>
/// The won match drawn in a window: the information panel is a dark plate in the upper middle
/// of the view with the gold title on it. Set DOGFIGHT_SHOT_DIR to keep the screenshot.
/// </summary>
[Collection("ClassWideState")]
public class InGameMenuWindowTests
{
    public InGameMenuWindowTests() => ClassWideState.Reset();

    // Rows counted from the top of the picture; the loaded texture keeps GL's bottom-up rows.
    private static Color Average(Texture t, int x0, int y0, int w, int h)
    {
        float r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var c = t.GetPixel(x, t.Height - 1 - y); r += c.R; g += c.G; b += c.B; }
        float n = w * h;
        return new Color(r / n, g / n, b / n);
    }

    [WindowFact]
    public void AWonMatchShowsTheVictoryPanelOverTheView()
    {
        var world = MatchWorlds.Make();
        Settings.EnemyNumber = 0;   // won at the first frame
        string dir = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR") ?? Path.GetTempPath();
        string path = Path.Combine(dir, $"dogfight-menu-won-{Guid.NewGuid():N}.png");
        world.LoadSceneNow("Game_Dogfight");
        int code = -1;
        var thread = new Thread(() => code = WindowHost.Run(world,
            new HostOptions { WindowSize = (1280, 720), ScreenshotPath = path, Frames = 40, VSync = false, FrameTime = 1 / 60f }, TextWriter.Null));
        thread.Start();
        thread.Join();
        world.Dispose();
        Assert.Equal(0, code);
        Texture shot = TextureFiles.Load(path)!;
        if (Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR") == null) File.Delete(path);

        // 1920×1080 layout at 2/3: the panel spans x 340..940, y 130..320; the title sits at y ≈ 170.
        Color plate = Average(shot, 360, 230, 60, 60);
        Color title = Average(shot, 540, 150, 200, 40);
        Assert.True(plate.R + plate.G + plate.B < 0.6f, $"panel plate {plate}");
        Assert.True(title.R > title.B + 0.12f && title.R > plate.R + 0.1f, $"title {title} on plate {plate}");
    }
}
