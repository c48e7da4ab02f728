using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// What any pilot of these airframes has to respect, whoever flies: the angle of attack past which
/// the wings stop lifting (watched a moment ahead, since the nose keeps swinging after the stick
/// is eased), the speed a pull costs, the nose-high attitude a slow plane cannot hold, and the
/// ground coming up at the present sink rate. One guard per pilot; it keeps the angle of attack's
/// rate between frames.
/// </summary>
public sealed class FlightGuard
{
    /// <summary>Lowest height a pilot lets its plane sink to (m).</summary>
    public const float GroundFloor = 200f;

    /// <summary>How far ahead the sink rate is reckoned against the floor (s).</summary>
    public const float GroundLookahead = 6f;

    /// <summary>How far ahead (s) the angle of attack is reckoned from its rate.</summary>
    public const float Anticipation = 0.3f;

    private float _lastAngle, _angleRate;
    private bool _avoidingGround;

    /// <summary>The angle of attack (as a sine) reckoned <see cref="Anticipation"/> seconds ahead; call once per frame.</summary>
    public float AngleOfAttackAhead(PlaneSimulation sim, float frameTime)
    {
        float angle = sim.AngleOfAttackSine;
        if (frameTime > 0f) _angleRate = (angle - _lastAngle) / frameTime;
        _lastAngle = angle;
        return angle + _angleRate * Anticipation;
    }

    /// <summary>The sine of the angle of attack at which the wings lift nothing.</summary>
    public static float ZeroLift(PlaneSimulation sim) => -sim.MaxCoefficient / 8f;

    /// <summary>The stall speed at the plane's height (the thinner the air, the faster).</summary>
    public static float StallSpeedHere(PlaneSimulation sim)
    {
        float density = sim.rho > 0.05f ? sim.rho / PlaneSimulation.SeaLevelDensity : 0.05f;
        return sim.StallSpeed / MathF.Sqrt(density);
    }

    /// <summary>
    /// How much of the stall margin to spend at this speed: all of it from 1.6 times the stall speed
    /// up, less and less below, so a slow plane turns gently and gathers speed instead of hanging on
    /// the edge of the stall while it sinks.
    /// </summary>
    public static float EnergyShare(PlaneSimulation sim)
    {
        float fast = (sim.Speed.Z / StallSpeedHere(sim) - 1.15f) / 0.45f;
        return 0.3f + 0.7f * Clamp01(fast);
    }

    /// <summary>Steepest nose-up attitude (degrees) worth holding at this speed: 60° from twice the stall speed, none near the stall.</summary>
    public static float SteepestClimb(PlaneSimulation sim)
    {
        float share = (sim.Speed.Z / StallSpeedHere(sim) - 1.25f) / 0.75f;
        return 60f * Clamp01(share);
    }

    /// <summary>
    /// The steepest bank, up to <paramref name="limit"/> degrees, that the wings can hold level at
    /// this speed and height, a little short of their most lift: a steeper one only sinks the plane
    /// into a stall. Never less than 15°, so a slow plane still turns.
    /// </summary>
    public static float SustainableBank(PlaneSimulation sim, float limit)
    {
        float ratio = MathF.Max(sim.Speed.Z, 0f) / StallSpeedHere(sim);
        float load = ratio * ratio * 0.85f;
        if (load <= 1f) return MathF.Min(15f, limit);
        float bank = MathF.Acos(1f / load) * 180f / MathF.PI;
        return MathF.Min(limit, MathF.Max(15f, bank));
    }

    /// <summary>Whether the ground is near enough, at the present sink rate, to come before everything else; latched until the plane climbs clear.</summary>
    public bool GroundAhead(SceneObject plane, Vector3 velocity)
    {
        float height = plane.Position.Y;
        float reckoned = height + MathF.Min(0f, velocity.Y) * GroundLookahead;
        if (reckoned < GroundFloor || height < GroundFloor * 0.5f) _avoidingGround = true;
        else if (_avoidingGround && velocity.Y > 2f && height > GroundFloor + 50f) _avoidingGround = false;
        return _avoidingGround;
    }

    /// <summary>
    /// The stick that climbs away from the ground, as roll and pitch commands of −1, 0 or +1 (+1 roll
    /// raises the right wing, +1 pitch lowers the nose): wings level first, then pull. It reads the
    /// plane's axes, not its bank angle, which means nothing in a steep dive, where any pull leads up.
    /// </summary>
    public static (int Roll, int Pitch) ClimbAway(SceneObject plane)
    {
        float rightUp = plane.Right.Y, topUp = plane.Up.Y, noseDown = -plane.Forward.Y;
        bool steep = noseDown > 0.8f;
        int roll = !steep && MathF.Abs(rightUp) > 0.15f ? (rightUp > 0f ? -1 : 1) : (!steep && topUp < 0f ? -1 : 0);
        int pitch = steep || topUp > 0f ? -1 : 0;
        return (roll, pitch);
    }

    private static float Clamp01(float x) => x <= 0f ? 0f : x >= 1f ? 1f : x;
}
