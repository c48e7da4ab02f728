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

    private static SceneObject Build(World w, string name, Layout layout)
    {
        var ui = new UiKit(w);
        float scale = layout.Scale;
        SceneObject root = w.CreateObject(name);
        var view = root.Add<UI_HudView>();
        view.ElementScale = scale;
        view.EdgeInset = layout.Inset;
        if (layout.World)
        {
            // The cockpit is nearer than the HUD; the HUD must stay readable over it. Wide
            // enough for the hit flash to fill the view; the marks keep to the half extent.
            UiKit.WorldCanvas(root, new Vector2(2800f, 2800f), 5);
            root.LocalScale = new Vector3(view.MetresPerUnit);
            view.WorldSpace = true;
        }
        else root.Add<UiRect>().Fill();

        // The eyepiece first: the marks and arrows stay readable over its dark surround.
        if (!layout.World) Eyepiece(ui, root);
        Contacts(ui, root, scale);
        Target(ui, root, scale);
        Aim(ui, root);
        Warnings(ui, root, layout.World ? -210f : -190f, scale);
        Silhouette(ui, root, layout);
        if (name == Gamepad) MouseAim(ui, root, scale);
        Notice(w, root, layout.World ? -380f : -470f, scale);
        Flash(ui, root);
        return root;
    }

    // ----- pieces -----

    private static UiRect Centred(UiKit ui, SceneObject parent, string name, Vector2 size) => ui.Centred(parent, name, Vector2.Zero, size);

    // A read-out over the view, outlined so it reads over sky and cockpit; its box and letters grow with the layout's scale.
    private static UiText Text(UiKit ui, SceneObject parent, string name, float size, Color color, Vector2 box, float scale) =>
        UiKit.Text(Centred(ui, parent, name, box * scale), "", size * scale, color).Outlined(1.5f, Palette.Shade(0.55f));

    private static void Contacts(UiKit ui, SceneObject root, float scale)
    {
        var holder = ui.Fill(root, "Contacts").Object;
        var contacts = holder.Add<UI_Contacts>();
        contacts.EnemyMarks = new UiImage[EnemyMarks];
        contacts.FriendMarks = new UiImage[FriendMarks];
        for (int i = 0; i < EnemyMarks; i++)
        {
            var mark = UiKit.Image(Centred(ui, holder, "Enemy", new Vector2(26, 26)), UiShape.Ring, Palette.Enemy).Stroke(3f * scale);
            mark.Rect.Visible = false;
            contacts.EnemyMarks[i] = mark;
        }
        for (int i = 0; i < FriendMarks; i++)
        {
            var mark = UiKit.Image(Centred(ui, holder, "Friend", new Vector2(14, 14)), UiShape.Rectangle, Palette.Friend);
            mark.Rect.Visible = false;
            contacts.FriendMarks[i] = mark;
        }
    }

    private static void Target(UiKit ui, SceneObject root, float scale)
    {
        var holder = ui.Fill(root, "Target").Object;
        var box = holder.Add<UI_TargetBox>();
        box.Tint = Palette.HudAmber;

        // Brackets: an L on each corner of a box the component sizes and moves.
        box.Box = Centred(ui, holder, "Box", new Vector2(80, 64));
        box.Box.Visible = false;
        var bars = new List<UiImage>();
        const float Arm = 16f, Bar = 3f;
        for (int cx = 0; cx < 2; cx++)
        for (int cy = 0; cy < 2; cy++)
        {
            var corner = new Vector2(cx, cy);
            var c = ui.Rect(box.Box.Object, "Corner").Place(corner, Vector2.Zero, new Vector2(Arm, Arm), corner);
            var across = ui.Rect(c.Object, "Across").Place(corner, Vector2.Zero, new Vector2(Arm, Bar), corner);
            var down = ui.Rect(c.Object, "Down").Place(corner, Vector2.Zero, new Vector2(Bar, Arm), corner);
            bars.Add(UiKit.Image(across, UiShape.Rectangle, Palette.HudAmber));
            bars.Add(UiKit.Image(down, UiShape.Rectangle, Palette.HudAmber));
        }
        box.Brackets = bars.ToArray();
        box.TypeLabel = Text(ui, box.Box.Object, "Type", 22f, Palette.HudAmber, new Vector2(300, 30), scale);
        box.TypeLabel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, 8), new Vector2(300, 30) * scale, new Vector2(0.5f, 0f));
        box.Range = Text(ui, box.Box.Object, "Range", 24f, Palette.HudInk, new Vector2(200, 30), scale);
        box.Range.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(200, 30) * scale, new Vector2(0.5f, 1f));

        // The edge arrow: a triangle pointing along the holder's up, turned by the component.
        box.Arrow = Centred(ui, holder, "Arrow", new Vector2(40, 40));
        box.Arrow.Visible = false;
        box.ArrowHead = UiKit.Image(Centred(ui, box.Arrow.Object, "Head", new Vector2(38, 32)), UiShape.Triangle, Palette.HudAmber);
        box.ArrowLabel = Centred(ui, holder, "ArrowLabel", new Vector2(140, 30));
        box.ArrowLabel.Visible = false;
        box.ArrowRange = Text(ui, box.ArrowLabel.Object, "Range", 24f, Palette.HudInk, new Vector2(140, 30), scale);
    }

    private static void Aim(UiKit ui, SceneObject root)
    {
        var holder = ui.Fill(root, "Aim").Object;
        var lead = holder.Add<UI_LeadIndicator>();
        lead.Pip = Centred(ui, holder, "Lead", new Vector2(30, 30));
        UiKit.Image(lead.Pip, UiShape.Ring, Palette.HudAmber).Stroke(2.5f);
        UiKit.Image(Centred(ui, lead.Pip.Object, "Dot", new Vector2(6, 6)), UiShape.Ellipse, Palette.HudAmber);
        lead.Pip.Visible = false;
        lead.Cross = Centred(ui, holder, "GunCross", new Vector2(34, 34));
        UiKit.Image(lead.Cross, UiShape.Plus, Palette.HudInk.WithAlpha(0.8f)).Stroke(2.5f);
        UiKit.Image(Centred(ui, lead.Cross.Object, "Gap", new Vector2(8, 8)), UiShape.Ellipse, Color.Clear);
        lead.Cross.Visible = false;
    }

    // The telescopic sight's eyepiece: a dark surround round a circular field, its rim and cross wires.
    private static void Eyepiece(UiKit ui, SceneObject root)
    {
        const float R = 470f, Surround = 1000f;
        var holder = ui.Fill(root, "Eyepiece");
        holder.Object.Add<UI_AldisView>();
        holder.Visible = false;
        UiKit.Image(Centred(ui, holder.Object, "Surround", new Vector2(2f * (R + Surround), 2f * (R + Surround))), UiShape.Ring, Palette.EyepieceSurround).Stroke(Surround);
        UiKit.Image(Centred(ui, holder.Object, "Rim", new Vector2(2f * R + 8f, 2f * R + 8f)), UiShape.Ring, Palette.EyepieceRim).Stroke(9f);
        UiKit.Image(Centred(ui, holder.Object, "WireAcross", new Vector2(2f * R, 1.6f)), UiShape.Rectangle, Palette.EyepieceWire);
        UiKit.Image(Centred(ui, holder.Object, "WireDown", new Vector2(1.6f, 2f * R)), UiShape.Rectangle, Palette.EyepieceWire);
    }

    private static void Warnings(UiKit ui, SceneObject root, float y, float scale)
    {
        var holder = ui.Fill(root, "Warnings").Object;
        var warnings = holder.Add<UI_FlightWarnings>();
        warnings.Text = Text(ui, holder, "Warning", 56f, Palette.HudAmber, new Vector2(600, 80), scale).Shadowed(3f);
        warnings.Text.Rect.AnchoredPosition = new Vector2(0, y);
        if (ui.World.GetSystem<Dogfight.Platform.Audio.AudioSystem>() != null)
        {
            var sound = holder.Add<Dogfight.Platform.Audio.SoundSource>();
            sound.Spatial = false;
            warnings.Sound = sound;
        }
    }

    // The plane from ahead: wing panels by row (upper, middle, lower) each side of the fuselage,
    // the engine in the fuselage's ring, the gear below.
    private static void Silhouette(UiKit ui, SceneObject root, Layout layout)
    {
        var rect = ui.Rect(root, "Damage").Place(layout.SilhouetteAnchor, layout.SilhouetteAt, new Vector2(230, 130), new Vector2(0.5f, 0.5f));
        rect.Object.LocalScale = new Vector3(layout.Scale, layout.Scale, 1f);
        UiKit.Panel(rect, Palette.HudPlate, 14f);
        var silhouette = rect.Object.Add<UI_DamageSilhouette>();
        var slots = new List<UiImage>();
        void Slot(string name, UiShape shape, Vector2 at, Vector2 size, float thickness = 3f) =>
            slots.Add(UiKit.Image(ui.Centred(rect.Object, name, at, size), shape, silhouette.Whole).Stroke(thickness));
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
    private static void MouseAim(UiKit ui, SceneObject root, float scale)
    {
        var holder = ui.Fill(root, "MouseAim").Object;
        var aim = holder.Add<UI_MouseAim>();
        aim.Reticle = Centred(ui, holder, "Reticle", new Vector2(34, 34));
        UiKit.Image(aim.Reticle, UiShape.Ring, Palette.HudInk.WithAlpha(0.85f)).Stroke(2.5f);
        UiKit.Image(Centred(ui, aim.Reticle.Object, "Dot", new Vector2(5, 5)), UiShape.Ellipse, Palette.HudInk);
        aim.Reticle.Visible = false;
        aim.NoticeText = Text(ui, holder, "Notice", 30f, Palette.HudInk, new Vector2(900, 44), scale);
        aim.NoticeText.Rect.AnchoredPosition = new Vector2(0, -300);
        aim.NoticeText.Rect.Visible = false;
    }

    /// <summary>A line near the bottom telling where a screenshot was saved.</summary>
    public static UiText Notice(World w, SceneObject root, float y, float scale = 1f)
    {
        var text = Text(new UiKit(w), root, "ScreenshotNotice", 22f, Palette.HudInk, new Vector2(1600, 34), scale);
        text.Rect.AnchoredPosition = new Vector2(0, y);
        text.Object.Add<UI_ScreenshotNotice>();
        return text;
    }

    private static void Flash(UiKit ui, SceneObject root)
    {
        var rect = ui.Fill(root, "HitFlash");
        UiKit.Image(rect, UiShape.Rectangle, Palette.HitFlash).Rect.Visible = false;
        rect.Object.Add<UI_HitFlash>();
    }
}
