using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The landing gear: when its health is used up it breaks off as a loose piece of wreckage.</summary>
public sealed class Gear : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Mass of the loose gear (kg).</summary>
    public const float LooseMass = 50f;

    /// <summary>Linear and angular damping of the loose gear.</summary>
    public const float LooseDamping = 0.1f;

    /// <summary>The plane root (authored).</summary>
    public SceneObject? Plane;

    /// <summary>Hits left.</summary>
    public int Health;

    private bool _reserved;

    /// <inheritdoc />
    public void AtCreation()
    {
        Health = Settings.GearHealth;   // contacts may come before the first frame
        _reserved = Loose.Reserve(Object);
    }

    /// <inheritdoc />
    protected override void Released()
    {
        // Gear that never broke off (its plane went with it) hands its reserved body back.
        if (_reserved) Loose.Unreserve(Object);
        _reserved = false;
    }

    /// <inheritdoc />
    public void AtFirstFrame() => Health = Settings.GearHealth;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Health <= 0) detach();
    }

    /// <summary>Breaks the gear off the plane.</summary>
    public void detach()
    {
        Loose.Release(Object, Plane, LooseMass, LooseDamping, LooseDamping, _reserved);
        _reserved = false;
        Remove();
    }
}
