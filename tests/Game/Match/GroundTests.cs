/*
 * Tests the ground under the match: its repeating tile, its brightness by time of day, its solid
 * mesh and the scrolling that keeps fields in place while the player flies. Scenes are put
 * together by MakeWorld, MakeGround and, where travel matters, Player; frames then let the ground
 * do its work. PlanePosition keeps the distance flown in the static PositionMemory, and the ground
 * turns that travel into texOffset and the material's texture offset. The ground swaps in its own
 * material copy at its first frame, so scrolling tests run one frame before they fetch the
 * material.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Match;

/// <summary>
/// The player in GameManager, Settings.DayTime and PositionMemory are static, so these tests must
/// not overlap with others that use them.
/// </summary>
[Collection("ClassWideState")]
public class GroundTests
{
    public GroundTests() => ClassWideState.Reset();

    [Theory]
    [InlineData(256, 24)]
    [InlineData(512, 48)]
    public void TheGroundTileContinuesAcrossItsEdges(int size, int fields)
    {
        Texture tile = GroundTexture.Make(size, fields, seed: 11, "Tile");
        foreach (bool columns in new[] { true, false })
        {
            double inside = 0;
            for (int k = 1; k < size; k++) inside += Step(tile, k - 1, k, columns);
            // The loop adds size - 1 steps: for 256 pixels that is 255 inner steps, and the seam
            // from 255 back to 0 is the one left over.
            inside /= size - 1;
            // The last and first lines lie side by side once the tile repeats, so this is the step
            // seen at the joint.
            double seam = Step(tile, size - 1, 0, columns);
            // A seam would stand out far beyond a typical step between neighbouring pixels.
            Assert.True(seam <= 2.5 * inside + 0.01, $"{(columns ? "left/right" : "top/bottom")}: seam {seam:F4} vs {inside:F4}");
        }
    }

    /// <summary>
    /// Averages the summed red, green and blue differences between two whole lines. With columns
    /// set, a and b are x positions, otherwise y positions; k runs to Width both ways, so the
    /// texture has to be square.
    /// </summary>
    private static double Step(Texture t, int a, int b, bool columns)
    {
        double sum = 0;
        for (int k = 0; k < t.Width; k++)
        {
            Color p = columns ? t.GetPixel(a, k) : t.GetPixel(k, a);
            Color q = columns ? t.GetPixel(b, k) : t.GetPixel(k, b);
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
        }
        return sum / t.Width;
    }

    private static World MakeWorld()
    {
        var content = new ContentLibrary();
        EnvironmentTemplates.Register(content);
        return TestWorlds.Make(content);
    }

    private static SceneObject Player(World world, Vector3 velocity)
    {
        SceneObject p = world.CreateObject("Player");
        p.Position = new Vector3(0, 800, 0);
        var body = p.Add<RigidBody>();
        // Without gravity the velocity stays level and constant, which makes the distance flown
        // predictable.
        body.AffectedByGravity = false;
        body.Velocity = velocity;
        p.Add<BoxCollider>();
        p.Add<PlanePosition>();
        // Registered last, when the plane already has the PlanePosition that the ground will hold
        // as its referenceSource.
        GameManager.SetPlayer(p);
        return p;
    }

    private static (SceneObject Root, SceneObject Mesh, Ground Ground) MakeGround(World world, string template = "Environment/Ground_HQ")
    {
        SceneObject root = world.Create(template)!;
        // The mesh has to be looked up before any frame runs, because it leaves the root in the
        // first one and would no longer be found as a child.
        SceneObject mesh = root.FindChild("GroundMesh")!;
        return (root, mesh, mesh.Get<Ground>()!);
    }

    /// <summary>
    /// Intensity is 1 - dayTime / 2: 0.5 gives 0.75. Times of 2 and -1 give 0 and 1.5, which shows
    /// that times outside 0 to 1 are not cut off.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 1.5f)]
    public void TheGroundDarkensWithTheUnclampedTimeOfDay(float dayTime, float intensity)
    {
        using var world = MakeWorld();
        Settings.DayTime = dayTime;
        var (_, mesh, _) = MakeGround(world);
        world.RunFrame(0.02f);
        Assert.Equal(intensity, mesh.Get<MeshRenderer>()!.GetSlot(0)!.GetFloat("_Intensity"), 5);
    }

    /// <summary>
    /// The expected value is repeats / (size × scale): 400 / (1000 × 40) = 0.01.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1f, 100f, 0.1f)]
    [InlineData(1000f, 40f, 400f, 0.01f)]
    [InlineData(500f, 2f, 10f, 0.01f)]
    public void TheTextureScaleIsRepeatsPerMetre(float size, float scale, float repeats, float expected)
    {
        using var world = MakeWorld();
        var (_, mesh, ground) = MakeGround(world);
        // Size, scale and repeats must all be in place before the single frame after which
        // textureScale is read.
        ground.Size = size;
        mesh.LocalScale = new Vector3(scale, scale, scale);
        mesh.Get<MeshRenderer>()!.SharedMaterial!.MainTextureScale = new Vector2(repeats, repeats);
        world.RunFrame(0.02f);
        Assert.Equal(expected, ground.textureScale, 6);
    }

    [Theory]
    [InlineData("Environment/Ground_HQ")]
    [InlineData("Environment/Ground_LQ")]
    public void TheMeshLeavesTheRootAndItsTopFaceIsSolidGroundAtHeightZero(string template)
    {
        using var world = MakeWorld();
        var (root, mesh, _) = MakeGround(world, template);
        world.RunFrame(0.02f);

        Assert.Null(mesh.Parent);
        Assert.True(root.Exists);
        Assert.Equal(Vector3.Zero, mesh.Position);
        Assert.Equal(GameContent.GroundLayer, mesh.Layer);
        // Anywhere under a plane, 15 km out, the ground is hit at 0.
        var physics = PhysicsWorld.Of(world);
        foreach (var at in new[] { new Vector3(0, 300, 0), new Vector3(15_000, 300, -15_000) })
        {
            // The mask holds only the ground's layer bit, so nothing on another layer can take the
            // hit.
            Assert.True(physics.CastRay(at, -Vector3.UnitY, 1000f, 1 << GameContent.GroundLayer, out RayHit hit));
            Assert.Equal(0f, hit.Point.Y, 2);
            Assert.Same(mesh, hit.Object);
        }
    }

    /// <summary>
    /// At 30 and 40 m/s the plane covers 250 m in 5 s, and in the second row about 230 m. The
    /// negative X speed checks the scroll direction as well.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f)]
    [InlineData(-45f, 10f)]
    public void TheTextureScrollsSoTheFieldsStayPutWhileThePlayerFlies(float vx, float vz)
    {
        using var world = MakeWorld();
        Player(world, new Vector3(vx, 0, vz));
        var (_, mesh, ground) = MakeGround(world);
        world.RunFrame(0.02f);
        // The ground's own copy of the material, made at its first frame.
        Material material = mesh.Get<MeshRenderer>()!.GetSlot(0)!;
        Vector2 start = material.MainTextureOffset;
        // Taken at the same moment as the starting offset, so both differences cover the same 250
        // frames.
        Vector3 memoryStart = PlanePosition.PositionMemory;

        world.RunFrames(250, 0.02f);   // 5 s of flight

        // Measured from PositionMemory, since the floating origin shifts the plane back and its
        // Position does not show the whole flight.
        Vector3 travel = PlanePosition.PositionMemory - memoryStart;
        Assert.True(travel.Length() > 200f);
        // Texture coordinate per metre along world X and Z, read from the mesh itself.
        Mesh m = mesh.Get<MeshRenderer>()!.Mesh!;
        var pos = m.VertexData;
        var uv = m.UvData;
        int far = pos.Length - 1;   // the opposite corner of the grid from vertex 0
        // Texture change per local metre, times the repeats, divided by the scale, gives repeats
        // per world metre. Any flip in the mesh's coordinates stays in the sign. One scale serves
        // both axes, so the mesh must be scaled evenly.
        Vector2 perMetre = new Vector2((uv[far].X - uv[0].X) / (pos[far].X - pos[0].X), (uv[far].Y - uv[0].Y) / (pos[far].Z - pos[0].Z))
            * material.MainTextureScale / mesh.LocalScale.X;
        // A field at a true position X is drawn at X − travel from now on; its texel must not change.
        Vector2 wanted = start + perMetre * new Vector2(travel.X, travel.Z);
        Vector2 got = material.MainTextureOffset;
        // Each step also mixes in the previous offset times the small texture scale, so the match
        // is not exact; three per cent of the total shift is allowed.
        Assert.True(Vector2.Distance(wanted, got) < 0.03f * Vector2.Distance(wanted, start),
            $"offset {got}, fixed ground needs {wanted}");
        // texOffset is in metres, its Y holding travel along world Z.
        Assert.Equal(new Vector2(travel.X, travel.Z), ground.texOffset);
    }

    [Fact]
    public void OneStepOfTravelSetsTheOffsetFromTheTravelAndTheOffsetBefore()
    {
        using var world = MakeWorld();
        SceneObject player = Player(world, Vector3.Zero);
        var (_, mesh, ground) = MakeGround(world);
        world.RunFrame(0.02f);
        // The ground's own copy of the material, made at its first frame.
        Material material = mesh.Get<MeshRenderer>()!.GetSlot(0)!;
        // A nonzero offset is planted so that its share in the next step can be seen.
        material.MainTextureOffset = new Vector2(0.5f, -0.25f);

        player.Position = new Vector3(3, 800, 40);
        world.RunFrame(0.02f);

        // The template repeats its tile every 2 km: 20 repeats over 1000 m at scale 40.
        float ts = ground.textureScale;
        Assert.Equal(0.0005f, ts, 7);
        Assert.Equal(new Vector2(3, 40), ground.texOffset);
        // With these numbers X is -0.0005 × 3.5 = -0.00175; leaving out the old offset would give
        // -0.0015 and fail.
        Assert.Equal(-ts * (0.5f + 3f), material.MainTextureOffset.X, 7);
        Assert.Equal(-ts * (-0.25f + 40f), material.MainTextureOffset.Y, 7);
    }

    [Fact]
    public void WithoutAPlayerTheGroundWaitsAndThenScrollsOnlyTheNewPlayersTravel()
    {
        using var world = MakeWorld();
        var (_, _, ground) = MakeGround(world);
        // Were this leftover sum counted as travel, texOffset would be off by thousands of metres
        // instead of showing 10.
        PlanePosition.PositionMemory = new Vector3(5000, 0, 5000);   // travel of a plane before this one
        world.RunFrames(10, 0.02f);
        Assert.Null(ground.referenceSource);

        // The new plane starts its own sum from zero; the ground must not scroll the difference.
        SceneObject player = Player(world, Vector3.Zero);
        // Lets the ground find the plane and take its starting sum before the plane is moved.
        world.RunFrame(0.02f);
        player.Position = new Vector3(10, 800, 0);
        // The ground may step before the floating origin does: the travel shows within two steps.
        world.RunFrames(2, 0.02f);

        Assert.Same(player.Get<PlanePosition>(), ground.referenceSource);
        Assert.Equal(new Vector2(10, 0), ground.texOffset);
    }
}
