using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// A countdown others start and read: <see cref="Go"/> starts it, <see cref="myTime"/> counts
/// game time up to 0 at the end, and <see cref="TimeIsUp"/> stays set once it has run out
/// until someone clears it or the timer starts again.
/// </summary>
public sealed class Timer : Component, IEveryFrame
{
    /// <summary>Time relative to the end: negative while running, 0 or more when up.</summary>
    public float myTime;

    /// <summary>Set by others to start the timer.</summary>
    public bool Go;

    /// <summary>True once the time has run out.</summary>
    public bool TimeIsUp;

    /// <summary>True while running.</summary>
    public bool startTimer;

    /// <summary>Length in seconds.</summary>
    public float Duration;

    private float goTime;

    /// <inheritdoc />
    public void EveryFrame()
    {
        float now = Time.SinceStart;
        if (Go)
        {
            TimeIsUp = false;
            goTime = now;
            startTimer = true;
            Go = false;
        }
        else if (!startTimer) return;
        myTime = now - (goTime + Duration);
        if (myTime >= 0f)
        {
            TimeIsUp = true;
            startTimer = false;
        }
    }

    /// <summary>
    /// The loop phase of a component beside this timer: <paramref name="offset"/> + 1 + the time
    /// run over the length, less 1 above 1, so with the offset in [0, 1) it rises from 0 to 1 once
    /// per period. A timer of no length is always at its end.
    /// </summary>
    public float Phase(float offset)
    {
        float p = offset + 1f + (Duration > 0f ? myTime / Duration : 0f);
        return p > 1f ? p - 1f : p;
    }
}
