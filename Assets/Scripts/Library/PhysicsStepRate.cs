using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Runs the world's physics at another rate while this component is live and puts the old
/// rate back when it goes (the scene unloads). A side-view stage steps at the display's 60 Hz,
/// so the followed character moves once per drawn frame and the scenery does not judder.
/// </summary>
public sealed class PhysicsStepRate : Component, IWhenEnabled, IWhenDisabled
{
    /// <summary>Physics steps per second.</summary>
    public float StepsPerSecond = 60f;

    private float _previous;

    /// <inheritdoc />
    public void WhenEnabled()
    {
        _previous = Time.StepLength;
        if (StepsPerSecond > 0f && float.IsFinite(StepsPerSecond)) Time.StepLength = 1f / StepsPerSecond;
        else Log.Error($"PhysicsStepRate on {Name}: {StepsPerSecond} steps per second is not a rate; the physics keeps {1f / _previous:0} per second.");
    }

    /// <inheritdoc />
    public void WhenDisabled()
    {
        if (_previous > 0f) Time.StepLength = _previous;
    }
}
