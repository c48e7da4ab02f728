using System.Diagnostics;
using System.Globalization;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Hosting;

/// <summary>
/// Wall time and managed allocation per frame. Allocation is counted over the second half of
/// the run only, so start-up (building the scene, warming caches) does not count against the
/// steady state.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<long> _frameBytes = new();
    private readonly List<double> _renderMs = new();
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
        _frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        _frameMs.Add((end - start) * 1000.0 / Stopwatch.Frequency);
    }

    /// <summary>Records time spent rendering in the last frame (window host).</summary>
    public void AddRenderTime(double ms) => _renderMs.Add(ms);

    /// <summary>Frames recorded.</summary>
    public int Frames => _frameMs.Count;

    /// <summary>Managed bytes allocated per frame over the second half of the run.</summary>
    public double AllocatedBytesPerFrameSecondHalf
    {
        get
        {
            int from = _frameBytes.Count / 2;
            int n = _frameBytes.Count - from;
            if (n <= 0) return 0;
            long sum = 0;
            for (int i = from; i < _frameBytes.Count; i++) sum += _frameBytes[i];
            return (double)sum / n;
        }
    }

    private static int TotalCollections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)System.Math.Ceiling(p * sorted.Length) - 1;
        return sorted[System.Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private static double Mean(List<double> values)
    {
        if (values.Count == 0) return 0;
        double sum = 0;
        foreach (var v in values) sum += v;
        return sum / values.Count;
    }

    /// <summary>One line of JSON: scene, frames, physicsSteps, objects, frameMsMean, frameMsP99, allocatedBytesPerFrame, gcCollections (and renderMsMean in a window).</summary>
    public string ToJson(World world)
    {
        var inv = CultureInfo.InvariantCulture;
        string json = string.Format(inv,
            "{{\"scene\":\"{0}\",\"frames\":{1},\"physicsSteps\":{2},\"objects\":{3},\"frameMsMean\":{4:0.###},\"frameMsP99\":{5:0.###},\"allocatedBytesPerFrame\":{6:0.##},\"gcCollections\":{7}",
            world.ActiveSceneName.Replace("\"", "\\\""), Frames, world.Time.PhysicsStepCount, world.ObjectCount,
            Mean(_frameMs), Percentile(_frameMs, 0.99), AllocatedBytesPerFrameSecondHalf, TotalCollections() - _gcAtStart);
        if (_renderMs.Count > 0) json += string.Format(inv, ",\"renderMsMean\":{0:0.###}", Mean(_renderMs));
        return json + "}";
    }
}
