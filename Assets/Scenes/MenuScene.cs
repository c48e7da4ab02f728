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

    private static readonly Color PanelColor = new(0.04f, 0.06f, 0.09f, 0.78f);
    private static readonly Color PanelRim = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Amber = new(1f, 0.72f, 0.26f);
    private static readonly Color LabelColor = new(0.9f, 0.92f, 0.95f);
    private static readonly Color Dim = new(0.65f, 0.7f, 0.76f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.16f);
    private static readonly Color ChipOff = new(1f, 1f, 1f, 0.08f);
    private static readonly Color Ink = new(0.07f, 0.08f, 0.1f);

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
        var canvas = canvasObject.Add<UiCanvas>();
        canvas.Space = CanvasSpace.Screen;
        canvas.ScaleMode = CanvasScaleMode.FollowScreenSize;
        canvas.DesignSize = new Vector2(1920f, 1080f);
        canvas.WidthOrHeightWeight = 1f;

        var menu = canvasObject.Add<MenuManager>();
        menu.PaintColors = new List<Color>(ColorTables.Paints);
        menu.EnvironmentColors = new List<Color>(ColorTables.Environment);
        menu.Master = Platform.Audio.AudioSystem.Of(world).Mixer;
        var b = new Builder(world, menu);

        // Title.
        b.Shadowed(b.Text(canvasObject, "DOGFIGHT", 72, TextAlign.MiddleLeft, Amber)).Rect.Place(new Vector2(0, 1), new Vector2(64, -40), new Vector2(700, 90), new Vector2(0, 1));
        b.Shadowed(b.Text(canvasObject, "Western Front, 1917", 26, TextAlign.MiddleLeft, LabelColor)).Rect.Place(new Vector2(0, 1), new Vector2(68, -128), new Vector2(700, 36), new Vector2(0, 1));

        BuildPilotPanel(b, canvasObject, out var sopwithChoice, out var fokkerChoice);
        BuildOptionsPanel(b, canvasObject);
        BuildButtons(b, canvasObject);
        BuildRemapPanel(b, canvasObject);
        HudTemplates.Notice(world, canvasObject, -516f);
        BuildStagesPanel(b, canvasObject);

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
    private static readonly Lazy<Texture> FieldTile = new(() => ProceduralTextures.GroundTile());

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

    private static void BuildPilotPanel(Builder b, SceneObject canvas, out UiToggle sopwithChoice, out UiToggle fokkerChoice)
    {
        var m = b.Menu;
        var panel = b.Panel(canvas, "PilotPanel", left: true);
        float y = 28;
        b.Header(panel, "AIRCRAFT", y); y += 48;
        var group = b.World.CreateObject("PlaneChoice", panel).Add<UiToggleGroup>();
        sopwithChoice = b.Chip(panel, "Sopwith", "Sopwith Camel", new Vector2(28, y), new Vector2(274, 60), 26);
        fokkerChoice = b.Chip(panel, "Fokker", "Fokker Dr.I", new Vector2(318, y), new Vector2(274, 60), 26);
        sopwithChoice.Group = group;
        fokkerChoice.Group = group;
        Marking(b, sopwithChoice, allied: true);
        Marking(b, fokkerChoice, allied: false);
        sopwithChoice.ValueChanged += on => { if (on) { m.SetPlayerPlane(0); m.SopwithLoadSettings(); } };
        fokkerChoice.ValueChanged += on => { if (on) { m.SetPlayerPlane(1); m.FokkerLoadSettings(); } };
        var description = b.Text(panel, "", 20, TextAlign.MiddleLeft, Dim);
        description.Rect.Place(new Vector2(0, 1), new Vector2(30, -(y + 70)), new Vector2(560, 28), new Vector2(0, 1));
        var describe = description.Object.Add<UI_ToggleText>();
        describe.Toggle = sopwithChoice;
        describe.OnText = "British single-seater, Clerget rotary engine";
        describe.OffText = "German triplane, Oberursel rotary engine";
        y += 100;

        // One page of match settings per plane; only the chosen plane's page shows.
        var sopwith = b.World.CreateObject("SopwithSettings", panel);
        sopwith.Add<UiRect>().Fill();
        var fokker = b.World.CreateObject("FokkerSettings", panel);
        fokker.Add<UiRect>().Fill();
        PlanePage(b, sopwith, y, sopwith: true);
        PlanePage(b, fokker, y, sopwith: false);
        var showS = panel.Add<ToggleActive>();
        showS.ToggleSelection = sopwithChoice;
        showS.Target = sopwith;
        var showF = canvas.Add<ToggleActive>();
        showF.ToggleSelection = fokkerChoice;
        showF.Target = fokker;
    }

    // The side's marking on a plane's chip, bold while the chip is chosen and faint otherwise;
    // the caption moves right to make room for it.
    private static void Marking(Builder b, UiToggle chip, bool allied)
    {
        chip.Object.GetInChildren<UiText>()!.Rect.Fill(58, 0, 10, 0);
        var at = b.Rect(chip.Object, "Marking").Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(38f, 38f), new Vector2(0.5f, 0.5f));
        var parts = new List<SceneObject>();
        UiImage Part(string name, UiShape shape, Color color, float inset, float thickness = 0f)
        {
            var rect = b.Rect(at.Object, name).Fill(inset, inset, inset, inset);
            var img = b.Image(rect, shape, color.WithAlpha(UI_Transparency.FaintAlpha));
            img.TakesPointer = false;
            if (thickness > 0f) img.Thickness = thickness;
            parts.Add(rect.Object);
            return img;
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

    private static void PlanePage(Builder b, SceneObject page, float y, bool sopwith)
    {
        var m = b.Menu;
        b.Header(page, "LIVERY", y); y += 46;
        var group = b.World.CreateObject("Liveries", page).Add<UiToggleGroup>();
        int first = sopwith ? 0 : 10;
        var swatches = new UiToggle[5];
        for (int i = 0; i < 5; i++)
        {
            int paint = first + 2 * i;
            var t = b.Swatch(page, paint, new Vector2(28 + i * 114, y), new Vector2(100, 56));
            t.Group = group;
            t.ValueChanged += on => { if (on) m.SetPaint(paint); };
            swatches[i] = t;
        }
        y += 80;

        b.Header(page, "MISSION", y); y += 44;
        var playerHeight = b.Slider(page, "Your height", "m", y, MinHeight, MaxHeight, 100); y += 54;
        var wingmen = b.Slider(page, "Wingmen", "", y, 0, MaxWingmen, 1); y += 54;
        var (wa, wb) = b.TypeChips(page, "Wingman types", y, sopwith ? ("Sopwith Camel", "SE5a") : ("Fokker Dr.I", "Albatros D.III")); y += 54;
        var enemies = b.Slider(page, "Enemies", "", y, MinEnemies, MaxEnemies, 1); y += 54;
        var (ea, eb) = b.TypeChips(page, "Enemy types", y, sopwith ? ("Fokker Dr.I", "Albatros D.III") : ("Sopwith Camel", "SE5a")); y += 54;
        var enemyHeight = b.Slider(page, "Enemy height", "m", y, MinHeight, MaxHeight, 100); y += 54;
        var distance = b.Slider(page, "Enemy distance", "m", y, MinDistance, MaxDistance, 100);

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

    private static void BuildOptionsPanel(Builder b, SceneObject canvas)
    {
        var m = b.Menu;
        var panel = b.Panel(canvas, "OptionsPanel", left: false);
        float y = 28;
        b.Header(panel, "WORLD", y); y += 44;
        m.DayTime = b.Slider(panel, "Time of day", "", y, 0, MaxTime, 0, ends: ("Noon", "Dusk")); y += 58;
        m.Clouds = b.Slider(panel, "Clouds", "", y, 0, MaxClouds, 1); y += 58;
        m.AI = b.Slider(panel, "Enemy skill", "", y, 0, MaxAI, 1); y += 54;
        BuildQualityRow(b, panel, y); y += 62;

        b.Header(panel, "SOUND", y); y += 44;
        m.SFX = b.Slider(panel, "Effects", "%", y, 0, MaxLevel, 1); y += 54;
        m.Music = b.Slider(panel, "Music", "%", y, 0, MaxLevel, 1); y += 62;

        b.Header(panel, "CONTROLS", y); y += 46;
        m.OptionsVR = b.Check(panel, "Headset viewer", new Vector2(28, y));
        m.OptionsLowDetails = b.Check(panel, "Low detail", new Vector2(318, y)); y += 52;
        // What the detection found, and below it the options of the touch controls, which are
        // left out when a gamepad is connected (no gap remains above the line).
        var padLabel = b.Text(panel, "Gamepad", 20, TextAlign.MiddleLeft, Dim);
        padLabel.Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(200, 30), new Vector2(0, 1));
        var pad = b.Text(panel, "none: touch controls", 20, TextAlign.MiddleLeft, LabelColor);
        pad.Rect.Place(new Vector2(0, 1), new Vector2(140, -y), new Vector2(450, 30), new Vector2(0, 1));
        var detect = panel.Add<Detect_Gamepad>();
        detect.Name = pad.Object;
        y += 44;
        m.Tilt2Steer = b.Check(panel, "Tilt to steer", new Vector2(28, y));
        m.MirrorUI = b.Check(panel, "Mirror controls", new Vector2(318, y)); y += 52;
        m.InvertPitch = b.Check(panel, "Invert pitch", new Vector2(28, y));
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
    private static void BuildQualityRow(Builder b, SceneObject panel, float y)
    {
        var m = b.Menu;
        var label = b.Text(panel, "Graphics", 24, TextAlign.MiddleLeft, LabelColor);
        label.Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(220, 44), new Vector2(0, 1));
        var group = b.World.CreateObject("QualityChoice", panel).Add<UiToggleGroup>();
        const float x0 = 250f, gap = 8f;
        float width = (PanelWidth - x0 - 30f - gap * (QualityCaptions.Length - 1)) / QualityCaptions.Length;
        m.QualityChoices = new UiToggle[QualityCaptions.Length];
        for (int i = 0; i < QualityCaptions.Length; i++)
        {
            var chip = b.Chip(panel, "Quality " + QualityCaptions[i], QualityCaptions[i], new Vector2(x0 + i * (width + gap), y), new Vector2(width, 44), 20);
            chip.Group = group;
            var level = (RenderQuality)i;
            chip.ValueChanged += on => { if (on) m.SetQuality(level); };
            m.QualityChoices[i] = chip;
        }
    }

    private static void BuildButtons(Builder b, SceneObject canvas)
    {
        var start = b.Button(canvas, "Start", "START", 36, Amber, Ink);
        start.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(380f, 88f), new Vector2(0.5f, 0f));
        start.Clicked += () => Settings.StartGame(b.World);
        var quit = b.Button(canvas, "Quit", "QUIT", 26, new Color(1f, 1f, 1f, 0.14f), LabelColor);
        quit.Rect.Place(new Vector2(1f, 0f), new Vector2(-64f, 56f), new Vector2(200f, 70f), new Vector2(1f, 0f));
        quit.Clicked += () => Settings.EndGame(b.World);
        var controls = b.Button(canvas, "Controls", "CONTROLS", 26, new Color(1f, 1f, 1f, 0.14f), LabelColor);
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

    private static void BuildRemapPanel(Builder b, SceneObject canvas)
    {
        var rect = b.Rect(canvas, RemapPanelName);
        rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(-RemapWidth * 0.5f, PanelBottom), new Vector2(RemapWidth * 0.5f, -PanelTop));
        // Denser than the side panels: it sits over the plane on the turntable.
        var plate = b.Image(rect, UiShape.RoundedRectangle, PanelColor with { A = 0.92f }, 18f);
        plate.OutlineWidth = 1.5f;
        plate.OutlineColor = PanelRim;
        var panel = rect.Object;

        var title = b.Text(panel, "GAMEPAD CONTROLS", 22, TextAlign.MiddleLeft, Amber);
        title.Rect.Place(new Vector2(0, 1), new Vector2(30, -28), new Vector2(600, 30), new Vector2(0, 1));
        b.Image(b.At(panel, "Rule", new Vector2(30, 62), new Vector2(RemapWidth - 60, 1.5f)), UiShape.Rectangle, new Color(1f, 0.72f, 0.26f, 0.35f));
        var hint = b.Text(panel, "Click a binding, then press a gamepad button or move a stick.", 20, TextAlign.MiddleLeft, Dim);
        hint.Rect.Place(new Vector2(0, 1), new Vector2(30, -76), new Vector2(RemapWidth - 60, 30), new Vector2(0, 1));
        for (int c = 0; c < 2; c++)
        {
            var head = b.Text(panel, c == 0 ? "BUTTONS" : "STICKS", 20, TextAlign.MiddleLeft, LabelColor);
            head.Rect.Place(new Vector2(0, 1), new Vector2(30 + c * RemapColumn, -122), new Vector2(300, 30), new Vector2(0, 1));
        }

        var rows = b.World.CreateObject("Rows", panel);
        rows.Add<UiRect>().Fill();
        var slide = rows.Add<UI_Mobility>();
        slide.offPos = new Vector2(RemapWidth, 0f);
        int buttons = 0, axes = 0;
        for (int i = 0; i < RemapRows.Length; i++)
        {
            var (action, caption) = RemapRows[i];
            bool axis = action >= ActionType.Pitch;
            float x = axis ? RemapColumn : 0f;
            float y = RemapRowTop + (axis ? axes++ : buttons++) * RemapRowPitch;
            var name = b.Text(rows, caption, 24, TextAlign.MiddleLeft, LabelColor);
            name.Rect.Place(new Vector2(0, 1), new Vector2(30 + x, -y), new Vector2(250, 46), new Vector2(0, 1));
            b.RemapRow(rows, action, axis ? InputType.Axis : InputType.Button, new Vector2(290 + x, y), new Vector2(230, 46));
        }

        var back = b.Button(panel, "Back", "BACK", 26, new Color(1f, 1f, 1f, 0.14f), LabelColor);
        back.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(240f, 64f), new Vector2(0.5f, 0f));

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

    /// <summary>Makes the widgets in the menu's look; positions are from a parent's top-left corner, y downward.</summary>
    private sealed class Builder(World world, MenuManager menu)
    {
        public readonly World World = world;
        public readonly MenuManager Menu = menu;

        private static readonly Vector2 TopLeft = new(0f, 1f);

        public UiRect Rect(SceneObject parent, string name) => World.CreateObject(name, parent).Add<UiRect>();

        public UiRect At(SceneObject parent, string name, Vector2 topLeft, Vector2 size) =>
            Rect(parent, name).Place(TopLeft, new Vector2(topLeft.X, -topLeft.Y), size, TopLeft);

        public UiImage Image(UiRect rect, UiShape shape, Color color, float radius = 12f)
        {
            var img = rect.Object.Add<UiImage>();
            img.Shape = shape;
            img.Color = color;
            img.CornerRadius = radius;
            img.TakesPointer = false;
            return img;
        }

        public UiText Text(SceneObject parent, string text, float size, TextAlign align, Color color)
        {
            var t = World.CreateObject("Text", parent).Add<UiText>();
            t.Text = text;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color;
            t.Wrap = false;
            return t;
        }

        public UiText Shadowed(UiText t)
        {
            t.Effect = TextEffect.Shadow;
            t.EffectColor = new Color(0f, 0f, 0f, 0.55f);
            t.EffectDistance = 3f;
            return t;
        }

        public SceneObject Panel(SceneObject canvas, string name, bool left)
        {
            var rect = Rect(canvas, name);
            rect.Set(new Vector2(left ? 0f : 1f, 0f), new Vector2(left ? 0f : 1f, 1f),
                new Vector2(left ? 56f : -56f - PanelWidth, PanelBottom), new Vector2(left ? 56f + PanelWidth : -56f, -PanelTop));
            var img = Image(rect, UiShape.RoundedRectangle, PanelColor, 18f);
            img.OutlineWidth = 1.5f;
            img.OutlineColor = PanelRim;
            return rect.Object;
        }

        public void Header(SceneObject parent, string text, float y)
        {
            var t = Text(parent, text, 22, TextAlign.MiddleLeft, Amber);
            t.Rect.Place(TopLeft, new Vector2(30, -y), new Vector2(400, 30), TopLeft);
            var line = At(parent, "Rule", new Vector2(30, y + 34), new Vector2(PanelWidth - 60, 1.5f));
            Image(line, UiShape.Rectangle, new Color(1f, 0.72f, 0.26f, 0.35f));
        }

        /// <summary>A row: label on the left, slider on the right with the value on its knob (slider / slide area / handle / read-out).</summary>
        public UiSlider Slider(SceneObject parent, string label, string unit, float y, int min, int max, float factor, (string, string)? ends = null)
        {
            var l = Text(parent, label, 24, TextAlign.MiddleLeft, LabelColor);
            l.Rect.Place(TopLeft, new Vector2(30, -y), new Vector2(220, 44), TopLeft);
            if (unit.Length > 0)
            {
                var u = Text(parent, unit, 18, TextAlign.MiddleRight, Dim);
                u.Rect.Place(TopLeft, new Vector2(PanelWidth - 30 - 40, -y), new Vector2(40, 44), TopLeft);
            }

            float x0 = 250f, width = PanelWidth - x0 - (unit.Length > 0 ? 80f : 40f);
            var sliderRect = At(parent, label, new Vector2(x0, y), new Vector2(width, 44));
            var slider = sliderRect.Object.Add<UiSlider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = true;

            var track = Rect(sliderRect.Object, "Track").Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0, -4), new Vector2(0, 4));
            Image(track, UiShape.RoundedRectangle, Track, 4f);
            var fillArea = Rect(sliderRect.Object, "Fill Area").Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0, -4), new Vector2(0, 4));
            var fill = Rect(fillArea.Object, "Fill").Set(Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
            Image(fill, UiShape.RoundedRectangle, new Color(1f, 0.72f, 0.26f, 0.85f), 4f);
            slider.FillRect = fill;

            // The knob is as wide as its number; the slide area is inset so the knob stays on the track's ends.
            float knob = ends.HasValue ? 30f : 62f;
            var area = Rect(sliderRect.Object, "Handle Slide Area").Fill(knob * 0.5f, 0, knob * 0.5f, 0);
            var handle = Rect(area.Object, "Handle").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knob, 36f), new Vector2(0.5f, 0.5f));
            var knobImage = Image(handle, UiShape.RoundedRectangle, new Color(0.96f, 0.96f, 0.94f), 18f);
            knobImage.OutlineWidth = 2f;
            knobImage.OutlineColor = new Color(1f, 0.72f, 0.26f);
            slider.HandleRect = handle;
            slider.TargetGraphic = knobImage;

            if (ends is (string lo, string hi))
            {
                var a = Text(sliderRect.Object, lo, 16, TextAlign.UpperLeft, Dim);
                a.Rect.Set(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(0, 4));
                var c = Text(sliderRect.Object, hi, 16, TextAlign.UpperRight, Dim);
                c.Rect.Set(new Vector2(0.5f, 0), new Vector2(1f, 0), new Vector2(0, -16), new Vector2(0, 4));
            }
            else
            {
                var readout = Text(handle.Object, "", 21, TextAlign.MiddleCenter, Ink);
                readout.Rect.Fill();
                var number = readout.Object.Add<UI_SliderNumber>();
                number.Factor = factor;
            }
            return slider;
        }

        /// <summary>A toggle drawn as a chip with a caption; amber while on.</summary>
        public UiToggle Chip(SceneObject parent, string name, string caption, Vector2 topLeft, Vector2 size, float font)
        {
            var rect = At(parent, name, topLeft, size);
            var face = Image(rect, UiShape.RoundedRectangle, ChipOff, 12f);
            face.OutlineWidth = 1.5f;
            face.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
            var on = Rect(rect.Object, "On").Fill();
            Image(on, UiShape.RoundedRectangle, new Color(1f, 0.72f, 0.26f, 0.92f), 12f);
            var t = Text(rect.Object, caption, font, TextAlign.MiddleCenter, LabelColor);
            t.Rect.Fill();
            t.Object.Add<ChipText>().Dark = Ink;
            var toggle = rect.Object.Add<UiToggle>();
            toggle.TargetGraphic = face;
            toggle.Checkmark = on.Object.Get<UiImage>();
            toggle.SetIsOnSilently(false);
            return toggle;
        }

        /// <summary>Two plane-type chips; each names the plane its state stands for (A on = the first type, B on = the second).</summary>
        public (UiToggle A, UiToggle B) TypeChips(SceneObject parent, string label, float y, (string First, string Second) types)
        {
            var l = Text(parent, label, 24, TextAlign.MiddleLeft, LabelColor);
            l.Rect.Place(TopLeft, new Vector2(30, -y), new Vector2(220, 44), TopLeft);
            var a = TypeChip(parent, label + " A", new Vector2(250, y), types.First, types.Second);
            var b = TypeChip(parent, label + " B", new Vector2(250 + 176, y), types.Second, types.First);
            return (a, b);
        }

        private UiToggle TypeChip(SceneObject parent, string name, Vector2 topLeft, string onText, string offText)
        {
            var rect = At(parent, name, topLeft, new Vector2(166, 44));
            var face = Image(rect, UiShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.1f), 10f);
            face.OutlineWidth = 1.5f;
            face.OutlineColor = new Color(1f, 0.72f, 0.26f, 0.6f);
            var t = Text(rect.Object, onText, 20, TextAlign.MiddleCenter, LabelColor);
            t.Rect.Fill();
            var toggle = rect.Object.Add<UiToggle>();
            toggle.TargetGraphic = face;
            var name2 = t.Object.Add<UI_ToggleText>();
            name2.Toggle = toggle;
            name2.OnText = onText;
            name2.OffText = offText;
            return toggle;
        }

        /// <summary>A livery swatch: the two colours of the livery, ringed in amber while chosen.</summary>
        public UiToggle Swatch(SceneObject parent, int paint, Vector2 topLeft, Vector2 size)
        {
            var rect = At(parent, "Livery " + paint, topLeft, size);
            // An amber plate behind the swatch shows as a ring while it is chosen.
            var ring = Rect(rect.Object, "Ring").Fill(-5, -5, -5, -5);
            var ringImage = Image(ring, UiShape.RoundedRectangle, Amber, 12f);
            var faceRect = Rect(rect.Object, "Face").Fill();
            var main = Image(faceRect, UiShape.RoundedRectangle, Color.White, 8f);
            main.OutlineWidth = 1.5f;
            main.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
            var mainPaint = main.Object.Add<UI_Paint>();
            mainPaint.ColorIndex = paint;
            mainPaint.Settings = Menu.Object;
            var accent = Rect(rect.Object, "Accent").Set(new Vector2(0f, 0f), new Vector2(1f, 0.3f), new Vector2(6, 6), new Vector2(-6, 0));
            Image(accent, UiShape.RoundedRectangle, Color.White, 4f);
            var accentPaint = accent.Object.Add<UI_Paint>();
            accentPaint.ColorIndex = paint + 1;
            accentPaint.Settings = Menu.Object;
            var toggle = rect.Object.Add<UiToggle>();
            toggle.TargetGraphic = main;
            toggle.Checkmark = ringImage;
            toggle.SetIsOnSilently(false);
            return toggle;
        }

        /// <summary>A check box with its label.</summary>
        public UiToggle Check(SceneObject parent, string label, Vector2 topLeft)
        {
            var rect = At(parent, label, topLeft, new Vector2(270, 40));
            var hit = Image(rect, UiShape.Rectangle, new Color(0, 0, 0, 0));
            var box = Rect(rect.Object, "Box").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34, 34), new Vector2(0f, 0.5f));
            var boxImage = Image(box, UiShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.1f), 8f);
            boxImage.OutlineWidth = 2f;
            boxImage.OutlineColor = new Color(1f, 1f, 1f, 0.5f);
            var mark = Rect(box.Object, "Checkmark").Fill(5, 5, 5, 5);
            var markImage = Image(mark, UiShape.Check, Amber);
            markImage.Thickness = 5f;
            var t = Text(rect.Object, label, 22, TextAlign.MiddleLeft, LabelColor);
            t.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(46, 0), Vector2.Zero);
            var toggle = rect.Object.Add<UiToggle>();
            toggle.TargetGraphic = boxImage;
            toggle.Checkmark = markImage;
            toggle.SetIsOnSilently(false);
            _ = hit;
            return toggle;
        }

        /// <summary>A remapping row: a chip showing the bound input; clicking it opens the row for the next input.</summary>
        public UI_AssignRemap RemapRow(SceneObject parent, ActionType action, InputType kind, Vector2 topLeft, Vector2 size)
        {
            // The label and the toggle sit on the row's own object, drawn over its face.
            var rect = At(parent, action + "Label", topLeft, size);
            var face = Image(rect, UiShape.RoundedRectangle, ChipOff, 12f);
            face.OutlineWidth = 1.5f;
            face.OutlineColor = new Color(1f, 0.72f, 0.26f, 0.6f);
            var label = rect.Object.Add<UiText>();
            label.FontSize = 22;
            label.Alignment = TextAlign.MiddleCenter;
            label.Color = LabelColor;
            label.Wrap = false;
            var toggle = rect.Object.Add<UiToggle>();
            toggle.TargetGraphic = face;
            toggle.SetIsOnSilently(false);
            var row = rect.Object.Add<UI_AssignRemap>();
            row.Action = action;
            row.GamepadInput = kind;
            toggle.ValueChanged += row.EnableAssignment;
            var look = rect.Object.Add<RemapRowLook>();
            look.Waiting = new Color(1f, 0.72f, 0.26f, 0.92f);
            look.Dark = Ink;
            return row;
        }

        public UiButton Button(SceneObject parent, string name, string caption, float font, Color face, Color ink)
        {
            var rect = Rect(parent, name);
            var img = Image(rect, UiShape.RoundedRectangle, face, 16f);
            var t = Text(rect.Object, caption, font, TextAlign.MiddleCenter, ink);
            t.Rect.Fill();
            var button = rect.Object.Add<UiButton>();
            button.TargetGraphic = img;
            return button;
        }
    }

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

    /// <summary>Dark text on a chip while its toggle is on (over the amber face), light otherwise.</summary>
    private sealed class ChipText : Component, IEveryFrame
    {
        public Color Dark;
        private UiToggle? _toggle;
        private UiText? _text;
        private Color _light;

        public void EveryFrame()
        {
            if (_text == null)
            {
                _text = Get<UiText>();
                _toggle = Object.Parent?.Get<UiToggle>();
                if (_text == null) return;
                _light = _text.Color;
            }
            Color want = _toggle != null && _toggle.IsOn ? Dark : _light;
            if (_text.Color != want) _text.Color = want;
        }
    }
}
