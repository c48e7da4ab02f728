/*
 * Checks the generated aircraft models against what the game needs from them: named parts, wing
 * links, colliders, marker lengths, triangle counts, gun lines and normals. Most tests take their
 * rows from Templates and build the model afresh with PlaneModels.Build. Positions and directions
 * are compared in the root's frame through RootMatrix, because parts hang under one another. In
 * that frame X runs along the span, Y is up and Z points forward.
 */
using System.Numerics;
using Dogfight.Modeling;

namespace Dogfight.Tests.Game;

public class PlaneModelTests
{
    /// <summary>
    /// Every type is paired with every detail level, and a player row is added only where
    /// HasPlayerTemplate allows it.
    /// </summary>
    public static TheoryData<PlaneType, Detail, bool> Templates()
    {
        var data = new TheoryData<PlaneType, Detail, bool>();
        foreach (var type in Enum.GetValues<PlaneType>())
            foreach (var detail in Enum.GetValues<Detail>())
            {
                data.Add(type, detail, false);
                if (PlaneModels.HasPlayerTemplate(type)) data.Add(type, detail, true);
            }
        return data;
    }

    /// <summary>
    /// Paths run from the root with slashes between parents and children, so a part hung under the
    /// wrong parent counts as missing.
    /// </summary>
    private static readonly string[] Skeleton =
    [
        "MassCenter", "Rear", "Right", "Left", "AudioSources", "Fuselage", "Fuselage/Engine",
        "Fuselage/Engine/PropellerStill", "Fuselage/Engine/PropellerDisc", "Fuselage/Tailplane", "Fuselage/Elevator",
        "Fuselage/Fin", "Fuselage/Rudder", "Gear", "Gun_L", "Gun_L/MuzzleFlash", "Gun_L/CockingHandle",
        "Gun_R", "Gun_R/MuzzleFlash", "Gun_R/CockingHandle", "Cables_R", "Cables_L", "CenterCables_R", "CenterCables_L",
    ];

    private static readonly string[] PlayerOnly = ["Cockpit", "Cockpit/Stick", "Cockpit/ThrottleLever", "CameraMount", "Marker"];

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_has_the_skeleton_with_colliders_links_and_slots(PlaneType type, Detail detail, bool player)
    {
        var m = PlaneModels.Build(type, detail, player);
        foreach (var path in Skeleton) Assert.True(m.Find(path) != null, $"{type} {detail}: missing {path}");
        // This works both ways: the player's model must have these parts, and the others must not.
        foreach (var path in PlayerOnly) Assert.Equal(player, m.Find(path) != null);

        // The triplane has a middle wing as well; the other types have only an upper and a lower
        // one.
        string[] tiers = type == PlaneType.FokkerDr1 ? ["U", "M", "L"] : ["U", "L"];
        Assert.Equal(tiers.Length, m.WingsRight);
        Assert.Equal(tiers.Length, m.WingsLeft);
        foreach (var tier in tiers)
        {
            foreach (var side in new[] { "R", "L" })
            {
                var wing = m["Wing_" + tier + side];
                // An empty parent path means that the wing hangs directly on the root.
                Assert.Equal("", wing.ParentPath);
                Assert.NotNull(wing.Collider);
                var links = wing.Wing!;
                Assert.Equal(side == "R", links.RightWing);
                Assert.Equal(tier == "U", links.TopWing);
                Assert.NotNull(m.Find(links.Cables));
                // The linked path has to lead to a part that is itself a wing, not merely to one
                // that exists.
                Assert.NotNull(m.Find(links.OtherWing!)?.Wing);
                // Centre cables belong to the upper wings alone. An upper wing must name a part
                // that exists, and any other wing must not have such a link.
                Assert.Equal(tier == "U", links.CenterCables != null && m.Find(links.CenterCables) != null);
                // An aileron is optional here; only the upper right wing is required to have one,
                // after the loop.
                if (links.MyRudder is { } aileron)
                {
                    // The aileron hangs at the wing's origin and turns about its own Z, the hinge line (spanwise).
                    var a = m[aileron];
                    Assert.Equal(wing.Path, a.ParentPath);
                    Assert.Equal(Vector3.Zero, a.LocalPosition);
                    // A quaternion's W is the cosine of half the angle, so 0.9999 allows about 1.6
                    // degrees of rotation. The absolute value is taken because q and -q are the
                    // same rotation.
                    Assert.True(MathF.Abs(a.LocalRotation.W) > 0.9999f);
                    var hinge = Vector3.TransformNormal(Vector3.UnitZ, m.RootMatrix(aileron));
                    // With hardly any rotation of its own, the aileron gets its spanwise Z from
                    // the wing. The limit of 0.98 leaves about 11 degrees for a wing that is not
                    // quite level or straight, and the sign may differ between the sides.
                    Assert.True(MathF.Abs(hinge.X) > 0.98f, $"{aileron} hinge {hinge}");
                }
            }
        }
        // Upper panels carry ailerons on every type.
        Assert.NotNull(m["Wing_UR"].Wing!.MyRudder);

        foreach (var path in new[] { "Fuselage", "Fuselage/Engine", "Gear" }) Assert.NotNull(m[path].Collider);
        foreach (var p in m.Parts)
        {
            // Each material slot of a mesh needs exactly one entry in the part's list.
            if (p.Mesh != null) Assert.Equal(p.Mesh.SlotCount, p.Slots.Count);
            if (p.Collider is { } c) Assert.True(c.Size.X > 0.01f && c.Size.Y > 0.01f && c.Size.Z > 0.01f, $"{p.Path} collider {c.Size}");
        }
        // The propeller spins about the shaft: its Z is the root's Z, at the hub.
        var prop = m.RootMatrix("Fuselage/Engine/PropellerStill");
        Assert.True(Vector3.TransformNormal(Vector3.UnitZ, prop).Z > 0.9999f);
        Assert.True(m.RootPosition("Fuselage/Engine/PropellerStill").Length() < 0.1f);

        if (player)
        {
            // Camera and levers: no authored rotation, so the head law and the lever angles read true.
            foreach (var path in new[] { "CameraMount", "Marker", "Cockpit/Stick", "Cockpit/ThrottleLever" })
                Assert.True(Vector3.TransformNormal(Vector3.UnitZ, m.RootMatrix(path)).Z > 0.9999f, path);
            Assert.Equal("", m["CameraMount"].ParentPath);
            Assert.Equal("", m["Marker"].ParentPath);
            // The eye sees over the nose: above every point of the engine's mesh.
            var eye = m.RootPosition("CameraMount");
            // Top takes the highest vertex in the root's frame, so the two heights can be
            // compared.
            Assert.True(eye.Y > Top(m, "Fuselage/Engine"), $"eye {eye}");
        }
    }

    private static float Top(PlaneModel m, string path)
    {
        // The vertices are stored in the part's own frame, where Y need not point up, so each is
        // transformed before its height is taken. The part must have a mesh.
        var mat = m.RootMatrix(path);
        float top = float.MinValue;
        foreach (var p in m[path].Mesh!.Positions) top = MathF.Max(top, Vector3.Transform(p, mat).Y);
        return top;
    }

    [Theory]
    [InlineData(PlaneType.SopwithCamel, 1.1f, 3.6f, 3.5f)]
    [InlineData(PlaneType.FokkerDr1, 1.0f, 3.5f, 3.2f)]
    [InlineData(PlaneType.SE5a, 1.3f, 4.0f, 3.8f)]
    [InlineData(PlaneType.AlbatrosD3, 1.3f, 4.0f, 3.8f)]
    public void Markers_give_the_flight_lengths(PlaneType type, float f, float b, float s)
    {
        // The lengths must be the same at every detail level, or the choice of graphics would
        // change how the plane flies.
        foreach (var detail in Enum.GetValues<Detail>())
        {
            var (mf, mb, ms, span) = PlaneModels.Build(type, detail, false).MarkerLengths();
            Assert.Equal(f, mf, 3);
            Assert.Equal(b, mb, 3);
            Assert.Equal(s, ms, 3);
            // The span is twice the side length: 3.5 for the Sopwith Camel gives 7.
            Assert.Equal(2 * s, span, 3);
        }
    }

    [Theory]
    [InlineData(PlaneType.SopwithCamel)]
    [InlineData(PlaneType.FokkerDr1)]
    [InlineData(PlaneType.SE5a)]
    [InlineData(PlaneType.AlbatrosD3)]
    public void Triangle_budgets_hold_and_low_detail_is_about_a_quarter(PlaneType type)
    {
        // Types without a player template are measured once, the others in both forms.
        foreach (bool player in PlaneModels.HasPlayerTemplate(type) ? new[] { false, true } : new[] { false })
        {
            int high = PlaneModels.Build(type, Detail.High, player).TriangleCount;
            int low = PlaneModels.Build(type, Detail.Low, player).TriangleCount;
            Assert.InRange(high, 1500, 2500);
            // The player's low-detail triplane carries the flat ring-and-bead sight on top of its cockpit.
            Assert.InRange(low, 300, 720);
            // The ratio is checked besides the two ranges because they alone would allow 300
            // against 2500, or 0.12. A high model of 2000 triangles needs a low one of 400 to 720.
            Assert.InRange(low / (float)high, 0.2f, 0.36f);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Guns_fire_forward_from_muzzles_clear_of_every_collider(PlaneType type, Detail detail, bool player)
    {
        var m = PlaneModels.Build(type, detail, player);
        Assert.NotEmpty(m.Guns);
        foreach (var gun in m.Guns)
        {
            var g = m.RootMatrix(gun);
            // The gun must point along the root's Z, since the line of fire below is stepped along
            // that axis.
            Assert.True(Vector3.TransformNormal(Vector3.UnitZ, g).Z > 0.9999f, gun);
            var muzzle = Vector3.Transform(Vector3.Zero, g);
            foreach (var part in m.Parts)
            {
                if (part.Collider is not { } box) continue;
                // The inverse matrix takes points from the root's frame into the collider's own,
                // where the box can be tested even when its part is rotated.
                Matrix4x4.Invert(m.RootMatrix(part.Path), out var toLocal);
                // The first 3 m of the line of fire (the bullet's start included) touch none of the own plane's colliders.
                for (float t = 0; t <= 3f; t += 0.05f)
                {
                    // The offset is added in the root's frame, before the transform, so the
                    // samples run straight ahead from the muzzle in steps of 5 cm.
                    var p = Vector3.Transform(muzzle + new Vector3(0, 0, t), toLocal);
                    Assert.False(box.Contains(p, 0.02f), $"{type} {detail}: {gun} at +{t} m inside {part.Path}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Vertex_normals_agree_with_the_winding_everywhere(PlaneType type, Detail detail, bool player)
    {
        var m = PlaneModels.Build(type, detail, player);
        foreach (var part in m.Parts)
        {
            var mesh = part.Mesh;
            if (mesh == null) continue;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var face = mesh.FaceNormal(t);
                // The sum is not normalised, as only the sign of the dot product counts. Using all
                // three corners lets smooth normals lean away from the face as long as together
                // they still point to its side.
                var n = mesh.Normals[mesh.Indices[t * 3]] + mesh.Normals[mesh.Indices[t * 3 + 1]] + mesh.Normals[mesh.Indices[t * 3 + 2]];
                Assert.True(Vector3.Dot(face, n) > 0, $"{type} {detail} {part.Path}: triangle {t} faces against its normals");
            }
        }
    }
}
