using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>Dark text on a chip while its toggle (on the parent) is on, over the amber face; the text's own colour otherwise.</summary>
public sealed class ChipText : Component, IEveryFrame
{
    /// <summary>The colour while on.</summary>
    public Color Dark;
    private UiToggle? _toggle;
    private UiText? _text;
    private Color _light;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_text == null)
        {
            _text = Get<UiText>();
            _toggle = Object.Parent?.Get<UiToggle>();
            if (_text == null) return;
            _light = _text.Color;
        }
        Color want = _toggle != null && _toggle.IsOn ? Dark : _light;
        if (_text.Color != want) _text.Color = want;
    }
}
