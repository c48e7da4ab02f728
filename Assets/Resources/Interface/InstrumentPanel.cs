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

    public static SceneObject Build(World world, string name, PlaneType type)
    {
        var ui = new UiKit(world);
        SceneObject root = ui.Fill(null, name).Object;
        var readOuts = CockpitInstruments.ReadOuts(type);
        for (int i = 0; i < readOuts.Length; i++)
        {
            var (parameters, factor, unit) = readOuts[i];
            float x = (i - 1) * (GaugeSize + Gap);
            var gauge = ui.Rect(root, "Gauge_" + unit).Place(new Vector2(0.5f, 1f), new Vector2(x, -Gap), new Vector2(GaugeSize, GaugeSize), new Vector2(0.5f, 1f));
            UiKit.Image(gauge, UiShape.Ellipse, Palette.GaugeFace).Outlined(3f, Palette.GaugeRim);

            var readout = ui.Rect(gauge.Object, "Readout").Fill(6f, 10f, 6f, 10f);
            UiKit.Text(readout, "", 20f, Palette.Parchment).LineSpacing = 1.0f;
            var instrument = readout.Object.Add<Instruments>();
            instrument.Parameters = parameters;
            instrument.Factor = factor;
            instrument.Unit = unit;
        }
        return root;
    }
}
