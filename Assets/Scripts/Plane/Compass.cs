using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// A compass card: carried along by every turn of the plane it hangs below, it swings back
/// towards world alignment at 5 per second, like a damped card floating in its bowl.
/// </summary>
public sealed class Compass : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>How fast the card swings back to world alignment (per second).</summary>
    public const float Rate = 5f;

    /// <inheritdoc />
    public void AtFirstFrame() => Object.Rotation = Quaternion.Identity;

    /// <inheritdoc />
    public void EveryFrame() => Object.Rotation = Rotation.Slerp(Object.Rotation, Quaternion.Identity, Rate * Time.FrameTime);
}
