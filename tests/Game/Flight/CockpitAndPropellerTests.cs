/*
 * Runs frames on a world holding one plane and checks how the propeller models, throttle lever and
 * stick respond to values the tests write. The constructor resets class-wide state, builds the
 * plane, lets it settle and only then disables its simulation, so later frames leave those values
 * alone. Each test adds the components it needs, sets RPM, throttle or steering, runs one or two
 * frames, and compares local angles or active models.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using static Dogfight.Tests.Game.Flight.TestPlanes;

namespace Dogfight.Tests.Game.Flight;

/// <summary>
/// xUnit runs classes of one collection one after another; the player set through GameManager is
/// static, so tests running in parallel would see each other's plane.
/// </summary>
[Collection("ClassWideState")]
public class CockpitAndPropellerTests : IDisposable
{
    private readonly World _world = MakeWorld();
    private readonly TestPlane _plane;

    public CockpitAndPropellerTests()
    {
        ClassWideState.Reset();
        _plane = Make(_world, new Vector3(0, 1000, 0));
        Settle(_world);
        _plane.Sim.Enabled = false;   // hold the inputs and RPM the tests set
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Engine on the fuselage, two levels below the plane's root, with its two propeller models.</summary>
    private (PlaneEngine engine, SceneObject still, SceneObject disc) Engine()
    {
        SceneObject fuselage = _plane.Root.FindChild("Fuselage")!;
        SceneObject e = _world.CreateObject("Engine", fuselage);
        var engine = e.Add<PlaneEngine>();
        engine.Propeller = _world.CreateObject("PropellerStill", e);
        engine.rotatingPropeller = _world.CreateObject("PropellerDisc", e);
        return (engine, engine.Propeller, engine.rotatingPropeller);
    }

    /// <summary>
    /// At exactly 100 neither model is shown: the still blades need a lower speed, the disc a
    /// higher one.
    /// </summary>
    [Theory]
    [InlineData(99f, true, false)]
    [InlineData(100f, false, false)]
    [InlineData(101f, false, true)]
    [InlineData(0f, true, false)]
    public void ThePropellerShownFollowsTheEngineSpeed(float rpm, bool still, bool spinning)
    {
        var (engine, blades, disc) = Engine();
        _plane.Sim.RPM = rpm;
        _world.RunFrame(Step);
        float t0 = _world.Time.SinceStart;
        _world.RunFrame(Step);

        Assert.Equal(rpm, engine.RevolutionsPerMinute);
        Assert.Equal(still, blades.ActiveSelf);
        Assert.Equal(spinning, disc.ActiveSelf);
        if (rpm < 100f)
        {
            // Two frames of −360° · rpm · frame time about the shaft, the other axes untouched.
            float turned = MathX.Repeat(-2f * 360f * rpm * Step, 360f);
            Vector3 e = blades.LocalEulerAngles;
            // DeltaAngle treats 359.999° and 0° as neighbours, where plain subtraction would fail
            // on the wrap.
            Assert.Equal(0f, MathX.DeltaAngle(turned, e.Z), 2);
            Assert.Equal(0f, MathX.DeltaAngle(0f, e.X), 3);
            Assert.Equal(0f, MathX.DeltaAngle(0f, e.Y), 3);
        }
        else
        {
            // Revolution follows the fraction of the current second: at 101 RPM and t = 2.5 s it
            // is 101 · 0.5 / 60 ≈ 0.842. The 100 RPM case is checked here too.
            float t = _world.Time.SinceStart;
            Assert.True(t > t0);
            Assert.Equal(rpm * (t - MathF.Floor(t)) / 60f, engine.Revolution, 5);
        }
    }

    /// <summary>
    /// Full throttle is 45°, so 0.15 gives 6.75°; values outside 0 to 1 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 6.75f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 45f)]
    [InlineData(1.4f, 45f)]
    [InlineData(-0.3f, 0f)]
    public void TheThrottleLeverFollowsThePlayersThrottle(float throttle, float degrees)
    {
        SceneObject lever = _world.CreateObject("Lever", _plane.Root);
        lever.Add<Throttle>();
        GameManager.SetPlayer(_plane.Root);
        _plane.Sim.Throttle = throttle;
        _world.RunFrame(Step);

        Assert.Equal(0f, MathX.DeltaAngle(degrees, lever.LocalEulerAngles.X), 3);
        Assert.Equal(0f, MathX.DeltaAngle(0f, lever.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void TheStickFollowsTheMaskedInputAndWaitsForAPlayer()
    {
        SceneObject stick = _world.CreateObject("Stick", _plane.Root);
        var steering = stick.Add<Steering>();
        steering.RotationMask = new Vector3(1, 0, -1);
        stick.LocalEulerAngles = new Vector3(0, 30, 0);
        _plane.Sim.SteeringInput = new Vector3(0.5f, 1f, 0.25f);

        _world.RunFrame(Step);   // no player yet: the stick stays as it is
        Assert.Equal(0f, MathX.DeltaAngle(30f, stick.LocalEulerAngles.Y), 3);
        Assert.Null(steering.Player);

        GameManager.SetPlayer(_plane.Root);
        _world.RunFrame(Step);
        Assert.Same(_plane.Root, steering.Player);
        // Each angle is input · mask · 20°: x = 0.5 · 1 · 20 = 10, z = 0.25 · −1 · 20 = −5. The
        // mask's zero drops the yaw input, and the earlier 30° is overwritten.
        Vector3 e = stick.LocalEulerAngles;
        Assert.Equal(0f, MathX.DeltaAngle(10f, e.X), 3);
        Assert.Equal(0f, MathX.DeltaAngle(0f, e.Y), 3);
        Assert.Equal(0f, MathX.DeltaAngle(-5f, e.Z), 3);
    }
}
