using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The game's own shaders, put into the engine's shader library the first time this class is
/// used (the content registration does it at start-up, so lookups by name find them): the
/// propeller disc, the cloud billboards, the ground and the stage's "Custom/Standard_Toon" and
/// "Custom/TEST". Each builds on the engine's shared vertex stage and lighting helpers.
/// </summary>
public static class GameShaders
{
    /// <summary>The spinning-propeller disc: "_Revolution" turns a blurred blade pattern.</summary>
    public const string PropellerName = "Dogfight/Propeller";

    /// <summary>Cloud billboards: texture tinted by "_ColorBase" (clamped), soft alpha, lit by the supplied normals.</summary>
    public const string CloudName = "Dogfight/Cloud";

    /// <summary>The ground: tiled "_MainTex" with scale and offset, darkened by "_Intensity".</summary>
    public const string GroundName = "Dogfight/Ground";

    /// <summary>The stage's toon shader ("CamPos", "fogDens", "_fogCol").</summary>
    public const string ToonName = "Custom/Standard_Toon";

    /// <summary>The stage's test shader ("_Color", "_TransColor", "_Black", "myarray0".."myarray2", and the toon fog).</summary>
    public const string TestName = "Custom/TEST";

    // Draw order among transparent surfaces at equal distance: clouds under the propeller disc.
    private const int CloudQueue = 5, PropellerQueue = 10;

    static GameShaders()
    {
        Propeller = ShaderLibrary.Register(PropellerName, ShaderSources.Surface, PropellerFragment,
            new[] { ShaderPropertyDefault.Color("_Color", new Color(0.22f, 0.17f, 0.12f, 0.9f)), ShaderPropertyDefault.Float("_Revolution", 0f), ShaderPropertyDefault.Float("_Blades", 2f), ShaderPropertyDefault.Texture("_MainTex") },
            BlendMode.Transparent, CullMode.Off, PropellerQueue);
        Cloud = ShaderLibrary.Register(CloudName, ShaderSources.Surface, CloudFragment,
            new[] { ShaderPropertyDefault.Color("_ColorBase", Color.White), ShaderPropertyDefault.Texture("_MainTex") },
            BlendMode.Transparent, CullMode.Off, CloudQueue);
        Ground = ShaderLibrary.Register(GroundName, ShaderSources.Surface, GroundFragment,
            new[] { ShaderPropertyDefault.Color("_Color", Color.White), ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Float("_Intensity", 1f) },
            BlendMode.Opaque, CullMode.Back);
        Toon = ShaderLibrary.Register(ToonName, ShaderSources.Surface, ToonFragment,
            new[] { ShaderPropertyDefault.Color("_Color", Color.White), ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Vector("CamPos", Vector4.Zero), ShaderPropertyDefault.Float("fogDens", 0f), ShaderPropertyDefault.Color("_fogCol", Color.Gray) },
            BlendMode.Auto, CullMode.Back);
        Test = ShaderLibrary.Register(TestName, ShaderSources.Surface, TestFragment,
            new[]
            {
                ShaderPropertyDefault.Color("_Color", Color.White), ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Color("_TransColor", Color.Clear), ShaderPropertyDefault.Float("_Black", 0f),
                ShaderPropertyDefault.Float("myarray0", 0f), ShaderPropertyDefault.Float("myarray1", 0f), ShaderPropertyDefault.Float("myarray2", 0f),
                ShaderPropertyDefault.Vector("CamPos", Vector4.Zero), ShaderPropertyDefault.Float("fogDens", 0f), ShaderPropertyDefault.Color("_fogCol", Color.Gray),
            },
            BlendMode.Auto, CullMode.Back);
    }

    /// <summary>Puts the game's shaders into the library (once; later calls find them there).</summary>
    public static void Register()
    {
        // The static constructor above does the work the first time the class is touched.
    }

    /// <summary>The propeller disc.</summary>
    public static Shader Propeller { get; }

    /// <summary>The cloud billboards.</summary>
    public static Shader Cloud { get; }

    /// <summary>The ground.</summary>
    public static Shader Ground { get; }

    /// <summary>The stage's toon shader.</summary>
    public static Shader Toon { get; }

    /// <summary>The stage's test shader.</summary>
    public static Shader Test { get; }

    /// <summary>The spinning-propeller disc (uv 0..1 across the disc).</summary>
    private const string PropellerFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragRawTexCoord;
        in vec3 fragNormal;
        uniform vec4 _Color;
        uniform float _Revolution;
        uniform float _Blades;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec2 p = fragRawTexCoord * 2.0 - 1.0;
            float r = length(p);
            if (r > 1.0) discard;
            float blades = max(_Blades, 1.0);
            float a = atan(p.y, p.x) - fract(_Revolution) * 6.2831853;
            // Each blade leaves a soft streak behind it, as a fast blade does on film.
            float phase = fract(a * blades / 6.2831853);
            float streak = exp(-phase * 5.0) + 0.35 * exp(-(1.0 - phase) * 12.0);
            float tip = smoothstep(0.86, 0.9, r) * smoothstep(1.0, 0.95, r);
            float alpha = (0.10 + 0.55 * streak) * smoothstep(1.0, 0.93, r);
            alpha = max(alpha, smoothstep(0.16, 0.12, r));
            vec3 n = normalize(fragNormal);
            if (dot(n, u_camPos - fragPosition) < 0.0) n = -n;
            vec3 base = mix(_Color.rgb, vec3(0.85, 0.75, 0.35), tip * 0.7);
            vec3 lit = base * (ambientLight(n) + u_sunColor * (0.35 + 0.65 * abs(dot(n, u_sunDir))));
            finalColor = vec4(applyFog(lit, fragPosition), clamp(alpha * _Color.a, 0.0, 1.0));
        }
        """;

    /// <summary>Cloud billboards.</summary>
    private const string CloudFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _ColorBase;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 tint = clamp(_ColorBase, 0.0, 1.0);
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -u_sunDir), 0.0);
            // Looking towards the sun, the thin edges of a cloud glow (forward scattering).
            float toward = max(dot(normalize(fragPosition - u_camPos), -u_sunDir), 0.0);
            float lining = pow(toward, 8.0) * (1.0 - tex.a);
            vec3 light = ambientLight(n) * 0.6 + u_sunColor * (0.45 + 0.5 * sun + 0.8 * lining);
            vec3 c = tex.rgb * tint.rgb * light;
            float a = tex.a * tint.a * fragColor.a;
            if (a < 0.004) discard;
            // Clouds fade with distance rather than turning into flat fog-coloured cards.
            float f = fogFactor(fragPosition);
            finalColor = vec4(mix(u_fog.rgb, c, f), a * mix(0.35, 1.0, f));
        }
        """;

    /// <summary>The ground.</summary>
    private const string GroundFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform float _Intensity;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
            // The tile's alpha holds fine noise; sampled much smaller it keeps the ground crisp close up.
            float detail = texture(texture0, fragTexCoord * 23.0).a;
            float near = clamp(1.0 - length(fragPosition - u_camPos) / 300.0, 0.0, 1.0);
            base.rgb *= mix(1.0, 0.6 + detail * 0.8, 0.5 * near);
            vec3 n = normalize(fragNormal);
            vec3 lit = base.rgb * _Intensity * (ambientLight(n) + directLight(n, fragPosition));
            finalColor = vec4(applyFog(lit, fragPosition), 1.0);
        }
        """;

    /// <summary>The stage's toon shader: three light steps, fog from "CamPos" with "fogDens" in "_fogCol".</summary>
    private const string ToonFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 CamPos;
        uniform float fogDens;
        uniform vec4 _fogCol;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 direct = directLight(n, fragPosition);
            float level = max(direct.r, max(direct.g, direct.b));
            float stepped = level > 0.66 ? 1.0 : level > 0.25 ? 0.6 : 0.25;
            vec3 hue = level > 1e-3 ? direct / level : vec3(1.0);
            vec3 lit = base.rgb * (ambientLight(n) + hue * stepped);
            float f = exp(-max(fogDens, 0.0) * length(fragPosition - CamPos.xyz));
            finalColor = vec4(mix(_fogCol.rgb, lit, f), base.a);
        }
        """;

    /// <summary>The stage's test shader: toon-fogged colour mixed towards "_TransColor", blackened by "_Black", tinted by myarray0..2.</summary>
    private const string TestFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _TransColor;
        uniform float _Black;
        uniform float myarray0;
        uniform float myarray1;
        uniform float myarray2;
        uniform vec4 CamPos;
        uniform float fogDens;
        uniform vec4 _fogCol;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
            base.rgb = mix(base.rgb, _TransColor.rgb, clamp(_TransColor.a, 0.0, 1.0));
            base.rgb += vec3(myarray0, myarray1, myarray2);
            vec3 n = normalize(fragNormal);
            vec3 lit = base.rgb * (ambientLight(n) + directLight(n, fragPosition));
            lit *= 1.0 - clamp(_Black, 0.0, 1.0);
            float f = exp(-max(fogDens, 0.0) * length(fragPosition - CamPos.xyz));
            finalColor = vec4(mix(_fogCol.rgb * (1.0 - clamp(_Black, 0.0, 1.0)), lit, f), base.a);
        }
        """;
}
