/*
 * Plays the course in a real window and checks that four pictures of the pilot come out at the
 * right size. CourseDriver works the input while Photographer watches the pilot's state each
 * frame, requests a screenshot when a moment has lasted long enough, and quits the world when all
 * are taken or the course ends. WindowShot.Run returns after that, and the test then reads the
 * files named in Taken. The world has to stay alive until the pilot's screen position has been
 * worked out.
 */
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Stages;

/// <summary>The character course played in a window, with pictures of the pilot running, climbing and at an edge.</summary>
[Collection("RenderWindow")]
public class CharacterWindowTests
{
    /// <summary>Asks for a picture the first frame each moment comes, and ends the run after the last.</summary>
    private sealed class Photographer : Component, IEveryFrame
    {
        public string Folder = "";
        public readonly List<(string Name, Func<PlayerMovement, bool> When)> Moments = new();
        /// <summary>
        /// Picture paths by moment name, entered when the picture is requested; an entry also stops
        /// that moment being taken again.
        /// </summary>
        public readonly Dictionary<string, string> Taken = new();
        public CourseDriver Driver = null!;

        /// <summary>
        /// When each moment's condition last became true; dropped as soon as it fails, so only an
        /// unbroken stretch counts.
        /// </summary>
        private readonly Dictionary<string, float> _since = new();

        public void EveryFrame()
        {
            var pilot = Driver.Pilot;
            foreach (var (name, when) in Moments)
            {
                if (Taken.ContainsKey(name)) continue;
                if (!when(pilot)) { _since.Remove(name); continue; }
                // Held a moment, so the pose has blended into it.
                if (!_since.TryGetValue(name, out float since)) _since[name] = since = Time.SinceStart;
                // A condition first true at 10.0 s gets its picture on the first frame at or after
                // 10.3 s.
                if (Time.SinceStart - since < 0.3f) continue;
                string path = Path.Combine(Folder, $"dogfight-character-{name}-{Guid.NewGuid():N}.png");
                World.GetSystem<RenderSystem>()!.RequestScreenshot(path);
                Taken[name] = path;
                // One request per frame; a second moment that is ready waits for the next. This
                // also skips the quit below, so the world runs on past the frame of the last
                // request.
                return;
            }
            // If the course ends first the run still stops, and the count of pictures taken then
            // fails the test.
            if (Taken.Count == Moments.Count || Driver.Finished) World.Quit();
        }
    }

    /// <summary>Set DOGFIGHT_SHOT_DIR to keep the pictures.</summary>
    [WindowFact]
    public void TheCourseInAWindowShowsThePilotRunningClimbingAndAtAnEdge()
    {
        var pad = new ScriptedInputDevice();
        var world = CharacterCourseTests.Stage(pad);
        var driver = world.CreateObject("Driver").Add<CourseDriver>();
        driver.Pad = pad;
        driver.Phases = CourseDriver.WholeCourse();
        string? keep = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR");
        var photographer = world.CreateObject("Photographer").Add<Photographer>();
        photographer.Driver = driver;
        photographer.Folder = keep ?? Path.GetTempPath();
        photographer.Moments.Add(("running", m => m.Object.Position.X > 6f));
        photographer.Moments.Add(("jumping", m => !m.grounded && m.Object.Position.X > CharacterStage.PitFrom + 0.8f && m.Object.Position.X < CharacterStage.PitTo));
        photographer.Moments.Add(("climbing", m => m.climbing && m.Object.Position.Y > 2f));
        photographer.Moments.Add(("at-edge", m => m.atEdge && m.grounded));

        // 3600 frames of 1/30 s make 120 s of game time, the same allowance as the headless run.
        int code = WindowShot.Run(world, new HostOptions { WindowSize = (1280, 720), Frames = 60 * 60, VSync = false, Multisample = false, FrameTime = 1 / 30f });
        // Taken before the world is disposed, since it needs the camera and the pilot.
        var pilotScreen = world.Find<Camera>()!.ProjectToScreen(driver.Pilot.Object.Position, 1280, 720);
        world.Dispose();

        Assert.Equal(0, code);
        Assert.Equal(4, photographer.Taken.Count);
        foreach (var (name, path) in photographer.Taken)
        {
            var shot = TextureFiles.Load(path);
            Assert.True(shot is { Width: 1280, Height: 720 }, $"{name}: {path}");
            // Reached only if the picture passed, so a bad one stays on disk to look at.
            if (keep == null) File.Delete(path);
        }
        // The side camera keeps the pilot in the middle of the picture.
        Assert.InRange(pilotScreen.X, 600f, 680f);
        Assert.True(driver.Faults.Count == 0, string.Join("\n", driver.Faults));
    }
}
