using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The quiz studio's own shaders. "Stage/Board" is a lit screen that also glows by itself, so a
/// board stays readable when the stage goes dark, tinted towards "_TransColor" when a fade
/// switches its second colour; it is opaque (hiding text behind it) unless it is fading, and
/// its face texture's clear corners are cut out. "Stage/Glow" is unlit light (halos, bulbs, beams), added to the
/// frame, tinted the same way.
/// </summary>
public static class StageShaders
{
    /// <summary>The board shader's name.</summary>
    public const string BoardName = "Stage/Board";

    /// <summary>The glow shader's name.</summary>
    public const string GlowName = "Stage/Glow";

    private const string BoardFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _TransColor;
        uniform float _Glow;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            if (base.a < 0.01) discard;
            // The second colour tints the face but keeps its rim and shading readable.
            float l = dot(base.rgb, vec3(0.3, 0.59, 0.11));
            base.rgb = mix(base.rgb, _TransColor.rgb * (0.45 + l), clamp(_TransColor.a, 0.0, 1.0));
            vec3 n = normalize(fragNormal);
            vec3 light = ambientLight(n) + directLight(n, fragPosition);
            float glow = clamp(_Glow, 0.0, 1.0);
            vec3 lit = base.rgb * _Color.rgb * (glow + (1.0 - glow) * light);
            finalColor = vec4(applyFog(lit, fragPosition), base.a * _Color.a);
        }
        """;

    private const string GlowFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _TransColor;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * _Color * fragColor;
            c.rgb = mix(c.rgb, _TransColor.rgb, clamp(_TransColor.a, 0.0, 1.0));
            if (c.a < 0.002) discard;
            finalColor = vec4(c.rgb, c.a * fogFactor(fragPosition));
        }
        """;

    private static readonly object Gate = new();
    private static bool _registered;

    private static ShaderPropertyDefault C(string name, Color c) => new(name, PropertyKind.Color, c.ToVector4());
    private static ShaderPropertyDefault F(string name, float v) => new(name, PropertyKind.Float, new Vector4(v, 0, 0, 0));
    private static ShaderPropertyDefault T(string name) => new(name, PropertyKind.Texture, new Vector4(1, 1, 0, 0));

    /// <summary>Registers both shaders (once per process).</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
        }
        ShaderLibrary.Register(BoardName, ShaderSources.Surface, BoardFragment,
            new[] { C("_Color", Color.White), T("_MainTex"), C("_TransColor", Color.Clear), F("_Glow", 0.6f) },
            BlendMode.Auto, CullMode.Back);
        ShaderLibrary.Register(GlowName, ShaderSources.Surface, GlowFragment,
            new[] { C("_Color", Color.White), T("_MainTex"), C("_TransColor", Color.Clear) },
            BlendMode.Additive, CullMode.Off);
    }

    /// <summary>A board material over a face texture.</summary>
    public static Material Board(Texture face, string name, float glow = 0.6f)
    {
        Register();
        var m = new Material(BoardName, name) { MainTexture = face };
        m.SetFloat("_Glow", glow);
        return m;
    }

    /// <summary>A glow material of a colour over a texture (null: plain white).</summary>
    public static Material Glow(Color color, Texture? texture, string name)
    {
        Register();
        return new Material(GlowName, name) { Color = color, MainTexture = texture };
    }
}
