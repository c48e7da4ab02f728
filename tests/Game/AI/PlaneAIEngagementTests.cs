using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Game.Flight;

namespace Dogfight.Tests.Game.AI;

/// <summary>How pilots meet: breaking off a collision course, chasing a plane that flies away, and somebody always going for the player.</summary>
[Collection("ClassWideState")]
public class PlaneAIEngagementTests
{
    public PlaneAIEngagementTests() => ClassWideState.Reset();

    private static readonly Vector3 Cruising = new(0f, 1000f, 0f);

    [Theory]
    // the other plane's offset ahead and to the side (m), its velocity, whether the pilot breaks off
    [InlineData(150f, 0f, -50f, true)]     // head-on, 1.5 s apart: break
    [InlineData(150f, 100f, -50f, false)]  // passing 100 m aside: no collision course
    [InlineData(600f, 0f, -50f, false)]    // head-on but beyond the range that is watched
    [InlineData(150f, 0f, 50f, false)]     // ahead, flying the same way as fast: never nearer
    [InlineData(-150f, 0f, 150f, true)]    // coming up fast from behind, 1.5 s off
    [InlineData(-150f, 0f, 120f, false)]   // 2.1 s off: beyond the warning time of the middle skill
    public void ACollisionCourseInsideTheWarningTimeIsBrokenOff(float ahead, float side, float velocity, bool breaks)
    {
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(side, 0f, ahead));
        rig.Target.Tag = GameManager.TeamA;
        Moving(rig.Plane, new Vector3(0f, 0f, 50f));
        Moving(rig.Target, new Vector3(0f, 0f, velocity));
        rig.RunFrame();
        Assert.Equal(breaks, rig.Ai.behaviour == PlaneAI.BreakingOff);
        if (!breaks) return;
        // Dead on, the way out is to the pilot's own right: bank right and pull.
        Assert.Equal(-1, rig.Ai.roll);
        Assert.Equal(-1, rig.Ai.pitch);
    }

    /// <summary>
    /// An ace sees a head-on pass coming a little earlier than the rest, after its own burst: not at
    /// the last moment, broadside to the other's guns, nor so early that it never fires at all.
    /// </summary>
    [Theory]
    // skill, distance of the plane coming head-on at a closing speed of 100 m/s, whether the pilot breaks off
    [InlineData(10, 240f, true)]    // 2.4 s off: the ace breaks away
    [InlineData(7, 240f, false)]    // the rest wait for the last two seconds or so
    [InlineData(7, 180f, true)]
    [InlineData(10, 330f, false)]   // 3.3 s off: still time for the ace's burst
    public void AnAceBreaksAwayFromAHeadOnPassEarly(int skill, float ahead, bool breaks)
    {
        Settings.AI = skill;
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(0f, 0f, ahead));
        Moving(rig.Plane, new Vector3(0f, 0f, 50f));
        Moving(rig.Target, new Vector3(0f, 0f, -50f));
        rig.RunFrame();
        Assert.Equal(breaks, rig.Ai.behaviour == PlaneAI.BreakingOff);
    }

    /// <summary>
    /// Coming head-on from beyond the attack range, an ace already puts its nose on the lead point, so
    /// its burst is on before it breaks away; the rest only close in, a few degrees either way.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(5, false)]
    public void AnAceLinesUpAHeadOnPassFromFarOut(int skill, bool aims)
    {
        Settings.AI = skill;
        // 600 m ahead and 2° to the side, flying straight at the pilot.
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(21f, 0f, 600f));
        rig.Target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.RunFrame();
        Assert.Equal(PlaneAI.ClosingIn, rig.Ai.behaviour);
        Assert.Equal(aims, rig.Ai.yaw != 0);
    }

    /// <summary>
    /// A pilot short of the best, with an opponent close behind it, rolls its wings and nose level for
    /// a moment after a few seconds (when is the seed's): the chaser's chance to end a turning fight.
    /// </summary>
    [Theory]
    // skill, the chaser's distance behind (m), whether the pilot lapses within 8 s
    [InlineData(5, 150f, true)]
    [InlineData(0, 250f, true)]
    [InlineData(10, 150f, false)]   // the best never do
    [InlineData(5, 450f, false)]    // too far behind to matter
    public void APilotShortOfTheBestLevelsItsWingsNowAndThenWithAChaserCloseBehind(int skill, float behind, bool lapses)
    {
        Settings.AI = skill;
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(0f, 0f, 2000f));
        Opponent(rig, "Chaser", -behind);
        float first = float.NaN, length = 0f;
        for (int i = 0; i < (int)(8f / PilotRig.Frame); i++)
        {
            rig.RunFrame();
            if (rig.Ai.behaviour != PlaneAI.LookingRound)
            {
                if (!float.IsNaN(first)) break;
                continue;
            }
            if (float.IsNaN(first)) first = (i + 1) * PilotRig.Frame;
            length += PilotRig.Frame;
            Assert.Equal((0, 0), (rig.Ai.roll, rig.Ai.pitch));
            Assert.False(rig.Ai.FireRequested);
        }
        Assert.Equal(lapses, !float.IsNaN(first));
        if (!lapses) return;
        float mean = PilotSkill.For(skill).LapseSeconds;
        Assert.InRange(first, 0.5f * mean - 0.1f, 1.5f * mean + 0.1f);
        Assert.InRange(length, PlaneAI.LapseLength - 0.05f, PlaneAI.LapseLength + 0.05f);
    }

    /// <summary>
    /// An ace breaking away from an attacker on its tail reverses the break every couple of seconds,
    /// so the attacker that followed one turn points the wrong way; a lesser pilot keeps its side.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(7, false)]
    public void AnAceReversesItsBreakEveryFewSeconds(int skill, bool reverses)
    {
        Settings.AI = skill;
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(0f, 0f, 2000f));
        // Dead astern, 200 m back, its nose on the pilot.
        Opponent(rig, "Attacker", -200f);
        int side = 0, reversals = 0;
        float evading = 0f;
        for (int i = 0; i < (int)(8f / PilotRig.Frame); i++)
        {
            rig.RunFrame();
            if (rig.Ai.behaviour != PlaneAI.Evading || rig.Ai.roll == 0) continue;
            evading += PilotRig.Frame;
            if (side != 0 && rig.Ai.roll != side) reversals++;
            side = rig.Ai.roll;
        }
        Assert.True(evading > 3f, $"evading for {evading:0.0} s");
        Assert.Equal(reverses, reversals > 0);
        // Each side is held a while: never a flutter of the stick.
        if (reverses) Assert.InRange(reversals, 1, (int)(evading / (0.6f * 2f)) + 1);
    }

    // A frozen body keeps no velocity; for the one frame measured a free one flies on as set.
    private static void Moving(SceneObject plane, Vector3 velocity)
    {
        RigidBody body = plane.Get<RigidBody>()!;
        body.Kinematic = false;
        body.Velocity = velocity;
    }

    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(PlaneAI.ChaseFrom, 1f)]
    [InlineData(475f, 2f)]
    [InlineData(PlaneAI.FullChaseAt, PlaneAI.MostChasePower)]
    [InlineData(5000f, PlaneAI.MostChasePower)]
    public void AChaseRunsTheEngineHarderTheFartherTheOpponent(float distance, float throttle) =>
        Assert.Equal(throttle, PlaneAI.ChaseThrottle(distance), 3);

    [Fact]
    public void APlayerNobodyIsAfterIsTakenByThePilotNearestToItEvenWithAnotherOpponentNearer()
    {
        // Another opponent 300 m ahead, the player 3,000 m behind: by distance alone, even counted
        // nearer as a player nobody is after, the pilot would keep the near one. Its friend, farther
        // from the player, has an opponent of its own.
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(0f, 0f, 300f));
        SceneObject player = Opponent(rig, "Player", -3000f);
        GameManager.Player1 = player;
        TestPlane friend = rig.Frozen(Cruising + new Vector3(0f, 0f, 4000f), Quaternion.Identity, "Friend");
        friend.Root.Tag = GameManager.TeamB;
        friend.Root.Add<PlaneAI>();
        Opponent(rig, "Decoy", 4050f);
        rig.RunFrames((int)(12f / PilotRig.Frame));
        Assert.Same(player, rig.Ai.Target);
    }

    [Theory]
    // how many friends nearer to the player are at it, another opponent about, the player coming at this pilot, what it does
    [InlineData(0, false, false, "attacks")]
    [InlineData(1, false, false, "holds off")]
    [InlineData(1, true, false, "takes the other")]
    [InlineData(1, false, true, "attacks")]   // waiting only gives the player a free shot
    public void OnePilotOfASideAttacksThePlayerAtATime(int friendsAhead, bool another, bool playerComing, string does)
    {
        using var rig = new PilotRig(Cruising, Cruising + new Vector3(0f, 0f, 550f));
        GameManager.Player1 = rig.Target;
        if (playerComing) rig.Target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < friendsAhead; i++)
        {
            TestPlane friend = rig.Frozen(Cruising + new Vector3(40f * (i + 1), 0f, 900f), Quaternion.Identity, "Friend" + i);
            friend.Root.Tag = GameManager.TeamB;
            friend.Root.Add<PlaneAI>();
        }
        // A friend farther away than this pilot does not count.
        TestPlane behind = rig.Frozen(Cruising + new Vector3(0f, 0f, -900f), Quaternion.Identity, "Behind");
        behind.Root.Tag = GameManager.TeamB;
        behind.Root.Add<PlaneAI>();
        SceneObject? other = another ? Opponent(rig, "Wingman", 2500f) : null;
        rig.RunFrames(3);
        switch (does)
        {
            case "attacks":
                Assert.Same(rig.Target, rig.Ai.Target);
                Assert.NotEqual(PlaneAI.HoldingOff, rig.Ai.behaviour);
                break;
            case "holds off":
                Assert.Equal(PlaneAI.HoldingOff, rig.Ai.behaviour);
                Assert.False(rig.Ai.FireRequested);
                break;
            default:
                Assert.Same(other, rig.Ai.Target);
                break;
        }
    }

    private static SceneObject Opponent(PilotRig rig, string name, float z)
    {
        SceneObject o = rig.Frozen(Cruising + new Vector3(0f, 0f, z), Quaternion.Identity, name).Root;
        o.Tag = GameManager.TeamA;
        return o;
    }
}
