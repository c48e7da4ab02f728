/*
 * Builds a small outdoor scene in code, with a sun, ambient light, fog, a textured field and a
 * camera, then sets four plane templates in it and hands the world to a window host. The content
 * is registered before the world is created, because the planes are made by template name from
 * that library. Everything is placed before the host runs, and the host's return value becomes the
 * exit code of the mode.
 */
using System.Numerics;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Bench;

/// <summary>
/// "plane-showcase": the four airframes of the game's plane templates parked on a field in the
/// sun, seen from an outside camera, to judge models, materials and markings as a player would
/// (<c>--screenshot PATH</c> saves one frame; <c>--lq</c> shows the low-detail templates).
/// </summary>
internal static class PlaneShowcase
{
    public static int Run(string[] args)
    {
        var cl = HostOptions.Declare(new CommandLine()).Flag("lq", "the low-detail templates").Parse(args);
        var options = HostOptions.From(cl);
        // Becomes the suffix of the template names below, so with --lq the second plane is
        // "Planes/AI_FokkerDr1_LQ".
        string detail = cl.Has("lq") ? "LQ" : "HQ";
        var content = new ContentLibrary();
        GameContent.Register(content, cl);
        using var world = new World(new WorldOptions { Content = content, Seed = 1 });

        var sun = world.CreateObject("SUN");
        sun.Rotation = Rotation.FromEuler(40f, -45f, 0f);
        var light = sun.Add<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        var rs = SceneLighting.Of(world);
        rs.AmbientSkyColor = new Color(0.55f, 0.62f, 0.72f);
        rs.AmbientEquatorColor = new Color(0.45f, 0.47f, 0.45f);
        rs.AmbientGroundColor = new Color(0.3f, 0.3f, 0.25f);
        rs.FogColor = new Color(0.72f, 0.79f, 0.86f);
        rs.FogDensity = 0.00006f;
        // The lower part of the sky takes the fog colour, so the far field fades into the same
        // tone as the background behind it.
        rs.SkyMaterial!.SetColor("_GroundColor", rs.FogColor);

        var groundMaterial = new Material(GameShaders.Ground, "Field");
        groundMaterial.MainTexture = ProceduralTextures.GroundTile();
        groundMaterial.MainTextureScale = new Vector2(40, 40);
        var field = world.CreateObject("Field");
        field.Add<MeshRenderer>().Mesh = Primitives.Plane(4000f, 8, 1f, "Field");
        field.Get<MeshRenderer>()!.SharedMaterial = groundMaterial;

        string[] planes = { "AI_SopwithCamel", "AI_FokkerDr1", "AI_SE5a", "AI_AlbatrosD3" };
        for (int i = 0; i < planes.Length; i++)
        {
            // Index 0 to 3 gives x = -16.5, -5.5, 5.5 and 16.5, a row centred on x = 0, and z = 0,
            // 4, 0, 4, so neighbours are staggered. The camera's target at x = 0, z = 2 is the
            // middle of that layout; adding a plane to the list shifts the middle.
            var plane = world.Create($"Planes/{planes[i]}_{detail}", new Vector3(-16.5f + i * 11f, 1.6f, i % 2 * 4f), Rotation.FromEuler(-8f, 205f, 0f));
            // A template that yields no object leaves a gap in the row; the others keep their
            // places, since these depend on the index alone.
            if (plane == null) continue;
            // Parked: no flight model, no falling.
            if (plane.Get<PlaneSimulation>() is { } sim) sim.Enabled = false;
            if (plane.Get<RigidBody>() is { } body) body.Kinematic = true;
        }

        var cam = world.CreateObject("Showcase Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Position = new Vector3(0f, 7f, -30f);
        cam.LookAt(new Vector3(0f, 1.2f, 2f));
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 45f;

        return WindowHost.Run(world, options);
    }
}
