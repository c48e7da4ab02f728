using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Match;

/// <summary>
/// The test match drawn in a window, seen from the stand-in player's cockpit camera: sky above
/// the horizon, fogged fields below, and the time of day visible in the colours. Set
/// DOGFIGHT_SHOT_DIR to keep the screenshots.
/// </summary>
[Collection("ClassWideState")]
public class MatchWindowTests
{
    public MatchWindowTests() => ClassWideState.Reset();

    private static Texture Shoot(float dayTime)
    {
        var world = MatchWorlds.Make();
        Settings.DayTime = dayTime;
        string dir = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR") ?? Path.GetTempPath();
        string path = Path.Combine(dir, $"dogfight-match-{dayTime:0.0}-{Guid.NewGuid():N}.png".Replace(',', '.'));
        world.LoadSceneNow("Game_Dogfight");
        int code = -1;
        var thread = new Thread(() => code = WindowHost.Run(world,
            new HostOptions { WindowSize = (1280, 720), ScreenshotPath = path, Frames = 20, VSync = false, FrameTime = 1 / 60f }, TextWriter.Null));
        thread.Start();
        thread.Join();
        world.Dispose();
        Assert.Equal(0, code);
        Texture shot = TextureFiles.Load(path)!;
        if (Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR") == null) File.Delete(path);
        return shot;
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

    [WindowFact]
    public void TheCockpitViewShowsSkyOverFieldsAndTheEveningIsWarmer()
    {
        Texture noon = Shoot(0f);
        Texture evening = Shoot(1f);

        Color noonSky = Average(noon, 80, 20, 1120, 60);
        Color noonGround = Average(noon, 80, 600, 1120, 80);
        Assert.True(noonSky.B > noonSky.R + 0.1f, $"noon sky {noonSky}");
        Assert.True(noonGround.G > noonGround.B && noonGround.R + noonGround.G + noonGround.B < noonSky.R + noonSky.G + noonSky.B,
            $"noon ground {noonGround} under sky {noonSky}");
        Color eveningSky = Average(evening, 80, 20, 1120, 60);
        Assert.True(eveningSky.R / eveningSky.B > noonSky.R / noonSky.B + 0.2f, $"evening sky {eveningSky}, noon sky {noonSky}");
    }
}
