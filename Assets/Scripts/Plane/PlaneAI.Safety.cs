using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

// What keeps a computer pilot alive whatever it is doing: the ground, other planes and the stall.
public sealed partial class PlaneAI
{
    /// <summary>Two planes passing closer than this count as a collision course (m).</summary>
    public const float CollisionMiss = 40f;

    /// <summary>Planes farther away than this are not checked for a collision course (m).</summary>
    public const float CollisionRange = 400f;

    // The angle of attack has to sit past the lift peak this long before it counts as a stall,
    // so a gust of the control loop past it does not throw the pilot out of a fight.
    private const float StallConfirmSeconds = 0.25f;

    // A break-off goes on this long after the last frame that saw the collision course.
    private const float BreakOffHoldSeconds = 0.6f;

    private readonly FlightGuard _guard = new();
    private float _stalledFor;
    private float _breakOffUntil = float.NegativeInfinity;
    private Vector3 _evade;

    /// <summary>
    /// The stall, found by the angle of attack: once the air meets the wings beyond the lift peak for
    /// a moment, or the wings give no lift at all with the nose off the flight path, the pilot recovers.
    /// </summary>
    private void DetectStall(PlaneSimulation sim)
    {
        float speed = sim.Speed.Length();
        float noseCos = speed > 0f ? sim.Speed.Z / speed : 0f;
        if (sim.Coefficient == 0f && noseCos < 0.1f && !ignoreStall) handleStall = true;
        _stalledFor = speed > 1f && sim.AngleOfAttackSine > sim.StallSine ? _stalledFor + Time.FrameTime : 0f;
        if (_stalledFor >= StallConfirmSeconds) handleStall = true;
    }

    /// <summary>
    /// The stall limit on every behaviour's pitch: no pull past this pilot's share of the stall's angle
    /// of attack, and past the lift peak itself the nose goes down, because pulling on then only loses
    /// lift and height.
    /// </summary>
    private void LimitPull(PlaneSimulation sim)
    {
        float ahead = _guard.AngleOfAttackAhead(sim, Time.FrameTime);
        _pullShare = 1f;
        if (sim.Speed.LengthSquared() < 1f) return;
        float peak = sim.StallSine;
        float allowed = peak * skill.StallMargin * FlightGuard.EnergyShare(sim);
        // A slow plane with its nose high only runs out of speed: the slower, the lower the nose.
        float steepest = FlightGuard.SteepestClimb(sim);
        if (pitchAngle > steepest + 10f && pitch <= 0) (pitch, _pitchShare) = (1, 1f);
        else if (pitchAngle > steepest && pitch < 0) pitch = 0;
        if (ahead > peak) (pitch, _pitchShare) = (1, 1f);
        else if (pitch < 0 && ahead > allowed) pitch = 0;
        // Below the angle at which the wings lift nothing, pushing on only makes the plane fall.
        else if (pitch > 0 && ahead < FlightGuard.ZeroLift(sim)) pitch = 0;
        // Near the limit the pull eases off smoothly: a full pull up to it swung past it.
        else if (pitch < 0 && allowed > 0f) _pullShare = MathF.Max(0.15f, MathF.Min(1f, (allowed - ahead) / (0.5f * allowed)));
    }

    // Share of the pitch authority a pull may use this frame (1 for everything but a pull near the stall limit).
    private float _pullShare = 1f;

    /// <summary>Whether the ground is near enough, at the present sink rate, to come before everything else.</summary>
    internal bool GroundAhead() => _guard.GroundAhead(Object, Velocity);

    /// <summary>Keeps off the ground: wings level first, then the nose up as far as the stall allows.</summary>
    private void AvoidGround()
    {
        Behaviour(AvoidingGround);
        (roll, pitch) = FlightGuard.ClimbAway(Object);
        yaw = 0;
        ignoreStall = false;
        plane!.Throttle = 1f;
    }

    /// <summary>
    /// Whether another plane, friend or foe, is on a collision course: the two would pass closer than
    /// <see cref="CollisionMiss"/> within this pilot's warning time. Remembers which way to break.
    /// </summary>
    internal bool CollisionAhead()
    {
        Vector3 own = Object.Position, ownVelocity = Velocity;
        float warning = skill.CollisionWarningSeconds;
        Vector3 away = Vector3.Zero;
        for (int list = 0; list < 2; list++)
        {
            List<SceneObject> planes = list == 0 ? _friends : _foes;
            for (int i = 0; i < planes.Count; i++)
            {
                SceneObject other = planes[i];
                if (other == Object || !other.Exists || other.Tag == GameManager.Trash) continue;
                Vector3 r = other.Position - own;
                if (r.LengthSquared() > CollisionRange * CollisionRange) continue;
                Vector3 w = VelocityOf(other) - ownVelocity;
                float ww = w.LengthSquared();
                if (ww < 1f) continue;
                float t = -Vector3.Dot(r, w) / ww;
                if (t <= 0f || t > warning) continue;
                Vector3 miss = r + w * t;
                if (miss.LengthSquared() > CollisionMiss * CollisionMiss) continue;
                // Away from where the other will be; dead on, everyone breaks to its own right,
                // so two planes meeting head-on turn away from each other. The sooner, the stronger.
                Vector3 way = miss.LengthSquared() > 9f ? -Vector3.Normalize(miss) : Object.Right;
                away += way * (warning - t + 0.1f);
            }
        }
        if (away.LengthSquared() > 1e-6f)
        {
            _evade = Vector3.Normalize(away);
            _breakOffUntil = Time.SinceStart + BreakOffHoldSeconds;
        }
        return Time.SinceStart < _breakOffUntil;
    }

    private const float BreakOffRudder = 0.3f;

    private static Vector3 VelocityOf(SceneObject plane) =>
        plane.Get<Dogfight.Platform.Physics.RigidBody>()?.Velocity ?? Vector3.Zero;

    /// <summary>Breaks away from a collision course: bank and yaw to the side of the way out, pull unless it lies below.</summary>
    private void BreakOff()
    {
        Behaviour(BreakingOff);
        currentVector = _evade * 100f;
        float side = Vector3.Dot(_evade, Object.Right), up = Vector3.Dot(_evade, Object.Up);
        pitch = up >= -0.3f ? -1 : 1;
        // A touch of rudder: a full boot of it slips the plane, and the drag costs the speed the pull needs.
        (yaw, _yawShare) = (S(side), BreakOffRudder);
        roll = MathF.Abs(side) > 0.3f ? -S(side) : 0;
        plane!.Throttle = 1f;
    }
}
