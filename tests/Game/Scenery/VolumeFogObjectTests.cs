/*
 * Checks how a fog volume feeds its material, in a world stepped by hand. One test supplies a
 * renderer and a main camera, then follows colour, centre and radius into the shader values. The
 * other leaves the renderer out and expects one logged error.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Scenery;

public class VolumeFogObjectTests
{
    [Fact]
    public void AFogVolumeHandsItsColourCentreAndRadiusToItsMaterialAndAsksForDepth()
    {
        using var world = TestWorlds.Make();
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>();
        var fog = world.CreateObject("Fog");
        fog.Position = new Vector3(10, 20, 30);
        fog.LocalScale = new Vector3(2, 2, 2);
        fog.Add<MeshRenderer>().Mesh = Primitives.Sphere(1f);
        world.BeginBuild();
        var volume = fog.Add<VolumeFogObject>();
        volume.VolumeFogMaterial = new Material(ShaderLibrary.VolumeFogName);
        volume.FogColor = new Color(0.5f, 0.6f, 0.7f);
        world.EndBuild();

        // The depth request is in place as soon as the build ends, but Radius keeps its starting
        // value of 10 until a frame has run.
        Assert.Equal(10f, volume.Radius);
        Assert.True(Camera.MainOf(world)!.DepthTextureRequested);
        world.RunFrame(0.02f);

        Assert.Equal(100f, volume.Radius);
        Assert.Same(volume.VolumeFogMaterial, fog.Get<MeshRenderer>()!.SharedMaterial);
        // Centre in x, y and z, radius in w.
        Assert.Equal(new Vector4(10, 20, 30, 100), volume.VolumeFogMaterial.GetVector("FogParam"));
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f), volume.VolumeFogMaterial.GetColor("_FogColor"));
    }

    [Fact]
    public void WithoutARendererItSaysSoOnceAndStaysInert()
    {
        using var world = TestWorlds.Make();
        var volume = world.CreateObject("Fog").Add<VolumeFogObject>();
        volume.VolumeFogMaterial = new Material(ShaderLibrary.VolumeFogName);
        // Three frames would log three errors if the complaint were repeated each frame.
        world.RunFrames(3, 0.02f);
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.True(world.Log.Contains(VolumeFogObject.MissingRendererMessage));
        Assert.Equal(10f, volume.Radius);
    }
}
