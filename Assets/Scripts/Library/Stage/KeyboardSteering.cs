using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Writes the <see cref="PlaneSimulation"/> steering input on its object from the flight keys:
/// W/S or Up/Down push and pull (pitch), A/D or Left/Right bank (roll), Q/E yaw, as the pilot
/// controls read them from a gamepad.
/// </summary>
public sealed class KeyboardSteering : Component, IAtCreation, IEveryFrame
{
    private PlaneSimulation? _simulation;

    /// <inheritdoc />
    public void AtCreation() => _simulation = Get<PlaneSimulation>();

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_simulation == null) return;
        _simulation.SteeringInput = new Vector3(-Input.Axis("Secondary Y"), Input.Axis("Primary X"), -Input.Axis("Secondary X"));
    }
}
