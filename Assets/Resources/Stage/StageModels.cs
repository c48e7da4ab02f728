using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The shapes of the quiz studio, built in code: the backdrop's curve, a candlestick telephone
/// and its side table, spotlight housings with their beams, the lighting truss, the question
/// screen's frame, the banners, the expanding radio rings and the title's sunburst (the last two
/// with a blend shape for the looping decorations), and the gaze cursor's ring.
/// </summary>
public static class StageModels
{
    /// <summary>A mesh from builder data, every slot kept.</summary>
    public static Mesh ToMesh(string name, MeshData data)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(data.Positions);
        mesh.SetNormals(data.Normals);
        mesh.SetUvs(data.Uvs);
        if (data.Colors != null) mesh.SetColors(data.Colors);
        mesh.SubMeshCount = data.SubMeshes.Length;
        for (int s = 0; s < data.SubMeshes.Length; s++)
            mesh.SetTriangles(data.Indices.AsSpan(data.SubMeshes[s].IndexStart, data.SubMeshes[s].IndexCount), s);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Build(string name, List<Vector3> pos, List<Vector3> nor, List<Vector2> uv, List<int> tri, List<Color>? colors = null)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(pos.ToArray());
        mesh.SetNormals(nor.ToArray());
        mesh.SetUvs(uv.ToArray());
        if (colors != null) mesh.SetColors(colors.ToArray());
        mesh.SetTriangles(tri.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The inside of an upright cylinder of <paramref name="radius"/> around <paramref name="centre"/>,
    /// from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 straight ahead along +Z),
    /// <paramref name="height"/> tall, facing its axis; u runs along the curve, v up.
    /// </summary>
    public static Mesh Cyclorama(Vector3 centre, float radius, float fromDegrees, float toDegrees, float height, int columns = 64, int rows = 4)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        for (int i = 0; i <= columns; i++)
        {
            float t = i / (float)columns;
            float a = (fromDegrees + (toDegrees - fromDegrees) * t) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (int j = 0; j <= rows; j++)
            {
                float v = j / (float)rows;
                pos.Add(centre + dir * radius + new Vector3(0f, height * v, 0f));
                nor.Add(-dir);
                uv.Add(new Vector2(t, v));
            }
        }
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
            {
                int a = i * (rows + 1) + j, b = a + 1, c = a + rows + 1, d = c + 1;
                tri.AddRange(new[] { a, b, c, b, d, c });
            }
        return Build("Cyclorama", pos, nor, uv, tri);
    }

    /// <summary>
    /// A candlestick telephone about 0.34 m tall standing on its base at the origin: slot 0 the
    /// black enamel, slot 1 the brass fittings. The earpiece hangs on its hook at the side.
    /// </summary>
    public static Mesh Telephone()
    {
        var b = new MeshBuilder();
        var up = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        b.Transform = up;
        // The base, the column and the mouthpiece's neck, turned about the upright axis.
        b.Lathe(new Vector2[]
        {
            new(0f, 0f), new(0f, 0.062f), new(0.012f, 0.065f), new(0.03f, 0.05f), new(0.05f, 0.022f), new(0.055f, 0.016f),
            new(0.26f, 0.014f), new(0.27f, 0.02f), new(0.275f, 0.02f), new(0.275f, 0f),
        }, 20);
        b.Transform = Matrix4x4.Identity;
        b.Slot = 1;
        b.Cylinder(new Vector3(0, 0.265f, 0), new Vector3(0, 0.29f, -0.02f), 0.02f, 0.022f, 14);
        b.Slot = 0;
        // The mouthpiece: a flared horn facing forward (−Z, towards whoever stands before it).
        b.Cylinder(new Vector3(0, 0.29f, -0.02f), new Vector3(0, 0.3f, -0.075f), 0.016f, 0.04f, 16);
        b.Slot = 1;
        // The hook and the earpiece hanging on it.
        b.Cylinder(new Vector3(0.014f, 0.2f, 0), new Vector3(0.06f, 0.215f, 0), 0.005f, 0.005f, 6);
        b.Slot = 0;
        b.Cylinder(new Vector3(0.075f, 0.24f, 0), new Vector3(0.075f, 0.13f, 0), 0.016f, 0.016f, 14);
        b.Cylinder(new Vector3(0.075f, 0.13f, 0), new Vector3(0.075f, 0.105f, 0), 0.016f, 0.03f, 14);
        b.Slot = 1;
        b.Cylinder(new Vector3(0.075f, 0.105f, 0), new Vector3(0.075f, 0.1f, 0), 0.03f, 0.03f, 14);
        return ToMesh("Telephone", b.Build(2));
    }

    /// <summary>A small round side table with a turned column, 1 m high, top at the origin's height of 1 m.</summary>
    public static Mesh SideTable()
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f) };
        b.Lathe(new Vector2[]
        {
            new(0f, 0f), new(0f, 0.3f), new(0.04f, 0.3f), new(0.05f, 0.06f), new(0.3f, 0.045f), new(0.5f, 0.06f),
            new(0.7f, 0.045f), new(0.94f, 0.05f), new(0.95f, 0.36f), new(1f, 0.36f), new(1f, 0f),
        }, 28);
        return ToMesh("SideTable", b.Build());
    }

    /// <summary>A stage spotlight's housing along +Z: a can with cooling fins and a yoke (slot 0), the lens (slot 1).</summary>
    public static Mesh SpotHousing()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, -0.35f), new Vector3(0, 0, 0.05f), 0.15f, 0.17f, 18);
        for (int i = 0; i < 4; i++) b.Cylinder(new Vector3(0, 0, -0.3f + i * 0.08f), new Vector3(0, 0, -0.28f + i * 0.08f), 0.175f, 0.175f, 18);
        b.Box(new Vector3(0, 0.22f, -0.12f), new Vector3(0.04f, 0.1f, 0.04f));
        b.Slot = 1;
        b.Disc(new Vector3(0, 0, 0.052f), Vector3.UnitZ, 0.15f, 18);
        return ToMesh("SpotHousing", b.Build(2));
    }

    /// <summary>
    /// A cone of light from the origin along +Z, <paramref name="length"/> long and
    /// <paramref name="halfAngleDegrees"/> wide, open at both ends: white, fading to nothing along
    /// its length through its vertex colours.
    /// </summary>
    public static Mesh Beam(float length, float halfAngleDegrees, int sides = 24)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var tri = new List<int>();
        float r1 = length * MathF.Tan(halfAngleDegrees * MathF.PI / 180f), r0 = 0.14f;
        const int rings = 6;
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j <= rings; j++)
            {
                float t = j / (float)rings;
                pos.Add(d * (r0 + (r1 - r0) * t) + new Vector3(0, 0, length * t));
                nor.Add(d);
                uv.Add(new Vector2(i / (float)sides, t));
                col.Add(new Color(1f, 1f, 1f, (1f - t) * (1f - t)));
            }
        }
        for (int i = 0; i < sides; i++)
            for (int j = 0; j < rings; j++)
            {
                int a = i * (rings + 1) + j, b = a + 1, c = a + rings + 1, d = c + 1;
                tri.AddRange(new[] { a, c, b, b, c, d });
            }
        return Build("Beam", pos, nor, uv, tri, col);
    }

    /// <summary>A box truss <paramref name="length"/> long along X: four chords and the zigzag bracing between them.</summary>
    public static Mesh Truss(float length, float size = 0.32f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f, half = length * 0.5f;
        var corners = new[] { new Vector2(-h, -h), new Vector2(h, -h), new Vector2(h, h), new Vector2(-h, h) };
        foreach (var c in corners) b.Cylinder(new Vector3(-half, c.X, c.Y), new Vector3(half, c.X, c.Y), 0.022f, 0.022f, 8);
        int bays = (int)MathF.Round(length / size);
        float step = length / bays;
        for (int k = 0; k < bays; k++)
        {
            float x0 = -half + k * step, x1 = x0 + step;
            for (int f = 0; f < 4; f++)
            {
                var c0 = corners[f];
                var c1 = corners[(f + 1) % 4];
                var from = k % 2 == 0 ? c0 : c1;
                var to = k % 2 == 0 ? c1 : c0;
                b.Cylinder(new Vector3(x0, from.X, from.Y), new Vector3(x1, to.X, to.Y), 0.01f, 0.01f, 5, caps: false);
            }
        }
        return ToMesh("Truss", b.Build());
    }

    /// <summary>A gilt picture frame of inner size (width, height) in the XY plane, <paramref name="bar"/> wide and deep.</summary>
    public static Mesh Frame(float width, float height, float bar)
    {
        var b = new MeshBuilder();
        float hx = width * 0.5f + bar * 0.5f, hy = height * 0.5f + bar * 0.5f;
        b.Box(new Vector3(0, hy, 0), new Vector3(width + bar * 2f, bar, bar));
        b.Box(new Vector3(0, -hy, 0), new Vector3(width + bar * 2f, bar, bar));
        b.Box(new Vector3(hx, 0, 0), new Vector3(bar, height, bar));
        b.Box(new Vector3(-hx, 0, 0), new Vector3(bar, height, bar));
        return ToMesh("Frame", b.Build());
    }

    /// <summary>A round dais <paramref name="radius"/> wide and <paramref name="height"/> high, its top at that height: slot 0 the top (uvs across it), slot 1 the bevelled side.</summary>
    public static Mesh Dais(float radius, float height, int sides = 64)
    {
        var b = new MeshBuilder();
        b.Disc(new Vector3(0, height, 0), Vector3.UnitY, radius - 0.06f, sides);
        b.Slot = 1;
        b.Transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        b.Lathe(new Vector2[] { new(0f, radius + 0.02f), new(height - 0.06f, radius), new(height, radius - 0.06f) }, sides);
        return ToMesh("Dais", b.Build(2));
    }

    /// <summary>A hanging banner <paramref name="width"/> × <paramref name="length"/> below its top edge at the origin, facing −Z, its cloth bellied a little.</summary>
    public static Mesh Banner(float width, float length, int columns = 8, int rows = 16)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        for (int i = 0; i <= columns; i++)
            for (int j = 0; j <= rows; j++)
            {
                float u = i / (float)columns, v = j / (float)rows;
                float belly = 0.06f * MathF.Sin(MathF.PI * u) * (0.4f + 0.6f * (1f - v));
                pos.Add(new Vector3((u - 0.5f) * width, -length * (1f - v), -belly));
                nor.Add(-Vector3.UnitZ);
                uv.Add(new Vector2(u, v));
            }
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
            {
                int a = i * (rows + 1) + j, b = a + 1, c = a + rows + 1, d = c + 1;
                tri.AddRange(new[] { a, b, c, b, d, c });
            }
        var mesh = Build("Banner", pos, nor, uv, tri);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// A flat ring facing −Z (inner radius <paramref name="inner"/>, outer <paramref name="outer"/>),
    /// whose blend shape 0 widens it to <paramref name="grownInner"/> … <paramref name="grownOuter"/>:
    /// a radio wave leaving a mast.
    /// </summary>
    public static Mesh WaveRing(float inner, float outer, float grownInner, float grownOuter, int sides = 40)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        var delta = new List<Vector3>();
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            pos.Add(d * inner); delta.Add(d * (grownInner - inner));
            pos.Add(d * outer); delta.Add(d * (grownOuter - outer));
            nor.Add(-Vector3.UnitZ); nor.Add(-Vector3.UnitZ);
            uv.Add(new Vector2(0.5f, 0.5f)); uv.Add(new Vector2(0.5f, 0.5f));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            // Seen from −Z: inner to outer to the next outer is clockwise.
            tri.AddRange(new[] { a, c, b, b, c, d });
        }
        var mesh = Build("WaveRing", pos, nor, uv, tri);
        mesh.AddBlendShape("Grown", delta.ToArray());
        return mesh;
    }

    /// <summary>A flat star of <paramref name="rays"/> points facing −Z, whose blend shape 0 draws the rays out to <paramref name="grown"/> times their length.</summary>
    public static Mesh Sunburst(int rays, float inner, float outer, float grown)
    {
        var pos = new List<Vector3> { Vector3.Zero };
        var nor = new List<Vector3> { -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var tri = new List<int>();
        var delta = new List<Vector3> { Vector3.Zero };
        int n = rays * 2;
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            bool tip = i % 2 == 0;
            float r = tip ? outer : inner;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            pos.Add(d * r);
            nor.Add(-Vector3.UnitZ);
            uv.Add(new Vector2(0.5f, 0.5f) + new Vector2(d.X, d.Y) * 0.5f);
            delta.Add(tip ? d * (outer * grown - outer) : Vector3.Zero);
        }
        for (int i = 1; i <= n; i++) tri.AddRange(new[] { 0, i + 1, i });
        var mesh = Build("Sunburst", pos, nor, uv, tri);
        mesh.AddBlendShape("Rays", delta.ToArray());
        return mesh;
    }
}
