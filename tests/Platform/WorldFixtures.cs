/*
 * Provides a component that turns hook calls into "label:hook" entries, so tests can compare order
 * and count as plain strings. Recorders given the same Journal list write into one common
 * sequence.
 */
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Platform;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component, IAtCreation, IWhenEnabled, IWhenDisabled, IAtFirstFrame, IEveryFrame, IAfterEveryFrame, IEveryPhysicsStep
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public int AuthoredValue { get; set; }
    /// <summary>
    /// Stays -1 until AtCreation copies AuthoredValue, which shows whether that value was set
    /// before the creation hook ran.
    /// </summary>
    public int ValueSeenAtCreation { get; private set; } = -1;

    /// <summary>
    /// Passes through to the component's own PhysicsStepPaused, making it reachable from a test.
    /// </summary>
    public bool StepsPaused
    {
        get => PhysicsStepPaused;
        set => PhysicsStepPaused = value;
    }

    public void AtCreation()
    {
        ValueSeenAtCreation = AuthoredValue;
        Journal.Add($"{Label}:create");
    }

    public void WhenEnabled() => Journal.Add($"{Label}:enable");
    public void WhenDisabled() => Journal.Add($"{Label}:disable");
    public void AtFirstFrame() => Journal.Add($"{Label}:first");
    public void EveryFrame() => Journal.Add($"{Label}:frame");
    public void AfterEveryFrame() => Journal.Add($"{Label}:after");
    public void EveryPhysicsStep() => Journal.Add($"{Label}:step");
}
