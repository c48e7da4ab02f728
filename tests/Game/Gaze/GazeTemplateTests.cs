/*
 * Checks that the real templates, not a hand-built rig, carry what the gaze pointer needs. One
 * test creates a player plane and inspects the pointer on its camera; the other creates each
 * headset menu and walks its virtual button handles. Neither runs a frame, so both read the state
 * that creation alone leaves.
 */
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Game.Match;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Gaze;

[Collection("ClassWideState")]
public class GazeTemplateTests
{
    public GazeTemplateTests() => ClassWideState.Reset();

    [Fact]
    public void ThePlayerCameraCarriesTheGazePointerWithACursorAndARestingRecord()
    {
        using var world = TestWorlds.Make(GameTestContent.Planes());
        SceneObject plane = world.Create("Planes/Player_SopwithCamel_LQ")!;
        SceneObject camera = plane.FindChild("CameraMount")!;
        var focus = camera.Get<UI_CamFocus>()!;

        Assert.NotNull(focus.latestContact!.Get<UI_VR_Object>());
        Assert.NotNull(focus.Cursor);
        // A cursor parented straight to the camera would turn with the head, so it needs a holder
        // of its own.
        Assert.NotSame(camera, focus.Cursor!.Parent);
        Assert.Equal(1 << GameContent.InputCollidersLayer, focus.InputColliders);
        // The plane's own colliders must not block the gaze.
        Assert.Equal(0, focus.Default & 1);
    }

    [Theory]
    [InlineData(InGameMenuTemplates.VR)]
    [InlineData(InGameMenuTemplates.Cardboard)]
    public void EveryHeadsetMenuButtonCanBeGazedAtAndTapped(string template)
    {
        using var world = MatchWorlds.Make(withPlanes: false);
        SceneObject root = world.Create(template)!;
        var names = new HashSet<string>();
        var handles = new List<UiVirtualButton>();
        // Inactive children are included so that buttons hidden at creation are checked too.
        root.GetAllInChildren(handles, includeInactive: true);
        Assert.NotEmpty(handles);
        foreach (var handle in handles)
        {
            SceneObject obj = handle.Object;
            Assert.Equal(GameContent.InputCollidersLayer, obj.Layer);
            var box = obj.Get<BoxCollider>()!;
            Assert.True(box.IsTrigger, obj.Name);
            Assert.True(box.Size.X > 0 && box.Size.Y > 0 && box.Size.Z > 0, obj.Name);
            Assert.NotNull(obj.Get<UI_VR_Object>());
            Assert.Same(obj, obj.Get<UI_VR_Button>()!.ButtonUI);
            names.Add(handle.ButtonName);
        }
        // The first set is the required minimum; a menu may offer more buttons than these three.
        Assert.Superset(new HashSet<string> { "Pause", "Ignition", "Zap" }, names);
    }
}
