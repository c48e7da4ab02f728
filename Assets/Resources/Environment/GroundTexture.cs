using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The ground tile: farm fields with hedgerows, patches of wood and two country roads, all
/// seamless on the tile's edges so it repeats without a visible border. The alpha channel keeps
/// the fine grass noise that the ground shader uses for close-up detail.
/// </summary>
public static class GroundTexture
{
    private static readonly Color Wood = new(0.13f, 0.22f, 0.10f);
    private static readonly Color Road = new(0.62f, 0.57f, 0.46f);

    /// <summary>A tile of <paramref name="size"/> pixels with about <paramref name="fields"/> fields.</summary>
    public static Texture Make(int size, int fields, int seed, string name)
    {
        Texture tile = ProceduralTextures.GroundTile(size, seed, fields);
        tile.Name = name;
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                Color c = tile.GetPixel(x, y);
                float grain = c.A;

                // Woods where a slow noise is high, with a darker rim and a lumpy canopy.
                float forest = ProceduralTextures.Fractal(u, v, 5, 4, seed + 100);
                if (forest > 0.56f)
                {
                    float canopy = ProceduralTextures.Fractal(u, v, 48, 2, seed + 101);
                    float rim = System.Math.Clamp((forest - 0.56f) * 25f, 0f, 1f);
                    Color wood = Wood * (0.75f + canopy * 0.5f);
                    c = Color.Lerp(c, wood, rim);
                }

                // Two roads that wander but meet themselves across the tile's edges.
                float roadA = WrappedDistance(v, 0.31f + 0.05f * Wave(u, 1, 0.2f) + 0.02f * Wave(u, 3, 0.7f));
                float roadB = WrappedDistance(u, 0.72f + 0.06f * Wave(v, 2, 0.4f));
                float road = MathF.Min(roadA, roadB);
                const float half = 0.006f;
                if (road < half * 1.8f)
                {
                    float verge = System.Math.Clamp((road - half) / (half * 0.8f), 0f, 1f);
                    c = Color.Lerp(Road * (0.9f + grain * 0.15f), c, verge);
                }
                px[y * size + x] = c with { A = grain };
            }
        tile.SetPixels(px);
        return tile;
    }

    // A sine with a whole number of periods across the tile, so it tiles.
    private static float Wave(float t, int periods, float phase) => MathF.Sin((t * periods + phase) * MathF.Tau);

    private static float WrappedDistance(float a, float b)
    {
        float d = MathF.Abs(a - b) % 1f;
        return MathF.Min(d, 1f - d);
    }
}
