using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// Shows the device's acceleration on a phone model: the phone, upright in landscape at rest
/// (reading 0, −1, 0), leans as far as the reading says it is tilted.
/// </summary>
public sealed class PhoneTilt : Component, IAtFirstFrame, IEveryFrame
{
    private Quaternion _rest = Quaternion.Identity;

    /// <inheritdoc />
    public void AtFirstFrame() => _rest = Object.LocalRotation;

    /// <inheritdoc />
    public void EveryFrame()
    {
        Vector3 a = Input.Acceleration;
        if (a.LengthSquared() < 1e-6f) a = -Vector3.UnitY;
        // The reading is gravity in the phone's axes (its z out of the screen, towards the viewer):
        // the phone is turned so that this direction points straight down in the world.
        Quaternion lean = Rotation.FromToRotation(Vector3.Normalize(new Vector3(a.X, a.Y, -a.Z)), -Vector3.UnitY);
        Object.LocalRotation = MathX.Smooth(Object.LocalRotation, lean * _rest, 12f, Time.FrameTime);
    }
}
