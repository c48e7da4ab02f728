using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Automatic fire for the player's gun in the head-steering headset mode (<see cref="GameMode.Cardbord"/>),
/// where there is no fire button: every frame the gun is asked to fire while the target is
/// closer than <see cref="Range"/> and within a cosine of <see cref="Alignment"/> of the gun's
/// axis. In every other mode the component removes itself at its first frame.
/// </summary>
public sealed class GunAutofire : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Farthest target the gun fires at by itself (m).</summary>
    public const float Range = 400f;

    /// <summary>Least cosine between the gun's axis and the direction to the target.</summary>
    public const float Alignment = 0.9f;

    /// <summary>The gun on the same object.</summary>
    public Gun? gun;

    /// <summary>The player's target marker, named by the pilot controls of the gun's plane.</summary>
    public TargetEnemy? marker;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Settings.Mode != GameMode.Cardbord)
        {
            Remove();
            return;
        }
        gun = Get<Gun>();
        marker = Object.Parent?.Get<PlaneController>()?.Marker?.Get<TargetEnemy>();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (gun == null || marker == null || !marker.HasTarget) return;
        Vector3 toTarget = marker.Target!.Position - Object.Position;
        float distance = toTarget.Length();
        if (distance < 1e-6f) return;
        gun.Fire = distance < Range && Vector3.Dot(toTarget / distance, Object.Forward) > Alignment;
    }
}
