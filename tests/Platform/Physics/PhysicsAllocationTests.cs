using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Support;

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
        long allocated = SteadyAllocation.Of(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                s.World.RunFrame(PhysicsScene.Dt);
                s.Physics.CastRay(new Vector3(0, 200, 0), -Vector3.UnitY, out _);
            }
        });

        Assert.True(listener.Hits > hitsBefore + 100, "the run must include contacts");
        Assert.Equal(0, allocated);
    }

    // Rounds rest with their colliders off; a burst puts more of them in flight at once than ever
    // before, and the lists of colliders must already have room for them all.
    [Fact]
    public void ABurstOfCollidersSwitchedOnAtOnceAllocatesNothing()
    {
        using var s = new PhysicsScene();
        var rounds = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var o = s.Bullet(new Vector3(i, 500, 0), Vector3.Zero);
            var c = o.Get<SphereCollider>()!;
            c.Enabled = false;
            o.Get<RigidBody>()!.Kinematic = true;
            rounds.Add(c);
        }
        s.Step(3);
        for (int i = 0; i < 4; i++) rounds[i].Enabled = true;   // the first few: every path taken once
        s.Step(2);
        for (int i = 0; i < 4; i++) rounds[i].Enabled = false;
        s.Step(2);

        // Measured once, not as a steady state: it is the first such burst that must find the room.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in rounds) c.Enabled = true;
        s.Step();
        foreach (var c in rounds) c.Enabled = false;
        s.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A static box or sphere that swells and shrinks (a gaze board while looked at) keeps its
    // native body; rays find its new surface in the next step, and resizing allocates nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStaticColliderThatChangesSizeIsFoundAtItsNewSurfaceWithoutAllocating(bool sphere)
    {
        using var s = new PhysicsScene();
        var o = s.World.CreateObject("Board");
        o.Position = new Vector3(0, 0, 10);
        if (sphere) o.Add<SphereCollider>().Radius = 0.5f;
        else o.Add<BoxCollider>().Size = Vector3.One;
        var ray = new Vector3(0, 0.7f, 0);
        s.Step(2);
        Assert.False(s.Physics.CastRay(ray, Vector3.UnitZ, out _));

        o.LocalScale = new Vector3(2f);
        s.Step(1);
        Assert.True(s.Physics.CastRay(ray, Vector3.UnitZ, out var hit));
        Assert.Equal(sphere ? 10f - MathF.Sqrt(1f - 0.49f) : 9f, hit.Point.Z, 2e-3f);

        void Swell(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                o.LocalScale = new Vector3(1.5f + 0.5f * MathF.Sin(i * 0.1f));
                s.Step(1);
                s.Physics.CastRay(ray, Vector3.UnitZ, out _);
            }
        }
        // Two steps first: the physics engine prepares its resizing code on first use.
        Swell(0, 2);
        Assert.Equal(0, SteadyAllocation.Of(() => Swell(2, 102)));

        o.LocalScale = Vector3.One;
        s.Step(1);
        Assert.False(s.Physics.CastRay(ray, Vector3.UnitZ, out _));
    }

    // A static collider switched off (a chosen board) and on again keeps its native body: rays
    // and bodies pass through it while it is off, and the switching allocates nothing.
    [Fact]
    public void AStaticColliderSwitchedOffAndOnIsPassedThroughWhileOffAndAllocatesNothing()
    {
        using var s = new PhysicsScene();
        var board = s.StaticBox("board", new Vector3(0, 0, 10), new Vector3(2, 2, 1));
        s.StaticBox("wall", new Vector3(0, 0, 20), new Vector3(4, 4, 1));
        var box = board.Get<BoxCollider>()!;
        s.Step(2);
        Assert.True(s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("board", hit.Object.Name);

        var whileOff = new string[22];
        var whileOn = new float[22];
        void Switch(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                box.Enabled = false;
                s.Step(1);
                whileOff[i] = s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out var off) ? off.Object.Name : "";
                box.Enabled = true;
                board.Position = new Vector3(0, 0, 10 + (i % 2));
                s.Step(1);
                whileOn[i] = s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out var on) ? on.Distance : 0f;
            }
        }
        // Two rounds first, so the world's lists have reached their size.
        Switch(0, 2);
        long allocated = SteadyAllocation.Of(() => Switch(2, 22));
        Assert.All(whileOff, name => Assert.Equal("wall", name));
        for (int i = 0; i < 22; i++) Assert.Equal(9.5f + (i % 2), whileOn[i], 1e-3f);
        Assert.Equal(0, allocated);

        // Gone for good, it leaves the native world.
        box.Enabled = false;
        board.Destroy();
        s.Step(2);
        Assert.True(s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.Object.Name);
    }

    // A body that leaves gives its native body back for the next one to join. The next body
    // must start as itself: its own placement, velocity and mass, no spin, its own layer, and
    // nothing of the contact the last one had with the ground.
    [Theory]
    [InlineData(false)]   // the last body's object was destroyed
    [InlineData(true)]    // the last body was switched off
    public void ANativeBodyTakenOverFromALeavingBodyStartsClean(bool switchedOff)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var last = s.Box("last", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        var lastBody = last.Get<RigidBody>()!;
        s.Step(20);   // resting on the ground
        lastBody.Velocity = new Vector3(4, 0, 0);
        lastBody.AngularVelocity = new Vector3(0, 3, 0);
        s.Step(1);
        if (switchedOff) lastBody.Enabled = false;
        else last.Destroy();
        s.Step(2);   // a destroy lands at the end of the frame, the native body goes at the next step
        int spares = s.Physics.SpareNatives;
        Assert.True(spares > 0);

        const int Apart = 9;   // a layer that does not meet the ground
        s.Physics.SetLayerCollision(0, Apart, false);
        var next = s.Box("next", new Vector3(30, 10, 0), Vector3.One, mass: 2f, layer: Apart);
        var recorder = next.Add<PhysicsRecorder>();
        var body = next.Get<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 5);
        s.Step(1);

        Assert.Equal(spares - 1, s.Physics.SpareNatives);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        MathAssert.Near(new Vector3(0, -9.81f * PhysicsScene.Dt, 5), body.Velocity, 1e-4f);
        MathAssert.Near(new Vector3(30, 10 - 9.81f * PhysicsScene.Dt * PhysicsScene.Dt, 5 * PhysicsScene.Dt), next.Position, 1e-3f);
        body.Push(new Vector3(2, 0, 0), PushMode.Impulse);   // 2 N·s on 2 kg
        s.Step(1);
        Assert.Equal(1f, body.Velocity.X, 1e-4f);

        s.Step(100);
        Assert.True(next.Position.Y < -5f, $"it should fall through the ground it does not meet, at {next.Position}");
        Assert.Empty(recorder.Contacts);
    }

    private sealed class HitCounter : Component, IOnContact
    {
        public int Hits;

        public void OnContact(in ContactInfo contact) => Hits += contact.PointCount;
    }
}
