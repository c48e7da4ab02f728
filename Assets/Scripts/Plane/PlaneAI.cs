using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// The computer pilot of every enemy and wingman. It picks the nearest plane of the other team,
/// and every frame measures its attitude and the geometry to that opponent, chooses one behaviour
/// by a fixed priority (stall recovery, levelling, search, climb to the sun, dive, aim, adjust,
/// turn), turns it into pitch, yaw and roll commands of −1, 0 or +1, blends them into the flight
/// model's stick and asks its gun to fire when the opponent is straight ahead and in range. It
/// never moves the plane itself: everything goes through the flight model's inputs.
/// </summary>
public sealed class PlaneAI : Component, IAtCreation, IAtFirstFrame, IEveryFrame, ITargetChooser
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
        Aiming = "aiming", Adjusting = "adjusting", Turning = "turning";

    private static readonly Color CurrentVectorColor = new(1f, 0f, 0f, 1f);
    private static readonly Color SunTargetColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    // While no opponent can be found the choice is retried this often (game seconds), not every frame.
    private const float ChoiceRetrySeconds = 1f;

    // ----- authored -----

    /// <summary>The object that carries the plane's <see cref="Gun"/>; only that gun gets the fire request.</summary>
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
    /// <summary>While set, no new stall is detected.</summary>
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
    internal int pitch, yaw, roll;
    /// <summary>Debug text of the behaviour of the last frame (null before the first decision).</summary>
    internal string? behaviour;

    // Axis selectors of the command rules: level(10, Pitch) reads as it is meant.
    private readonly bool Roll = true;
    private readonly bool Yaw = true;
    private readonly bool Pitch = false;

    private Gun? _gun;
    private readonly List<SceneObject> _opponents = new();
    private float _nextChoiceTime;

    // Overlapping searches: one timed routine serves them all, so starting a search allocates nothing.
    // Each search is the game time at which it ends; they end in the order they were started. While
    // the opponent stays out of view a search starts every frame, so 512 covers ten seconds at 50
    // frames a second; beyond that the queue doubles, which happens only when more searches overlap
    // than ever before.
    private double[] _searchEnds = new double[512];
    private int _searchHead, _searchCount;
    private TimedRoutine? _searchRoutine;
    private readonly Func<bool> _searchPending;

    /// <summary>Takes the skill of the computer pilots as it is when the plane is made.</summary>
    public PlaneAI()
    {
        aiSkill = 1f / (Settings.AI + 1);
        _searchPending = () => _searchCount > 0;
    }

    /// <summary>Searches running now (each started by a tracking step whose raw score was 0 or less).</summary>
    internal int RunningSearches => _searchCount;

    /// <inheritdoc />
    public void AtCreation()
    {
        levelPlane = false;
        handleStall = false;
        plane = Get<PlaneSimulation>();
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
    }

    // ----- opponent choice -----

    /// <summary>Chooses the nearest plane of the other team as the opponent; with none, the opponent stays as it was.</summary>
    public void SetTarget()
    {
        Sun = World.FindObject(GameSetup.SunName);
        assignTarget();
        TrackScore = StartTrackScore;
        TakeTarget();
    }

    /// <summary>The nearest opponent in the world's order (a tie goes to the later one); true when one was found.</summary>
    internal bool assignTarget()
    {
        string opponents = Object.Tag == GameManager.TeamA ? GameManager.TeamB : GameManager.TeamA;
        _opponents.Clear();
        World.FindAllWithTag(opponents, _opponents);
        if (_opponents.Count == 0) return false;
        Vector3 from = Object.Position;
        float best = MaxChoiceDistance;
        bool found = false;
        for (int i = 0; i < _opponents.Count; i++)
        {
            SceneObject o = _opponents[i];
            float d = Vector3.Distance(from, o.Position);
            if (best >= d)
            {
                Target = o;
                best = d;
                found = true;
            }
        }
        _opponents.Clear();
        return found;
    }

    private void TakeTarget()
    {
        if (Target == null) return;
        targetPlane = Target.Get<PlaneSimulation>();
        currentVector = Target.Position - Object.Position;
    }

    /// <summary>
    /// A wrecked opponent (or one that is gone) is given up for the nearest live one, so a pilot
    /// does not keep chasing a falling wreck; with none around it stays on what it had.
    /// </summary>
    private void ChooseAgainIfLost()
    {
        SceneObject? t = Target;
        bool lost = t == null || !t.Exists || t.Tag == GameManager.Trash || t.Tag == SceneObject.Untagged;
        if (!lost || Time.SinceStart < _nextChoiceTime) return;
        SceneObject? before = t;
        if (assignTarget() && Target != before)
        {
            TrackScore = StartTrackScore;
            TakeTarget();
        }
        else _nextChoiceTime = Time.SinceStart + ChoiceRetrySeconds;
    }

    // ----- every frame -----

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (plane == null) return;
        ChooseAgainIfLost();
        if (Target is not { Exists: true })
        {
            // Nothing to fly at: the stick stays as it is and the gun stays quiet.
            SetFire(false);
            return;
        }
        Attitude();
        Geometry(Target);
        MainAI();
        Fire();
        float t = MathX.Clamp01(Time.FrameTime * 5f);
        Vector3 s = plane.SteeringInput;
        plane.SteeringInput = new Vector3(Smooth(s.X, pitch, t), Smooth(s.Y, yaw, t), Smooth(s.Z, roll, t));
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
        pitchAngle = -Wrap(e.X);
        rollAngle = -Wrap(e.Z);
    }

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

        float length = currentVector.Length();
        Vector3 c = length > 1e-5f ? currentVector / length : Vector3.Zero;
        frontCos = Vector3.Dot(c, Object.Forward);
        rightCos = Vector3.Dot(c, Object.Right);
        topCos = Vector3.Dot(c, Object.Up);

        Vector3 v = targetPlane != null ? Vector3.Transform(targetPlane.Speed, target.Rotation) : Vector3.Zero;
        float divisor = deltaHeight + 100f;
        // Exactly 100 below the opponent the lead has no size; aim at the opponent itself then.
        movingTarget = divisor != 0f ? targetVector + v * (distance / divisor) : targetVector;
    }

    /// <summary>Engine, tracking, stall detection and the behaviour of this frame.</summary>
    internal void MainAI()
    {
        PlaneSimulation sim = plane!;
        if (sim.Ignition == 0 && sim.Speed.Z >= 0f) sim.Ignition = 1;
        trackTarget();

        float speed = sim.Speed.Length();
        float noseCos = speed > 0f ? sim.Speed.Z / speed : 0f;
        if (sim.Coefficient == 0f && noseCos < 0.1f && !ignoreStall) handleStall = true;

        if (handleStall) HandleStall();
        else if (levelPlane) LevelPlane();
        else if (loseTarget) SearchTarget();
        else if (distance > SeekRange || deltaHeight < -100f || Object.Position.Y < 250f) PrepareAttack();
        else if (distance / MathX.Clamp(deltaHeight, 1f, 10_000f) < 1.5f) Dive();
        else if (frontCos > 0.9f && distance < AttackRange) Aim();
        else Follow();
    }

    private void trackTarget()
    {
        int raw = TrackScore + (int)MathF.Round((frontCos - MathF.Abs(topCos)) * 10f) + Settings.AI;
        TrackScore = Math.Clamp(raw, 0, MaxTrackScore);
        if (raw <= 0) StartSearch();
    }

    private void Fire()
    {
        bool ahead = Vector3.Dot(Vector3.Normalize(targetVector), Object.Forward) > 0.9f;
        SetFire(ahead && distance < AttackRange);
    }

    /// <summary>The fire request of the last frame (the gun clears its own copy when it has read it).</summary>
    internal bool FireRequested { get; private set; }

    private void SetFire(bool fire)
    {
        FireRequested = fire;
        if (_gun is not { Exists: true }) _gun = Guns?.Get<Gun>();
        if (_gun != null) _gun.Fire = fire;
    }

    // ----- behaviours -----

    private void Behaviour(string text)
    {
        behaviour = text;
        if (DebugLog) Log.Info(text);
    }

    private void HandleStall()
    {
        Behaviour(HandlingStall);
        PlaneSimulation sim = plane!;
        currentVector = Vector3.Transform(sim.Speed, Object.Rotation);
        align(0.05f, Pitch);
        align(0.05f, Yaw);
        level(5f, Roll);
        TrackScore--;
        if (sim.Coefficient != 0f && sim.Speed.Z > 1.2f * sim.StallSpeed)
        {
            levelPlane = true;
            handleStall = false;
        }
    }

    private void LevelPlane()
    {
        Behaviour(LevelingPlane);
        level(5f, Pitch);
        yaw = 0;
        level(5f, Roll);
        if (pitch == 0 && roll == 0 && plane!.Speed.Z > 1.25f * plane.StallSpeed) levelPlane = false;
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

    private void Aim()
    {
        Behaviour(Aiming);
        currentVector = targetVector;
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
        direct(70f, Roll);
        ignoreStall = true;
    }

    // ----- command rules -----

    /// <summary>Levels the roll axis (<see cref="Roll"/>) or the pitch axis (<see cref="Pitch"/>) outside a dead band of m degrees.</summary>
    private void level(float m, bool axis)
    {
        float angle = axis == Roll ? rollAngle : pitchAngle;
        int command = MathF.Abs(angle) > m ? S(angle) : 0;
        if (axis == Roll) roll = command;
        else pitch = command;
    }

    /// <summary>Turns the yaw axis (<see cref="Yaw"/>) or the pitch axis (<see cref="Pitch"/>) towards the steering vector outside a dead band of cosine m.</summary>
    private void align(float m, bool axis)
    {
        if (axis == Yaw) yaw = MathF.Abs(rightCos) > m ? S(rightCos) : 0;
        else pitch = MathF.Abs(topCos) > m ? -S(topCos) : 0;
    }

    /// <summary>Rolls so the steering vector comes up into the plane of the wings' normal while it lies more above or below than ahead.</summary>
    private void alignRoll() => roll = MathF.Abs(topCos) > frontCos ? -S(frontCos) : 0;

    /// <summary>Banks towards the steering vector up to an angle (<see cref="Roll"/>), or pitches to a nose angle (<see cref="Pitch"/>).</summary>
    private void direct(float angle, bool axis)
    {
        if (axis == Roll)
        {
            roll = rollAngle < angle ? -S(rightCos) : 0;
            return;
        }
        if (angle > 0f) pitch = pitchAngle < angle ? -1 : 0;
        else pitch = pitchAngle > angle ? -S(angle) : 0;
    }

    private static int S(float v) => v >= 0f ? 1 : -1;

    /// <summary>One smoothing step towards a command; the last millionth is closed at once, so a held 0 ends at 0 rather than in ever slower denormal arithmetic.</summary>
    private static float Smooth(float value, int command, float t)
    {
        float next = value + (command - value) * t;
        return MathF.Abs(command - next) < 1e-6f ? command : next;
    }

    private static float Wrap(float a) => a > 180f ? a - 360f : a;

    // ----- search -----

    /// <summary>Starts one more search: the pilot searches until it ends, then takes up the opponent again with some score back.</summary>
    private void StartSearch()
    {
        loseTarget = true;
        if (_searchCount == _searchEnds.Length)
        {
            var grown = new double[_searchEnds.Length * 2];
            for (int i = 0; i < _searchCount; i++) grown[i] = _searchEnds[(_searchHead + i) % _searchEnds.Length];
            _searchEnds = grown;
            _searchHead = 0;
        }
        _searchEnds[(_searchHead + _searchCount) % _searchEnds.Length] = Time.SinceStartPrecise + aiSkill * 10f;
        _searchCount++;
        if (_searchRoutine is not { IsRunning: true }) _searchRoutine = Run(searching());
    }

    /// <summary>
    /// The timed routine behind every search: it sleeps until a search is started, waits in game
    /// time (so it stands still while paused) until the earliest one ends, and ends it.
    /// </summary>
    private IEnumerator<Wait> searching()
    {
        while (true)
        {
            if (_searchCount == 0)
            {
                yield return Wait.Until(_searchPending);
                continue;
            }
            double left = _searchEnds[_searchHead] - Time.SinceStartPrecise;
            if (left > 1e-4)
            {
                yield return Wait.ForSeconds((float)left);
                continue;
            }
            _searchHead = (_searchHead + 1) % _searchEnds.Length;
            _searchCount--;
            loseTarget = false;
            TrackScore += 50 * Settings.AI + 50;
        }
    }
}
