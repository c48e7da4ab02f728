using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The painted surfaces of the quiz studio, made in code: board faces (rounded, with a gilt
/// rim), the backdrop's dusk sky over the lines with biplanes and searchlights, the studio
/// floor and the dais, and the two national markings of the banners. Pixels are painted with
/// v upward (row 0 at the bottom), as uvs count.
/// </summary>
public static class StageTextures
{
    /// <summary>Gilt of rims and badges.</summary>
    public static readonly Color Gilt = new(0.95f, 0.74f, 0.32f);

    private delegate Color Paint(float u, float v);

    private static Texture Make(int w, int h, string name, Paint paint, TextureWrap wrap = TextureWrap.Clamp)
    {
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++) pixels[y * w + x] = paint((x + 0.5f) / w, v);
        }
        var t = Texture.FromPixels(w, h, pixels, name);
        t.Wrap = wrap;
        return t;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = System.Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    // Signed distance to a rounded rectangle of half size (hx, hy) and corner radius r, in pixels' units.
    private static float RoundedBox(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - hx + r, qy = MathF.Abs(py) - hy + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// A board face of an aspect (width over height): a rounded panel whose colour runs from
    /// <paramref name="top"/> to <paramref name="bottom"/>, a gilt rim, a soft sheen across the
    /// upper half and, with <paramref name="badge"/>, a gilt disc at the left for a letter.
    /// Outside the corners it is clear.
    /// </summary>
    public static Texture BoardFace(float aspect, Color top, Color bottom, bool badge = false, string name = "Board")
    {
        int h = 192, w = System.Math.Clamp((int)(h * aspect), 64, 1024);
        float hx = w * 0.5f - 2f, hy = h * 0.5f - 2f, r = h * 0.22f, rim = h * 0.045f;
        return Make(w, h, name, (u, v) =>
        {
            float px = (u - 0.5f) * w, py = (v - 0.5f) * h;
            float d = RoundedBox(px, py, hx, hy, r);
            float alpha = Smooth(1f, -1f, d);
            if (alpha <= 0f) return Color.Clear;
            Color c = Mix(bottom, top, v);
            float sheen = Smooth(0.45f, 0.95f, v) * (1f - Smooth(0.9f, 1f, v)) * 0.18f;
            c = new Color(c.R + sheen, c.G + sheen, c.B + sheen);
            // A thin dark groove inside the rim, then the rim itself, lit from above.
            float groove = Smooth(rim + 3f, rim + 1f, -d) * Smooth(rim - 1f, rim + 1f, -d);
            c = Mix(c, new Color(0.02f, 0.02f, 0.04f), groove * 0.6f);
            float onRim = Smooth(rim + 0.5f, rim - 0.5f, -d);
            Color gilt = Mix(Gilt * 0.7f, Gilt * 1.15f, v) with { A = 1f };
            c = Mix(c, gilt, onRim);
            if (badge)
            {
                float bx = px + hx - h * 0.5f, dist = MathF.Sqrt(bx * bx + py * py);
                float outer = h * 0.31f, inner = outer - rim * 1.2f;
                c = Mix(c, gilt, Smooth(outer + 1f, outer - 1f, dist));
                c = Mix(c, Mix(new Color(0.05f, 0.06f, 0.16f), new Color(0.12f, 0.16f, 0.38f), v), Smooth(inner + 1f, inner - 1f, dist));
            }
            return c with { A = alpha };
        });
    }

    /// <summary>A soft glow of a board's shape (white, fading out past its edge), drawn behind a board.</summary>
    public static Texture Halo(float aspect)
    {
        int h = 96, w = System.Math.Clamp((int)(h * aspect), 32, 512);
        float hx = w * 0.5f - h * 0.3f, hy = h * 0.5f - h * 0.3f, r = h * 0.15f;
        return Make(w, h, "Halo", (u, v) =>
        {
            float d = RoundedBox((u - 0.5f) * w, (v - 0.5f) * h, hx, hy, r);
            float a = d < 0f ? 0.25f : MathF.Exp(-d / (h * 0.09f));
            return new Color(1f, 1f, 1f, System.Math.Clamp(a, 0f, 1f) * Smooth(h * 0.3f, h * 0.1f, d));
        });
    }

    /// <summary>
    /// The backdrop: a dusk sky from deep blue to a glowing horizon, banks of cloud, three
    /// searchlight beams, biplanes in silhouette and the dark line of the front with its
    /// flashes. It wraps round the studio, so it is wide.
    /// </summary>
    public static Texture Backdrop()
    {
        const int w = 2048, h = 560;
        Color zenith = new(0.05f, 0.08f, 0.22f), mid = new(0.28f, 0.22f, 0.45f), glow = new(0.98f, 0.55f, 0.25f), horizon = new(1f, 0.82f, 0.5f);
        (float U, float V, float Size, float Tilt)[] planes = { (0.18f, 0.62f, 0.05f, -8f), (0.27f, 0.7f, 0.032f, 4f), (0.62f, 0.74f, 0.045f, 10f), (0.78f, 0.58f, 0.036f, -5f), (0.46f, 0.83f, 0.026f, 0f) };
        (float U, float Angle)[] beams = { (0.3f, 0.35f), (0.55f, -0.25f), (0.83f, 0.12f) };
        return Make(w, h, "Backdrop", (u, v) =>
        {
            // Sky: zenith to violet to the glow of a sun just set, brightest in the middle.
            float centre = 1f - MathF.Abs(u - 0.5f) * 1.2f;
            Color c = v > 0.55f ? Mix(mid, zenith, (v - 0.55f) / 0.45f) : Mix(Mix(horizon, glow, v / 0.3f > 1f ? 1f : v / 0.3f), mid, Smooth(0.3f, 0.55f, v));
            c = Mix(c, c * (0.75f + 0.25f * centre), 1f) with { A = 1f };
            // Long banks of cloud lit from below.
            float cloud = ProceduralTextures.Fractal(u * 3f, v * 1.2f, 4, 4, 17);
            float band = Smooth(0.52f, 0.62f, cloud) * Smooth(0.25f, 0.38f, v) * (1f - Smooth(0.7f, 0.9f, v));
            Color lit = Mix(new Color(0.95f, 0.6f, 0.45f), new Color(0.3f, 0.25f, 0.42f), Smooth(0.3f, 0.7f, v));
            c = Mix(c, lit, band * 0.7f);
            // Searchlights sweeping up from the lines.
            foreach (var (bu, angle) in beams)
            {
                float dx = (u - bu) * w / h - (v - 0.12f) * MathF.Tan(angle);
                float width = 0.004f + 0.05f * v;
                float beam = Smooth(width, 0f, MathF.Abs(dx)) * Smooth(0.12f, 0.2f, v) * (1f - v * 0.8f);
                c = Mix(c, new Color(0.95f, 0.95f, 0.85f), beam * 0.35f);
            }
            // Biplanes: two wings, struts, a fuselage with its tail, seen from the side.
            foreach (var (pu, pv, size, tilt) in planes)
            {
                float ax = (u - pu) * w / h / size, ay = (v - pv) / size;
                float a = tilt * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
                float x = ax * ca + ay * sa, y = -ax * sa + ay * ca;
                bool body = MathF.Abs(y + 0.02f) < 0.09f - MathF.Max(0f, x - 0.2f) * 0.08f && x > -0.55f && x < 0.75f;
                bool upper = MathF.Abs(y - 0.28f) < 0.03f && x > -0.25f && x < 0.3f;
                bool lower = MathF.Abs(y + 0.1f) < 0.03f && x > -0.2f && x < 0.28f;
                bool strut = (MathF.Abs(x + 0.12f) < 0.018f || MathF.Abs(x - 0.16f) < 0.018f) && y > -0.1f && y < 0.28f;
                bool fin = x > 0.6f && x < 0.78f && y > 0f && y < 0.2f - (0.78f - x) * 0.5f;
                bool tail = x > 0.55f && x < 0.8f && MathF.Abs(y) < 0.025f;
                bool prop = MathF.Abs(x + 0.58f) < 0.015f && MathF.Abs(y) < 0.2f;
                if (body || upper || lower || strut || fin || tail || prop) c = Mix(c, new Color(0.05f, 0.04f, 0.08f), 0.92f);
            }
            // The front: a dark ragged ridge with shell flashes along it.
            float ridge = 0.1f + 0.035f * ProceduralTextures.Fractal(u * 4f, 0.5f, 8, 3, 5) + 0.01f * MathF.Sin(u * 90f);
            if (v < ridge)
            {
                float flash = MathF.Max(0f, MathF.Sin(u * 37f) * MathF.Sin(u * 13f + 1f)) * Smooth(ridge, ridge - 0.05f, v);
                c = Mix(new Color(0.04f, 0.035f, 0.05f), new Color(1f, 0.6f, 0.3f), flash * 0.25f);
            }
            return c with { A = 1f };
        });
    }

    /// <summary>The studio floor: dark lacquered boards with fine seams (tiles every metre when scaled).</summary>
    public static Texture Floor()
    {
        const int s = 256;
        return Make(s, s, "StudioFloor", (u, v) =>
        {
            float grain = ProceduralTextures.Fractal(u, v * 0.25f, 8, 3, 41);
            float seam = MathF.Min(Smooth(0f, 0.012f, u) * Smooth(1f, 0.988f, u), Smooth(0f, 0.012f, v) * Smooth(1f, 0.988f, v));
            float k = 0.75f + 0.25f * grain;
            var c = new Color(0.07f * k, 0.08f * k, 0.12f * k);
            return Mix(new Color(0.01f, 0.01f, 0.02f), c, seam);
        }, TextureWrap.Repeat);
    }

    /// <summary>The top of the dais: rings of navy and gilt around a star, for a disc with uvs across it.</summary>
    public static Texture DaisTop()
    {
        const int s = 512;
        return Make(s, s, "DaisTop", (u, v) =>
        {
            float x = u * 2f - 1f, y = v * 2f - 1f;
            float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
            Color navy = new(0.08f, 0.1f, 0.26f), deep = new(0.04f, 0.05f, 0.14f);
            Color c = Mix(navy, deep, r);
            float ring = Smooth(0.012f, 0f, MathF.Abs(r - 0.94f)) + Smooth(0.008f, 0f, MathF.Abs(r - 0.62f)) + Smooth(0.006f, 0f, MathF.Abs(r - 0.3f));
            float rays = Smooth(0.55f, 1f, MathF.Cos(a * 16f)) * Smooth(0.62f, 0.3f, r) * 0.35f;
            c = Mix(c, Gilt, System.Math.Clamp(ring, 0f, 1f) * 0.9f + rays);
            return c with { A = 1f };
        });
    }

    /// <summary>The British roundel (red, white, blue) on white cloth with a gilt fringe at the foot.</summary>
    public static Texture Roundel() => Make(256, 512, "Roundel", (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.56f) * 4f;
        float r = MathF.Sqrt(x * x + y * y);
        Color c = new(0.93f, 0.91f, 0.86f);
        if (r < 0.86f) c = new Color(0.12f, 0.2f, 0.55f);
        if (r < 0.6f) c = new Color(0.95f, 0.94f, 0.9f);
        if (r < 0.32f) c = new Color(0.75f, 0.08f, 0.1f);
        return Fringe(c, u, v);
    });

    /// <summary>The German cross pattée (black on a white field) on cloth with a gilt fringe at the foot.</summary>
    public static Texture CrossPattee() => Make(256, 512, "CrossPattee", (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.56f) * 4f;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        Color c = new(0.93f, 0.91f, 0.86f);
        // Each arm widens towards its end: within the arm's half width, which grows with distance.
        bool arm(float along, float across) => along < 0.85f && across < 0.12f + along * 0.42f;
        bool inside = (arm(ax, ay) && ax >= ay) || (arm(ay, ax) && ay > ax);
        bool outline = !inside && ((arm(ax * 0.93f, ay * 0.93f) && ax >= ay) || (arm(ay * 0.93f, ax * 0.93f) && ay > ax));
        if (outline) c = new Color(0.98f, 0.98f, 0.96f);
        if (inside) c = new Color(0.05f, 0.05f, 0.06f);
        return Fringe(c, u, v);
    });

    private static Color Fringe(Color c, float u, float v)
    {
        if (v < 0.1f) return Mix(Gilt * 0.8f, Gilt, MathF.Abs(MathF.Sin(u * 60f))) with { A = v < 0.1f - 0.06f * MathF.Abs(MathF.Sin(u * 31.4f)) ? 0f : 1f };
        float hem = Smooth(0.1f, 0.13f, v) * Smooth(1f, 0.97f, v);
        return Mix(Gilt, c, hem) with { A = 1f };
    }

    /// <summary>A white ring on a clear square (the gaze cursor).</summary>
    public static Texture Ring() => Make(64, 64, "CursorRing", (u, v) =>
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 64f;
        float a = Smooth(31f, 29.5f, r) * Smooth(20f, 21.5f, r) + Smooth(5f, 3.5f, r);
        return new Color(1f, 1f, 1f, System.Math.Clamp(a, 0f, 1f));
    });

    /// <summary>A lit bulb: a white-hot core in a soft halo.</summary>
    public static Texture BulbGlow() => Make(64, 64, "BulbGlow", (u, v) =>
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float core = Smooth(0.22f, 0.14f, r);
        float halo = MathF.Exp(-r * r * 9f) * 0.8f;
        return new Color(1f, 1f, 1f, System.Math.Clamp(core + halo - 0.01f, 0f, 1f));
    });

    /// <summary>A round soft glow, white fading out to the edge (bulbs, beams' ends).</summary>
    public static Texture Glow() => Make(64, 64, "Glow", (u, v) =>
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        return new Color(1f, 1f, 1f, System.Math.Clamp(MathF.Exp(-r * r * 4f) - 0.02f, 0f, 1f));
    });
}
