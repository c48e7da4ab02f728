using System.Numerics;

namespace Dogfight;

/// <summary>
/// Where to point a gun so its bullet meets a target: bullets leave at <see cref="Bullet.MuzzleSpeed"/>
/// and slow down by the bullet body's linear damping, so the time of flight grows faster than the
/// distance; the lead point is where the target will be after that time, flying on as it flies now.
/// </summary>
public static class Gunnery
{
    /// <summary>Per-second speed loss of a flying bullet (its body's linear damping).</summary>
    public const float Damping = BulletTemplates.LinearDamping;

    /// <summary>Farthest a bullet ever carries before it is spent (m).</summary>
    public static readonly float MaxReach = Bullet.MuzzleSpeed / Damping * (1f - Bullet.SpentSpeed / Bullet.MuzzleSpeed);

    /// <summary>Seconds a bullet needs to fly a distance; infinity beyond its reach.</summary>
    public static float TimeOfFlight(float distance)
    {
        if (distance <= 0f) return 0f;
        // v(t) = v0·e^(−kt), so the path is s(t) = v0/k·(1 − e^(−kt)).
        float left = 1f - Damping * distance / Bullet.MuzzleSpeed;
        return left > Bullet.SpentSpeed / Bullet.MuzzleSpeed ? -MathF.Log(left) / Damping : float.PositiveInfinity;
    }

    /// <summary>
    /// The lead point relative to the muzzle: the target's offset <paramref name="toTarget"/> plus its
    /// velocity times the time of flight to where it will be. A few fixed-point rounds settle it; a target
    /// out of reach gets the lead of the farthest reach.
    /// </summary>
    public static Vector3 LeadPoint(Vector3 toTarget, Vector3 targetVelocity, out float timeOfFlight)
    {
        float t = 0f;
        Vector3 aim = toTarget;
        for (int i = 0; i < 4; i++)
        {
            float next = TimeOfFlight(aim.Length());
            if (!float.IsFinite(next)) next = TimeOfFlight(MaxReach * 0.999f);
            t = next;
            aim = toTarget + targetVelocity * t;
        }
        timeOfFlight = t;
        return aim;
    }
}
