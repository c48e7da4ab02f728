using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Platform.Physics;

/// <summary>
/// A floating origin moves every object by the same amount each step. The physics takes such a
/// shift into its native offset instead of moving every native body; the simulation must come
/// out as it does without any shift: same motion, same contacts, ray hits and bullet hits at the
/// same object-space places, also across the offset's return to zero far from the start.
/// </summary>
public class FloatingOriginTests
{
    private sealed class Run : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly SceneObject Ground, Falling, Sliding, Bullet;
        public readonly PhysicsRecorder FallingContacts, SlidingContacts;
        public readonly List<Vector3> RayHits = new();
        // The shift so far when each step ran, by step number.
        public readonly List<Vector3> ShiftAtStep = new();
        public Vector3 Shifted;

        public Run()
        {
            Ground = Scene.Ground();
            Falling = Scene.Box("falling", new Vector3(0, 3f, 0), Vector3.One, mass: 50f);
            Sliding = Scene.Box("sliding", new Vector3(6, 0.5f, 0), Vector3.One, mass: 50f);
            Sliding.Get<RigidBody>()!.Velocity = new Vector3(-2f, 0, 0);
            Bullet = Scene.Bullet(new Vector3(6, 0.5f, -40f), new Vector3(0, 0, 300f));
            FallingContacts = Falling.Add<PhysicsRecorder>();
            SlidingContacts = Sliding.Add<PhysicsRecorder>();
        }

        // Moves every object by -delta as a floating origin does between two steps, then steps.
        public void Step(Vector3 delta)
        {
            if (delta != Vector3.Zero)
            {
                foreach (var o in new[] { Ground, Falling, Sliding, Bullet }) o.Position -= delta;
                Shifted += delta;
            }
            ShiftAtStep.Add(Shifted);
            Scene.Step();
            Vector3 from = new Vector3(0, 10f, 0) - Shifted;
            if (Scene.Physics.CastRay(from, -Vector3.UnitY, out RayHit hit)) RayHits.Add(hit.Point + Shifted);
        }

        public Vector3 Unshifted(SceneObject o) => o.Position + Shifted;

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    // A plane's step at 60 m/s; then 40 m steps, which cross the return to zero several times.
    [InlineData(1.2f, 0.3f)]
    [InlineData(40f, -25f)]
    public void AShiftedSceneMovesAsAnUnshiftedOne(float dx, float dz)
    {
        using var still = new Run();
        using var moving = new Run();
        var delta = new Vector3(dx, 0, dz);
        bool offsetUsed = false;
        for (int i = 0; i < 150; i++)
        {
            still.Step(Vector3.Zero);
            moving.Step(delta);
            offsetUsed |= moving.Scene.Physics.NativeOrigin != Vector3.Zero;
        }

        Assert.True(offsetUsed, "the shift went into the native offset");
        var near = new Vec3Tolerance(5e-3f);
        Assert.Equal(still.Falling.Position, moving.Unshifted(moving.Falling), near);
        Assert.Equal(still.Sliding.Position, moving.Unshifted(moving.Sliding), near);
        Assert.Equal(still.Bullet.Position, moving.Unshifted(moving.Bullet), near);
        Assert.Equal(still.Falling.Get<RigidBody>()!.WorldCenterOfMass, moving.Falling.Get<RigidBody>()!.WorldCenterOfMass + moving.Shifted, near);
        Assert.Equal(still.FallingContacts.Contacts.Select(c => (c.OtherObject, c.Step)), moving.FallingContacts.Contacts.Select(c => (c.OtherObject, c.Step)));
        Assert.Equal(still.SlidingContacts.Contacts.Select(c => (c.OtherObject, c.Step)), moving.SlidingContacts.Contacts.Select(c => (c.OtherObject, c.Step)));
        Assert.Contains(moving.SlidingContacts.Contacts, c => c.OtherObject == moving.Bullet.Name);
        for (int i = 0; i < still.FallingContacts.Contacts.Count; i++)
        {
            var seen = moving.FallingContacts.Contacts[i];
            Assert.Equal(still.FallingContacts.Contacts[i].Points[0].Point, seen.Points[0].Point + moving.ShiftAtStep[(int)seen.Step], near);
        }
        Assert.Equal(still.RayHits, moving.RayHits, near);
    }

    [Fact]
    public void BodiesThatDoNotMoveWithTheOthersStayPut()
    {
        // Three boxes ride the shift; one is left behind each step, as an object game code holds still.
        using var s = new PhysicsScene();
        s.Ground();
        var riders = Enumerable.Range(0, 3).Select(i => s.Box($"rider{i}", new Vector3(i * 3, 2f, 10f), Vector3.One, gravity: false)).ToArray();
        var stay = s.Box("stay", new Vector3(-5, 2f, 0), Vector3.One, gravity: false);
        var delta = new Vector3(0.7f, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            foreach (var r in riders) r.Position -= delta;
            s.Step();
        }

        Assert.NotEqual(Vector3.Zero, s.Physics.NativeOrigin);
        Assert.Equal(new Vector3(-5, 2f, 0), stay.Position, new Vec3Tolerance(1e-3f));
        Assert.Equal(new Vector3(-28, 2f, 10f), riders[0].Position, new Vec3Tolerance(1e-3f));
        // The ground did not ride either: a ray still finds its top under the body left behind.
        Assert.True(s.Physics.CastRay(new Vector3(-5, 5, 3), -Vector3.UnitY, out RayHit hit));
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal("Ground", hit.Collider.Object.Name);
    }
}
