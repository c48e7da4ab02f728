/*
 * Drives sliders, toggles, toggle groups, buttons and virtual buttons with a scripted pointer or
 * touches, then checks the events raised and the state left behind. Here each Pointer or Touches
 * call sets the input and runs one frame, so the calls form a frame-by-frame script, and merging
 * or reordering them changes what is tested. SliderScene and Toggles build the elements and park
 * the pointer away from them, so a test's first press starts cleanly. Event lists are compared
 * whole, so a missing, extra or reordered event fails the test.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Platform.Interface;

public class InterfaceControlTests
{
    // Slider / Handle Slide Area / Handle / Text, the slide area spanning x 100..300 at y 290..310.
    private static (UiScene ui, UiSlider slider, UiRect handle, UiText readout) SliderScene()
    {
        var ui = new UiScene(800, 600);
        var sliderRect = ui.Box("Slider", 100, 290, 200, 20);
        sliderRect.Object.Add<UiImage>();
        var slider = sliderRect.Object.Add<UiSlider>();
        var area = ui.World.CreateObject("Handle Slide Area", sliderRect.Object).Add<UiRect>().Fill();
        var handleObj = ui.World.CreateObject("Handle", area.Object);
        var handle = handleObj.Add<UiRect>();
        // Both anchors share x = 0 and the offsets are -10 and +10, which makes the handle 20
        // wide, as tall as the slide area and centred on its anchor. Its centre is then the
        // slider's position, which the tests read back through AnchorMin.X and WorldPosition.
        handle.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(-10, 0), new Vector2(10, 0));
        handleObj.Add<UiImage>().Shape = UiShape.Ellipse;
        var textObj = ui.World.CreateObject("Text", handleObj);
        textObj.Add<UiRect>().Fill();
        var readout = textObj.Add<UiText>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.HandleRect = handle;
        ui.Pointer(700, 50, held: false);
        return (ui, slider, handle, readout);
    }

    [Fact]
    public void ASliderFollowsThePointerAndRaisesItsSubscriptionForPointerAndCodeChanges()
    {
        var (ui, slider, handle, readout) = SliderScene();
        using var _ = ui;
        var seen = new List<float>();
        slider.ValueChanged += v => seen.Add(v);
        // The read-out three levels below finds its slider the way slider labels do.
        Assert.Same(slider, readout.Object.Parent!.Parent!.Parent!.Get<UiSlider>());

        // The value is (x - 100) / 200 × 10, rounded to a whole number and clamped. So 160 gives
        // 3, 262 gives 8.1, 264 gives 8.2, which rounds to the same 8, and 900 is held at 10.
        ui.Pointer(160, 300, held: true);      // press jumps to 3
        ui.Pointer(262, 305, held: true);      // drag to 8.1 → 8
        ui.Pointer(264, 305, held: true);      // still 8: no event
        ui.Pointer(900, 500, held: true);      // dragged past the end, off the slider: 10
        ui.Pointer(900, 500, held: false);
        ui.Pointer(150, 300, held: false);     // hovering does not move it
        Assert.Equal(new[] { 3f, 8f, 10f }, seen);
        Assert.Equal(300f, handle.WorldPosition.X, 3);

        // 4.4 is stored as 4, so the next assignment of 4 changes nothing, and -3 clamps to 0. The
        // silent 6 is missing from the list yet still moves the handle: 6 / 10 puts the anchor at
        // 0.6, and 100 + 0.6 × 200 is 220.
        slider.Value = 4.4f;                   // code: rounded, clamped, announced
        slider.Value = 4f;                     // the same value again: silent
        slider.Value = -3f;
        slider.SetValueSilently(6f);
        Assert.Equal(new[] { 3f, 8f, 10f, 4f, 0f }, seen);
        Assert.Equal(6f, slider.Value);
        Assert.Equal(0.6f, handle.AnchorMin.X, 5);
        Assert.Equal(220f, handle.WorldPosition.X, 3);

        slider.Interactable = false;
        // A press at 120 would set the value to 1 if the slider still listened, so staying at 6
        // shows it was ignored.
        ui.Pointer(120, 300, held: true);
        ui.Pointer(120, 300, held: false);
        Assert.Equal(6f, slider.Value);
    }

    private static (UiScene ui, UiToggle[] toggles, UiToggleGroup group, List<string> events) Toggles(bool grouped)
    {
        var ui = new UiScene(800, 600);
        var groupObj = ui.Box("Group", 0, 0, 800, 100);
        var group = groupObj.Object.Add<UiToggleGroup>();
        var events = new List<string>();
        var toggles = new UiToggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The toggles cover x 100..160, 300..360 and 500..560 at y 20..80, so clicks at x 130,
            // 330 and 530 with y 50 hit their centres.
            var img = ui.Image($"T{i}", 100 + i * 200, 20, 60, 60, groupObj.Object);
            var check = ui.Image("Check", 10, 10, 40, 40, img.Object);
            check.Shape = UiShape.Check;
            var t = img.Object.Add<UiToggle>();
            t.Checkmark = check;
            // A for loop has one variable for all its passes, so a handler capturing i itself
            // would report T3 for each toggle; the copy keeps each index apart.
            int k = i;
            t.ValueChanged += on => events.Add($"T{k}:{(on ? "on" : "off")}");
            if (grouped) t.Group = group;
            toggles[i] = t;
        }
        ui.Pointer(700, 500, held: false);
        return (ui, toggles, group, events);
    }

    private static void Click(UiScene ui, float x, float y)
    {
        // Press and release need a frame each, because setting both before one frame would leave
        // just the last state to be seen.
        ui.Pointer(x, y, held: true);
        ui.Pointer(x, y, held: false);
    }

    [Fact]
    public void ATogglesEventIsRaisedOnlyWhenItsValueChangesFromCodeOrAClick()
    {
        var (ui, t, _, events) = Toggles(grouped: false);
        using var _ = ui;
        t[0].IsOn = true;
        t[0].IsOn = true;                  // no change: silent
        Click(ui, 130, 50);                // off by click
        Click(ui, 330, 50);                // another one on
        t[1].SetIsOnSilently(false);  // silent
        ui.Pointer(130, 50, held: true);
        ui.Pointer(400, 500, held: false); // released elsewhere: not a click
        Assert.Equal(new[] { "T0:on", "T0:off", "T1:on" }, events);
        Assert.False(t[0].Checkmark!.Rect.Visible);
        Assert.False(t[1].IsOn);

        t[2].Interactable = false;
        // This toggle has been off since it was built, so a click that got through would turn it
        // on.
        Click(ui, 530, 50);
        Assert.False(t[2].IsOn);
    }

    [Fact]
    public void InAGroupOnlyOneToggleIsOnAndEachSwitchedOffToggleReports()
    {
        var (ui, t, group, events) = Toggles(grouped: true);
        using var _ = ui;
        t[0].IsOn = true;
        Click(ui, 330, 50);                // T1 on by click turns T0 off
        t[2].IsOn = true;                  // and from code
        Click(ui, 530, 50);                // clicking the one that is on keeps it on
        // The toggle switched off reports before the one switched on.
        Assert.Equal(new[] { "T0:on", "T0:off", "T1:on", "T1:off", "T2:on" }, events);
        Assert.Equal(new[] { false, false, true }, new[] { t[0].IsOn, t[1].IsOn, t[2].IsOn });
        Assert.True(t[2].Checkmark!.Rect.Visible);
        Assert.False(t[0].Checkmark!.Rect.Visible);

        group.AllowAllOff = true;
        // The same click left T2 on a moment ago. The journal ended with "T2:on", so a last entry
        // of "T2:off" can come only from this click.
        Click(ui, 530, 50);
        Assert.Equal("T2:off", events[^1]);
    }

    [Fact]
    public void AButtonClicksWhenPressedAndReleasedOnIt()
    {
        using var ui = new UiScene(800, 600);
        var img = ui.Image("Start", 100, 100, 200, 80);
        var button = img.Object.Add<UiButton>();
        var label = ui.World.CreateObject("Label", img.Object).Add<UiText>();
        label.Rect.Fill();
        label.Text = "START";
        int clicks = 0;
        button.Clicked += () => clicks++;
        Click(ui, 150, 150);               // on the label over the button: labels let the pointer through
        // The press is left open so that the pressed state and its tint can be read before any
        // release.
        ui.Pointer(150, 150, held: true);
        Assert.True(button.Pressed);
        Assert.Equal(button.PressedTint, img.StateTint);
        ui.Pointer(500, 150, held: false); // let go elsewhere
        Assert.Equal(Color.White, img.StateTint);
        button.Interactable = false;
        Click(ui, 150, 150);
        // Only the first click counts: the second press was released elsewhere and the third met a
        // disabled button.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AVirtualButtonHandleHoldsItsButtonWhileThePointerIsDownOnIt()
    {
        using var ui = new UiScene(800, 600);
        var fire = ui.Image("Fire", 600, 50, 150, 150).Object.Add<UiVirtualButton>();
        fire.ButtonName = "Fire";
        var reg = ui.World.VirtualInput;
        string State() => $"{(reg.Held("Fire") ? "held" : "-")} {(reg.Pressed("Fire") ? "down" : "-")} {(reg.Released("Fire") ? "up" : "-")}";
        var seen = new List<string>();
        // The state is sampled after the frame has run, so each entry shows what readers see once
        // that frame is over.
        void Frame(float x, float y, bool held) { ui.Pointer(x, y, held); seen.Add(State()); }

        Frame(650, 100, true);   // pressed during this frame: readers see it from the next
        Frame(650, 100, true);
        Frame(660, 110, true);
        Frame(660, 110, false);  // released by pointer up
        Frame(660, 110, false);
        Frame(660, 110, false);
        Frame(650, 100, true);   // pressed again, then the pointer slides off: released
        Frame(300, 100, true);
        Frame(300, 100, true);
        Frame(300, 100, true);
        Frame(650, 100, true);   // coming back while held does not press again
        Frame(650, 100, true);
        // Entries pair with the twelve frames in order, each change showing one frame late. The
        // eighth still reads "held down" although the pointer has already slid off, because it
        // shows the press of the seventh; the release follows in the ninth.
        Assert.Equal(new[]
        {
            "- - -", "held down -", "held - -", "held - -", "- - up", "- - -",
            "- - -", "held down -", "- - up", "- - -", "- - -", "- - -",
        }, seen);

        // A press cut short by the element going away cannot stick.
        Frame(650, 100, false);
        Frame(650, 100, true);
        // The button goes away while its press is still pending. The first frame may report the
        // release or simply no hold, but after the second it must not be held.
        fire.Object.SetActive(false);
        ui.World.RunFrame(1f / 60f);
        Assert.True(reg.Released("Fire") || !reg.Held("Fire"));
        ui.World.RunFrame(1f / 60f);
        Assert.False(reg.Held("Fire"));
    }

    [Fact]
    public void TwoFingersHoldTwoVirtualButtonsIndependently()
    {
        using var ui = new UiScene(800, 600);
        ui.Image("Fire", 0, 0, 100, 100).Object.Add<UiVirtualButton>().ButtonName = "Fire";
        ui.Image("Zoom", 200, 0, 100, 100).Object.Add<UiVirtualButton>().ButtonName = "Zoom";
        var reg = ui.World.VirtualInput;
        ui.Touches(new Touch(1, new Vector2(50, 50), TouchPhase.Began), new Touch(2, new Vector2(250, 50), TouchPhase.Began));
        // Finger 1 lifts in this frame, yet both buttons still read as held, since the release
        // reaches readers a frame later.
        ui.Touches(new Touch(1, new Vector2(50, 50), TouchPhase.Ended), new Touch(2, new Vector2(250, 50), TouchPhase.Held));
        Assert.True(reg.Held("Fire") && reg.Held("Zoom"));
        ui.Touches(new Touch(2, new Vector2(250, 50), TouchPhase.Held));
        Assert.False(reg.Held("Fire"));
        Assert.True(reg.Held("Zoom"));
    }
}
