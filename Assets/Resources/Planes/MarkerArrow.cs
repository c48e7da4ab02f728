using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// What the player sees of the target marker "Marker": a small amber dart on the cowling between
/// the guns, below the sight line, which the marker turns to point at the current target, so a
/// glance at it tells which way the target lies even when it is behind. In the chase view it is
/// drawn larger, a pointer over the plane.
/// </summary>
public static class MarkerArrow
{
    /// <summary>Length of the dart (metres).</summary>
    public const float Length = 0.1f;

    /// <summary>The dart's colour.</summary>
    public static readonly Color Tint = new(1f, 0.7f, 0.16f);

    private static readonly Lazy<Mesh> Dart = new(BuildDart);

    /// <summary>Hangs the dart on the marker object and gives it its pointer.</summary>
    public static SceneObject Attach(World world, SceneObject marker)
    {
        var dart = world.CreateObject("Arrow", marker);
        var renderer = dart.Add<MeshRenderer>();
        renderer.Mesh = Dart.Value;
        var material = new Material(ShaderLibrary.StandardName, "MarkerArrow");
        material.SetColor("_Color", Tint);
        renderer.SharedMaterial = material;
        dart.Add<TargetPointer>();
        return dart;
    }

    // A cone head, a thin shaft and four tail fins along +Z, centred on its middle so it turns in place.
    private static Mesh BuildDart()
    {
        var b = new MeshBuilder();
        float half = Length * 0.5f;
        var tail = new Vector3(0, 0, -half);
        var neck = new Vector3(0, 0, half * 0.25f);
        var tip = new Vector3(0, 0, half);
        b.Cylinder(tail, neck, 0.0045f, 0.0045f, 6);
        b.Cylinder(neck, tip, 0.016f, 0.0005f, 10);
        for (int k = 0; k < 4; k++)
        {
            float an = MathF.PI / 4f + k * MathF.PI / 2f;
            var out1 = new Vector3(MathF.Cos(an), MathF.Sin(an), 0) * 0.017f;
            var fin = new[] { tail, tail + out1, tail + out1 + new Vector3(0, 0, 0.02f), tail + new Vector3(0, 0, 0.035f) };
            var n = Vector3.Normalize(Vector3.Cross(out1, Vector3.UnitZ));
            b.Face(fin, n);
            b.Face(fin, -n);
        }
        MeshData data = b.Build();
        var mesh = new Mesh("MarkerArrow");
        mesh.SetVertices(data.Positions);
        mesh.SetNormals(data.Normals);
        mesh.SetUvs(data.Uvs);
        mesh.SubMeshCount = 1;
        mesh.SetTriangles(data.Indices, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
