using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// A cockpit button worked by gaze in the phone-in-viewer mode: looked at and tapped it presses
/// the virtual button of the handle on its object — for one frame per tap, or, with
/// <see cref="Click"/> off, for as long as a finger stays down.
/// </summary>
public sealed class UI_CockpitButton : Component, IAtFirstFrame, IEveryFrame, IWhenDisabled
{
    /// <summary>One press per tap; false: held while touched.</summary>
    public bool Click = true;

    private UI_VR_Object? ui;
    private UiVirtualButton? button;
    private VirtualButtonHandle? _handle;
    private bool _leaving;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        ui = Object.Get<UI_VR_Object>();
        button = Object.Get<UiVirtualButton>();
        if (button != null && button.ButtonName.Length > 0)
            _handle = new VirtualButtonHandle(World.VirtualInput, button.ButtonName);
        _leaving = Settings.Mode != GameMode.Cardbord;
        UI_VR_Object.CardboardOnly(Object);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_leaving || ui == null) return;
        bool gazed = ui.GazedAt;
        if (Click ? gazed && GazeTap.Happened(World) : gazed && Input.TouchCount > 0)
        {
            // Pushed in the opposite way to the gaze lift; a cockpit control on the same object eases it back.
            Object.Position += (Click ? 0.01f : 0.001f) * Object.Forward;
            _handle?.Press();
        }
        else
        {
            _handle?.Release();
        }
    }

    /// <inheritdoc />
    public void WhenDisabled() => _handle?.Release();

    /// <inheritdoc />
    protected override void Released()
    {
        _handle?.Dispose();
        _handle = null;
    }
}
