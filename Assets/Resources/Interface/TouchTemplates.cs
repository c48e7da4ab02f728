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

    // The look: dark glass faces, white rims and icons, amber while held.
    private static readonly Color Face = new(0.05f, 0.07f, 0.1f, 0.42f);
    private static readonly Color Rim = new(1f, 1f, 1f, 0.55f);
    private static readonly Color IconColor = new(1f, 1f, 1f, 0.92f);
    private static readonly Color Held = new(1f, 0.66f, 0.18f, 0.78f);
    private static readonly Color FireFace = new(0.72f, 0.1f, 0.08f, 0.55f);
    private static readonly Color FireHeld = new(1f, 0.3f, 0.12f, 0.88f);
    private static readonly Color Hint = new(1f, 1f, 1f, 0.22f);
    private static readonly Color Caption = new(1f, 1f, 1f, 0.8f);
    private static readonly Color Amber = new(1f, 0.7f, 0.2f, 0.95f);

    /// <summary>Registers the four templates and the icons they use.</summary>
    public static void Register(ContentLibrary content)
    {
        IconArt.Register(content);
        content.AddTemplate(TouchInputUI, w => Build(w, TouchInputUI, tilt: false, mirror: false));
        content.AddTemplate(TouchInputUImirrored, w => Build(w, TouchInputUImirrored, tilt: false, mirror: true));
        content.AddTemplate(TiltInputUI, w => Build(w, TiltInputUI, tilt: true, mirror: false));
        content.AddTemplate(TiltInputUImirrored, w => Build(w, TiltInputUImirrored, tilt: true, mirror: true));
    }

    /// <summary>Layout helper: mirrors anchors, positions and slide directions when asked.</summary>
    private sealed class Layout(World world, bool mirror)
    {
        public readonly World World = world;
        public readonly bool Mirror = mirror;

        public float X(float x) => Mirror ? 1f - x : x;
        public float Dx(float dx) => Mirror ? -dx : dx;

        public UiRect Rect(string name, SceneObject parent) => World.CreateObject(name, parent).Add<UiRect>();

        /// <summary>A fixed-size element centred at <paramref name="pos"/> from the anchor point.</summary>
        public UiRect Place(string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size) =>
            Rect(name, parent).Place(new Vector2(X(anchor.X), anchor.Y), new Vector2(Dx(pos.X), pos.Y), size, new Vector2(0.5f, 0.5f));

        /// <summary>An element stretched between anchors.</summary>
        public UiRect Stretch(string name, SceneObject parent, Vector2 min, Vector2 max)
        {
            float x0 = X(min.X), x1 = X(max.X);
            return Rect(name, parent).Set(new Vector2(MathF.Min(x0, x1), min.Y), new Vector2(MathF.Max(x0, x1), max.Y), Vector2.Zero, Vector2.Zero);
        }

        public UiTexture? Icon(string name) => World.Content.LoadAsset<UiTexture>(IconArt.Folder + name);
    }

    private static SceneObject Build(World w, string name, bool tilt, bool mirror)
    {
        var l = new Layout(w, mirror);
        var root = w.CreateObject(name);
        root.Add<UiRect>().Fill();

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

    private static UiImage Image(UiRect rect, UiShape shape, Color color, bool catches = false)
    {
        var img = rect.Object.Add<UiImage>();
        img.Shape = shape;
        img.Color = color;
        img.TakesPointer = catches;
        return img;
    }

    private static UiImage IconImage(Layout l, SceneObject parent, string icon, float size, Color color, UiShape fallback = UiShape.Ellipse)
    {
        var rect = l.Rect("Icon", parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = Image(rect, fallback, color);
        img.Texture = l.Icon(icon);
        return img;
    }

    private static UiText Label(Layout l, SceneObject parent, string text, float size, Vector2 offset, Color color)
    {
        var rect = l.Rect("Caption", parent).Place(new Vector2(0.5f, 0f), offset, new Vector2(260, size * 1.6f), new Vector2(0.5f, 1f));
        var t = rect.Object.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Effect = TextEffect.Shadow;
        t.EffectDistance = 2f;
        t.Wrap = false;
        return t;
    }

    /// <summary>A round button: glass face, rim, icon, optional caption; pressing it holds a virtual button.</summary>
    private static TouchButton Button(Layout l, SceneObject parent, string name, Vector2 anchor, Vector2 pos, float diameter,
        string button, string? icon, string? caption, UiShape fallback = UiShape.Ellipse, bool fire = false)
    {
        var rect = l.Place(name, parent, anchor, pos, new Vector2(diameter, diameter));
        var face = Image(rect, UiShape.Ellipse, fire ? FireFace : Face, catches: true);
        var rim = l.Rect("Rim", rect.Object).Fill();
        Image(rim, UiShape.Ring, fire ? new Color(1f, 0.85f, 0.75f, 0.7f) : Rim).Thickness = diameter > 180 ? 5f : 3.5f;
        // The white rim shows the finger on the button; the face's own colours show it held.
        rim.Object.Add<ButtonFeedback>();
        var iconImage = IconImage(l, rect.Object, icon ?? "", diameter * 0.56f, IconColor, fallback);
        if (icon == null) iconImage.Thickness = diameter * 0.09f;
        if (caption != null) Label(l, rect.Object, caption, 22f, new Vector2(0, -6f), Caption);
        var b = rect.Object.Add<TouchButton>();
        b.ButtonName = button;
        b.Face = face;
        b.FacePressed = fire ? FireHeld : Held;
        b.Icon = iconImage;
        return b;
    }

    private static void BuildStickArea(Layout l, SceneObject root)
    {
        var area = l.Stretch("StickArea", root, new Vector2(0f, 0f), new Vector2(0.45f, 0.8f));
        Image(area, UiShape.Rectangle, Color.Clear, catches: true);
        var home = new Vector2(330f, 330f);

        // A faint picture of the stick where it rests, so the player knows where to put a thumb.
        var hint = l.Place("StickHint", area.Object, Vector2.Zero, home, new Vector2(300, 300));
        Image(hint, UiShape.Ring, Hint).Thickness = 3f;
        Image(l.Rect("Core", hint.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110), new Vector2(0.5f, 0.5f)), UiShape.Ellipse, Hint.WithAlpha(0.14f));
        Arrows(l, hint.Object, 150f - 26f, 26f, Hint.WithAlpha(0.35f));
        Label(l, hint.Object, "STEER", 22f, new Vector2(0, -14f), Caption.WithAlpha(0.5f));
        area.Object.Add<IdleHint>().Hint = hint.Object.Add<UI_Scale>();

        var stickBase = l.Place("StickBase", area.Object, Vector2.Zero, home, new Vector2(330, 330));
        Image(stickBase, UiShape.Ellipse, new Color(0.05f, 0.07f, 0.1f, 0.3f));
        var baseRim = l.Rect("Rim", stickBase.Object).Fill();
        Image(baseRim, UiShape.Ring, Rim).Thickness = 4f;
        baseRim.Object.Add<AxisFeedback>().Axes = new[] { "Pitch", "Yaw" };
        Image(l.Rect("Range", stickBase.Object).Fill(105, 105, 105, 105), UiShape.Ring, Hint).Thickness = 2f;
        Arrows(l, stickBase.Object, 165f - 30f, 30f, new Color(1, 1, 1, 0.6f));
        var baseScale = stickBase.Object.Add<UI_Scale>();
        baseScale.startOff = true;

        var knob = l.Rect("StickKnob", stickBase.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136, 136), new Vector2(0.5f, 0.5f));
        Image(knob, UiShape.Ellipse, new Color(0.92f, 0.94f, 0.97f, 0.8f));
        Image(l.Rect("Grip", knob.Object).Fill(22, 22, 22, 22), UiShape.Ring, new Color(0.1f, 0.12f, 0.16f, 0.35f)).Thickness = 4f;
        Image(l.Rect("Dot", knob.Object).Fill(56, 56, 56, 56), UiShape.Ellipse, Held);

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
    private static void Arrows(Layout l, SceneObject parent, float radius, float size, Color color)
    {
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI * 0.5f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var r = l.Rect("Arrow", parent).Place(new Vector2(0.5f, 0.5f), dir * radius, new Vector2(size, size * 0.7f), new Vector2(0.5f, 0.5f));
            r.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.PI * 0.5f);
            Image(r, UiShape.Triangle, color);
        }
    }

    private static void BuildTiltArea(Layout l, SceneObject root)
    {
        var area = l.Stretch("TiltArea", root, new Vector2(0f, 0f), new Vector2(0.45f, 0.8f));
        Image(area, UiShape.Rectangle, Color.Clear, catches: true);
        // The zone that listens, faintly outlined: tilt acts only while a finger rests in it.
        var zone = l.Rect("TiltZone", area.Object).Fill(40, 40, 40, 40);
        var zoneImage = Image(zone, UiShape.RoundedRectangle, Hint.WithAlpha(0.045f));
        zoneImage.CornerRadius = 60f;

        var bank = Gauge(l, area.Object, "BankGauge", new Vector2(250f, 470f), IconArt.PlaneRear, "BANK", "Roll");
        var pitch = Gauge(l, area.Object, "PitchGauge", new Vector2(560f, 470f), IconArt.PlaneSide, "PITCH", "Pitch");
        var hintRect = l.Place("TiltHint", area.Object, Vector2.Zero, new Vector2(405f, 250f), new Vector2(560, 40));
        var hint = hintRect.Object.Add<UiText>();
        hint.Text = "HOLD HERE AND TILT";
        hint.FontSize = 24f;
        hint.Color = Caption.WithAlpha(0.6f);
        hint.Effect = TextEffect.Shadow;

        // Where the finger rests.
        var marker = l.Rect("TouchMarker", area.Object).Place(Vector2.Zero, Vector2.Zero, new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        Image(marker, UiShape.Ring, Amber.WithAlpha(0.7f)).Thickness = 5f;
        Image(l.Rect("Glow", marker.Object).Fill(35, 35, 35, 35), UiShape.Ellipse, Amber.WithAlpha(0.3f));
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
    private static UiRect Gauge(Layout l, SceneObject parent, string name, Vector2 pos, string icon, string caption, string axis)
    {
        var gauge = l.Place(name, parent, Vector2.Zero, pos, new Vector2(250, 250));
        Image(gauge, UiShape.Ellipse, new Color(0.05f, 0.07f, 0.1f, 0.34f));
        var rim = l.Rect("Rim", gauge.Object).Fill();
        Image(rim, UiShape.Ring, Rim).Thickness = 3.5f;
        rim.Object.Add<AxisFeedback>().Axes = new[] { axis };
        Image(l.Rect("Level", gauge.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 3), new Vector2(0.5f, 0.5f)), UiShape.Rectangle, Hint);
        var picture = l.Rect("Indicator", gauge.Object).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 190), new Vector2(0.5f, 0.5f));
        var img = Image(picture, UiShape.Ellipse, IconColor);
        img.Texture = l.Icon(icon);
        Label(l, gauge.Object, caption, 22f, new Vector2(0, -8f), Caption);
        return picture;
    }

    private static UiRect BuildFireGroup(Layout l, SceneObject root, out UiRect throttleArea)
    {
        throttleArea = l.Stretch("ThrottleArea", root, new Vector2(0.55f, 0f), new Vector2(1f, 0.62f));
        Image(throttleArea, UiShape.Rectangle, Color.Clear, catches: true);

        var group = l.Rect("FireZoomZap", root).Fill();
        var corner = new Vector2(1f, 0f);
        Button(l, group.Object, "Fire", corner, new Vector2(-215f, 215f), 250f, "Fire", IconArt.Bullets, null, fire: true);
        Button(l, group.Object, "Zoom", corner, new Vector2(-470f, 120f), 150f, "Zoom", IconArt.Magnifier, "ZOOM");
        Button(l, group.Object, "Zap", corner, new Vector2(-150f, 480f), 150f, "Zap", IconArt.NextTarget, "NEXT");
        var sw = group.Object.Add<UI_Switch>();
        sw.offPos = new Vector2(l.Dx(760f), 0f);
        return group;
    }

    private static void BuildThrottle(Layout l, UiRect area, UiRect fireGroup)
    {
        var home = new Vector2(250f, 330f);
        var hint = l.Place("ThrottleHint", area.Object, Vector2.Zero, home, new Vector2(120, 330));
        Image(hint, UiShape.RoundedRectangle, Hint.WithAlpha(0.1f)).CornerRadius = 60f;
        var hintIcon = IconImage(l, hint.Object, IconArt.Chevrons, 90f, Hint.WithAlpha(0.45f));
        _ = hintIcon;
        Label(l, hint.Object, "THROTTLE", 22f, new Vector2(0, -10f), Caption.WithAlpha(0.5f));
        area.Object.Add<IdleHint>().Hint = hint.Object.Add<UI_Scale>();

        var display = l.Place("ThrottleDisplay", area.Object, Vector2.Zero, home, new Vector2(160, 420));
        var pill = Image(display, UiShape.RoundedRectangle, new Color(0.05f, 0.07f, 0.1f, 0.38f));
        pill.CornerRadius = 80f;
        IconImage(l, display.Object, IconArt.Lever, 74f, new Color(1, 1, 1, 0.75f));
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

    private static void BuildViewButtons(Layout l, SceneObject root)
    {
        var group = l.Rect("ViewButtons", root).Fill();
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

    private static UiRect Pip(Layout l, SceneObject button, bool startOff)
    {
        var pip = l.Rect("Marker", button).Place(new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(34, 12), new Vector2(0.5f, 0.5f));
        var img = Image(pip, UiShape.RoundedRectangle, Amber);
        img.CornerRadius = 6f;
        pip.Object.Add<UI_Scale>().startOff = startOff;
        return pip;
    }

    private static void BuildEngineAndPause(Layout l, SceneObject root)
    {
        var corner = new Vector2(0f, 1f);
        var engine = l.Rect("EngineButtons", root).Fill();
        Button(l, engine.Object, "Ignition", corner, new Vector2(250f, -105f), 130f, "Ignition", IconArt.Flame, "ENGINE");
        engine.Object.Add<UI_Switch>().offPos = new Vector2(l.Dx(-700f), 0f);
        // Pause stays: it must be there to resume.
        var pause = Button(l, root, "Pause", corner, new Vector2(95f, -95f), 110f, "Pause", null, null, UiShape.Pause);
        var icon = pause.Object.FindChild("Icon")!.Get<UiRect>()!;
        icon.SizeRelativeToAnchors = new Vector2(40f, 46f);
    }
}
