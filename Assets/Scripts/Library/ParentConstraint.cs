using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Every frame puts its object at the world position of <see cref="CopyThat"/>, leaving its rotation alone.</summary>
public sealed class ParentConstraint : Component, IEveryFrame
{
    /// <summary>The object followed.</summary>
    public SceneObject? CopyThat;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (CopyThat is { Exists: true } target) Object.Position = target.Position;
    }
}
