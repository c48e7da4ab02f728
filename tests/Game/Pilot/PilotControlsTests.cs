/*
 * Drives a PilotRig frame by frame and checks how gamepad, touch and head input become steering,
 * throttle, ignition, camera flags and target choice, and how the aiming pull and the pause
 * behave. A test builds a rig for one GameMode, sets input, runs frames and reads the result from
 * the simulation, controller, camera or marker. The rig has already run one settling frame, so
 * starting values and settings are assigned after it is built. Settings and
 * PlaneController.DisableSteering are static, so they outlive a rig and have to be reset between
 * tests.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;

namespace Dogfight.Tests.Game.Pilot;

[Collection("ClassWideState")]
public class PilotControlsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this reset also runs between the rows of
    /// one theory.
    /// </summary>
    public PilotControlsTests() => ClassWideState.Reset();

    /// <summary>
    /// The tolerance bounds the length of the whole difference vector, not each component; the
    /// reason text tells theory rows apart when one fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string why, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{why}: expected {expected}, got {actual}");

    // ----- gamepad -----

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void Gamepad_steering_moves_a_tenth_of_the_way_each_frame_whatever_the_frame_time(float frameTime)
    {
        using var rig = new PilotRig(GameMode.GamePad);
        // Easing starts from the current value, so it is cleared after the settling frame to make
        // the expected series exact.
        rig.Sim.SteeringInput = Vector3.Zero;
        rig.Pad.SetAxis("Secondary Y", 1f); // Pitch, pulled back
        rig.Pad.SetAxis("Primary X", 0.5f); // Yaw
        rig.Pad.SetAxis("Secondary X", 1f); // Roll
        var pitch = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            rig.Frame(frameTime);
            pitch.Add(rig.Sim.SteeringInput.X);
        }
        // The gap to the target shrinks by a tenth per frame: after n frames the value is −(1 −
        // 0.9ⁿ), so −0.1, −0.19, −0.271. The three frame times must give the same series, which
        // easing scaled by time would not.
        Assert.Equal(new[] { -0.1f, -0.19f, -0.271f }, pitch, new Close());
        // Yaw was pushed halfway, so it reaches 0.5 × 0.271 = 0.1355 and keeps its sign, while
        // pitch and roll are negated.
        Near(new Vector3(-0.271f, 0.1355f, -0.271f), rig.Sim.SteeringInput, "target (−p, y, −r)");
    }

    /// <summary>
    /// Gamepad and touch pitch have opposite signs: at InvertPitch 1 a full axis gives −0.1 on the
    /// gamepad and +0.1 in touch after one frame, and −1 swaps both. The pad axis and the virtual
    /// axis are both set in every row, so the sign also shows which of them the mode listens to.
    /// </summary>
    [Theory]
    [InlineData(GameMode.GamePad, 1, -1f)]
    [InlineData(GameMode.GamePad, -1, 1f)]
    [InlineData(GameMode.GamePadVR, -1, 1f)]
    [InlineData(GameMode.TouchInput, 1, 1f)]
    [InlineData(GameMode.TouchInput, -1, -1f)]
    [InlineData(GameMode.TouchInput, 0, 1f)] // a match started without the menu: not inverted, not dead
    public void Invert_pitch_applies_to_every_device(GameMode mode, int invert, float expectedSign)
    {
        using var rig = new PilotRig(mode);
        Settings.InvertPitch = invert;
        rig.Sim.SteeringInput = Vector3.Zero;
        rig.Pad.SetAxis("Secondary Y", 1f);
        rig.Axis("Pitch", 1f);
        rig.Frame();
        Assert.Equal(expectedSign * 0.1f, rig.Sim.SteeringInput.X, 4);
    }

    /// <summary>
    /// Pushing the axis to −1 opens the throttle, so the change per frame is −0.1 × axis and the
    /// result stays between 0.15 and 1. Half deflection gives 0.5 + 0.05 = 0.55 after one frame.
    /// </summary>
    [Theory]
    [InlineData("open fully", 0.5f, -1f, 0.6f, 1f)]
    [InlineData("close", 0.5f, 1f, 0.4f, 0.15f)]
    [InlineData("half deflection", 0.5f, -0.5f, 0.55f, 1f)]
    [InlineData("resting stick", 0.5f, 0f, 0.5f, 0.5f)]
    public void Gamepad_throttle_axis_moves_a_tenth_per_frame_and_stays_within_the_range(string why, float start, float axis, float afterOne, float afterMany)
    {
        using var rig = new PilotRig(GameMode.GamePad);
        rig.Sim.Throttle = start;
        rig.Pad.SetAxis("Primary Y", axis);
        rig.Frame(1f / 60f);
        Assert.True(MathF.Abs(rig.Sim.Throttle - afterOne) < 1e-4f, $"{why}: {rig.Sim.Throttle} after one frame");
        // Twenty more frames are enough to run into a limit even at half deflection: without one
        // the throttle would reach 0.55 + 20 × 0.05 = 1.55.
        rig.Frames(20, 1f / 60f);
        Assert.True(MathF.Abs(rig.Sim.Throttle - afterMany) < 1e-4f, $"{why}: {rig.Sim.Throttle} after many");
    }

    [Fact]
    public void Gamepad_camera_buttons_reach_the_flight_camera_except_with_a_headset()
    {
        using var flat = new PilotRig(GameMode.GamePad);
        flat.Pad.SetButton("Button 6", true); // Focus
        flat.Pad.SetButton("Button 5", true); // Zoom
        flat.Frame();
        Assert.True(flat.Cam.Focus && flat.Cam.Zoom && !flat.Cam.Lock);
        // Focus follows the held button, so letting go must clear it on the next frame while Zoom,
        // still held, stays on.
        flat.Pad.SetButton("Button 6", false);
        flat.Pad.SetButton("Button 7", true); // Lock
        flat.Frame();
        Assert.True(!flat.Cam.Focus && flat.Cam.Zoom && flat.Cam.Lock);

        // Building this rig switches the static Settings.Mode, so the flat rig must not run
        // another frame from here on.
        using var vr = new PilotRig(GameMode.GamePadVR);
        vr.Pad.SetButton("Button 6", true);
        vr.Frame();
        Assert.False(vr.Cam.Focus);
    }

    // ----- touch -----

    public static TheoryData<string, bool, bool, bool, Vector3, Vector3> TouchCases => new()
    {
        // why, tilt, "Roll" button, "Zoom" button, axes (Pitch, Yaw, Roll), expected OutputAxis
        { "stick: sideways yaws", false, false, false, new(0.4f, 0.6f, -0.8f), new(0.4f, 0.6f, 0f) },
        { "stick with Roll held: sideways rolls the other way", false, true, false, new(0.4f, 0.6f, -0.8f), new(0.4f, 0f, -0.6f) },
        { "stick with Zoom: halved", false, false, true, new(0.4f, 0.6f, -0.8f), new(0.2f, 0.3f, 0f) },
        { "stick, Roll and Zoom", false, true, true, new(0.4f, 0.6f, -0.8f), new(0.2f, 0f, -0.3f) },
        { "tilt reads the Roll axis, not the button", true, true, false, new(0.4f, 0.6f, -0.8f), new(0.4f, 0.6f, -0.8f) },
        { "tilt with Zoom: all three halved", true, false, true, new(0.4f, 0.6f, -0.8f), new(0.2f, 0.3f, -0.4f) },
    };

    /// <summary>
    /// Without tilt the Roll axis is ignored, and holding the Roll button turns the sideways value
    /// into negated roll. With Roll and Zoom together, (0.4, 0.6, −0.8) first becomes (0.4, 0,
    /// −0.6) and is then halved to (0.2, 0, −0.3).
    /// </summary>
    [Theory]
    [MemberData(nameof(TouchCases))]
    public void Touch_steering_targets_follow_the_named_axes_and_buttons(string why, bool tilt, bool rollButton, bool zoom, Vector3 axes, Vector3 expected)
    {
        using var rig = new PilotRig(GameMode.TouchInput);
        // These two settings change the target values, so they are set after the rig is built and
        // before the frame under test.
        Settings.InvertPitch = 1;
        Settings.Tilt2Steer = tilt;
        rig.Sim.SteeringInput = Vector3.Zero;
        rig.Axis("Pitch", axes.X);
        rig.Axis("Yaw", axes.Y);
        rig.Axis("Roll", axes.Z);
        rig.Button("Roll", rollButton);
        rig.Button("Zoom", zoom);
        rig.Frame();
        Near(expected, rig.Controller.OutputAxis, why);
        // A 0.02 s step times 5 covers a tenth of the way, so from zero a pitch target of 0.4
        // gives 0.04.
        Near(expected * 0.1f, rig.Sim.SteeringInput, why + " (eased by frame time × 5)");
        Assert.Equal(zoom, rig.Cam.Zoom);
    }

    /// <summary>
    /// One press-frame moves the throttle by 0.025, as 0.5 to 0.525 shows. Near the ends the step
    /// is cut short: 0.16 stops at 0.15 and 0.99 at 1. Holding both buttons leaves the value alone.
    /// </summary>
    [Theory]
    [InlineData(GameMode.TouchInput, 0.5f, true, true, 0.5f)]
    [InlineData(GameMode.TouchInput, 0.15f, false, true, 0.15f)]
    [InlineData(GameMode.TouchInput, 0.16f, false, true, 0.15f)]
    [InlineData(GameMode.TouchInput, 0.99f, true, false, 1f)]
    [InlineData(GameMode.TouchInput, 0.5f, true, false, 0.525f)]
    [InlineData(GameMode.Cardbord, 0.5f, true, true, 0.5f)]
    [InlineData(GameMode.Cardbord, 0.15f, false, true, 0.15f)]
    [InlineData(GameMode.Cardbord, 0.99f, true, false, 1f)]
    public void Throttle_buttons_step_per_frame_within_the_range(GameMode mode, float start, bool pos, bool neg, float expected)
    {
        using var rig = new PilotRig(mode);
        rig.Button("ThrottlePos", pos);
        rig.Button("ThrottleNeg", neg);
        rig.Sim.Throttle = start;
        rig.Frame();
        // This comparison has no tolerance, so even a rounding error from adding a step and taking
        // it away again would be caught.
        if (pos && neg) Assert.Equal(start, rig.Sim.Throttle); // exactly unchanged
        else Assert.Equal(expected, rig.Sim.Throttle, 5);
    }

    // ----- target stepping and ignition -----

    [Theory]
    [InlineData(GameMode.TouchInput, false)] // steps when "Zap" is released
    [InlineData(GameMode.Cardbord, true)]    // steps when "Zap" goes down
    public void Zap_steps_the_target_on_release_in_touch_and_on_press_in_the_headset(GameMode mode, bool onPress)
    {
        using var rig = new PilotRig(mode);
        // The rig settles before the enemies exist, so the marker has no target yet; the first
        // step from there lands on index 1, not 0.
        SceneObject[] enemies = rig.Enemies(3);
        rig.Button("Zap", true);
        rig.Frame();
        Assert.Equal(onPress ? enemies[1] : null, rig.Marker.Target);
        // Holding the button for further frames must not step again in either mode.
        rig.Frames(3);
        Assert.Equal(onPress ? enemies[1] : null, rig.Marker.Target);
        rig.Button("Zap", false);
        rig.Frame();
        // For touch this release is the step itself. In the headset the press has already stepped,
        // so the same expectation shows that the release adds nothing.
        Assert.Equal(enemies[1], rig.Marker.Target);
    }

    [Fact]
    public void Gamepad_zap_steps_forward_and_zap_back_steps_back_once_per_press()
    {
        using var rig = new PilotRig(GameMode.GamePad);
        SceneObject[] enemies = rig.Enemies(3);
        rig.Pad.SetButton("Button 2", true);
        // Three held frames count as one press, so the target moves a single place forward.
        rig.Frames(3);
        Assert.Same(enemies[1], rig.Marker.Target);
        rig.Pad.SetButton("Button 2", false);
        // Button 2 comes up in the same frame as Button 4 goes down, so a step on release would
        // show up as a wrong target below.
        rig.Pad.SetButton("Button 4", true);
        rig.Frames(3);
        Assert.Same(enemies[0], rig.Marker.Target);
    }

    [Theory]
    [InlineData(GameMode.GamePad)]
    [InlineData(GameMode.TouchInput)]
    [InlineData(GameMode.Cardbord)]
    public void Ignition_toggles_the_engine_once_per_press(GameMode mode)
    {
        using var rig = new PilotRig(mode);
        Assert.Equal(1, rig.Sim.Ignition); // the flight model starts it at the first frame
        // The gamepad mode reads the physical button and the other two the virtual one, so the
        // press goes to whichever the mode listens to.
        void Press(bool held)
        {
            if (mode == GameMode.GamePad) rig.Pad.SetButton("Button 3", held);
            else rig.Button("Ignition", held);
        }
        Press(true);
        // An even number of held frames matters: toggling on each of four frames would end at 1
        // again, and the check for 0 would catch it.
        rig.Frames(4);
        Assert.Equal(0, rig.Sim.Ignition);
        Press(false);
        // A frame with the button up has to pass, or the second press would look like the first
        // one still being held.
        rig.Frame();
        Press(true);
        rig.Frame();
        Assert.Equal(1, rig.Sim.Ignition);
    }

    // ----- head steering -----

    [Theory]
    [InlineData(15f, 0f, 1)]
    [InlineData(12f, 30f, 0)]   // the yaw widens pitch's dead zone to 13°
    [InlineData(14f, 30f, 1)]
    [InlineData(12f, 330f, 0)]  // 30° the other way widens it the same
    [InlineData(11f, 0f, 1)]
    [InlineData(10f, 0f, 0)]    // the dead-zone edge itself is inside
    [InlineData(350f, 0f, 0)]   // 10° up
    [InlineData(340f, 0f, -1)]
    [InlineData(348f, 30f, 0)]
    [InlineData(346f, 30f, -1)]
    [InlineData(180f, 0f, 0)]
    [InlineData(0f, 0f, 0)]
    public void Euler2Axis_gives_full_deflection_past_a_dead_zone_widened_by_the_other_axis(float component, float other, int expected)
    {
        using var rig = new PilotRig(GameMode.Cardbord);
        // Angles above 180 count as negative, so 350 is −10 and 340 is −20, which steers −1. With
        // Threshold 10 and nothing on the other axis, 10 is still neutral and 11 is full
        // deflection. With 30° on the other axis the edge moves to 13, so 12 and 348 give 0 while
        // 14 and 346 give 1 and −1.
        Assert.Equal(expected, rig.Controller.Euler2Axis(component, other));
    }

    [Fact]
    public void Threshold_zero_is_refused_at_creation_with_one_error_and_read_as_one()
    {
        // The rig assigns the threshold while the world is still being built and then runs a
        // frame, so the error count covers creation and a frame of use.
        using var rig = new PilotRig(GameMode.Cardbord, threshold: 0);
        Assert.Equal(1, rig.Controller.Threshold);
        Assert.Equal(1, rig.Log.ErrorCount);
        Assert.Contains(rig.Log.Lines, l => l.Text == "PlaneController on \"Camel\": Threshold 0 is not allowed (head steering divides by it); using 1.");
        // Three degrees lies well inside the zone of the usual Threshold 10, so full deflection
        // here shows that the replacement value is in use.
        Assert.Equal(1, rig.Controller.Euler2Axis(3f, 0f));
    }

    /// <summary>
    /// Head angles are given from 0 to 360, so a yaw of 340 means 20° the other way and steers −1.
    /// The last two rows use the same head as the first ones and must still give zero.
    /// </summary>
    public static TheoryData<string, Vector3, bool, int, bool, Vector3> HeadCases => new()
    {
        // why, head (pitch, yaw, roll), pointer held, fingers, DisableSteering raised, expected OutputAxis
        { "mouse button held", new(15, 340, 25), true, 0, false, new(1, -1, 1) },
        { "a finger down", new(15, 340, 25), false, 1, false, new(1, -1, 1) },
        { "12° down, 30° right: yaw widens pitch's dead zone", new(12, 30, 0), true, 0, false, new(0, 1, 0) },
        { "30° down, 12° right: pitch widens yaw's dead zone", new(30, 12, 0), true, 0, false, new(1, 0, 0) },
        { "no touch", new(15, 340, 25), false, 0, false, Vector3.Zero },
        { "looking at a gaze button", new(15, 340, 25), true, 1, true, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(HeadCases))]
    public void Head_steers_only_while_the_screen_is_touched_and_no_gaze_button_is_looked_at(string why, Vector3 head, bool pointer, int fingers, bool disable, Vector3 expected)
    {
        // The plane is turned in the world: only the head's turn relative to it may count.
        using var rig = new PilotRig(GameMode.Cardbord, rotation: Rotation.FromEuler(20, 100, -30));
        rig.Head(head.X, head.Y, head.Z);
        rig.Pad.SetPointer(Vector2.Zero, pointer);
        for (int i = 0; i < fingers; i++) rig.Pad.AddTouch(new Touch(i, Vector2.Zero, TouchPhase.Held));
        rig.Frame();
        // Starting at 0.5 on each axis makes the easing visible in the zero cases too, where the
        // steering must fall back to 0.4.
        rig.Sim.SteeringInput = new Vector3(0.5f, 0.5f, 0.5f);
        // The flag is raised just before the measured frame because a frame uses it up; raised
        // earlier, it would be cleared before the check.
        PlaneController.DisableSteering = disable;
        rig.Frame();
        Near(expected, rig.Controller.OutputAxis, why);
        // A 0.02 s step times 10 covers a fifth of the way: from 0.5 towards 1 gives 0.6, and
        // towards −1 gives 0.2.
        Near(new Vector3(0.5f) + (expected - new Vector3(0.5f)) * 0.2f, rig.Sim.SteeringInput, why + " (eased by frame time × 10)");
        // With no steering the camera output must return to identity. Otherwise it must match the
        // head's local rotation, which the plane's own turn in the world does not affect.
        if (expected == Vector3.Zero) Assert.Equal(Quaternion.Identity, rig.Controller.CamOutput);
        else Assert.True(Rotation.Angle(rig.Camera.Object.LocalRotation, rig.Controller.CamOutput) < 0.01f, why + ": CamOutput is not the head in the plane's frame");
        Assert.False(PlaneController.DisableSteering, why + ": the request was not cleared");
    }

    // ----- aiming assistant -----

    [Theory]
    [InlineData("touch, in range and aligned", GameMode.TouchInput, 300f, 0.99f, true)]
    [InlineData("headset without gamepad", GameMode.Cardbord, 300f, 0.99f, true)]
    [InlineData("500 units away", GameMode.TouchInput, 500f, 0.99f, false)]
    [InlineData("alignment 0.94", GameMode.TouchInput, 300f, 0.94f, false)]
    [InlineData("gamepad", GameMode.GamePad, 300f, 0.99f, false)]
    [InlineData("gamepad with headset", GameMode.GamePadVR, 300f, 0.99f, false)]
    public void Aiming_assistant_pulls_the_nose_onto_a_near_aligned_target_in_touch_and_head_modes_only(string why, GameMode mode, float distance, float alignment, bool pulls)
    {
        using var rig = new PilotRig(mode);
        SceneObject plane = rig.Plane.Root;
        Vector3 forward = plane.Forward;
        // Off to the side in the plane's level plane, so the pull is a pure turn.
        float side = MathF.Sqrt(1f - alignment * alignment);
        Vector3 dir = alignment * forward + side * plane.Right;
        // This target has no PlaneSimulation, so the expected aim point is simply where it stands,
        // along dir.
        SceneObject target = rig.World.CreateObject("Enemy");
        target.Tag = GameManager.TeamB;
        target.Position = plane.Position + dir * distance;
        rig.Marker.Target = target;
        float before = MathX.Angle(plane.Forward, dir);

        // The assistant is called directly and no frame runs, so the plane stays in place and dir
        // serves for both angle measurements.
        rig.Controller.amingAssistent();

        float after = MathX.Angle(plane.Forward, dir);
        // At alignment 0.99 the pull is 0.04 × 20 = 0.8, and 0.8² × 0.02 = 0.0128 of the angle is
        // removed, from about 8.11° to 8.01°. At or below 0.95 there is no pull.
        float pull = (alignment - 0.95f) * 20f;
        float expected = pulls ? before * (1f - pull * pull * 0.02f) : before;
        Assert.True(MathF.Abs(after - expected) < 0.002f, $"{why}: {before}° → {after}°, expected {expected}°");
    }

    [Fact]
    public void Aiming_assistant_aims_at_the_lead_point_of_a_moving_target_and_does_nothing_without_a_target()
    {
        using var rig = new PilotRig(GameMode.TouchInput);
        SceneObject plane = rig.Plane.Root;
        Quaternion start = plane.Rotation;
        // The first call has no target on the marker and must leave the rotation exactly as it
        // was.
        rig.Controller.amingAssistent();
        Assert.Equal(start, plane.Rotation);

        // 200 ahead and 80 to the left, crossing to the right at 200 units per second: the target
        // itself is outside the 0.95 cone, the lead point (bullets need d/800 s) is inside it.
        Vector3 forward = plane.Forward, right = plane.Right;
        SceneObject target = rig.World.CreateObject("Crossing");
        target.Tag = GameManager.TeamB;
        target.Position = plane.Position + forward * 200f - right * 80f;
        // Facing along the plane's right makes the target's own forward speed of 200 a pure
        // crossing movement in the world.
        target.Rotation = Rotation.LookRotation(right, plane.Up);
        var flight = target.Add<PlaneSimulation>(); // no body, so it switches off and its published speed stays as set here
        flight.Speed = new Vector3(0, 0, 200f);
        rig.Marker.Target = target;
        float d = Vector3.Distance(plane.Position, target.Position);
        // The distance is about 215.4, so a bullet needs about 0.27 s and the target moves about
        // 53.9 to the right. The lead point is then about 26 to the left instead of 80.
        Vector3 aim = target.Position + right * 200f * d / 800f;
        Vector3 toAim = Vector3.Normalize(aim - plane.Position);
        // The target itself stands at about 0.93, outside the cone, so the turn measured below can
        // come only from the lead point, at about 0.99.
        Assert.True(Vector3.Dot(Vector3.Normalize(target.Position - plane.Position), forward) < 0.95f);
        float dot = Vector3.Dot(toAim, forward);
        float before = MathX.Angle(forward, toAim);

        rig.Controller.amingAssistent();

        float pull = (dot - 0.95f) * 20f;
        float expected = before * (1f - pull * pull * 0.02f);
        Assert.True(MathF.Abs(MathX.Angle(plane.Forward, toAim) - expected) < 0.002f,
            $"the nose is {MathX.Angle(plane.Forward, toAim)}° off the lead point, expected {expected}°");
    }

    // ----- pause -----

    [Theory]
    [InlineData(GameMode.GamePad)]
    [InlineData(GameMode.TouchInput)]
    [InlineData(GameMode.Cardbord)]
    public void While_paused_nothing_moves_the_controls(GameMode mode)
    {
        using var rig = new PilotRig(mode);
        SceneObject[] enemies = rig.Enemies(2);
        rig.Marker.Target = enemies[0];
        // Steering, throttle and target are set to values the input below would change, and before
        // the pause, so that any leak shows.
        rig.Sim.SteeringInput = new Vector3(0.3f, -0.2f, 0.1f);
        rig.Sim.Throttle = 0.6f;
        Quaternion attitude = rig.Plane.Root.Rotation;
        GameManager.Pause(rig.World);

        // Pad, virtual and head input are applied together, so the same script tries to move the
        // controls in each of the three modes.
        rig.Pad.SetAxis("Secondary Y", 1f);
        rig.Pad.SetAxis("Primary Y", -1f);
        rig.Pad.SetButton("Button 2", true);
        rig.Pad.SetButton("Button 3", true);
        rig.Axis("Pitch", 1f);
        rig.Button("ThrottlePos", true);
        rig.Button("Ignition", true);
        rig.Button("Zap", true);
        rig.Head(30, 30, 30);
        rig.Pad.SetPointer(Vector2.Zero, true);
        rig.Frames(5);
        // Touch steps the target on release, so the button is let go while still paused as well.
        rig.Button("Zap", false);
        rig.Frames(5);

        // Steering and throttle are compared without tolerance: a single frame of easing would
        // already fail.
        Assert.Equal(new Vector3(0.3f, -0.2f, 0.1f), rig.Sim.SteeringInput);
        Assert.Equal(0.6f, rig.Sim.Throttle);
        Assert.Equal(1, rig.Sim.Ignition);
        Assert.Same(enemies[0], rig.Marker.Target);
        Assert.Equal(attitude, rig.Plane.Root.Rotation);
    }

    private sealed class Close : IEqualityComparer<float>
    {
        /// <summary>
        /// Nearness is not transitive, so a hash worked out from the value could differ for two
        /// floats this calls equal; the constant keeps the two methods consistent.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }
}
