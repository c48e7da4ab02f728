using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// The gaze twin of a menu button: looked at it tints the button, and a tap while looked at
/// presses the virtual button named by the handle on this object for one frame. Its box
/// collider is only live while the game is paused, so the gaze reaches the menu only then.
/// </summary>
public sealed class UI_VR_Button : Component, IAtFirstFrame, IEveryFrame, IWhenDisabled
{
    /// <summary>The 2D menu button this gaze button stands for (it carries an image element).</summary>
    public SceneObject? ButtonUI;

    private UI_VR_Object? ui;
    private UiImage? buttonColor;
    private UiVirtualButton? button;
    private BoxCollider? _volume;
    private VirtualButtonHandle? _handle;
    // The image's authored colour; the tints multiply it so the face keeps its look.
    private Color _face = Color.White;

    /// <summary>The gaze record of this button (null before its first frame).</summary>
    internal UI_VR_Object? Record => ui;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        // The menu template may already put a record here for the gaze to find before this first frame.
        ui = Object.Get<UI_VR_Object>() ?? Object.Add<UI_VR_Object>();
        ui.Interactive = false;
        buttonColor = ButtonUI?.Get<UiImage>();
        if (buttonColor != null) _face = buttonColor.Color;
        button = Object.Get<UiVirtualButton>();
        _volume = Object.Get<BoxCollider>();
        if (button != null && button.ButtonName.Length > 0)
            _handle = new VirtualButtonHandle(World.VirtualInput, button.ButtonName);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (ui == null) return;
        if (_volume != null) _volume.Enabled = GameManager.Paused;
        if (ButtonUI != null && ButtonUI != Object) Object.LocalScale = ButtonUI.LocalScale;
        Tint(ui.GazedAt ? GazeColors.Highlighted : GazeColors.Idle);
        if (ui.GazedAt && GazeTap.Happened(World))
        {
            Tint(GazeColors.Pressed);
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

    private void Tint(Color tint)
    {
        if (buttonColor == null) return;
        Color c = _face * tint;
        if (buttonColor.Color != c) buttonColor.Color = c;
    }
}
