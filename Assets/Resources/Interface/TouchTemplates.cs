using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The four touch interfaces: "TouchInputUI" (stick on the left, throttle and guns on the
/// right), "TiltInputUI" (tilt area instead of the stick) and their mirrored variants. Each root
/// fills its parent (anchors 0..1) and is framed onto the main canvas; the layout is in
/// 1920×1080 canvas units.
/// <para>
/// Names: the stick writes the axes "Yaw" (sideways) and "Pitch" (up pushes the nose down); the
/// tilt area writes "Pitch" and "Roll", its yaw buttons "Yaw" through <see cref="TouchInput_Axis"/>,
/// whose other names are moved out of the way ("Btn_Pitch", "Btn_Roll", "Btn_Throttle"). The
/// buttons press "Fire", "Zoom", "Zap", "Target", "Center", "Lock", "Ignition", "Pause",
/// "ThrottlePos", "ThrottleNeg" and, with the stick, "Roll".
/// </para>
/// </summary>
public static class TouchTemplates
{
    /// <summary>Template paths.</summary>
    public const string TouchInputUI = "TouchInputUI", TouchInputUImirrored = "TouchInputUImirrored",
        TiltInputUI = "TiltInputUI", TiltInputUImirrored = "TiltInputUImirrored";

    /// <summary>The four paths in the order above.</summary>
    public static readonly string[] All = { TouchInputUI, TouchInputUImirrored, TiltInputUI, TiltInputUImirrored };

    /// <summary>Registers the four templates and the icons they use.</summary>
    public static void Register(ContentLibrary content)
    {
        IconArt.Register(content);
        content.AddTemplate(TouchInputUI, w => Build(w, TouchInputUI, tilt: false, mirror: false));
        content.AddTemplate(TouchInputUImirrored, w => Build(w, TouchInputUImirrored, tilt: false, mirror: true));
        content.AddTemplate(TiltInputUI, w => Build(w, TiltInputUI, tilt: true, mirror: false));
        content.AddTemplate(TiltInputUImirrored, w => Build(w, TiltInputUImirrored, tilt: true, mirror: true));
    }

    private static SceneObject Build(World w, string name, bool tilt, bool mirror)
    {
        var l = new UiKit(w, mirror);
        var root = l.Fill(null, name).Object;

        if (tilt) BuildTiltArea(l, root); else BuildStickArea(l, root);
        var fireGroup = BuildFireGroup(l, root, out var throttleArea);
        BuildThrottle(l, throttleArea, fireGroup);
        BuildViewButtons(l, root);
        BuildEngineAndPause(l, root);
        // The fire group is drawn over the throttle area and catches its own touches first.
        fireGroup.Object.MoveToLastSibling();
        // So are the buttons by the middle of the bottom edge, which reach into the throttle area.
        foreach (var middle in new[] { "Roll", "YawLeft", "YawRight" })
            root.FindChild(middle)?.MoveToLastSibling();
        return root;
    }

    // ----- pieces -----

    // An icon of the given size in the middle of its parent.
    private static UiImage IconImage(UiKit l, SceneObject parent, string? icon, float size, Color color, UiShape fallback = UiShape.Ellipse) =>
        l.Icon(l.Centred(parent, "Icon", Vector2.Zero, new Vector2(size, size)), icon, color, fallback);

    // A caption under its parent's bottom edge.
    private static UiText Label(UiKit l, SceneObject parent, string text, float size, Vector2 offset, Color color)
    {
        var rect = l.Rect(parent, "Caption").Place(new Vector2(0.5f, 0f), offset, new Vector2(260, size * 1.6f), new Vector2(0.5f, 1f));
        return UiKit.Text(rect, text, size, color).Shadowed(2f);
    }

    /// <summary>A round button: glass face, rim, icon, optional caption; pressing it holds a virtual button.</summary>
    private static TouchButton Button(UiKit l, SceneObject parent, string name, Vector2 anchor, Vector2 pos, float diameter,
        string button, string? icon, string? caption, UiShape fallback = UiShape.Ellipse, bool fire = false)
    {
        var rect = l.Centred(parent, name, anchor, pos, new Vector2(diameter, diameter));
        var face = UiKit.Image(rect, UiShape.Ellipse, fire ? Palette.FireFace : Palette.TouchGlass, catches: true);
        var rim = l.Fill(rect.Object, "Rim");
        UiKit.Image(rim, UiShape.Ring, fire ? Palette.FireRim : Palette.TouchRim).Stroke(diameter > 180 ? 5f : 3.5f);
        // The white rim shows the finger on the button; the face's own colours show it held.
        rim.Object.Add<ButtonFeedback>();
        var iconImage = IconImage(l, rect.Object, icon, diameter * 0.56f, Palette.TouchIcon, fallback);
        if (icon == null) iconImage.Thickness = diameter * 0.09f;
        if (caption != null) Label(l, rect.Object, caption, 22f, new Vector2(0, -6f), Palette.TouchCaption);
        var b = rect.Object.Add<TouchButton>();
        b.ButtonName = button;
        b.Face = face;
        b.FacePressed = fire ? Palette.FireHeld : Palette.Held;
        b.Icon = iconImage;
        return b;
    }

    private static void BuildStickArea(UiKit l, SceneObject root)
    {
        var area = l.Stretch(root, "StickArea", new Vector2(0f, 0f), new Vector2(0.45f, 0.8f));
        UiKit.Image(area, UiShape.Rectangle, Color.Clear, catches: true);
        var home = new Vector2(330f, 330f);

        // A faint picture of the stick where it rests, so the player knows where to put a thumb.
        var hint = l.Centred(area.Object, "StickHint", Vector2.Zero, home, new Vector2(300, 300));
        UiKit.Image(hint, UiShape.Ring, Palette.TouchHint).Stroke(3f);
        UiKit.Image(l.Centred(hint.Object, "Core", Vector2.Zero, new Vector2(110, 110)), UiShape.Ellipse, Palette.TouchHint.WithAlpha(0.14f));
        Arrows(l, hint.Object, 150f - 26f, 26f, Palette.TouchHint.WithAlpha(0.35f));
        Label(l, hint.Object, "STEER", 22f, new Vector2(0, -14f), Palette.TouchCaption.WithAlpha(0.5f));
        area.Object.Add<IdleHint>().Hint = hint.Object.Add<UI_Scale>();

        var stickBase = l.Centred(area.Object, "StickBase", Vector2.Zero, home, new Vector2(330, 330));
        UiKit.Image(stickBase, UiShape.Ellipse, Palette.TouchGlass.WithAlpha(0.3f));
        var baseRim = l.Rect(stickBase.Object, "Rim").Fill();
        UiKit.Image(baseRim, UiShape.Ring, Palette.TouchRim).Stroke(4f);
        baseRim.Object.Add<AxisFeedback>().Axes = new[] { "Pitch", "Yaw" };
        UiKit.Image(l.Rect(stickBase.Object, "Range").Fill(105, 105, 105, 105), UiShape.Ring, Palette.TouchHint).Stroke(2f);
        Arrows(l, stickBase.Object, 165f - 30f, 30f, Palette.Veil(0.6f));
        var baseScale = stickBase.Object.Add<UI_Scale>();
        baseScale.startOff = true;

        var knob = l.Centred(stickBase.Object, "StickKnob", Vector2.Zero, new Vector2(136, 136));
        UiKit.Image(knob, UiShape.Ellipse, Palette.Knob);
        UiKit.Image(l.Rect(knob.Object, "Grip").Fill(22, 22, 22, 22), UiShape.Ring, Palette.Grip).Stroke(4f);
        UiKit.Image(l.Rect(knob.Object, "Dot").Fill(56, 56, 56, 56), UiShape.Ellipse, Palette.Held);

        var stick = area.Object.Add<RelativeJoystick>();
        stick.MovementRange = 120;
        stick.Threshold = 10;
        stick.axesToUse = RelativeJoystick.AxisOption.Both;
        stick.Absolute = false;
        stick.horizontalAxisName = "Yaw";
        stick.verticalAxisName = "Pitch";
        stick.AxisPos = stickBase;
        stick.HandlePos = knob;
        stick.AxisScale = baseScale;

        // Roll just beside the stick area, towards the middle, where the other thumb reaches it.
        Button(l, root, "Roll", new Vector2(0.45f, 0f), new Vector2(90f, 150f), 170f, "Roll", IconArt.Roll, "ROLL");
    }

    // Four small triangles pointing out from the centre.
    private static void Arrows(UiKit l, SceneObject parent, float radius, float size, Color color)
    {
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI * 0.5f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var r = l.Centred(parent, "Arrow", dir * radius, new Vector2(size, size * 0.7f));
            r.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.PI * 0.5f);
            UiKit.Image(r, UiShape.Triangle, color);
        }
    }

    private static void BuildTiltArea(UiKit l, SceneObject root)
    {
        var area = l.Stretch(root, "TiltArea", new Vector2(0f, 0f), new Vector2(0.45f, 0.8f));
        UiKit.Image(area, UiShape.Rectangle, Color.Clear, catches: true);
        // The zone that listens, faintly outlined: tilt acts only while a finger rests in it.
        var zone = l.Rect(area.Object, "TiltZone").Fill(40, 40, 40, 40);
        UiKit.Panel(zone, Palette.TouchHint.WithAlpha(0.045f), 60f);

        var bank = Gauge(l, area.Object, "BankGauge", new Vector2(250f, 470f), IconArt.PlaneRear, "BANK", "Roll");
        var pitch = Gauge(l, area.Object, "PitchGauge", new Vector2(560f, 470f), IconArt.PlaneSide, "PITCH", "Pitch");
        var hintRect = l.Centred(area.Object, "TiltHint", Vector2.Zero, new Vector2(405f, 250f), new Vector2(560, 40));
        UiKit.Text(hintRect, "HOLD HERE AND TILT", 24f, Palette.TouchCaption.WithAlpha(0.6f)).Shadowed(2f);

        // Where the finger rests.
        var marker = l.Rect(area.Object, "TouchMarker").Place(Vector2.Zero, Vector2.Zero, new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        UiKit.Image(marker, UiShape.Ring, Palette.TouchAmber.WithAlpha(0.7f)).Stroke(5f);
        UiKit.Image(l.Rect(marker.Object, "Glow").Fill(35, 35, 35, 35), UiShape.Ellipse, Palette.TouchAmber.WithAlpha(0.3f));
        marker.Object.Add<UI_Scale>().startOff = true;
        area.Object.Add<RelativeUI>().UI = marker.Object;

        var pitchTilt = area.Object.Add<RelativeAccelometer>();
        pitchTilt.axesToUse = RelativeAccelometer.AxisOption.Pitch;
        pitchTilt.axisName = "Pitch";
        pitchTilt.Multiplier = 3;
        pitchTilt.Threshold = 0.05f;
        // The side view points its nose right: a nose-down value turns it clockwise.
        pitchTilt.Amplitude = -30;
        pitchTilt.HandleTilt = pitch;
        pitchTilt.RefreshWhileHeld = true;

        var bankTilt = area.Object.Add<RelativeAccelometer>();
        bankTilt.axesToUse = RelativeAccelometer.AxisOption.Bank;
        bankTilt.axisName = "Roll";
        // Right edge down gives a negative value: the right wing goes down.
        bankTilt.Multiplier = 3;
        bankTilt.Threshold = 0.05f;
        bankTilt.Amplitude = 30;
        bankTilt.HandleTilt = bank;
        bankTilt.RefreshWhileHeld = true;

        var axes = root.Add<TouchInput_Axis>();
        axes.pitchAxisName = "Btn_Pitch";
        axes.yawAxisName = "Yaw";
        axes.rollAxisName = "Btn_Roll";
        axes.throttleAxisName = "Btn_Throttle";

        // Yaw buttons in the middle of the bottom edge, left one always on the left.
        var left = Button(l, root, "YawLeft", new Vector2(0.5f, 0f), new Vector2(l.Dx(-110f), 120f), 160f, "", IconArt.ArrowLeft, "YAW");
        var right = Button(l, root, "YawRight", new Vector2(0.5f, 0f), new Vector2(l.Dx(110f), 120f), 160f, "", IconArt.ArrowRight, "YAW");
        left.HeldChanged += held => axes.UpdateYawAxes(held ? -1 : 0);
        right.HeldChanged += held => axes.UpdateYawAxes(held ? 1 : 0);
    }

    // A round gauge with a plane picture that the tilt turns, its rim lit while its axis is off zero; returns the picture's rectangle.
    private static UiRect Gauge(UiKit l, SceneObject parent, string name, Vector2 pos, string icon, string caption, string axis)
    {
        var gauge = l.Centred(parent, name, Vector2.Zero, pos, new Vector2(250, 250));
        UiKit.Image(gauge, UiShape.Ellipse, Palette.TouchGlass.WithAlpha(0.34f));
        var rim = l.Rect(gauge.Object, "Rim").Fill();
        UiKit.Image(rim, UiShape.Ring, Palette.TouchRim).Stroke(3.5f);
        rim.Object.Add<AxisFeedback>().Axes = new[] { axis };
        UiKit.Image(l.Centred(gauge.Object, "Level", Vector2.Zero, new Vector2(220, 3)), UiShape.Rectangle, Palette.TouchHint);
        var picture = l.Centred(gauge.Object, "Indicator", Vector2.Zero, new Vector2(190, 190));
        l.Icon(picture, icon, Palette.TouchIcon);
        Label(l, gauge.Object, caption, 22f, new Vector2(0, -8f), Palette.TouchCaption);
        return picture;
    }

    private static UiRect BuildFireGroup(UiKit l, SceneObject root, out UiRect throttleArea)
    {
        throttleArea = l.Stretch(root, "ThrottleArea", new Vector2(0.55f, 0f), new Vector2(1f, 0.62f));
        UiKit.Image(throttleArea, UiShape.Rectangle, Color.Clear, catches: true);

        var group = l.Rect(root, "FireZoomZap").Fill();
        var corner = new Vector2(1f, 0f);
        Button(l, group.Object, "Fire", corner, new Vector2(-215f, 215f), 250f, "Fire", IconArt.Bullets, null, fire: true);
        Button(l, group.Object, "Zoom", corner, new Vector2(-470f, 120f), 150f, "Zoom", IconArt.Magnifier, "ZOOM");
        Button(l, group.Object, "Zap", corner, new Vector2(-150f, 480f), 150f, "Zap", IconArt.NextTarget, "NEXT");
        var sw = group.Object.Add<UI_Switch>();
        sw.offPos = new Vector2(l.Dx(760f), 0f);
        return group;
    }

    private static void BuildThrottle(UiKit l, UiRect area, UiRect fireGroup)
    {
        var home = new Vector2(250f, 330f);
        var hint = l.Centred(area.Object, "ThrottleHint", Vector2.Zero, home, new Vector2(120, 330));
        UiKit.Panel(hint, Palette.TouchHint.WithAlpha(0.1f), 60f);
        IconImage(l, hint.Object, IconArt.Chevrons, 90f, Palette.TouchHint.WithAlpha(0.45f));
        Label(l, hint.Object, "THROTTLE", 22f, new Vector2(0, -10f), Palette.TouchCaption.WithAlpha(0.5f));
        area.Object.Add<IdleHint>().Hint = hint.Object.Add<UI_Scale>();

        var display = l.Centred(area.Object, "ThrottleDisplay", Vector2.Zero, home, new Vector2(160, 420));
        UiKit.Panel(display, Palette.TouchGlass.WithAlpha(0.38f), 80f);
        IconImage(l, display.Object, IconArt.Lever, 74f, Palette.Veil(0.75f));
        var scale = display.Object.Add<UI_Scale>();
        scale.startOff = true;

        var throttle = area.Object.Add<RelativeThrottle>();
        throttle.AxisPos = display;
        throttle.AxisScale = scale;
        throttle.FireZoomZapSwitch = fireGroup.Object.Get<UI_Switch>();

        var plus = Button(l, display.Object, "ThrottlePos", new Vector2(0.5f, 0.5f), new Vector2(0f, 135f), 140f, "ThrottlePos", null, null, UiShape.Plus);
        var minus = Button(l, display.Object, "ThrottleNeg", new Vector2(0.5f, 0.5f), new Vector2(0f, -135f), 140f, "ThrottleNeg", null, null, UiShape.Rectangle);
        var bar = minus.Object.FindChild("Icon")!.Get<UiRect>()!;
        bar.SizeRelativeToAnchors = new Vector2(140f * 0.5f, 140f * 0.09f);
        plus.PressOnSlide = true;
        minus.PressOnSlide = true;
        plus.HeldChanged += held => throttle.UpdateThrottleAxis(held ? 1 : 0);
        minus.HeldChanged += held => throttle.UpdateThrottleAxis(held ? -1 : 0);
    }

    private static void BuildViewButtons(UiKit l, SceneObject root)
    {
        var group = l.Rect(root, "ViewButtons").Fill();
        var corner = new Vector2(1f, 1f);
        var target = Button(l, group.Object, "Target", corner, new Vector2(-330f, -105f), 130f, "Target", IconArt.Plane, "TARGET");
        var center = Button(l, group.Object, "Center", corner, new Vector2(-170f, -105f), 130f, "Center", IconArt.Crosshair, "CENTER");
        Button(l, group.Object, "Lock", corner, new Vector2(-490f, -105f), 130f, "Lock", IconArt.Padlock, "LOOK");

        // A lit pip over the button to use next; releasing one lights the other.
        var swap = group.Object.Add<UI_SwapTarget>();
        swap.Target = Pip(l, target.Object, startOff: false).Object;
        swap.Center = Pip(l, center.Object, startOff: true).Object;
        var sw = group.Object.Add<UI_Switch>();
        sw.offPos = new Vector2(0f, 420f);
    }

    private static UiRect Pip(UiKit l, SceneObject button, bool startOff)
    {
        var pip = l.Rect(button, "Marker").Place(new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(34, 12), new Vector2(0.5f, 0.5f));
        UiKit.Panel(pip, Palette.TouchAmber, 6f);
        pip.Object.Add<UI_Scale>().startOff = startOff;
        return pip;
    }

    private static void BuildEngineAndPause(UiKit l, SceneObject root)
    {
        var corner = new Vector2(0f, 1f);
        var engine = l.Rect(root, "EngineButtons").Fill();
        Button(l, engine.Object, "Ignition", corner, new Vector2(250f, -105f), 130f, "Ignition", IconArt.Flame, "ENGINE");
        engine.Object.Add<UI_Switch>().offPos = new Vector2(l.Dx(-700f), 0f);
        // Pause stays: it must be there to resume.
        var pause = Button(l, root, "Pause", corner, new Vector2(95f, -95f), 110f, "Pause", null, null, UiShape.Pause);
        var icon = pause.Object.FindChild("Icon")!.Get<UiRect>()!;
        icon.SizeRelativeToAnchors = new Vector2(40f, 46f);
    }
}
