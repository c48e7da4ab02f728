using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Platform.Interface;

public class InterfaceEventTests
{
    // Back fills the canvas; A and B overlap (B is the later sibling); A/Child sits inside A;
    // Deco over B does not catch the pointer; Label is text (text does not catch by default).
    private static UiScene Stack()
    {
        var ui = new UiScene(800, 600);
        ui.Image("Back", 0, 0, 800, 600);
        var a = ui.Image("A", 100, 100, 200, 200);
        ui.Image("Child", 10, 10, 20, 20, a.Object);
        ui.Image("B", 200, 200, 200, 200);
        ui.Image("Deco", 300, 300, 50, 50).TakesPointer = false;
        var label = ui.Box("Label", 210, 210, 50, 50).Object.Add<UiText>();
        label.Text = "label";
        ui.World.RunFrame(1f / 60f);
        return ui;
    }

    [Theory]
    [InlineData(50f, 50f, "Back")]
    [InlineData(150f, 150f, "A")]
    [InlineData(120f, 120f, "Child")]   // children over parents
    [InlineData(250f, 250f, "B")]       // later siblings over earlier ones, the text label lets it through
    [InlineData(320f, 320f, "B")]       // a decoration that does not catch the pointer
    [InlineData(900f, 100f, null)]
    public void TheTopMostCatchingElementIsHit(float x, float y, string? expected)
    {
        using var ui = Stack();
        Assert.Equal(expected, ui.Events.HitTest(new Vector2(x, y))?.Object.Name);
    }

    [Fact]
    public void HiddenFlattenedInactiveAndLowerCanvasElementsArePassedOver()
    {
        using var ui = Stack();
        var b = ui.World.FindPath("MainCanvas/B")!;
        var p = new Vector2(250, 250);

        b.Get<UiRect>()!.Visible = false;
        ui.World.RunFrame(1f / 60f);
        Assert.Equal("A", ui.Events.HitTest(p)?.Object.Name);

        b.Get<UiRect>()!.Visible = true;
        b.LocalScale = new Vector3(0, 0, 1);
        ui.World.RunFrame(1f / 60f);
        Assert.Equal("A", ui.Events.HitTest(p)?.Object.Name);

        b.LocalScale = Vector3.One;
        ui.World.FindPath("MainCanvas/A")!.SetActive(false);
        ui.World.RunFrame(1f / 60f);
        Assert.Equal("B", ui.Events.HitTest(new Vector2(250, 250))?.Object.Name);
        Assert.Equal("Back", ui.Events.HitTest(new Vector2(150, 150))?.Object.Name);

        // A canvas sorted higher catches first, even when created earlier.
        var overlay = ui.World.CreateObject("Overlay").Add<UiCanvas>();
        overlay.ScaleMode = CanvasScaleMode.FixedPixelSize;
        overlay.SortOrder = 5;
        ui.Image("Popup", 0, 0, 300, 300, overlay.Object);
        ui.Canvas.SortOrder = 1;
        ui.World.RunFrame(1f / 60f);
        Assert.Equal("Popup", ui.Events.HitTest(new Vector2(250, 250))?.Object.Name);
    }

    private static (UiScene ui, List<string> journal) Recorded()
    {
        var ui = Stack();
        var journal = new List<string>();
        foreach (var path in new[] { "MainCanvas/A", "MainCanvas/A/Child", "MainCanvas/B" })
            ui.World.FindPath(path)!.Add(new PointerRecorder { Journal = journal });
        ui.Pointer(700, 50, held: false);
        journal.Clear();
        return (ui, journal);
    }

    [Fact]
    public void DragAndUpGoToTheElementThatGotTheDownWhereverThePointerIs()
    {
        var (ui, journal) = Recorded();
        using var _ = ui;
        ui.Pointer(150, 150, held: true);   // down on A
        ui.Pointer(160, 150, held: true);   // drag inside A
        ui.Pointer(350, 350, held: true);   // drag over B
        ui.Pointer(350, 350, held: true);   // no movement: no drag
        ui.Pointer(360, 350, held: false);  // up over B: no click on A, nothing to B but hover
        Assert.Equal(new[]
        {
            "A:enter@150,150", "A:down@150,150",
            "A:drag@160,150",
            "A:exit@350,350", "B:enter@350,350", "A:drag@350,350",
            "A:up@360,350",
        }, journal);
    }

    [Fact]
    public void DownBubblesFromTheHitChildToItsHandlerAndUpOverItClicks()
    {
        using var ui = Stack();
        var journal = new List<string>();
        // Only the parent handles pointers; the child is just its picture.
        ui.World.FindPath("MainCanvas/A")!.Add(new PointerRecorder { Journal = journal });
        ui.Pointer(120, 120, held: false);
        ui.Pointer(120, 120, held: true);
        ui.Pointer(125, 120, held: true);
        ui.Pointer(170, 120, held: false);  // up over A itself, after moving off the child
        Assert.Equal(new[] { "A:enter@120,120", "A:down@120,120", "A:drag@125,120", "A:up@170,120", "A:click@170,120" }, journal);
    }

    [Fact]
    public void EnterAndExitFollowThePathBetweenElements()
    {
        var (ui, journal) = Recorded();
        using var _ = ui;
        ui.Pointer(150, 150, held: false);  // into A
        ui.Pointer(120, 120, held: false);  // into its child: A is still under the pointer
        ui.Pointer(250, 250, held: false);  // to B: leave child and A
        ui.Pointer(700, 50, held: false);   // to the back
        Assert.Equal(new[]
        {
            "A:enter@150,150",
            "Child:enter@120,120",
            "Child:exit@250,250", "A:exit@250,250", "B:enter@250,250",
            "B:exit@700,50",
        }, journal);
    }

    [Fact]
    public void EventsArriveInTheFrameBeforeTheEveryFrameHooks()
    {
        var (ui, journal) = Recorded();
        using var _ = ui;
        var a = ui.World.FindPath("MainCanvas/A")!.Get<PointerRecorder>()!;
        a.RecordFrames = true;
        ui.Pointer(150, 150, held: true);
        Assert.Equal(new[] { "A:enter@150,150", "A:down@150,150", "A:frame" }, journal);
    }

    [Fact]
    public void TouchesAreSeparatePointersEachWithItsOwnElement()
    {
        var (ui, journal) = Recorded();
        using var _ = ui;
        ui.Touches(new Touch(3, new Vector2(150, 150), TouchPhase.Began));
        ui.Touches(new Touch(3, new Vector2(155, 150), TouchPhase.Moved), new Touch(7, new Vector2(350, 350), TouchPhase.Began));
        ui.Touches(new Touch(3, new Vector2(155, 150), TouchPhase.Ended), new Touch(7, new Vector2(340, 350), TouchPhase.Moved));
        ui.Touches(new Touch(7, new Vector2(340, 350), TouchPhase.Ended));
        ui.Touches();
        Assert.Equal(new[]
        {
            "A:enter@150,150", "A:down@150,150",
            "A:drag@155,150", "B:enter@350,350", "B:down@350,350",
            "A:up@155,150", "A:click@155,150", "A:exit@155,150", "B:drag@340,350",
            "B:up@340,350", "B:click@340,350", "B:exit@340,350",
        }, journal);
    }

    [Fact]
    public void DisabledHandlersHearNothingAndSwitchingRoutingOffEndsPresses()
    {
        var (ui, journal) = Recorded();
        using var _ = ui;
        var a = ui.World.FindPath("MainCanvas/A")!.Get<PointerRecorder>()!;
        a.Enabled = false;
        ui.Pointer(150, 150, held: true);
        ui.Pointer(150, 150, held: false);
        Assert.Empty(journal);

        a.Enabled = true;
        ui.Pointer(250, 250, held: false);
        ui.Pointer(250, 250, held: true);
        ui.Events.PointerRoutingEnabled = false;
        ui.Pointer(260, 250, held: true);
        ui.Pointer(150, 150, held: false);
        // A was entered while deaf; it hears the exit once it listens again.
        Assert.Equal(new[] { "A:exit@250,250", "B:enter@250,250", "B:down@250,250", "B:up@250,250", "B:exit@250,250" }, journal);
    }
}
