namespace Dogfight.Platform.Rendering;

/// <summary>
/// The smaller copies of an RGBA8 picture a trilinear sampler reads from far away, made on the
/// CPU: each level is the one above halved (a 2×2 average per texel, the last row or column of
/// an odd side dropped) down to 1×1. A software renderer makes them on the GPU side with a blit
/// whose first use per size costs it tens of milliseconds; averaging here costs about one.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> × <paramref name="height"/> picture has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = System.Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of every level together, laid one after another (largest first).</summary>
    public static int TotalBytes(int width, int height)
    {
        int total = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2))
            total += w * h * 4;
        return total;
    }

    /// <summary>
    /// Writes level 0 (a copy of <paramref name="rgba"/>) and every smaller level into
    /// <paramref name="into"/>, which holds at least <see cref="TotalBytes"/>; returns the level count.
    /// </summary>
    public static int Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> into)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("the picture is smaller than its size", nameof(rgba));
        if (into.Length < TotalBytes(width, height)) throw new ArgumentException("the buffer cannot hold every level", nameof(into));
        rgba[..(width * height * 4)].CopyTo(into);
        int levels = LevelCount(width, height);
        int from = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int nw = System.Math.Max(1, w / 2), nh = System.Math.Max(1, h / 2);
            int to = from + w * h * 4;
            Halve(into.Slice(from, w * h * 4), w, h, into.Slice(to, nw * nh * 4), nw, nh);
            from = to;
            w = nw;
            h = nh;
        }
        return levels;
    }

    // A side of 1 stays 1: its texel is averaged with itself.
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        int dx = w > 1 ? 1 : 0, dy = h > 1 ? w : 0;
        for (int y = 0; y < nh; y++)
        {
            int row = (y * (h > 1 ? 2 : 1)) * w;
            for (int x = 0; x < nw; x++)
            {
                int a = (row + x * (w > 1 ? 2 : 1)) * 4, b = a + dx * 4, c = a + dy * 4, d = c + dx * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
