using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The sky's clouds as one mesh of camera-facing quads. At the first frame it scatters cloud
/// clusters over the points of <see cref="clusterPointsMesh"/>, merges them, and turns every vertex
/// of the merged mesh into a quad with its own size, roll and third of the cloud texture. Every
/// frame each quad turns to face the player's plane; as the player travels, far quads are mirrored
/// to the other side. One mesh and one material, rewritten in place, so the sky costs one draw.
/// </summary>
public sealed class Cloud_ParticleSystem : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Corner offsets of a quad (0..3) and the matching corner normals (4..7).</summary>
    public static Vector3[] quadCoordinates = new Vector3[8];

    /// <summary>Number of cloud clusters; taken from <see cref="Settings.Clouds"/>.</summary>
    public int Quantity;

    /// <summary>Travel distance between two wrap passes (m).</summary>
    public int OffsetLimit;

    /// <summary>Wrap passes done.</summary>
    public int distanceClock;

    /// <summary>Distance from the field's origin beyond which a quad may be wrapped.</summary>
    public float cloudFieldBorder;

    /// <summary>Four vertices per quad, rewritten every frame.</summary>
    public Vector3[] particleVertices = Array.Empty<Vector3>();

    /// <summary>Four normals per quad, rewritten every frame.</summary>
    public Vector3[] particleNormals = Array.Empty<Vector3>();

    /// <summary>For quad i its four vertex indices 4i..4i+3.</summary>
    public int[][] billboardQuad = Array.Empty<int[]>();

    /// <summary>Centre of each quad in the field's coordinates.</summary>
    public Vector3[] billboardPosition = Array.Empty<Vector3>();

    /// <summary>Normal of the merged cluster mesh at each quad's centre.</summary>
    public Vector3[] billboardNormal = Array.Empty<Vector3>();

    /// <summary>Current orientation of each quad.</summary>
    public Quaternion[] billboardRotation = Array.Empty<Quaternion>();

    /// <summary>Half-size of each quad, 600..1199 m.</summary>
    public int[] billboardScale = Array.Empty<int>();

    /// <summary>Point mesh whose vertices mark where clusters go.</summary>
    public Mesh? clusterPointsMesh;

    /// <summary>Mesh of one cluster; each of its vertices becomes a quad.</summary>
    public Mesh? cloudClusterMesh;

    /// <summary>Transparent material with "_ColorBase" and a texture of three cloud pictures side by side.</summary>
    public Material? BillboardMaterial;

    /// <summary>The log line of a wrap pass.</summary>
    public const string OffsetMessage = "Offset Billboards";

    private static readonly int ColorBase = ShaderProperty.Id("_ColorBase");
    private Mesh? _mesh;

    /// <summary>The mesh of quads drawn (null until the first frame).</summary>
    public Mesh? BillboardMesh => _mesh;

    /// <inheritdoc />
    public void AtCreation()
    {
        quadCoordinates[0] = new Vector3(-1, 1, 0);
        quadCoordinates[1] = new Vector3(1, 1, 0);
        quadCoordinates[2] = new Vector3(-1, -1, 0);
        quadCoordinates[3] = new Vector3(1, -1, 0);
        for (int k = 0; k < 4; k++)
            quadCoordinates[k + 4] = Vector3.Normalize(new Vector3(quadCoordinates[k].X, quadCoordinates[k].Y, 0.1f));
    }

    private const int CloudSeedSalt = 0x3C1D05;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        Quantity = Settings.Clouds;
        int quantity = Quantity;
        if (quantity <= 0)
        {
            Object.Destroy();
            quantity = 0;
        }
        // A stream of their own from the match's seed: drawn from the world's, the clouds (none in a
        // headless run, as many as the setting says in a window) shifted every later draw, and a seed
        // flew one fight headless and another in a window.
        var random = new RandomSource(World.Random.Seed ^ CloudSeedSalt);

        // Clusters: one placed copy of the cluster mesh per chosen point, merged once.
        ReadOnlySpan<Vector3> points = clusterPointsMesh != null ? clusterPointsMesh.VertexData : default;
        if (points.Length == 0 || cloudClusterMesh == null) quantity = 0;
        var parts = new MeshPart[quantity];
        var clusters = new SceneObject[quantity];
        for (int i = 0; i < quantity; i++)
        {
            Vector3 c = points[points.Length / quantity * i];
            SceneObject cluster = World.CreateObject("CloudCluster", Object);
            cluster.Position = c;
            cluster.LocalRotation = Rotation.FromEuler(0f, random.Range(0, 359), 0f);
            clusters[i] = cluster;
            cloudFieldBorder = MathF.Max(cloudFieldBorder, c.Length());
        }
        for (int i = 0; i < quantity; i++)
        {
            parts[i] = new MeshPart(cloudClusterMesh!, clusters[i].WorldMatrix);
            clusters[i].Destroy();
        }
        Mesh merged = quantity > 0 ? Mesh.Combine(parts, mergeSubMeshes: true, "CloudClusters") : new Mesh("CloudClusters");
        ReadOnlySpan<Vector3> v = merged.VertexData;
        ReadOnlySpan<Vector3> n = merged.NormalData;
        int m = v.Length;

        particleVertices = new Vector3[4 * m];
        particleNormals = new Vector3[4 * m];
        // A cheaper quality draws only a share of the quads (every other one at a half): the
        // clusters keep their shapes with fewer layers of large transparent quads to shade.
        float share = World.GetSystem<RenderSystem>()?.Profile.CloudShare ?? 1f;
        int every = share >= 1f ? 1 : System.Math.Max(1, (int)MathF.Round(1f / System.Math.Max(share, 0.01f)));
        var triangles = new int[6 * ((m + every - 1) / every)];
        var uvs = new Vector2[4 * m];
        billboardQuad = new int[m][];
        billboardPosition = new Vector3[m];
        billboardNormal = new Vector3[m];
        billboardRotation = new Quaternion[m];
        billboardScale = new int[m];

        for (int i = 0; i < m; i++)
        {
            int b = 4 * i;
            billboardQuad[i] = new[] { b, b + 1, b + 2, b + 3 };
            billboardPosition[i] = v[i];
            billboardNormal[i] = n.Length > i ? n[i] : Vector3.UnitY;
            Quaternion roll = Rotation.FromEuler(0f, 0f, random.Range(0, 360));
            billboardRotation[i] = reflexiveLookAt(v[i], roll);
            billboardScale[i] = random.Range(600, 1200);
            for (int k = 0; k < 4; k++)
            {
                particleVertices[b + k] = v[i] + quadCoordinates[k];
                particleNormals[b + k] = billboardNormal[i];
            }
            if (i % every == 0)
            {
                int t6 = 6 * (i / every);
                triangles[t6] = b;
                triangles[t6 + 1] = b + 1;
                triangles[t6 + 2] = b + 2;
                triangles[t6 + 3] = b + 2;
                triangles[t6 + 4] = b + 1;
                triangles[t6 + 5] = b + 3;
            }
            float u = random.Range(0, 3) / 3f;
            uvs[b] = new Vector2(u, 1f);
            uvs[b + 1] = new Vector2(u + 1f / 3f, 1f);
            uvs[b + 2] = new Vector2(u, 0f);
            uvs[b + 3] = new Vector2(u + 1f / 3f, 0f);
        }

        _mesh = new Mesh("CloudBillboards");
        _mesh.SetVertices(particleVertices);
        _mesh.SetTriangles(triangles);
        _mesh.SetNormals(particleNormals);
        _mesh.SetUvs(uvs);
        // The quads turn and wrap every frame; bounds around the whole sky keep it from being culled.
        _mesh.FixedBounds = true;
        _mesh.Bounds = SkyBounds(v);

        var renderer = Get<MeshRenderer>() ?? Object.Add<MeshRenderer>();
        renderer.Mesh = _mesh;
        renderer.SharedMaterial = BillboardMaterial;

        // The factor uses the unclamped time of day; the blend itself is clamped.
        Color[] e = Settings.Environment;
        if (BillboardMaterial != null && e.Length > 6)
        {
            BillboardMaterial.SetColor(ColorBase, CloudColor(e[1], e[6], Settings.DayTime));
        }
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_mesh == null || !GameManager.HasPlayer) return;
        Vector3 memory = PlanePosition.PositionMemory;
        if (memory.Length() - OffsetLimit * distanceClock > OffsetLimit)
        {
            distanceClock++;
            offsetClouds();
            Log.Debug(OffsetMessage);
        }
        // Turning the quads only matters to the picture; a headless run has none.
        if (World.Drawn) updateClouds();
    }

    /// <summary>
    /// The rotation that looks along the line from the player's plane to the point
    /// <paramref name="origin"/> of the field, keeping <paramref name="orientation"/>'s up as its up.
    /// </summary>
    public Quaternion reflexiveLookAt(Vector3 origin, Quaternion orientation)
    {
        Vector3 parent = Object.Parent?.Position ?? Vector3.Zero;
        Vector3 player = GameManager.HasPlayer ? GameManager.Player1!.Position : Vector3.Zero;
        Vector3 dir = parent + origin - player;
        float length = dir.Length();
        dir = length > 0.00001f ? dir / length : Vector3.Zero;
        return Rotation.LookRotation(dir, Vector3.Transform(Vector3.UnitY, orientation));
    }

    /// <summary>Turns every quad to face the player and uploads the vertices and normals.</summary>
    public void updateClouds()
    {
        // reflexiveLookAt for every quad, with the plane's and the field's positions read once and
        // the corners built from the look basis itself instead of eight quaternion turns a quad.
        Vector3 parent = Object.Parent?.Position ?? Vector3.Zero;
        Vector3 player = GameManager.HasPlayer ? GameManager.Player1!.Position : Vector3.Zero;
        Vector3 eye = player - parent;
        float normalScale = 1f / MathF.Sqrt(2.01f);
        for (int i = 0; i < billboardPosition.Length; i++)
        {
            Vector3 centre = billboardPosition[i];
            float scale = billboardScale[i];
            Vector3 normal = billboardNormal[i];
            int[] quad = billboardQuad[i];
            Vector3 up = Vector3.Transform(Vector3.UnitY, billboardRotation[i]);
            if (!LookBasis(centre - eye, up, out Vector3 right, out Vector3 trueUp, out Vector3 forward))
            {
                Quaternion q = reflexiveLookAt(centre, billboardRotation[i]);
                billboardRotation[i] = q;
                for (int k = 0; k < 4; k++)
                {
                    int at = quad[k];
                    particleVertices[at] = centre + Vector3.Transform(quadCoordinates[k], q) * scale;
                    particleNormals[at] = Vector3.Normalize(Vector3.Transform(quadCoordinates[k + 4], q) + normal);
                }
                continue;
            }
            billboardRotation[i] = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                right.X, right.Y, right.Z, 0, trueUp.X, trueUp.Y, trueUp.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1)));
            Vector3 r = right * scale, u = trueUp * scale, lean = forward * (0.1f * normalScale);
            Vector3 rn = right * normalScale, un = trueUp * normalScale;
            // Corners (-1, 1), (1, 1), (-1, -1), (1, -1); their normals lean 0.1 towards the eye's side.
            particleVertices[quad[0]] = centre - r + u;
            particleVertices[quad[1]] = centre + r + u;
            particleVertices[quad[2]] = centre - r - u;
            particleVertices[quad[3]] = centre + r - u;
            particleNormals[quad[0]] = Vector3.Normalize(-rn + un + lean + normal);
            particleNormals[quad[1]] = Vector3.Normalize(rn + un + lean + normal);
            particleNormals[quad[2]] = Vector3.Normalize(-rn - un + lean + normal);
            particleNormals[quad[3]] = Vector3.Normalize(rn - un + lean + normal);
        }
        _mesh?.SetVertices(particleVertices);
        _mesh?.SetNormals(particleNormals);
    }

    // The axes of Rotation.LookRotation(dir, up): false where it would fall back to another rule.
    private static bool LookBasis(Vector3 dir, Vector3 up, out Vector3 right, out Vector3 trueUp, out Vector3 forward)
    {
        right = trueUp = forward = default;
        float length = dir.Length();
        if (!(length > 0.00001f)) return false;
        forward = dir / length;
        right = Vector3.Cross(up, forward);
        float rightLength = right.Length();
        if (rightLength <= 1e-6f * MathF.Max(up.Length(), 1f)) return false;
        right /= rightLength;
        trueUp = Vector3.Cross(forward, right);
        return true;
    }

    /// <summary>Mirrors every quad beyond <see cref="cloudFieldBorder"/> through the travel so far divided by the passes done.</summary>
    public void offsetClouds()
    {
        Vector3 memory = PlanePosition.PositionMemory;
        float cx = 2f * memory.X / distanceClock, cz = 2f * memory.Z / distanceClock;
        for (int i = 0; i < billboardPosition.Length; i++)
        {
            Vector3 p = billboardPosition[i];
            if (p.Length() > cloudFieldBorder) billboardPosition[i] = new Vector3(cx - p.X, p.Y, cz - p.Z);
        }
        _mesh?.SetVertices(particleVertices);
    }

    /// <summary>The clouds' colour at a time of day: the blend clamped, the brightness factor not.</summary>
    public static Color CloudColor(Color noon, Color evening, float dayTime)
    {
        float t = MathX.Clamp01(dayTime), k = 2f - 1.25f * dayTime;
        return new Color(
            (noon.R + (evening.R - noon.R) * t) * k,
            (noon.G + (evening.G - noon.G) * t) * k,
            (noon.B + (evening.B - noon.B) * t) * k,
            (noon.A + (evening.A - noon.A) * t) * k);
    }

    private static Bounds SkyBounds(ReadOnlySpan<Vector3> centres)
    {
        if (centres.Length == 0) return default;
        Vector3 min = centres[0], max = centres[0];
        for (int i = 1; i < centres.Length; i++)
        {
            min = Vector3.Min(min, centres[i]);
            max = Vector3.Max(max, centres[i]);
        }
        // Quads reach 1.7 half-sizes from their centre, and wrapped ones land mirrored across the origin.
        float reach = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z))) * 3f + 2400f;
        return Bounds.FromMinMax(new Vector3(-reach, min.Y - 2400f, -reach), new Vector3(reach, max.Y + 2400f, reach));
    }
}
