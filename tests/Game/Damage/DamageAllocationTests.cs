using System.Numerics;
using Dogfight.Tests.Game.Guns;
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
}
