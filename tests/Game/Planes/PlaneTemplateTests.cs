/*
 * Builds planes from their registered templates and checks what the flight code, the cockpit and
 * the renderer depend on: marker distances, collider layers, the engine's place, the camera and
 * the materials of clones. Each test makes its own world from the shared content library, creates
 * planes by path and inspects the resulting objects. Two of the tests then run a few steps,
 * because speed and logged errors show up in flight and the propeller discs are compared after the
 * engines have run.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Planes;

[Collection("ClassWideState")]
public class PlaneTemplateTests
{
    /// <summary>
    /// The library is loaded once for the class and handed to the world of each test.
    /// </summary>
    private static readonly ContentLibrary Content = GameTestContent.Planes();

    public PlaneTemplateTests() => ClassWideState.Reset();

    [Theory]
    [MemberData(nameof(PlaneTemplateData.Paths), MemberType = typeof(PlaneTemplateData))]
    public void EveryTemplateBuildsAPlaneThatFliesAtItsFiguresFromItsMarkers(string path)
    {
        using var world = TestWorlds.Make(Content);
        // The planes' sound, as the match scene has it: silent, with the library loaded.
        world.AddSystem(new Dogfight.Platform.Audio.AudioSystem(offReason: "headless run"));
        world.CreateObject("GameSystems").Add<Audio>();
        var plane = world.Create(path, new Vector3(0, 1000, 0), Quaternion.Identity)!;
        var spec = PlaneTemplates.All.First(s => s.Path == path);
        var figures = PlaneTemplates.FiguresOf(spec.Type);
        var sim = plane.Get<PlaneSimulation>()!;

        Assert.True(sim.Valid, "the flight model rejected the template");
        // The distances are measured from massCenter and compared with the figures of the plane's
        // type to two decimals, so a marker shifted in a template fails here.
        Assert.Equal(figures.F, Vector3.Distance(plane.Position, sim.massCenter!.Position), 2);
        Assert.Equal(figures.B, Vector3.Distance(sim.Rear!.Position, sim.massCenter.Position), 2);
        Assert.Equal(figures.S, Vector3.Distance(sim.Right!.Position, sim.massCenter.Position), 2);
        Assert.Same(plane, sim.massCenter.Parent);

        // A plane is one compound body: every solid collider joins the root's body. The guns'
        // bullets are bodies of their own on the bullet layer; the cockpit's gaze volumes are
        // triggers on the gaze layer, which push nothing.
        var colliders = plane.GetAllInChildren<Collider>().Where(c => c.Object.Get<Bullet>() == null).ToList();
        // Assert.All passes on an empty list, so the checks below would prove nothing without this
        // one.
        Assert.NotEmpty(colliders);
        // Solid colliders must stay on layer 0 and triggers on the gaze layer; a collider with one
        // property changed but not the other fails.
        Assert.All(colliders, c => Assert.Equal(c.IsTrigger ? GameContent.InputCollidersLayer : 0, c.Object.Layer));
        Assert.All(colliders.Where(c => c.Object.Layer == GameContent.InputCollidersLayer), c => Assert.True(c.IsTrigger, c.Object.Name));

        // The engine sits two levels below the root, so it reads the root's engine speed.
        var engine = plane.GetInChildren<PlaneEngine>()!;
        Assert.Same(plane, engine.Object.Parent!.Parent);
        Assert.NotNull(engine.propellerRender);

        // Ten steps are 0.2 s of flight, so the plane must be near its top speed almost from
        // creation; the range allows 80% to 140% of it.
        world.RunFrames(10, 0.02f);
        Assert.InRange(sim.Speed.Z, figures.MaxSpeed * 0.8f, figures.MaxSpeed * 1.4f);
        // Checked last, so that errors logged during creation and during the steps both count.
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData("Planes/Player_SopwithCamel_HQ")]
    [InlineData("Planes/Player_FokkerDr1_LQ")]
    public void PlayerTemplatesCarryTheCockpitCameraTheMarkerAndThePilot(string path)
    {
        using var world = TestWorlds.Make(Content);
        var plane = world.Create(path)!;
        var camera = Camera.MainOf(world)!;
        Assert.Same(plane, camera.Object.Parent);
        // The camera starts without a turn of its own, so the view looks straight along the plane.
        Assert.Equal(Quaternion.Identity, camera.Object.LocalRotation);
        Assert.Equal(PlaneTemplates.CockpitFieldOfView, camera.FieldOfView);
        var marker = world.FindObject("Marker")!;
        Assert.NotNull(marker.Get<TargetEnemy>());
        Assert.Same(marker, plane.Get<PlaneController>()!.Marker);
        Assert.NotNull(plane.Get<PlanePosition>());
        // A player plane carries no ReferenceFrame, while the computer's plane in the clone test
        // must have one.
        Assert.Null(plane.Get<ReferenceFrame>());
    }

    [Fact]
    public void ClonesShareMeshesButNotTheirPaintedOrPropellerMaterials()
    {
        using var world = TestWorlds.Make(Content);
        var a = world.Create("Planes/AI_SE5a_HQ")!;
        var b = world.Create("Planes/AI_SE5a_HQ")!;
        var wingA = a.FindChild("Wing_UR")!.Get<MeshRenderer>()!;
        var wingB = b.FindChild("Wing_UR")!.Get<MeshRenderer>()!;
        Assert.Same(wingA.Mesh, wingB.Mesh);
        // A shared material would make paint applied to one plane appear on the other.
        Assert.NotSame(wingA.SharedMaterials[0], wingB.SharedMaterials[0]);
        Assert.Null(a.FindDescendant("Marker"));
        Assert.NotNull(a.Get<ReferenceFrame>());

        world.RunFrames(3, 0.02f);
        var discA = a.GetInChildren<PlaneEngine>()!.propellerRender!;
        var discB = b.GetInChildren<PlaneEngine>()!.propellerRender!;
        // Each propeller needs its own disc material, or a change made for one engine's disc would
        // show on the other plane.
        Assert.NotSame(discA.GetSlot(0), discB.GetSlot(0));
    }
}
