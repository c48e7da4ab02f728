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

    private static readonly Color PanelFace = new(0.03f, 0.045f, 0.07f, 0.8f);
    private static readonly Color PanelRim = new(1f, 0.82f, 0.45f, 0.35f);
    private static readonly Color ButtonFace = new(0.09f, 0.12f, 0.17f, 0.92f);
    private static readonly Color ButtonRim = new(1f, 1f, 1f, 0.28f);
    private static readonly Color AccentFace = new(0.62f, 0.42f, 0.1f, 0.95f);
    private static readonly Color Gold = new(1f, 0.8f, 0.36f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 0.96f);
    private static readonly Color Dim = new(0.82f, 0.86f, 0.92f, 0.72f);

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
        SceneObject root = w.CreateObject(name);
        root.Add<UiRect>().Fill();
        var veil = w.CreateObject("Backdrop", root).Add<UiRect>().Fill();
        var dark = veil.Object.Add<UiImage>();
        dark.Color = new Color(0.01f, 0.015f, 0.03f, 0f);
        dark.TakesPointer = false;
        veil.Object.Add<UI_MenuBackdrop>();
        // The stack of panels sits just above the middle, clear of the read-outs along the top
        // edge; with touch controls it stays higher, clear of the throttle's track.
        BuildMenu(w, root, hints, hints == Hints.Keys ? -50f : 0f);
        if (hints == Hints.Keys) KeyStrip(w, root);
        return root;
    }

    private static SceneObject Headset(World w, string name, Hints hints)
    {
        SceneObject root = w.CreateObject(name);
        var canvas = root.Add<UiCanvas>();
        canvas.Space = CanvasSpace.World;
        // The cockpit, propeller disc and clouds are closer than the menu; it must stay readable over them.
        canvas.DrawOverScene = true;
        canvas.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920f, 1080f), new Vector2(0.5f, 0.5f));
        root.LocalScale = new Vector3(HeadsetScale);
        canvas.SortOrder = 10;
        // The headset menu hangs 0.1 m above the eyes; its panels come down by as much to sit in the middle of the view.
        BuildMenu(w, root, hints, hints == Hints.Gamepad ? -0.1f / HeadsetScale : 0f);
        return root;
    }

    private static void BuildMenu(World w, SceneObject root, Hints hints, float dy)
    {
        var up = new Vector2(0, dy);
        var menu = root.Add<InGameMenu>();
        bool flat = hints is Hints.Keys or Hints.Touch;
        // Opaque in the headset: the cockpit right behind the panels would show through.
        float alpha = flat ? PanelFace.A : 1f;

        // Information: the outcome, the line the menu writes, the words completing it.
        var info = Panel(w, root, "InfoUnit", up + new Vector2(0, 250), new Vector2(900, 290), alpha);
        RimFlash(w, info);
        menu.InfoTitle = Text(w, info, "Title", "", 88f, Gold, new Vector2(0, 80), new Vector2(860, 110));
        menu.InfoText = Text(w, info, "InfoText", "", 58f, White, new Vector2(0, -4), new Vector2(860, 80));
        menu.InfoCaption = Text(w, info, "Caption", InGameMenu.ScoreCaption, 34f, Dim, new Vector2(0, -74), new Vector2(860, 50));
        menu.InfoUnit = info.Object.Get<UI_Scale>();

        // Pause: the title and a resume button.
        var pause = Panel(w, root, "PauseUnit", up + new Vector2(0, 250), new Vector2(900, 300), alpha);
        Text(w, pause, "Title", "PAUSED", 92f, Gold, new Vector2(0, 70), new Vector2(860, 110));
        var resume = Button(w, pause.Object, "Resume", new Vector2(0, -70), new Vector2(440, 104), IconArt.Resume, "RESUME",
            Hint(hints, "ESC", "START"), accent: false, "Pause", !flat);
        menu.PauseUnit = pause.Object.Get<UI_Scale>();

        // The ways out.
        var exit = Group(w, root, "ExitUnit", up + new Vector2(0, 20), new Vector2(900, 120));
        var home = Button(w, exit.Object, "Menu", new Vector2(-225, 0), new Vector2(430, 104), IconArt.Home, "MENU",
            Hint(hints, "M", "B"), accent: false, "Ignition", !flat);
        var restart = Button(w, exit.Object, "Restart", new Vector2(225, 0), new Vector2(430, 104), IconArt.Restart, "RESTART",
            Hint(hints, "R", "A"), accent: false, "Zap", !flat);
        menu.ExitUnit = exit.Object.Get<UI_Scale>();

        var wave = Group(w, root, "NextWaveUnit", up + new Vector2(0, -110), new Vector2(900, 120));
        // Narrower beside the touch throttle, whose track reaches up to this row.
        float waveWidth = hints == Hints.Touch ? 560f : 880f;
        var next = Button(w, wave.Object, "NextWave", Vector2.Zero, new Vector2(waveWidth, 104), IconArt.NextWave, "NEXT WAVE",
            Hint(hints, "N / ESC", "START"), accent: true, "Pause", !flat);
        menu.NextWaveUnit = wave.Object.Get<UI_Scale>();

        // The headset match waits behind this until the first key or tap.
        var ready = Panel(w, root, "ReadyUnit", up + new Vector2(0, 60), new Vector2(900, 300), alpha);
        Text(w, ready, "Title", "READY?", 92f, Gold, new Vector2(0, 56), new Vector2(860, 110));
        Text(w, ready, "Hint", hints == Hints.Gaze ? "TAP THE SCREEN TO TAKE OFF" : "PRESS ANY BUTTON TO TAKE OFF",
            38f, White, new Vector2(0, -56), new Vector2(860, 60));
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
    private static void KeyStrip(World w, SceneObject root)
    {
        // The slide moves the corner offsets of a full-size holder, which rest at zero.
        var holder = w.CreateObject("PauseHint", root).Add<UiRect>().Fill();
        var strip = w.CreateObject("Strip", holder.Object).Add<UiRect>()
            .Place(new Vector2(0f, 1f), new Vector2(28, -24), new Vector2(270, 54), new Vector2(0f, 1f));
        var face = strip.Object.Add<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.CornerRadius = 14f;
        face.Color = PanelFace with { A = 0.55f };
        face.TakesPointer = false;
        var icon = w.CreateObject("Icon", strip.Object).Add<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(30, 30), new Vector2(0.5f, 0.5f));
        var img = icon.Object.Add<UiImage>();
        img.Texture = w.Content.LoadAsset<UiTexture>(IconArt.Folder + IconArt.PauseBars);
        img.Shape = UiShape.Pause;
        img.Color = Dim;
        img.TakesPointer = false;
        var label = w.CreateObject("Label", strip.Object).Add<UiRect>().Fill(56, 0, 10, 0);
        var t = label.Object.Add<UiText>();
        t.Text = "ESC  PAUSE";
        t.FontSize = 24f;
        t.Color = Dim;
        t.Alignment = TextAlign.MiddleLeft;
        t.Wrap = false;
        var slide = holder.Object.Add<UI_Switch>();
        slide.offPos = new Vector2(-400f, 0f);
    }

    // ----- pieces -----

    /// <summary>A translucent dark panel centred at <paramref name="pos"/> from the middle, flat until opened.</summary>
    private static UiRect Panel(World w, SceneObject parent, string name, Vector2 pos, Vector2 size, float alpha)
    {
        var rect = Group(w, parent, name, pos, size);
        var face = rect.Object.Add<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.CornerRadius = 26f;
        face.Color = PanelFace with { A = alpha };
        face.OutlineWidth = 2.5f;
        face.OutlineColor = PanelRim;
        face.TakesPointer = false;
        return rect;
    }

    // The information panel's edge flares white the moment an enemy goes down, as its line comes up.
    private static void RimFlash(World w, UiRect panel)
    {
        var rect = w.CreateObject("Flash", panel.Object).Add<UiRect>().Fill(-14, -14, -14, -14);
        var img = rect.Object.Add<UiImage>();
        img.Texture = RimGlow.Value;
        img.SliceBorder = new Vector4(RimGlowBorder);
        img.Color = new Color(1f, 1f, 1f, 0f);
        img.TakesPointer = false;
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
    private static UiRect Group(World w, SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var rect = w.CreateObject(name, parent).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), pos, size, new Vector2(0.5f, 0.5f));
        // Flat from the start, so no frame shows it before its first frame hides it.
        rect.Object.LocalScale = new Vector3(0f, 0f, 1f);
        rect.Object.Add<UI_Scale>().startOff = true;
        return rect;
    }

    private static UiText Text(World w, UiRect parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box)
    {
        var rect = w.CreateObject(name, parent.Object).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), pos, box, new Vector2(0.5f, 0.5f));
        var t = rect.Object.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Wrap = false;
        t.Effect = TextEffect.Shadow;
        t.EffectDistance = size > 60 ? 3f : 2f;
        return t;
    }

    /// <summary>
    /// A wide button: icon on the left, label, and the key that does the same below it. On the
    /// flat menus a click calls the menu; on the headset menus the button holds the virtual
    /// button the menu reads, so gaze taps work it like the pad.
    /// </summary>
    private static UiButton Button(World w, SceneObject parent, string name, Vector2 pos, Vector2 size, string icon, string label,
        string? hint, bool accent, string virtualButton, bool opaque)
    {
        var rect = w.CreateObject(name, parent).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), pos, size, new Vector2(0.5f, 0.5f));
        var face = rect.Object.Add<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.CornerRadius = 20f;
        face.Color = (accent ? AccentFace : ButtonFace) with { A = opaque ? 1f : (accent ? AccentFace : ButtonFace).A };
        face.OutlineWidth = 2f;
        face.OutlineColor = accent ? Gold with { A = 0.8f } : ButtonRim;

        var iconRect = w.CreateObject("Icon", rect.Object).Add<UiRect>()
            .Place(new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        var img = iconRect.Object.Add<UiImage>();
        img.Texture = w.Content.LoadAsset<UiTexture>(IconArt.Folder + icon);
        img.Shape = UiShape.Ellipse;
        img.Color = White;
        img.TakesPointer = false;

        var labelRect = w.CreateObject("Label", rect.Object).Add<UiRect>().Fill(100, hint != null ? 30 : 0, 24, 0);
        var t = labelRect.Object.Add<UiText>();
        t.Text = label;
        t.FontSize = 40f;
        t.Color = White;
        t.Wrap = false;
        t.Alignment = TextAlign.MiddleCenter;
        t.TakesPointer = false;
        if (hint != null)
        {
            var hintRect = w.CreateObject("Key", rect.Object).Add<UiRect>().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(100, 8), new Vector2(-24, 40));
            var h = hintRect.Object.Add<UiText>();
            h.Text = hint;
            h.FontSize = 24f;
            h.Color = accent ? new Color(1f, 0.93f, 0.8f, 0.85f) : Dim;
            h.Wrap = false;
            h.TakesPointer = false;
        }

        var button = rect.Object.Add<UiButton>();
        button.TargetGraphic = face;
        button.HoverTint = new Color(1.25f, 1.2f, 1.1f, 1f);
        button.PressedTint = new Color(0.8f, 0.8f, 0.8f, 1f);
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
        SceneObject root = w.CreateObject(InGameMenu.LoadingScreen);
        root.Add<UiRect>().Fill();
        LoadingContent(w, root, opaque: true);
        return root;
    }

    private static SceneObject HeadsetLoading(World w)
    {
        // The menu scales this root and hangs it before the camera; the canvas below it sets
        // the size of a canvas unit so the whole view is covered at that scale.
        SceneObject root = w.CreateObject(InGameMenu.LoadingScreenVR);
        SceneObject surface = w.CreateObject("Surface", root);
        var canvas = surface.Add<UiCanvas>();
        canvas.Space = CanvasSpace.World;
        // Hung 2.5 m out, well past the cockpit, yet it has to cover the whole view.
        canvas.DrawOverScene = true;
        canvas.SortOrder = 100;
        canvas.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, VRLoadingSize, new Vector2(0.5f, 0.5f));
        surface.LocalScale = new Vector3(1f / 1000f);
        LoadingContent(w, surface, opaque: true);
        return root;
    }

    private static void LoadingContent(World w, SceneObject root, bool opaque)
    {
        var back = w.CreateObject("Backdrop", root).Add<UiRect>().Fill();
        var img = back.Object.Add<UiImage>();
        img.Color = opaque ? new Color(0.02f, 0.03f, 0.05f, 1f) : PanelFace;
        var plane = w.CreateObject("Plane", root).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        var icon = plane.Object.Add<UiImage>();
        icon.Texture = w.Content.LoadAsset<UiTexture>(IconArt.Folder + IconArt.Plane);
        icon.Color = Gold;
        icon.TakesPointer = false;
        var label = w.CreateObject("Label", root).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(900, 90), new Vector2(0.5f, 0.5f));
        var t = label.Object.Add<UiText>();
        t.Text = "LOADING";
        t.FontSize = 64f;
        t.Color = White;
        t.Wrap = false;
        var tip = w.CreateObject("Tip", root).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(1200, 50), new Vector2(0.5f, 0.5f));
        var tt = tip.Object.Add<UiText>();
        tt.Text = "TAKING OFF AGAIN";
        tt.FontSize = 28f;
        tt.Color = Dim;
        tt.Wrap = false;
    }
}
