using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The cloud-field templates: a root at the origin carrying <see cref="Cloud_ParticleSystem"/>
/// with a point mesh of cluster centres scattered over the sky, the mesh of one lumpy cumulus
/// cluster whose vertices become billboards, and the billboard material with three cloud
/// pictures side by side.
/// </summary>
public static class CloudField
{
    /// <summary>What one detail level is built from.</summary>
    /// <param name="Points">Cluster centres in the point mesh.</param>
    /// <param name="ClusterVertices">Billboards per cluster.</param>
    /// <param name="TextureCell">Pixel size of one cloud picture.</param>
    public sealed record Level(int Points, int ClusterVertices, int TextureCell);

    /// <summary>High detail: 120 centres, 24 billboards per cluster.</summary>
    public static readonly Level High = new(120, 24, 256);

    /// <summary>Low detail: 60 centres, 12 billboards per cluster.</summary>
    public static readonly Level Low = new(60, 12, 128);

    /// <summary>Half the width of the square the centres are scattered over (m).</summary>
    public const float FieldRadius = 15_000f;

    /// <summary>
    /// No centre lies closer than this to the vertical through the origin: the player is held
    /// there, and a cluster on that line would sit on the cockpit for the whole match.
    /// </summary>
    public const float ClearRadius = 3_500f;

    /// <summary>Lowest and highest cluster centre (m).</summary>
    public const float BaseHeight = 1_200f, TopHeight = 3_000f;

    /// <summary>Radius of one cluster (m).</summary>
    public const float ClusterRadius = 800f;

    /// <summary>Travel between two wrap passes (m).</summary>
    public const int OffsetLimit = 4_000;

    private static readonly Lazy<Texture> HighStrip = new(() => CachedContent.Texture("Clouds_HQ", () => CloudTexture.Make(High.TextureCell, seed: 5, "Clouds_HQ")));
    private static readonly Lazy<Texture> LowStrip = new(() => CachedContent.Texture("Clouds_LQ", () => CloudTexture.Make(Low.TextureCell, seed: 5, "Clouds_LQ")));

    /// <summary>Makes the cloud texture of a detail level now if it is not made yet.</summary>
    internal static void MakeTexture(bool lowDetail) => _ = lowDetail ? LowStrip.Value : HighStrip.Value;

    /// <summary>Builds one cloud-field template.</summary>
    public static SceneObject Build(World world, string name, Level level)
    {
        SceneObject root = world.CreateObject(name);
        var field = root.Add<Cloud_ParticleSystem>();
        field.OffsetLimit = OffsetLimit;
        field.cloudFieldBorder = 0f;
        field.clusterPointsMesh = ClusterPoints(level.Points, seed: 21);
        field.cloudClusterMesh = Cluster(level.ClusterVertices, seed: 4);
        field.BillboardMaterial = new Material(GameShaders.Cloud, name)
        {
            MainTexture = ReferenceEquals(level, Low) ? LowStrip.Value : HighStrip.Value,
        };
        return root;
    }

    /// <summary>
    /// Cluster centres in random order, so every stride through them (the field takes every
    /// (n / quantity)-th point) spreads over the whole sky.
    /// </summary>
    public static Mesh ClusterPoints(int count, int seed)
    {
        var random = new RandomSource(seed);
        var points = new Vector3[count];
        var indices = new int[count];
        for (int i = 0; i < count; i++)
        {
            Vector2 p;
            do p = new Vector2(random.Range(-FieldRadius, FieldRadius), random.Range(-FieldRadius, FieldRadius));
            while (p.Length() < ClearRadius);
            points[i] = new Vector3(p.X, random.Range(BaseHeight, TopHeight), p.Y);
            indices[i] = i;
        }
        var mesh = new Mesh("CloudClusterPoints");
        mesh.SetVertices(points);
        mesh.SetIndices(indices, MeshTopology.Points);
        return mesh;
    }

    /// <summary>
    /// One cumulus: points spread evenly over a sphere, pushed in and out for lumps, the lower
    /// half squashed into a flat base and the whole widened, so the billboards pile up like a
    /// heap cloud. Normals point out from a centre below the heap, which lights the tops and
    /// leaves the base in shade.
    /// </summary>
    public static Mesh Cluster(int count, int seed)
    {
        var random = new RandomSource(seed);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var indices = new int[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - (i + 0.5f) / count * 2f;
            float r = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            var unit = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            float lump = 0.75f + 0.5f * random.Value;
            var p = unit * (ClusterRadius * lump);
            p.X *= 1.35f;
            p.Z *= 1.35f;
            if (p.Y < 0f) p.Y *= 0.3f;
            vertices[i] = p;
            normals[i] = Vector3.Normalize(p + new Vector3(0f, ClusterRadius * 0.4f, 0f));
            indices[i] = i;
        }
        var mesh = new Mesh("CloudCluster");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetIndices(indices, MeshTopology.Points);
        return mesh;
    }
}
