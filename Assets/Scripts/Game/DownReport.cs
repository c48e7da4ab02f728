using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>How a plane went down.</summary>
public enum DownCause
{
    /// <summary>Bullets wrecked it, or it went down soon after being hit or with a wing shot off.</summary>
    ShotDown,
    /// <summary>It ran into another plane (or a piece of one).</summary>
    Collided,
    /// <summary>It flew into the ground.</summary>
    CrashedIntoGround,
    /// <summary>It broke up or stalled in on its own.</summary>
    Crashed,
}

/// <summary>
/// What the wreck judge knows about a plane that just went down: which plane, how, and who
/// brought it down (the plane whose bullet struck last, or the one it ran into). Names are the
/// short type names of <see cref="PlaneNames"/>, so a report holds no strings of its own.
/// </summary>
/// <param name="Plane">The plane that went down.</param>
/// <param name="Tag">Its team tag just before it became a wreck.</param>
/// <param name="Cause">How it went down.</param>
/// <param name="By">The shooter or the plane it collided with; null when nobody (or the shooter is gone).</param>
/// <param name="ByTag">The team tag of <paramref name="By"/> when it struck, or null.</param>
/// <param name="WasPlayer">The plane was the player's.</param>
/// <param name="ByPlayer"><paramref name="By"/> is the player's plane.</param>
public readonly record struct DownReport(SceneObject? Plane, string? Tag, DownCause Cause, SceneObject? By, string? ByTag, bool WasPlayer, bool ByPlayer)
{
    /// <summary>The short type name of the plane that went down ("FOKKER").</summary>
    public string PlaneName => PlaneNames.Short(Plane);

    /// <summary>The short type name of the plane that brought it down, or null.</summary>
    public string? ByName => By == null ? null : PlaneNames.Short(By);

    /// <summary>The player shot this enemy down: a kill of the player's own.</summary>
    public bool IsPlayerKill => ByPlayer && Cause == DownCause.ShotDown && !WasPlayer;
}
