using System.Numerics;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// The small pieces of airmanship the keyboard and mouse pilots get for free: the plane's bank
/// and climb angles, an easing of the elevator near the stall, and the gentle auto-level that
/// brings the wings and the nose back to the horizon when the pilot lets go. Stick values are in
/// the actions' units: pitch +1 pulls back (nose up), roll +1 rolls right.
/// </summary>
public static class FlightAssist
{
    /// <summary>How hard the auto-level works: roll per radian of bank, per radian per second of roll rate.</summary>
    public const float LevelBank = 0.7f, LevelBankRate = 0.3f;
    /// <summary>How hard the auto-level works on the climb angle (per radian, per radian per second).</summary>
    public const float LevelClimb = 3.5f, LevelClimbRate = 0.6f;
    /// <summary>Most stick the auto-level uses on roll and on pitch.</summary>
    public const float LevelRollLimit = 0.3f, LevelPitchLimit = 0.5f;

    /// <summary>Bank in radians, −π..π: positive with the right wing down.</summary>
    public static float Bank(Quaternion rotation)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(-right.Y, up.Y);
    }

    /// <summary>Climb angle of the flight path in radians (positive climbing); the nose's angle when the plane barely moves.</summary>
    public static float Climb(Vector3 velocity, Quaternion rotation)
    {
        float speed = velocity.Length();
        Vector3 dir = speed > 1f ? velocity / speed : Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Asin(MathX.Clamp(dir.Y, -1f, 1f));
    }

    /// <summary>
    /// The roll stick that levels the wings: against the bank, damped by its rate of change, so
    /// the plane comes back to level over a couple of seconds without swinging past it.
    /// </summary>
    public static float LevelRoll(float bank, float bankRate) =>
        MathX.Clamp(-(LevelBank * bank + LevelBankRate * bankRate), -LevelRollLimit, LevelRollLimit);

    /// <summary>
    /// The load (in g) the wing carries while the pilot leaves the pitch alone: what holds the
    /// flight path level (1 g, more in a bank so a banked plane turns without sinking, up to
    /// 2 g at 60°), a little less while climbing and more while diving so the path comes back
    /// to the horizon (in a bank as well), damped by how fast the climb angle changes. Upside down it carries
    /// nothing, and the plane glides on until it is rolled upright.
    /// </summary>
    public static float LevelLoad(float climb, float climbRate, float bank)
    {
        float upright = MathF.Cos(bank);
        if (upright <= 0f) return 0f;
        float correction = MathX.Clamp(-(LevelClimb * climb + LevelClimbRate * climbRate), -LevelPitchLimit, LevelPitchLimit);
        return MathF.Max(0f, MathF.Cos(climb) / MathF.Max(upright, 0.5f) + correction);
    }

    // ----- the wing's angle -----

    /// <summary>Lowest wing angle term the keys push to: well past where the lift is gone.</summary>
    public const float LowestAngle = -0.2f;

    /// <summary>
    /// The wing angle term at which the wing carries <paramref name="load"/> g at the plane's
    /// present airspeed and air density; the angle of the lift peak (less the margin) when even
    /// that is not enough, <see cref="LowestAngle"/> for no load.
    /// </summary>
    public static float AngleForLoad(PlaneSimulation sim, float mass, float gravity, float load)
    {
        float top = sim.StallSine - PullLimitMargin;
        float v = sim.Speed.Z;
        float pressure = 0.5f * sim.rho * v * MathF.Abs(v) * sim.WingArea;
        if (load <= 0f) return LowestAngle;
        if (!(pressure > 1e-3f)) return top;
        float wanted = load * mass * gravity / pressure;
        if (sim.LiftCoefficientAt(top) <= wanted) return top;
        // The coefficient rises steadily from the lowest angle to the peak: halve the interval.
        float lo = LowestAngle, hi = top;
        for (int i = 0; i < 14; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (sim.LiftCoefficientAt(mid) < wanted) lo = mid; else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    /// <summary>Stick per unit of wing angle term the angle hold uses, per unit per second of its change, and per unit-second of its lasting error.</summary>
    public const float AngleGain = 4f, AngleRateGain = 1f, AngleTrimGain = 8f, AngleTrimLimit = 0.6f;

    /// <summary>
    /// The pitch stick that brings the wing to a wanted angle: the flight model keeps the nose
    /// where the stick leaves it, so the keys steer the wing's angle (its lift) and this holds it,
    /// the way a trimmed aeroplane's tail would. A turn or a loop needs a steady pull to keep
    /// the nose coming round, which the slowly built <paramref name="trim"/> supplies.
    /// </summary>
    public static float HoldAngle(float wanted, float angle, float angleRate, ref float trim, float dt)
    {
        float error = wanted - angle;
        trim = MathX.Clamp(trim + AngleTrimGain * error * dt, -AngleTrimLimit, AngleTrimLimit);
        return MathX.Clamp(AngleGain * error - AngleRateGain * angleRate + trim, -1f, 1f);
    }

    /// <summary>How far short of the lift peak the keys' hardest pull holds the wing (in the angle term).</summary>
    public const float PullLimitMargin = 0.02f;

    /// <summary>Rudder per unit of sideslip (side speed over airspeed), and per unit per second of its change.</summary>
    public const float SlipGain = 4f, SlipRateGain = 0.5f, SlipLimit = 0.8f;

    /// <summary>
    /// The rudder that keeps a turn clean: the flight model does not swing the nose into the
    /// airflow by itself, so a banked plane would slide sideways and bleed its speed; the rudder
    /// turns the nose the way the plane slides.
    /// </summary>
    /// <param name="slip">Side speed over airspeed (positive sliding to the right).</param>
    /// <param name="slipRate">Its change per second.</param>
    public static float Coordinate(float slip, float slipRate) =>
        MathX.Clamp(SlipGain * slip + SlipRateGain * slipRate, -SlipLimit, SlipLimit);

    /// <summary>The change of an angle between two frames, wrapped into −π..π.</summary>
    public static float AngleDelta(float now, float before)
    {
        float d = now - before;
        while (d > MathF.PI) d -= MathF.Tau;
        while (d < -MathF.PI) d += MathF.Tau;
        return d;
    }
}
