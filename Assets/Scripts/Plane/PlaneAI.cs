using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// The computer pilot of every enemy and wingman. It picks the nearest plane of the other team
/// (and looks round now and then for a nearer or more dangerous one), and every frame measures its
/// attitude and the geometry to that opponent, chooses one behaviour by a fixed priority (keep off
/// the ground, avoid a collision, stall recovery, levelling, search, climb to the sun, dive, aim,
/// adjust, turn), turns it into pitch, yaw and roll commands of −1, 0 or +1, keeps the pull short
/// of the stall, blends the commands into the flight model's stick and fires when its aim point is
/// on the nose. It never moves the plane itself: everything goes through the flight model's inputs.
/// </summary>
public sealed partial class PlaneAI : Component, IAtCreation, IAtFirstFrame, IEveryFrame, ITargetChooser
{
    /// <summary>Distance beyond which an opponent counts as not found.</summary>
    public const float MaxChoiceDistance = 1_000_000f;

    /// <summary>Tracking score after a fresh opponent choice.</summary>
    public const int StartTrackScore = 500;

    /// <summary>Highest tracking score.</summary>
    public const int MaxTrackScore = 1000;


    // Debug texts of the behaviours (also what `behaviour` reports).
    internal const string HandlingStall = "handling stall", LevelingPlane = "leveling plane",
        SearchingTarget = "searching Target", PreparingAttack = "preparing attack", Diving = "diving",
        Aiming = "aiming", Adjusting = "adjusting", Turning = "turning",
        AvoidingGround = "avoiding ground", BreakingOff = "breaking off", Patrolling = "patrolling", ClosingIn = "closing in", Evading = "evading",
        GainingSpeed = "gaining speed";

    private static readonly Color CurrentVectorColor = new(1f, 0f, 0f, 1f);
    private static readonly Color SunTargetColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    // ----- authored -----

    /// <summary>The object that carries the plane's first <see cref="Gun"/>; the pilot fires every gun of its plane.</summary>
    public SceneObject? Guns;
    /// <summary>Beyond this distance the pilot climbs instead of attacking; also how far up-sun the sun point lies.</summary>
    public int SeekRange;
    /// <summary>The pilot aims and fires only inside this distance.</summary>
    public int AttackRange;
    /// <summary>Writes the behaviour names to the log and draws the steering and sun vectors as debug lines.</summary>
    public bool DebugLog;

    // ----- state -----

    /// <summary>How well the opponent is kept in view; at 0 or below the pilot gives up and searches.</summary>
    public int TrackScore = StartTrackScore;
    /// <summary>The opponent: the root of a plane of the other team.</summary>
    public SceneObject? Target;
    /// <summary>The scene's sun light; its forward axis is the direction of the sunlight.</summary>
    public SceneObject? Sun;
    /// <summary>Latched: levelling out after a stall.</summary>
    public bool levelPlane;
    /// <summary>Latched: recovering from a stall.</summary>
    public bool handleStall;
    /// <summary>While set, a lift coefficient of 0 alone does not start a stall recovery.</summary>
    public bool ignoreStall;
    /// <summary>Set while a search runs.</summary>
    public bool loseTarget;

    internal PlaneSimulation? plane;
    internal PlaneSimulation? targetPlane;
    internal Vector3 currentVector;
    internal Vector3 targetVector;
    internal Vector3 movingTarget;
    internal Vector3 sunTarget;
    internal float distance;
    internal float deltaHeight;
    internal float rightCos, frontCos, topCos;
    internal float pitchAngle;
    internal float rollAngle;
    internal readonly float aiSkill;
    internal readonly PilotSkill skill;
    internal int pitch, yaw, roll;
    /// <summary>Debug text of the behaviour of the last frame (null before the first decision).</summary>
    internal string? behaviour;

    // Axis selectors of the command rules: level(10, Pitch) reads as it is meant.
    private readonly bool Roll = true;
    private readonly bool Yaw = true;
    private readonly bool Pitch = false;

    private RigidBody? _body;

    /// <summary>Takes the skill of the computer pilots as it is when the plane is made.</summary>
    public PlaneAI()
    {
        aiSkill = 1f / (Settings.AI + 1);
        skill = PilotSkill.For(Settings.AI);
        _searchPending = () => _searchCount > 0;
    }

    /// <inheritdoc />
    public void AtCreation()
    {
        levelPlane = false;
        handleStall = false;
        plane = Get<PlaneSimulation>();
        _body = Get<RigidBody>();
        if (plane == null) Log.Error($"PlaneAI on \"{Object.Name}\" has no PlaneSimulation beside it and stays idle.");
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (plane == null) return;
        plane.EngineSwitch(true);
        plane.Throttle = 1f;
        Attitude();
        _searchRoutine = Run(searching());
        Object.GetAllInChildren(_guns);
        // Pilots of one side must not all look round in the same frame, nor keep the same rhythm.
        _nextRepick = Time.SinceStart + skill.RepickSeconds * World.Random.Range(0.3f, 1f);
        _nextAimDrift = Time.SinceStart;
    }

    // ----- every frame -----

    /// <inheritdoc />
    public void EveryFrame()
    {
        // While game time stands still (paused, or the match over) nothing flies and nothing is
        // decided: the tracking steps went on, each starting a search that ended only in game time,
        // and the search queue grew for as long as the pause lasted.
        if (plane == null || Time.FrameTime <= 0f) return;
        RefreshTraffic();
        ChooseAgainIfLost();
        LookRound();
        Attitude();
        _pitchShare = _yawShare = _rollShare = 1f;
        // A wreck is no opponent: following one down leads into the ground.
        if (!IsLost(Target))
        {
            Geometry(Target!);
            _holdingOff = false;
            MainAI();
            if (_holdingOff) SetFire(false);
            else Fire();
        }
        else
        {
            // Nothing to fly at: keep the plane safe and level until an opponent turns up.
            Patrol();
            SetFire(false);
        }
        float t = MathX.Clamp01(Time.FrameTime * 5f);
        Vector3 s = plane.SteeringInput;
        float pitchShare = _pitchShare * (pitch < 0 ? _pullShare : 1f);
        plane.SteeringInput = new Vector3(
            Smooth(s.X, pitch * PitchAuthority * pitchShare, t), Smooth(s.Y, yaw * _yawShare, t), Smooth(s.Z, roll * RollAuthority * _rollShare, t));
        if (DebugLog)
        {
            Vector3 p = Object.Position;
            World.Debug.Line(p, p + currentVector, CurrentVectorColor);
            World.Debug.Line(p, p + sunTarget, SunTargetColor);
        }
    }

    private void Attitude()
    {
        Vector3 e = Object.EulerAngles;
        float lastPitch = pitchAngle, lastRoll = rollAngle;
        pitchAngle = -Wrap(e.X);
        rollAngle = -Wrap(e.Z);
        float dt = Time.FrameTime;
        if (dt > 0f && _attitudeKnown)
        {
            _rollRate = Wrap180(rollAngle - lastRoll) / dt;
            _pitchRate = Wrap180(pitchAngle - lastPitch) / dt;
        }
        _attitudeKnown = true;
    }

    // Degrees per second, from frame to frame; the command rules look this far ahead with them,
    // so a roll or pull is eased off before it overshoots instead of after.
    private float _rollRate, _pitchRate;
    private bool _attitudeKnown;

    /// <summary>
    /// Share of full stick a pitch or roll command moves the stick to. The airframes answer the stick
    /// with a rate that lasts as long as it is held, so full deflection swung the nose far past
    /// where the pilot wanted it; a pilot's hand uses part of the travel.
    /// </summary>
    internal const float PitchAuthority = 0.45f, RollAuthority = 0.7f;

    /// <summary>How far ahead (s) the command rules reckon the angle of attack and the bank.</summary>
    internal const float Anticipation = 0.3f, RollAnticipation = 0.5f;

    private static float Wrap180(float a) => a > 180f ? a - 360f : a < -180f ? a + 360f : a;

    /// <summary>The plane's velocity in world axes as the last physics step left it.</summary>
    private Vector3 Velocity => _body?.Velocity ?? Vector3.Transform(plane!.Speed, Object.Rotation);

    private void Geometry(SceneObject target)
    {
        Vector3 p = Object.Position;
        Vector3 t = target.Position;
        targetVector = t - p;
        distance = targetVector.Length();
        deltaHeight = p.Y - t.Y;

        // Without a sun the point lies straight above the lead point, as under a noon sun.
        Vector3 sunward = Sun is { Exists: true } ? Sun.Forward : -Vector3.UnitY;
        sunTarget = movingTarget + sunward * (-0.8f * SeekRange);

        SteerAt(currentVector);

        Vector3 v = targetPlane != null ? Vector3.Transform(targetPlane.Speed, target.Rotation) : Vector3.Zero;
        movingTarget = Gunnery.LeadPoint(targetVector, v, out _);
        UpdateAim();
    }

    /// <summary>Points the steering vector (an offset in world axes) and measures its cosines to the plane's nose, right wing and top.</summary>
    private void SteerAt(Vector3 vector)
    {
        currentVector = vector;
        float length = vector.Length();
        Vector3 c = length > 1e-5f ? vector / length : Vector3.Zero;
        frontCos = Vector3.Dot(c, Object.Forward);
        rightCos = Vector3.Dot(c, Object.Right);
        topCos = Vector3.Dot(c, Object.Up);
    }

    /// <summary>Engine, tracking, stall detection, the behaviour of this frame and its stall limit.</summary>
    internal void MainAI()
    {
        PlaneSimulation sim = plane!;
        if (sim.Ignition == 0 && sim.Speed.Z >= 0f) sim.Ignition = 1;
        trackTarget();
        DetectStall(sim);

        if (GroundAhead()) AvoidGround();
        else if (CollisionAhead()) BreakOff();
        else if (handleStall) HandleStall();
        else if (levelPlane) LevelPlane();
        else if (TooSlow(sim)) GainSpeed();
        else if (InLapse()) Lapse();
        else if (UnderAttack()) Evade();
        else if (loseTarget) SearchTarget();
        else if (WaitingTurn() && !TakeAnotherOpponent()) HoldOff();
        else if (Object.Position.Y < 250f) PrepareAttack();
        else if (distance > SeekRange || (distance > AttackRange && frontCos > 0.8f)) CloseIn();
        else if (deltaHeight < -100f) PrepareAttack();
        else if (distance / MathX.Clamp(deltaHeight, 1f, 10_000f) < 1.5f) Dive();
        else if (frontCos > 0.9f && distance < AttackRange) Aim();
        else Follow();
        LimitPull(sim);
        sim.Throttle = Chasing() ? ChaseThrottle(distance) : 1f;
    }

    /// <summary>
    /// Throttle of a pilot chasing an opponent that flies away from it beyond <see cref="ChaseFrom"/>:
    /// the engine run past its rating, the more the farther the opponent is (up to <see cref="MostChasePower"/>
    /// from <see cref="FullChaseAt"/> on). Two planes of one speed would otherwise never close,
    /// and a player who flies straight on could never be caught: the boost lasts into firing range,
    /// or the chase would settle at the distance where it had faded to nothing.
    /// </summary>
    public static float ChaseThrottle(float distance)
    {
        float far = (distance - ChaseFrom) / (FullChaseAt - ChaseFrom);
        return 1f + (MostChasePower - 1f) * (far <= 0f ? 0f : far >= 1f ? 1f : far);
    }

    /// <summary>Nearer than this a chasing pilot has its engine at its rating (m): in firing range.</summary>
    public const float ChaseFrom = 150f;

    /// <summary>From this far on a chasing pilot runs its engine at <see cref="MostChasePower"/> (m).</summary>
    public const float FullChaseAt = 800f;

    /// <summary>The most a chase runs the engine at, as a share of its rating.</summary>
    public const float MostChasePower = 3f;

    // A chase should be over in about this long (game seconds): the closing speed it asks for grows
    // with the gap, or a plane far behind would creep up at the least speed that stops the boost.
    private const float ChaseSeconds = 20f, LeastClosing = 10f;

    /// <summary>Whether the opponent is ahead, out of range and not coming nearer fast enough.</summary>
    private bool Chasing()
    {
        if (distance <= ChaseFrom) return false;
        Vector3 sight = targetVector / distance;
        if (Vector3.Dot(sight, Object.Forward) < 0.5f) return false;
        Vector3 theirs = targetPlane != null ? Vector3.Transform(targetPlane.Speed, Target!.Rotation) : Vector3.Zero;
        float closing = Vector3.Dot(Velocity - theirs, sight);
        return closing < MathF.Max(LeastClosing, (distance - ChaseFrom) / ChaseSeconds);
    }

    private void trackTarget()
    {
        int raw = TrackScore + (int)MathF.Round((frontCos - MathF.Abs(topCos)) * 10f) + Settings.AI;
        TrackScore = Math.Clamp(raw, 0, MaxTrackScore);
        if (raw <= 0) StartSearch();
    }

    private static int S(float v) => v >= 0f ? 1 : -1;

    /// <summary>One smoothing step towards a command; the last millionth is closed at once, so a held 0 ends at 0 rather than in ever slower denormal arithmetic.</summary>
    private static float Smooth(float value, float command, float t)
    {
        float next = value + (command - value) * t;
        return MathF.Abs(command - next) < 1e-6f ? command : next;
    }

    private static float Wrap(float a) => a > 180f ? a - 360f : a;
}
