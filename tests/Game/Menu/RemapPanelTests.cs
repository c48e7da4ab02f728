using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Menu;

/// <summary>The remapping panel of the real main menu: opened from CONTROLS, twelve rows, back again.</summary>
[Collection("ClassWideState")]
public class RemapPanelTests
{
    public RemapPanelTests() => ClassWideState.Reset();

    // The remapping screen is offered with a gamepad connected.
    private static World Menu(ScriptedInputDevice? pad = null)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        pad ??= new ScriptedInputDevice();
        pad.SetJoysticks("Gamepad");
        var world = TestWorlds.Make(content: content, input: pad);
        world.LoadSceneNow(MenuScene.Name);
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        return world;
    }

    private static UiButton Button(World world, string path) => world.FindPath(path)!.Get<UiButton>()!;

    [Fact]
    public void ControlsOpensTwelveRowsWithTheirBindingsAndBackRestoresTheMenu()
    {
        var pad = new ScriptedInputDevice();
        using var world = Menu(pad);
        var panel = world.FindPath("MenuCanvas/" + MenuScene.RemapPanelName)!;
        Assert.False(panel.ActiveInHierarchy);

        Button(world, "MenuCanvas/Controls").Click();
        world.RunFrame(0.02f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(world.FindPath("MenuCanvas/PilotPanel")!.ActiveSelf);
        Assert.False(world.FindPath("MenuCanvas/Start")!.ActiveSelf);

        var rows = world.FindAll<UI_AssignRemap>();
        Assert.Equal(12, rows.Count);
        var shown = new Dictionary<ActionType, string>();
        foreach (var r in rows) shown[r.Action] = r.Get<UiText>()!.Text;
        Assert.Equal("Space · RT", shown[ActionType.Fire]);
        Assert.Equal("W/S · R stick", shown[ActionType.Pitch]);
        Assert.Equal(12, shown.Count);

        // A click on a row and a stick moved rebinds it, through the real panel.
        var roll = world.FindPath("MenuCanvas/RemapPanel/Rows/RollLabel")!;
        roll.Get<UiToggle>()!.IsOn = true;
        pad.SetAxis("Tertiary X", -0.4f);
        world.RunFrame(0.02f);
        Assert.Equal(("Num 4/6 · D-pad", 5), (roll.Get<UiText>()!.Text, world.Store.GetInt("Roll")));

        Button(world, "MenuCanvas/RemapPanel/Back").Click();
        world.RunFrame(0.02f);
        Assert.False(panel.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/OptionsPanel")!.ActiveSelf);
        Assert.True(world.FindPath("MenuCanvas/Controls")!.ActiveSelf);
    }

    /// <summary>The open panel drawn at both window sizes. Set DOGFIGHT_SHOT_DIR to keep the screenshots.</summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheOpenPanelIsADarkPlateInTheMiddleWithAmberTitle(int width, int height)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = TestWorlds.Make(content: content, rethrow: false);
        world.LoadSceneNow(MenuScene.Name);
        world.Find<UI_RemapPanel>()!.Open();
        // One row waits for an input, so its amber look shows.
        world.FindPath("MenuCanvas/RemapPanel/Rows/FireLabel")!.Get<UiToggle>()!.IsOn = true;
        var shot = WindowShot.Take(world, $"remap-{width}x{height}", width, height, frames: 30);
        world.Dispose();
        Assert.Equal(0, shot.ExitCode);

        // 1920×1080 layout scaled to the window: the plate spans x 410..1510, y 180..930, the title at y ≈ 223.
        float s = height / 1080f;
        Color plate = shot.Average((int)(1000 * s), (int)(760 * s), (int)(60 * s), (int)(40 * s));
        Color title = shot.Average((int)(445 * s), (int)(214 * s), (int)(200 * s), (int)(18 * s));
        Assert.True(plate.R + plate.G + plate.B < 0.6f, $"panel plate {plate}");
        Assert.True(title.R > title.B + 0.1f && title.R > plate.R + 0.05f, $"title {title} on plate {plate}");
    }
}
