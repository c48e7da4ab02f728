/*
 * Checks how materials store values and how renderers share or copy them. Shared materials go into
 * a renderer's slots as they are; reading the renderer's own material replaces the slot with a
 * private copy, and later writes reach only that copy. The other tests work on materials directly:
 * shader defaults, access by property name, copying, and changing or missing shaders. xUnit
 * constructs the class anew for each test case, so the shader registration runs many times in one
 * process and has to bear repetition.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class MaterialTests
{
    // The game registers its shaders at start-up; several cases here look them up by name.
    public MaterialTests() => GameShaders.Register();

    /// <summary>
    /// Puts the given instances into the slots without copying, one slot per material in argument
    /// order. Passing one material to two calls therefore makes two renderers that share it.
    /// </summary>
    private static MeshRenderer Renderer(World world, string name, params Material[] materials)
    {
        var r = world.CreateObject(name).Add<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void WritingThroughOneRendererCopiesOnceAndLeavesTheSharedMaterialAndOtherRenderersAlone()
    {
        var world = TestWorlds.Make();
        var shared = new Material(GameShaders.PropellerName, "Prop");
        var a = Renderer(world, "A", shared);
        var b = Renderer(world, "B", shared);

        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);

        // The read itself makes the copy and puts it in slot 0; the write on the next line then
        // lands on the copy. Reading SharedMaterial, as above, makes none.
        var own = a.Material!;
        own.SetFloat("_Revolution", 0.25f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);            // the copy is made once
        Assert.Same(own, a.SharedMaterial);      // and is what this renderer draws from now on
        // Nothing has set this value on the shared material, so 0 is what it reads by default. A
        // 0.25 here would mean that the write had gone through to it.
        Assert.Equal(0f, shared.GetFloat("_Revolution"));
        Assert.Equal(0f, b.SharedMaterial!.GetFloat("_Revolution"));
        Assert.Equal(0.25f, a.GetSlot(0)!.GetFloat("_Revolution"));
        Assert.Same(shared, own.CopiedFrom);
    }

    [Fact]
    public void ReplacingTheSlotListSwapsEveryMaterialAndOwnCopiesPerSlot()
    {
        var world = TestWorlds.Make();
        var body = new Material(ShaderLibrary.StandardName, "Body");
        var wing = new Material(ShaderLibrary.StandardName, "Wing");
        var r = Renderer(world, "Plane", body, wing);
        var alt = new Material(ShaderLibrary.StandardName, "Alt");

        // Replaces the whole list. Keeping wing in slot 1 shows that an unchanged entry stays the
        // same instance.
        r.SharedMaterials = new[] { alt, wing };
        Assert.Same(alt, r.GetSlot(0));
        Assert.Same(wing, r.GetSlot(1));

        // Copies both slots in one read, and the renderer draws from the copies afterwards: the
        // write to own[1] below is read back through GetSlot(1), while wing keeps the shader's
        // default of 1.
        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(alt, own[0]);
        Assert.NotSame(wing, own[1]);
        own[1]!.SetInt("_NS", -1);
        Assert.Equal(1, wing.GetInt("_NS"));
        Assert.Equal(-1, r.GetSlot(1)!.GetInt("_NS"));
    }

    [Fact]
    public void PropertiesAreSetAndReadByNameWithShaderDefaults()
    {
        var m = new Material(ShaderLibrary.StandardName);
        // Defaults come from the shader.
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(1, m.GetInt("_NS"));
        Assert.Equal(0, m.GetInt("_IV"));
        Assert.Equal(Vector2.One, m.MainTextureScale);

        // Values are written by one route and, where there are two, read by the other: "_Color"
        // and Color are one value, as are the scale and offset of "_MainTex" and the MainTexture
        // properties.
        m.SetColor("_Color", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        m.SetInt("_IV", 1);
        m.SetFloat("_Glossiness", 0.75f);
        m.SetVector("FogParam", new Vector4(1, 2, 3, 4));
        m.SetColor("_TransColor", Color.Red);
        m.MainTextureOffset = new Vector2(0.5f, 0.25f);
        m.SetTextureScale("_MainTex", new Vector2(3, 4));

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), m.GetColor("_Color"));
        Assert.Equal(1, m.GetInt("_IV"));
        Assert.Equal(0.75f, m.GetFloat("_Glossiness"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("FogParam"));
        Assert.Equal(Color.Red, m.GetColor("_TransColor"));
        Assert.Equal(new Vector2(0.5f, 0.25f), m.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(3, 4), m.MainTextureScale);
        Assert.True(m.HasProperty("FogParam"));
        // A property that neither the shader nor a setter has supplied is reported as absent.
        Assert.False(m.HasProperty("_Nothing"));
        // A faded colour makes the surface blend.
        Assert.True(m.IsTransparent);
        // White has alpha 1, against 0.4 set above. Transparency follows the current colour, so it
        // goes back to opaque without any other call.
        m.Color = Color.White;
        Assert.False(m.IsTransparent);
    }

    [Fact]
    public void ACopyKeepsValuesButChangesIndependently()
    {
        var source = new Material(GameShaders.GroundName);
        source.SetFloat("_Intensity", 0.5f);
        var tex = Texture.Solid(Color.Green);
        source.MainTexture = tex;
        // Numbers are copied by value, but the texture is the same object in both materials.
        // Repainting the texture would show in both, whereas a new float or offset stays with the
        // material it was set on.
        var copy = new Material(source);
        Assert.Equal(0.5f, copy.GetFloat("_Intensity"));
        Assert.Same(tex, copy.MainTexture);
        copy.SetFloat("_Intensity", 1f);
        copy.MainTextureOffset = new Vector2(0.1f, 0);
        Assert.Equal(0.5f, source.GetFloat("_Intensity"));
        Assert.Equal(Vector2.Zero, source.MainTextureOffset);
    }

    [Theory]
    [InlineData(ShaderLibrary.StandardName, "_NS")]
    [InlineData(ShaderLibrary.SkyName, "_SkyTint")]
    [InlineData(ShaderLibrary.SkyName, "_GroundColor")]
    [InlineData(GameShaders.PropellerName, "_Revolution")]
    [InlineData(GameShaders.CloudName, "_ColorBase")]
    [InlineData(GameShaders.GroundName, "_Intensity")]
    [InlineData(ShaderLibrary.VolumeFogName, "FogParam")]
    [InlineData(ShaderLibrary.VolumeFogName, "_FogColor")]
    [InlineData(GameShaders.ToonName, "CamPos")]
    [InlineData(GameShaders.ToonName, "fogDens")]
    [InlineData(GameShaders.ToonName, "_fogCol")]
    [InlineData(GameShaders.TestName, "_Black")]
    [InlineData(GameShaders.TestName, "myarray2")]
    public void ShadersAreFoundByNameAndOfferTheirProperties(string shaderName, string property)
    {
        // The property is looked up twice, on the shader and on a new material made from it, so a
        // material must offer its shader's properties before anything has been set.
        var shader = ShaderLibrary.Find(shaderName);
        Assert.NotNull(shader);
        Assert.True(shader!.HasProperty(property));
        Assert.True(new Material(shader).HasProperty(property));
    }

    [Fact]
    public void AnUnknownShaderNameFallsBackToTheStandardShader()
    {
        Assert.Null(ShaderLibrary.Find("Custom/Missing"));
        // Construction does not fail on an unknown name. The material gets the standard shader and
        // keeps the requested name in MissingShaderName, where the caller can find out what was
        // asked for.
        var m = new Material("Custom/Missing");
        Assert.Same(ShaderLibrary.Standard, m.Shader);
        Assert.Equal("Custom/Missing", m.MissingShaderName);
    }

    [Fact]
    public void SwappingTheShaderKeepsValuesAndAddsTheNewShadersProperties()
    {
        var m = new Material(ShaderLibrary.StandardName) { Color = Color.Blue };
        // The colour was set under the old shader and must survive the change, while "fogDens"
        // becomes available only through the new one.
        m.Shader = ShaderLibrary.Find(GameShaders.ToonName)!;
        Assert.Equal(Color.Blue, m.Color);
        Assert.True(m.HasProperty("fogDens"));
    }
}
