using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Interface;

/// <summary>An axis-aligned rectangle by its lower-left corner and size (y upward).</summary>
/// <param name="X">Left edge.</param>
/// <param name="Y">Bottom edge.</param>
/// <param name="Width">Width.</param>
/// <param name="Height">Height.</param>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    /// <summary>Lower-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>Upper-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Size.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether a point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>
/// The 2D rectangle of an interface object, placed in its parent's rectangle by anchors.
/// <para>
/// Anchors (0..1 of the parent rectangle) give two reference points; the lower-left and
/// upper-right corner offsets are the distances of this rectangle's corners from them, and the
/// size relative to the anchors (<see cref="SizeRelativeToAnchors"/>) is their difference. The anchored
/// position is where the pivot sits relative to the point between the anchors that the pivot
/// picks. Setting both corner offsets to p and then restoring <see cref="SizeRelativeToAnchors"/> moves the
/// element by p from its anchored place.
/// </para>
/// <para>
/// The object's own local scale and rotation scale and turn the element about its pivot; its
/// local position is kept equal to the anchored place (x, y) and written by this component.
/// When code moves the object directly (its position or by re-parenting with the world
/// placement kept), the anchored position follows the move the next time the rectangle is read.
/// On a screen canvas world coordinates are screen pixels, x to the right and y upward.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector3 _writtenLocal;

    internal UiCanvas? DrivingCanvas;

    /// <summary>Lower-left anchor, relative to the parent rectangle (0,0 its lower-left corner, 1,1 its upper-right).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; Apply(); }
    }

    /// <summary>Upper-right anchor, relative to the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; Apply(); }
    }

    /// <summary>The point of the rectangle (0..1 of its own size) that is placed, scaled and rotated about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; Apply(); }
    }

    /// <summary>Position of the pivot relative to its reference point between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Apply(); }
    }

    /// <summary>Size relative to the anchors: the size added to the distance between them.</summary>
    public Vector2 SizeRelativeToAnchors
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Apply(); }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 LowerLeftOffset
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            Vector2 shift = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 UpperRightOffset
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            Vector2 shift = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            Apply();
        }
    }

    /// <summary>Sets anchors, offsets and pivot in one go (a convenience for building panels in code).</summary>
    public UiRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        if (pivot is { } p) _pivot = p;
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Apply();
        return this;
    }

    /// <summary>Places a fixed-size element at one anchor point: anchors and pivot at <paramref name="anchor"/>, pivot at <paramref name="position"/> from it.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Sync();
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        Apply();
        return this;
    }

    /// <summary>Makes the element fill its parent with the given margins (left, bottom, right, top).</summary>
    public UiRect Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(left, bottom), new Vector2(-right, -top));

    /// <summary>
    /// Whether the element catches the pointer. An element catches it when this is true and it
    /// carries a drawn part (text or image) or a pointer handler; set false for decorations over
    /// controls.
    /// </summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>Whether the element and its children are drawn and catch the pointer; hidden elements keep running their hooks.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The rectangle of the parent (its own local space, relative to its pivot); empty at the origin without a parent rectangle.</summary>
    public UiBox ParentBox
    {
        get { Sync(); return ParentBoxUnsynced(); }
    }

    /// <summary>The rectangle in the element's own space, relative to its pivot (before scale and rotation).</summary>
    public UiBox LocalBox
    {
        get { Sync(); return BoxIn(ParentBoxUnsynced()); }
    }

    /// <summary>Width and height of the rectangle in its own units.</summary>
    public Vector2 Size => LocalBox.Size;

    // Layout maths without bringing anything up to date: callers synced the chain already.
    private UiBox ParentBoxUnsynced()
    {
        var parent = ParentRect;
        return parent == null ? default : parent.BoxIn(parent.ParentBoxUnsynced());
    }

    internal UiBox BoxIn(in UiBox parent)
    {
        Vector2 size = (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        return new UiBox(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The rectangle-owning parent, or null.</summary>
    public UiRect? ParentRect
    {
        get
        {
            var p = Object.Parent;
            return p == null ? null : p.Get<UiRect>();
        }
    }

    /// <summary>World position of the pivot (on a screen canvas: pixels, y upward). Setting it moves the element there, keeping z.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            Sync();
            Vector3 p = Object.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Sync();
            Object.Position = new Vector3(value.X, value.Y, Object.Position.Z);
            Sync();
        }
    }

    /// <summary>World rotation of the element (the object's).</summary>
    public Quaternion WorldRotation
    {
        get => Object.Rotation;
        set => Object.Rotation = value;
    }

    /// <summary>Local-to-world matrix of the element after layout (row vectors).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Sync(); return Object.WorldMatrix; }
    }

    /// <summary>The four world corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        UiBox b = LocalBox;
        Matrix4x4 m = Object.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(b.X, b.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(b.X, b.Y + b.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(b.X + b.Width, b.Y + b.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(b.X + b.Width, b.Y, 0), m);
    }

    /// <summary>The world-space bounds of the rectangle in x and y (on a screen canvas: its pixels, y upward).</summary>
    public UiBox WorldBox
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new UiBox(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// Whether a world point in the plane of the element (screen pixels on a screen canvas) lies in
    /// its rectangle. A flattened element (a scale of zero on x or y) contains nothing.
    /// </summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Sync();
        return Contains(point, BoxIn(ParentBoxUnsynced()));
    }

    /// <summary>
    /// The point of the element's own space (relative to its pivot, before scale and rotation)
    /// that lies under a world point of its plane; false when the element is flattened.
    /// </summary>
    public bool WorldToLocal(Vector2 point, out Vector2 local)
    {
        Sync();
        return WorldToLocalUnsynced(point, out local);
    }

    // For the per-frame pass, which has just laid this element out in box.
    internal bool Contains(Vector2 point, in UiBox box) =>
        WorldToLocalUnsynced(point, out Vector2 local) && box.Contains(local);

    private bool WorldToLocalUnsynced(Vector2 point, out Vector2 local)
    {
        Matrix4x4 m = Object.WorldMatrix;
        // Only the x/y part matters on the element's plane: invert the 2D affine map.
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-9f) { local = default; return false; }
        float px = point.X - m.M41, py = point.Y - m.M42;
        local = new Vector2((px * d - py * c) / det, (py * a - px * b) / det);
        return true;
    }

    /// <summary>The canvas this element is on, or null.</summary>
    public UiCanvas? Canvas => Object.GetInParents<UiCanvas>();

    /// <inheritdoc />
    protected internal override void Attached()
    {
        _writtenLocal = Object.LocalPosition;
    }

    /// <summary>
    /// Brings the element up to date: the canvas above it and its parents first, then its own
    /// anchored place. Reading any layout property does this; it is cheap when nothing changed.
    /// </summary>
    public void Sync()
    {
        if (!Exists) return;
        var parent = ParentRect;
        if (parent != null) parent.Sync();
        SyncSelf(parent == null ? default : parent.BoxIn(parent.ParentBoxUnsynced()));
    }

    /// <summary>Lays out this element alone in a parent box already up to date (the per-frame pass walks top-down with it).</summary>
    internal void SyncSelf(in UiBox parentBox)
    {
        DrivingCanvas?.ApplyScreen();
        Vector3 local = Object.LocalPosition;
        Vector2 reference = ReferencePoint(parentBox);
        if (local.X != _writtenLocal.X || local.Y != _writtenLocal.Y)
        {
            // Code moved the object itself: the anchored position follows.
            _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        }
        Write(reference, local);
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        Sync();
        var r = (UiRect)copy;
        r._anchorMin = _anchorMin;
        r._anchorMax = _anchorMax;
        r._pivot = _pivot;
        r._anchoredPosition = _anchoredPosition;
        r._sizeDelta = _sizeDelta;
        r.Apply();
    }

    private void Apply()
    {
        if (!Exists) return;
        Write(ReferencePoint(ParentBoxUnsynced()), Object.LocalPosition);
    }

    private void Write(Vector2 reference, Vector3 local)
    {
        Vector2 want = reference + _anchoredPosition;
        if (want.X != local.X || want.Y != local.Y)
        {
            local = new Vector3(want.X, want.Y, local.Z);
            Object.LocalPosition = local;
        }
        _writtenLocal = local;
    }

    private Vector2 ReferencePoint(in UiBox parent)
    {
        Vector2 between = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parent.Min + between * parent.Size;
    }
}
