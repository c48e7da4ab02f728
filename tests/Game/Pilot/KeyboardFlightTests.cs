using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Physics;
using Xunit.Abstractions;

namespace Dogfight.Tests.Game.Pilot;

/// <summary>
/// A pilot at the keyboard flies the real Camel with the standard sensitivity: pulls, loops,
/// level turns and letting go, all headless, watched for stalls and tail slides.
/// </summary>
[Collection("ClassWideState")]
public class KeyboardFlightTests
{
    private readonly ITestOutputHelper _out;

    public KeyboardFlightTests(ITestOutputHelper output)
    {
        ClassWideState.Reset();
        _out = output;
    }

    private const float Dt = 1f / 60f;
    private static readonly ContentLibrary Content = GameTestContent.Planes();

    /// <summary>The player's Camel cruising level at 1500 m in the gamepad mode, flown by keys.</summary>
    internal sealed class KeyPilot : IDisposable
    {
        public readonly ScriptedInputDevice Keys = new();
        public readonly World World;
        public readonly SceneObject Plane;
        public readonly PlaneSimulation Sim;
        public readonly RigidBody Body;
        public float MinAirspeed = float.PositiveInfinity;
        public float Time;

        public KeyPilot(string template = "Planes/Player_SopwithCamel_HQ", float height = 1500f)
        {
            Settings.Mode = GameMode.GamePad;
            Settings.InvertPitch = 1;
            World = TestWorlds.Make(content: Content, input: Keys, log: Log.Capturing(), seed: 3, sound: true);
            Plane = World.Create(template, new Vector3(0, height, 0), Quaternion.Identity)!;
            Plane.Tag = GameManager.TeamA;
            GameManager.SetPlayer(Plane);
            Sim = Plane.Get<PlaneSimulation>()!;
            Body = Plane.Get<RigidBody>()!;
            // Settle into level cruise at full throttle.
            Fly(3f);
            MinAirspeed = float.PositiveInfinity;
            Time = 0f;
        }

        public float Bank => FlightAssist.Bank(Plane.Rotation) * 180f / MathF.PI;
        public float Climb => FlightAssist.Climb(Body.Velocity, Plane.Rotation) * 180f / MathF.PI;
        public float Heading => MathF.Atan2(Plane.Forward.X, Plane.Forward.Z) * 180f / MathF.PI;
        public float Height => Plane.Position.Y;

        public void Hold(string key, bool held) => Keys.SetKey(key, held);

        public void Frame()
        {
            World.RunFrame(Dt);
            Time += Dt;
            MinAirspeed = MathF.Min(MinAirspeed, Sim.Speed.Z);
        }

        public void Fly(float seconds)
        {
            for (float t = 0; t < seconds; t += Dt) Frame();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void HoldingThePullLoopsTheCamelWithoutStallingOrSlidingBack()
    {
        using var pilot = new KeyPilot();
        float stall = pilot.Sim.StallSpeed;
        float peak = pilot.Sim.StallSine;
        pilot.Hold("s", true);
        // Count the nose's turn through the loop; watch the wing's angle against its lift peak.
        float turned = 0f, steepest = float.NegativeInfinity;
        Vector3 lastForward = pilot.Plane.Forward;
        while (turned < 360f && pilot.Time < 20f)
        {
            pilot.Frame();
            Vector3 f = pilot.Plane.Forward;
            turned += MathF.Acos(Math.Clamp(Vector3.Dot(f, lastForward), -1f, 1f)) * 180f / MathF.PI;
            lastForward = f;
            steepest = MathF.Max(steepest, pilot.Sim.speedSin);
        }
        _out.WriteLine($"loop: {turned:0}° in {pilot.Time:0.0} s, slowest {pilot.MinAirspeed:0.0} m/s (stall {stall}), wing angle up to {steepest:0.000} (peak {peak:0.000})");
        Assert.True(turned >= 360f, $"the loop got round {turned:0}° in 20 s");
        // Over the top a loop is slow, but the wing keeps flying: never past its lift peak, never sliding back.
        Assert.True(steepest < peak, $"the wing went past its lift peak ({steepest:0.000} > {peak:0.000}): stalled");
        Assert.True(pilot.MinAirspeed > 0.4f * stall, $"slowest {pilot.MinAirspeed:0.0} m/s over the top: sliding back (stall speed {stall})");
    }

    [Fact]
    public void AKeyboardPilotFliesALevelTurnRoundAndComesOutLevel()
    {
        using var pilot = new KeyPilot();
        float stall = pilot.Sim.StallSpeed;
        float startHeight = pilot.Height;
        float turned = 0f, last = pilot.Heading, lowest = startHeight, highest = startHeight;
        while (turned < 360f && pilot.Time < 40f)
        {
            // Bank to 45°–60° with taps of D and A; letting go of the pitch holds the turn level.
            pilot.Hold("d", pilot.Bank < 45f);
            pilot.Hold("a", pilot.Bank > 60f);
            pilot.Frame();
            float h = pilot.Heading;
            turned += MathF.Abs(FlightAssist.AngleDelta(h * MathF.PI / 180f, last * MathF.PI / 180f)) * 180f / MathF.PI;
            last = h;
            lowest = MathF.Min(lowest, pilot.Height);
            highest = MathF.Max(highest, pilot.Height);
        }
        _out.WriteLine($"turn: {turned:0}° in {pilot.Time:0.0} s, height {lowest - startHeight:0}..{highest - startHeight:+0} m, slowest {pilot.MinAirspeed:0.0} m/s");
        Assert.True(turned >= 360f && pilot.Time < 40f, $"turned {turned:0}° in {pilot.Time:0} s");
        Assert.True(pilot.MinAirspeed > 1.5f * stall, $"slowest {pilot.MinAirspeed:0.0} m/s in a level turn (stall {stall})");
        Assert.True(highest - lowest < 80f, $"the level turn spanned {highest - lowest:0} m of height");

        // Letting go of every key brings the plane back towards level flight.
        pilot.Hold("d", false);
        pilot.Hold("a", false);
        float bank0 = MathF.Abs(pilot.Bank);
        pilot.Fly(6f);
        _out.WriteLine($"released: bank {bank0:0}° → {pilot.Bank:0}°, climb {pilot.Climb:0.0}°");
        Assert.True(MathF.Abs(pilot.Bank) < 10f, $"still banked {pilot.Bank:0}° six seconds after letting go");
        Assert.True(MathF.Abs(pilot.Climb) < 8f, $"still climbing or diving at {pilot.Climb:0}° after letting go");
    }

    [Theory]
    // tap, held, let go: the stick rises at its rate, stops at its reach, falls back faster
    [InlineData(1f, 0.1f, 0.2f)]      // a tap: a fifth of the way
    [InlineData(1f, 0.3f, 0.6f)]
    [InlineData(1f, 2f, 0.8f)]        // held: no further than the reach
    [InlineData(-1f, 2f, -0.8f)]
    public void AKeyMovesTheStickAtALimitedRateUpToItsReach(float key, float seconds, float expected)
    {
        var stick = new KeyboardStick();
        for (float t = 0; t < seconds - 1e-4f; t += 0.01f) stick.Step(key, 0.8f, 2f, 5f, 0f, 0.01f);
        Assert.Equal(expected, stick.Value, 2);
        // Let go: back to the rest at the faster rate, and no further.
        for (int i = 0; i < 10; i++) stick.Step(0f, 0.8f, 2f, 5f, 0.1f, 0.01f);
        float back = expected > 0.1f ? MathF.Max(0.1f, expected - 0.5f) : MathF.Min(0.1f, expected + 0.5f);
        Assert.Equal(back, stick.Value, 2);
    }

    [Fact]
    public void AShortTapOfRollBanksALittleAndTheWingsComeBackLevel()
    {
        using var pilot = new KeyPilot();
        pilot.Hold("d", true);
        pilot.Fly(0.3f);
        pilot.Hold("d", false);
        float most = 0f;
        for (float t = 0; t < 4f; t += Dt)
        {
            pilot.Frame();
            most = MathF.Max(most, MathF.Abs(pilot.Bank));
        }
        _out.WriteLine($"tap: most bank {most:0}°, after 4 s {pilot.Bank:0}°");
        Assert.InRange(most, 3f, 40f);
        Assert.True(MathF.Abs(pilot.Bank) < 8f, $"banked {pilot.Bank:0}° four seconds after the tap");
    }
}
