using System.Globalization;
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;

namespace Dogfight.Bench;

/// <summary>
/// Flies each plane type headless under its authored figures and measures what a pilot would:
/// level speed at full throttle, time to climb 1,000 m, the speed at which a slowly steepening
/// climb stalls, the engine-off glide ratio and the time for a full turn at steep bank.
/// <c>dotnet run -c Release --project bench/Dogfight.Bench -- flight-envelope</c>
/// </summary>
public static class FlightEnvelope
{
    private const float Step = 0.02f;
    private const float StartHeight = 1000f;

    /// <summary>One type's results.</summary>
    public readonly record struct Result(
        string Type, float LevelSpeed, float ClimbTime, float ClimbSpeed, float StallSpeed,
        float GlideRatio, float GlideSpeed, float TurnTime, float TurnHeightChange, float LevelRpm);

    /// <summary>Runs every type and prints the table.</summary>
    public static int Run(TextWriter output)
    {
        output.WriteLine("Flight envelope (start height 1,000 m; the model's density there is 0.92 of sea level)");
        output.WriteLine();
        output.WriteLine("| Type | MaxSpeed | level speed m/s | rpm level | climb 1,000 m s (at m/s) | climb m/s | StallSpeed | slow-climb stall m/s | glide ratio (at m/s) | 360° turn at 70° bank s (height change m) |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (PlaneFigures fig in PlaneFigures.All)
        {
            Result r = Measure(fig);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {fig.Type} | {fig.MaxSpeed:0} | {r.LevelSpeed:0.0} | {r.LevelRpm:0} | {Time(r.ClimbTime)} ({r.ClimbSpeed:0}) | {(r.ClimbTime > 0 ? 1000f / r.ClimbTime : 0f):0.0} | {fig.StallSpeed:0} | {r.StallSpeed:0.0} | {r.GlideRatio:0.0} ({r.GlideSpeed:0}) | {Time(r.TurnTime)} ({r.TurnHeightChange:+0;-0}) |"));
        }
        return 0;
    }

    /// <summary>Prints a glide at one airspeed second by second (for tuning the autopilot).</summary>
    public static void TraceGlide(PlaneFigures fig, float speed, TextWriter output)
    {
        using var f = new Flight(fig, StartHeight + 1000f);
        f.Sim.EngineSwitch(false);
        f.Pilot.Mode = FlightEnvelopeAutopilot.PitchMode.HoldSpeed;
        f.Pilot.TargetSpeed = speed;
        for (int i = 0; i < 60; i++)
        {
            f.Fly(1f);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i,3} h {f.Plane.Position.Y:0} v {f.Speed:0.0} path {f.Pilot.Path:0.0} C {f.Sim.Coefficient:0.00} x {f.Sim.SteeringInput.X:0.00} rpm {f.Sim.RPM:0}"));
        }
    }

    /// <summary>The model's speedSin at the peak of the lift coefficient: d/dx (8x − 10 (x + depth)^16) = 0.</summary>
    private static float LiftPeak(PlaneFigures fig) =>
        MathF.Pow(8f / 160f, 1f / 15f) - fig.WingArea / (2f * fig.S * 2f * fig.WingsPerSide);

    private static string Time(float seconds) => seconds > 0 ? seconds.ToString("0.0", CultureInfo.InvariantCulture) : "n/a";

    /// <summary>All five measurements of one type.</summary>
    public static Result Measure(PlaneFigures fig)
    {
        var (levelSpeed, levelRpm) = LevelSpeed(fig);
        float bestClimb = float.MaxValue, climbSpeed = 0f;
        for (float k = 1.2f; k <= 2.21f; k += 0.1f)
        {
            float t = ClimbTime(fig, fig.StallSpeed * k);
            if (t > 0 && t < bestClimb) { bestClimb = t; climbSpeed = fig.StallSpeed * k; }
        }
        float bestGlide = 0f, glideSpeed = 0f;
        for (float k = 1.0f; k <= 2.61f; k += 0.1f)
        {
            float g = GlideRatio(fig, fig.StallSpeed * k);
            if (g > bestGlide) { bestGlide = g; glideSpeed = fig.StallSpeed * k; }
        }
        var (turnTime, turnHeight) = TurnTime(fig, 70f);
        return new Result(fig.Type, levelSpeed, bestClimb == float.MaxValue ? -1 : bestClimb, climbSpeed,
            SlowClimbStall(fig), bestGlide, glideSpeed, turnTime, turnHeight, levelRpm);
    }

    private sealed class Flight : IDisposable
    {
        public readonly World World;
        public readonly PlaneSimulation Sim;
        public readonly FlightEnvelopeAutopilot Pilot;

        public Flight(PlaneFigures fig, float height)
        {
            World = new World(new WorldOptions { Log = new Log(Console.Error), RethrowHookErrors = true, Seed = 1 });
            Sim = FlightEnvelopeAirframe.Build(World, fig, new Vector3(0, height, 0));
            Pilot = Sim.Object.Add<FlightEnvelopeAutopilot>();
            Pilot.Plane = Sim;
            Pilot.TargetHeight = height;
            Pilot.SpeedSinLimit = LiftPeak(fig);
            World.RunFrame(Step);   // first frame: engine on, full throttle, top speed
        }

        public SceneObject Plane => Sim.Object;
        public float Speed => Sim.Object.Get<Dogfight.Platform.Physics.RigidBody>()!.Velocity.Length();
        public Vector3 Velocity => Sim.Object.Get<Dogfight.Platform.Physics.RigidBody>()!.Velocity;

        public void Fly(float seconds) => World.RunFrames((int)MathF.Round(seconds / Step), Step);

        public void Dispose() => World.Dispose();
    }

    private static (float speed, float rpm) LevelSpeed(PlaneFigures fig)
    {
        using var f = new Flight(fig, StartHeight);
        f.Fly(100f);
        float sum = 0f, rpm = 0f;
        int n = 0;
        for (int i = 0; i < 1000; i++)
        {
            f.Fly(Step);
            sum += f.Speed;
            rpm += f.Sim.RPM;
            n++;
        }
        return (sum / n, rpm / n);
    }

    /// <summary>Seconds from 1,000 m to 2,000 m holding an airspeed at full throttle; −1 when it never gets there.</summary>
    private static float ClimbTime(PlaneFigures fig, float speed)
    {
        using var f = new Flight(fig, StartHeight - 300f);
        f.Pilot.Mode = FlightEnvelopeAutopilot.PitchMode.HoldSpeed;
        f.Pilot.TargetSpeed = speed;
        float t = 0f, start = -1f;
        while (t < 600f)
        {
            f.Fly(Step);
            t += Step;
            float h = f.Plane.Position.Y;
            if (start < 0 && h >= StartHeight) start = t;
            if (start >= 0 && h >= StartHeight + 1000f) return t - start;
        }
        return -1f;
    }

    /// <summary>
    /// From level flight at full throttle the climb path steepens by 0.5° a second; the stall is the
    /// moment the air meets the wings past the lift coefficient's peak. Returns the airspeed then.
    /// </summary>
    private static float SlowClimbStall(PlaneFigures fig)
    {
        using var f = new Flight(fig, StartHeight);
        f.Fly(30f);
        f.Pilot.Mode = FlightEnvelopeAutopilot.PitchMode.ClimbPath;
        float peak = LiftPeak(fig);
        f.Pilot.SpeedSinLimit = float.PositiveInfinity;
        float path = 0f;
        for (float t = 0f; t < 300f; t += Step)
        {
            path += 0.5f * Step;
            f.Pilot.TargetPath = path;
            f.Fly(Step);
            Vector3 v = f.Velocity;
            float s = v.Length();
            float speedSin = s > 0 ? -Vector3.Dot(f.Plane.Up, v / s) : 0f;
            if (speedSin > peak) return s;
        }
        return -1f;
    }

    /// <summary>Engine off, holding an airspeed: horizontal distance over height lost in 60 s after settling.</summary>
    private static float GlideRatio(PlaneFigures fig, float speed)
    {
        using var f = new Flight(fig, StartHeight + 1000f);
        f.Sim.EngineSwitch(false);
        f.Pilot.Mode = FlightEnvelopeAutopilot.PitchMode.HoldSpeed;
        f.Pilot.TargetSpeed = speed;
        f.Fly(40f);
        Vector3 a = f.Plane.Position;
        f.Fly(60f);
        Vector3 b = f.Plane.Position;
        if (MathF.Abs(f.Speed - speed) > 2f) return 0f;   // could not hold that speed
        float lost = a.Y - b.Y;
        float run = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        return lost > 0 ? run / lost : 0f;
    }

    /// <summary>Full throttle, banked and holding height: seconds for the heading to turn through 360°, and the height gained or lost.</summary>
    private static (float time, float height) TurnTime(PlaneFigures fig, float bank)
    {
        using var f = new Flight(fig, StartHeight);
        f.Fly(40f);
        f.Pilot.SpeedSinLimit = float.PositiveInfinity;   // a hard turn flies at the edge of the lift peak
        f.Pilot.TargetBank = bank;
        float h0 = f.Plane.Position.Y;
        float last = Heading(f.Velocity), turned = 0f;
        for (float t = 0f; t < 120f; t += Step)
        {
            f.Fly(Step);
            float h = Heading(f.Velocity);
            float d = h - last;
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            turned += d;
            last = h;
            if (MathF.Abs(turned) >= 360f) return (t + Step, f.Plane.Position.Y - h0);
        }
        return (-1f, f.Plane.Position.Y - h0);
    }

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
}
