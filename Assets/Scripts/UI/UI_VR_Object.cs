using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The gaze record of an object that can be looked at in the headset modes. The gaze pointer
/// alone writes <see cref="GazedAt"/>; an interactive record keeps taps from steering while looked at.
/// </summary>
public sealed class UI_VR_Object : Component, IEveryFrame
{
    /// <summary>True while the gaze ray rests on this object.</summary>
    public bool GazedAt;

    /// <summary>True for cockpit controls worked by gaze in the phone-in-viewer mode.</summary>
    public bool Interactive;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (GazedAt && Interactive) PlaneController.DisableSteering = true;
    }

    /// <summary>
    /// Keeps a gaze-worked control only in the phone-in-viewer mode: elsewhere its whole object
    /// goes at the end of the frame; there its gaze record is marked interactive.
    /// </summary>
    public static void CardboardOnly(SceneObject VRUI)
    {
        if (VRUI == null || !VRUI.Exists) return;
        if (Settings.Mode != GameMode.Cardbord)
        {
            VRUI.Destroy();
            return;
        }
        if (VRUI.Get<UI_VR_Object>() is { } ui) ui.Interactive = true;
    }
}
