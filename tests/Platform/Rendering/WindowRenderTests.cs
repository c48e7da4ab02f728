using System.Numerics;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform.Rendering;

/// <summary>Window tests share one GL window at a time, opened on a dedicated thread.</summary>
[CollectionDefinition("RenderWindow", DisableParallelization = true)]
public sealed class RenderWindowCollection { }

[Collection("RenderWindow")]
public class WindowRenderTests
{
    private static SceneObject Box(World w, Vector3 pos, Color c, string shader = ShaderLibrary.StandardName)
    {
        var o = w.CreateObject("Box");
        o.Position = pos;
        var r = o.Add<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(2, 2, 2));
        r.SharedMaterial = new Material(shader) { Color = c };
        return o;
    }

    private static WindowShot RunWindow(World world, int width, int height) => WindowShot.Take(world, "render", width, height, frames: 3);

    [WindowFact]
    public void TheWindowShowsPlusXRightPlusYUpCullsBackFacesAndReplacesABrokenShader()
    {
        ShaderLibrary.Register("Test/Broken", ShaderSources.Surface, "#version 330\nvoid main() { this is not glsl; }", Array.Empty<ShaderPropertyDefault>());
        var world = TestWorlds.Make(rethrow: false);
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Position = new Vector3(0, 0, -10);
        var cam = camObj.Add<Camera>();
        cam.ClearMode = CameraClear.SolidColor;
        cam.ClearColor = Color.Black;
        SceneLighting.Of(world).FogEnabled = false;
        SceneLighting.Of(world).AmbientSkyColor = Color.White;
        SceneLighting.Of(world).AmbientEquatorColor = Color.White;
        SceneLighting.Of(world).AmbientGroundColor = Color.White;
        Box(world, new Vector3(4, 0, 0), Color.Red);
        Box(world, new Vector3(-4, 0, 0), Color.Blue);
        Box(world, new Vector3(0, 3, 0), Color.Green);
        Box(world, new Vector3(0, -3, 0), Color.White, "Test/Broken");
        // A quad turned away from the camera shows its back: it must not be drawn.
        var back = world.CreateObject("Back");
        back.Position = new Vector3(0, 0, 0);
        back.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        var br = back.Add<MeshRenderer>();
        br.Mesh = Primitives.Quad(1.5f, 1.5f);
        br.SharedMaterial = new Material(ShaderLibrary.StandardName) { Color = Color.Yellow };
        world.Log.Capture = true;

        var shot = RunWindow(world, 320, 240);

        Assert.Equal(0, shot.ExitCode);
        Assert.NotNull(shot.Picture);
        Assert.Equal(320, shot.Width);
        // Screen centre is (160, 120), rows counted from the top; a 60° view at 4:3 puts the boxes 4 m off
        // the axis 10 m away about 83 px to the side and 62 px up or down.
        var right = shot.Average(239, 116, 8, 8);
        var left = shot.Average(73, 116, 8, 8);
        var up = shot.Average(156, 54, 8, 8);
        var down = shot.Average(156, 178, 8, 8);
        var centre = shot.Average(156, 116, 8, 8);
        Assert.True(right.R > 0.5f && right.B < 0.2f, $"+X should be red on the right, got {right}");
        Assert.True(left.B > 0.5f && left.R < 0.2f, $"−X should be blue on the left, got {left}");
        Assert.True(up.G > 0.5f && up.R < 0.2f, $"+Y should be green above, got {up}");
        Assert.True(down.R > 0.5f && down.G > 0.5f && down.B > 0.5f, $"the broken shader's box should be drawn with the standard shader, got {down}");
        Assert.True(centre.R < 0.05f && centre.G < 0.05f, $"the back of the quad must be culled, got {centre}");
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text.Contains("Test/Broken", StringComparison.Ordinal)));
    }

    [WindowFact]
    public void TheHeadsetDrawsTwoEyeViewsSideBySide()
    {
        var world = TestWorlds.Make(rethrow: false);
        var runtime = world.AddSystem(new Dogfight.Platform.Headset.HeadsetRuntime(new Dogfight.Platform.Headset.HeadsetOptions { InitializationFrames = 1 }));
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Position = new Vector3(0, 0, -10);
        var cam = camObj.Add<Camera>();
        cam.ClearMode = CameraClear.SolidColor;
        cam.ClearColor = Color.Black;
        SceneLighting.Of(world).FogEnabled = false;
        Box(world, Vector3.Zero, Color.Red);
        var routine = runtime.InitializeLoaderAsync();
        routine.MoveNext();
        world.RunFrame(1 / 60f);
        runtime.StartSubsystems();
        Assert.True(runtime.StereoActive);

        var shot = RunWindow(world, 320, 240);

        Assert.Equal(0, shot.ExitCode);
        // One red box in the middle of each half, black between them.
        Assert.True(shot.Average(76, 116, 8, 8).R > 0.3f, "left eye");
        Assert.True(shot.Average(236, 116, 8, 8).R > 0.3f, "right eye");
        Assert.True(shot.Average(30, 116, 8, 8).R < 0.05f && shot.Average(290, 116, 8, 8).R < 0.05f, "each eye shows the box once, in its own half");
        Assert.True(shot.Average(156, 116, 8, 8).R < 0.05f, "gap between the eyes");
    }
    [WindowFact]
    public void TheSkyStaysBehindGeometryAndAlternatingMaterialsOfOneShaderKeepTheirOwnValues()
    {
        var world = TestWorlds.Make(rethrow: false);
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Position = new Vector3(0, 0, -10);
        camObj.Add<Camera>().ClearMode = CameraClear.Sky;
        var lighting = SceneLighting.Of(world);
        lighting.FogEnabled = false;
        lighting.AmbientSkyColor = Color.White;
        lighting.AmbientEquatorColor = Color.White;
        lighting.AmbientGroundColor = Color.White;
        lighting.SkyMaterial!.SetColor("_SkyTint", new Color(0f, 0f, 1f));
        lighting.SkyMaterial.SetColor("_GroundColor", new Color(0f, 0f, 1f));
        // Three materials of one shader drawn one after another, red, green, red: the second red
        // must not keep the green that was sent last, nor skip its own red.
        var red = new Material(ShaderLibrary.StandardName) { Color = Color.Red };
        var green = new Material(ShaderLibrary.StandardName) { Color = Color.Green };
        var red2 = new Material(ShaderLibrary.StandardName) { Color = Color.Red };
        Box(world, new Vector3(-4, 0, 0), Color.White).Get<MeshRenderer>()!.SharedMaterial = red;
        Box(world, new Vector3(0, 0, 0), Color.White).Get<MeshRenderer>()!.SharedMaterial = green;
        Box(world, new Vector3(4, 0, 0), Color.White).Get<MeshRenderer>()!.SharedMaterial = red2;
        // A far box, beyond the sky dome's radius: the sky must still be behind it.
        var far = Box(world, new Vector3(0, 150, 600), Color.White);
        far.LocalScale = new Vector3(60, 60, 60);
        far.Get<MeshRenderer>()!.SharedMaterial = red;

        var shot = RunWindow(world, 320, 240);

        Assert.Equal(0, shot.ExitCode);
        var left = shot.Average(73, 116, 8, 8);
        var middle = shot.Average(156, 116, 8, 8);
        var right = shot.Average(239, 116, 8, 8);
        var high = shot.Average(156, 64, 8, 8);
        var sky = shot.Average(20, 12, 8, 8);
        Assert.True(left.R > 0.5f && left.G < 0.2f && left.B < 0.2f, $"left box red, got {left}");
        Assert.True(middle.G > 0.5f && middle.R < 0.2f && middle.B < 0.2f, $"middle box green, got {middle}");
        Assert.True(right.R > 0.5f && right.G < 0.2f && right.B < 0.2f, $"right box red, got {right}");
        Assert.True(high.R > 0.5f && high.B < 0.3f, $"the far box is drawn over the sky, got {high}");
        Assert.True(sky.B > 0.5f && sky.R < 0.3f, $"the sky fills the rest, got {sky}");
    }
    // Moves a mesh's vertices and repaints a one-colour texture once both have been drawn.
    private sealed class LateChange : Component, IEveryFrame
    {
        public Mesh? Mesh;
        public Texture? Paint;

        public void EveryFrame()
        {
            if (World.Time.FrameCount != 3) return;
            var moved = Mesh!.Vertices;
            for (int i = 0; i < moved.Length; i++) moved[i].X += 8f;
            Mesh.SetVertices(moved);
            Paint!.SetPixel(0, 0, Color.Green);
        }
    }

    [WindowFact]
    public void ChangesAfterTheFirstUploadShowAndEveryObjectOfAnInstancedRunIsDrawn()
    {
        var (world, _) = FlatLitWorld(stereo: false);
        // A quad on the left in a red one-colour texture; after its first draws it moves to the
        // right and turns green, which the GPU learns only from the changed vertices and texel.
        var quad = world.CreateObject("Quad");
        quad.Position = new Vector3(-4, 0, 0);
        var mesh = Primitives.Quad(2f, 2f);
        var paint = Texture.Solid(Color.Red, "Paint");
        var qr = quad.Add<MeshRenderer>();
        qr.Mesh = mesh;
        qr.SharedMaterial = new Material(ShaderLibrary.StandardName) { MainTexture = paint };
        quad.Add<LateChange>().Mesh = mesh;
        quad.Get<LateChange>()!.Paint = paint;
        // Six boxes of one mesh and material in a row above: drawn as one run of instances.
        var boxMesh = Primitives.Box(new Vector3(1, 1, 1));
        var blue = new Material(ShaderLibrary.StandardName) { Color = Color.Blue };
        for (int i = 0; i < 6; i++)
        {
            var box = world.CreateObject("Box" + i);
            box.Position = new Vector3(-5 + 2 * i, 3, 0);
            var r = box.Add<MeshRenderer>();
            r.Mesh = boxMesh;
            r.SharedMaterial = blue;
        }

        var shot = WindowShot.Take(world, "late-change", 320, 240, frames: 6);

        Assert.Equal(0, shot.ExitCode);
        var left = shot.Average(73, 116, 8, 8);
        var right = shot.Average(239, 116, 8, 8);
        Assert.True(left.R < 0.05f && left.G < 0.05f, $"the quad has left its first place, got {left}");
        Assert.True(right.G > 0.5f && right.R < 0.2f, $"the moved quad shows its new colour, got {right}");
        for (int i = 0; i < 6; i++)
        {
            // The boxes stand 2 m apart, their faces 9.5 m away: about 44 px apart on this view, 66 px above its centre.
            var c = shot.Average(160 + (int)MathF.Round((-5 + 2 * i) * 21.9f) - 3, 51, 6, 6);
            Assert.True(c.B > 0.5f && c.R < 0.2f, $"box {i} of the run is drawn, got {c}");
        }
    }

    [WindowFact]
    public void ALabelSeenCloseUpKeepsHardGlyphEdgesAndItsColour()
    {
        // Magnified this much, a bitmap font would smear each edge over a dozen pixels.
        if (SystemFonts.FindDejaVuSans() == null) return;
        var world = TestWorlds.Make(rethrow: false);
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Position = new Vector3(0, 0, -5);
        var cam = camObj.Add<Camera>();
        cam.ClearMode = CameraClear.SolidColor;
        cam.ClearColor = Color.Black;
        var o = world.CreateObject("Label");
        var label = o.Add<TextLabel>();
        label.Text = "I";
        label.Size = 3f;
        label.Color = new Color(1f, 1f, 0f);

        var shot = RunWindow(world, 320, 240);

        Assert.Equal(0, shot.ExitCode);
        int first = -1, last = -1, soft = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            var c = shot.Pixel(x, 119);
            if (c.R > 0.8f) { if (first < 0) first = x; last = x; }
            else if (c.R > 0.15f) soft++;
            Assert.True(c.B < 0.1f, $"label ink keeps its yellow at x={x}, got {c}");
        }
        Assert.True(first > 140 && last < 180 && last - first >= 4, $"one solid bar in the middle, got {first}..{last}");
        Assert.True(soft <= 6, $"edges stay within a few pixels, {soft} half-covered pixels");
    }
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWorldCanvasInFrontOfGlassCoversItInEachEye(bool stereo)
    {
        var (world, runtime) = FlatLitWorld(stereo);
        // Green glass behind, a red panel in front: glass drawn after the panel would tint it.
        Box(world, new Vector3(0, 0, 2), new Color(0f, 1f, 0f, 0.6f)).LocalScale = new Vector3(3, 3, 0.1f);
        RedWorldPanel(world, Vector3.Zero, over: false);
        StartStereo(world, runtime);

        var shot = RunWindow(world, 320, 240);

        Assert.Equal(0, shot.ExitCode);
        int[] centres = stereo ? new[] { 76, 236 } : new[] { 156 };
        foreach (int x in centres)
        {
            var c = shot.Average(x, 116, 8, 8);
            Assert.True(c.R > 0.8f && c.G < 0.15f, $"the panel covers the glass behind it at x={x}, got {c}");
            var beside = shot.Average(x + (stereo ? 30 : 45), 120, 4, 4);
            Assert.True(beside.G > 0.3f && beside.R < 0.2f, $"the glass shows beside the panel at x={x}, got {beside}");
        }
    }

    [WindowTheory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AWorldCanvasBehindAnOpaqueBoxShowsOnlyWhenDrawnOverTheScene(bool stereo, bool over)
    {
        var (world, runtime) = FlatLitWorld(stereo);
        // An opaque green box between the eye and a red panel 2 m past it, like a strut before the menu.
        Box(world, new Vector3(0, 0, 0), Color.Green).LocalScale = new Vector3(3, 3, 0.1f);
        RedWorldPanel(world, new Vector3(0, 0, 2), over);
        StartStereo(world, runtime);

        var shot = RunWindow(world, 320, 240);

        Assert.Equal(0, shot.ExitCode);
        int[] centres = stereo ? new[] { 76, 236 } : new[] { 156 };
        foreach (int x in centres)
        {
            var c = shot.Average(x, 116, 8, 8);
            if (over) Assert.True(c.R > 0.8f && c.G < 0.15f, $"the panel is drawn over the box at x={x}, got {c}");
            else Assert.True(c.G > 0.3f && c.R < 0.2f, $"the box hides the panel behind it at x={x}, got {c}");
            // Still projected in 3D: the panel keeps its size at its distance, the box shows beside it.
            var beside = shot.Average(x + 30, 120, 4, 4);
            Assert.True(beside.G > 0.3f && beside.R < 0.2f, $"the box shows beside the panel at x={x}, got {beside}");
        }
    }

    /// <summary>A 2 m red world canvas at a point, drawn over the scene or depth-tested.</summary>
    private static void RedWorldPanel(World world, Vector3 at, bool over)
    {
        var panel = world.CreateObject("Panel");
        panel.Position = at;
        var canvas = panel.Add<Dogfight.Platform.Interface.UiCanvas>();
        canvas.Space = Dogfight.Platform.Interface.CanvasSpace.World;
        canvas.DrawOverScene = over;
        panel.Get<Dogfight.Platform.Interface.UiRect>()!.SizeRelativeToAnchors = new Vector2(200, 200);
        panel.LocalScale = new Vector3(0.01f);
        var image = world.CreateObject("Fill", panel).Add<Dogfight.Platform.Interface.UiRect>().Fill().Object.Add<Dogfight.Platform.Interface.UiImage>();
        image.Color = Color.Red;
    }

    /// <summary>Brings a headset runtime (if any) to running, so the view is drawn in stereo.</summary>
    private static void StartStereo(World world, Dogfight.Platform.Headset.HeadsetRuntime? runtime)
    {
        if (runtime == null) return;
        var routine = runtime.InitializeLoaderAsync();
        routine.MoveNext();
        world.RunFrame(1 / 60f);
        runtime.StartSubsystems();
    }

    /// <summary>A world with a camera 10 m back on a black background and flat white light, with a headset runtime when stereo.</summary>
    private static (World World, Dogfight.Platform.Headset.HeadsetRuntime? Runtime) FlatLitWorld(bool stereo)
    {
        var world = TestWorlds.Make(rethrow: false);
        Dogfight.Platform.Headset.HeadsetRuntime? runtime = null;
        if (stereo) runtime = world.AddSystem(new Dogfight.Platform.Headset.HeadsetRuntime(new Dogfight.Platform.Headset.HeadsetOptions { InitializationFrames = 1 }));
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Position = new Vector3(0, 0, -10);
        var cam = camObj.Add<Camera>();
        cam.ClearMode = CameraClear.SolidColor;
        cam.ClearColor = Color.Black;
        var lighting = SceneLighting.Of(world);
        lighting.FogEnabled = false;
        lighting.AmbientSkyColor = lighting.AmbientEquatorColor = lighting.AmbientGroundColor = Color.White;
        return (world, runtime);
    }
}
