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
/// removes itself.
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

    private bool _ready;
    private bool _toldNoCamera;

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
    }

    /// <summary>Eases the camera back to the plane's rotation, faster when it looks across the plane's up axis.</summary>
    public void alignCam2Plane(SceneObject view, float dt) =>
        view.Rotation = Rotation.Slerp(view.Rotation, Object.Rotation, dt * (4f - 3.5f * upDot));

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
        view.Rotation = Rotation.Slerp(view.Rotation, marker.Rotation, dt * 4f);
        straightenUpCam(view, dt);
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
