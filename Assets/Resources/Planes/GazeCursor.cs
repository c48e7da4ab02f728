using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The headset gaze pointer of a player camera: a world-aligned holder at the eye carrying the
/// cursor ring, and an empty resting record so the pointer always has a marked object to clear.
/// </summary>
public static class GazeCursor
{
    /// <summary>Ring radii in metres: small beside the 2 m miss distance.</summary>
    public const float OuterRadius = 0.03f, InnerRadius = 0.021f;

    /// <summary>Canvas units across the ring.</summary>
    public const float CanvasSize = 100f;

    /// <summary>Colour of the ring.</summary>
    public static readonly Color RingColor = Palette.GazeRing;

    /// <summary>Adds the gaze pointer and its cursor to a camera object.</summary>
    public static UI_CamFocus Attach(World world, SceneObject camera)
    {
        var holder = world.CreateObject("GazeCursorHolder", camera);
        var cursor = world.CreateObject("GazeCursor", holder);
        cursor.LocalPosition = new Vector3(0, 0, 2f);
        // A tiny world canvas drawn over the scene and above the headset menus, so the ring stays
        // visible in front of the panels it points at and the cockpit parts just behind them.
        UiKit.WorldCanvas(cursor, new Vector2(CanvasSize, CanvasSize), 20);
        cursor.LocalScale = new Vector3(2f * OuterRadius / CanvasSize);
        UiKit.Image(new UiKit(world).Fill(cursor, "Ring"), UiShape.Rectangle, RingColor).Texture = RingTexture(64, InnerRadius / OuterRadius);
        cursor.Add<UI_Destroyer>();
        holder.Add<UI_Destroyer>();

        var rest = world.CreateObject("GazeRest", camera);
        rest.Add<UI_VR_Object>();

        var focus = camera.Add<UI_CamFocus>();
        focus.Cursor = cursor;
        focus.InputColliders = 1 << GameContent.InputCollidersLayer;
        // Nothing else stops the ray: the ring on the ground kilometres below would be too small to
        // see, while a miss keeps it 2 m out, always in sight (over the cockpit panel's bare wood too).
        focus.Default = 0;
        focus.latestContact = rest;
        return focus;
    }

    /// <summary>A white ring on a clear square, the hole <paramref name="inner"/> of the width across, edges softened over a pixel.</summary>
    public static UiTexture RingTexture(int size, float inner) =>
        new(size, size, (x, y) =>
        {
            float half = size * 0.5f;
            float r = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half));
            float outerEdge = Math.Clamp(half - r, 0f, 1f);
            float innerEdge = Math.Clamp(r - inner * half, 0f, 1f);
            return new Color(1f, 1f, 1f, outerEdge * innerEdge);
        });
}
