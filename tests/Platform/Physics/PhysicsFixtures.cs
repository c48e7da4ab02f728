/*
 * Builds small physics worlds for tests and keeps copies of the contact and trigger events their
 * objects receive. A PhysicsScene owns one World and its PhysicsWorld: tests add objects through
 * its helpers, call Step to run frames, then read positions or cast rays through Physics. A
 * PhysicsRecorder is added to an object as a component and stores what that object is told.
 * Nothing here empties its lists, so a later count covers the earlier steps too.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Platform.Physics;

/// <summary>A copy of one contact, kept after the hook returned.</summary>
internal sealed record SeenContact(string Receiver, string OtherObject, Collider ThisCollider, Collider OtherCollider, RigidBody? OtherBody,
    ContactPoint[] Points, Vector3 Impulse, Vector3 RelativeVelocity, long Step);

/// <summary>Writes every contact and trigger event its object receives into a journal.</summary>
internal sealed class PhysicsRecorder : Component, IOnContact, IOnTriggerEnter, IOnTriggerStay, IOnTriggerExit
{
    public List<SeenContact> Contacts { get; } = new();
    public List<string> Triggers { get; } = new();

    /// <summary>
    /// Copies the points into an array of its own while the hook runs, and stamps the step number
    /// so that two runs can be compared step by step.
    /// </summary>
    public void OnContact(in ContactInfo c) =>
        Contacts.Add(new SeenContact(Object.Name, c.OtherObject.Name, c.ThisCollider, c.OtherCollider, c.OtherBody,
            c.Points.ToArray(), c.Impulse, c.RelativeVelocity, Time.PhysicsStepCount));

    public void OnTriggerEnter(in TriggerInfo t) => Triggers.Add($"enter:{t.OtherObject.Name}");
    public void OnTriggerStay(in TriggerInfo t) => Triggers.Add($"stay:{t.OtherObject.Name}");
    public void OnTriggerExit(in TriggerInfo t) => Triggers.Add($"exit:{t.OtherObject.Name}");
}

/// <summary>A world with physics and helpers to build small scenes; one frame runs exactly one physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Seconds per frame: 50 steps make one second, and 800 m/s covers 16 m a step.
    /// </summary>
    public const float Dt = 0.02f;

    public World World { get; } = TestWorlds.Make();
    public PhysicsWorld Physics { get; }

    public PhysicsScene()
    {
        Physics = PhysicsWorld.Of(World);
    }

    /// <summary>
    /// Zero steps run no frame, so a test can change something twice between two frames.
    /// </summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.RunFrame(Dt);
    }

    /// <summary>A static ground box whose top is at y = 0.</summary>
    public SceneObject Ground(int layer = 0, float size = 2000f)
    {
        var g = World.CreateObject("Ground");
        g.Layer = layer;
        // The box is 1 m thick, so its centre at -0.5 puts the top at 0.
        g.Position = new Vector3(0, -0.5f, 0);
        g.Add(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return g;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true, int layer = 0)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Position = position;
        o.Add(new BoxCollider { Size = size });
        // No angular damping, so a spin does not fade unless the test sets its own.
        o.Add(new RigidBody { Mass = mass, AffectedByGravity = gravity, AngularDamping = 0f });
        return o;
    }

    /// <summary>
    /// Without a RigidBody, a ray hit on it reports a null Body.
    /// </summary>
    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Position = position;
        o.Add(new BoxCollider { Size = size });
        return o;
    }

    public SceneObject Bullet(Vector3 position, Vector3 velocity, int layer = 0, string name = "FX_Bullet_HQ(Clone)")
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Position = position;
        o.Add(new SphereCollider { Radius = 0.03f });
        // The damping takes 0.6 · 0.02 = 1.2 % of the speed each step, which expected distances
        // and impulses must allow for.
        var body = o.Add(new RigidBody { Mass = 0.01f, AffectedByGravity = false, Swept = true, LinearDamping = 0.6f });
        body.Velocity = velocity;
        return o;
    }

    public void Dispose() => World.Dispose();
}
