/*
 * Tests the headset menu button, which tints its face when looked at and presses a named control
 * when tapped, but only while the game is paused. Each test picks its mode and pause state, starts
 * a watch on the control, builds the button and runs frames through the rig. The watch counts the
 * frames in which the control was held, and the face colour shows what the button made of the
 * gaze. Static state is reset in the constructor, so the pause set by one test doesn't leak into
 * the next.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Game.Gaze;

[Collection("ClassWideState")]
public class GazeButtonTests : IDisposable
{
    private readonly GazeRig _rig;

    public GazeButtonTests()
    {
        ClassWideState.Reset();
        Settings.SetVR = true;
        _rig = new GazeRig();
    }

    public void Dispose() => _rig.Dispose();

    // A menu button as the headset menu authors it: face image, handle, trigger volume, record and gaze twin.
    private (UI_VR_Button Button, UiImage Face) MenuButton(string name = "Pause")
    {
        // The object carries the image and is also its own ButtonUI. The even grey makes a tint
        // easy to read, since gaze and press lower only green and blue.
        SceneObject obj = _rig.ButtonBox("Resume", new Vector3(0, 0, 5), name, record: true);
        var face = obj.Add<UiImage>();
        face.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var button = obj.Add<UI_VR_Button>();
        button.ButtonUI = obj;
        return (button, face);
    }

    [Fact]
    public void ATapWhileLookedAtInThePausedGamePressesForExactlyOneFrame()
    {
        const bool pointer = false;
        Settings.Mode = GameMode.Cardbord;
        _rig.World.CreateObject("Touch").Add<InputTouch>();
        // Without the pause the button's volume is off and the gaze would not reach it.
        GameManager.Paused = true;
        var watch = _rig.Watch("Pause");
        var (_, face) = MenuButton();
        _rig.Frames(2);
        // Looked at, green and blue drop from 0.5 to 0.2; in the frame of the press they drop to
        // 0.1, then return to 0.2 while the finger is still down.
        Assert.Equal(new Color(0.5f, 0.2f, 0.2f, 1f), face.Color);

        _rig.Touch(true, pointer);
        _rig.Frame();
        Assert.Equal(new Color(0.5f, 0.1f, 0.1f, 1f), face.Color);
        // The finger stays down: one frame of press, then released and not pressed again.
        _rig.Frames(4);
        Assert.Equal(1, watch.HeldFrames);
        Assert.Equal(new Color(0.5f, 0.2f, 0.2f, 1f), face.Color);

        // A frame with the finger up is needed before another touch counts as a new tap.
        _rig.Touch(false, pointer);
        _rig.Frame();
        _rig.Touch(true, pointer);
        _rig.Frames(3);
        Assert.Equal(2, watch.HeldFrames);
    }

    [Fact]
    public void WithAGamepadInTheHeadsetAPointerPressHighlightsButDoesNotPress()
    {
        Settings.Mode = GameMode.GamePadVR;
        _rig.World.CreateObject("Touch").Add<InputTouch>();
        GameManager.Paused = true;
        var watch = _rig.Watch("Pause");
        var (_, face) = MenuButton();
        _rig.Frames(2);
        Assert.Equal(new Color(0.5f, 0.2f, 0.2f, 1f), face.Color);

        _rig.Touch(true, pointer: true);
        _rig.Frames(3);
        // The gaze still tints the face in this mode, but a pointer held for three frames never
        // reaches the watched control.
        Assert.Equal(0, watch.HeldFrames);
    }

    [Fact]
    public void WhileNotPausedTheVolumeIsOffSoTheButtonIsNeverMarkedNorPressed()
    {
        Settings.Mode = GameMode.Cardbord;
        _rig.World.CreateObject("Touch").Add<InputTouch>();
        var watch = _rig.Watch("Pause");
        var (button, face) = MenuButton();
        _rig.Frames(3);
        _rig.Touch(true);
        _rig.Frames(3);
        Assert.Equal(0, watch.HeldFrames);
        // The disabled collider explains the rest: the gaze has nothing to hit, so the record
        // isn't marked, the face keeps its grey and the tap has no target.
        Assert.False(button.Object.Get<BoxCollider>()!.Enabled);
        Assert.False(button.Record!.GazedAt);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), face.Color);
    }

    [Fact]
    public void LookingAwayRestoresTheFaceAndATapOnNothingPressesNothing()
    {
        GameManager.Paused = true;
        var watch = _rig.Watch("Pause");
        var (_, face) = MenuButton();
        _rig.Frames(2);
        _rig.LookAt(new Vector3(0, 10, 1));
        // A single frame with the gaze elsewhere is enough to restore the authored colour. The
        // game stays paused, so the missing press below is due to the gaze, not to a disabled
        // volume.
        _rig.Frame();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), face.Color);
        _rig.Touch(true, pointer: true);
        _rig.Frames(2);
        Assert.Equal(0, watch.HeldFrames);
    }
}
