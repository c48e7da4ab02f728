using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>Shows <see cref="Target"/> only while <see cref="ToggleSelection"/> is on (a panel that belongs to a choice).</summary>
public sealed class ToggleActive : Component, IEveryFrame
{
    /// <summary>The toggle that decides.</summary>
    public UiToggle? ToggleSelection;
    /// <summary>The object shown and hidden.</summary>
    public SceneObject? Target;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (ToggleSelection == null || Target == null) return;
        bool on = ToggleSelection.IsOn;
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}
