using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>Asks the platform for connected joysticks at its creation: sets <see cref="Settings.GamePad"/> and shows the first device's name.</summary>
public sealed class Detect_Gamepad : Component, IAtCreation
{
    /// <summary>The object whose text element shows the detected device's name.</summary>
    public new SceneObject? Name;

    /// <inheritdoc />
    public void AtCreation() => Check4Gamepad();

    /// <summary>Runs the detection (an interface control may be bound to it to check again).</summary>
    public void Check4Gamepad()
    {
        var names = Input.JoystickNames;
        int count = names?.Count ?? 0;
        if (count > 0)
        {
            var text = Name?.Get<UiText>();
            if (text != null) text.Text = names![0] ?? "";
        }
        Settings.GamePad = count > 0;
    }
}
