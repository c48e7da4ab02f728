using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Shows the menu's stages panel in place of the menu's own panels and back again.</summary>
public sealed class UI_StagesPanel : Component
{
    /// <summary>The stages panel; hidden until opened.</summary>
    public SceneObject? Panel;
    /// <summary>The menu's widgets that make way for the panel while it shows.</summary>
    public List<SceneObject> Hidden = new();

    /// <summary>Whether the panel shows.</summary>
    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    /// <summary>Shows the panel and hides the menu's own panels.</summary>
    public void Open() => Show(true);

    /// <summary>Hides the panel and shows the menu's own panels again.</summary>
    public void Close() => Show(false);

    private void Show(bool open)
    {
        if (Panel == null) { Log.Error("The stages panel is missing; the stages button does nothing."); return; }
        Panel.SetActive(open);
        for (int i = 0; i < Hidden.Count; i++) Hidden[i].SetActive(!open);
    }
}
