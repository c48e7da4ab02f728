using System.Numerics;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Stages;

/// <summary>The utilities stage in a window: the tour visits every prop, the props are worked through the input device, and each gets a picture.</summary>
[Collection("RenderWindow")]
public class UtilitiesWindowTests
{
    /// <summary>Walks the tour: at each stop waits for the camera, works the prop, takes a picture, goes on.</summary>
    private sealed class Visitor : Component, IEveryFrame
    {
        public ScriptedInputDevice Pad = null!;
        public string Folder = "";
        public readonly List<(string Title, string Path)> Taken = new();
        public readonly List<Texture?> BoxTextures = new();
        private int _frame;

        public void EveryFrame()
        {
            var tour = World.Find<UtilityTour>()!;
            var stop = tour.Current;
            _frame++;
            Pad.SetButton(UtilityTour.NextButton, false);
            // Work the prop while the camera glides there.
            switch (stop.Title)
            {
                case "SwitchTexture":
                    // Two clicks on the box where the camera sees it, the second just before the picture.
                    if (_frame is 30 or 60) ClickOn(World.FindObject("TextureBox")!, down: true);
                    if (_frame is 32 or 62) ClickOn(World.FindObject("TextureBox")!, down: false);
                    if (_frame is 33 or 63) BoxTextures.Add(World.FindObject("TextureBox")!.Get<MeshRenderer>()!.GetSlot(0)!.MainTexture);
                    break;
                case "DebugAccelometer":
                    Pad.Acceleration = new Vector3(0.42f, -0.87f, -0.25f);
                    break;
                case "PlaneRudders":
                case "PlaneWing":
                    Pad.SetAxis("Secondary Y", -1f);
                    Pad.SetAxis("Secondary X", 1f);
                    Pad.SetAxis("Primary X", 1f);
                    break;
                case "MethodTester":
                    Pad.SetKey(UtilitiesStage.TesterKey, _frame is 20 or 50);
                    break;
            }
            if (_frame < 80) return;
            string path = Path.Combine(Folder, $"dogfight-utilities-{Taken.Count + 1:00}-{stop.Title}-{Guid.NewGuid():N}.png");
            World.GetSystem<RenderSystem>()!.RequestScreenshot(path);
            Taken.Add((stop.Title, path));
            _frame = 0;
            if (Taken.Count == tour.Stops.Count) World.Quit();
            else Pad.SetButton(UtilityTour.NextButton, true);
        }

        private void ClickOn(SceneObject target, bool down)
        {
            var screen = World.Find<Camera>()!.ProjectToScreen(target.Position, World.Screen.Width, World.Screen.Height);
            Pad.SetPointer(new Vector2(screen.X, screen.Y), down);
        }
    }

    /// <summary>Set DOGFIGHT_SHOT_DIR to keep the pictures.</summary>
    [WindowFact]
    public void EveryPropIsShownWorkingAndAClickOnTheBoxSwitchesItsTexture()
    {
        var pad = new ScriptedInputDevice();
        var world = CharacterCourseTests.Stage(pad, UtilitiesStage.Name);
        string? keep = Environment.GetEnvironmentVariable("DOGFIGHT_SHOT_DIR");
        var visitor = world.CreateObject("Visitor").Add<Visitor>();
        visitor.Pad = pad;
        visitor.Folder = keep ?? Path.GetTempPath();
        int code = WindowShot.Run(world, new HostOptions { WindowSize = (1280, 720), Frames = 2000, VSync = false, Multisample = false, FrameTime = 1 / 30f });
        var errors = world.Log.Lines.Where(l => l.Level == Dogfight.Platform.Diagnostics.LogLevel.Error).Select(l => l.Text).ToList();
        var bell = world.FindObject("BellPivot")!.Get<StageSwing>()!;
        float elevator = Rotation(world.FindObject("RudderPlane")!.FindChild("Fuselage/Elevator")!);
        world.Dispose();

        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Equal(12, visitor.Taken.Count);
        foreach (var (title, path) in visitor.Taken)
        {
            Assert.True(TextureFiles.Load(path) is { Width: 1280, Height: 720 }, $"{title}: {path}");
            if (keep == null) File.Delete(path);
        }
        // The scripted clicks reached the box through the scene pointer: first texture, then the second.
        Assert.Equal(new[] { "chequers", "stripes" }, visitor.BoxTextures.Select(t => t?.Name));
        Assert.Equal(2, bell.Rings);
        // Full pitch, roll and yaw: the elevator at its end, not halfway.
        Assert.InRange(elevator, DisplayPlane.Throw - 0.5f, DisplayPlane.Throw + 0.5f);
    }

    private static float Rotation(SceneObject o) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(o.LocalRotation.W))) * 180f / MathF.PI;
}
