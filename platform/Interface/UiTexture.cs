using Dogfight.Platform.Core;

namespace Dogfight.Platform.Interface;

/// <summary>
/// A picture for image elements, made in code from pixels. The window's painter uploads it to
/// the graphics card the first time it is drawn; <see cref="Dispose"/> frees that copy.
/// </summary>
public sealed class UiTexture : IDisposable
{
    private readonly byte[] _rgba;

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Smooth (bilinear) sampling rather than nearest pixel.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Makes a texture from a function of the pixel (x right, y upward from the bottom row).</summary>
    public UiTexture(int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        _rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            Color c = pixel(x, y);
            // Stored top row first, as images are uploaded.
            int i = ((Height - 1 - y) * Width + x) * 4;
            _rgba[i] = ToByte(c.R);
            _rgba[i + 1] = ToByte(c.G);
            _rgba[i + 2] = ToByte(c.B);
            _rgba[i + 3] = ToByte(c.A);
        }
    }

    private static byte ToByte(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : v * 255f + 0.5f);

    /// <summary>The RGBA bytes, top row first.</summary>
    internal ReadOnlySpan<byte> Pixels => _rgba;

    /// <summary>The graphics-card copy, owned by the painter that uploaded it.</summary>
    internal IDisposable? Gpu;

    /// <summary>Frees the graphics-card copy (safe without a window).</summary>
    public void Dispose()
    {
        Gpu?.Dispose();
        Gpu = null;
    }
}
