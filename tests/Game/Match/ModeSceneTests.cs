using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Sounds;

using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Match;

/// <summary>
/// The real match and menu scenes, built from the game's own templates, carry every component
/// that the four modes rely on, placed where it works: a missing one fails here, not only in play.
/// </summary>
[Collection("ClassWideState")]
public class ModeSceneTests
{
    public ModeSceneTests() => ClassWideState.Reset();

    private static World Match(GameMode mode, ScriptedInputDevice? pad = null)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = TestWorlds.Make(content: content, input: pad ?? new ScriptedInputDevice(), sound: true);
        world.AddSystem(new HeadsetRuntime());
        Settings.Environment = ColorTables.Environment.ToArray();
        Settings.Paints = ColorTables.Paints.ToArray();
        Settings.Mode = mode;
        Settings.SetVR = mode is GameMode.GamePadVR or GameMode.Cardbord;
        Settings.PlayerHeight = Settings.EnemyHeight = 20;
        Settings.EnemyDistance = 5;
        Settings.EnemyNumber = 2;
        Settings.EnemyPlaneA = Settings.EnemyPlaneB = 3;
        Settings.Graphics = 1;
        world.LoadSceneNow(Settings.MatchScene);
        world.RunFrames(3, 1 / 60f);
        return world;
    }

    [Theory]
    [InlineData(GameMode.GamePad)]
    [InlineData(GameMode.TouchInput)]
    [InlineData(GameMode.GamePadVR)]
    [InlineData(GameMode.Cardbord)]
    public void TheMatchSceneCarriesWhatItsModeNeeds(GameMode mode)
    {
        using var world = Match(mode);
        SceneObject plane = GameManager.Player1!;
        Assert.Equal(0, world.Log.ErrorCount);

        // The viewer's tap flags stay only where taps are read.
        Assert.Equal(mode == GameMode.Cardbord, world.Find<InputTouch>() != null);

        // The music: the tattoo in the Music group, giving way under combat.
        var music = world.Find<MusicPlayer>()!;
        Assert.Equal(MusicLibrary.MatchTattoo, music.Track);
        Assert.True(music.GiveWayInCombat);
        Assert.Same(AudioSystem.Of(world).Mixer.Music, music.Source!.Group);

        // The gaze pointer stays on the headset's camera only.
        var focus = Camera.MainOf(world)!.Object.Get<UI_CamFocus>();
        Assert.Equal(Settings.SetVR, focus != null);

        // Every in-match menu flashes its information panel when an enemy goes down.
        var info = world.Find<InGameMenu>()!.InfoUnit!.Object.FindChild("Flash")!;
        Assert.NotNull(info.Get<UI_Flash>());
        Assert.NotNull(info.Get<FlashOnEnemyDown>());

        SceneObject? panel = plane.FindDescendant(CockpitGazeControls.PanelName);
        SceneObject? zap = plane.FindDescendant(CockpitGazeControls.ZapLeverName);
        if (mode != GameMode.Cardbord)
        {
            Assert.Null(panel);
            Assert.Null(zap);
        }
        else CockpitControlsWork(world, plane, panel, zap, focus!);

        if (mode == GameMode.TouchInput) TouchControlsGiveFeedback(world);
    }

    private static void CockpitControlsWork(World world, SceneObject plane, SceneObject? panel, SceneObject? zap, UI_CamFocus focus)
    {
        Assert.NotNull(panel);
        Assert.NotNull(focus.Cursor);
        Assert.NotNull(focus.latestContact!.Get<UI_VR_Object>());
        foreach (var (button, click, _) in CockpitGazeControls.Buttons)
        {
            SceneObject control = panel!.FindDescendant(button)!;
            Assert.Equal(button, control.Get<UiVirtualButton>()!.ButtonName);
            Assert.Equal(click, control.Get<UI_CockpitButton>()!.Click);
            GazeVolume(control, plane);
        }
        // The zap control takes the pilot controls of the object two levels up: the plane.
        Assert.NotNull(zap!.Get<ZapUI>());
        Assert.Same(plane, zap.Parent!.Parent);
        Assert.NotNull(plane.Get<PlaneController>());
        GazeVolume(zap, plane);
        // The quadrant's lever shows the throttle.
        Assert.NotNull(panel!.FindDescendant(CockpitGazeControls.QuadrantName)!.FindChild(CockpitGazeControls.LeverName)!.Get<Throttle>());

        // The viewer menu's buttons have gaze twins for the three inputs the menu reads.
        var twins = world.FindObject(InGameMenuTemplates.Cardboard + "(Clone)")!.GetAllInChildren<UI_VR_Button>(includeInactive: true);
        Assert.Superset(new HashSet<string> { "Pause", "Ignition", "Zap" }, twins.Select(t => t.Get<UiVirtualButton>()!.ButtonName).ToHashSet());
    }

    // A control the gaze can find and tap: an interactive record, a trigger on the gaze layer that
    // belongs to the plane's body, a highlight material with "_Color", and its name lit by the highlight.
    private static void GazeVolume(SceneObject control, SceneObject plane)
    {
        Assert.NotNull(control.Get<UI_Cockpit>());
        Assert.True(control.Get<UI_VR_Object>()!.Interactive, control.Name);
        Assert.Equal(GameContent.InputCollidersLayer, control.Layer);
        var box = control.Get<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Same(plane, box.Body!.Object);
        Assert.True(control.Get<MeshRenderer>()!.SharedMaterial!.HasProperty(ColorTargets.MainColor));
        Assert.Same(control, control.FindChild("Caption")!.Get<UI_CopyAlpha>()!.Source);
    }

    private static void TouchControlsGiveFeedback(World world)
    {
        SceneObject touch = world.FindObject(TouchTemplates.TouchInputUI + "(Clone)")!;
        var buttons = touch.GetAllInChildren<TouchButton>(includeInactive: true);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons) Assert.NotNull(b.Object.FindChild("Rim")!.Get<ButtonFeedback>());
        var stick = touch.FindDescendant("StickBase")!.FindChild("Rim")!.Get<AxisFeedback>()!;
        Assert.Equal(new[] { "Pitch", "Yaw" }, stick.Axes);
    }

    private static World Menu(ScriptedInputDevice pad)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = TestWorlds.Make(content: content, input: pad, sound: true);
        world.LoadSceneNow(MenuScene.Name);
        world.RunFrames(2, 1 / 60f);
        return world;
    }

    [Fact]
    public void TheMenuPlaysItsMarchShowsTheSideMarkingsAndOffersWhatTheDeviceCanUse()
    {
        var pad = new ScriptedInputDevice();
        using var world = Menu(pad);
        var music = world.Find<MusicPlayer>()!;
        Assert.Equal(MusicLibrary.MenuMarch, music.Track);
        Assert.Same(AudioSystem.Of(world).Mixer.Music, music.Source!.Group);
        Assert.True(music.Source.IsPlaying && music.Source.Loop);

        // The chosen plane's marking bold, the other's faint.
        var sopwith = world.FindPath("MenuCanvas/PilotPanel/Sopwith")!;
        var fokker = world.FindPath("MenuCanvas/PilotPanel/Fokker")!;
        Assert.True(sopwith.Get<UiToggle>()!.IsOn);
        Assert.Equal(1f, sopwith.FindDescendant("Red")!.Get<UiImage>()!.Color.A);
        Assert.Equal(UI_Transparency.FaintAlpha, fokker.FindDescendant("Cross")!.Get<UiImage>()!.Color.A);
        fokker.Get<UiToggle>()!.IsOn = true;
        world.RunFrame(1 / 60f);
        Assert.Equal(UI_Transparency.FaintAlpha, sopwith.FindDescendant("Red")!.Get<UiImage>()!.Color.A);
        Assert.Equal(1f, fokker.FindDescendant("Cross")!.Get<UiImage>()!.Color.A);

        // The remapping screen's rows slide in.
        Assert.NotNull(world.Find<UI_RemapPanel>()!.Slide);
    }

    [Fact]
    public void TheRemappingScreenShowsWithAGamepadAndTheTouchOptionsWithoutAcrossReloads()
    {
        var pad = new ScriptedInputDevice();
        using var world = Menu(pad);
        void Expect(bool gamepad)
        {
            Assert.Equal(gamepad, world.FindPath("MenuCanvas/Controls")!.ActiveSelf);
            foreach (string option in new[] { "Tilt to steer", "Mirror controls", "Invert pitch" })
                Assert.Equal(!gamepad, world.FindPath("MenuCanvas/OptionsPanel/" + option)!.ActiveSelf);
        }
        Expect(gamepad: false);

        pad.SetJoysticks("Gamepad");
        world.LoadScene(MenuScene.Name);
        world.RunFrames(2, 1 / 60f);
        Expect(gamepad: true);

        pad.SetJoysticks();
        world.LoadScene(MenuScene.Name);
        world.RunFrames(2, 1 / 60f);
        Expect(gamepad: false);
    }
}
