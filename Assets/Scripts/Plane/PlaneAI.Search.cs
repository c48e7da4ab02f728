using Dogfight.Platform.Core;

namespace Dogfight;

// The search: when the opponent has been out of view long enough the pilot flies level for a
// while, then takes it up again with some tracking score back.
public sealed partial class PlaneAI
{
    // Overlapping searches: one timed routine serves them all, so starting a search allocates nothing.
    // Each search is the game time at which it ends; they end in the order they were started. While
    // the opponent stays out of view a search starts every frame, so 512 covers ten seconds at 50
    // frames a second; beyond that the queue doubles, which happens only when more searches overlap
    // than ever before.
    private double[] _searchEnds = new double[512];
    private int _searchHead, _searchCount;
    private TimedRoutine? _searchRoutine;
    private readonly Func<bool> _searchPending;

    /// <summary>Searches running now (each started by a tracking step whose raw score was 0 or less).</summary>
    internal int RunningSearches => _searchCount;

    /// <summary>Starts one more search: the pilot searches until it ends, then takes up the opponent again with some score back.</summary>
    private void StartSearch()
    {
        loseTarget = true;
        if (_searchCount == _searchEnds.Length)
        {
            var grown = new double[_searchEnds.Length * 2];
            for (int i = 0; i < _searchCount; i++) grown[i] = _searchEnds[(_searchHead + i) % _searchEnds.Length];
            _searchEnds = grown;
            _searchHead = 0;
        }
        _searchEnds[(_searchHead + _searchCount) % _searchEnds.Length] = Time.SinceStartPrecise + aiSkill * 10f;
        _searchCount++;
        if (_searchRoutine is not { IsRunning: true }) _searchRoutine = Run(searching());
    }

    /// <summary>
    /// The timed routine behind every search: it sleeps until a search is started, waits in game
    /// time (so it stands still while paused) until the earliest one ends, and ends it.
    /// </summary>
    private IEnumerator<Wait> searching()
    {
        while (true)
        {
            if (_searchCount == 0)
            {
                yield return Wait.Until(_searchPending);
                continue;
            }
            double left = _searchEnds[_searchHead] - Time.SinceStartPrecise;
            if (left > 1e-4)
            {
                yield return Wait.ForSeconds((float)left);
                continue;
            }
            _searchHead = (_searchHead + 1) % _searchEnds.Length;
            _searchCount--;
            loseTarget = false;
            TrackScore += 50 * Settings.AI + 50;
        }
    }
}
