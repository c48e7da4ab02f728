/*
 * Checks the cloud field of Cloud_ParticleSystem, which puts a copy of a small cluster mesh on
 * chosen points and draws a quad facing the player for each cluster vertex, all in one mesh. The
 * helpers make the world, the player and small meshes by hand, and the first frame after that
 * places the quads. Static state steers the field: Settings for cloud count, time of day and
 * colours, GameManager for the player, PlanePosition for the distance travelled. It is reset
 * before each test and must be set before the frame that is meant to see it.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Looks;

[Collection("ClassWideState")]
public class CloudFieldTests
{
    public CloudFieldTests()
    {
        ClassWideState.Reset();
        // ToArray gives the settings their own array, so replacing an entry there does not alter
        // the colour table.
        Settings.Environment = ColorTables.Environment.ToArray();
    }

    /// <summary>
    /// Registers the environment templates for the tests that create Clouds_HQ or Clouds_LQ by
    /// path; the others assemble a field with Field.
    /// </summary>
    private static World MakeWorld()
    {
        var content = new ContentLibrary();
        EnvironmentTemplates.Register(content);
        return TestWorlds.Make(content);
    }

    /// <summary>
    /// The quads turn towards this object, so a test needs its exact position to check them.
    /// SetPlayer is static and must be called before the first frame.
    /// </summary>
    private static SceneObject Player(World world, Vector3 at)
    {
        SceneObject p = world.CreateObject("Player");
        p.Position = at;
        GameManager.SetPlayer(p);
        return p;
    }

    private static Mesh Points(params Vector3[] points)
    {
        var mesh = new Mesh("Points");
        mesh.SetVertices(points);
        return mesh;
    }

    /// <summary>
    /// Sets the inputs before a frame has run, because the billboards are built in the first one.
    /// Their number is the cloud count times the vertices in the cluster: 2 clouds with 2 vertices
    /// give 4 quads.
    /// </summary>
    private static Cloud_ParticleSystem Field(World world, Mesh points, Mesh cluster, int offsetLimit = 100)
    {
        var field = world.CreateObject("Field").Add<Cloud_ParticleSystem>();
        field.clusterPointsMesh = points;
        field.cloudClusterMesh = cluster;
        field.OffsetLimit = offsetLimit;
        field.BillboardMaterial = new Material(GameShaders.Cloud, "Clouds");
        return field;
    }

    /// <summary>
    /// Adds one upward normal per vertex, as normals are matched to vertices by index.
    /// </summary>
    private static Mesh Cluster(params Vector3[] vertices)
    {
        var mesh = Points(vertices);
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        mesh.SetNormals(normals);
        return mesh;
    }

    /// <summary>
    /// With 100 points and 12 clouds the step is 100 / 12 = 8 in whole numbers, so points 0, 8, up
    /// to 88 are used and the rest stay empty.
    /// </summary>
    [Fact]
    public void ClustersSitOnEveryNthPointAndEachQuadSpansOneThirdOfTheTexture()
    {
        using var world = MakeWorld();
        Player(world, new Vector3(0, 2000, 0));
        Settings.Clouds = 12;
        var points = new Vector3[100];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(i * 10f, 1000f, 0f);
        var field = Field(world, Points(points), Cluster(Vector3.Zero));
        world.RunFrame(0.02f);

        Assert.Equal(12, field.billboardPosition.Length);
        for (int i = 0; i < 12; i++) Assert.Equal(points[8 * i], field.billboardPosition[i]);
        // The border is the length of the farthest chosen point, here point 88 at (880, 1000, 0),
        // about 1332.1.
        Assert.Equal(new Vector3(880f, 1000f, 0f).Length(), field.cloudFieldBorder, 1);
        Assert.Empty(field.Object.Children);
        ReadOnlySpan<Vector2> uvs = field.BillboardMesh!.UvData;
        for (int q = 0; q < 12; q++)
        {
            // Corners 0 and 3 are opposite, so their difference gives the width and height in the
            // texture. The left edge times 3 must be 0, 1 or 2, which means that a quad shows one
            // whole column.
            Vector2 a = uvs[4 * q], d = uvs[4 * q + 3];
            Assert.Equal(1f / 3f, d.X - a.X, 5);
            Assert.Equal((1f, 0f), (a.Y, d.Y));
            Assert.Contains(MathF.Round(a.X * 3f, 3), new[] { 0f, 1f, 2f });
        }
        // Each quad faces the player: its plane is square to the line of sight, its size 600..1199.
        for (int q = 0; q < 12; q++)
        {
            // Corners 1 and 2 both neighbour corner 0, so two edges square to the line of sight
            // fix the plane. The size is half an edge, hence the division by 2; the 0.1 on both
            // ends allows for float rounding.
            ReadOnlySpan<Vector3> v = field.BillboardMesh.VertexData.Slice(4 * q, 4);
            Vector3 sight = Vector3.Normalize(field.billboardPosition[q] - new Vector3(0, 2000, 0));
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(v[1] - v[0]), sight), 3);
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(v[2] - v[0]), sight), 3);
            Assert.InRange(Vector3.Distance(v[0], v[1]) / 2f, 599.9f, 1199.1f);
        }
    }

    [Fact]
    public void TravellingPastTheLimitWrapsTheFarQuadsOnceAndLogsIt()
    {
        using var world = MakeWorld();
        Player(world, new Vector3(0, 200, 0));
        Settings.Clouds = 2;
        var field = Field(world, Points(Vector3.Zero, new Vector3(1000, 0, 0)), Cluster(Vector3.Zero, new Vector3(0, 500, 0)), offsetLimit: 100);
        world.RunFrame(0.02f);
        // A distance of 50 is below the limit of 100, so no pass may run, however many frames go
        // by.
        PlanePosition.PositionMemory = new Vector3(50, 0, 0);
        world.RunFrames(3, 0.02f);
        Assert.Equal(0, field.distanceClock);

        // Just past the limit. Five frames run, yet the pass must happen once, since it starts a
        // new measurement from here.
        PlanePosition.PositionMemory = new Vector3(101, 0, 0);
        world.RunFrames(5, 0.02f);

        Assert.Equal(1, field.distanceClock);
        Assert.Single(world.Log.Lines, l => l.Text == Cloud_ParticleSystem.OffsetMessage);
        // Only the quad beyond the border (|(1000, 500, 0)| > 1000) is mirrored through x = 101.
        Assert.Equal(new Vector3(0, 0, 0), field.billboardPosition[0]);
        Assert.Equal(new Vector3(0, 500, 0), field.billboardPosition[1]);
        Assert.Equal(new Vector3(1000, 0, 0), field.billboardPosition[2]);
        // Mirroring keeps Y at 500 and takes X to 2 × 101 - 1000 = -798. Quad 2 lies exactly on
        // the border of 1000, not beyond it, and stays.
        Assert.Equal(new Vector3(202 - 1000, 500, 0), field.billboardPosition[3]);
        // The next pass is due only after another limit's worth of travel.
        PlanePosition.PositionMemory = new Vector3(199, 0, 0);
        world.RunFrame(0.02f);
        Assert.Equal(1, field.distanceClock);
        // The previous position was 98 past the 101 of the last pass and therefore too near. This
        // one is more than 100 away and lies on Z, so travel is not measured along X alone.
        PlanePosition.PositionMemory = new Vector3(0, 0, 201.5f);
        world.RunFrame(0.02f);
        Assert.Equal(2, field.distanceClock);
    }

    /// <summary>
    /// The blend between colours 1 and 6 stops at a day time of 1, but the brightness factor 2 -
    /// 1.25 × dayTime goes on: it is 2 at 0, 1.375 at 0.5, 0.75 at 1 and 0.25 at 1.4. Alpha is
    /// scaled by it too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.4f)]
    public void TheColourBlendsByTimeOfDayWithAnUnclampedFactor(float dayTime)
    {
        using var world = MakeWorld();
        Player(world, new Vector3(0, 2000, 0));
        Settings.Clouds = 12;
        Settings.DayTime = dayTime;
        SceneObject root = world.Create("Environment/Clouds_HQ")!;
        world.RunFrame(0.02f);

        Color e1 = Settings.Environment[1], e6 = Settings.Environment[6];
        float t = Math.Clamp(dayTime, 0f, 1f), k = 2f - 1.25f * dayTime;
        Color c = root.Get<MeshRenderer>()!.GetSlot(0)!.GetColor("_ColorBase");
        Assert.Equal((e1.R + (e6.R - e1.R) * t) * k, c.R, 4);
        Assert.Equal((e1.G + (e6.G - e1.G) * t) * k, c.G, 4);
        Assert.Equal((e1.A + (e6.A - e1.A) * t) * k, c.A, 4);
    }

    /// <summary>
    /// Zero and negative counts are treated alike: the field's object removes itself within two
    /// frames.
    /// </summary>
    [Theory]
    [InlineData("Environment/Clouds_HQ", 0)]
    [InlineData("Environment/Clouds_LQ", -3)]
    public void NoCloudsRemovesTheField(string template, int clouds)
    {
        using var world = MakeWorld();
        Player(world, new Vector3(0, 2000, 0));
        Settings.Clouds = clouds;
        SceneObject root = world.Create(template)!;
        world.RunFrames(2, 0.02f);
        Assert.False(root.Exists);
    }

    /// <summary>
    /// With 30 clouds the HQ template gives 30 × 24 = 720 quads and the LQ one 30 × 12 = 360.
    /// </summary>
    [Theory]
    [InlineData("Environment/Clouds_HQ", 120, 24)]
    [InlineData("Environment/Clouds_LQ", 60, 12)]
    public void TheTemplatesScatterTheirClustersInTheSkyAndRewriteOneMeshInPlace(string template, int points, int perCluster)
    {
        using var world = MakeWorld();
        SceneObject player = Player(world, new Vector3(0, 2000, 0));
        Settings.Clouds = 30;
        var field = world.Create(template)!.Get<Cloud_ParticleSystem>()!;
        Assert.Equal(points, field.clusterPointsMesh!.VertexCount);
        Assert.Equal(perCluster, field.cloudClusterMesh!.VertexCount);
        Assert.True(field.cloudClusterMesh.HasNormals);
        world.RunFrame(0.02f);
        Assert.Equal(30 * perCluster, field.billboardPosition.Length);
        foreach (Vector3 p in field.billboardPosition) Assert.InRange(p.Y, 600f, 4000f);

        Mesh mesh = field.BillboardMesh!;
        int layout = mesh.LayoutVersion;
        // Warm-up frames, so one-time allocations are over before the measurement starts.
        world.RunFrames(10, 0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Moving the player changes the line of sight, so the quads have to be turned again in
            // the measured frames.
            player.Position += new Vector3(0, 1f, 0);
            world.RunFrame(0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(layout, mesh.LayoutVersion);
    }
}
