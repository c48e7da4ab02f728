using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using static Dogfight.Tests.Game.Match.MatchWorlds;

namespace Dogfight.Tests.Game.UI;

/// <summary>The pilot's HUD: where the target's brackets and the edge arrow go, and that they follow the marker's target.</summary>
[Collection("ClassWideState")]
public class HudTests
{
    public HudTests() => ClassWideState.Reset();

    private static readonly Vector2 Half = new(960, 540);
    private static readonly Vector4 Inset = new(80, 80, 80, 150);
    private const float Focal = 540f;   // a 90° view 1080 units high

    [Theory]
    // eye axes: x right, y up, z ahead
    [InlineData(0f, 0f, 100f, true, 0f, 0f)]                // dead ahead: in the middle
    [InlineData(50f, 0f, 100f, true, 270f, 0f)]             // ahead and right, on the screen
    [InlineData(300f, 0f, 100f, false, 0f, 0f)]             // far right, past the edge: arrow at the right, pointing right
    [InlineData(-300f, 0f, 100f, false, 180f, 180f)]        // far left
    [InlineData(0f, 400f, 100f, false, 0f, 90f)]            // high above: at the top, pointing up
    [InlineData(10f, 0f, -100f, false, 0f, 0f)]             // behind, a little right: turn right
    [InlineData(-10f, -5f, -100f, false, 0f, -153.4f)]      // behind, left and low: left and down
    [InlineData(0f, 0f, -100f, false, 0f, -90f)]            // dead behind: down, the way to turn round
    public void AnOffScreenTargetGetsAnEdgeArrowPointingTheWayToTurn(float x, float y, float z, bool inView, float xOnScreen, float angle)
    {
        HudPoint p = HudPoint.Locate(new Vector3(x, y, z), Focal, Half, Inset);
        Assert.Equal(inView, p.InView);
        if (inView)
        {
            Assert.Equal(xOnScreen, p.Position.X, 1f);
            return;
        }
        float d = MathF.Abs(((p.Angle - angle) % 360f + 540f) % 360f - 180f);
        Assert.True(d < 5f, $"arrow angle {p.Angle}, expected about {angle}");
        // The arrow sits on the inset edge it points through.
        float left = -Half.X + Inset.X, bottom = -Half.Y + Inset.Y, right = Half.X - Inset.Z, top = Half.Y - Inset.W;
        bool onEdge = MathF.Abs(p.Edge.X - left) < 1f || MathF.Abs(p.Edge.X - right) < 1f || MathF.Abs(p.Edge.Y - bottom) < 1f || MathF.Abs(p.Edge.Y - top) < 1f;
        Assert.True(onEdge, $"edge point {p.Edge} is not on the inset rectangle");
        Assert.InRange(p.Edge.X, left - 1f, right + 1f);
        Assert.InRange(p.Edge.Y, bottom - 1f, top + 1f);
    }

    [Fact]
    public void TheBracketsFollowTheMarkersTargetThroughSteppingAndWrecks()
    {
        using var world = Make(withPlanes: false);
        world.Screen.Resize(1920, 1080);
        StartMatch(world);
        world.RunFrames(3, 0.02f);
        var marker = world.FindObject(GameSetup.MarkerName)!.Get<TargetEnemy>()!;
        var box = world.Find<UI_TargetBox>()!;
        var view = box.View!;

        void Frame()
        {
            world.RunFrame(0.02f);
            Assert.Same(marker.Target, box.Shown);
            HudPoint p = view.Locate(box.Shown!.Position);
            if (p.InView) Assert.True(Vector2.Distance(p.Position, box.Box!.AnchoredPosition) < 0.5f, "the brackets are not on the target");
            Assert.Equal(p.InView, box.Box!.Visible);
            Assert.Equal(!p.InView, box.Arrow!.Visible);
        }

        Frame();
        Assert.True(box.Box!.Visible, "the lead enemy straight ahead is bracketed");
        Assert.Equal("FOKKER DR.I", box.TypeLabel!.Text);
        world.RunFrames(30, 0.02f);
        Assert.Equal(UI_TargetBox.LockSeconds, box.LockAge);

        // Stepping: the brackets jump to the next enemy and close in on it afresh.
        SceneObject first = marker.Target!;
        GameManager.Player1!.Get<PlaneController>()!.Zap(true);
        Frame();
        Assert.NotSame(first, box.Shown);
        Assert.True(box.LockAge < UI_TargetBox.LockSeconds);

        // Wrecks: the marker moves on to the nearest live enemy and the brackets with it.
        for (int left = world.FindAllWithTag(GameManager.TeamB).Count; left > 1; left--)
        {
            marker.Target!.Get<PlaneDamage>()!.disable();
            Frame();
            Assert.NotEqual(GameManager.Trash, box.Shown!.Tag);
        }
        // The last one down: nothing left to bracket.
        marker.Target!.Get<PlaneDamage>()!.disable();
        world.RunFrame(0.02f);
        Assert.Null(box.Shown);
        Assert.False(box.Box!.Visible || box.Arrow!.Visible);
    }
}

[Collection("ClassWideState")]
public class DamageSilhouetteTests
{
    public DamageSilhouetteTests() => ClassWideState.Reset();

    [Fact]
    public void TheSilhouetteShowsTheOwnPlanesPartsWornAndALostWingFaint()
    {
        using var world = Make(withPlanes: false);
        world.Screen.Resize(1280, 720);
        StartMatch(world);
        world.RunFrames(3, 0.02f);
        var silhouette = world.Find<UI_DamageSilhouette>()!;
        UiImage Slot(string name) => silhouette.Slots.First(s => s.Object.Name == name);
        // A biplane: no middle wings.
        Assert.False(Slot("Wing_ML").Rect.Visible);
        Assert.Equal(silhouette.Whole, Slot("Wing_UR").Color);

        SceneObject player = GameManager.Player1!;
        player.FindChild("Wing_LL")!.Get<Wing>()!.Health = Settings.WingHealth / 2;
        player.FindChild("Gear")!.Get<Gear>()!.Health = 1;
        player.FindChild("Wing_UR")!.Get<Wing>()!.Health = 0;
        player.GetInChildren<Body>()!.EngineHealth = Settings.BodyHealth / 2;
        world.RunFrames(3, 0.02f);

        Assert.Null(player.FindChild("Wing_UR"));   // broken off
        Assert.True(Slot("Wing_UR").Rect.Visible);
        Assert.Equal(silhouette.Lost, Slot("Wing_UR").Color);
        Assert.Equal(silhouette.Worn, Slot("Wing_LL").Color);
        Assert.Equal(silhouette.Critical, Slot("Gear").Color);
        Assert.Equal(silhouette.Worn, Slot(UI_DamageSilhouette.EngineSlot).Color);
        Assert.Equal(silhouette.Whole, Slot(UI_DamageSilhouette.BodySlot).Color);
    }
}
