using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>A white flash: <see cref="Flash"/> shows the image opaque white and it fades out on the game's frame time (so the fade stops while paused).</summary>
public sealed class UI_Flash : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Rate of the fade, per second of game time.</summary>
    public const float Rate = 5f;

    private static readonly Color Faded = new(1f, 1f, 1f, 0f);

    private UiImage? flash;

    /// <inheritdoc />
    public void AtFirstFrame() => flash = Object.Get<UiImage>();

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (flash == null) return;
        Color c = flash.Color;
        float k = System.Math.Clamp(Rate * Time.FrameTime, 0f, 1f);
        Color next = new(c.R + (Faded.R - c.R) * k, c.G + (Faded.G - c.G) * k, c.B + (Faded.B - c.B) * k, c.A + (Faded.A - c.A) * k);
        if (next != c) flash.Color = next;
    }

    /// <summary>Opaque white now; nothing without an image.</summary>
    public void Flash()
    {
        if (flash != null) flash.Color = Color.White;
    }
}
