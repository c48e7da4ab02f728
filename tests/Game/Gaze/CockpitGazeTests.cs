/*
 * Drives cockpit controls by gaze and tap: buttons that press a named control, a lever that eases
 * towards the viewer, and a control that steps the marker's target. The rig supplies the world,
 * the gaze direction and the simulated touches; a test sets the input, runs frames and reads the
 * effect. The constructor resets static state and selects the viewer mode before any control
 * exists, and tests of another mode override it before they create theirs.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Game.Gaze;

[Collection("ClassWideState")]
public class CockpitGazeTests : IDisposable
{
    private readonly GazeRig _rig;

    public CockpitGazeTests()
    {
        ClassWideState.Reset();
        Settings.SetVR = true;
        Settings.Mode = GameMode.Cardbord;
        _rig = new GazeRig();
        _rig.World.CreateObject("Touch").Add<InputTouch>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Places the button straight ahead, where the rig's gaze meets it without a LookAt call. Click
    /// is set before any frame runs: true gives one press per tap, false holds while the finger
    /// stays.
    /// </summary>
    private UI_CockpitButton CockpitButton(bool click)
    {
        SceneObject obj = _rig.ButtonBox("Ignition", new Vector3(0, 0, 5), "Ignition", record: true);
        var b = obj.Add<UI_CockpitButton>();
        b.Click = click;
        return b;
    }

    [Fact]
    public void ClickModeGivesOnePressPerTap()
    {
        var watch = _rig.Watch("Ignition");
        CockpitButton(click: true);
        _rig.Frames(2);
        // The finger stays down for four frames but only one held frame is counted. Lifting it for
        // a frame arms the button again, so the second tap brings the count to 2.
        _rig.Touch(true);
        _rig.Frames(4);
        Assert.Equal(1, watch.HeldFrames);
        _rig.Touch(false);
        _rig.Frame();
        _rig.Touch(true);
        _rig.Frames(3);
        Assert.Equal(2, watch.HeldFrames);
    }

    [Fact]
    public void PressModeHoldsWhileTheFingerStaysAndReleasesWhenTheGazeLeaves()
    {
        var watch = _rig.Watch("Ignition");
        CockpitButton(click: false);
        _rig.Frames(2);
        _rig.Touch(true);
        _rig.Frames(5);
        // Seen from the frame after the first press on, as long as the finger stays.
        Assert.Equal(4, watch.HeldFrames);
        Assert.True(watch.Now);
        // Steering is disabled while the button is held.
        Assert.True(PlaneController.DisableSteering);
        // The finger is still down here, so the release can come only from the gaze leaving.
        _rig.LookAt(new Vector3(0, 10, 1));
        _rig.Frames(3);
        Assert.False(watch.Now);
    }

    [Fact]
    public void OutsideTheViewerModeACockpitButtonRemovesItsObject()
    {
        // Replaces the constructor's mode before the button is created, so the component meets
        // only this one.
        Settings.Mode = GameMode.GamePadVR;
        var b = CockpitButton(click: true);
        _rig.Frames(2);
        Assert.False(b.Object.Exists);
    }

    [Fact]
    public void ACockpitControlEasesOutWhenLookedAtAndBackWithItsHighlightFadedWhenNot()
    {
        _rig.World.BeginBuild();
        SceneObject obj = _rig.World.CreateObject("Lever");
        obj.Layer = GameContent.InputCollidersLayer;
        obj.Position = new Vector3(0, 0, 5);
        var box = obj.Add<Dogfight.Platform.Physics.BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        var r = obj.Add<Dogfight.Platform.Rendering.MeshRenderer>();
        r.SharedMaterial = new Dogfight.Platform.Rendering.Material(Dogfight.Platform.Rendering.ShaderLibrary.StandardName) { Color = new Color(1f, 0.5f, 0f, 1f) };
        obj.Add<UI_Cockpit>();
        _rig.World.EndBuild();
        var mat = r.Material!;
        // The material was authored with alpha 1, yet the highlight is already invisible when the
        // build ends.
        Assert.Equal(0f, mat.GetColor(ColorTargets.MainColor).A);

        // 120 frames give the easing time to settle: the lever moves 0.01 towards the viewer, from
        // z 5 to 4.99, while alpha rises from 0 to 1. Looking away runs both back.
        _rig.Frames(120);
        Assert.Equal(new Vector3(0, 0, 4.99f), obj.LocalPosition, new Vec3Near(1e-4f));
        Assert.Equal(1f, mat.GetColor(ColorTargets.MainColor).A, 3);

        _rig.LookAt(new Vector3(0, 10, 1));
        _rig.Frames(120);
        Assert.Equal(new Vector3(0, 0, 5f), obj.LocalPosition, new Vec3Near(1e-4f));
        Assert.Equal(0f, mat.GetColor(ColorTargets.MainColor).A, 3);
    }

    // A plane root with the pilot controls (switched off: only their Zap is used here), its marker
    // with three enemies to step through, and the zap control two levels down in front of the head.
    private (TargetEnemy Marker, SceneObject Lever) ZapRig()
    {
        // The hierarchy, marker reference and tags are all in place before EndBuild, so creation
        // hooks find a complete rig. The two frames afterwards let the components start and the
        // gaze find the lever before a test taps.
        var w = _rig.World;
        w.BeginBuild();
        SceneObject plane = w.CreateObject("Plane");
        SceneObject marker = w.CreateObject("Marker", plane);
        var target = marker.Add<TargetEnemy>();
        var pilot = plane.Add<PlaneController>();
        pilot.Marker = marker;
        pilot.Threshold = 10;
        pilot.Enabled = false;
        for (int i = 0; i < 3; i++)
        {
            var enemy = w.CreateObject("Enemy " + i);
            enemy.Tag = GameManager.TeamB;
            enemy.Position = new Vector3(100 * i, 0, 500);
        }
        SceneObject cockpit = w.CreateObject("Cockpit", plane);
        SceneObject lever = w.CreateObject("ZapLever", cockpit);
        lever.Layer = GameContent.InputCollidersLayer;
        lever.Position = new Vector3(0, 0, 5);
        var box = lever.Add<Dogfight.Platform.Physics.BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        lever.Add<UI_VR_Object>();
        lever.Add<ZapUI>();
        w.EndBuild();
        _rig.Frames(2);
        return (target, lever);
    }

    [Theory]
    [InlineData(true, false)]    // a finger on the screen
    [InlineData(false, true)]    // the primary pointer alone
    [InlineData(true, true)]     // a desktop click, which is both in the same frame
    public void TheZapControlStepsTheTargetOncePerTapByFingerOrPointer(bool finger, bool pointer)
    {
        var (marker, _) = ZapRig();
        // Both inputs change before the single frame is run, so in the third row finger and
        // pointer go down together and must count as one tap.
        void Press(bool down)
        {
            if (finger) _rig.Touch(down);
            if (pointer) _rig.Touch(down, pointer: true);
            _rig.Frame();
        }
        // Held for three frames: one step.
        Press(true);
        Press(true);
        Press(true);
        Assert.Equal(1, marker.targetIndex);
        Assert.Same(marker.enemies[1], marker.Target);
        Press(false);
        // The release in between makes this a new tap, taking the index from 1 to 2.
        Press(true);
        Assert.Equal(2, marker.targetIndex);

        // Looked away from, a tap steps nothing.
        Press(false);
        _rig.LookAt(new Vector3(0, 10, 1));
        // One frame passes with the gaze elsewhere before the tap, so the lever is no longer
        // looked at when the press arrives.
        _rig.Frame();
        Press(true);
        Assert.Equal(2, marker.targetIndex);
    }

    [Fact]
    public void OutsideTheViewerModeTheZapControlRemovesItselfAndNeverSteps()
    {
        Settings.Mode = GameMode.GamePadVR;
        var (marker, lever) = ZapRig();
        // Finger and pointer are both pressed, so neither route may step the target. Target is
        // filled by a step, as the test above shows, and null here means none happened.
        _rig.Touch(true, pointer: true);
        _rig.Frames(2);
        Assert.False(lever.Exists);
        Assert.Null(marker.Target);
    }
}
