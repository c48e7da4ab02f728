using System.Diagnostics;
using System.Globalization;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// Wall time and managed allocation per frame. Allocation is counted over the second half of
/// the run only, so start-up (building the scene, warming caches) does not count against the
/// steady state. Memory stays the same however long the run: frame times go into a histogram
/// of microseconds, and allocations are kept frame by frame for the first frames and as running
/// sums of <see cref="BlockFrames"/> frames after that, so an hour-long soak measures itself
/// without growing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames whose allocation is kept one by one; beyond them the second half starts on a block boundary.</summary>
    public const int ExactFrames = 8192;

    /// <summary>Frames summed into one block of the allocation record after the first <see cref="ExactFrames"/>.</summary>
    public const int BlockFrames = 64;

    // 1 µs buckets up to 100 ms, then 1 ms buckets up to 10 s; slower frames share the last bucket.
    private const int FineBuckets = 100_000, CoarseBuckets = 9_900;
    private readonly int[] _fine = new int[FineBuckets];
    private readonly int[] _coarse = new int[CoarseBuckets];
    private readonly long[] _exactBytes = new long[ExactFrames];
    // Allocated bytes before each block after the exact frames (cumulative), one entry per block.
    private readonly List<long> _blockStarts = new();
    // The largest single frame's allocation in each block, so the second half's worst frame is known however long the run.
    private readonly List<int> _blockMax = new();
    private long _totalBytes;
    private double _sumMs, _renderSumMs;
    private int _frames, _renderFrames;
    private int _gcAtStart;

    /// <summary>Starts counting.</summary>
    public void Begin() => _gcAtStart = TotalCollections();

    /// <summary>Runs one frame of the world and records it.</summary>
    public void Measure(World world, float frameTime)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        world.RunFrame(frameTime);
        long end = Stopwatch.GetTimestamp();
        Record((end - start) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>Records one frame's time and allocation (what <see cref="Measure"/> does after the frame).</summary>
    public void Record(double ms, long bytes)
    {
        int frame = _frames++;
        _sumMs += ms;
        long micros = (long)(ms * 1000.0);
        if (micros < FineBuckets) _fine[System.Math.Max(0, micros)]++;
        else _coarse[(int)System.Math.Min(CoarseBuckets - 1, (micros - FineBuckets) / 1000)]++;

        if (frame < ExactFrames) _exactBytes[frame] = bytes;
        else
        {
            // The lists grow by one entry per block: a few kilobytes for an hour.
            if ((frame - ExactFrames) % BlockFrames == 0)
            {
                _blockStarts.Add(_totalBytes);
                _blockMax.Add(0);
            }
            int last = _blockMax.Count - 1;
            if (bytes > _blockMax[last]) _blockMax[last] = (int)System.Math.Min(bytes, int.MaxValue);
        }
        _totalBytes += bytes;
    }

    /// <summary>Records time spent rendering in the last frame (window host).</summary>
    public void AddRenderTime(double ms)
    {
        _renderSumMs += ms;
        _renderFrames++;
    }

    /// <summary>Frames recorded.</summary>
    public int Frames => _frames;

    /// <summary>Managed bytes allocated per frame over the second half of the run (from a block boundary in long runs).</summary>
    public double AllocatedBytesPerFrameSecondHalf
    {
        get
        {
            int from = _frames / 2;
            if (_frames - from <= 0) return 0;
            long before = 0;
            if (from <= ExactFrames)
            {
                for (int i = 0; i < from; i++) before += _exactBytes[i];
            }
            else
            {
                int block = (from - ExactFrames) / BlockFrames;
                from = ExactFrames + block * BlockFrames;
                before = _blockStarts[block];
            }
            return (double)(_totalBytes - before) / (_frames - from);
        }
    }

    /// <summary>The most managed bytes any single frame of the second half allocated (from a block boundary in long runs).</summary>
    public long MaxAllocatedBytesInFrameSecondHalf
    {
        get
        {
            int from = _frames / 2;
            long max = 0;
            for (int i = from; i < System.Math.Min(_frames, ExactFrames); i++) max = System.Math.Max(max, _exactBytes[i]);
            if (_frames > ExactFrames)
                for (int block = System.Math.Max(0, (from - ExactFrames) / BlockFrames); block < _blockMax.Count; block++) max = System.Math.Max(max, _blockMax[block]);
            return max;
        }
    }

    /// <summary>The frame time (ms) below which a share <paramref name="p"/> of the frames lie; to the microsecond up to 100 ms.</summary>
    public double FrameMsPercentile(double p)
    {
        if (_frames == 0) return 0;
        int rank = System.Math.Clamp((int)System.Math.Ceiling(p * _frames), 1, _frames);
        int seen = 0;
        for (int i = 0; i < FineBuckets; i++)
        {
            seen += _fine[i];
            if (seen >= rank) return i / 1000.0;
        }
        for (int i = 0; i < CoarseBuckets; i++)
        {
            seen += _coarse[i];
            if (seen >= rank) return (FineBuckets + i * 1000) / 1000.0;
        }
        return (FineBuckets + CoarseBuckets * 1000) / 1000.0;
    }

    private static int TotalCollections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    /// <summary>One line of JSON: scene, frames, physicsSteps, objects, frameMsMean, frameMsP50, frameMsP99, allocatedBytesPerFrame, maxAllocatedBytesInFrame, gcCollections (and renderMsMean in a window).</summary>
    public string ToJson(World world)
    {
        var inv = CultureInfo.InvariantCulture;
        string json = string.Format(inv,
            "{{\"scene\":\"{0}\",\"frames\":{1},\"physicsSteps\":{2},\"objects\":{3},\"frameMsMean\":{4:0.###},\"frameMsP50\":{8:0.###},\"frameMsP99\":{5:0.###},\"allocatedBytesPerFrame\":{6:0.##},\"maxAllocatedBytesInFrame\":{9},\"gcCollections\":{7}",
            world.ActiveSceneName.Replace("\"", "\\\""), Frames, world.Time.PhysicsStepCount, world.ObjectCount,
            _frames == 0 ? 0 : _sumMs / _frames, FrameMsPercentile(0.99), AllocatedBytesPerFrameSecondHalf, TotalCollections() - _gcAtStart,
            FrameMsPercentile(0.5), MaxAllocatedBytesInFrameSecondHalf);
        if (_renderFrames > 0) json += string.Format(inv, ",\"renderMsMean\":{0:0.###}", _renderSumMs / _renderFrames);
        return json + "}";
    }
}
