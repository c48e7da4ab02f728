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
