/*
 * Runs small physics scenes step by step and checks contacts, triggers, layers, friction and the
 * tie between colliders and bodies. PhysicsScene supplies the world, the ground and the boxes, and
 * a PhysicsRecorder on an object collects the events it receives. Most tests change something
 * between two runs of steps and compare positions, velocities or recorded events afterwards.
 * Distances and step counts are chosen together, with a step of 0.02 s, so changing one usually
 * means working out the other again.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Platform.Physics;

public class ContactTests
{
    private const float Weight500PerStep = 500f * 9.81f * PhysicsScene.Dt;   // 98 N·s: one step of a 500 kg body's weight

    // The reported impulse is what the solver applied in the touching step: m·v, plus one step
    // of weight when gravity acts, within 5 %.
    [Theory]
    [InlineData(3f, false, 1500f)]
    [InlineData(1f, false, 500f)]
    [InlineData(3f, true, 1500f)]
    [InlineData(1f, true, 500f)]
    public void DroppedBodyReportsTheImpulseOfStoppingIt(float speed, bool gravity, float expected)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundRec = ground.Add<PhysicsRecorder>();
        // Start so that the body reaches the ground at about the given speed.
        float height = gravity ? speed * speed / (2f * 9.81f) : 0.1f;
        // The box is 1 high, so its centre starts 0.5 above the gap. With gravity the gap is v² /
        // 2g, 0.46 m for 3 m/s, and the fall supplies the speed; without it the box starts 0.1 m
        // up at full speed.
        var box = s.Box("body", new Vector3(0, 0.5f + height, 0), new Vector3(1, 1, 1), mass: 500f, gravity: gravity);
        box.Get<RigidBody>()!.Velocity = gravity ? Vector3.Zero : new Vector3(0, -speed, 0);
        var rec = box.Add<PhysicsRecorder>();

        s.Step(60);

        // Exactly one contact in 60 steps means that the event comes on first touch, not on each
        // step of resting, and that the box does not bounce into a second one.
        var hit = Assert.Single(rec.Contacts);
        float j = hit.Impulse.Length();
        // For 500 kg at 3 m/s the range is 1425 to 1575 N·s, and with gravity the upper end rises
        // by 98 to about 1673.
        Assert.InRange(j, expected * 0.95f, expected * 1.05f + (gravity ? Weight500PerStep : 0f));
        Assert.Equal("Ground", hit.OtherObject);
        Assert.Null(hit.OtherBody);
        Assert.True(hit.Impulse.Y > 0f);
        Assert.All(hit.Points, p => Assert.Equal(Vector3.UnitY, p.Normal, new Vec3Tolerance(1e-3f)));
        // The box can sink in a little before the contact is solved: at 3 m/s it covers 0.06 m in
        // a step.
        Assert.All(hit.Points, p => Assert.InRange(p.Point.Y, -0.1f, 0.01f));
        // This is the velocity from before the impact, as the box has stopped by now; at 3 m/s it
        // must be below -2.7.
        Assert.True(hit.RelativeVelocity.Y < -0.9f * speed);

        var seen = Assert.Single(groundRec.Contacts);   // the static side hears it too, mirrored
        Assert.Equal("body", seen.OtherObject);
        Assert.Equal(-hit.Impulse, seen.Impulse, new Vec3Tolerance(1e-3f));
        Assert.All(seen.Points, p => Assert.Equal(-Vector3.UnitY, p.Normal, new Vec3Tolerance(1e-3f)));
    }

    [Fact]
    public void CompoundBodyReportsWhichPartTouched()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var plane = s.World.CreateObject("Plane");
        plane.Position = new Vector3(0, 3, 0);
        var body = plane.Add(new RigidBody { Mass = 475f });
        var fuselage = s.World.CreateObject("Fuselage", plane);
        fuselage.Add(new BoxCollider { Size = new Vector3(1, 1, 6) });
        var gear = s.World.CreateObject("Gear", plane);
        // The bottom of the gear is at 3 - 1 - 0.25 = 1.75 and that of the fuselage at 2.5, so the
        // gear must touch first.
        gear.LocalPosition = new Vector3(0, -1, 1);
        gear.Add(new BoxCollider { Size = new Vector3(1.5f, 0.5f, 0.5f) });
        // The recorder sits on the object with the body and hears contacts of colliders on its
        // children.
        var rec = plane.Add<PhysicsRecorder>();

        s.Step(60);

        Assert.NotEmpty(rec.Contacts);
        var first = rec.Contacts[0];
        Assert.Equal("Gear", first.ThisCollider.Object.Name);
        Assert.Equal("Gear", first.Points[0].ThisCollider.Object.Name);
        Assert.Same(body, first.ThisCollider.Body);
    }

    [Fact]
    public void LayerMatrixSwitchesContactsOffAlsoForPairsAlreadyTouching()
    {
        using var s = new PhysicsScene();
        s.Ground(layer: 10);
        // The boxes start 0.1 above their resting height of 0.5, so they are lying on the ground
        // after 20 steps.
        var wreck = s.Box("wreck", new Vector3(0, 0.6f, 0), Vector3.One, layer: 8);
        var bullet = s.Box("slug", new Vector3(5, 0.6f, 0), Vector3.One, layer: 9);
        var part = s.Box("part", new Vector3(10, 0.6f, 0), Vector3.One, layer: 0);
        s.Step(20);
        Assert.All(new[] { wreck, bullet, part }, o => Assert.True(o.Position.Y is > 0.45f and < 0.55f, $"{o.Name} at {o.Position}"));

        s.Physics.SetLayerCollision(9, 10, false);
        s.Step(20);
        // In 20 steps, or 0.4 s, a free fall covers about 0.78 m, enough to take the centre from
        // 0.5 to below 0.
        Assert.True(bullet.Position.Y < 0f, "the 9–10 pair no longer touches");
        Assert.InRange(wreck.Position.Y, 0.45f, 0.55f);

        // Part leaves layer 0 before the next step, so switching this pair off must not drop it
        // until it is moved back.
        s.Physics.SetLayerCollision(0, 10, false);
        part.Layer = 11;   // a layer change at run time counts from the next step
        s.Step(20);
        Assert.InRange(part.Position.Y, 0.45f, 0.55f);
        part.Layer = 0;
        s.Step(20);
        Assert.True(part.Position.Y < 0f);
        // The pair was set as (0, 10) and is asked for as (10, 0): the order of the layers makes
        // no difference.
        Assert.False(s.Physics.LayersCollide(10, 0));
        Assert.True(s.Physics.LayersCollide(8, 10));
    }

    [Fact]
    public void TriggerReportsEnterStayAndExitOnBothSidesAndPushesNothing()
    {
        using var s = new PhysicsScene();
        var edge = s.StaticBox("Edge", Vector3.Zero, new Vector3(1, 4, 4));
        edge.Get<BoxCollider>()!.IsTrigger = true;
        var edgeRec = edge.Add<PhysicsRecorder>();
        // At 5 m/s the walker moves 0.1 m per step. It overlaps the trigger while its centre is
        // between -0.75 and 0.75, and it ends at x = 2, well clear, so the exit is recorded within
        // the 40 steps.
        var walker = s.Box("walker", new Vector3(-2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        var body = walker.Get<RigidBody>()!;
        body.Velocity = new Vector3(5, 0, 0);
        var walkerRec = walker.Add<PhysicsRecorder>();

        s.Step(40);   // 4 m of travel through the 1 m trigger

        Assert.Equal(5f, body.Velocity.X, 1e-3f);
        foreach (var (rec, other) in new[] { (edgeRec, "walker"), (walkerRec, "Edge") })
        {
            Assert.Equal($"enter:{other}", rec.Triggers[0]);
            Assert.Equal($"exit:{other}", rec.Triggers[^1]);
            Assert.Single(rec.Triggers, t => t.StartsWith("enter"));
            Assert.Single(rec.Triggers, t => t.StartsWith("exit"));
            Assert.InRange(rec.Triggers.Count(t => t.StartsWith("stay")), 12, 16);   // 1.5 m of overlap at 0.1 m per step
            // A trigger is reported through its own events only and must not appear as a contact
            // as well.
            Assert.Empty(rec.Contacts);
        }
    }

    /// <summary>
    /// The rows set different modes against each other: Minimum and Maximum win over Average, and
    /// Multiply wins over Minimum, giving 0.5 · 0.6 = 0.3 where the minimum would be 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, CombineMode.Average, 0.6f, CombineMode.Average, 0.3f)]
    [InlineData(0f, CombineMode.Minimum, 0.6f, CombineMode.Average, 0f)]
    [InlineData(1f, CombineMode.Average, 0.6f, CombineMode.Maximum, 1f)]
    [InlineData(0.5f, CombineMode.Multiply, 0.6f, CombineMode.Minimum, 0.3f)]
    public void FrictionCombinesByTheStrongerModeAndChangesAtRunTime(float a, CombineMode ma, float b, CombineMode mb, float expected)
    {
        Assert.Equal(expected, PhysicsMaterial.Combine(a, ma, b, mb), 1e-6f);

        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Get<BoxCollider>()!.Material = new PhysicsMaterial { DynamicFriction = b, FrictionCombine = mb };
        // Starts with other values than the row's, so that the later change has to reach a contact
        // that already exists.
        var foot = new PhysicsMaterial { DynamicFriction = 0.6f };
        var slider = s.Box("slider", new Vector3(0, 0.5f, 0), Vector3.One);
        slider.Get<BoxCollider>()!.Material = foot;
        s.Step(10);
        var body = slider.Get<RigidBody>()!;

        // Change the touching collider's material while it rests, as the character's foot does.
        foot.DynamicFriction = a;
        foot.FrictionCombine = ma;
        body.Velocity = new Vector3(4, 0, 0);
        s.Step(10);

        // Coulomb friction slows a sliding body by μ·g.
        float expectedSpeed = MathF.Max(0f, 4f - expected * 9.81f * 10 * PhysicsScene.Dt);
        // Ten steps are 0.2 s. A combined friction of 0.3 takes off 0.3 · 9.81 · 0.2 = 0.59 and
        // leaves 3.41 m/s; 1 leaves 2.04 and 0 leaves 4, so the tolerance of 0.25 still tells them
        // apart.
        Assert.Equal(expectedSpeed, body.Velocity.X, 0.25f);
    }

    [Fact]
    public void BodiesLeaveWithTheirObjectAndComeBackWhenReactivated()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("crate", new Vector3(0, 10, 0), Vector3.One);
        s.Step(5);
        // The ray comes from above the crate, so it hits the crate while that is in the scene and
        // the ground when it is not.
        Assert.True(s.Physics.CastRay(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit) && hit.Object == box);

        box.SetActive(false);
        float y = box.Position.Y;
        s.Step(5);
        // Compared without tolerance: an inactive body must not move at all.
        Assert.Equal(y, box.Position.Y);
        Assert.True(s.Physics.CastRay(new Vector3(0, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Object.Name);

        box.SetActive(true);
        s.Step(5);
        Assert.True(box.Position.Y < y);
        Assert.True(s.Physics.CastRay(new Vector3(0, 20, 0), -Vector3.UnitY, out hit) && hit.Object == box);

        box.Destroy();
        s.Step(2);
        Assert.True(s.Physics.CastRay(new Vector3(0, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Object.Name);
        // With the crate destroyed only the ground is left, which Counts gives as (0, 1).
        Assert.Equal((0, 1), s.Physics.Counts);
    }

    [Fact]
    public void DetachedPartWithANewBodyTakesItsColliderAlong()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var plane = s.World.CreateObject("Plane");
        plane.Position = new Vector3(0, 20, 0);
        // Without gravity the plane stays at a height of 20, so any drop seen later belongs to the
        // wing alone.
        var planeBody = plane.Add(new RigidBody { Mass = 475f, AffectedByGravity = false });
        var planeRec = plane.Add<PhysicsRecorder>();
        s.World.CreateObject("Fuselage", plane).Add(new BoxCollider { Size = new Vector3(1, 1, 6) });
        var wing = s.World.CreateObject("Wing", plane);
        wing.LocalPosition = new Vector3(3, 0, 0);
        var panel = s.World.CreateObject("Panel", wing);
        var wingCollider = panel.Add(new BoxCollider { Size = new Vector3(4, 0.1f, 1.5f) });
        planeBody.Velocity = new Vector3(0, 0, 10);
        s.Step(2);
        // The collider sits two levels below the body, on Panel under Wing, and still belongs to
        // the plane until the wing is detached.
        Assert.Same(planeBody, wingCollider.Body);

        // How a wing breaks off: own root object, own body, the plane's velocity.
        wing.SetParent(null);
        wing.Layer = 8;
        // The wing's own body now takes over the colliders below it, so Panel's collider changes
        // owner without being touched itself.
        var wingBody = wing.Add(new RigidBody { Mass = 25f, LinearDamping = 0.1f, AngularDamping = 0.01f });
        // The plane's speed is handed over explicitly; the check after one step allows for the
        // little that damping takes away.
        wingBody.Velocity = planeBody.Velocity;
        wingBody.Twist(planeBody.Velocity);
        var wingRec = wing.Add<PhysicsRecorder>();
        s.Step();

        Assert.Same(wingBody, wingCollider.Body);
        // One collider on each body shows that the panel moved over and was not registered twice.
        Assert.Single(wingBody.Colliders);
        Assert.Single(planeBody.Colliders);
        Assert.Equal(10f, wingBody.Velocity.Z, 0.1f);
        Assert.True(wingBody.AngularVelocity.Length() > 0f);

        // These 150 steps are 3 s, and a fall from 20 m takes about 2 s.
        s.Step(150);
        Assert.True(wing.Position.Y < 1f, "the wing fell to the ground");
        Assert.Equal(20f, plane.Position.Y, 1e-3f);
        Assert.NotEmpty(wingRec.Contacts);
        // Once detached, the wing reports its impact to its own recorder and no longer to the
        // plane's.
        Assert.Empty(planeRec.Contacts);
    }

    [Fact]
    public void NewBodyOnAnObjectWithStaticCollidersTurnsThemDynamic()
    {
        using var s = new PhysicsScene();
        var rock = s.StaticBox("rock", new Vector3(0, 10, 0), Vector3.One);
        s.Step(5);
        Assert.Equal(10f, rock.Position.Y);
        var body = rock.Add(new RigidBody());
        s.Step(5);
        Assert.True(rock.Position.Y < 10f);
        Assert.Same(body, rock.Get<BoxCollider>()!.Body);

        body.Remove();     // without the body the collider is static again
        // The removal gets two steps before the height is read; from then on it must not change at
        // all.
        s.Step(2);
        float y = rock.Position.Y;
        s.Step(5);
        Assert.Equal(y, rock.Position.Y);
        Assert.Null(rock.Get<BoxCollider>()!.Body);
    }
}
