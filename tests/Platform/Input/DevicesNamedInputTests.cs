/*
 * Checks how RawInputDevice turns raw keys, mouse and gamepad readings into named axes and
 * buttons. A test stages readings on a DevicesTestRig, calls Frame so that the device takes them
 * in, then asks the device by name. Staged keys, sticks and buttons stay as set until changed, so
 * a sequence builds up state from frame to frame. A press edge lasts one frame and has to be
 * checked before the next Frame call.
 */
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Platform.Input;

public class DevicesNamedInputTests
{
    /// <summary>
    /// The 0.6 row fits a dead zone of 0.2 with the rest stretched to the full range: (0.6 - 0.2) /
    /// (1 - 0.2) = 0.5. A raw stick Y of -1 is up, which gives -1 on Primary Y but +1 on Vertical.
    /// Where key and stick disagree the larger magnitude counts, so q at -1 beats the stretched
    /// 0.5.
    /// </summary>
    public static TheoryData<string, Action<DevicesTestRig>, string, float> AxisCases => new()
    {
        { "a resting stick's noise reads exactly 0", r => r.Plug(0, "Pad").Stick(PadAxis.LeftX, 0.15f).Stick(PadAxis.LeftY, -0.19f), "Primary X", 0f },
        { "past the dead zone the range is stretched", r => r.Plug(0, "Pad").Stick(PadAxis.LeftX, 0.6f), "Primary X", 0.5f },
        { "full deflection is 1", r => r.Plug(0, "Pad").Stick(PadAxis.LeftX, -1f), "Primary X", -1f },
        { "left stick pushed up opens the throttle (negative)", r => r.Plug(0, "Pad").Stick(PadAxis.LeftY, -1f), "Primary Y", -1f },
        { "right stick pulled back is +1", r => r.Plug(0, "Pad").Stick(PadAxis.RightY, 1f), "Secondary Y", 1f },
        { "d-pad down is Tertiary Y +1", r => r.Plug(0, "Pad").Button(PadButton.DPadDown), "Tertiary Y", 1f },
        { "d-pad left is Tertiary X -1", r => r.Plug(0, "Pad").Button(PadButton.DPadLeft), "Tertiary X", -1f },
        { "left stick up is Vertical +1", r => r.Plug(0, "Pad").Stick(PadAxis.LeftY, -1f), "Vertical", 1f },
        { "a key feeds the same name", r => r.Hold("e"), "Primary X", 1f },
        { "A and D roll: they feed the right stick's X", r => r.Hold("a"), "Secondary X", -1f },
        { "W pushes the nose down like the right stick pushed forward", r => r.Hold("w"), "Secondary Y", -1f },
        { "R opens the throttle like the left stick pushed up", r => r.Hold("r"), "Primary Y", -1f },
        { "the second pair of keys feeds it too", r => r.Hold("left"), "Horizontal", -1f },
        { "the stronger of keyboard and pad wins", r => r.Plug(0, "Pad").Stick(PadAxis.LeftX, 0.6f).Hold("q"), "Primary X", -1f },
        { "a stick on an unplugged pad is not read", r => r.Plug(0, "Pad").Stick(PadAxis.LeftX, 1f).Unplug(0), "Primary X", 0f },
        { "Undefined is never active", r => r.Plug(0, "Pad").Stick(PadAxis.LeftX, 1f).Hold("d", "a", "space"), "Undefined", 0f },
        { "a name not configured reads 0", r => r.Hold("d"), "Rudder", 0f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Named_axes_read_their_bindings(string why, Action<DevicesTestRig> setUp, string axis, float expectedRaw)
    {
        var rig = new DevicesTestRig();
        setUp(rig);
        var device = rig.Frame();
        float value = device.RawAxis(axis);
        // Zero must be exact (remapping binds any non-zero axis); other values to rounding.
        bool ok = expectedRaw == 0f ? value == 0f : MathF.Abs(value - expectedRaw) < 1e-5f;
        Assert.True(ok, $"{why}: {axis} read {value}");
    }

    /// <summary>
    /// With the rig's step of 0.1 s a held key adds 0.3 a frame, and the fourth frame stops at 1
    /// instead of 1.2. Letting go takes off 0.3 a frame and stops at 0 instead of -0.2.
    /// </summary>
    [Fact]
    public void Keyboard_axes_ramp_up_with_sensitivity_fall_back_with_gravity_and_snap_on_reversal()
    {
        var rig = new DevicesTestRig();
        var seen = new List<float>();
        rig.Hold("e");
        for (int i = 0; i < 4; i++) seen.Add(rig.Frame().Axis("Primary X"));
        Assert.Equal(1f, rig.Device.RawAxis("Primary X"));
        rig.Let("e");
        for (int i = 0; i < 4; i++) seen.Add(rig.Frame().Axis("Primary X"));
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f, 0.7f, 0.4f, 0.1f, 0f }, seen, new Near());
        Assert.Equal(0f, rig.Device.RawAxis("Primary X"));

        // Four frames bring the axis back to 1. Without the snap, one frame of q would then read
        // 0.7.
        rig.Hold("e").Frames(4);
        rig.Let("e").Hold("q");
        Assert.Equal(-0.3f, rig.Frame().Axis("Primary X"), 4); // jumped to 0 first, then ramped
    }

    /// <summary>
    /// The edges belong to the name, not to the key or pad button behind it: Pressed comes with the
    /// first binding to go down, Released once the last one is up.
    /// </summary>
    [Fact]
    public void Keyboard_and_gamepad_both_hold_one_named_button_with_one_down_edge()
    {
        var rig = new DevicesTestRig().Plug(0, "Pad");
        rig.Hold("t");
        var d = rig.Frame();
        Assert.True(d.Held("Button 2") && d.Pressed("Button 2"));

        rig.Button(PadButton.A);
        d = rig.Frame();
        Assert.True(d.Held("Button 2"));
        Assert.False(d.Pressed("Button 2"));

        rig.Let("t");
        d = rig.Frame();
        Assert.True(d.Held("Button 2"));
        Assert.False(d.Pressed("Button 2"));

        rig.Button(PadButton.A, held: false);
        d = rig.Frame();
        Assert.False(d.Held("Button 2"));
        Assert.True(d.Released("Button 2"));
        Assert.False(d.Held("Undefined"));
    }

    [Theory]
    [InlineData("Button 1", PadButton.Start)]
    [InlineData("Button 2", PadButton.A)]
    [InlineData("Button 3", PadButton.B)]
    [InlineData("Button 4", PadButton.X)]
    [InlineData("Button 5", PadButton.LeftShoulder)]
    [InlineData("Button 6", PadButton.RightShoulder)]
    [InlineData("Button 7", PadButton.LeftTrigger)]
    [InlineData("Button 8", PadButton.RightTrigger)]
    [InlineData("Button 9", PadButton.Y)]
    [InlineData("Fire1", PadButton.A)]
    [InlineData(GameControls.HeadsetTrigger, PadButton.LeftTrigger)]
    public void Each_numbered_button_has_its_gamepad_button_and_only_that(string name, PadButton button)
    {
        var rig = new DevicesTestRig().Plug(0, "Pad").Button(button);
        var d = rig.Frame();
        Assert.True(d.Pressed(name));
        // The pad button must not leak into another numbered button. Two names share theirs with a
        // numbered one and are let through: Fire1 with Button 2, the headset trigger with Button
        // 7.
        for (int n = 1; n <= 9; n++)
        {
            string other = $"Button {n}";
            if (other != name && !(name == "Fire1" && other == "Button 2") && !(name == GameControls.HeadsetTrigger && other == "Button 7"))
                Assert.False(d.Held(other), $"{button} also held {other}");
        }
    }

    [Fact]
    public void Unplugging_a_gamepad_mid_press_reads_released_and_zero_and_the_keyboard_takes_its_place()
    {
        var rig = new DevicesTestRig().Plug(0, "Pad A").Plug(1, "Pad B");
        rig.Button(PadButton.RightTrigger).Stick(PadAxis.RightX, 1f);
        var d = rig.Frame();
        Assert.Equal(new[] { "Pad A", "Pad B" }, d.JoystickNames);
        Assert.True(d.Held("Button 8"));

        // Trigger and stick are not let go by the test, so pulling the pad has to do it. Axis
        // reads 0 in that same frame, with no gradual fall as for a key.
        rig.Unplug(0).Unplug(1);
        d = rig.Frame();
        Assert.False(d.Held("Button 8"));
        Assert.False(d.Pressed("Button 8"));
        Assert.Equal(0f, d.Axis("Secondary X"));
        Assert.False(d.AnyHeld);
        Assert.Equal(new[] { RawInputDevice.KeyboardJoystickName }, d.JoystickNames);

        // The list closes up: slot 0 is empty and leaves no blank name before the pad in slot 1.
        rig.Plug(1, "Pad B");
        Assert.Equal(new[] { "Pad B" }, rig.Frame().JoystickNames);
        Assert.Empty(new DevicesTestRig(keyboardIsJoystick: false).Frame().JoystickNames);
    }

    [Fact]
    public void Any_key_is_held_and_went_down_for_keys_mouse_and_pad_buttons_and_catches_taps_shorter_than_a_frame()
    {
        var rig = new DevicesTestRig().Plug(0, "Pad");
        var d = rig.Frame();
        Assert.False(d.AnyHeld || d.AnyPressed);

        // Each entry presses or releases one kind of input, so the loop puts all three through one
        // cycle: down edge, held without an edge, then nothing, which leaves the next round a
        // clean start.
        var presses = new Action<DevicesTestRig, bool>[]
        {
            (r, on) => { if (on) r.Hold("q"); else r.Let("q"); },
            (r, on) => r.Mouse(10, 10, on),
            (r, on) => r.Button(PadButton.Back, on),
        };
        foreach (var press in presses)
        {
            press(rig, true);
            d = rig.Frame();
            Assert.True(d.AnyHeld && d.AnyPressed);
            d = rig.Frame();
            Assert.True(d.AnyHeld);
            Assert.False(d.AnyPressed);
            press(rig, false);
            d = rig.Frame();
            Assert.False(d.AnyHeld || d.AnyPressed);
        }

        // A tap does not set the rig's held state, yet for one frame the key must count as both
        // pressed and held. Letter case in key names does not matter.
        rig.Tap("escape");
        d = rig.Frame();
        Assert.True(d.AnyPressed && d.KeyPressed("escape") && d.KeyHeld("Escape") && d.Pressed("Button 1"));
        d = rig.Frame();
        Assert.False(d.AnyHeld || d.KeyHeld("escape"));
    }

    [Fact]
    public void Keys_by_name_and_unknown_names_never_press_and_are_reported_once()
    {
        var rig = new DevicesTestRig();
        var errors = new List<string>();
        // The unknown name is asked for twice below, by KeyHeld and KeyPressed, but may add one
        // error only. A known key that is merely up, f2, adds none.
        rig.Device.ReportError = errors.Add;
        rig.Hold("f1", "left shift", "keypad 5");
        var d = rig.Frame();
        Assert.True(d.KeyPressed("f1") && d.KeyHeld("left shift") && d.KeyHeld("keypad 5"));
        Assert.False(d.KeyHeld("f2"));
        Assert.False(d.KeyHeld("hyper"));
        Assert.False(d.KeyPressed("hyper"));
        Assert.Single(errors);
        // Configuration is stricter than reading: a bad name throws at once instead of being
        // reported.
        Assert.Throws<ArgumentException>(() => new GamepadConfiguration().Button("Jump").Keys("hyper"));
        Assert.Throws<ArgumentException>(() => new GamepadConfiguration().Axis(GamepadConfiguration.Undefined));
    }

    [Fact]
    public void Before_the_window_opens_nothing_is_read_and_nothing_is_pressed()
    {
        // With WindowOpen false the rig's Read returns false, so nothing staged here reaches the
        // device, not even the pad's name.
        var rig = new DevicesTestRig { WindowOpen = false };
        rig.Hold("e").Plug(0, "Pad").Button(PadButton.A);
        var d = rig.Frames(3);
        Assert.False(d.AnyHeld || d.Held("Button 2") || d.PointerHeld);
        Assert.Equal(0f, d.Axis("Primary X"));
        Assert.Equal(new[] { "Keyboard" }, d.JoystickNames);
    }

    [Fact]
    public void Joystick_names_are_known_before_the_first_frame_for_a_scene_built_at_start()
    {
        Assert.Equal(new[] { "Keyboard" }, new DevicesTestRig { WindowOpen = false }.Device.JoystickNames);
        var rig = new DevicesTestRig();
        // The pad is plugged after the rig has built its device, and no Frame follows, so a list
        // made only in the device's constructor would miss it.
        rig.Plug(0, "Xbox Controller");
        Assert.Equal(new[] { "Xbox Controller" }, rig.Device.JoystickNames);
    }

    /// <summary>
    /// Ramp values need a margin, as repeated float steps of 0.3 do not land exactly on 0.9. Floats
    /// within the margin are equal and must share a hash code, hence the constant.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }
}
