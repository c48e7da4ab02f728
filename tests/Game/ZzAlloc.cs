/*
 * Prints which frames of a running match allocate memory, for a person to read; it asserts nothing
 * and fails only on an exception. After a long warm-up it measures one frame at a time and writes
 * match figures beside the frames that allocated.
 */
using Dogfight.Platform.Core;
using Xunit.Abstractions;
using static Dogfight.Tests.Game.Match.MatchWorlds;
namespace Dogfight.Tests.Game;
[Collection("ClassWideState")]
public class ZzAlloc
{
    private readonly ITestOutputHelper _out;
    public ZzAlloc(ITestOutputHelper o) { ClassWideState.Reset(); _out = o; }
    [Fact]
    public void Measure()
    {
        using var world = Make(withPlanes: false);
        world.Screen.Resize(1280, 720);
        StartMatch(world);
        // About 27 seconds of match time pass before measuring starts; the 1200 measured frames
        // are 20 more.
        world.RunFrames(1600, 1f / 60f);
        for (int i = 0; i < 1200; i++)
        {
            // The objects are counted outside the two byte readings, so the enumeration does not
            // add to the frame's figure. Comparing n with m shows whether the frame created or
            // removed objects.
            int n = 0; foreach (var o in world.Objects) n++;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(1f / 60f);
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            int m = 0; foreach (var o in world.Objects) m++;
            int bursts = world.FindObject("HitSparks")!.Get<HitSparks>()!.Bursts;
            // The text is built after the second reading, so its own allocations stay out of the
            // figures.
            if (a > 0) _out.WriteLine($"frame {i}: {a} bytes, objects {n} -> {m}, trash {world.FindAllWithTag("Trash").Count} bursts {bursts} hits {GameManager.Player1!.Get<PlaneDamage>()!.HitsTaken} log {world.Log.Lines.Count} {(world.Log.Lines.Count > 0 ? world.Log.Lines[^1].Text : "")}");
            // Gives a closer look at the interface state for frames 640 to 650, whether or not
            // they allocated.
            if (i >= 640 && i <= 650) _out.WriteLine($"  at {i}: elements {Dogfight.Platform.Interface.InterfaceSystem.For(world).ElementCount} target {world.FindObject("Marker")!.Get<TargetEnemy>()!.Target?.Name} {world.Find<UI_TargetBox>()!.Box!.Visible} {world.Find<UI_TargetBox>()!.Arrow!.Visible} contacts {world.Find<UI_Contacts>()!.Shown}");
        }
    }
}
