namespace Dogfight;

/// <summary>Shows the menu's stages panel in place of the menu's own panels and back again.</summary>
public sealed class UI_StagesPanel : MenuPanelSwap
{
    /// <inheritdoc />
    protected override string MissingPanel => "The stages panel is missing; the stages button does nothing.";
}
