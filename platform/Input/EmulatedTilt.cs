using System.Numerics;

namespace Dogfight.Platform.Input;

/// <summary>
/// A phone's accelerometer on a desktop: the emulated phone is held upright in landscape in
/// front of the player, so at rest it reads (0, −1, 0) g. Holding left or right banks it to
/// about ∓0.5 g on x; up tilts its top away (−0.5 g on z), down towards the player (+0.5 g).
/// Letting go levels it again. The vector stays 1 g long.
/// </summary>
public sealed class EmulatedTilt
{
    /// <summary>Largest tilt on one axis, in g.</summary>
    public const float MaxTilt = 0.5f;

    /// <summary>How fast a held key tilts (and a released one levels), in g per second.</summary>
    public const float Rate = 2f;

    private float _x, _z;

    /// <summary>The emulated acceleration in g.</summary>
    public Vector3 Acceleration
    {
        get
        {
            float y = -MathF.Sqrt(System.Math.Max(0f, 1f - _x * _x - _z * _z));
            return new Vector3(_x, y, _z);
        }
    }

    /// <summary>Moves the tilt for one frame of real time.</summary>
    public void Update(bool left, bool right, bool up, bool down, float dt)
    {
        _x = Approach(_x, (right ? MaxTilt : 0f) - (left ? MaxTilt : 0f), Rate * dt);
        _z = Approach(_z, (down ? MaxTilt : 0f) - (up ? MaxTilt : 0f), Rate * dt);
    }

    /// <summary>Back to level at once.</summary>
    public void Reset() => _x = _z = 0f;

    private static float Approach(float value, float target, float step) =>
        value < target ? System.Math.Min(value + step, target) : System.Math.Max(value - step, target);
}
