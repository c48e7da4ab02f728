using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// A cockpit part that follows the player's stick: the control stick, the rudder bar or a
/// control surface. Each axis of the stick input, times its mask, turns the part by up to 20°.
/// </summary>
public sealed class Steering : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Deflection at full stick, degrees.</summary>
    public const float FullAngle = 20f;

    /// <summary>Per-axis factor (pitch, yaw, roll) on the stick input; authored, usually 0 or ±1.</summary>
    public Vector3 RotationMask;

    /// <summary>The player's plane.</summary>
    public SceneObject? Player;

    private readonly PlayerLink _player = new();

    /// <inheritdoc />
    public void AtFirstFrame() => Player = _player.Plane();

    /// <inheritdoc />
    public void EveryFrame()
    {
        PlaneSimulation? sim = _player.Simulation();
        Player = _player.Plane();
        if (sim == null) return;
        Object.LocalEulerAngles = FullAngle * sim.SteeringInput * RotationMask;
    }
}
