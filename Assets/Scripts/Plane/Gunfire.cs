using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The muzzle flash: while its gun reloads after a shot the flash shrinks from about 0.95 to 0
/// and spins by the golden angle every frame, so no two frames look alike; otherwise it is
/// hidden at scale 0. Frozen (hidden) while the match is paused.
/// </summary>
public sealed class Gunfire : Component, IEveryFrame
{
    /// <summary>Turn of the flash about its axis per frame (degrees).</summary>
    public const float SpinPerFrame = 137.51f;

    /// <summary>The gun whose shots the flash shows; authored.</summary>
    public Gun? Gun;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Gun != null && Gun.Reloading && !GameManager.Paused && Gun.FireRate > 0)
        {
            float a = MathF.Sin(MathF.PI * (Gun.Reload - Time.SinceStart) / (5f / Gun.FireRate));
            Vector3 euler = Object.LocalEulerAngles;
            euler.Z += SpinPerFrame;
            Object.LocalEulerAngles = euler;
            Object.LocalScale = new Vector3(a, a, a);
        }
        else if (Object.LocalScale != Vector3.Zero) Object.LocalScale = Vector3.Zero;
    }
}
