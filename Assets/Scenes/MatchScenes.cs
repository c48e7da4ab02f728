using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The match scene "Game_Dogfight" and the test scene "Game_Test", which is the match scene
/// with a test menu in front that fills the settings from the command line.
/// </summary>
public static class MatchScenes
{
    /// <summary>Name of the test scene.</summary>
    public const string TestScene = "Game_Test";

    /// <summary>Fog density per metre: the ground's edge 20 km out and the farthest clouds fade into the haze.</summary>
    public const float FogDensity = 0.00008f;

    /// <summary>Level of the match's music in peace and while enemies are near (the engines carry the fight).</summary>
    public const float MatchMusicVolume = 0.35f, MatchMusicInCombat = 0.06f;

    /// <summary>Brightness of the sun.</summary>
    public const float SunIntensity = 1.1f;

    /// <summary>Registers both scenes; the test scene takes its authored values from <paramref name="test"/>.</summary>
    public static void Register(ContentLibrary content, TestMatchOptions test)
    {
        content.AddScene(Settings.MatchScene, world =>
        {
            // Entered without the menu: read the store as the menu would, or the match has no colours and no enemies.
            if (StoredMatchSettings.RecordIsEmpty) StoredMatchSettings.Load(world);
            BuildMatch(world);
        });
        content.AddScene(TestScene, world =>
        {
            // First, so its creation hook fills the settings before the match set-up reads them.
            test.Author(world.CreateObject("TestMenu").Add<Test_Menu>());
            foreach (string problem in test.Problems) world.Log.Error("Game_Test: " + problem);
            CameraViewToggle.ChaseAtStart = test.ChaseView;
            if (test.WatchEnemy) world.CreateObject("WatchCamera").Add<WatchCamera>();
            if (test.Smoking) world.CreateObject("SmokeTest").Add<SmokeOnTheFirstFrames>();
            if (test.WingOff) world.CreateObject("WingTest").Add<WingOffOnTheFirstFrames>();
            if (test.MenuState != TestMenuState.State.None) world.CreateObject("TestMenuState").Add<TestMenuState>().Wanted = test.MenuState;
            if (test.Pilot != TestPilot.Kind.Player) world.CreateObject("TestPilot").Add<TestPilot>().Pilot = test.Pilot;
            if (test.ReportPath != null || test.PlayOn)
            {
                var recorder = world.CreateObject("MatchRecorder").Add<MatchRecorder>();
                recorder.ReportPath = test.ReportPath;
                recorder.PlayOn = test.PlayOn;
                recorder.Seed = test.Seed;
                recorder.Skill = test.AI;
                recorder.Pilot = test.Pilot.ToString().ToLowerInvariant();
            }
            if (test.SoakSeconds is float soak) world.CreateObject("Soak").Add<SoakRunner>().Duration = soak;
            BuildMatch(world);
        });
    }

    /// <summary>Builds the objects of the match scene; the planes, ground and interface come at the set-up's first frame.</summary>
    public static void BuildMatch(World world)
    {
        SceneObject systems = world.CreateObject("GameSystems");
        systems.Add<GameSetup>();
        systems.Add<GameManager>();
        systems.Add<Audio>();
        // The viewer's tap flags; outside the phone-in-viewer mode it removes itself.
        systems.Add<InputTouch>();

        SceneObject sunObject = world.CreateObject(GameSetup.SunName);
        sunObject.Rotation = Rotation.FromEuler(70f, -45f, 0f);
        var sun = sunObject.Add<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = SunIntensity;

        // A hushed tattoo under the engines, fading away while enemies are close.
        var music = world.CreateObject("Music").Add<MusicPlayer>();
        music.Track = Sounds.MusicLibrary.MatchTattoo;
        music.Volume = MatchMusicVolume;
        music.GiveWayInCombat = true;
        music.CombatVolume = MatchMusicInCombat;

        // Smoke and fire simulate in this frame; it follows the floating origin like the planes.
        world.CreateObject("World").Add<ReferenceFrame>();
        // Bullet strikes share one pool of sparks and splinters.
        world.CreateObject(HitSparks.ObjectName).Add<HitSparks>();

        // Authored at the high-sun look; the set-up recolours sky, ground, fog and sky material for the time of day.
        IReadOnlyList<Color> e = ColorTables.Environment;
        var render = SceneLighting.Of(world);
        render.Sun = sun;
        render.SkyMaterial = new Material(ShaderLibrary.SkyName, "Sky");
        render.AmbientSkyColor = e[1] with { A = 1f };
        render.AmbientGroundColor = e[3];
        render.AmbientEquatorColor = GameSetup.Blend(e[1] with { A = 1f }, e[3], 0.5f);
        render.AmbientIntensity = 1f;
        render.FogEnabled = true;
        render.FogDensity = FogDensity;
        render.FogColor = e[5];

        // The event system of the interface, there before the first panel is.
        InterfaceSystem.For(world);
    }
}

/// <summary>Test scene only: lights the player's smoke once the plane exists, to look at the effect.</summary>
internal sealed class SmokeOnTheFirstFrames : Component, IEveryFrame
{
    public void EveryFrame()
    {
        if (!GameManager.HasPlayer) return;
        if (GameManager.Player1!.GetInChildren<Body>()?.SMK is { } smoke)
        {
            if (!smoke.IsPlaying) smoke.Play();
            Remove();
        }
    }
}

/// <summary>Test scene only: breaks the player's upper right wing off once the plane exists, to look at the damage picture.</summary>
internal sealed class WingOffOnTheFirstFrames : Component, IEveryFrame
{
    public void EveryFrame()
    {
        if (!GameManager.HasPlayer) return;
        if (GameManager.Player1!.FindChild("Wing_UR")?.Get<Wing>() is { } wing) wing.Health = 0;
        Remove();
    }
}
