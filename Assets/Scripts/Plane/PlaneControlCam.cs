using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Turns the main camera in the flat-screen modes: it eases back to the plane's orientation,
/// turns towards the target while <see cref="Focus"/> is held, looks around by gyroscope while
/// <see cref="Lock"/> is held, and narrows the field of view while <see cref="Zoom"/> is held.
/// It never moves the camera; in the headset modes the headset turns it and this component
/// removes itself. Two touches of its own: once the look at the target is let go the view
/// hurries back to the nose, and from the cockpit the look never drops below the cockpit's edge.
/// </summary>
public sealed class PlaneControlCam : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>Field of view (degrees) without zoom.</summary>
    public const float WideFieldOfView = 90f;
    /// <summary>Field of view (degrees) while zooming.</summary>
    public const float ZoomFieldOfView = 40f;
    /// <summary>Name of the target marker object.</summary>
    public const string MarkerName = "Marker";

    /// <summary>Turn the camera towards the target; written every frame by the pilot controls.</summary>
    public bool Focus;
    /// <summary>Narrow the field of view; written by the pilot controls.</summary>
    public bool Zoom;
    /// <summary>Free look by gyroscope; written by the pilot controls.</summary>
    public bool Lock;
    /// <summary>The target marker, whose rotation looks towards the current target; found by name at the first frame.</summary>
    public SceneObject? marker;
    /// <summary>The device whose gyroscope turns the camera; null when the device has none.</summary>
    public IInputSource? gyro;
    /// <summary>|camera forward · plane up|, refreshed every physics step.</summary>
    public float upDot;

    /// <summary>How fast the view comes back to the nose once the look at the target is let go (per second).</summary>
    public const float ReturnRate = 8f;

    /// <summary>Lowest a look at the target goes below the plane's wings from the cockpit (degrees): lower would look into the fuselage.</summary>
    public const float LowestLook = 25f;

    private bool _ready;
    private bool _toldNoCamera;
    // Set when the look at the target is let go; the view hurries back to the nose until it is there.
    private bool _returning;
    private CameraViewToggle? _view;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        marker = World.FindObject(MarkerName);
        if (marker == null) Log.Error($"PlaneControlCam on \"{Object.Name}\": no object \"{MarkerName}\"; focus keeps the camera on the plane.");
        if (Settings.SetVR)
        {
            Remove();
            return;
        }
        _view = Get<CameraViewToggle>();
        if (Input.GyroPresent)
        {
            gyro = Input;
            gyro.GyroEnabled = true;
        }
        _ready = true;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        // The first step of a match runs before the first frame; there is nothing to ease yet.
        if (!_ready) return;
        Camera? cam = MainCamera();
        if (cam == null) return;
        float dt = Time.StepLength;
        SceneObject view = cam.Object;
        upDot = MathF.Abs(Vector3.Dot(view.Forward, Object.Up));

        float target = Zoom ? ZoomFieldOfView : WideFieldOfView;
        cam.FieldOfView += (target - cam.FieldOfView) * MathX.Clamp01(10f * dt);

        if (Focus) focusTarget(view, dt);
        else if (Lock) freeCam(view, dt);
        else alignCam2Plane(view, dt);
        if (Focus) _returning = true;
        else if (Lock) _returning = false;
    }

    /// <summary>Eases the camera back to the plane's rotation, faster when it looks across the plane's up axis.</summary>
    public void alignCam2Plane(SceneObject view, float dt)
    {
        float rate = 4f - 3.5f * upDot;
        // Let go of the look at the target, the view comes back promptly however it looks.
        if (_returning)
        {
            rate = MathF.Max(rate, ReturnRate);
            if (Rotation.Angle(view.Rotation, Object.Rotation) < 1f) _returning = false;
        }
        view.Rotation = Rotation.Slerp(view.Rotation, Object.Rotation, dt * rate);
    }

    /// <summary>Levels the camera's roll towards the plane's, keeping where it looks.</summary>
    public void straightenUpCam(SceneObject view, float dt)
    {
        float k = MathX.Clamp01((1f - upDot) * dt);
        Vector3 camUp = view.Up;
        Vector3 up = camUp + (Object.Up - camUp) * k;
        view.Rotation = Rotation.LookRotation(view.Forward, up);
    }

    /// <summary>Turns the camera about its own axes by the gyroscope (when there is one), then levels its roll.</summary>
    public void freeCam(SceneObject view, float dt)
    {
        // The rate components are used as degrees per step, as the look-around has always felt.
        if (gyro != null) view.Turn(-3f * gyro.GyroRotationRate);
        straightenUpCam(view, dt);
    }

    /// <summary>Eases the camera towards the marker's rotation (the direction of the target), then levels its roll.</summary>
    public void focusTarget(SceneObject view, float dt)
    {
        if (marker is not { Exists: true })
        {
            alignCam2Plane(view, dt);
            return;
        }
        view.Rotation = Rotation.Slerp(view.Rotation, LookFromSeat(marker.Rotation), dt * 4f);
        straightenUpCam(view, dt);
    }

    // From the cockpit the pilot can look round and up, but not down through the floor: a
    // target far below is watched over the cockpit's edge. The chase seat may look anywhere.
    private Quaternion LookFromSeat(Quaternion look)
    {
        if (_view is { Chase: true }) return look;
        Quaternion plane = Object.Rotation;
        Vector3 d = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, look), Quaternion.Conjugate(plane));
        float lowest = -MathF.Sin(LowestLook * (MathF.PI / 180f));
        if (d.Y >= lowest) return look;
        var flat = new Vector2(d.X, d.Z);
        float length = flat.Length();
        if (length < 1e-5f) flat = new Vector2(0f, 1f);
        else flat /= length;
        float across = MathF.Sqrt(1f - lowest * lowest);
        var clamped = new Vector3(flat.X * across, lowest, flat.Y * across);
        return Rotation.LookRotation(Vector3.Transform(clamped, plane), Object.Up);
    }

    private Camera? MainCamera()
    {
        Camera? cam = Camera.MainOf(World);
        if (cam == null && !_toldNoCamera)
        {
            _toldNoCamera = true;
            Log.Error($"PlaneControlCam on \"{Object.Name}\": no main camera; the view is not turned.");
        }
        return cam;
    }
}
