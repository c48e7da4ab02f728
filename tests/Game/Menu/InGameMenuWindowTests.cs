using Dogfight.Platform.Core;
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

    [WindowFact]
    public void AWonMatchShowsTheVictoryPanelOverTheView()
    {
        var world = MatchWorlds.Make();
        Settings.EnemyNumber = 0;   // won at the first frame
        world.LoadSceneNow("Game_Dogfight");
        var shot = WindowShot.Take(world, "menu-won", 1280, 720, frames: 40);
        world.Dispose();
        Assert.Equal(0, shot.ExitCode);

        // 1920×1080 layout at 2/3: the panel spans x 340..940, y 130..320; the title sits at y ≈ 170.
        Color plate = shot.Average(360, 230, 60, 60);
        Color title = shot.Average(540, 150, 200, 40);
        Assert.True(plate.R + plate.G + plate.B < 0.6f, $"panel plate {plate}");
        Assert.True(title.R > title.B + 0.12f && title.R > plate.R + 0.1f, $"title {title} on plate {plate}");
    }
}
