using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The bullet templates "FX_Bullet_HQ" and "FX_Bullet_LQ": a <see cref="Bullet"/> on a small
/// swept rigid body on the bullet layer with a few-centimetre collider, and two tracer
/// lines along its local −Z that the bullet stretches with its speed. The high-detail tracer
/// tapers from a white-hot head through yellow to a dim red tail; the low-detail one is two
/// plain strokes. A fresh bullet is at rest: kinematic, collider and tracer off. The clone
/// names "FX_Bullet_HQ(Clone)" and "FX_Bullet_LQ(Clone)" are how a hit plane knows a bullet.
/// </summary>
public static class BulletTemplates
{
    /// <summary>Path of the high-detail bullet.</summary>
    public const string HQ = "FX_Bullet_HQ";

    /// <summary>Path of the low-detail bullet.</summary>
    public const string LQ = "FX_Bullet_LQ";

    /// <summary>Mass (kg); with the damping it sets how far a bullet carries.</summary>
    public const float Mass = 0.01f;

    /// <summary>Linear damping per second: 800 m/s falls to 250 m/s in about 1.9 s.</summary>
    public const float LinearDamping = 0.6f;

    /// <summary>Collider radius (m).</summary>
    public const float Radius = 0.03f;

    // Tracer length in the bullet's unscaled frame: × 32 at launch ≈ 14 m, a little under one
    // physics step's path (so a fresh tracer never reaches back past the muzzle), × 10 at the cut-off ≈ 4.5 m.
    private const float TracerLength = 0.45f;

    /// <summary>Registers both templates.</summary>
    public static void Register(ContentLibrary content)
    {
        content.AddTemplate(HQ, world => Build(world, HQ, high: true));
        content.AddTemplate(LQ, world => Build(world, LQ, high: false));
    }

    private static SceneObject Build(World world, string name, bool high)
    {
        var root = world.CreateObject(name);
        root.Layer = GameContent.BulletLayer;
        var body = root.Add<RigidBody>();
        body.Swept = true;
        body.Kinematic = true;
        body.AffectedByGravity = false;
        body.Mass = Mass;
        body.LinearDamping = LinearDamping;
        body.AngularDamping = 0f;
        var collider = root.Add<SphereCollider>();
        collider.Radius = Radius;
        collider.Enabled = false;
        root.Add<Bullet>();

        // Painted over the scene rather than added to it: added light washes out to white
        // against a bright sky, a saturated yellow-orange stays visible by day and at dusk.
        if (high)
        {
            Line(world, root, "Tracer", 0.35f, 0.12f, additive: false,
                new Color(1f, 0.9f, 0.35f, 1f), new Color(1f, 0.45f, 0.08f, 0.5f),
                new Vector3(0, 0, 0), new Vector3(0, 0, -0.12f), new Vector3(0, 0, -TracerLength));
            Line(world, root, "Glow", 1.2f, 0.4f, additive: false,
                new Color(1f, 0.6f, 0.12f, 0.5f), new Color(0.95f, 0.3f, 0.05f, 0f),
                new Vector3(0, 0, 0.03f), new Vector3(0, 0, -0.2f), new Vector3(0, 0, -TracerLength * 1.1f));
        }
        else
        {
            Line(world, root, "Tracer", 0.35f, 0.15f, additive: false,
                new Color(1f, 0.85f, 0.3f, 1f), new Color(1f, 0.5f, 0.1f, 0.6f),
                Vector3.Zero, new Vector3(0, 0, -TracerLength));
            Line(world, root, "Glow", 1f, 0.5f, additive: false,
                new Color(1f, 0.6f, 0.12f, 0.4f), new Color(0.95f, 0.3f, 0.05f, 0f),
                Vector3.Zero, new Vector3(0, 0, -TracerLength));
        }
        return root;
    }

    // A tracer flies away from the eye that follows it: seen end on, the ribbon is a sliver, and far
    // off a few centimetres vanish between the pixels. The head glows as a dot, and neither shrinks
    // below a few pixels' worth of angle, so a burst can be followed to its target.
    private const float TracerMinAngle = 0.004f, HeadDotSize = 0.8f;

    private static void Line(World world, SceneObject root, string name, float headWidth, float tailWidth, bool additive,
        Color head, Color tail, params Vector3[] points)
    {
        var obj = world.CreateObject(name, root);
        var line = obj.Add<LineRenderer>();
        line.MinAngularWidth = TracerMinAngle;
        if (name == "Tracer") line.HeadDot = HeadDotSize;
        line.SetPositions(points);
        line.StartWidth = headWidth;
        line.EndWidth = tailWidth;
        line.StartColor = head;
        line.EndColor = tail;
        line.Additive = additive;
        line.Enabled = false;
    }
}
