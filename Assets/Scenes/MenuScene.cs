using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The menu scene "Game_Menu": the chosen plane parked on a turntable on a field under the sky,
/// and a screen canvas (laid out for 1920×1080, scaled to the window) with the pilot panel on
/// the left (plane, livery and the plane's own match settings), the world, sound and control
/// options on the right and the start, controls, stages and quit buttons at the bottom. CONTROLS
/// swaps the two panels for the remapping panel, one row per gamepad action; STAGES for the list
/// of stand-alone stage scenes.
/// </summary>
public static partial class MenuScene
{
    /// <summary>Name of the scene.</summary>
    public const string Name = "Game_Menu";

    /// <summary>Slider ranges: heights and distances in hundreds of metres, time in tenths, levels in percent.</summary>
    public const int MaxHeight = 40, MaxDistance = 30, MaxWingmen = 6, MaxEnemies = 10, MaxClouds = 30, MaxAI = 10, MaxTime = 10, MaxLevel = 100;

    /// <summary>Lower ends of the sliders that do not start at 0: a match always has an enemy, some height and some distance.</summary>
    public const int MinHeight = 1, MinDistance = 1, MinEnemies = 1;

    /// <summary>Level of the menu's march (the music slider scales it further).</summary>
    public const float MenuMusicVolume = 0.8f;

    /// <summary>Registers the scene.</summary>
    public static void Register(ContentLibrary content) => content.AddScene(Name, Build);

    /// <summary>Builds the scene.</summary>
    public static void Build(World world)
    {
        BuildStage(world, out SceneObject turntable);
        InterfaceSystem.For(world);

        var canvasObject = world.CreateObject("MenuCanvas");
        UiKit.ScreenCanvas(canvasObject, 1f);

        var menu = canvasObject.Add<MenuManager>();
        menu.PaintColors = new List<Color>(ColorTables.Paints);
        menu.EnvironmentColors = new List<Color>(ColorTables.Environment);
        menu.Master = Platform.Audio.AudioSystem.Of(world).Mixer;
        var ui = new UiKit(world);

        // Title.
        ui.Text(canvasObject, "Text", "DOGFIGHT", 72, Palette.Amber, TextAlign.MiddleLeft).Shadowed(3f, TitleShadow)
            .Rect.Place(new Vector2(0, 1), new Vector2(64, -40), new Vector2(700, 90), new Vector2(0, 1));
        ui.Text(canvasObject, "Text", "Western Front, 1917", 26, Palette.Label, TextAlign.MiddleLeft).Shadowed(3f, TitleShadow)
            .Rect.Place(new Vector2(0, 1), new Vector2(68, -128), new Vector2(700, 36), new Vector2(0, 1));

        BuildPilotPanel(ui, menu, canvasObject, out var sopwithChoice, out var fokkerChoice);
        BuildOptionsPanel(ui, menu, canvasObject);
        BuildButtons(ui, canvasObject);
        BuildRemapPanel(ui, canvasObject);
        HudTemplates.Notice(world, canvasObject, -516f);
        BuildStagesPanel(ui, canvasObject);

        // The band plays while the pilot chooses; the menu's music slider sets its level.
        var music = world.CreateObject("Music").Add<MusicPlayer>();
        music.Track = Sounds.MusicLibrary.MenuMarch;
        music.Volume = MenuMusicVolume;

        var preview = canvasObject.Add<MenuPlanePreview>();
        preview.Turntable = turntable;
        preview.SopwithChoice = sopwithChoice;
        preview.FokkerChoice = fokkerChoice;
    }

    // The field's tile is the same every time the menu is built: made once (or by the warm-up).
    private static readonly Lazy<Texture> FieldTile = new(() => CachedContent.Texture("MenuField", () => ProceduralTextures.GroundTile()));

    /// <summary>Makes the field's ground tile now if it is not made yet.</summary>
    internal static void MakeFieldTile() => _ = FieldTile.Value;

    private static void BuildStage(World world, out SceneObject turntable)
    {
        IReadOnlyList<Color> e = ColorTables.Environment;
        var sunObject = world.CreateObject(GameSetup.SunName);
        sunObject.Rotation = Rotation.FromEuler(35f, -60f, 0f);
        var sun = sunObject.Add<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = MatchScenes.SunIntensity;
        sun.Color = GameSetup.Blend(Color.White, e[0], 0.35f);

        var render = SceneLighting.Of(world);
        render.Sun = sun;
        render.SkyMaterial ??= new Material(ShaderLibrary.SkyName, "Sky");
        render.AmbientSkyColor = new Color(0.55f, 0.6f, 0.7f);
        render.AmbientEquatorColor = new Color(0.47f, 0.47f, 0.45f);
        render.AmbientGroundColor = new Color(0.3f, 0.3f, 0.25f);
        render.AmbientIntensity = 1f;
        render.FogEnabled = true;
        render.FogColor = GameSetup.Blend(e[5], e[6], 0.35f);
        render.FogDensity = 0.0004f;
        render.SkyMaterial.SetColor("_GroundColor", render.FogColor);

        var groundMaterial = new Material(GameShaders.Ground, "Field");
        groundMaterial.MainTexture = FieldTile.Value;
        groundMaterial.MainTextureScale = new Vector2(40, 40);
        var field = world.CreateObject("Field");
        var fieldRenderer = field.Add<MeshRenderer>();
        fieldRenderer.Mesh = Primitives.Plane(4000f, 8, 1f, "Field");
        fieldRenderer.SharedMaterial = groundMaterial;

        turntable = world.CreateObject("Turntable");
        turntable.Position = new Vector3(0f, 1.6f, 0f);
        turntable.Rotation = Rotation.FromEuler(-6f, 215f, 0f);
        turntable.Add<Turntable>();

        var cam = world.CreateObject("MenuCamera");
        cam.Tag = Camera.MainCameraTag;
        cam.Position = new Vector3(0f, 4.4f, -22f);
        cam.LookAt(new Vector3(0f, 2.4f, 0f));
        cam.Add<Camera>().FieldOfView = 40f;
    }

    // ----- panels -----

    private const float PanelWidth = 620f, PanelTop = 180f, PanelBottom = 150f;

    private static readonly Color TitleShadow = Palette.Shade(0.55f);
    private static readonly Color Rule = Palette.Amber.WithAlpha(0.35f);
    private static readonly Color Quiet = Palette.Veil(0.14f);

    private static void BuildPilotPanel(UiKit ui, MenuManager m, SceneObject canvas, out UiToggle sopwithChoice, out UiToggle fokkerChoice)
    {
        var panel = SidePanel(ui, canvas, "PilotPanel", left: true);
        float y = 28;
        Header(ui, panel, "AIRCRAFT", y); y += 48;
        var group = ui.World.CreateObject("PlaneChoice", panel).Add<UiToggleGroup>();
        sopwithChoice = ui.Chip(ui.At(panel, "Sopwith", new Vector2(28, y), new Vector2(274, 60)), "Sopwith Camel", 26);
        fokkerChoice = ui.Chip(ui.At(panel, "Fokker", new Vector2(318, y), new Vector2(274, 60)), "Fokker Dr.I", 26);
        sopwithChoice.Group = group;
        fokkerChoice.Group = group;
        Marking(ui, sopwithChoice, allied: true);
        Marking(ui, fokkerChoice, allied: false);
        sopwithChoice.ValueChanged += on => { if (on) { m.SetPlayerPlane(0); m.SopwithLoadSettings(); } };
        fokkerChoice.ValueChanged += on => { if (on) { m.SetPlayerPlane(1); m.FokkerLoadSettings(); } };
        var description = ui.Text(panel, "Text", "", 20, Palette.Dim, TextAlign.MiddleLeft);
        description.Rect.Place(new Vector2(0, 1), new Vector2(30, -(y + 70)), new Vector2(560, 28), new Vector2(0, 1));
        var describe = description.Object.Add<UI_ToggleText>();
        describe.Toggle = sopwithChoice;
        describe.OnText = "British single-seater, Clerget rotary engine";
        describe.OffText = "German triplane, Oberursel rotary engine";
        y += 100;

        // One page of match settings per plane; only the chosen plane's page shows.
        var sopwith = ui.Fill(panel, "SopwithSettings").Object;
        var fokker = ui.Fill(panel, "FokkerSettings").Object;
        PlanePage(ui, m, sopwith, y, sopwith: true);
        PlanePage(ui, m, fokker, y, sopwith: false);
        var showS = panel.Add<ToggleActive>();
        showS.ToggleSelection = sopwithChoice;
        showS.Target = sopwith;
        var showF = canvas.Add<ToggleActive>();
        showF.ToggleSelection = fokkerChoice;
        showF.Target = fokker;
    }

    // The side's marking on a plane's chip, bold while the chip is chosen and faint otherwise;
    // the caption moves right to make room for it.
    private static void Marking(UiKit ui, UiToggle chip, bool allied)
    {
        chip.Object.GetInChildren<UiText>()!.Rect.Fill(58, 0, 10, 0);
        var at = ui.Rect(chip.Object, "Marking").Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(38f, 38f), new Vector2(0.5f, 0.5f));
        var parts = new List<SceneObject>();
        void Part(string name, UiShape shape, Color color, float inset, float thickness = 0f)
        {
            var img = UiKit.Image(ui.Rect(at.Object, name).Fill(inset, inset, inset, inset), shape, color.WithAlpha(UI_Transparency.FaintAlpha));
            if (thickness > 0f) img.Stroke(thickness);
            parts.Add(img.Object);
        }
        if (allied)
        {
            // The roundel: blue, white, red.
            Part("Blue", UiShape.Ellipse, new Color(0.12f, 0.2f, 0.55f), 0f);
            Part("White", UiShape.Ellipse, new Color(0.95f, 0.95f, 0.93f), 6.5f);
            Part("Red", UiShape.Ellipse, new Color(0.78f, 0.1f, 0.1f), 13f);
        }
        else
        {
            // The cross: black on a white border.
            Part("Border", UiShape.Plus, new Color(0.95f, 0.95f, 0.93f), 0f, 14f);
            Part("Cross", UiShape.Plus, new Color(0.06f, 0.06f, 0.07f), 3f, 8f);
        }
        var alpha = chip.Object.Add<UI_Transparency>();
        alpha.alphaToggle = chip;
        alpha.Targets = parts.ToArray();
        // The chips' group already keeps one of them chosen; each marking only follows its own chip.
        chip.ValueChanged += _ => alpha.ToggleTargetsAlpha();
    }

    private static void PlanePage(UiKit ui, MenuManager m, SceneObject page, float y, bool sopwith)
    {
        Header(ui, page, "LIVERY", y); y += 46;
        var group = ui.World.CreateObject("Liveries", page).Add<UiToggleGroup>();
        int first = sopwith ? 0 : 10;
        var swatches = new UiToggle[5];
        for (int i = 0; i < 5; i++)
        {
            int paint = first + 2 * i;
            var t = Swatch(ui, m, page, paint, new Vector2(28 + i * 114, y), new Vector2(100, 56));
            t.Group = group;
            t.ValueChanged += on => { if (on) m.SetPaint(paint); };
            swatches[i] = t;
        }
        y += 80;

        Header(ui, page, "MISSION", y); y += 44;
        var playerHeight = SliderRow(ui, page, "Your height", "m", y, MinHeight, MaxHeight, 100); y += 54;
        var wingmen = SliderRow(ui, page, "Wingmen", "", y, 0, MaxWingmen, 1); y += 54;
        var (wa, wb) = TypeChips(ui, page, "Wingman types", y, sopwith ? ("Sopwith Camel", "SE5a") : ("Fokker Dr.I", "Albatros D.III")); y += 54;
        var enemies = SliderRow(ui, page, "Enemies", "", y, MinEnemies, MaxEnemies, 1); y += 54;
        var (ea, eb) = TypeChips(ui, page, "Enemy types", y, sopwith ? ("Fokker Dr.I", "Albatros D.III") : ("Sopwith Camel", "SE5a")); y += 54;
        var enemyHeight = SliderRow(ui, page, "Enemy height", "m", y, MinHeight, MaxHeight, 100); y += 54;
        var distance = SliderRow(ui, page, "Enemy distance", "m", y, MinDistance, MaxDistance, 100);

        if (sopwith)
        {
            (m.SColor1, m.SColor2, m.SColor3, m.SColor4, m.SColor5) = (swatches[0], swatches[1], swatches[2], swatches[3], swatches[4]);
            (m.SopwithPlayerHeight, m.SopwithWingmanNumber, m.SopwithEnemyNumber, m.SopwithEnemyHeight, m.SopwithEnemyDistance) = (playerHeight, wingmen, enemies, enemyHeight, distance);
            (m.SopwithWingmanA, m.SopwithWingmanB, m.SopwithEnemyA, m.SopwithEnemyB) = (wa, wb, ea, eb);
            wa.ValueChanged += _ => m.SetAlliedWingmanPlaneA();
            wb.ValueChanged += _ => m.SetAlliedWingmanPlaneB();
            ea.ValueChanged += _ => m.SetAlliedEnemyPlaneA();
            eb.ValueChanged += _ => m.SetAlliedEnemyPlaneB();
        }
        else
        {
            (m.FColor1, m.FColor2, m.FColor3, m.FColor4, m.FColor5) = (swatches[0], swatches[1], swatches[2], swatches[3], swatches[4]);
            (m.FokkerPlayerHeight, m.FokkerWingmanNumber, m.FokkerEnemyNumber, m.FokkerEnemyHeight, m.FokkerEnemyDistance) = (playerHeight, wingmen, enemies, enemyHeight, distance);
            (m.FokkerWingmanA, m.FokkerWingmanB, m.FokkerEnemyA, m.FokkerEnemyB) = (wa, wb, ea, eb);
            wa.ValueChanged += _ => m.SetCentralWingmanPlaneA();
            wb.ValueChanged += _ => m.SetCentralWingmanPlaneB();
            ea.ValueChanged += _ => m.SetCentralEnemyPlaneA();
            eb.ValueChanged += _ => m.SetCentralEnemyPlaneB();
        }
    }

    private static void BuildOptionsPanel(UiKit ui, MenuManager m, SceneObject canvas)
    {
        var panel = SidePanel(ui, canvas, "OptionsPanel", left: false);
        float y = 28;
        Header(ui, panel, "WORLD", y); y += 44;
        m.DayTime = SliderRow(ui, panel, "Time of day", "", y, 0, MaxTime, 0, ends: ("Noon", "Dusk")); y += 58;
        m.Clouds = SliderRow(ui, panel, "Clouds", "", y, 0, MaxClouds, 1); y += 58;
        m.AI = SliderRow(ui, panel, "Enemy skill", "", y, 0, MaxAI, 1); y += 54;
        BuildQualityRow(ui, m, panel, y); y += 62;

        Header(ui, panel, "SOUND", y); y += 44;
        m.SFX = SliderRow(ui, panel, "Effects", "%", y, 0, MaxLevel, 1); y += 54;
        m.Music = SliderRow(ui, panel, "Music", "%", y, 0, MaxLevel, 1); y += 62;

        Header(ui, panel, "CONTROLS", y); y += 46;
        m.OptionsVR = Check(ui, panel, "Headset viewer", new Vector2(28, y));
        m.OptionsLowDetails = Check(ui, panel, "Low detail", new Vector2(318, y)); y += 52;
        // What the detection found, and below it the options of the touch controls, which are
        // left out when a gamepad is connected (no gap remains above the line).
        var padLabel = ui.Text(panel, "Text", "Gamepad", 20, Palette.Dim, TextAlign.MiddleLeft);
        padLabel.Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(200, 30), new Vector2(0, 1));
        var pad = ui.Text(panel, "Text", "none: touch controls", 20, Palette.Label, TextAlign.MiddleLeft);
        pad.Rect.Place(new Vector2(0, 1), new Vector2(140, -y), new Vector2(450, 30), new Vector2(0, 1));
        var detect = panel.Add<Detect_Gamepad>();
        detect.Name = pad.Object;
        y += 44;
        m.Tilt2Steer = Check(ui, panel, "Tilt to steer", new Vector2(28, y));
        m.MirrorUI = Check(ui, panel, "Mirror controls", new Vector2(318, y)); y += 52;
        m.InvertPitch = Check(ui, panel, "Invert pitch", new Vector2(28, y));
        m.OptionsVR.ValueChanged += m.SetVR;
        m.OptionsLowDetails.ValueChanged += on => m.SetGraphics(on ? 1 : 0);
        m.Tilt2Steer.ValueChanged += m.SetTilt2Steer;
        m.MirrorUI.ValueChanged += _ => m.SetMirrorUI();
        m.InvertPitch.ValueChanged += _ => m.SetInvertPitch();
        // These three shape the touch controls, which only a match without a gamepad uses.
        foreach (var touchOnly in new[] { m.Tilt2Steer, m.MirrorUI, m.InvertPitch })
            touchOnly.Object.Add<GamepadDependent>().ActiveOnGamepad = false;
    }

    /// <summary>The chips of the graphics quality, in the order of the levels (auto, low, medium, high).</summary>
    public static readonly string[] QualityCaptions = { "Auto", "Low", "Medium", "High" };

    // Graphics quality: four chips of which one is on, auto first.
    private static void BuildQualityRow(UiKit ui, MenuManager m, SceneObject panel, float y)
    {
        var label = ui.Text(panel, "Graphics", "Graphics", 24, Palette.Label, TextAlign.MiddleLeft);
        label.Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(220, 44), new Vector2(0, 1));
        var group = ui.World.CreateObject("QualityChoice", panel).Add<UiToggleGroup>();
        const float x0 = 250f, gap = 8f;
        float width = (PanelWidth - x0 - 30f - gap * (QualityCaptions.Length - 1)) / QualityCaptions.Length;
        m.QualityChoices = new UiToggle[QualityCaptions.Length];
        for (int i = 0; i < QualityCaptions.Length; i++)
        {
            var chip = ui.Chip(ui.At(panel, "Quality " + QualityCaptions[i], new Vector2(x0 + i * (width + gap), y), new Vector2(width, 44)), QualityCaptions[i], 20);
            chip.Group = group;
            var level = (RenderQuality)i;
            chip.ValueChanged += on => { if (on) m.SetQuality(level); };
            m.QualityChoices[i] = chip;
        }
    }

    private static void BuildButtons(UiKit ui, SceneObject canvas)
    {
        var start = ui.Button(ui.Rect(canvas, "Start"), "START", 36, Palette.Amber, Palette.Ink);
        start.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(380f, 88f), new Vector2(0.5f, 0f));
        start.Clicked += () => Settings.StartGame(ui.World);
        var quit = QuietButton(ui, canvas, "Quit", "QUIT");
        quit.Rect.Place(new Vector2(1f, 0f), new Vector2(-64f, 56f), new Vector2(200f, 70f), new Vector2(1f, 0f));
        quit.Clicked += () => Settings.EndGame(ui.World);
        var controls = QuietButton(ui, canvas, "Controls", "CONTROLS");
        controls.Rect.Place(new Vector2(0f, 0f), new Vector2(64f, 56f), new Vector2(260f, 70f), new Vector2(0f, 0f));
        // The remapping screen binds gamepad inputs: it is offered only when one is connected.
        controls.Object.Add<GamepadDependent>().ActiveOnGamepad = true;
    }

    // ----- remapping panel -----

    private const float RemapWidth = 1100f, RemapRowTop = 166f, RemapRowPitch = 56f, RemapColumn = 550f;

    // The rows in screen order: the eight buttons in the left column, the four sticks in the right.
    private static readonly (ActionType Action, string Caption)[] RemapRows =
    {
        (ActionType.Fire, "Fire"), (ActionType.Zap, "Next target"), (ActionType.ZapBack, "Previous target"),
        (ActionType.Ignition, "Engine on / off"), (ActionType.Pause, "Pause"), (ActionType.Focus, "Look at the target"),
        (ActionType.Lock, "Free look"), (ActionType.Zoom, "Zoom"),
        (ActionType.Pitch, "Pitch"), (ActionType.Roll, "Roll"), (ActionType.Yaw, "Yaw"), (ActionType.Throttle, "Throttle"),
    };

    /// <summary>Name of the remapping panel under the menu canvas.</summary>
    public const string RemapPanelName = "RemapPanel";

    private static void BuildRemapPanel(UiKit ui, SceneObject canvas)
    {
        // Denser than the side panels: it sits over the plane on the turntable.
        var panel = CentrePanel(ui, canvas, RemapPanelName, RemapWidth, "GAMEPAD CONTROLS", "Click a binding, then press a gamepad button or move a stick.");
        for (int c = 0; c < 2; c++)
        {
            var head = ui.Text(panel, "Text", c == 0 ? "BUTTONS" : "STICKS", 20, Palette.Label, TextAlign.MiddleLeft);
            head.Rect.Place(new Vector2(0, 1), new Vector2(30 + c * RemapColumn, -122), new Vector2(300, 30), new Vector2(0, 1));
        }

        var rows = ui.Fill(panel, "Rows").Object;
        var slide = rows.Add<UI_Mobility>();
        slide.offPos = new Vector2(RemapWidth, 0f);
        int buttons = 0, axes = 0;
        for (int i = 0; i < RemapRows.Length; i++)
        {
            var (action, caption) = RemapRows[i];
            bool axis = action >= ActionType.Pitch;
            float x = axis ? RemapColumn : 0f;
            float y = RemapRowTop + (axis ? axes++ : buttons++) * RemapRowPitch;
            var name = ui.Text(rows, "Text", caption, 24, Palette.Label, TextAlign.MiddleLeft);
            name.Rect.Place(new Vector2(0, 1), new Vector2(30 + x, -y), new Vector2(250, 46), new Vector2(0, 1));
            RemapRow(ui, rows, action, axis ? InputType.Axis : InputType.Button, new Vector2(290 + x, y), new Vector2(230, 46));
        }

        var back = BackButton(ui, panel);

        var screen = canvas.Add<UI_RemapPanel>();
        screen.Panel = panel;
        screen.Slide = slide;
        screen.Hidden.Add(canvas.FindChild("PilotPanel")!);
        screen.Hidden.Add(canvas.FindChild("OptionsPanel")!);
        screen.Hidden.Add(canvas.FindChild("Start")!);
        screen.Hidden.Add(canvas.FindChild("Controls")!);
        canvas.FindChild("Controls")!.Get<UiButton>()!.Clicked += screen.Open;
        back.Clicked += screen.Close;
        panel.SetActive(false);
    }

    /// <summary>A remapping row: a chip showing the bound input; clicking it opens the row for the next input.</summary>
    private static UI_AssignRemap RemapRow(UiKit ui, SceneObject parent, ActionType action, InputType kind, Vector2 topLeft, Vector2 size)
    {
        // The label and the toggle sit on the row's own object, drawn over its face.
        var rect = ui.At(parent, action + "Label", topLeft, size);
        var face = UiKit.Panel(rect, Palette.Veil(0.08f), 12f, 1.5f, Palette.Amber.WithAlpha(0.6f));
        UiKit.Text(rect, "", 22, Palette.Label);
        var toggle = rect.Object.Add<UiToggle>();
        toggle.TargetGraphic = face;
        toggle.SetIsOnSilently(false);
        var row = rect.Object.Add<UI_AssignRemap>();
        row.Action = action;
        row.GamepadInput = kind;
        toggle.ValueChanged += row.EnableAssignment;
        var look = rect.Object.Add<RemapRowLook>();
        look.Waiting = Palette.Amber.WithAlpha(0.92f);
        look.Dark = Palette.Ink;
        return row;
    }

    // ----- the menu's own pieces -----

    // A side panel: dark glass from the title down to the buttons, on the left or right edge.
    private static SceneObject SidePanel(UiKit ui, SceneObject canvas, string name, bool left)
    {
        var rect = ui.Rect(canvas, name);
        rect.Set(new Vector2(left ? 0f : 1f, 0f), new Vector2(left ? 0f : 1f, 1f),
            new Vector2(left ? 56f : -56f - PanelWidth, PanelBottom), new Vector2(left ? 56f + PanelWidth : -56f, -PanelTop));
        UiKit.Panel(rect, Palette.Panel, 18f, 1.5f, Palette.PanelRim);
        return rect.Object;
    }

    // A panel in the middle in place of the side panels, denser than they are, with its title,
    // rule and hint; hidden until opened.
    private static SceneObject CentrePanel(UiKit ui, SceneObject canvas, string name, float width, string title, string hint)
    {
        var rect = ui.Rect(canvas, name);
        rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(-width * 0.5f, PanelBottom), new Vector2(width * 0.5f, -PanelTop));
        UiKit.Panel(rect, Palette.Panel.WithAlpha(0.92f), 18f, 1.5f, Palette.PanelRim);
        var panel = rect.Object;
        ui.Text(panel, "Text", title, 22, Palette.Amber, TextAlign.MiddleLeft)
            .Rect.Place(new Vector2(0, 1), new Vector2(30, -28), new Vector2(600, 30), new Vector2(0, 1));
        UiKit.Image(ui.At(panel, "Rule", new Vector2(30, 62), new Vector2(width - 60, 1.5f)), UiShape.Rectangle, Rule);
        ui.Text(panel, "Text", hint, 20, Palette.Dim, TextAlign.MiddleLeft)
            .Rect.Place(new Vector2(0, 1), new Vector2(30, -76), new Vector2(width - 60, 30), new Vector2(0, 1));
        return panel;
    }

    private static UiButton QuietButton(UiKit ui, SceneObject parent, string name, string caption) =>
        ui.Button(ui.Rect(parent, name), caption, 26, Quiet, Palette.Label);

    // BACK at the bottom of a centre panel.
    private static UiButton BackButton(UiKit ui, SceneObject panel)
    {
        var back = QuietButton(ui, panel, "Back", "BACK");
        back.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(240f, 64f), new Vector2(0.5f, 0f));
        return back;
    }

    private static void Header(UiKit ui, SceneObject parent, string text, float y)
    {
        ui.Text(parent, "Text", text, 22, Palette.Amber, TextAlign.MiddleLeft)
            .Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(400, 30), new Vector2(0, 1));
        UiKit.Image(ui.At(parent, "Rule", new Vector2(30, y + 34), new Vector2(PanelWidth - 60, 1.5f)), UiShape.Rectangle, Rule);
    }

    /// <summary>A row: label on the left, slider on the right with the value on its knob, and the unit after it.</summary>
    private static UiSlider SliderRow(UiKit ui, SceneObject parent, string label, string unit, float y, int min, int max, float factor, (string, string)? ends = null)
    {
        ui.Text(parent, "Text", label, 24, Palette.Label, TextAlign.MiddleLeft)
            .Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(220, 44), new Vector2(0, 1));
        if (unit.Length > 0)
            ui.Text(parent, "Text", unit, 18, Palette.Dim, TextAlign.MiddleRight)
                .Rect.Place(new Vector2(0, 1), new Vector2(PanelWidth - 30 - 40, -y), new Vector2(40, 44), new Vector2(0, 1));
        float x0 = 250f, width = PanelWidth - x0 - (unit.Length > 0 ? 80f : 40f);
        return ui.Slider(ui.At(parent, label, new Vector2(x0, y), new Vector2(width, 44)), min, max, factor, ends);
    }

    /// <summary>Two plane-type chips; each names the plane its state stands for (A on = the first type, B on = the second).</summary>
    private static (UiToggle A, UiToggle B) TypeChips(UiKit ui, SceneObject parent, string label, float y, (string First, string Second) types)
    {
        ui.Text(parent, "Text", label, 24, Palette.Label, TextAlign.MiddleLeft)
            .Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(220, 44), new Vector2(0, 1));
        var a = TypeChip(ui, parent, label + " A", new Vector2(250, y), types.First, types.Second);
        var b = TypeChip(ui, parent, label + " B", new Vector2(250 + 176, y), types.Second, types.First);
        return (a, b);
    }

    private static UiToggle TypeChip(UiKit ui, SceneObject parent, string name, Vector2 topLeft, string onText, string offText)
    {
        var rect = ui.At(parent, name, topLeft, new Vector2(166, 44));
        var face = UiKit.Panel(rect, Palette.Veil(0.1f), 10f, 1.5f, Palette.Amber.WithAlpha(0.6f));
        var t = UiKit.Text(ui.Fill(rect.Object, "Text"), onText, 20, Palette.Label);
        var toggle = rect.Object.Add<UiToggle>();
        toggle.TargetGraphic = face;
        var caption = t.Object.Add<UI_ToggleText>();
        caption.Toggle = toggle;
        caption.OnText = onText;
        caption.OffText = offText;
        return toggle;
    }

    /// <summary>A livery swatch: the two colours of the livery, ringed in amber while chosen.</summary>
    private static UiToggle Swatch(UiKit ui, MenuManager m, SceneObject parent, int paint, Vector2 topLeft, Vector2 size)
    {
        var rect = ui.At(parent, "Livery " + paint, topLeft, size);
        // An amber plate behind the swatch shows as a ring while it is chosen.
        var ring = UiKit.Panel(ui.Rect(rect.Object, "Ring").Fill(-5, -5, -5, -5), Palette.Amber, 12f);
        var main = UiKit.Panel(ui.Fill(rect.Object, "Face"), Color.White, 8f, 1.5f, Palette.Shade(0.6f));
        var mainPaint = main.Object.Add<UI_Paint>();
        mainPaint.ColorIndex = paint;
        mainPaint.Settings = m.Object;
        var accent = ui.Rect(rect.Object, "Accent").Set(new Vector2(0f, 0f), new Vector2(1f, 0.3f), new Vector2(6, 6), new Vector2(-6, 0));
        UiKit.Panel(accent, Color.White, 4f);
        var accentPaint = accent.Object.Add<UI_Paint>();
        accentPaint.ColorIndex = paint + 1;
        accentPaint.Settings = m.Object;
        var toggle = rect.Object.Add<UiToggle>();
        toggle.TargetGraphic = main;
        toggle.Checkmark = ring;
        toggle.SetIsOnSilently(false);
        return toggle;
    }

    private static UiToggle Check(UiKit ui, SceneObject parent, string label, Vector2 topLeft) =>
        ui.Check(ui.At(parent, label, topLeft, new Vector2(270, 40)), label);

    /// <summary>An open remapping row turns amber with dark text, so the player sees which action waits for an input.</summary>
    private sealed class RemapRowLook : Component, IEveryFrame
    {
        public Color Waiting, Dark;
        private UiToggle? _toggle;
        private UiText? _text;
        private UiImage? _face;
        private Color _light, _idle;

        public void EveryFrame()
        {
            if (_toggle == null)
            {
                _toggle = Get<UiToggle>();
                _text = Get<UiText>();
                _face = Get<UiImage>();
                if (_toggle == null || _text == null || _face == null) { _toggle = null; return; }
                _light = _text.Color;
                _idle = _face.Color;
            }
            bool on = _toggle.IsOn;
            Color ink = on ? Dark : _light, face = on ? Waiting : _idle;
            if (_text!.Color != ink) _text.Color = ink;
            if (_face!.Color != face) _face.Color = face;
        }
    }
}
