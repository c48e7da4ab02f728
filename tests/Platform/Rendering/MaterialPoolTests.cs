/*
 * Checks that a material pool swaps look-alike materials for one shared instance. A test asks the
 * world for its pool, passes in materials built by the same helper, and compares object identity:
 * the first material given for a look comes back for later equals. Looks that differ stay apart,
 * and the pool's count shows how many it holds.
 */
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class MaterialPoolTests
{
    private static readonly Texture Canvas = new(4, 4, "Canvas");
    private static readonly Texture Lozenge = new(4, 4, "Lozenge");

    /// <summary>
    /// Makes a new instance on each call, so that when two calls give the same object after
    /// sharing, the pool did it and not the helper.
    /// </summary>
    private static Material Fabric(string name = "FabricTop")
    {
        var m = new Material(ShaderLibrary.Standard, name) { Color = new Color(0.4f, 0.35f, 0.2f), MainTexture = Canvas };
        m.SetInt("_NS", -1);
        return m;
    }

    [Fact]
    public void MaterialsThatLookAlikeBecomeOneAndTheFirstIsKept()
    {
        using var world = TestWorlds.Make();
        var pool = MaterialPool.Of(world);
        Assert.Same(pool, MaterialPool.Of(world));
        var first = Fabric();
        Assert.Same(first, pool.Share(first));
        Assert.Same(first, pool.Share(Fabric()));
        // The same values set in another order are the same look.
        var reordered = new Material(ShaderLibrary.Standard, "FabricTop");
        reordered.SetInt("_NS", -1);
        reordered.MainTexture = Canvas;
        reordered.Color = new Color(0.4f, 0.35f, 0.2f);
        Assert.Same(first, pool.Share(reordered));
        Assert.Equal(1, pool.Count);

        // Pools belong to a world: an equal look in a second world must not return the first
        // world's instance.
        using var other = TestWorlds.Make();
        Assert.NotSame(first, MaterialPool.Of(other).Share(Fabric()));
    }

    public static TheoryData<string> Differences => new() { "colour", "texture", "int", "float", "name", "shader", "blend", "texture scale" };

    [Theory]
    [MemberData(nameof(Differences))]
    public void AnyDifferenceInTheLookKeepsThemApart(string difference)
    {
        using var world = TestWorlds.Make();
        var pool = MaterialPool.Of(world);
        var first = pool.Share(Fabric());
        // The name goes in through the constructor; the switch below makes the other changes, so
        // each case differs from the first material in one respect.
        var m = Fabric(difference == "name" ? "FabricUnder" : "FabricTop");
        switch (difference)
        {
            case "colour": m.Color = new Color(0.4f, 0.35f, 0.21f); break;
            case "texture": m.MainTexture = Lozenge; break;
            case "int": m.SetInt("_NS", 1); break;
            case "float": m.SetFloat("_Pattern", 1f); break;
            case "shader": m.Shader = ShaderLibrary.Find(ShaderLibrary.ParticleName)!; break;
            case "blend": m.Blend = BlendMode.Additive; break;
            case "texture scale": m.MainTextureScale = new System.Numerics.Vector2(2f, 2f); break;
        }
        Assert.False(first.LooksLike(m));
        Assert.Same(m, pool.Share(m));
        Assert.Equal(2, pool.Count);
    }
}
