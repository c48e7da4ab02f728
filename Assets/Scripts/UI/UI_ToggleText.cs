using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>Names what a two-way toggle stands for: the text on its object shows <see cref="OnText"/> or <see cref="OffText"/> as the toggle is.</summary>
public sealed class UI_ToggleText : Component, IEveryFrame
{
    /// <summary>The toggle read.</summary>
    public UiToggle? Toggle;
    /// <summary>Shown while on.</summary>
    public string OnText = "";
    /// <summary>Shown while off.</summary>
    public string OffText = "";

    private int _shown = -1;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Toggle == null) return;
        int state = Toggle.IsOn ? 1 : 0;
        if (state == _shown) return;
        var text = Get<UiText>();
        if (text == null) return;
        _shown = state;
        text.Text = state == 1 ? OnText : OffText;
    }
}
