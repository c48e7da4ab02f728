/*
 * Tests the scheme that keeps the player near the horizontal origin and moves the rest of the
 * world instead. In each step PlanePosition puts the player's x and z back to zero and adds the
 * displacement removed to the static PositionMemory, while a ReferenceFrame shifts its own object
 * to match. An object's true position is therefore its Position plus PositionMemory. The tests
 * cover a single step, a position jump past a wall, and a long flight in which rounding errors
 * could build up.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Platform;
using static Dogfight.Tests.Game.Flight.TestPlanes;

namespace Dogfight.Tests.Game.Flight;

[Collection("ClassWideState")]
public class FloatingOriginTests : IDisposable
{
    private readonly World _world = MakeWorld();

    /// <summary>
    /// PositionMemory and the player outlive a World, so they are reset before each test builds its
    /// objects.
    /// </summary>
    public FloatingOriginTests() => ClassWideState.Reset();

    public void Dispose() => _world.Dispose();

    /// <summary>A body that flies on its own velocity: no gravity, no flight model.</summary>
    private SceneObject Body(string name, Vector3 position, Vector3 velocity)
    {
        SceneObject o = _world.CreateObject(name);
        o.Position = position;
        var body = o.Add<RigidBody>();
        body.AffectedByGravity = false;
        body.Velocity = velocity;
        o.Add<BoxCollider>().Size = new Vector3(2, 1, 5);
        return o;
    }

    private SceneObject Player(Vector3 position, Vector3 velocity)
    {
        SceneObject p = Body("Player", position, velocity);
        p.Add<PlanePosition>();
        GameManager.SetPlayer(p);
        return p;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, -5f, 30f)]
    public void OneStepMovesThePlayerBackAndPublishesTheDisplacement(float vx, float vy, float vz)
    {
        var velocity = new Vector3(vx, vy, vz);
        SceneObject player = Player(new Vector3(0, 500, 0), velocity);
        PlanePosition position = player.Get<PlanePosition>()!;
        PlanePosition.PositionMemory = new Vector3(7, 0, -2);   // a field created later starts again from zero
        position.AtCreation();
        OneStep(_world);
        // Overwriting the position makes the expected shift exactly (3, 0, 40), whatever the first
        // step added. Height is not shifted, so 499 stays.
        player.Position = new Vector3(3, 499, 40);               // where the last step took it
        OneStep(_world);

        // The shift comes before the body's movement, so the player ends one step's travel away
        // from the origin, not on it.
        MathAssert.Near(new Vector3(0, 499, 0) + velocity * Step, player.Position, 1e-3f);
        MathAssert.Near(new Vector3(3, 0, 40), position.PositionDelta, 1e-4f);
        MathAssert.Near(new Vector3(3, 0, 40), PlanePosition.PositionMemory, 1e-4f);
        MathAssert.Near(velocity, player.Get<RigidBody>()!.Velocity, 1e-4f);
    }

    [Fact]
    public void ATeleportKeepsTheVelocityAndRaisesNoContactOnTheWay()
    {
        SceneObject plane = Body("Plane", new Vector3(0, 500, 0), new Vector3(0, 0, 50));
        var contacts = plane.Add<ContactCounter>();
        SceneObject wall = _world.CreateObject("Wall");
        wall.Position = new Vector3(0, 500, 20);
        wall.Add<BoxCollider>().Size = new Vector3(20, 20, 1);
        OneStep(_world);

        // The wall fills z 19.5 to 20.5 and the plane, 5 m long, lands at 37.5 to 42.5, so only a
        // sweep along the jump could touch it.
        plane.Position = new Vector3(0, 500, 40);   // jumps past the wall
        OneStep(_world);
        OneStep(_world);

        Assert.Equal(0, contacts.Count);
        MathAssert.Near(new Vector3(0, 0, 50), plane.Get<RigidBody>()!.Velocity, 1e-4f);
        // The body must fly on from the new place, not merely stay there.
        Assert.True(plane.Position.Z > 41f);
    }

    [Fact]
    public void ReferenceFramesKeepTheWorldInPlaceWhileThePlayerFliesTenKilometres()
    {
        // "World" exists before the player and finds it later; a computer plane hangs where it is.
        SceneObject worldFrame = _world.CreateObject("World");
        worldFrame.Add<ReferenceFrame>();
        OneStep(_world);

        var playerVelocity = new Vector3(24, 0, 32);   // 40 m/s
        SceneObject player = Player(new Vector3(0, 800, 0), playerVelocity);
        var otherStart = new Vector3(100, 800, 300);
        SceneObject other = Body("Other", otherStart, Vector3.Zero);
        other.Add<ReferenceFrame>();

        // 10 km at 40 m/s takes 250 s, which carries the player 6000 m along x and 8000 m along z.
        // The other plane should then stand near (−5900, 800, −7700), with its true position
        // unchanged.
        int steps = (int)(10_000f / 40f / Step);
        float worstPlayer = 0f, worstOther = 0f, worstWorld = 0f;
        for (int i = 1; i <= steps; i++)
        {
            OneStep(_world);
            Vector3 memory = PlanePosition.PositionMemory;
            // The worst value over the whole flight is kept, so a drift that later cancels out
            // still fails. Height is left out because it is never shifted back.
            worstPlayer = MathF.Max(worstPlayer, new Vector3(player.Position.X, 0, player.Position.Z).Length());
            worstOther = MathF.Max(worstOther, Vector3.Distance(otherStart, other.Position + memory));
            worstWorld = MathF.Max(worstWorld, (worldFrame.Position + memory).Length());
        }

        // The 10 m margin allows for rounding and for the last step's travel, which is published
        // only in the following step.
        Assert.True(PlanePosition.PositionMemory.Length() > 9_990f, $"flew {PlanePosition.PositionMemory.Length()} m");
        Assert.True(worstPlayer < 2f, $"player strayed {worstPlayer} m from the origin");
        Assert.True(worstOther < 1f, $"the other plane's true position drifted {worstOther} m");
        Assert.True(worstWorld < 1f, $"World drifted {worstWorld} m");
        Assert.Same(player, worldFrame.Get<ReferenceFrame>()!.Player);
    }

    private sealed class ContactCounter : Component, IOnContact
    {
        public int Count { get; private set; }
        public void OnContact(in ContactInfo contact) => Count++;
    }
}
