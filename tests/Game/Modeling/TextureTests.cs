/*
 * Checks the textures from PlaneTextures by their pixels alone, with no reference images. The
 * repeating ones are judged against themselves: the colour step across the wrap-around is compared
 * with the average step between neighbouring lines inside. The markings are sampled at chosen u, v
 * points and compared with expected colours and opacity. Both tests build a fresh texture by name
 * for each case.
 */
using Dogfight.Modeling;

namespace Dogfight.Tests.Game;

public class TextureTests
{
    private static TextureData Make(string name) => name switch
    {
        _ => PlaneTextures.Create(name)!,
    };

    // Mean colour step between pixel columns (a, b), or rows when !columns.
    private static double Step(TextureData t, int a, int b, bool columns)
    {
        // The red, green and blue differences are added, not averaged, so a step of 0.1 in all
        // three channels counts as 0.3.
        double sum = 0;
        int n = columns ? t.Height : t.Width;
        for (int k = 0; k < n; k++)
        {
            var p = columns ? t.Get(a, k) : t.Get(k, a);
            var q = columns ? t.Get(b, k) : t.Get(k, b);
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
        }
        return sum / n;
    }

    [Theory]
    [InlineData("Fabric")]
    [InlineData("Plywood")]
    public void Repeating_textures_continue_across_their_edges(string name)
    {
        var t = Make(name);
        foreach (bool columns in new[] { true, false })
        {
            int size = columns ? t.Width : t.Height;
            double inside = 0;
            for (int k = 1; k < size; k++) inside += Step(t, k - 1, k, columns);
            // A side of size pixels has size − 1 neighbouring pairs.
            inside /= size - 1;
            double seam = Step(t, size - 1, 0, columns);
            // The wrap-around step is no rougher than a typical step inside (a seam would stand out by far).
            Assert.True(seam <= 2.5 * inside + 0.01, $"{name} {(columns ? "left/right" : "top/bottom")}: seam {seam:F4} vs {inside:F4}");
        }
    }

    [Theory]
    [InlineData("Roundel", 0.5f, 0.5f, 0.72f, 0.10f, 0.10f, 1f)]
    [InlineData("Roundel", 0.5f, 0.25f, 0.95f, 0.95f, 0.95f, 1f)]
    [InlineData("Roundel", 0.5f, 0.05f, 0.12f, 0.16f, 0.45f, 1f)]
    [InlineData("Roundel", 0.02f, 0.02f, -1f, -1f, -1f, 0f)]
    [InlineData("IronCross", 0.5f, 0.5f, 0.05f, 0.05f, 0.05f, 1f)]
    [InlineData("IronCross", 0.05f, 0.05f, 0.95f, 0.95f, 0.95f, 1f)]
    [InlineData("Balkenkreuz", 0.5f, 0.2f, 0.05f, 0.05f, 0.05f, 1f)]
    [InlineData("Balkenkreuz", 0.05f, 0.05f, -1f, -1f, -1f, 0f)]
    [InlineData("RudderStripes", 0.1f, 0.5f, 0.12f, 0.16f, 0.45f, 1f)]
    [InlineData("RudderStripes", 0.9f, 0.5f, 0.72f, 0.10f, 0.10f, 1f)]
    public void Markings_have_their_colours_where_they_belong(string name, float u, float v, float r, float g, float b, float a)
    {
        var px = Make(name).Sample(u, v);
        Assert.Equal(a, px.A, 0.02f);
        // A negative red marks a point that must be transparent: only its alpha is checked, since
        // its colour does not show.
        if (r >= 0)
        {
            Assert.Equal(r, px.R, 0.02f);
            Assert.Equal(g, px.G, 0.02f);
            Assert.Equal(b, px.B, 0.02f);
        }
    }
}
