using System.Numerics;
using Dogfight.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Dogfight.Platform.Physics;

/// <summary>
/// A collision shape on a scene object, placed by a centre and sizes in the object's local
/// space and scaled by its world scale. It belongs to the nearest <see cref="RigidBody"/> on
/// its object or above it (a compound body); with no body above it the collider is static.
/// Disabling the component takes it out of the physics world.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    // State kept by the physics world.
    internal PhysicsWorld? Physics;
    internal bool Registered;
    internal bool Dormant;                // switched off, native body kept (static colliders only)
    internal RigidBody? AttachedBody;     // the body the shape sits on (null: static or parked)
    internal ColliderShape? Shape;        // null while parked or on a swept body
    internal Jitter2.Dynamics.RigidBody? StaticNative;
    internal bool Dirty = true;           // sizes, trigger flag or centre changed: rebuild
    internal int SeenVersion = int.MinValue;
    internal int SeenRelativeVersion;     // SeenVersion less its body's object's version then
    internal int SeenLayer = -1;
    internal Vector3 BuiltSize;
    internal ColliderShape? SpareShape;   // the shape of its last body, kept for the next one
    internal Vector3 SpareSize;
    internal Vector3 RelativePosition;    // centre in the owner body's object frame (unscaled axes)
    internal Quaternion RelativeRotation = Quaternion.Identity;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Dirty = true; }
    }

    /// <summary>A trigger reports overlaps (enter, stay, exit) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Dirty = true; }
    }

    /// <summary>The surface material; null means <see cref="PhysicsMaterial.Default"/>. Changes take effect at the next step.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; PhysicsMaterial.ChangeCount++; }
    }

    /// <summary>The material in effect.</summary>
    public PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider belongs to, or null for a static collider (valid from the physics step after it was added).</summary>
    public RigidBody? Body => AttachedBody;

    /// <summary>The object whose components receive this collider's contacts: the body's object, or the collider's own when static.</summary>
    public SceneObject Receiver => AttachedBody?.Object ?? Object;

    /// <summary>Sizes of the shape after the world scale, used to notice size changes.</summary>
    internal abstract Vector3 ScaledSize(Vector3 worldScale);

    /// <summary>Makes the Jitter shape for the scaled sizes.</summary>
    internal abstract RigidBodyShape MakeShape(Vector3 scaledSize);

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        // The material is shared, as colliders share materials when authored.
        var c = (Collider)copy;
        c._center = _center;
        c._isTrigger = _isTrigger;
        c._material = _material;
        c.Dirty = true;
    }

    /// <inheritdoc />
    protected internal override void Activated() => PhysicsWorld.Of(World).Register(this);

    /// <inheritdoc />
    protected internal override void Deactivated() => Physics?.Unregister(this);

    /// <inheritdoc />
    protected internal override void Released()
    {
        Physics?.Release(this);
        (Physics ?? World.GetSystem<PhysicsWorld>())?.ColliderMade(-1);
    }

    /// <inheritdoc />
    protected internal override void Attached() => PhysicsWorld.Of(World).ColliderMade(1);

    internal static float Positive(float v) => v > 1e-4f ? v : 1e-4f;
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Dirty = true; }
    }

    internal override Vector3 ScaledSize(Vector3 s) =>
        new(Positive(System.Math.Abs(_size.X * s.X)), Positive(System.Math.Abs(_size.Y * s.Y)), Positive(System.Math.Abs(_size.Z * s.Z)));

    internal override RigidBodyShape MakeShape(Vector3 size) => new BoxShape(size.X, size.Y, size.Z);

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        ((BoxCollider)copy)._size = _size;
    }
}

/// <summary>A sphere collider; its radius scales with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; Dirty = true; }
    }

    internal override Vector3 ScaledSize(Vector3 s)
    {
        float k = System.Math.Max(System.Math.Abs(s.X), System.Math.Max(System.Math.Abs(s.Y), System.Math.Abs(s.Z)));
        return new Vector3(Positive(System.Math.Abs(_radius) * k), 0, 0);
    }

    internal override RigidBodyShape MakeShape(Vector3 size) => new SphereShape(size.X);

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        ((SphereCollider)copy)._radius = _radius;
    }
}

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along the local X axis.</summary>
    X,
    /// <summary>Along the local Y axis (the usual upright capsule).</summary>
    Y,
    /// <summary>Along the local Z axis.</summary>
    Z,
}

/// <summary>A capsule collider: a cylinder with hemispherical ends, <see cref="Height"/> long in total.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; Dirty = true; }
    }

    /// <summary>Total length including both ends; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; Dirty = true; }
    }

    /// <summary>The local axis the capsule lies along.</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; Dirty = true; }
    }

    internal override Vector3 ScaledSize(Vector3 s)
    {
        s = Vector3.Abs(s);
        (float along, float across) = _axis switch
        {
            CapsuleAxis.X => (s.X, System.Math.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, System.Math.Max(s.X, s.Y)),
            _ => (s.Y, System.Math.Max(s.X, s.Z)),
        };
        float r = Positive(System.Math.Abs(_radius) * across);
        float h = System.Math.Max(System.Math.Abs(_height) * along, 2f * r);
        return new Vector3(r, h, (float)_axis);
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        var c = (CapsuleCollider)copy;
        (c._radius, c._height, c._axis) = (_radius, _height, _axis);
    }

    // Jitter's capsule lies along its local Y axis; other axes get turned by the shape's frame.
    internal override RigidBodyShape MakeShape(Vector3 size) => new CapsuleShape(size.X, size.Y - 2f * size.X);

    internal Quaternion AxisRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}

/// <summary>The Jitter shape of one collider: the collider's shape moved into its body's frame, with a way back to the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;

    public ColliderShape(RigidBodyShape shape, Collider collider) : base(shape, Jitter2.LinearMath.JVector.Zero)
        => Collider = collider;
}
