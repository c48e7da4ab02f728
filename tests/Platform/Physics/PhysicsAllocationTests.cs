using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Platform.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void SteadyStepsWithCompoundBodiesBulletsAndContactsAllocateNothing()
    {
        using var s = new PhysicsScene();
        PhysicsLoadScene.Build(s.World, bodies: 10, bullets: 100);
        var listener = s.World.FindObject("Wall")!.Add<HitCounter>();
        s.Step(300);   // warm up: pools and tables reach their size

        int hitsBefore = listener.Hits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            s.World.RunFrame(PhysicsScene.Dt);
            s.Physics.CastRay(new Vector3(0, 200, 0), -Vector3.UnitY, out _);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(listener.Hits > hitsBefore + 100, "the run must include contacts");
        Assert.Equal(0, allocated);
    }

    private sealed class HitCounter : Component, IOnContact
    {
        public int Hits;

        public void OnContact(in ContactInfo contact) => Hits += contact.PointCount;
    }
}
