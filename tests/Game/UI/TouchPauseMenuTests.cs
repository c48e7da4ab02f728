/*
 * Starts a touch match, pauses it and checks that the buttons of the pause menu win the hit test
 * over the controls on the same screen. A grid of points is tested on each button face, then a
 * scripted tap near the edge of Resume must end the pause. It runs at two screen sizes, the larger
 * one with the mirrored layout.
 */
using System.Numerics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using static Dogfight.Tests.Game.Match.MatchWorlds;

namespace Dogfight.Tests.Game.UI;

/// <summary>The touch match's pause menu over the on-screen controls: its buttons take a tap anywhere on their face.</summary>
[Collection("ClassWideState")]
public class TouchPauseMenuTests
{
    public TouchPauseMenuTests() => ClassWideState.Reset();

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    public void EveryPointOfTheMenuButtonsFacesIsTheButtonsAndATapAtItsEdgeResumes(int width, int height, bool mirror)
    {
        using var world = Make(withPlanes: false);
        world.Screen.Resize(width, height);
        Settings.Mode = GameMode.TouchInput;
        Settings.MirrorUI = mirror;
        StartMatch(world);
        var menu = world.Find<InGameMenu>()!;
        menu.pauseGame();
        // Sixty frames of 0.02 make 1.2 seconds. The faces are measured only afterwards, because a
        // box read while the panels grow would be too small.
        world.RunFrames(60, 0.02f);   // the panels have grown
        var ui = InterfaceSystem.For(world);
        var buttons = menu.Object.GetAllInChildren<UiButton>();

        foreach (string name in new[] { "Menu", "Restart", "Resume" })
        {
            UiButton button = buttons.First(b => b.Object.Name == name);
            UiBox face = button.Rect.WorldBox;
            // The steps give 12 columns from 0.03 to 0.9375 and 4 rows from 0.08 to 0.92, which is
            // 48 points a button.
            for (float fx = 0.03f; fx < 1f; fx += 0.0825f)
            for (float fy = 0.08f; fy < 1f; fy += 0.28f)
            {
                var p = new Vector2(face.X + fx * face.Width, face.Y + fy * face.Height);
                bool onButton = false;
                // The topmost hit may be a child of the button, so the walk goes up through the
                // parents and accepts the button anywhere on the way.
                for (var o = ui.HitTest(p)?.Object; o != null; o = o.Parent) onButton |= o == button.Object;
                Assert.True(onButton, $"{name}: a tap at {fx:0.00} across, {fy:0.00} up lands on {ui.HitTest(p)?.Object.Name ?? "nothing"}");
            }
        }

        // A tap near the resume button's left end, as a finger gives it: down, then up.
        var pad = (ScriptedInputDevice)world.Input;
        UiBox resume = buttons.First(b => b.Object.Name == "Resume").Rect.WorldBox;
        var at = new Vector2(resume.X + 0.06f * resume.Width, resume.Y + 0.5f * resume.Height);
        pad.SetTouches(new Touch(7, at, TouchPhase.Began));
        world.RunFrame(0.02f);
        pad.SetTouches(new Touch(7, at, TouchPhase.Ended));
        world.RunFrame(0.02f);
        pad.ClearTouches();
        world.RunFrame(0.02f);
        Assert.False(GameManager.Paused);
    }
}
