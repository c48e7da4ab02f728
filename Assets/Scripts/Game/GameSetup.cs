using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Builds a match out of <see cref="Settings"/>. At creation it starts the headset runtime when
/// the headset was chosen, fills the resource table and lights the scene for the time of day; at
/// its first frame it creates the player's plane, the enemy formation and the wingmen, hands out
/// targets, creates the ground and the cloud field and loads the interface of the mode. The
/// spawning steps and <see cref="NewWave"/> are class-wide so the in-match menu can use them.
/// Missing templates and objects cost one log line and the step is skipped.
/// </summary>
public sealed class GameSetup : Component, IAtCreation, IAtFirstFrame
{
    /// <summary>Rows of the resource table: one per detail level.</summary>
    public const int ResourceRows = 2;
    /// <summary>Columns of the resource table: six planes, ground, cloud field and two unused.</summary>
    public const int ResourceColumns = 10;
    /// <summary>Column of the ground template.</summary>
    public const int GroundColumn = 6;
    /// <summary>Column of the cloud-field template.</summary>
    public const int CloudsColumn = 7;

    /// <summary>Name of the sun object of the match scene.</summary>
    public const string SunName = "SUN";
    /// <summary>Name of the player's target marker inside the player's plane.</summary>
    public const string MarkerName = "Marker";
    /// <summary>Name of the created main canvas.</summary>
    public const string MainCanvasName = "MainCanvas(Clone)";

    /// <summary>
    /// Template paths by detail row (<see cref="Settings.Graphics"/>) and column (plane index 0–5,
    /// ground 6, cloud field 7; 8 and 9 stay empty). Rebuilt at every creation of the match scene.
    /// </summary>
    public static string?[,] Resources = BuildResources();

    // Reused by the target hand-out so a new wave builds no list.
    private static readonly List<SceneObject> TeamBuffer = new();

    // ----- hooks -----

    /// <inheritdoc />
    public void AtCreation()
    {
        // Any writer of the record may have asked for more than a match is built for.
        MatchLimits.Enforce(World);
        // The headset start is begun first: it spans frames while the rest goes on.
        if (Settings.SetVR) SwitchToVR(World);
        Resources = BuildResources();
        SetLighting(World);
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        CreatePlayer(World);
        CreateEnemies(World);
        CreateWingmen(World);
        SetTargets(World);
        createEnvironment();
        loadUI();
    }

    // ----- resource table -----

    /// <summary>A fresh resource table with rows 0 and 1, columns 0–7 filled.</summary>
    public static string?[,] BuildResources()
    {
        var table = new string?[ResourceRows, ResourceColumns];
        string[] names =
        {
            "Planes/Player_SopwithCamel", "Planes/Player_FokkerDr1", "Planes/AI_SopwithCamel", "Planes/AI_FokkerDr1",
            "Planes/AI_SE5a", "Planes/AI_AlbatrosD3", "Environment/Ground", "Environment/Clouds",
        };
        for (int column = 0; column < names.Length; column++)
        {
            table[0, column] = names[column] + "_HQ";
            table[1, column] = names[column] + "_LQ";
        }
        return table;
    }

    /// <summary>The template path of a column in the row of the current detail level, or null for an empty or unknown column.</summary>
    public static string? ResourcePath(int column)
    {
        var table = Resources;
        if ((uint)column >= (uint)table.GetLength(1)) return null;
        return table[System.Math.Min(Settings.GraphicsRow, table.GetLength(0) - 1), column];
    }

    // ----- headset -----

    /// <summary>
    /// Starts the headset runtime as a timed routine: initialise the loader, wait for it, then
    /// start the subsystems, with a log line for each stage. Without an active loader afterwards
    /// (or without a headset runtime at all) it logs the failure and the match goes on flat.
    /// </summary>
    public static TimedRoutine? SwitchToVR(World world)
    {
        // A routine needs an owner; the match's own set-up component is the natural one, and a
        // call from elsewhere gets a carrier of its own, which goes away with the scene.
        Component owner = world.Find<GameSetup>() ?? (Component)world.CreateObject("HeadsetStart").Add<RoutineCarrier>();
        return owner.Run(StartHeadset(world, owner));
    }

    private static IEnumerator<Wait> StartHeadset(World world, Component owner)
    {
        world.Log.Info("Initializing XR...");
        HeadsetRuntime? runtime = world.GetSystem<HeadsetRuntime>();
        if (runtime != null) yield return Wait.For(owner.Run(runtime.InitializeLoaderAsync()));
        if (runtime?.ActiveLoader == null)
        {
            world.Log.Error("Initializing XR Failed.");
            yield break;
        }
        world.Log.Info("XR initialized.");
        world.Log.Info("Starting XR...");
        runtime.StartSubsystems();
        world.Log.Info("XR started.");
    }

    // ----- lighting -----

    /// <summary>
    /// Lights the scene for <see cref="Settings.DayTime"/> (clamped to 0..1): the sun's angle and
    /// colour, the ambient sky and ground, the fog, and the sky material's horizon and tint.
    /// </summary>
    public static void SetLighting(World world)
    {
        float t = MathX.Clamp01(Settings.DayTime);
        Color[] e = Settings.Environment;
        bool colours = e.Length >= 9;
        if (!colours) world.Log.Error($"GameSetup: the time-of-day colours have {e.Length} entries, at least 9 are needed; the authored colours stay.");

        SceneObject? sun = world.FindObject(SunName);
        if (sun == null) world.Log.Error($"GameSetup: there is no object \"{SunName}\"; the sun stays as authored.");
        else
        {
            sun.Rotation = Rotation.FromEuler(70f - 65f * t, -45f, 0f);
            if (colours && sun.Get<Light>() is { } light) light.Color = Blend(Color.White, e[0], t);
        }
        if (!colours) return;

        var render = SceneLighting.Of(world);
        render.AmbientSkyColor = Blend(e[1], e[2], t);
        render.AmbientGroundColor = Blend(e[3], e[4], t);
        Color fog = Blend(e[5], e[6], t);
        render.FogColor = fog;
        if (render.SkyMaterial is { } sky)
        {
            sky.SetColor("_GroundColor", fog);
            sky.SetColor("_SkyTint", Blend(e[7], e[8], t));
        }
    }

    /// <summary>The linear blend a + (b − a)·t of all four channels.</summary>
    public static Color Blend(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // ----- planes -----

    /// <summary>Creates the template of a plane index (or environment column) at the current detail level, at a world position and rotation; null when there is none.</summary>
    public static SceneObject? CreateObject(World world, int Plane, Vector3 Position, Quaternion Rotation)
    {
        string? path = ResourcePath(Plane);
        if (path == null)
        {
            world.Log.Error($"GameSetup: the resource table has no template in column {Plane}.");
            return null;
        }
        // A missing template has been logged by the world already.
        return world.Create(path, Position, Rotation);
    }

    /// <summary>Creates the player's plane at (0, 100·PlayerHeight, 0) facing +Z, tags it and makes it <see cref="GameManager.Player1"/>.</summary>
    public static void CreatePlayer(World world)
    {
        SceneObject? player = CreateObject(world, Settings.PlayerPlane, new Vector3(0f, 100f * Settings.PlayerHeight, 0f), Quaternion.Identity);
        if (player != null) player.Tag = GameManager.TeamA;
        // Also clears a player left over from an earlier scene when the template is missing.
        GameManager.SetPlayer(player);
    }

    /// <summary>Creates the enemy V: the lead straight ahead at 100·EnemyDistance, the others 40 m to the sides and 20 m further back by pairs, all facing the player.</summary>
    public static void CreateEnemies(World world)
    {
        float height = 100f * Settings.EnemyHeight;
        float distance = 100f * Settings.EnemyDistance;
        // Facing along −Z towards the player; a zero distance has no direction and keeps no rotation.
        Quaternion facing = Rotation.LookRotation(new Vector3(0f, 0f, -Settings.EnemyDistance), Vector3.UnitY);
        for (int k = 0; k < Settings.EnemyNumber; k++)
        {
            int a = (k + 1) / 2;
            bool odd = (k & 1) == 1;
            float s = odd ? 1f : -1f;
            int plane = odd ? Settings.EnemyPlaneA : Settings.EnemyPlaneB;
            SceneObject? enemy = CreateObject(world, plane, new Vector3(40f * a * s, height, distance + 20f * a), facing);
            if (enemy != null) enemy.Tag = GameManager.TeamB;
        }
    }

    /// <summary>Creates the wingmen's V behind the player, facing +Z, and lets each choose its target at once.</summary>
    public static void CreateWingmen(World world)
    {
        float height = 100f * Settings.PlayerHeight;
        for (int n = 1; n <= Settings.WingmanNumber; n++)
        {
            int a = (n + 1) / 2;
            bool odd = (n & 1) == 1;
            float s = odd ? 1f : -1f;
            int plane = odd ? Settings.WingmanPlaneA : Settings.WingmanPlaneB;
            SceneObject? wingman = CreateObject(world, plane, new Vector3(40f * a * s, height, -20f * a), Quaternion.Identity);
            if (wingman == null) continue;
            wingman.Tag = GameManager.TeamA;
            ChooseTarget(wingman);
        }
    }

    /// <summary>The player's marker picks the nearest enemy; then the first <see cref="Settings.EnemyNumber"/> enemies choose their targets.</summary>
    public static void SetTargets(World world)
    {
        SceneObject? marker = world.FindObject(MarkerName);
        marker?.Get<TargetEnemy>()?.AssignTarget();
        TeamBuffer.Clear();
        world.FindAllWithTag(GameManager.TeamB, TeamBuffer);
        int count = System.Math.Min(Settings.EnemyNumber, TeamBuffer.Count);
        for (int i = 0; i < count; i++) ChooseTarget(TeamBuffer[i]);
        TeamBuffer.Clear();
    }

    // Only planes flown by a computer pilot carry one; the call is skipped on the others.
    private static void ChooseTarget(SceneObject plane) => plane.Get<ITargetChooser>()?.SetTarget();

    /// <summary>Destroys every object tagged "Trash" (wrecks and broken-off parts, also inactive ones).</summary>
    public static void DeleteWrecks(World world)
    {
        foreach (SceneObject o in world.Objects)
            if (o.Tag == GameManager.Trash) o.Destroy();
    }

    /// <summary>Resets the match, clears the wrecks and adds a full set of enemies and wingmen; the player stays where it is.</summary>
    public static void NewWave(World world)
    {
        GameManager.ResetGame(world);
        DeleteWrecks(world);
        CreateEnemies(world);
        CreateWingmen(world);
        SetTargets(world);
    }

    // ----- environment -----

    /// <summary>Creates the ground and the cloud field at their templates' own placement; the cloud field becomes a child of the ground.</summary>
    public void createEnvironment()
    {
        SceneObject? ground = CreateAtOwnPlacement(GroundColumn);
        SceneObject? clouds = CreateAtOwnPlacement(CloudsColumn);
        if (ground != null && clouds != null) clouds.SetParent(ground, keepWorldPlacement: true);
    }

    private SceneObject? CreateAtOwnPlacement(int column)
    {
        string? path = ResourcePath(column);
        return path == null ? null : World.Create(path);
    }

    // ----- interface -----

    /// <summary>Loads the interface of <see cref="Settings.Mode"/>.</summary>
    public void loadUI()
    {
        switch (Settings.Mode)
        {
            case GameMode.GamePad:
                loadMainCanvas();
                loadHud();
                loadGamepadMenu();
                loadInstruments();
                break;
            case GameMode.TouchInput:
                loadMainCanvas();
                loadHud();
                loadTouchInputMenu();
                loadTouchInputControlles();
                // The stick and throttle areas cover half the screen each; the menu's buttons
                // must lie over them or a tap on MENU or RESTART steers instead.
                World.FindObject(InGameMenuTemplates.Touch + "(Clone)")?.MoveToLastSibling();
                loadInstruments();
                break;
            case GameMode.GamePadVR:
                loadHud();
                loadVRMenu();
                break;
            case GameMode.Cardbord:
                loadHud();
                loadCardboardMenu();
                break;
        }
    }

    /// <summary>
    /// The pilot's HUD (target brackets and arrow, markers, lead point, warnings, damage): framed
    /// on the main canvas on a flat screen, under the menus; in a headset hung on the camera at
    /// the HUD's own depth, so it turns with the head.
    /// </summary>
    public void loadHud()
    {
        if (Settings.Mode is GameMode.GamePad or GameMode.TouchInput)
        {
            CreateFramed(Settings.Mode == GameMode.TouchInput ? HudTemplates.Touch : HudTemplates.Gamepad);
            return;
        }
        SceneObject? hud = World.Create(HudTemplates.Headset);
        if (hud == null) return;
        Camera? camera = Camera.MainOf(World);
        if (camera == null)
        {
            Log.Error("GameSetup: there is no main camera to hang the HUD on.");
            return;
        }
        hud.SetParent(camera.Object, keepWorldPlacement: false);
        hud.LocalPosition = new Vector3(0f, 0f, hud.Get<UI_HudView>()?.Depth ?? 3f);
        hud.LocalRotation = Quaternion.Identity;
        hud.LocalScale = new Vector3(hud.Get<UI_HudView>()?.MetresPerUnit ?? 0.0025f);
    }

    /// <summary>Creates the main canvas at its template's placement.</summary>
    public void loadMainCanvas() => World.Create("MainCanvas");

    /// <summary>The gamepad in-match menu, framed.</summary>
    public void loadGamepadMenu() => CreateFramed("InGameUI_Gamepad");

    /// <summary>The touch in-match menu, framed.</summary>
    public void loadTouchInputMenu() => CreateFramed("InGameUI_Touch");

    /// <summary>The on-screen stick or tilt controls, mirrored or not, framed.</summary>
    public void loadTouchInputControlles()
    {
        string path = Settings.MirrorUI
            ? (Settings.Tilt2Steer ? "TiltInputUImirrored" : "TouchInputUImirrored")
            : (Settings.Tilt2Steer ? "TiltInputUI" : "TouchInputUI");
        CreateFramed(path);
    }

    /// <summary>The instrument panel of the player's side, framed.</summary>
    public void loadInstruments() => CreateFramed(Settings.PlayerPlane != 0 ? "InstrumentsUI_german" : "InstrumentsUI_british");

    /// <summary>The headset in-match menu, hung in front of the main camera.</summary>
    public void loadVRMenu()
    {
        SceneObject? ui = World.Create("InGameUI_VR");
        if (ui == null) return;
        Camera? camera = Camera.MainOf(World);
        if (camera == null)
        {
            Log.Error("GameSetup: there is no main camera to hang the headset menu on.");
            return;
        }
        ui.SetParent(camera.Object, keepWorldPlacement: true);
        ui.LocalPosition = new Vector3(0f, 0.1f, 0.45f);
    }

    /// <summary>The viewer in-match menu, carried by the player's plane 0.45 m ahead of the main camera along world Z.</summary>
    public void loadCardboardMenu()
    {
        SceneObject? ui = World.Create("InGameUI_Cardboard");
        if (ui == null) return;
        if (!GameManager.HasPlayer)
        {
            Log.Error("GameSetup: there is no player plane to carry the viewer menu.");
            return;
        }
        ui.SetParent(GameManager.Player1, keepWorldPlacement: true);
        Camera? camera = Camera.MainOf(World);
        if (camera == null)
        {
            Log.Error("GameSetup: there is no main camera to place the viewer menu before.");
            return;
        }
        ui.Position = camera.Object.Position + new Vector3(0f, 0f, 0.45f);
    }

    private void CreateFramed(string path)
    {
        SceneObject? ui = World.Create(path);
        if (ui != null) frame(World, ui);
    }

    /// <summary>
    /// Puts a full-screen panel on the main canvas: the canvas's scale is copied to it, it
    /// becomes the canvas's child keeping its world placement, and both corner offsets go to
    /// zero so it fills the area between its anchors.
    /// </summary>
    public static void frame(World world, SceneObject ui)
    {
        SceneObject? canvas = world.FindObject(MainCanvasName);
        if (canvas == null)
        {
            world.Log.Error($"GameSetup: there is no \"{MainCanvasName}\" to put \"{ui.Name}\" on.");
            return;
        }
        // A screen canvas sizes itself when its layout is read; read it so its scale is current.
        canvas.Get<UiRect>()?.Sync();
        ui.LocalScale = canvas.LocalScale;
        ui.SetParent(canvas, keepWorldPlacement: true);
        UiRect? rect = ui.Get<UiRect>();
        if (rect == null)
        {
            world.Log.Error($"GameSetup: \"{ui.Name}\" has no interface rectangle to fill the canvas with.");
            return;
        }
        rect.LowerLeftOffset = Vector2.Zero;
        rect.UpperRightOffset = Vector2.Zero;
    }

    /// <summary>Puts the class-wide table back to its value at process start.</summary>
    internal static void ResetForTests()
    {
        Resources = BuildResources();
        TeamBuffer.Clear();
    }

    /// <summary>Owns the headset start routine when no match set-up is in the scene.</summary>
    private sealed class RoutineCarrier : Component
    {
    }
}
