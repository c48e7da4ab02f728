using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// A cockpit panel that carries gaze controls: like its controls it stays only in the
/// phone-in-viewer mode, so no bare panel is left behind in the other modes.
/// </summary>
public sealed class UI_CardboardPanel : Component, IAtFirstFrame
{
    /// <inheritdoc />
    public void AtFirstFrame() => UI_VR_Object.CardboardOnly(Object);
}
