using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Restarts the timer on its object whenever it runs out, so it repeats for ever (the clock of the looping decorations).</summary>
public sealed class Loop : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Nothing reads it.</summary>
    public bool startLoop;

    /// <summary>Nothing reads it.</summary>
    public bool endLoop;

    private Timer? _timer;

    /// <inheritdoc />
    public void AtFirstFrame() => _timer = QuizStage.Require<Timer>(this, Object, "its own object");

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_timer is { TimeIsUp: true }) _timer.Go = true;
    }
}
