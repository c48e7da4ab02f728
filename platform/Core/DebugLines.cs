using System.Numerics;

namespace Dogfight.Platform.Core;

/// <summary>One debug line in world space.</summary>
/// <param name="From">Start point.</param>
/// <param name="To">End point.</param>
/// <param name="Color">Its colour.</param>
/// <param name="Until">Real time (seconds since start) until which it stays; lines with 0 last one frame.</param>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float Until);

/// <summary>
/// Debug lines and rays that game code draws into the scene. They are only kept when
/// <see cref="Enabled"/> (the --debug-draw option), so calls cost almost nothing otherwise; the
/// renderer draws <see cref="Lines"/> every frame.
/// </summary>
public sealed class DebugLines
{
    private DebugLine[] _lines = new DebugLine[256];
    private int _count;

    /// <summary>Whether lines are kept and drawn.</summary>
    public bool Enabled { get; set; }

    /// <summary>The lines to draw this frame.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, _count);

    /// <summary>Draws a line for one frame, or for <paramref name="seconds"/> of real time.</summary>
    public void Line(Vector3 from, Vector3 to, Color color, float now = 0, float seconds = 0)
    {
        if (!Enabled) return;
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new DebugLine(from, to, color, seconds > 0 ? now + seconds : 0);
    }

    /// <summary>Draws a ray from a point along a direction (its length is the direction's).</summary>
    public void Ray(Vector3 origin, Vector3 direction, Color color) => Line(origin, origin + direction, color);

    /// <summary>Drops the lines whose time is over; called by the world at the end of every frame.</summary>
    internal void EndFrame(float now)
    {
        int write = 0;
        for (int i = 0; i < _count; i++)
            if (_lines[i].Until > now) _lines[write++] = _lines[i];
        _count = write;
    }
}
