using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// The gimbal ring of a compass: every frame the ring's local angles become those of
/// <see cref="Face"/>'s world rotation eased a step towards world alignment (3 per second).
/// </summary>
public sealed class CompassGimbal : Component, IEveryFrame
{
    /// <summary>The part turned every frame.</summary>
    public SceneObject? Ring;

    /// <summary>The instrument's case; never moved here.</summary>
    public SceneObject? Case;

    /// <summary>The part whose world rotation is eased.</summary>
    public SceneObject? Face;

    /// <summary>Rate of the easing towards world alignment (per second).</summary>
    public const float Rate = 3f;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Ring is not { Exists: true } || Face is not { Exists: true }) return;
        Quaternion q = Rotation.Slerp(Face.Rotation, Quaternion.Identity, Rate * Time.FrameTime);
        Ring.LocalEulerAngles = Rotation.ToEuler(q);
    }
}
