using System.Numerics;

namespace Dogfight.Modeling;

/// <summary>
/// The planform and section of one wing panel of the right side, in the plane's own axes:
/// span along +X from <see cref="RootX"/> to <see cref="TipX"/>, chord along −Z from the
/// leading edge. Left panels are the mirror image.
/// </summary>
public sealed record WingShape
{
    /// <summary>Span position of the root rib.</summary>
    public float RootX { get; init; }

    /// <summary>Span position of the tip.</summary>
    public float TipX { get; init; }

    /// <summary>Leading edge Z at the root.</summary>
    public float LeadingEdgeZ { get; init; }

    /// <summary>Height of the root chord line.</summary>
    public float Y { get; init; }

    /// <summary>Chord at the root.</summary>
    public float RootChord { get; init; } = 1.5f;

    /// <summary>Chord at the tip before rounding (equal to the root for a parallel-chord wing).</summary>
    public float TipChord { get; init; } = 1.5f;

    /// <summary>Leading edge moves back by this much per metre of span (sweep).</summary>
    public float Sweep { get; init; }

    /// <summary>Dihedral in degrees (the panel rises outward).</summary>
    public float Dihedral { get; init; }

    /// <summary>Span over which the tip is rounded.</summary>
    public float TipRound { get; init; } = 0.4f;

    /// <summary>Chord fraction about which the rounded tip closes (0 leading edge, 1 trailing edge).</summary>
    public float TipPivot { get; init; } = 0.45f;

    /// <summary>Chord fraction left at the very tip.</summary>
    public float TipMinimum { get; init; } = 0.2f;

    /// <summary>Section thickness / chord.</summary>
    public float Thickness { get; init; } = 0.06f;

    /// <summary>Camber / chord.</summary>
    public float Camber { get; init; } = 0.035f;

    /// <summary>Span position where the aileron begins (NaN: no aileron).</summary>
    public float AileronStartX { get; init; } = float.NaN;

    /// <summary>Aileron chord at its inner end.</summary>
    public float AileronChord { get; init; } = 0.4f;

    /// <summary>Chordwise points per surface (the section outline has about twice as many).</summary>
    public int ChordPoints { get; init; } = 4;

    /// <summary>Span bands of the plain part of the panel.</summary>
    public int SpanBands { get; init; } = 1;

    /// <summary>Span bands of the rounded tip.</summary>
    public int TipBands { get; init; } = 2;

    /// <summary>Material slot of the upper surface.</summary>
    public int TopSlot { get; init; }

    /// <summary>Material slot of the lower surface and the cut faces.</summary>
    public int BottomSlot { get; init; } = 1;

    /// <summary>Chord cut from the trailing edge at the root (the centre-section cut-out over the pilot's head).</summary>
    public float RootCutout { get; init; }

    /// <summary>Span from the root over which the cut-out runs at full depth (it fades out over 0.15 m more).</summary>
    public float RootCutoutWidth { get; init; }

    /// <summary>Whether the panel carries an aileron.</summary>
    public bool HasAileron => !float.IsNaN(AileronStartX);

    /// <summary>Chord at span position x, rounding included.</summary>
    public float Chord(float x) => RoundedChord(x) - Cutout(x);

    private float RoundedChord(float x) => BaseChord(x) * TipFactor(x);

    private float Cutout(float x)
    {
        if (RootCutout <= 0) return 0;
        float t = Math.Clamp((RootX + RootCutoutWidth + 0.15f - x) / 0.15f, 0, 1);
        return RootCutout * t * t * (3 - 2 * t);
    }

    private float BaseChord(float x)
    {
        float s = Math.Clamp((x - RootX) / (TipX - RootX), 0, 1);
        return RootChord + (TipChord - RootChord) * s;
    }

    private float TipFactor(float x)
    {
        float start = TipX - TipRound;
        if (TipRound <= 0 || x <= start) return 1;
        float t = Math.Clamp((x - start) / TipRound, 0, 1);
        return MathF.Max(TipMinimum, MathF.Sqrt(MathF.Max(0, 1 - t * t)));
    }

    /// <summary>Leading edge Z at span position x (the rounded tip pulls it back toward the pivot).</summary>
    public float LeadingEdge(float x)
    {
        float baseLe = LeadingEdgeZ - Sweep * (x - RootX);
        return baseLe - (BaseChord(x) - RoundedChord(x)) * TipPivot;
    }

    /// <summary>Height of the chord line at span position x.</summary>
    public float ChordLineY(float x) => Y + (x - RootX) * MathF.Tan(Dihedral * MathF.PI / 180f);

    /// <summary>Z of the aileron hinge line (a straight line parallel to X).</summary>
    public float HingeZ => LeadingEdge(AileronStartX) - Chord(AileronStartX) + AileronChord;

    /// <summary>A point of the upper or lower surface at span x and chord fraction f (0 leading edge).</summary>
    public Vector3 Surface(float x, float f, bool top)
    {
        float c = Chord(x);
        float yt = 5f * Thickness * (0.2969f * MathF.Sqrt(f) - 0.126f * f - 0.3516f * f * f + 0.2843f * f * f * f - 0.1036f * f * f * f * f);
        // A trailing edge of a few millimetres keeps the closing face from turning inside out.
        if (f > 0.5f) yt = MathF.Max(yt, 0.002f);
        float yc = Camber * 4f * f * (1 - f);
        float y = ChordLineY(x) + c * (top ? yc + yt : yc - yt);
        return new Vector3(x, y, LeadingEdge(x) - f * c);
    }
}

/// <summary>Builds wing panels from a <see cref="WingShape"/>.</summary>
public static class WingBuilder
{
    /// <summary>
    /// Emits the panel (without its aileron) into <paramref name="wing"/> and, when the shape has
    /// one, the aileron into <paramref name="aileron"/>. The root end is left open (it meets the
    /// fuselage or the other panel); the tip is closed.
    /// </summary>
    public static void Build(WingShape s, MeshBuilder wing, MeshBuilder? aileron)
    {
        if (!s.HasAileron)
        {
            Strip(s, wing, Stations(s.RootX, s.TipX, s), _ => 0f, _ => 1f, capRoot: false, capTip: true);
            return;
        }
        float a = s.AileronStartX;
        float hinge = s.HingeZ;
        float tipTrailingEdge = s.LeadingEdge(s.TipX) - s.Chord(s.TipX);
        if (tipTrailingEdge > hinge - 0.05f)
            throw new ArgumentException($"The rounded tip's trailing edge ({tipTrailingEdge:F2}) reaches the aileron hinge ({hinge:F2}): move the tip pivot back or shorten the rounding.");
        float Hinge(float x) => Math.Clamp((s.LeadingEdge(x) - hinge) / s.Chord(x), 0.05f, 0.97f);
        Strip(s, wing, Stations(s.RootX, a, s), _ => 0f, _ => 1f, capRoot: false, capTip: true);
        var outer = Stations(a, s.TipX, s);
        Strip(s, wing, outer, _ => 0f, Hinge, capRoot: true, capTip: true);
        if (aileron != null) Strip(s, aileron, outer, Hinge, _ => 1f, capRoot: true, capTip: true);
    }

    private static float[] Stations(float x0, float x1, WingShape s)
    {
        var list = new List<float> { x0 };
        float roundStart = s.TipX - s.TipRound;
        if (s.RootCutout > 0)
        {
            // The cut-out's edge and the end of its fade need stations of their own.
            foreach (float c in new[] { s.RootX + s.RootCutoutWidth, s.RootX + s.RootCutoutWidth + 0.15f })
                if (c > x0 + 1e-3f && c < MathF.Min(x1, roundStart) - 1e-3f) list.Add(c);
            x0 = list[^1];
        }
        float plainEnd = MathF.Min(x1, roundStart);
        if (plainEnd > x0 + 1e-3f)
        {
            int bands = Math.Max(1, (int)MathF.Round(s.SpanBands * (plainEnd - x0) / MathF.Max(1e-3f, roundStart - s.RootX)));
            for (int i = 1; i <= bands; i++) list.Add(x0 + (plainEnd - x0) * i / bands);
        }
        if (x1 > roundStart + 1e-3f)
        {
            float from = MathF.Max(x0, roundStart);
            for (int i = 1; i <= s.TipBands; i++)
            {
                // Denser toward the tip, where the outline turns fastest.
                float t = MathF.Sin(MathF.PI / 2 * i / s.TipBands);
                float x = from + (x1 - from) * t;
                if (x > list[^1] + 1e-3f) list.Add(x);
            }
        }
        return list.ToArray();
    }

    // One lofted span strip whose section runs from chord fraction front(x) to back(x).
    private static void Strip(WingShape s, MeshBuilder b, float[] xs, Func<float, float> front, Func<float, float> back, bool capRoot, bool capTip)
    {
        int n = s.ChordPoints;
        var rings = new List<List<Vector3>>();
        var slots = new List<int>();
        foreach (float x in xs)
        {
            float f0 = front(x), f1 = back(x);
            var ring = new List<Vector3>();
            var seg = new List<int>();
            // Upper surface from the back edge forward (the ring must turn toward +Z on top).
            for (int k = 0; k <= n; k++)
            {
                float t = 0.5f * (1 - MathF.Cos(MathF.PI * k / n));
                float f = f1 + (f0 - f1) * t;
                ring.Add(s.Surface(x, f, true));
                seg.Add(s.TopSlot);
            }
            seg[^1] = s.BottomSlot;
            if (f0 <= 1e-4f)
            {
                // A hard leading edge: upper and lower skins keep their own normals.
                ring.Add(ring[^1]);
                seg.Add(s.BottomSlot);
            }
            else
            {
                ring.Add(ring[^1]);
                seg.Add(s.BottomSlot);
                ring.Add(s.Surface(x, f0, false));
                seg.Add(s.BottomSlot);
                ring.Add(ring[^1]);
                seg.Add(s.BottomSlot);
            }
            for (int k = 1; k <= n; k++)
            {
                float t = 0.5f * (1 - MathF.Cos(MathF.PI * k / n));
                float f = f0 + (f1 - f0) * t;
                ring.Add(s.Surface(x, f, false));
                seg.Add(s.BottomSlot);
            }
            // Back face up to the start (a hard edge on both sides).
            ring.Add(ring[^1]);
            seg.Add(s.BottomSlot);
            ring.Add(ring[0]);
            seg.Add(s.BottomSlot);
            rings.Add(ring);
            if (slots.Count == 0) slots = seg;
        }
        var firstRing = rings[0];
        var lastRing = rings[^1];
        var grid = new Vector3[rings.Count, firstRing.Count];
        for (int i = 0; i < rings.Count; i++)
            for (int j = 0; j < firstRing.Count; j++) grid[i, j] = rings[i][j];
        b.Grid(grid, true, j => slots[j]);
        int keep = b.Slot;
        b.Slot = s.BottomSlot;
        if (capRoot) b.Cap(Dedupe(firstRing), -Vector3.UnitX);
        if (capTip) b.Cap(Dedupe(lastRing), Vector3.UnitX);
        b.Slot = keep;
    }

    private static List<Vector3> Dedupe(List<Vector3> ring)
    {
        var r = new List<Vector3>();
        foreach (var p in ring)
            if (r.Count == 0 || Vector3.DistanceSquared(r[^1], p) > 1e-12f) r.Add(p);
        if (r.Count > 1 && Vector3.DistanceSquared(r[0], r[^1]) < 1e-12f) r.RemoveAt(r.Count - 1);
        return r;
    }

    /// <summary>
    /// A marking that follows the surface: an n×n grid centred at span x, chord fraction f,
    /// <paramref name="size"/> metres square, lifted 6 mm off the upper or lower skin, UVs 0..1.
    /// </summary>
    public static void Decal(WingShape s, MeshBuilder b, float x, float f, float size, bool top, int n)
    {
        int first = b.VertexCount;
        float c = s.Chord(x);
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j <= n; j++)
            {
                float px = x + size * ((float)i / n - 0.5f);
                float dz = size * ((float)j / n - 0.5f);
                float pf = Math.Clamp(f - dz / c, 0.001f, 1f);
                var p = s.Surface(px, pf, top);
                var normal = top ? Vector3.UnitY : -Vector3.UnitY;
                // The texture reads the same from above and from below (the left-right mirror is fine for round or symmetric marks).
                b.Vertex(p + normal * 0.006f, normal, new Vector2((float)i / n, 1 - (float)j / n));
            }
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                int a = first + i * (n + 1) + j, bb = a + (n + 1), cc = a + 1, d = bb + 1;
                // Rows step +X, columns step toward +Z on top: Cross(+X, +Z) = −Y, so the order flips with the side.
                if (top) { b.Triangle(a, cc, bb); b.Triangle(cc, d, bb); }
                else { b.Triangle(a, bb, cc); b.Triangle(cc, bb, d); }
            }
        }
    }
}
