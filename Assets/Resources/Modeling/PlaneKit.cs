using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Modeling;

/// <summary>Segment counts of one detail level.</summary>
internal readonly record struct Lod(bool High)
{
    public int FuselageSides => High ? 14 : 8;
    public int LatheSides => High ? 14 : 6;
    public int WheelSides => High ? 10 : 5;
    public int ChordPoints => High ? 3 : 2;
    public int TipBands => High ? 2 : 1;
    public int StrutSides => High ? 4 : 3;
    public int CableSides => 3;
    public int DiscSides => High ? 16 : 8;
    public int DecalGrid => High ? 2 : 1;
    public float PlateThickness(float t) => High ? t : 0f;
    public int BladeStations => High ? 5 : 2;
    public int GunSides => High ? 6 : 4;
}

/// <summary>Material slots and part builders shared by the four airframes.</summary>
internal static class PlaneKit
{
    public static readonly MaterialSlot FabricTop = new("FabricTop", SurfaceKind.Fabric, true, 0, new Color(0.33f, 0.33f, 0.20f), "Fabric");
    public static readonly MaterialSlot FabricUnder = new("FabricUnder", SurfaceKind.Fabric, true, 1, new Color(0.86f, 0.81f, 0.66f), "Fabric");
    public static readonly MaterialSlot Plywood = new("Plywood", SurfaceKind.Plywood, true, 0, new Color(0.72f, 0.52f, 0.28f), "Plywood");
    public static readonly MaterialSlot Cowling = new("Cowling", SurfaceKind.Metal, true, 1, new Color(0.86f, 0.81f, 0.66f), null);
    public static readonly MaterialSlot Metal = new("Metal", SurfaceKind.Metal, false, 0, new Color(0.62f, 0.63f, 0.65f), null);
    public static readonly MaterialSlot Steel = new("Steel", SurfaceKind.Steel, false, 0, new Color(0.16f, 0.16f, 0.17f), null);
    public static readonly MaterialSlot Engine = new("Engine", SurfaceKind.Steel, false, 0, new Color(0.10f, 0.10f, 0.10f), null);
    public static readonly MaterialSlot Wood = new("Wood", SurfaceKind.Wood, false, 0, new Color(0.55f, 0.35f, 0.17f), "Wood");
    public static readonly MaterialSlot Rubber = new("Rubber", SurfaceKind.Rubber, false, 0, new Color(0.07f, 0.07f, 0.07f), null);
    public static readonly MaterialSlot Cable = new("Cable", SurfaceKind.Cable, false, 0, new Color(0.10f, 0.10f, 0.11f), null);
    public static readonly MaterialSlot Leather = new("Leather", SurfaceKind.Leather, false, 0, new Color(0.30f, 0.18f, 0.09f), null);
    public static readonly MaterialSlot Skin = new("Skin", SurfaceKind.Skin, false, 0, new Color(0.86f, 0.66f, 0.52f), null);
    public static readonly MaterialSlot Roundel = new("Roundel", SurfaceKind.Marking, false, 0, Color.White, "Roundel");
    public static readonly MaterialSlot RudderStripes = new("RudderStripes", SurfaceKind.Marking, false, 0, Color.White, "RudderStripes");
    public static readonly MaterialSlot IronCross = new("IronCross", SurfaceKind.Marking, false, 0, Color.White, "IronCross");
    public static readonly MaterialSlot Balkenkreuz = new("Balkenkreuz", SurfaceKind.Marking, false, 0, Color.White, "Balkenkreuz");
    public static readonly MaterialSlot PropellerBlur = new("PropellerBlur", SurfaceKind.PropellerBlur, false, 0, new Color(0.25f, 0.18f, 0.10f, 0.35f), "PropellerDisc");
    public static readonly MaterialSlot Flash = new("Flash", SurfaceKind.Flash, false, 0, new Color(1f, 0.85f, 0.4f), null);

    public static Quaternion Rot(Matrix4x4 m) => Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));

    /// <summary>Frame of a right wing panel: local Z along the span (the aileron hinge), Y up, tilted by the dihedral.</summary>
    public static Quaternion SpanFrame(float dihedralDeg) =>
        Rot(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateRotationZ(dihedralDeg * MathF.PI / 180f));

    public static void Markers(PlaneAssembly a, float f, float b, float s)
    {
        var m = new Vector3(0, 0, -f);
        a.Part("MassCenter", m, mesh: false);
        a.Part("Rear", m + new Vector3(0, 0, -b), mesh: false);
        a.Part("Right", m + new Vector3(s, 0, 0), mesh: false);
        a.Part("Left", m + new Vector3(-s, 0, 0), mesh: false);
    }

    /// <summary>Fuselage shell from lofted sections; the belly band takes the second livery colour.</summary>
    public static void Shell(PartDraft d, IReadOnlyList<Section> sections, Lod lod, MaterialSlot top, MaterialSlot? belly = null)
    {
        int sides = lod.FuselageSides;
        int ti = d.SlotIndex(top), bi = d.SlotIndex(belly ?? top);
        // Ring point 0 is the bottom: the bands next to it form the belly.
        int bellyBands = Math.Max(1, sides / 6);
        d.Mesh.Loft(sections, sides, lod.High, false, j => j < bellyBands || j >= sides - bellyBands ? bi : ti);
    }

    /// <summary>The sections a detail level uses: low detail leaves out those at <paramref name="lowSkip"/>.</summary>
    public static Section[] Sections(Section[] all, Lod lod, params int[] lowSkip)
    {
        if (lod.High) return all;
        var kept = new List<Section>();
        for (int i = 0; i < all.Length; i++) if (Array.IndexOf(lowSkip, i) < 0) kept.Add(all[i]);
        return kept.ToArray();
    }

    /// <summary>Half-width of a section at height y (the surface a side marking sits on).</summary>
    public static float SideX(IReadOnlyList<Section> sections, float z, float y)
    {
        var s = At(sections, z);
        float h = y > s.Mid ? s.Top - s.Mid : s.Mid - s.Bottom;
        float t = Math.Clamp(MathF.Abs(y - s.Mid) / MathF.Max(h, 1e-3f), 0, 1);
        return s.HalfWidth * MathF.Pow(MathF.Max(0, 1 - MathF.Pow(t, s.Exponent)), 1 / s.Exponent);
    }

    public static Section At(IReadOnlyList<Section> sections, float z)
    {
        for (int i = 0; i + 1 < sections.Count; i++)
        {
            if (z <= sections[i + 1].Z)
            {
                float t = Math.Clamp((z - sections[i].Z) / MathF.Max(sections[i + 1].Z - sections[i].Z, 1e-5f), 0, 1);
                return Section.Lerp(sections[i], sections[i + 1], t);
            }
        }
        return sections[^1];
    }

    /// <summary>Side markings on both flanks of the fuselage, centred at (z, y), following the shell.</summary>
    public static void SideMarkings(PartDraft d, IReadOnlyList<Section> sections, float z, float y, float size, MaterialSlot slot, Lod lod)
    {
        var b = d.Use(slot);
        int n = lod.High ? 3 : 2;
        foreach (float side in new[] { 1f, -1f })
        {
            int first = b.VertexCount;
            for (int i = 0; i <= n; i++)
            {
                for (int j = 0; j <= n; j++)
                {
                    float pz = z + size * ((float)i / n - 0.5f);
                    float py = y + size * ((float)j / n - 0.5f);
                    float px = (SideX(sections, pz, py) + 0.012f) * side;
                    float u = side > 0 ? 1 - (float)i / n : (float)i / n;
                    b.Vertex(new Vector3(px, py, pz), new Vector3(side, 0, 0), new Vector2(u, 1 - (float)j / n));
                }
            }
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    int v00 = first + i * (n + 1) + j, v10 = v00 + n + 1, v01 = v00 + 1, v11 = v10 + 1;
                    // Rows run +Z, columns +Y: Cross(+Y, +Z) = +X, so the right flank takes (v00, v01, v10).
                    if (side > 0) { b.Triangle(v00, v01, v10); b.Triangle(v01, v11, v10); }
                    else { b.Triangle(v00, v10, v01); b.Triangle(v01, v10, v11); }
                }
            }
        }
    }

    /// <summary>The propeller's still blades and blur disc under the engine, both centred on the hub.</summary>
    public static void Propeller(PlaneAssembly a, Vector3 hub, float radius, int blades, Lod lod)
    {
        var still = a.Part("Fuselage/Engine/PropellerStill", hub);
        var b = still.Use(Wood);
        for (int k = 0; k < blades; k++)
        {
            var spin = Matrix4x4.CreateRotationZ(MathF.Tau * k / blades) * Matrix4x4.CreateTranslation(hub);
            b.Transform = spin * Inverse(still.Root);
            Blade(b, radius, lod);
        }
        b.Transform = Inverse(still.Root);
        if (lod.High) b.Cylinder(hub + new Vector3(0, 0, -0.10f), hub + new Vector3(0, 0, 0.10f), 0.09f, 0.08f, 8);

        var disc = a.Part("Fuselage/Engine/PropellerDisc", hub);
        disc.Use(PropellerBlur).Disc(hub, Vector3.UnitZ, radius, lod.DiscSides, doubleSided: true);
    }

    private static void Blade(MeshBuilder b, float radius, Lod lod)
    {
        int n = lod.BladeStations;
        int ring = lod.High ? 6 : 3;
        var grid = new Vector3[n, ring];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            float r = 0.08f + (radius - 0.08f) * t;
            float chord = (0.09f + 0.13f * MathF.Sin(MathF.PI * MathF.Min(1, t * 1.15f))) * (t > 0.92f ? 0.7f : 1f);
            float thick = 0.045f - 0.032f * t;
            float twist = MathF.Atan(2.3f / (MathF.Tau * MathF.Max(r, 0.2f)));
            for (int j = 0; j < ring; j++)
            {
                float an = MathF.Tau * j / ring;
                // Ring from +X toward −Z so that Cross(ring, +Y) faces out.
                float x = MathF.Cos(an) * chord * 0.5f, z = -MathF.Sin(an) * thick * 0.5f;
                float c = MathF.Cos(twist), s = MathF.Sin(twist);
                grid[i, j] = new Vector3(x * c - z * s, r, x * s + z * c);
            }
        }
        b.Grid(grid, true);
        var tip = new Vector3[ring];
        for (int j = 0; j < ring; j++) tip[j] = grid[n - 1, j];
        b.Cap(tip, Vector3.UnitY);
    }

    public static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var i) ? i : Matrix4x4.Identity;

    /// <summary>A rotary engine's round cowling around the hub with the dark engine face behind its open front.</summary>
    public static void RotaryCowling(PartDraft e, float radius, float length, float frontZ, Lod lod, bool horseshoe)
    {
        var keep = e.Mesh.Transform;
        e.Mesh.Transform = Matrix4x4.CreateTranslation(0, 0, frontZ) * keep;
        int cow = e.SlotIndex(Cowling), eng = e.SlotIndex(Engine);
        var profile = !lod.High
            ? new List<Vector2> { new(-length, radius * 0.95f), new(-0.04f, radius), new(0f, radius * 0.8f), new(-0.13f, 0.02f) }
            : new List<Vector2>
        {
            new(-length, radius * 0.93f),
            new(-length * 0.55f, radius),
            new(-0.04f, radius * 0.97f),
            new(0f, radius * 0.86f),
            new(-0.05f, radius * 0.72f),
            new(-0.05f, radius * 0.72f),
            new(-0.13f, radius * 0.25f),
            new(-0.13f, 0.02f),
        };
        int engineFrom = lod.High ? 4 : 2;
        e.Mesh.Lathe(profile, lod.LatheSides, j => j >= engineFrom ? eng : cow);
        if (horseshoe && lod.High)
        {
            // The Dr.I cowling is open underneath: a dark panel hints at the cut-out.
            e.Use(Engine).Box(new Vector3(0, -radius * 0.9f, -length * 0.45f), new Vector3(radius * 0.7f, 0.04f, length * 0.7f));
        }
        e.Mesh.Transform = keep;
    }

    /// <summary>A wheel about the X axis at <paramref name="center"/>: tyre in rubber, fabric disc covers in the second livery colour.</summary>
    public static void Wheel(PartDraft g, Vector3 center, float radius, float width, Lod lod)
    {
        int tyre = g.SlotIndex(Rubber), cover = g.SlotIndex(FabricUnder);
        var keep = g.Mesh.Transform;
        g.Mesh.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(center) * keep;
        float w = width * 0.5f;
        List<Vector2> profile = lod.High
            ? [new(-w * 0.8f, 0.02f), new(-w, radius * 0.76f), new(-w, radius * 0.76f), new(-w * 0.6f, radius * 0.97f), new(w * 0.6f, radius * 0.97f), new(w, radius * 0.76f), new(w, radius * 0.76f), new(w * 0.8f, 0.02f)]
            : [new(-w, 0.02f), new(0, radius), new(w, 0.02f)];
        int last = profile.Count - 2;
        g.Mesh.Lathe(profile, lod.WheelSides, j => lod.High ? (j <= 1 || j >= last - 1 ? cover : tyre) : tyre);
        g.Mesh.Transform = keep;
    }

    /// <summary>Main gear: two wheels on an axle, two V-struts per side from the fuselage.</summary>
    public static PartDraft Gear(PlaneAssembly a, float track, float axleY, float axleZ, float wheelRadius, float strutTopY, float strutTopX, float frontZ, float rearZ, Lod lod, bool axleWing = false)
    {
        var g = a.Part("Gear", new Vector3(0, axleY, axleZ));
        Wheel(g, new Vector3(track, axleY, axleZ), wheelRadius, 0.13f, lod);
        Wheel(g, new Vector3(-track, axleY, axleZ), wheelRadius, 0.13f, lod);
        if (lod.High || !axleWing) g.Use(Steel).Cylinder(new Vector3(-track, axleY, axleZ), new Vector3(track, axleY, axleZ), 0.025f, 0.025f, 3, false);
        var b = g.Use(Steel);
        foreach (float side in new[] { 1f, -1f })
        {
            var foot = new Vector3(side * (track - 0.12f), axleY + 0.02f, axleZ);
            b.Strut(new Vector3(side * strutTopX, strutTopY, frontZ), foot, 0.07f, 0.03f, lod.StrutSides);
            b.Strut(new Vector3(side * strutTopX, strutTopY, rearZ), foot, 0.07f, 0.03f, lod.StrutSides);
        }
        if (axleWing)
        {
            var s = new WingShape
            {
                RootX = 0, TipX = track - 0.1f, LeadingEdgeZ = axleZ + 0.22f, Y = axleY - 0.01f, RootChord = 0.62f, TipChord = 0.62f,
                TipRound = 0.0f, Thickness = 0.16f, Camber = 0.02f, ChordPoints = lod.High ? 3 : 2, SpanBands = 1,
                TopSlot = g.SlotIndex(FabricTop), BottomSlot = g.SlotIndex(FabricUnder),
            };
            WingBuilder.Build(s, g.Mesh, null);
            var keep = g.Mesh.Transform;
            g.Mesh.Transform = Matrix4x4.CreateScale(-1, 1, 1) * keep;
            WingBuilder.Build(s, g.Mesh, null);
            g.Mesh.Transform = keep;
        }
        g.ColliderFromMesh = true;
        return g;
    }

    public readonly record struct Bracing(List<(Vector3 A, Vector3 B)> Struts, List<(Vector3 A, Vector3 B)> Wires);

    /// <summary>A struts-and-wires object for the right side and its mirror image on the left.</summary>
    public static void CablePair(PlaneAssembly a, string rightPath, string leftPath, Bracing br, Lod lod, float strutChord = 0.11f, float strutThick = 0.035f, MaterialSlot? strutSlot = null)
    {
        var c = Vector3.Zero;
        int n = 0;
        foreach (var (p, q) in br.Struts) { c += p + q; n += 2; }
        foreach (var (p, q) in br.Wires) { c += p + q; n += 2; }
        var d = a.Part(rightPath, n > 0 ? c / n : Vector3.Zero);
        var b = d.Use(strutSlot ?? Wood);
        foreach (var (p, q) in br.Struts) b.Strut(p, q, strutChord, strutThick, lod.StrutSides);
        b = d.Use(Cable);
        foreach (var (p, q) in br.Wires) b.Cable(p, q, 0.008f, lod.CableSides);
        a.Mirror(d, leftPath);
    }

    /// <summary>The right and left panels of one wing (with ailerons when the shape has them) and their markings.</summary>
    public static void WingPair(PlaneAssembly a, string tag, WingShape shape, Lod lod, WingLinks right, MaterialSlot? marking, bool markTop)
    {
        string rp = "Wing_" + tag + "R", lp = "Wing_" + tag + "L";
        Vector3 origin;
        if (shape.HasAileron)
        {
            float x = shape.AileronStartX;
            origin = new Vector3(x, shape.ChordLineY(x), shape.HingeZ);
        }
        else
        {
            origin = new Vector3(shape.RootX, shape.ChordLineY(shape.RootX), shape.LeadingEdge(shape.RootX) - shape.Chord(shape.RootX) * 0.72f);
        }
        var frame = SpanFrame(shape.Dihedral);
        var w = a.Part(rp, origin, frame);
        var s = shape with
        {
            ChordPoints = lod.ChordPoints, TipBands = lod.TipBands, TopSlot = w.SlotIndex(FabricTop), BottomSlot = w.SlotIndex(FabricUnder),
            RootCutout = lod.High ? shape.RootCutout : 0,
        };
        PartDraft? ail = null;
        if (shape.HasAileron)
        {
            // Low detail keeps the aileron object (it still hangs on the wing) but draws the panel whole.
            ail = a.Part(rp + "/Aileron", origin, frame, mesh: lod.High);
            if (lod.High)
            {
                var sa = s with { TopSlot = ail.SlotIndex(FabricTop), BottomSlot = ail.SlotIndex(FabricUnder) };
                WingBuilder.Build(sa, new MeshBuilder(), ail.Mesh);
            }
        }
        WingBuilder.Build(lod.High ? s : s with { AileronStartX = float.NaN }, w.Mesh, null);
        if (marking != null)
        {
            float size = MathF.Min(s.RootChord * 0.8f, 1.15f);
            float mx = s.TipX - s.TipRound - size * 0.5f - 0.15f;
            w.Use(marking);
            WingBuilder.Decal(s, w.Mesh, mx, 0.45f, size, markTop, lod.DecalGrid);
        }
        w.ColliderFromMesh = true;
        if (ail != null && lod.High) w.ColliderAlso.Add(ail);
        w.Wing = right with { MyRudder = ail != null ? rp + "/Aileron" : null };
        var l = a.Mirror(w, lp);
        if (ail != null)
        {
            a.Mirror(ail, lp + "/Aileron");
            if (lod.High) l.ColliderAlso.Add(a[lp + "/Aileron"]);
        }
        l.Wing = new WingLinks(right.TopWing, false, Swap(right.OtherWing), Swap(right.Cables)!, Swap(right.CenterCables), ail != null ? lp + "/Aileron" : null);
    }

    private static string? Swap(string? rightName)
    {
        if (rightName == null) return null;
        return rightName.EndsWith('R') ? rightName[..^1] + "L" : rightName.Replace("_R", "_L");
    }

    /// <summary>Vickers / LMG 08/15 style gun: water jacket forward, receiver behind; origin at the muzzle.</summary>
    public static void BeltGun(PlaneAssembly a, string path, Vector3 muzzle, float length, Lod lod, float handleSide)
    {
        var g = a.Part(path, muzzle);
        var b = g.Use(Steel);
        float jacket = length * 0.55f;
        b.Cylinder(muzzle + new Vector3(0, 0, -0.02f), muzzle + new Vector3(0, 0, -jacket), 0.045f, 0.045f, lod.GunSides, lod.High);
        if (lod.High) b.Cylinder(muzzle, muzzle + new Vector3(0, 0, -0.03f), 0.018f, 0.018f, 4, false);
        b.Box(muzzle + new Vector3(0, 0.005f, -jacket - (length - jacket) * 0.5f), new Vector3(0.09f, 0.11f, length - jacket));
        MuzzleFlash(a, path, muzzle, lod);
        var h = a.Part(path + "/CockingHandle", muzzle + new Vector3(handleSide * 0.06f, 0.0f, -length * 0.8f), mesh: lod.High);
        if (lod.High) h.Use(Steel).Box(muzzle + new Vector3(handleSide * 0.075f, 0.0f, -length * 0.8f - 0.04f), new Vector3(0.02f, 0.03f, 0.09f));
    }

    /// <summary>Lewis gun: finned barrel shroud, drum on top; origin at the muzzle.</summary>
    public static void LewisGun(PlaneAssembly a, string path, Vector3 muzzle, Lod lod)
    {
        var g = a.Part(path, muzzle);
        var b = g.Use(Steel);
        b.Cylinder(muzzle + new Vector3(0, 0, -0.02f), muzzle + new Vector3(0, 0, -0.75f), 0.05f, 0.05f, lod.GunSides, lod.High);
        b.Box(muzzle + new Vector3(0, -0.01f, -0.95f), new Vector3(0.07f, 0.11f, 0.40f));
        b.Cylinder(muzzle + new Vector3(0, 0.04f, -0.82f), muzzle + new Vector3(0, 0.12f, -0.82f), 0.14f, 0.14f, lod.High ? 10 : 5);
        MuzzleFlash(a, path, muzzle, lod);
        var h = a.Part(path + "/CockingHandle", muzzle + new Vector3(0.05f, -0.02f, -0.9f), mesh: lod.High);
        if (lod.High) h.Use(Steel).Box(muzzle + new Vector3(0.065f, -0.02f, -0.92f), new Vector3(0.02f, 0.03f, 0.07f));
    }

    private static void MuzzleFlash(PlaneAssembly a, string path, Vector3 muzzle, Lod lod)
    {
        var f = a.Part(path + "/MuzzleFlash", muzzle);
        var b = f.Use(Flash);
        if (!lod.High)
        {
            // Two crossed quads are enough at a distance.
            foreach (var across in new[] { Vector3.UnitX, Vector3.UnitY })
            {
                var q = new[] { muzzle - across * 0.08f, muzzle + across * 0.08f, muzzle + across * 0.08f + new Vector3(0, 0, 0.25f), muzzle - across * 0.08f + new Vector3(0, 0, 0.25f) };
                var n = Vector3.Cross(across, Vector3.UnitZ);
                b.Face(q, n);
                b.Face(q, -n);
            }
            return;
        }
        // Crossed star plates ahead of the muzzle; the flash component scales and spins them.
        var star = new List<Vector2>();
        const int points = 5;
        for (int k = 0; k < points * 2; k++)
        {
            float an = MathF.PI * k / points;
            float r = k % 2 == 0 ? 0.16f : 0.05f;
            star.Add(new Vector2(MathF.Cos(an) * r, MathF.Sin(an) * r));
        }
        b.Plate(star, Vector2.Zero, muzzle + new Vector3(0, 0, 0.06f), Vector3.UnitX, Vector3.UnitY, 0);
        b.Cylinder(muzzle + new Vector3(0, 0, 0.01f), muzzle + new Vector3(0, 0, 0.28f), 0.05f, 0.0f, 4, false);
    }

    /// <summary>A plate-shaped tail surface part (outline in the plane of axisU/axisV through the part origin).</summary>
    public static PartDraft Surface(PlaneAssembly a, string path, Vector3 origin, List<Vector2> outline, Vector3 axisU, Vector3 axisV, float thickness, MaterialSlot face, MaterialSlot rim)
    {
        thickness = a.Lod.PlateThickness(thickness);
        var d = a.Part(path, origin);
        var c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= outline.Count;
        int rimSlot = d.SlotIndex(rim);
        d.Use(face).Plate(outline, c, origin, axisU, axisV, thickness, rimSlot);
        return d;
    }

    /// <summary>An outline of a rounded shape: a polyline with its far corners rounded by quarter ellipses.</summary>
    public static List<Vector2> RoundedOutline(IReadOnlyList<Vector2> corners, float radius, int steps)
    {
        var r = new List<Vector2>();
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            var p = corners[i];
            var prev = corners[(i + n - 1) % n];
            var next = corners[(i + 1) % n];
            if (steps <= 0 || radius <= 0)
            {
                r.Add(p);
                continue;
            }
            float ra = MathF.Min(radius, MathF.Min(Vector2.Distance(p, prev), Vector2.Distance(p, next)) * 0.45f);
            var a0 = p + Vector2.Normalize(prev - p) * ra;
            var a1 = p + Vector2.Normalize(next - p) * ra;
            for (int k = 0; k <= steps; k++)
            {
                float t = (float)k / steps;
                // Quadratic Bézier through the corner.
                var q = (1 - t) * (1 - t) * a0 + 2 * (1 - t) * t * p + t * t * a1;
                r.Add(q);
            }
        }
        return r;
    }

    /// <summary>Cockpit for a player's plane: seat, coaming, instrument board, stick and throttle lever, camera mount and "Marker" at the eye.</summary>
    public static void Cockpit(PlaneAssembly a, Vector3 eye, float floorY, float boardZ, float rimY, float halfWidth, float length, Lod lod)
    {
        var c = a.Part("Cockpit", new Vector3(0, floorY, eye.Z));
        var b = c.Use(Leather);
        // Seat under the eye, back rest behind it.
        b.Box(new Vector3(0, floorY + 0.18f, eye.Z - 0.05f), new Vector3(0.42f, 0.08f, 0.40f));
        if (lod.High) b.Box(new Vector3(0, floorY + 0.45f, eye.Z - 0.28f), new Vector3(0.44f, 0.50f, 0.05f));
        // Coaming: a padded rim around the opening.
        var ring = new List<Vector3>();
        int steps = lod.High ? 10 : 4;
        float zc = boardZ - length * 0.5f;
        for (int k = 0; k < steps; k++)
        {
            float an = MathF.Tau * k / steps;
            ring.Add(new Vector3(MathF.Cos(an) * halfWidth, rimY, zc + MathF.Sin(an) * length * 0.5f));
        }
        for (int k = 0; k < steps; k++) b.Tube(ring[k], ring[(k + 1) % steps], new Vector2(0.035f), new Vector2(0.035f), lod.High ? 4 : 3, Vector3.UnitY);
        // Instrument board across the front of the opening, facing the pilot.
        b = c.Use(Wood);
        b.Box(new Vector3(0, rimY - 0.17f, boardZ), new Vector3(halfWidth * 1.8f, 0.30f, 0.03f));
        if (lod.High)
        {
            b = c.Use(Steel);
            for (int k = -1; k <= 1; k++)
                b.Disc(new Vector3(k * 0.17f, rimY - 0.14f, boardZ - 0.02f), -Vector3.UnitZ, 0.05f, 8);
        }
        var stick = a.Part("Cockpit/Stick", new Vector3(0, floorY + 0.05f, eye.Z + 0.32f));
        var sb = stick.Use(Steel);
        var top = new Vector3(0, floorY + 0.62f, eye.Z + 0.30f);
        sb.Cylinder(new Vector3(0, floorY + 0.05f, eye.Z + 0.32f), top, 0.015f, 0.013f, lod.High ? 4 : 3, false);
        sb = stick.Use(Leather);
        sb.Box(top + new Vector3(0, 0.04f, 0), new Vector3(0.10f, 0.07f, 0.05f));
        // The lever turns about its local X: 0° (closed) leans back, 45° (full) forward.
        var pivot = new Vector3(-halfWidth + 0.06f, rimY - 0.20f, eye.Z + 0.20f);
        var lever = a.Part("Cockpit/ThrottleLever", pivot);
        var lb = lever.Use(Metal);
        var tip = pivot + new Vector3(0, 0.17f, -0.08f);
        lb.Tube(pivot, tip, new Vector2(0.012f, 0.008f), new Vector2(0.01f, 0.007f), 4, Vector3.UnitZ);
        lb.Box(tip, new Vector3(0.03f, 0.03f, 0.03f));
        if (lod.High) lb.Box(pivot, new Vector3(0.03f, 0.05f, 0.05f));
        a.Part("CameraMount", eye, mesh: false);
        // The target marker's dart stands just behind the breeches, below the sight line.
        a.Part("Marker", eye + new Vector3(0f, -0.07f, 0.45f), mesh: false);
    }

    /// <summary>
    /// The ring-and-bead gunsight of a player's cockpit, on the centre line over the guns: a wire
    /// ring <paramref name="ringAhead"/> metres before the eye, centred on the eye's line along the
    /// guns, and a bead on a post further forward, both standing on a cross bar between the guns
    /// at <paramref name="mountY"/>. With the bead in the ring's middle the guns point at the eye's
    /// aim; a target whose wings fill the ring is about 150 m off.
    /// </summary>
    public static void Gunsight(PlaneAssembly a, Vector3 eye, float mountY, float ringAhead, float beadAhead, Lod lod)
    {
        var ringCentre = eye + new Vector3(0, 0, ringAhead);
        var bead = eye + new Vector3(0, 0, beadAhead);
        var g = a.Part("Cockpit/Gunsight", ringCentre);
        var b = g.Use(Steel);
        const float Radius = 0.042f, Wire = 0.0032f;
        var ringFoot = new Vector3(0, mountY, ringCentre.Z);
        var beadFoot = new Vector3(0, mountY, bead.Z);
        if (!lod.High)
        {
            // Low detail: flat strips facing the pilot, the only side ever seen of it.
            const int flatSteps = 8;
            for (int k = 0; k < flatSteps; k++)
            {
                float a0 = MathF.Tau * k / flatSteps, a1 = MathF.Tau * (k + 1) / flatSteps;
                var o0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
                var o1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
                b.Face(new[] { ringCentre + o0 * (Radius - Wire), ringCentre + o1 * (Radius - Wire), ringCentre + o1 * (Radius + Wire), ringCentre + o0 * (Radius + Wire) }, -Vector3.UnitZ);
            }
            Strip(b, ringFoot, ringCentre - new Vector3(0, Radius, 0), 0.004f);
            Strip(b, beadFoot, bead + new Vector3(0, 0.006f, 0), 0.006f);
            return;
        }
        const int steps = 16;
        for (int k = 0; k < steps; k++)
        {
            float a0 = MathF.Tau * k / steps, a1 = MathF.Tau * (k + 1) / steps;
            var p0 = ringCentre + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * Radius;
            var p1 = ringCentre + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * Radius;
            b.Tube(p0, p1, new Vector2(Wire), new Vector2(Wire), 3, Vector3.UnitZ);
        }
        // Fine cross wires through the ring's middle, as on the later ring sights.
        b.Tube(ringCentre - new Vector3(Radius, 0, 0), ringCentre + new Vector3(Radius, 0, 0), new Vector2(0.0012f), new Vector2(0.0012f), 3, Vector3.UnitZ);
        b.Tube(ringCentre - new Vector3(0, Radius, 0), ringCentre + new Vector3(0, Radius, 0), new Vector2(0.0012f), new Vector2(0.0012f), 3, Vector3.UnitZ);
        b.Tube(ringFoot, ringCentre - new Vector3(0, Radius, 0), new Vector2(0.004f), new Vector2(0.003f), 4, Vector3.UnitZ);
        b.Tube(beadFoot, bead, new Vector2(0.004f), new Vector2(0.0025f), 4, Vector3.UnitZ);
        b.Cylinder(bead - new Vector3(0, 0.006f, 0), bead + new Vector3(0, 0.006f, 0), 0.0065f, 0.0065f, 6);
    }

    // An upright strip from a foot to a head, facing the pilot.
    private static void Strip(MeshBuilder b, Vector3 foot, Vector3 head, float halfWidth)
    {
        var x = new Vector3(halfWidth, 0, 0);
        b.Face(new[] { foot - x, head - x, head + x, foot + x }, -Vector3.UnitZ);
    }

    /// <summary>A computer pilot's head and shoulders at the eye point.</summary>
    public static void Pilot(PlaneAssembly a, Vector3 eye, Lod lod)
    {
        var p = a.Part("Fuselage/Pilot", eye);
        var b = p.Use(Leather);
        b.Box(eye + new Vector3(0, -0.30f, -0.05f), new Vector3(0.44f, 0.22f, 0.24f));
        List<Vector2> head = [new(-0.13f, 0.02f), new(-0.12f, 0.09f), new(-0.05f, 0.125f), new(0.06f, 0.12f), new(0.12f, 0.08f), new(0.13f, 0.02f)];
        b.Transform = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(eye + new Vector3(0, -0.10f, -0.04f)) * Inverse(p.Root);
        // The head is a lathe about the vertical: profile z is height here.
        if (lod.High) b.Lathe(head, 8);
        b.Transform = Inverse(p.Root);
        if (!lod.High) b.Box(eye + new Vector3(0, -0.01f, -0.04f), new Vector3(0.22f, 0.24f, 0.24f));
        p.Use(Skin).Box(eye + new Vector3(0, -0.02f, 0.075f), new Vector3(0.14f, 0.10f, 0.03f));
    }
}
