using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The player's plane and its flight model as the cockpit parts read them: taken from
/// <see cref="GameManager.Player1"/> and taken again whenever it changed or went away, so a
/// reader skips its frame while there is no live player plane.
/// </summary>
internal sealed class PlayerLink
{
    private SceneObject? _plane;
    private PlaneSimulation? _simulation;

    /// <summary>The live player plane, or null.</summary>
    public SceneObject? Plane()
    {
        SceneObject? current = GameManager.HasPlayer ? GameManager.Player1 : null;
        if (current != _plane)
        {
            _plane = current;
            _simulation = current?.Get<PlaneSimulation>();
        }
        return _plane;
    }

    /// <summary>The flight model of the live player plane, or null.</summary>
    public PlaneSimulation? Simulation() => Plane() == null ? null : _simulation;
}
