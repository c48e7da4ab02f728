/*
 * Checks that releasing the pointer over a collider in the 3D scene reaches a component on that
 * collider's object, and that projecting a point to the screen and casting a ray back agree. Scene
 * builds a world with a scripted pointer, a camera and a box whose Releases component collects the
 * events; the tests then script pointer frames and count what the box saw.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Interface;

public class ScenePointerTests
{
    private sealed class Releases : Component, IPointerReleasedOver
    {
        public readonly List<ScenePointerEvent> Seen = new();
        public void OnPointerReleasedOver(in ScenePointerEvent e) => Seen.Add(e);
    }

    /// <summary>A camera 10 m in front of a 2 m box (a 1280×720 screen), the box listening for releases.</summary>
    private static (World World, ScriptedInputDevice Pointer, Releases Box) Scene()
    {
        var pointer = new ScriptedInputDevice();
        var world = TestWorlds.Make(input: pointer);
        var cam = world.CreateObject("Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.Add<Camera>().FieldOfView = 60f;
        var box = world.CreateObject("Box");
        box.Add(new BoxCollider { Size = new Vector3(2, 2, 2) });
        var rec = box.Add<Releases>();
        ScenePointer.For(world);
        return (world, pointer, rec);
    }

    private static void Click(World world, ScriptedInputDevice pointer, Vector2 at)
    {
        // The release is noticed in the second frame, as a change from the held state of the
        // first.
        pointer.SetPointer(at, true);
        world.RunFrame(0.02f);
        pointer.SetPointer(at, false);
        world.RunFrame(0.02f);
    }

    [Theory]
    [InlineData(640f, 360f, true)]     // the middle of the screen looks straight at the box
    [InlineData(700f, 400f, true)]     // still on its face (±62 px around the middle)
    [InlineData(800f, 360f, false)]
    [InlineData(10f, 700f, false)]
    public void AReleaseOverTheBoxReachesItsComponentsAndOneBesideItDoesNot(float x, float y, bool hits)
    {
        var (world, pointer, box) = Scene();
        using var _ = world;
        Click(world, pointer, new Vector2(x, y));
        Assert.Equal(hits ? 1 : 0, box.Seen.Count);
        if (hits)
        {
            // The 2 m box has its near face at z = -1, towards the camera at z = -10, so the
            // reported point is where the ray enters the box, not its centre or far side.
            Assert.Equal(-1f, box.Seen[0].Point.Z, 1e-3f);
            Assert.Same(box.Object, box.Seen[0].Collider.Object);
        }
    }

    [Fact]
    public void OnlyTheReleaseCountsAndAnInterfaceElementOverThePointKeepsIt()
    {
        var (world, pointer, box) = Scene();
        using var _ = world;
        pointer.SetPointer(new Vector2(640, 360), true);
        world.RunFrames(5, 0.02f);
        Assert.Empty(box.Seen);

        var canvas = world.CreateObject("Canvas");
        canvas.Add<UiCanvas>().ScaleMode = CanvasScaleMode.FixedPixelSize;
        var panel = world.CreateObject("Panel", canvas);
        panel.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        panel.Add<UiImage>();
        // The panel gets a frame of its own while the pointer is still held, so it is in place
        // before the release. The press began with nothing over the box, so it is the release that
        // the panel keeps.
        world.RunFrame(0.02f);
        pointer.SetPointer(new Vector2(640, 360), false);
        world.RunFrame(0.02f);
        Assert.Empty(box.Seen);

        panel.SetActive(false);
        Click(world, pointer, new Vector2(640, 360));
        // Exactly one event also shows that the release kept by the panel was not delivered later.
        Assert.Single(box.Seen);
    }

    [Theory]
    [InlineData(60f, 0f, 0f)]
    [InlineData(40f, 3f, -2f)]
    [InlineData(90f, -4f, 5f)]
    public void TheRayThroughWhereAPointLandsOnScreenPassesThroughThePoint(float fov, float px, float py)
    {
        using var world = TestWorlds.Make();
        var cam = world.CreateObject("Camera");
        cam.Position = new Vector3(1, 2, -7);
        cam.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var camera = cam.Add<Camera>();
        camera.FieldOfView = fov;
        // The point is given in the camera's own space, 12 m ahead, so it stays in front however
        // the camera is placed and turned.
        var point = cam.TransformPoint(new Vector3(px, py, 12f));
        Vector3 screen = camera.ProjectToScreen(point, 1280, 720);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), 1280, 720);
        Assert.Equal(1f, direction.Length(), 1e-5f);
        // Walking the point's distance along the ray lands on it only if the direction has unit
        // length, hence the check before.
        Vector3 along = origin + direction * Vector3.Distance(origin, point);
        Assert.True(Vector3.Distance(along, point) < 1e-3f, $"{along} vs {point}");
    }
}
