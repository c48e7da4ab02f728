using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Game.Flight;

/// <summary>A small plane built in code: a root with a rigid body, box colliders for fuselage, wings and tail, the four markers at the figures' f/b/s, and the flight model.</summary>
internal sealed record TestPlane(SceneObject Root, PlaneSimulation Sim, RigidBody Body);

internal static class TestPlanes
{
    public const float Step = 0.02f;

    public static World MakeWorld(Log? log = null) =>
        new(new WorldOptions { Log = log, RethrowHookErrors = true, Seed = 1 });

    /// <summary>Builds a plane as a template would: authored values first, creation hooks at the end of the build.</summary>
    public static TestPlane Make(World world, Vector3 position, PlaneFigures? figures = null, Quaternion? rotation = null,
        Action<PlaneSimulation>? author = null, string name = "Camel")
    {
        PlaneFigures fig = figures ?? PlaneFigures.SopwithCamel;
        world.BeginBuild();
        SceneObject root = world.CreateObject(name);
        root.SetPlacement(position, rotation ?? Quaternion.Identity);
        var body = root.Add<RigidBody>();
        Box(world, root, "Fuselage", new Vector3(0, 0, -2.5f), new Vector3(0.9f, 1.1f, 5.5f));
        Box(world, root, "Wing_Upper", new Vector3(0, 1.2f, -1.2f), new Vector3(2 * fig.S + 1.5f, 0.1f, 1.4f));
        Box(world, root, "Wing_Lower", new Vector3(0, -0.4f, -1.2f), new Vector3(2 * fig.S + 1.5f, 0.1f, 1.4f));
        Box(world, root, "Tail", new Vector3(0, 0.3f, -fig.F - fig.B), new Vector3(3f, 0.1f, 1f));
        var sim = root.Add<PlaneSimulation>();
        fig.Apply(sim);
        fig.PlaceMarkers(root, sim);
        author?.Invoke(sim);
        world.EndBuild();
        return new TestPlane(root, sim, body);
    }

    private static void Box(World world, SceneObject root, string name, Vector3 at, Vector3 size)
    {
        SceneObject part = world.CreateObject(name, root);
        part.LocalPosition = at;
        part.Add<BoxCollider>().Size = size;
    }

    /// <summary>Runs the first frame (one physics step, then the first-frame hooks: engine on, full throttle, top speed).</summary>
    public static void Settle(World world) => world.RunFrame(Step);

    /// <summary>Runs exactly one physics step.</summary>
    public static void OneStep(World world) => world.RunFrame(Step);
}
