/*
 * Drives the on-screen flight controls with a simulated pointer or touch list and checks what they
 * report. Stick and Tilt build a control on the 800 by 600 UiScene, fill in its public fields,
 * switch it off and on so that it registers under those values, and leave the pointer up. A test
 * then feeds positions, touches or accelerations through _ui and reads the axes and buttons back
 * by name from World.VirtualInput. The restart test makes a world of its own, because it loads a
 * scene twice. Settings and the InputTouch flags are static, so the constructor resets the shared
 * state.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Tests.Platform.Interface;

namespace Dogfight.Tests.Game.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps tests that
/// change the static settings from disturbing one another.
/// </summary>
[Collection("ClassWideState")]
public class TouchControlTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly UiScene _ui = new(800, 600);

    /// <summary>
    /// xUnit makes a new instance for each test case, so the reset comes before each case. The _ui
    /// initializer runs earlier still, before this constructor body.
    /// </summary>
    public TouchControlTests() => ClassWideState.Reset();

    public void Dispose() => _ui.Dispose();

    private World World => _ui.World;
    private float Axis(string name) => World.VirtualInput.Axis(name);

    // A stick area over the whole screen, the base at (400, 300) with the knob inside it.
    private RelativeJoystick Stick(RelativeJoystick.AxisOption axes = RelativeJoystick.AxisOption.Both)
    {
        // The area is the pointer target. Its image is made clear, yet it still takes the presses
        // in the tests below.
        var area = _ui.Image("StickArea", 0, 0, 800, 600);
        area.Color = Color.Clear;
        var baseRect = World.CreateObject("Base", area.Object).Add<UiRect>().Place(Vector2.Zero, new Vector2(400, 300), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        // With this image out of hit testing, a press on the base goes to the stick area behind
        // it.
        baseRect.Object.Add<UiImage>().TakesPointer = false;
        var knob = World.CreateObject("Knob", baseRect.Object).Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        var scale = baseRect.Object.Add<UI_Scale>();
        scale.startOff = true;
        var stick = area.Object.Add<RelativeJoystick>();
        stick.axesToUse = axes;
        stick.AxisPos = baseRect;
        stick.HandlePos = knob;
        stick.AxisScale = scale;
        // Authored values are set before the enabled hook in a template: re-enable to register with them.
        stick.Enabled = false;
        stick.Enabled = true;
        // Ends the setup with the pointer up, so that the first held: true in a test counts as a
        // new press.
        _ui.Pointer(700, 500, held: false);
        return stick;
    }

    /// <summary>
    /// Full deflection is 50 units of drag, so 30 gives 30 / 50 = 0.6, and 200 is limited to 1. A
    /// drag of 15 or 20 still reads 0. The diagonal is scaled to length 1, which makes each axis
    /// 0.70711 rather than 1.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, 0.6f, 0f)]
    [InlineData(50f, 0f, 1f, 0f)]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(20.9f, 0f, 0f, 0f)]      // truncated to 20: inside the dead zone
    [InlineData(-30f, 0f, -0.6f, 0f)]
    [InlineData(0f, 40f, 0f, 0.8f)]
    [InlineData(80f, 80f, 0.70711f, 0.70711f)]
    public void AStickDragBecomesAxesWithDeadZoneRangeAndUnitLengthDiagonal(float dx, float dy, float h, float v)
    {
        var stick = Stick();
        // The press at the base's centre sets the zero point; the drag then goes to its end in two
        // moves, by way of the halfway point.
        _ui.Pointer(400, 300, held: true);
        _ui.Pointer(400 + dx * 0.5f, 300 + dy * 0.5f, held: true);
        _ui.Pointer(400 + dx, 300 + dy, held: true);
        Assert.Equal(h, Axis("Horizontal"), 4);
        Assert.Equal(v, Axis("Vertical"), 4);
        if (dx == 80f && dy == 80f)
        {
            // The knob has a limit of its own. A drag of (80, 80) is about 113 long and the knob
            // stops at (70.71, 70.71), 100 from the centre, although the axes were full at 50.
            Vector2 knob = stick.HandlePos!.AnchoredPosition;
            Assert.Equal(70.71f, knob.X, 1);
            Assert.Equal(70.71f, knob.Y, 1);
        }
    }

    [Fact]
    public void PointerUpZeroesTheAxesLeavesTheKnobAndHidesTheBaseWhichFollowsTheNextTouch()
    {
        var stick = Stick();
        var baseRect = stick.AxisPos!;
        // The press moves the base to the finger, so the drag below is measured from (300, 200):
        // (40, -30) over 50 gives 0.8 and -0.6.
        _ui.Pointer(300, 200, held: true);
        Assert.Equal(new Vector2(300, 200), baseRect.WorldPosition);
        Assert.Equal(Vector3.One, stick.AxisScale!.TargetScale);
        _ui.Pointer(340, 170, held: true);
        Assert.Equal(0.8f, Axis("Horizontal"), 4);
        Assert.Equal(-0.6f, Axis("Vertical"), 4);
        _ui.Pointer(340, 170, held: false);
        Assert.Equal(0f, Axis("Horizontal"));
        Assert.Equal(0f, Axis("Vertical"));
        // Release clears the axes but not the knob, which keeps its last offset of (40, -30) while
        // the base shrinks to zero scale.
        Assert.Equal(new Vector2(40, -30), stick.HandlePos!.AnchoredPosition);
        Assert.Equal(Vector3.Zero, stick.AxisScale.TargetScale);

        // In absolute mode the base no longer follows: a press at (500, 300) leaves it where the
        // first touch put it.
        stick.Absolute = true;
        _ui.Pointer(500, 300, held: true);
        Assert.Equal(new Vector2(300, 200), baseRect.WorldPosition);
    }

    [Fact]
    public void AHorizontalOnlyStickRegistersOneAxisAndIgnoresVerticalDrags()
    {
        var stick = Stick(RelativeJoystick.AxisOption.OnlyHorizontal);
        Assert.True(World.VirtualInput.HasAxis("Horizontal"));
        Assert.False(World.VirtualInput.HasAxis("Vertical"));
        _ui.Pointer(400, 300, held: true);
        // Ninety units straight up would be far past full deflection, yet the knob stays at zero
        // because this stick has no vertical axis.
        _ui.Pointer(400, 390, held: true);
        Assert.Equal(Vector2.Zero, stick.HandlePos!.AnchoredPosition);
        // Only the 40 units sideways count: 40 / 50 = 0.8, and the knob's Y stays 0 despite the 90
        // units of height.
        _ui.Pointer(440, 390, held: true);
        Assert.Equal(0.8f, Axis("Horizontal"), 4);
        Assert.Equal(new Vector2(40, 0), stick.HandlePos.AnchoredPosition);
    }

    [Fact]
    public void ControlsUnregisterWhenDisabledAndRegisterAgainAfterARestart()
    {
        var content = new ContentLibrary();
        content.AddScene("Match", w =>
        {
            var canvas = w.CreateObject("MainCanvas");
            canvas.Add<UiCanvas>();
            var area = w.CreateObject("Area", canvas);
            area.Add<UiRect>().Fill();
            area.Add<RelativeJoystick>();
            area.Add<RelativeThrottle>();
            var axes = area.Add<TouchInput_Axis>();
            // The button axes get names of their own because their defaults include Roll and
            // Throttle, which the tilt control and the throttle on this object use too. The yaw
            // name keeps its default, Yaw.
            axes.pitchAxisName = "Btn_Pitch";
            axes.rollAxisName = "Btn_Roll";
            axes.throttleAxisName = "Btn_Throttle";
            var tilt = area.Add<RelativeAccelometer>();
            tilt.axisName = "Roll";
        });
        var log = Dogfight.Platform.Diagnostics.Log.Capturing();
        using var world = TestWorlds.Make(content: content, log: log);
        string[] names = { "Horizontal", "Vertical", "Throttle", "Btn_Pitch", "Yaw", "Btn_Roll", "Btn_Throttle", "Roll" };
        // The second load replaces the first scene. The names must be there again after it, and no
        // error may have been logged on the way.
        for (int round = 0; round < 2; round++)
        {
            world.LoadSceneNow("Match");
            world.RunFrame(Dt);
            Assert.All(names, n => Assert.True(world.VirtualInput.HasAxis(n), n));
        }
        Assert.Equal(0, log.ErrorCount);
        // Switching off the one object that carries the controls must take out all eight names.
        world.FindObject("Area")!.SetActive(false);
        Assert.All(names, n => Assert.False(world.VirtualInput.HasAxis(n), n));
    }

    // A tilt area over the whole screen; the phone upright in landscape at the touch.
    private RelativeAccelometer Tilt(RelativeAccelometer.AxisOption axis, bool absolute = false)
    {
        var area = _ui.Image("TiltArea", 0, 0, 800, 600);
        area.Color = Color.Clear;
        var indicator = World.CreateObject("Indicator", area.Object).Add<UiRect>();
        var tilt = area.Object.Add<RelativeAccelometer>();
        // The expected values below follow from these three: readings are multiplied by 3, changes
        // under 0.05 read as 0, and the indicator turns 30 degrees at full output.
        tilt.Multiplier = 3;
        tilt.Threshold = 0.05f;
        tilt.Amplitude = 30;
        tilt.axesToUse = axis;
        tilt.Absolute = absolute;
        tilt.axisName = axis == RelativeAccelometer.AxisOption.Pitch ? "Pitch" : "Roll";
        tilt.HandleTilt = indicator;
        tilt.Enabled = false;
        tilt.Enabled = true;
        // The resting X and Z are 0.1 and not 0, so a control that ignored the attitude at the
        // touch would read 0.3 off and fail the relative tests.
        _ui.Input.Acceleration = new Vector3(0.1f, -0.99f, 0.1f);
        _ui.Pointer(700, 500, held: false);
        return tilt;
    }

    /// <summary>
    /// The output is the change times -3, limited to the range -1 to 1: 0.2 gives -0.6, and 0.5
    /// would give -1.5 but stops at -1. A change of 0.04 is below the threshold and gives 0.
    /// </summary>
    [Theory]
    [InlineData(RelativeAccelometer.AxisOption.Pitch, 0.04f, 0f)]
    [InlineData(RelativeAccelometer.AxisOption.Pitch, 0.2f, -0.6f)]
    [InlineData(RelativeAccelometer.AxisOption.Pitch, 0.5f, -1f)]
    [InlineData(RelativeAccelometer.AxisOption.Pitch, -0.2f, 0.6f)]
    [InlineData(RelativeAccelometer.AxisOption.Bank, 0.2f, -0.6f)]
    [InlineData(RelativeAccelometer.AxisOption.Bank, 0.04f, 0f)]
    public void TiltAgainstTheAttitudeAtTheTouchHasADeadZoneAndGain(RelativeAccelometer.AxisOption axis, float change, float expected)
    {
        var tilt = Tilt(axis);
        string name = tilt.axisName;
        // The press records the attitude. The acceleration is changed after it, and the one-unit
        // move that follows is the drag that makes the control read again.
        _ui.Pointer(300, 300, held: true);
        Vector3 a = _ui.Input.Acceleration;
        // Pitch is read from the Z component and bank from X, so only the component under test
        // changes.
        _ui.Input.Acceleration = axis == RelativeAccelometer.AxisOption.Pitch ? a with { Z = a.Z + change } : a with { X = a.X + change };
        _ui.Pointer(301, 300, held: true);
        Assert.Equal(expected, Axis(name), 4);
        // The indicator turns with a smoothed copy: one drag of a sixtieth of a second.
        float smooth = expected * 10f * Dt;
        Assert.Equal(smooth, tilt.smoothOutput, 4);
        // For -0.6 the smoothed output is -0.6 * 10 / 60 = -0.1, which turns the indicator by -3
        // degrees. ToEuler may report that as 357, so angles above 180 are brought back below
        // zero.
        Assert.Equal(smooth * 30f, Dogfight.Platform.Math.Rotation.ToEuler(tilt.HandleTilt!.WorldRotation).Z is var z && z > 180 ? z - 360 : z, 2);

        _ui.Pointer(301, 300, held: false);
        Assert.Equal(0f, Axis(name));
    }

    [Fact]
    public void AbsoluteTiltMeasuresAgainstZeroFromTheFirstTouchOn()
    {
        var tilt = Tilt(RelativeAccelometer.AxisOption.Pitch, absolute: true);
        // The tilt is set before the press. A relative control would take it as its start and read
        // 0; the absolute one reads 0.3 * -3 = -0.9.
        _ui.Input.Acceleration = new Vector3(0, -0.95f, 0.3f);
        _ui.Pointer(300, 300, held: true);
        _ui.Pointer(302, 300, held: true);
        Assert.Equal(-0.9f, Axis("Pitch"), 4);
        Assert.Equal(Vector3.Zero, tilt.m_StartRot);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -0.6f)]
    public void AResting_fingerRefreshesTiltOnlyWhenAskedTo(bool refreshWhileHeld, float expected)
    {
        var tilt = Tilt(RelativeAccelometer.AxisOption.Bank);
        tilt.RefreshWhileHeld = refreshWhileHeld;
        _ui.Pointer(300, 300, held: true);
        _ui.Input.Acceleration += new Vector3(0.2f, 0, 0);
        // The finger stays on the same point for three frames, so no drag occurs and only
        // RefreshWhileHeld can bring in the new tilt: 0.2 * -3 = -0.6.
        _ui.Pointer(300, 300, held: true, frames: 3);
        Assert.Equal(expected, Axis("Roll"), 4);
    }

    [Fact]
    public void ButtonAxesTakeWholeNumbers()
    {
        // No names are assigned here, so the values must show up under the component's default
        // axis names.
        var axes = World.CreateObject("Buttons").Add<TouchInput_Axis>();
        axes.UpdateYawAxes(-1);
        Assert.Equal(-1f, Axis("Yaw"));
        axes.UpdateYawAxes(0);
        Assert.Equal(0f, Axis("Yaw"));
        axes.UpdatePitchAxes(1);
        axes.UpdateRollAxes(-1);
        axes.UpdateThrottleAxes(1);
        Assert.Equal((1f, -1f, 1f), (Axis("Pitch"), Axis("Roll"), Axis("Throttle")));
    }

    [Fact]
    public void TheThrottleAreaShowsItsDisplayUnderTheFingerAndSlidesTheButtonGroupAside()
    {
        var area = _ui.Image("ThrottleArea", 400, 0, 400, 600);
        area.Color = Color.Clear;
        var display = World.CreateObject("Display", area.Object).Add<UiRect>().Place(Vector2.Zero, new Vector2(200, 300), new Vector2(100, 300), new Vector2(0.5f, 0.5f));
        var scale = display.Object.Add<UI_Scale>();
        scale.startOff = true;
        var group = World.CreateObject("FireZoomZap", _ui.Canvas.Object).Add<UiRect>().Fill().Object.Add<UI_Switch>();
        // The group fills the canvas with a target position of zero when on; offPos is where it
        // goes while the throttle is in use.
        group.offPos = new Vector2(600, 0);
        var throttle = area.Object.Add<RelativeThrottle>();
        throttle.AxisPos = display;
        throttle.AxisScale = scale;
        throttle.FireZoomZapSwitch = group;
        _ui.Pointer(100, 100, held: false);

        // The press lies inside the area, which covers X from 400 to 800, whereas the released
        // pointer before it was outside.
        _ui.Pointer(650, 250, held: true);
        Assert.Equal(new Vector2(650, 250), display.WorldPosition);
        Assert.Equal(Vector3.One, scale.TargetScale);
        Assert.True(group.SwitchedOff);
        Assert.Equal(new Vector2(600, 0), group.TargetPos);
        // The press only opens the display. The axis gets its value from this call, the way a
        // button would set it.
        throttle.UpdateThrottleAxis(1);
        Assert.Equal(1f, Axis("Throttle"));
        _ui.Pointer(650, 250, held: false);
        Assert.Equal(Vector3.Zero, scale.TargetScale);
        Assert.False(group.SwitchedOff);
        Assert.Equal(Vector2.Zero, group.TargetPos);
    }

    [Fact]
    public void ASlideOnButtonTakesTheFingerThatWentDownElsewhereAndLetsGoWhenItLifts()
    {
        var area = _ui.Image("Area", 0, 0, 800, 600);
        area.Color = Color.Clear;
        area.Object.Add<RelativeThrottle>();
        // The button covers 300 to 400 across and 400 to 500 up, so the finger that goes down at
        // (350, 300) starts below it and enters at (350, 450).
        var plus = _ui.Image("Plus", 300, 400, 100, 100);
        var button = plus.Object.Add<TouchButton>();
        button.ButtonName = "ThrottlePos";
        button.PressOnSlide = true;
        button.Face = plus;
        // The button was enabled before its name and options were assigned; switching the object
        // off and on enables it again with them.
        plus.Object.SetActive(false);
        plus.Object.SetActive(true);
        var held = new List<bool>();
        button.HeldChanged += held.Add;

        _ui.Touches(new Touch(4, new Vector2(350, 300), TouchPhase.Began));
        _ui.Touches(new Touch(4, new Vector2(350, 450), TouchPhase.Moved));
        _ui.Touches(new Touch(4, new Vector2(350, 455), TouchPhase.Moved));
        Assert.True(World.VirtualInput.Held("ThrottlePos"));
        Assert.Equal(button.FacePressed, plus.Color);
        _ui.Touches(new Touch(4, new Vector2(350, 455), TouchPhase.Ended));
        // One frame without touches follows the Ended frame before the release is checked.
        _ui.Touches();
        Assert.False(World.VirtualInput.Held("ThrottlePos"));
        Assert.Equal(Color.White, plus.Color);
        // The second move inside the button must not report a press again, so the list holds
        // exactly one true and one false.
        Assert.Equal(new[] { true, false }, held);
    }

    [Fact]
    public void TouchFlagsRiseOnceForTheFirstFingerDownAndOnceForTheLastUp()
    {
        // The mode has to be set before InputTouch is added, since the component does not stay
        // alive in the modes tried by the next test.
        Settings.Mode = GameMode.Cardbord;
        World.CreateObject("Touch").Add<InputTouch>();
        var downs = new List<int>();
        var ups = new List<int>();
        // Feeds one frame of touches and then notes its number if a flag is up, so a flag that
        // stayed up for two frames would appear twice.
        void Frame(int i, params Touch[] touches)
        {
            _ui.Touches(touches);
            if (InputTouch.Down) downs.Add(i);
            if (InputTouch.Up) ups.Add(i);
        }
        Frame(0);
        for (int i = 1; i <= 10; i++) Frame(i, new Touch(1, new Vector2(10, 10), i == 1 ? TouchPhase.Began : TouchPhase.Held));
        // A second finger joins in frame 11 and the first is gone from frame 15 on. Neither may
        // raise a flag, as at least one finger is down from frame 1 to frame 15.
        for (int i = 11; i <= 14; i++) Frame(i, new Touch(1, new Vector2(10, 10), TouchPhase.Held), new Touch(2, new Vector2(90, 10), i == 11 ? TouchPhase.Began : TouchPhase.Held));
        Frame(15, new Touch(2, new Vector2(90, 10), TouchPhase.Held));
        Frame(16);
        Frame(17);
        Assert.Equal(new[] { 1 }, downs);
        Assert.Equal(new[] { 16 }, ups);
    }

    [Theory]
    [InlineData(GameMode.TouchInput)]
    [InlineData(GameMode.GamePad)]
    [InlineData(GameMode.GamePadVR)]
    public void TouchFlagsStayDownOutsideTheViewerMode(GameMode mode)
    {
        Settings.Mode = mode;
        var touch = World.CreateObject("Touch").Add<InputTouch>();
        _ui.Touches(new Touch(1, new Vector2(10, 10), TouchPhase.Began));
        Assert.False(InputTouch.Down);
        _ui.Touches();
        Assert.False(InputTouch.Up);
        // The component has removed itself, which is why neither the press nor the release raised
        // a flag.
        Assert.False(touch.Exists);
    }
}
