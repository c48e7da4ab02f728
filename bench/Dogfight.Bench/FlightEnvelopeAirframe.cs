/*
 * Builds one flyable plane in a given world: a root object with a rigid body, box colliders on
 * child parts, and the flight model set up from the type's figures. Build does all of it between
 * BeginBuild and EndBuild and returns the flight model, whose Object is the plane.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight.Bench;

/// <summary>A bare airframe for the envelope runs: a rigid body with box colliders, the markers of the figures and the flight model.</summary>
internal static class FlightEnvelopeAirframe
{
    public static PlaneSimulation Build(World world, PlaneFigures figures, Vector3 position)
    {
        world.BeginBuild();
        SceneObject root = world.CreateObject(figures.Type);
        root.Position = position;
        root.Add<RigidBody>();
        Box(world, root, new Vector3(0, 0, -2.5f), new Vector3(0.9f, 1.1f, 5.5f));
        // The width follows S: with S = 4 the box is 2 × 4 + 1.5 = 9.5 wide.
        Box(world, root, new Vector3(0, 0.6f, -1.2f), new Vector3(2 * figures.S + 1.5f, 1.6f, 1.4f));
        Box(world, root, new Vector3(0, 0.3f, -figures.F - figures.B), new Vector3(3f, 0.1f, 1f));
        var sim = root.Add<PlaneSimulation>();
        figures.Apply(sim);
        figures.PlaceMarkers(root, sim);
        world.EndBuild();
        return sim;
    }

    private static void Box(World world, SceneObject root, Vector3 at, Vector3 size)
    {
        SceneObject part = world.CreateObject("Part", root);
        part.LocalPosition = at;
        part.Add<BoxCollider>().Size = size;
    }
}
