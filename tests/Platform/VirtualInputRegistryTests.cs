/*
 * Checks the registry through which virtual axes and buttons are read by name. An axis is an
 * object its owner updates and registers, and a new value is readable at once. A button is driven
 * through handles that share a name, and their presses and releases become visible only after the
 * next BeginFrame. xUnit builds a new instance of the class for each test case, so the log and
 * registry fields start fresh every time.
 */
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Platform;

public sealed class VirtualInputRegistryTests : IDisposable
{
    /// <summary>
    /// Keeps its lines in memory, so a test can check the text and the number of errors the
    /// registry reports.
    /// </summary>
    private readonly Log _log = Log.Capturing();
    private readonly VirtualInputRegistry _registry;

    public VirtualInputRegistryTests() => _registry = new VirtualInputRegistry(_log);

    public void Dispose() => _log.Dispose();

    [Fact]
    public void ARegisteredAxisReadsWhatItsOwnerWrites()
    {
        var roll = new VirtualAxis("Roll");
        Assert.Equal(0f, _registry.Axis("Roll"));
        // Updating an axis that is not registered leaves the registry reading 0 for its name.
        roll.Update(0.25f);
        Assert.Equal(0f, _registry.Axis("Roll"));

        Assert.True(_registry.Register(roll));
        Assert.True(_registry.HasAxis("Roll"));
        // Names are case-sensitive.
        Assert.False(_registry.HasAxis("roll"));
        // The value written before registration shows now, without another Update.
        Assert.Equal(0.25f, _registry.Axis("Roll"));
        // A value beyond -1 is handed through unclamped, by Axis and RawAxis alike.
        roll.Update(-1.5f);
        Assert.Equal(-1.5f, _registry.Axis("Roll"));
        Assert.Equal(-1.5f, _registry.RawAxis("Roll"));
        Assert.Equal(0f, _registry.Axis("Pitch"));
    }

    [Fact]
    public void ASecondAxisWithATakenNameIsRefusedAndTheFirstStays()
    {
        var first = new VirtualAxis("Roll");
        var second = new VirtualAxis("Roll");
        first.Update(1f);
        second.Update(-1f);
        _registry.Register(first);

        Assert.False(_registry.Register(second));
        // Registering the same instance again succeeds and logs nothing: the single log line below
        // comes from the refused second axis.
        Assert.True(_registry.Register(first));
        Assert.Equal(1f, _registry.Axis("Roll"));
        Assert.Equal("Virtual axis \"Roll\" is already registered; the new one is ignored.", Assert.Single(_log.Lines).Text);
        Assert.Equal(1, _log.ErrorCount);

        // Only the registered instance can take itself out.
        Assert.False(_registry.Unregister(second));
        Assert.Equal(1f, _registry.Axis("Roll"));
        Assert.True(_registry.Unregister(first));
        Assert.False(_registry.HasAxis("Roll"));
        Assert.Equal(0f, _registry.Axis("Roll"));

        // The name is free again, so the axis refused earlier is accepted and brings the -1 it was
        // given at the start.
        Assert.True(_registry.Register(second));
        Assert.Equal(-1f, _registry.Axis("Roll"));
        // Removal by name needs no instance; a repeat finds nothing and returns false.
        Assert.True(_registry.Unregister("Roll"));
        Assert.False(_registry.Unregister("Roll"));
        Assert.Equal(0f, _registry.Axis("Roll"));
    }

    [Fact]
    public void AxesAndButtonsHaveSeparateNames()
    {
        var axis = new VirtualAxis("Roll");
        axis.Update(0.5f);
        _registry.Register(axis);
        var button = new VirtualButtonHandle(_registry, "Roll");
        button.Press();
        // Without this the press would not be readable yet.
        _registry.BeginFrame();

        Assert.True(_registry.Held("Roll"));
        Assert.Equal(0.5f, _registry.Axis("Roll"));
        // Takes out only the axis; the button of the same name stays held and known.
        _registry.Unregister("Roll");
        Assert.True(_registry.Held("Roll"));
        Assert.True(_registry.HasButton("Roll"));
        Assert.Equal(0f, _registry.Axis("Roll"));
    }

    /// <summary>
    /// Frames are separated by '|'. Actions: p/r press/release handle A, q/s press/release
    /// handle B (same name). Expected per frame: h held, d went down, u went up, '-' nothing.
    /// Each frame is read both before and after its actions, which must agree.
    /// </summary>
    [Theory]
    [InlineData("p|-|r|-|-", "-|hd|h|u|-")]
    [InlineData("pr|-|-", "-|du|-")]
    [InlineData("p|rp|-|-", "-|hd|hdu|h")]
    [InlineData("p|pr|-", "-|hd|u")]
    [InlineData("pp|r|-", "-|hd|u")]
    [InlineData("r|-", "-|-")]
    [InlineData("p|q|r|s|-", "-|hd|h|h|u")]
    [InlineData("pq|rs|-", "-|hd|u")]
    [InlineData("p|-|-|-", "-|hd|h|h")]
    public void EdgesLastExactlyTheFrameAfterTheChange(string actions, string expected)
    {
        // Both handles drive one button, which is held while either is pressed. In "p|q|r|s|-" B's
        // press adds no second d, and A's release leaves the button held until B lets go, so u
        // comes only in the last frame.
        var a = new VirtualButtonHandle(_registry, "Fire");
        var b = new VirtualButtonHandle(_registry, "Fire");
        string[] frames = actions.Split('|');
        string[] wanted = expected.Split('|');
        Assert.Equal(frames.Length, wanted.Length);

        // Edges are collected over a frame, not worked out from its final state. In "p|rp|-|-"
        // frame 1 releases and presses again, so frame 2 reads "hdu" and frame 3 plain "h"; "pr"
        // within one frame gives "du" without h.
        for (int frame = 0; frame < frames.Length; frame++)
        {
            _registry.BeginFrame();
            // Shows the actions of the frame before. The frame number is in both tuples only so
            // that a failure names the frame.
            Assert.Equal((frame, wanted[frame]), (frame, Read()));
            foreach (char action in frames[frame])
            {
                switch (action)
                {
                    case 'p': a.Press(); break;
                    case 'r': a.Release(); break;
                    case 'q': b.Press(); break;
                    case 's': b.Release(); break;
                }
            }
            // This frame's actions must not be visible before the next BeginFrame.
            Assert.Equal((frame, wanted[frame]), (frame, Read()));
        }
    }

    private string Read()
    {
        // The letters are joined in the fixed order h, d, u, which the expected strings have to
        // follow.
        string s = (_registry.Held("Fire") ? "h" : "") + (_registry.Pressed("Fire") ? "d" : "") + (_registry.Released("Fire") ? "u" : "");
        return s.Length == 0 ? "-" : s;
    }

    [Fact]
    public void UnknownButtonsReadReleased()
    {
        _registry.BeginFrame();
        Assert.False(_registry.Held("Jump"));
        Assert.False(_registry.Pressed("Jump"));
        Assert.False(_registry.Released("Jump"));
        Assert.False(_registry.HasButton("Jump"));
    }

    [Fact]
    public void DisposingAPressedHandleReleasesItsButton()
    {
        var first = new VirtualButtonHandle(_registry, "Fire");
        var second = new VirtualButtonHandle(_registry, "Fire");
        first.Press();
        second.Press();
        _registry.BeginFrame();

        first.Dispose();
        // A press on a disposed handle is ignored. If it counted, the button would still be held
        // after the second handle is disposed.
        first.Press();
        _registry.BeginFrame();
        Assert.True(_registry.Held("Fire"));
        Assert.True(_registry.HasButton("Fire"));

        second.Dispose();
        // Disposing twice is allowed and changes nothing further.
        second.Dispose();
        _registry.BeginFrame();
        Assert.False(_registry.Held("Fire"));
        // The release edge is still reported in this frame although the name is already gone from
        // HasButton.
        Assert.True(_registry.Released("Fire"));
        Assert.False(_registry.HasButton("Fire"));
        Assert.False(first.IsPressed);
    }

    [Fact]
    public void SteadyFramesDoNotAllocate()
    {
        var fire = new VirtualButtonHandle(_registry, "Fire");
        var jump = new VirtualButtonHandle(_registry, "Jump");
        var roll = new VirtualAxis("Roll");
        _registry.Register(roll);
        bool sink = false;
        void Frame(int i)
        {
            _registry.BeginFrame();
            // The different periods of 3 and 2 mix presses, releases and repeated calls that
            // change nothing.
            if (i % 3 == 0) fire.Press(); else fire.Release();
            if (i % 2 == 0) jump.Press(); else jump.Release();
            roll.Update(i * 0.001f);
            // The single | does not short-circuit, so all the lookups run in every call, including
            // those of unknown names.
            sink ^= _registry.Held("Fire") | _registry.Pressed("Jump") | _registry.Released("Fire")
                    | _registry.Held("Unknown") | _registry.Axis("Roll") > 0.5f | _registry.RawAxis("Pitch") > 0;
        }
        // Warm-up, so that first-use allocations fall outside the measured loop.
        for (int i = 0; i < 10; i++) Frame(i);

        // Counts this thread only, so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        GC.KeepAlive(sink);
    }
}
