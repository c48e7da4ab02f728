/*
 * Exercises a component that stores named switches and numbers for animation. The test reads names
 * before they exist, writes enough of them to make the storage grow, and then repeats reads and
 * writes while watching the thread's allocation counter. The warm-up must come first, because
 * creating names may allocate.
 */
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class AnimationParametersTests
{
    [Fact]
    public void NamesAreMadeByTheirFirstWriteUnknownOnesReadOffAndNothingAllocatesAfterwards()
    {
        using var world = TestWorlds.Make();
        var a = world.CreateObject("Model").Add<AnimationParameters>();
        Assert.False(a.GetBool("Run"));
        Assert.Equal(0f, a.GetFloat("Rise"));

        a.SetBool("Run", true);
        a.SetFloat("Rise", -0.4f);
        a.SetFloat("Broken", float.NaN);
        for (int i = 0; i < 9; i++) a.SetBool("Extra" + i, i % 2 == 0);   // past the first block of names

        Assert.True(a.GetBool("Run") && a.IsSwitch("Run"));
        Assert.Equal(-0.4f, a.GetFloat("Rise"));
        Assert.False(a.IsSwitch("Rise"));
        Assert.Equal(0f, a.GetFloat("Broken"));
        Assert.True(a.GetBool("Extra8"));
        // Run, Rise, Broken and Extra0 to Extra8 make 3 + 9 = 12; the NaN write still created its
        // name although it reads as 0.
        Assert.Equal(12, a.Count);

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // loop uses literal names, as building strings would itself allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            a.SetBool("Run", (i & 1) == 0);
            a.SetFloat("Rise", i * 0.001f);
            // The non-short-circuit operator makes both reads happen, including the one of a name
            // that was never written.
            _ = a.GetBool("Climb") | a.GetBool("Run");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
