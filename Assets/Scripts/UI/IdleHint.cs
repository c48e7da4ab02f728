using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>Shrinks a faint picture of a control away while a finger is down on the control's area, and shows it again when the last finger lifts.</summary>
public sealed class IdleHint : Component, IPointerDown, IPointerUp, IWhenDisabled
{
    /// <summary>The hint picture.</summary>
    public UI_Scale? Hint;

    private int _down;

    /// <inheritdoc />
    public void OnPointerDown(in PointerEvent e)
    {
        _down++;
        Hint?.ScaleDown();
    }

    /// <inheritdoc />
    public void OnPointerUp(in PointerEvent e)
    {
        if (_down > 0) _down--;
        if (_down == 0) Hint?.ScaleUp();
    }

    /// <inheritdoc />
    public void WhenDisabled() => _down = 0;
}
