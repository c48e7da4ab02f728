using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The in-match menus (<see cref="InGameMenuTemplates"/>), the HUDs (<see cref="HudTemplates"/>) and the instrument panels of both
/// sides, so a match of any mode loads its interface.
/// </summary>
public static class PanelTemplates
{
    /// <summary>The panels registered here.</summary>
    public static readonly string[] Names =
    {
        "InGameUI_Gamepad", "InGameUI_Touch", "InGameUI_VR", "InGameUI_Cardboard",
        "InstrumentsUI_british", "InstrumentsUI_german",
        HudTemplates.Gamepad, HudTemplates.Touch, HudTemplates.Headset,
    };

    /// <summary>Registers every panel of <see cref="Names"/>.</summary>
    public static void Register(ContentLibrary content)
    {
        InGameMenuTemplates.Register(content);
        HudTemplates.Register(content);
        content.AddTemplate("InstrumentsUI_british", w => InstrumentPanel.Build(w, "InstrumentsUI_british", Modeling.PlaneType.SopwithCamel));
        content.AddTemplate("InstrumentsUI_german", w => InstrumentPanel.Build(w, "InstrumentsUI_german", Modeling.PlaneType.FokkerDr1));
    }
}
