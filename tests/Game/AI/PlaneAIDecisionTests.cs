using System.Numerics;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.AI;

/// <summary>One decision at a time on frozen planes: which behaviour wins, and what it commands.</summary>
[Collection("ClassWideState")]
public class PlaneAIDecisionTests
{
    public PlaneAIDecisionTests() => ClassWideState.Reset();

    private static readonly Vector3 Cruising = new(0f, 1000f, 0f);

    public static TheoryData<string, Vector3, Vector3, bool, bool, bool, string> Priorities() => new()
    {
        // what, own position, opponent, handleStall, levelPlane, loseTarget, behaviour
        { "stall recovery outranks everything", Cruising, new(0, 1000, 2000), true, true, true, PlaneAI.HandlingStall },
        { "levelling outranks the search", Cruising, new(0, 1000, 2000), false, true, true, PlaneAI.LevelingPlane },
        { "the search outranks the climb", Cruising, new(0, 1000, 2000), false, false, true, PlaneAI.SearchingTarget },
        { "low and sinking: the ground outranks everything", new(0, 120, 0), new(0, 120, 2000), true, true, true, PlaneAI.AvoidingGround },
        { "beyond seek range: straight at it", Cruising, new(0, 1000, 2000), false, false, false, PlaneAI.ClosingIn },
        { "beyond seek range beats a steep dive", new(0, 2000, 0), new(0, 800, 1000), false, false, false, PlaneAI.ClosingIn },
        { "lower than 250", new(0, 220, 0), new(0, 220, 300), false, false, false, PlaneAI.PreparingAttack },
        { "more than 100 below", Cruising, new(0, 1150, 300), false, false, false, PlaneAI.PreparingAttack },
        { "300 above at 400: steep, dive", Cruising, new(0, 700, 264.575f), false, false, false, PlaneAI.Diving },
        { "200 above at 400 and off the nose: not steep", Cruising, new(0, 800, 346.41f), false, false, false, PlaneAI.ClosingIn },
        { "200 above at 340, in range: not steep", Cruising, new(0, 800, 275f), false, false, false, PlaneAI.Adjusting },
        { "ahead in range", Cruising, PilotRig.Ahead(Cruising, 0.95f, 300f), false, false, false, PlaneAI.Aiming },
        { "ahead out of range: closes in", Cruising, PilotRig.Ahead(Cruising, 0.95f, 360f), false, false, false, PlaneAI.ClosingIn },
        { "off the nose", Cruising, PilotRig.Ahead(Cruising, 0.7f, 300f), false, false, false, PlaneAI.Turning },
        { "behind", Cruising, new(0, 1000, -300), false, false, false, PlaneAI.Turning },
    };

    [Theory]
    [MemberData(nameof(Priorities))]
    public void TheFirstBehaviourWhoseConditionHoldsRuns(string what, Vector3 own, Vector3 opponent,
        bool stall, bool level, bool search, string expected)
    {
        using var rig = new PilotRig(own, opponent);
        rig.Ai.handleStall = stall;
        rig.Ai.levelPlane = level;
        rig.Ai.loseTarget = search;
        rig.RunFrame();
        Assert.True(expected == rig.Ai.behaviour, $"{what}: {rig.Ai.behaviour}");
    }

    [Theory]
    // degrees off the nose, distance, skill, fires
    [InlineData(0f, 300f, 10, true)]
    [InlineData(1f, 300f, 10, true)]      // inside an ace's 1.5° cone
    [InlineData(3f, 300f, 10, false)]     // outside it
    [InlineData(3f, 300f, 0, true)]       // inside a novice's 5° one
    [InlineData(0f, 360f, 10, false)]     // beyond the attack range of 350
    [InlineData(180f, 300f, 10, false)]   // dead astern
    public void TheGunsFireOnlyOnceTheAimPointHasSatInTheConeForTheReactionTime(float degrees, float distance, int skill, bool fires)
    {
        Settings.AI = skill;
        float cos = MathF.Cos(degrees * MathF.PI / 180f);
        using var rig = new PilotRig(Cruising, PilotRig.Ahead(Cruising, cos, distance));
        rig.RunFrame();
        // Never in the first frame: the pilot needs a moment to react.
        Assert.False(rig.Ai.FireRequested);
        bool fired = false;
        for (int i = 0; i < 60; i++)
        {
            rig.RunFrame();
            fired |= rig.Gun.Fire;
        }
        Assert.Equal(fires, fired);
    }

    [Fact]
    public void AimingTurnsTowardsTheOpponentThroughASmoothedStick()
    {
        // Within the chase's start, so the throttle stays at the rating though the frozen plane does not close.
        using var rig = new PilotRig(Cruising, PilotRig.Ahead(Cruising, 0.95f, PlaneAI.ChaseFrom - 10f));
        rig.RunFrame();

        Assert.Equal(PlaneAI.Aiming, rig.Ai.behaviour);
        Assert.Equal(0.95f, rig.Ai.frontCos, 4);
        Assert.Equal((0, 1, 0), (rig.Ai.pitch, rig.Ai.yaw, rig.Ai.roll));
        // A tenth of the way per 0.02 s frame (rate 5).
        Assert.Equal(0.1f, rig.Sim.SteeringInput.Y, 5);
        Assert.Equal(0f, rig.Sim.SteeringInput.X);
        // The engine was started at full throttle in the first frame (no chase this near).
        Assert.Equal((1, 1f), (rig.Sim.Ignition, rig.Sim.Throttle));
    }

    [Theory]
    [InlineData(0, 0.999f, 0)]   // dead band 0.1: close enough
    [InlineData(5, 0.999f, 1)]   // dead band 1/60: still corrects
    [InlineData(0, 0.95f, 1)]
    public void TheAimingDeadBandNarrowsWithSkill(int skill, float cos, int yaw)
    {
        Settings.AI = skill;
        using var rig = new PilotRig(Cruising, PilotRig.Ahead(Cruising, cos, 300f));
        rig.RunFrame();
        Assert.Equal(PlaneAI.Aiming, rig.Ai.behaviour);
        Assert.Equal(yaw, rig.Ai.yaw);
    }

    [Theory]
    [InlineData(-20f, 0f, 20f, 0f)]   // nose up
    [InlineData(15f, 0f, -15f, 0f)]   // nose down
    [InlineData(0f, 0f, 0f, 40f)]     // Euler z −40 lowers the right wing
    [InlineData(0f, 0f, 0f, -30f)]    // raises it
    public void AttitudeIsNoseUpAndRightWingDownPositive(float eulerX, float eulerY, float pitchAngle, float rollAngle)
    {
        Quaternion attitude = Rotation.FromEuler(eulerX, eulerY, -rollAngle);
        using var rig = new PilotRig(Cruising, new(0, 1000, 3000), attitude);
        rig.RunFrame();
        Assert.Equal(pitchAngle, rig.Ai.pitchAngle, 3);
        Assert.Equal(rollAngle, rig.Ai.rollAngle, 3);
        // The same facts read off the axes, so the Euler reading cannot flip a sign unnoticed.
        Assert.Equal(MathF.Sign(pitchAngle), MathF.Sign(MathF.Round(rig.Plane.Forward.Y, 4)));
        Assert.Equal(-MathF.Sign(rollAngle), MathF.Sign(MathF.Round(rig.Plane.Right.Y, 4)));
    }

    [Theory]
    // skill, bank (right wing down +), pitch, roll; the opponent is behind and to the right
    [InlineData(0, 0f, 0, -1)]      // level: bank first, no pull yet
    [InlineData(5, 20f, 0, -1)]     // a shallow bank: a pull would loop the plane, whatever the skill
    [InlineData(10, 40f, 0, -1)]    // sine 0.64: not yet the 0.7 (about 45°) a pull needs
    [InlineData(0, 50f, -1, -1)]    // banked enough: pulls, keeps banking
    [InlineData(0, 72f, -1, 0)]     // at the 70° cap, within its slack: held
    [InlineData(0, 80f, -1, 1)]     // past the cap: rolled back to it
    [InlineData(0, -80f, 1, -1)]    // from a left bank the opponent on the right is below the wings: roll back
    [InlineData(0, -80f, -1, -1, -1f)] // and on the left side the cap holds too: capping only right banks rolled left turns past the vertical
    public void TurningBanksTowardsTheOpponentAndPullsOnlyOnceBanked(int skill, float bank, int pitch, int roll, float side = 1f)
    {
        Settings.AI = skill;
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(300 * side, 0, -300), Rotation.FromEuler(0f, 0f, -bank));
        rig.RunFrame();
        Assert.Equal(PlaneAI.Turning, rig.Ai.behaviour);
        Assert.Equal((pitch, 0, roll), (rig.Ai.pitch, rig.Ai.yaw, rig.Ai.roll));
        Assert.True(rig.Ai.ignoreStall);
    }

    /// <summary>
    /// A steep dive at an opponent well below: the nose goes down at it, the rudder towards its side,
    /// and the wings roll it into their plane while it lies more below than ahead, one way when it
    /// is ahead and the other when it is behind.
    /// </summary>
    [Theory]
    // opponent, own nose-down angle, pitch, yaw, roll
    [InlineData(0f, 700f, 200f, 0f, 1, 0, -1)]      // below and ahead
    [InlineData(0f, 700f, -150f, 0f, 1, 0, 1)]      // below and behind
    [InlineData(150f, 700f, 150f, 0f, 1, 1, -1)]    // below, ahead and to the right
    [InlineData(0f, 750f, 200f, 45f, 1, 0, 0)]      // already diving at it: more ahead than below, no roll
    public void ADiveAtAnOpponentBelowPointsTheNoseAndRollsToIt(float x, float y, float z, float noseDown, int pitch, int yaw, int roll)
    {
        using var rig = new PilotRig(Cruising, new Vector3(x, y, z), Rotation.FromEuler(noseDown, 0f, 0f));
        rig.RunFrame();
        Assert.Equal(PlaneAI.Diving, rig.Ai.behaviour);
        Assert.Equal((pitch, yaw, roll), (rig.Ai.pitch, rig.Ai.yaw, rig.Ai.roll));
        Assert.True(rig.Ai.ignoreStall);
    }

    /// <summary>
    /// From skill 4 on the dive's stick lies the pilot's finesse of the way from the rule book's
    /// deflections to a smooth hand's; up to skill 3 it is the rule book's, and with the opponent
    /// behind the rules keep theirs.
    /// </summary>
    [Theory]
    // skill, opponent, whether the smooth hand has a share
    [InlineData(3, 150f, 700f, 150f, false)]      // finesse 0
    [InlineData(4, 150f, 700f, 150f, true)]
    [InlineData(10, 150f, 700f, 150f, true)]      // below, ahead and to the right
    [InlineData(10, -60f, 700f, 300f, true)]      // below, ahead and to the left
    [InlineData(10, 150f, 700f, -150f, false)]    // below and behind
    public void AFinerHandBlendsTheDivesStickTowardsASmoothOne(int skill, float x, float y, float z, bool blended)
    {
        var opponent = new Vector3(x, y, z);
        Settings.AI = 0;
        Vector3 rule;
        using (var novice = new PilotRig(Cruising, opponent))
        {
            novice.RunFrame();
            Assert.Equal(PlaneAI.Diving, novice.Ai.behaviour);
            rule = Stick(novice);
        }

        Settings.AI = skill;
        using var rig = new PilotRig(Cruising, opponent);
        rig.RunFrame();
        Assert.Equal(PlaneAI.Diving, rig.Ai.behaviour);
        Vector3 smooth = LeadSteering.Toward(rig.Plane, rig.Sim, rig.Plane.Get<RigidBody>(), rig.Ai.currentVector);
        float finesse = rig.Ai.skill.Finesse;
        Assert.Equal(blended, finesse > 0f && Vector3.Dot(Vector3.Normalize(rig.Ai.currentVector), rig.Plane.Forward) > 0f);
        if (blended) Assert.True(Vector3.Distance(smooth, rule) > 0.2f, $"the smooth hand {smooth} is the rule book's {rule}");
        MathAssert.Near(blended ? rule + (smooth - rule) * finesse : rule, Stick(rig), 1e-4f);
    }

    // The commanded stick: one frame moves the stick this share of the way from centre to it.
    private static Vector3 Stick(PilotRig rig) => rig.Sim.SteeringInput / MathX.Clamp01(PilotRig.Frame * 5f);

    [Theory]
    // speed m/s, steepest bank
    [InlineData(60f, 70f)]     // fast: the authored 70°
    [InlineData(35f, 60f)]     // slower: only what the wings hold
    [InlineData(22f, 15f)]     // at the stall: a gentle turn
    public void ATurnBanksNoSteeperThanTheWingsCanHoldAtItsSpeed(float speed, float bank)
    {
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(300, 0, -300));
        rig.Sim.Speed = new Vector3(0f, 0f, speed);
        Assert.InRange(rig.Ai.SustainableBank(), bank - 6f, bank + 6f);
    }

    [Fact]
    public void ClimbingAimsAtTheSunPointUpSunOfTheLead()
    {
        // Low down: climb first, towards the sun.
        using var rig = new PilotRig(new(0, 220, 0), new(0, 220, 1000));
        rig.TargetSim.Speed = Vector3.Zero;
        rig.RunFrame();
        rig.RunFrame();
        Assert.Equal(PlaneAI.PreparingAttack, rig.Ai.behaviour);
        // The opponent stands still, so the lead point is the opponent; the sun point is 0.8 × 1500 towards the sun.
        Vector3 sun = rig.World.FindObject(GameSetup.SunName)!.Forward;
        MathAssertNear(rig.Ai.targetVector - sun * 1200f, rig.Ai.sunTarget, 0.01f);
        MathAssertNear(rig.Ai.sunTarget, rig.Ai.currentVector, 0.01f);
        // θ = 50 × 1 / stall + 7 > 0: nose up while below it.
        Assert.Equal(-1, rig.Ai.pitch);
        Assert.False(rig.Ai.ignoreStall);
    }

    [Theory]
    // the opponent's heading: 90 flies across the line of sight, 180 straight at the pilot
    [InlineData(90f)]
    [InlineData(180f)]
    public void TheLeadPointIsWhereTheOpponentWillBeWhenTheBulletGetsThere(float heading)
    {
        using var rig = new PilotRig(Cruising, new(0, 1000, 300));
        rig.TargetSim.Speed = new Vector3(0, 0, 50);
        rig.Target.Rotation = Rotation.FromEuler(0f, heading, 0f);
        rig.RunFrame();
        Vector3 velocity = Vector3.Transform(new Vector3(0, 0, 50), rig.Target.Rotation);
        Vector3 lead = rig.Ai.movingTarget;
        // A bullet slowing from 800 m/s at the damping's rate covers the lead point's distance in
        // just the time the opponent needs to fly from where it is to the lead point.
        float flight = Gunnery.TimeOfFlight(lead.Length());
        MathAssertNear(rig.Ai.targetVector + velocity * flight, lead, 0.05f);
        Assert.InRange(flight, 0.3f, 0.5f);
        if (heading == 180f) Assert.True(lead.Length() < 300f);   // head-on: the meeting is nearer
        else Assert.Equal(300f, lead.Z, 1);                         // crossing: the lead is off to the side
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(400f, 0.594f)]
    [InlineData(800f, 1.527f)]
    public void ABulletsTimeOfFlightGrowsFasterThanItsDistance(float distance, float seconds)
    {
        Assert.Equal(seconds, Gunnery.TimeOfFlight(distance), 2);
        Assert.Equal(float.PositiveInfinity, Gunnery.TimeOfFlight(Gunnery.MaxReach + 1f));
    }

    [Fact]
    public void TheEngineIsRelitWithoutItsStartOnceThePlaneMovesForwards()
    {
        using var rig = new PilotRig(Cruising, new(0, 1000, 3000));
        rig.RunFrame();
        rig.Sim.Ignition = 0;
        rig.Sim.Speed = new Vector3(0, 0, -5);
        rig.RunFrame();
        Assert.Equal(0, rig.Sim.Ignition);
        rig.Sim.Speed = new Vector3(0, 0, 0);
        rig.RunFrame();
        Assert.Equal(1, rig.Sim.Ignition);
    }

    [Fact]
    public void DebuggingLogsTheBehaviourAndDrawsBothVectors()
    {
        using var rig = new PilotRig(Cruising, PilotRig.Ahead(Cruising, 0.95f, 300f), debugLog: true);
        rig.World.Debug.Enabled = true;
        var drawn = rig.World.AddSystem(new LineCatcher());
        rig.RunFrame();
        Assert.Contains(rig.World.Log.Lines, l => l.Text == PlaneAI.Aiming);
        var lines = drawn.Seen;
        Assert.Contains(lines, l => l.Color == new Dogfight.Platform.Core.Color(1f, 0f, 0f, 1f) && l.To == rig.Plane.Position + rig.Ai.currentVector);
        Assert.Contains(lines, l => l.Color.G > 0.9f && l.Color.R == 1f && l.To == rig.Plane.Position + rig.Ai.sunTarget);

        using var quiet = new PilotRig(Cruising, PilotRig.Ahead(Cruising, 0.95f, 300f));
        quiet.World.Debug.Enabled = true;
        var none = quiet.World.AddSystem(new LineCatcher());
        quiet.RunFrame();
        Assert.DoesNotContain(quiet.World.Log.Lines, l => l.Text == PlaneAI.Aiming);
        Assert.Empty(none.Seen);
    }

    /// <summary>Keeps the debug lines of the frame as the renderer would see them.</summary>
    private sealed class LineCatcher : Dogfight.Platform.Core.WorldSystem
    {
        public List<Dogfight.Platform.Core.DebugLine> Seen { get; } = new();

        protected internal override void Render() => Seen.AddRange(World.Debug.Lines.ToArray());
    }

    private static void MathAssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
