using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// Lights a touch control while it is deflected: the image of its object takes the highlighted
/// tint while any of the named virtual axes reads other than 0, and the idle tint otherwise. The
/// tints multiply the image's authored colour. An empty list leaves the image alone.
/// </summary>
public sealed class AxisFeedback : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Names of the virtual axes watched.</summary>
    public string[] Axes = Array.Empty<string>();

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
    public void EveryFrame()
    {
        var registry = World.VirtualInput;
        for (int i = 0; i < Axes.Length; i++)
        {
            if (Axes[i] is { } name && registry.RawAxis(name) != 0f)
            {
                Apply(GazeColors.Highlighted);
                return;
            }
            Apply(GazeColors.Idle);
        }
    }

    private void Apply(Color tint)
    {
        Tint = tint;
        if (buttonColor == null) return;
        Color c = _authored * tint;
        if (buttonColor.Color != c) buttonColor.Color = c;
    }
}
