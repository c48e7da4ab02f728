using System.Numerics;
using Dogfight.Platform.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Dogfight.Platform.Physics.JitterMath;

namespace Dogfight.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask that lets every layer through.</summary>
    public const int AllLayers = -1;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private uint _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;

    /// <summary>When set (and <see cref="World.Debug"/> is enabled) every ray cast draws its ray: red up to a hit, green when it missed.</summary>
    public bool DrawRays { get; set; }

    /// <summary>
    /// The nearest collider along a ray. Colliders that contain the origin, disabled colliders
    /// and (unless asked for) triggers are not hit. The first query of a frame first places every
    /// collider whose object moved since the last step, so a paused game is seen as it is drawn.
    /// </summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Its direction (any length but zero).</param>
    /// <param name="maxDistance">Longest distance to look; <see cref="float.PositiveInfinity"/> for no limit.</param>
    /// <param name="layerMask">Bit i lets colliders on layer i be hit.</param>
    /// <param name="hit">The hit, when there is one.</param>
    /// <param name="includeTriggers">Also hit trigger colliders.</param>
    /// <param name="ignoreBody">Colliders of this body are not hit (a character looking past itself).</param>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool includeTriggers = false, RigidBody? ignoreBody = null)
    {
        SyncForQuery();
        bool found = CastRay(origin, direction, maxDistance, unchecked((uint)layerMask), includeTriggers, ignoreBody, out hit);
        if (DrawRays && World.Debug.Enabled)
        {
            float len = direction.Length();
            Vector3 dir = len > 0 ? direction / len : Vector3.Zero;
            float shown = found ? hit.Distance : float.IsFinite(maxDistance) ? maxDistance : 1000f;
            World.Debug.Line(origin, origin + dir * shown, found ? Color.Red : Color.Green);
        }
        return found;
    }

    /// <summary>The nearest collider along a ray of unlimited length on any layer (triggers excluded).</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit) =>
        CastRay(origin, direction, float.PositiveInfinity, AllLayers, out hit);

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, uint mask, bool triggers, RigidBody? ignore, out RayHit hit)
    {
        hit = default;
        Flush();
        if (_native == null || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        JVector dir = J(direction / len);
        _rayMask = mask;
        _rayTriggers = triggers;
        _rayIgnore = ignore;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _native.DynamicTree.RayCast(J(origin + _nativeOrigin), dir, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _native.DynamicTree.RayCast(J(origin + _nativeOrigin), dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!ok || proxy is not ColliderShape shape) return false;
        hit = new RayHit(origin + V(dir) * lambda, V(normal), lambda, shape.Collider);
        return true;
    }

    private long _querySyncFrame = -1;

    // Game code may have moved, scaled or switched colliders since the last step, and while the
    // game is paused there are no steps at all (a menu growing into view): the first query of a
    // frame places them as they are now, so it sees the scene the player sees.
    private void SyncForQuery()
    {
        long frame = World.Time.FrameCount;
        if (frame == _querySyncFrame) return;
        _querySyncFrame = frame;
        if (_native == null && _colliders.Count == 0) return;
        Flush();
        SyncMovedColliders();
        if (_topologyDirty) Flush();
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        Collider c = s.Collider;
        if (c.Dormant || (_rayMask & (1u << c.Object.Layer)) == 0) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        return _rayIgnore == null || c.AttachedBody != _rayIgnore;
    }

    // A ray that starts inside a shape reports it at distance 0: skip it, as a ray leaving a shape does not hit it.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// Moves a swept body through one step: forces, gravity, damping, then the motion as a ray
    /// against everything its layer collides with. A hit stops it at the hit point, removes the
    /// part of its velocity into the surface, and records the contact on both sides.
    /// </summary>
    private void StepSwept(RigidBody b, float dt)
    {
        SceneObject o = b.Object;
        if (b.Kinematic)
        {
            b.ClearForces();
            return;
        }
        if (o.PlacementVersion != b.SeenVersion)
        {
            b.SweptPosition = o.Position;
            b.SweptRotation = o.Rotation;
        }
        Vector3 v = b.StoredVelocity + b.Impulse / b.Mass + b.VelocityChange;
        if (b.AffectedByGravity) v += _gravity * dt;
        Vector3 inertia = b.ExplicitInertia ? b.InertiaDiagonal : new Vector3(b.Mass * 1e-3f);
        Vector3 w = b.StoredAngularVelocity + b.AngularImpulse / inertia + b.SpinChange;
        b.ClearForces();
        v = b.MaskLinear(v * System.Math.Max(0f, 1f - b.LinearDamping * dt));
        w = b.MaskAngular(w * System.Math.Max(0f, 1f - b.AngularDamping * dt));
        b.VelocityBeforeStep = v;

        Vector3 p = b.SweptPosition;
        Vector3 motion = v * dt;
        float distance = motion.Length();
        Collider? own = FirstCollider(b);
        if (own != null && distance > 0f
            && CastRay(p, motion, distance, _collides[o.Layer], false, b, out RayHit hit))
        {
            Vector3 dir = motion / distance;
            Vector3 n = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : -dir;
            RigidBody? target = hit.Collider.AttachedBody;
            Vector3 targetVelocity = target != null ? target.VelocityAt(hit.Point) : Vector3.Zero;
            Vector3 rel = v - targetVelocity;
            float closing = System.Math.Max(0f, -Vector3.Dot(rel, n));
            float j = b.Mass * closing;
            if (target?.Native != null && !target.Kinematic)
                target.Native.ApplyImpulse(J(-n * j), J(hit.Point + _nativeOrigin), true);
            float into = Vector3.Dot(v, n);
            if (into < 0f) v -= n * into;
            p = hit.Point;

            int s1 = AddPoint(new ContactPoint(hit.Point, n, own, hit.Collider, j));
            int s2 = AddPoint(new ContactPoint(hit.Point, -n, hit.Collider, own, j));
            AddContactEvent(own, hit.Collider, s1, 1, rel, n * j);
            AddContactEvent(hit.Collider, own, s2, 1, -rel, -n * j);
        }
        else p += motion;

        b.StoredVelocity = v;
        b.StoredAngularVelocity = w;
        b.SweptPosition = p;
        if (w != Vector3.Zero)
        {
            Quaternion q = b.SweptRotation;
            Quaternion spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
            b.SweptRotation = Quaternion.Normalize(new Quaternion(q.X + 0.5f * dt * spin.X, q.Y + 0.5f * dt * spin.Y, q.Z + 0.5f * dt * spin.Z, q.W + 0.5f * dt * spin.W));
            o.SetPlacement(p, b.SweptRotation);
        }
        else o.Position = p;
        b.SeenVersion = o.PlacementVersion;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.SeenVersion = c.Object.PlacementVersion;
        }
    }

    private static Collider? FirstCollider(RigidBody b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.Registered && !c.IsTrigger) return c;
        }
        return null;
    }
}
