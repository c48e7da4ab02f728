/*
 * Checks that a world of thirty flying planes allocates nothing once it is running steadily. One
 * plane carries the player's components and the others a ReferenceFrame, so both sides of the
 * origin shift are measured. Setup and warm-up frames must come before the measurement.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using static Dogfight.Tests.Game.Flight.TestPlanes;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Flight;

[Collection("ClassWideState")]
public class FlightAllocationTests
{
    public FlightAllocationTests() => ClassWideState.Reset();

    [Fact]
    public void ThirtyPlanesInSteadyFlightAllocateNothing()
    {
        using World world = MakeWorld();
        var planes = new List<TestPlane>();
        for (int i = 0; i < 30; i++)
        {
            // Six planes to a row, 60 m apart, each row 40 m higher and 80 m further on: plane 29
            // starts at (150, 1660, 320).
            var p = Make(world, new Vector3(60 * (i % 6) - 150, 1500 + 40 * (i / 6), 80 * (i / 6)), PlaneFigures.All[i % 4], name: $"Plane {i}");
            SceneObject engine = world.CreateObject("Engine", world.CreateObject("Cowling", p.Root));
            var e = engine.Add<PlaneEngine>();
            e.Propeller = world.CreateObject("PropellerStill", engine);
            e.rotatingPropeller = world.CreateObject("PropellerDisc", engine);
            if (i == 0)
            {
                p.Root.Add<PlanePosition>();
                GameManager.SetPlayer(p.Root);
                world.CreateObject("Lever", p.Root).Add<Throttle>();
                world.CreateObject("Stick", p.Root).Add<Steering>().RotationMask = new Vector3(1, 0, 1);
            }
            else p.Root.Add<ReferenceFrame>();
            p.Sim.SteeringInput = new Vector3(0.05f * (i % 3 - 1), 0.02f, -0.03f);
            planes.Add(p);
        }
        world.RunFrames(50, Step);

        Assert.Equal(0, SteadyAllocation.Of(() => world.RunFrames(200, Step)));
        // Guards against a hollow pass, where nothing allocates because the planes have stopped
        // flying.
        foreach (var p in planes) Assert.True(p.Sim.Speed.Z > 20f, $"{p.Root.Name} flies at {p.Sim.Speed.Z} m/s");
    }
}
