/*
 * Drives the flight camera and its cockpit/chase toggle step by step in a small world, then checks
 * where the camera points and sits. CamRig builds the scene and runs one frame, so each test
 * starts with components that have already had their first update. A test then sets flags, keys or
 * gyroscope rates, advances fixed steps and compares angles, field of view or positions. Expected
 * numbers follow from the step length and the easing shares, so changing either shifts them. The
 * last test builds its own bare world to cover missing objects.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Pilot;

/// <summary>
/// The rig writes static settings, so these tests must not overlap with others that use them; xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection("ClassWideState")]
public class FlightCameraTests
{
    /// <summary>
    /// Fifty steps make a second. An easing rate of 4 per second therefore covers 4 × 0.02 = 8% of
    /// the remaining angle in one step.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so static state left by the previous case is
    /// cleared before the next one.
    /// </summary>
    public FlightCameraTests() => ClassWideState.Reset();

    /// <summary>A plane without a body (so only the camera moves), banked and turned, its camera a child at the eye, and the marker.</summary>
    private sealed class CamRig : IDisposable
    {
        public readonly ScriptedInputDevice Pad = new();
        public readonly World World;
        public readonly SceneObject Plane, View, Marker;
        public readonly PlaneControlCam Cam;
        public readonly Camera Camera;

        public CamRig(bool gyro = false, bool vr = false, bool toggle = false)
        {
            // The headset mode and the gyroscope's presence are set before the components exist,
            // so they are in place for the first frame below.
            Settings.SetVR = vr;
            Pad.GyroPresent = gyro;
            World = TestWorlds.Make(input: Pad);
            Plane = World.CreateObject("Plane");
            // With the plane turned and banked, its axes differ from the world's, so code that
            // mixes the two up gives wrong angles.
            Plane.Rotation = Rotation.FromEuler(0, 30, 10);
            View = World.CreateObject("Main Camera", Plane);
            View.Tag = Camera.MainCameraTag;
            View.LocalPosition = new Vector3(0, 0.8f, -1f);
            Camera = View.Add<Camera>();
            Camera.FieldOfView = 90f;
            Marker = World.CreateObject("Marker", Plane);
            Cam = Plane.Add<PlaneControlCam>();
            if (toggle) Plane.Add<CameraViewToggle>();
            World.RunFrame(Dt);
        }

        public void Steps(int n) => World.RunFrames(n, Dt);

        /// <summary>
        /// The angle between the full rotations, so a difference in roll counts even when both face
        /// the same way.
        /// </summary>
        public float AngleToPlane => Rotation.Angle(View.Rotation, Plane.Rotation);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Zoom_eases_the_field_of_view_a_fifth_of_the_way_per_step_and_back()
    {
        using var rig = new CamRig();
        rig.Cam.Zoom = true;
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            rig.Steps(1);
            seen.Add(rig.Camera.FieldOfView);
        }
        rig.Cam.Zoom = false;
        rig.Steps(1);
        seen.Add(rig.Camera.FieldOfView);
        // Each step covers a fifth of what remains to 40°: 90 − 10 = 80, 80 − 8 = 72, 72 − 6.4 =
        // 65.6. Letting go then covers a fifth of the way back to 90°, giving 70.48.
        float[] expected = { 80f, 72f, 65.6f, 65.6f + (90f - 65.6f) * 0.2f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 3);
    }

    // Pitch −90 looks along the plane's up axis (upDot 1); yaw 90 looks across it (upDot 0).
    [Theory]
    [InlineData("across the up axis: 4 Δt", 0f, 90f, 90f * (1f - 4f * Dt))]
    [InlineData("along the up axis: the slowest, 0.5 Δt", -90f, 0f, 90f * (1f - 0.5f * Dt))]
    [InlineData("45° above the nose: (4 − 3.5 sin 45°) Δt", -45f, 0f, 45f * (1f - (4f - 3.5f * 0.70710677f) * Dt))]
    public void Without_flags_the_camera_eases_back_to_the_plane_faster_the_more_it_looks_across_its_up_axis(
        string why, float pitch, float yaw, float expectedAngle)
    {
        using var rig = new CamRig();
        rig.View.LocalRotation = Rotation.FromEuler(pitch, yaw, 0);
        rig.Steps(1);
        // The share eased in one step is (4 − 3.5 × upDot) Δt. From 90° that leaves 82.8° when
        // looking across the up axis and 89.1° when looking along it; from 45° it leaves about
        // 43.6°.
        Assert.True(MathF.Abs(rig.AngleToPlane - expectedAngle) < 0.05f, $"{why}: {rig.AngleToPlane}° from the plane, expected {expectedAngle}°");
        // Eight seconds. At the slowest rate throughout, 90° would still be about 1.6°, so passing
        // also needs the easing to speed up as the look leaves the up axis.
        rig.Steps(400);
        Assert.True(rig.AngleToPlane < 0.5f, $"{why}: not back at the plane ({rig.AngleToPlane}°)");
    }

    [Fact]
    public void Focus_beats_lock_and_turns_the_camera_to_the_marker()
    {
        // Each run gets a new rig with the same gyroscope rate and marker, so the final rotations
        // differ only through the two flags.
        Quaternion Run(bool focus, bool lockHeld)
        {
            using var rig = new CamRig(gyro: true);
            rig.Pad.GyroRotationRate = new Vector3(0.5f, 2f, 0f);
            rig.Marker.Rotation = rig.Plane.Rotation * Rotation.FromEuler(-20, 80, 0);
            float before = Rotation.Angle(rig.View.Rotation, rig.Marker.Rotation);
            rig.Cam.Focus = focus;
            rig.Cam.Lock = lockHeld;
            rig.Steps(20);
            if (focus) Assert.True(Rotation.Angle(rig.View.Rotation, rig.Marker.Rotation) < before * 0.5f, "the camera did not turn to the marker");
            return rig.View.Rotation;
        }

        Quaternion focusOnly = Run(focus: true, lockHeld: false);
        Quaternion both = Run(focus: true, lockHeld: true);
        Quaternion lockOnly = Run(focus: false, lockHeld: true);
        Assert.True(Rotation.Angle(focusOnly, both) < 1e-3f, "lock changed a focused camera");
        // The control case: had the gyroscope no effect under lock alone, equal results above
        // would not prove that focus wins.
        Assert.True(Rotation.Angle(lockOnly, both) > 10f, "the gyroscope did not turn the lock-only camera, so the case shows nothing");
    }

    [Theory]
    [InlineData("turned aside: only the roll levels", 40f, 25f)]
    [InlineData("looking along the plane's up axis: nothing levels", -90f, 25f)]
    public void Lock_without_a_gyroscope_keeps_where_the_camera_looks(string why, float pitchOrYaw, float roll)
    {
        using var rig = new CamRig(gyro: false);
        // The sign of the one number picks the axis: negative is a pitch, positive a yaw.
        bool alongUp = pitchOrYaw < 0;
        rig.View.LocalRotation = alongUp ? Rotation.FromEuler(pitchOrYaw, 0, roll) : Rotation.FromEuler(0, pitchOrYaw, roll);
        Quaternion start = rig.View.Rotation;
        Vector3 forward = rig.View.Forward;
        float upBefore = Vector3.Dot(rig.View.Up, rig.Plane.Up);
        rig.Cam.Lock = true;
        rig.Steps(200);
        // A dot product of 0.9999 allows the look to drift by about 0.8° in the 200 steps.
        Assert.True(Vector3.Dot(forward, rig.View.Forward) > 0.9999f, $"{why}: the camera turned away");
        // Looking along the plane's up axis, the camera's own up is square to it at any roll, so
        // no roll is more level than another and the whole rotation must stay. Turned aside, the
        // dot product starts at cos 25° ≈ 0.906 and must pass 0.956, a roll below about 17°.
        if (alongUp)
            Assert.True(Rotation.Angle(start, rig.View.Rotation) < 0.01f, $"{why}: the roll changed");
        else
            Assert.True(Vector3.Dot(rig.View.Up, rig.Plane.Up) > upBefore + 0.05f, $"{why}: the roll did not level");
    }

    [Fact]
    public void A_gyroscope_turns_the_camera_about_its_own_axes_while_locked()
    {
        using var rig = new CamRig(gyro: true);
        Assert.True(rig.Pad.GyroEnabled);
        rig.Pad.GyroRotationRate = new Vector3(0, 1f, 0);
        rig.Cam.Lock = true;
        rig.Steps(10);
        // −3 × 1 "degree" per step about the camera's own Y: 30° to the left of the nose.
        Assert.Equal(30f, rig.AngleToPlane, 1);
        // The angle above has no sign, so this tells left from right.
        Assert.True(Vector3.Dot(rig.View.Forward, rig.Plane.Right) < 0f);
    }

    [Fact]
    public void In_the_headset_modes_the_camera_component_and_the_view_toggle_remove_themselves_and_the_camera_is_left_alone()
    {
        using var rig = new CamRig(gyro: true, vr: true, toggle: true);
        // The marker is found even though the component has removed itself; the rig's own
        // reference still reaches the removed object.
        Assert.Same(rig.Marker, rig.Cam.marker);
        Assert.Null(rig.Plane.Get<PlaneControlCam>());
        Assert.Null(rig.Plane.Get<CameraViewToggle>());
        Assert.False(rig.Pad.GyroEnabled);
        // A turned head, a zoom and a view key press: each would change the camera if either
        // component were still at work.
        rig.View.LocalRotation = Rotation.FromEuler(10, 50, 0);
        Quaternion head = rig.View.Rotation;
        rig.Cam.Zoom = true;
        rig.Pad.SetKey("v", true);
        rig.Steps(5);
        Assert.Equal(90f, rig.Camera.FieldOfView);
        Assert.True(Rotation.Angle(head, rig.View.Rotation) < 1e-3f);
        Assert.Equal(new Vector3(0, 0.8f, -1f), rig.View.LocalPosition);
    }

    [Fact]
    public void The_view_key_moves_the_camera_between_cockpit_and_chase_seats_and_the_camera_still_eases_to_the_plane()
    {
        using var rig = new CamRig(toggle: true);
        var toggle = rig.Plane.Get<CameraViewToggle>()!;
        Vector3 cockpit = rig.View.LocalPosition;
        rig.View.LocalRotation = Rotation.FromEuler(0, 60, 0);

        // The camera starts 60° off the nose, so a seat placed by the plane's rotation would be
        // clearly apart from one placed by the camera's.
        rig.Pad.SetKey("v", true);
        rig.Steps(3); // held: one switch only
        Assert.True(toggle.Chase);
        // The seat rides behind and above the way the camera looks, which eases after the plane.
        Vector3 seat = rig.Plane.Position + Vector3.Transform(toggle.ChaseOffset, rig.View.Rotation);
        Assert.True(Vector3.Distance(seat, rig.View.Position) < 1e-3f, $"camera at {rig.View.Position}, seat at {seat}");
        Assert.True(toggle.ChaseOffset.Y > 0 && toggle.ChaseOffset.Z < 0, "the chase seat is behind and above");

        // The key has to come up before the press further down can count as a new one.
        rig.Pad.SetKey("v", false);
        rig.Steps(300);
        Assert.True(rig.AngleToPlane < 0.5f, "the camera no longer eases back to the plane in the chase seat");
        // Once the camera has eased back, its rotation and the plane's nearly agree, so the seat
        // can be worked out from the plane alone.
        Vector3 behind = rig.Plane.Position + Vector3.Transform(toggle.ChaseOffset, rig.Plane.Rotation);
        Assert.True(Vector3.Distance(behind, rig.View.Position) < 0.1f, "settled, the seat is behind the plane");

        rig.Pad.SetKey("v", true);
        rig.Steps(1);
        Assert.False(toggle.Chase);
        Assert.Equal(cockpit, rig.View.LocalPosition);
    }

    [Fact]
    public void Another_plane_between_the_plane_and_the_chase_seat_pulls_the_camera_in_front_of_it()
    {
        using var rig = new CamRig(toggle: true);
        var toggle = rig.Plane.Get<CameraViewToggle>()!;
        rig.Pad.SetKey("v", true);
        rig.Steps(1);
        float full = toggle.ChaseOffset.Length();
        // With nothing in the way, the seat is at its full distance after a single step; this is
        // the baseline for the blocked case.
        Assert.Equal(full, Vector3.Distance(rig.View.Position, rig.Plane.Position), 2);

        // A plane's part halfway to the seat.
        var other = rig.World.CreateObject("Other plane");
        other.Position = rig.Plane.Position + Vector3.Transform(toggle.ChaseOffset * 0.55f, rig.View.Rotation);
        other.Add<Dogfight.Platform.Physics.BoxCollider>().Size = new Vector3(3f, 3f, 3f);
        rig.Steps(1);
        // Half the box's 3 m edge is the least distance from its centre to a face, so the camera
        // has to sit on the plane's side of the obstacle.
        float between = Vector3.Distance(other.Position, rig.Plane.Position) - 1.5f;
        float now = Vector3.Distance(rig.View.Position, rig.Plane.Position);
        Assert.True(now < between, $"the camera at {now:0.0} m is not in front of the plane {between:0.0} m back");
        // However close the obstacle, the seat is not pulled in past this limit; the small
        // allowance is for rounding.
        Assert.True(now >= CameraViewToggle.NearestSeat - 1e-3f);

        // Gone again: the seat moves back out, gently.
        other.Destroy();
        rig.Steps(1);
        // Moving in is immediate but moving out is eased: one step after the obstacle goes, the
        // seat is still over half a metre short, and two seconds later it is back at full
        // distance.
        Assert.True(Vector3.Distance(rig.View.Position, rig.Plane.Position) < full - 0.5f, "the seat jumped back out at once");
        rig.Steps(100);
        Assert.Equal(full, Vector3.Distance(rig.View.Position, rig.Plane.Position), 1);
    }

    [Fact]
    public void Letting_go_of_the_look_at_the_target_brings_the_view_back_promptly_and_the_cockpit_look_stays_above_the_floor()
    {
        using var rig = new CamRig(toggle: true);
        // The target far below and behind: from the cockpit the look stops at the cockpit's edge.
        rig.Marker.Rotation = rig.Plane.Rotation * Rotation.FromEuler(70, 150, 0);
        rig.Cam.Focus = true;
        rig.Steps(150);
        // The conjugate of a unit rotation is its inverse, so this gives the look direction in the
        // plane's own axes: Y up, Z along the nose.
        Vector3 look = Vector3.Transform(rig.View.Forward, Quaternion.Conjugate(rig.Plane.Rotation));
        // The arcsine of the height component is the angle above the plane's level; negated, a
        // look down is positive, so Y = −0.5 gives 30°.
        float below = -MathF.Asin(look.Y) * 180f / MathF.PI;
        Assert.InRange(below, PlaneControlCam.LowestLook - 3f, PlaneControlCam.LowestLook + 1f);
        // Only the downward angle is held back; the turn towards the rear still goes through.
        Assert.True(look.Z < 0f, "the look did not turn round towards the target");

        rig.Cam.Focus = false;
        rig.Steps(25);   // half a second
        // The look starts more than 90° off the nose. Easing 8% a step, the fastest rate in the
        // easing test, would leave over 11° after 25 steps, so the return from a focus has to be
        // quicker than that.
        Assert.True(rig.AngleToPlane < 5f, $"{rig.AngleToPlane:0}° off the nose half a second after letting go");
    }

    [Fact]
    public void Without_a_main_camera_or_a_marker_each_is_reported_once_and_nothing_throws()
    {
        // No rig sets the mode here, and in a headset mode the components would remove themselves.
        Settings.SetVR = false;
        using var world = TestWorlds.Make();
        var plane = world.CreateObject("Plane");
        var cam = plane.Add<PlaneControlCam>();
        plane.Add<CameraViewToggle>();
        cam.Focus = true;
        world.RunFrames(5, Dt);
        // Two missing-camera reports and one missing-marker report after five frames: a report
        // repeated each frame would push the count above three.
        Assert.Equal(3, world.Log.ErrorCount);
        Assert.Contains(world.Log.Lines, l => l.Text.StartsWith("PlaneControlCam on \"Plane\": no main camera"));
        Assert.Contains(world.Log.Lines, l => l.Text.StartsWith("CameraViewToggle on \"Plane\": no main camera"));
        Assert.Contains(world.Log.Lines, l => l.Text.StartsWith("PlaneControlCam on \"Plane\": no object \"Marker\""));
    }
}
