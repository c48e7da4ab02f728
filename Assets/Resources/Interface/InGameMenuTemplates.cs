using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The in-match menus of the four modes and the two loading screens. Every menu carries one
/// <see cref="InGameMenu"/> and the same five panels, laid out in 1920×1080 canvas units around
/// the middle of the view: the information panel (outcome title, score line, caption) and the
/// pause panel share the upper place, the exit row (menu, restart) sits below them and the
/// next-wave button below that. The flat menus ("InGameUI_Gamepad", "InGameUI_Touch") fill
/// their parent and are framed onto the main canvas; the headset menus are small world canvases
/// hung before the eyes. Panels start flat and grow when the menu opens them.
/// </summary>
public static class InGameMenuTemplates
{
    /// <summary>Template paths.</summary>
    public const string Gamepad = "InGameUI_Gamepad", Touch = "InGameUI_Touch", VR = "InGameUI_VR", Cardboard = "InGameUI_Cardboard";

    /// <summary>Metres per canvas unit of the headset menus: the panels span about 0.45 m, 0.45 m before the eyes.</summary>
    public const float HeadsetScale = 0.0005f;

    /// <summary>Canvas units of the headset loading screen; scaled by the menu to fill the view from just beyond the near plane.</summary>
    private static readonly Vector2 VRLoadingSize = new(2400f, 1600f);

    private enum Hints { Keys, Touch, Gamepad, Gaze }

    /// <summary>Registers the four menus, the two loading screens and the icons they use.</summary>
    public static void Register(ContentLibrary content)
    {
        IconArt.Register(content);
        content.AddTemplate(Gamepad, w => Flat(w, Gamepad, Hints.Keys));
        content.AddTemplate(Touch, w => Flat(w, Touch, Hints.Touch));
        content.AddTemplate(VR, w => Headset(w, VR, Hints.Gamepad));
        content.AddTemplate(Cardboard, w => Headset(w, Cardboard, Hints.Gaze));
        content.AddTemplate(InGameMenu.LoadingScreen, FlatLoading);
        content.AddTemplate(InGameMenu.LoadingScreenVR, HeadsetLoading);
    }

    // ----- menus -----

    private static SceneObject Flat(World w, string name, Hints hints)
    {
        var ui = new UiKit(w);
        SceneObject root = ui.Fill(null, name).Object;
        var veil = ui.Fill(root, "Backdrop");
        UiKit.Image(veil, UiShape.Rectangle, Palette.MatchVeil);
        veil.Object.Add<UI_MenuBackdrop>();
        // The stack of panels sits just above the middle, clear of the read-outs along the top
        // edge; with touch controls it stays higher, clear of the throttle's track.
        BuildMenu(ui, root, hints, hints == Hints.Keys ? -50f : 0f);
        if (hints == Hints.Keys) KeyStrip(ui, root);
        return root;
    }

    private static SceneObject Headset(World w, string name, Hints hints)
    {
        var ui = new UiKit(w);
        SceneObject root = w.CreateObject(name);
        // The cockpit, propeller disc and clouds are closer than the menu; it must stay readable over them.
        UiKit.WorldCanvas(root, UiKit.DesignSize, 10);
        root.LocalScale = new Vector3(HeadsetScale);
        // The headset menu hangs 0.1 m above the eyes; its panels come down by as much to sit in the middle of the view.
        BuildMenu(ui, root, hints, hints == Hints.Gamepad ? -0.1f / HeadsetScale : 0f);
        return root;
    }

    private static void BuildMenu(UiKit ui, SceneObject root, Hints hints, float dy)
    {
        var up = new Vector2(0, dy);
        var menu = root.Add<InGameMenu>();
        bool flat = hints is Hints.Keys or Hints.Touch;
        // Opaque in the headset: the cockpit right behind the panels would show through.
        bool opaque = !flat;

        // Information: the outcome, the line the menu writes, the words completing it.
        var info = Panel(ui, root, "InfoUnit", up + new Vector2(0, 250), new Vector2(900, 290), opaque);
        RimFlash(ui, info);
        menu.InfoTitle = Line(ui, info, "Title", "", 88f, Palette.Gold, new Vector2(0, 80), new Vector2(860, 110));
        menu.InfoText = Line(ui, info, "InfoText", "", 58f, Palette.Bright, new Vector2(0, -4), new Vector2(860, 80));
        menu.InfoCaption = Line(ui, info, "Caption", InGameMenu.ScoreCaption, 34f, Palette.MatchDim, new Vector2(0, -74), new Vector2(860, 50));
        menu.InfoUnit = info.Object.Get<UI_Scale>();

        // Pause: the title and a resume button.
        var pause = Panel(ui, root, "PauseUnit", up + new Vector2(0, 250), new Vector2(900, 300), opaque);
        Line(ui, pause, "Title", "PAUSED", 92f, Palette.Gold, new Vector2(0, 70), new Vector2(860, 110));
        var resume = Button(ui, pause.Object, "Resume", new Vector2(0, -70), new Vector2(440, 104), IconArt.Resume, "RESUME",
            Hint(hints, "ESC", "START"), accent: false, "Pause", opaque);
        menu.PauseUnit = pause.Object.Get<UI_Scale>();

        // The ways out.
        var exit = Group(ui, root, "ExitUnit", up + new Vector2(0, 20), new Vector2(900, 120));
        var home = Button(ui, exit.Object, "Menu", new Vector2(-225, 0), new Vector2(430, 104), IconArt.Home, "MENU",
            Hint(hints, "M", "B"), accent: false, "Ignition", opaque);
        var restart = Button(ui, exit.Object, "Restart", new Vector2(225, 0), new Vector2(430, 104), IconArt.Restart, "RESTART",
            Hint(hints, "R", "A"), accent: false, "Zap", opaque);
        menu.ExitUnit = exit.Object.Get<UI_Scale>();

        var wave = Group(ui, root, "NextWaveUnit", up + new Vector2(0, -110), new Vector2(900, 120));
        // Narrower beside the touch throttle, whose track reaches up to this row.
        float waveWidth = hints == Hints.Touch ? 560f : 880f;
        var next = Button(ui, wave.Object, "NextWave", Vector2.Zero, new Vector2(waveWidth, 104), IconArt.NextWave, "NEXT WAVE",
            Hint(hints, "N / ESC", "START"), accent: true, "Pause", opaque);
        menu.NextWaveUnit = wave.Object.Get<UI_Scale>();

        // The headset match waits behind this until the first key or tap.
        var ready = Panel(ui, root, "ReadyUnit", up + new Vector2(0, 60), new Vector2(900, 300), opaque);
        Line(ui, ready, "Title", "READY?", 92f, Palette.Gold, new Vector2(0, 56), new Vector2(860, 110));
        Line(ui, ready, "Hint", hints == Hints.Gaze ? "TAP THE SCREEN TO TAKE OFF" : "PRESS ANY BUTTON TO TAKE OFF",
            38f, Palette.Bright, new Vector2(0, -56), new Vector2(860, 60));
        menu.ReadyUnit = ready.Object.Get<UI_Scale>();

        if (flat)
        {
            resume.Clicked += menu.unpauseGame;
            home.Clicked += menu.Menu;
            restart.Clicked += menu.Restart;
            next.Clicked += menu.NewWave;
        }
    }

    private static string? Hint(Hints hints, string key, string pad) => hints switch
    {
        Hints.Keys => key + "  ·  PAD " + pad,
        Hints.Gamepad => "PAD " + pad,
        _ => null,
    };

    // The gamepad menu's reminder of the pause key, sliding out while the match is paused or over.
    private static void KeyStrip(UiKit ui, SceneObject root)
    {
        // The slide moves the corner offsets of a full-size holder, which rest at zero.
        var holder = ui.Fill(root, "PauseHint");
        var strip = ui.Rect(holder.Object, "Strip").Place(new Vector2(0f, 1f), new Vector2(28, -24), new Vector2(270, 54), new Vector2(0f, 1f));
        UiKit.Panel(strip, Palette.MatchPanel.WithAlpha(0.55f), 14f);
        var icon = ui.Rect(strip.Object, "Icon").Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(30, 30), new Vector2(0.5f, 0.5f));
        ui.Icon(icon, IconArt.PauseBars, Palette.MatchDim, UiShape.Pause);
        UiKit.Text(ui.Rect(strip.Object, "Label").Fill(56, 0, 10, 0), "ESC  PAUSE", 24f, Palette.MatchDim, TextAlign.MiddleLeft);
        var slide = holder.Object.Add<UI_Switch>();
        slide.offPos = new Vector2(-400f, 0f);
    }

    // ----- pieces -----

    /// <summary>A translucent dark panel (opaque in a headset) centred at <paramref name="pos"/> from the middle, flat until opened.</summary>
    private static UiRect Panel(UiKit ui, SceneObject parent, string name, Vector2 pos, Vector2 size, bool opaque)
    {
        var rect = Group(ui, parent, name, pos, size);
        UiKit.Panel(rect, Palette.Opaque(Palette.MatchPanel, opaque), 26f, 2.5f, Palette.MatchPanelRim);
        return rect;
    }

    // The information panel's edge flares white the moment an enemy goes down, as its line comes up.
    private static void RimFlash(UiKit ui, UiRect panel)
    {
        var rect = ui.Rect(panel.Object, "Flash").Fill(-14, -14, -14, -14);
        var img = UiKit.Image(rect, UiShape.Rectangle, Palette.Veil(0f));
        img.Texture = RimGlow.Value;
        img.SliceBorder = new Vector4(RimGlowBorder);
        rect.Object.Add<UI_Flash>();
        rect.Object.Add<FlashOnEnemyDown>();
    }

    private const int RimGlowSize = 64, RimGlowBorder = 28;

    // White that is strongest just inside a rounded edge and fades to nothing inwards and outwards; 9-sliced over the panel.
    private static readonly Lazy<UiTexture> RimGlow = new(() => new UiTexture(RimGlowSize, RimGlowSize, (x, y) =>
    {
        float half = RimGlowSize * 0.5f, corner = 24f;
        float dx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - corner), 0f), dy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - corner), 0f);
        float edge = corner - 14f - MathF.Sqrt(dx * dx + dy * dy);   // 0 on the panel's own rounded edge
        float a = MathF.Exp(-(edge * edge) / 40f);
        return new Color(1f, 1f, 1f, a);
    }));

    /// <summary>An undrawn group that grows and shrinks as one.</summary>
    private static UiRect Group(UiKit ui, SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var rect = ui.Centred(parent, name, pos, size);
        // Flat from the start, so no frame shows it before its first frame hides it.
        rect.Object.LocalScale = new Vector3(0f, 0f, 1f);
        rect.Object.Add<UI_Scale>().startOff = true;
        return rect;
    }

    // A line of a panel, shadowed more deeply when large.
    private static UiText Line(UiKit ui, UiRect parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box) =>
        UiKit.Text(ui.Centred(parent.Object, name, pos, box), text, size, color).Shadowed(size > 60 ? 3f : 2f);

    /// <summary>
    /// A wide button: icon on the left, label, and the key that does the same below it. On the
    /// flat menus a click calls the menu; on the headset menus the button holds the virtual
    /// button the menu reads, so gaze taps work it like the pad.
    /// </summary>
    private static UiButton Button(UiKit ui, SceneObject parent, string name, Vector2 pos, Vector2 size, string icon, string label,
        string? hint, bool accent, string virtualButton, bool opaque)
    {
        var rect = ui.Centred(parent, name, pos, size);
        var face = UiKit.Panel(rect, Palette.Opaque(accent ? Palette.MatchAccent : Palette.MatchButton, opaque), 20f,
            2f, accent ? Palette.Gold.WithAlpha(0.8f) : Palette.MatchButtonRim);
        var iconRect = ui.Rect(rect.Object, "Icon").Place(new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        ui.Icon(iconRect, icon, Palette.Bright);
        UiKit.Text(ui.Rect(rect.Object, "Label").Fill(100, hint != null ? 30 : 0, 24, 0), label, 40f, Palette.Bright);
        if (hint != null)
        {
            var hintRect = ui.Rect(rect.Object, "Key").Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(100, 8), new Vector2(-24, 40));
            UiKit.Text(hintRect, hint, 24f, accent ? Palette.MatchAccentHint : Palette.MatchDim);
        }

        var button = rect.Object.Add<UiButton>();
        button.TargetGraphic = face;
        button.HoverTint = Palette.HoverTint;
        button.PressedTint = Palette.PressedTint;
        if (virtualButton.Length > 0 && parent.GetInParents<UiCanvas>() is { Space: CanvasSpace.World })
        {
            rect.Object.Add<UiVirtualButton>().ButtonName = virtualButton;
            AddGaze(rect.Object, size);
        }
        return button;
    }

    /// <summary>Depth of a gaze volume in canvas units: thin, just enough for the ray to meet its face.</summary>
    public const float GazeDepth = 20f;

    /// <summary>
    /// Makes a headset menu button lookable: a trigger volume on the gaze layer over its face,
    /// its gaze record, and the gaze twin that presses its virtual button on a tap.
    /// </summary>
    private static void AddGaze(SceneObject obj, Vector2 size)
    {
        obj.Layer = GameContent.InputCollidersLayer;
        var box = obj.Add<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, GazeDepth);
        box.IsTrigger = true;
        obj.Add<UI_VR_Object>();
        obj.Add<UI_VR_Button>().ButtonUI = obj;
    }

    // ----- loading screens -----

    private static SceneObject FlatLoading(World w)
    {
        var ui = new UiKit(w);
        SceneObject root = ui.Fill(null, InGameMenu.LoadingScreen).Object;
        LoadingContent(ui, root);
        return root;
    }

    private static SceneObject HeadsetLoading(World w)
    {
        // The menu scales this root and hangs it before the camera; the canvas below it sets
        // the size of a canvas unit so the whole view is covered at that scale.
        var ui = new UiKit(w);
        SceneObject root = w.CreateObject(InGameMenu.LoadingScreenVR);
        SceneObject surface = w.CreateObject("Surface", root);
        // Hung 2.5 m out, well past the cockpit, yet it has to cover the whole view.
        UiKit.WorldCanvas(surface, VRLoadingSize, 100);
        surface.LocalScale = new Vector3(1f / 1000f);
        LoadingContent(ui, surface);
        return root;
    }

    // An opaque backdrop that takes every touch, the plane and the words.
    private static void LoadingContent(UiKit ui, SceneObject root)
    {
        UiKit.Image(ui.Fill(root, "Backdrop"), UiShape.Rectangle, Palette.LoadingBackdrop, catches: true);
        ui.Icon(ui.Centred(root, "Plane", new Vector2(0, 90), new Vector2(150, 150)), IconArt.Plane, Palette.Gold, UiShape.Rectangle);
        UiKit.Text(ui.Centred(root, "Label", new Vector2(0, -50), new Vector2(900, 90)), "LOADING", 64f, Palette.Bright);
        UiKit.Text(ui.Centred(root, "Tip", new Vector2(0, -120), new Vector2(1200, 50)), "TAKING OFF AGAIN", 28f, Palette.MatchDim);
    }
}
