using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// The flight model of every plane. Sits on the plane's root beside its rigid body and every
/// physics step turns stick, throttle and ignition into lift, drag, thrust and control forces.
/// Every coefficient is derived once at creation from the plane's figures and four marker
/// objects; the step itself only does arithmetic and allocates nothing.
/// </summary>
public sealed class PlaneSimulation : Component, IAtCreation, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>Mass of the pilot added to the empty weight (kg).</summary>
    public const float PilotWeight = 75f;

    /// <summary>Air density at height 0 (kg/m³).</summary>
    public const float SeaLevelDensity = 1.2f;

    // ----- authored -----

    /// <summary>Marker of the centre of mass; a direct child of the plane (its local position becomes the body's centre of mass).</summary>
    public SceneObject? massCenter;
    /// <summary>Marker at the tail, where pitch, yaw and weathervane forces act.</summary>
    public SceneObject? Rear;
    /// <summary>Marker at the right wing, where roll forces act.</summary>
    public SceneObject? Right;
    /// <summary>Marker at the left wing, mirror of <see cref="Right"/>.</summary>
    public SceneObject? Left;
    /// <summary>Wing panels on the right side.</summary>
    public int WingsRight;
    /// <summary>Wing panels on the left side.</summary>
    public int WingsLeft;
    /// <summary>Total wing area (m²); reduced when wings are lost.</summary>
    public float WingArea;
    /// <summary>Empty mass (kg).</summary>
    public float EmptyWeight;
    /// <summary>Engine power (W); reduced by engine hits.</summary>
    public float EnginePower;
    /// <summary>Top speed (m/s).</summary>
    public float MaxSpeed;
    /// <summary>Stall speed (m/s).</summary>
    public float StallSpeed;
    /// <summary>Engine top speed (revolutions per minute).</summary>
    public float MaxRPM;
    /// <summary>Height at which the air density reaches 0 (m).</summary>
    public float ServiceCeilling;

    // ----- inputs -----

    /// <summary>Stick: x pitch (+1 lowers the nose), y yaw (+1 nose right), z roll (+1 raises the right wing), each −1..1.</summary>
    public Vector3 SteeringInput;
    /// <summary>Throttle setting 0..1.</summary>
    public float Throttle;
    /// <summary>Engine running: 1, off: 0.</summary>
    public int Ignition;

    // ----- published -----

    /// <summary>The body's velocity in the plane's own axes (z is the airspeed along the nose), refreshed every physics step.</summary>
    public Vector3 Speed;
    /// <summary>Engine speed, revolutions per minute.</summary>
    public float RPM;
    /// <summary>Lift coefficient 0..5; 0 at creation.</summary>
    public float Coefficient;
    /// <summary>Mass of one wing panel (kg).</summary>
    public float WingWeight;

    /// <summary>
    /// The offset of the lift curve's collapse, in the same unit as the sine of the angle of attack.
    /// With it the curve peaks at the coefficient that carries the plane at its stall speed, so every
    /// type stalls at its own stall speed. (The chord in metres stood here before, which let a
    /// triplane's short chord fly at half its stall speed.)
    /// </summary>
    public const float LiftOffset = 0.768f;

    /// <summary>Where the lift curve peaks: (speedSin + offset)¹⁵ = 0.05, so 8 − 160·(speedSin + offset)¹⁵ = 0.</summary>
    public const float LiftPeakOffset = 0.81896f;

    /// <summary>
    /// Sine of the angle of attack at which the lift curve peaks; past it lift falls away and the
    /// plane stalls. A pilot that pulls harder than this only loses lift.
    /// </summary>
    public float StallSine => LiftPeakOffset - LiftOffset;

    /// <summary>The lift coefficient at a sine of the angle of attack: rising with it up to the peak at <see cref="StallSine"/>, then collapsing (the stall).</summary>
    public float LiftCoefficientAt(float sine)
    {
        float x = sine + LiftOffset;
        float x2 = x * x, x4 = x2 * x2, x8 = x4 * x4;
        return MathX.Clamp(baseStall + 8f * sine - 10f * x8 * x8, 0f, 5f);
    }

    /// <summary>Sine of the angle of attack now: positive when the air meets the wings from below.</summary>
    public float AngleOfAttackSine => speedSin;

    /// <summary>Wing panels still attached.</summary>
    public int WingCount => newWingCount;

    /// <summary>Whether a wing panel has broken off: the plane is going down, as anyone watching sees.</summary>
    public bool LostAWing => newWingCount < WingsRight + WingsLeft;

    /// <summary>The most lift the wings give: the coefficient at the peak of the curve, which carries the plane at its stall speed at sea level.</summary>
    public float MaxCoefficient => baseStall + 8f * StallSine - 10f * MathF.Pow(LiftPeakOffset, 16f);

    // ----- derived (internal so the flight tests can check them) -----

    internal RigidBody? plane;
    internal int newWingCount;
    internal Vector3 diveForce, turnForce, rollForce;
    internal float dragArea;
    internal float profileDeapth;
    internal float airDensity;
    internal float rho;
    internal float speedSin;
    internal float speedCos;
    internal float baseStall;
    internal float engineFriction;
    internal float balance;

    // Per-step values shared between the three parts of the step.
    private Vector3 _velocity;
    private Vector3 _direction;
    private float _speed;

    // The sound seam, looked up when the engine is switched on.
    private IEngineSound? _sound;

    /// <summary>False when the authored values failed the creation check; the component is then switched off.</summary>
    public bool Valid { get; private set; }

    /// <inheritdoc />
    public void AtCreation()
    {
        string? fault = CheckAuthoring(out float f, out float b, out float s, out float span);
        if (fault != null)
        {
            Log.Error($"PlaneSimulation on \"{Object.Name}\" is switched off: {fault}.");
            Enabled = false;
            return;
        }
        Valid = true;
        RigidBody body = plane!;

        body.LinearDamping = 0f;
        airDensity = SeaLevelDensity;
        int n = WingsRight + WingsLeft;
        body.Mass = EmptyWeight + PilotWeight;
        WingWeight = 0.25f * EmptyWeight / n;
        newWingCount = n;
        profileDeapth = WingArea / (span * n);
        body.CenterOfMass = massCenter!.LocalPosition;
        body.InertiaTensor = new Vector3(50f * f * b, 25f * s * b, 50f * s * f);
        body.InertiaTensorRotation = Object.Rotation;
        balance = 0f;
        dragArea = 2f * EnginePower / (airDensity * MaxSpeed * MaxSpeed * MaxSpeed);
        engineFriction = EnginePower / (MaxRPM * MaxRPM * MaxRPM);
        float sb = s * b;
        body.AngularDamping = WingArea * WingArea / (sb * sb);
        Throttle = 0.5f;
        float g = PhysicsWorld.Of(World).Gravity.Length();
        baseStall = 2f * g * body.Mass / (WingArea * airDensity * StallSpeed * StallSpeed);
        float area2 = WingArea * WingArea;
        diveForce = new Vector3(0f, 1.75f * area2 / (f * b * b * b * b), 0f);
        turnForce = new Vector3(2.75f * area2 / (s * s * s * s * b), 0f, 0f);
        rollForce = new Vector3(0f, 5f * area2 / (s * s * s * s * f), 0f);
    }

    /// <summary>Checks what the derived coefficients divide by; returns what is wrong, or null.</summary>
    private string? CheckAuthoring(out float f, out float b, out float s, out float span)
    {
        f = b = s = span = 0f;
        plane = Get<RigidBody>();
        if (plane == null) return "the plane has no rigid body";
        if (massCenter == null || Rear == null || Right == null || Left == null) return "a marker (massCenter, Rear, Right, Left) is not set";
        if (massCenter.Parent != Object) return "massCenter must be a direct child of the plane";
        Vector3 c = massCenter.Position;
        f = Vector3.Distance(Object.Position, c);
        b = Vector3.Distance(Rear.Position, c);
        s = Vector3.Distance(Right.Position, c);
        span = Vector3.Distance(Left.Position, Right.Position);
        if (!(f > 0f)) return "the plane's origin sits on massCenter (f = 0)";
        if (!(b > 0f)) return "Rear sits on massCenter (b = 0)";
        if (!(s > 0f)) return "Right sits on massCenter (s = 0)";
        if (!(span > 0f)) return "Left and Right coincide (span = 0)";
        if (WingsRight < 0 || WingsLeft < 0 || WingsRight + WingsLeft <= 0) return $"the wing panel counts ({WingsRight} right, {WingsLeft} left) must add up to more than 0";
        if (!Positive(MaxSpeed)) return $"MaxSpeed must be positive (is {MaxSpeed})";
        if (!Positive(StallSpeed)) return $"StallSpeed must be positive (is {StallSpeed})";
        if (!Positive(MaxRPM)) return $"MaxRPM must be positive (is {MaxRPM})";
        if (!Positive(WingArea)) return $"WingArea must be positive (is {WingArea})";
        if (!Positive(ServiceCeilling)) return $"ServiceCeilling must be positive (is {ServiceCeilling})";
        if (!float.IsFinite(EmptyWeight) || EmptyWeight + PilotWeight <= 0f) return $"EmptyWeight is not a usable mass (is {EmptyWeight})";
        if (!float.IsFinite(EnginePower) || EnginePower < 0f) return $"EnginePower must not be negative (is {EnginePower})";
        return null;
    }

    private static bool Positive(float v) => v > 0f && float.IsFinite(v);

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        EngineSwitch(true);
        Throttle = 1f;
        RPM = MaxRPM;
        plane!.Velocity = Object.Forward * MaxSpeed;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        Basics();
        Movement();
        Rotation();
    }

    /// <summary>Switches the engine on (and starts its sound when the plane has a sound component) or off.</summary>
    public void EngineSwitch(bool start)
    {
        if (!start)
        {
            Ignition = 0;
            return;
        }
        Ignition = 1;
        _sound ??= Object.Get<IEngineSound>();
        _sound?.StartEngineSound();
    }

    /// <summary>A wing panel broke off: −1 for a right panel, +1 for a left one.</summary>
    public void LoseWing(int side)
    {
        newWingCount--;
        int n = WingsRight + WingsLeft;
        if (newWingCount > 0)
        {
            WingArea = WingArea * newWingCount / n;
        }
        else
        {
            WingArea = 1f;
            diveForce = turnForce = rollForce = Vector3.Zero;
        }
        if (plane != null) plane.Mass -= WingWeight;
        balance += 4f / n * side;
    }

    /// <summary>Lift (N) at a speed along the nose: coefficient × wing area × signed dynamic pressure.</summary>
    public float Lift(float v) => Coefficient * WingArea * Pressure(v);

    /// <summary>Drag (N) at a speed along an axis; <paramref name="cos"/> blends the area from the full wing area (0) to the streamlined plane (1).</summary>
    public float Drag(float v, float cos) => Pressure(v) * DragArea(cos);

    /// <summary>Signed dynamic pressure ½ ρ u |u|.</summary>
    private float Pressure(float u) => 0.5f * rho * u * MathF.Abs(u);

    /// <summary>Effective drag area; a stopped propeller makes the streamlined plane 1.5 times draggier.</summary>
    private float DragArea(float c) =>
        WingArea + MathX.Clamp01(c) * (dragArea * (1f + 0.5f * (1 - Ignition)) - WingArea);

    /// <summary>The state of the step: airspeed in plane axes, air density, and how the air meets nose and wings.</summary>
    internal void Basics()
    {
        SceneObject o = Object;
        Quaternion rotation = o.Rotation;
        _velocity = plane!.Velocity;
        Speed = Vector3.Transform(_velocity, Quaternion.Conjugate(rotation));
        rho = airDensity - o.Position.Y * airDensity / ServiceCeilling;
        _speed = _velocity.Length();
        _direction = _speed > 0.00001f ? _velocity / _speed : Vector3.Zero;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        speedCos = MathF.Abs(Vector3.Dot(forward, _direction));
        speedSin = -Vector3.Dot(up, _direction);
    }

    /// <summary>Drag, lift and thrust along the plane's axes, the engine speed and the next lift coefficient.</summary>
    internal void Movement()
    {
        float vz = Speed.Z;
        float dz = Drag(vz, speedCos);
        float thrust = rho * Throttle * EnginePower * Ignition / MaxSpeed;

        if (vz < -1f || vz > 1.125f * MaxRPM)
        {
            float r = vz < 0f ? -vz : vz - 0.125f * MaxRPM;
            float k = MathX.Clamp01(r * Time.StepLength);
            thrust *= 1f - k;
            RPM += (MaxRPM - RPM) * k;
        }

        // The drive is Dz · MaxSpeed / (MaxRPM · ρ) with ρ cancelled, so it stays defined where ρ is 0.
        float drive = Throttle * Ignition * MaxSpeed * 0.5f * vz * MathF.Abs(vz) * DragArea(speedCos) / MaxRPM;
        float friction;
        if (Ignition != 0)
        {
            float ratio = MathX.Clamp(RPM / MaxRPM, 0.5f, 2f);
            float r2 = ratio * ratio, r4 = r2 * r2;
            friction = r4 * r4 * RPM * RPM * engineFriction;
        }
        else
        {
            // Proportional to RPM: a stopped engine winds down geometrically and 0 stays 0.
            friction = MaxRPM / 8f * RPM * engineFriction;
        }
        RPM += drive - friction;

        var force = new Vector3(
            -Drag(Speed.X, speedSin),
            Lift(vz) - Drag(Speed.Y, speedCos),
            thrust - dz);
        plane!.PushInBodyAxes(force, PushMode.Force);

        Coefficient = LiftCoefficientAt(speedSin);
    }

    /// <summary>Control forces at the tail and the right wing, roll coupling, wing-loss imbalance and the weathervane force.</summary>
    internal void Rotation()
    {
        RigidBody body = plane!;
        Quaternion rotation = Object.Rotation;
        Vector3 rear = Rear!.Position;
        Vector3 right = Right!.Position;
        float v = _speed;
        Vector3 dive = Vector3.Transform(diveForce, rotation);
        Vector3 turn = Vector3.Transform(-turnForce, rotation);
        Vector3 roll = Vector3.Transform(rollForce, rotation);

        body.PushAt(SteeringInput.X * v * dive, rear, PushMode.Force);
        body.PushAt(SteeringInput.Y * v * turn, rear, PushMode.Force);
        body.PushAt(SteeringInput.Z * v * roll, right, PushMode.Force);

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float d = 0f;
        if (WingArea * Coefficient <= 1f)
        {
            float h = 0.5f * Vector3.Dot(forward, _direction) + 0.5f;
            d = 1f - h * h;
        }

        body.PushAt(v * (balance - SteeringInput.Y * (1f - speedCos)) * roll, right, PushMode.Force);

        Vector3 w = -(body.Mass / (WingArea * WingArea)) * _velocity;
        w -= forward * Vector3.Dot(w, forward);
        body.PushAt(d * w + v * balance * turn, rear, PushMode.Force);
    }
}
