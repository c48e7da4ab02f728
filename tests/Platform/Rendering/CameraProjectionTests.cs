/*
 * Pins down the conventions of the camera: +X right, +Y up, +Z forward, and clip depth from −1 to
 * 1. World points are sent through the projection and checked by screen side, by depth or by their
 * clip coordinates. The last test covers how the main camera is picked and where its aspect ratio
 * comes from.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class CameraProjectionTests
{
    /// <summary>
    /// Takes yaw in degrees and converts it to radians; the tag is what lets MainOf prefer this
    /// camera.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 position, float yawDegrees = 0f)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Position = position;
        o.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0);
        return o.Add<Camera>();
    }

    // Where a point lands on a 1280×720 screen, as a side: L/R/C horizontally, U/D/C vertically.
    [Theory]
    [InlineData(0f, 5f, 0f, 10f, "R", "C")]      // +X is on the right
    [InlineData(0f, -5f, 0f, 10f, "L", "C")]
    [InlineData(0f, 0f, 5f, 10f, "C", "U")]      // +Y is up
    [InlineData(0f, 0f, -5f, 10f, "C", "D")]
    [InlineData(90f, 10f, 0f, 5f, "L", "C")]     // turned right to face +X, +Z lies on the left
    [InlineData(90f, 10f, 0f, -5f, "R", "C")]
    [InlineData(-90f, -10f, 0f, 5f, "R", "C")]   // turned left to face −X, +Z lies on the right
    public void WorldPointsLandOnTheExpectedSide(float yaw, float x, float y, float z, string horizontal, string vertical)
    {
        var world = TestWorlds.Make();
        var cam = MakeCamera(world, Vector3.Zero, yaw);
        // The screen centre is (640, 360), and anything within 20 pixels of it counts as centred.
        // Y grows upwards here, so a value above 380 is the upper side.
        var s = cam.ProjectToScreen(new Vector3(x, y, z), 1280, 720);
        Assert.True(s.Z > 0, "the point is in front of the camera");
        Assert.Equal(horizontal, s.X > 660 ? "R" : s.X < 620 ? "L" : "C");
        Assert.Equal(vertical, s.Y > 380 ? "U" : s.Y < 340 ? "D" : "C");
    }

    [Fact]
    public void DepthGrowsAwayAlongPlusZAndIsNegativeBehind()
    {
        var world = TestWorlds.Make();
        var cam = MakeCamera(world, new Vector3(0, 0, -10f));
        // Depth is measured from the camera, not the world origin: 5 − (−10) = 15, while a point
        // at −20 lies 10 behind it.
        Assert.Equal(15f, cam.ProjectToViewport(new Vector3(0, 0, 5)).Z, 3);
        Assert.True(cam.ProjectToViewport(new Vector3(0, 0, -20)).Z < 0);
    }

    [Fact]
    public void ProjectionMapsNearAndFarPlanesToTheGlDepthRange()
    {
        var p = Camera.Perspective(60f, 16f / 9f, 0.5f, 1000f);
        // Divides by W to get normalised depth, the range that GL clips against.
        static float Ndc(Matrix4x4 m, float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), m); return c.Z / c.W; }
        Assert.Equal(-1f, Ndc(p, 0.5f), 4);
        Assert.Equal(1f, Ndc(p, 1000f), 3);
        // A point on the top edge of a 60° view at distance d sits at y = d·tan 30°.
        var top = Vector4.Transform(new Vector4(0, 10f * MathF.Tan(MathF.PI / 6), 10f, 1), p);
        // The 60° is the vertical angle: y is about 5.77 at distance 10, and 5.77 / (10 · tan 30°)
        // = 1 whatever the aspect.
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    [Fact]
    public void MainCameraIsTheTaggedOneAndAspectFollowsTheScreenUntilSet()
    {
        var world = TestWorlds.Make();
        // Created first and left untagged, so picking the other one shows that the tag outweighs
        // creation order. It becomes the fallback while the tagged camera is inactive.
        var other = world.CreateObject("Spare").Add<Camera>();
        var main = MakeCamera(world, Vector3.Zero);
        Assert.Same(main, Camera.MainOf(world));
        main.Object.SetActive(false);
        Assert.Same(other, Camera.MainOf(world));
        main.Object.SetActive(true);

        world.Screen.Resize(1000, 500);
        Assert.Equal(2f, main.Aspect, 5);
        // An aspect set by hand survives the resize; after the reset it is taken from the screen
        // again, 800 / 800 = 1.
        main.Aspect = 0.9f;
        world.Screen.Resize(800, 800);
        Assert.Equal(0.9f, main.Aspect, 5);
        main.ResetAspect();
        Assert.Equal(1f, main.Aspect, 5);
    }
}
