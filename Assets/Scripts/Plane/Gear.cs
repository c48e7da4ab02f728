using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The landing gear: when its health is used up it breaks off as a loose piece of wreckage.</summary>
public sealed class Gear : LoosePart, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Mass of the loose gear (kg).</summary>
    public const float LooseMass = 50f;

    /// <summary>Linear and angular damping of the loose gear.</summary>
    public const float LooseDamping = 0.1f;

    /// <summary>The plane root (authored).</summary>
    public SceneObject? Plane;

    /// <summary>Hits left.</summary>
    public int Health;

    /// <inheritdoc />
    public void AtCreation()
    {
        Health = Settings.GearHealth;   // contacts may come before the first frame
        KeepBodyReady();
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
        BreakOff(Plane, LooseMass, LooseDamping, LooseDamping);
        Remove();
    }
}
