/*
 * Checks how rigid bodies move under damping, gravity, pushes and twists, and how they behave when
 * they turn kinematic, are teleported or have axes locked. Each test sets up its bodies in a
 * PhysicsScene of its own, steps it, and compares velocity, spin or position with values worked
 * out for steps of Dt, not with the exact continuous formulas. Where a swept flag is a parameter,
 * swept and simulated bodies must give the same result. Vec3Tolerance at the end serves other
 * tests of this namespace as well.
 */
using System.Numerics;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Platform.Physics;

public class RigidBodyMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LinearDampingScalesVelocityByOneMinusDampingTimesStep(bool swept)
    {
        using var s = new PhysicsScene();
        var o = s.World.CreateObject("shot");
        o.Add(new SphereCollider { Radius = 0.03f });
        var body = o.Add(new RigidBody { Mass = 0.01f, AffectedByGravity = false, LinearDamping = 0.6f, Swept = swept });
        body.Velocity = new Vector3(0, 0, 800);

        int steps = 0;
        // The limit of 1000 steps ends the loop if damping does nothing, so the test fails on the
        // count instead of hanging.
        while (body.Velocity.Length() > 250f && steps < 1000) { s.Step(); steps++; }

        // 800 · (1 − 0.6 · 0.02)^n falls below 250 first at n = 97 (about 1.9 s of flight).
        Assert.Equal(97, steps);
        // The factor 0.988 is 1 - 0.6 · 0.02; it leaves about 251 m/s after 96 steps and 248 after
        // 97.
        Assert.Equal(800f * MathF.Pow(0.988f, 97), body.Velocity.Z, 0.05f);
    }

    /// <summary>
    /// The step walks swept and simulated bodies apart: a body that changes kind, or rests
    /// kinematic for a while, must move on from where it is with the speed it has.
    /// </summary>
    [Fact]
    public void ABodyThatChangesKindOrRestsKinematicMovesOnFromWhereItIs()
    {
        using var s = new PhysicsScene();
        var o = s.World.CreateObject("round");
        o.Add(new SphereCollider { Radius = 0.03f });
        var body = o.Add(new RigidBody { Mass = 0.01f, AffectedByGravity = false, Swept = true });
        body.Velocity = new Vector3(0, 0, 100);
        s.Step(10);
        // Ten steps at 100 m/s are 100 · 0.02 · 10 = 20 m, and each later stretch of ten must add
        // the same, with no jump or lost step at the change of kind.
        Assert.Equal(20f, o.Position.Z, 0.01f);

        body.Swept = false;
        s.Step(10);
        Assert.Equal(40f, o.Position.Z, 0.05f);
        Assert.Equal(100f, body.Velocity.Z, 0.01f);

        body.Swept = true;
        s.Step(10);
        Assert.Equal(60f, o.Position.Z, 0.05f);

        body.Kinematic = true;
        body.Push(new Vector3(0, 50, 0), PushMode.VelocityChange);   // dropped: a kinematic body takes no pushes
        s.Step(10);
        // Neither the earlier 100 m/s nor the push may move the body while it is kinematic.
        Assert.Equal(60f, o.Position.Z, 0.05f);

        body.Kinematic = false;
        body.Velocity = new Vector3(50, 0, 0);
        s.Step(10);
        Assert.Equal(10f, o.Position.X, 0.05f);
        // A push stored until the body became dynamic would show here: 50 m/s for ten steps is 10
        // m upwards.
        Assert.Equal(0f, o.Position.Y, 0.05f);
        Assert.Equal(60f, o.Position.Z, 0.05f);
    }

    [Theory]
    [InlineData(2f, 10)]
    [InlineData(100f, 3)]   // damping · step above 1 stops the spin instead of reversing it
    public void AngularDampingScalesSpinTheSameWay(float damping, int steps)
    {
        using var s = new PhysicsScene();
        var o = s.Box("spinner", Vector3.Zero, Vector3.One, gravity: false);
        var body = o.Get<RigidBody>()!;
        body.AngularDamping = damping;
        body.AngularVelocity = new Vector3(0, 5, 0);

        s.Step(steps);

        // Damping 2 gives a factor of 0.96 a step, so 5 falls to about 3.32 in ten steps. Damping
        // 100 would give 1 - 2 = -1 and is held at 0; without that limit three steps would leave
        // the spin at -5.
        float expected = 5f * MathF.Pow(MathF.Max(0f, 1f - damping * PhysicsScene.Dt), steps);
        Assert.Equal(expected, body.AngularVelocity.Y, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FreeFallForOneSecondReachesGTimesOneSecond(bool swept)
    {
        using var s = new PhysicsScene();
        var o = s.World.CreateObject("stone");
        o.Position = new Vector3(0, 100, 0);
        o.Add(new SphereCollider { Radius = 0.1f });
        var body = o.Add(new RigidBody { Mass = 2f, Swept = swept });

        s.Step(50);

        // Fifty steps of 0.02 s make one second. No damping is set here, so the full g must
        // arrive.
        Assert.Equal(-9.81f, body.Velocity.Y, 0.01f);
        // Semi-implicit Euler over 50 steps drops g · dt² · (1 + … + 50) = 5.00 m (4.905 m exactly).
        Assert.Equal(100f - 9.81f * PhysicsScene.Dt * PhysicsScene.Dt * 1275f, o.Position.Y, 0.01f);
    }

    [Fact]
    public void ContinuousForceActsInTheStepItWasAddedIn()
    {
        using var s = new PhysicsScene();
        var o = s.Box("pushed", Vector3.Zero, Vector3.One, mass: 4f, gravity: false);
        var body = o.Get<RigidBody>()!;

        body.Push(new Vector3(8, 0, 0));
        s.Step();
        // 8 N on 4 kg is 2 m/s², which over one step of 0.02 s gives 0.04 m/s.
        Assert.Equal(8f / 4f * PhysicsScene.Dt, body.Velocity.X, 1e-5f);

        s.Step();   // forces last one step only
        Assert.Equal(8f / 4f * PhysicsScene.Dt, body.Velocity.X, 1e-5f);

        body.PushInBodyAxes(new Vector3(0, 0, 4), PushMode.Impulse);
        body.Push(new Vector3(0, 3, 0), PushMode.VelocityChange);
        s.Step();
        // Both pushes act in the same step and add to the 0.04 left from before. The impulse is
        // divided by the mass, 4 / 4 = 1 m/s, while the velocity change ignores it. The box is not
        // turned, so its body axes are the world's.
        Assert.Equal(new Vector3(0.04f, 3f, 1f), body.Velocity, new Vec3Tolerance(1e-5f));
    }

    [Fact]
    public void ForceAtAnOffsetPointSpinsTheBodyAboutItsCentreOfMass()
    {
        using var s = new PhysicsScene();
        var o = s.Box("plank", new Vector3(5, 0, 0), Vector3.One, mass: 10f, gravity: false);
        var body = o.Get<RigidBody>()!;
        // Three different values, so that using the wrong axis would show: a torque about Z must
        // be divided by 4.
        body.InertiaTensor = new Vector3(2, 3, 4);
        s.Step();

        // 100 N upwards one metre to the right of the centre: torque (0, 0, 100).
        body.PushAt(new Vector3(0, 100, 0), body.WorldCenterOfMass + Vector3.UnitX);
        s.Step();

        // The body gains 0.2 m/s, as much as if the push had gone through its centre; the offset
        // only adds the spin of 100 / 4 · 0.02 = 0.5 rad/s.
        Assert.Equal(100f / 10f * PhysicsScene.Dt, body.Velocity.Y, 1e-4f);
        Assert.Equal(100f / 4f * PhysicsScene.Dt, body.AngularVelocity.Z, 1e-4f);
        Assert.Equal(0f, body.AngularVelocity.X, 1e-5f);
    }

    [Fact]
    public void BodySpunAboutAnOffsetCentreOfMassKeepsThatPointFixed()
    {
        using var s = new PhysicsScene();
        var o = s.Box("plane", new Vector3(10, 20, 30), new Vector3(1, 1, 6), mass: 500f, gravity: false);
        var body = o.Get<RigidBody>()!;
        body.CenterOfMass = new Vector3(0, 0, 2);
        s.Step();
        // The point is worked out from the object's own transform, then compared with what the
        // body reports, so the two must agree before the spin starts.
        Vector3 com = o.TransformPoint(new Vector3(0, 0, 2));
        Assert.Equal(com, body.WorldCenterOfMass, new Vec3Tolerance(1e-4f));

        body.AngularVelocity = new Vector3(0, 1.5f, 0);
        s.Step(40);

        Assert.Equal(com, body.WorldCenterOfMass, new Vec3Tolerance(1e-3f));
        // Checked through the object as well as the body: a step that turned the object about its
        // origin would move this point even if the body's own report stayed right.
        Assert.Equal(com, o.TransformPoint(new Vector3(0, 0, 2)), new Vec3Tolerance(1e-3f));
        Assert.Equal(2f, Vector3.Distance(o.Position, com), 1e-3f);   // the origin swings round it
        // 1.5 rad/s for 40 steps is 1.2 rad, which on a radius of 2 m moves the origin by 4 ·
        // sin(0.6), about 2.26 m.
        Assert.True(Vector3.Distance(o.Position, new Vector3(10, 20, 30)) > 1f);
    }

    [Theory]
    [InlineData(false, 4f)]   // body Y is the tensor's own Y axis: 4 kg·m²
    [InlineData(true, 1f)]    // tensor axes turned 90° about Z: its X axis (1 kg·m²) lies along body Y
    public void InertiaTensorRotationTurnsTheTensorAxesIntoTheBody(bool rotated, float inertiaAboutBodyY)
    {
        using var s = new PhysicsScene();
        var o = s.Box("rotor", Vector3.Zero, Vector3.One, mass: 3f, gravity: false);
        // The turn about X sets the body's Y apart from the world's, so a twist wrongly applied in
        // world axes would not pass.
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        var body = o.Get<RigidBody>()!;
        body.InertiaTensor = new Vector3(1, 4, 9);
        if (rotated) body.InertiaTensorRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        s.Step();

        body.TwistInBodyAxes(new Vector3(0, 2, 0));
        s.Step();

        // AngularVelocity is in world axes; the inverse rotation brings it back into the body's
        // axes for comparison.
        Vector3 localSpin = Vector3.Transform(body.AngularVelocity, Quaternion.Inverse(o.Rotation));
        // The same twist of 2 gives 2 / 4 · 0.02 = 0.01 rad/s with the plain tensor and 0.04 with
        // the turned one.
        Assert.Equal(2f / inertiaAboutBodyY * PhysicsScene.Dt, localSpin.Y, 1e-4f);
        Assert.Equal(0f, localSpin.X, 1e-4f);
    }

    [Fact]
    public void KinematicSwitchStopsTheBodyAndDynamicStartsItFromRest()
    {
        using var s = new PhysicsScene();
        var o = s.Box("crate", new Vector3(0, 50, 0), Vector3.One);
        var body = o.Get<RigidBody>()!;
        s.Step(10);
        Assert.True(body.Velocity.Y < -1f);

        body.Kinematic = true;
        // The velocity must read zero straight after the switch, before any step has run.
        Assert.Equal(Vector3.Zero, body.Velocity);
        float y = o.Position.Y;
        s.Step(10);
        Assert.Equal(y, o.Position.Y, 1e-5f);       // gravity and old velocity no longer move it

        body.MoveKinematic(new Vector3(3, 40, 0), Quaternion.Identity);
        s.Step();
        Assert.Equal(new Vector3(3, 40, 0), o.Position, new Vec3Tolerance(1e-4f));

        body.Kinematic = false;
        // The move above covered about 10 m in one step, some 500 m/s if read as a speed. None of
        // it may remain when the body turns dynamic.
        Assert.Equal(Vector3.Zero, body.Velocity);
        s.Step();
        Assert.Equal(-9.81f * PhysicsScene.Dt, body.Velocity.Y, 1e-4f);
        body.Velocity = new Vector3(0, 0, 800);   // the bullet's launch order: dynamic first, then velocity
        s.Step();
        Assert.Equal(800f, body.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void MovingKinematicBodyPushesADynamicOne()
    {
        using var s = new PhysicsScene();
        // The boxes are 1 m wide with centres 1.05 m apart, so they start with a gap of 0.05 m.
        var pusher = s.Box("pusher", new Vector3(-1.05f, 0, 0), Vector3.One, gravity: false);
        var pushed = s.Box("pushed", new Vector3(0, 0, 0), Vector3.One, gravity: false);
        var kin = pusher.Get<RigidBody>()!;
        kin.Kinematic = true;
        s.Step();

        for (int i = 0; i < 10; i++)
        {
            // Each target is 0.05 m beyond the present position, which over a step amounts to 2.5
            // m/s.
            kin.MoveKinematic(pusher.Position + new Vector3(0.05f, 0, 0), Quaternion.Identity);
            s.Step();
        }

        // The pusher travels 0.5 m and uses 0.05 m to close the gap, leaving about 0.45 m of
        // pushing; the bound of 0.2 leaves slack.
        Assert.True(pushed.Position.X > 0.2f, $"pushed to {pushed.Position.X}");
        Assert.True(pushed.Get<RigidBody>()!.Velocity.X > 0.5f);
    }

    [Fact]
    public void TeleportKeepsVelocityAndSpinAndRaisesNoContact()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var flyer = s.Box("flyer", new Vector3(0, 100, 0), new Vector3(2, 1, 4), mass: 500f, gravity: false);
        var rec = flyer.Add<PhysicsRecorder>();
        // A box of size 1 rests with its centre at 0.5, so this one starts 0.1 m above the ground
        // and makes its one contact when it lands.
        var lander = s.Box("lander", new Vector3(50, 0.6f, 0), Vector3.One, mass: 50f);
        var landerRec = lander.Add<PhysicsRecorder>();
        var body = flyer.Get<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 90);
        body.AngularVelocity = new Vector3(0.2f, 0, 0);
        s.Step(20);
        Assert.Single(landerRec.Contacts);   // it settled on the ground

        for (int i = 0; i < 10; i++)
        {
            // What the floating origin does every step: shift everything back.
            Vector3 shift = new(0, 0, -flyer.Position.Z);
            flyer.Position += shift;
            // The lander is also moved 7 m sideways each time, along the ground at the same
            // height. It stays in touch throughout, so no new contact may be raised.
            lander.Position += shift + new Vector3(7, 0, 0);
            s.Step();
            Assert.Equal(90f, body.Velocity.Z, 1e-3f);
            Assert.Equal(0.2f, body.AngularVelocity.X, 1e-4f);
        }

        // The last shift put the flyer at z = 0 and one step followed, which at 90 m/s is 1.8 m.
        Assert.InRange(flyer.Position.Z, 0f, 90f * PhysicsScene.Dt + 0.01f);
        Assert.Empty(rec.Contacts);
        Assert.Single(landerRec.Contacts);
        // If the 7 m jumps were taken for motion, the lander would be doing 350 m/s.
        Assert.True(lander.Get<RigidBody>()!.Velocity.Length() < 0.2f);
    }

    /// <summary>
    /// A box dropped on a ramp that tilts both ways and struck along Z by another box: with free
    /// axes MoveX | MoveY | TurnY it slides down the slippery ramp in its X–Y plane and stays upright;
    /// with every axis free the same knocks tip it or push it off its plane.
    /// </summary>
    [Theory]
    [InlineData(BodyAxes.MoveX | BodyAxes.MoveY | BodyAxes.TurnY, true)]
    [InlineData(BodyAxes.All, false)]
    public void FreeAxesKeepABodyInItsPlaneAndUprightWhateverHitsIt(BodyAxes free, bool held)
    {
        using var s = new PhysicsScene();
        var ramp = s.StaticBox("ramp", new Vector3(0, -1, 0), new Vector3(20, 1, 20));
        ramp.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.25f, 0.35f);
        var walker = s.Box("walker", new Vector3(0, 1.5f, 0), new Vector3(0.6f, 1.6f, 0.6f));
        var body = walker.Get<RigidBody>()!;
        body.FreeAxes = free;
        // The minimum of the two frictions is used, so 0 here makes the contact slippery whatever
        // the ramp's material is.
        walker.Get<BoxCollider>()!.Material = new PhysicsMaterial { DynamicFriction = 0f, FrictionCombine = CombineMode.Minimum };
        // The hammer flies along Z, which the held walker may not move on. It starts above the
        // walker's centre and 0.2 m to the side, so its blow both pushes and tips.
        var hammer = s.Box("hammer", new Vector3(0.2f, 2.3f, -3f), new Vector3(0.5f, 0.5f, 0.5f), mass: 3f, gravity: false);
        hammer.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 12f);

        s.Step(60);

        // This is the cosine of the tilt angle: 0.9999 allows about 0.8 degrees, while 0.99 is
        // about 8.
        float tilt = Vector3.Dot(walker.Up, Vector3.UnitY);
        if (held)
        {
            Assert.Equal(0f, walker.Position.Z, 1e-3f);
            Assert.True(tilt > 0.9999f, $"up·Y = {tilt}");
            Assert.True(MathF.Abs(walker.Position.X) > 0.3f, $"slid down the ramp to x = {walker.Position.X}");
            // Compared without a tolerance: a locked axis must carry no velocity at all, not just
            // a small one.
            Assert.Equal(0f, body.Velocity.Z);
            Assert.Equal(0f, body.AngularVelocity.X);
        }
        else Assert.True(MathF.Abs(walker.Position.Z) > 0.05f || tilt < 0.99f, $"z = {walker.Position.Z}, up·Y = {tilt}");
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _eps;
    public Vec3Tolerance(float eps) => _eps = eps;
    /// <summary>
    /// Each axis is checked alone and the limit itself still passes, so vectors off by the full
    /// tolerance on all three axes count as equal. A NaN component fails the comparison, so it
    /// never equals anything, not even itself.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= _eps && MathF.Abs(a.Y - b.Y) <= _eps && MathF.Abs(a.Z - b.Z) <= _eps;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness can chain from one value to the
    /// next without end, so only a constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
