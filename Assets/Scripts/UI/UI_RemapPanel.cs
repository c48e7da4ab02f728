namespace Dogfight;

/// <summary>
/// Shows the menu's remapping panel in place of the menu's own panels and back again. Opening
/// it leaves the binding table alone: the rows read it when they first show.
/// </summary>
public sealed class UI_RemapPanel : MenuPanelSwap
{
    /// <summary>The panel's rows, sliding in from the right as it opens; optional.</summary>
    public UI_Mobility? Slide;

    /// <inheritdoc />
    protected override string MissingPanel => "The remapping panel is missing; the controls button does nothing.";

    /// <inheritdoc />
    protected override bool Show(bool open)
    {
        if (!base.Show(open)) return false;
        if (open && Slide != null && Slide.Get<Dogfight.Platform.Interface.UiRect>() is { } rows)
        {
            // Most of the way out to start with (all the way would count as gone), then back in.
            var start = new System.Numerics.Vector2(0.9f * Slide.offPos.X, 0f);
            rows.LowerLeftOffset = start;
            rows.UpperRightOffset = start;
            Slide.Object.SetActive(true);
            Slide.Return();
        }
        return true;
    }
}
