using System.Text.Json;
using Dogfight.Bench;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;

namespace Dogfight.Tests.Platform;

public class HostTests
{
    private static CommandLine Parse(params string[] args) => HostOptions.Declare(new CommandLine()).Parse(args);

    [Fact]
    public void AHeadlessRunStopsOnTimeAndReportsItsStatisticsAsJson()
    {
        var content = new ContentLibrary();
        HookLoadScene.Register(content, 50);
        using var world = TestWorlds.Make(content);
        world.LoadSceneNow(HookLoadScene.Name);
        var output = new StringWriter();
        var options = HostOptions.From(Parse("--seconds", "2", "--dt", "0.02", "--stats"));

        Assert.Equal(0, HeadlessHost.Run(world, options, output));

        using var stats = JsonDocument.Parse(output.ToString());
        var root = stats.RootElement;
        Assert.Equal("Bench_Hooks", root.GetProperty("scene").GetString());
        Assert.Equal(100, root.GetProperty("frames").GetInt32());
        Assert.Equal(100, root.GetProperty("physicsSteps").GetInt32());
        Assert.Equal(50, root.GetProperty("objects").GetInt32());
        foreach (var key in new[] { "frameMsMean", "frameMsP99", "allocatedBytesPerFrame", "gcCollections" })
            Assert.True(root.TryGetProperty(key, out _), key);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--warp", "9" }, "unknown option --warp")]
    [InlineData(new[] { "--window", "big" }, "--window wants a size")]
    [InlineData(new[] { "--dt", "fast" }, "--dt wants a number")]
    public void BadOptionsAreReportedNotIgnored(string[] args, string expected)
    {
        var cl = Parse(args);
        HostOptions.From(cl);
        Assert.Contains(cl.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void OptionsTakeValuesInBothForms()
    {
        var options = HostOptions.From(Parse("--window=1920x1080", "--frames", "12", "--headless"));
        Assert.Equal((1920, 1080), options.WindowSize);
        Assert.Equal(12, options.Frames);
        Assert.True(options.Headless);
        Assert.True(options.VSync);
    }
}

public class FrameStatsTests
{
    [Fact]
    public void AnHourLongRunMeasuresItselfWithoutGrowing()
    {
        var stats = new FrameStats();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four hours at 60 frames a second.
        for (int i = 0; i < 864_000; i++) stats.Record(0.5 + (i % 100) * 0.01, i < 1000 ? 4096 : 0);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;

        // Before, two lists of every frame's figures took about 27 MB over such a run.
        Assert.InRange(grown, 0, 512 * 1024);
        Assert.Equal(0, stats.AllocatedBytesPerFrameSecondHalf);
        Assert.Equal(1.48, stats.FrameMsPercentile(0.99), 3);
    }

    // Long runs start the second half on a block boundary at or before the middle frame.
    [Theory]
    [InlineData(10, 5)]
    [InlineData(16_384, 8192)]
    [InlineData(100_000, 49_984)]
    public void AllocationCountsOverTheSecondHalf(int frames, int firstOfSecondHalf)
    {
        var stats = new FrameStats();
        // Start-up allocates in the first frame; the last frame allocates too.
        for (int i = 0; i < frames; i++) stats.Record(1, i == 0 ? 1 << 20 : i == frames - 1 ? 6400 : 0);
        Assert.Equal(6400.0 / (frames - firstOfSecondHalf), stats.AllocatedBytesPerFrameSecondHalf, 6);
    }
}
