using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Physics;

/// <summary>One point of a contact, seen from the side that receives it.</summary>
/// <param name="Point">The point in world space.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards this one (the way this side is pushed).</param>
/// <param name="ThisCollider">The receiving side's collider.</param>
/// <param name="OtherCollider">The other side's collider.</param>
/// <param name="Impulse">Normal impulse the solver applied at this point in the step (N·s).</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Impulse);

/// <summary>
/// Two colliders began touching in this physics step. The value is only valid during the
/// hook call: its points live in a buffer the physics world reuses.
/// </summary>
public readonly struct ContactInfo
{
    private readonly ContactPoint[] _buffer;
    private readonly int _start;
    private readonly int _count;

    internal ContactInfo(ContactPoint[] buffer, int start, int count, Collider thisCollider, Collider otherCollider,
        Vector3 relativeVelocity, Vector3 impulse)
    {
        _buffer = buffer;
        _start = start;
        _count = count;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The contact points (at least one).</summary>
    public ReadOnlySpan<ContactPoint> Points => new(_buffer, _start, _count);

    /// <summary>Number of contact points.</summary>
    public int PointCount => _count;

    /// <summary>A contact point by index.</summary>
    public ContactPoint GetPoint(int index) => (uint)index < (uint)_count ? _buffer[_start + index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The scene object of the other collider (a part of a compound body, or a bullet).</summary>
    public SceneObject OtherObject => OtherCollider.Object;

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody => OtherCollider.AttachedBody;

    /// <summary>The receiving side's rigid body, or null when it is static.</summary>
    public RigidBody? ThisBody => ThisCollider.AttachedBody;

    /// <summary>Velocity of this side relative to the other at the start of the step (this minus other).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The total impulse the contact applied to this side in the step (N·s, world axes).</summary>
    public Vector3 Impulse { get; }

    /// <summary>Length of <see cref="Impulse"/> (N·s).</summary>
    public float ImpulseMagnitude => Impulse.Length();
}

/// <summary>A trigger overlap, seen from the side that receives it.</summary>
/// <param name="ThisCollider">The receiving side's collider.</param>
/// <param name="OtherCollider">The other collider (the trigger, or what entered it).</param>
public readonly record struct TriggerInfo(Collider ThisCollider, Collider OtherCollider)
{
    /// <summary>The other collider's scene object.</summary>
    public SceneObject OtherObject => OtherCollider.Object;

    /// <summary>The other collider's rigid body, or null when static.</summary>
    public RigidBody? OtherBody => OtherCollider.AttachedBody;
}

/// <summary>What a ray cast hit.</summary>
/// <param name="Point">Hit point in world space.</param>
/// <param name="Normal">Surface normal at the hit.</param>
/// <param name="Distance">Distance from the ray's origin.</param>
/// <param name="Collider">The collider hit.</param>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The scene object of the collider hit.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The rigid body the collider belongs to, or null when static.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}

/// <summary>
/// Raised in the physics step, after the solver, on the enabled components of a body's object
/// (or a static collider's object) once for every pair of colliders that began touching.
/// </summary>
public interface IOnContact
{
    /// <summary>The contact hook. The value and its points are valid only during the call.</summary>
    void OnContact(in ContactInfo contact);
}

/// <summary>Raised in the physics step when a collider starts to overlap a trigger (on both sides).</summary>
public interface IOnTriggerEnter
{
    /// <summary>The trigger-enter hook.</summary>
    void OnTriggerEnter(in TriggerInfo trigger);
}

/// <summary>Raised in every physics step after the first in which a collider overlaps a trigger (on both sides).</summary>
public interface IOnTriggerStay
{
    /// <summary>The trigger-stay hook.</summary>
    void OnTriggerStay(in TriggerInfo trigger);
}

/// <summary>Raised in the physics step when an overlap with a trigger ended, or one of the two left the world (on both sides).</summary>
public interface IOnTriggerExit
{
    /// <summary>The trigger-exit hook.</summary>
    void OnTriggerExit(in TriggerInfo trigger);
}
