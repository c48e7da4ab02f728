/*
 * Checks guns as the real plane templates mount them: the parts on each barrel, hits on another
 * plane, automatic fire in the head-steering mode, and steady fire without allocations.
 * GunRig.Plane creates a plane with any computer pilot switched off, so the tests or the player's
 * input decide when to shoot. ContactLog is added to a plane to record what touches it and can
 * stop a bullet, which sends the bullet home. LineUpAhead places a target on a gun's axis and has
 * to run before the frames in which a hit is expected. Settings and the player are static, so the
 * constructor resets them.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Guns;

[Collection("ClassWideState")]
public class PlaneGunTests
{
    public PlaneGunTests() => ClassWideState.Reset();

    [Theory]
    [MemberData(nameof(PlaneTemplateData.Paths), MemberType = typeof(PlaneTemplateData))]
    public void EveryPlaneFiresFromItsGunsWithoutHittingItself(string path)
    {
        // The theory passes just the path; the entry supplies the detail level and the player flag
        // that the expectations below depend on.
        var entry = PlaneTemplates.All.First(s => s.Path == path);
        using var rig = new GunRig();
        var plane = rig.Plane(path, new Vector3(0, 1500, 0));
        // Sits on the shooter itself, so a bullet that touches its own plane shows up as a hit.
        var log = plane.Add<ContactLog>();
        var guns = plane.GetAllInChildren<Gun>();

        // Both barrels are guns of their own on every plane: computer pilots fire them all.
        Assert.Equal(2, guns.Count);
        Assert.All(guns, g =>
        {
            Assert.Same(plane, g.Object.Parent);
            Assert.Equal(entry.Detail == Modeling.Detail.High ? BulletTemplates.HQ : BulletTemplates.LQ, g.BulletPrefab);
            Assert.Equal(PlaneTemplates.GunFireRate, g.Bullets.Length);
            Assert.Equal(entry.Player, g.Object.Has<GunAutofire>());
        });
        if (!entry.Player) Assert.Contains(guns, g => g.Object.Name == PlaneTemplates.AiGun);
        // Every barrel flashes with its own gun.
        Assert.All(plane.GetAllInChildren<Gunfire>(), f => Assert.Contains(f.Gun, guns));
        Assert.Equal(2, plane.GetAllInChildren<Gunfire>().Count);

        // Each barrel sounds the library's shot from its own object when it fires, and not before;
        // no flash shows before the first shot.
        rig.Frame();
        Assert.All(plane.GetAllInChildren<Gunfire>(), f => Assert.Equal(Vector3.Zero, f.Object.LocalScale));
        Assert.All(guns, g => Assert.Same(Audio.SoundLibrary[Gun.ShotSound], g.Get<SoundSource>()!.Clip));
        Assert.All(guns, g => Assert.False(g.Get<SoundSource>()!.IsPlaying));
        // 60 frames are 1.2 s, while an unhindered bullet flies for about 1.9 s. The rounds fired
        // here are therefore still in the air when they are counted.
        for (int i = 0; i < 60; i++)
        {
            foreach (var g in guns) g.Fire = true;
            rig.Frame();
            if (i == 0) Assert.All(guns, g => Assert.True(g.Get<SoundSource>()!.IsPlaying));
        }
        Assert.All(guns, g => Assert.True(g.Bullets.Count(b => b.Get<Bullet>()!.Flying) >= 6));
        Assert.Equal(0, log.BulletHits);
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    // Puts the target's fuselage on the gun's line, a distance ahead of the muzzle.
    private static void LineUpAhead(Dogfight.Platform.Core.SceneObject target, Gun gun, float distance)
    {
        var fuselage = target.FindChild("Fuselage")!.Get<BoxCollider>()!;
        Vector3 aim = gun.Object.Position + gun.Object.Forward * distance;
        // Moves the whole plane by the gap between the aim point and the fuselage's present
        // centre, so it works from any starting place. With the aim at (0, 0, 40) and the centre
        // at (0, 1, 5), the plane moves by (0, −1, 35).
        target.Position += aim - fuselage.Object.TransformPoint(fuselage.Center);
    }

    [Theory]
    [InlineData("Planes/AI_SopwithCamel_HQ", "Planes/AI_FokkerDr1_HQ")]
    [InlineData("Planes/AI_AlbatrosD3_LQ", "Planes/AI_SE5a_LQ")]
    public void ABulletHitsThePlaneAheadWhichSeesItByNameAndSendsItHome(string shooterPath, string targetPath)
    {
        using var rig = new GunRig();
        var shooter = rig.Plane(shooterPath, new Vector3(0, 1500, 0));
        var gun = shooter.GetInChildren<Gun>()!;
        // Created on the same spot as the shooter; LineUpAhead parts them before the first frame,
        // so the overlap is never simulated.
        var target = rig.Plane(targetPath, new Vector3(0, 1500, 0));
        LineUpAhead(target, gun, 40f);
        var own = shooter.Add<ContactLog>();
        var hit = target.Add<ContactLog>();
        // The log sets the bullet's velocity to zero, and a bullet that falls below 250 m/s goes
        // back to its gun.
        hit.StopBullets = true;
        rig.Frames(2);

        gun.Fire = true;
        rig.Frame();
        var round = GunRig.BulletOf(gun, 0);
        // At 800 m/s a bullet covers about 16 m per step, so 40 m takes around three steps after
        // the launch; six leave a margin.
        for (int i = 0; i < 6 && hit.Hits.Count == 0; i++) rig.Frame();

        var contact = Assert.Single(hit.Hits);
        Assert.Equal(gun.BulletPrefab + "(Clone)", contact.Other);
        Assert.Equal(0, own.BulletHits);
        rig.Frame();   // stopped by the hit, the bullet is back at its gun
        Assert.False(round.Flying);
        Assert.Same(gun.Object, round.Object.Parent);
        Assert.Equal(Vector3.Zero, round.Object.LocalPosition);
    }

    [Theory]
    [InlineData(GameMode.Cardbord, 390f, 0f, true)]
    [InlineData(GameMode.Cardbord, 410f, 0f, false)]
    [InlineData(GameMode.Cardbord, 390f, 30f, false)]   // cos 30° < 0.9
    [InlineData(GameMode.GamePad, 390f, 0f, false)]
    [InlineData(GameMode.TouchInput, 390f, 0f, false)]
    [InlineData(GameMode.GamePadVR, 390f, 0f, false)]
    public void OnlyInTheHeadSteeringModeThePlayersGunsFireByThemselvesAtATargetAhead(GameMode mode, float distance, float offAxisDegrees, bool fires)
    {
        // Set before the plane is created, so its components find the mode in place from their
        // first frame.
        Settings.Mode = mode;
        using var rig = new GunRig();
        var plane = rig.Plane("Planes/Player_SopwithCamel_LQ", new Vector3(0, 1500, 0));
        GameManager.SetPlayer(plane);
        var guns = plane.GetAllInChildren<Gun>();
        var gunObject = guns[0].Object;
        var enemy = rig.World.CreateObject("Enemy");
        enemy.Tag = GameManager.TeamB;
        var marker = plane.FindChild("Marker")!.Get<TargetEnemy>()!;
        marker.Target = enemy;
        // Puts the enemy at a fixed distance and angle in the plane of the gun's forward and right
        // axes. It is called again before each frame because the shooter flies on and would
        // otherwise change both.
        void PlaceEnemy()
        {
            float a = offAxisDegrees * MathF.PI / 180f;
            var forward = gunObject.Forward;
            var side = gunObject.Right;
            enemy.Position = gunObject.Position + (forward * MathF.Cos(a) + side * MathF.Sin(a)) * distance;
        }
        PlaceEnemy();
        rig.Frames(2);

        int shots = 0;
        for (int i = 0; i < 50; i++)   // 1 s
        {
            PlaceEnemy();
            rig.Frame();
            // A launch request is pending in the frame of the shot, so this counts shots of the
            // first barrel alone.
            if (GunRig.PendingShot(guns[0]) >= 0) shots++;
        }
        // The player's template carries GunAutofire at creation; after these frames it must be
        // gone in the other modes.
        Assert.Equal(mode == GameMode.Cardbord, gunObject.Has<GunAutofire>());
        // One second holds eight reloads of 0.125 s, or seven if each shot waits for the next
        // whole frame at 0.14 s.
        if (fires) Assert.InRange(shots, 7, 8);   // every 2 / 16 s
        else Assert.Equal(0, shots);
    }

    [Fact]
    public void HoldingFireWithHitsOnThePlaneAheadAllocatesNothingPerFrame()
    {
        using var rig = new GunRig();
        var plane = rig.Plane("Planes/Player_SopwithCamel_HQ", new Vector3(0, 1500, 0));
        GameManager.SetPlayer(plane);
        var guns = plane.GetAllInChildren<Gun>();
        var target = rig.Plane("Planes/AI_SopwithCamel_HQ", new Vector3(0, 1500, 0));   // same figures: it keeps its distance
        target.Get<PlaneAI>()!.Enabled = false;   // a dummy flying straight on, like the shooter
        LineUpAhead(target, guns[0], 60f);
        var hit = target.Add<ContactLog>();
        hit.StopBullets = true;
        rig.Pad.SetButton("Button 8", true);
        // Runs the pools and the contact log through full cycles first, so that one-time
        // allocations fall outside the measurement.
        rig.Frames(300);   // every bullet of both pools has flown and come back
        Assert.NotEmpty(hit.Hits);
        hit.Hits.Clear();
        LineUpAhead(target, guns[0], 60f);   // the two planes drift apart in flight; line them up again
        // Adding to a full list allocates a larger array, which would be counted against the guns.
        hit.Hits.Capacity = 4096;   // room for every hit of the measured frames

        Assert.Equal(0, SteadyAllocation.Of(() => rig.Frames(200)));
        // Zero allocations would prove nothing if no bullet flew or hit, so these checks confirm
        // that the measured frames did the work.
        Assert.True(guns.All(g => g.Bullets.Any(b => b.Get<Bullet>()!.Flying)));
        Assert.NotEmpty(hit.Hits);
    }
}
