using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Interface;

/// <summary>Where a canvas lives.</summary>
public enum CanvasSpace
{
    /// <summary>Over the 3D view, in screen pixels (x right, y up), sized to the window.</summary>
    Screen,
    /// <summary>In the 3D scene, placed by its object's transform; its local scale is metres per canvas pixel.</summary>
    World,
}

/// <summary>How a screen canvas picks its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scale is <see cref="UiCanvas.ScaleFactor"/>.</summary>
    FixedPixelSize,
    /// <summary>The scale keeps the layout of <see cref="UiCanvas.DesignSize"/>, matching width, height or between (<see cref="UiCanvas.WidthOrHeightWeight"/>).</summary>
    FollowScreenSize,
}

/// <summary>
/// The root of an interface: its object's <see cref="UiRect"/> is the rectangle every element
/// below is laid out in. A screen canvas drives its own object: positioned at the screen centre,
/// sized to the window divided by its scale and scaled by it, so its elements' world
/// coordinates are screen pixels with y upward. A world canvas keeps its authored placement and
/// size (<see cref="UiRect.SizeRelativeToAnchors"/>) and is drawn in the 3D view.
/// </summary>
public sealed class UiCanvas : Component
{
    private InterfaceSystem? _system;
    private int _appliedWidth = -1, _appliedHeight = -1;
    private float _appliedScale = float.NaN;

    /// <summary>Screen or world canvas.</summary>
    public CanvasSpace Space { get; set; } = CanvasSpace.Screen;

    /// <summary>How a screen canvas scales with the window.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FollowScreenSize;

    /// <summary>Scale of a constant-pixel-size screen canvas.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The window size the layout is authored for.</summary>
    public Vector2 DesignSize { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height, between blends them on a logarithmic scale.</summary>
    public float WidthOrHeightWeight { get; set; } = 0.5f;

    /// <summary>Order among canvases: higher is drawn later and catches the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// For a world canvas: drawn after every depth-tested world canvas of each eye with depth
    /// testing off, so the scene (cockpit, propeller disc, clouds) never covers it. It is still
    /// placed and projected in 3D in both eyes. Off by default: the canvas hides behind what is in front of it.
    /// </summary>
    public bool DrawOverScene { get; set; }

    /// <summary>The canvas's rectangle.</summary>
    public UiRect Rect { get; private set; } = null!;

    /// <summary>The scale a screen canvas uses at a window size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.FixedPixelSize || DesignSize.X <= 0 || DesignSize.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        float logW = MathF.Log2(width / DesignSize.X);
        float logH = MathF.Log2(height / DesignSize.Y);
        float m = System.Math.Clamp(WidthOrHeightWeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <inheritdoc />
    protected internal override void Attached()
    {
        Rect = Object.Get<UiRect>() ?? Object.Add<UiRect>();
        Rect.DrivingCanvas = this;
    }

    /// <inheritdoc />
    protected internal override void Activated()
    {
        _system = InterfaceSystem.For(World);
        _system.AddCanvas(this);
    }

    /// <inheritdoc />
    protected internal override void Deactivated() => _system?.RemoveCanvas(this);

    /// <summary>Fits a screen canvas to the current window (done every frame and whenever its layout is read).</summary>
    internal void ApplyScreen()
    {
        if (Space != CanvasSpace.Screen || !Exists) return;
        var screen = World.Screen;
        int w = screen.Width, h = screen.Height;
        float s = ScaleFor(w, h);
        SceneObject obj = Object;
        Vector3 wantPos = new(w * 0.5f, h * 0.5f, 0f);
        Vector3 wantScale = new(s, s, 1f);
        if (w == _appliedWidth && h == _appliedHeight && s == _appliedScale && obj.LocalPosition == wantPos && obj.LocalScale == wantScale && obj.Parent == null)
            return;
        _appliedWidth = w;
        _appliedHeight = h;
        _appliedScale = s;
        // The canvas rectangle is laid out as a root: anchors at the origin, size = window / scale.
        var rect = Rect;
        rect.DrivingCanvas = null; // the setters below sync; do not recurse into this method
        if (obj.Parent != null) obj.SetParent(null, keepWorldPlacement: false);
        obj.LocalRotation = Quaternion.Identity;
        obj.LocalScale = wantScale;
        obj.LocalPosition = wantPos;
        rect.Set(Vector2.Zero, Vector2.Zero, -new Vector2(w, h) / (2f * s), new Vector2(w, h) / (2f * s), new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = new Vector2(wantPos.X, wantPos.Y);
        rect.DrivingCanvas = this;
    }
}
