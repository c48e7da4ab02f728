using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>What a wing and the landing gear have in common when they break off.</summary>
internal static class Loose
{
    /// <summary>
    /// Made ready when a part is created, so breaking off in the middle of a battle allocates
    /// nothing: the part carries its body and its floating-origin frame switched off (a
    /// switched-off body is no body; the part's colliders stay on the plane's), and the physics
    /// keeps a native body ready for it. True once the reservation is made; it is handed back
    /// with <see cref="Unreserve"/> or used by <see cref="Release"/>.
    /// </summary>
    public static bool Reserve(SceneObject part)
    {
        // A copied part already carries them, switched off like the original's.
        if (part.Get<ReferenceFrame>() == null) part.Add(new ReferenceFrame { Enabled = false });
        if (part.Get<RigidBody>() == null) part.Add(new RigidBody { Enabled = false });
        PhysicsWorld.Of(part.World).ReserveBodies(1);
        return true;
    }

    /// <summary>Hands back the native body kept for a part that went without breaking off.</summary>
    public static void Unreserve(SceneObject part)
    {
        if (part.World.GetSystem<PhysicsWorld>() is { } physics) physics.ReserveBodies(-1);
    }

    /// <summary>
    /// Makes a part a loose piece of wreckage: on the wreckage layer with everything it carries,
    /// a root object kept in place against the floating origin, a body of its own flying off with
    /// the plane's velocity and set tumbling, tagged "Trash". <paramref name="reserved"/>: the
    /// part holds a reservation from <see cref="Reserve"/>, used up now.
    /// </summary>
    public static void Release(SceneObject part, SceneObject? plane, float mass, float linearDamping, float angularDamping, bool reserved = false)
    {
        SetLayer(part, GameContent.LooseLayer);
        part.SetParent(null, keepWorldPlacement: true);
        SwitchOn(part.Get<ReferenceFrame>() ?? part.Add<ReferenceFrame>());
        var body = part.Get<RigidBody>() ?? part.Add<RigidBody>();
        body.Mass = mass;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        Vector3 velocity = plane?.Get<RigidBody>()?.Velocity ?? Vector3.Zero;
        body.Velocity = velocity;
        body.Twist(velocity);
        SwitchOn(body);
        if (reserved) Unreserve(part);
        part.Tag = GameManager.Trash;
    }

    private static void SwitchOn(Component c) => c.Enabled = true;

    // The cables and aileron that come along must not touch the plane they left either.
    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }
}
