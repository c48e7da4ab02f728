using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// A practised pilot's hand on the stick, flying the nose onto a point: bank so the point comes into
/// the plane of the wings' lift, pull it onto the nose and yaw the last few degrees, every channel in
/// proportion to its error and damped by the plane's own rotation, so nothing overshoots. The bank
/// is never steeper than the speed can hold. The stall and ground guards come after it.
/// </summary>
public static class LeadSteering
{
    /// <summary>Stick (pitch, yaw, roll, each −1 … 1, in the order of the flight model's steering input) that flies the nose onto <paramref name="aim"/>, an offset from the plane in world axes.</summary>
    public static Vector3 Toward(SceneObject plane, PlaneSimulation sim, RigidBody? body, Vector3 aim)
    {
        if (aim.LengthSquared() < 1e-6f) return Vector3.Zero;
        Quaternion inverse = Quaternion.Conjugate(plane.Rotation);
        Vector3 d = Vector3.Normalize(Vector3.Transform(aim, inverse));
        float offNose = MathF.Acos(MathX.Clamp(d.Z, -1f, 1f));
        Vector3 spin = Vector3.Transform(body?.AngularVelocity ?? Vector3.Zero, inverse);

        // Near the nose the bank error fades out, or the last degrees would roll the wings to and fro.
        float rollError = MathF.Atan2(d.X, d.Y) * MathX.Clamp01(offNose / 0.3f);
        float bank = MathF.Atan2(-plane.Right.Y, plane.Up.Y);
        float steepestBank = FlightGuard.SustainableBank(sim, 75f) * MathF.PI / 180f;
        float wanted = MathX.Clamp(bank + rollError, -steepestBank, steepestBank);
        float roll = offNose < 0.05f ? 0f : -1.2f * (wanted - bank);
        roll += 0.25f * spin.Z;
        // No pull while the point lies far off the wings' plane: that would only loop the plane.
        float pitch = MathF.Abs(rollError) < 1.6f ? -1.5f * MathF.Atan2(d.Y, d.Z) : 0f;
        pitch += 0.3f * spin.X;
        float yaw = 2f * MathF.Atan2(d.X, d.Z);
        return new Vector3(MathX.Clamp(pitch, -1f, 1f), MathX.Clamp(yaw, -1f, 1f), MathX.Clamp(roll, -1f, 1f));
    }
}
