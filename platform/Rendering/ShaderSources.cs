namespace Dogfight.Platform.Rendering;

/// <summary>
/// GLSL 330 code of the engine's shaders, and the vertex stage and lighting helpers a game's
/// own shaders build on. Every surface shares one vertex stage; the renderer
/// sets the scene uniforms (u_camPos, u_sunDir, u_sunColor, u_ambSky, u_ambEquator, u_ambGround,
/// u_fog, u_time and the u_light arrays) once per shader and eye, and the material's properties
/// by their names.
/// </summary>
public static class ShaderSources
{
    /// <summary>The shared vertex stage (define INSTANCED for the instanced variant, which reads the model matrix from the instanceTransform attribute).</summary>
    public const string Surface = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragRawTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragRawTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>Scene lighting and fog helpers, pasted where a fragment stage says <c>#include lighting</c>.</summary>
    public const string Lighting = """
        uniform vec3 u_camPos;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambSky;
        uniform vec3 u_ambEquator;
        uniform vec3 u_ambGround;
        uniform vec4 u_fog;
        uniform float u_time;
        uniform int u_lightCount;
        uniform vec4 u_lightPos[8];
        uniform vec4 u_lightColor[8];
        uniform vec4 u_lightDir[8];
        vec3 ambientLight(vec3 n)
        {
            float up = clamp(n.y, -1.0, 1.0);
            return up >= 0.0 ? mix(u_ambEquator, u_ambSky, up) : mix(u_ambEquator, u_ambGround, -up);
        }
        vec3 localLights(vec3 n, vec3 p)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < u_lightCount; i++)
            {
                vec3 d = u_lightPos[i].xyz - p;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float att = clamp(1.0 - dist / max(u_lightPos[i].w, 1e-3), 0.0, 1.0);
                att *= att;
                if (u_lightColor[i].w > 0.5)
                {
                    float c = dot(-l, u_lightDir[i].xyz);
                    att *= smoothstep(u_lightDir[i].w, mix(u_lightDir[i].w, 1.0, 0.25), c);
                }
                sum += u_lightColor[i].rgb * max(dot(n, l), 0.0) * att;
            }
            return sum;
        }
        vec3 directLight(vec3 n, vec3 p)
        {
            return u_sunColor * max(dot(n, -u_sunDir), 0.0) + localLights(n, p);
        }
        float fogFactor(vec3 p)
        {
            float d = length(p - u_camPos) * u_fog.w;
            return exp(-d * d);
        }
        vec3 applyFog(vec3 c, vec3 p)
        {
            return mix(u_fog.rgb, c, fogFactor(p));
        }
        """;

    /// <summary>The standard lit surface.</summary>
    public const string StandardFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform int _NS;
        uniform int _IV;
        uniform float _Glossiness;
        uniform float _Cutoff;
        uniform float _Pattern;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            // _Cutoff > 0 makes the texture's alpha a stencil (decals such as national markings).
            if (_Cutoff > 0.0 && tex.a < _Cutoff) discard;
            // _IV: the patterned liveries reuse one mask texture with its pattern inverted; plain
            // textures (_Pattern 0) have no pattern, so they stay as they are.
            if (_IV == 1 && _Pattern > 0.5) tex.rgb = vec3(1.0) - tex.rgb;
            // _NS is the sign of the texture frame where UVs are mirrored (left-hand panels). Meshes
            // carry true normals, so lighting ignores it; only a tangent-space detail would need it.
            vec3 n = normalize(fragNormal);
            vec4 base = tex * _Color * fragColor;
            vec3 lit = base.rgb * (ambientLight(n) + directLight(n, fragPosition));
            vec3 v = normalize(u_camPos - fragPosition);
            vec3 h = normalize(v - u_sunDir);
            // The highlight's power of 40 by squaring (s^32 * s^8), the same curve as pow().
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8;
            s32 *= s32;
            lit += u_sunColor * (s32 * s8) * _Glossiness;
            finalColor = vec4(applyFog(lit, fragPosition), base.a);
        }
        """;

    /// <summary>The sky dome around the camera.</summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 _SkyTint;
        uniform vec4 _GroundColor;
        uniform float _SunSize;
        uniform float _Exposure;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec3 dir = normalize(fragPosition - u_camPos);
            float h = dir.y;
            vec3 c;
            // Both branches are computed per pixel by software rasterisers, so each stays cheap.
            vec3 above = mix(_GroundColor.rgb, _SkyTint.rgb, sqrt(clamp(h, 0.0, 1.0)));
            vec3 below = mix(_GroundColor.rgb, _GroundColor.rgb * 0.8, clamp(-h * 6.0, 0.0, 1.0));
            c = h >= 0.0 ? above : below;
            float s = max(dot(dir, -u_sunDir), 0.0);
            float size = max(_SunSize, 0.002);
            float disc = smoothstep(cos(size * 1.25), cos(size), s);
            vec3 sunHue = u_sunColor / max(max(u_sunColor.r, max(u_sunColor.g, u_sunColor.b)), 1e-3);
            // s^12 and s^400 by repeated squaring: the same curves as pow() for a few multiplies.
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float s128 = s16 * s16; s128 *= s128; s128 *= s128;
            float s400 = s128 * s128 * s128 * s16;
            c += sunHue * (s400 * 0.6 + s8 * s4 * 0.18);
            c = mix(c, vec3(1.0, 0.98, 0.92) * mix(vec3(1.0), sunHue, 0.3) * 1.4, disc);
            finalColor = vec4(c * max(_Exposure, 0.0), 1.0);
        }
        """;

    /// <summary>
    /// A local fog volume: the colour grows with the length of the view ray inside the sphere of
    /// FogParam and fades towards its rim. Without a depth texture the ray is not shortened by
    /// geometry inside the volume; the volume is drawn last among transparent surfaces.
    /// </summary>
    public const string VolumeFogFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 _FogColor;
        uniform vec4 FogParam;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec3 ro = u_camPos;
            vec3 rd = normalize(fragPosition - u_camPos);
            vec3 oc = ro - FogParam.xyz;
            float r = max(FogParam.w, 1e-3);
            float b = dot(oc, rd);
            float c = dot(oc, oc) - r * r;
            float disc = b * b - c;
            if (disc <= 0.0) discard;
            float s = sqrt(disc);
            float t0 = max(-b - s, 0.0);
            float t1 = -b + s;
            if (t1 <= 0.0) discard;
            float depth = (t1 - t0) / (2.0 * r);
            float closest = length(oc + rd * clamp(-b, t0, t1)) / r;
            float a = (1.0 - exp(-depth * 3.0)) * (1.0 - closest * closest) * _FogColor.a;
            // Outside the sphere both of its layers cover the pixel: keep the near one only.
            if (c > 0.0 && length(fragPosition - ro) > 0.5 * (t0 + t1)) discard;
            finalColor = vec4(_FogColor.rgb, clamp(a, 0.0, 1.0));
        }
        """;

    /// <summary>Unlit interface surfaces.</summary>
    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * _Color * fragColor;
        }
        """;

    /// <summary>Particles and line ribbons.</summary>
    public const string ParticleFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #include lighting
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.003) discard;
            float f = fogFactor(fragPosition);
            finalColor = vec4(mix(u_fog.rgb, c.rgb, f), c.a * mix(0.2, 1.0, f));
        }
        """;
}
