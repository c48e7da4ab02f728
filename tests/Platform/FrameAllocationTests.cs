/*
 * Measures the bytes allocated on the test's thread while a world of 1000 hooked objects runs 300
 * frames, and requires none.
 */
using Dogfight.Bench;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Platform;

public class FrameAllocationTests
{
    [Fact]
    public void ASteadyFrameOfAThousandHookedObjectsAllocatesNothing()
    {
        var content = new ContentLibrary();
        HookLoadScene.Register(content, 1000);
        using var world = TestWorlds.Make(content);
        world.LoadSceneNow(HookLoadScene.Name);
        // Warm-up frames keep first-time allocations out of the count.
        world.RunFrames(60, 1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(300, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var busy = world.FindObject("Busy 0")!.Get<HookLoadScene.BusyComponent>()!;
        // A scene that did nothing would also allocate nothing, so this proves the components ran.
        Assert.True(busy.Steps > 250 && busy.Wakes > 10, $"steps {busy.Steps}, wakes {busy.Wakes}");
    }
}
