/*
 * Checks that the match rules, the target marker and the input queries allocate no managed memory
 * per frame once warm. The test builds a small world with three enemies, warms it up, then
 * measures the allocated bytes over steady play, a lost target and an emptied enemy team.
 * ActionReader makes the queries in every frame and counts those with the expected answers.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Game;

/// <summary>
/// Settings and GameManager hold static state, so the shared collection keeps such tests from
/// running side by side.
/// </summary>
[Collection("ClassWideState")]
public class MatchFrameAllocationTests
{
    public MatchFrameAllocationTests() => ClassWideState.Reset();

    [Fact]
    public void RulesMarkerAndActionQueriesAllocateNothingPerFrame()
    {
        var pad = new ScriptedInputDevice();
        using var world = TestWorlds.Make(input: pad);
        Settings.EnemyNumber = 3;
        world.CreateObject("Rules").Add<GameManager>();
        var player = world.CreateObject("Player");
        player.Tag = GameManager.TeamA;
        GameManager.SetPlayer(player);
        var marker = world.CreateObject("Marker", player).Add<TargetEnemy>();
        world.CreateObject("Pilot").Add<ActionReader>();
        var enemies = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            enemies[i] = world.CreateObject($"Enemy {i}");
            enemies[i].Tag = GameManager.TeamB;
            enemies[i].Position = new Vector3(100 * (i + 1), 50, 400);
        }
        marker.AssignTarget();
        pad.SetButton("Button 8", true);
        pad.SetAxis("Secondary Y", 0.4f);
        // Warm-up, so that first-use allocations fall outside the measured span.
        world.RunFrames(30, 0.02f);

        // The counter covers this thread only, and nothing that allocates may be added between the
        // two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(100, 0.02f);
        // The target is wrecked: re-choice frames, then every enemy gone and the marker on the last wreck.
        marker.Target!.Tag = GameManager.Trash;
        world.RunFrames(10, 0.02f);
        foreach (var e in enemies) e.Tag = GameManager.Trash;
        world.RunFrames(100, 0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The world ran 30 + 100 + 10 + 100 = 240 frames, so more than 200 reads proves that the
        // scripted input reached the queries.
        Assert.True(world.Find<ActionReader>()!.Reads > 200);
        Assert.False(GameManager.Lose);
    }

    /// <summary>Reads actions every frame the way the pilot controls will.</summary>
    private sealed class ActionReader : Component, IEveryFrame
    {
        public int Reads { get; private set; }

        public void EveryFrame()
        {
            // Because && stops at the first false, a frame is counted only when all three kinds of
            // query have run.
            if (InputRemap.GetButton(World, ActionType.Fire) && InputRemap.GetAxis(World, ActionType.Pitch) > 0f
                && !InputRemap.GetButtonDown(World, ActionType.Zap))
                Reads++;
        }
    }
}
