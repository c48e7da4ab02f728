using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Shows the menu's remapping panel in place of the menu's own panels and back again. Opening
/// it leaves the binding table alone: the rows read it when they first show.
/// </summary>
public sealed class UI_RemapPanel : Component
{
    /// <summary>The remapping panel; hidden until opened.</summary>
    public SceneObject? Panel;
    /// <summary>The menu's widgets that make way for the panel while it shows.</summary>
    public List<SceneObject> Hidden = new();
    /// <summary>The panel's rows, sliding in from the right as it opens; optional.</summary>
    public UI_Mobility? Slide;

    /// <summary>Whether the panel shows.</summary>
    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    /// <summary>Shows the panel and hides the menu's own panels.</summary>
    public void Open() => Show(true);

    /// <summary>Hides the panel and shows the menu's own panels again.</summary>
    public void Close() => Show(false);

    private void Show(bool open)
    {
        if (Panel == null) { Log.Error("The remapping panel is missing; the controls button does nothing."); return; }
        Panel.SetActive(open);
        for (int i = 0; i < Hidden.Count; i++) Hidden[i].SetActive(!open);
        if (open && Slide != null && Slide.Get<Dogfight.Platform.Interface.UiRect>() is { } rows)
        {
            // Most of the way out to start with (all the way would count as gone), then back in.
            var start = new System.Numerics.Vector2(0.9f * Slide.offPos.X, 0f);
            rows.LowerLeftOffset = start;
            rows.UpperRightOffset = start;
            Slide.Object.SetActive(true);
            Slide.Return();
        }
    }
}
