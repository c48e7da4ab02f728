using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// Points at the world point (0, 0, 1), carried by a lamp: its world rotation is the rotation
/// that looks from its position at that point, then <see cref="MyLamp"/>'s world rotation on top.
/// Standing on the point itself there is no direction to look in; it keeps the lamp's rotation.
/// </summary>
public sealed class LookUp : Component, IEveryFrame
{
    /// <summary>The world point looked at.</summary>
    public static readonly Vector3 Point = new(0f, 0f, 1f);

    /// <summary>The lamp whose rotation is applied after the look.</summary>
    public SceneObject? MyLamp;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (MyLamp is not { Exists: true } lamp) return;
        Quaternion look = Rotation.LookRotation(Point - Object.Position);
        Object.Rotation = lamp.Rotation * look;
    }
}
