/*
 * Checks how connected joysticks set the shared gamepad flag, and what follows from it: the name
 * on a label, which dependent objects stay active, and the mode a match starts in. Joysticks come
 * from a scripted device, and the components do their work in the first frame after creation. The
 * flag lives in static Settings, so it is reset before each test.
 */
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Game.UI;

[Collection("ClassWideState")]
public class GamepadDetectionTests
{
    public GamepadDetectionTests() => ClassWideState.Reset();

    /// <summary>
    /// The number of joysticks decides, not their names, so a single empty name still counts as a
    /// pad.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, "no pad", GameMode.TouchInput, GameMode.Cardbord)]
    [InlineData(new[] { "Xbox Controller" }, true, "Xbox Controller", GameMode.GamePad, GameMode.GamePadVR)]
    [InlineData(new[] { "First Pad", "Second Pad" }, true, "First Pad", GameMode.GamePad, GameMode.GamePadVR)]
    [InlineData(new[] { "" }, true, "", GameMode.GamePad, GameMode.GamePadVR)]   // an empty name still counts
    public void DetectionSetsTheFlagShowsTheFirstNameAndDecidesTheMatchMode(string[] joysticks, bool gamepad, string shown, GameMode flat, GameMode headset)
    {
        var content = new ContentLibrary();
        content.AddScene("Menu", w =>
        {
            var label = w.CreateObject("PadName");
            label.Add<UiRect>();
            // With no joystick the label must keep this text, so the detector writes only when it
            // has a name to show.
            label.Add<UiText>().Text = "no pad";
            w.CreateObject("Detect").Add<Detect_Gamepad>().Name = label;
            w.CreateObject("PadOnly").Add<GamepadDependent>().ActiveOnGamepad = true;
            w.CreateObject("TouchOnly").Add<GamepadDependent>();
        });
        content.AddScene(Settings.MatchScene, _ => { });
        var input = new ScriptedInputDevice();
        input.SetJoysticks(joysticks);
        using var world = TestWorlds.Make(content: content, input: input);
        world.LoadSceneNow("Menu");
        world.RunFrame(0.02f);

        Assert.Equal(gamepad, Settings.GamePad);
        Assert.Equal(shown, world.FindObject("PadName")!.Get<UiText>()!.Text);
        Assert.Equal(gamepad, world.FindObject("PadOnly")!.ActiveSelf);
        Assert.Equal(!gamepad, world.FindObject("TouchOnly")!.ActiveSelf);

        Settings.StartGame(world);
        Assert.Equal(flat, Settings.Mode);
        // Until here the headset flag is off, so the first start gives the flat mode. With a pad
        // the pair is GamePad and GamePadVR, without one TouchInput and Cardbord.
        Settings.SetVR = true;
        Settings.StartGame(world);
        Assert.Equal(headset, Settings.Mode);
    }

    [Fact]
    public void ALaterCheckSeesAPadConnectedSinceButDependentObjectsDecidedOnce()
    {
        var input = new ScriptedInputDevice();
        using var world = TestWorlds.Make(input: input);
        var detect = world.CreateObject("Detect").Add<Detect_Gamepad>();
        var padOnly = world.CreateObject("PadOnly");
        padOnly.Add<GamepadDependent>().ActiveOnGamepad = true;
        world.RunFrame(0.02f);
        Assert.False(Settings.GamePad);
        Assert.False(padOnly.ActiveSelf);

        input.SetJoysticks("Pad");
        // Joysticks are looked up again only because of this call. It turns the flag on, but the
        // object switched off in the first frame stays off.
        detect.Check4Gamepad();
        world.RunFrame(0.02f);
        Assert.True(Settings.GamePad);
        Assert.False(padOnly.ActiveSelf);
    }
}
