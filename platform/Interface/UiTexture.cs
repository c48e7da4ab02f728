using Dogfight.Platform.Core;
using Color = Dogfight.Platform.Core.Color;
using Raylib_cs;

namespace Dogfight.Platform.Interface;

/// <summary>
/// A picture for image elements, made in code from pixels. It is uploaded to the graphics card
/// the first time it is drawn with a window and freed by <see cref="Dispose"/>.
/// </summary>
public sealed class UiTexture : IDisposable
{
    private readonly byte[] _rgba;
    private Texture2D _texture;
    private bool _uploaded;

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

    internal unsafe bool TryGet(out Texture2D texture)
    {
        if (!_uploaded)
        {
            if (!Raylib.IsWindowReady()) { texture = default; return false; }
            fixed (byte* p = _rgba)
            {
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
            _uploaded = true;
        }
        texture = _texture;
        return _texture.Id != 0;
    }

    /// <summary>Frees the graphics-card copy (safe without a window).</summary>
    public void Dispose()
    {
        if (_uploaded && Raylib.IsWindowReady()) Raylib.UnloadTexture(_texture);
        _uploaded = false;
        _texture = default;
    }
}
