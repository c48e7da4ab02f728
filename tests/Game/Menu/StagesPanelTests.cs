using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Game.Menu;

/// <summary>The STAGES entry of the real main menu: the panel lists the stage scenes, a stage button loads its scene, BACK restores the menu.</summary>
[Collection("ClassWideState")]
public class StagesPanelTests
{
    public StagesPanelTests() => ClassWideState.Reset();

    private static World Menu(ContentLibrary content)
    {
        var world = new World(new WorldOptions { Content = content, RethrowHookErrors = true, Seed = 1 });
        world.LoadSceneNow(MenuScene.Name);
        world.RunFrame(0.02f);
        return world;
    }

    private static UiButton Button(World world, string path) => world.FindPath(path)!.Get<UiButton>()!;

    [Fact]
    public void StagesListsEveryStageSceneLoadsTheChosenOneAndBackRestoresTheMenu()
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        foreach (var stage in StageScenes.All) content.AddScene(stage.Scene, w => w.CreateObject("In " + stage.Scene));
        using var world = Menu(content);
        var panel = world.FindPath("MenuCanvas/" + MenuScene.StagesPanelName)!;
        Assert.False(panel.ActiveInHierarchy);

        Button(world, "MenuCanvas/Stages").Click();
        world.RunFrame(0.02f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(world.FindPath("MenuCanvas/PilotPanel")!.ActiveSelf);
        Assert.False(world.FindPath("MenuCanvas/Start")!.ActiveSelf);
        var rows = world.FindPath("MenuCanvas/StagesPanel/Rows")!;
        foreach (var stage in StageScenes.All) Assert.NotNull(rows.FindChild(stage.Scene)?.Get<UiButton>());

        Button(world, "MenuCanvas/StagesPanel/Back").Click();
        world.RunFrame(0.02f);
        Assert.False(panel.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/OptionsPanel")!.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/Stages")!.ActiveSelf);

        var last = StageScenes.All[^1].Scene;
        Button(world, "MenuCanvas/Stages").Click();
        Button(world, "MenuCanvas/StagesPanel/Rows/" + last).Click();
        world.RunFrame(0.02f);
        Assert.Equal(last, world.ActiveSceneName);
        Assert.NotNull(world.FindObject("In " + last));
    }

    [Fact]
    public void WithoutStageScenesTheStagesButtonStaysHidden()
    {
        var bare = new ContentLibrary();
        MenuScene.Register(bare);
        using var world = Menu(bare);
        Assert.False(world.FindPath("MenuCanvas/Stages")!.ActiveSelf);
        Assert.Empty(world.FindPath("MenuCanvas/StagesPanel/Rows")!.Children);
    }
}
