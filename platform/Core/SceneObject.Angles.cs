using System.Numerics;
using Dogfight.Platform.Math;

namespace Dogfight.Platform.Core;

public sealed partial class SceneObject
{
    /// <summary>World rotation as Euler angles in degrees, each in [0, 360) (Z, then X, then Y).</summary>
    public Vector3 EulerAngles
    {
        get => Math.Rotation.ToEuler(Rotation);
        set => Rotation = Math.Rotation.FromEuler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Math.Rotation.ToEuler(LocalRotation);
        set => LocalRotation = Math.Rotation.FromEuler(value);
    }

    /// <summary>Turns the object so its forward axis points at a world point (its up as close to <paramref name="up"/> as possible). A target at its own position changes nothing.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() < MathX.ZeroLength * MathX.ZeroLength) return;
        Rotation = Math.Rotation.LookRotation(direction, up);
    }

    /// <summary>Turns the object so its forward axis points at a world point, with world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Rotates the object by Euler angles in degrees about its own axes.</summary>
    public void Turn(Vector3 localEulerDegrees) => LocalRotation = LocalRotation * Math.Rotation.FromEuler(localEulerDegrees);
}
