/*
 * Steps iterator bodies that yield a Wait saying when to go on. Start runs a body at once up to
 * its first wait; ResumeAll then checks each wait and advances those that are over. Stopping only
 * clears IsRunning, and the list drops such entries at the end of ResumeAll, so routines may start
 * or stop others while the pass is walking it.
 */
namespace Dogfight.Platform.Core;

/// <summary>Keeps the running timed routines of a world and resumes them once per frame.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<TimedRoutine> _routines = new();

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Number of running routines.</summary>
    public int Count => _routines.Count;

    internal TimedRoutine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new TimedRoutine(owner, body);
        // Listed before its first step, so a StopAllOf called from inside the body already finds
        // it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Object == obj) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next.</summary>
    internal void ResumeAll()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.Exists) { r.IsRunning = false; continue; }
            if (IsWaitOver(r)) Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// The small tolerance absorbs rounding in the clock: a 0.5 s wait begun at 10.0 ends at
    /// 10.4999995. NextFrame compares frame numbers, so a routine started in frame 7 resumes in
    /// frame 8 at the earliest.
    /// </summary>
    private bool IsWaitOver(TimedRoutine r)
    {
        GameTime time = _world.Time;
        return r.Waiting.What switch
        {
            Wait.Kind.NextFrame => time.FrameCount > r.WaitFrame,
            Wait.Kind.GameSeconds => time.SinceStartPrecise - r.WaitStart >= r.Waiting.Seconds - 1e-6,
            Wait.Kind.RealSeconds => time.RealSinceStart - r.WaitStart >= r.Waiting.Seconds - 1e-6,
            Wait.Kind.Routine => !r.Waiting.Other!.IsRunning,
            Wait.Kind.Condition => r.Waiting.Condition!(),
            _ => true,
        };
    }

    private void Advance(TimedRoutine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A failing routine must not take the frame loop down with it.
            _world.Log.Error($"timed routine of {r.Owner} failed: {e}");
            more = false;
        }
        // The body may have stopped itself during MoveNext; its new wait is then ignored.
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        r.Waiting = r.Body.Current;
        r.WaitFrame = _world.Time.FrameCount;
        // Must be the clock IsWaitOver reads for this kind. Waits count from the actual resume, so
        // lateness adds up over repeated waits.
        r.WaitStart = r.Waiting.What == Wait.Kind.RealSeconds ? _world.Time.RealSinceStart : _world.Time.SinceStartPrecise;
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
    }
}
