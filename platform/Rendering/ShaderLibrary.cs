using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// The shaders known by name. The engine registers its own (the names are in the constants
/// below); a game registers its own at start-up. Lookups are by exact name.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>The standard lit surface: sun, point and spot lights, hemisphere ambient, distance fog, texture × "_Color", "_NS", "_IV".</summary>
    public const string StandardName = "Standard";
    /// <summary>The sky dome: "_SkyTint" above, "_GroundColor" at the horizon, a sun disc.</summary>
    public const string SkyName = "Platform/Sky";
    /// <summary>A local fog volume: "_FogColor" and "FogParam" (centre xyz, radius w).</summary>
    public const string VolumeFogName = "Platform/VolumeFog";
    /// <summary>Unlit interface surfaces: texture × "_Color" × vertex colour, no fog.</summary>
    public const string UiName = "Platform/UI";
    /// <summary>Billboards and ribbons of particles and lines: texture × vertex colour with fog.</summary>
    internal const string ParticleName = "Platform/Particle";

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
        Add(VolumeFogName, ShaderSources.Surface, ShaderSources.VolumeFogFragment,
            new[] { Shader.C("_FogColor", Color.White), Shader.V("FogParam", new Vector4(0, 0, 0, 10)) },
            BlendMode.Transparent, CullMode.Off, false, 20);
        Add(UiName, ShaderSources.Surface, ShaderSources.UiFragment,
            new[] { Shader.C("_Color", Color.White), Shader.T("_MainTex") },
            BlendMode.Transparent, CullMode.Off, false, 30);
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
    /// <param name="name">Name it is looked up by.</param>
    /// <param name="vertex">GLSL 330 vertex code.</param>
    /// <param name="fragment">GLSL 330 fragment code.</param>
    /// <param name="properties">The properties it offers, with their start values.</param>
    /// <param name="blend">How its materials blend unless they say otherwise.</param>
    /// <param name="cull">Which faces it draws.</param>
    /// <param name="queue">Draw order among transparent surfaces at equal distance (lower first).</param>
    public static Shader Register(string name, string vertex, string fragment, IReadOnlyList<ShaderPropertyDefault> properties,
        BlendMode blend = BlendMode.Auto, CullMode cull = CullMode.Back, int queue = 0)
        => Add(name, vertex, fragment, properties.ToArray(), blend, cull, false, queue);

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
