/*
 * Plays through the stages panel by clicking buttons and scripting keys between frames, then
 * reading which objects are active and which scene is loaded. Menu builds a world from a content
 * library and loads the menu scene in it. What the library has registered decides whether the
 * panel has any rows, so one test uses the full game content and the other only the menu.
 */
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Game.Menu;

/// <summary>The STAGES entry of the real main menu: the panel lists the stage scenes, a stage button loads its scene, BACK restores the menu.</summary>
[Collection("ClassWideState")]
public class StagesPanelTests
{
    public StagesPanelTests() => ClassWideState.Reset();

    /// <summary>
    /// The caller registers its scenes in the library beforehand; the menu scene must be among
    /// them, because it is loaded here at once.
    /// </summary>
    private static World Menu(ContentLibrary content, ScriptedInputDevice? keys = null)
    {
        var world = TestWorlds.Make(content: content, input: keys ?? new ScriptedInputDevice());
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
        var keys = new ScriptedInputDevice();
        using var world = Menu(content, keys);
        var panel = world.FindPath("MenuCanvas/" + MenuScene.StagesPanelName)!;
        Assert.False(panel.ActiveInHierarchy);

        Button(world, "MenuCanvas/Stages").Click();
        world.RunFrame(0.02f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(world.FindPath("MenuCanvas/PilotPanel")!.ActiveSelf);
        Assert.False(world.FindPath("MenuCanvas/Start")!.ActiveSelf);
        var rows = world.FindPath("MenuCanvas/StagesPanel/Rows")!;
        // These two checks pin the stages by name, since the loop below only covers what Available
        // returns and would pass on an empty list.
        Assert.Contains(StageScenes.All, s => s.Scene == CharacterStage.Name);
        Assert.Contains(StageScenes.All, s => s.Scene == UtilitiesStage.Name);
        foreach (var stage in StageScenes.Available(content)) Assert.NotNull(rows.FindChild(stage.Scene)?.Get<UiButton>());

        Button(world, "MenuCanvas/StagesPanel/Back").Click();
        world.RunFrame(0.02f);
        Assert.False(panel.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/OptionsPanel")!.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/Stages")!.ActiveSelf);

        // Each of the two stages loads from its button, and Esc in it leads back to the menu.
        foreach (string scene in new[] { CharacterStage.Name, UtilitiesStage.Name })
        {
            // The panel is opened anew on each pass, because Esc has led back to a freshly loaded
            // menu where it is closed.
            Button(world, "MenuCanvas/Stages").Click();
            Button(world, "MenuCanvas/StagesPanel/Rows/" + scene).Click();
            world.RunFrames(3, 0.02f);
            Assert.Equal(scene, world.ActiveSceneName);
            Assert.NotNull(world.FindObject(StageHud.CanvasName));
            // Esc is held for one frame and released before the next ones, so the menu that
            // follows does not see it still pressed.
            keys.SetKey("escape", true);
            world.RunFrame(0.02f);
            keys.SetKey("escape", false);
            world.RunFrames(2, 0.02f);
            Assert.Equal(MenuScene.Name, world.ActiveSceneName);
            Assert.Equal(0.02f, world.Time.StepLength);     // the character stage's 60 Hz physics went with it
        }
        // Errors are counted over the whole round trip, so one logged during any scene change
        // fails the test.
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void WithoutStageScenesTheStagesButtonStaysHidden()
    {
        // With only the menu registered no stage scene is available, so there is nothing for the
        // button to open.
        var bare = new ContentLibrary();
        MenuScene.Register(bare);
        using var world = Menu(bare);
        Assert.False(world.FindPath("MenuCanvas/Stages")!.ActiveSelf);
        Assert.Empty(world.FindPath("MenuCanvas/StagesPanel/Rows")!.Children);
    }
}
