namespace Dogfight.Modeling;

/// <summary>
/// The ground tile: a seamless patchwork of fields, woods, hedgerows and roads seen from altitude.
/// Everything is built on the torus [0, 1)², so the tile repeats without a seam.
/// </summary>
public static class GroundTextures
{
    /// <summary>Pixels per side of the two detail levels.</summary>
    public const int HighSize = 1024, LowSize = 256;

    private static readonly (float R, float G, float B)[] Crops =
    [
        (0.36f, 0.45f, 0.20f), (0.42f, 0.50f, 0.23f), (0.55f, 0.52f, 0.28f), (0.62f, 0.56f, 0.32f),
        (0.45f, 0.36f, 0.24f), (0.33f, 0.40f, 0.19f), (0.50f, 0.55f, 0.27f), (0.40f, 0.33f, 0.22f),
    ];

    /// <summary>The ground texture; <paramref name="high"/> gives the larger, more detailed tile.</summary>
    public static TextureData Build(bool high)
    {
        int size = high ? HighSize : LowSize;
        int fields = high ? 48 : 24;
        var t = new TextureData(high ? "Ground_HQ" : "Ground_LQ", size, size);
        var rng = new Random(1917);
        var px = new float[fields];
        var py = new float[fields];
        var kind = new int[fields];
        var sx = new float[fields];
        var sy = new float[fields];
        for (int i = 0; i < fields; i++)
        {
            px[i] = (float)rng.NextDouble();
            py[i] = (float)rng.NextDouble();
            kind[i] = rng.Next(Crops.Length);
            // Each field is stretched one way or the other: long strips, as the land was farmed.
            float stretch = 1.5f + 3f * (float)rng.NextDouble();
            bool alongX = rng.Next(2) == 0;
            sx[i] = alongX ? 1 : stretch;
            sy[i] = alongX ? stretch : 1;
        }
        var noise = new TileNoise(256, 3);
        var wood = new TileNoise(64, 9);
        int octaves = high ? 5 : 3;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // Wobbly field borders: displace the lookup by low-frequency noise.
                float wu = u + (noise.Fractal(u, v, 4, 2) - 0.5f) * 0.03f;
                float wv = v + (noise.Fractal(v, u, 4, 2) - 0.5f) * 0.03f;
                int nearest = 0;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                for (int i = 0; i < fields; i++)
                {
                    float dx = Wrap(wu - px[i]), dy = Wrap(wv - py[i]);
                    float d = dx * dx * sx[i] + dy * dy * sy[i];
                    if (d < d1) { d2 = d1; d1 = d; nearest = i; }
                    else if (d < d2) d2 = d;
                }
                float edge = MathF.Sqrt(d2) - MathF.Sqrt(d1);
                float detail = noise.Fractal(u, v, 16, octaves);
                (float R, float G, float B) c;
                // Woods are organic patches laid over the fields, with their own crowns.
                float forest = wood.Fractal(u, v, 6, 3);
                if (forest > 0.63f)
                {
                    float clump = wood.Fractal(u, v, 32, high ? 3 : 2);
                    float k = 0.7f + 0.5f * clump;
                    c = (0.16f * k, 0.24f * k, 0.11f * k);
                }
                else
                {
                    c = Crops[kind[nearest]];
                    // Plough or crop rows inside the field, in a direction of its own.
                    float angle = nearest * 0.7f;
                    float rows = MathF.Sin((u * MathF.Cos(angle) + v * MathF.Sin(angle)) * size * (high ? 0.6f : 0.3f));
                    float k = 0.92f + 0.06f * rows * (high ? 1 : 0.5f) + (detail - 0.5f) * 0.16f;
                    c = (c.R * k, c.G * k, c.B * k);
                }
                float hedge = high ? 0.0035f : 0.006f;
                if (edge < hedge && forest <= 0.63f) c = (0.14f, 0.20f, 0.10f);
                float road = Roads(u, v, high);
                if (road > 0)
                    c = Mix(c, (0.66f, 0.62f, 0.52f), road);
                t.Set(x, y, c.R, c.G, c.B);
            }
        }
        return t;
    }

    // Two roads with whole-number periods, so they leave the tile where they enter it.
    private static float Roads(float u, float v, bool high)
    {
        float width = high ? 0.0035f : 0.006f;
        float r1 = MathF.Abs(Wrap(v - (0.30f + 0.05f * MathF.Sin(MathF.Tau * u) + 0.02f * MathF.Sin(MathF.Tau * 3 * u))));
        float r2 = MathF.Abs(Wrap(u - (0.65f + 0.06f * MathF.Sin(MathF.Tau * v + 1.3f))));
        float d = MathF.Min(r1, r2);
        return d < width ? 1 : d < width * 1.6f ? 0.5f : 0;
    }

    private static float Wrap(float d)
    {
        d -= MathF.Round(d);
        return d;
    }

    private static (float, float, float) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
