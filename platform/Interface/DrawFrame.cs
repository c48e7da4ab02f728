using System.Numerics;

namespace Dogfight.Platform.Interface;

/// <summary>
/// How one element is drawn: a matrix from the element's drawing space (x right from its left
/// edge, y down from its top edge, in canvas units) to the surface (screen pixels y down, or the
/// 3D world), the element's size and how many surface pixels one canvas unit covers.
/// </summary>
public readonly struct DrawFrame
{
    /// <summary>From the element's drawing space to the surface.</summary>
    public readonly Matrix4x4 ToSurface;

    /// <summary>Width and height of the element in canvas units.</summary>
    public readonly float Width, Height;

    /// <summary>Surface pixels per canvas unit (from the matrix's scale).</summary>
    public readonly float PixelScale;

    /// <summary>Whether the element is upright and unscaled in x against y on a screen, so text can be drawn pixel-exact.</summary>
    public readonly bool AxisAligned;

    /// <summary>Whether the surface is the 3D world.</summary>
    public readonly bool World;

    /// <summary>Whether the element covers any area (a flattened one is skipped).</summary>
    public readonly bool Drawable;

    /// <summary>A frame from its matrix and size.</summary>
    public DrawFrame(in Matrix4x4 toSurface, float width, float height, bool world)
    {
        ToSurface = toSurface;
        Width = width;
        Height = height;
        World = world;
        float det = toSurface.M11 * toSurface.M22 - toSurface.M12 * toSurface.M21;
        Drawable = MathF.Abs(det) > 1e-12f;
        PixelScale = MathF.Sqrt(MathF.Abs(det));
        AxisAligned = !world && MathF.Abs(toSurface.M12) < 1e-5f && MathF.Abs(toSurface.M21) < 1e-5f && toSurface.M11 > 0 && toSurface.M22 > 0;
    }

    /// <summary>The frame of an element laid out in <paramref name="box"/>, on a screen <paramref name="screenHeight"/> pixels high or in the world.</summary>
    internal static DrawFrame For(UiRect rect, in UiBox box, bool world, float screenHeight)
    {
        // Drawing space (x right, y down from the top-left corner) to the element's own space.
        var toLocal = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, box.X, box.Y + box.Height, 0, 1);
        Matrix4x4 m = toLocal * rect.Object.WorldMatrix;
        if (!world)
        {
            var toScreen = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, screenHeight, 0, 1);
            m *= toScreen;
        }
        return new DrawFrame(m, width: box.Width, height: box.Height, world);
    }
}
