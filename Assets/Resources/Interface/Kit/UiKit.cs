using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The one set of interface factories: rectangles placed the ways the screens place them,
/// canvases, images, icons, text, panels, buttons, toggles and sliders, coloured from
/// <see cref="Palette"/>. A mirrored kit flips every placement that takes an anchor left for
/// right (the touch controls for left-handed players). Graphics never catch the pointer unless
/// asked: the controls catch it themselves.
/// </summary>
public sealed class UiKit(World world, bool mirrored = false)
{
    /// <summary>The canvas size every screen is laid out for.</summary>
    public static readonly Vector2 DesignSize = new(1920f, 1080f);

    private static readonly Vector2 TopLeft = new(0f, 1f), Middle = new(0.5f, 0.5f);

    /// <summary>The world the pieces are made in.</summary>
    public World World { get; } = world;

    /// <summary>Whether anchored placements are flipped left for right.</summary>
    public bool Mirrored { get; } = mirrored;

    // ----- placement -----

    /// <summary>An anchor's x as placed: 1 − x when mirrored.</summary>
    public float X(float x) => Mirrored ? 1f - x : x;

    /// <summary>A horizontal offset as placed: −dx when mirrored.</summary>
    public float Dx(float dx) => Mirrored ? -dx : dx;

    /// <summary>A rectangle under a parent (a root object when <paramref name="parent"/> is null), not yet placed.</summary>
    public UiRect Rect(SceneObject? parent, string name) => World.CreateObject(name, parent).Add<UiRect>();

    /// <summary>A rectangle filling its parent.</summary>
    public UiRect Fill(SceneObject? parent, string name) => Rect(parent, name).Fill();

    /// <summary>A rectangle at <paramref name="topLeft"/> from the parent's top-left corner, y downward (as a layout is drawn on paper).</summary>
    public UiRect At(SceneObject parent, string name, Vector2 topLeft, Vector2 size) =>
        Rect(parent, name).Place(TopLeft, new Vector2(topLeft.X, -topLeft.Y), size, TopLeft);

    /// <summary>A rectangle centred <paramref name="position"/> away from the parent's middle (never mirrored).</summary>
    public UiRect Centred(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name).Place(Middle, position, size, Middle);

    /// <summary>A rectangle centred <paramref name="position"/> away from an anchor point of the parent; mirrored with the kit.</summary>
    public UiRect Centred(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name).Place(new Vector2(X(anchor.X), anchor.Y), new Vector2(Dx(position.X), position.Y), size, Middle);

    /// <summary>A rectangle stretched between two anchor points of the parent; mirrored with the kit.</summary>
    public UiRect Stretch(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        float x0 = X(min.X), x1 = X(max.X);
        return Rect(parent, name).Set(new Vector2(MathF.Min(x0, x1), min.Y), new Vector2(MathF.Max(x0, x1), max.Y), Vector2.Zero, Vector2.Zero);
    }

    // ----- canvases -----

    /// <summary>A screen canvas on <paramref name="obj"/> laid out for <see cref="DesignSize"/> and scaled to the window, following its width (0) or height (1).</summary>
    public static UiCanvas ScreenCanvas(SceneObject obj, float widthOrHeightWeight)
    {
        var canvas = obj.Add<UiCanvas>();
        canvas.Space = CanvasSpace.Screen;
        canvas.ScaleMode = CanvasScaleMode.FollowScreenSize;
        canvas.DesignSize = DesignSize;
        canvas.WidthOrHeightWeight = widthOrHeightWeight;
        return canvas;
    }

    /// <summary>
    /// A world canvas on <paramref name="obj"/> of <paramref name="size"/> canvas units about its
    /// middle, drawn over the scene (the cockpit is nearer than anything hung before the eyes).
    /// </summary>
    public static UiCanvas WorldCanvas(SceneObject obj, Vector2 size, int sortOrder)
    {
        var canvas = obj.Add<UiCanvas>();
        canvas.Space = CanvasSpace.World;
        canvas.DrawOverScene = true;
        canvas.SortOrder = sortOrder;
        canvas.Rect.Place(Middle, Vector2.Zero, size, Middle);
        return canvas;
    }

    // ----- graphics -----

    /// <summary>A shape filling <paramref name="rect"/>; it catches the pointer only when <paramref name="catches"/> (a touch area).</summary>
    public static UiImage Image(UiRect rect, UiShape shape, Color color, bool catches = false)
    {
        var img = rect.Object.Add<UiImage>();
        img.Shape = shape;
        img.Color = color;
        img.TakesPointer = catches;
        return img;
    }

    /// <summary>A rounded plate filling <paramref name="rect"/>, with a rim when <paramref name="rimWidth"/> is above zero.</summary>
    public static UiImage Panel(UiRect rect, Color face, float radius, float rimWidth = 0f, Color rim = default)
    {
        var img = Image(rect, UiShape.RoundedRectangle, face);
        img.CornerRadius = radius;
        if (rimWidth > 0f) img.Outlined(rimWidth, rim);
        return img;
    }

    /// <summary>An icon of <see cref="IconArt"/> filling <paramref name="rect"/>, tinted; <paramref name="fallback"/> is drawn without it (no icon named).</summary>
    public UiImage Icon(UiRect rect, string? icon, Color color, UiShape fallback = UiShape.Ellipse)
    {
        var img = Image(rect, fallback, color);
        if (!string.IsNullOrEmpty(icon)) img.Texture = World.Content.LoadAsset<UiTexture>(IconArt.Folder + icon);
        return img;
    }

    /// <summary>One line of text filling <paramref name="rect"/> (no wrapping).</summary>
    public static UiText Text(UiRect rect, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = rect.Object.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Wrap = false;
        return t;
    }

    /// <summary>One line of text on an object of its own under a parent; place it with its rectangle.</summary>
    public UiText Text(SceneObject parent, string name, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter) =>
        Text(Rect(parent, name), text, size, color, align);

    // ----- controls -----

    /// <summary>A rounded button with a centred caption (object "Text").</summary>
    public UiButton Button(UiRect rect, string caption, float size, Color face, Color ink, float radius = 16f)
    {
        var img = Panel(rect, face, radius);
        Text(Fill(rect.Object, "Text"), caption, size, ink);
        var button = rect.Object.Add<UiButton>();
        button.TargetGraphic = img;
        return button;
    }

    /// <summary>A toggle drawn as a chip with a caption: glass while off, amber with dark text while on.</summary>
    public UiToggle Chip(UiRect rect, string caption, float size)
    {
        var face = Panel(rect, Palette.Veil(0.08f), 12f, 1.5f, Palette.Veil(0.25f));
        var on = Panel(Fill(rect.Object, "On"), Palette.Amber.WithAlpha(0.92f), 12f);
        var t = Text(Fill(rect.Object, "Text"), caption, size, Palette.Label);
        t.Object.Add<ChipText>().Dark = Palette.Ink;
        var toggle = rect.Object.Add<UiToggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = on;
        toggle.SetIsOnSilently(false);
        return toggle;
    }

    /// <summary>A check box at the left of <paramref name="rect"/> with its label beside it; the whole rectangle clicks it.</summary>
    public UiToggle Check(UiRect rect, string label)
    {
        Image(rect, UiShape.Rectangle, Color.Clear);
        var box = Rect(rect.Object, "Box").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34, 34), new Vector2(0f, 0.5f));
        var boxImage = Panel(box, Palette.Veil(0.1f), 8f, 2f, Palette.Veil(0.5f));
        var mark = Image(Rect(box.Object, "Checkmark").Fill(5, 5, 5, 5), UiShape.Check, Palette.Amber).Stroke(5f);
        Text(Rect(rect.Object, "Text").Set(Vector2.Zero, Vector2.One, new Vector2(46, 0), Vector2.Zero), label, 22, Palette.Label, TextAlign.MiddleLeft);
        var toggle = rect.Object.Add<UiToggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = mark;
        toggle.SetIsOnSilently(false);
        return toggle;
    }

    /// <summary>
    /// A whole-number slider filling <paramref name="rect"/>: a track, an amber fill, and a knob
    /// showing the value times <paramref name="factor"/>, or, with <paramref name="ends"/>, a
    /// narrow knob and the names of the two ends under the track.
    /// </summary>
    public UiSlider Slider(UiRect rect, int min, int max, float factor, (string Low, string High)? ends = null)
    {
        var slider = rect.Object.Add<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;

        var track = Rect(rect.Object, "Track").Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0, -4), new Vector2(0, 4));
        Panel(track, Palette.Veil(0.16f), 4f);
        var fillArea = Rect(rect.Object, "Fill Area").Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0, -4), new Vector2(0, 4));
        var fill = Rect(fillArea.Object, "Fill").Set(Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        Panel(fill, Palette.Amber.WithAlpha(0.85f), 4f);
        slider.FillRect = fill;

        // The knob is as wide as its number; the slide area is inset so the knob stays on the track's ends.
        float knob = ends.HasValue ? 30f : 62f;
        var area = Rect(rect.Object, "Handle Slide Area").Fill(knob * 0.5f, 0, knob * 0.5f, 0);
        var handle = Rect(area.Object, "Handle").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knob, 36f), Middle);
        var knobImage = Panel(handle, Palette.Paper, 18f, 2f, Palette.Amber);
        slider.HandleRect = handle;
        slider.TargetGraphic = knobImage;

        if (ends is (string lo, string hi))
        {
            Text(Rect(rect.Object, "Text").Set(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(0, 4)), lo, 16, Palette.Dim, TextAlign.UpperLeft);
            Text(Rect(rect.Object, "Text").Set(new Vector2(0.5f, 0), new Vector2(1f, 0), new Vector2(0, -16), new Vector2(0, 4)), hi, 16, Palette.Dim, TextAlign.UpperRight);
        }
        else
        {
            var readout = Text(Fill(handle.Object, "Text"), "", 21, Palette.Ink);
            readout.Object.Add<UI_SliderNumber>().Factor = factor;
        }
        return slider;
    }
}
