using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>A touch marker: shown under the finger while it is down on this element, shrunk away when it lifts.</summary>
public sealed class RelativeUI : Component, IPointerDown, IPointerUp
{
    /// <summary>The marker element; it carries a <see cref="UI_Scale"/>.</summary>
    public SceneObject? UI;

    /// <inheritdoc />
    public void OnPointerDown(in PointerEvent e)
    {
        if (UI == null) return;
        UI.Position = new Vector3(e.Position.X, e.Position.Y, 0f);
        UI.Get<UI_Scale>()?.ScaleUp();
    }

    /// <inheritdoc />
    public void OnPointerUp(in PointerEvent e) => UI?.Get<UI_Scale>()?.ScaleDown();
}
