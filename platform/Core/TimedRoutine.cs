namespace Dogfight.Platform.Core;

/// <summary>
/// A routine that runs over several frames: an iterator that yields <see cref="Wait"/> values.
/// Started with <see cref="Component.Run"/>; resumed by the world between frames; stops when it
/// ends, when stopped, or when its component or object is gone.
/// </summary>
public sealed class TimedRoutine
{
    internal readonly Component Owner;
    internal readonly IEnumerator<Wait> Body;
    internal Wait Waiting;
    internal double WaitStart;
    internal long WaitFrame;

    internal TimedRoutine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it will not be resumed again.</summary>
    public void Stop() => IsRunning = false;
}
