/*
 * Checks, by running whole frames of a small world, how the gaze pointer on a head camera marks
 * the record it looks at, places its cursor and raises the steering lock. The constructor resets
 * the class-wide state and turns the headset setting on before it builds a fresh GazeRig, and
 * Dispose frees that rig's world. A test puts boxes in front of the head, turns it with LookAt,
 * runs a frame and then reads GazedAt, latestContact and the cursor. Settings and PlaneController
 * hold static state, so the class shares a collection with its peers, which xUnit does not run in
 * parallel with each other.
 */
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Game.Gaze;

[Collection("ClassWideState")]
public class GazePointerTests : IDisposable
{
    private readonly GazeRig _rig;

    public GazePointerTests()
    {
        ClassWideState.Reset();
        Settings.SetVR = true;
        _rig = new GazeRig();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void LookingFromOneRecordStraightToAnotherMovesTheMarkInOneFrame()
    {
        var a = _rig.Box("A", new Vector3(0, 0, 5));
        var b = _rig.Box("B", new Vector3(3, 0, 5));
        _rig.Frame();
        Assert.True(GazeRig.Gazed(a));
        Assert.Same(a, _rig.Focus.latestContact);
        // The box is 1 m wide and centred at z = 5, so the view ray meets its near face at 4.5.
        Assert.Equal(new Vector3(0, 0, 4.5f), _rig.Cursor.Position, new Vec3Near(1e-3f));

        _rig.LookAt(b.Position);
        _rig.Frame();
        Assert.False(GazeRig.Gazed(a));
        Assert.True(GazeRig.Gazed(b));
        Assert.Same(b, _rig.Focus.latestContact);
    }

    [Fact]
    public void AGazeColliderWithoutARecordLeavesThePreviousMarkAndAnotherLayerClearsIt()
    {
        var a = _rig.Box("A", new Vector3(0, 0, 5));
        // On the gaze layer but with no record: the ray has something to hit and nothing to mark.
        _rig.Box("Bare", new Vector3(0, 3, 5), record: false);
        _rig.Box("Ground", new Vector3(0, -3, 5), record: true, layer: GameContent.GroundLayer);
        _rig.Frame();

        _rig.LookAt(new Vector3(0, 3, 5));
        _rig.Frame();
        Assert.True(GazeRig.Gazed(a));
        Assert.Same(a, _rig.Focus.latestContact);

        _rig.LookAt(new Vector3(0, -3, 5));
        _rig.Frame();
        Assert.False(GazeRig.Gazed(a));
        // A record on a layer that only stops the ray is never marked.
        Assert.False(_rig.World.FindObject("Ground")!.Get<UI_VR_Object>()!.GazedAt);
    }

    [Fact]
    public void LookingAtTheSkyClearsTheMarkAndPutsTheCursorTwoMetresAlongTheViewInWorldAxes()
    {
        var a = _rig.Box("A", new Vector3(0, 0, 5));
        _rig.Frame();
        Assert.True(GazeRig.Gazed(a));

        // The head turns and pitches: the holder stays world-aligned, so the local offset reads in world axes.
        Vector3 look = Vector3.Normalize(new Vector3(-1, 1, 0.3f));
        _rig.LookAt(look);
        _rig.Frame();
        Assert.False(GazeRig.Gazed(a));
        // Clearing the mark does not clear latestContact, which still names the last record looked
        // at.
        Assert.Same(a, _rig.Focus.latestContact);
        Assert.Equal(2f * look, _rig.Cursor.Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void OutsideTheHeadsetModesThePointerLeavesAndMarksNothing()
    {
        // Switched off after the rig is built but before a frame has run, so the pointer has to
        // react to it while running.
        Settings.SetVR = false;
        var a = _rig.Box("A", new Vector3(0, 0, 5));
        Vector3 cursorAt = _rig.Cursor.Position;
        _rig.Frames(2);
        Assert.Null(_rig.Head.Get<UI_CamFocus>());
        Assert.False(GazeRig.Gazed(a));
        Assert.Equal(cursorAt, _rig.Cursor.Position);
    }

    [Fact]
    public void AnInteractiveRecordLookedAtRaisesDisableSteeringEveryFrameOnlyInTheViewerMode()
    {
        Settings.Mode = GameMode.Cardbord;
        var control = _rig.Box("Control", new Vector3(0, 0, 5));
        UI_VR_Object.CardboardOnly(control);
        Assert.True(control.Get<UI_VR_Object>()!.Interactive);
        // The flag is lowered by hand after each pass, so a true in the next one must have been
        // raised again by that frame.
        for (int i = 0; i < 3; i++)
        {
            _rig.Frame();
            Assert.True(PlaneController.DisableSteering, $"frame {i}");
            // The head-steering pass clears it at its end.
            PlaneController.DisableSteering = false;
        }
        // This view climbs five metres for each metre forward, so it passes far above the box. The
        // loop left the flag low, so it stays low unless one of these frames raises it.
        _rig.LookAt(new Vector3(0, 5, 1));
        _rig.Frames(2);
        Assert.False(PlaneController.DisableSteering);
    }

    [Fact]
    public void CardboardOnlyRemovesTheWholeObjectInTheTouchMode()
    {
        Settings.Mode = GameMode.TouchInput;
        var control = _rig.Box("Control", new Vector3(0, 0, 5));
        var child = _rig.World.CreateObject("Glow", control);
        UI_VR_Object.CardboardOnly(control);
        _rig.Frame();
        Assert.False(control.Exists);
        Assert.False(child.Exists);
    }
}

/// <summary>Compares vectors within a distance.</summary>
internal sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
    /// <summary>
    /// Two vectors that Equals accepts must share a hash, and a hash computed from the coordinates
    /// could differ between close neighbours.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
