using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Marks a wing of a plane model; it has no behaviour of its own.</summary>
public sealed class PlaneWing : Component
{
}
