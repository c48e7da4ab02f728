using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Dogfight.Platform.Physics;

// Conversions between System.Numerics and Jitter's own vector types (same memory layout in the
// single-precision build, but spelt out so a precision switch would not compile silently).
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    public static bool Near(Vector3 a, Vector3 b, float eps = 1e-5f) => Vector3.DistanceSquared(a, b) <= eps * eps;

    public static bool Near(Quaternion a, Quaternion b, float eps = 1e-6f) => System.Math.Abs(Quaternion.Dot(a, b)) >= 1f - eps;
}
