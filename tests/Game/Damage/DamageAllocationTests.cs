using System.Numerics;
using Dogfight.Tests.Game.Guns;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Damage;

[Collection("ClassWideState")]
public class DamageAllocationTests
{
    public DamageAllocationTests() => ClassWideState.Reset();

    [Fact]
    public void ALongExchangeOfFireOnASmokingPlaneAllocatesNothingPerFrame()
    {
        Settings.BodyHealth = 100_000;   // the target takes every hit and lives
        using var rig = new GunRig();
        var shooter = rig.Plane("Planes/AI_SopwithCamel_HQ", new Vector3(0, 1500, 0));
        var target = rig.Plane("Planes/AI_AlbatrosD3_HQ", new Vector3(100, 1500, 0));
        shooter.Tag = GameManager.TeamA;
        target.Tag = GameManager.TeamB;
        var gun = shooter.GetInChildren<Gun>()!;
        var body = target.FindChild("Fuselage")!.Get<Body>()!;
        rig.Frame();
        body.EngineHealth = 0;   // its smoke runs through the whole exchange

        var hold = new DamageFire(shooter, target);
        void Exchange(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                gun.Fire = true;
                hold.Hold();
                rig.Frame();
            }
        }
        // Warm-up: the first hits fill the one-shot slots, the particle pools and the contact buffers.
        Exchange(200);
        int before = body.BodyHealth;
        long allocated = SteadyAllocation.Of(() => Exchange(300));

        Assert.True(before - body.BodyHealth >= 20, $"{before - body.BodyHealth} hits while measuring");
        Assert.True(body.SMK!.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }

    // The score lines and captions are made when the match starts, the wreck's log line is
    // written from a buffer and the information panel is held by a deadline: a plane going
    // down in the battle allocates nothing, and the lines still say the right thing.
    [Fact]
    public void PlanesGoingDownInTheBattleAllocateNothing()
    {
        Settings.EnemyNumber = 5;
        using var rig = new GunRig();
        var enemies = new Queue<PlaneDamage>();
        for (int i = 0; i < 5; i++)
        {
            var plane = rig.Plane("Planes/AI_FokkerDr1_HQ", new Vector3(200 * i, 1500, 0));
            plane.Tag = GameManager.TeamB;
            enemies.Enqueue(plane.Get<PlaneDamage>()!);
        }
        GameManager.ResetGame(rig.World);
        rig.Frame();
        void Down()
        {
            enemies.Dequeue().disable();
            for (int i = 0; i < 5; i++) rig.Frame();
        }
        Down();   // warm-up: the first wreck runs its code for the first time
        rig.Log.Capture = false;   // a captured line is kept as a string; the game's log keeps none
        long allocated = SteadyAllocation.Of(Down);

        Assert.Equal(0, allocated);
        Assert.Equal(5 - enemies.Count, GameManager.DeadEnemies);
        Assert.Equal($"{5 - enemies.Count} OF 5 ENEMIES", InGameMenu.Score);
        Assert.Equal("FOKKER CRASHED", InGameMenu.ScoreTitle);
    }

    // Each part keeps its body switched off and the physics a native body ready for it, so
    // breaking off mid-battle allocates nothing; the piece then flies as a body of its own.
    [Fact]
    public void PartsBreakingOffARealPlaneAllocateNothingAndFlyOnTheirOwn()
    {
        using var rig = new GunRig();
        var plane = rig.Plane("Planes/AI_SopwithCamel_HQ", new Vector3(0, 1500, 0));
        var planeBody = plane.Get<RigidBody>()!;
        var parts = new Queue<SceneObject>();
        foreach (string name in new[] { "Wing_UR", "Wing_UL", "Wing_LR", "Wing_LL", "Gear" }) parts.Enqueue(plane.FindChild(name)!);
        var broken = new List<SceneObject>();
        for (int i = 0; i < 10; i++) rig.Frame();
        Assert.All(parts, p => Assert.Same(planeBody, p.GetInChildren<Collider>()!.Body));

        void BreakNext()
        {
            var part = parts.Dequeue();
            if (part.Get<Wing>() is { } wing) wing.Health = 0;
            else part.Get<Gear>()!.Health = 0;
            broken.Add(part);
            for (int i = 0; i < 10; i++) rig.Frame();
        }
        BreakNext();   // warm-up: the first break-off runs its code for the first time
        long allocated = SteadyAllocation.Of(BreakNext);

        Assert.Equal(0, allocated);
        foreach (var part in broken)
        {
            var body = part.Get<RigidBody>()!;
            Assert.True(body.Enabled);
            Assert.Same(body, part.GetInChildren<Collider>()!.Body);
            Assert.Null(part.Parent);
            Assert.True(Vector3.Distance(body.Velocity, planeBody.Velocity) < 30f, $"{part.Name} flies at {body.Velocity}, the plane at {planeBody.Velocity}");
        }
    }

    // A native body is kept for every part still on a plane, whatever else joined since (the
    // planes' own bodies took spares) and however many parts broke off: the last part to go
    // finds one as the first did, and a battle where whole planes come apart allocates nothing.
    [Fact]
    public void EveryPartStillOnAPlaneHasANativeBodyKeptForIt()
    {
        using var rig = new GunRig();
        string[] names = { "Wing_UR", "Wing_UL", "Wing_LR", "Wing_LL", "Gear" };
        var planes = new[] { rig.Plane("Planes/AI_SopwithCamel_HQ", new Vector3(0, 1500, 0)), rig.Plane("Planes/AI_SopwithCamel_HQ", new Vector3(200, 1500, 0)) };
        var physics = PhysicsWorld.Of(rig.World);
        rig.Frame();
        int waiting = planes.Length * names.Length;
        Assert.True(physics.SpareNatives >= waiting, $"{physics.SpareNatives} kept for {waiting} parts");
        foreach (var plane in planes)
            foreach (string name in names)
            {
                var part = plane.FindChild(name)!;
                if (part.Get<Wing>() is { } wing) wing.Health = 0;
                else part.Get<Gear>()!.Health = 0;
                for (int i = 0; i < 3; i++) rig.Frame();
                waiting--;
                Assert.True(part.Get<RigidBody>()!.Enabled);
                Assert.True(physics.SpareNatives >= waiting, $"{physics.SpareNatives} kept for {waiting} parts");
            }
    }
}
