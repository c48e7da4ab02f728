using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Modeling;

/// <summary>
/// One cross-section of a loft: a superellipse in the XY plane at height <see cref="Z"/> along the
/// path. The upper and lower halves have their own extents, so a section can carry a hump
/// (a high <see cref="Top"/> over a low <see cref="Middle"/>) or a flat belly.
/// </summary>
/// <param name="Z">Position along the loft axis (sections must be listed with increasing Z).</param>
/// <param name="HalfWidth">Half the width at the widest line (at <see cref="Middle"/>).</param>
/// <param name="Top">Y of the top of the section.</param>
/// <param name="Bottom">Y of the bottom of the section.</param>
/// <param name="Middle">Y of the widest line; NaN means halfway between top and bottom.</param>
/// <param name="Exponent">Superellipse exponent: 2 an ellipse, 3–5 flat sides with round corners.</param>
public readonly record struct Section(float Z, float HalfWidth, float Top, float Bottom, float Middle = float.NaN, float Exponent = 2f)
{
    /// <summary>The widest line's Y.</summary>
    public float Mid => float.IsNaN(Middle) ? (Top + Bottom) * 0.5f : Middle;

    /// <summary>The point of this section at angle <paramref name="angle"/> (0 = +X side, π/2 = top).</summary>
    public Vector3 Point(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float p = 2f / Exponent;
        float x = HalfWidth * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), p);
        float h = s > 0 ? Top - Mid : Mid - Bottom;
        float y = Mid + h * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), p);
        return new Vector3(x, y, Z);
    }

    /// <summary>Blend of two sections (for sampling the surface between them).</summary>
    public static Section Lerp(Section a, Section b, float t) => new(
        a.Z + (b.Z - a.Z) * t, a.HalfWidth + (b.HalfWidth - a.HalfWidth) * t, a.Top + (b.Top - a.Top) * t,
        a.Bottom + (b.Bottom - a.Bottom) * t, a.Mid + (b.Mid - a.Mid) * t, a.Exponent + (b.Exponent - a.Exponent) * t);
}

/// <summary>
/// Builds a <see cref="MeshData"/> from primitives. Every primitive is emitted through the current
/// <see cref="Transform"/> into the current material <see cref="Slot"/>, and follows the winding rule
/// of <see cref="MeshData"/> (Cross(b − a, c − a) points out of the solid); mirroring transforms
/// flip the winding so that it still holds. Repeating a point in a profile, ring or section list
/// makes a hard edge there (the zero-length band emits no triangles and splits the normals).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Metres of surface covered by one repeat of the fabric and wood textures.</summary>
    public const float TextureTile = 2.4f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _slots = new();
    private bool _hasColors;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Material slot the next triangles go to.</summary>
    public int Slot { get; set; }

    /// <summary>Colour given to the next vertices; null leaves them white (vertex colours are only stored once one is set).</summary>
    public Color? VertexColor { get; set; }

    /// <summary>Placement applied to every emitted vertex (row-vector convention: v × M).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            Matrix4x4.Invert(value, out var inverse);
            _normalMatrix = Matrix4x4.Transpose(inverse);
            _mirrored = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Triangles emitted so far.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) n += s.Count;
            return n / 3;
        }
    }

    /// <summary>Vertices emitted so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex (transformed by <see cref="Transform"/>) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _uvs.Add(uv);
        if (VertexColor is { } c && !_hasColors)
        {
            _hasColors = true;
            for (int i = 0; i < _positions.Count - 1; i++) _colors.Add(Color.White);
        }
        if (_hasColors) _colors.Add(VertexColor ?? Color.White);
        return _positions.Count - 1;
    }

    /// <summary>Adds triangle (a, b, c) of already emitted vertices, wound by the rule (a mirroring transform reverses it). Degenerate triangles are dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        if (_mirrored) (b, c) = (c, b);
        var pa = _positions[a];
        if (Vector3.Cross(_positions[b] - pa, _positions[c] - pa).LengthSquared() < 1e-14f) return;
        while (_slots.Count <= Slot) _slots.Add(new List<int>());
        var list = _slots[Slot];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>
    /// A fan of flat triangles from <paramref name="center"/> to consecutive points of
    /// <paramref name="ring"/> (closed when <paramref name="closed"/>), each turned to face
    /// <paramref name="outward"/>. Works for any outline that is star-shaped about the centre.
    /// UVs are planar over the outline's bounds (0..1) unless <paramref name="metricUv"/>.
    /// </summary>
    public void Fan(Vector3 center, IReadOnlyList<Vector3> ring, Vector3 outward, bool closed = true, bool metricUv = false, Vector3? uAxis = null, Vector3? vAxis = null)
    {
        outward = Vector3.Normalize(outward);
        Axes(outward, out var ua, out var va);
        if (uAxis is { } gu && vAxis is { } gv) { ua = gu; va = gv; }
        float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
        foreach (var p in ring)
        {
            float u = Vector3.Dot(p, ua), v = Vector3.Dot(p, va);
            u0 = MathF.Min(u0, u); u1 = MathF.Max(u1, u); v0 = MathF.Min(v0, v); v1 = MathF.Max(v1, v);
        }
        Vector2 Uv(Vector3 p)
        {
            float u = Vector3.Dot(p, ua), v = Vector3.Dot(p, va);
            if (metricUv) return new Vector2(u, v) / TextureTile;
            return new Vector2((u - u0) / MathF.Max(u1 - u0, 1e-6f), 1f - (v - v0) / MathF.Max(v1 - v0, 1e-6f));
        }
        int ci = Vertex(center, outward, Uv(center));
        int first = _positions.Count;
        foreach (var p in ring) Vertex(p, outward, Uv(p));
        int count = ring.Count, segments = closed ? count : count - 1;
        for (int k = 0; k < segments; k++)
        {
            int a = first + k, b = first + (k + 1) % count;
            var face = Vector3.Cross(ring[(k + 1) % count] - center, ring[k] - center);
            if (Vector3.Dot(face, outward) >= 0) TriangleLocal(ci, b, a);
            else TriangleLocal(ci, a, b);
        }
    }

    /// <summary>A flat convex polygon facing <paramref name="outward"/>, fanned from its centroid; UVs in metres / <see cref="TextureTile"/>.</summary>
    public void Face(IReadOnlyList<Vector3> polygon, Vector3 outward, bool metricUv = true)
    {
        var c = Vector3.Zero;
        foreach (var p in polygon) c += p;
        c /= polygon.Count;
        if (polygon.Count == 4 || polygon.Count == 3)
        {
            // Quads and triangles need no centre vertex.
            outward = Vector3.Normalize(outward);
            Axes(outward, out var ua, out var va);
            int first = _positions.Count;
            foreach (var p in polygon)
                Vertex(p, outward, metricUv ? new Vector2(Vector3.Dot(p, ua), Vector3.Dot(p, va)) / TextureTile : Vector2.Zero);
            for (int k = 1; k + 1 < polygon.Count; k++)
            {
                var face = Vector3.Cross(polygon[k] - polygon[0], polygon[k + 1] - polygon[0]);
                if (Vector3.Dot(face, outward) >= 0) TriangleLocal(first, first + k, first + k + 1);
                else TriangleLocal(first, first + k + 1, first + k);
            }
            return;
        }
        Fan(c, polygon, outward, true, metricUv);
    }

    // Orientation was decided in the untransformed space, so a mirror must still flip it.
    private void TriangleLocal(int a, int b, int c) => Triangle(a, b, c);

    /// <summary>An axis-aligned box (before <see cref="Transform"/>), 12 triangles, flat normals.</summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        Face([c[1], c[3], c[7], c[5]], Vector3.UnitX);
        Face([c[0], c[4], c[6], c[2]], -Vector3.UnitX);
        Face([c[2], c[6], c[7], c[3]], Vector3.UnitY);
        Face([c[0], c[1], c[5], c[4]], -Vector3.UnitY);
        Face([c[4], c[5], c[7], c[6]], Vector3.UnitZ);
        Face([c[0], c[2], c[3], c[1]], -Vector3.UnitZ);
    }

    /// <summary>
    /// A surface through a grid of points: rows follow the path, columns go around the ring.
    /// The surface faces out when, at every point, Cross(ring direction, path direction) points
    /// outward (e.g. path +Z with the ring turning from +X toward +Y). Normals are the averaged
    /// face normals, shared across the ring seam when <paramref name="closedRing"/>.
    /// UVs: u = arc length around the ring, v = length along the path, both / <see cref="TextureTile"/>.
    /// </summary>
    /// <param name="points">Grid [row, column].</param>
    /// <param name="closedRing">The last column connects back to the first.</param>
    /// <param name="segmentSlot">Material slot of the band after column j (null: the current slot).</param>
    public void Grid(Vector3[,] points, bool closedRing, Func<int, int>? segmentSlot = null)
    {
        int rows = points.GetLength(0), cols = points.GetLength(1);
        int segments = closedRing ? cols : cols - 1;
        var n = new Vector3[rows, cols];
        for (int i = 0; i + 1 < rows; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % cols;
                Vector3 a = points[i, j], b = points[i, j1], c = points[i + 1, j], d = points[i + 1, j1];
                var f1 = Vector3.Cross(b - a, c - a);
                var f2 = Vector3.Cross(d - b, c - b);
                n[i, j] += f1; n[i, j1] += f1 + f2; n[i + 1, j] += f1 + f2; n[i + 1, j1] += f2;
            }
        }
        int vcols = closedRing ? cols + 1 : cols;
        int first = _positions.Count;
        var pathLength = new float[vcols];
        for (int i = 0; i < rows; i++)
        {
            float arc = 0;
            for (int jj = 0; jj < vcols; jj++)
            {
                int j = jj % cols;
                if (jj > 0) arc += Vector3.Distance(points[i, (jj - 1) % cols], points[i, j]);
                if (i > 0) pathLength[jj] += Vector3.Distance(points[i - 1, j], points[i, j]);
                var normal = n[i, j];
                if (normal.LengthSquared() < 1e-20f) normal = FallbackNormal(n, i, j, rows);
                Vertex(points[i, j], normal, new Vector2(arc, pathLength[jj]) / TextureTile);
            }
        }
        int keep = Slot;
        for (int i = 0; i + 1 < rows; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                if (segmentSlot != null) Slot = segmentSlot(j);
                int a = first + i * vcols + j, b = a + 1, c = a + vcols, d = c + 1;
                Triangle(a, b, c);
                Triangle(b, d, c);
            }
        }
        Slot = keep;
    }

    private static Vector3 FallbackNormal(Vector3[,] n, int i, int j, int rows)
    {
        // A point where the surface pinches (an apex): borrow the normal of the neighbouring row.
        if (i > 0 && n[i - 1, j].LengthSquared() > 1e-20f) return n[i - 1, j];
        if (i + 1 < rows && n[i + 1, j].LengthSquared() > 1e-20f) return n[i + 1, j];
        return Vector3.UnitY;
    }

    /// <summary>Caps a ring with a flat fan facing <paramref name="outward"/>.</summary>
    public void Cap(IReadOnlyList<Vector3> ring, Vector3 outward, bool metricUv = true)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        Fan(c / ring.Count, ring, outward, true, metricUv);
    }

    /// <summary>A lofted body through superellipse sections along +Z.</summary>
    /// <param name="sections">Sections with increasing Z.</param>
    /// <param name="sides">Points per ring; ring point j sits at angle −90° + 360°·j/sides (j = 0 at the bottom).</param>
    /// <param name="capBack">Close the first section.</param>
    /// <param name="capFront">Close the last section.</param>
    /// <param name="sideSlot">Slot of the band after ring point j (null: the current slot).</param>
    public void Loft(IReadOnlyList<Section> sections, int sides, bool capBack, bool capFront, Func<int, int>? sideSlot = null)
    {
        var grid = new Vector3[sections.Count, sides];
        for (int i = 0; i < sections.Count; i++)
            for (int j = 0; j < sides; j++)
                grid[i, j] = sections[i].Point(-MathF.PI / 2 + MathF.Tau * j / sides);
        Grid(grid, true, sideSlot);
        if (capBack) Cap(Row(grid, 0), -Vector3.UnitZ);
        if (capFront) Cap(Row(grid, sections.Count - 1), Vector3.UnitZ);
    }

    /// <summary>
    /// A surface of revolution about the Z axis. <paramref name="profile"/> holds (z, radius)
    /// points; walk it so that the solid lies on the left when z grows at the outer radius
    /// (e.g. back face outward, along the outside to the front, then in toward the axis).
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int sides, Func<int, int>? profileSlot = null)
    {
        var grid = new Vector3[sides, profile.Count];
        for (int i = 0; i < sides; i++)
        {
            // Rows go around the axis here so that profile segments can take their own slots.
            float a = -MathF.Tau * i / sides;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            for (int j = 0; j < profile.Count; j++)
                grid[i, j] = new Vector3(c * profile[j].Y, s * profile[j].Y, profile[j].X);
        }
        GridWrapRows(grid, profileSlot);
    }

    // A grid whose rows wrap around (row `rows` = row 0): used by the lathe.
    private void GridWrapRows(Vector3[,] grid, Func<int, int>? slot)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var closed = new Vector3[rows + 1, cols];
        for (int i = 0; i <= rows; i++)
            for (int j = 0; j < cols; j++)
                closed[i, j] = grid[i % rows, j];
        // Average the seam normals: emit through Grid, then weld the first and last rows' normals.
        int first = _positions.Count;
        Grid(closed, false, slot);
        for (int j = 0; j < cols; j++)
        {
            int a = first + j, b = first + rows * cols + j;
            var n = _normals[a] + _normals[b];
            if (n.LengthSquared() > 1e-12f) _normals[a] = _normals[b] = Vector3.Normalize(n);
        }
    }

    /// <summary>
    /// A tube from <paramref name="a"/> to <paramref name="b"/> with an elliptic section of
    /// half-extents (along <paramref name="chordAxis"/>, across it) that may change from end to end:
    /// cylinders, cones, streamlined struts and thin bracing wires.
    /// </summary>
    public void Tube(Vector3 a, Vector3 b, Vector2 halfA, Vector2 halfB, int sides, Vector3 chordAxis, bool capA = false, bool capB = false)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        d /= len;
        var c = chordAxis - Vector3.Dot(chordAxis, d) * d;
        if (c.LengthSquared() < 1e-8f) c = MathF.Abs(d.Y) < 0.9f ? Vector3.Cross(Vector3.UnitY, d) : Vector3.Cross(Vector3.UnitX, d);
        c = Vector3.Normalize(c);
        var t = Vector3.Cross(d, c);
        var grid = new Vector3[2, sides];
        for (int j = 0; j < sides; j++)
        {
            float ang = MathF.Tau * j / sides;
            float co = MathF.Cos(ang), si = MathF.Sin(ang);
            grid[0, j] = a + co * halfA.X * c + si * halfA.Y * t;
            grid[1, j] = b + co * halfB.X * c + si * halfB.Y * t;
        }
        Grid(grid, true);
        if (capA && halfA.X > 0) Cap(Row(grid, 0), -d);
        if (capB && halfB.X > 0) Cap(Row(grid, 1), d);
    }

    /// <summary>A round cylinder (or cone when the radii differ) between two points.</summary>
    public void Cylinder(Vector3 a, Vector3 b, float radiusA, float radiusB, int sides, bool caps = true) =>
        Tube(a, b, new Vector2(radiusA), new Vector2(radiusB), sides, Vector3.UnitY, caps, caps);

    /// <summary>A streamlined strut between two points: its long section axis lies along the flight direction (Z).</summary>
    public void Strut(Vector3 a, Vector3 b, float chord, float thickness, int sides) =>
        Tube(a, b, new Vector2(chord * 0.5f, thickness * 0.5f), new Vector2(chord * 0.5f, thickness * 0.5f), sides, Vector3.UnitZ);

    /// <summary>A bracing wire: a thin tube of 3 (or more) sides without end caps.</summary>
    public void Cable(Vector3 a, Vector3 b, float thickness, int sides = 3) =>
        Tube(a, b, new Vector2(thickness * 0.5f), new Vector2(thickness * 0.5f), sides, Vector3.UnitZ);

    /// <summary>A flat round disc facing <paramref name="normal"/> (both ways when <paramref name="doubleSided"/>), UVs 0..1 across it.</summary>
    public void Disc(Vector3 center, Vector3 normal, float radius, int sides, bool doubleSided = false)
    {
        normal = Vector3.Normalize(normal);
        Axes(normal, out var u, out var v);
        var ring = new Vector3[sides];
        for (int j = 0; j < sides; j++)
        {
            float a = MathF.Tau * j / sides;
            ring[j] = center + radius * (MathF.Cos(a) * u + MathF.Sin(a) * v);
        }
        Fan(center, ring, normal);
        if (doubleSided) Fan(center, ring, -normal);
    }

    /// <summary>
    /// A flat plate: the star-shaped 2D <paramref name="outline"/> (around <paramref name="center"/>)
    /// laid in the plane of <paramref name="axisU"/> and <paramref name="axisV"/> through
    /// <paramref name="origin"/>, with <paramref name="thickness"/> along their cross product.
    /// Both faces take UVs 0..1 over the outline's bounds (for painted markings); the rim
    /// goes into <paramref name="rimSlot"/> (negative: the current slot).
    /// </summary>
    public void Plate(IReadOnlyList<Vector2> outline, Vector2 center, Vector3 origin, Vector3 axisU, Vector3 axisV, float thickness, int rimSlot = -1)
    {
        var w = Vector3.Normalize(Vector3.Cross(axisU, axisV));
        var top = new Vector3[outline.Count];
        var bottom = new Vector3[outline.Count];
        for (int k = 0; k < outline.Count; k++)
        {
            var p = origin + outline[k].X * axisU + outline[k].Y * axisV;
            top[k] = p + w * (thickness * 0.5f);
            bottom[k] = p - w * (thickness * 0.5f);
        }
        var c = origin + center.X * axisU + center.Y * axisV;
        // Both faces share the plate's own UV axes, so a marking reads the same way round from either side.
        var un = Vector3.Normalize(axisU);
        var vn = Vector3.Normalize(axisV);
        Fan(c + w * (thickness * 0.5f), top, w, true, false, un, vn);
        Fan(c - w * (thickness * 0.5f), bottom, -w, true, false, un, vn);
        if (thickness <= 0) return;
        int keep = Slot;
        if (rimSlot >= 0) Slot = rimSlot;
        for (int k = 0; k < outline.Count; k++)
        {
            int k1 = (k + 1) % outline.Count;
            var mid = (top[k] + top[k1]) * 0.5f - w * (thickness * 0.5f);
            var edge = top[k1] - top[k];
            var outward = Vector3.Cross(edge, w);
            if (Vector3.Dot(outward, mid - c) < 0) outward = -outward;
            if (outward.LengthSquared() < 1e-12f) continue;
            Face([top[k], top[k1], bottom[k1], bottom[k]], outward);
        }
        Slot = keep;
    }

    /// <summary>Copies a mesh through <paramref name="transform"/>; its sub-mesh k goes to slot <paramref name="slotMap"/>[k] (or k).</summary>
    public void Append(MeshData mesh, Matrix4x4 transform, int[]? slotMap = null)
    {
        var keepT = Transform;
        int keepS = Slot;
        Transform = transform * keepT;
        int first = _positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            if (mesh.Colors != null) VertexColor = mesh.Colors[i];
            Vertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i]);
        }
        for (int s = 0; s < mesh.SubMeshes.Length; s++)
        {
            Slot = slotMap != null ? slotMap[s] : s;
            var r = mesh.SubMeshes[s];
            for (int k = r.IndexStart; k < r.IndexStart + r.IndexCount; k += 3)
                Triangle(first + mesh.Indices[k], first + mesh.Indices[k + 1], first + mesh.Indices[k + 2]);
        }
        Transform = keepT;
        Slot = keepS;
    }

    /// <summary>The finished mesh with <paramref name="slotCount"/> sub-meshes (at least as many as the slots used).</summary>
    public MeshData Build(int slotCount = 1)
    {
        if (_slots.Count > slotCount)
        {
            for (int s = slotCount; s < _slots.Count; s++)
                if (_slots[s].Count > 0) throw new InvalidOperationException($"Triangles in slot {s}, but the mesh has {slotCount} slots.");
        }
        var indices = new List<int>();
        var ranges = new SubMesh[slotCount];
        for (int s = 0; s < slotCount; s++)
        {
            int start = indices.Count;
            if (s < _slots.Count) indices.AddRange(_slots[s]);
            ranges[s] = new SubMesh(start, indices.Count - start);
        }
        return new MeshData
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _hasColors ? _colors.ToArray() : null,
            Indices = indices.ToArray(),
            SubMeshes = ranges,
        };
    }

    /// <summary>Two unit axes spanning the plane perpendicular to <paramref name="n"/>.</summary>
    public static void Axes(Vector3 n, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }

    private static Vector3[] Row(Vector3[,] grid, int row)
    {
        var r = new Vector3[grid.GetLength(1)];
        for (int j = 0; j < r.Length; j++) r[j] = grid[row, j];
        return r;
    }
}
