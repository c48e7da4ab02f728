using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// A part of a plane that can break off as loose wreckage (a wing half, the landing gear). From
/// its creation it keeps a physics body ready, so breaking off mid-battle allocates nothing;
/// the body is used when it breaks off, or handed back when it goes with its plane.
/// </summary>
public abstract class LoosePart : Component
{
    private bool _reserved;

    /// <summary>Makes the part ready to break off; called when it is created.</summary>
    protected void KeepBodyReady() => _reserved = Loose.Reserve(Object);

    /// <summary>Breaks the part off the plane as a loose piece of wreckage, on the body kept for it.</summary>
    protected void BreakOff(SceneObject? plane, float mass, float linearDamping, float angularDamping)
    {
        Loose.Release(Object, plane, mass, linearDamping, angularDamping, _reserved);
        _reserved = false;
    }

    /// <inheritdoc />
    protected override void Released()
    {
        // A part that never broke off (its plane went with it) hands its reserved body back.
        if (_reserved) Loose.Unreserve(Object);
        _reserved = false;
    }
}
