/*
 * Checks which interface panels a match puts up in each mode, what they hang from and whether they
 * draw over the scene. A test either calls GameSetup.frame on a single panel or sets the mode in
 * Settings, runs StartMatch and searches the world for the results. Created objects are named
 * after their template with "(Clone)" added, which is why the searches use that ending.
 * Flat-screen modes put their panels on MainCanvas; the two headset modes have no such canvas and
 * attach their menus to the main camera or the player.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;
using static Dogfight.Tests.Game.Match.MatchWorlds;

namespace Dogfight.Tests.Game.Match;

/// <summary>
/// Make and StartMatch come from MatchWorlds through the static using. Settings must be filled in
/// before StartMatch, which picks the panels from them.
/// </summary>
[Collection("ClassWideState")]
public class MatchInterfaceTests
{
    public MatchInterfaceTests() => ClassWideState.Reset();

    /// <summary>
    /// Compares opposite corners, so position and size are both covered, and allows a hundredth of
    /// a unit for rounding in the canvas scaling.
    /// </summary>
    private static void Near(UiBox expected, UiBox actual) =>
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 0.01f && Vector2.Distance(expected.Max, actual.Max) < 0.01f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Both rows change the window's shape as well as its size, one shrinking and one widening, so
    /// plain proportional scaling would not pass.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 800, 600)]
    [InlineData(1024, 768, 2560, 1080)]
    public void AFramedPanelFillsTheMainCanvasAtAnyWindowSize(int w1, int h1, int w2, int h2)
    {
        using var world = Make();
        world.Screen.Resize(w1, h1);
        // The canvas has to exist before framing, because frame looks it up in the world instead
        // of being handed it.
        SceneObject canvas = world.Create("MainCanvas")!;
        // A panel authored off-centre and smaller: framing must still make it fill the canvas.
        SceneObject panel = world.Create("InGameUI_Gamepad")!;
        panel.Get<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(30, 10), new Vector2(-200, -5));

        GameSetup.frame(world, panel);

        Assert.Same(canvas, panel.Parent);
        // Equal scales mean that the panel adds none of its own beneath the canvas.
        Assert.Equal(canvas.LocalScale, panel.WorldScale);
        var rect = panel.Get<UiRect>()!;
        Assert.Equal(Vector2.Zero, rect.LowerLeftOffset);
        Assert.Equal(Vector2.Zero, rect.UpperRightOffset);
        Near(new UiBox(0, 0, w1, h1), rect.WorldBox);

        // The panel is not framed again: its stretch alone must follow the new window once a frame
        // has run.
        world.Screen.Resize(w2, h2);
        world.RunFrame(0.02f);
        Near(new UiBox(0, 0, w2, h2), rect.WorldBox);
    }

    /// <summary>
    /// A missing canvas must not throw: the panel stays without a parent and the log names the
    /// object that was sought.
    /// </summary>
    [Fact]
    public void FramingWithoutAMainCanvasLogsAndLeavesThePanelAlone()
    {
        using var world = Make();
        SceneObject panel = world.Create("InstrumentsUI_german")!;
        GameSetup.frame(world, panel);
        Assert.Null(panel.Parent);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("MainCanvas(Clone)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plane 0 brings British instruments and plane 1 German ones. Tilt picks TiltInputUI over
    /// TouchInputUI and mirror picks the mirrored variant, but only in touch mode: the second
    /// gamepad row sets both and still gets the plain gamepad panels.
    /// </summary>
    [Theory]
    [InlineData(GameMode.GamePad, false, false, 0, "HUD_Gamepad InGameUI_Gamepad InstrumentsUI_british")]
    [InlineData(GameMode.GamePad, true, true, 1, "HUD_Gamepad InGameUI_Gamepad InstrumentsUI_german")]
    [InlineData(GameMode.TouchInput, false, false, 0, "HUD_Touch TouchInputUI InGameUI_Touch InstrumentsUI_british")]
    [InlineData(GameMode.TouchInput, false, true, 1, "HUD_Touch TiltInputUI InGameUI_Touch InstrumentsUI_german")]
    [InlineData(GameMode.TouchInput, true, false, 0, "HUD_Touch TouchInputUImirrored InGameUI_Touch InstrumentsUI_british")]
    [InlineData(GameMode.TouchInput, true, true, 0, "HUD_Touch TiltInputUImirrored InGameUI_Touch InstrumentsUI_british")]
    public void FlatScreenModesFrameTheirPanelsOnTheMainCanvas(GameMode mode, bool mirror, bool tilt, int plane, string framed)
    {
        using var world = Make();
        Settings.Mode = mode;
        Settings.MirrorUI = mirror;
        Settings.Tilt2Steer = tilt;
        Settings.PlayerPlane = plane;

        StartMatch(world);

        SceneObject canvas = world.FindObject("MainCanvas(Clone)")!;
        var expected = framed.Split(' ').Select(n => n + "(Clone)").ToList();
        var children = canvas.Children.Select(c => c.Name).ToList();
        // The lists are compared in order, so an extra panel or one framed out of turn fails too.
        Assert.Equal(expected, children);
        Assert.Null(world.FindObject("InGameUI_VR(Clone)"));
        Assert.Null(world.FindObject("InGameUI_Cardboard(Clone)"));
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == Dogfight.Platform.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void TheHeadsetMenuHangsBeforeTheMainCamera()
    {
        using var world = Make();
        Settings.Mode = GameMode.GamePadVR;

        StartMatch(world);

        SceneObject menu = world.FindObject("InGameUI_VR(Clone)")!;
        // As a child of the camera the menu turns with the head, so its place is checked in local
        // coordinates.
        Assert.Same(Camera.MainOf(world)!.Object, menu.Parent);
        Assert.Equal(new Vector3(0, 0.1f, 0.45f), menu.LocalPosition);
        Assert.Null(world.FindObject("MainCanvas(Clone)"));
        // The HUD turns with the head, at its own depth beyond the cockpit.
        SceneObject hud = world.FindObject("HUD_Headset(Clone)")!;
        Assert.Same(Camera.MainOf(world)!.Object, hud.Parent);
        // The distance is compared with the view's own Depth, so changing that value needs no
        // change here.
        Assert.Equal(hud.Get<UI_HudView>()!.Depth, hud.LocalPosition.Z);
    }

    [Fact]
    public void TheViewerMenuRidesWithThePlayer045AheadOfTheCameraAlongWorldZ()
    {
        using var world = Make();
        Settings.Mode = GameMode.Cardbord;
        StartMatch(world);
        SceneObject menu = world.FindObject("InGameUI_Cardboard(Clone)")!;

        // Hung on the plane instead of the camera, the menu stays put when the player looks
        // around.
        Assert.Same(GameManager.Player1, menu.Parent);
        Vector3 camera = Camera.MainOf(world)!.Object.Position;
        // The 0.45 is added along world Z without applying the camera's rotation. The small
        // tolerance covers rounding through the parent's transform.
        Assert.True(Vector3.Distance(camera + new Vector3(0, 0, 0.45f), menu.Position) < 1e-3f, $"{menu.Position} vs {camera}");
        Assert.Null(world.FindObject("MainCanvas(Clone)"));
    }

    [Theory]
    [InlineData("InGameUI_VR", true)]
    [InlineData("InGameUI_Cardboard", true)]
    [InlineData("Loading_Screen_VR", true)]
    [InlineData("HUD_Headset", true)]
    [InlineData("MainCanvas", false)]
    public void HeadsetCanvasesAreDrawnOverTheCockpitAndTheScreenCanvasIsNot(string template, bool over)
    {
        using var world = Make();
        SceneObject root = world.Create(template)!;

        // Inactive children are searched too, so a canvas that starts switched off is still found.
        UiCanvas canvas = root.GetInChildren<UiCanvas>(includeInactive: true)!;
        Assert.Equal(over, canvas.DrawOverScene);
        Assert.Equal(over ? CanvasSpace.World : CanvasSpace.Screen, canvas.Space);
    }
}
