using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Feeds the <see cref="PlayerMovement"/> on its object the raw "Horizontal" and "Vertical" axes every physics step.</summary>
public sealed class PlayerController : Component, IAtCreation, IEveryPhysicsStep
{
    /// <summary>The input axes read.</summary>
    public const string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";

    private PlayerMovement? _movement;

    /// <inheritdoc />
    public void AtCreation()
    {
        _movement = Get<PlayerMovement>();
        if (_movement == null) Log.Error($"PlayerController on {Name} has no PlayerMovement to feed yet.");
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        // Found again if it came after this component (objects assembled outside a build).
        if (_movement is not { Exists: true }) _movement = Get<PlayerMovement>();
        if (_movement == null) return;
        _movement.h = Input.RawAxis(HorizontalAxis);
        _movement.v = Input.RawAxis(VerticalAxis);
    }
}
