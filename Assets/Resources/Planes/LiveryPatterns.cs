using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The alternative materials of the patterned liveries (4, 6, 14, 16), for high-detail parts:
/// each main-colour slot gets a copy of its own material whose texture is a grey-scale pattern
/// laid over the slot's own detail (fabric, plywood). Allied planes wear bands of chequers
/// between plain stripes, Central planes four-tone lozenge camouflage. The shader's "_IV" turns
/// the pattern light for dark, which is how liveries 6 and 16 differ from 4 and 14.
/// </summary>
internal static class LiveryPatterns
{
    /// <summary>Pixels per pattern texture side; one repeat is one 2.4 m texture tile.</summary>
    private const int Size = 256;

    private static readonly Dictionary<(bool Allies, string? Detail), Texture> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The pattern of a side laid over a slot's detail texture (null: plain).</summary>
    public static Texture Get(bool allies, string? detail)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((allies, detail), out var texture)) return texture;
            texture = Draw(allies, detail);
            Cache[(allies, detail)] = texture;
            return texture;
        }
    }

    /// <summary>One alternative material per slot with SkipIndex 0 and PaintIndex 0, in slot order.</summary>
    public static Material[] For(PlanePart part, Material?[] materials, bool allies)
    {
        var alt = new List<Material>();
        for (int i = 0; i < part.Slots.Count && i < materials.Length; i++)
        {
            MaterialSlot slot = part.Slots[i];
            if (slot.SkipIndex != 0 || slot.PaintIndex != 0 || materials[i] is not { } own) continue;
            var copy = new Material(own) { Name = own.Name + (allies ? " (Chequer)" : " (Lozenge)") };
            copy.MainTexture = Get(allies, slot.Texture);
            // Only a patterned texture has a pattern for "_IV" to invert.
            copy.SetFloat("_Pattern", 1f);
            alt.Add(copy);
        }
        return alt.ToArray();
    }

    /// <summary>The mask value (0..1) of a pattern at (u, v) of one tile.</summary>
    internal static float Mask(bool allies, float u, float v) => allies ? Chequer(u, v) : Lozenge(u, v);

    // A band of two rows of chequers, then a plain band: squadron stripes of chequers.
    private static float Chequer(float u, float v)
    {
        float band = v * 2f % 1f;
        if (band >= 0.5f) return 1f;
        int cu = (int)(u * 8f), cv = (int)(band * 4f);
        return ((cu + cv) & 1) == 0 ? 1f : 0.28f;
    }

    // Printed lozenge fabric: a staggered grid of hexagons, each one of four tones.
    private static readonly float[] Tones = [1f, 0.74f, 0.55f, 0.86f];

    private static float Lozenge(float u, float v)
    {
        // Rows of hexagon centres, every other row shifted by half a cell; the nearest centre wins.
        const int columns = 5, rows = 8;
        float x = u * columns, y = v * rows;
        int row = (int)MathF.Floor(y);
        float best = float.MaxValue;
        int bestColumn = 0, bestRow = 0;
        for (int r = row - 1; r <= row + 1; r++)
        {
            float shift = (r & 1) == 0 ? 0f : 0.5f;
            int c0 = (int)MathF.Floor(x - shift);
            for (int c = c0 - 1; c <= c0 + 1; c++)
            {
                float dx = x - (c + shift + 0.5f), dy = (y - (r + 0.5f)) * 0.62f;
                float d = dx * dx + dy * dy;
                if (d < best) { best = d; bestColumn = c; bestRow = r; }
            }
        }
        int cw = ((bestColumn % columns) + columns) % columns, rw = ((bestRow % rows) + rows) % rows;
        return Tones[(cw * 3 + rw * 2 + (rw & 2)) & 3];
    }

    private static Texture Draw(bool allies, string? detail)
    {
        TextureData? under = detail != null ? PlaneTextures.Create(detail) : null;
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float m = Mask(allies, u, v);
                (float R, float G, float B, float A) d = under != null ? under.Sample(u, v) : (1f, 1f, 1f, 1f);
                pixels[y * Size + x] = new Color(d.R * m, d.G * m, d.B * m, 1f);
            }
        var texture = Texture.FromPixels(Size, Size, pixels, allies ? "LiveryChequer" : "LiveryLozenge");
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }
}
