namespace Dogfight.Modeling;

/// <summary>
/// The planes' textures, drawn in code. Fabric, plywood and wood are grey-scale detail meant to be
/// multiplied by the slot colour (the livery paints them); markings carry their own colours and an
/// alpha mask (draw alpha-tested, threshold 0.5); the propeller disc is translucent.
/// </summary>
public static class PlaneTextures
{
    /// <summary>Texture names used by <see cref="MaterialSlot.Texture"/>.</summary>
    public static readonly string[] Names = ["Fabric", "Plywood", "Wood", "Roundel", "RudderStripes", "IronCross", "Balkenkreuz", "PropellerDisc"];

    private static readonly (float R, float G, float B) RoundelRed = (0.72f, 0.10f, 0.10f);
    private static readonly (float R, float G, float B) RoundelWhite = (0.95f, 0.95f, 0.95f);
    private static readonly (float R, float G, float B) RoundelBlue = (0.12f, 0.16f, 0.45f);
    private static readonly (float R, float G, float B) CrossBlack = (0.05f, 0.05f, 0.05f);

    /// <summary>The texture called <paramref name="name"/>, or null for an unknown name.</summary>
    public static TextureData? Create(string name) => name switch
    {
        "Fabric" => Fabric(),
        "Plywood" => Plywood(),
        "Wood" => Wood(),
        "Roundel" => Roundel(),
        "RudderStripes" => RudderStripes(),
        "IronCross" => IronCross(),
        "Balkenkreuz" => Balkenkreuz(),
        "PropellerDisc" => PropellerDisc(),
        _ => null,
    };

    /// <summary>Doped linen: a faint weave and eight rib tapes with stitching per repeat (rows of constant v are ribs).</summary>
    public static TextureData Fabric(int size = 256)
    {
        var t = new TextureData("Fabric", size, size);
        var noise = new TileNoise(64, 7);
        int ribEvery = size / 8;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float weave = ((x + y) & 1) == 0 ? 0.012f : -0.012f;
                float mottle = (noise.Fractal(u, v, 8, 3) - 0.5f) * 0.06f;
                float c = 0.93f + weave + mottle;
                int d = y % ribEvery;
                if (d < 3 || d > ribEvery - 3)
                {
                    // Tape over the rib: a little lighter, with a stitch every few pixels.
                    c += 0.04f;
                    if (d == 0 && x % 6 < 2) c -= 0.09f;
                }
                t.Set(x, y, c, c, c * 0.98f);
            }
        }
        return t;
    }

    /// <summary>Birch plywood: long grain along u with a few figure lines; tiles both ways.</summary>
    public static TextureData Plywood(int size = 256)
    {
        var t = new TextureData("Plywood", size, size);
        var noise = new TileNoise(64, 11);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float warp = noise.Fractal(u, v, 2, 3) * 3f;
                float grain = 0.5f + 0.5f * MathF.Sin((v * 24 + warp) * MathF.Tau);
                float c = 0.86f + 0.08f * grain + (noise.Fractal(u, v, 16, 2) - 0.5f) * 0.05f;
                t.Set(x, y, c, c * 0.97f, c * 0.92f);
            }
        }
        return t;
    }

    /// <summary>Laminated walnut/mahogany for propellers and struts: alternating laminations along v, grain along u.</summary>
    public static TextureData Wood(int size = 128)
    {
        var t = new TextureData("Wood", size, size);
        var noise = new TileNoise(32, 5);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float lamination = ((int)(v * 8) & 1) == 0 ? 1.0f : 0.80f;
                float grain = 0.5f + 0.5f * MathF.Sin((u * 3 + v * 40 + noise.Fractal(u, v, 4, 2) * 2) * MathF.Tau);
                float c = lamination * (0.85f + 0.15f * grain);
                t.Set(x, y, c, c * 0.95f, c * 0.9f);
            }
        }
        return t;
    }

    /// <summary>British roundel: red centre, white ring, blue ring; transparent outside.</summary>
    public static TextureData Roundel(int size = 128)
    {
        var t = new TextureData("Roundel", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                var c = r < 0.36f ? RoundelRed : r < 0.68f ? RoundelWhite : RoundelBlue;
                t.Set(x, y, c.R, c.G, c.B, r < 0.98f ? 1 : 0);
            }
        }
        return t;
    }

    /// <summary>Rudder stripes: blue at the hinge (u = 0), white, red at the trailing edge.</summary>
    public static TextureData RudderStripes(int width = 96, int height = 64)
    {
        var t = new TextureData("RudderStripes", width, height) { Repeat = false };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = x < width / 3 ? RoundelBlue : x < 2 * width / 3 ? RoundelWhite : RoundelRed;
                t.Set(x, y, c.R, c.G, c.B);
            }
        }
        return t;
    }

    /// <summary>The early German marking: a black cross pattée on a white square field (opaque: fills a rudder too).</summary>
    public static TextureData IronCross(int size = 128)
    {
        var t = new TextureData("IronCross", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / size * 2 - 1), dy = MathF.Abs((y + 0.5f) / size * 2 - 1);
                float along = MathF.Max(dx, dy), across = MathF.Min(dx, dy);
                // Arms flare from a narrow centre to broad, straight ends.
                bool cross = along < 0.84f && across < 0.10f + 0.42f * along * along;
                var c = cross ? CrossBlack : RoundelWhite;
                t.Set(x, y, c.R, c.G, c.B);
            }
        }
        return t;
    }

    /// <summary>The 1918 straight-armed cross: black bars with a white border; transparent elsewhere.</summary>
    public static TextureData Balkenkreuz(int size = 128)
    {
        var t = new TextureData("Balkenkreuz", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / size * 2 - 1), dy = MathF.Abs((y + 0.5f) / size * 2 - 1);
                float along = MathF.Max(dx, dy), across = MathF.Min(dx, dy);
                bool black = along < 0.82f && across < 0.17f;
                bool white = along < 0.94f && across < 0.29f;
                var c = black ? CrossBlack : RoundelWhite;
                t.Set(x, y, c.R, c.G, c.B, black || white ? 1 : 0);
            }
        }
        return t;
    }

    /// <summary>The spinning propeller: a translucent disc, denser near the blade roots, with a faint tip ring.</summary>
    public static TextureData PropellerDisc(int size = 128)
    {
        var t = new TextureData("PropellerDisc", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r > 1 ? 0 : 0.10f + 0.28f * MathF.Exp(-MathF.Pow((r - 0.45f) / 0.3f, 2)) + (r > 0.9f && r < 0.96f ? 0.15f : 0);
                float angle = MathF.Atan2(dy, dx);
                a *= 0.85f + 0.15f * MathF.Cos(angle * 2);
                t.Set(x, y, 0.28f, 0.20f, 0.12f, a);
            }
        }
        return t;
    }
}
