using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Looks;

[Collection("ClassWideState")]
public class SharedLiveryTests
{
    private static readonly ContentLibrary Content = GameTestContent.Planes();

    public SharedLiveryTests()
    {
        ClassWideState.Reset();
        Settings.Paints = ColorTables.Paints.ToArray();
    }

    [Fact]
    public void PlanesOfOneTypeInOneLiveryShareTheirPaintAndAreDrawnTogether()
    {
        using var world = TestWorlds.Make(Content, sound: true);
        world.CreateObject("GameSystems").Add<global::Dogfight.Audio>();
        var planes = new List<SceneObject>();
        for (int i = 0; i < 16; i++)
            planes.Add(world.Create("Planes/AI_FokkerDr1_HQ", new Vector3(i % 2 * 30f, 1000f, 20f + i * 55f), Quaternion.Identity)!);
        world.RunFrame(0.02f);

        // Painted slots, plane by plane, in the same order on every plane of the type.
        List<Material> Painted(SceneObject plane) => plane.GetAllInChildren<PlaneMaterials>()
            .SelectMany(p => Enumerable.Range(0, p.SkipIndex.Length).Where(i => p.SkipIndex[i] == 0).Select(i => p.Get<MeshRenderer>()!.GetSlot(i)!))
            .ToList();
        var byLivery = planes.GroupBy(p => p.Get<PlanePaint>()!.Livery).ToList();
        Assert.True(byLivery.Count > 1, "the seed gave every plane one livery");
        var pair = byLivery.First(g => g.Count() >= 2).ToList();
        Assert.Equal(Painted(pair[0]), Painted(pair[1]));
        var otherLivery = byLivery.First(g => g.Key != pair[0].Get<PlanePaint>()!.Livery).First();
        Assert.Empty(Painted(pair[0]).Intersect(Painted(otherLivery)));
        // Each still wears its own livery's colour.
        foreach (var plane in planes)
        {
            int livery = plane.Get<PlanePaint>()!.Livery;
            foreach (var part in plane.GetAllInChildren<PlaneMaterials>())
                for (int i = 0; i < part.SkipIndex.Length; i++)
                    if (part.SkipIndex[i] == 0)
                        Assert.Equal(Settings.Paints[livery + part.PaintIndex[i]], part.Get<MeshRenderer>()!.GetSlot(i)!.Color);
        }

        // Seen from behind a line of planes 20 to 845 m away, a livery worn by four or more planes
        // is drawn as one instanced draw per painted part, whatever their distances; the others
        // plane by plane.
        var device = new DrawRecorder();
        var eye = new Vector3(15f, 1000f, 0f);
        var view = Camera.ViewFrom(eye, Quaternion.Identity);
        var frustum = Frustum.FromViewProjection(view * Camera.Perspective(90f, 16f / 9f, 0.3f, 5000f));
        var queue = new RenderQueue();
        queue.Collect(RenderScene.Of(world), frustum, eye, device);
        queue.DrawOpaque(device);
        var fuselageTops = device.Draws.Where(d => d.Mesh == "Fuselage" && d.SubMesh == 0).ToList();
        Assert.Equal(planes.Count, fuselageTops.Sum(d => d.Copies));
        // Sixteen planes in at most five liveries: one livery at least is worn by four.
        Assert.Contains(byLivery, g => g.Count() >= RenderQueue.InstancingThreshold);
        Assert.Equal(byLivery.Sum(g => g.Count() >= RenderQueue.InstancingThreshold ? 1 : g.Count()), fuselageTops.Count);
    }
}
