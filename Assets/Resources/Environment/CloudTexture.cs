using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The cloud billboards' texture: three pictures of a soft cumulus puff side by side. Each
/// billboard is rolled at random, so the puffs have no up or down: a heap of round blobs with
/// frayed, wispy edges that fade out well inside the cell, and a little grey in the dense middle
/// so overlapping puffs read as volume rather than as one flat white sheet.
/// </summary>
public static class CloudTexture
{
    /// <summary>Draws the strip: three cells of <paramref name="cell"/> × <paramref name="cell"/> pixels.</summary>
    public static Texture Make(int cell, int seed, string name)
    {
        int w = cell * 3, h = cell;
        var px = new Color[w * h];
        var random = new RandomSource(seed);
        Span<Vector3> blobs = stackalloc Vector3[7];
        for (int picture = 0; picture < 3; picture++)
        {
            // A main blob in the middle and smaller ones around it, all inside the cell's inner circle.
            blobs[0] = new Vector3(0f, 0f, 0.5f);
            for (int k = 1; k < blobs.Length; k++)
            {
                float angle = random.Range(0f, MathF.Tau);
                float reach = random.Range(0.2f, 0.42f);
                blobs[k] = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, random.Range(0.22f, 0.36f));
            }
            for (int y = 0; y < h; y++)
                for (int x = 0; x < cell; x++)
                {
                    float u = (x + 0.5f) / cell * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                    float su = (x + picture * cell) / (float)w, sv = y / (float)h;
                    // Warp the lookup so blob rims turn ragged instead of circular.
                    float wu = u + (ProceduralTextures.Fractal(su, sv, 6, 3, seed + 11 + picture) - 0.5f) * 0.22f;
                    float wv = v + (ProceduralTextures.Fractal(su, sv, 6, 3, seed + 23 + picture) - 0.5f) * 0.22f;
                    float density = 0f;
                    for (int k = 0; k < blobs.Length; k++)
                    {
                        float d = new Vector2(wu - blobs[k].X, wv - blobs[k].Y).Length() / blobs[k].Z;
                        // A soft ball: 1 at the centre falling smoothly to 0 at its radius.
                        float ball = MathX.Clamp01(1f - d * d);
                        density += ball * ball;
                    }
                    float detail = ProceduralTextures.Fractal(su, sv, 12, 4, seed + 37 + picture);
                    density = density * (0.7f + 0.6f * detail) - 0.08f;
                    // Nothing reaches the cell's rim: a fade from 0.75 to 0.95 of its radius.
                    float rim = MathX.Clamp01((0.95f - MathF.Sqrt(u * u + v * v)) / 0.2f);
                    float a = MathX.Clamp01(density * 1.25f) * rim;
                    a = a * a * (3f - 2f * a);
                    float shade = 1f - 0.08f * MathX.Clamp01(density - 0.6f) - 0.05f * (1f - detail);
                    px[y * w + picture * cell + x] = new Color(shade, shade, shade * 1.01f, a);
                }
        }
        var texture = Texture.FromPixels(w, h, px, name);
        texture.Wrap = TextureWrap.Clamp;
        return texture;
    }
}
