/*
 * Tests routines, templates, scenes and folder assets by driving a world frame by frame.
 * RoutineHost supplies iterator routines that write to a Journal, and the tests compare that
 * journal with the exact frames or times expected. Content tests fill a ContentLibrary first and
 * then build a world from it, apart from the folder test, which needs no world. Routines advance
 * only when frames are run, so the number of frames and the time scale decide what has happened at
 * each assertion.
 */
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Platform;

internal sealed class RoutineHost : Component
{
    public List<string> Journal { get; } = new();

    /// <summary>
    /// The code before the first yield runs inside Run itself, so "start" is in the journal before
    /// a frame has passed.
    /// </summary>
    public IEnumerator<Wait> WaitSeconds(float seconds)
    {
        Journal.Add("start");
        yield return Wait.ForSeconds(seconds);
        Journal.Add($"after {seconds}s at {Time.SinceStart:0.00}");
    }

    public IEnumerator<Wait> CountFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Journal.Add($"frame {Time.FrameCount}");
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Waits on the routine handle that Run returned, so the other routine has to be started first.
    /// </summary>
    public IEnumerator<Wait> WaitForOther(TimedRoutine other)
    {
        yield return Wait.For(other);
        Journal.Add($"other done at frame {Time.FrameCount}");
    }
}

/// <summary>Class-wide state that must survive scene loads.</summary>
internal static class SceneSurvivor
{
    /// <summary>
    /// Static, so it belongs to no object or world and keeps its value when a scene's objects are
    /// destroyed.
    /// </summary>
    public static int Value;
}

public class RoutineAndContentTests
{
    private static RoutineHost MakeHost(World world) => world.CreateObject("host").Add<RoutineHost>();

    [Fact]
    public void WaitSecondsCountsGameTimeAndFreezesWhilePaused()
    {
        using var world = TestWorlds.Make();
        var host = MakeHost(world);
        host.Run(host.WaitSeconds(0.1f));
        Assert.Equal(new[] { "start" }, host.Journal);
        // Four frames give 0.08 s, just short of the 0.1 s wait. The twenty paused frames add
        // nothing to game time, so one more frame of 0.02 s completes the wait at 0.10.
        world.RunFrames(4, 0.02f);
        Assert.Single(host.Journal);
        world.Time.Scale = 0;
        world.RunFrames(20, 0.02f);
        Assert.Single(host.Journal);
        world.Time.Scale = 1;
        world.RunFrame(0.02f);
        Assert.Equal("after 0.1s at 0.10", host.Journal[^1]);
    }

    [Fact]
    public void RealSecondsRunOnWhilePaused()
    {
        using var world = TestWorlds.Make();
        var host = MakeHost(world);
        world.Time.Scale = 0;
        var r = host.Run(RealWait());
        // Six frames of 0.02 s make 0.12 s of real time, enough for the 0.1 s wait although game
        // time stands still.
        world.RunFrames(6, 0.02f);
        Assert.False(r.IsRunning);

        static IEnumerator<Wait> RealWait() { yield return Wait.ForRealSeconds(0.1f); }
    }

    [Fact]
    public void NextFrameResumesOncePerFrameAndWaitForFollowsTheOther()
    {
        using var world = TestWorlds.Make();
        var host = MakeHost(world);
        var counter = host.Run(host.CountFrames(3));
        host.Run(host.WaitForOther(counter));
        world.RunFrames(5, 0.02f);
        // "frame 0" is written during Run, and the next two frames write the others. The third
        // frame resumes the counter once more, its loop ends, and the waiting routine continues in
        // that same frame.
        Assert.Equal(new[] { "frame 0", "frame 1", "frame 2", "other done at frame 3" }, host.Journal);
    }

    [Fact]
    public void RoutinesStopWithTheirObjectOrOnRequest()
    {
        using var world = TestWorlds.Make();
        var host = MakeHost(world);
        var a = host.Run(host.CountFrames(100));
        var b = host.Run(host.CountFrames(100));
        world.RunFrame(0.02f);
        a.Stop();
        world.RunFrame(0.02f);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        host.Object.Destroy();
        world.RunFrames(2, 0.02f);
        Assert.False(b.IsRunning);
        // Both the stopped routine and the one whose object was destroyed must leave the world's
        // list, not merely report that they have ended.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void TemplatesBuildAClonedHierarchyWithAuthoredValuesBeforeCreation()
    {
        var content = new ContentLibrary();
        content.AddTemplate("Planes/Test_Plane", w =>
        {
            var root = w.CreateObject("ignored");
            var gun = w.CreateObject("Gun_L", root);
            gun.LocalPosition = new Vector3(1, 0, 2);
            var r = gun.Add<Recorder>();
            r.AuthoredValue = 42;
            return root;
        });
        using var world = TestWorlds.Make(content);

        var plane = world.Create("Planes/Test_Plane", new Vector3(0, 100, 0), Quaternion.Identity)!;
        // The clone takes its name from the last part of the template path, so the name given to
        // the root inside the builder is lost.
        Assert.Equal("Test_Plane(Clone)", plane.Name);
        var gunObj = plane.FindChild("Gun_L")!;
        // The gun keeps its local offset under the placed root: (0, 100, 0) + (1, 0, 2) = (1, 100,
        // 2).
        Assert.Equal(new Vector3(1, 100, 2), gunObj.Position);
        // The recorder notes the value during its creation callback, so 42 proves that authored
        // values are in place before that callback runs.
        Assert.Equal(42, gunObj.Get<Recorder>()!.ValueSeenAtCreation);
    }

    [Fact]
    public void AMissingTemplateOrSceneLogsOneErrorAndReturnsNothing()
    {
        using var world = new World();
        Assert.Null(world.Create("Planes/Nope"));
        world.LoadSceneNow("Nowhere");
        Assert.Equal(2, world.Log.ErrorCount);
        Assert.True(world.Log.Contains("Template \"Planes/Nope\" does not exist."));
    }

    [Fact]
    public void LoadingASceneReplacesObjectsAtTheEndOfTheFrameAndKeepsClassWideState()
    {
        var content = new ContentLibrary();
        // The list is owned by the test, so it can still be read after the recorder writing to it
        // has been removed with its scene.
        var journal = new List<string>();
        content.AddScene("First", w => { var r = w.CreateObject("old").Add<Recorder>(); r.Journal = journal; r.Label = "old"; });
        content.AddScene("Second", w => w.CreateObject("new"));
        using var world = TestWorlds.Make(content);
        world.LoadSceneNow("First");
        world.RunFrame(0.02f);
        SceneSurvivor.Value = 7;

        world.LoadScene("Second");
        // LoadScene only queues the change, unlike LoadSceneNow. The old scene stays active until
        // a frame has run.
        Assert.Equal("First", world.ActiveSceneName);
        world.RunFrame(0.02f);

        Assert.Equal("Second", world.ActiveSceneName);
        Assert.Null(world.FindObject("old"));
        Assert.NotNull(world.FindObject("new"));
        Assert.Contains("old:disable", journal);
        Assert.Equal(7, SceneSurvivor.Value);
    }

    [Fact]
    public void FolderAssetsComeInPathOrder()
    {
        var content = new ContentLibrary();
        content.AddAsset("Audio/02_mid", () => "two");
        content.AddAsset("Audio/00_start", () => "zero");
        content.AddAsset("Audio/Sub/05_x", () => "nested");
        content.AddAsset("Audio/01_low", () => "one");
        // Assets are added out of order to show that the path decides the sequence. The nested one
        // is left out because only direct children of the folder are loaded.
        Assert.Equal(new[] { "zero", "one", "two" }, content.LoadFolder<string>("Audio"));
    }
}
