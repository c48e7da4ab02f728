using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The controls of the phone-in-viewer mode in the player's cockpit, worked by looking at them
/// and tapping: a wooden panel standing on the decking just behind the hump, tilted back towards
/// the pilot, where a look about 55° down finds it. On it, left to right: the throttle quadrant
/// (its lever shows the throttle; look at "+" above it or "−" below it and hold the finger down
/// to open or close), the engine switch, the pause button; beside it the target lever ("next
/// target", directly under the cockpit as the zap control needs). A looked-at control rises a
/// centimetre, its amber backlight fades in and its name lights up above it. Outside the
/// viewer mode the panel and the target lever remove themselves.
/// </summary>
public static class CockpitGazeControls
{
    /// <summary>Names of the objects made here (the four buttons carry the virtual button they press).</summary>
    public const string PanelName = "GazePanel", ZapLeverName = "ZapLever", QuadrantName = "ThrottleQuadrant", LeverName = "Lever";

    /// <summary>The cockpit buttons: object and virtual button name, whether one tap gives one press, and the name shown when looked at.</summary>
    public static readonly (string Button, bool Click, string Caption)[] Buttons =
    [
        ("ThrottlePos", false, "THROTTLE +"),
        ("ThrottleNeg", false, "THROTTLE \u2212"),
        ("Ignition", true, "ENGINE"),
        ("Pause", true, "PAUSE"),
    ];

    /// <summary>The backlight at full strength: the colour a looked-at control fades to.</summary>
    public static readonly Color Highlight = new(1f, 0.72f, 0.3f, 0.8f);

    /// <summary>How far the panel leans back from upright, degrees.</summary>
    public const float PanelTilt = 20f;

    /// <summary>Width, height and thickness of the panel (m).</summary>
    public static readonly Vector3 PanelSize = new(0.54f, 0.24f, 0.025f);

    /// <summary>Line height of the names that light up (m): about three degrees at the panel's distance.</summary>
    public const float CaptionSize = 0.026f;

    private static readonly Color Brass = new(0.72f, 0.56f, 0.25f);
    private static readonly Color DarkSteel = new(0.14f, 0.14f, 0.15f);
    private static readonly Color Bakelite = new(0.12f, 0.08f, 0.06f);
    private static readonly Color SignalRed = new(0.72f, 0.08f, 0.06f);

    // Panel-local places (x across, y up the panel, z into it; the face is at −z).
    private const float QuadrantX = -0.17f, IgnitionX = -0.03f, PauseX = 0.09f, ZapX = 0.205f, ControlY = -0.015f;

    private sealed class Kit
    {
        public required World World;
        public required Material Wood, Brass, Steel, Knob, Red, Glow;
        public required Lod Lod;
    }

    /// <summary>Adds the panel and the target lever under the cockpit object; nothing when the model has no instrument board.</summary>
    internal static void Add(World world, PlaneModel model, Dictionary<string, SceneObject> objects, Material?[] cockpitMaterials)
    {
        if (!objects.TryGetValue("Cockpit", out var cockpit) || model.Find("Cockpit") is not { Mesh: { } mesh } part) return;
        int wood = -1;
        for (int s = 0; s < part.Slots.Count; s++) if (part.Slots[s].Kind == SurfaceKind.Wood) wood = s;
        if (wood < 0 || wood >= mesh.SubMeshes.Length) return;
        Bounds board = CockpitInstruments.SubMeshBounds(mesh, wood);

        var kit = new Kit
        {
            World = world,
            Wood = wood < cockpitMaterials.Length && cockpitMaterials[wood] is { } w ? w : Plain("GazePanel", new Color(0.55f, 0.35f, 0.17f), 0.12f),
            Brass = Plain("GazeBrass", Brass, 0.6f),
            Steel = Plain("GazeSteel", DarkSteel, 0.5f),
            Knob = Plain("GazeKnob", Bakelite, 0.35f),
            Red = Plain("GazeRed", SignalRed, 0.45f),
            // Added to what is behind it: the backlight brightens the wood like a lamp.
            Glow = new Material(ShaderLibrary.UiName, "GazeHighlight") { Color = Highlight, Blend = BlendMode.Additive },
            Lod = new Lod(model.Detail == Detail.High),
        };

        // The board of the model sits under the decking; the panel stands on the decking above its top edge.
        float deckY = board.Max.Y + 0.02f;
        Quaternion tilt = Rotation.FromEuler(PanelTilt, 0f, 0f);
        Vector3 centre = new(0f, deckY + 0.12f, board.Center.Z - 0.05f);

        SceneObject panel = world.CreateObject(PanelName, cockpit);
        panel.LocalPosition = centre;
        panel.LocalRotation = tilt;
        panel.Add<UI_CardboardPanel>();
        var plank = new MeshBuilder();
        plank.Box(Vector3.Zero, PanelSize);
        Show(panel, "GazePanelPlank", plank, kit.Wood);

        AddQuadrant(kit, panel);
        AddIgnition(kit, Control(kit, panel, "Ignition", new Vector3(IgnitionX, ControlY, 0f), 0.05f));
        AddPause(kit, Control(kit, panel, "Pause", new Vector3(PauseX, ControlY, 0f), 0.05f));

        // The target lever hangs straight under the cockpit, as its control finds the plane two levels up.
        SceneObject zap = Control(kit, cockpit, ZapLeverName, centre + Vector3.Transform(new Vector3(ZapX, ControlY, 0f), tilt), 0.055f,
            new Vector3(0.07f, 0.1f, 0.07f), "NEXT TARGET", tilt);
        AddZapLever(kit, zap);
        zap.Add<ZapUI>();

        foreach (var (button, click, _) in Buttons)
        {
            SceneObject? obj = panel.FindDescendant(button);
            if (obj == null) continue;
            obj.Add<UiVirtualButton>().ButtonName = button;
            obj.Add<UI_CockpitButton>().Click = click;
        }
    }

    // The quadrant: a steel slot plate with the lever, "+" above it and "−" below.
    private static void AddQuadrant(Kit kit, SceneObject panel)
    {
        SceneObject quadrant = kit.World.CreateObject(QuadrantName, panel);
        quadrant.LocalPosition = new Vector3(QuadrantX, 0f, 0f);
        var plate = new MeshBuilder();
        plate.Box(new Vector3(0f, -0.005f, -0.015f), new Vector3(0.034f, 0.15f, 0.006f));
        plate.Box(new Vector3(0f, -0.005f, -0.0185f), new Vector3(0.008f, 0.13f, 0.002f));
        Show(quadrant, "QuadrantPlate", plate, kit.Steel);

        // Turned about its X axis by the throttle: closed it leans out at the pilot, open it lies up the panel.
        SceneObject lever = kit.World.CreateObject(LeverName, quadrant);
        lever.LocalPosition = new Vector3(0f, -0.06f, -0.02f);
        int sides = kit.Lod.High ? 8 : 5;
        var rod = new MeshBuilder();
        Vector3 lean = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        rod.Cylinder(Vector3.Zero, lean * 0.1f, 0.006f, 0.005f, sides);
        Show(lever, "ThrottleRod", rod, kit.Steel);
        SceneObject grip = kit.World.CreateObject("Grip", lever);
        grip.LocalPosition = lean * 0.105f;
        var knob = new MeshBuilder();
        knob.Cylinder(new Vector3(-0.016f, 0f, 0f), new Vector3(0.016f, 0f, 0f), 0.011f, 0.011f, sides);
        Show(grip, "ThrottleGrip", knob, kit.Knob);
        lever.Add<Throttle>();

        SceneObject open = Control(kit, panel, "ThrottlePos", new Vector3(QuadrantX, 0.09f, 0f), 0.042f, new Vector3(0.085f, 0.06f, 0.05f));
        SignPlate(kit, open, plus: true);
        SceneObject shut = Control(kit, panel, "ThrottleNeg", new Vector3(QuadrantX, -0.095f, 0f), 0.042f, new Vector3(0.085f, 0.05f, 0.05f), beside: true);
        SignPlate(kit, shut, plus: false);
    }

    // A brass plate with a raised "+" or "−".
    private static void SignPlate(Kit kit, SceneObject control, bool plus)
    {
        var plate = new MeshBuilder();
        plate.Cylinder(new Vector3(0f, 0f, -0.013f), new Vector3(0f, 0f, -0.019f), 0.024f, 0.024f, kit.Lod.High ? 16 : 8);
        Show(control, "SignPlate", plate, kit.Brass, child: true);
        var sign = new MeshBuilder();
        sign.Box(new Vector3(0f, 0f, -0.021f), new Vector3(0.026f, 0.007f, 0.004f));
        if (plus) sign.Box(new Vector3(0f, 0f, -0.021f), new Vector3(0.007f, 0.026f, 0.004f));
        Show(control, "Sign", sign, kit.Knob, child: true);
    }

    // The magneto switch: a round brass plate with a bakelite toggle.
    private static void AddIgnition(Kit kit, SceneObject control)
    {
        int sides = kit.Lod.High ? 16 : 8;
        var plate = new MeshBuilder();
        plate.Cylinder(new Vector3(0f, 0f, -0.013f), new Vector3(0f, 0f, -0.019f), 0.028f, 0.028f, sides);
        Show(control, "SwitchPlate", plate, kit.Brass, child: true);
        var toggle = new MeshBuilder();
        toggle.Cylinder(new Vector3(0f, 0f, -0.019f), new Vector3(0f, 0.014f, -0.045f), 0.006f, 0.005f, kit.Lod.High ? 8 : 5);
        toggle.Box(new Vector3(0f, 0.015f, -0.047f), new Vector3(0.014f, 0.01f, 0.01f));
        Show(control, "Toggle", toggle, kit.Knob, child: true);
    }

    // A red mushroom push-button in a steel bezel.
    private static void AddPause(Kit kit, SceneObject control)
    {
        int sides = kit.Lod.High ? 16 : 8;
        var bezel = new MeshBuilder();
        bezel.Cylinder(new Vector3(0f, 0f, -0.013f), new Vector3(0f, 0f, -0.02f), 0.026f, 0.026f, sides);
        Show(control, "Bezel", bezel, kit.Steel, child: true);
        var cap = new MeshBuilder();
        cap.Cylinder(new Vector3(0f, 0f, -0.02f), new Vector3(0f, 0f, -0.036f), 0.019f, 0.02f, sides);
        Show(control, "Cap", cap, kit.Red, child: true);
    }

    // The target lever: a short steel arm with a red ball, on a brass foot.
    private static void AddZapLever(Kit kit, SceneObject control)
    {
        int sides = kit.Lod.High ? 8 : 5;
        var foot = new MeshBuilder();
        foot.Box(new Vector3(0f, -0.02f, -0.015f), new Vector3(0.03f, 0.04f, 0.008f));
        Show(control, "Foot", foot, kit.Brass, child: true);
        var arm = new MeshBuilder();
        arm.Cylinder(new Vector3(0f, -0.025f, -0.02f), new Vector3(0f, 0.035f, -0.05f), 0.0055f, 0.0045f, sides);
        Show(control, "Arm", arm, kit.Steel, child: true);
        SceneObject ball = kit.World.CreateObject("Ball", control);
        ball.LocalPosition = new Vector3(0f, 0.038f, -0.052f);
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, -0.011f, 0f), new Vector3(0f, 0.011f, 0f), 0.012f, 0.012f, sides);
        Show(ball, "Ball", b, kit.Red);
    }

    /// <summary>
    /// A gaze control: the object is the backlight (a disc on the panel's face with the highlight
    /// material), a trigger volume on the gaze layer and the lift of <see cref="UI_Cockpit"/>; its
    /// name hangs above it (or beside it), lit with the backlight.
    /// </summary>
    private static SceneObject Control(Kit kit, SceneObject parent, string name, Vector3 at, float glowRadius,
        Vector3? volume = null, string? caption = null, Quaternion? rotation = null, bool beside = false)
    {
        SceneObject obj = kit.World.CreateObject(name, parent);
        obj.LocalPosition = at;
        obj.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Layer = GameContent.InputCollidersLayer;
        var glow = new MeshBuilder();
        glow.Disc(new Vector3(0f, 0f, -0.0135f), -Vector3.UnitZ, glowRadius, kit.Lod.High ? 24 : 12);
        Show(obj, name + "Glow", glow, kit.Glow);

        var box = obj.Add<Dogfight.Platform.Physics.BoxCollider>();
        Vector3 size = volume ?? new Vector3(0.08f, 0.08f, 0.05f);
        box.Size = size;
        box.Center = new Vector3(0f, 0f, -size.Z * 0.5f);
        // A trigger: the ray finds it, and it adds nothing to the plane's body.
        box.IsTrigger = true;

        caption ??= CaptionOf(name);
        SceneObject label = kit.World.CreateObject("Caption", obj);
        var text = label.Add<TextLabel>();
        // Clear of the gaze cursor's ring, which sits on the control while it is looked at: above
        // it, or for the lowest control (under it is the coaming) beside it.
        if (beside)
        {
            label.LocalPosition = new Vector3(size.X * 0.5f + 0.004f, 0f, -0.03f);
            text.Alignment = TextAlignment.Left;
        }
        else label.LocalPosition = new Vector3(0f, size.Y * 0.5f + 0.025f, -0.03f);
        text.Text = caption;
        text.Size = CaptionSize;
        text.Color = Color.Clear;
        label.Add<UI_CopyAlpha>().Source = obj;

        obj.Add<UI_Cockpit>();
        return obj;
    }

    private static string CaptionOf(string button)
    {
        foreach (var (b, _, caption) in Buttons) if (b == button) return caption;
        return button;
    }

    private static Material Plain(string name, Color color, float gloss)
    {
        var m = new Material(ShaderLibrary.StandardName, name) { Color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    // Draws a mesh on the object, or on a new child of it (so the control's own renderer stays its backlight).
    private static void Show(SceneObject obj, string name, MeshBuilder mesh, Material material, bool child = false)
    {
        SceneObject target = child ? obj.World.CreateObject(name, obj) : obj;
        var renderer = target.Add<MeshRenderer>();
        renderer.Mesh = PlaneAssets.ToMesh(name, mesh.Build());
        renderer.SharedMaterial = material;
    }
}
