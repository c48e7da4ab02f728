using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Platform;
using static Dogfight.Tests.Game.Flight.TestPlanes;

namespace Dogfight.Tests.Game.Flight;

[Collection("ClassWideState")]
public class PlaneSimulationTests : IDisposable
{
    private readonly Log _log = Log.Capturing();
    private readonly World _world;

    public PlaneSimulationTests()
    {
        ClassWideState.Reset();
        _world = MakeWorld(_log);
    }

    public void Dispose() => _world.Dispose();

    private static void Fly(TestPlane p, Vector3 localVelocity)
    {
        p.Body.Velocity = Vector3.Transform(localVelocity, p.Root.Rotation);
        p.Body.AngularVelocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(400f, 2, 475f, 25f)]
    [InlineData(406f, 3, 481f, 406f * 0.25f / 6f)]
    public void CreationSetsMassWingWeightAndTheBodyFromTheMarkers(float empty, int perSide, float mass, float wingWeight)
    {
        var fig = PlaneFigures.SopwithCamel with { EmptyWeight = empty, WingsPerSide = perSide };
        var p = Make(_world, new Vector3(0, 1000, 0), fig, Rotation.FromEuler(0, 90, 0));

        Assert.Equal(mass, p.Body.Mass, 3);
        Assert.Equal(wingWeight, p.Sim.WingWeight, 4);
        Assert.Equal(0f, p.Body.LinearDamping);
        Assert.Equal(new Vector3(0, 0, -fig.F), p.Body.CenterOfMass);
        MathAssert.Near(new Vector3(50 * fig.F * fig.B, 25 * fig.S * fig.B, 50 * fig.S * fig.F), p.Body.InertiaTensor, 1e-3f);
        MathAssert.SameRotation(p.Root.Rotation, p.Body.InertiaTensorRotation, 1e-5f);
        Assert.Equal(fig.WingArea * fig.WingArea / (fig.S * fig.B * fig.S * fig.B), p.Body.AngularDamping, 4);
        Assert.Equal(fig.WingArea / (2 * fig.S * 2 * perSide), p.Sim.profileDeapth, 5);
        Assert.Equal(0.5f, p.Sim.Throttle);
        Assert.Equal(0f, p.Sim.Coefficient);
    }

    [Fact]
    public void TheFirstFrameStartsTheEngineAtTopSpeedAndAsksTheSoundToStart()
    {
        var p = Make(_world, new Vector3(0, 1000, 0), rotation: Rotation.FromEuler(0, 180, 0));
        var sound = p.Root.Add<SoundProbe>();
        Settle(_world);

        Assert.Equal(1, p.Sim.Ignition);
        Assert.Equal(1f, p.Sim.Throttle);
        Assert.Equal(p.Sim.MaxRPM, p.Sim.RPM);
        MathAssert.Near(new Vector3(0, 0, -p.Sim.MaxSpeed), p.Body.Velocity, 1e-3f);
        Assert.Equal(1, sound.Starts);

        p.Sim.EngineSwitch(false);
        Assert.Equal(0, p.Sim.Ignition);
        Assert.Equal(1, sound.Starts);
        p.Sim.EngineSwitch(true);
        Assert.Equal(2, sound.Starts);
    }

    [Fact]
    public void EngineSwitchWithoutASoundComponentOnlySetsIgnition()
    {
        var p = Make(_world, new Vector3(0, 1000, 0));
        p.Sim.EngineSwitch(true);
        Assert.Equal(1, p.Sim.Ignition);
    }

    /// <summary>Linear density, 0 at the ceiling (12 km): above it lift and thrust turn round.</summary>
    [Theory]
    [InlineData(0f, 1.2f)]
    [InlineData(6000f, 0.6f)]
    [InlineData(13200f, -0.12f)]
    public void DensityFallsLinearlyAndLiftAndThrustFollowItsSign(float height, float rho)
    {
        var p = Make(_world, new Vector3(0, height, 0));
        Settle(_world);
        Fly(p, Vector3.Zero);
        p.Sim.Coefficient = 1f;
        OneStep(_world);

        Assert.Equal(rho, p.Sim.rho, 4);
        Assert.Equal(MathF.Sign(rho), MathF.Sign(p.Sim.Lift(40f)));
        // At rest along the nose only thrust acts forward: ρ · throttle · power / MaxSpeed.
        float forward = Vector3.Dot(p.Body.Velocity, p.Root.Forward);
        float expected = rho * p.Sim.EnginePower / p.Sim.MaxSpeed / p.Body.Mass * Step;
        Assert.Equal(expected, forward, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AStoppedEngineWindsDownGeometricallyWhateverTheThrottle(float throttle)
    {
        var p = Make(_world, new Vector3(0, 1000, 0));
        Settle(_world);
        p.Sim.EngineSwitch(false);
        p.Sim.Throttle = throttle;
        p.Sim.RPM = 1000f;
        float factor = 1f - p.Sim.MaxRPM * p.Sim.engineFriction / 8f;

        OneStep(_world);
        Assert.Equal(1000f * factor, p.Sim.RPM, 2);
        OneStep(_world);
        Assert.Equal(1000f * factor * factor, p.Sim.RPM, 2);
    }

    [Fact]
    public void AnEngineAtZeroStaysAtZeroAfterACrash()
    {
        var p = Make(_world, new Vector3(0, 1000, 0));
        Settle(_world);
        // What a crash leaves behind.
        p.Sim.Ignition = 0;
        p.Sim.EnginePower = 0f;
        p.Sim.RPM = 0f;
        _world.RunFrames(50, Step);
        Assert.Equal(0f, p.Sim.RPM);
    }

    /// <summary>
    /// A running engine held at one airspeed and throttle settles where the air's drive on the
    /// propeller meets the engine's friction, (RPM / MaxRPM)¹⁰ = throttle · (v / MaxSpeed)² / 1.2,
    /// from above or below; below half its top speed the friction eases, so an idling engine winds
    /// down slowly, as 1 / (1 + k·t).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 250, 0.98193f)]
    [InlineData(1f, 1f, 0.6f, 250, 0.98193f)]
    [InlineData(0.5f, 1f, 1f, 250, 0.91618f)]
    [InlineData(1f, 0.6f, 1.4f, 250, 0.88657f)]
    [InlineData(0f, 1f, 0.4f, 500, 0.38760f)]
    public void ARunningEngineSettlesWhereTheAirsDriveMeetsItsFriction(float throttle, float airspeed, float start, int steps, float settled)
    {
        var p = Make(_world, new Vector3(0, 1000, 0));
        Settle(_world);
        p.Sim.Throttle = throttle;
        p.Sim.RPM = start * p.Sim.MaxRPM;
        for (int i = 0; i < steps; i++)
        {
            Fly(p, new Vector3(0, 0, airspeed * p.Sim.MaxSpeed));
            OneStep(_world);
        }
        Assert.Equal(1, p.Sim.Ignition);
        Assert.Equal(settled, p.Sim.RPM / p.Sim.MaxRPM, 4);
    }

    /// <summary>Tail first faster than 1 m/s: thrust × (1 − k) and RPM towards MaxRPM by k = clamp01(|vz| · Δt).</summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(-20f, 0.4f)]
    [InlineData(-60f, 1f)]
    public void BackwardFlightCutsThrustAndWindsTheEngineUp(float vz, float k)
    {
        var full = Make(_world, new Vector3(0, 1000, 0), name: "Full");
        var idle = Make(_world, new Vector3(200, 1000, 0), name: "Idle");
        var windmill = Make(_world, new Vector3(400, 1000, 0), name: "Windmill");
        var spinning = Make(_world, new Vector3(600, 1000, 0), name: "Spinning");
        Settle(_world);
        foreach (var p in new[] { full, idle, windmill, spinning }) Fly(p, new Vector3(0, 0, vz));
        idle.Sim.Throttle = 0f;
        windmill.Sim.EngineSwitch(false);
        windmill.Sim.RPM = 0f;
        spinning.Sim.EngineSwitch(false);
        spinning.Sim.RPM = 1.5f * spinning.Sim.MaxRPM;
        OneStep(_world);

        // The two running planes differ only by their thrust.
        float thrust = (Vector3.Dot(full.Body.Velocity, full.Root.Forward) - Vector3.Dot(idle.Body.Velocity, idle.Root.Forward)) * full.Body.Mass / Step;
        float uncut = full.Sim.rho * full.Sim.EnginePower / full.Sim.MaxSpeed;
        Assert.Equal(uncut * (1f - k), thrust, 2.0);
        float factor = 1f - windmill.Sim.MaxRPM * windmill.Sim.engineFriction / 8f;
        Assert.Equal(windmill.Sim.MaxRPM * k * factor, windmill.Sim.RPM, 1);
        // An engine spinning faster than its top speed is pulled down towards it by the same share.
        Assert.Equal(spinning.Sim.MaxRPM * (1.5f - 0.5f * k) * factor, spinning.Sim.RPM, 1);
    }

    /// <summary>
    /// The stall speed is what the lift curve is built on: at sea level, at the stall speed and at
    /// the peak of the curve, the wings carry the plane's weight; the curve peaks at the stall's
    /// angle of attack and falls away past it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Types))]
    public void AtItsStallSpeedThePeakOfTheLiftCurveCarriesThePlane(string type)
    {
        PlaneFigures fig = PlaneFigures.All.Single(f => f.Type == type);
        var p = Make(_world, new Vector3(0, 1000, 0), fig);
        Settle(_world);

        float best = 0f, bestSine = 0f;
        for (float sine = -0.3f; sine < 0.4f; sine += 0.0005f)
        {
            float c = p.Sim.LiftCoefficientAt(sine);
            if (c > best) (best, bestSine) = (c, sine);
        }
        Assert.Equal(p.Sim.MaxCoefficient, best, 3);
        Assert.Equal(p.Sim.StallSine, bestSine, 2);
        Assert.True(p.Sim.LiftCoefficientAt(p.Sim.StallSine + 0.1f) < 0.5f * best, "no stall past the peak");

        p.Sim.rho = PlaneSimulation.SeaLevelDensity;
        p.Sim.Coefficient = p.Sim.MaxCoefficient;
        float weight = p.Body.Mass * 9.81f;
        Assert.InRange(p.Sim.Lift(fig.StallSpeed) / weight, 0.99f, 1.01f);
        Assert.InRange(p.Sim.Lift(0.9f * fig.StallSpeed) / weight, 0.8f, 0.82f);
    }

    public static TheoryData<string> Types() => new(PlaneFigures.All.Select(f => f.Type));

    /// <summary>Angular velocity, in plane axes, that the control and stability forces alone add in one step (the drag and lift of the step cancel out against a twin without them).</summary>
    private Vector3 SpinFromRotation(Action<PlaneSimulation> set, Vector3 localVelocity) => FromRotation(set, localVelocity).Spin;

    /// <summary>What the control and stability forces alone add in one step, in plane axes: angular velocity and velocity. <paramref name="afterMovement"/> may change the lift coefficient the step found.</summary>
    private (Vector3 Spin, Vector3 Push) FromRotation(Action<PlaneSimulation> set, Vector3 localVelocity, Action<PlaneSimulation>? afterMovement = null)
    {
        var bare = Make(_world, new Vector3(0, 1000, 0), name: "Bare");
        var full = Make(_world, new Vector3(200, 1000, 0), name: "Full");
        Settle(_world);
        foreach (var p in new[] { bare, full })
        {
            p.Sim.Enabled = false;   // the test runs the parts of the step itself
            p.Body.AngularDamping = 0f;
            set(p.Sim);
            Fly(p, localVelocity);
            p.Sim.Basics();
            p.Sim.Movement();
            afterMovement?.Invoke(p.Sim);
        }
        full.Sim.Rotation();
        OneStep(_world);
        var spin = Vector3.Transform(full.Body.AngularVelocity - bare.Body.AngularVelocity, Quaternion.Conjugate(full.Root.Rotation));
        // In the axes the step started from (the twin without the forces has not turned).
        var push = Vector3.Transform(full.Body.Velocity - bare.Body.Velocity, Quaternion.Conjugate(bare.Root.Rotation));
        foreach (var p in new[] { bare, full }) p.Root.Destroy();
        OneStep(_world);
        return (spin, push);
    }

    /// <summary>How hard each control turns the plane in one step at 40 m/s, about its own axis only (pitch about x, yaw about y, roll about z).</summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.0637f)]
    [InlineData(0f, 1f, 0f, 0.0215f)]
    [InlineData(0f, 0f, 1f, 0.2037f)]
    public void EachControlTurnsThePlaneAboutItsOwnAxis(float pitch, float yaw, float roll, float rate)
    {
        Vector3 spin = SpinFromRotation(sim => sim.SteeringInput = new Vector3(pitch, yaw, roll), new Vector3(0, 0, 40));
        Vector3 axis = new(MathF.Abs(pitch), MathF.Abs(yaw), MathF.Abs(roll));
        Assert.Equal(rate, Vector3.Dot(spin, axis), 4);
        Assert.True(Vector3.Distance(spin, Vector3.Dot(spin, axis) * axis) < 1e-4f, $"{spin}");
    }

    /// <summary>
    /// With the rudder held in a slip the plane also banks the way the nose goes: the roll the
    /// aileron gives, times 1 − cos of the slip.
    /// </summary>
    [Fact]
    public void TheRudderInASlipBanksThePlaneTheWayTheNoseGoes()
    {
        float slip = 30f * MathF.PI / 180f;
        var air = new Vector3(MathF.Sin(slip), 0, MathF.Cos(slip)) * 40f;
        Vector3 rudder = SpinFromRotation(sim => sim.SteeringInput = new Vector3(0, 1, 0), air);
        Vector3 none = SpinFromRotation(_ => { }, air);
        Vector3 rollRight = SpinFromRotation(sim => sim.SteeringInput = new Vector3(0, 0, -1), air);

        Assert.Equal((1f - MathF.Cos(slip)) * rollRight.Z, rudder.Z - none.Z, 4);
        Assert.True(rollRight.Z * (rudder.Z - none.Z) > 0f);
    }

    /// <summary>With the throttle closed the air along the nose brakes the streamlined plane; a stopped propeller brakes it half as hard again.</summary>
    [Fact]
    public void AStoppedPropellerBrakesTheStreamlinedPlaneHalfAsHardAgain()
    {
        var idling = Make(_world, new Vector3(0, 1000, 0), name: "Idling");
        var stopped = Make(_world, new Vector3(200, 1000, 0), name: "Stopped");
        Settle(_world);
        foreach (var p in new[] { idling, stopped })
        {
            p.Sim.Throttle = 0f;
            Fly(p, new Vector3(0, 0, 40));
        }
        stopped.Sim.EngineSwitch(false);
        OneStep(_world);

        float Braked(TestPlane p) => 40f - Vector3.Dot(p.Body.Velocity, p.Root.Forward);
        Assert.True(Braked(idling) > 0.01f, $"{Braked(idling)} m/s");
        Assert.Equal(1.5f, Braked(stopped) / Braked(idling), 3);
    }

    /// <summary>Air across the plane or through its wings is braked with the whole wing area: ½ ρ v² A against the motion, and nothing along the other axes.</summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void BroadsideAndFlatTheWholeWingBrakes(float x, float y)
    {
        var bare = Make(_world, new Vector3(0, 1000, 0), name: "Bare");
        var full = Make(_world, new Vector3(200, 1000, 0), name: "Full");
        Settle(_world);
        var air = new Vector3(x, y, 0) * 30f;
        foreach (var p in new[] { bare, full })
        {
            p.Sim.Enabled = false;   // the test runs the parts of the step itself
            p.Sim.EngineSwitch(false);
            Fly(p, air);
            p.Sim.Basics();
        }
        full.Sim.Movement();
        OneStep(_world);

        Vector3 push = Vector3.Transform(full.Body.Velocity - bare.Body.Velocity, Quaternion.Conjugate(full.Root.Rotation));
        float brake = 0.5f * full.Sim.rho * 30f * 30f * full.Sim.WingArea / full.Body.Mass * Step;
        MathAssert.Near(-Vector3.Normalize(air) * brake, push, 1e-3f);
    }

    /// <summary>
    /// Losing a wing panel upsets the plane as if the stick were held over to that side and the
    /// rudder the other way, by 4 / panels: a right panel rolls it right (less lift there) and yaws
    /// it left (more drag on the whole side); a left panel mirrors that.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void ALostPanelRollsThePlaneTowardsItsSideAndYawsItAway(int side)
    {
        var straight = new Vector3(0, 0, 40);
        Vector3 lost = SpinFromRotation(sim => sim.LoseWing(side), straight);
        Vector3 held = SpinFromRotation(sim => sim.SteeringInput = new Vector3(0, side, side), straight);
        Vector3 rollRight = SpinFromRotation(sim => sim.SteeringInput = new Vector3(0, 0, -1), straight);
        Vector3 noseRight = SpinFromRotation(sim => sim.SteeringInput = new Vector3(0, 1, 0), straight);

        MathAssert.Near(held, lost, 1e-4f);
        Assert.Equal(-side, MathF.Sign(Vector3.Dot(lost, rollRight)));
        Assert.Equal(side, MathF.Sign(Vector3.Dot(lost, noseRight)));
    }

    /// <summary>
    /// When the wings carry nothing (all gone, wing area 1 m²) the air turns the nose into the flight
    /// path like a weathervane: the tail is pushed with the mass times the sideways air, scaled
    /// by 1 − h², h = (1 + cos of the slip) / 2. Wings that carry leave it to the pilot.
    /// </summary>
    [Theory]
    [InlineData(90f, "gone", 2.67429f)]
    [InlineData(30f, "gone", 0.23086f)]
    [InlineData(-90f, "gone", -2.67429f)]
    [InlineData(90f, "carry nothing", 0.007343f)]   // whole wings: the push is divided by their area squared
    [InlineData(30f, "carry", 0f)]
    public void WithoutLiftTheTailFollowsTheAirLikeAWeathervane(float slipDegrees, string wings, float yawRate)
    {
        float slip = slipDegrees * MathF.PI / 180f;
        var air = new Vector3(MathF.Sin(slip), 0, MathF.Cos(slip)) * 40f;
        var (spin, push) = FromRotation(sim =>
        {
            if (wings == "gone") for (int i = 0; i < 4; i++) sim.LoseWing(i < 2 ? -1 : 1);
        }, air, sim =>
        {
            if (wings == "carry nothing") sim.Coefficient = 0f;
        });
        Vector3 noseRight = SpinFromRotation(sim => sim.SteeringInput = new Vector3(0, 1, 0), Vector3.UnitZ * 40f);

        float yaw = Vector3.Dot(spin, Vector3.Normalize(noseRight));
        Assert.Equal(yawRate, yaw, wings == "carry nothing" ? 6 : 3);
        Assert.Equal(0f, push.Z, 5);   // it turns the nose; it neither drives nor brakes
        Assert.True(Vector3.Distance(spin, yaw * Vector3.Normalize(noseRight)) < 1e-3f, $"the weathervane turned more than the yaw: {spin}");
    }

    /// <summary>Directions of the air in plane axes, from along the nose to tail first and broadside.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 22f)]
    [InlineData(0f, 0.2f, 1f, 22f)]
    [InlineData(0f, -0.3f, 1f, 22f)]
    [InlineData(0f, -1f, 0.1f, 22f)]
    [InlineData(0f, 1f, 0f, 22f)]
    [InlineData(1f, 0f, 0f, 22f)]
    [InlineData(0f, 0f, -1f, 22f)]
    [InlineData(0f, 0f, 1f, 3f)]  // a tiny stall speed asks for more than the bound
    public void TheLiftCoefficientStaysWithinItsBounds(float x, float y, float z, float stallSpeed)
    {
        var p = Make(_world, new Vector3(0, 1000, 0), PlaneFigures.SopwithCamel with { StallSpeed = stallSpeed });
        Settle(_world);
        Fly(p, Vector3.Normalize(new Vector3(x, y, z)) * 40f);
        OneStep(_world);

        Assert.InRange(p.Sim.Coefficient, 0f, 5f);
        if (x == 0 && y == 0 && z > 0)
        {
            Assert.Equal(MathX.Clamp(p.Sim.baseStall - 10f * MathF.Pow(PlaneSimulation.LiftOffset, 16), 0f, 5f), p.Sim.Coefficient, 4);
        }
    }

    [Fact]
    public void LosingWingsShrinksTheAreaShiftsTheBalanceAndEndsControl()
    {
        var p = Make(_world, new Vector3(0, 1000, 0));
        Settle(_world);
        float area = p.Sim.WingArea, mass = p.Body.Mass, wing = p.Sim.WingWeight;

        p.Sim.LoseWing(-1);
        Assert.Equal(area * 3 / 4, p.Sim.WingArea, 4);
        p.Sim.LoseWing(-1);
        Assert.Equal(area * 3 / 8, p.Sim.WingArea, 4);
        Assert.Equal(-2f, p.Sim.balance, 5);
        Assert.Equal(mass - 2 * wing, p.Body.Mass, 3);
        Assert.NotEqual(Vector3.Zero, p.Sim.rollForce);

        p.Sim.LoseWing(+1);
        p.Sim.LoseWing(+1);
        Assert.Equal(1f, p.Sim.WingArea);
        Assert.Equal(0f, p.Sim.balance, 5);
        Assert.Equal(mass - 4 * wing, p.Body.Mass, 3);
    }

    [Fact]
    public void AfterTheLastPanelTheStickDoesNothing()
    {
        var still = Make(_world, new Vector3(0, 1000, 0), name: "Still");
        var stirred = Make(_world, new Vector3(200, 1000, 0), name: "Stirred");
        Settle(_world);
        foreach (var p in new[] { still, stirred })
        {
            for (int i = 0; i < 4; i++) p.Sim.LoseWing(i < 2 ? -1 : 1);
            Fly(p, new Vector3(3, -2, 40));
        }
        stirred.Sim.SteeringInput = new Vector3(1, -1, 1);
        OneStep(_world);

        MathAssert.Near(still.Body.AngularVelocity, stirred.Body.AngularVelocity, 1e-6f);
        MathAssert.Near(still.Body.Velocity, stirred.Body.Velocity, 1e-5f);
    }

    /// <summary>
    /// Two planes in the same state, one stepped with the control and stability forces and one
    /// without: with no input, no imbalance and wings that carry (WingArea · Coefficient &gt; 1) they must end the step alike.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(0.5f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0.5f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0.5f, 0f, true)]
    [InlineData(0f, 0f, 0f, -2f, true)]
    public void ControlForcesNeedInputOrImbalance(float pitch, float yaw, float roll, float balance, bool acts)
    {
        var bare = Make(_world, new Vector3(0, 1000, 0), name: "Bare");
        var full = Make(_world, new Vector3(200, 1000, 0), name: "Full");
        Settle(_world);
        foreach (var p in new[] { bare, full })
        {
            p.Sim.Enabled = false;   // the test runs the parts of the step itself
            p.Sim.Coefficient = p.Sim.baseStall;
            p.Sim.balance = balance;
            p.Sim.SteeringInput = new Vector3(pitch, yaw, roll);
            Fly(p, new Vector3(2, -1, 45));
            p.Sim.Basics();
            p.Sim.Movement();
        }
        Assert.True(full.Sim.WingArea * full.Sim.Coefficient > 1f);
        full.Sim.Rotation();
        OneStep(_world);

        float spin = Vector3.Distance(bare.Body.AngularVelocity, full.Body.AngularVelocity);
        float push = Vector3.Distance(bare.Body.Velocity, full.Body.Velocity);
        if (acts) Assert.True(spin > 1e-3f, $"spin difference {spin}");
        else
        {
            Assert.True(spin < 1e-6f, $"spin difference {spin}");
            Assert.True(push < 1e-5f, $"velocity difference {push}");
        }
    }

    /// <summary>Authoring faults that would divide by zero: one error naming the plane, the model switched off, no NaN.</summary>
    [Theory]
    [InlineData("f")]
    [InlineData("b")]
    [InlineData("s")]
    [InlineData("span")]
    [InlineData("panels")]
    [InlineData("MaxSpeed")]
    [InlineData("StallSpeed")]
    [InlineData("MaxRPM")]
    [InlineData("WingArea")]
    [InlineData("ServiceCeilling")]
    [InlineData("marker")]
    [InlineData("negative panels")]
    [InlineData("massless")]
    [InlineData("weight NaN")]
    [InlineData("EnginePower")]
    public void AnAuthoringFaultSwitchesTheModelOffWithOneError(string fault)
    {
        var p = Make(_world, new Vector3(0, 1000, 0), name: "Broken Camel", author: sim =>
        {
            switch (fault)
            {
                case "f": sim.massCenter!.LocalPosition = Vector3.Zero; break;
                case "b": sim.Rear!.Position = sim.massCenter!.Position; break;
                case "s": sim.Right!.Position = sim.massCenter!.Position; break;
                case "span": sim.Left!.Position = sim.Right!.Position; break;
                case "panels": sim.WingsLeft = sim.WingsRight = 0; break;
                case "MaxSpeed": sim.MaxSpeed = 0; break;
                case "StallSpeed": sim.StallSpeed = 0; break;
                case "MaxRPM": sim.MaxRPM = 0; break;
                case "WingArea": sim.WingArea = 0; break;
                case "ServiceCeilling": sim.ServiceCeilling = 0; break;
                case "marker": sim.Rear = null; break;
                case "negative panels": sim.WingsRight = -1; sim.WingsLeft = 3; break;
                case "massless": sim.EmptyWeight = -PlaneSimulation.PilotWeight; break;
                case "weight NaN": sim.EmptyWeight = float.NaN; break;
                case "EnginePower": sim.EnginePower = -1f; break;
            }
        });
        _world.RunFrames(20, Step);

        Assert.Equal(1, _log.ErrorCount);
        var line = _log.Lines.Single(l => l.Level == LogLevel.Error).Text;
        Assert.Contains("Broken Camel", line);
        Assert.False(p.Sim.Enabled);
        Assert.False(p.Sim.Valid);
        Assert.True(float.IsFinite(p.Root.Position.Y));
        Assert.Equal(0f, p.Sim.RPM);
    }

    /// <summary>Unusual but sound figures: panels on one side only, a very light airframe, no engine at all.</summary>
    [Theory]
    [InlineData("no right panels")]
    [InlineData("no left panels")]
    [InlineData("light")]
    [InlineData("glider")]
    public void EdgeFiguresPassTheCheck(string edge)
    {
        var p = Make(_world, new Vector3(0, 1000, 0), author: sim =>
        {
            switch (edge)
            {
                case "no right panels": sim.WingsRight = 0; break;
                case "no left panels": sim.WingsLeft = 0; break;
                case "light": sim.EmptyWeight = 10f; break;
                case "glider": sim.EnginePower = 0f; break;
            }
        });
        _world.RunFrames(5, Step);

        Assert.Equal(0, _log.ErrorCount);
        Assert.True(p.Sim.Valid && p.Sim.Enabled);
        Assert.True(float.IsFinite(p.Root.Position.Y));
    }

    [Fact]
    public void TheAuthoredFiguresPassTheCheck()
    {
        float x = 0;
        foreach (var fig in PlaneFigures.All) Make(_world, new Vector3(x += 100, 1000, 0), fig, name: fig.Type);
        _world.RunFrames(5, Step);
        Assert.Equal(0, _log.ErrorCount);
        foreach (var fig in PlaneFigures.All) Assert.True(fig.MaxRPM < 1400f, fig.Type);
    }

    private sealed class SoundProbe : Component, IEngineSound
    {
        public int Starts { get; private set; }
        public void StartEngineSound() => Starts++;
    }
}
