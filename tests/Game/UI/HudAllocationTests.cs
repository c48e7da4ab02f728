/*
 * Flies a match with the HUD up, under scripted keys, pointer and target changes, and asserts that
 * 400 frames in a row allocate nothing. An unmeasured run of the same pattern goes first, so that
 * one-off allocations fall outside the count.
 */
using System.Numerics;
using Dogfight.Platform.Input;
using static Dogfight.Tests.Game.Match.MatchWorlds;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.UI;

[Collection("ClassWideState")]
public class HudAllocationTests
{
    public HudAllocationTests() => ClassWideState.Reset();

    [Theory]
    [InlineData(GameMode.GamePad, false)]
    [InlineData(GameMode.GamePad, true)]
    [InlineData(GameMode.TouchInput, false)]
    [InlineData(GameMode.GamePadVR, false)]
    public void FlyingWithTheHudUpAllocatesNothingPerFrame(GameMode mode, bool mouseFlight)
    {
        // Enemies far off, so no fight (and none of its wreckage) happens while measuring.
        using var world = Make(withPlanes: false);
        Settings.Mode = mode;
        Settings.SetVR = mode == GameMode.GamePadVR;
        Settings.EnemyDistance = 25;
        world.Screen.Resize(1280, 720);
        StartMatch(world);
        Settings.MouseFlight = mouseFlight;
        var pad = (ScriptedInputDevice)world.Input;
        var controller = GameManager.Player1!.Get<PlaneController>()!;

        void Fly(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                pad.SetKey("d", i % 90 < 20);
                pad.SetKey("s", i % 120 > 80);
                pad.SetKey("z", i % 200 > 150);
                pad.SetPointer(new Vector2(640 + 200 * MathF.Sin(i * 0.02f), 360), false);
                // Frames 0, 50 and so on up to 350 step the target, so eight target changes fall
                // inside the measured run.
                if (i % 50 == 0) controller.Zap(true);
                world.RunFrame(1f / 60f);
            }
        }

        // Both runs restart i at zero, so these 200 frames already go through each key's press and
        // release and four target changes.
        Fly(200);
        Assert.Equal(0, SteadyAllocation.Of(() => Fly(400)));
    }
}
