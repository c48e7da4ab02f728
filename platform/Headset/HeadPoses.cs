using System.Numerics;
using Dogfight.Platform.Input;

namespace Dogfight.Platform.Headset;

/// <summary>A head that keeps one rotation (looking straight ahead unless set).</summary>
public sealed class FixedHeadPose : IHeadPoseSource
{
    /// <summary>The rotation.</summary>
    public Quaternion HeadRotation { get; set; } = Quaternion.Identity;

    /// <inheritdoc />
    public void Advance(float realFrameTime) { }
}

/// <summary>
/// A head that looks around slowly on its own (a gentle yaw and pitch sway), so a desktop
/// without a head-pose device still shows that the pose drives the camera.
/// </summary>
public sealed class ScriptedHeadPose : IHeadPoseSource
{
    private float _t;

    /// <summary>Largest yaw either way in degrees.</summary>
    public float YawAmplitude { get; set; } = 25f;

    /// <summary>Largest pitch either way in degrees.</summary>
    public float PitchAmplitude { get; set; } = 8f;

    /// <summary>Seconds for one full sway.</summary>
    public float Period { get; set; } = 12f;

    /// <inheritdoc />
    public Quaternion HeadRotation
    {
        get
        {
            float phase = _t / System.Math.Max(0.1f, Period) * MathF.Tau;
            float yaw = MathF.Sin(phase) * YawAmplitude * MathF.PI / 180f;
            float pitch = MathF.Sin(phase * 2f) * PitchAmplitude * MathF.PI / 180f;
            return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        }
    }

    /// <inheritdoc />
    public void Advance(float realFrameTime) => _t += realFrameTime;
}
