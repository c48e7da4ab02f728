using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Keeps its object where it is in the world while the player's plane is re-centred: every
/// physics step it shifts the object by the opposite of the player's last displacement. The
/// player is taken from <see cref="GameManager.Player1"/> and taken again whenever the one it
/// had is missing or destroyed, so the component may sit on a scene object that exists before
/// the player's plane does (or that outlives a restart).
/// </summary>
public sealed class ReferenceFrame : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>The player's plane.</summary>
    public SceneObject? Player;

    private PlanePosition? _position;

    /// <inheritdoc />
    public void AtFirstFrame() => FindPlayer();

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (Player is not { Exists: true } || _position is not { Exists: true })
        {
            FindPlayer();
            if (_position == null) return;
        }
        Object.Position -= _position.PositionDelta;
    }

    private void FindPlayer()
    {
        Player = GameManager.HasPlayer ? GameManager.Player1 : null;
        _position = Player?.Get<PlanePosition>();
    }
}
