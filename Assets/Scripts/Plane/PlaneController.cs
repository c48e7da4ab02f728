using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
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

    /// <summary>Keys of the gamepad mode beside the bound actions: mouse flight on and off, keyboard sensitivity down and up.</summary>
    public const string MouseFlightKey = "x", SensitivityDownKey = "[", SensitivityUpKey = "]";

    /// <summary>Store keys of the two flight preferences.</summary>
    public const string SensitivityStoreKey = "KeySensitivity", MouseFlightStoreKey = "MouseFlight";

    /// <summary>Range and step of the keyboard sensitivity (percent).</summary>
    public const int MinSensitivity = 40, MaxSensitivity = 200, SensitivityStep = 10;

    /// <summary>The last change the pilot made to the flight preferences, for the HUD to show ("MOUSE FLIGHT ON").</summary>
    public string? Notice { get; private set; }

    /// <summary>Bumped whenever <see cref="Notice"/> is written, so the HUD can show even the same text again.</summary>
    public int NoticeVersion { get; private set; }

    /// <summary>Whether the last gamepad pass flew by the mouse.</summary>
    public bool FlyingByMouse { get; private set; }

    /// <summary>Share of the keys' stick reach that the ailerons get.</summary>
    public const float RollReach = 0.42f;

    private PlaneControlCam? _cam;
    private TargetEnemy? _targetEnemy;
    private RigidBody? _body;
    // The keyboard's stick on each axis, and the keys that move it.
    private KeyboardStick _pitchStick, _yawStick, _rollStick;
    private readonly AxisKeys _pitchKeys = new(ActionType.Pitch), _yawKeys = new(ActionType.Yaw), _rollKeys = new(ActionType.Roll);
    private float _lastBank, _lastClimb, _lastAngle, _lastSlip;
    private bool _hadAttitude, _hadAngle, _hadSlip;
    private float _gravity = 9.81f, _angleTrim;
    // The last target's flight model, taken again only when the target changes.
    private SceneObject? _lastTarget;
    private PlaneSimulation? _lastTargetSim;

    /// <inheritdoc />
    public void AtCreation()
    {
        plane = Get<PlaneSimulation>();
        _body = Get<RigidBody>();
        _gravity = PhysicsWorld.Of(World).Gravity.Length();
        LoadFlightPreferences();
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
        PreferenceKeys();
        Vector3 stick = GamepadStick(world);
        float p = stick.X * PitchSign, y = stick.Y, r = stick.Z;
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
        OutputAxis = new Vector3(Euler2Axis(e.X, e.Y) * PitchSign, Euler2Axis(e.Y, e.X), Euler2Axis(e.Z, 0f));
        Ease(OutputAxis, Time.FrameTime * 10f);
        DisableSteering = false;
    }

    /// <summary>
    /// The stick of the gamepad pass in the actions' units (pitch +1 pulled back, yaw and roll +1
    /// right): a gamepad's stick as it is; keys through <see cref="KeyboardStick"/>, each axis
    /// rising at a limited rate and springing back when let go, the pull eased near the stall;
    /// with all keys let go the stick rests where the auto-level wants it, or, with mouse flight
    /// on, where the pointer steers. The sensitivity scales the keys' rates and reach.
    /// </summary>
    public Vector3 GamepadStick(World world)
    {
        float kp = _pitchKeys.Read(world), ky = _yawKeys.Read(world), kr = _rollKeys.Read(world);
        float pad = 0f;
        Vector3 padStick = Vector3.Zero;
        if (kp == 0f && ky == 0f && kr == 0f)
        {
            // With no key held the unramped axes are the gamepad's own.
            padStick = new Vector3(InputRemap.GetRawAxis(world, ActionType.Pitch), InputRemap.GetRawAxis(world, ActionType.Yaw), InputRemap.GetRawAxis(world, ActionType.Roll));
            pad = MathF.Abs(padStick.X) + MathF.Abs(padStick.Y) + MathF.Abs(padStick.Z);
        }
        float dt = Time.RealFrameTime;
        Attitude(dt, out float bank, out float bankRate, out float climb, out float climbRate);
        if (pad > 0f)
        {
            // A gamepad is a real stick: it centres itself and needs no help.
            _pitchStick.Value = padStick.X;
            _yawStick.Value = padStick.Y;
            _rollStick.Value = padStick.Z;
            _angleTrim = 0f;
            FlyingByMouse = false;
            return padStick;
        }

        float s = System.Math.Clamp(Settings.KeySensitivity, MinSensitivity, MaxSensitivity) / 100f;
        float reach = MathF.Min(1f, 0.8f * MathF.Sqrt(s));

        // Where roll and yaw rest when their keys are let go, and the load the wing carries then.
        // Left alone, the pitch holds the flight path level (a banked plane turns without
        // sinking); let go of everything and the wings come level too. Holding the pull in a
        // turn keeps the bank.
        Vector3 rest = Vector3.Zero;
        float restLoad = FlightAssist.LevelLoad(climb, climbRate, bank);
        FlyingByMouse = Settings.MouseFlight && Settings.Mode == GameMode.GamePad && !Settings.SetVR && MouseCommand(bank, bankRate, out rest);
        if (!FlyingByMouse)
        {
            bool anyKey = kp != 0f || kr != 0f;
            rest.Z = anyKey ? (kp != 0f ? -0.25f * bankRate : 0f) : FlightAssist.LevelRoll(bank, bankRate);
        }

        // Pitch: the keys (or the mouse) choose how hard the wing works, from its 1 g angle up to
        // just short of its lift peak or down past zero lift, and the stick holds that angle.
        float p = FlyingByMouse ? rest.X : _pitchStick.Step(kp, reach, 2.2f * s, 5f, 0f, dt);
        if (FlyingByMouse) _pitchStick.Value = 0f;
        p = PitchForAngle(p, restLoad, dt);
        rest.Y += Coordination(dt);
        float y = _yawStick.Step(ky, reach, 2f * s, 5f, rest.Y, dt);
        // The ailerons bite hard: full keys give under half the stick, a roll of some 90° a second.
        float r = _rollStick.Step(kr, RollReach * reach, 1.5f * s, 6f, rest.Z, dt);
        return new Vector3(p, y, r);
    }

    // The rudder that keeps the nose in the airflow.
    private float Coordination(float dt)
    {
        if (plane is not { } sim) return 0f;
        float v = MathF.Max(5f, MathF.Abs(sim.Speed.Z));
        float slip = sim.Speed.X / v;
        float rate = _hadSlip && dt > 0f ? (slip - _lastSlip) / dt : 0f;
        _lastSlip = slip;
        _hadSlip = true;
        return FlightAssist.Coordinate(slip, rate);
    }

    // The pitch stick for a share of the wing's range (−1 no lift … 0 the rest load … 1 just short of the lift peak).
    private float PitchForAngle(float share, float restLoad, float dt)
    {
        if (plane is not { } sim || _body == null) return share;
        float angle = sim.speedSin;
        float rate = _hadAngle && dt > 0f ? (angle - _lastAngle) / dt : 0f;
        _lastAngle = angle;
        _hadAngle = true;
        float top = sim.StallSine - FlightAssist.PullLimitMargin;
        float resting = FlightAssist.AngleForLoad(sim, _body.Mass, _gravity, restLoad);
        float wanted = share >= 0f ? resting + (top - resting) * share : resting + (resting - FlightAssist.LowestAngle) * share;
        return FlightAssist.HoldAngle(wanted, angle, rate, ref _angleTrim, dt);
    }

    // The plane's bank and climb angles and how fast they change (radians, per second).
    private void Attitude(float dt, out float bank, out float bankRate, out float climb, out float climbRate)
    {
        Quaternion rotation = Object.Rotation;
        bank = FlightAssist.Bank(rotation);
        climb = FlightAssist.Climb(_body?.Velocity ?? Object.Forward, rotation);
        if (_hadAttitude && dt > 0f)
        {
            bankRate = FlightAssist.AngleDelta(bank, _lastBank) / dt;
            climbRate = (climb - _lastClimb) / dt;
        }
        else bankRate = climbRate = 0f;
        _lastBank = bank;
        _lastClimb = climb;
        _hadAttitude = true;
    }

    // The stick that flies towards the pointer; false without a screen to point on.
    private bool MouseCommand(float bank, float bankRate, out Vector3 stick)
    {
        stick = Vector3.Zero;
        var screen = World.Screen;
        if (screen.Height <= 0) return false;
        Vector2 half = new(screen.Width * 0.5f, screen.Height * 0.5f);
        Vector2 offset = (Input.PointerPosition - half) / half.Y;
        stick = MouseFlight.Command(new Vector2(MathX.Clamp(offset.X, -2f, 2f), MathX.Clamp(offset.Y, -1f, 1f)), bank, bankRate);
        return true;
    }

    // X toggles mouse flight, [ and ] step the keyboard sensitivity; each change is stored and told.
    private void PreferenceKeys()
    {
        IInputSource input = Input;
        if (input.KeyPressed(MouseFlightKey))
        {
            Settings.MouseFlight = !Settings.MouseFlight;
            World.Store.SetInt(MouseFlightStoreKey, Settings.MouseFlight ? 1 : 0);
            Tell(Settings.MouseFlight ? "MOUSE FLIGHT ON" : "MOUSE FLIGHT OFF");
        }
        int step = (input.KeyPressed(SensitivityUpKey) ? SensitivityStep : 0) - (input.KeyPressed(SensitivityDownKey) ? SensitivityStep : 0);
        if (step != 0)
        {
            Settings.KeySensitivity = System.Math.Clamp(Settings.KeySensitivity + step, MinSensitivity, MaxSensitivity);
            World.Store.SetInt(SensitivityStoreKey, Settings.KeySensitivity);
            Tell(SensitivityNotice(Settings.KeySensitivity));
        }
    }

    // A pressed key makes one line, never per frame.
    private static string SensitivityNotice(int percent) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"KEYBOARD SENSITIVITY {percent}%");

    private void Tell(string notice)
    {
        Notice = notice;
        NoticeVersion++;
    }

    private void LoadFlightPreferences()
    {
        Settings.KeySensitivity = System.Math.Clamp(World.Store.GetInt(SensitivityStoreKey, Settings.KeySensitivity), MinSensitivity, MaxSensitivity);
        Settings.MouseFlight = World.Store.GetInt(MouseFlightStoreKey, Settings.MouseFlight ? 1 : 0) == 1;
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
    // would leave pitch dead, so anything but −1 reads as normal. It applies to every device.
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
