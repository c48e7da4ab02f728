/*
 * Checks how the target marker chooses an enemy, steps through the enemies and turns towards its
 * target. xUnit builds a new instance for each test, so the constructor gives every case a fresh
 * world with a TeamA plane and a marker above it, and Dispose ends that world. Tests add TeamB
 * objects, then call AssignTarget for the nearest one or TargetZap and TargetZapBack to step.
 * Frames are run where the marker has to turn or replace a lost target by itself.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game;

public class TargetEnemyTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly World _world = TestWorlds.Make();
    private readonly SceneObject _plane;
    private readonly TargetEnemy _marker;

    /// <summary>
    /// The plane stays at the origin, so distances count from the marker at (0, 1, 0). Enemies
    /// placed at height 1 are level with it and have round distances.
    /// </summary>
    public TargetEnemyTests()
    {
        _plane = _world.CreateObject("Player");
        _plane.Tag = GameManager.TeamA;
        var marker = _world.CreateObject("Marker", _plane);
        marker.LocalPosition = new Vector3(0, 1, 0);
        _marker = marker.Add<TargetEnemy>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The order of calls matters: it sets the world order, which decides ties and the sequence of
    /// stepping.
    /// </summary>
    private SceneObject Enemy(string name, float x, float y, float z)
    {
        var o = _world.CreateObject(name);
        o.Tag = GameManager.TeamB;
        o.Position = new Vector3(x, y, z);
        return o;
    }

    /// <summary>
    /// Needs a frame run after the target was set, since the turning happens there. The target must
    /// not stand on the marker, because a zero vector normalizes to NaN and the check would fail.
    /// </summary>
    private void AssertPointsAt(SceneObject target)
    {
        Vector3 expected = Vector3.Normalize(target.Position - _marker.Object.Position);
        Assert.True(Vector3.Distance(expected, _marker.Object.Forward) < 1e-4f, $"marker points {_marker.Object.Forward}, not at {target.Name} ({expected})");
    }

    [Fact]
    public void TheNearestEnemyIsChosenAndATieGoesToTheLaterOne()
    {
        Enemy("Far", 0, 1, 300);
        var first = Enemy("TiedFirst", 100, 1, 0);
        var later = Enemy("TiedLater", -100, 1, 0);
        Enemy("Farther", 0, 1, -400);

        _marker.AssignTarget();

        Assert.Same(later, _marker.Target);
        Assert.NotSame(first, _marker.Target);
        // Choosing by distance leaves the step index and the enemy list alone; the list is filled
        // by stepping.
        Assert.Equal(0, _marker.targetIndex);
        Assert.Empty(_marker.enemies);
    }

    /// <summary>
    /// The limit itself still counts as in range, and 100 metres more does not. A lone enemy out of
    /// range leaves the target null.
    /// </summary>
    [Theory]
    [InlineData(1_000_000f, true)]
    [InlineData(1_000_100f, false)]
    public void AnEnemyBeyondAMillionMetresIsNeverChosen(float distance, bool chosen)
    {
        // Marker at (0, 1, 0): put the enemy at its height so the distance is exact.
        var enemy = Enemy("Lone", 0, 1, distance);
        _marker.AssignTarget();
        Assert.Equal(chosen ? enemy : null, _marker.Target);
    }

    /// <summary>Enemies A, B, C in world order; wrapping covers an index left outside the list on either side.</summary>
    [Theory]
    [InlineData(2, +1, 0)]
    [InlineData(0, -1, 2)]
    [InlineData(0, +1, 1)]
    [InlineData(2, -1, 1)]
    [InlineData(7, +1, 0)]  // list shrank since the last step
    [InlineData(7, -1, 2)]
    [InlineData(-4, +1, 0)] // steps taken while the list was empty
    [InlineData(-4, -1, 2)]
    public void SteppingWrapsAroundTheEnemyList(int index, int direction, int expected)
    {
        SceneObject[] abc = { Enemy("A", 10, 0, 0), Enemy("B", 20, 0, 0), Enemy("C", 30, 0, 0) };
        // An index outside the list goes to the end it is stepped towards and is not taken as a
        // remainder. From 7 forwards, 8 modulo 3 would be 2, but the first enemy, 0, is expected;
        // from 7 backwards the last, 2.
        _marker.targetIndex = index;

        if (direction > 0) _marker.TargetZap();
        else _marker.TargetZapBack();

        Assert.Equal(expected, _marker.targetIndex);
        Assert.Same(abc[expected], _marker.Target);
        Assert.Equal(abc, _marker.enemies);
    }

    [Fact]
    public void SteppingWithOneEnemyAlwaysYieldsIt()
    {
        var only = Enemy("Only", 0, 0, 50);
        for (int i = 0; i < 3; i++)
        {
            _marker.TargetZap();
            Assert.Same(only, _marker.Target);
            _marker.TargetZapBack();
            Assert.Same(only, _marker.Target);
        }
    }

    [Fact]
    public void AWreckedTargetIsReplacedByTheNearestRemainingEnemyNextFrame()
    {
        var near = Enemy("Near", 0, 1, 100);
        var middle = Enemy("Middle", 200, 1, 0);
        Enemy("Far", 0, 1, -900);
        // The index starts at 0, so one step reaches Middle at index 1 although Near is closer:
        // stepping follows world order.
        _marker.TargetZap();
        Assert.Same(middle, _marker.Target);
        _world.RunFrame(Frame);
        AssertPointsAt(middle);

        // Changing the tag is all it takes to make a wreck; the object stays in the world.
        middle.Tag = GameManager.Trash;
        _world.RunFrame(Frame);

        Assert.Same(near, _marker.Target);
        // The replacement is picked by distance, so the index keeps the value of the last step
        // even though Near is at 0.
        Assert.Equal(1, _marker.targetIndex);
        AssertPointsAt(near);
    }

    [Fact]
    public void WhenEveryEnemyIsWreckedTheMarkerStaysOnTheLastWreck()
    {
        var last = Enemy("Last", 0, 1, 100);
        _marker.AssignTarget();
        last.Tag = GameManager.Trash;
        _world.RunFrame(Frame);
        Assert.Same(last, _marker.Target);
        AssertPointsAt(last);

        _marker.TargetZap();
        Assert.Same(last, _marker.Target);
        // With no enemies the step still moves the index from 0 to 1, while the target stays as it
        // was.
        Assert.Equal(1, _marker.targetIndex);
        Assert.Empty(_marker.enemies);
    }

    [Fact]
    public void WithNoTargetTheMarkerKeepsItsRotationAndNothingIsChosen()
    {
        Quaternion authored = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        _marker.Object.Rotation = authored;
        _marker.AssignTarget();
        _marker.TargetZapBack();
        _world.RunFrames(3, Frame);

        Assert.Null(_marker.Target);
        Assert.False(_marker.HasTarget);
        // One step back on an empty list takes the index below zero. It stays there until a step
        // finds enemies and wraps it.
        Assert.Equal(-1, _marker.targetIndex);
        Assert.True(Quaternion.Dot(authored, _marker.Object.Rotation) > 0.99999f);

        // The first enemy of a new wave is picked up by the next choice.
        var fresh = Enemy("Fresh", 0, 1, 250);
        _marker.AssignTarget();
        _world.RunFrame(Frame);
        AssertPointsAt(fresh);
    }

    [Fact]
    public void ADeletedTargetIsReplacedLikeAWreck()
    {
        var doomed = Enemy("Doomed", 0, 1, 50);
        var other = Enemy("Other", 0, 1, -300);
        _marker.AssignTarget();
        doomed.Destroy();
        // Two frames pass between the deletion and the check, one more than the wreck test allows.
        _world.RunFrame(Frame);
        _world.RunFrame(Frame);
        Assert.Same(other, _marker.Target);
        AssertPointsAt(other);
    }
}
