using Dogfight.Platform.Core;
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

    private static WindowShot Shoot(float dayTime)
    {
        var world = MatchWorlds.Make();
        Settings.DayTime = dayTime;
        world.LoadSceneNow("Game_Dogfight");
        var shot = WindowShot.Take(world, $"match-{dayTime:0.0}".Replace(',', '.'), 1280, 720, frames: 20);
        world.Dispose();
        Assert.Equal(0, shot.ExitCode);
        return shot;
    }

    [WindowFact]
    public void TheCockpitViewShowsSkyOverFieldsAndTheEveningIsWarmer()
    {
        var noon = Shoot(0f);
        var evening = Shoot(1f);

        Color noonSky = noon.Average(80, 20, 1120, 60);
        Color noonGround = noon.Average(80, 600, 1120, 80);
        Assert.True(noonSky.B > noonSky.R + 0.1f, $"noon sky {noonSky}");
        Assert.True(noonGround.G > noonGround.B && noonGround.R + noonGround.G + noonGround.B < noonSky.R + noonSky.G + noonSky.B,
            $"noon ground {noonGround} under sky {noonSky}");
        Color eveningSky = evening.Average(80, 20, 1120, 60);
        Assert.True(eveningSky.R / eveningSky.B > noonSky.R / noonSky.B + 0.2f, $"evening sky {eveningSky}, noon sky {noonSky}");
    }
}
