/*
 * Guards the per-frame path of the interface against garbage: once warmed up, layout, hit testing
 * and event routing must allocate no bytes. The test builds 50 panels of four elements each,
 * sweeps a pointer over them to warm up, then measures a longer sweep.
 */
using System.Numerics;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Platform.Interface;

public class InterfaceAllocationTests
{
    [Fact]
    public void LayingOutHitTestingAndRoutingTwoHundredElementsAllocatesNothing()
    {
        using var ui = new UiScene(1280, 720, referenceScaled: true);
        int clicks = 0;
        float total = 0;
        for (int i = 0; i < 50; i++)
        {
            var panel = ui.Image($"Panel{i}", (i % 10) * 190, (i / 10) * 210, 180, 200);
            var button = ui.Image("Button", 10, 10, 160, 60, panel.Object);
            button.Object.Add<UiButton>().Clicked += () => clicks++;
            var label = ui.World.CreateObject("Label", button.Object).AddLabel($"Button {i}");
            var slider = ui.Box("Slider", 10, 100, 160, 30, panel.Object);
            slider.Object.Add<UiImage>();
            slider.Object.Add<UiSlider>().ValueChanged += v => total += v;
            _ = label;
        }
        Assert.True(ui.Events.ElementCount >= 200 || ui.World.ObjectCount >= 200);

        // A pointer sweeping over the panels, pressing and releasing as it goes.
        void Sweep(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Each step lasts six frames at one spot: pressed in frames 1 and 2, moved 3 to
                // the right in frame 2, released in frame 3. Frame 8, for example, is step 1 and
                // presses at (100, 53).
                int step = f / 6;
                float x = (step * 97) % 1280 + (f % 6 == 2 ? 3 : 0), y = (step * 53) % 720;
                ui.Input.SetPointer(new Vector2(x, y), f % 6 is 1 or 2);
                ui.World.RunFrame(1f / 60f);
                ui.Events.HitTest(new Vector2(y, x));
            }
        }
        // One-time costs such as JIT compilation and growing buffers fall into this sweep, outside
        // the measurement.
        Sweep(120);
        // The count covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(600);
        // Taken before the asserts, whose interpolated messages allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ui.Events.ElementCount >= 200, $"{ui.Events.ElementCount} elements");
        // Without clicks and slider changes, zero bytes would prove nothing about routing.
        Assert.True(clicks > 0 && total > 0, $"clicks {clicks}, slider total {total}");
        Assert.Equal(0, allocated);
    }
}

internal static class LabelBuilding
{
    public static UiText AddLabel(this Dogfight.Platform.Core.SceneObject obj, string text)
    {
        obj.Add<UiRect>().Fill();
        var t = obj.Add<UiText>();
        t.Text = text;
        return t;
    }
}
