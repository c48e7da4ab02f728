using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The headset gaze pointer of a player camera: a world-aligned holder at the eye carrying the
/// cursor ring, and an empty resting record so the pointer always has a marked object to clear.
/// </summary>
public static class GazeCursor
{
    /// <summary>Ring radii in metres: small beside the 2 m miss distance.</summary>
    public const float OuterRadius = 0.016f, InnerRadius = 0.011f;

    /// <summary>Colour of the ring.</summary>
    public static readonly Color RingColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>Adds the gaze pointer and its cursor to a camera object.</summary>
    public static UI_CamFocus Attach(World world, SceneObject camera)
    {
        var holder = world.CreateObject("GazeCursorHolder", camera);
        var cursor = world.CreateObject("GazeCursor", holder);
        cursor.LocalPosition = new Vector3(0, 0, 2f);
        var ring = cursor.Add<MeshRenderer>();
        ring.Mesh = Ring(OuterRadius, InnerRadius, 32);
        ring.SharedMaterial = new Material(ShaderLibrary.UiName, "GazeCursor") { Color = RingColor };
        cursor.Add<UI_Destroyer>();
        holder.Add<UI_Destroyer>();

        var rest = world.CreateObject("GazeRest", camera);
        rest.Add<UI_VR_Object>();

        var focus = camera.Add<UI_CamFocus>();
        focus.Cursor = cursor;
        focus.InputColliders = 1 << GameContent.InputCollidersLayer;
        focus.Default = 1 << GameContent.GroundLayer;
        focus.latestContact = rest;
        return focus;
    }

    /// <summary>A flat ring in the XY plane facing −Z (towards the eye that looks along +Z).</summary>
    public static Mesh Ring(float outer, float inner, int segments)
    {
        var pos = new Vector3[2 * segments];
        var nor = new Vector3[2 * segments];
        var uv = new Vector2[2 * segments];
        var tri = new int[12 * segments];
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pos[2 * s] = new Vector3(p * outer, 0);
            pos[2 * s + 1] = new Vector3(p * inner, 0);
            nor[2 * s] = nor[2 * s + 1] = -Vector3.UnitZ;
            uv[2 * s] = p * 0.5f + new Vector2(0.5f);
            uv[2 * s + 1] = p * (0.5f * inner / outer) + new Vector2(0.5f);
            int n = (s + 1) % segments;
            int o0 = 2 * s, i0 = 2 * s + 1, o1 = 2 * n, i1 = 2 * n + 1;
            int t = 12 * s;
            // Both windings, so the ring shows whichever way the culling goes.
            tri[t] = o0; tri[t + 1] = o1; tri[t + 2] = i0;
            tri[t + 3] = i0; tri[t + 4] = o1; tri[t + 5] = i1;
            tri[t + 6] = o0; tri[t + 7] = i0; tri[t + 8] = o1;
            tri[t + 9] = i0; tri[t + 10] = i1; tri[t + 11] = o1;
        }
        var m = new Mesh("GazeRing");
        m.SetVertices(pos);
        m.SetNormals(nor);
        m.SetUvs(uv);
        m.SetTriangles(tri);
        return m;
    }
}
