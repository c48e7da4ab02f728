using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// The shaders known by name. The engine registers its own at start-up (the names are in the
/// constants below); a game may register more. Lookups are by exact name.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>The standard lit surface: sun, point and spot lights, hemisphere ambient, distance fog, texture × "_Color", "_NS", "_IV".</summary>
    public const string StandardName = "Standard";
    /// <summary>The sky dome: "_SkyTint" above, "_GroundColor" at the horizon, a sun disc.</summary>
    public const string SkyName = "Dogfight/Sky";
    /// <summary>The spinning-propeller disc: "_Revolution" turns a blurred blade pattern.</summary>
    public const string PropellerName = "Dogfight/Propeller";
    /// <summary>Cloud billboards: texture tinted by "_ColorBase" (clamped), soft alpha, lit by the supplied normals.</summary>
    public const string CloudName = "Dogfight/Cloud";
    /// <summary>The ground: tiled "_MainTex" with scale and offset, darkened by "_Intensity".</summary>
    public const string GroundName = "Dogfight/Ground";
    /// <summary>A local fog volume: "_FogColor" and "FogParam" (centre xyz, radius w).</summary>
    public const string VolumeFogName = "Dogfight/VolumeFog";
    /// <summary>Unlit interface surfaces: texture × "_Color" × vertex colour, no fog.</summary>
    public const string UiName = "Dogfight/UI";
    /// <summary>The stage's toon shader ("CamPos", "fogDens", "_fogCol").</summary>
    public const string ToonName = "Custom/Standard_Toon";
    /// <summary>The stage's test shader ("_Color", "_TransColor", "_Black", "myarray0".."myarray2", and the toon fog).</summary>
    public const string TestName = "Custom/TEST";
    /// <summary>Billboards and ribbons of particles and lines: texture × vertex colour with fog.</summary>
    internal const string ParticleName = "Dogfight/Particle";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Shader> Shaders = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        Standard = Add(StandardName, ShaderSources.Surface, ShaderSources.StandardFragment,
            new[] { Shader.C("_Color", Color.White), Shader.T("_MainTex"), Shader.I("_NS", 1), Shader.I("_IV", 0), Shader.F("_Glossiness", 0.25f), Shader.F("_Cutoff", 0f), Shader.F("_Pattern", 0f) },
            BlendMode.Auto, CullMode.Back, instancing: true, queue: 0);
        Add(SkyName, ShaderSources.Surface, ShaderSources.SkyFragment,
            new[] { Shader.C("_SkyTint", new Color(0.36f, 0.56f, 0.86f)), Shader.C("_GroundColor", new Color(0.78f, 0.82f, 0.86f)), Shader.F("_SunSize", 0.035f), Shader.F("_Exposure", 1f) },
            BlendMode.Opaque, CullMode.Off, false, 0);
        Add(PropellerName, ShaderSources.Surface, ShaderSources.PropellerFragment,
            new[] { Shader.C("_Color", new Color(0.22f, 0.17f, 0.12f, 0.9f)), Shader.F("_Revolution", 0f), Shader.F("_Blades", 2f), Shader.T("_MainTex") },
            BlendMode.Transparent, CullMode.Off, false, 10);
        Add(CloudName, ShaderSources.Surface, ShaderSources.CloudFragment,
            new[] { Shader.C("_ColorBase", Color.White), Shader.T("_MainTex") },
            BlendMode.Transparent, CullMode.Off, false, 5);
        Add(GroundName, ShaderSources.Surface, ShaderSources.GroundFragment,
            new[] { Shader.C("_Color", Color.White), Shader.T("_MainTex"), Shader.F("_Intensity", 1f) },
            BlendMode.Opaque, CullMode.Back, false, 0);
        Add(VolumeFogName, ShaderSources.Surface, ShaderSources.VolumeFogFragment,
            new[] { Shader.C("_FogColor", Color.White), Shader.V("FogParam", new Vector4(0, 0, 0, 10)) },
            BlendMode.Transparent, CullMode.Off, false, 20);
        Add(UiName, ShaderSources.Surface, ShaderSources.UiFragment,
            new[] { Shader.C("_Color", Color.White), Shader.T("_MainTex") },
            BlendMode.Transparent, CullMode.Off, false, 30);
        Add(ToonName, ShaderSources.Surface, ShaderSources.ToonFragment,
            new[] { Shader.C("_Color", Color.White), Shader.T("_MainTex"), Shader.V("CamPos", Vector4.Zero), Shader.F("fogDens", 0f), Shader.C("_fogCol", Color.Gray) },
            BlendMode.Auto, CullMode.Back, false, 0);
        Add(TestName, ShaderSources.Surface, ShaderSources.TestFragment,
            new[]
            {
                Shader.C("_Color", Color.White), Shader.T("_MainTex"), Shader.C("_TransColor", Color.Clear), Shader.F("_Black", 0f),
                Shader.F("myarray0", 0f), Shader.F("myarray1", 0f), Shader.F("myarray2", 0f),
                Shader.V("CamPos", Vector4.Zero), Shader.F("fogDens", 0f), Shader.C("_fogCol", Color.Gray),
            },
            BlendMode.Auto, CullMode.Back, false, 0);
        Add(ParticleName, ShaderSources.Surface, ShaderSources.ParticleFragment,
            new[] { Shader.T("_MainTex") }, BlendMode.Transparent, CullMode.Off, false, 40);
    }

    /// <summary>The standard lit shader; also what a missing or broken shader is drawn with.</summary>
    public static Shader Standard { get; }

    /// <summary>The shader registered under a name, or null when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate) return Shaders.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>The shader registered under a name, or the standard one when there is none.</summary>
    public static Shader FindOrStandard(string name) => Find(name) ?? Standard;

    /// <summary>Every registered name.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return Shaders.Keys.ToArray(); }
    }

    /// <summary>
    /// Registers (or replaces) a shader. The vertex code may be <see cref="ShaderSources.Surface"/>
    /// (world position, uv with "_MainTex_ST", normal and vertex colour for the fragment stage);
    /// fragment code may use the lighting helpers of <see cref="ShaderSources.Lighting"/> through the
    /// line <c>#include lighting</c>.
    /// </summary>
    public static Shader Register(string name, string vertex, string fragment, IReadOnlyList<ShaderPropertyDefault> properties,
        BlendMode blend = BlendMode.Auto, CullMode cull = CullMode.Back)
        => Add(name, vertex, fragment, properties.ToArray(), blend, cull, false, 0);

    private static Shader Add(string name, string vertex, string fragment, ShaderPropertyDefault[] properties, BlendMode blend, CullMode cull, bool instancing, int queue)
    {
        // Every surface needs the main texture's scale and offset so uvs are not squashed to 0.
        var list = new List<ShaderPropertyDefault>(properties);
        bool hasTex = false;
        foreach (var p in properties) if (p.Name == "_MainTex") hasTex = true;
        if (!hasTex) list.Add(Shader.T("_MainTex"));
        var shader = new Shader(name, vertex, fragment.Replace("#include lighting", ShaderSources.Lighting), list.ToArray(), blend, cull, instancing, queue);
        lock (Gate) Shaders[name] = shader;
        return shader;
    }
}
