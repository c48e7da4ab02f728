/*
 * Checks a gun's bullet pool, its firing rhythm, who may pull its trigger, and the flash and
 * handle that animate with its reload. Most tests build a bare gun with GunRig, set Fire or press
 * an input, run frames of 0.02 s, and read the result from the pending shot, belt or ShotsFired.
 * Fire is a request that lasts one frame, so a test that wants steady fire sets it again before
 * each frame. The player and the pause flag are static, which is why the constructor resets them
 * before each case.
 */
using System.Numerics;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Game.Guns;

[Collection("ClassWideState")]
public class GunTests
{
    public GunTests() => ClassWideState.Reset();

    [Theory]
    [InlineData(BulletTemplates.HQ)]
    [InlineData(BulletTemplates.LQ)]
    public void AtCreationTheGunMakesAPoolOfFireRateHiddenBulletsAtItsMuzzle(string template)
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(10, template);
        rig.Frames(2);

        Assert.Equal(10, gun.Bullets.Length);
        Assert.All(gun.Bullets, b =>
        {
            // The suffix is part of the name that other objects see when a bullet touches them.
            Assert.Equal(template + "(Clone)", b.Name);
            Assert.Same(gun.Object, b.Parent);
            Assert.Equal(Vector3.Zero, b.LocalPosition);
            Assert.Equal(GameContent.BulletLayer, b.Layer);
            var body = b.Get<RigidBody>()!;
            Assert.True(body.Kinematic && body.Swept && !body.AffectedByGravity);
            Assert.False(b.Get<Collider>()!.Enabled);
            var lines = b.GetAllInChildren<LineRenderer>();
            Assert.True(lines.Count >= 2);
            Assert.All(lines, l => Assert.False(l.Enabled));
        });
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    /// <summary>
    /// The used count is four fifths of the pool, rounded up: 0.8 · 16 = 12.8 gives 13, and 0.8 · 3
    /// = 2.4 gives 3.
    /// </summary>
    [Theory]
    [InlineData(10, 8)]
    [InlineData(16, 13)]
    [InlineData(5, 4)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void HeldRequestsFireEveryTwoOverFireRateSecondsThroughTheFirstFourFifthsOfThePool(int fireRate, int used)
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(fireRate);
        var shots = new List<(int Bullet, float Time)>();
        // 400 frames are 8 s. Even the slowest gun, with 2 s between shots, then fires often
        // enough to go round its single bullet more than twice.
        for (int frame = 0; frame < 400; frame++)
        {
            gun.Fire = true;
            rig.Frame();
            Assert.False(gun.Fire);   // consumed every frame, shot or not
            int shot = GunRig.PendingShot(gun);
            if (shot >= 0) shots.Add((shot, rig.World.Time.SinceStart));
        }

        float reload = 2f / fireRate;
        Assert.Equal(reload, gun.reloadtime, 5);
        // A shot can only fall on a frame, so the gap may exceed the reload by up to one step. At
        // a fire rate of 16 the reload is 0.125 s, which lies between six frames (0.12 s) and
        // seven (0.14 s).
        for (int i = 1; i < shots.Count; i++)
            Assert.InRange(shots[i].Time - shots[i - 1].Time, reload - 1e-4f, reload + GunRig.Step + 1e-4f);
        // The shots walk the pool in order and wrap to index 0 after the last used bullet.
        for (int i = 0; i < shots.Count; i++) Assert.Equal(i % used, shots[i].Bullet);
        Assert.True(shots.Count > 2 * used);
        Assert.Equal(shots.Count, gun.ShotsFired);
    }

    [Fact]
    public void AGunWhoseReloadIsOneFrameFiresEveryFrame()
    {
        using var rig = new GunRig();
        // Both 2/32 and the frame length are exactly 0.0625 in binary, so no rounding error can
        // decide the result. A gun that needed one frame more to become ready would fire on every
        // second frame and end at 6.
        var gun = rig.MakeGun(32);   // 2/32 s between shots: exactly one frame of 1/16 s
        for (int frame = 0; frame < 12; frame++)
        {
            gun.Fire = true;
            rig.World.RunFrame(0.0625f);
        }
        Assert.Equal(12, gun.ShotsFired);
    }

    [Fact]
    public void ARequestWhileReloadingIsDroppedNotKept()
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(10);   // 0.2 s between shots
        rig.Frames(2);
        gun.Fire = true;
        rig.Frame();
        Assert.Equal(0, GunRig.PendingShot(gun));
        rig.Frames(4);
        gun.Fire = true;             // 0.1 s later: too early
        rig.Frame();
        Assert.True(gun.Reloading);
        // These frames bring the time since the shot to 0.3 s, past the 0.2 s reload. Had the
        // early request been kept, it would fire here and move the belt to 2.
        rig.Frames(10);              // ready again, but nobody asks
        Assert.Equal(-1, GunRig.PendingShot(gun));
        Assert.Equal(1, gun.belt);
        Assert.False(gun.Reloading);
    }

    public enum Trigger { FireAction, VirtualButton }

    /// <summary>
    /// Relates the player to the gun under test; None means that no player is set at all.
    /// </summary>
    public enum Player { OwnsTheGun, FliesAnotherPlane, None }

    [Theory]
    [InlineData(Trigger.FireAction, Player.OwnsTheGun, true)]
    [InlineData(Trigger.VirtualButton, Player.OwnsTheGun, true)]
    [InlineData(Trigger.FireAction, Player.FliesAnotherPlane, false)]
    [InlineData(Trigger.VirtualButton, Player.FliesAnotherPlane, false)]
    [InlineData(Trigger.FireAction, Player.None, false)]
    public void ThePlayersInputFiresOnlyGunsOfThePlayersPlane(Trigger trigger, Player player, bool fires)
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(10);
        if (player == Player.OwnsTheGun) GameManager.SetPlayer(gun.Object.Parent);
        if (player == Player.FliesAnotherPlane) GameManager.SetPlayer(rig.MakeGun(10, at: new Vector3(0, 1000, 50)).Object.Parent);
        bool onPlayersPlane = player == Player.OwnsTheGun;
        rig.Frames(2);
        // Declared after the rig, so it is disposed first, while the world that owns the virtual
        // input still exists.
        using var button = new Dogfight.Platform.Input.VirtualButtonHandle(rig.World.VirtualInput, Gun.FireButton);
        if (trigger == Trigger.FireAction) rig.Pad.SetButton("Button 8", true);   // the default binding of the fire action
        else button.Press();
        // A virtual press is seen from the frame after it is made, so one frame would not be
        // enough. Two frames span 0.04 s, well inside the 0.2 s reload, so the belt can advance by
        // one at most.
        rig.Frames(2);

        Assert.Equal(onPlayersPlane, gun.playergun);
        Assert.Equal(fires, gun.belt == 1);
    }

    [Fact]
    public void WhilePausedNothingFiresAndReloadingStillFollowsTheGameTime()
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(10);
        GameManager.SetPlayer(gun.Object.Parent);
        rig.Frames(2);
        rig.Pad.SetButton("Button 8", true);
        rig.Frames(2);
        Assert.Equal(1, gun.belt);
        Assert.True(gun.Reloading);

        // The pause flag alone gates the shot, so game time that still runs keeps the reload going.
        GameManager.Paused = true;
        // 30 frames are 0.6 s, three reloads long: without the pause gate the belt would move on.
        for (int i = 0; i < 30; i++)
        {
            gun.Fire = true;
            rig.Frame();
        }
        Assert.Equal(1, gun.belt);
        Assert.False(gun.Reloading);

        // The real pause also stops game time: the gun stays ready and silent.
        GameManager.Pause(rig.World);
        rig.Frames(30);
        Assert.Equal(1, gun.belt);
        Assert.False(gun.Reloading);

        GameManager.Unpause(rig.World);
        // The pad button has been held since before the pause, so the ready gun fires in the first
        // frame that runs again.
        rig.Frame();
        Assert.Equal(2, gun.belt);
    }

    /// <summary>A missing bullet template is logged once; a pool size of 0 or less is no pool. Neither ever fires.</summary>
    [Theory]
    [InlineData("FX_NoSuchBullet", 10, 1)]
    [InlineData(BulletTemplates.HQ, 0, 0)]
    [InlineData(BulletTemplates.HQ, -3, 0)]
    public void AGunWithoutBulletsNeverFires(string bullet, int fireRate, int errors)
    {
        using var rig = new GunRig();
        var gun = rig.MakeGun(fireRate, bullet);
        for (int i = 0; i < 20; i++)
        {
            gun.Fire = true;
            rig.Frame();
        }
        // The pool is empty rather than null in all three cases, so a loop over it needs no check.
        Assert.Empty(gun.Bullets);
        Assert.Equal(0, gun.ShotsFired);
        Assert.Equal(errors, rig.Log.ErrorCount);
    }

    [Fact]
    public void TheFlashShrinksAndSpinsAndTheHandleCocksOverOneReloadThenBothRest()
    {
        using var rig = new GunRig();
        // This build stays open around the one inside MakeGun, so the flash and the handle have
        // their Gun set before the outer EndBuild.
        rig.World.BeginBuild();
        var gun = rig.MakeGun(10);   // 0.2 s between shots
        var flash = rig.World.CreateObject("MuzzleFlash", gun.Object);
        flash.Add<Gunfire>().Gun = gun;
        var handle = rig.World.CreateObject("CockingHandle", gun.Object);
        handle.LocalPosition = new Vector3(0.06f, 0f, -0.9f);
        var cock = handle.Add<GunHandle>();
        cock.Gun = gun;
        cock.invert = true;
        rig.World.EndBuild();
        rig.Frames(2);
        Assert.Equal(Vector3.Zero, flash.LocalScale);

        gun.Fire = true;
        rig.Frame();   // the shot
        rig.Frame();   // the flash may read the gun before or after the gun's own frame step
        var scales = new List<float>();
        var slides = new List<float>();
        float lastSpin = flash.LocalEulerAngles.Z;
        // Counted from the shot, the last of these frames comes at 0.18 s, still inside the 0.2 s
        // reload, so flash and handle are in motion throughout.
        for (int i = 0; i < 8; i++)
        {
            rig.Frame();
            scales.Add(flash.LocalScale.X);
            slides.Add(handle.LocalPosition.Z - (-0.9f));
            float spin = flash.LocalEulerAngles.Z;
            // The difference is wrapped into 0 to 360 because the angle starts over at a full
            // turn: from 300° to 77.51° is −222.49°, which becomes 137.51°.
            Assert.Equal(137.51f, ((spin - lastSpin) % 360f + 360f) % 360f, 1);
            lastSpin = spin;
        }
        // sin(π·remaining / (5 / FireRate)): from sin(0.4π) ≈ 0.95 down towards 0.
        Assert.InRange(scales[0], 0.7f, 0.951f);
        // The sine's argument starts no higher than 0.4π, below its peak at 0.5π, so it falls from
        // the start and each scale must be smaller than the one before.
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] < scales[i - 1]);
        // sin(π·remaining / reloadtime): back and forth once, never past 2.5 cm, backwards when inverted.
        Assert.All(slides, z => Assert.InRange(z, -0.025f - 1e-5f, 0f));
        // The slide peaks halfway through the reload. A frame lands close enough to that point to
        // come near the full 2.5 cm, so a handle that barely moved would fail.
        Assert.True(slides.Min() < -0.02f);

        // Two more frames reach 0.22 s after the shot, past the end of the reload.
        rig.Frames(2);
        Assert.Equal(Vector3.Zero, flash.LocalScale);
        Assert.Equal(-0.9f, handle.LocalPosition.Z, 5);
        Assert.Equal(Quaternion.Identity, handle.LocalRotation);
    }
}
