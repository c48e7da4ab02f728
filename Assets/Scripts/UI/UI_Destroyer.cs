using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Removes its object at its first frame unless the headset was chosen: for objects that exist only in the headset modes.</summary>
public sealed class UI_Destroyer : Component, IAtFirstFrame
{
    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (!Settings.SetVR) Object.Destroy();
    }
}
