using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// A ribbon through a list of points that always turns its face to the camera (bullet tracers,
/// trails). Points are in the object's local space (scaled, turned and moved with it) unless
/// <see cref="InWorldSpace"/>. Switching the component off hides it.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;

    /// <summary>Points are world positions rather than local ones.</summary>
    public bool InWorldSpace { get; set; }

    /// <summary>Width at the first point in metres.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point in metres.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Added light (glowing tracers) rather than alpha blending.</summary>
    public bool Additive { get; set; }

    /// <summary>
    /// The narrowest the ribbon is drawn, as an angle seen from the camera (radians; 0 for none): far
    /// away a few centimetres of width would vanish between the pixels.
    /// </summary>
    public float MinAngularWidth { get; set; }

    /// <summary>
    /// Diameter (m) of a glowing dot drawn at the first point, facing the camera; 0 for none. It is
    /// what shows of a ribbon seen end on (a tracer flying away from the eye), which is a sliver.
    /// It is never drawn smaller than <see cref="MinAngularWidth"/>.
    /// </summary>
    public float HeadDot { get; set; }

    /// <summary>Number of points (growing keeps the old ones and adds origins).</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            value = System.Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, value);
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>Sets one point.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    /// <summary>Reads one point.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    internal ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    /// <inheritdoc />
    protected internal override void Activated() => RenderScene.Of(World).Lines.Add(this);

    /// <inheritdoc />
    protected internal override void Attached() => RenderScene.Of(World).LineMade(1);

    /// <inheritdoc />
    protected internal override void Released() => RenderScene.Of(World).LineMade(-1);

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        var l = (LineRenderer)copy;
        l._points = (Vector3[])_points.Clone();
        l._count = _count;
    }

    /// <inheritdoc />
    protected internal override void Deactivated() => RenderScene.Remove(RenderScene.Of(World).Lines, this);
}
