namespace Dogfight.Platform.Rendering;

/// <summary>
/// Leaves out details (<see cref="MeshRenderer.IsDetail"/>) that cover less than a pixel of the
/// picture being drawn: a far plane's guns, cables, pilot and cocking handles cost a draw each
/// but land on no pixel centre or flicker on one, so dropping them saves draws and triangles
/// without a visible change. A renderer's size is its bounding sphere's diameter on the
/// picture. Only details go: a whole made of parts that are each under a pixel (a plane two
/// kilometres away) still shows as the dot its main parts make. Two thresholds keep a part from blinking
/// in and out while its size hovers at one of them: a shown part goes below
/// <see cref="HidePixels"/>, a hidden one must grow past <see cref="ShowPixels"/> again.
/// </summary>
public static class DetailCulling
{
    /// <summary>Diameter in pixels below which a drawn renderer is left out.</summary>
    public const float HidePixels = 1f;

    /// <summary>Diameter in pixels a left-out renderer must reach to be drawn again.</summary>
    public const float ShowPixels = 1.5f;

    /// <summary>Pixels one metre covers one metre in front of the eye, for a vertical field of view and a picture height.</summary>
    public static float PixelsPerUnit(float verticalFieldOfViewDegrees, int pictureHeight)
    {
        float fov = System.Math.Clamp(verticalFieldOfViewDegrees, 1f, 179f);
        return System.Math.Max(0, pictureHeight) * 0.5f / MathF.Tan(fov * MathF.PI / 360f);
    }

    /// <summary>The diameter in pixels of a sphere at a distance from the eye (unbounded when the eye is inside it).</summary>
    public static float ScreenDiameter(float radius, float distance, float pixelsPerUnit) =>
        distance <= radius ? float.PositiveInfinity : 2f * radius * pixelsPerUnit / distance;

    /// <summary>Whether a sphere is left out this frame, given whether it was left out last frame.</summary>
    public static bool TooSmall(float radius, float distance, float pixelsPerUnit, bool wasTooSmall)
    {
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(radius) || !float.IsFinite(distance)) return false;
        float diameter = ScreenDiameter(radius, distance, pixelsPerUnit);
        return diameter < (wasTooSmall ? ShowPixels : HidePixels);
    }
}
