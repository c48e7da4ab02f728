using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// At its first frame lays out <see cref="Columns"/> × <see cref="Rows"/> copies of
/// <see cref="InstantiateMe"/> in its own axes: centred sideways on the object, the last row
/// level with it and the first <see cref="zDistance"/> × (<see cref="Rows"/> − 1) behind it.
/// </summary>
public sealed class Instantiation : Component, IAtFirstFrame
{
    /// <summary>The object copied.</summary>
    public SceneObject? InstantiateMe;
    /// <summary>Copies side by side.</summary>
    public int Columns;
    /// <summary>Rows of copies.</summary>
    public int Rows;
    /// <summary>Sideways spacing.</summary>
    public float xDistance;
    /// <summary>Spacing in depth.</summary>
    public float zDistance;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Columns <= 0 || Rows <= 0) return;
        if (InstantiateMe is not { Exists: true } original)
        {
            Log.Error($"Instantiation on {Name} has nothing to copy.");
            return;
        }
        Vector3 p = Object.Position;
        Quaternion r = Object.Rotation;
        Vector3 c = Vector3.Transform(new Vector3(xDistance * (Columns - 1) * 0.5f, 0f, zDistance * (Rows - 1)), r);
        for (int row = 0; row < Rows; row++)
            for (int k = 0; k < Columns; k++)
                World.Copy(original, p - c + Vector3.Transform(new Vector3(xDistance * k, 0f, zDistance * row), r), r);
    }
}
