using System.Numerics;
using Dogfight.Platform.Math;

namespace Dogfight;

// The behaviours of the decision and the command rules they are made of.
public sealed partial class PlaneAI
{
    private void Behaviour(string text)
    {
        behaviour = text;
        if (DebugLog) Log.Info(text);
    }

    /// <summary>
    /// Stall recovery: the nose follows the flight path down until the wings bite again and the speed
    /// is back, hands off the ailerons and the rudder meanwhile. Stalled wings answer the ailerons
    /// badly, and the rudder of a plane slipping at a large angle of attack rolls it: chasing the
    /// bank or the flight path with them rolled a stalled plane on its back and kept it stalled.
    /// </summary>
    private void HandleStall()
    {
        Behaviour(HandlingStall);
        PlaneSimulation sim = plane!;
        currentVector = Velocity;
        align(0.05f, Pitch);
        yaw = 0;
        roll = 0;
        TrackScore--;
        if (sim.Coefficient != 0f && sim.AngleOfAttackSine < sim.StallSine && sim.Speed.Z > 1.2f * sim.StallSpeed)
        {
            // A pull that only touched the stall at speed needs no levelling out: the levelling is for
            // the speed, and flying straight and level meanwhile made the pilot a sitting target.
            levelPlane = sim.Speed.Z < FastRecovery * FlightGuard.StallSpeedHere(sim);
            handleStall = false;
        }
    }

    /// <summary>From this multiple of the stall speed here on, a recovered stall needs no levelling out.</summary>
    internal const float FastRecovery = 1.4f;

    // Past this bank a pull or push turns the nose sideways more than it raises or lowers it.
    private const float SteepBank = 30f;

    /// <summary>
    /// After a stall: wings level, then the nose (as far as the stall limit lets it come up), until
    /// fast enough. In a steep bank the nose is left alone until the wings are level: pulling there
    /// only tightens a descending spiral and bleeds the speed the recovery needs.
    /// </summary>
    private void LevelPlane()
    {
        Behaviour(LevelingPlane);
        level(5f, Roll);
        yaw = 0;
        if (MathF.Abs(rollAngle) > SteepBank) pitch = 0;
        else level(5f, Pitch);
        if (pitch == 0 && roll == 0 && MathF.Abs(pitchAngle) <= 5f && plane!.Speed.Z > 1.25f * plane.StallSpeed) levelPlane = false;
    }

    /// <summary>With no opponent at all: the same care for ground, traffic and stall, otherwise wings and nose level.</summary>
    private void Patrol()
    {
        PlaneSimulation sim = plane!;
        DetectStall(sim);
        if (GroundAhead()) AvoidGround();
        else if (CollisionAhead()) BreakOff();
        else if (handleStall) HandleStall();
        else
        {
            Behaviour(Patrolling);
            levelPlane = false;
            level(10f, Pitch);
            yaw = 0;
            level(10f, Roll);
        }
        LimitPull(sim);
    }

    private void SearchTarget()
    {
        Behaviour(SearchingTarget);
        level(10f, Pitch);
        yaw = 0;
        level(10f, Roll);
    }

    private void PrepareAttack()
    {
        Behaviour(PreparingAttack);
        PlaneSimulation sim = plane!;
        currentVector = sunTarget;
        direct(sim.Speed.Z * sim.Coefficient / sim.StallSpeed + 7f, Pitch);
        align(0.05f, Yaw);
        level(10f, Roll);
        ignoreStall = false;
    }

    /// <summary>
    /// A far opponent: fly straight at it, wings level and as fast as the plane goes. (Climbing
    /// towards the sun first only let it fly away; near it, a pilot below it still climbs first.)
    /// </summary>
    private void CloseIn()
    {
        Behaviour(ClosingIn);
        currentVector = movingTarget;
        // Distance first: no more than a shallow climb, which costs little speed.
        float elevation = MathF.Asin(MathX.Clamp(targetVector.Y / distance, -1f, 1f)) * 180f / MathF.PI;
        holdPath(MathX.Clamp(elevation, -10f, 3f));
        align(0.05f, Yaw);
        level(10f, Roll);
        ignoreStall = false;
        // The best line up a head-on pass from far out, so their burst is on before the break.
        if (skill.ReversalSeconds > 0f && distance < HeadOnAimFrom && frontCos > 0.95f) AimAt(AimPoint);
    }

    /// <summary>Beyond the attack range, an ace aims at an opponent nearly straight ahead from this distance in (m).</summary>
    public const float HeadOnAimFrom = 700f;

    private void AimAt(Vector3 aim)
    {
        SteerAt(aim);
        align(aiSkill / 10f, Pitch);
        align(aiSkill / 10f, Yaw);
        WithFinesse();
    }

    private void Dive()
    {
        Behaviour(Diving);
        currentVector = movingTarget;
        align(0.05f, Pitch);
        align(0.05f, Yaw);
        alignRoll();
        WithFinesse();
        ignoreStall = true;
        TrackScore++;
    }

    /// <summary>The opponent is near the nose: put the aim point (the lead point as this pilot judges it) on it.</summary>
    private void Aim()
    {
        Behaviour(Aiming);
        currentVector = AimPoint;
        align(aiSkill / 10f, Pitch);
        align(aiSkill / 10f, Yaw);
        level(10f, Roll);
        WithFinesse();
        TrackScore++;
    }


    private void Follow()
    {
        currentVector = movingTarget;
        if (frontCos > 0.8f && distance / MathF.Abs(deltaHeight) > 1.5f) Adjust();
        else Turn();
    }

    private void Adjust()
    {
        Behaviour(Adjusting);
        level(10f, Pitch);
        align(0.05f, Yaw);
        level(10f, Roll);
        WithFinesse();
        ignoreStall = false;
        TrackScore++;
    }

    private void Turn()
    {
        Behaviour(Turning);
        if (!BankedForPull()) pitch = 0;
        else align(0.05f, Pitch);
        yaw = 0;
        direct(SustainableBank(), Roll);
        WithFinesse();
        ignoreStall = true;
    }

    /// <summary>
    /// Whether the wings are banked far enough for a pull to turn the plane rather than loop it:
    /// the sine of the bank (how far the right wing points up or down) past the pilot's threshold,
    /// and never less than <see cref="PullBankSine"/> unless the speed holds no steeper bank. A
    /// skilled pilot's threshold alone let it pull with the wings nearly level, which zoomed the
    /// nose up until the speed was gone and the plane stalled over the top.
    /// </summary>
    private bool BankedForPull()
    {
        float bank = MathF.Abs(Vector3.Dot(Object.Right, Vector3.UnitY));
        float most = MathF.Sin(SustainableBank() * MathF.PI / 180f) - 0.05f;
        return bank >= MathF.Min(MathF.Max(aiSkill * 0.5f, PullBankSine), most);
    }

    /// <summary>Sine of the least bank (about 45°) at which a turn or a break pulls.</summary>
    internal const float PullBankSine = 0.7f;

    /// <summary>
    /// The way to bank for the steering vector: its side, but kept while the vector lies behind and
    /// near the plane of symmetry. There its side flips from frame to frame, and a pilot rolling after
    /// it rolled from one knife-edge to the other and fell out of the sky between them.
    /// </summary>
    private int TurnSide()
    {
        int towards = -S(rightCos);
        if (_turnSide != 0 && frontCos < KeepSideFront && MathF.Abs(rightCos) < KeepSideCos) return _turnSide;
        _turnSide = towards;
        return towards;
    }

    private int _turnSide;

    // The side of a turn is kept while the steering vector lies behind this cosine and within this one of the plane of symmetry.
    private const float KeepSideFront = 0.3f, KeepSideCos = 0.4f;

    // How far past a bank limit the wings may be before they are rolled back to it (degrees).
    private const float BankSlack = 5f;

    /// <summary>Steepest bank of a turn, to either side.</summary>
    internal const float TurnBank = 70f;

    /// <summary>The steepest bank, up to <see cref="TurnBank"/>, that the wings can hold at this speed and height.</summary>
    internal float SustainableBank() => FlightGuard.SustainableBank(plane!, TurnBank);

    // ----- command rules -----

    /// <summary>
    /// Blends this frame's rule-book commands towards a smooth hand flying the nose onto the steering
    /// vector, by the pilot's finesse. The rules' full deflections overshoot and hunt; a skilled pilot's
    /// stick moves in proportion to what is left to do.
    /// </summary>
    private void WithFinesse()
    {
        float w = skill.Finesse;
        // Behind, the smooth hand's bank would follow the vector's side as it flips; the rules keep theirs.
        if (w <= 0f || frontCos < 0f) return;
        Vector3 smooth = LeadSteering.Toward(Object, plane!, _body, currentVector);
        Blend(ref pitch, ref _pitchShare, PitchAuthority, smooth.X, w);
        Blend(ref yaw, ref _yawShare, 1f, smooth.Y, w);
        Blend(ref roll, ref _rollShare, RollAuthority, smooth.Z, w);
    }

    private static void Blend(ref int command, ref float share, float authority, float smooth, float weight)
    {
        float rule = command * authority * share;
        float blended = rule + (smooth - rule) * weight;
        command = blended > 0f ? 1 : blended < 0f ? -1 : 0;
        share = MathF.Abs(blended) / authority;
    }

    /// <summary>Levels the roll axis (<see cref="Roll"/>) or the pitch axis (<see cref="Pitch"/>) outside a dead band of m degrees; the bank is the one reckoned a moment ahead.</summary>
    private void level(float m, bool axis)
    {
        float angle = axis == Roll ? rollAngle + _rollRate * RollAnticipation : pitchAngle;
        int command = MathF.Abs(angle) > m ? S(angle) : 0;
        float share = Share(MathF.Abs(angle), FullStickDegrees);
        if (axis == Roll) (roll, _rollShare) = (command, share);
        else (pitch, _pitchShare) = (command, share);
    }

    /// <summary>Turns the yaw axis (<see cref="Yaw"/>) or the pitch axis (<see cref="Pitch"/>) towards the steering vector outside a dead band of cosine m.</summary>
    private void align(float m, bool axis)
    {
        if (axis == Yaw) (yaw, _yawShare) = (MathF.Abs(rightCos) > m ? S(rightCos) : 0, Share(MathF.Abs(rightCos), FullStickCosine));
        else (pitch, _pitchShare) = (MathF.Abs(topCos) > m ? -S(topCos) : 0, Share(MathF.Abs(topCos), FullStickCosine));
    }

    /// <summary>Holds the nose at an angle above (or below) the horizon, within 2°, up or down: the airframe keeps any attitude it is put in.</summary>
    private void hold(float angle)
    {
        float error = pitchAngle - angle;
        pitch = error > 2f ? 1 : error < -2f ? -1 : 0;
        _pitchShare = Share(MathF.Abs(error), FullStickDegrees);
    }

    /// <summary>
    /// Holds the flight path (not the nose) at an angle above or below the horizon, within 1°. A nose
    /// held level climbs as the plane gathers speed, and a chase run past the engine's rating turned
    /// into a climb that ate the speed it was meant to gain.
    /// </summary>
    private void holdPath(float angle)
    {
        Vector3 v = Velocity;
        float speed = v.Length();
        if (speed < 1f)
        {
            hold(angle);
            return;
        }
        float path = MathF.Asin(MathX.Clamp(v.Y / speed, -1f, 1f)) * 180f / MathF.PI;
        float error = path - angle;
        pitch = error > 1f ? 1 : error < -1f ? -1 : 0;
        _pitchShare = Share(MathF.Abs(error), FullStickDegrees);
    }

    // A command moves the stick all the way only when its rule is far from what it wants: from this
    // many degrees off (or this cosine off the steering vector) on; nearer, proportionally less.
    // Full stick for every small correction swung the nose past its aim time and again.
    private const float FullStickDegrees = 25f, FullStickCosine = 0.2f;

    private static float Share(float error, float full) => MathF.Max(0.1f, MathF.Min(1f, error / full));

    // Stick shares of this frame's commands (1 unless a rule set less).
    private float _pitchShare = 1f, _yawShare = 1f, _rollShare = 1f;

    /// <summary>Rolls so the steering vector comes up into the plane of the wings' normal while it lies more above or below than ahead.</summary>
    private void alignRoll() => roll = MathF.Abs(topCos) > frontCos ? -S(frontCos) : 0;

    /// <summary>
    /// Banks towards the steering vector up to an angle either way (<see cref="Roll"/>), or pitches to
    /// a nose angle (<see cref="Pitch"/>). The bank limit holds on both sides: capping only right banks
    /// let left turns roll on past the vertical and pull the plane into the ground.
    /// </summary>
    private void direct(float angle, bool axis)
    {
        if (axis == Roll)
        {
            int towards = TurnSide();
            // Rolling right lowers the right wing (command −1), which raises the bank angle.
            float bank = rollAngle + _rollRate * RollAnticipation;
            // Past the limit (the speed fell, or the roll ran on) the wings come back to it: a bank
            // the speed cannot hold sinks the plane, and rolling out of that sink stalls it.
            if (bank > angle + BankSlack) (roll, _rollShare) = (1, Share(bank - angle, FullStickDegrees));
            else if (bank < -angle - BankSlack) (roll, _rollShare) = (-1, Share(-angle - bank, FullStickDegrees));
            else roll = (towards < 0 ? bank >= angle : bank <= -angle) ? 0 : towards;
            return;
        }
        if (angle > 0f) pitch = pitchAngle < angle ? -1 : 0;
        else pitch = pitchAngle > angle ? -S(angle) : 0;
    }
}
