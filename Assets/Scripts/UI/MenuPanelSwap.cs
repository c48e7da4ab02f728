using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Shows one of the menu's own screens (remapping, stages) in place of the menu's panels and back again.</summary>
public abstract class MenuPanelSwap : Component
{
    /// <summary>The screen's panel; hidden until opened.</summary>
    public SceneObject? Panel;
    /// <summary>The menu's widgets that make way for the panel while it shows.</summary>
    public List<SceneObject> Hidden = new();

    /// <summary>Whether the panel shows.</summary>
    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    /// <summary>Shows the panel and hides the menu's own panels.</summary>
    public void Open() => Show(true);

    /// <summary>Hides the panel and shows the menu's own panels again.</summary>
    public void Close() => Show(false);

    /// <summary>The log line when the panel is missing: which button then does nothing.</summary>
    protected abstract string MissingPanel { get; }

    /// <summary>Swaps the panel and the menu's widgets; false when there is no panel.</summary>
    protected virtual bool Show(bool open)
    {
        if (Panel == null) { Log.Error(MissingPanel); return false; }
        Panel.SetActive(open);
        for (int i = 0; i < Hidden.Count; i++) Hidden[i].SetActive(!open);
        return true;
    }
}
