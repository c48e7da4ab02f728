namespace Dogfight.Tests.Support;

/// <summary>
/// What steady frames allocate on the game's thread. Every world in the tests runs its frames on
/// the thread that calls it, so the per-thread counter sees the frames and nothing else: neither
/// the test runner's threads nor other tests. The physics engine's own buffers grow to a
/// high-water mark that depends on object hash codes and its random choices, which differ from
/// process to process (more threads under load, other tests before), so the last growth can land
/// after any fixed warm-up. A steady frame allocates nothing, so a window of frames that did is
/// measured again: a real allocation per frame or per event allocates in every window, a buffer
/// reaching its size only once.
/// </summary>
internal static class SteadyAllocation
{
    /// <summary>Times a window is measured at most.</summary>
    public const int Windows = 3;

    /// <summary>Runs <paramref name="window"/> (after the caller's warm-up) until one run allocates nothing on this thread, at most <see cref="Windows"/> times; returns the bytes the last run allocated.</summary>
    public static long Of(Action window)
    {
        long allocated = 0;
        for (int i = 0; i < Windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0) return 0;
        }
        return allocated;
    }
}
