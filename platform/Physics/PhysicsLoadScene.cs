using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Physics;

/// <summary>
/// A synthetic load for measuring the physics: compound bodies of eight boxes flying circles
/// under forces (a few of them lying on the ground as wrecks), and swept bullets that are
/// relaunched at a thin wall whenever they slow down or hit it. Used by the benchmark and by
/// the allocation check; it contains no game rules.
/// </summary>
public static class PhysicsLoadScene
{
    /// <summary>Builds the load into an empty world.</summary>
    /// <param name="world">The world to fill.</param>
    /// <param name="bodies">Number of compound bodies (every fifth lies on the ground).</param>
    /// <param name="bullets">Number of swept bullets kept in flight.</param>
    public static void Build(World world, int bodies = 40, int bullets = 400)
    {
        var ground = world.CreateObject("Ground");
        ground.Layer = 10;
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(20000, 1, 20000) });
        var wall = world.CreateObject("Wall");
        wall.Position = new Vector3(0, 60, 400);
        wall.Add(new BoxCollider { Size = new Vector3(40, 40, 0.1f) });

        for (int i = 0; i < bodies; i++)
        {
            bool wreck = i % 5 == 4;
            var root = world.CreateObject("Body" + i);
            root.Position = wreck ? new Vector3(i * 30 - 600, 1.2f, -300) : new Vector3((i % 8) * 60 - 240, 100 + i * 8, (i / 8) * 60 - 300);
            root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            var body = root.Add(new RigidBody { Mass = 475, AngularDamping = 2f, LinearDamping = wreck ? 0.1f : 0f, CenterOfMass = new Vector3(0, 0, 0.3f) });
            if (!wreck) body.InertiaTensor = new Vector3(900, 1100, 400);
            AddPart(world, root, "Fuselage", new Vector3(0, 0, 0), new Vector3(1, 1.2f, 6));
            AddPart(world, root, "WingR1", new Vector3(2.5f, 0.6f, 0.8f), new Vector3(4, 0.1f, 1.5f));
            AddPart(world, root, "WingR2", new Vector3(2.5f, -0.4f, 0.8f), new Vector3(4, 0.1f, 1.5f));
            AddPart(world, root, "WingL1", new Vector3(-2.5f, 0.6f, 0.8f), new Vector3(4, 0.1f, 1.5f));
            AddPart(world, root, "WingL2", new Vector3(-2.5f, -0.4f, 0.8f), new Vector3(4, 0.1f, 1.5f));
            AddPart(world, root, "Tail", new Vector3(0, 0.3f, -3.2f), new Vector3(2.5f, 0.1f, 0.8f));
            AddPart(world, root, "Gear", new Vector3(0, -1f, 1.2f), new Vector3(1.6f, 0.6f, 0.4f));
            AddPart(world, root, "Engine", new Vector3(0, 0, 3.3f), new Vector3(0.9f, 0.9f, 0.6f));
            if (!wreck)
            {
                root.Add(new LoadFlyer());
                body.Velocity = root.Forward * 60f;
            }
        }

        var gun = world.CreateObject("Guns");
        var loop = gun.Add(new LoadGuns());
        for (int i = 0; i < bullets; i++)
        {
            var b = world.CreateObject("LoadBullet");
            b.Layer = 9;
            b.Add(new SphereCollider { Radius = 0.03f });
            var body = b.Add(new RigidBody { Mass = 0.01f, AffectedByGravity = false, LinearDamping = 0.6f, Swept = true });
            b.Add(new LoadBulletStop());
            loop.Bullets.Add(body);
        }
    }

    private static void AddPart(World world, SceneObject root, string name, Vector3 at, Vector3 size)
    {
        var part = world.CreateObject(name, root);
        part.LocalPosition = at;
        part.Add(new BoxCollider { Size = size });
    }

    private sealed class LoadFlyer : Component, IEveryPhysicsStep
    {
        private RigidBody? _body;

        public void EveryPhysicsStep()
        {
            _body ??= Get<RigidBody>();
            if (_body == null) return;
            float m = _body.Mass;
            _body.Push(new Vector3(0, 9.81f * m, 0));                       // lift
            Vector3 local = Vector3.Transform(_body.Velocity, Quaternion.Inverse(Object.Rotation));
            _body.PushInBodyAxes(new Vector3(-local.X, -local.Y, 60f - local.Z) * m);   // thrust and side drag
            _body.PushAt(Object.Right * 300f, Object.TransformPoint(new Vector3(0, 0, -3.2f)));   // rudder: fly a circle
        }
    }

    private sealed class LoadGuns : Component, IEveryPhysicsStep
    {
        public readonly List<RigidBody> Bullets = new();
        private int _next;

        public void EveryPhysicsStep()
        {
            for (int i = 0; i < Bullets.Count; i++)
            {
                var b = Bullets[i];
                if (b.Velocity.LengthSquared() > 250f * 250f) continue;
                // Relaunch: spread over the wall and a little around it.
                int k = _next++;
                float x = (k * 37 % 60) - 30f, y = 40f + (k * 53 % 40);
                b.Object.Position = new Vector3(x * 0.3f, y, 0);
                b.Velocity = Vector3.Normalize(new Vector3(x, y - 60f + 20f, 400f) - new Vector3(x * 0.3f, y - 60f + 20f, 0)) * 800f;
            }
        }
    }

    private sealed class LoadBulletStop : Component, IOnContact
    {
        public void OnContact(in ContactInfo contact)
        {
            var body = Get<RigidBody>();
            if (body != null) body.Velocity = Vector3.Zero;
        }
    }
}
