using System.Globalization;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Test scene only (<c>--soak SECONDS</c>): keeps the fight going for a set amount of game time,
/// as a player would through the in-match menu (the next wave after a win, a restart after a
/// loss), and writes the process's resident memory, the managed heap, the live objects and the
/// error lines so far to the log at the start, every few minutes and at the end, then ends the
/// run. Its counts are class-wide, so they carry over the scene reloads of the restarts.
/// </summary>
public sealed class SoakRunner : Component, IEveryFrame
{
    /// <summary>Game seconds between two report lines.</summary>
    public const float ReportEvery = 300f;

    /// <summary>Frames the end of a match stays on screen before the runner acts, as a player reading it would.</summary>
    public const int FramesToAct = 30;

    /// <summary>Game seconds to run for.</summary>
    public float Duration = 3600f;

    private static int _wavesWon, _restarts;
    private static float _nextReport;
    private static bool _started, _finished;
    private int _endFrames;

    /// <summary>Forgets the counts of an earlier soak (tests).</summary>
    internal static void ResetForTests()
    {
        _wavesWon = _restarts = 0;
        _nextReport = 0f;
        _started = _finished = false;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_finished) return;
        float now = Time.SinceStart;
        if (!_started)
        {
            _started = true;
            _nextReport = ReportEvery;
            Report("start", now);
        }
        // Half a frame early, so the end comes in the frame a --seconds run of the same length ends with.
        if (now >= Duration - 0.5f * Time.RealFrameTime)
        {
            _finished = true;
            Report("end", now);
            World.Quit();
            return;
        }
        if (now >= _nextReport)
        {
            _nextReport += ReportEvery;
            Report("at", now);
        }
        KeepFighting();
    }

    private void KeepFighting()
    {
        if (!GameManager.Win && !GameManager.Lose)
        {
            _endFrames = 0;
            return;
        }
        if (++_endFrames < FramesToAct) return;
        _endFrames = 0;
        InGameMenu? menu = World.Find<InGameMenu>();
        if (GameManager.Win)
        {
            _wavesWon++;
            if (menu != null) menu.NewWave();
            else GameSetup.NewWave(World);
        }
        else
        {
            _restarts++;
            if (menu != null) menu.Restart();
            else GameManager.Restart(World);
        }
    }

    // A few lines per run, never per frame: the figures are worth a collection each time.
    private void Report(string when, float now)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long resident = Environment.WorkingSet;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Soak {when} {now:0} s: resident {resident / 1048576.0:0.0} MB, managed heap {managed / 1048576.0:0.0} MB, {World.ObjectCount} objects, {World.Log.ErrorsWritten} error lines, {_wavesWon} waves won, {_restarts} restarts."));
    }
}
