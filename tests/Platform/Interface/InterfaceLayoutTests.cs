/*
 * Checks how anchors, pivot, offsets, canvas scale and the object's own transform combine into an
 * element's rectangle in the window, and which points that rectangle contains. The tests write to
 * the rect or its object, then compare WorldBox, WorldPosition or ContainsWorldPoint with
 * worked-out pixel values, the origin being the lower-left corner with y upward. Writes to an
 * element are read back at once, whereas a window resize is followed by a frame before anything is
 * read.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Platform.Interface;

public class InterfaceLayoutTests
{
    /// <summary>
    /// Compares within a thousandth of a pixel, because scaled layouts pick up float rounding. A
    /// NaN in either box fails too, since every comparison with NaN is false.
    /// </summary>
    private static void AssertBox(UiBox expected, UiBox actual)
    {
        const float eps = 1e-3f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    // Parent: an 800×600 canvas at one pixel per unit.
    [Theory]
    [InlineData("point anchor at the centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, 360f, 295f, 100f, 50f)]
    [InlineData("point anchor top right, pivot top right", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 100f, 590f, 490f, 200f, 100f)]
    [InlineData("stretch both ways, margins", 0f, 0f, 1f, 1f, 0.5f, 0.5f, -10f, -10f, -40f, -60f, 10f, 20f, 760f, 540f)]
    [InlineData("bottom band stretched sideways", 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 0f, 0f, 800f, 80f)]
    [InlineData("right half, pivot off centre", 0.5f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 400f, 0f, 400f, 600f)]
    public void AnchorsPivotPositionAndSizePlaceTheRectangle(string _, float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var ui = new UiScene(800, 600);
        var rect = ui.World.CreateObject("E", ui.Canvas.Object).Add<UiRect>();
        // In the first row the anchor is at (400, 300), the position moves the pivot to (410,
        // 320), and taking off half of 100 × 50 puts the corner at (360, 295).
        rect.AnchorMin = new(aMinX, aMinY);
        rect.AnchorMax = new(aMaxX, aMaxY);
        rect.Pivot = new(pivX, pivY);
        rect.AnchoredPosition = new(posX, posY);
        // The size is added to the span between the anchors: with full stretch, -40 and -60 turn
        // 800 × 600 into 760 × 540. With both anchors on one point it is the plain size.
        rect.SizeRelativeToAnchors = new(sdX, sdY);

        AssertBox(new UiBox(x, y, w, h), rect.WorldBox);
        // The corner offsets are the corners' distances from their anchors.
        Vector2 lowerLeftAnchor = new Vector2(aMinX, aMinY) * new Vector2(800, 600);
        Vector2 upperRightAnchor = new Vector2(aMaxX, aMaxY) * new Vector2(800, 600);
        // For the stretched row the corners (10, 20) and (770, 560) give offsets (10, 20) and
        // (-30, -40), whose difference is the size (-40, -60). These checks are exact, so a new
        // row whose numbers do not fit a float exactly may fail by rounding.
        Assert.Equal(new Vector2(x, y) - lowerLeftAnchor, rect.LowerLeftOffset);
        Assert.Equal(new Vector2(x + w, y + h) - upperRightAnchor, rect.UpperRightOffset);
        Assert.Equal(rect.UpperRightOffset - rect.LowerLeftOffset, rect.SizeRelativeToAnchors);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 120f, 80f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 1f)]
    [InlineData(0.2f, 0.1f, 0.6f, 0.5f, 0.3f, 0.8f, 40f, -20f, 2f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 250f, 90f, 0.5f)]
    public void SettingBothCornerOffsetsToPAndRestoringTheSizeMovesTheElementByP(float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivX, float pivY, float sdX, float sdY, float scale)
    {
        using var ui = new UiScene(1000, 800);
        ui.Canvas.ScaleFactor = scale;
        var rect = ui.World.CreateObject("Panel", ui.Canvas.Object).Add<UiRect>();
        rect.AnchorMin = new(aMinX, aMinY);
        rect.AnchorMax = new(aMaxX, aMaxY);
        rect.Pivot = new(pivX, pivY);
        rect.SizeRelativeToAnchors = new(sdX, sdY);
        rect.AnchoredPosition = new(33f, -17f); // somewhere else first: the rule must not depend on it
        // Saved first, because writing the corner offsets changes the size.
        Vector2 size = rect.SizeRelativeToAnchors;

        // Equal offsets on both corners shrink the size to zero relative to the anchors, and
        // writing the size last grows it back about the pivot. Restoring the size before the
        // offsets would lose it again.
        UiBox MovedBy(Vector2 p)
        {
            rect.LowerLeftOffset = p;
            rect.UpperRightOffset = p;
            rect.SizeRelativeToAnchors = size;
            return rect.WorldBox;
        }

        UiBox home = MovedBy(Vector2.Zero);
        Vector2 shift = new(-2000f, 150f);
        UiBox moved = MovedBy(shift);
        // The shift is in canvas units and the box in pixels, so at scale 2 a shift of (-2000,
        // 150) moves the box by (-4000, 300).
        AssertBox(home with { X = home.X + shift.X * scale, Y = home.Y + shift.Y * scale }, moved);
        Assert.Equal(size, rect.SizeRelativeToAnchors);
        // The place it came from is where p = 0 puts it.
        AssertBox(new UiBox(home.X, home.Y, home.Width, home.Height), MovedBy(Vector2.Zero));
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(800, 600, 2560, 1080)]
    [InlineData(1920, 1080, 720, 1280)]
    public void AFramedPanelFillsItsAnchorsOnTheScaledCanvasAtEveryWindowSize(int w1, int h1, int w2, int h2)
    {
        using var ui = new UiScene(w1, h1, referenceScaled: true);
        // A panel built at the root the way a template builds it, with stale offsets.
        var panel = ui.World.CreateObject("InGameUI(Clone)");
        var rect = panel.Add<UiRect>();
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(35, -12), new Vector2(300, 200));
        var quarter = ui.World.CreateObject("LowerRight", panel).Add<UiRect>();
        quarter.Set(new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);

        // Framing: copy the canvas's scale, re-parent keeping the world placement, zero both offsets.
        SceneObject canvas = ui.World.FindObject("MainCanvas")!;
        // This has to come before the re-parenting, which keeps the world scale and so divides by
        // the canvas's. At 1280×720 the canvas scale is 2/3, and an uncopied scale of 1 would end
        // up as a local 1.5 instead of 1.
        panel.LocalScale = canvas.LocalScale;
        panel.SetParent(canvas, keepWorldPlacement: true);
        rect.LowerLeftOffset = Vector2.Zero;
        rect.UpperRightOffset = Vector2.Zero;

        Assert.True(MathF.Abs(panel.LocalScale.X - 1f) < 1e-5f && MathF.Abs(panel.LocalScale.Y - 1f) < 1e-5f, $"local scale {panel.LocalScale}");
        AssertBox(new UiBox(0, 0, w1, h1), rect.WorldBox);
        // Anchors from (0.5, 0) to (1, 0.5) with no offsets give the lower-right quarter, for
        // example (640, 0, 640, 360) at 1280×720.
        AssertBox(new UiBox(w1 / 2f, 0, w1 / 2f, h1 / 2f), quarter.WorldBox);

        // Nothing on the panel is written after this, so the new boxes come from the anchors and
        // the rescaled canvas alone.
        ui.World.Screen.Resize(w2, h2);
        ui.World.RunFrame(1f / 60f);
        AssertBox(new UiBox(0, 0, w2, h2), rect.WorldBox);
        AssertBox(new UiBox(w2 / 2f, 0, w2 / 2f, h2 / 2f), quarter.WorldBox);
        // The reference layout is kept: the canvas is 1920×1080 units when the window has that shape.
        Assert.Equal(ui.Canvas.ScaleFor(w2, h2), canvas.LocalScale.X, 4);
    }

    [Fact]
    public void ScreenCanvasWorldPositionsArePixelsWithYUpAndMovesByCodeFollowTheAnchors()
    {
        using var ui = new UiScene(1280, 720, referenceScaled: true);
        float s = ui.Canvas.ScaleFor(1280, 720);
        Assert.Equal(2f / 3f, s, 4);
        // Anchored to the lower-left corner, 60 × 30 units in: y grows upward from the bottom edge.
        var knob = ui.World.CreateObject("Knob", ui.Canvas.Object).Add<UiRect>();
        knob.Place(Vector2.Zero, new Vector2(60, 30), new Vector2(20, 20));
        // 60 × 30 units at 2/3 pixel per unit is (40, 20).
        Assert.Equal(new Vector2(40f, 20f), knob.WorldPosition);
        var top = ui.World.CreateObject("Top", ui.Canvas.Object).Add<UiRect>();
        top.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(new Vector2(640f, 720f), top.WorldPosition);

        // Moving the object to a pointer position (as touch markers do) places the pivot there…
        knob.Object.Position = new Vector3(500f, 300f, 0f);
        Assert.Equal(new Vector2(500f, 300f), knob.WorldPosition);
        // Assigning a world position is turned back into canvas units from the anchor: 500 and 300
        // divided by 2/3 are 750 and 450.
        Assert.Equal(new Vector2(750f, 450f), knob.AnchoredPosition);
        Assert.True(knob.ContainsWorldPoint(new Vector2(505f, 305f)));
        // The 20-unit knob is about 13.3 pixels high. A centred pivot would reach 6.7 pixels below
        // y = 300 and cover 295, so this check depends on the pivot sitting lower in the box.
        Assert.False(knob.ContainsWorldPoint(new Vector2(505f, 295f)));
        // …and the element stays anchored to the corner when the window changes.
        ui.World.Screen.Resize(1920, 1080);
        ui.World.RunFrame(1f / 60f);
        // The scale is now 1, so the unchanged 750 × 450 units are as many pixels.
        Assert.Equal(new Vector2(750f, 450f), knob.WorldPosition);
    }

    [Fact]
    public void ScaleAndRotationOfTheObjectTurnAndGrowTheRectangleAboutItsPivot()
    {
        using var ui = new UiScene(800, 600);
        var bar = ui.World.CreateObject("Bar", ui.Canvas.Object).Add<UiRect>();
        // The pivot is the middle of the left edge and sits at (400, 300), so unrotated the bar
        // covers x 400..600 and y 290..310.
        bar.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20), new Vector2(0f, 0.5f));
        bar.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        AssertBox(new UiBox(390, 300, 20, 200), bar.WorldBox);
        Assert.True(bar.ContainsWorldPoint(new Vector2(400, 450)));
        // This point lies inside the unrotated bar, so it fails if the hit test ignores rotation.
        Assert.False(bar.ContainsWorldPoint(new Vector2(500, 305)));

        bar.Object.LocalRotation = Quaternion.Identity;
        bar.Object.LocalScale = new Vector3(0.5f, 2f, 1f);
        // The pivot stays at (400, 300) while 200 × 20 becomes 100 × 40, half of the height on
        // either side of y = 300.
        AssertBox(new UiBox(400, 280, 100, 40), bar.WorldBox);
        // Mirrored (negative x scale) still covers its area; flattened covers nothing.
        bar.Object.LocalScale = new Vector3(-1f, 1f, 1f);
        AssertBox(new UiBox(200, 290, 200, 20), bar.WorldBox);
        Assert.True(bar.ContainsWorldPoint(new Vector2(250, 300)));
        bar.Object.LocalScale = new Vector3(0f, 0f, 1f);
        // The tested point is the pivot itself, which a flattened element does not cover either.
        Assert.False(bar.ContainsWorldPoint(new Vector2(400, 300)));
    }
}
