using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Interface;

/// <summary>
/// A drawn part of an interface element (text or image), filling its object's <see cref="UiRect"/>.
/// Drawn children over parents and later siblings over earlier ones.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour; its alpha fades the element.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Extra tint a control puts on its target graphic while hovered, pressed or disabled (white when idle).</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Whether this part catches the pointer (with <see cref="UiRect.TakesPointer"/>); set false for labels over controls.</summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>The element's rectangle (added with the graphic when missing).</summary>
    public UiRect Rect { get; private set; } = null!;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => Color * StateTint;

    /// <inheritdoc />
    protected internal override void Attached() => Rect = Object.Get<UiRect>() ?? Object.Add<UiRect>();

    /// <summary>Draws the part; <paramref name="frame"/> maps the element's rectangle to the drawing surface. Called only with a window.</summary>
    internal abstract void Draw(in DrawFrame frame, ICanvasPainter painter);
}

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Top, left.</summary>
    UpperLeft,
    /// <summary>Top, centred.</summary>
    UpperCenter,
    /// <summary>Top, right.</summary>
    UpperRight,
    /// <summary>Middle, left.</summary>
    MiddleLeft,
    /// <summary>Middle, centred.</summary>
    MiddleCenter,
    /// <summary>Middle, right.</summary>
    MiddleRight,
    /// <summary>Bottom, left.</summary>
    LowerLeft,
    /// <summary>Bottom, centred.</summary>
    LowerCenter,
    /// <summary>Bottom, right.</summary>
    LowerRight,
}

/// <summary>How text is made readable over a busy background.</summary>
public enum TextEffect
{
    /// <summary>Plain.</summary>
    None,
    /// <summary>A copy offset down and right in <see cref="UiText.EffectColor"/>.</summary>
    Shadow,
    /// <summary>Copies all around in <see cref="UiText.EffectColor"/>.</summary>
    Outline,
}

/// <summary>A text element: TrueType text (DejaVu Sans when the system has it) sized in canvas pixels.</summary>
public sealed class UiText : UiGraphic
{
    internal int[] LineStart = new int[4];
    internal int[] LineEnd = new int[4];
    internal float[] LineWidth = new float[4];

    private readonly TextBuffer _text = new();

    /// <summary>The text; "\n" breaks lines.</summary>
    public string Text
    {
        get => _text.Text;
        set => _text.Text = value;
    }

    /// <summary>Sets the text from characters without allocating (for read-outs that change every frame).</summary>
    public void SetText(ReadOnlySpan<char> text) => _text.Set(text);

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        ((UiText)copy)._text.Set(_text.Chars);
    }

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _text.Chars;

    /// <summary>Font size in canvas pixels.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Placement of the text block in the rectangle.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Shadow or outline.</summary>
    public TextEffect Effect { get; set; }

    /// <summary>Colour of the shadow or outline (its alpha is multiplied by the text's).</summary>
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>Distance of the shadow or outline in canvas pixels.</summary>
    public float EffectDistance { get; set; } = 2f;

    /// <summary>Creates white text. Text does not catch the pointer (labels over buttons let it through) unless <see cref="UiGraphic.TakesPointer"/> is set.</summary>
    public UiText() => TakesPointer = false;

    internal override void Draw(in DrawFrame frame, ICanvasPainter painter) => painter.DrawText(this, frame);
}

/// <summary>What an image element draws when it has no texture.</summary>
public enum UiShape
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,
    /// <summary>A filled rectangle with rounded corners (<see cref="UiImage.CornerRadius"/>).</summary>
    RoundedRectangle,
    /// <summary>A filled ellipse touching the rectangle's sides.</summary>
    Ellipse,
    /// <summary>An elliptic ring of <see cref="UiImage.Thickness"/>.</summary>
    Ring,
    /// <summary>A triangle pointing up (rotate the element for other directions).</summary>
    Triangle,
    /// <summary>A diagonal cross of strokes of <see cref="UiImage.Thickness"/>.</summary>
    Cross,
    /// <summary>A check mark of strokes of <see cref="UiImage.Thickness"/>.</summary>
    Check,
    /// <summary>Two upright bars (a pause sign).</summary>
    Pause,
    /// <summary>A plus sign of strokes of <see cref="UiImage.Thickness"/>.</summary>
    Plus,
}

/// <summary>
/// An image element: a texture (stretched or 9-sliced), or a procedurally drawn shape, tinted by
/// its colour; optionally with an outline.
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Texture to draw; null draws <see cref="Shape"/>.</summary>
    public UiTexture? Texture { get; set; }

    /// <summary>9-slice borders of the texture in texture pixels (left, bottom, right, top); zero stretches the whole texture.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>The shape drawn without texture.</summary>
    public UiShape Shape { get; set; } = UiShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle in canvas pixels.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Stroke width of rings and line icons in canvas pixels.</summary>
    public float Thickness { get; set; } = 6f;

    /// <summary>Outline width in canvas pixels (0: none); for rectangles, rounded rectangles and ellipses.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Outline colour (its alpha is multiplied by the image's).</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Part of the shape drawn from the left, 0..1 (bars and gauges); 1 draws all.</summary>
    public float FillAmount { get; set; } = 1f;

    internal override void Draw(in DrawFrame frame, ICanvasPainter painter) => painter.DrawImage(this, frame);
}
