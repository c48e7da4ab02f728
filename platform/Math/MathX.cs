using System.Numerics;

namespace Dogfight.Platform.Math;

/// <summary>Small numeric helpers the game uses every frame; angles are in degrees.</summary>
public static class MathX
{
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>Lengths at or below this count as zero when normalising.</summary>
    public const float ZeroLength = 1e-5f;

    /// <summary><paramref name="value"/> limited to [0, 1].</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary><paramref name="value"/> limited to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary><paramref name="value"/> limited to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>Blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>
    /// Frame-rate aware easing: moves <paramref name="current"/> toward <paramref name="target"/>
    /// by the fraction <c>rate · dt</c> (limited to 1, so a long frame lands on the target
    /// instead of overshooting).
    /// </summary>
    public static float Smooth(float current, float target, float rate, float dt) =>
        current + (target - current) * Clamp01(rate * dt);

    /// <summary>Vector form of <see cref="Smooth(float, float, float, float)"/>.</summary>
    public static Vector3 Smooth(Vector3 current, Vector3 target, float rate, float dt) =>
        current + (target - current) * Clamp01(rate * dt);

    /// <summary>Rotation form of <see cref="Smooth(float, float, float, float)"/>: a slerp by the same fraction.</summary>
    public static Quaternion Smooth(Quaternion current, Quaternion target, float rate, float dt) =>
        Rotation.Slerp(current, target, rate * dt);

    /// <summary>Nearest integer, halves going to the even neighbour (0.5 → 0, 1.5 → 2, 2.5 → 2, −0.5 → 0).</summary>
    public static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The unit vector along <paramref name="v"/>, or zero when its length is at most <see cref="ZeroLength"/>.</summary>
    public static Vector3 NormalizeSafe(Vector3 v)
    {
        float length = v.Length();
        return length <= ZeroLength ? Vector3.Zero : v / length;
    }

    /// <summary>
    /// <paramref name="t"/> wrapped into [0, <paramref name="length"/>), also for negative t.
    /// <paramref name="length"/> must be positive; otherwise the result is 0.
    /// </summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length (or a hair below zero); both mean the start.
        return r >= length || r < 0f ? 0f : r;
    }

    /// <summary>The shortest turn in degrees from angle <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Steps <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        if (MathF.Abs(d) <= maxDelta) return target;
        return current + MathF.Sign(d) * maxDelta;
    }

    /// <summary>Steps <paramref name="current"/> toward <paramref name="target"/> by a distance of at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float length = d.Length();
        if (length <= maxDistance || length == 0f) return target;
        return current + d / length * maxDistance;
    }

    /// <summary>The unsigned angle in degrees, 0..180, between two directions; 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |cross| and dot is exact at both ends, where acos of a dot is not.
        float cross = Vector3.Cross(from, to).Length();
        float dot = Vector3.Dot(from, to);
        if (cross == 0f && dot == 0f) return 0f;
        return MathF.Atan2(cross, dot) * RadToDeg;
    }

    /// <summary>
    /// The angle in degrees, −180..180, from <paramref name="from"/> to <paramref name="to"/>,
    /// positive when a positive rotation about <paramref name="axis"/> (as in
    /// <see cref="Rotation.AngleAxis"/>) turns one toward the other.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary><paramref name="v"/> with its component along <paramref name="planeNormal"/> removed; unchanged if the normal is zero.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float lengthSquared = planeNormal.LengthSquared();
        if (lengthSquared <= ZeroLength * ZeroLength) return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / lengthSquared);
    }
}
