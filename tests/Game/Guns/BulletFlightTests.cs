using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Game.Guns;

[Collection("ClassWideState")]
public class BulletFlightTests
{
    public BulletFlightTests() => ClassWideState.Reset();

    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * 180f / MathF.PI;

    [Fact]
    public void TheSpreadTurnsByOneFixedAngleAndStaysHalfADegree()
    {
        Assert.Equal(new Vector2(1, 0), Bullet.inaccuracy);
        Bullet.randomizeInaccuracy();
        var first = Bullet.inaccuracy;
        var expected = Vector2.Normalize(new Vector2(-0.92514753f, 0.86006939f)) * 0.5f;
        Assert.Equal(expected.X, first.X, 5);
        Assert.Equal(expected.Y, first.Y, 5);

        var offsets = new List<Vector2> { first };
        for (int i = 0; i < 20; i++)
        {
            Bullet.randomizeInaccuracy();
            offsets.Add(Bullet.inaccuracy);
        }
        float step = MathF.Atan2(offsets[1].Y, offsets[1].X) - MathF.Atan2(offsets[0].Y, offsets[0].X);
        for (int i = 0; i < offsets.Count; i++)
        {
            Assert.Equal(0.5f, offsets[i].Length(), 4);
            if (i == 0) continue;
            float turn = MathF.Atan2(offsets[i].Y, offsets[i].X) - MathF.Atan2(offsets[i - 1].Y, offsets[i - 1].X);
            Assert.Equal(MathF.Cos(step), MathF.Cos(turn), 4);
            Assert.Equal(MathF.Sin(step), MathF.Sin(turn), 4);
        }
    }

    [Fact]
    public void ABulletLeavesHalfADegreeOffTheGunsAxisAt800AndComesBackBelow250()
    {
        using var rig = new GunRig();
        var turned = Quaternion.CreateFromYawPitchRoll(0.7f, -0.2f, 0.3f);
        var gun = rig.MakeGun(10, at: new Vector3(0, 1000, 0), rotation: turned);
        rig.Frames(2);
        gun.Fire = true;
        rig.Frame();
        var round = GunRig.BulletOf(gun, 0);
        var obj = round.Object;
        var body = obj.Get<RigidBody>()!;
        Vector3 muzzle = gun.Object.Position;

        rig.Frame();   // the launch step (one step of flight included)
        Assert.True(round.Flying);
        Assert.Null(obj.Parent);
        Assert.False(body.Kinematic);
        Assert.True(obj.Get<Collider>()!.Enabled);
        var lines = obj.GetAllInChildren<LineRenderer>(includeInactive: true);
        Assert.True(lines[0].Enabled && lines[1].Enabled);
        Assert.Equal(800f * (1f - 0.6f * GunRig.Step), body.Velocity.Length(), 1);
        Assert.Equal(0.5f, Degrees(body.Velocity, gun.Object.Forward), 3);
        Assert.Equal(0.04f * 800f, obj.LocalScale.Z, 3);   // the tracer stretches with the speed the step began with
        Assert.Equal(0f, Degrees(obj.Forward, body.Velocity), 1);
        Vector3 direction = Vector3.Normalize(body.Velocity);

        // 800 · (1 − 0.6 · 0.02)^n falls to 250 after 97 steps: about 1.9 s of straight, unbent flight.
        int steps = 1;
        while (round.Flying && steps < 200)
        {
            Assert.Equal(0f, Degrees(body.Velocity, direction), 2);   // no gravity
            rig.Frame();
            steps++;
        }
        Assert.Equal(98, steps);
        Assert.Same(gun.Object, obj.Parent);
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
        Assert.Equal(Quaternion.Identity, obj.LocalRotation);
        Assert.True(body.Kinematic);
        Assert.False(obj.Get<Collider>()!.Enabled);
        Assert.False(lines[0].Enabled || lines[1].Enabled);
        Assert.InRange(Vector3.Distance(muzzle, gun.Object.Position), 0f, 1e-3f);
    }

    /// <summary>
    /// A flying bullet is a root object: while the player's plane is moved back to the origin every
    /// step, the bullet moves with the world, so its true track (position plus the origin's
    /// total shift) stays the straight line it was fired on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the round flew before under a player that is gone now, flying another way
    public void AFlyingBulletKeepsItsTrueTrackWhileThePlayerIsRecentred(bool playerReplaced)
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(10, at: new Vector3(0, 1000, 0));
        // The player flies at 100 m/s: each step the world shifts 2 m under the bullet.
        SceneObject MakePlayer(Vector3 velocity)
        {
            SceneObject player = rig.World.CreateObject("Player");
            player.Position = new Vector3(0, 1300, 0);
            var body = player.Add<RigidBody>();
            body.AffectedByGravity = false;
            body.Velocity = velocity;
            player.Add<PlanePosition>();
            GameManager.SetPlayer(player);
            return player;
        }
        SceneObject first = MakePlayer(new Vector3(100, 0, 0));
        rig.Frames(2);
        if (playerReplaced)
        {
            gun.Fire = true;
            rig.Frames(4);
            Assert.True(GunRig.BulletOf(gun, 0).Flying);
            GunRig.BulletOf(gun, 0).ForceReload();
            rig.Frame();
            first.Destroy();
            MakePlayer(new Vector3(0, 0, -100));
            rig.Frames(15);   // past the reload
            gun.belt = 0;     // the same round again
        }
        gun.Fire = true;
        rig.Frames(2);
        var round = GunRig.BulletOf(gun, 0);
        Assert.True(round.Flying);
        Vector3 shifted = PlanePosition.PositionMemory;
        Vector3 start = round.Object.Position + shifted;
        Vector3 direction = Vector3.Normalize(round.Object.Get<RigidBody>()!.Velocity);

        rig.Frames(40);

        Assert.True(round.Flying);
        Assert.True(Vector3.Distance(PlanePosition.PositionMemory, shifted) > 79f, $"the origin moved {PlanePosition.PositionMemory - shifted}");
        Vector3 travelled = round.Object.Position + PlanePosition.PositionMemory - start;
        float along = Vector3.Dot(travelled, direction);
        Assert.True(along > 400f, $"{along} m along the track");
        float off = (travelled - along * direction).Length();
        Assert.True(off < 3f, $"the bullet strayed {off} m from its track");
    }

    /// <summary>
    /// A round back in its gun sits out the physics steps; fired again after its plane has flown
    /// and turned a long way, it must leave from where the muzzle is now, along the gun's axis,
    /// seen and hit-taking, and come back again, as many times as it is used.
    /// </summary>
    [Fact]
    public void ARoundThatRestedInItsGunFiresAgainFromWhereTheMuzzleIsNow()
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(1);   // one round, a shot every 2 s
        var round = GunRig.BulletOf(gun, 0);
        var obj = round.Object;
        var body = obj.Get<RigidBody>()!;
        SceneObject plane = gun.Object.Parent!;
        rig.Frames(2);
        for (int shot = 0; shot < 3; shot++)
        {
            // The plane flies on and turns while the round rests: it stays at the muzzle.
            for (int i = 0; i < 110; i++)
            {
                plane.SetPlacement(plane.Position + new Vector3(30f, 5f, -20f), Quaternion.CreateFromYawPitchRoll(0.1f * i + shot, 0.05f * i, 0.2f));
                rig.Frame();
            }
            Assert.False(round.Flying);
            Assert.Same(gun.Object, obj.Parent);
            Assert.InRange(Vector3.Distance(obj.Position, gun.Object.Position), 0f, 1e-3f);
            Assert.True(body.Kinematic);
            Assert.Equal(Vector3.Zero, body.Velocity);

            gun.Fire = true;
            rig.Frame();      // the gun hands the shot to the round
            rig.Frame();      // the launch step
            Vector3 muzzle = gun.Object.Position;
            Assert.True(round.Flying, $"shot {shot}");
            Assert.Null(obj.Parent);
            Assert.True(obj.Get<Collider>()!.Enabled);
            Assert.Equal(0.5f, Degrees(body.Velocity, gun.Object.Forward), 3);
            Assert.InRange(Vector3.Distance(obj.Position, muzzle), 10f, 20f);   // one step of flight out of the muzzle
            Assert.Equal(0f, Degrees(obj.Position - muzzle, body.Velocity), 0);
            round.ForceReload();
            rig.Frame();
            Assert.False(round.Flying);
            Assert.False(obj.Get<Collider>()!.Enabled);
        }
    }

    [Fact]
    public void ABulletWhoseTurnComesWhileFlyingStartsOverFromTheMuzzle()
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(1);   // one bullet, a shot every 2 s: it is still flying when fired again
        var round = GunRig.BulletOf(gun, 0);
        rig.Frames(2);
        gun.Fire = true;
        rig.Frames(2);
        rig.Frames(50);   // 1 s out
        Assert.True(round.Flying);
        Assert.True(Vector3.Distance(round.Object.Position, gun.Object.Position) > 400f);

        round.ForceReload();
        rig.Frame();
        Assert.False(round.Flying);
        Assert.Same(gun.Object, round.Object.Parent);
    }

    [Fact]
    public void ABulletWhoseGunIsGoneDestroysItselfInsteadOfReturning()
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(2);
        rig.Frames(2);
        gun.Fire = true;
        rig.Frames(3);
        var round = GunRig.BulletOf(gun, 0);
        Assert.True(round.Flying);
        gun.Object.Parent!.Destroy();
        rig.Frames(2);
        Assert.True(round.Object.Exists);   // in flight it lives on
        round.ForceReload();
        rig.Frames(2);
        Assert.False(round.Object.Exists);
    }
}
