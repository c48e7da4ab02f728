using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The tints of gazed and touched interface elements.</summary>
public static class GazeColors
{
    /// <summary>Not looked at, not touched.</summary>
    public static readonly Color Idle = new(1f, 1f, 1f, 1f);

    /// <summary>Looked at, touched, or an axis deflected.</summary>
    public static readonly Color Highlighted = new(1f, 0.4f, 0.4f, 1f);

    /// <summary>The frame in which a gaze button is pressed.</summary>
    public static readonly Color Pressed = new(1f, 0.2f, 0.2f, 1f);
}
