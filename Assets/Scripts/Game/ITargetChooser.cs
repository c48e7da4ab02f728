namespace Dogfight;

/// <summary>
/// A computer pilot that picks its own target. The match set-up asks every new enemy and
/// wingman for a choice through this, so it needs no knowledge of the pilot component itself.
/// </summary>
public interface ITargetChooser
{
    /// <summary>Chooses a target among the planes of the other team.</summary>
    void SetTarget();
}
