/*
 * Checks what RawInputDevice makes of the pointer: touches, an emulated tilt sensor and a head
 * turned by the mouse. Readings are staged on a DevicesTestRig with y counted downward, while the
 * device answers with y upward, so on the 600 high screen 50 becomes 550. Tilt and head pose carry
 * over from frame to frame, so the later numbers in a test depend on the earlier steps.
 */
using System.Numerics;
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Platform.Input;

public class DevicesPointerTests
{
    [Fact]
    public void The_left_mouse_button_is_one_finger_with_its_phases_at_the_pointer_with_y_upward()
    {
        var rig = new DevicesTestRig(); // window 800 × 600
        var seen = new List<(int Count, TouchPhase? Phase, Vector2? At, bool Held, bool Down, bool Up)>();
        // Copies the values out at once, because the rig returns the same device after each frame
        // and the next one changes its answers.
        void Record(RawInputDevice d) =>
            seen.Add((d.TouchCount, d.TouchCount > 0 ? d.TouchAt(0).Phase : null, d.TouchCount > 0 ? d.TouchAt(0).Position : null, d.PointerHeld, d.PointerDown, d.PointerUp));

        Record(rig.Mouse(100, 50, false).Frame());
        Record(rig.Mouse(100, 50, true).Frame());
        Record(rig.Frame());
        Record(rig.Mouse(120, 60, true).Frame());
        // The finger outlives the button by one frame, to report Ended with PointerUp, and then
        // the count drops to 0. PointerPosition stays where it was.
        Record(rig.Mouse(120, 60, false).Frame());
        Record(rig.Frame());

        Assert.Equal(new (int, TouchPhase?, Vector2?, bool, bool, bool)[]
        {
            (0, null, null, false, false, false),
            (1, TouchPhase.Began, new Vector2(100, 550), true, true, false),
            (1, TouchPhase.Held, new Vector2(100, 550), true, false, false),
            (1, TouchPhase.Moved, new Vector2(120, 540), true, false, false),
            (1, TouchPhase.Ended, new Vector2(120, 540), false, false, true),
            (0, null, null, false, false, false),
        }, seen);
        Assert.Equal(new Vector2(120, 540), rig.Device.PointerPosition);
    }

    [Fact]
    public void Real_touches_replace_the_mouse_finger()
    {
        var rig = new DevicesTestRig();
        rig.Mouse(5, 5, true).Touches((7, 10, 100), (9, 20, 200));
        var d = rig.Frame();
        Assert.Equal(2, d.TouchCount);
        Assert.Equal(new Touch(7, new Vector2(10, 500), TouchPhase.Began), d.TouchAt(0));
        // Finger 9 moves from index 1 to index 0, so it can only be Held if fingers are matched by
        // id. The lifted finger 7 stays for one frame, after the live one, at its last position.
        rig.Touches((9, 20, 200));
        d = rig.Frame();
        Assert.Equal(2, d.TouchCount);
        Assert.Equal(new Touch(9, new Vector2(20, 400), TouchPhase.Held), d.TouchAt(0));
        Assert.Equal(new Touch(7, new Vector2(10, 500), TouchPhase.Ended), d.TouchAt(1));
    }

    [Fact]
    public void Arrow_keys_tilt_the_emulated_phone_half_a_g_and_letting_go_levels_it()
    {
        var rig = new DevicesTestRig();
        var d = rig.Frame();
        Assert.Equal(new Vector3(0, -1, 0), d.Acceleration);
        Assert.False(d.GyroPresent);
        d.GyroEnabled = true;
        Assert.Equal(Vector3.Zero, d.GyroRotationRate);

        rig.Hold("right", "up");
        d = rig.Frame();
        Assert.Equal(0.2f, d.Acceleration.X, 4);
        // The tilt moves 0.2 a frame and stops at 0.5, reached on the third frame. The vector
        // keeps length 1, so Y shrinks to about -0.71 as X and Z grow.
        d = rig.Frames(5);
        Assert.Equal(0.5f, d.Acceleration.X, 4);
        Assert.Equal(-0.5f, d.Acceleration.Z, 4);
        Assert.Equal(1f, d.Acceleration.Length(), 4);

        rig.Let("right", "up").Hold("left");
        // Tilt has no snap on reversal, unlike the key axes: X goes 0.3, 0.1, -0.1, while Z runs
        // back to 0 and stops there.
        d = rig.Frames(3);
        Assert.Equal(-0.1f, d.Acceleration.X, 4);
        Assert.Equal(0f, d.Acceleration.Z, 4);
    }

    [Fact]
    public void In_headset_mode_the_captured_mouse_turns_the_head_and_clicks_tap_the_screen_centre()
    {
        var rig = new DevicesTestRig();
        rig.MouseMotion(100, 0);
        Assert.Equal(Quaternion.Identity, rig.Frame().HeadRotation); // not in headset mode: the mouse is just a mouse

        rig.Device.HeadsetMode = true;
        Assert.True(rig.CursorCaptured);
        // 100 units of motion give 15 degrees, 0.15 each. The same motion before headset mode must
        // not count, or the yaw would be 30.
        rig.MouseMotion(100, 0);
        var d = rig.Frame();
        Assert.Equal(15f, d.HeadPose.Yaw, 3);
        Vector3 look = Vector3.Transform(Vector3.UnitZ, d.HeadRotation);
        Assert.Equal(MathF.Sin(15f * MathF.PI / 180f), look.X, 4); // turned right

        // Unclamped, this motion would come to 1500 degrees.
        rig.MouseMotion(0, 10_000);
        d = rig.Frame();
        Assert.Equal(80f, d.HeadPose.Pitch);
        Assert.True(Vector3.Transform(Vector3.UnitZ, d.HeadRotation).Y < -0.9f); // looking down, clamped short of straight down

        rig.Hold("q");
        d = rig.Frames(5);
        Assert.Equal(30f, d.HeadPose.Roll, 3);
        // Two wheel notches back take the roll from 30 to 20, 5 degrees a notch.
        rig.Let("q").MouseMotion(0, 0, wheel: -2);
        Assert.Equal(20f, rig.Frame().HeadPose.Roll, 3);

        rig.Mouse(10, 10, true);
        d = rig.Frame();
        Assert.Equal(new Vector2(400, 300), d.TouchAt(0).Position);

        // The c key recentres the head, clearing the yaw, pitch and roll built up above.
        rig.Hold("c");
        Assert.Equal(Quaternion.Identity, rig.Frame().HeadRotation);
    }
}
