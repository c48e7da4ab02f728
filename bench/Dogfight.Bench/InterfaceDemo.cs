/*
 * Builds a scene of canvas elements in code and drives it with one scripted pointer device, which
 * is the only input the world reads. Run creates the world, fills it through Build, then opens the
 * window, so the element tree exists before the first frame is drawn. With a screenshot path it
 * renders at two window sizes and then measures the memory allocated per frame; without one it
 * loops on live pointer input until the window closes or the frame count is reached. Build leans
 * on the small Rect, Label and Shape helpers, and Run finds the Start button again by the path
 * Build gave it. SliderReadout is the only behaviour added here; the rest is set up through
 * properties.
 */
using System.Numerics;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Bench;

/// <summary>
/// A demo screen of the interface canvas (text, shapes, a 9-slice panel, a slider, toggles,
/// buttons, a virtual button) and one world canvas in 3D, drawn in a raylib window of its own:
/// <c>dotnet run --project bench/Dogfight.Bench -- canvas-demo [--screenshot PATH.png] [--frames N]</c>.
/// With a screenshot path it saves PATH-1280x720.png and PATH-1920x1080.png and exits.
/// </summary>
public static class InterfaceDemo
{
    private static readonly Color Ink = Color.FromBytes(245, 240, 225);
    private static readonly Color Panel = Color.FromBytes(40, 46, 58, 220);
    private static readonly Color Accent = Color.FromBytes(214, 150, 46);

    /// <summary>Shows the demo, or saves its screenshots.</summary>
    public static int Run(string[] args)
    {
        // With no screenshot path the interactive branch runs, and zero frames there means no
        // limit.
        string? screenshot = null;
        int frames = 0;
        // Stopping one short of the end keeps args[i + 1] in range, so a flag given last without a
        // value is ignored. If a flag is repeated, the last one wins.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--screenshot") screenshot = args[i + 1];
            // TryParse writes 0 when the text is not a number, so a malformed count behaves like
            // no limit. The count has no effect together with --screenshot.
            if (args[i] == "--frames") int.TryParse(args[i + 1], out frames);
        }
        var input = new ScriptedInputDevice();
        using var world = new World(new WorldOptions { Input = input, Seed = 1 });
        Build(world);
        var ui = InterfaceSystem.For(world);
        if (!InterfacePreview.Open(1280, 720, "Dogfight canvas demo")) return 1;

        if (screenshot != null)
        {
            // Drops the extension whatever its case, so "out.PNG" becomes the stem "out" and the
            // first file is "out-1280x720.png".
            string stem = screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? screenshot[..^4] : screenshot;
            // The path must match the object names given in Build; the null-forgiving operators
            // turn a renamed object into an exception here.
            var start = world.FindPath("MainCanvas/Buttons/Start")!.Get<UiRect>()!;
            // The larger size comes last, so the tile grid and the allocation measurement below
            // run at 1920x1080.
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                InterfacePreview.Resize(w, h);
                // Let the window settle at its new size, the pointer hovering the Start button.
                for (int f = 0; f < 20; f++)
                {
                    // The position is read again on each frame because a resize can move the
                    // button; passing false keeps the pointer up, so it hovers without pressing.
                    input.SetPointer(start.WorldPosition, false);
                    InterfacePreview.Frame(world);
                }
                string path = $"{stem}-{w}x{h}.png";
                InterfacePreview.Frame(world, path);
                // The printed size is the one the preview reports, not the one requested, so a
                // window that came out different shows in the output.
                var (sw, sh) = InterfacePreview.Size;
                Console.WriteLine($"saved {path} ({sw}x{sh})");
            }
            // After the screenshots: a grid of small labelled tiles brings the canvas past 200 elements.
            var grid = Rect(world, "Grid", world.FindObject("MainCanvas")!).Fill(500, 200, 420, 520);
            // Integer arithmetic lays out 16 columns and 5 rows: tile 17 is column 1, row 1, at
            // (62, 40). Tiles of 58 by 36 on steps of 62 by 40 leave gaps of 4.
            for (int i = 0; i < 80; i++)
            {
                var tile = Rect(world, $"Tile{i}", grid.Object).Place(Vector2.Zero, new Vector2(i % 16 * 62, i / 16 * 40), new Vector2(58, 36), Vector2.Zero);
                tile.Object.Add<UiImage>().Color = Panel;
                tile.Object.Add<UiButton>();
                Label(world, "Label", tile.Object, $"{i}", 20, TextAlign.MiddleCenter).Effect = TextEffect.Shadow;
            }
            // Steady-state frames of the whole demo, the pointer sweeping and pressing, must not allocate.
            for (int f = 0; f < 30; f++) InterfacePreview.Frame(world);
            // The unmeasured frames just before this let the new tiles be laid out and drawn once,
            // so that first-time cost stays out of the figure.
            const int measured = 120;
            // This counter only grows, whether or not garbage is collected, and covers this thread
            // alone; allocations on other threads are not in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < measured; f++)
            {
                // The pointer moves 16 right and 9 up per frame, reaching (1904, 1071) at frame
                // 119, so it crosses the window diagonally without wrapping. It is down for two
                // frames and up for two, which exercises both hover and press changes.
                input.SetPointer(new Vector2(f * 16 % 1920, f * 9 % 1080), f % 4 < 2);
                InterfacePreview.Frame(world);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Integer division rounds down: a total below 120 bytes over the run prints as 0.
            Console.WriteLine($"elements={ui.ElementCount} drawAllocatedBytesPerFrame={allocated / measured}");
        }
        else
        {
            int n = 0;
            // With a limit of 3, n is tested as 0, 1 and 2 and then fails at 3, giving three
            // frames. With no limit the test short-circuits and n is not advanced.
            while (!InterfacePreview.CloseRequested && (frames <= 0 || n++ < frames))
            {
                InterfacePreview.FeedPointer(input);
                InterfacePreview.Frame(world);
            }
        }
        // The using declaration disposes the world only on return, so Close still receives a live
        // one.
        InterfacePreview.Close(world);
        return 0;
    }

    /// <summary>Shows a slider's value on the text element of its object (three levels below the slider).</summary>
    private sealed class SliderReadout : Component, IAtFirstFrame, IEveryFrame
    {
        private UiSlider? _slider;
        private UiText? _text;
        /// <summary>
        /// NaN equals nothing, not even itself, so the first EveryFrame with both components found
        /// writes the text whatever the slider's value is.
        /// </summary>
        private float _shown = float.NaN;

        public void AtFirstFrame()
        {
            // The three parents are Handle, Handle Slide Area and the slider object. The lookup
            // waits for the first frame because Build adds the UiSlider after this component. A
            // different nesting yields null and the readout stays idle.
            _slider = Object.Parent?.Parent?.Parent?.Get<UiSlider>();
            _text = Object.Get<UiText>();
        }

        public void EveryFrame()
        {
            // Returning while the value is unchanged avoids formatting a new string each frame,
            // which the allocation measurement would count.
            if (_slider == null || _text == null || _slider.Value == _shown) return;
            _shown = _slider.Value;
            _text.Text = _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static UiRect Rect(World w, string name, SceneObject parent) => w.CreateObject(name, parent).Add<UiRect>();

    /// <summary>
    /// The text starts out filling its parent; callers that need margins or another place adjust
    /// the returned element's Rect afterwards.
    /// </summary>
    private static UiText Label(World w, string name, SceneObject parent, string text, float size, TextAlign align = TextAlign.MiddleLeft)
    {
        var r = Rect(w, name, parent).Fill();
        var t = r.Object.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = Ink;
        return t;
    }

    /// <summary>
    /// The anchor is the middle of the parent's left edge and the pivot is the shape's centre, so
    /// pos is where the centre goes, measured from that edge. The image is returned so callers can
    /// set Thickness and the like.
    /// </summary>
    private static UiImage Shape(World w, string name, SceneObject parent, UiShape shape, Color color, Vector2 pos, Vector2 size)
    {
        var r = Rect(w, name, parent);
        r.Place(new Vector2(0f, 0.5f), pos, size, new Vector2(0.5f, 0.5f));
        var img = r.Object.Add<UiImage>();
        img.Shape = shape;
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Set takes the two anchor corners, then the offsets of the lower-left and upper-right corners
    /// from them. Y grows upward, so distances below a top anchor are negative: the title bar's
    /// -124 and -24 make it 100 high, 24 below the top edge.
    /// </summary>
    internal static void Build(World w)
    {
        var canvasObj = w.CreateObject("MainCanvas");
        canvasObj.Add<UiCanvas>();

        // Title bar: stretched along the top edge.
        var bar = Rect(w, "TitleBar", canvasObj).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(24, -124), new Vector2(-24, -24));
        var barImg = bar.Object.Add<UiImage>();
        barImg.Shape = UiShape.RoundedRectangle;
        barImg.Color = Panel;
        barImg.CornerRadius = 18;
        var title = Label(w, "Title", bar.Object, "DOGFIGHT  —  interface canvas", 56, TextAlign.MiddleCenter);
        title.Effect = TextEffect.Outline;
        title.EffectDistance = 2;
        var corner = Label(w, "Corner", bar.Object, "1918", 28, TextAlign.MiddleRight);
        corner.Rect.Fill(0, 0, 30, 0);
        corner.Color = Accent;

        // Settings panel on the left, filling its anchors with margins.
        var panel = Rect(w, "Settings", canvasObj).Set(new Vector2(0, 0), new Vector2(0.36f, 1), new Vector2(24, 180), new Vector2(0, -148));
        var panelImg = panel.Object.Add<UiImage>();
        panelImg.Shape = UiShape.RoundedRectangle;
        panelImg.Color = Panel;
        panelImg.OutlineWidth = 3;
        panelImg.OutlineColor = Accent;
        var head = Label(w, "Heading", panel.Object, "Match settings", 40, TextAlign.UpperLeft);
        head.Rect.Fill(30, 0, 30, 24);

        // Slider / Handle Slide Area / Handle / Text.
        var sliderLabel = Label(w, "EnemiesLabel", panel.Object, "Enemies", 30);
        sliderLabel.Rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -170), new Vector2(-30, -110));
        var slider = Rect(w, "Enemies", panel.Object).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -230), new Vector2(-60, -200));
        var track = slider.Object.Add<UiImage>();
        track.Shape = UiShape.RoundedRectangle;
        // Half the track's height of 30, which makes its ends fully round.
        track.CornerRadius = 15;
        track.Color = Color.FromBytes(20, 24, 30);
        var fillArea = Rect(w, "Fill Area", slider.Object).Fill();
        // Both anchors sit on the left edge with no offsets, so the fill has no width of its own
        // until the slider it is assigned to below sets one.
        var fill = Rect(w, "Fill", fillArea.Object).Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var fillImg = fill.Object.Add<UiImage>();
        fillImg.Shape = UiShape.RoundedRectangle;
        fillImg.CornerRadius = 15;
        fillImg.Color = Accent;
        var area = Rect(w, "Handle Slide Area", slider.Object).Fill();
        // The handle is 24 + 24 = 48 wide, and 9 beyond the 30-high track on both sides makes it
        // 48 high, so the ellipse on it is a circle.
        var handle = Rect(w, "Handle", area.Object).Set(Vector2.Zero, new Vector2(0, 1), new Vector2(-24, -9), new Vector2(24, 9));
        var knob = handle.Object.Add<UiImage>();
        knob.Shape = UiShape.Ellipse;
        knob.Color = Ink;
        knob.OutlineWidth = 3;
        knob.OutlineColor = Accent;
        // Being a child of the handle makes the number travel with it; SliderReadout also depends
        // on this exact depth.
        var readoutObj = w.CreateObject("Text", handle.Object);
        readoutObj.Add<UiRect>().Fill();
        var readout = readoutObj.Add<UiText>();
        readout.FontSize = 24;
        readout.Color = Color.FromBytes(30, 30, 30);
        readoutObj.Add<SliderReadout>();
        var s = slider.Object.Add<UiSlider>();
        s.MinValue = 1;
        s.MaxValue = 12;
        s.WholeNumbers = true;
        s.HandleRect = handle;
        s.FillRect = fill;
        // The value is set last, once the range and both rectangles are in place; 7 lies 6/11 of
        // the way from 1 to 12.
        s.Value = 7;

        // Toggles in a group, each with a check mark and a label.
        var group = panel.Object.Add<UiToggleGroup>();
        string[] names = { "Sopwith Camel", "Fokker Dr.I", "Both sides" };
        for (int i = 0; i < 3; i++)
        {
            // Each row is 50 high and starts 70 below the previous one, leaving gaps of 20: row 2
            // spans -470 to -420.
            var row = Rect(w, $"Plane{i}", panel.Object).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -330 - i * 70), new Vector2(-30, -280 - i * 70));
            var boxRect = Rect(w, "Box", row.Object).Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -22), new Vector2(44, 22));
            var boxImg = boxRect.Object.Add<UiImage>();
            boxImg.Shape = UiShape.RoundedRectangle;
            boxImg.CornerRadius = 8;
            boxImg.Color = Ink;
            var check = Rect(w, "Checkmark", boxRect.Object).Fill(6, 6, 6, 6).Object.Add<UiImage>();
            check.Shape = UiShape.Check;
            check.Thickness = 6;
            check.Color = Color.FromBytes(30, 110, 40);
            var text = Label(w, "Label", row.Object, names[i], 30);
            // The left margin of 64 is the 44-wide box plus a gap of 20.
            text.Rect.Fill(64, 0, 0, 0);
            var toggle = boxRect.Object.Add<UiToggle>();
            toggle.Checkmark = check;
            toggle.Group = group;
            // Only the second row starts on, as the toggles share a group; check mark and group
            // are assigned before the state.
            toggle.IsOn = i == 1;
        }
        var note = Label(w, "Note", panel.Object,
            "Long text wraps at spaces to fit its rectangle, keeps its alignment and stays sharp at every window size, "
            + "because each size is baked for the pixels it covers.", 24, TextAlign.LowerLeft);
        note.Rect.Fill(30, 30, 30, 0);
        // Lowering the top anchor after Fill confines the note to the bottom 42% of the panel,
        // clear of the toggles; calling Fill afterwards would stretch it over the whole panel
        // again.
        note.Rect.AnchorMax = new Vector2(1, 0.42f);
        note.Color = Ink.WithAlpha(0.85f);

        // Shapes across the middle.
        var shapes = Rect(w, "Shapes", canvasObj).Set(new Vector2(0.38f, 0.55f), new Vector2(1f, 0.85f), new Vector2(0, 0), new Vector2(-24, 0));
        var shapesBg = shapes.Object.Add<UiImage>();
        shapesBg.Texture = PanelTexture();
        // A border of 16 cuts the 48-pixel texture into equal thirds. The bevel is 8 pixels deep,
        // so it lies wholly within the border slices and the stretched centre is one flat colour.
        shapesBg.SliceBorder = new Vector4(16, 16, 16, 16);
        var row0 = shapes.Object;
        Shape(w, "Ellipse", row0, UiShape.Ellipse, Color.FromBytes(200, 60, 50), new Vector2(90, 20), new Vector2(110, 110));
        Shape(w, "Ring", row0, UiShape.Ring, Accent, new Vector2(230, 20), new Vector2(110, 110)).Thickness = 14;
        var tri = Shape(w, "Triangle", row0, UiShape.Triangle, Color.FromBytes(70, 140, 220), new Vector2(370, 20), new Vector2(100, 90));
        // A negative quarter turn about z is clockwise, so the triangle points sideways.
        tri.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        Shape(w, "Cross", row0, UiShape.Cross, Color.FromBytes(220, 70, 70), new Vector2(500, 20), new Vector2(80, 80)).Thickness = 14;
        Shape(w, "Check", row0, UiShape.Check, Color.FromBytes(80, 190, 90), new Vector2(620, 20), new Vector2(90, 80)).Thickness = 14;
        Shape(w, "Pause", row0, UiShape.Pause, Ink, new Vector2(740, 20), new Vector2(70, 80));
        Shape(w, "Plus", row0, UiShape.Plus, Ink, new Vector2(860, 20), new Vector2(80, 80)).Thickness = 16;
        var gauge = Shape(w, "Gauge", row0, UiShape.RoundedRectangle, Color.FromBytes(80, 190, 90), new Vector2(1010, 20), new Vector2(140, 36));
        gauge.FillAmount = 0.65f;
        gauge.CornerRadius = 10;
        var rotated = Label(w, "Tilted", shapes.Object, "tilted text", 30, TextAlign.MiddleCenter);
        rotated.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(260, 44), new Vector2(0.5f, 0.5f));
        rotated.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f);
        rotated.Effect = TextEffect.Shadow;

        // Buttons at the lower right.
        var buttons = Rect(w, "Buttons", canvasObj).Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(360, 240), new Vector2(1, 0));
        // These strings name the objects as well as label them; Run looks up "Start" by path.
        string[] labels = { "Start", "Quit" };
        for (int i = 0; i < 2; i++)
        {
            // Button 0 takes the upper half of the 240-high box and button 1 the lower. Insets of
            // 10 at top and bottom leave each 100 high with 20 between them.
            var b = Rect(w, labels[i], buttons.Object).Set(new Vector2(0, 1 - (i + 1) * 0.5f), new Vector2(1, 1 - i * 0.5f), new Vector2(0, 10), new Vector2(0, -10));
            var img = b.Object.Add<UiImage>();
            img.Shape = UiShape.RoundedRectangle;
            img.CornerRadius = 20;
            img.Color = i == 0 ? Accent : Color.FromBytes(110, 50, 45);
            b.Object.Add<UiButton>();
            var t = Label(w, "Label", b.Object, labels[i].ToUpperInvariant(), 44, TextAlign.MiddleCenter);
            t.Effect = TextEffect.Shadow;
        }

        // Fire button (virtual button) at the lower middle.
        var fire = Rect(w, "Fire", canvasObj).Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(170, 170), new Vector2(0.5f, 0));
        var fireImg = fire.Object.Add<UiImage>();
        fireImg.Shape = UiShape.Ellipse;
        fireImg.Color = Color.FromBytes(190, 40, 40, 200);
        fireImg.OutlineWidth = 6;
        fireImg.OutlineColor = Ink;
        fire.Object.Add<UiVirtualButton>().ButtonName = "Fire";
        Label(w, "Label", fire.Object, "FIRE", 36, TextAlign.MiddleCenter);

        // A world canvas standing in the 3D scene.
        var sign = w.CreateObject("Sign");
        var signCanvas = sign.Add<UiCanvas>();
        signCanvas.Space = CanvasSpace.World;
        // No UiRect is added to the sign here, so this relies on the canvas component having
        // brought one.
        sign.Get<UiRect>()!.SizeRelativeToAnchors = new Vector2(800, 360);
        sign.LocalPosition = new Vector3(-0.9f, 0.75f, 0.5f);
        // Scales canvas units to world units: 800 by 360 becomes 2.4 by 1.08.
        sign.LocalScale = new Vector3(0.003f, 0.003f, 0.003f);
        // raylib's demo camera looks along +z with x to the left: turn the sign to face it.
        sign.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.35f);
        var signBg = Rect(w, "Board", sign).Fill().Object.Add<UiImage>();
        signBg.Shape = UiShape.RoundedRectangle;
        signBg.CornerRadius = 30;
        signBg.Color = Panel;
        signBg.OutlineWidth = 6;
        signBg.OutlineColor = Accent;
        var signText = Label(w, "Text", sign, "World canvas\nin the 3D view", 64, TextAlign.MiddleCenter);
        signText.Effect = TextEffect.Shadow;
    }

    /// <summary>
    /// Colours each pixel by its distance to the nearest edge, which runs from 0 on the rim to 23
    /// in the middle. Distances 0 to 2 give the light rim, 3 to 7 the darker band and the rest the
    /// centre: pixel (5, 40) has distance 5 and falls in the band. The 47 is the last index of the
    /// 48-pixel side, so both must change together.
    /// </summary>
    private static UiTexture PanelTexture() => new(48, 48, (x, y) =>
    {
        // A bevelled frame: light border, darker inside, for 9-slicing.
        int edge = System.Math.Min(System.Math.Min(x, y), System.Math.Min(47 - x, 47 - y));
        if (edge < 3) return Color.FromBytes(214, 150, 46);
        if (edge < 8) return Color.FromBytes(90, 70, 40, 235);
        return Color.FromBytes(34, 38, 48, 200);
    });
}
