using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The flat-screen instrument panels: three small round gauges side by side at the top centre
/// of the screen (the touch controls take the corners and the bottom middle), engine speed, airspeed and
/// height in the player's nation's units, each the number over its unit on a dark, see-through
/// face with a brass rim, so they read at a glance and hide little of the view.
/// </summary>
internal static class InstrumentPanel
{
    /// <summary>Diameter of one gauge in design pixels (the canvas is 1920 × 1080).</summary>
    public const float GaugeSize = 88f;

    /// <summary>Space between two gauges and above the row (design pixels).</summary>
    public const float Gap = 12f;

    private static readonly Color Face = new(0.06f, 0.06f, 0.05f, 0.55f);
    private static readonly Color Rim = new(0.78f, 0.62f, 0.30f, 0.85f);
    private static readonly Color Ink = new(0.96f, 0.93f, 0.82f);

    public static SceneObject Build(World world, string name, PlaneType type)
    {
        SceneObject root = PanelTemplates.FullScreen(world, name);
        var readOuts = CockpitInstruments.ReadOuts(type);
        for (int i = 0; i < readOuts.Length; i++)
        {
            var (parameters, factor, unit) = readOuts[i];
            SceneObject gauge = world.CreateObject("Gauge_" + unit, root);
            float x = (i - 1) * (GaugeSize + Gap);
            gauge.Add<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(x, -Gap), new Vector2(GaugeSize, GaugeSize), new Vector2(0.5f, 1f));
            var face = gauge.Add<UiImage>();
            face.Shape = UiShape.Ellipse;
            face.Color = Face;
            face.OutlineWidth = 3f;
            face.OutlineColor = Rim;
            face.TakesPointer = false;

            SceneObject readout = world.CreateObject("Readout", gauge);
            readout.Add<UiRect>().Fill(6f, 10f, 6f, 10f);
            var text = readout.Add<UiText>();
            text.FontSize = 20f;
            text.Color = Ink;
            text.LineSpacing = 1.0f;
            text.Wrap = false;
            text.Alignment = TextAlign.MiddleCenter;
            var instrument = readout.Add<Instruments>();
            instrument.Parameters = parameters;
            instrument.Factor = factor;
            instrument.Unit = unit;
        }
        return root;
    }
}
