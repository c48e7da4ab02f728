/*
 * Each shape method fills parallel lists of positions, normals and uvs plus a list of triangle
 * indices, and passes them to `Finish`, which builds the mesh. `Finish` ends with
 * `OrientToNormals`, so the normals decide which side is the front, and the index order written in
 * a shape method may be reversed afterwards. Where surfaces meet with different normals or uvs,
 * the shared point is stored more than once.
 */
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>Simple meshes built in code (front faces wound clockwise, normals and uvs set).</summary>
public static class Primitives
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        // Adds a face with four vertices of its own, because a corner shared by three faces needs
        // three normals. n, u and v are unit axes, and h scales each to the box: for size (2, 4,
        // 6) the +X face is centred at (1, 0, 0) and reaches 3 each way along Z and 2 along Y.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = pos.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            pos.Add(c - du - dv); pos.Add(c - du + dv); pos.Add(c + du + dv); pos.Add(c + du - dv);
            for (int i = 0; i < 4; i++) nor.Add(n);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(1, 0));
            // b shifts the indices past the faces already added. For the +X face the cross product
            // of this order points to -X, so `OrientToNormals` reverses it.
            tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return Finish(name, pos, nor, uv, tri);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        // With fewer than 3 segments or 2 rings the surface would enclose no volume, so smaller
        // requests are raised.
        segments = System.Math.Max(3, segments);
        rings = System.Math.Max(2, rings);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            // Runs to `segments` inclusive: the last column repeats the first one's position with
            // u = 1 instead of 0, so the texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.Tau;
                // phi goes from 0 at the bottom pole to pi at the top, so v rises with height. n
                // has unit length and serves as both normal and direction.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(n * radius);
                nor.Add(n);
                uv.Add(new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // With 24 segments a row holds 25 vertices, so r = 1, s = 2 gives a 27, b 28, c
                // 52, d 53. In the rows touching a pole, one of the two triangles collapses to
                // almost no area.
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                tri.AddRange(new[] { a, c, d, a, d, b });
            }
        return Finish(name, pos, nor, uv, tri);
    }

    /// <summary>A flat grid in the XZ plane facing +Y, centred on the origin, uvs 0..<paramref name="uvTiles"/>.</summary>
    public static Mesh Plane(float size, int divisions = 1, float uvTiles = 1f, string name = "Plane")
    {
        divisions = System.Math.Max(1, divisions);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float fx = (float)x / divisions, fz = (float)z / divisions;
                pos.Add(new Vector3((fx - 0.5f) * size, 0, (fz - 0.5f) * size));
                nor.Add(Vector3.UnitY);
                uv.Add(new Vector2(fx * uvTiles, fz * uvTiles));
            }
        // There is one more point than divisions per side: 4 divisions give 25 vertices and 32
        // triangles.
        int row = divisions + 1;
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                tri.AddRange(new[] { a, c, d, a, d, b });
            }
        return Finish(name, pos, nor, uv, tri);
    }

    /// <summary>A quad in the XY plane facing −Z (towards a camera that looks along +Z), centred on the origin.</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        var pos = new List<Vector3> { new(-width / 2, -height / 2, 0), new(-width / 2, height / 2, 0), new(width / 2, height / 2, 0), new(width / 2, -height / 2, 0) };
        var nor = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        return Finish(name, pos, nor, uv, new List<int> { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>A disc in the XY plane facing −Z with uvs 0..1 across it (the propeller disc).</summary>
    public static Mesh Disc(float radius, int segments = 32, string name = "Disc")
    {
        var pos = new List<Vector3> { Vector3.Zero };
        var nor = new List<Vector3> { -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var tri = new List<int>();
        // Rim vertices take indices 1 to segments + 1, the last in the same place as the first, so
        // the fan needs no wrap-around: with 32 segments the final triangle is 0, 32, 33.
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pos.Add(new Vector3(p * radius, 0));
            nor.Add(-Vector3.UnitZ);
            uv.Add(p * 0.5f + new Vector2(0.5f));
        }
        for (int s = 1; s <= segments; s++) tri.AddRange(new[] { 0, s, s + 1 });
        return Finish(name, pos, nor, uv, tri);
    }

    /// <summary>A cylinder along Y centred on the origin, capped.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        float h = height / 2;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            pos.Add(n * radius + new Vector3(0, -h, 0)); nor.Add(n); uv.Add(new Vector2((float)s / segments, 0));
            pos.Add(n * radius + new Vector3(0, h, 0)); nor.Add(n); uv.Add(new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Side vertices come in pairs, bottom at 2s and top at 2s + 1, so this quad uses a to
            // a + 3.
            int a = s * 2;
            tri.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        foreach (float y in new[] { -h, h })
        {
            // Caps need their own vertices because their normals point along Y, not outwards like
            // the side's. With 16 segments the side takes 34 vertices and each cap 18, so c is 34,
            // then 52. Both caps use one fan order; `OrientToNormals` reverses the top one.
            int c = pos.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            pos.Add(new Vector3(0, y, 0)); nor.Add(n); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                pos.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius)); nor.Add(n);
                uv.Add(new Vector2(MathF.Cos(a) * 0.5f + 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
            }
            for (int s = 1; s <= segments; s++) tri.AddRange(new[] { c, c + s, c + s + 1 });
        }
        return Finish(name, pos, nor, uv, tri);
    }

    /// <summary>
    /// Turns every triangle whose winding disagrees with its vertices' normals, so that the
    /// front (clockwise) side faces where the normals point.
    /// </summary>
    public static void OrientToNormals(Mesh mesh)
    {
        var v = mesh.VertexData;
        var n = mesh.NormalData;
        if (n.IsEmpty) return;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTopology(s) != MeshTopology.Triangles) continue;
            var idx = mesh.GetTriangles(s);
            bool changed = false;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                // Only the sign against the summed normals matters, so nothing is normalised. For
                // (0, 0, 0), (0, 1, 0), (1, 1, 0) the cross product is (0, 0, -1), which agrees
                // with normals along -Z, and the order stays. A triangle without area gives 0 and
                // is left alone.
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0)
                {
                    idx[t + 1] = c;
                    idx[t + 2] = b;
                    changed = true;
                }
            }
            if (changed) mesh.SetTriangles(idx, s);
        }
    }

    private static Mesh Finish(string name, List<Vector3> pos, List<Vector3> nor, List<Vector2> uv, List<int> tri)
    {
        // Normals and triangles must be set before orienting, which reads both from the mesh and
        // returns early without normals.
        var m = new Mesh(name);
        m.SetVertices(pos.ToArray());
        m.SetNormals(nor.ToArray());
        m.SetUvs(uv.ToArray());
        m.SetTriangles(tri.ToArray());
        OrientToNormals(m);
        return m;
    }
}
