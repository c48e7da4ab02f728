using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// A trigger volume at a ledge: a character (a collider with a <see cref="PlayerMovement"/>)
/// that is in it while slower than a run (pace below 0.6) is at the edge; leaving clears it.
/// </summary>
public sealed class Edge : Component, IOnTriggerEnter, IOnTriggerStay, IOnTriggerExit
{
    /// <summary>Pace below which a character in the volume counts as at the edge.</summary>
    public const float SlowPace = 0.6f;

    /// <inheritdoc />
    public void OnTriggerEnter(in TriggerInfo trigger) => Overlaps(trigger);

    /// <inheritdoc />
    public void OnTriggerStay(in TriggerInfo trigger) => Overlaps(trigger);

    /// <inheritdoc />
    public void OnTriggerExit(in TriggerInfo trigger)
    {
        if (trigger.OtherObject.GetInParents<PlayerMovement>() is { } character) character.atEdge = false;
    }

    private static void Overlaps(in TriggerInfo trigger)
    {
        if (trigger.OtherObject.GetInParents<PlayerMovement>() is { } character && character.acceleration < SlowPace)
            character.atEdge = true;
    }
}
