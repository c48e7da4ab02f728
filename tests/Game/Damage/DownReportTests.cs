/*
 * Checks how a plane's wreck gets its cause and its credited agent, and how the texts and score
 * lines put that into words. One theory builds a DownReport by hand and reads only OutcomeTexts.
 * The other tests set up a small battle in Sky, strike plane parts through DamageRig.Touch, and
 * read the verdict from PlaneDamage.Down, GameManager or InGameMenu. Settings, GameManager and
 * InGameMenu are static, so the tests share them: the constructor resets class-wide state, and the
 * common xUnit collection keeps its tests from running in parallel.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Game.Guns;

namespace Dogfight.Tests.Game.Damage;

/// <summary>How a plane went down and who gets the credit, from the wreck judge to the words the player reads.</summary>
[Collection("ClassWideState")]
public class DownReportTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the reset also runs between the InlineData
    /// rows of one theory, not just between methods.
    /// </summary>
    public DownReportTests() => ClassWideState.Reset();

    /// <summary>
    /// A bare object with a name and a tag is enough for the text test: the words come from the
    /// name, so "AI_AlbatrosD3_LQ(Clone)" reads as ALBATROS.
    /// </summary>
    private static SceneObject Named(World world, string name, string tag)
    {
        var o = world.CreateObject(name);
        o.Tag = tag;
        return o;
    }

    /// <summary>
    /// Attribute arguments must be constants, so a row names the agent's role here and the test
    /// builds the matching object. It is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Who { Nobody, Player, Wingman, Enemy }

    [Theory]
    // an enemy, seen from the player's side
    [InlineData("AI_FokkerDr1_HQ(Clone)", "Team_B", false, DownCause.ShotDown, Who.Player, "FOKKER DOWN — YOURS", "SHOT DOWN BY YOU")]
    [InlineData("AI_FokkerDr1_HQ(Clone)", "Team_B", false, DownCause.ShotDown, Who.Wingman, "FOKKER DOWN", "SHOT DOWN BY A WINGMAN")]
    [InlineData("AI_AlbatrosD3_LQ(Clone)", "Team_B", false, DownCause.ShotDown, Who.Nobody, "ALBATROS DOWN", "SHOT DOWN")]
    [InlineData("AI_SE5a_HQ(Clone)", "Team_B", false, DownCause.Collided, Who.Player, "S.E.5A COLLIDED", "COLLIDED WITH YOU")]
    [InlineData("AI_FokkerDr1_HQ(Clone)", "Team_B", false, DownCause.CrashedIntoGround, Who.Nobody, "FOKKER CRASHED", "CRASHED INTO THE GROUND")]
    [InlineData("AI_FokkerDr1_HQ(Clone)", "Team_B", false, DownCause.Crashed, Who.Nobody, "FOKKER CRASHED", "CRASHED")]
    // a wingman
    [InlineData("AI_SopwithCamel_HQ(Clone)", "Team_A", false, DownCause.ShotDown, Who.Enemy, "WINGMAN LOST", "SHOT DOWN BY A FOKKER")]
    [InlineData("AI_SopwithCamel_HQ(Clone)", "Team_A", false, DownCause.Collided, Who.Enemy, "WINGMAN LOST", "COLLIDED WITH A FOKKER")]
    // the player: the loss sentence after "YOU"
    [InlineData("Player_SopwithCamel_HQ(Clone)", "Team_A", true, DownCause.ShotDown, Who.Enemy, "CAMEL DOWN", "WERE SHOT DOWN BY A FOKKER")]
    [InlineData("Player_SopwithCamel_HQ(Clone)", "Team_A", true, DownCause.ShotDown, Who.Wingman, "CAMEL DOWN", "WERE SHOT DOWN BY A WINGMAN")]
    [InlineData("Player_FokkerDr1_LQ(Clone)", "Team_A", true, DownCause.Collided, Who.Enemy, "FOKKER COLLIDED", "COLLIDED WITH A FOKKER")]
    [InlineData("Player_SopwithCamel_HQ(Clone)", "Team_A", true, DownCause.CrashedIntoGround, Who.Nobody, "CAMEL CRASHED", "CRASHED INTO THE GROUND")]
    public void TheTextsSayWhoWentDownHowAndByWhom(string plane, string tag, bool player, DownCause cause, Who by, string headline, string how)
    {
        using var world = new World();
        var victim = Named(world, plane, tag);
        // The player and a wingman both carry TeamA, so the team tag cannot tell them apart.
        // Nobody gives a null agent, and then the tag passed to the report is null too.
        SceneObject? agent = by switch
        {
            Who.Player => Named(world, "Player_SopwithCamel_HQ(Clone)", GameManager.TeamA),
            Who.Wingman => Named(world, "AI_SopwithCamel_HQ(Clone)", GameManager.TeamA),
            Who.Enemy => Named(world, "AI_FokkerDr1_HQ(Clone)", GameManager.TeamB),
            _ => null,
        };
        // The last argument marks the player as the agent. It is what differs between "BY YOU" and
        // "BY A WINGMAN" besides the object's name.
        var report = new DownReport(victim, tag, cause, agent, agent?.Tag, player, by == Who.Player);

        Assert.Equal(headline, OutcomeTexts.Headline(report));
        // Loss is worded to follow "YOU", hence "WERE SHOT DOWN BY A FOKKER", where How gives
        // "SHOT DOWN BY A FOKKER" for a plane that is not the player's.
        Assert.Equal(how, player ? OutcomeTexts.Loss(report) : OutcomeTexts.How(report));
        // A player kill needs three things at once: the player as agent, the cause ShotDown, and a
        // victim other than the player. The S.E.5A that collides with the player therefore names
        // the player but is no kill.
        Assert.Equal(by == Who.Player && cause == DownCause.ShotDown && !player, report.IsPlayerKill);
    }

    private const string PlayerCamel = "Planes/Player_SopwithCamel_HQ", AiFokker = "Planes/AI_FokkerDr1_HQ", AiCamel = "Planes/AI_SopwithCamel_HQ";

    /// <summary>A player, two wingmen and three enemies, 100 m apart; Settings as the menu would leave them.</summary>
    private sealed class Sky : IDisposable
    {
        public readonly GunRig Rig = new();
        public readonly SceneObject Player;
        public readonly SceneObject[] Enemies = new SceneObject[3];
        public readonly SceneObject[] Wingmen = new SceneObject[2];

        /// <summary>
        /// The two Settings counts must match the loops below, because the score lines take their
        /// totals from them, as in "1 OF 3 ENEMIES". The frame runs last, so the planes' first
        /// update already sees the final tags and the registered player.
        /// </summary>
        public Sky()
        {
            Settings.EnemyNumber = 3;
            Settings.WingmanNumber = 2;
            Player = Rig.Plane(PlayerCamel, new Vector3(0, 1500, 0));
            Player.Tag = GameManager.TeamA;
            GameManager.SetPlayer(Player);
            // Enemies stand at x = 100, 200 and 300 and wingmen at -100 and -200, with the player
            // at 0, so no two planes start in contact.
            for (int i = 0; i < 3; i++) (Enemies[i] = Rig.Plane(AiFokker, new Vector3(100 * (i + 1), 1500, 0))).Tag = GameManager.TeamB;
            for (int i = 0; i < 2; i++) (Wingmen[i] = Rig.Plane(AiCamel, new Vector3(-100 * (i + 1), 1500, 0))).Tag = GameManager.TeamA;
            Rig.Frame();
        }

        /// <summary>A round of a plane's own gun, as the struck plane's judge sees it.</summary>
        public Collider RoundOf(SceneObject shooter) => shooter.GetInChildren<Gun>()!.Bullets[0].Get<Collider>()!;

        /// <summary>
        /// No bullet is flown: the shooter's first round touches the part again and again, one hit
        /// per touch. Hits equal to the part's health finish it, and one fewer leaves it standing.
        /// </summary>
        public void Shoot(SceneObject target, SceneObject shooter, string part, int hits)
        {
            Collider round = RoundOf(shooter);
            for (int i = 0; i < hits; i++) DamageRig.Touch(target, part, round);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Both kills raise the enemy count, but only the first raises the "YOURS" part, which stays at
    /// 1 after the wingman's kill.
    /// </summary>
    [Fact]
    public void ThePlayersKillIsCreditedAndCountedInTheScoreLine_AWingmansIsNot()
    {
        using var sky = new Sky();
        sky.Shoot(sky.Enemies[0], sky.Player, "Fuselage", Settings.BodyHealth);
        // A wrecked plane's tag changes to Trash, so the tag shows that the last hit really
        // brought it down.
        Assert.Equal(GameManager.Trash, sky.Enemies[0].Tag);
        Assert.Equal(("FOKKER DOWN — YOURS", "SHOT DOWN BY YOU"), (InGameMenu.ScoreTitle, InGameMenu.ScoreCause));
        Assert.Equal("1 OF 3 ENEMIES · 1 YOURS", InGameMenu.Score);

        sky.Shoot(sky.Enemies[1], sky.Wingmen[0], "Fuselage", Settings.BodyHealth);
        Assert.Equal(("FOKKER DOWN", "SHOT DOWN BY A WINGMAN"), (InGameMenu.ScoreTitle, InGameMenu.ScoreCause));
        Assert.Equal("2 OF 3 ENEMIES · 1 YOURS", InGameMenu.Score);
        Assert.Equal(1, GameManager.PlayerKills);
    }

    /// <summary>
    /// A wing shot off the player's plane (which flies on without it) credits the shooter however
    /// long the plane takes to come down; a wing torn off in a collision, or a hit that leaves the
    /// wing on, credits nobody then, and neither wrecks the plane by itself.
    /// </summary>
    [Theory]
    [InlineData("shot off", true)]
    [InlineData("torn off", false)]
    [InlineData("hit once", false)]
    public void AWingShotOffCreditsTheShooterWhenThePlaneLaterHitsTheGround(string wing, bool credited)
    {
        using var sky = new Sky();
        SceneObject player = sky.Player, enemy = sky.Enemies[0];
        if (wing == "shot off") sky.Shoot(player, enemy, "Wing_UR", Settings.WingHealth);
        else if (wing == "hit once") sky.Shoot(player, enemy, "Wing_UR", 1);
        else DamageRig.Touch(player, "Wing_UR", DamageRig.Obstacle(sky.Rig), impulse: 1f);
        // Down stays null until the plane is wrecked. Each row must start the wait below still
        // flying, or the later ground touch would not be what decides the report.
        Assert.Null(player.Get<PlaneDamage>()!.Down);

        // Far from the others, and long past the credit any single hit gives.
        player.Position += new Vector3(0, 0, 5000);
        // 90 frames of 0.1 s make 9 seconds. The "hit once" row shows that a plain hit no longer
        // counts by then, while the lost wing still does.
        sky.Rig.World.RunFrames(90, 0.1f);
        Assert.Null(player.Get<PlaneDamage>()!.Down);
        // The impulse lies just above HardImpulse, so this touch wrecks the plane in all three
        // rows and only the remembered shooter differs.
        DamageRig.Touch(player, "Fuselage", DamageRig.Ground(sky.Rig), impulse: PlaneDamage.HardImpulse + 1);

        Assert.True(GameManager.LastDown.WasPlayer);
        Assert.Equal(credited ? enemy : null, GameManager.LastDown.By);
        Assert.Equal(credited ? DownCause.ShotDown : DownCause.CrashedIntoGround, GameManager.LastDown.Cause);
    }

    /// <summary>A computer pilot's wing shot away brings its plane down at once, credited to the shooter.</summary>
    [Fact]
    public void AComputerPilotsWingShotOffBringsItDownAtOnceForTheShooter()
    {
        using var sky = new Sky();
        SceneObject enemy = sky.Enemies[0];
        // The same number of hits on the same wing leaves the player's plane flying in the theory
        // above; here no ground touch is needed.
        sky.Shoot(enemy, sky.Player, "Wing_UR", Settings.WingHealth);
        Assert.Equal(GameManager.Trash, enemy.Tag);
        Assert.Equal((DownCause.ShotDown, true), (GameManager.LastDown.Cause, GameManager.LastDown.IsPlayerKill));
    }

    [Fact]
    public void AShooterThatIsGoneByTheWreckIsNobodysCredit()
    {
        using var sky = new Sky();
        // One hit short of the wreck: the enemy still flies but was hit by the wingman moments
        // ago, so the ground touch below counts as his work.
        sky.Shoot(sky.Enemies[0], sky.Wingmen[0], "Fuselage", Settings.BodyHealth - 1);
        sky.Wingmen[0].Destroy();
        // The frame lets the destruction take effect before the wreck is judged.
        sky.Rig.Frame();
        DamageRig.Touch(sky.Enemies[0], "Fuselage", DamageRig.Ground(sky.Rig), impulse: PlaneDamage.HardImpulse + 1);

        DownReport down = sky.Enemies[0].Get<PlaneDamage>()!.Down!.Value;
        // The cause stays ShotDown although the shooter is gone; only the agent and its tag are
        // empty, which the texts render as a plain "SHOT DOWN".
        Assert.Equal((DownCause.ShotDown, null, null), (down.Cause, down.By, down.ByTag));
    }

    /// <summary>What the plane ran into names the cause: a plane or any piece of one is a collision, anything else the ground.</summary>
    [Theory]
    [InlineData("the player", DownCause.Collided, true)]
    [InlineData("trash", DownCause.Collided, false)]
    [InlineData("a loose piece", DownCause.Collided, false)]
    [InlineData("the ground", DownCause.CrashedIntoGround, false)]
    [InlineData("an obstacle", DownCause.CrashedIntoGround, false)]
    [InlineData("nothing", DownCause.Crashed, false)]
    public void WhatThePlaneRanIntoNamesTheCause(string what, DownCause cause, bool byPlayer)
    {
        using var sky = new Sky();
        SceneObject enemy = sky.Enemies[0];
        // Trash, loose piece and obstacle start as the same kind of object. Only the tag or layer
        // set below turns the first two into parts of a plane.
        Collider? other = what switch
        {
            "the player" => sky.Player.FindChild("Fuselage")!.Get<Collider>()!,
            "trash" => DamageRig.Obstacle(sky.Rig),
            "a loose piece" => DamageRig.Obstacle(sky.Rig),
            "an obstacle" => DamageRig.Obstacle(sky.Rig),
            "the ground" => DamageRig.Ground(sky.Rig),
            _ => null,
        };
        if (what == "trash") other!.Object.Tag = GameManager.Trash;
        if (what == "a loose piece") other!.Object.Layer = GameContent.LooseLayer;
        // With nothing to touch, the plane is disabled directly, and a wreck without any contact
        // gets the plain cause Crashed.
        if (other != null) DamageRig.Touch(enemy, "Fuselage", other, impulse: PlaneDamage.HardImpulse + 1);
        else enemy.Get<PlaneDamage>()!.disable();

        DownReport down = enemy.Get<PlaneDamage>()!.Down!.Value;
        Assert.Equal(cause, down.Cause);
        Assert.Equal(byPlayer, down.ByPlayer);
        // Running into trash or a loose piece is a collision with nobody to name, so By is null
        // there as it is for the ground.
        Assert.Equal(byPlayer ? sky.Player : null, down.By);
    }

    /// <summary>
    /// With no earlier hit to credit, the ground is the cause. Once the player is down, the score
    /// line gives the loss sentence instead of a count.
    /// </summary>
    [Fact]
    public void FlyingIntoTheGroundUnhitIsACrash_NotBeingShotDown()
    {
        using var sky = new Sky();
        DamageRig.Touch(sky.Player, "Fuselage", DamageRig.Ground(sky.Rig), impulse: PlaneDamage.HardImpulse + 1);
        Assert.Equal(DownCause.CrashedIntoGround, GameManager.PlayerDown.Cause);
        Assert.Equal("YOU CRASHED INTO THE GROUND", InGameMenu.Score);

        // An enemy that falls below the ground by itself crashed too.
        sky.Enemies[2].Position = new Vector3(300, PlaneDamage.GroundHeight - 5f, 0);
        // Nothing touches this enemy: it is placed 5 below GroundHeight, and the frame lets its
        // own height check wreck it.
        sky.Rig.Frame();
        Assert.Equal(("FOKKER CRASHED", "CRASHED INTO THE GROUND"), (InGameMenu.ScoreTitle, InGameMenu.ScoreCause));
    }

    [Fact]
    public void RunningIntoAnotherPlaneIsACollisionWithThatPlane()
    {
        using var sky = new Sky();
        // The contact is with a child part, yet the report must name the whole plane that owns it.
        var enemyPart = sky.Enemies[0].FindChild("Fuselage")!.Get<Collider>()!;
        DamageRig.Touch(sky.Player, "Fuselage", enemyPart, impulse: PlaneDamage.HardImpulse + 1);
        Assert.Equal(DownCause.Collided, GameManager.PlayerDown.Cause);
        Assert.Same(sky.Enemies[0], GameManager.PlayerDown.By);
        Assert.Equal("YOU COLLIDED WITH A FOKKER", InGameMenu.Score);
    }

    [Fact]
    public void TheWingmenLineCountsWingmenOnly_NeverMoreLostThanFlew()
    {
        using var sky = new Sky();
        sky.Shoot(sky.Wingmen[0], sky.Enemies[0], "Fuselage", Settings.BodyHealth);
        Assert.Equal("1 OF 2 WINGMEN", InGameMenu.Score);
        Assert.Equal(("WINGMAN LOST", "SHOT DOWN BY A FOKKER"), (InGameMenu.ScoreTitle, InGameMenu.ScoreCause));
        sky.Shoot(sky.Wingmen[1], sky.Enemies[0], "Fuselage", Settings.BodyHealth);
        Assert.Equal("2 OF 2 WINGMEN", InGameMenu.Score);
        // The player's own plane is no wingman: the line does not grow to "3 OF 2".
        sky.Shoot(sky.Player, sky.Enemies[1], "Fuselage", Settings.BodyHealth);
        Assert.Equal("YOU WERE SHOT DOWN BY A FOKKER", InGameMenu.Score);
        // DeadWingmen counts the player's plane along with the two wingmen, giving 3, while
        // WingmenLost leaves the player out and stays at 2.
        Assert.Equal(3, GameManager.DeadWingmen);
        Assert.Equal(2, GameManager.WingmenLost);
    }
}
