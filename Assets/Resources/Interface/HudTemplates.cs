using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The pilot's HUD in three layouts: "HUD_Gamepad" and "HUD_Touch" fill the main canvas (the
/// touch one with larger marks and wider edges, clear of the on-screen controls), "HUD_Headset"
/// is a world canvas that match set-up hangs on the camera at a comfortable depth. Each holds
/// the markers on the other planes, the target's brackets, type and distance with its edge arrow,
/// the lead point and the chase view's gun cross, the stall and ground warnings, the silhouette
/// of the player's own plane with its damage, and the red flash of a hit. Nothing on it catches
/// the pointer, so the controls under it keep working.
/// </summary>
public static class HudTemplates
{
    /// <summary>Template paths.</summary>
    public const string Gamepad = "HUD_Gamepad", Touch = "HUD_Touch", Headset = "HUD_Headset";

    /// <summary>Markers of each kind in the pool.</summary>
    public const int EnemyMarks = 16, FriendMarks = 12;

    private static readonly Color Amber = new(1f, 0.76f, 0.22f, 0.95f);
    private static readonly Color Enemy = new(1f, 0.32f, 0.26f, 0.9f);
    private static readonly Color Friend = new(0.5f, 0.82f, 1f, 0.85f);
    private static readonly Color Ink = new(0.96f, 0.93f, 0.82f, 0.95f);

    private sealed record Layout(float Scale, Vector4 Inset, Vector2 SilhouetteAnchor, Vector2 SilhouetteAt, bool World);

    /// <summary>Registers the three layouts.</summary>
    public static void Register(ContentLibrary content)
    {
        // The gamepad HUD keeps the top edge clear of the instruments and the pause reminder.
        content.AddTemplate(Gamepad, w => Build(w, Gamepad, new Layout(1f, new Vector4(80, 80, 80, 150), new Vector2(0f, 0f), new Vector2(150, 120), false)));
        // On a phone: larger marks; the stick, throttle and buttons take the corners and edges.
        content.AddTemplate(Touch, w => Build(w, Touch, new Layout(1.35f, new Vector4(330, 230, 330, 230), new Vector2(0f, 0.5f), new Vector2(170, 140), false)));
        // In a headset the marks and words are larger: a HUD unit is 2.5 mm at 3 m.
        content.AddTemplate(Headset, w => Build(w, Headset, new Layout(1.6f, new Vector4(40, 40, 40, 40), new Vector2(0.5f, 0.5f), new Vector2(-420, -330), true)));
    }

    // The size of the words of the layout being built (templates are built one at a time, on the main thread).
    private static float _textScale = 1f;

    private static SceneObject Build(World w, string name, Layout layout)
    {
        _textScale = layout.Scale;
        SceneObject root = w.CreateObject(name);
        var view = root.Add<UI_HudView>();
        view.ElementScale = layout.Scale;
        view.EdgeInset = layout.Inset;
        if (layout.World)
        {
            var canvas = root.Add<UiCanvas>();
            canvas.Space = CanvasSpace.World;
            // The cockpit is nearer than the HUD; the HUD must stay readable over it.
            canvas.DrawOverScene = true;
            canvas.SortOrder = 5;
            // Wide enough for the hit flash to fill the view; the marks keep to the half extent.
            Vector2 size = new(2800f, 2800f);
            canvas.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
            root.LocalScale = new Vector3(view.MetresPerUnit);
            view.WorldSpace = true;
        }
        else root.Add<UiRect>().Fill();

        // The eyepiece first: the marks and arrows stay readable over its dark surround.
        if (!layout.World) Eyepiece(w, root);
        Contacts(w, root, layout.Scale);
        Target(w, root);
        Aim(w, root);
        Warnings(w, root, layout.World ? -210f : -190f);
        Silhouette(w, root, layout);
        if (name == Gamepad) MouseAim(w, root);
        Notice(w, root, layout.World ? -380f : -470f, layout.Scale);
        Flash(w, root);
        return root;
    }

    // ----- pieces -----

    private static UiRect Centred(World w, SceneObject parent, string name, Vector2 size)
    {
        var rect = w.CreateObject(name, parent).Add<UiRect>();
        return rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
    }

    private static UiImage Image(UiRect rect, UiShape shape, Color color, float thickness = 3f)
    {
        var img = rect.Object.Add<UiImage>();
        img.Shape = shape;
        img.Color = color;
        img.Thickness = thickness;
        img.TakesPointer = false;
        return img;
    }

    private static UiText Text(World w, SceneObject parent, string name, float size, Color color, Vector2 box, TextAlign align = TextAlign.MiddleCenter)
    {
        var rect = Centred(w, parent, name, box * _textScale);
        var t = rect.Object.Add<UiText>();
        t.FontSize = size * _textScale;
        t.Color = color;
        t.Wrap = false;
        t.Alignment = align;
        t.Effect = TextEffect.Outline;
        t.EffectDistance = 1.5f;
        t.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        return t;
    }

    private static void Contacts(World w, SceneObject root, float scale)
    {
        var holder = w.CreateObject("Contacts", root);
        holder.Add<UiRect>().Fill();
        var contacts = holder.Add<UI_Contacts>();
        contacts.EnemyMarks = new UiImage[EnemyMarks];
        contacts.FriendMarks = new UiImage[FriendMarks];
        for (int i = 0; i < EnemyMarks; i++)
        {
            var mark = Image(Centred(w, holder, "Enemy", new Vector2(26, 26)), UiShape.Ring, Enemy, 3f * scale);
            mark.Rect.Visible = false;
            contacts.EnemyMarks[i] = mark;
        }
        for (int i = 0; i < FriendMarks; i++)
        {
            var mark = Image(Centred(w, holder, "Friend", new Vector2(14, 14)), UiShape.Rectangle, Friend);
            mark.Rect.Visible = false;
            contacts.FriendMarks[i] = mark;
        }
    }

    private static void Target(World w, SceneObject root)
    {
        var holder = w.CreateObject("Target", root);
        holder.Add<UiRect>().Fill();
        var box = holder.Add<UI_TargetBox>();
        box.Tint = Amber;

        // Brackets: an L on each corner of a box the component sizes and moves.
        box.Box = Centred(w, holder, "Box", new Vector2(80, 64));
        box.Box.Visible = false;
        var bars = new List<UiImage>();
        const float Arm = 16f, Bar = 3f;
        for (int cx = 0; cx < 2; cx++)
        for (int cy = 0; cy < 2; cy++)
        {
            var corner = new Vector2(cx, cy);
            var c = w.CreateObject("Corner", box.Box.Object).Add<UiRect>().Place(corner, Vector2.Zero, new Vector2(Arm, Arm), corner);
            var across = w.CreateObject("Across", c.Object).Add<UiRect>().Place(new Vector2(cx, cy), Vector2.Zero, new Vector2(Arm, Bar), new Vector2(cx, cy));
            var down = w.CreateObject("Down", c.Object).Add<UiRect>().Place(new Vector2(cx, cy), Vector2.Zero, new Vector2(Bar, Arm), new Vector2(cx, cy));
            bars.Add(Image(across, UiShape.Rectangle, Amber));
            bars.Add(Image(down, UiShape.Rectangle, Amber));
        }
        box.Brackets = bars.ToArray();
        box.TypeLabel = Text(w, box.Box.Object, "Type", 22f, Amber, new Vector2(300, 30));
        box.TypeLabel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, 8), new Vector2(300, 30) * _textScale, new Vector2(0.5f, 0f));
        box.Range = Text(w, box.Box.Object, "Range", 24f, Ink, new Vector2(200, 30));
        box.Range.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(200, 30) * _textScale, new Vector2(0.5f, 1f));

        // The edge arrow: a triangle pointing along the holder's up, turned by the component.
        box.Arrow = Centred(w, holder, "Arrow", new Vector2(40, 40));
        box.Arrow.Visible = false;
        var head = Centred(w, box.Arrow.Object, "Head", new Vector2(38, 32));
        box.ArrowHead = Image(head, UiShape.Triangle, Amber);
        box.ArrowHead.OutlineWidth = 0f;
        box.ArrowLabel = Centred(w, holder, "ArrowLabel", new Vector2(140, 30));
        box.ArrowLabel.Visible = false;
        box.ArrowRange = Text(w, box.ArrowLabel.Object, "Range", 24f, Ink, new Vector2(140, 30));
    }

    private static void Aim(World w, SceneObject root)
    {
        var holder = w.CreateObject("Aim", root);
        holder.Add<UiRect>().Fill();
        var lead = holder.Add<UI_LeadIndicator>();
        lead.Pip = Centred(w, holder, "Lead", new Vector2(30, 30));
        Image(lead.Pip, UiShape.Ring, Amber, 2.5f);
        Image(Centred(w, lead.Pip.Object, "Dot", new Vector2(6, 6)), UiShape.Ellipse, Amber);
        lead.Pip.Visible = false;
        lead.Cross = Centred(w, holder, "GunCross", new Vector2(34, 34));
        Image(lead.Cross, UiShape.Plus, Ink with { A = 0.8f }, 2.5f);
        Image(Centred(w, lead.Cross.Object, "Gap", new Vector2(8, 8)), UiShape.Ellipse, new Color(0f, 0f, 0f, 0f));
        lead.Cross.Visible = false;
    }

    // The telescopic sight's eyepiece: a dark surround round a circular field, its rim and cross wires.
    private static void Eyepiece(World w, SceneObject root)
    {
        const float R = 470f, Surround = 1000f;
        var holder = w.CreateObject("Eyepiece", root).Add<UiRect>().Fill();
        holder.Object.Add<UI_AldisView>();
        holder.Visible = false;
        Image(Centred(w, holder.Object, "Surround", new Vector2(2f * (R + Surround), 2f * (R + Surround))), UiShape.Ring, new Color(0.02f, 0.02f, 0.02f, 0.94f), Surround);
        Image(Centred(w, holder.Object, "Rim", new Vector2(2f * R + 8f, 2f * R + 8f)), UiShape.Ring, new Color(0.25f, 0.2f, 0.12f, 1f), 9f);
        var wire = new Color(0.05f, 0.05f, 0.05f, 0.75f);
        Image(Centred(w, holder.Object, "WireAcross", new Vector2(2f * R, 1.6f)), UiShape.Rectangle, wire);
        Image(Centred(w, holder.Object, "WireDown", new Vector2(1.6f, 2f * R)), UiShape.Rectangle, wire);
    }

    private static void Warnings(World w, SceneObject root, float y)
    {
        var holder = w.CreateObject("Warnings", root);
        holder.Add<UiRect>().Fill();
        var warnings = holder.Add<UI_FlightWarnings>();
        warnings.Text = Text(w, holder, "Warning", 56f, Amber, new Vector2(600, 80));
        warnings.Text.Rect.AnchoredPosition = new Vector2(0, y);
        warnings.Text.Effect = TextEffect.Shadow;
        warnings.Text.EffectDistance = 3f;
        if (w.GetSystem<Dogfight.Platform.Audio.AudioSystem>() != null)
        {
            var sound = holder.Add<Dogfight.Platform.Audio.SoundSource>();
            sound.Spatial = false;
            warnings.Sound = sound;
        }
    }

    // The plane from ahead: wing panels by row (upper, middle, lower) each side of the fuselage,
    // the engine in the fuselage's ring, the gear below.
    private static void Silhouette(World w, SceneObject root, Layout layout)
    {
        var rect = w.CreateObject("Damage", root).Add<UiRect>()
            .Place(layout.SilhouetteAnchor, layout.SilhouetteAt, new Vector2(230, 130), new Vector2(0.5f, 0.5f));
        rect.Object.LocalScale = new Vector3(layout.Scale, layout.Scale, 1f);
        var plate = rect.Object.Add<UiImage>();
        plate.Shape = UiShape.RoundedRectangle;
        plate.CornerRadius = 14f;
        plate.Color = new Color(0.03f, 0.04f, 0.06f, 0.4f);
        plate.TakesPointer = false;
        var silhouette = rect.Object.Add<UI_DamageSilhouette>();
        var slots = new List<UiImage>();
        void Slot(string name, UiShape shape, Vector2 at, Vector2 size, float thickness = 3f)
        {
            var r = w.CreateObject(name, rect.Object).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), at, size, new Vector2(0.5f, 0.5f));
            slots.Add(Image(r, shape, silhouette.Whole, thickness));
        }
        (string Row, float Y)[] rows = { ("U", 38f), ("M", 8f), ("L", -22f) };
        foreach (var (row, y) in rows)
        {
            Slot("Wing_" + row + "L", UiShape.Rectangle, new Vector2(-58, y), new Vector2(86, 9));
            Slot("Wing_" + row + "R", UiShape.Rectangle, new Vector2(58, y), new Vector2(86, 9));
        }
        Slot(UI_DamageSilhouette.BodySlot, UiShape.Ring, new Vector2(0, 8), new Vector2(34, 34), 6f);
        Slot(UI_DamageSilhouette.EngineSlot, UiShape.Ellipse, new Vector2(0, 8), new Vector2(14, 14));
        Slot("Gear", UiShape.Triangle, new Vector2(0, -42), new Vector2(46, 24));
        silhouette.Slots = slots.ToArray();
    }

    // The pointer's ring for mouse flight and the line telling a change of the flight preferences.
    private static void MouseAim(World w, SceneObject root)
    {
        var holder = w.CreateObject("MouseAim", root);
        holder.Add<UiRect>().Fill();
        var aim = holder.Add<UI_MouseAim>();
        aim.Reticle = Centred(w, holder, "Reticle", new Vector2(34, 34));
        Image(aim.Reticle, UiShape.Ring, Ink with { A = 0.85f }, 2.5f);
        Image(Centred(w, aim.Reticle.Object, "Dot", new Vector2(5, 5)), UiShape.Ellipse, Ink);
        aim.Reticle.Visible = false;
        aim.NoticeText = Text(w, holder, "Notice", 30f, Ink, new Vector2(900, 44));
        aim.NoticeText.Rect.AnchoredPosition = new Vector2(0, -300);
        aim.NoticeText.Rect.Visible = false;
    }

    /// <summary>A line near the bottom telling where a screenshot was saved.</summary>
    public static UiText Notice(World w, SceneObject root, float y, float scale = 1f)
    {
        _textScale = scale;
        var text = Text(w, root, "ScreenshotNotice", 22f, Ink, new Vector2(1600, 34));
        text.Rect.AnchoredPosition = new Vector2(0, y);
        text.Object.Add<UI_ScreenshotNotice>();
        return text;
    }

    private static void Flash(World w, SceneObject root)
    {
        var rect = w.CreateObject("HitFlash", root).Add<UiRect>().Fill();
        var img = Image(rect, UiShape.Rectangle, new Color(0.85f, 0.05f, 0.02f, 0f));
        img.Rect.Visible = false;
        rect.Object.Add<UI_HitFlash>();
    }
}
