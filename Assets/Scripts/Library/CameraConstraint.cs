using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// A side-view camera: every frame it sits level with its target plus an offset, at the fixed
/// depth <see cref="offsetZ"/> (not relative to the target), and looks at the target.
/// </summary>
public sealed class CameraConstraint : Component, IEveryFrame
{
    /// <summary>The object followed.</summary>
    public SceneObject? CamTarget;
    /// <summary>Sideways offset from the target.</summary>
    public float offsetX;
    /// <summary>Height above the target.</summary>
    public float offsetY = 1f;
    /// <summary>The camera's depth in the world.</summary>
    public float offsetZ = -8f;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (CamTarget is not { Exists: true } target) return;
        Vector3 t = target.Position;
        Object.Position = new Vector3(t.X + offsetX, t.Y + offsetY, offsetZ);
        Object.LookAt(t);
    }
}
