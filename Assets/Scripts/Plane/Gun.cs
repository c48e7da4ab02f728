namespace Dogfight;

/// <summary>Placeholder for compiling until the real gun arrives; only the pilot's fire request lives here.</summary>
public sealed class Gun : Dogfight.Platform.Core.Component
{
    /// <summary>One-frame fire request.</summary>
    public bool Fire;
}
