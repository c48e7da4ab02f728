/*
 * Tests the complete touch layouts as a match would show them. The nested Framed class builds a
 * world with the main canvas, puts one template into it and lets it settle; tests then find
 * controls by object name, touch their centres and read World.VirtualInput. The cases cover the
 * registered names and mirroring, flying with two fingers, tilt steering, allocation per frame and
 * the lighting of rims. Each Touch call feeds one list of fingers and runs one frame, so the order
 * of calls is the timeline of the gesture.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Game.UI;

[Collection("ClassWideState")]
public class TouchTemplateTests
{
    private const float Dt = 1f / 60f;

    public TouchTemplateTests() => ClassWideState.Reset();

    /// <summary>
    /// Owns the world of one test together with its scripted input and its capturing log. Dispose
    /// it through using, since nothing else ends the world.
    /// </summary>
    private sealed class Framed : IDisposable
    {
        public readonly ScriptedInputDevice Input = new();
        public readonly Log Log = Log.Capturing();
        public readonly World World;
        public readonly SceneObject Ui;

        public Framed(string template, int width = 1280, int height = 720)
        {
            var content = new ContentLibrary();
            MainCanvasTemplate.Register(content);
            TouchTemplates.Register(content);
            World = TestWorlds.Make(content: content, input: Input, log: Log);
            World.Screen.Resize(width, height);
            // The main canvas has to exist before the template is created and handed to
            // GameSetup.frame along with the world.
            World.Create(MainCanvasTemplate.Path);
            Ui = World.Create(template)!;
            GameSetup.frame(World, Ui);
            // Gravity straight down is the neutral attitude: X and Z are 0, so a tilt layout
            // starts without deflection. The three frames let the layout settle before centres are
            // measured.
            Input.Acceleration = new Vector3(0, -1, 0);
            World.RunFrames(3, Dt);
        }

        /// <summary>
        /// Reads the box at the moment of the call. Ask again after a frame if the object can move,
        /// as the throttle display does.
        /// </summary>
        public Vector2 Centre(string name) => Ui.FindDescendant(name)!.Get<UiRect>()!.WorldBox.Center;

        public void Touch(params Touch[] touches)
        {
            Input.SetTouches(touches);
            World.RunFrame(Dt);
        }

        public void Dispose() => World.Dispose();
    }

    private static readonly string[] CommonButtons = { "Fire", "Zoom", "Zap", "Target", "Center", "Lock", "Ignition", "Pause", "ThrottlePos", "ThrottleNeg" };

    [Theory]
    [InlineData(TouchTemplates.TouchInputUI, false, false)]
    [InlineData(TouchTemplates.TouchInputUImirrored, false, true)]
    [InlineData(TouchTemplates.TiltInputUI, true, false)]
    [InlineData(TouchTemplates.TiltInputUImirrored, true, true)]
    public void EachTemplateFillsTheCanvasRegistersItsNamesWithoutClashesAndMirrorsItsSides(string template, bool tilt, bool mirrored)
    {
        using var t = new Framed(template);
        var registry = t.World.VirtualInput;
        Assert.Equal(new UiBox(0, 0, 1280, 720), t.Ui.Get<UiRect>()!.WorldBox);
        Assert.Equal(0, t.Log.ErrorCount);
        foreach (var axis in tilt ? new[] { "Pitch", "Yaw", "Roll", "Throttle" } : new[] { "Pitch", "Yaw", "Throttle" })
            Assert.True(registry.HasAxis(axis), axis);
        // Roll is an axis in the tilt layouts but a button in the stick layouts, so the name must
        // be of the right kind for each.
        Assert.Equal(!tilt, registry.HasButton("Roll"));
        Assert.All(CommonButtons, b => Assert.True(registry.HasButton(b), b));

        Vector2 steer = t.Centre(tilt ? "TiltArea" : "StickArea"), fire = t.Centre("Fire");
        // 640 is half the screen width. Steering sits on the left and fire on the right, and the
        // mirrored layouts swap the two.
        Assert.Equal(mirrored, steer.X > 640);
        Assert.Equal(mirrored, fire.X < 640);
        // Mirroring moves the yaw pair as a whole; left must stay to the left of right in both
        // tilt layouts.
        if (tilt) Assert.True(t.Centre("YawLeft").X < t.Centre("YawRight").X);
    }

    [Fact]
    public void TheStickLayoutFliesWithTwoFingersAndLetsGoWhenTheyLift()
    {
        using var t = new Framed(TouchTemplates.TouchInputUI);
        var registry = t.World.VirtualInput;
        Vector2 stick = t.Centre("StickArea"), throttle = t.Centre("ThrottleHint");
        t.Touch(new Touch(1, stick, TouchPhase.Began), new Touch(2, throttle, TouchPhase.Began));
        // The display opens under the second finger with + above it; the finger slides up onto +.
        Vector2 plus = t.Centre("ThrottlePos");
        Assert.True(plus.Y > throttle.Y);
        for (int f = 1; f <= 12; f++)
            t.Touch(new Touch(1, stick + new Vector2(0, 8 * f), TouchPhase.Moved), new Touch(2, Vector2.Lerp(throttle, t.Centre("ThrottlePos"), f / 12f), TouchPhase.Moved));
        t.Touch(new Touch(1, stick + new Vector2(0, 96), TouchPhase.Held), new Touch(2, t.Centre("ThrottlePos"), TouchPhase.Held));
        Assert.Equal(1f, registry.Axis("Pitch"), 3);
        Assert.True(registry.Held("ThrottlePos"));
        // Nobody pressed + directly: finger 2 went down on the throttle area and slid onto the
        // button, which set the axis.
        Assert.Equal(1f, registry.Axis("Throttle"));
        Assert.True(t.Ui.FindDescendant("FireZoomZap")!.Get<UI_Switch>()!.SwitchedOff);

        t.Touch(new Touch(1, stick + new Vector2(0, 96), TouchPhase.Ended), new Touch(2, t.Centre("ThrottlePos"), TouchPhase.Ended));
        // The fingers are gone from the list only in this frame, and the releases are checked
        // after it.
        t.Touch();
        Assert.Equal(0f, registry.Axis("Pitch"));
        Assert.False(registry.Held("ThrottlePos"));
        Assert.Equal(0f, registry.Axis("Throttle"));
        Assert.False(t.Ui.FindDescendant("FireZoomZap")!.Get<UI_Switch>()!.SwitchedOff);
    }

    [Fact]
    public void TheTiltLayoutSteersOnlyWhileAFingerRestsAndItsYawButtonsSetYaw()
    {
        using var t = new Framed(TouchTemplates.TiltInputUI);
        var registry = t.World.VirtualInput;
        Vector2 area = t.Centre("TiltZone") + new Vector2(0, -150);
        t.Touch(new Touch(1, area, TouchPhase.Began));
        t.Input.Acceleration = Vector3.Normalize(new Vector3(0.3f, -1f, 0f));
        t.Touch(new Touch(1, area, TouchPhase.Held));     // a resting finger still steers
        // Normalizing (0.3, -1, 0) divides by 1.044, so X is 0.287 and a gain of 3 gives -0.86.
        // The comparison rounds to one decimal. Z stayed 0, hence no pitch.
        Assert.Equal(-0.86f, registry.Axis("Roll"), 1);
        Assert.Equal(0f, registry.Axis("Pitch"));
        // One frame lifts the steering finger and presses the yaw button with another, so roll
        // must clear while yaw starts.
        t.Touch(new Touch(1, area, TouchPhase.Ended), new Touch(2, t.Centre("YawRight"), TouchPhase.Began));
        Assert.Equal(0f, registry.Axis("Roll"));
        Assert.Equal(1f, registry.Axis("Yaw"));
        t.Touch(new Touch(2, t.Centre("YawRight"), TouchPhase.Ended));
        Assert.Equal(0f, registry.Axis("Yaw"));
    }

    [Theory]
    [InlineData(TouchTemplates.TouchInputUI)]
    [InlineData(TouchTemplates.TiltInputUImirrored)]
    public void AFramedTemplateWithFingersDraggingAllocatesNothingPerFrame(string template)
    {
        using var t = new Framed(template);
        bool tilt = template.StartsWith("Tilt", StringComparison.Ordinal);
        Vector2 steer = t.Centre(tilt ? "TiltZone" : "StickArea") + new Vector2(0, -100), throttle = t.Centre("ThrottleHint");
        // The array is made once and filled again each frame; a new one per frame would be counted
        // as an allocation of the code under test.
        var touches = new Touch[2];
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // The gesture repeats every 90 frames: down at phase 0, moving through 79, lifted
                // at 80 and no touches from 81 to 89.
                int phase = f % 90;
                bool down = phase < 80;
                var p1 = steer + new Vector2(MathF.Sin(f * 0.2f) * 90, MathF.Cos(f * 0.13f) * 90);
                var p2 = throttle + new Vector2(0, MathF.Sin(f * 0.1f) * 150);
                TouchPhase ph = phase == 0 ? TouchPhase.Began : phase == 80 ? TouchPhase.Ended : TouchPhase.Moved;
                t.Input.Acceleration = Vector3.Normalize(new Vector3(MathF.Sin(f * 0.05f) * 0.3f, -1f, MathF.Cos(f * 0.07f) * 0.2f));
                if (down || phase == 80)
                {
                    touches[0] = new Touch(1, p1, ph);
                    touches[1] = new Touch(2, p2, ph);
                    t.Input.SetTouches(touches);
                }
                else t.Input.ClearTouches();
                t.World.RunFrame(Dt);
            }
        }
        // These 200 frames go through the gesture twice, so that first-use allocations happen
        // before the count. The 360 measured frames are four full cycles.
        Frames(200);
        // Counts the bytes of this thread alone, so work on other threads does not enter the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(360);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(TouchTemplates.TouchInputUI)]
    [InlineData(TouchTemplates.TiltInputUImirrored)]
    public void AFingerOnAButtonLightsItsRimUntilItSlidesOffOrLifts(string template)
    {
        using var t = new Framed(template);
        // The throttle's + and − live on the display that opens under the throttle finger.
        foreach (string name in CommonButtons.Where(n => !n.StartsWith("Throttle", StringComparison.Ordinal)))
        {
            var rim = t.Ui.FindDescendant(name)!.FindChild("Rim")!;
            var image = rim.Get<UiImage>()!;
            // Taken before the finger arrives. The lit colour is a product with this one, so
            // reading it later would give the wrong base.
            Color authored = image.Color;
            Assert.Equal(GazeColors.Idle, rim.Get<ButtonFeedback>()!.Tint);

            t.Touch(new Touch(1, t.Centre(name), TouchPhase.Began));
            Assert.Equal(authored * GazeColors.Highlighted, image.Color);
            t.Touch(new Touch(1, t.Centre(name), TouchPhase.Held));
            Assert.Equal(authored * GazeColors.Highlighted, image.Color);
            // Sliding off the button puts it out while the finger stays down elsewhere.
            t.Touch(new Touch(1, new Vector2(640, 700), TouchPhase.Moved));
            Assert.Equal(authored, image.Color);
            // Coming back as Moved, not Began, must light the rim again.
            t.Touch(new Touch(1, t.Centre(name), TouchPhase.Moved));
            Assert.Equal(authored * GazeColors.Highlighted, image.Color);
            t.Touch(new Touch(1, t.Centre(name), TouchPhase.Ended));
            // Leaves no finger down, so the next button in the loop starts from rest.
            t.Touch();
            Assert.Equal(authored, image.Color);
        }
    }

    [Theory]
    [InlineData(TouchTemplates.TouchInputUI, "StickArea", "StickBase/Rim")]
    [InlineData(TouchTemplates.TiltInputUI, "TiltZone", "PitchGauge/Rim")]
    public void ASteeringControlLightsItsRimWhileItsAxisIsDeflected(string template, string area, string rimPath)
    {
        using var t = new Framed(template);
        // Only the part before the slash is looked up by name; the child is always taken as Rim.
        SceneObject rim = t.Ui.FindDescendant(rimPath.Split('/')[0])!.FindChild("Rim")!;
        var image = rim.Get<UiImage>()!;
        Color authored = image.Color;
        // Where the control rests, so the first touch reads 0.
        Vector2 at = t.Centre(area == "StickArea" ? "StickBase" : area);
        t.Touch(new Touch(1, at, TouchPhase.Began));
        t.Touch(new Touch(1, at, TouchPhase.Held));
        // Resting: the finger is down but the control reads 0.
        Assert.Equal(authored, image.Color);

        // The tilt layout needs this change of attitude and the stick layout the drag that
        // follows. Both are given, so one test body serves either control.
        t.Input.Acceleration = Vector3.Normalize(new Vector3(0f, -1f, 0.4f));
        t.Touch(new Touch(1, at + new Vector2(0, 90), TouchPhase.Moved));
        t.Touch(new Touch(1, at + new Vector2(0, 95), TouchPhase.Moved));
        // Only a deflection matters here, whatever its sign, because the two controls get their
        // pitch from different inputs.
        Assert.NotEqual(0f, t.World.VirtualInput.RawAxis("Pitch"));
        Assert.Equal(authored * GazeColors.Highlighted, image.Color);

        t.Touch(new Touch(1, at + new Vector2(0, 95), TouchPhase.Ended));
        t.Touch();
        Assert.Equal(0f, t.World.VirtualInput.RawAxis("Pitch"));
        Assert.Equal(authored, image.Color);
    }
}
