using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The player's pilot controls: every frame turns the input of the current mode (gamepad
/// actions, on-screen controls, or the head while a finger is down) into the flight model's
/// steering input, throttle and engine switch, steps the target and passes the camera buttons
/// to <see cref="PlaneControlCam"/>. In the touch and head-steering modes an aiming assistant
/// turns the plane gently onto the target's lead point every physics step. The guns read the
/// fire action themselves; nothing here fires.
/// </summary>
public sealed class PlaneController : Component, IAtCreation, IEveryFrame, IEveryPhysicsStep
{
    /// <summary>Lowest throttle the player can set.</summary>
    public const float MinThrottle = 0.15f;
    /// <summary>Throttle change per frame of a held throttle button.</summary>
    public const float ThrottleStep = 0.025f;
    /// <summary>Muzzle speed the lead point assumes (units per second).</summary>
    public const float BulletSpeed = 800f;
    /// <summary>Farthest target the aiming assistant pulls towards.</summary>
    public const float AssistRange = 400f;
    /// <summary>Least alignment (cosine) at which the aiming assistant pulls.</summary>
    public const float AssistAlignment = 0.95f;

    /// <summary>
    /// One-frame request of the gaze interface: while true a touch does not steer in the
    /// head-steering mode. The head-steering pass clears it at its end.
    /// </summary>
    public static bool DisableSteering;

    /// <summary>Base dead zone of head steering, degrees; authored (0 is refused at creation and read as 1).</summary>
    public int Threshold;

    /// <summary>The player's target marker, carrying <see cref="TargetEnemy"/>; authored.</summary>
    public SceneObject? Marker;

    /// <summary>The head's rotation relative to the plane as of the last head-steering pass; identity while not steering.</summary>
    public Quaternion CamOutput = Quaternion.Identity;

    /// <summary>The flight model on the same object, looked up at creation.</summary>
    public PlaneSimulation? plane;

    /// <summary>The steering target of the touch and head laws (pitch, yaw, roll).</summary>
    public Vector3 OutputAxis;

    // Virtual input registry names.
    private const string IgnitionName = "Ignition", ZapName = "Zap", ThrottlePosName = "ThrottlePos",
        ThrottleNegName = "ThrottleNeg", TargetName = "Target", ZoomName = "Zoom", LockName = "Lock",
        PitchName = "Pitch", YawName = "Yaw", RollName = "Roll";

    private PlaneControlCam? _cam;
    private TargetEnemy? _targetEnemy;
    // The last target's flight model, taken again only when the target changes.
    private SceneObject? _lastTarget;
    private PlaneSimulation? _lastTargetSim;

    /// <inheritdoc />
    public void AtCreation()
    {
        plane = Get<PlaneSimulation>();
        if (plane == null) Log.Error($"PlaneController on \"{Object.Name}\": no PlaneSimulation on the object; the controls do nothing.");
        _cam = Get<PlaneControlCam>();
        _targetEnemy = Marker?.Get<TargetEnemy>();
        if (_targetEnemy == null) Log.Error($"PlaneController on \"{Object.Name}\": Marker is not set or carries no TargetEnemy; target stepping and aiming help do nothing.");
        if (Threshold == 0)
        {
            // The head law divides by it; 1 keeps head steering usable instead of dividing by zero.
            Log.Error($"PlaneController on \"{Object.Name}\": Threshold 0 is not allowed (head steering divides by it); using 1.");
            Threshold = 1;
        }
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        // While paused the steering input and throttle keep their last values.
        if (GameManager.Paused || plane == null) return;
        switch (Settings.Mode)
        {
            case GameMode.GamePad:
            case GameMode.GamePadVR:
                GamePadSteering();
                break;
            case GameMode.TouchInput:
                TouchInputSteering();
                break;
            case GameMode.Cardbord:
                CardboardSteering();
                break;
        }
    }

    /// <inheritdoc />
    public void EveryPhysicsStep() => amingAssistent();

    /// <summary>The gamepad pass, through the remappable action table.</summary>
    public void GamePadSteering()
    {
        World world = World;
        PlaneSimulation sim = plane!;
        if (InputRemap.GetButtonDown(world, ActionType.Ignition)) sim.EngineSwitch(sim.Ignition == 0);
        if (InputRemap.GetButtonDown(world, ActionType.Zap)) Zap(true);
        if (InputRemap.GetButtonDown(world, ActionType.ZapBack)) Zap(false);
        // With a headset the camera belongs to the head; its flags are left alone.
        if (!Settings.SetVR && _cam != null)
        {
            _cam.Focus = InputRemap.GetButton(world, ActionType.Focus);
            _cam.Zoom = InputRemap.GetButton(world, ActionType.Zoom);
            _cam.Lock = InputRemap.GetButton(world, ActionType.Lock);
        }
        float p = InputRemap.GetAxis(world, ActionType.Pitch);
        float y = InputRemap.GetAxis(world, ActionType.Yaw);
        float r = InputRemap.GetAxis(world, ActionType.Roll);
        // The fixed step length, although this runs every frame: the feel does not follow the frame rate.
        Ease(new Vector3(-p, y, -r), Time.StepLength * 5f);
        // Per frame, not scaled by time; pushing the axis negative opens the throttle.
        sim.Throttle = MathX.Clamp(sim.Throttle + InputRemap.GetAxis(world, ActionType.Throttle) * -0.1f, MinThrottle, 1f);
    }

    /// <summary>The touch pass, through the virtual input registry.</summary>
    public void TouchInputSteering()
    {
        VirtualInputRegistry v = World.VirtualInput;
        PlaneSimulation sim = plane!;
        if (v.Pressed(IgnitionName)) sim.EngineSwitch(sim.Ignition == 0);
        if (v.Released(ZapName)) Zap(true);
        Throttle();
        bool zoom = v.Held(ZoomName);
        if (_cam != null)
        {
            _cam.Focus = v.Held(TargetName);
            _cam.Zoom = zoom;
            _cam.Lock = v.Held(LockName);
        }

        float pitch, yaw, roll;
        if (Settings.Tilt2Steer)
        {
            pitch = v.Axis(PitchName);
            yaw = v.Axis(YawName);
            roll = v.Axis(RollName);
        }
        else
        {
            pitch = v.Axis(PitchName);
            if (v.Held(RollName))
            {
                // The stick's sideways deflection rolls, in the opposite sense, while "Roll" is held.
                yaw = 0f;
                roll = -v.Axis(YawName);
            }
            else
            {
                yaw = v.Axis(YawName);
                roll = 0f;
            }
        }
        float s = (_cam?.Zoom ?? zoom) ? 0.5f : 1f;
        OutputAxis = new Vector3(pitch * PitchSign * s, yaw * s, roll * s);
        Ease(OutputAxis, Time.FrameTime * 5f);
    }

    /// <summary>The head-steering pass: while a finger is down the head's turn relative to the plane steers.</summary>
    public void CardboardSteering()
    {
        VirtualInputRegistry v = World.VirtualInput;
        PlaneSimulation sim = plane!;
        if (v.Pressed(IgnitionName)) sim.EngineSwitch(sim.Ignition == 0);
        if (v.Pressed(ZapName)) Zap(true);
        Throttle();

        CamOutput = Quaternion.Identity;
        if ((Input.PointerHeld || Input.TouchCount > 0) && !DisableSteering)
        {
            Camera? head = Camera.MainOf(World);
            if (head != null) CamOutput = Quaternion.Inverse(Object.Rotation) * head.Object.Rotation;
        }
        Vector3 e = Rotation.ToEuler(CamOutput);
        OutputAxis = new Vector3(Euler2Axis(e.X, e.Y), Euler2Axis(e.Y, e.X), Euler2Axis(e.Z, 0f));
        Ease(OutputAxis, Time.FrameTime * 10f);
        DisableSteering = false;
    }

    /// <summary>The touch and headset throttle step: a held "ThrottlePos" opens, a held "ThrottleNeg" closes, per frame.</summary>
    public void Throttle()
    {
        if (plane == null) return;
        VirtualInputRegistry v = World.VirtualInput;
        // Summed first, so both buttons together leave the throttle exactly where it was.
        float change = (v.Held(ThrottlePosName) ? ThrottleStep : 0f) - (v.Held(ThrottleNegName) ? ThrottleStep : 0f);
        plane.Throttle = MathX.Clamp(plane.Throttle + change, MinThrottle, 1f);
    }

    /// <summary>
    /// The head-steering dead-zone law: 1, −1 or 0 for an Euler angle in 0..360. The dead zone
    /// is <see cref="Threshold"/> widened by the other axis' angle divided by <see cref="Threshold"/>.
    /// </summary>
    public int Euler2Axis(float component, float AddThreshold)
    {
        float t = Threshold == 0 ? 1 : Threshold;
        float a = AddThreshold < 180f ? AddThreshold : 360f - AddThreshold;
        a /= t;
        if (component < 180f && component > t + a) return 1;
        if (component > 180f && component < 360f - t - a) return -1;
        return 0;
    }

    /// <summary>Steps the target: forward to the next enemy, otherwise to the previous one.</summary>
    public void Zap(bool forward)
    {
        if (_targetEnemy == null || !_targetEnemy.Exists) return;
        if (forward) _targetEnemy.TargetZap();
        else _targetEnemy.TargetZapBack();
    }

    /// <summary>
    /// The aiming assistant (touch and head-steering modes only): within range and nearly
    /// aligned, the plane is turned straight towards the target's lead point, pulling harder the
    /// better it is aligned.
    /// </summary>
    public void amingAssistent()
    {
        if (Settings.Mode != GameMode.TouchInput && Settings.Mode != GameMode.Cardbord) return;
        if (_targetEnemy == null || !_targetEnemy.HasTarget) return;
        SceneObject target = _targetEnemy.Target!;
        if (target != _lastTarget)
        {
            _lastTarget = target;
            _lastTargetSim = target.Get<PlaneSimulation>();
        }
        Vector3 own = Object.Position;
        Vector3 at = target.Position;
        float d = Vector3.Distance(own, at);
        Vector3 v = _lastTargetSim != null ? Vector3.Transform(_lastTargetSim.Speed, target.Rotation) : Vector3.Zero;
        Vector3 aim = at + v * (d / BulletSpeed);
        Vector3 to = aim - own;
        float length = to.Length();
        Vector3 dir = length > 0.00001f ? to / length : Vector3.Zero;
        float dot = Vector3.Dot(dir, Object.Forward);
        if (d < AssistRange && dot >= AssistAlignment)
        {
            float pull = (dot - AssistAlignment) * 20f;
            Object.Rotation = Rotation.Slerp(Object.Rotation, Rotation.LookRotation(to, Object.Up), pull * pull * Time.StepLength);
        }
    }

    // The menu sets InvertPitch to 1 or −1; a match started without the menu still has 0, which
    // would leave touch pitch dead, so anything but −1 reads as normal.
    private static int PitchSign => Settings.InvertPitch == -1 ? -1 : 1;

    /// <summary>Clears the class-wide request, as at process start.</summary>
    internal static void ResetForTests() => DisableSteering = false;

    private void Ease(Vector3 target, float rate)
    {
        float k = MathX.Clamp01(rate);
        PlaneSimulation sim = plane!;
        sim.SteeringInput += (target - sim.SteeringInput) * k;
    }
}
