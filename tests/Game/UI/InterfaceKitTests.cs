/*
 * Checks where UiKit puts elements and how the chips and sliders it builds behave. Placement tests
 * compare world boxes on a canvas whose units are pixels, so the expected numbers can be worked
 * out by hand. Control tests set a value, run a frame and then read the caption or knob.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Game.UI;

/// <summary>The interface kit's placements (plain and mirrored) and the controls it wires.</summary>
public class InterfaceKitTests
{
    /// <summary>
    /// The screen gets this same size, so Width is also the line that mirrored positions are
    /// counted back from.
    /// </summary>
    private const float Width = 800f, Height = 600f;

    // A canvas of one pixel per unit, so world boxes read as canvas units.
    private static (World World, SceneObject Canvas) Canvas()
    {
        // The world passes to the caller, who has to dispose it; the tests do so with a using
        // block.
        var world = TestWorlds.Make();
        world.Screen.Resize((int)Width, (int)Height);
        var canvas = world.CreateObject("Canvas");
        canvas.Add<UiCanvas>().ScaleMode = CanvasScaleMode.FixedPixelSize;
        return (world, canvas);
    }

    /// <summary>
    /// Allows a thousandth of a unit for float rounding and names the measure that failed.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Each placement is a function of the kit, so the very same call can run on a plain and on a
    /// mirrored kit.
    /// </summary>
    public static TheoryData<string, Func<UiKit, SceneObject, UiRect>> Placements => new()
    {
        { "centred from the lower left", (ui, p) => ui.Centred(p, "E", Vector2.Zero, new Vector2(330, 330), new Vector2(300, 300)) },
        { "centred from the bottom middle, off to one side", (ui, p) => ui.Centred(p, "E", new Vector2(0.5f, 0f), new Vector2(-110, 120), new Vector2(160, 160)) },
        { "centred from the top right", (ui, p) => ui.Centred(p, "E", new Vector2(1f, 1f), new Vector2(-330, -105), new Vector2(130, 130)) },
        { "stretched over the left part", (ui, p) => ui.Stretch(p, "E", Vector2.Zero, new Vector2(0.45f, 0.8f)) },
        { "stretched over the right part", (ui, p) => ui.Stretch(p, "E", new Vector2(0.55f, 0f), new Vector2(1f, 0.62f)) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AMirroredKitPlacesEachElementAtTheMirrorImageOfThePlainOne(string _, Func<UiKit, SceneObject, UiRect> place)
    {
        var (world, canvas) = Canvas();
        using (world)
        {
            UiBox plain = place(new UiKit(world), canvas).WorldBox;
            UiBox mirrored = place(new UiKit(world, mirrored: true), canvas).WorldBox;
            // The mirrored left edge lies as far from the left as the plain right edge lies from
            // the right. Stretched over 0 to 0.45 of the width, the plain box ends at 360, so the
            // mirrored one starts at 800 - 360 = 440. Height and vertical position stay as they
            // are.
            Near(Width - (plain.X + plain.Width), mirrored.X, "x");
            Near(plain.Y, mirrored.Y, "y");
            Near(plain.Width, mirrored.Width, "width");
            Near(plain.Height, mirrored.Height, "height");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 30f, 40f, 200f, 50f)]
    [InlineData(100f, 120f, 28f, 250f, 166f, 44f)]
    public void AtCountsFromTheParentsTopLeftCornerDownward(float parentX, float parentY, float left, float down, float w, float h)
    {
        var (world, canvas) = Canvas();
        using (world)
        {
            var ui = new UiKit(world, mirrored: true);
            var parent = ui.Rect(canvas, "Parent").Place(Vector2.Zero, new Vector2(parentX, parentY), new Vector2(400, 300), Vector2.Zero);
            // Mirroring leaves paper layouts alone: only anchored placements flip.
            UiBox box = ui.At(parent.Object, "E", new Vector2(left, down), new Vector2(w, h)).WorldBox;
            Near(parentX + left, box.X, "x");
            // World y grows upward while down counts from the parent's top, so the element's lower
            // edge is the parent's top less the distance and the element's own height. In the
            // first row that is 0 + 300 - 40 - 50 = 210.
            Near(parentY + 300f - down - h, box.Y, "y");
            Near(w, box.Width, "width");
            Near(h, box.Height, "height");
        }
    }

    [Fact]
    public void AChipTurnsItsCaptionDarkAndShowsItsFaceWhileOnAndTurnsBackWhenOff()
    {
        var (world, canvas) = Canvas();
        using (world)
        {
            var ui = new UiKit(world);
            var chip = ui.Chip(ui.At(canvas, "Chip", Vector2.Zero, new Vector2(274, 60)), "Sopwith Camel", 26);
            var caption = chip.Object.FindChild("Text")!.Get<UiText>()!;
            world.RunFrame(0.02f);
            Assert.Equal(Palette.Label, caption.Color);

            chip.IsOn = true;
            // The caption is read only after a frame has run since the toggle changed.
            world.RunFrame(0.02f);
            Assert.Equal(Palette.Ink, caption.Color);
            Assert.True(chip.Checkmark!.Enabled);

            chip.IsOn = false;
            world.RunFrame(0.02f);
            Assert.Equal(Palette.Label, caption.Color);
        }
    }

    [Fact]
    public void ASliderKnobShowsTheValueTimesItsFactorAndASliderWithEndsNamesThemInstead()
    {
        var (world, canvas) = Canvas();
        using (world)
        {
            var ui = new UiKit(world);
            // The range is 1 to 40 and the factor 100, so a value of 20 must read "2000" on the
            // knob.
            var height = ui.Slider(ui.At(canvas, "Height", Vector2.Zero, new Vector2(290, 44)), 1, 40, 100);
            var time = ui.Slider(ui.At(canvas, "Time", new Vector2(0, 60), new Vector2(330, 44)), 0, 10, 0, ends: ("Noon", "Dusk"));
            height.Value = 20;
            world.RunFrame(0.02f);
            Assert.Equal("2000", height.HandleRect!.Object.GetInChildren<UiText>()!.Text);
            // A slider with named ends has no text on its knob; its only texts are the two names,
            // the low end first.
            Assert.Null(time.HandleRect!.Object.GetInChildren<UiText>());
            var ends = new List<string>();
            foreach (var t in time.Object.GetAllInChildren<UiText>()) ends.Add(t.Text);
            Assert.Equal(new[] { "Noon", "Dusk" }, ends);
        }
    }
}
