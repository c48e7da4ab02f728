namespace Dogfight.Platform.Core;

/// <summary>The size of the drawing surface in pixels. The window host keeps it current; headless runs use 1280×720.</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Whether the window is minimised (nothing is drawn, the game runs on).</summary>
    public bool Minimised { get; set; }

    /// <summary>Sets the size (ignores non-positive sizes, which a minimised window reports).</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}
