/*
 * Checks ray casts against static, scaled, switched and moving colliders, and checks that swept
 * bullets hit what lies in their path and nothing else. Each test builds its own PhysicsScene,
 * steps it where motion matters, and compares ray hits or the contacts in a PhysicsRecorder with
 * places worked out from the box sizes. Several ray tests cast before any step has run, so they
 * also require CastRay to see colliders and switches made since the last frame.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Platform.Physics;

public class RayCastAndBulletTests
{
    /// <summary>
    /// Both boxes are 1 m deep, so their front faces lie at z = 9.5 and 19.5 on the ray from the
    /// origin. They sit on different layers so that a mask can pick one. The caller disposes the
    /// scene.
    /// </summary>
    private static PhysicsScene Range(out SceneObject near, out SceneObject far)
    {
        var s = new PhysicsScene();
        near = s.StaticBox("near", new Vector3(0, 0, 10), new Vector3(2, 2, 1), layer: 3);
        far = s.StaticBox("far", new Vector3(0, 0, 20), new Vector3(2, 2, 1), layer: 4);
        return s;
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, float.PositiveInfinity, "near", 9.5f)]
    [InlineData(1 << 4, float.PositiveInfinity, "far", 19.5f)]          // mask skips layer 3
    [InlineData(1 << 5, float.PositiveInfinity, null, 0f)]
    [InlineData(PhysicsWorld.AllLayers, 9f, null, 0f)]                   // too short
    [InlineData(PhysicsWorld.AllLayers, 9.6f, "near", 9.5f)]
    public void RayFindsTheNearestColliderOnTheMaskedLayers(int mask, float maxDistance, string? expected, float distance)
    {
        using var s = Range(out _, out _);
        // The direction has length 3 on purpose: distances must still come out in metres, 9.5 and
        // not 9.5 / 3, and maxDistance must be measured the same way.
        bool found = s.Physics.CastRay(Vector3.Zero, new Vector3(0, 0, 3), maxDistance, mask, out var hit);
        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point, new Vec3Tolerance(1e-3f));
        // The normal points out of the struck face, back towards the ray's start.
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Tolerance(1e-3f));
        Assert.Same(hit.Object.Get<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Body);
    }

    // Sizes are in the object's local space and follow its world scale.
    [Theory]
    [InlineData("sphere", 1f, 0.5f)]
    [InlineData("sphere", 2f, 1f)]
    [InlineData("capsuleY", 1f, 1.5f)]
    [InlineData("capsuleX", 1f, 0.5f)]
    [InlineData("box", 3f, 1.5f)]
    public void ShapeSizesFollowTheirParametersAndScale(string kind, float scale, float top)
    {
        using var s = new PhysicsScene();
        var o = s.World.CreateObject(kind);
        o.LocalScale = new Vector3(scale);
        o.Position = new Vector3(0, 5, 0);
        // The expected top is the height above the object's centre. A capsule's Height includes
        // its round ends, so an upright one of height 3 reaches 1.5; lying along X only its radius
        // of 0.5 rises. The box of size 1 at scale 3 reaches 1.5.
        Collider c = kind switch
        {
            "sphere" => new SphereCollider { Radius = 0.5f },
            "capsuleY" => new CapsuleCollider { Radius = 0.5f, Height = 3f },
            "capsuleX" => new CapsuleCollider { Radius = 0.5f, Height = 3f, Axis = CapsuleAxis.X },
            _ => new BoxCollider { Size = Vector3.One },
        };
        o.Add(c);

        Assert.True(s.Physics.CastRay(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(5f + top, hit.Point.Y, 2e-3f);
        if (kind == "capsuleX")
        {
            // The height alone would also fit a sphere; the second ray finds the capsule's end at
            // half its Height along X.
            Assert.True(s.Physics.CastRay(new Vector3(20, 5, 0), -Vector3.UnitX, out hit));
            Assert.Equal(1.5f, hit.Point.X, 2e-3f);
        }
    }

    [Fact]
    public void RaysSkipDisabledCollidersTriggersUnlessAskedAndShapesHoldingTheOrigin()
    {
        using var s = Range(out var near, out var far);
        var nearCollider = near.Get<BoxCollider>()!;

        // No step runs between the switch and the ray, so the change must count at once.
        nearCollider.Enabled = false;
        Assert.True(s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.Object);

        nearCollider.Enabled = true;
        nearCollider.IsTrigger = true;
        Assert.True(s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(far, hit.Object);
        // The same ray that passed the trigger must stop at it when triggers are asked for.
        Assert.True(s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, out hit, includeTriggers: true));
        Assert.Same(near, hit.Object);

        // From inside a shape the ray leaves it without a hit, like a character's ray from inside its own capsule.
        Assert.True(s.Physics.CastRay(new Vector3(0, 0, 20), -Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, out hit, includeTriggers: true));
        Assert.Same(near, hit.Object);
        // The ray starts at the centre of the far box and meets the back face of the near one at z
        // = 10.5, so 20 - 10.5 = 9.5.
        Assert.Equal(9.5f, hit.Distance, 1e-3f);

        // A body asked to be ignored is looked past, as a character looks past its own feet.
        var body = near.Add(new RigidBody { Kinematic = true });
        // The near box is still a trigger and triggers are asked for, so only the ignored body can
        // let the ray through to the far box.
        Assert.True(s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, out hit, includeTriggers: true, ignoreBody: body));
        Assert.Same(far, hit.Object);
    }

    [Fact]
    public void RayHitsPartsOfAMovingCompoundBodyWhereTheyAreNow()
    {
        using var s = new PhysicsScene();
        var plane = s.World.CreateObject("Plane");
        var body = plane.Add(new RigidBody { AffectedByGravity = false });
        var wing = s.World.CreateObject("Wing", plane);
        wing.LocalPosition = new Vector3(3, 0, 0);
        wing.Add(new BoxCollider { Size = new Vector3(4, 0.1f, 1) });
        body.Velocity = new Vector3(0, 0, 10);
        s.Step(50);   // 10 m forward

        // The hit names the wing as the object struck but the plane's body as the one it belongs
        // to, because the collider sits on a child of the object with the RigidBody.
        Assert.True(s.Physics.CastRay(new Vector3(3, 10, 10), -Vector3.UnitY, out var hit));
        Assert.Same(wing, hit.Object);
        Assert.Same(body, hit.Body);
        Assert.Equal(0.05f, hit.Point.Y, 1e-3f);
        // The wing is 1 m deep and now spans z = 9.5 to 10.5; a hit at z = 0 would mean its old
        // place was still in use.
        Assert.False(s.Physics.CastRay(new Vector3(3, 10, 0), -Vector3.UnitY, out _));
    }

    // A bullet covers 16 m per step: whatever the phase of its steps relative to the panel, it must hit.
    [Theory]
    [InlineData(800f)]
    [InlineData(200f)]
    public void FastBulletHitsAThinPanelAtEveryStartPhase(float speed)
    {
        for (int phase = 0; phase < 16; phase++)
        {
            using var s = new PhysicsScene();
            var plane = s.World.CreateObject("Plane");
            plane.Position = new Vector3(0, 0, 40);
            plane.Add(new RigidBody { Mass = 475f, AffectedByGravity = false });
            var wing = s.World.CreateObject("Wing", plane);
            wing.Add(new BoxCollider { Size = new Vector3(6, 3, 0.1f) });
            var planeRec = plane.Add<PhysicsRecorder>();
            // Each phase starts the bullet one sixteenth of a step's travel further back. At 800
            // m/s a step is 16 m, so phase 8 starts at z = -8, and the 16 phases spread evenly
            // over one step.
            var bullet = s.Bullet(new Vector3(0.3f, 0.2f, -phase * speed * PhysicsScene.Dt / 16f), new Vector3(0, 0, speed));
            var bulletRec = bullet.Add<PhysicsRecorder>();

            // At 200 m/s, 20 damped steps would cover roughly 70 m, enough to reach the panel from
            // the furthest start.
            s.Step(20);

            var hit = Assert.Single(planeRec.Contacts);
            Assert.Equal("FX_Bullet_HQ(Clone)", hit.OtherObject);
            Assert.Equal("Wing", hit.ThisCollider.Object.Name);
            Assert.Same(bullet.Get<RigidBody>(), hit.OtherBody);
            // This is a momentum, not a speed. The minus is needed because the plane's contact
            // gives a negative Z for a bullet flying towards +Z.
            float speedAtHit = bullet.Get<RigidBody>()!.Mass * -hit.RelativeVelocity.Z;
            Assert.Equal(speedAtHit, hit.Impulse.Length(), 1e-3f);        // mass × closing speed
            // Damping lowers the speed before the hit, so the impulse stays below mass times
            // launch speed. At 200 m/s the bullet needs 11 or 12 steps and keeps about 0.87 of its
            // speed, inside the 0.7 bound.
            Assert.InRange(hit.Impulse.Length(), 0.01f * speed * 0.7f, 0.01f * speed);
            // The panel is 0.1 m thick and centred at z = 40, so its front face is at 39.95.
            Assert.Equal(39.95f, hit.Points[0].Point.Z, 1e-3f);
            Assert.Equal(Vector3.UnitZ, hit.Points[0].Normal, new Vec3Tolerance(1e-3f));   // pushes the wing along the shot

            var own = Assert.Single(bulletRec.Contacts);
            // The bullet is told the name of the object holding the struck collider, not that of
            // the plane which carries the body.
            Assert.Equal("Wing", own.OtherObject);
            Assert.True(bullet.Position.Z <= 39.95f + 1e-3f, "the bullet stops at the panel");
        }
    }

    [Fact]
    public void BulletFromAClearMuzzleNeverHitsItsOwnPlane()
    {
        using var s = new PhysicsScene();
        var plane = s.World.CreateObject("Plane");
        plane.Position = new Vector3(0, 100, 0);
        plane.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        var body = plane.Add(new RigidBody { Mass = 475f, AffectedByGravity = false });
        var rec = plane.Add<PhysicsRecorder>();
        s.World.CreateObject("Fuselage", plane).Add(new BoxCollider { Size = new Vector3(1, 1, 6) });
        var wing = s.World.CreateObject("Wing", plane);
        wing.LocalPosition = new Vector3(0, 0.6f, 0.5f);
        wing.Add(new BoxCollider { Size = new Vector3(9, 0.1f, 1.5f) });
        var muzzle = s.World.CreateObject("Muzzle", plane);
        // The fuselage ends at z = 3, so the muzzle is 0.3 m ahead of the nose. It has to be,
        // since its height of 0.3 lies within the fuselage's half height of 0.5.
        muzzle.LocalPosition = new Vector3(0, 0.3f, 3.3f);
        body.Velocity = plane.Forward * 70f;
        s.Step();

        var bullets = new List<SceneObject>();
        for (int i = 0; i < 30; i++)
        {
            // Fire in the physics step, as a gun does: from the muzzle, along the plane's nose.
            bullets.Add(s.Bullet(muzzle.Position, plane.Forward * 800f));
            s.Step();
        }

        Assert.Empty(rec.Contacts);
        // The last bullet has flown for one step only: about 15.8 m, less the plane's 1.4 m, plus
        // the 3.3 m to the muzzle, leaves nearly 18 m.
        Assert.All(bullets, b => Assert.True(Vector3.Distance(b.Position, plane.Position) > 10f));

        // The same sweep does hit the plane from outside.
        s.Bullet(plane.Position + plane.Forward * 50f, -plane.Forward * 800f);
        // Bullet and plane close by about 17 m a step, so the 47 m to the nose take three steps
        // and the fourth is slack.
        s.Step(4);
        Assert.Single(rec.Contacts);
    }

    /// <summary>
    /// A collider switched off and on again while its body flies on (a part's, a round's) must
    /// come back where its object is now, also when it goes and comes back within one frame.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(0)]
    public void AColliderSwitchedBackOnOnAMovingBodySitsWhereItsObjectIsNow(int stepsOff)
    {
        using var s = new PhysicsScene();
        var plane = s.Box("Plane", Vector3.Zero, new Vector3(1, 1, 1), gravity: false);
        var wing = s.World.CreateObject("Wing", plane);
        wing.LocalPosition = new Vector3(0, 0, 5);
        var wingCollider = wing.Add(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
        var body = plane.Get<RigidBody>()!;
        // One step with both colliders on, so that the switch below acts on a body already being
        // simulated.
        s.Step();
        body.Velocity = new Vector3(10, 0, 0);

        wingCollider.Enabled = false;
        s.Step(stepsOff);
        // The wing's object keeps moving with the plane while its collider is off, so the ray is
        // aimed at its present X and must find nothing there.
        if (stepsOff > 0) Assert.False(s.Physics.CastRay(new Vector3(wing.Position.X, 20, 5), -Vector3.UnitY, out _));
        wingCollider.Enabled = true;
        s.Step();

        Vector3 x = new(wing.Position.X, 0, 0);
        Assert.True(s.Physics.CastRay(x + new Vector3(0, 20, 5), -Vector3.UnitY, out var hit));
        Assert.Same(wing, hit.Object);
        Assert.Equal(0.1f, hit.Point.Y, 2e-3f);
        // Ten steps off plus the one after make 11 · 0.02 · 10 = 2.2 m; with no steps off it is
        // 0.2 m.
        Assert.Equal(10f * (stepsOff + 1) * PhysicsScene.Dt, wing.Position.X, 0.01f);
        // Checked only after the long gap: at 2.2 m the wing, 0.5 m to either side, has left x =
        // 0, but at 0.2 m it would still cover it.
        if (stepsOff > 0) Assert.False(s.Physics.CastRay(new Vector3(0, 20, 5), -Vector3.UnitY, out _));   // where it was
    }

    [Fact]
    public void BulletIgnoresLayersSwitchedOffAndDisabledColliders()
    {
        using var s = new PhysicsScene();
        // Each obstacle is passed for its own reason: the ground by this layer pair, the wreck by
        // its disabled collider. The target has neither and must stop the bullet.
        s.Physics.SetLayerCollision(9, 10, false);
        s.StaticBox("Ground", new Vector3(0, 0, 20), new Vector3(10, 10, 1), layer: 10);
        var wreck = s.StaticBox("Wreck", new Vector3(0, 0, 40), new Vector3(10, 10, 1), layer: 8);
        var target = s.StaticBox("Target", new Vector3(0, 0, 60), new Vector3(10, 10, 1), layer: 0);
        var targetRec = target.Add<PhysicsRecorder>();
        wreck.Get<BoxCollider>()!.Enabled = false;

        var bullet = s.Bullet(Vector3.Zero, new Vector3(0, 0, 800), layer: 9);
        var bulletCollider = bullet.Get<SphereCollider>()!;
        // Eight steps would carry the bullet about 121 m, well past the target's face at z = 59.5.
        s.Step(8);
        Assert.Single(targetRec.Contacts);

        // At rest the bullet's collider is off: it moves without hitting anything.
        bulletCollider.Enabled = false;
        var body = bullet.Get<RigidBody>()!;
        bullet.Position = Vector3.Zero;
        body.Velocity = new Vector3(0, 0, 800);
        s.Step(8);
        // Still the one contact of the first flight, since the recorder keeps it; a hit on the
        // second flight would make two.
        Assert.Single(targetRec.Contacts);
        Assert.True(bullet.Position.Z > 60f);
    }
}
