/*
 * Pins down when a world calls component hooks and when changes to objects take effect. Most tests
 * build a world, attach Recorder components that share one journal, run frames of fixed length and
 * compare the journal entries. Clearing the journal between phases leaves only the entries of the
 * phase under test. Other tests cover the physics step count, scaled time, and lookups by tag,
 * path and component.
 */
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Platform;

public class WorldLifecycleTests
{
    /// <summary>
    /// Adds a labelled Recorder on an object of its own. Creation hooks are held back between
    /// BeginBuild and EndBuild, so Journal and Label are set before AtCreation writes its entry;
    /// both "create" and "enable" are in the journal on return.
    /// </summary>
    private static Recorder AddRecorder(World world, List<string> journal, string label, SceneObject? parent = null)
    {
        var obj = world.CreateObject(label, parent);
        world.BeginBuild();
        var r = obj.Add<Recorder>();
        r.Journal = journal;
        r.Label = label;
        world.EndBuild();
        return r;
    }

    [Fact]
    public void HooksRunInFrameOrder()
    {
        using var world = TestWorlds.Make();
        var journal = new List<string>();
        AddRecorder(world, journal, "a");
        Assert.Equal(new[] { "a:create", "a:enable" }, journal);
        journal.Clear();

        world.RunFrame(0.02f);
        // No physics step before the first frame: physics hooks start once the component has started.
        Assert.Equal(new[] { "a:first", "a:frame", "a:after" }, journal);
        journal.Clear();

        // 0.02 s is exactly one physics step, and step hooks come before the frame hooks.
        world.RunFrame(0.02f);
        Assert.Equal(new[] { "a:step", "a:frame", "a:after" }, journal);
    }

    [Fact]
    public void APausedPhysicsStepHookIsSkippedAndResumesInItsOwnPlace()
    {
        using var world = TestWorlds.Make();
        var journal = new List<string>();
        AddRecorder(world, journal, "a");
        var b = AddRecorder(world, journal, "b");
        AddRecorder(world, journal, "c");
        // Gets the first-frame hooks out of the way, since step hooks do not run before them.
        world.RunFrame(0.02f);

        b.StepsPaused = true;
        journal.Clear();
        world.RunFrame(0.02f);
        // Hooks run kind by kind over all components, not component by component. The paused b
        // loses only its step and keeps its frame hook.
        Assert.Equal(new[] { "a:step", "c:step", "a:frame", "b:frame", "c:frame" }, journal.Where(e => !e.EndsWith(":after")));

        b.StepsPaused = false;
        journal.Clear();
        world.RunFrame(0.02f);
        // b is back between a and c, not at the end of the line.
        Assert.Equal(new[] { "a:step", "b:step", "c:step" }, journal.Where(e => e.EndsWith(":step")));
    }

    [Fact]
    public void SceneCreationHooksAllRunBeforeAnyFirstFrame()
    {
        var content = new ContentLibrary();
        var journal = new List<string>();
        content.AddScene("Two", w =>
        {
            foreach (var label in new[] { "x", "y" })
            {
                // The journal and label are set after Add, yet the creation entries carry them:
                // while a scene is being built its creation hooks wait, without an explicit
                // BeginBuild.
                var r = w.CreateObject(label).Add<Recorder>();
                r.Journal = journal;
                r.Label = label;
            }
        });
        using var world = TestWorlds.Make(content);
        world.LoadSceneNow("Two");
        world.RunFrame(0.02f);
        int lastCreate = journal.LastIndexOf("y:create");
        int firstFirst = journal.IndexOf("x:first");
        // A missing "x:first" gives -1 and fails as well. The joined journal is shown on failure.
        Assert.True(lastCreate >= 0 && firstFirst > lastCreate, string.Join(",", journal));
    }

    [Fact]
    public void DisabledComponentsAndInactiveObjectsGetNoHooks()
    {
        using var world = TestWorlds.Make();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var r = AddRecorder(world, journal, "c", parent);
        world.RunFrame(0.02f);
        journal.Clear();

        r.Enabled = false;
        world.RunFrames(3, 0.02f);
        // One entry after three frames: the hook marks the change, and no frame hooks follow it.
        Assert.Equal(new[] { "c:disable" }, journal);

        r.Enabled = true;
        parent.SetActive(false);
        world.RunFrames(3, 0.02f);
        // Hiding the parent disables the component in effect and runs its hook, but its own
        // Enabled flag stays true.
        Assert.Equal(new[] { "c:disable", "c:enable", "c:disable" }, journal);
        Assert.True(r.Enabled);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void FirstFrameWaitsUntilTheComponentIsEnabled()
    {
        using var world = TestWorlds.Make();
        var journal = new List<string>();
        var r = AddRecorder(world, journal, "late");
        // Disabled after creation but before any frame, so the first-frame hook is still owed. It
        // is kept through the two frames and runs in the first one after enabling.
        r.Enabled = false;
        world.RunFrames(2, 0.02f);
        Assert.DoesNotContain("late:first", journal);
        r.Enabled = true;
        world.RunFrame(0.02f);
        Assert.Contains("late:first", journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var world = TestWorlds.Make();
        var journal = new List<string>();
        var r = AddRecorder(world, journal, "d");
        var child = AddRecorder(world, journal, "child", r.Object);
        world.RunFrame(0.02f);
        journal.Clear();

        r.Object.Destroy();
        // Until the frame has run, the object still exists and can be found by name.
        Assert.True(r.Object.Exists);
        Assert.Same(r.Object, world.FindObject("d"));
        world.RunFrame(0.02f);

        Assert.False(r.Object.Exists);
        // Children go with their parent, and their disabled hooks run too.
        Assert.False(child.Object.Exists);
        Assert.Null(world.FindObject("d"));
        Assert.Contains("d:disable", journal);
        Assert.Contains("child:disable", journal);
        journal.Clear();
        // A further frame must not reach the destroyed recorders.
        world.RunFrame(0.02f);
        Assert.Empty(journal);
    }

    [Fact]
    public void RemovingAComponentRunsItsDisabledHookAtTheEndOfTheFrame()
    {
        using var world = TestWorlds.Make();
        var journal = new List<string>();
        var r = AddRecorder(world, journal, "r");
        world.RunFrame(0.02f);
        journal.Clear();
        r.Remove();
        // Removal is deferred like Destroy: the component can still be fetched until the frame
        // ends.
        Assert.NotNull(r.Object.Get<Recorder>());
        world.RunFrame(0.02f);
        Assert.Null(r.Object.Get<Recorder>());
        Assert.False(r.Exists);
        // Being the last entry shows that the hook comes after the other hooks of that frame.
        Assert.Equal("r:disable", journal[^1]);
    }

    [Fact]
    public void TimeScaleZeroStopsPhysicsAndGameTimeButNotFrameHooks()
    {
        using var world = TestWorlds.Make();
        var journal = new List<string>();
        AddRecorder(world, journal, "p");
        world.RunFrame(0.02f);
        journal.Clear();
        world.Time.Scale = 0;
        float before = world.Time.SinceStart;
        world.RunFrames(5, 0.02f);
        Assert.DoesNotContain("p:step", journal);
        Assert.Equal(5, journal.Count(l => l == "p:frame"));
        // Exact equality holds because scaled time adds nothing; RealFrameTime still reports the
        // unscaled 0.02 and StepLength is not scaled either.
        Assert.Equal(before, world.Time.SinceStart);
        Assert.Equal(0f, world.Time.FrameTime);
        Assert.Equal(0.02f, world.Time.RealFrameTime);
        Assert.Equal(0.02f, world.Time.StepLength);
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]   // 0.05 = two steps with 0.01 left over
    [InlineData(0.1f, 5)]
    [InlineData(5f, 5)]      // a stall is clamped to 0.1 s
    public void PhysicsStepsFollowTheAccumulatedTime(float frame, int expectedSteps)
    {
        using var world = TestWorlds.Make();
        // Runs a whole step's worth of time, leaving no remainder to add to the frame under test;
        // its own step is taken out by the subtraction below.
        world.RunFrame(0.02f);
        long before = world.Time.PhysicsStepCount;
        world.RunFrame(frame);
        Assert.Equal(expectedSteps, world.Time.PhysicsStepCount - before);
    }

    [Fact]
    public void TheStepCountPerFrameIsCapped()
    {
        using var world = TestWorlds.Make();
        // 0.1 s at this length would call for about 20 steps, and 0.1 s is not shortened by the
        // stall clamp, so it is the cap that sets the count.
        world.Time.StepLength = 0.005f;
        world.RunFrame(0.1f);
        Assert.Equal(World.MaxPhysicsStepsPerFrame, world.Time.PhysicsStepCount);
    }

    [Fact]
    public void TagLookupsFollowCreationOrder()
    {
        using var world = TestWorlds.Make();
        // Deliberately not in alphabetical order, so a result sorted by name would fail.
        var names = new[] { "e3", "e1", "e2" };
        foreach (var n in names) world.CreateObject(n).Tag = "Team_B";
        world.CreateObject("friend").Tag = "Team_A";
        Assert.Equal(names, world.FindAllWithTag("Team_B").Select(o => o.Name));
        Assert.Equal("e3", world.FindWithTag("Team_B")!.Name);
        Assert.Equal("Untagged", world.CreateObject("plain").Tag);
    }

    [Fact]
    public void FindsObjectsByPath()
    {
        using var world = TestWorlds.Make();
        var finale = world.CreateObject("Finale");
        var congrats = world.CreateObject("Congrats", finale);
        // A root object with the same name as the child: the path has to pick the one below
        // Finale.
        world.CreateObject("Congrats");
        Assert.Same(congrats, world.FindPath("Finale/Congrats"));
        Assert.Same(finale, world.FindPath("Finale"));
        Assert.Null(world.FindPath("Finale/Missing"));
    }

    [Fact]
    public void ComponentLookupsSearchParentsAndChildren()
    {
        using var world = TestWorlds.Make();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root);
        var leaf = world.CreateObject("leaf", mid);
        var top = root.Add<Recorder>();
        var low = leaf.Add<Recorder>();
        // The search upwards begins at the object itself, so leaf finds its own component before
        // the one on root.
        Assert.Same(low, leaf.GetInParents<Recorder>());
        Assert.Same(top, mid.GetInParents<Recorder>());
        // The search downwards also begins at the object itself.
        Assert.Same(top, root.GetInChildren<Recorder>());
        Assert.Same(low, mid.GetInChildren<Recorder>());
        mid.SetActive(false);
        // leaf is still active on its own but hidden through mid, which is enough to leave it out
        // unless inactive objects are asked for.
        Assert.Null(mid.GetInChildren<Recorder>());
        Assert.Same(low, mid.GetInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { top }, root.GetAllInChildren<Recorder>());
        // Parents come before their children in the result.
        Assert.Equal(new[] { top, low }, root.GetAllInChildren<Recorder>(includeInactive: true));
    }
}
