using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Game.Stages;

/// <summary>
/// The stage's pilot (built as the stage builds it) on a small yard: flat ground from x = −10 to
/// 30, a climbable trellis wall with its face at x = 3, a plain stone wall with its face at
/// x = −3, and a ledge 2 m up from x = −10 to −6 with an <see cref="Edge"/> volume at its lip.
/// </summary>
internal sealed class Yard : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly ScriptedInputDevice Pad = new();
    public readonly World World;
    public readonly SceneObject Pilot;
    public readonly PlayerMovement Move;
    public readonly RigidBody Body;

    public Yard(Vector3 start, bool faceLeft = false)
    {
        World = TestWorlds.Make(input: Pad);
        World.Time.StepLength = Dt;
        World.BeginBuild();
        StageKit.Block(World, "Ground", new Vector3(-10, -1, -1.5f), new Vector3(30, 0, 1.5f), StageKit.Surface.Turf);
        StageKit.Block(World, "Trellis", new Vector3(3, 0, -1.5f), new Vector3(3.2f, 6, 1.5f), StageKit.Surface.Trellis);
        StageKit.Block(World, "Stone", new Vector3(-3.2f, 0, -1.5f), new Vector3(-3, 6, 1.5f), StageKit.Surface.Stone);
        StageKit.Block(World, "Ledge", new Vector3(-10, 0, -1.5f), new Vector3(-6, 2, 1.5f), StageKit.Surface.Turf);
        var edge = World.CreateObject("LedgeEdge");
        edge.Position = new Vector3(-6.35f, 2.8f, 0f);
        edge.Add(new BoxCollider { Size = new Vector3(0.7f, 1.6f, 3f), IsTrigger = true });
        edge.Add<Edge>();
        Pilot = CharacterStage.Pilot(World, "Pilot", CharacterModel.Camel, start, player: true);
        if (faceLeft) Pilot.Rotation = PlayerMovement.FacingLeft;
        World.EndBuild();
        Move = Pilot.Get<PlayerMovement>()!;
        Body = Pilot.Get<RigidBody>()!;
        Frames(10);
    }

    public Vector3 P => Pilot.Position;

    public void Input(float h, float v)
    {
        Pad.SetAxis("Horizontal", h);
        Pad.SetAxis("Vertical", v);
    }

    public void Frames(int n) => World.RunFrames(n, Dt);

    /// <summary>On the ground and no longer falling or bouncing.</summary>
    public bool Settled => Move.grounded && MathF.Abs(Body.Velocity.Y) < 0.05f;

    public bool Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds / Dt; i++)
        {
            if (done()) return true;
            World.RunFrame(Dt);
        }
        return done();
    }

    public void Dispose() => World.Dispose();
}

public class CharacterMovementTests
{
    [Fact]
    public void StandingStillThePaceSettlesAtAHalfAndThePilotDoesNotCreepOrShake()
    {
        using var yard = new Yard(new Vector3(0, 0, 0));
        yard.Frames(60);
        Vector3 before = yard.P;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            yard.Frames(1);
            low = MathF.Min(low, yard.P.Y);
            high = MathF.Max(high, yard.P.Y);
        }
        Assert.True(yard.Move.grounded);
        Assert.Equal(0.5f, yard.Move.acceleration, 1e-4f);
        Assert.Equal(2.5f, yard.Move.speed, 1e-3f);
        Assert.True(high - low < 1e-3f, $"bobbed {high - low} m");
        Assert.True(Vector3.Distance(before, yard.P) < 1e-3f, $"crept from {before} to {yard.P}");
    }

    /// <summary>With full input on flat ground the pace moves towards 1 by only the step length's fraction each physics step.</summary>
    [Theory]
    [InlineData(1, 0.5f + 0.5f * Yard.Dt)]
    [InlineData(30, 0.698f)]
    [InlineData(180, 0.9757f)]
    public void AtFullInputThePaceClimbsByAStepsFractionAndTheSpeedFollows(int steps, float expected)
    {
        using var yard = new Yard(new Vector3(3.6f, 0, 0));
        yard.Input(1, 0);
        yard.Frames(steps);
        float analytic = 1f - 0.5f * MathF.Pow(1f - Yard.Dt, steps);
        Assert.Equal(analytic, yard.Move.acceleration, 1e-3f);
        Assert.Equal(expected, yard.Move.acceleration, 2e-3f);
        Assert.Equal(5f * yard.Move.acceleration, yard.Move.speed, 1e-3f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.3f, 1f)]
    public void InputTurnsThePilotToFaceItsWay(float h, float direction)
    {
        using var yard = new Yard(new Vector3(0, 0, 0), faceLeft: h > 0f);
        yard.Input(h, 0);
        yard.Frames(45);
        Assert.Equal(direction, yard.Move.direction, 1e-4f);
        Assert.Equal(direction, yard.Pilot.Forward.X, 1e-3f);
        Assert.True(MathF.Sign(yard.P.X) == MathF.Sign(h), $"ran to {yard.P}");
    }

    [Fact]
    public void AClimbableWallIsClimbedHeldOntoAndJumpedOffAndAPlainOneIsNot()
    {
        using var yard = new Yard(new Vector3(1.5f, 0, 0));
        yard.Input(1, 0);
        Assert.True(yard.Until(() => yard.Move.climbing, 2f));
        Assert.Equal(3f - 0.25f - PlayerMovement.Skin, yard.P.X, 0.01f);

        // Pushing up climbs at the unit diagonal's upward part.
        yard.Input(1, 1);
        yard.Frames(60);
        Assert.Equal(0.7071f, yard.P.Y, 0.05f);
        Assert.False(yard.Body.AffectedByGravity);

        // Let go, or push at the wall: it hangs there without sliding or shaking.
        foreach (float h in new[] { 0f, 1f })
        {
            yard.Input(h, 0);
            yard.Frames(5);
            Vector3 hold = yard.P;
            yard.Frames(60);
            Assert.True(Vector3.Distance(hold, yard.P) < 1e-3f, $"h = {h}: slid from {hold} to {yard.P}");
            Assert.True(yard.Move.climbing);
        }

        // Away from the wall with up held: a wall jump, off and away.
        yard.Input(-1, 1);
        yard.Frames(1);
        Assert.Equal(new Vector2(-1f, yard.Move.jumpPower), new Vector2(yard.Body.Velocity.X, yard.Body.Velocity.Y));
        yard.Input(0, 0);
        Assert.True(yard.Until(() => yard.Settled, 3f));
        Assert.False(yard.Move.climbing);
        Assert.True(yard.P.X < 1.2f, $"landed at {yard.P}");

        // The stone wall on the other side: run into it and stay on the ground, not on the wall.
        yard.Input(-1, 0);
        yard.Frames(120);
        Assert.False(yard.Move.climbing);
        Assert.True(yard.Move.grounded);
        Assert.Equal(-3f + 0.25f + PlayerMovement.Skin, yard.P.X, 0.01f);
    }

    [Fact]
    public void JumpingAtAPlainWallSlidesDownItInsteadOfSticking()
    {
        using var yard = new Yard(new Vector3(-1.2f, 0, 0), faceLeft: true);
        yard.Input(-1, 1);
        yard.Frames(8);
        yard.Input(-1, 0);
        Assert.True(yard.Until(() => !yard.Move.grounded, 1f));
        Assert.True(yard.Until(() => yard.Settled, 2f), $"stuck at {yard.P}");
        Assert.Equal(0f, yard.P.Y, 0.03f);
    }

    /// <summary>Off a ledge the last run's displacement keeps being applied every physics step (only its horizontal part).</summary>
    [Fact]
    public void AirborneTheLastGroundDisplacementCarriesOnEveryStep()
    {
        using var yard = new Yard(new Vector3(-9, 2, 0));
        yard.Input(1, 0);
        Assert.True(yard.Until(() => !yard.Move.grounded, 3f));
        yard.Input(0, 0);
        Vector3 carried = yard.Move.movement;
        Assert.True(carried.X > 0.02f, $"carried {carried}");
        Assert.Equal(0f, carried.Y);
        float x = yard.P.X;
        yard.Frames(10);
        Assert.False(yard.Move.grounded);
        Assert.Equal(carried, yard.Move.movement);
        Assert.Equal(x + 10 * carried.X, yard.P.X, 1e-3f);
        Assert.True(yard.Until(() => yard.Settled, 2f));
        Assert.Equal(0f, yard.P.Y, 0.03f);
    }

    [Fact]
    public void SlowAtALedgeThePilotIsAtTheEdgeAndCannotJumpUntilItLeaves()
    {
        using var yard = new Yard(new Vector3(-7.5f, 2, 0));
        yard.Input(1, 0);
        Assert.True(yard.Until(() => yard.P.X > -6.6f, 2f));
        yard.Input(0, 0);
        yard.Frames(3);
        Assert.True(yard.Move.atEdge);
        Assert.True(yard.Pilot.Get<AnimationParameters>()!.GetBool(PlayerMovement.AtEdgeParameter));
        yard.Input(0, 1);
        yard.Frames(20);
        Assert.True(yard.Move.grounded);
        Assert.Equal(2f, yard.P.Y, 0.03f);

        yard.Input(-1, 0);
        Assert.True(yard.Until(() => !yard.Move.atEdge, 2f));
        Assert.True(yard.P.X < -6.7f);
        yard.Input(0, 1);
        yard.Frames(10);
        Assert.True(yard.P.Y > 2.2f, $"no jump: {yard.P}");
    }
}
