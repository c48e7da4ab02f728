using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Every frame copies the world position and/or world rotation of <see cref="copyTransform"/>, as its flags ask.</summary>
public sealed class Copy_Transform : Component, IEveryFrame
{
    /// <summary>Copy the position.</summary>
    public bool Position;
    /// <summary>Copy the rotation.</summary>
    public bool Rotation;
    /// <summary>The object copied from.</summary>
    public SceneObject? copyTransform;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (copyTransform is not { Exists: true } source) return;
        if (Position) Object.Position = source.Position;
        if (Rotation) Object.Rotation = source.Rotation;
    }
}
