using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Turns with another object: its world rotation is <see cref="CopyMyAxis"/>'s world rotation
/// applied after its own rotation at the first frame, so it keeps its own pose and follows every turn.
/// </summary>
public sealed class Copy_Axis : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The object whose turning is copied.</summary>
    public SceneObject? CopyMyAxis;
    /// <summary>The world rotation at the first frame.</summary>
    public Quaternion OriginalRotation = Quaternion.Identity;

    /// <inheritdoc />
    public void AtFirstFrame() => OriginalRotation = Object.Rotation;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (CopyMyAxis is { Exists: true } target) Object.Rotation = target.Rotation * OriginalRotation;
    }
}
