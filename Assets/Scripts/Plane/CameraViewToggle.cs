using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The desktop player's view key: switches the main camera between the cockpit seat, where the
/// template put it, and a chase seat behind and above the plane. In the chase seat the camera
/// rides on the way it looks, which <see cref="PlaneControlCam"/> eases after the plane: it
/// swings out behind a turn and settles back behind the tail, and the plane sits low in the
/// picture so the view ahead stays clear. Another plane (or a piece of one) between the plane
/// and the seat pulls the camera in front of it, so the camera never passes through it. In
/// the headset modes the head must stay in the cockpit, so the component removes itself there.
/// </summary>
public sealed class CameraViewToggle : Component, IAtFirstFrame, IEveryFrame, IAfterEveryFrame
{
    /// <summary>The key that switches the view.</summary>
    public const string ViewKey = "v";

    /// <summary>Where the camera sits in the chase view, in the axes of the way it looks (metres).</summary>
    public Vector3 ChaseOffset = new(0f, 3.4f, -13.5f);

    /// <summary>Space kept between the camera and a plane in its way (metres).</summary>
    public const float Clearance = 0.8f;

    /// <summary>Closest the chase camera comes to its own plane when something is in the way (metres).</summary>
    public const float NearestSeat = 4f;

    /// <summary>How fast the seat moves back out once the way is clear (metres per second).</summary>
    public const float ReturnSpeed = 12f;

    /// <summary>Whether a plane's camera starts in the chase view (class-wide: the test scene's --chase).</summary>
    public static bool ChaseAtStart;

    /// <summary>Whether the chase view is on.</summary>
    public bool Chase { get; private set; }

    /// <summary>How far the chase seat is now, out of the length of <see cref="ChaseOffset"/> (less while something is in the way).</summary>
    public float SeatDistance { get; private set; }

    private SceneObject? _camera;
    private Vector3 _cockpitPosition;
    private RigidBody? _body;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Settings.SetVR)
        {
            Remove();
            return;
        }
        _camera = Camera.MainOf(World)?.Object;
        if (_camera == null)
        {
            Log.Error($"CameraViewToggle on \"{Object.Name}\": no main camera; the view key does nothing.");
            return;
        }
        if (_camera.Parent != Object)
        {
            Log.Error($"CameraViewToggle on \"{Object.Name}\": the main camera is not a child of the plane; the view key does nothing.");
            _camera = null;
            return;
        }
        _body = Get<RigidBody>();
        _cockpitPosition = _camera.LocalPosition;
        if (ChaseAtStart) SetChase(true);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_camera == null || !Input.KeyPressed(ViewKey)) return;
        SetChase(!Chase);
    }

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (!Chase || _camera is not { Exists: true }) return;
        PlaceChaseSeat(Time.RealFrameTime);
    }

    internal static void ResetForTests() => ChaseAtStart = false;

    // Bullets fly through the view; everything else solid stops the camera.
    private const int SeatMask = ~(1 << GameContent.BulletLayer);

    private bool IsOwn(SceneObject part)
    {
        for (SceneObject? o = part; o != null; o = o.Parent)
            if (o == Object) return true;
        return false;
    }

    /// <summary>Puts the camera in the chase seat (true) or back in the cockpit (false).</summary>
    public void SetChase(bool chase)
    {
        if (_camera is not { Exists: true }) return;
        Chase = chase;
        if (!chase)
        {
            _camera.LocalPosition = _cockpitPosition;
            return;
        }
        SeatDistance = ChaseOffset.Length();
        PlaceChaseSeat(0f);
    }

    // Behind the way the camera looks, pulled in before anything in the way.
    private void PlaceChaseSeat(float dt)
    {
        SceneObject cam = _camera!;
        float full = ChaseOffset.Length();
        if (full < 1e-4f) return;
        Vector3 pivot = Object.Position;
        Vector3 offset = Vector3.Transform(ChaseOffset, cam.Rotation);
        Vector3 dir = offset / full;
        float reach = full;
        if (PhysicsWorld.Of(World).CastRay(pivot, dir, full + Clearance, SeatMask, out RayHit hit, includeTriggers: false, ignoreBody: _body)
            && !IsOwn(hit.Collider.Object))
            reach = MathF.Max(NearestSeat, hit.Distance - Clearance);
        // In at once, out again gently, so a plane flashing past does not jerk the view.
        SeatDistance = reach < SeatDistance || dt <= 0f ? reach : MathF.Min(reach, SeatDistance + ReturnSpeed * dt);
        cam.Position = pivot + dir * SeatDistance;
    }
}
