using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>A stage prop's motion: turns its object about a local axis at a steady rate.</summary>
public sealed class StageSpin : Component, IEveryFrame
{
    /// <summary>The local axis turned about.</summary>
    public Vector3 Axis = Vector3.UnitY;
    /// <summary>Degrees per second.</summary>
    public float DegreesPerSecond = 45f;

    /// <inheritdoc />
    public void EveryFrame()
    {
        float angle = DegreesPerSecond * Time.FrameTime * MathF.PI / 180f;
        if (angle != 0f) Object.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle);
    }
}
