using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>Finishing touches on a graphic the kit made, each returning it so they chain.</summary>
public static class UiStyle
{
    /// <summary>Corner radius of a rounded shape.</summary>
    public static UiImage Rounded(this UiImage image, float radius)
    {
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A rim drawn inside the shape's edge.</summary>
    public static UiImage Outlined(this UiImage image, float width, Color color)
    {
        image.OutlineWidth = width;
        image.OutlineColor = color;
        return image;
    }

    /// <summary>Stroke width of a ring, cross, check or plus.</summary>
    public static UiImage Stroke(this UiImage image, float thickness)
    {
        image.Thickness = thickness;
        return image;
    }

    /// <summary>A shadow down and right, so the text reads over the scene; the text's own default shade unless <paramref name="color"/> is given.</summary>
    public static UiText Shadowed(this UiText text, float distance, Color? color = null)
    {
        text.Effect = TextEffect.Shadow;
        text.EffectDistance = distance;
        if (color is { } c) text.EffectColor = c;
        return text;
    }

    /// <summary>An outline all round, for marks over a busy view.</summary>
    public static UiText Outlined(this UiText text, float distance, Color color)
    {
        text.Effect = TextEffect.Outline;
        text.EffectDistance = distance;
        text.EffectColor = color;
        return text;
    }
}
