using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Menu;

[Collection("ClassWideState")]
public class MainMenuSceneTests
{
    public MainMenuSceneTests() => ClassWideState.Reset();

    private static World Menu()
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = TestWorlds.Make(content);
        world.LoadSceneNow(MenuScene.Name);
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        return world;
    }

    [Theory]
    [InlineData(false, false, GameMode.TouchInput)]
    [InlineData(false, true, GameMode.GamePad)]
    [InlineData(true, false, GameMode.Cardbord)]
    [InlineData(true, true, GameMode.GamePadVR)]
    public void TheStartButtonLoadsTheMatchInTheChosenMode(bool headset, bool gamepad, GameMode mode)
    {
        using var world = Menu();
        var menu = world.Find<MenuManager>()!;
        menu.OptionsVR!.IsOn = headset;
        Settings.GamePad = gamepad;
        world.FindPath("MenuCanvas/Start")!.Get<Dogfight.Platform.Interface.UiButton>()!.Click();
        world.RunFrame(0.02f);
        Assert.Equal(Settings.MatchScene, world.ActiveSceneName);
        Assert.Equal(mode, Settings.Mode);
        Assert.Equal(headset, world.Store.GetInt("VR") == 1);
    }

    [Fact]
    public void TheMenuOpensOnTheChosenPlaneAndKeepsItsValuesOverAReload()
    {
        using var world = Menu();
        var menu = world.Find<MenuManager>()!;
        Assert.True(menu.SColor1!.IsOn);
        Assert.Equal((0, 0, 20), (Settings.PlayerPlane, Settings.PlayerPaint, Settings.PlayerHeight));
        Assert.NotNull(world.Find<MenuPlanePreview>()!.Shown);

        world.FindPath("MenuCanvas/PilotPanel/Fokker")!.Get<Dogfight.Platform.Interface.UiToggle>()!.IsOn = true;
        menu.FColor2!.IsOn = true;
        menu.FokkerEnemyNumber!.Value = 4f;
        menu.Clouds!.Value = 20f;
        world.RunFrame(0.02f);
        Assert.Equal((1, 12, 4), (Settings.PlayerPlane, Settings.PlayerPaint, Settings.EnemyNumber));

        world.LoadScene(MenuScene.Name);
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        menu = world.Find<MenuManager>()!;
        Assert.True(menu.FColor2!.IsOn);
        Assert.Equal(4f, menu.FokkerEnemyNumber!.Value);
        Assert.Equal(20f, menu.Clouds!.Value);
        Assert.Equal((1, 12, 4, 20), (Settings.PlayerPlane, Settings.PlayerPaint, Settings.EnemyNumber, Settings.Clouds));
    }
}
