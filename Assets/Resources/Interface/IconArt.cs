/*
 * Turns small mathematical shapes into icon textures. Register hands the library a name and a
 * factory for each icon; the factory passes a shape function to Make, which samples it at each
 * pixel centre and converts the distance into colour and alpha. Shape functions are built from the
 * distance primitives, joined with a minimum and trimmed with a maximum, so each must return
 * negative inside, positive outside, in units where the icon is 2 wide. The shapes keep no state
 * between calls: a pixel depends only on its own position.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The icons of the touch controls, drawn in code from distance fields: white shapes with a
/// soft dark edge so they read over sky and ground alike, tinted by the image colour. Each is
/// registered as an asset ("Interface/Icons/Plane" ...) and made on first use.
/// </summary>
public static class IconArt
{
    /// <summary>Folder of the icon assets.</summary>
    public const string Folder = "Interface/Icons/";

    /// <summary>Icon names, each under <see cref="Folder"/>.</summary>
    public const string Plane = "Plane", Crosshair = "Crosshair", Flame = "Flame", Magnifier = "Magnifier", Padlock = "Padlock",
        NextTarget = "NextTarget", Bullets = "Bullets", Lever = "Lever", Roll = "Roll", PlaneSide = "PlaneSide", PlaneRear = "PlaneRear",
        ArrowLeft = "ArrowLeft", ArrowRight = "ArrowRight", Chevrons = "Chevrons";

    /// <summary>Icons of the in-match menu's buttons.</summary>
    public const string PauseBars = "PauseBars", Resume = "Resume", Restart = "Restart", Home = "Home", NextWave = "NextWave";

    /// <summary>
    /// Pixels per side when Make is given no size; one shape unit is then 64 pixels.
    /// </summary>
    private const int Size = 128;

    /// <summary>Registers every icon as an asset of the library.</summary>
    public static void Register(ContentLibrary content)
    {
        // Multiplying p shrinks the plane, and dividing the result by the same 1.45 turns the
        // distance back into icon units, without which edge and rim widths would be wrong. The
        // wings then reach 0.86 / 1.45 = 0.59, clear of the brackets at 0.86.
        content.AddAsset(Folder + Plane, () => Make(p => Union(PlaneTop(p * 1.45f) / 1.45f, Brackets(p))));
        content.AddAsset(Folder + Crosshair, () => Make(CrosshairShape));
        content.AddAsset(Folder + Flame, () => Make(FlameShape));
        content.AddAsset(Folder + Magnifier, () => Make(MagnifierShape));
        content.AddAsset(Folder + Padlock, () => Make(PadlockShape));
        content.AddAsset(Folder + NextTarget, () => Make(p => Union(Brackets(p), Chevron(p - new Vector2(-0.14f, 0), 0.3f), Chevron(p - new Vector2(0.2f, 0), 0.3f))));
        content.AddAsset(Folder + Bullets, () => Make(BulletsShape));
        content.AddAsset(Folder + Lever, () => Make(LeverShape));
        content.AddAsset(Folder + Roll, () => Make(RollShape));
        content.AddAsset(Folder + PlaneSide, () => Make(PlaneSideShape));
        content.AddAsset(Folder + PlaneRear, () => Make(p => PlaneRearShape(p)));
        // Negating X mirrors the right-hand arrow, so a change to YawArrow alters both icons.
        content.AddAsset(Folder + ArrowLeft, () => Make(p => YawArrow(new Vector2(-p.X, p.Y))));
        content.AddAsset(Folder + ArrowRight, () => Make(YawArrow));
        content.AddAsset(Folder + PauseBars, () => Make(p => Union(Box(p, new Vector2(-0.27f, 0), new Vector2(0.15f, 0.58f), 0.06f), Box(p, new Vector2(0.27f, 0), new Vector2(0.15f, 0.58f), 0.06f))));
        // Subtracting 0.04 from a distance grows the triangle by that much and rounds its corners.
        content.AddAsset(Folder + Resume, () => Make(p => Polygon(p, new Vector2(-0.42f, -0.62f), new Vector2(-0.42f, 0.62f), new Vector2(0.64f, 0f)) - 0.04f));
        content.AddAsset(Folder + Restart, () => Make(RestartShape));
        content.AddAsset(Folder + Home, () => Make(HomeShape));
        content.AddAsset(Folder + NextWave, () => Make(p => Union(Chevron(p - new Vector2(-0.26f, 0), 0.46f), Chevron(p - new Vector2(0.26f, 0), 0.46f))));
        // Swapping the axes turns the right-pointing chevron: with p.Y as its X it points up,
        // centred at y = 0.3; with -p.Y it points down, centred at y = -0.3.
        content.AddAsset(Folder + Chevrons, () => Make(p => Union(Chevron(new Vector2(p.Y, -p.X) - new Vector2(0.3f, 0), 0.28f), Chevron(new Vector2(-p.Y, p.X) - new Vector2(0.3f, 0), 0.28f))));
    }

    /// <summary>An icon from a signed distance (in the −1..1 square, y up; negative inside).</summary>
    public static UiTexture Make(Func<Vector2, float> shape, int size = Size)
    {
        // Also the number of pixels per shape unit, used below to turn distances into pixels.
        float half = size * 0.5f;
        // Rim width in pixels, not shape units, so it takes up a larger share of a smaller icon.
        const float edge = 4.5f;
        return new UiTexture(size, size, (x, y) =>
        {
            // The added 0.5 samples pixel centres, which keeps the grid symmetric: at 128 pixels,
            // x = 0 gives -0.992 and x = 127 gives 0.992.
            var p = new Vector2((x + 0.5f) / half - 1f, (y + 0.5f) / half - 1f);
            float d = shape(p) * half;
            // Coverage falls from 1 to 0 over the one pixel around the outline, which smooths the
            // edge: d = -0.5 gives 1, d = 0 gives 0.5, d = 0.5 gives 0.
            float fill = Clamp01(0.5f - d);
            // The dark edge is half opaque at the outline and fades to nothing 4.5 pixels out; d =
            // 2.25 gives 0.25.
            float rim = Clamp01((edge - d) / edge) * 0.5f;
            // White fill laid over the black rim. On the outline, fill 0.5 and rim 0.5 give alpha
            // 0.75 and a grey of 0.67.
            float a = fill + (1f - fill) * rim;
            // Dividing by alpha keeps the colour unpremultiplied; the test avoids 0 / 0 where the
            // pixel is fully clear.
            float c = a <= 0f ? 0f : fill / a;
            return new Color(c, c, c, a);
        });
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    // ----- distance primitives -----

    private static float Union(float a, float b) => MathF.Min(a, b);
    private static float Union(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));
    /// <summary>
    /// Removes b from a: negating b swaps its inside and outside, and the maximum keeps only what
    /// is inside both. With a = -0.3 and b = -0.1 the result is 0.1, outside.
    /// </summary>
    private static float Cut(float a, float b) => MathF.Max(a, -b);

    /// <summary>
    /// Joins two shapes with a fillet. Where the distances differ by k or more it equals the plain
    /// minimum; where they are equal it goes k / 4 lower, so k = 0.25 adds 0.0625 at the seam. k
    /// must be above zero, as it divides.
    /// </summary>
    private static float SmoothUnion(float a, float b, float k)
    {
        float h = Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// w is half the stroke: the band runs from r - w to r + w.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float w) => MathF.Abs(Vector2.Distance(p, c) - r) - w;

    /// <summary>
    /// A line with round ends that reach r beyond a and b. The two points must differ, or the
    /// division below is 0 / 0.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        // Position of the nearest point along the line, held to 0..1 so that points past an end
        // measure to that end.
        float h = Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// half is the full half extent with the rounding included, so a larger round cuts into the
    /// corners without growing the box. Keep round no larger than the smaller half extent.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(round);
        // The first term measures outside the inner box and is zero within it; the second gives
        // the negative depth inside.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// Signed distance to a closed outline, with the points in either winding order. Neighbouring
    /// points must differ, since each edge divides by its squared length.
    /// </summary>
    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i by one and starts at the last point, so the first pass handles the closing
        // edge.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Tests whether the edge spans the point's height and on which side of it the point
            // lies. All three true or all three false is one crossing.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each crossing flips the sign, so an odd count leaves it negative, meaning inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        // Squared distances are compared in the loop, so a single root is enough here.
        return s * MathF.Sqrt(d);
    }

    // ----- icons -----

    // Four corner brackets of a target frame.
    private static float Brackets(Vector2 p)
    {
        // Folding all four quadrants onto one lets a single corner's two strokes draw all four
        // brackets.
        Vector2 q = Vector2.Abs(p);
        const float o = 0.86f, l = 0.3f, w = 0.055f;
        return Union(Segment(q, new Vector2(o, o), new Vector2(o - l, o), w), Segment(q, new Vector2(o, o), new Vector2(o, o - l), w));
    }

    // A biplane seen from above, nose up.
    private static float PlaneTop(Vector2 p)
    {
        float body = Segment(p, new Vector2(0, -0.62f), new Vector2(0, 0.5f), 0.1f);
        float wing = Box(p, new Vector2(0, 0.18f), new Vector2(0.86f, 0.13f), 0.08f);
        float tail = Box(p, new Vector2(0, -0.6f), new Vector2(0.33f, 0.08f), 0.05f);
        float fin = Segment(p, new Vector2(0, -0.5f), new Vector2(0, -0.78f), 0.05f);
        float prop = Box(p, new Vector2(0, 0.64f), new Vector2(0.26f, 0.035f), 0.03f);
        return Union(Union(body, wing, tail), Union(fin, prop));
    }

    private static float CrosshairShape(Vector2 p)
    {
        float ring = Ring(p, Vector2.Zero, 0.56f, 0.055f);
        Vector2 q = Vector2.Abs(p);
        // The fold mirrors each stroke across the centre, so two segments make four ticks,
        // crossing the ring at 0.56.
        float ticks = Union(Segment(q, new Vector2(0.3f, 0), new Vector2(0.88f, 0), 0.055f), Segment(q, new Vector2(0, 0.3f), new Vector2(0, 0.88f), 0.055f));
        return Union(ring, ticks, Circle(p, Vector2.Zero, 0.08f));
    }

    private static float FlameShape(Vector2 p)
    {
        float outer = SmoothUnion(Circle(p, new Vector2(0, -0.32f), 0.46f),
            Polygon(p, new Vector2(-0.36f, -0.2f), new Vector2(0.02f, 0.88f), new Vector2(0.36f, -0.2f)), 0.25f);
        float lick = Polygon(p, new Vector2(-0.5f, -0.3f), new Vector2(-0.42f, 0.42f), new Vector2(-0.18f, -0.05f));
        float core = SmoothUnion(Circle(p, new Vector2(0.02f, -0.44f), 0.2f),
            Polygon(p, new Vector2(-0.16f, -0.4f), new Vector2(0.04f, 0.18f), new Vector2(0.18f, -0.4f)), 0.12f);
        // The core is cut after the lick is blended in, so the hollow stays open.
        return Cut(SmoothUnion(outer, lick, 0.12f), core);
    }

    private static float MagnifierShape(Vector2 p)
    {
        Vector2 c = new(-0.14f, 0.14f);
        float lens = Ring(p, c, 0.44f, 0.085f);
        float handle = Segment(p, new Vector2(0.2f, -0.2f), new Vector2(0.66f, -0.66f), 0.13f);
        float plus = Union(Segment(p, c - new Vector2(0.2f, 0), c + new Vector2(0.2f, 0), 0.055f), Segment(p, c - new Vector2(0, 0.2f), c + new Vector2(0, 0.2f), 0.055f));
        return Union(lens, handle, plus);
    }

    private static float PadlockShape(Vector2 p)
    {
        float body = Box(p, new Vector2(0, -0.3f), new Vector2(0.56f, 0.44f), 0.12f);
        // The second term is negative only above y = 0.2, which keeps the upper half of the ring
        // as the shackle.
        float arc = MathF.Max(Ring(p, new Vector2(0, 0.2f), 0.33f, 0.085f), -(p.Y - 0.2f));
        // The legs run down to y = 0, below the body's top at 0.14, so no gap shows at the join.
        float legs = Union(Segment(p, new Vector2(-0.33f, 0.2f), new Vector2(-0.33f, 0f), 0.085f), Segment(p, new Vector2(0.33f, 0.2f), new Vector2(0.33f, 0f), 0.085f));
        float hole = Union(Circle(p, new Vector2(0, -0.2f), 0.11f), Segment(p, new Vector2(0, -0.2f), new Vector2(0, -0.5f), 0.045f));
        return Union(Cut(body, hole), arc, legs);
    }

    // A bold ">" of two strokes, centred on its bend.
    private static float Chevron(Vector2 p, float s) =>
        Union(Segment(p, new Vector2(-s * 0.6f, s), new Vector2(s * 0.4f, 0), 0.075f), Segment(p, new Vector2(-s * 0.6f, -s), new Vector2(s * 0.4f, 0), 0.075f));

    private static float BulletsShape(Vector2 p)
    {
        float Bullet(float x)
        {
            // The maximum cuts the round lower end flat at y = -0.6, where the rim covers the cut.
            float body = MathF.Max(Segment(p, new Vector2(x, -0.7f), new Vector2(x, 0.32f), 0.17f), -(p.Y + 0.6f));
            float rim = Box(p, new Vector2(x, -0.64f), new Vector2(0.2f, 0.05f), 0.02f);
            // Wider than the case (0.2 against 0.17), so cutting it leaves a groove right across.
            float band = Box(p, new Vector2(x, -0.05f), new Vector2(0.2f, 0.035f), 0.0f);
            return Union(Cut(body, band), rim);
        }
        return Union(Bullet(-0.26f), Bullet(0.26f));
    }

    private static float LeverShape(Vector2 p)
    {
        float knob = Circle(p, new Vector2(0.22f, 0.56f), 0.2f);
        float shaft = Segment(p, new Vector2(-0.2f, -0.42f), new Vector2(0.2f, 0.5f), 0.075f);
        // Centred on the shaft's lower end, so the arc follows the lever's swing; only the part
        // above y = -0.2 is kept.
        float quadrant = MathF.Max(Ring(p, new Vector2(-0.2f, -0.42f), 0.62f, 0.04f), -(p.Y + 0.2f));
        float foot = Box(p, new Vector2(-0.05f, -0.58f), new Vector2(0.55f, 0.1f), 0.06f);
        // The last maximum also trims the arc left of x = -0.7.
        return Union(Union(knob, shaft), Union(foot, MathF.Max(quadrant, -p.X - 0.7f)));
    }

    // A circular arrow, open at the top right, its head pointing clockwise.
    private static float RestartShape(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        // Opens a gap from 0.15 to 1.35 radians, counter-clockwise from the right. The value 1
        // puts the gap far outside, while -1 lies below any ring depth and leaves the ring
        // unchanged.
        float arc = MathF.Max(Ring(p, Vector2.Zero, 0.52f, 0.085f), angle > 0.15f && angle < 1.35f ? 1f : -1f);
        // At 1.25 radians, about (0.16, 0.49), the head's base sits just inside the gap's upper
        // end; move it together with the gap's limits.
        var tip = new Vector2(MathF.Cos(1.25f), MathF.Sin(1.25f)) * 0.52f;
        float head = Polygon(p, tip + new Vector2(-0.02f, 0.26f), tip + new Vector2(-0.02f, -0.26f), tip + new Vector2(0.36f, 0.02f));
        return Union(arc, head);
    }

    // A house: roof, walls and a door.
    private static float HomeShape(Vector2 p)
    {
        float roof = Polygon(p, new Vector2(-0.78f, 0.04f), new Vector2(0f, 0.74f), new Vector2(0.78f, 0.04f));
        float walls = Box(p, new Vector2(0, -0.34f), new Vector2(0.5f, 0.4f), 0.05f);
        // Reaches y = -0.76, just past the walls' bottom at -0.74, so the doorway is open below.
        float door = Box(p, new Vector2(0, -0.46f), new Vector2(0.14f, 0.3f), 0.03f);
        return Cut(Union(roof, walls), door);
    }

    // A biplane seen from behind, both wings and the fuselage.
    private static float PlaneRearShape(Vector2 p)
    {
        float upper = Segment(p, new Vector2(-0.8f, 0.2f), new Vector2(0.8f, 0.2f), 0.07f);
        float lower = Segment(p, new Vector2(-0.72f, -0.12f), new Vector2(0.72f, -0.12f), 0.06f);
        float struts = Union(Segment(p, new Vector2(-0.55f, 0.2f), new Vector2(-0.5f, -0.12f), 0.03f), Segment(p, new Vector2(0.55f, 0.2f), new Vector2(0.5f, -0.12f), 0.03f));
        float body = Circle(p, new Vector2(0, 0.02f), 0.17f);
        float fin = Segment(p, new Vector2(0, 0.1f), new Vector2(0, 0.45f), 0.045f);
        float gear = Union(Segment(p, new Vector2(-0.1f, -0.1f), new Vector2(-0.2f, -0.4f), 0.03f), Segment(p, new Vector2(0.1f, -0.1f), new Vector2(0.2f, -0.4f), 0.03f));
        float wheels = Union(Circle(p, new Vector2(-0.22f, -0.44f), 0.07f), Circle(p, new Vector2(0.22f, -0.44f), 0.07f));
        return Union(Union(upper, lower, struts), Union(body, fin), Union(gear, wheels));
    }

    private static float RollShape(Vector2 p)
    {
        // Scales as the Plane icon does; the offset moves the plane's origin down to y = -0.2 /
        // 1.55 = -0.13, under the arc.
        float plane = PlaneRearShape(p * 1.55f + new Vector2(0, 0.2f)) / 1.55f;
        float arc = MathF.Max(Ring(p, new Vector2(0, -0.05f), 0.78f, 0.06f), -(p.Y - 0.12f));
        float head = Polygon(p, new Vector2(0.58f, 0.36f), new Vector2(0.98f, 0.36f), new Vector2(0.82f, -0.02f));
        float tail = Polygon(p, new Vector2(-0.58f, 0.36f), new Vector2(-0.98f, 0.36f), new Vector2(-0.82f, -0.02f));
        return Union(plane, arc, Union(head, tail));
    }

    // A biplane seen from the side, nose to the right.
    private static float PlaneSideShape(Vector2 p)
    {
        float body = Polygon(p, new Vector2(-0.82f, 0.04f), new Vector2(-0.2f, 0.14f), new Vector2(0.58f, 0.12f), new Vector2(0.62f, -0.12f), new Vector2(-0.2f, -0.1f), new Vector2(-0.82f, -0.02f));
        float fin = Polygon(p, new Vector2(-0.86f, 0.02f), new Vector2(-0.8f, 0.34f), new Vector2(-0.62f, 0.05f));
        float upper = Segment(p, new Vector2(0.02f, 0.36f), new Vector2(0.42f, 0.36f), 0.05f);
        float lower = Segment(p, new Vector2(0.08f, -0.16f), new Vector2(0.42f, -0.16f), 0.045f);
        float struts = Union(Segment(p, new Vector2(0.12f, 0.36f), new Vector2(0.16f, 0.12f), 0.025f), Segment(p, new Vector2(0.34f, 0.36f), new Vector2(0.36f, 0.12f), 0.025f));
        float prop = Segment(p, new Vector2(0.7f, -0.34f), new Vector2(0.7f, 0.34f), 0.04f);
        float wheel = Union(Circle(p, new Vector2(0.3f, -0.42f), 0.1f), Segment(p, new Vector2(0.22f, -0.1f), new Vector2(0.3f, -0.42f), 0.025f));
        return Union(Union(body, fin, upper), Union(lower, struts, prop), wheel);
    }

    // A curved arrow sweeping to the right (the nose swinging round).
    private static float YawArrow(Vector2 p)
    {
        // Keeps the ring's top between two cuts: above y = -0.05 and left of x = 0.42, where the
        // head already covers the end.
        float arc = MathF.Max(MathF.Max(Ring(p, new Vector2(0, -0.55f), 0.75f, 0.09f), -(p.Y + 0.05f)), p.X - 0.42f);
        float head = Polygon(p, new Vector2(0.3f, 0.38f), new Vector2(0.82f, 0.08f), new Vector2(0.34f, -0.3f));
        return Union(arc, head);
    }
}
