using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The character stage's clock: it starts when the runner first moves, shows the time, and
/// stops when the runner passes the finish line, showing the time the course took.
/// </summary>
public sealed class CourseClock : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The runner.</summary>
    public SceneObject? Runner;
    /// <summary>X of the finish line.</summary>
    public float FinishX;
    /// <summary>The read-out.</summary>
    public UiText? Readout;
    /// <summary>The line shown at the finish.</summary>
    public UiText? Message;

    private readonly char[] _buffer = new char[48];
    private float _startX, _started = -1f, _finished = -1f;
    private int _shownTenths = -1;

    /// <summary>Seconds the course took, or −1 while it runs.</summary>
    public float FinishTime => _finished >= 0f ? _finished - _started : -1f;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Runner != null) _startX = Runner.Position.X;
        if (Message != null) Message.Object.SetActive(false);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Runner is not { Exists: true } runner || Readout == null) return;
        float now = Time.SinceStart, x = runner.Position.X;
        if (_started < 0f && System.Math.Abs(x - _startX) > 0.05f) _started = now;
        if (_started >= 0f && _finished < 0f && x >= FinishX)
        {
            _finished = now;
            if (Message != null)
            {
                Message.SetText(Format("Course done in ", FinishTime, " s  \u2014  Esc for the menu"));
                Message.Object.SetActive(true);
            }
        }
        float shown = _started < 0f ? 0f : (_finished >= 0f ? _finished : now) - _started;
        int tenths = (int)(shown * 10f);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        Readout.SetText(Format("", shown, " s"));
    }

    private ReadOnlySpan<char> Format(string before, float seconds, string after)
    {
        int n = 0;
        before.AsSpan().CopyTo(_buffer);
        n += before.Length;
        ((int)(seconds * 10f) / 10f).TryFormat(_buffer.AsSpan(n), out int written, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        after.AsSpan().CopyTo(_buffer.AsSpan(n));
        n += after.Length;
        return _buffer.AsSpan(0, n);
    }
}
