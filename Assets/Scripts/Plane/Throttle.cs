using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// The throttle lever in the player's cockpit: turned about its local X axis, 0° at closed
/// throttle and 45° at full throttle of the player's plane.
/// </summary>
public sealed class Throttle : Component, IEveryFrame
{
    /// <summary>Lever angle at full throttle, degrees.</summary>
    public const float FullAngle = 45f;

    private readonly PlayerLink _player = new();

    /// <inheritdoc />
    public void EveryFrame()
    {
        PlaneSimulation? sim = _player.Simulation();
        if (sim == null) return;
        Object.LocalEulerAngles = new System.Numerics.Vector3(FullAngle * MathX.Clamp01(sim.Throttle), 0f, 0f);
    }
}
