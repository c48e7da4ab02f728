using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Game.AI;

/// <summary>What carries across frames: tracking score, searches, stall recovery, and the opponent itself.</summary>
[Collection("ClassWideState")]
public class PlaneAIStateTests
{
    public PlaneAIStateTests() => ClassWideState.Reset();

    private static readonly Vector3 Cruising = new(0f, 1000f, 0f);
    private static readonly Vector3 Behind = new(0f, 1000f, -300f);
    private static readonly Vector3 FarAhead = new(0f, 1000f, 3000f);

    // ----- tracking -----

    [Fact]
    public void AnAimingFrameEndsOneAboveTheCapAndTheNextTrackingStepClampsIt()
    {
        using var rig = new PilotRig(Cruising, PilotRig.Ahead(Cruising, 0.95f, 300f));
        rig.Ai.TrackScore = 1000;
        rig.RunFrame();
        Assert.Equal(PlaneAI.Aiming, rig.Ai.behaviour);
        Assert.Equal(1001, rig.Ai.TrackScore);
        rig.RunFrame();
        Assert.Equal(1001, rig.Ai.TrackScore);
    }

    [Fact]
    public void ARawScoreOfMinusThreeStartsASearchAndEveryFurtherFrameAtZeroOrBelowAnother()
    {
        using var rig = new PilotRig(Cruising, Behind);
        // Dead astern: (−1 − 0) × 10 per frame.
        rig.Ai.TrackScore = 7;
        rig.RunFrame();
        Assert.Equal(0, rig.Ai.TrackScore);
        Assert.Equal(1, rig.Ai.RunningSearches);
        Assert.True(rig.Ai.loseTarget);
        Assert.Equal(PlaneAI.SearchingTarget, rig.Ai.behaviour);

        rig.RunFrame();
        Assert.Equal(2, rig.Ai.RunningSearches);
        // With the opponent off to the side (cosine 0.1 ahead) the raw score is +1: no more searches.
        rig.Steer(new Vector3(1f, 0f, 0.1f));
        rig.RunFrames(3);
        Assert.Equal(2, rig.Ai.RunningSearches);
        Assert.Equal(3, rig.Ai.TrackScore);
    }

    [Theory]
    [InlineData(0, 10f, 50)]
    [InlineData(5, 10f / 6f, 300)]
    public void ASearchLastsTenSecondsOverSkillPlusOneOfGameTimeAndGivesScoreBack(int skill, float seconds, int bonus)
    {
        Settings.AI = skill;
        using var rig = new PilotRig(Cruising, FarAhead);
        rig.Ai.TrackScore = 0;
        rig.Steer(-Vector3.UnitZ);
        rig.RunFrame();
        Assert.True(rig.Ai.loseTarget);
        float started = rig.World.Time.SinceStart;
        // A raw score of +1 a frame from here on: no further search, and no clamping for a while.
        float c = (1 - skill) / 10f;
        rig.Steer(new Vector3(MathF.Sqrt(1f - c * c), 0f, c));

        // Paused: frames go on, the search does not.
        rig.World.Time.Scale = 0f;
        rig.World.RunFrames(100, PilotRig.Frame);
        Assert.True(rig.Ai.loseTarget);
        Assert.Equal(started, rig.World.Time.SinceStart);
        rig.World.Time.Scale = 1f;

        int before = rig.Ai.TrackScore;
        int frames = 0;
        while (rig.Ai.loseTarget && frames < 2000)
        {
            before = rig.Ai.TrackScore;
            rig.RunFrame();
            frames++;
        }
        Assert.False(rig.Ai.loseTarget);
        // It ends in the first frame at or after its time.
        Assert.InRange(rig.World.Time.SinceStart - started, seconds - 1e-3f, seconds + PilotRig.Frame + 1e-3f);
        // The ending frame: +1 tracking, then the routine's bonus.
        Assert.Equal(before + 1 + bonus, rig.Ai.TrackScore);
        Assert.Equal(0, rig.Ai.RunningSearches);
        rig.RunFrame();
        Assert.Equal(PlaneAI.ClosingIn, rig.Ai.behaviour);
    }

    [Fact]
    public void OverlappingSearchesEndOneByOneAndTheFirstToEndClearsTheFlag()
    {
        using var rig = new PilotRig(Cruising, FarAhead);
        rig.Ai.TrackScore = 0;
        rig.Steer(-Vector3.UnitZ);
        rig.RunFrames(3);
        Assert.Equal(3, rig.Ai.RunningSearches);
        rig.Steer(new Vector3(1f, 0f, 0.1f));
        rig.RunFrames(500 - 3);
        Assert.True(rig.Ai.loseTarget);
        rig.RunFrame();
        Assert.False(rig.Ai.loseTarget);
        Assert.Equal(2, rig.Ai.RunningSearches);
        rig.RunFrames(2);
        Assert.Equal(0, rig.Ai.RunningSearches);
    }

    // ----- stall -----

    [Fact]
    public void AStallIsRecoveredAlongTheFlightPathThenLevelledUntilFastEnough()
    {
        using var rig = new PilotRig(Cruising, FarAhead, Rotation.FromEuler(-30f, 0f, -20f));
        float stall = rig.Sim.StallSpeed;
        // No lift and the air coming from below: the nose is 90° off the flight path.
        rig.Sim.Coefficient = 0f;
        rig.Sim.Speed = new Vector3(0f, -30f, 0f);
        rig.RunFrame();
        Assert.True(rig.Ai.handleStall);
        Assert.Equal(PlaneAI.HandlingStall, rig.Ai.behaviour);
        int score = rig.Ai.TrackScore;
        rig.RunFrame();
        Assert.Equal(PlaneAI.HandlingStall, rig.Ai.behaviour);
        // The steering vector is the flight path (straight below the wings): push the nose down, hands
        // off the ailerons and the rudder, which a stalled plane answers by rolling over.
        Assert.Equal((1, 0, 0), (rig.Ai.pitch, rig.Ai.yaw, rig.Ai.roll));
        Assert.True(rig.Ai.TrackScore < score);

        // Lift is back, but not yet the speed.
        rig.Sim.Coefficient = 1f;
        rig.Sim.Speed = new Vector3(0f, 0f, 1.15f * stall);
        rig.RunFrame();
        Assert.Equal(PlaneAI.HandlingStall, rig.Ai.behaviour);
        rig.Sim.Speed = new Vector3(0f, 0f, 1.21f * stall);
        rig.RunFrame();
        Assert.Equal((false, true), (rig.Ai.handleStall, rig.Ai.levelPlane));

        rig.RunFrame();
        Assert.Equal(PlaneAI.LevelingPlane, rig.Ai.behaviour);
        Assert.Equal((1, 0, 1), (rig.Ai.pitch, rig.Ai.yaw, rig.Ai.roll));
        // Level but slow: keeps levelling.
        rig.Plane.Rotation = Rotation.FromEuler(-4f, 0f, 4f);
        rig.RunFrame();
        Assert.True(rig.Ai.levelPlane);
        rig.Sim.Speed = new Vector3(0f, 0f, 1.26f * stall);
        rig.RunFrame();
        Assert.False(rig.Ai.levelPlane);
        rig.RunFrame();
        Assert.Equal(PlaneAI.ClosingIn, rig.Ai.behaviour);
    }

    /// <summary>
    /// Levelling after a stall rolls the wings level first: in a bank steeper than 30° the nose is
    /// left alone. It ends only with the wings (their bank reckoned a moment ahead) and the nose
    /// within 5° of level and 1.25 times the stall speed along the nose.
    /// </summary>
    [Theory]
    // nose up (°), bank (right wing down +), roll rate (°/s), speed as a share of the stall speed, pitch, roll, still levelling
    [InlineData(-20f, 45f, 0f, 1.5f, 0, 1, true)]      // steep bank: the wings first, the nose alone
    [InlineData(-20f, -45f, 0f, 1.5f, 0, -1, true)]    // the same to the other side
    [InlineData(-20f, 20f, 0f, 1.5f, -1, 1, true)]     // a shallow bank: the nose comes up as well
    [InlineData(8f, 0f, 0f, 1.5f, 1, 0, true)]         // wings level, nose high: down to level
    [InlineData(4f, -3f, 0f, 1.5f, 0, 0, false)]       // level and fast: done
    [InlineData(4f, -3f, 0f, 1.2f, 0, 0, true)]        // level but slow
    [InlineData(-20f, 35f, -70f, 1.5f, 0, 0, true)]    // rolling level fast: no roll and no pitch, yet the nose is 20° low
    public void LevellingRollsTheWingsLevelBeforeTheNoseAndEndsWithBothLevelAndSpeed(
        float noseUp, float bank, float rollRate, float speedShare, int pitch, int roll, bool levelling)
    {
        using var rig = new PilotRig(Cruising, FarAhead);
        rig.Ai.levelPlane = true;
        // A frame a moment earlier gives the roll rate; slow, so that it does not end the levelling.
        rig.Plane.Rotation = Rotation.FromEuler(-noseUp, 0f, -(bank - rollRate * PilotRig.Frame));
        rig.Sim.Speed = new Vector3(0f, 0f, 1.2f * rig.Sim.StallSpeed);
        rig.RunFrame();
        Assert.True(rig.Ai.levelPlane);

        rig.Plane.Rotation = Rotation.FromEuler(-noseUp, 0f, -bank);
        rig.Sim.Speed = new Vector3(0f, 0f, speedShare * rig.Sim.StallSpeed);
        rig.RunFrame();
        Assert.Equal(PlaneAI.LevelingPlane, rig.Ai.behaviour);
        Assert.Equal((pitch, 0, roll, levelling), (rig.Ai.pitch, rig.Ai.yaw, rig.Ai.roll, rig.Ai.levelPlane));
    }

    /// <summary>
    /// The recovery ends only with lift back, the wing short of its lift peak and 1.2 times the stall
    /// speed along the nose; it levels out afterwards unless the speed is already well above the stall.
    /// </summary>
    [Theory]
    // lift coefficient, angle of attack as a share of the stall's, speed as a share of the stall speed, recovered, levels out
    [InlineData(1f, 0.5f, 1.22f, true, true)]
    [InlineData(1f, 0.5f, 1.18f, false, false)]
    [InlineData(1f, 1.2f, 1.5f, false, false)]
    [InlineData(0f, 0.5f, 1.5f, false, false)]
    [InlineData(1f, 0.5f, 1.7f, true, false)]   // a pull that touched the stall at speed: straight back to the fight
    public void TheStallRecoveryEndsWithLiftAStableWingAndSpeed(float coefficient, float angleShare, float speedShare, bool recovered, bool levels)
    {
        using var rig = new PilotRig(Cruising, FarAhead);
        rig.Ai.handleStall = true;
        rig.Sim.Coefficient = coefficient;
        rig.Sim.speedSin = angleShare * rig.Sim.StallSine;
        rig.Sim.Speed = new Vector3(0f, 0f, speedShare * rig.Sim.StallSpeed);
        rig.RunFrame();
        Assert.Equal(PlaneAI.HandlingStall, rig.Ai.behaviour);
        Assert.Equal((!recovered, levels), (rig.Ai.handleStall, rig.Ai.levelPlane));
    }

    /// <summary>
    /// A plane that has bled its speed dives for it along a shallow path, wings level, and keeps
    /// diving until the speed is well back; only then does it fight again. Near the ground the path
    /// is shallower.
    /// </summary>
    [Theory]
    // height, speed (share of the stall speed here) of the frame before and of this one, flight path (°), behaviour, pitch
    [InlineData(1000f, 1.05f, 1.05f, 0f, PlaneAI.GainingSpeed, 1)]     // slow: the nose goes down
    [InlineData(1000f, 1.05f, 1.3f, -10f, PlaneAI.GainingSpeed, 1)]    // faster, not yet fast: on down to 15°
    [InlineData(1000f, 1.05f, 1.3f, -20f, PlaneAI.GainingSpeed, -1)]   // past the dive's path: back up to it
    [InlineData(1000f, 1.05f, 1.6f, -10f, PlaneAI.ClosingIn, 0)]       // the speed is back: the fight again
    [InlineData(1000f, 1.3f, 1.3f, 0f, PlaneAI.ClosingIn, 0)]          // never slow: no dive
    [InlineData(400f, 1.05f, 1.05f, -10f, PlaneAI.GainingSpeed, -1)]   // low: only 5° down
    public void ASlowPlaneDivesForSpeedUntilItIsWellBack(float height, float before, float now, float path, string behaviour, int pitch)
    {
        var own = new Vector3(0f, height, 0f);
        using var rig = new PilotRig(own, own + new Vector3(0f, 0f, 3000f));
        float stall = FlightGuard.StallSpeedHere(rig.Sim);
        float rad = path * MathF.PI / 180f;
        var along = new Vector3(0f, MathF.Sin(rad), MathF.Cos(rad));
        foreach (float share in new[] { before, now })
        {
            rig.Sim.Speed = new Vector3(0f, 0f, share * stall);
            RigidBody body = rig.Plane.Get<RigidBody>()!;
            body.Kinematic = false;
            body.Velocity = along * share * stall;
            rig.Plane.Position = own;
            rig.RunFrame();
        }
        Assert.Equal(behaviour, rig.Ai.behaviour);
        if (behaviour == PlaneAI.GainingSpeed) Assert.Equal((pitch, 0, 0), (rig.Ai.pitch, rig.Ai.yaw, rig.Ai.roll));
    }

    [Fact]
    public void WhileGameTimeStandsStillNoSearchStartsAndNothingIsCommanded()
    {
        using var rig = new PilotRig(Cruising, Behind);
        rig.RunFrame();
        Vector3 stick = rig.Sim.SteeringInput;
        for (int i = 0; i < 2000; i++)
        {
            // Dead astern from a score of 0: every tracking step would start a search.
            rig.Ai.TrackScore = 0;
            rig.World.RunFrame(0f);
        }
        Assert.Equal(0, rig.Ai.RunningSearches);
        Assert.Equal(stick, rig.Sim.SteeringInput);
    }

    /// <summary>
    /// With short frames more searches overlap than the queue was made for (512): it grows, and
    /// every search still ends ten seconds after it began, in the order they began, the queue
    /// having wrapped round before it grew.
    /// </summary>
    [Fact]
    public void MoreOverlappingSearchesThanTheQueueHeldEachEndOnTime()
    {
        Settings.AI = 0;   // a search lasts 10 s
        using var rig = new PilotRig(Cruising, Behind);
        var starts = new List<double>();
        void Frames(float until, float dt, bool search)
        {
            while (rig.World.Time.SinceStart < until)
            {
                // Dead astern from a score of 0 the raw score is −10: one search a frame; from 1,000 none.
                rig.Ai.TrackScore = search ? 0 : PlaneAI.MaxTrackScore;
                rig.Steer(-Vector3.UnitZ);
                rig.World.RunFrame(dt);
                if (search) starts.Add(rig.World.Time.SinceStartPrecise);
            }
        }
        Frames(2f, 0.02f, true);       // 100 searches
        Frames(11f, 0.02f, false);     // half of them end: the queue's head moves on
        Assert.Equal(50, rig.Ai.RunningSearches);
        starts.RemoveRange(0, 50);
        Frames(14f, 0.005f, true);     // 600 more, over 500 at once
        Assert.True(rig.Ai.RunningSearches > 512, $"{rig.Ai.RunningSearches} searches at once");

        int worst = 0;
        while (rig.World.Time.SinceStart < 25f)
        {
            Frames(rig.World.Time.SinceStart + 0.02f, 0.02f, false);
            double now = rig.World.Time.SinceStartPrecise;
            int running = starts.Count(t => t + 10.0 > now + 1e-4);
            worst = Math.Max(worst, Math.Abs(running - rig.Ai.RunningSearches));
        }
        Assert.True(worst <= 1, $"the running searches were off by {worst}");
        Assert.Equal(0, rig.Ai.RunningSearches);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NoStallIsDetectedAfterATurnOrDiveFrame(bool afterTurn, bool stalls)
    {
        // Behind: turning, which sets the gate; far ahead: climbing, which clears it.
        using var rig = new PilotRig(Cruising, afterTurn ? Behind : FarAhead);
        rig.RunFrame();
        Assert.Equal(afterTurn, rig.Ai.ignoreStall);
        rig.Sim.Coefficient = 0f;
        rig.Sim.Speed = new Vector3(30f, 0f, 0f);
        rig.RunFrame();
        Assert.Equal(stalls, rig.Ai.handleStall);
    }

    // ----- the opponent -----

    private static SceneObject Plane(PilotRig rig, string tag, Vector3 at)
    {
        var p = rig.Frozen(at, Quaternion.Identity, tag + " " + at.Z);
        p.Root.Tag = tag;
        return p.Root;
    }

    [Theory]
    [InlineData(GameManager.TeamB, GameManager.TeamA)]
    [InlineData(GameManager.TeamA, GameManager.TeamB)]
    [InlineData(SceneObject.Untagged, GameManager.TeamA)]
    public void TheNearestPlaneOfTheOtherTeamIsChosenAndATieGoesToTheLaterOne(string own, string other)
    {
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(0, 0, 900));
        rig.Plane.Tag = own;
        rig.Target.Tag = other;
        var near = Plane(rig, other, Cruising + new Vector3(0, 0, 500));
        var tie = Plane(rig, other, Cruising + new Vector3(0, 500, 0));
        Plane(rig, own == GameManager.TeamA ? GameManager.TeamA : GameManager.TeamB, Cruising + new Vector3(0, 0, 50));
        rig.Ai.TrackScore = 3;

        rig.Ai.SetTarget();

        Assert.Same(tie, rig.Ai.Target);
        Assert.NotSame(near, rig.Ai.Target);
        Assert.Same(tie.Get<PlaneSimulation>(), rig.Ai.targetPlane);
        Assert.Equal(new Vector3(0, 500, 0), rig.Ai.currentVector);
        Assert.Equal(500, rig.Ai.TrackScore);
        Assert.NotNull(rig.Ai.Sun);
    }

    [Fact]
    public void WithNoOpponentTheChoiceKeepsTheOldTargetButStillResetsTheScore()
    {
        using var rig = new PilotRig(Cruising, FarAhead);
        SceneObject old = rig.Target;
        old.Tag = GameManager.TeamB;   // the same side now
        rig.Ai.TrackScore = 3;
        rig.Ai.SetTarget();
        Assert.Same(old, rig.Ai.Target);
        Assert.Equal(500, rig.Ai.TrackScore);
    }

    [Fact]
    public void AWreckedOpponentIsGivenUpForTheNearestLiveOneAndKeptWhenNoneIsLeft()
    {
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(0, 0, 300));
        var next = Plane(rig, GameManager.TeamA, Cruising + new Vector3(0, 0, 800));
        var far = Plane(rig, GameManager.TeamA, Cruising + new Vector3(0, 0, 1400));
        rig.RunFrames(5);
        rig.Ai.TrackScore = 40;

        rig.Target.Tag = GameManager.Trash;
        rig.RunFrame();
        Assert.Same(next, rig.Ai.Target);
        Assert.Same(next.Get<PlaneSimulation>(), rig.Ai.targetPlane);
        Assert.True(rig.Ai.TrackScore >= 500);
        Assert.Equal(800f, rig.Ai.distance, 2);

        next.Tag = GameManager.Trash;
        far.Tag = GameManager.Trash;
        rig.RunFrames(3);
        Assert.Same(next, rig.Ai.Target);
        Assert.Equal(800f, rig.Ai.distance, 2);
    }

    [Fact]
    public void WithTheOpponentGoneThePilotFliesLevelUntilANewOneTurnsUp()
    {
        using var rig = new PilotRig(Cruising, Behind);
        rig.RunFrames(10);
        rig.Target.Destroy();
        rig.RunFrame();   // gone at the end of this frame
        Assert.NotEqual(Vector3.Zero, rig.Sim.SteeringInput);
        rig.Gun.Fire = true;

        // A level plane with nobody to fly at lets go of the stick and holds its fire.
        rig.RunFrames(60);
        Assert.Equal(PlaneAI.Patrolling, rig.Ai.behaviour);
        Assert.True(rig.Sim.SteeringInput.Length() < 0.01f, $"stick {rig.Sim.SteeringInput}");
        Assert.False(rig.Gun.Fire);
        Assert.Equal(0, rig.Ai.RunningSearches);

        var fresh = Plane(rig, GameManager.TeamA, Cruising + new Vector3(0, 0, 600));
        rig.RunFrames(60);
        Assert.Same(fresh, rig.Ai.Target);
        Assert.Equal(600f, rig.Ai.distance, 2);
    }

    [Fact]
    public void APilotWithoutGunOrSunStillFlies()
    {
        // Low enough to climb first, so the sun point is what it steers by.
        using var rig = new PilotRig(new Vector3(0f, 220f, 0f), new Vector3(0f, 220f, 1000f));
        rig.Ai.Guns = null;
        rig.World.FindObject(GameSetup.SunName)!.Destroy();
        rig.RunFrame();
        rig.Ai.SetTarget();
        rig.RunFrames(2);
        Assert.Equal(PlaneAI.PreparingAttack, rig.Ai.behaviour);
        // Straight above the lead point, as under a noon sun.
        Assert.Equal(rig.Ai.movingTarget.Y + 1200f, rig.Ai.sunTarget.Y, 1);
    }
}
