/*
 * Plays the character stage without a window by feeding scripted axes to the world's input. Stage
 * builds the world around a ScriptedInputDevice; in the first test a CourseDriver sets that
 * device's axes phase by phase while the test runs frames, and its journal is then compared with
 * the stage's dimensions. The second test sets the axes itself and measures memory allocated while
 * the pilot runs and stands. Stage is also used by the window test, and its caller must dispose
 * the world.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Input;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Stages;

/// <summary>The character stage played through the input device from start to finish, headless.</summary>
public class CharacterCourseTests
{
    internal static World Stage(ScriptedInputDevice pad, string scene = CharacterStage.Name)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = TestWorlds.Make(content: content, input: pad);
        // Loaded at once, so callers can look up the pilots before running a frame.
        world.LoadSceneNow(scene);
        return world;
    }

    [Fact]
    public void ThePilotRunsJumpsClimbsWallJumpsTeetersFallsAndFinishes()
    {
        var pad = new ScriptedInputDevice();
        using var world = Stage(pad);
        var driver = world.CreateObject("Driver").Add<CourseDriver>();
        driver.Pad = pad;
        // Must be set before the first frame: with an empty list the driver's index reaches the
        // count at once and the course counts as finished.
        driver.Phases = CourseDriver.WholeCourse();
        // At most 7200 frames, or 120 s of game time.
        for (int i = 0; i < 60 * 120 && !driver.Finished; i++) world.RunFrame(1f / 60f);

        string journal = string.Join("\n", driver.Journal.Select(r => $"{r.Name}: {r.Position} g={r.Grounded} c={r.Climbing} e={r.AtEdge} {r.Seconds:0.00}s{(r.TimedOut ? " TIMED OUT" : "")}"));
        Assert.True(driver.Finished, journal);
        // The driver moves on when a phase times out, so finishing alone does not prove that the
        // phases reached their goals.
        Assert.True(driver.Journal.All(r => !r.TimedOut), journal);
        Assert.Empty(driver.Faults);
        Assert.Equal(0, world.Log.ErrorCount);

        // Checked against the course: each landing on the surface it should be on.
        Assert.Equal(CharacterStage.PlateauTop, driver["run up to the pit"].Position.Y, 0.05f);
        var landed = driver["land beyond the pit"];
        Assert.Equal(CharacterStage.LandingTop, landed.Position.Y, 0.05f);
        Assert.InRange(landed.Position.X, CharacterStage.PitTo, CharacterStage.LandingTo);
        var wall = driver["run to the pillar"];
        // The position is the pilot's centre, which stays a little short of the wall it touches.
        Assert.InRange(wall.Position.X, CharacterStage.PillarFace - 0.35f, CharacterStage.PillarFace - 0.2f);
        var ledge = driver["fly to the ledge"];
        Assert.Equal(CharacterStage.LedgeTop, ledge.Position.Y, 0.05f);
        Assert.InRange(ledge.Position.X, CharacterStage.LedgeFrom, CharacterStage.LedgeTo);
        Assert.True(driver["stop at the edge"].AtEdge);
        var fell = driver["fall and land"];
        Assert.Equal(0f, fell.Position.Y, 0.05f);
        // Left of the ledge, so the pilot went over its lip and did not drop back towards the
        // pillar.
        Assert.True(fell.Position.X < CharacterStage.LedgeFrom, journal);
        var top = driver["land on top"];
        Assert.Equal(CharacterStage.PillarTop, top.Position.Y, 0.05f);
        Assert.InRange(top.Position.X, CharacterStage.PillarFace, CharacterStage.PillarBack);
        var dropped = driver["drop and land"];
        Assert.Equal(0f, dropped.Position.Y, 0.05f);
        Assert.True(dropped.Position.X > CharacterStage.PillarBack);
        Assert.True(world.Find<CourseClock>()!.FinishTime > 10f);

        // The second pilot ran the same keys down its lane on the older controller, upright and on the ground.
        var old = world.FindObject(CharacterStage.OldPilotName)!;
        Assert.True(old.Position.X > 60f, $"old pilot at {old.Position}");
        Assert.Equal(CharacterStage.LaneZ, old.Position.Z, 1e-3f);
        Assert.InRange(old.Position.Y, -0.05f, 1.2f);
        // A dot product of 0.9999 is a tilt of about 0.8 degrees.
        Assert.True(Vector3.Dot(old.Up, Vector3.UnitY) > 0.9999f);
    }
    [Fact]
    public void RunningAndStandingOnTheStageAllocateNothingPerFrame()
    {
        var pad = new ScriptedInputDevice();
        using var world = Stage(pad);
        var pilot = world.FindObject(CharacterStage.PilotName)!;
        // Lets the pilot settle and the first-use work happen before anything is measured.
        world.RunFrames(60, 1f / 60f);
        pad.SetAxis("Horizontal", 1f);
        world.RunFrames(30, 1f / 60f);

        // Running the flat start and standing there, pose, camera, clock and the second pilot included.
        float start = pilot.Position.X;
        // Measured from a running start; the lambda ends near where it began so that it can be
        // repeated.
        long allocated = SteadyAllocation.Of(() =>
        {
            pad.SetAxis("Horizontal", 1f);
            while (pilot.Position.X < CharacterStage.SlopeFrom - 2f) world.RunFrame(1f / 60f);
            pad.SetAxis("Horizontal", 0f);
            world.RunFrames(60, 1f / 60f);
            // Back to where the run began, turned round, so the next window runs the same way.
            pad.SetAxis("Horizontal", -1f);
            // Gives up after 600 frames, 10 s, without failing; the position check after the
            // measurement catches a pilot that did not get back.
            for (int i = 0; i < 600 && pilot.Position.X > start; i++) world.RunFrame(1f / 60f);
            pad.SetAxis("Horizontal", 0f);
            world.RunFrames(30, 1f / 60f);
        });
        Assert.Equal(0, allocated);
        Assert.True(pilot.Position.X < start + 1f, $"the pilot did not run back: at {pilot.Position}");
    }
}
