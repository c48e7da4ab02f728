using System.Numerics;

namespace Dogfight;

// The behaviours of the decision and the command rules they are made of.
public sealed partial class PlaneAI
{
    private void Behaviour(string text)
    {
        behaviour = text;
        if (DebugLog) Log.Info(text);
    }

    /// <summary>Stall recovery: the nose follows the flight path down until the wings bite again and the speed is back.</summary>
    private void HandleStall()
    {
        Behaviour(HandlingStall);
        PlaneSimulation sim = plane!;
        currentVector = Velocity;
        align(0.05f, Pitch);
        align(0.05f, Yaw);
        level(5f, Roll);
        TrackScore--;
        if (sim.Coefficient != 0f && sim.AngleOfAttackSine < sim.StallSine && sim.Speed.Z > 1.2f * sim.StallSpeed)
        {
            levelPlane = true;
            handleStall = false;
        }
    }

    /// <summary>After a stall: wings and nose level (as far as the stall limit lets the nose come up) until fast enough.</summary>
    private void LevelPlane()
    {
        Behaviour(LevelingPlane);
        level(5f, Pitch);
        yaw = 0;
        level(5f, Roll);
        if (pitch == 0 && roll == 0 && plane!.Speed.Z > 1.25f * plane.StallSpeed) levelPlane = false;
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
        float elevation = MathF.Asin(Dogfight.Platform.Math.MathX.Clamp(targetVector.Y / distance, -1f, 1f)) * 180f / MathF.PI;
        hold(Dogfight.Platform.Math.MathX.Clamp(elevation, -10f, 3f));
        align(0.05f, Yaw);
        level(10f, Roll);
        ignoreStall = false;
    }

    private void Dive()
    {
        Behaviour(Diving);
        currentVector = movingTarget;
        align(0.05f, Pitch);
        align(0.05f, Yaw);
        alignRoll();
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
        ignoreStall = false;
        TrackScore++;
    }

    private void Turn()
    {
        Behaviour(Turning);
        // Pull only once banked: the sine of the bank is how far the right wing points up or down.
        float bank = MathF.Abs(Vector3.Dot(Object.Right, Vector3.UnitY));
        if (bank < aiSkill * 0.5f) pitch = 0;
        else align(0.05f, Pitch);
        yaw = 0;
        direct(SustainableBank(), Roll);
        ignoreStall = true;
    }

    /// <summary>Steepest bank of a turn, to either side.</summary>
    internal const float TurnBank = 70f;

    /// <summary>The steepest bank, up to <see cref="TurnBank"/>, that the wings can hold at this speed and height.</summary>
    internal float SustainableBank() => FlightGuard.SustainableBank(plane!, TurnBank);

    // ----- command rules -----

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
            int towards = -S(rightCos);
            // Rolling right lowers the right wing (command −1), which raises the bank angle.
            float bank = rollAngle + _rollRate * RollAnticipation;
            bool capped = towards < 0 ? bank >= angle : bank <= -angle;
            roll = capped ? 0 : towards;
            return;
        }
        if (angle > 0f) pitch = pitchAngle < angle ? -1 : 0;
        else pitch = pitchAngle > angle ? -S(angle) : 0;
    }
}
