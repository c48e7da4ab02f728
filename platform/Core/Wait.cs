namespace Dogfight.Platform.Core;

/// <summary>What a timed routine waits for before it goes on; yielded from the routine.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, GameSeconds, RealSeconds, Routine, Condition }

    internal readonly Kind What;
    internal readonly double Seconds;
    internal readonly TimedRoutine? Other;
    internal readonly Func<bool>? Condition;

    private Wait(Kind what, double seconds, TimedRoutine? other, Func<bool>? condition)
    {
        What = what;
        Seconds = seconds;
        Other = other;
        Condition = condition;
    }

    /// <summary>Go on in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Go on after some seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(Kind.GameSeconds, seconds, null, null);

    /// <summary>Go on after some seconds of real time (runs on while paused).</summary>
    public static Wait ForRealSeconds(float seconds) => new(Kind.RealSeconds, seconds, null, null);

    /// <summary>Go on once another routine has finished (or was stopped).</summary>
    public static Wait For(TimedRoutine routine) => new(Kind.Routine, 0, routine, null);

    /// <summary>Go on once a condition holds; it is checked once per frame. Keep the delegate in a field so waiting allocates nothing.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Condition, 0, null, condition);
}
