/*
 * Paints pixels from formulas without stored state, so the same arguments give the same picture.
 * `Hash` turns integer grid points into numbers, `TileNoise` blends the four around a position and
 * `Fractal` sums that at several scales; the cloud, ground and particle painters shape colour or
 * alpha with the result. A painter fills a flat array indexed y * width + x, and `With` loads it
 * into the new texture.
 */
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>Textures painted in code: value noise, the cloud strip, a ground tile, the particle atlas.</summary>
public static class ProceduralTextures
{
    /// <summary>Tileable value noise in 0..1 with a few octaves (period in cells must divide the size).</summary>
    public static float TileNoise(float x, float y, int period, int seed)
    {
        // Floor, unlike a plain cast, keeps negative positions in the right cell: -0.25 gives cell
        // -1 and fraction 0.75.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Easing flattens the slope at cell borders so that no creases show there: 0.25 becomes
        // about 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal tileable noise (octaves of <see cref="TileNoise"/>), 0..1.</summary>
    public static float Fractal(float u, float v, int basePeriod, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int period = basePeriod;
        for (int o = 0; o < octaves; o++)
        {
            // Scaling by the period makes u from 0 to 1 span exactly one period, so both ends
            // match. The seed offset gives each octave its own pattern.
            sum += TileNoise(u * period, v * period, period, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        // Dividing by the summed weights restores 0..1: two octaves weigh 0.5 + 0.25 = 0.75.
        // `octaves` must be at least 1, since none would give 0 / 0.
        return sum / norm;
    }

    /// <summary>
    /// Maps a grid point and seed to a repeatable number from 0 to 1, both ends included. A
    /// positive period wraps the coordinates; 0 skips the wrap, which the painters use to get
    /// random values by index.
    /// </summary>
    private static float Hash(int x, int y, int period, int seed)
    {
        if (period > 0)
        {
            // The second remainder handles negatives: with period 4, -1 stays -1, then becomes 3.
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
        }
        // Relies on integer overflow wrapping around; under checked arithmetic large products
        // would throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Three cloud pictures side by side (white with soft alpha), the cloud billboards' texture.</summary>
    public static Texture CloudStrip(int cellSize = 128, int seed = 7)
    {
        int w = cellSize * 3, h = cellSize;
        var px = new Color[w * h];
        for (int cell = 0; cell < 3; cell++)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < cellSize; x++)
                {
                    float u = (x + 0.5f) / cellSize * 2 - 1, v = (y + 0.5f) / h * 2 - 1;
                    // A few overlapping puffs with a flatter bottom make a cumulus shape.
                    float d = 0;
                    for (int k = 0; k < 5; k++)
                    {
                        float cx = -0.5f + k * 0.25f + (Hash(k, cell, 0, seed) - 0.5f) * 0.2f;
                        float cy = -0.15f + Hash(k + 9, cell, 0, seed) * 0.35f - MathF.Abs(cx) * 0.3f;
                        // Outer puffs sit lower and are smaller. |cx| is at most 0.6, so r stays
                        // at 0.19 or more and can be divided by.
                        float r = 0.28f + Hash(k + 17, cell, 0, seed) * 0.22f - MathF.Abs(cx) * 0.15f;
                        float dist = new Vector2(u - cx, (v - cy) * 1.25f).Length() / r;
                        // A puff counts 1 at its centre and 0 at its rim; taking the maximum
                        // merges overlapping puffs without adding them up.
                        d = MathF.Max(d, 1 - dist);
                    }
                    float noise = Fractal((x + cell * cellSize) / (float)w, y / (float)h, 4, 4, seed + cell);
                    // Cuts the underside flat: the factor is 0 up to v = -0.55 and 1 from v =
                    // -0.3.
                    float bottom = System.Math.Clamp((v + 0.55f) * 4f, 0, 1);
                    float a = System.Math.Clamp((d * 1.6f + (noise - 0.5f) * 0.9f), 0, 1) * bottom;
                    a = a * a * (3 - 2 * a);
                    float shade = 0.78f + 0.22f * System.Math.Clamp(v * 0.5f + 0.5f + (noise - 0.5f) * 0.4f, 0, 1);
                    px[y * w + cell * cellSize + x] = new Color(shade, shade, shade * 1.02f, a);
                }
        return new Texture(w, h, "Clouds") { Wrap = TextureWrap.Clamp }.With(px);
    }

    /// <summary>A tileable farmland-and-meadow ground tile: irregular fields with hedgerows between them; alpha holds fine detail noise.</summary>
    public static Texture GroundTile(int size = 512, int seed = 3, int fields = 14)
    {
        var px = new Color[size * size];
        var crops = new[]
        {
            new Color(0.36f, 0.5f, 0.22f), new Color(0.55f, 0.52f, 0.28f), new Color(0.27f, 0.42f, 0.18f),
            new Color(0.46f, 0.55f, 0.26f), new Color(0.5f, 0.42f, 0.26f), new Color(0.32f, 0.46f, 0.2f),
        };
        var hedge = new Color(0.16f, 0.26f, 0.11f);
        var pts = new Vector2[fields];
        for (int i = 0; i < fields; i++) pts[i] = new Vector2(Hash(i, 1, 0, seed), Hash(i, 2, 0, seed));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // Warp the lookup so field borders wander instead of running straight.
                float wu = u + (Fractal(u, v, 4, 2, seed + 40) - 0.5f) * 0.06f;
                float wv = v + (Fractal(u, v, 4, 2, seed + 41) - 0.5f) * 0.06f;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                int nearest = 0;
                for (int i = 0; i < fields; i++)
                {
                    float dx = MathF.Abs(wu - pts[i].X), dy = MathF.Abs(wv - pts[i].Y);
                    // Measures across the tile's edges: 0.9 apart is 0.1 the other way round, so a
                    // field continues on the opposite side. Warping can push dx just past 1; the
                    // squaring below removes the sign of the result.
                    dx = MathF.Min(dx, 1 - dx);
                    dy = MathF.Min(dy, 1 - dy);
                    float d = dx * dx + dy * dy;
                    if (d < d1) { d2 = d1; d1 = d; nearest = i; }
                    else if (d < d2) d2 = d;
                }
                // `Hash` can return exactly 1, which gives index 6 of 6 crops; the remainder turns
                // that into 0.
                var c = crops[(int)(Hash(nearest, 5, 0, seed) * crops.Length) % crops.Length];
                float big = Fractal(u, v, 2, 3, seed);
                float fine = Fractal(u, v, 32, 3, seed + 5);
                // Furrows: faint stripes in a direction of the field's own.
                float ang = Hash(nearest, 9, 0, seed) * MathF.PI;
                // u * size is the pixel position, so stripes repeat about every 7 pixels (2 pi /
                // 0.9) whatever the tile size.
                float stripe = 0.5f + 0.5f * MathF.Sin((u * MathF.Cos(ang) + v * MathF.Sin(ang)) * size * 0.9f);
                c = c * (0.82f + big * 0.3f) * (0.9f + fine * 0.18f) * (0.95f + stripe * 0.07f);
                // Zero where two field points are equally near, so small values trace the borders.
                // At 0 the pixel is pure hedge, at 0.006 a fifth crop, and at 0.012 it steps from
                // two fifths to full crop.
                float edge = MathF.Sqrt(d2) - MathF.Sqrt(d1);
                if (edge < 0.012f) c = Color.Lerp(hedge, c, edge / 0.012f * 0.4f);
                // Alpha carries fine grass noise for the ground shader's close-up detail.
                float grain = Fractal(u, v, 64, 2, seed + 77);
                px[y * size + x] = c with { A = grain };
            }
        return new Texture(size, size, "Ground").With(px);
    }

    /// <summary>A checker pattern.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        // Cell numbers use integer division after multiplying: with size 8 and 2 cells, x = 3
        // gives 0 and x = 4 gives 1.
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = ((x * cells / size + y * cells / size) & 1) == 0 ? a : b;
        return new Texture(size, size, "Checker").With(px);
    }

    /// <summary>The particle atlas: 2×2 cells (soft, smoke, spark, square), white with alpha.</summary>
    internal static Texture ParticleAtlas(int cell = 64)
    {
        int size = cell * 2;
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int cxi = x / cell, cyi = y / cell;
                float u = ((x % cell) + 0.5f) / cell * 2 - 1, v = ((y % cell) + 0.5f) / cell * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float a;
                // The clamp must come before the power: past r = 1 the base would be negative, and
                // a fractional exponent would give NaN.
                if (cxi == 0 && cyi == 0) a = MathF.Pow(System.Math.Clamp(1 - r, 0, 1), 1.6f);
                else if (cxi == 1 && cyi == 0)
                {
                    float n = Fractal(x / (float)cell, y / (float)cell, 4, 3, 21);
                    // Noise moves the puff's rim: alpha reaches 0 at r = 1.25 where n is 0, but at
                    // about 0.77 where n is 1.
                    a = System.Math.Clamp((1 - r * (0.8f + n * 0.5f)) * 1.5f, 0, 1);
                    a *= a;
                }
                else if (cxi == 0 && cyi == 1)
                {
                    // Sums a vertical and a horizontal ray, each an eighth of the cell wide and
                    // fading to 0 at the cell's border.
                    float star = MathF.Max(0, 1 - MathF.Abs(u) * 8) * MathF.Max(0, 1 - MathF.Abs(v)) + MathF.Max(0, 1 - MathF.Abs(v) * 8) * MathF.Max(0, 1 - MathF.Abs(u));
                    a = System.Math.Clamp(MathF.Pow(System.Math.Clamp(1 - r, 0, 1), 3f) * 1.5f + star * 0.6f, 0, 1);
                }
                else a = MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.8f ? 1 : 0;
                // Colour stays white and only alpha varies. In the square cell the 0.8 limit
                // leaves 6 clear pixels on each side when `cell` is 64.
                px[y * size + x] = new Color(1, 1, 1, a);
            }
        return new Texture(size, size, "Particles") { Wrap = TextureWrap.Clamp }.With(px);
    }

    private static Texture With(this Texture t, Color[] px)
    {
        t.SetPixels(px);
        return t;
    }
}
