namespace Dogfight.Modeling;

/// <summary>An RGBA8 picture drawn in code: row 0 is the top row (v = 0), four bytes per pixel.</summary>
public sealed class TextureData
{
    /// <summary>An opaque black picture of the given size.</summary>
    public TextureData(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
        for (int i = 3; i < Rgba.Length; i += 4) Rgba[i] = 255;
    }

    /// <summary>Name by which material slots refer to it.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels, RGBA, row-major from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>Whether the picture wraps (fabric, wood, ground) rather than being clamped (markings).</summary>
    public bool Repeat { get; init; } = true;

    /// <summary>Sets pixel (x, y) from 0..1 channels (clamped).</summary>
    public void Set(int x, int y, float r, float g, float b, float a = 1)
    {
        int i = (y * Width + x) * 4;
        Rgba[i] = ToByte(r);
        Rgba[i + 1] = ToByte(g);
        Rgba[i + 2] = ToByte(b);
        Rgba[i + 3] = ToByte(a);
    }

    /// <summary>Pixel (x, y) as 0..1 channels.</summary>
    public (float R, float G, float B, float A) Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }

    /// <summary>Nearest-pixel lookup at (u, v), wrapped or clamped.</summary>
    public (float R, float G, float B, float A) Sample(float u, float v)
    {
        int x = (int)MathF.Floor(u * Width), y = (int)MathF.Floor(v * Height);
        if (Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return Get(x, y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Seamless value noise on a torus: the same at x and x + period, so textures tile.</summary>
public sealed class TileNoise
{
    private readonly float[] _lattice;
    private readonly int _size;

    /// <summary>A lattice of <paramref name="size"/>² random values from <paramref name="seed"/>.</summary>
    public TileNoise(int size, int seed)
    {
        _size = size;
        _lattice = new float[size * size];
        uint s = (uint)seed * 2654435761u + 12345u;
        for (int i = 0; i < _lattice.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            _lattice[i] = (s & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise 0..1 at (x, y) in lattice cells, repeating every <paramref name="period"/> cells (at most the lattice size).</summary>
    public float At(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = L(x0, y0, period), b = L(x0 + 1, y0, period), c = L(x0, y0 + 1, period), d = L(x0 + 1, y0 + 1, period);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum over [0,1)², periodic with period 1 in u and v; 0..1.</summary>
    public float Fractal(float u, float v, int baseCells, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        int cells = baseCells;
        for (int o = 0; o < octaves && cells <= _size; o++)
        {
            sum += At(u * cells, v * cells, cells) * amp;
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    private float L(int x, int y, int period)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        return _lattice[y * _size + x];
    }
}
