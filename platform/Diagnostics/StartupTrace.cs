using System.Diagnostics;
using System.Globalization;

namespace Dogfight.Platform.Diagnostics;

/// <summary>
/// Marks of the start-up's stages (options read, content registered, window open, each of the
/// first frames drawn), timed from the process start, for seeing where a slow start spends its
/// time. The marks are always taken (a time stamp each, a few dozen per run); they are printed,
/// once, only when the run asked for them (--startup-trace).
/// </summary>
public static class StartupTrace
{
    /// <summary>Frames whose end is marked after the window opens.</summary>
    public const int TracedFrames = 10;

    private static readonly object Gate = new();
    private static readonly List<(string Stage, long Stamp)> Marks = new(64);
    private static bool _printed;

    /// <summary>Whether the marks are printed when <see cref="Print"/> is called.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Notes that a stage ended now (from any thread).</summary>
    public static void Mark(string stage)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
            if (!_printed) Marks.Add((stage, now));
    }

    /// <summary>Writes every mark so far to <paramref name="output"/> (once per process, when <see cref="Enabled"/>), and stops marking.</summary>
    public static void Print(TextWriter output)
    {
        (string Stage, long Stamp)[] marks;
        lock (Gate)
        {
            if (_printed) return;
            _printed = true;
            marks = Marks.ToArray();
            Marks.Clear();
        }
        if (!Enabled) return;
        double startMs = ProcessStartMs();
        double previous = 0;
        foreach (var (stage, stamp) in marks)
        {
            double at = Stopwatch.GetElapsedTime(0, stamp).TotalMilliseconds - startMs;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {at,8:0.0} ms  (+{at - previous,6:0.0})  {stage}"));
            previous = at;
        }
    }

    // The process's start on the stopwatch's clock (both count from the machine's boot on Linux);
    // where that is not known, the first mark stands for it.
    private static double ProcessStartMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            TimeSpan age = DateTime.Now - self.StartTime;
            return Stopwatch.GetElapsedTime(0, Stopwatch.GetTimestamp()).TotalMilliseconds - age.TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
