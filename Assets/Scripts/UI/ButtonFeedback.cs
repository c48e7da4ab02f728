using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// Lights a touch button while a finger is on it: the image of its object takes the
/// highlighted tint when the pointer comes over it and the idle tint when it leaves or when no
/// finger touches the screen. The tints multiply the image's authored colour, so a white rim
/// turns rosy and a faint one stays faint.
/// </summary>
public sealed class ButtonFeedback : Component, IAtFirstFrame, IEveryFrame, IPointerEnter, IPointerExit
{
    private UiImage? buttonColor;
    private Color _authored = Color.White;

    /// <summary>The tint shown now (idle or highlighted).</summary>
    public Color Tint { get; private set; } = GazeColors.Idle;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        buttonColor = Object.Get<UiImage>();
        if (buttonColor != null) _authored = buttonColor.Color;
    }

    /// <inheritdoc />
    public void OnPointerEnter(in PointerEvent e) => Apply(GazeColors.Highlighted);

    /// <inheritdoc />
    public void OnPointerExit(in PointerEvent e) => Apply(GazeColors.Idle);

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Input.TouchCount == 0) Apply(GazeColors.Idle);
    }

    private void Apply(Color tint)
    {
        Tint = tint;
        if (buttonColor == null) return;
        Color c = _authored * tint;
        if (buttonColor.Color != c) buttonColor.Color = c;
    }
}
