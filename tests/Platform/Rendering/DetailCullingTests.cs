using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Game;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Platform.Rendering;

public class DetailCullingTests
{
    // 360 pixels high at 60°: a metre at 312 m covers one pixel.
    private static readonly float Ppu = DetailCulling.PixelsPerUnit(60f, 360);

    [Theory]
    // radius, distance, left out last frame → left out now
    [InlineData(0.5f, 100f, false, false)]   // 3.1 px: drawn
    [InlineData(0.5f, 400f, false, true)]    // 0.78 px: below the lower threshold
    [InlineData(0.5f, 250f, false, false)]   // 1.25 px: between the thresholds, a drawn part stays drawn
    [InlineData(0.5f, 250f, true, true)]     // … and a left-out part stays out
    [InlineData(0.5f, 200f, true, false)]    // 1.56 px: past the upper threshold it comes back
    [InlineData(2f, 1f, false, false)]       // the eye inside the bounds
    [InlineData(0f, 10f, false, true)]       // no size at all
    public void APartIsLeftOutBelowAPixelAndComesBackOnlyPastTheUpperThreshold(float radius, float distance, bool wasOut, bool outNow) =>
        Assert.Equal(outNow, DetailCulling.TooSmall(radius, distance, Ppu, wasOut));

    [Theory]
    [InlineData(float.NaN, 100f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.PositiveInfinity, 100f)]
    public void BadSizesAreDrawn(float radius, float distance)
    {
        Assert.False(DetailCulling.TooSmall(radius, distance, Ppu, wasTooSmall: true));
        Assert.False(DetailCulling.TooSmall(1e-6f, 1e6f, 0f, wasTooSmall: false), "a view without a size keeps everything");
    }

    [Fact]
    public void PixelsPerUnitFollowTheFieldOfViewAndThePictureHeight()
    {
        Assert.Equal(180f, DetailCulling.PixelsPerUnit(90f, 360), 3);
        Assert.Equal(2f * DetailCulling.PixelsPerUnit(90f, 360), DetailCulling.PixelsPerUnit(90f, 720), 3);
        Assert.True(DetailCulling.PixelsPerUnit(40f, 360) > DetailCulling.PixelsPerUnit(90f, 360), "zooming in shows more");
        Assert.Equal(0f, DetailCulling.PixelsPerUnit(60f, -5));
    }
}

[Collection("ClassWideState")]
public class FarPlaneDetailTests
{
    private static readonly ContentLibrary Content = GameTestContent.Planes();

    public FarPlaneDetailTests() => ClassWideState.Reset();

    // A real computer plane seen head-on from a distance in a 640×360 picture at 60°: the leaf names of the meshes drawn, and how many details were left out.
    private static (HashSet<string> Drawn, int LeftOut) Look(World world, SceneObject plane, float distance, RenderQueue queue)
    {
        var device = new DrawRecorder();
        var eye = plane.Position + new Vector3(0, 0, distance);
        var view = Camera.ViewFrom(eye, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var frustum = Frustum.FromViewProjection(view * Camera.Perspective(60f, 16f / 9f, 0.3f, 20000f));
        queue.Collect(RenderScene.Of(world), frustum, eye, device, DetailCulling.PixelsPerUnit(60f, 360));
        queue.DrawOpaque(device);
        queue.DrawTransparent(device);
        return (device.Drawn, queue.TooSmall);
    }

    [Fact]
    public void AFarPlaneLosesOnlyItsSubPixelDetailsAndKeepsItsOutlineAtAnyDistance()
    {
        using var world = TestWorlds.Make(Content, sound: true);
        world.CreateObject("GameSystems").Add<global::Dogfight.Audio>();
        var plane = world.Create("Planes/AI_FokkerDr1_HQ", new Vector3(0, 1000, 0), Quaternion.Identity)!;
        world.RunFrame(0.02f);
        var renderers = plane.GetAllInChildren<MeshRenderer>();
        int details = renderers.Count(r => r.IsDetail);
        Assert.InRange(details, 1, renderers.Count - 1);
        Assert.All(new[] { "Fuselage", "Wing_UL", "Wing_LR", "Tailplane", "Engine" }, main =>
            Assert.False(renderers.Single(r => r.Object.Name == main).IsDetail, main));
        // The muzzle flashes have no size until their gun fires: they are never drawn.
        int sizeless = renderers.Count(r => r.WorldBoundingSphere.Radius == 0f);
        var queue = new RenderQueue();

        var near = Look(world, plane, 10f, queue);
        Assert.Equal(sizeless, near.LeftOut);
        Assert.Contains("CockingHandle", near.Drawn);

        // 100 m: the 5 cm cocking handles are half a pixel, the guns several.
        var mid = Look(world, plane, 100f, queue);
        Assert.InRange(mid.LeftOut, sizeless + 1, details - 1);
        Assert.DoesNotContain("CockingHandle", mid.Drawn);
        Assert.Contains("Gun_L", mid.Drawn);

        // 25 m brings the handles to 1.25 pixels, between the thresholds: they stay out until 20 m.
        Assert.DoesNotContain("CockingHandle", Look(world, plane, 25f, queue).Drawn);
        Assert.Contains("CockingHandle", Look(world, plane, 15f, queue).Drawn);

        // 15 km: every detail is out, the main parts still make the dot.
        var far = Look(world, plane, 15000f, queue);
        Assert.Equal(details, far.LeftOut);
        Assert.Contains("Fuselage", far.Drawn);
        Assert.Contains("Wing_UL", far.Drawn);
    }
}
