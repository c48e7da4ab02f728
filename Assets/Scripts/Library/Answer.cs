using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The three answer boards of one round: they take part while their round is past the call
/// and withdraw after it. A choice switches this component off, so from then on the boards'
/// own handlers decide which of them stay.
/// </summary>
public sealed class Answer : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>The round it belongs to.</summary>
    public int MyRound;

    /// <summary>The three answer boards.</summary>
    public SceneObject? AntwortA, AntwortB, AntwortC;

    /// <summary>Whether the boards take part (they follow one step later).</summary>
    public bool activated;

    private States? _states;
    private GazeInput? _a, _b, _c;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        activated = false;
        if (!QuizStage.FindManager(this, out var states, out _)) return;
        _states = states;
        _a = QuizStage.Require<GazeInput>(this, AntwortA, "answer A");
        _b = QuizStage.Require<GazeInput>(this, AntwortB, "answer B");
        _c = QuizStage.Require<GazeInput>(this, AntwortC, "answer C");
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (_states == null || _a == null || _b == null || _c == null) return;
        _a.Active = activated;
        _b.Active = activated;
        _c.Active = activated;
        if (_states.Round > MyRound) activated = false;
        else if (_states.Round == MyRound) activated = _states.State > 1;
    }
}
