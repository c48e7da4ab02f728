using System.Numerics;

namespace Dogfight;

/// <summary>
/// Where something in the world shows on the HUD: its place on the HUD plane when it is in view,
/// or else the point on the HUD's edge in its direction with the angle an arrow there points.
/// HUD coordinates are the HUD root's own units from its middle, x to the right and y up.
/// </summary>
/// <param name="InView">In front of the eye and inside the HUD's edge.</param>
/// <param name="Position">Its place on the HUD plane (meaningful only when <paramref name="InView"/>).</param>
/// <param name="Edge">The point on the edge towards it (always set).</param>
/// <param name="Angle">Direction from the middle towards it, degrees counter-clockwise from the right (0 right, 90 up).</param>
/// <param name="Distance">Straight-line distance from the eye (metres).</param>
/// <param name="Depth">Distance in front of the eye along its view axis (negative behind).</param>
public readonly record struct HudPoint(bool InView, Vector2 Position, Vector2 Edge, float Angle, float Distance, float Depth)
{
    /// <summary>
    /// Places a point given in the eye's own axes (x right, y up, z ahead): projected with
    /// <paramref name="focal"/> HUD units per unit of tangent, it is in view when ahead and within
    /// <paramref name="halfExtent"/> shrunk by <paramref name="inset"/> (left, bottom, right, top).
    /// Off the view (or behind the eye) its direction on the HUD is that of (x, y); a point dead
    /// behind points down, the way a pilot turns round to find it.
    /// </summary>
    public static HudPoint Locate(Vector3 eyeSpace, float focal, Vector2 halfExtent, Vector4 inset)
    {
        float distance = eyeSpace.Length();
        float left = -halfExtent.X + inset.X, bottom = -halfExtent.Y + inset.Y;
        float right = halfExtent.X - inset.Z, top = halfExtent.Y - inset.W;
        // The middle of the inset area, which the edge arrows circle.
        var middle = new Vector2((left + right) * 0.5f, (bottom + top) * 0.5f);
        Vector2 flat = new(eyeSpace.X, eyeSpace.Y);
        const float Ahead = 0.01f;
        if (eyeSpace.Z > Ahead)
        {
            Vector2 p = flat / eyeSpace.Z * focal;
            if (p.X >= left && p.X <= right && p.Y >= bottom && p.Y <= top)
                return new HudPoint(true, p, EdgeTowards(middle, p - middle, left, bottom, right, top), AngleOf(p - middle), distance, eyeSpace.Z);
            // Just off the view ahead: the arrow points where the projection lies.
            flat = p - middle;
        }
        if (flat.LengthSquared() < 1e-10f) flat = -Vector2.UnitY;
        return new HudPoint(false, default, EdgeTowards(middle, flat, left, bottom, right, top), AngleOf(flat), distance, eyeSpace.Z);
    }

    private static float AngleOf(Vector2 d) => MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);

    // Where the ray from the middle along dir leaves the rectangle.
    private static Vector2 EdgeTowards(Vector2 middle, Vector2 dir, float left, float bottom, float right, float top)
    {
        if (dir.LengthSquared() < 1e-10f) return middle;
        float hx = (right - left) * 0.5f, hy = (top - bottom) * 0.5f;
        float tx = MathF.Abs(dir.X) > 1e-9f ? hx / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-9f ? hy / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return middle + dir * MathF.Min(tx, ty);
    }
}
