using System.Numerics;

namespace Dogfight.Platform.Input;

/// <summary>
/// A head turned by the mouse, for the headset modes on a desktop: moving the mouse right turns
/// the head right (yaw), moving it down looks down (pitch, clamped so the head never flips),
/// Q and E or the wheel roll it, and the recentre key looks straight ahead again.
/// </summary>
public sealed class MouseHeadPose : IHeadPoseSource
{
    /// <summary>Degrees of turn per pixel of mouse motion.</summary>
    public float DegreesPerPixel { get; set; } = 0.15f;

    /// <summary>Largest pitch up or down, degrees.</summary>
    public float MaxPitch { get; set; } = 80f;

    /// <summary>Largest roll either way, degrees.</summary>
    public float MaxRoll { get; set; } = 45f;

    /// <summary>Roll speed while Q or E is held, degrees per second.</summary>
    public float RollRate { get; set; } = 60f;

    /// <summary>Roll per wheel notch, degrees.</summary>
    public float DegreesPerWheelNotch { get; set; } = 5f;

    /// <summary>Yaw in degrees, positive to the right, wrapped to −180..180.</summary>
    public float Yaw { get; private set; }

    /// <summary>Pitch in degrees, positive looking down.</summary>
    public float Pitch { get; private set; }

    /// <summary>Roll in degrees, positive raising the right side (tilting the head to the left).</summary>
    public float Roll { get; private set; }

    /// <inheritdoc />
    public void Advance(float realFrameTime) { }

    /// <inheritdoc />
    public Quaternion HeadRotation =>
        Quaternion.CreateFromYawPitchRoll(Yaw * (MathF.PI / 180f), Pitch * (MathF.PI / 180f), Roll * (MathF.PI / 180f));

    /// <summary>Applies one frame of mouse motion (pixels, y downward), wheel notches, the roll keys and the recentre key.</summary>
    public void Update(Vector2 mouseDelta, float wheel, bool rollLeft, bool rollRight, bool recentre, float dt)
    {
        if (recentre)
        {
            Recentre();
            return;
        }
        float yaw = Yaw + mouseDelta.X * DegreesPerPixel;
        yaw %= 360f;
        if (yaw > 180f) yaw -= 360f;
        else if (yaw < -180f) yaw += 360f;
        Yaw = yaw;
        Pitch = System.Math.Clamp(Pitch + mouseDelta.Y * DegreesPerPixel, -MaxPitch, MaxPitch);
        float roll = Roll + wheel * DegreesPerWheelNotch;
        if (rollLeft) roll += RollRate * dt;
        if (rollRight) roll -= RollRate * dt;
        Roll = System.Math.Clamp(roll, -MaxRoll, MaxRoll);
    }

    /// <summary>Looks straight ahead again.</summary>
    public void Recentre() => Yaw = Pitch = Roll = 0f;
}
