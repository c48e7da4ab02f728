using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>A stage prop's motion: swings its object to and fro about a local axis like a pendulum, or once when rung.</summary>
public sealed class StageSwing : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The local axis swung about.</summary>
    public Vector3 Axis = Vector3.UnitZ;
    /// <summary>Largest angle either way in degrees (while swinging on its own).</summary>
    public float Degrees = 15f;
    /// <summary>Swings per second.</summary>
    public float Rate = 0.4f;
    /// <summary>Swings only after <see cref="Ring"/>, dying away, instead of all the time.</summary>
    public bool WhenRung;

    private Quaternion _rest = Quaternion.Identity;
    private float _time, _strength;

    /// <summary>Times it was rung.</summary>
    public int Rings { get; private set; }

    /// <inheritdoc />
    public void AtFirstFrame() => _rest = Object.LocalRotation;

    /// <summary>Starts a swing that dies away over a couple of seconds.</summary>
    public void Ring()
    {
        Rings++;
        _strength = 1f;
        _time = 0f;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        _time += Time.FrameTime;
        float amount = WhenRung ? _strength : 1f;
        if (WhenRung) _strength = MathF.Max(0f, _strength - Time.FrameTime * 0.45f);
        float angle = Degrees * amount * MathF.Sin(_time * Rate * MathF.Tau) * MathF.PI / 180f;
        Object.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle);
    }
}
