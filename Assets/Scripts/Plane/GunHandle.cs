using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// The gun's cocking handle: over each reload interval it swings back by up to 120° and slides
/// 2.5 cm along its axis and returns, then rests at its authored place.
/// </summary>
public sealed class GunHandle : Component, IAtCreation, IEveryFrame
{
    /// <summary>Largest swing of the handle (degrees).</summary>
    public const float Swing = 120f;

    /// <summary>Largest slide of the handle along its local Z (m).</summary>
    public const float Slide = 0.025f;

    /// <summary>The gun the handle belongs to; authored.</summary>
    public Gun? Gun;

    /// <summary>Swing and slide the other way (a handle on the other side of the gun); authored.</summary>
    public bool invert;

    /// <summary>The handle's rest position along its local Z.</summary>
    public float handlePosition;

    /// <summary>Seconds between shots: 2 / the gun's fire rate.</summary>
    public float reloadtime;

    /// <inheritdoc />
    public void AtCreation()
    {
        handlePosition = Object.LocalPosition.Z;
        reloadtime = Gun != null && Gun.FireRate > 0 ? 2f / Gun.FireRate : 0f;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        Vector3 p = Object.LocalPosition;
        if (Gun != null && Gun.Reloading && reloadtime > 0f)
        {
            float a = MathF.Sin(MathF.PI * (Gun.Reload - Time.SinceStart) / reloadtime);
            Object.LocalRotation = Rotation.FromEuler(invert ? Swing * a : 360f - Swing * a, 0f, 0f);
            p.Z = invert ? handlePosition - Slide * a : handlePosition + Slide * a;
        }
        else
        {
            if (p.Z == handlePosition && Object.LocalRotation == Quaternion.Identity) return;   // at rest already
            Object.LocalRotation = Quaternion.Identity;
            p.Z = handlePosition;
        }
        Object.LocalPosition = p;
    }
}
