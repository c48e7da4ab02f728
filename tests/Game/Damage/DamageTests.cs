/*
 * Tests how hits and collisions turn into lost parts, smoke, explosions, sounds and match results.
 * Most tests build a plane in a GunRig, hand contacts to its PlaneDamage through DamageRig, and
 * then run frames. Some effects show as soon as the contact is delivered, such as health, the
 * wreck flag, the tag and the score, while parts come off and explosions start in the next frame,
 * so where a test calls Frame matters. DamageFire serves the tests that use real bullets instead,
 * by pinning two planes in a firing position before each frame.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Game.Guns;

namespace Dogfight.Tests.Game.Damage;

/// <summary>
/// Settings, GameManager and InGameMenu are static and these tests both change and read them, so
/// the class joins the collection that does not run in parallel.
/// </summary>
[Collection("ClassWideState")]
public class DamageTests
{
    private const string AiCamel = "Planes/AI_SopwithCamel_HQ";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from reset statics, and
    /// a setting or score changed by one case does not reach the next.
    /// </summary>
    public DamageTests() => ClassWideState.Reset();

    // Planes made together are set 100 m apart, or they would collide with each other.
    private static SceneObject Plane(GunRig rig, string path = AiCamel, string tag = GameManager.TeamB, float x = 0f)
    {
        var plane = rig.Plane(path, new Vector3(x, 1500, 0));
        plane.Tag = tag;
        rig.Frame();   // first frames: healths, effects
        return plane;
    }

    /// <summary>
    /// Gear and wings take the same path up to the break and then differ: the gear has a fixed
    /// loose mass and leaves the flight model alone, while a wing takes its weight and area away
    /// from the plane.
    /// </summary>
    [Theory]
    [InlineData("Wing_UR")]
    [InlineData("Wing_LL")]
    [InlineData("Gear")]
    public void APartBreaksOffAtItsLastBulletAsLooseTrashOnTheWreckageLayer(string part)
    {
        int hits = part == "Gear" ? Settings.GearHealth : Settings.WingHealth;
        using var rig = new GunRig();
        var plane = Plane(rig);
        var piece = plane.FindChild(part)!;
        var simulation = plane.Get<PlaneSimulation>()!;
        // Mass and wing area are read before any damage, because the checks below compare the
        // plane after the break with these values.
        float mass = plane.Get<RigidBody>()!.Mass, area = simulation.WingArea;

        // One hit short of the limit leaves one health. The frame that follows gives the part its
        // chance to fall off, so still finding it on the plane means something.
        DamageRig.Shoot(rig, plane, part, hits - 1);
        rig.Frame();
        Assert.Same(plane, piece.Parent);

        DamageRig.Shoot(rig, plane, part, 1);
        rig.Frame();
        Assert.Null(piece.Parent);
        Assert.Equal(GameContent.LooseLayer, piece.Layer);
        Assert.Equal(GameManager.Trash, piece.Tag);
        Assert.True(piece.Has<ReferenceFrame>());
        Assert.NotNull(piece.Get<RigidBody>());
        Assert.False(piece.Has<Wing>() || piece.Has<Gear>());
        // A lost gear is no wreck; a wing shot away takes a computer pilot out of the fight.
        Assert.Equal(part != "Gear", plane.Tag == GameManager.Trash);
        if (part == "Gear")
        {
            Assert.Equal(Gear.LooseMass, piece.Get<RigidBody>()!.Mass);
            Assert.Equal(area, simulation.WingArea);
            return;
        }
        // The wing's mass moves from plane to piece: what the piece weighs is what the plane has
        // lost.
        Assert.Equal(simulation.WingWeight, piece.Get<RigidBody>()!.Mass, 3);
        Assert.Equal(mass - simulation.WingWeight, plane.Get<RigidBody>()!.Mass, 2);
        // The sign comes from the last letter of the part's name: Wing_UR gives -1 and Wing_LL
        // gives 1. The gear never gets here.
        Assert.True(simulation.WingArea < area);
        // A right wing lost tips the balance one way, a left one the other.
        Assert.Equal(part.EndsWith('R') ? -1 : 1, MathF.Sign(simulation.balance));
    }

    /// <summary>A broken wing leaves from where it sat, as fast as the plane flew, tumbling.</summary>
    [Fact]
    public void ABrokenWingFliesOffFromItsPlaceWithThePlanesVelocity()
    {
        using var rig = new GunRig();
        // The plane is created directly because this test needs a turned pose, so that a piece
        // placed without regard to the plane's rotation would show up. The computer pilot
        // therefore has to be switched off by hand.
        var plane = rig.World.Create(AiCamel, new Vector3(0, 1500, 0), Quaternion.CreateFromYawPitchRoll(0.8f, 0.1f, -0.2f))!;
        plane.Get<PlaneAI>()!.Enabled = false;
        plane.Tag = GameManager.TeamB;
        rig.Frames(10);
        var wing = plane.FindChild("Wing_UR")!;
        var planeBody = plane.Get<RigidBody>()!;
        // Taken while the wing is still a child of the plane. Once it has no parent, its local
        // position no longer says where it sat on the plane.
        Vector3 local = wing.LocalPosition;

        DamageRig.Shoot(rig, plane, "Wing_UR", Settings.WingHealth);
        rig.Frame();

        Assert.Null(wing.Parent);
        // The plane has moved on during the frame, so the old local place is put through its
        // present position and rotation to find where the wing would be had it stayed.
        Vector3 onThePlane = plane.Position + Vector3.Transform(local, plane.Rotation);
        Assert.True(Vector3.Distance(onThePlane, wing.Position) < 0.5f, $"the wing jumped from {onThePlane} to {wing.Position}");
        var loose = wing.Get<RigidBody>()!;
        // Without a real speed the next comparison would prove little, since two bodies at rest
        // also have equal velocities.
        Assert.True(planeBody.Velocity.Length() > 30f);
        Assert.True(Vector3.Distance(planeBody.Velocity, loose.Velocity) < 1f, $"plane {planeBody.Velocity}, wing {loose.Velocity}");
        // The spin is looked at one frame after the wing has come loose.
        rig.Frame();
        Assert.True(loose.AngularVelocity.Length() > 0.005f, $"the wing does not tumble: {loose.AngularVelocity}");
    }

    /// <summary>Wreckage passes through planes and bullets, bullets pass the ground; everything else meets.</summary>
    [Theory]
    [InlineData(0, GameContent.LooseLayer, false)]
    [InlineData(GameContent.LooseLayer, GameContent.BulletLayer, false)]
    [InlineData(GameContent.GroundLayer, GameContent.BulletLayer, false)]
    [InlineData(0, GameContent.BulletLayer, true)]
    [InlineData(0, GameContent.GroundLayer, true)]
    [InlineData(GameContent.LooseLayer, GameContent.GroundLayer, true)]
    [InlineData(GameContent.LooseLayer, GameContent.LooseLayer, true)]
    public void ThePlanesDamageJudgeSetsWhichLayersMeet(int a, int b, bool meet)
    {
        // The pairs are checked before and after a plane is made, so a false result must come from
        // making the plane. Both argument orders are tried because the rule has to be symmetric.
        using var rig = new GunRig();
        var physics = PhysicsWorld.Of(rig.World);
        Assert.True(physics.LayersCollide(a, b));   // a world starts with every layer meeting every other
        Plane(rig);
        Assert.Equal(meet, physics.LayersCollide(a, b));
        Assert.Equal(meet, physics.LayersCollide(b, a));
    }

    /// <summary>Contacts can come in the physics steps before a plane's first frame: a hit then costs one health, as later.</summary>
    [Fact]
    public void HitsBeforeTheFirstFrameCostOneHealthEachAndWreckNothing()
    {
        using var rig = new GunRig();
        // Uses the rig directly, since the Plane helper would already run the first frame that
        // this test must come before.
        var plane = rig.Plane(AiCamel, new Vector3(0, 1500, 0));
        plane.Tag = GameManager.TeamB;
        var body = plane.FindChild("Fuselage")!.Get<Body>()!;
        var wing = plane.FindChild("Wing_UR")!;

        DamageRig.Shoot(rig, plane, "Fuselage", 1);
        DamageRig.Shoot(rig, plane, "Fuselage/Engine", 1);
        DamageRig.Shoot(rig, plane, "Wing_UR", 1);

        // Fuselage and engine keep separate healths that both start from Settings.BodyHealth, so
        // one hit on each takes one from each and not two from either.
        Assert.Equal(Settings.BodyHealth - 1, body.BodyHealth);
        Assert.Equal(Settings.BodyHealth - 1, body.EngineHealth);
        Assert.Equal(Settings.WingHealth - 1, wing.Get<Wing>()!.Health);
        Assert.False(plane.Get<PlaneDamage>()!.disabled);
        // The first frame must not mistake the early hits for a break or a wreck, nor does it undo
        // the plane's state.
        rig.Frame();
        Assert.Same(plane, wing.Parent);
        Assert.False(body.exploded);
        Assert.Equal(GameManager.TeamB, plane.Tag);
    }

    /// <summary>Smoke and fire are made at the first frame above the fuselage (their templates' offset, in world axes), turned like it, and ride on the plane.</summary>
    [Fact]
    public void SmokeAndFireHangOnThePlaneAboveTheFuselage()
    {
        using var rig = new GunRig();
        // The plane is turned about all three axes, so an offset applied in the fuselage's axes
        // would land somewhere else than one applied in world axes.
        var plane = rig.World.Create(AiCamel, new Vector3(0, 1500, 0), Quaternion.CreateFromYawPitchRoll(1.1f, 0.2f, -0.3f))!;
        plane.Get<PlaneAI>()!.Enabled = false;
        rig.Frame();
        var body = plane.FindChild("Fuselage")!.Get<Body>()!;

        foreach (var (effect, offset) in new[] { (body.Smoke!, DamageEffects.SmokeOffset), (body.Fire!, DamageEffects.FireOffset) })
        {
            Assert.Same(plane, effect.Parent);
            Vector3 expected = body.Object.Position + offset;
            Assert.True(Vector3.Distance(expected, effect.Position) < 0.05f, $"{effect.Name} at {effect.Position}, expected {expected}");
            // The absolute value is needed because a quaternion and its negative stand for the
            // same rotation; a dot product near 1 or -1 means equal attitudes.
            Assert.True(MathF.Abs(Quaternion.Dot(body.Object.Rotation, effect.Rotation)) > 0.9999f);
        }
        // Measured relative to the plane, so the plane's own flight over the 20 frames drops out
        // and only drift of the smoke against it counts.
        Vector3 before = body.Smoke!.Position - plane.Position;
        rig.Frames(20);
        Assert.True(Vector3.Distance(before, body.Smoke.Position - plane.Position) < 0.5f, "the smoke does not ride on the plane");
    }

    /// <summary>
    /// The upper and lower wing on one side share their cables. Whichever breaks first becomes the
    /// cables' parent, and the later break must not take them back.
    /// </summary>
    [Fact]
    public void TheFirstWingOfAPairTakesTheSharedCablesAndTheSecondLeavesWithout()
    {
        using var rig = new GunRig();
        var plane = Plane(rig);
        var upper = plane.FindChild("Wing_UR")!;
        var lower = plane.FindChild("Wing_LR")!;
        var cables = plane.FindChild("Cables_R")!;
        var centre = plane.FindChild("CenterCables_R")!;
        var aileron = upper.Get<Wing>()!.MyRudder;
        Assert.NotNull(aileron);
        // Stored in the wing's own space, because the wing moves once it is loose. After the break
        // the cables are its children, so their local positions can be compared directly with
        // these.
        Vector3 cablesOnWing = upper.InverseTransformPoint(cables.Position), centreOnWing = upper.InverseTransformPoint(centre.Position);

        DamageRig.Touch(plane, "Wing_UR", DamageRig.Ground(rig), impulse: 1f);   // any collision breaks a wing
        rig.Frame();
        Assert.Same(upper, cables.Parent);
        Assert.Same(upper, centre.Parent);
        // They leave with the wing where they were on it.
        Assert.True(Vector3.Distance(cablesOnWing, cables.LocalPosition) < 1e-3f, $"{cables.LocalPosition} vs {cablesOnWing}");
        Assert.True(Vector3.Distance(centreOnWing, centre.LocalPosition) < 1e-3f, $"{centre.LocalPosition} vs {centreOnWing}");
        Assert.Same(upper, aileron!.Parent);
        Assert.Equal(GameContent.LooseLayer, cables.Layer);

        DamageRig.Shoot(rig, plane, "Wing_LR", Settings.WingHealth);
        rig.Frame();
        Assert.Null(lower.Parent);
        Assert.Same(upper, cables.Parent);
        // Two panels have come off by now, so the left and right counts together must exceed
        // newWingCount by two.
        Assert.Equal(2, plane.Get<PlaneSimulation>()!.WingsRight + plane.Get<PlaneSimulation>()!.WingsLeft - plane.Get<PlaneSimulation>()!.newWingCount);
    }

    /// <summary>Every panel of every plane breaks off, those that carry no aileron too.</summary>
    [Theory]
    [MemberData(nameof(PlaneTemplateData.Paths), MemberType = typeof(PlaneTemplateData))]
    public void EveryWingOfEveryPlaneBreaksOff(string path)
    {
        using var rig = new GunRig();
        var plane = Plane(rig, path);
        var wings = plane.GetAllInChildren<Wing>();
        // The objects are collected before the break because a broken panel loses its Wing
        // component and could not be found through it afterwards.
        var panels = wings.Select(w => w.Object).ToList();
        Assert.NotEmpty(panels);

        // Setting the health to zero skips the damage judge and tests the wing's own frame code.
        // All panels go in the same frame, so one break must not disturb the next.
        foreach (var w in wings) w.Health = 0;
        rig.Frame();

        Assert.All(panels, p => Assert.Null(p.Parent));
        Assert.Equal(0, plane.Get<PlaneSimulation>()!.WingCount);
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    /// <summary>A wing whose plane has no flight model still breaks off, as a piece of a fixed 10 kg rather than a massless one.</summary>
    [Fact]
    public void AWingWithoutAFlightModelBreaksOffAsATenKilogramPiece()
    {
        using var rig = new GunRig();
        rig.World.BeginBuild();
        // The root has no PlaneSimulation, so there is no WingWeight to take the mass from and the
        // fixed 10 must be used.
        SceneObject root = rig.World.CreateObject("Kite", null);
        SceneObject panel = rig.World.CreateObject("Wing_UR", root);
        var wing = panel.Add<Wing>();
        wing.Plane = root;
        rig.World.EndBuild();
        rig.Frame();

        wing.Health = 0;
        rig.Frame();

        Assert.Null(panel.Parent);
        Assert.Equal(10f, panel.Get<RigidBody>()!.Mass);
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    /// <summary>
    /// Both limits are strict: an impulse of 500 does nothing and 1000 wrecks without exploding.
    /// The ground lowers only the limit for wrecking, so a touch of 10 ends the flight but does not
    /// explode.
    /// </summary>
    [Theory]
    [InlineData(false, 400f, false, false)]
    [InlineData(false, 500f, false, false)]
    [InlineData(false, 700f, true, false)]
    [InlineData(false, 1000f, true, false)]
    [InlineData(false, 1200f, true, true)]
    [InlineData(true, 10f, true, false)]      // there is nowhere to land: the ground, however gently, ends the flight
    [InlineData(true, 1200f, true, true)]
    public void ABodyCollisionWrecksAbove500AndExplodesAbove1000AndTheGroundAlways(bool ground, float impulse, bool wrecked, bool explodes)
    {
        using var rig = new GunRig();
        var plane = Plane(rig);
        var body = plane.FindChild("Fuselage")!.Get<Body>()!;
        var simulation = plane.Get<PlaneSimulation>()!;
        float power = simulation.EnginePower;

        DamageRig.Touch(plane, "Fuselage", ground ? DamageRig.Ground(rig) : DamageRig.Obstacle(rig), impulse);
        // The judge settles the wreck, the tag and the score inside the contact call, so they are
        // checked before any frame has run.
        Assert.Equal(wrecked, plane.Get<PlaneDamage>()!.disabled);
        Assert.Equal(wrecked ? GameManager.Trash : GameManager.TeamB, plane.Tag);
        Assert.Equal(wrecked ? 1 : 0, GameManager.DeadEnemies);
        Assert.False(body.exploded);   // the explosion waits for the body's frame

        rig.Frame();
        Assert.Equal(explodes, body.exploded);
        Assert.Equal(explodes, body.FIR!.IsPlaying);
        Assert.Equal(wrecked, body.SMK!.IsPlaying);
        Assert.Equal(wrecked ? 0 : 1, simulation.Ignition);
        // Engine power is compared with the value read before the contact, so a bump below the
        // limit must leave it untouched.
        Assert.Equal(wrecked ? 0f : power, simulation.EnginePower);

        // The front source ends on the explosion or the crash; the engine's running layers stop.
        var audio = plane.Get<PlaneAudio>()!;
        int front = Array.IndexOf(Audio.SoundLibrary, audio.Front[0].Clip);
        // The explosion is tested first because an exploding plane is also a wreck, and its sound
        // takes the place of the crash sound on the same source. An unharmed plane still has the
        // start sound there.
        Assert.Equal(explodes ? PlaneAudio.ExplosionEntry : wrecked ? PlaneAudio.CrashEntry : PlaneAudio.StartEntry, front);
        Assert.All(audio.Front.Skip(1), s => Assert.Equal(!wrecked, s.IsPlaying));
    }

    /// <summary>A wreck that bounces on the ground crashes once: its crash sound plays on and does not start over.</summary>
    [Fact]
    public void AWreckBouncingOnTheGroundCrashesOnce()
    {
        using var rig = new GunRig();
        var plane = Plane(rig);
        var ground = DamageRig.Ground(rig);
        DamageRig.Touch(plane, "Fuselage", ground, impulse: 10f);
        // A few frames move the play cursor off zero; otherwise a restarted sound could not be
        // told from one that plays on.
        rig.Frames(5);
        var front = plane.Get<PlaneAudio>()!.Front[0];
        double played = front.State.Cursor;
        Assert.True(played > 0, "the crash sound plays");

        DamageRig.Touch(plane, "Fuselage", ground, impulse: 10f);
        // No frame runs between the second contact and this check, so the cursor must be exactly
        // where it was; a restart would have moved it.
        Assert.Equal(played, front.State.Cursor);
    }

    /// <summary>Every bullet hit is counted for the part it struck, for the plane and for the gun that fired it.</summary>
    [Theory]
    [InlineData("Wing_UR", 1, 1, 0, 0, 0)]
    [InlineData("Gear", 1, 0, 1, 0, 0)]
    [InlineData("Fuselage", 2, 0, 0, 2, 0)]
    [InlineData("Fuselage/Engine", 3, 0, 0, 0, 3)]
    public void BulletHitsAreCountedByPartAndForTheGunThatFiredThem(string part, int hits, int wings, int gear, int body, int engine)
    {
        using var rig = new GunRig();
        var target = Plane(rig);
        var shooter = Plane(rig, tag: GameManager.TeamA, x: 100f);
        Gun gun = shooter.GetInChildren<Gun>()!;
        // The collider is one of the shooter's own bullets and not a loose one from the template,
        // because the hit has to be credited to the gun it belongs to.
        var round = gun.Bullets[0].Get<Collider>()!;
        var damage = target.Get<PlaneDamage>()!;
        var sparks = rig.World.CreateObject(HitSparks.ObjectName).Add<HitSparks>();   // as the match scene has it

        for (int i = 0; i < hits; i++) DamageRig.Touch(target, part, round);

        Assert.Equal(hits, sparks.Bursts);
        // The tuple order is wings, gear, body, engine, the same as the last four arguments of
        // each case.
        Assert.Equal((wings, gear, body, engine), damage.HitsByPart);
        Assert.Equal(hits, damage.HitsTaken);
        Assert.Equal(hits, gun.Hits);
        Assert.Equal(Vector3.Zero, round.Object.Get<RigidBody>()!.Velocity);   // every struck part stops the bullet
    }

    /// <summary>
    /// The limit is strict, so 1000 holds and 1001 breaks. Even ground contact on the gear does not
    /// wreck the plane, unlike ground contact on the fuselage.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1001f, true)]
    public void TheGearBreaksOffInACollisionOnlyAbove1000(float impulse, bool breaks)
    {
        using var rig = new GunRig();
        var plane = Plane(rig);
        var gear = plane.FindChild("Gear")!;
        DamageRig.Touch(plane, "Gear", DamageRig.Ground(rig), impulse);
        rig.Frame();
        Assert.Equal(breaks, gear.Parent == null);
        Assert.False(plane.Get<PlaneDamage>()!.disabled);
    }

    [Fact]
    public void EngineHitsCostATenthOfThePowerEachAndTheFifthMakesItSmoke()
    {
        using var rig = new GunRig();
        var plane = Plane(rig);
        var body = plane.FindChild("Fuselage")!.Get<Body>()!;
        var simulation = plane.Get<PlaneSimulation>()!;
        float power = simulation.EnginePower;

        DamageRig.Shoot(rig, plane, "Fuselage/Engine", 3);
        // The loss compounds: each hit leaves nine tenths of what was there, so three hits leave
        // 0.9 x 0.9 x 0.9 = 0.729 of the power, not 0.7.
        Assert.Equal(power * 0.9f * 0.9f * 0.9f, simulation.EnginePower, 2);
        // The fourth hit is checked after a frame, since smoke starts in the body's frame and
        // testing sooner would pass whatever the limit was.
        DamageRig.Shoot(rig, plane, "Fuselage/Engine", 1);
        rig.Frame();
        Assert.False(body.SMK!.IsPlaying);
        DamageRig.Shoot(rig, plane, "Fuselage/Engine", 1);
        rig.Frame();
        Assert.True(body.SMK!.IsPlaying);
        Assert.False(plane.Get<PlaneDamage>()!.disabled);   // a smoking engine still runs
        Assert.Equal(1, simulation.Ignition);

        DamageRig.Touch(plane, "Fuselage/Engine", DamageRig.Obstacle(rig), impulse: 1f);   // any collision on the engine is a crash
        Assert.True(plane.Get<PlaneDamage>()!.disabled);
        Assert.Equal(0, simulation.Ignition);
        Assert.Equal(0f, simulation.RPM);
    }

    [Theory]
    [InlineData("Planes/AI_FokkerDr1_LQ", GameManager.TeamB)]
    [InlineData("Planes/AI_SE5a_HQ", GameManager.TeamA)]
    [InlineData("Planes/Player_SopwithCamel_HQ", GameManager.TeamA)]
    public void TheFifthBulletOnTheBodyWrecksThePlaneOnceAndCountsItByItsOldTag(string path, string tag)
    {
        using var rig = new GunRig();
        var plane = Plane(rig, path, tag);
        var body = plane.FindChild("Fuselage")!.Get<Body>()!;
        var damage = plane.Get<PlaneDamage>()!;
        // Computer planes carry a PlaneAI and the player's plane a PlaneController, so the first
        // one found is the pilot for this case.
        Component pilot = (Component?)plane.Get<PlaneAI>() ?? plane.Get<PlaneController>()!;
        pilot.Enabled = true;   // the rig holds computer pilots off

        DamageRig.Shoot(rig, plane, "Fuselage", 4);
        Assert.False(damage.disabled);
        DamageRig.Shoot(rig, plane, "Fuselage", 1);
        Assert.True(damage.disabled);
        // The tag turns to Trash in the same call that counts the loss, so the side has to be
        // taken from the tag before it is overwritten.
        Assert.Equal(GameManager.Trash, plane.Tag);
        Assert.Equal(tag == GameManager.TeamA ? 1 : 0, GameManager.DeadWingmen);
        Assert.Equal(tag == GameManager.TeamB ? 1 : 0, GameManager.DeadEnemies);
        Assert.True(InGameMenu.UpdateInfo);
        Assert.False(pilot.Enabled);

        rig.Frame();
        Assert.True(body.exploded);
        Assert.True(body.FIR!.IsPlaying && body.SMK!.IsPlaying);

        // A wreck can still be shot at and hit the ground, but it is counted once and explodes once.
        DamageRig.Shoot(rig, plane, "Fuselage", 3);
        // An impulse of 5000 is above every limit, on the body and on the engine, so only the
        // plane already being a wreck keeps the score at one.
        DamageRig.Touch(plane, "Fuselage", DamageRig.Ground(rig), 5000f);
        DamageRig.Touch(plane, "Fuselage/Engine", DamageRig.Ground(rig), 5000f);
        rig.Frames(2);
        Assert.Equal(1, GameManager.DeadWingmen + GameManager.DeadEnemies);
    }

    /// <summary>
    /// The wing a computer pilot loses to bullets brings its plane down in smoke, counted for the side
    /// that shot it; the player's plane flies on without it.
    /// </summary>
    [Theory]
    [InlineData(AiCamel, GameManager.TeamB, false, true)]
    [InlineData("Planes/AI_SE5a_HQ", GameManager.TeamA, false, true)]
    [InlineData("Planes/Player_SopwithCamel_HQ", GameManager.TeamA, true, false)]
    public void AWingShotAwayTakesAComputerPilotOutButNotThePlayer(string path, string tag, bool player, bool down)
    {
        using var rig = new GunRig();
        var plane = Plane(rig, path, tag);
        // The player's plane is registered before the first shot, so that it is known as such when
        // its wing goes.
        if (player) GameManager.Player1 = plane;
        var damage = plane.Get<PlaneDamage>()!;

        // One bullet short of the limit shows that it is the loss of the wing, not damage to it,
        // that decides the wreck.
        DamageRig.Shoot(rig, plane, "Wing_UR", Settings.WingHealth - 1);
        Assert.False(damage.disabled);
        DamageRig.Shoot(rig, plane, "Wing_UR", 1);
        Assert.Equal(down, damage.disabled);
        Assert.Equal(down && tag == GameManager.TeamB ? 1 : 0, GameManager.DeadEnemies);
        Assert.Equal(down && tag == GameManager.TeamA ? 1 : 0, GameManager.DeadWingmen);
        rig.Frame();
        Assert.Equal(3, plane.Get<PlaneSimulation>()!.WingCount);   // the piece is gone either way
        // Shot down, it trails smoke all the way down.
        Assert.Equal(down, plane.FindChild("Fuselage")!.Get<Body>()!.SMK!.IsPlaying);
    }

    [Fact]
    public void APlaneBelowTheGroundBecomesAWreckWithoutAContact()
    {
        using var rig = new GunRig();
        var plane = Plane(rig);
        // The limit lies between the two heights: half a metre under zero is tolerated, one and a
        // half is not. The check is made in the frame, without any contact.
        plane.Position = new Vector3(0, -0.5f, 0);
        rig.Frame();
        Assert.False(plane.Get<PlaneDamage>()!.disabled);
        plane.Position = new Vector3(0, -1.5f, 0);
        rig.Frame();
        Assert.True(plane.Get<PlaneDamage>()!.disabled);
        Assert.Equal(1, GameManager.DeadEnemies);
    }

    [Fact]
    public void HitsRingOutAndTheWingBreakSoundsOnceAtItsLastHit()
    {
        using var rig = new GunRig();
        // Set before the plane is made, so that its effects volume is above zero and the level
        // checks below can tell half from full.
        Settings.SFX = 80;
        var plane = Plane(rig);
        var bullet = DamageRig.Bullet(rig);
        var ground = DamageRig.Ground(rig);

        // Starts at 1, so it delivers one hit fewer than the wing's health. No frame runs between
        // the touches, so the sounds add up instead of finishing.
        for (int i = 1; i < Settings.WingHealth; i++) DamageRig.Touch(plane, "Wing_UL", bullet);
        var impacts = DamageRig.OneShots(rig.World);
        Assert.Equal(Settings.WingHealth - 1, impacts.Count);
        // InRange includes its upper bound while ImpactEnd lies one past the last impact sound,
        // hence the minus one.
        Assert.All(impacts, e => Assert.InRange(e, PlaneDamage.ImpactFirst, PlaneDamage.ImpactEnd - 1));

        DamageRig.Touch(plane, "Wing_UL", bullet);
        DamageRig.Touch(plane, "Wing_UL", ground);   // before it comes off: no second break
        var all = DamageRig.OneShots(rig.World);
        // The last bullet adds two sounds, its own impact and the break, to the WingHealth - 1
        // already playing. The ground touch after it adds none.
        Assert.Equal(Settings.WingHealth + 1, all.Count);
        Assert.Equal(1, all.Count(e => e == PlaneDamage.WingBreakEntry));
        // Impacts ring at half the effects volume, the break at the full one.
        float volume = plane.Get<PlaneDamage>()!.volume;
        Assert.True(volume > 0f);
        Assert.All(DamageRig.OneShotLevels(rig.World), s => Assert.Equal(s.Entry == PlaneDamage.WingBreakEntry ? volume : 0.5f * volume, s.Volume));

        DamageRig.Touch(plane, "Fuselage/Engine", bullet);
        Assert.Single(DamageRig.OneShots(rig.World), e => e >= PlaneDamage.EngineHitFirst && e < PlaneDamage.EngineHitEnd);
        DamageRig.Touch(plane, "Fuselage", ground, 300f);   // a bump: silent
        // One more than before, for the engine hit. The bump of 300 stays below the wrecking limit
        // and adds nothing.
        Assert.Equal(Settings.WingHealth + 2, DamageRig.OneShots(rig.World).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMatchIsWonOrLostInTheFrameAfterTheWreck(bool playerDown)
    {
        // With one enemy and no wingmen a single wreck decides the match either way. The numbers
        // are set before the rig and the rules object are made.
        Settings.EnemyNumber = 1;
        Settings.WingmanNumber = 0;
        using var rig = new GunRig();
        rig.World.CreateObject("Rules").Add<GameManager>();
        var player = rig.Plane("Planes/Player_FokkerDr1_LQ", new Vector3(100, 1500, 0));
        player.Tag = GameManager.TeamA;
        GameManager.SetPlayer(player);
        var enemy = Plane(rig, "Planes/AI_SopwithCamel_LQ");

        DamageRig.Shoot(rig, playerDown ? player : enemy, "Fuselage", Settings.BodyHealth);
        // The wreck is already counted here, but the result is drawn only when the GameManager
        // component runs its frame.
        Assert.False(GameManager.Win || GameManager.Lose);
        rig.Frame();
        Assert.Equal(!playerDown, GameManager.Win);
        Assert.Equal(playerDown, GameManager.Lose);
        Assert.True(GameManager.Paused);
    }

    [Fact]
    public void RealBulletsWearTheTargetDownAndGoHome()
    {
        // Enough health for the target to outlast the whole exchange, and the starting value from
        // which the hits are counted back below.
        Settings.BodyHealth = 1000;
        using var rig = new GunRig();
        var shooter = Plane(rig, "Planes/AI_AlbatrosD3_HQ", GameManager.TeamA);
        var target = Plane(rig, "Planes/AI_FokkerDr1_HQ", x: 100f);
        var gun = shooter.GetInChildren<Gun>()!;
        var body = target.FindChild("Fuselage")!.Get<Body>()!;
        var hold = new DamageFire(shooter, target);

        for (int i = 0; i < 100; i++)
        {
            gun.Fire = true;
            // Repeated before every frame, because physics, recoil or hits may have moved the
            // planes since the last one and the shots would drift off the target.
            hold.Hold();
            rig.Frame();
        }
        // A hit lowers either the body's or the engine's health, both starting at 1000, so the two
        // losses are added. With 990 and 995 left, 15 hits were taken.
        int taken = 1000 - body.BodyHealth + (1000 - body.EngineHealth);
        Assert.True(taken >= 10, $"only {taken} hits of 16 shots");
        Assert.True(gun.Bullets.Count(b => !b.Get<Bullet>()!.Flying) >= 1);
        Assert.Equal(0, rig.Log.ErrorCount);
    }
}

/// <summary>Holds two planes still, the target's fuselage on the shooter's gun line 40 m ahead.</summary>
internal sealed class DamageFire(SceneObject shooter, SceneObject target)
{
    /// <summary>
    /// Looked up once here, since Hold runs inside loops whose allocations are measured and should
    /// not search the planes each time.
    /// </summary>
    private readonly SceneObject _gun = shooter.GetInChildren<Gun>()!.Object;
    private readonly BoxCollider _fuselage = target.FindChild("Fuselage")!.Get<BoxCollider>()!;
    private readonly RigidBody _shooterBody = shooter.Get<RigidBody>()!, _targetBody = target.Get<RigidBody>()!;

    /// <summary>
    /// Call it before each frame; the frame then moves both planes again. The order inside matters,
    /// since the aim point is read from the shooter's new pose.
    /// </summary>
    public void Hold()
    {
        // Speed and spin are cleared as well as the pose, or the bodies would carry their old
        // motion into the next step.
        _shooterBody.Velocity = _shooterBody.AngularVelocity = Vector3.Zero;
        _targetBody.Velocity = _targetBody.AngularVelocity = Vector3.Zero;
        shooter.SetPlacement(new Vector3(0, 1500, 0), Quaternion.Identity);
        // The rotation is set before the box centre is transformed, because the centre's place in
        // the world depends on it.
        target.Rotation = Quaternion.Identity;
        Vector3 aim = _gun.Position + _gun.Forward * 40f;
        // Moves the plane by the gap between the aim point and the fuselage box's centre, not to
        // the aim point itself. If the centre lies 3 m short along one axis, the whole plane
        // shifts 3 m along it.
        target.Position += aim - _fuselage.Object.TransformPoint(_fuselage.Center);
    }
}
