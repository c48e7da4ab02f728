using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The in-match menus and instrument panels as empty full-screen panels, so a match of any mode
/// loads its interface; their widgets are added where those parts are built.
/// </summary>
public static class PanelTemplates
{
    /// <summary>The panels registered here.</summary>
    public static readonly string[] Names =
    {
        "InGameUI_Gamepad", "InGameUI_Touch", "InGameUI_VR", "InGameUI_Cardboard",
        "InstrumentsUI_british", "InstrumentsUI_german",
    };

    /// <summary>Registers every panel of <see cref="Names"/>.</summary>
    public static void Register(ContentLibrary content)
    {
        foreach (string name in Names) content.AddTemplate(name, w => FullScreen(w, name));
    }

    private static SceneObject FullScreen(World world, string name)
    {
        SceneObject root = world.CreateObject(name);
        root.Add<UiRect>().Fill();
        return root;
    }
}
