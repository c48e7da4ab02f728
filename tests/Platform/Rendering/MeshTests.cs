/*
 * Checks how mesh data is built, combined, rewritten and deformed. Most tests start from one
 * hand-made triangle whose winding and normals agree, so that errors in index order, mirroring or
 * normal direction show as a changed sign. Front faces are clockwise, and the cross product of a
 * triangle's edges in index order has to point the same way as its stored normals. Meshes count
 * changes to layout and to data separately, which the in-place rewrite test relies on.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class MeshTests
{
    // One triangle in the XY plane facing −Z: clockwise seen from −Z.
    private static Mesh Triangle()
    {
        var m = new Mesh("Tri");
        m.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) });
        m.SetNormals(new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ });
        m.SetUvs(new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX });
        m.SetTriangles(new[] { 0, 1, 2 });
        return m;
    }

    /// <summary>
    /// Takes the normal from the winding alone, ignoring stored normals. The argument t is the
    /// position of the triangle's first index, not the triangle's number. For the triangle above,
    /// (0,1,0) × (1,0,0) = (0,0,−1). A triangle without area gives a zero cross product, which
    /// normalises to NaN.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, ReadOnlySpan<int> idx, int t)
    {
        var v = m.VertexData;
        return Vector3.Normalize(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]));
    }

    [Fact]
    public void CombinePlacesEachPartByItsTransformAndOffsetsIndices()
    {
        var tri = Triangle();
        // System.Numerics multiplies row vectors, so the left matrix acts first: the part turns
        // about its own origin and then moves. In the other order the 10 m offset would be turned
        // as well.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var combined = Mesh.Combine(new[]
        {
            new MeshPart(tri, Matrix4x4.CreateTranslation(0, 5, 0)),
            new MeshPart(tri, turn),
        });

        Assert.Equal(6, combined.VertexCount);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, combined.GetTriangles(0));
        var v = combined.VertexData;
        // Vertex 1 of the first part is (0,1,0), raised by 5. Vertex 5 is the second part's vertex
        // 2, because each part brings three vertices.
        Assert.Equal(new Vector3(0, 6, 0), v[1]);
        // (1,0,0) turned 90° about Y: System.Numerics' rotation takes +X to −Z.
        AssertNear(new Vector3(10, 0, -1), v[5]);
        // Normals turn with the part: −Z turned 90° about Y is −X.
        AssertNear(-Vector3.UnitX, combined.NormalData[3]);
        Assert.Equal(Vector2.UnitY, combined.UvData[4]);
    }

    [Fact]
    public void CombineCanKeepSubMeshesApartAndTakeOneSubMesh()
    {
        // Without merging, each part keeps its own index list, but both lists point into one
        // vertex array, so the second starts at 3.
        var two = Mesh.Combine(new[] { new MeshPart(Triangle(), Matrix4x4.Identity), new MeshPart(Triangle(), Matrix4x4.Identity) }, mergeSubMeshes: false);
        Assert.Equal(2, two.SubMeshCount);
        Assert.Equal(new[] { 3, 4, 5 }, two.GetTriangles(1));

        var box = Primitives.Box(Vector3.One);
        box.SubMeshCount = 2;
        // Submesh 1 holds a single triangle while the box's own faces stay in submesh 0. A count
        // of 1 therefore shows that only the requested submesh was taken.
        box.SetTriangles(new[] { 0, 1, 2 }, 1);
        var only = Mesh.Combine(new[] { new MeshPart(box, Matrix4x4.Identity, SubMesh: 1) });
        Assert.Equal(1, only.TriangleCount);
    }

    [Fact]
    public void AMirroringTransformTurnsTrianglesSoTheyStillFaceAlongTheirNormals()
    {
        // Scaling X by −1 moves (1,0,0) to (−1,0,0), and the unchanged index order would then give
        // a face normal of +Z while the stored normal stays −Z. Combining has to reverse the
        // winding for mirrored parts.
        var combined = Mesh.Combine(new[] { new MeshPart(Triangle(), Matrix4x4.CreateScale(-1, 1, 1)) });
        var normal = combined.NormalData[0];
        var face = FaceNormal(combined, combined.IndexData(0), 0);
        Assert.True(Vector3.Dot(face, normal) > 0.99f, $"face {face} against normal {normal}");
    }

    [Fact]
    public void RecalculatedNormalsPointOutOfClockwiseFronts()
    {
        var tri = Triangle();
        tri.RecalculateNormals();
        AssertNear(-Vector3.UnitZ, tri.NormalData[0]);
        // Every primitive's triangles face where its normals point.
        foreach (var m in new[] { Primitives.Box(Vector3.One), Primitives.Sphere(1f), Primitives.Plane(2f, 3), Primitives.Cylinder(1, 2), Primitives.Disc(1) })
        {
            var idx = m.IndexData(0);
            for (int t = 0; t < idx.Length; t += 3)
            {
                var f = FaceNormal(m, idx, t);
                if (float.IsNaN(f.X)) continue; // degenerate pole triangles of the sphere
                // Only the sign matters here: on curved surfaces a vertex normal leans away from
                // the flat face's normal.
                Assert.True(Vector3.Dot(f, m.NormalData[idx[t]]) > 0, $"{m.Name} triangle {t / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void VerticesRewrittenInPlaceAllocateNothingAndBumpOnlyTheDataVersion()
    {
        var m = Primitives.Sphere(1f, 16, 8);
        m.FixedBounds = true;
        var pos = m.Vertices;
        var nor = m.Normals;
        int layout = m.LayoutVersion, data = m.DataVersion;
        // One round of writes before the counter is read keeps any first-time allocation out of
        // the measurement.
        m.SetVertices(pos);
        m.SetNormals(nor);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            pos[0].X += 0.1f;
            m.SetVertices(pos);
            m.SetNormals(nor);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(layout, m.LayoutVersion);
        Assert.True(m.DataVersion > data);
        Assert.Equal(pos[0], m.VertexData[0]);
    }

    [Fact]
    public void PointMeshesHoldVerticesWithoutTriangles()
    {
        var pts = new[] { new Vector3(1, 2, 3), new Vector3(-4, 0, 9) };
        var m = Mesh.Points(pts);
        Assert.Equal(2, m.VertexCount);
        Assert.Equal(0, m.TriangleCount);
        Assert.Equal(MeshTopology.Points, m.GetTopology(0));
        Assert.Equal(pts, m.Vertices);
        // The minimum is taken per axis: X and Y come from the second point and Z from the first,
        // so it matches neither point.
        Assert.Equal(new Vector3(-4, 0, 3), m.Bounds.Min);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 1f)]
    [InlineData(100f, 2f)]
    [InlineData(150f, 2f)]   // weights stop at 100
    public void BlendShapeWeightsMoveVerticesByTheirShareOfTheDelta(float weight, float expectedY)
    {
        var tri = Triangle();
        // Only vertex 0 moves, from Y = 0 by up to 2. A weight is a percentage: 50 gives 2 × 0.5 =
        // 1, and 150 is cut to 100 and gives 2.
        int shape = tri.AddBlendShape("Raise", new[] { new Vector3(0, 2, 0), Vector3.Zero, Vector3.Zero });
        var world = TestWorlds.Make();
        var r = world.CreateObject("Prop").Add<MeshRenderer>();
        r.Mesh = tri;
        r.SetBlendShapeWeight(shape, weight);
        var pos = new Vector3[3];
        var nor = new Vector3[3];
        // The results go into the caller's arrays, which need one entry per vertex. Weights are
        // listed by shape index, here a single entry for shape 0.
        tri.ApplyBlendShapes(new[] { r.GetBlendShapeWeight(shape) }, pos, nor);
        Assert.Equal(expectedY, pos[0].Y, 5);
        Assert.Equal(System.Math.Min(weight, 100f), r.GetBlendShapeWeight(shape));
        Assert.Equal(0, tri.GetBlendShapeIndex("Raise"));
    }

    [Fact]
    public void BadIndicesAreRefused()
    {
        var m = Triangle();
        // Three vertices allow indices 0 to 2; a triangle list needs a multiple of three indices;
        // normals must match the vertex count. Assert.Throws wants the exact exception type, not a
        // derived one.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => m.SetNormals(new Vector3[2]));
    }

    /// <summary>
    /// Allows for rounding: the cosine of a float π/2 is not exactly 0, so turned vectors miss
    /// whole numbers slightly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
