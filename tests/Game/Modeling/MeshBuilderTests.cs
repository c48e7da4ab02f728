/*
 * Checks that generated meshes are closed and face outward, which back-face culling and lighting
 * depend on. Make builds a named solid, and SignedVolume turns its triangles into one number whose
 * sign shows the winding and whose size shows whether the shape is right. The wing test applies
 * the same measure to an aileron built together with its wing.
 */
using System.Numerics;
using Dogfight.Modeling;

namespace Dogfight.Tests.Game;

public class MeshBuilderTests
{
    // Outward winding makes the divergence-theorem volume positive; inward would make it negative.
    private static float SignedVolume(MeshData m)
    {
        float v = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]];
            var b = m.Positions[m.Indices[t * 3 + 1]];
            var c = m.Positions[m.Indices[t * 3 + 2]];
            // Each triangle forms a tetrahedron with the origin, whose signed volume is a sixth of
            // this triple product. The parts outside a closed mesh cancel out, so the solid may
            // lie anywhere.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    public static TheoryData<string, float> Solids() => new()
    {
        { "box", 2 * 3 * 4 },
        { "mirrored box", 2 * 3 * 4 },
        // Octagons of circumradius 1 (area 2√2) and length 2.
        { "cylinder", 2 * MathF.Sqrt(2) * 2 },
        { "lathe", 2 * MathF.Sqrt(2) * 2 },
        { "loft", 2 * MathF.Sqrt(2) * 2 },
        { "plate", 2 * 1 * 0.1f },
    };

    private static MeshData Make(string name)
    {
        var b = new MeshBuilder();
        switch (name)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 3, 4)); break;
            case "mirrored box":
                // A mirror reverses the winding of every triangle, so the volume stays positive
                // only if the builder turns the indices back.
                b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
                b.Box(new Vector3(1, 2, 3), new Vector3(2, 3, 4));
                break;
            case "cylinder": b.Cylinder(new Vector3(0, 0, -1), new Vector3(0, 0, 1), 1f, 1f, 8); break;
            case "lathe":
                // The profile starts and ends at radius 0, which closes both ends of the solid.
                b.Lathe([new(-1, 0), new(-1, 1f), new(-1, 1f), new(1, 1f), new(1, 1f), new(1, 0)], 8);
                break;
            case "loft":
                b.Loft([new(-1, 1f, 1f, -1f), new(1, 1f, 1f, -1f)], 8, true, true);
                break;
            case "plate":
                b.Plate([new(0, 0), new(2, 0), new(2, 1), new(0, 1)], new Vector2(1, 0.5f), Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, 0.1f);
                break;
        }
        return b.Build();
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Closed_solids_are_wound_outward(string name, float volume)
    {
        var m = Make(name);
        Assert.Equal(volume, SignedVolume(m), 0.05f * volume);
        // The total can hide a single flipped triangle within its 5 percent tolerance, so each
        // face is also compared with a vertex normal.
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var face = m.FaceNormal(t);
            var n = m.Normals[m.Indices[t * 3]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {t}");
        }
    }

    [Fact]
    public void Box_faces_point_away_from_its_centre()
    {
        var m = Make("box");
        var center = new Vector3(1, 2, 3);
        Assert.Equal(12, m.TriangleCount);
        for (int t = 0; t < 12; t++)
        {
            // The centroid of a triangle lies on its face, and in a convex box the way there from
            // the centre must agree with the outward normal.
            var c = (m.Positions[m.Indices[t * 3]] + m.Positions[m.Indices[t * 3 + 1]] + m.Positions[m.Indices[t * 3 + 2]]) / 3;
            Assert.True(Vector3.Dot(m.FaceNormal(t), c - center) > 0);
        }
    }

    [Fact]
    public void Wing_panel_with_aileron_is_closed_and_the_aileron_sits_behind_the_hinge()
    {
        // The tip pivot of 0.8 is accepted, while the copy with 0.2 below must throw.
        var shape = new WingShape { RootX = 0, TipX = 4, LeadingEdgeZ = 0, RootChord = 1.5f, TipChord = 1.5f, AileronStartX = 2, AileronChord = 0.4f, TipPivot = 0.8f };
        // A tip that rounds off through the hinge line is refused rather than built inside out.
        Assert.Throws<ArgumentException>(() => WingBuilder.Build(shape with { TipPivot = 0.2f }, new MeshBuilder(), new MeshBuilder()));
        var wing = new MeshBuilder();
        var aileron = new MeshBuilder();
        WingBuilder.Build(shape, wing, aileron);
        var w = wing.Build(2);
        var a = aileron.Build(2);
        Assert.True(a.TriangleCount > 0);
        // Behind means a smaller Z than the hinge, and the aileron may not begin inboard of
        // AileronStartX, which is 2. Both limits allow a millimetre for rounding.
        foreach (var p in a.Positions) Assert.True(p.Z <= shape.HingeZ + 1e-3f && p.X >= 2 - 1e-3f);
        // Top and bottom slots both used; the aileron is closed (positive volume).
        Assert.True(w.SlotTriangles(0) > 0 && w.SlotTriangles(1) > 0);
        Assert.True(SignedVolume(a) > 0);
        var mirrored = new MeshBuilder { Transform = Matrix4x4.CreateScale(-1, 1, 1) };
        WingBuilder.Build(shape, new MeshBuilder(), mirrored);
        // Equal signed volumes show that the mirrored aileron has kept both its size and its
        // outward winding.
        Assert.Equal(SignedVolume(a), SignedVolume(mirrored.Build(2)), 1e-4f);
    }
}
