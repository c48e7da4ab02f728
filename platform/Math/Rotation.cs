using System.Numerics;

namespace Dogfight.Platform.Math;

/// <summary>
/// Rotations as unit quaternions, with angles in degrees. The world is left-handed: X right,
/// Y up, Z forward. Euler angles are applied Z (roll) first, then X (pitch, positive lowers the
/// nose), then Y (yaw, positive turns the nose to the right).
/// </summary>
public static class Rotation
{
    private const float DegToRad = MathF.PI / 180f;
    private const double RadToDegD = 180.0 / System.Math.PI;

    // Below this cos(pitch) the nose is straight up or down to the float precision of the input:
    // yaw and roll then turn about the same world axis and only their sum or difference is
    // defined, so the pitch is snapped to ±90, roll to 0 and the whole turn goes to yaw.
    private const double GimbalCosLimit = 2e-6;

    /// <summary>The rotation that does nothing.</summary>
    public static Quaternion Identity => Quaternion.Identity;

    /// <summary>Builds a rotation from Euler angles in degrees: Z first, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Builds a rotation from Euler angles in degrees: Z first, then X, then Y.</summary>
    /// <param name="x">Pitch in degrees; positive lowers the nose.</param>
    /// <param name="y">Yaw in degrees; positive turns the nose to the right.</param>
    /// <param name="z">Roll in degrees; positive turns +X toward +Y.</param>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="FromEuler(Vector3)"/> gives
    /// back <paramref name="q"/> (or its negation, which is the same rotation). Pitch is chosen in
    /// [−90, 90] (so it reads as 0..90 or 270..360). When the nose points straight up or down,
    /// yaw and roll cannot be told apart; then the pitch is exactly 90 or 270, roll is 0 and the
    /// whole turn about the vertical is reported as yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double len = System.Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double x = q.X / len, y = q.Y / len, z = q.Z / len, w = q.W / len;

        // Rotation matrix entries (column-vector form, R = Ry·Rx·Rz) that the angles are read from.
        double r02 = 2 * (x * z + w * y);
        double r22 = 1 - 2 * (x * x + y * y);
        double sinPitch = System.Math.Clamp(2 * (w * x - y * z), -1.0, 1.0);
        // Read from entries that carry cos(pitch) as a factor; sqrt(1 − sin²) loses digits near ±90.
        double cosPitch = System.Math.Sqrt(r02 * r02 + r22 * r22);

        double pitch, yaw, roll;
        if (cosPitch < GimbalCosLimit)
        {
            double r00 = 1 - 2 * (y * y + z * z);
            double r01 = 2 * (x * y - w * z);
            pitch = sinPitch > 0 ? System.Math.PI / 2 : -System.Math.PI / 2;
            // With roll zero, row 0 of the matrix is (cos yaw, ±sin yaw, 0).
            yaw = System.Math.Atan2(sinPitch > 0 ? r01 : -r01, r00);
            roll = 0;
        }
        else
        {
            pitch = System.Math.Atan2(sinPitch, cosPitch);
            yaw = System.Math.Atan2(r02, r22);
            roll = System.Math.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z));
        }
        pitch *= RadToDegD;
        yaw *= RadToDegD;
        roll *= RadToDegD;
        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    private static float Wrap360(double degrees)
    {
        double d = degrees % 360.0;
        if (d < 0) d += 360.0;
        float f = (float)d;
        // A tiny negative angle rounds to 360 in float; that is the same as 0.
        return f >= 360f ? 0f : f;
    }

    /// <summary>
    /// The rotation whose +Z points along <paramref name="forward"/> and whose +Y is as close to
    /// <paramref name="up"/> as possible. A zero forward gives the identity; when forward is
    /// parallel to up (or up is zero) the roll about forward is arbitrary but the result is still
    /// a valid rotation.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = MathX.NormalizeSafe(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        Vector3 right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (rightLength <= 1e-6f * MathF.Max(up.Length(), 1f))
            return FromToRotation(Vector3.UnitZ, f);
        right /= rightLength;
        Vector3 trueUp = Vector3.Cross(f, right);
        // Matrix4x4 rows are the images of the basis vectors.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation whose +Z points along <paramref name="forward"/>, keeping +Y as close to world up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Spherical interpolation along the shorter arc; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0)
        {
            b = -b;
            dot = -dot;
        }
        float wa, wb;
        if (dot > 0.9995f)
        {
            // The arc is so short that a normalised straight blend is exact to float precision.
            wa = 1 - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1 - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return Quaternion.Normalize(a * wa + b * wb);
    }

    /// <summary>
    /// The shortest rotation turning direction <paramref name="from"/> into direction
    /// <paramref name="to"/>. Opposite directions give a half turn about an axis perpendicular to
    /// <paramref name="from"/>; a zero vector gives the identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = MathX.NormalizeSafe(from);
        Vector3 b = MathX.NormalizeSafe(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            Vector3 axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitY);
            axis = Vector3.Normalize(axis);
            return new Quaternion(axis, 0f);
        }
        // Half-way quaternion: (a × b, 1 + a·b) normalised is the rotation by the angle between them.
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit length; zero gives the identity).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = MathX.NormalizeSafe(axis);
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * DegToRad);
    }

    /// <summary>The angle in degrees, 0..180, of the smallest rotation turning <paramref name="a"/> into <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation stays precise for tiny angles, where acos of a dot does not.
        Quaternion d = Quaternion.Conjugate(a) * b;
        float vector = new Vector3(d.X, d.Y, d.Z).Length();
        if (vector == 0f && d.W == 0f) return 0f;
        return 2f * MathF.Atan2(vector, MathF.Abs(d.W)) / DegToRad;
    }

    /// <summary>Turns vector <paramref name="v"/> by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation that undoes <paramref name="q"/>.</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);
}
