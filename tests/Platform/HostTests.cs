/*
 * Checks how a run is configured, ended and measured. Command-line text goes through Parse and
 * HostOptions.From, and the resulting options drive a host loop over a test world until a frame
 * count, a time or a closing window ends it. The window and graphics device are stubs, so the
 * windowed path runs without a display. The statistics are also tested on their own by feeding
 * FrameStats made-up frames.
 */
using System.Text.Json;
using Dogfight.Bench;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform;

public class HostTests
{
    /// <summary>
    /// Each call declares the options on a new CommandLine, so errors from one test do not reach
    /// another.
    /// </summary>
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
        // 2 s / 0.02 s per frame = 100 frames, and at this frame length the physics takes as many
        // steps as there are frames.
        Assert.Equal(100, root.GetProperty("frames").GetInt32());
        Assert.Equal(100, root.GetProperty("physicsSteps").GetInt32());
        Assert.Equal(50, root.GetProperty("objects").GetInt32());
        // These figures depend on the machine, so the test asks just for their presence.
        foreach (var key in new[] { "frameMsMean", "frameMsP50", "frameMsP99", "allocatedBytesPerFrame", "maxAllocatedBytesInFrame", "gcCollections" })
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
        // The returned options are dropped: the call is made for the errors it can add to the
        // command line, such as a value that is not a number.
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
        // VSync was not mentioned on the command line, so this is its default.
        Assert.True(options.VSync);
    }

    /// <summary>Frames a host loop runs, headless or in a window that closes by itself after 700 frames.</summary>
    [Theory]
    [InlineData(true, "--frames 7", 1f, 7)]
    [InlineData(false, "--frames 7", 1f, 7)]
    [InlineData(true, "--seconds 1", 1f, 10)]
    [InlineData(false, "--seconds 1", 1f, 10)]
    [InlineData(true, "--seconds 1", 0f, 10)]
    [InlineData(false, "--seconds 1", 0f, 10)]
    [InlineData(true, "", 1f, HostLoop.DefaultHeadlessFrames)]
    [InlineData(false, "", 1f, 700)]
    public void BothHostsEndARunByOneRuleAndAPausedGameStillEnds(bool headless, string args, float timeScale, int expectedFrames)
    {
        using var world = TestWorlds.Make();
        world.Time.Scale = timeScale;
        // An empty args string would split into one empty argument; RemoveEmptyEntries drops it,
        // leaving --dt 0.1 alone. One second at that step is ten frames.
        var cl = Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append("--dt").Append("0.1").ToArray());
        var window = headless ? null : new ClosingWindow(closeAfter: 700);

        Assert.Equal(0, HostLoop.Run(world, HostOptions.From(cl), window, TextWriter.Null));

        // With the time scale at 0 the ten frames are still reached, so --seconds counts unscaled
        // time. Without a limit, the headless run ends at DefaultHeadlessFrames and the windowed
        // one when the window asks to close.
        Assert.Equal(expectedFrames, (int)world.Time.FrameCount);
        // Only the window's world is drawn: a headless run skips work that feeds the picture alone.
        Assert.Equal(!headless, world.Drawn);
    }

    /// <summary>A window with no display behind it, which asks to close after some frames.</summary>
    private sealed class ClosingWindow(int closeAfter) : IHostWindow
    {
        private int _frames;

        public IGraphicsDevice Graphics { get; } = new NoDevice();

        /// <summary>
        /// Frames are counted in BeginFrame, so the request turns true once the 700th has begun,
        /// and the loop ends with 700 run.
        /// </summary>
        public bool CloseRequested => _frames >= closeAfter;

        public bool Open(World world, HostOptions options) => true;

        public bool BeginFrame(World world)
        {
            _frames++;
            return false;
        }

        public void Close() { }

        public void Dispose() { }
    }

    /// <summary>A device that is never ready, so the renderer draws nothing.</summary>
    private sealed class NoDevice : IGraphicsDevice
    {
        public bool IsReady => false;
        public int FrameWidth => 0;
        public int FrameHeight => 0;
        public int DrawCalls => 0;
        public int Triangles => 0;
        public void BeginFrame() { }
        public void Clear(Color color) { }
        public void EndFrame() { }
        public void BeginView(int x, int y, int width, int height, in System.Numerics.Matrix4x4 view, in System.Numerics.Matrix4x4 projection, SceneValues scene) { }
        public void ResumeView() { }
        public void EndView() { }
        public Shader Resolve(Shader shader) => shader;
        public void SetCulling(CullMode cull) { }
        public void SetBlending(BlendMode blend) { }
        public void SetDepthWrite(bool write) { }
        public void DrawMesh(Mesh mesh, int subMesh, Material material, in System.Numerics.Matrix4x4 model) { }
        public void DrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<System.Numerics.Matrix4x4> models) { }
        public void DrawSky(Mesh dome, Material sky, in System.Numerics.Matrix4x4 model, in System.Numerics.Matrix4x4 farProjection) { }
        public void UploadQuads(QuadBuffer quads) { }
        public void DrawQuads(QuadBuffer quads, Material material) { }
        public void BeginLabels() { }
        public void DrawLabel(TextLabel label, in System.Numerics.Matrix4x4 placement) { }
        public void EndLabels() { }
        public void DrawLines(ReadOnlySpan<DebugLine> lines) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }
}

/// <summary>
/// Feeds FrameStats invented frames, a time in milliseconds and a byte count for each, and compares
/// its summary with values worked out by hand. Allocation is judged over the second half of a run,
/// which keeps start-up costs out of the figure.
/// </summary>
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
        // The 1000 allocating frames lie far before the middle, frame 432,000.
        Assert.Equal(0, stats.AllocatedBytesPerFrameSecondHalf);
        // Times cycle through 0.50 to 1.49 in steps of 0.01, one percent of the frames at each, so
        // 99 percent lie at or below 1.48.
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
        // For 10 frames this is 6400 / 5 = 1280 bytes; for 100,000 the half starts at 49,984 and
        // has 50,016 frames.
        Assert.Equal(6400.0 / (frames - firstOfSecondHalf), stats.AllocatedBytesPerFrameSecondHalf, 6);
        // The worst frame of the second half is the last one, not the start-up frame.
        Assert.Equal(6400, stats.MaxAllocatedBytesInFrameSecondHalf);
    }

    [Theory]
    [InlineData(10, 7)]
    [InlineData(100_000, 70_000)]
    [InlineData(100_000, 49_990)]
    public void TheWorstFrameOfTheSecondHalfIsFoundWhereverItIs(int frames, int spike)
    {
        var stats = new FrameStats();
        // The 1 MiB of frame 0 must be left out, and the 16-byte frames are smaller allocations
        // the spike must beat. Spike 49,990 lies before the middle at 50,000 but after the block
        // boundary at 49,984, so it counts.
        for (int i = 0; i < frames; i++) stats.Record(1, i == 0 ? 1 << 20 : i == spike ? 777 : i % 3 == 0 ? 16 : 0);
        Assert.Equal(777, stats.MaxAllocatedBytesInFrameSecondHalf);
    }
}
