using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>A stage prop's motion: carries its object round a circle in the X–Z plane, bobbing up and down as it goes.</summary>
public sealed class StageOrbit : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Radius of the circle.</summary>
    public float Radius = 0.8f;
    /// <summary>Turns per second.</summary>
    public float TurnsPerSecond = 0.15f;
    /// <summary>Height of the bob.</summary>
    public float Bob = 0.25f;

    private Vector3 _centre;
    private float _time;

    /// <inheritdoc />
    public void AtFirstFrame() => _centre = Object.LocalPosition;

    /// <inheritdoc />
    public void EveryFrame()
    {
        _time += Time.FrameTime;
        float a = _time * TurnsPerSecond * MathF.Tau;
        Object.LocalPosition = _centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * Bob, MathF.Sin(a) * Radius);
    }
}
