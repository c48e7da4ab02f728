using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The cockpit zap control of the phone-in-viewer mode: looked at and tapped (or clicked with
/// the primary pointer), the player's target moves to the next enemy, once per tap.
/// </summary>
public sealed class ZapUI : Component, IAtFirstFrame, IEveryFrame
{
    private UI_VR_Object? ui;
    private PlaneController? controller;
    private bool _leaving;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _leaving = Settings.Mode != GameMode.Cardbord;
        UI_VR_Object.CardboardOnly(Object);
        ui = Object.Get<UI_VR_Object>();
        // The control sits two levels below the plane's root (e.g. Cockpit/ZapLever).
        controller = Object.Parent?.Parent?.Get<PlaneController>();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_leaving || ui == null || controller == null) return;
        // A click is also a touch on a desktop: both report the same frame, and it still zaps once.
        if (ui.GazedAt && (GazeTap.Happened(World) || Input.PointerDown)) controller.Zap(true);
    }
}
