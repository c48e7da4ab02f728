using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter : byte
{
    /// <summary>Nearest texel (pixel art, masks).</summary>
    Point,
    /// <summary>Linear blend between texels, with mipmaps for distant surfaces.</summary>
    Bilinear,
}

/// <summary>What happens outside uv 0..1.</summary>
public enum TextureWrap : byte
{
    /// <summary>The texture tiles.</summary>
    Repeat,
    /// <summary>The edge texels stretch.</summary>
    Clamp,
}

/// <summary>
/// An RGBA8 picture built in code from a pixel buffer. Row 0 is the bottom row (v = 0), as uvs
/// count. Change pixels with <see cref="SetPixel"/> or <see cref="SetPixels"/>; the renderer
/// uploads the new content before the next draw that uses it.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _rgba;

    /// <summary>Creates a texture filled with transparent black.</summary>
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>Creates a texture from a buffer of width × height colours, bottom row first.</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<Color> pixels, string name = "")
    {
        var t = new Texture(width, height, name);
        t.SetPixels(pixels);
        return t;
    }

    /// <summary>Creates a texture from width × height RGBA bytes, bottom row first (as <see cref="Bytes"/> gives them).</summary>
    public static Texture FromBytes(int width, int height, ReadOnlySpan<byte> rgba, string name = "")
    {
        var t = new Texture(width, height, name);
        if (rgba.Length != t._rgba.Length) throw new ArgumentException($"expected {t._rgba.Length} bytes, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(t._rgba);
        t.Version++;
        return t;
    }

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture Solid(Color color, string name = "")
    {
        var t = new Texture(1, 1, name);
        t.SetPixel(0, 0, color);
        return t;
    }

    /// <summary>Name for diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>Width in texels.</summary>
    public int Width { get; }

    /// <summary>Height in texels.</summary>
    public int Height { get; }

    /// <summary>Sampling between texels.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Behaviour outside 0..1.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> Bytes => _rgba;

    /// <summary>Sets one texel (coordinates outside the texture are ignored).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _rgba[i] = ToByte(c.R);
        _rgba[i + 1] = ToByte(c.G);
        _rgba[i + 2] = ToByte(c.B);
        _rgba[i + 3] = ToByte(c.A);
        Version++;
    }

    /// <summary>Reads one texel (clamped to the edges).</summary>
    public Color GetPixel(int x, int y)
    {
        x = System.Math.Clamp(x, 0, Width - 1);
        y = System.Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Sets every texel from a buffer of width × height colours, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} pixels, got {pixels.Length}", nameof(pixels));
        for (int p = 0, i = 0; p < pixels.Length; p++, i += 4)
        {
            var c = pixels[p];
            _rgba[i] = ToByte(c.R);
            _rgba[i + 1] = ToByte(c.G);
            _rgba[i + 2] = ToByte(c.B);
            _rgba[i + 3] = ToByte(c.A);
        }
        Version++;
    }

    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>GPU state, owned by the graphics device.</summary>
    internal object? Gpu;

    /// <inheritdoc />
    public override string ToString() => $"{Name} {Width}x{Height}";
}
