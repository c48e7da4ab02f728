using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Puts a material and the view's scene values into a shader program before a draw. GL keeps
/// uniform values per program, so scene values are sent once per program and view, and a
/// material's values only where they differ from what the program last got; binding the
/// material that is already bound costs nothing.
/// </summary>
internal sealed unsafe class UniformBinder
{
    private Rl.Material _material;
    private SceneValues? _scene;
    private int _viewStamp;
    private Material? _bound;
    private GpuShader? _boundProgram;
    private bool _boundInstanced;
    private int[] _stId = Array.Empty<int>();
    private Texture? _white;

    /// <summary>The raylib material draws are issued with (its shader and main texture follow the bound material).</summary>
    public Rl.Material RlMaterial => _material;

    /// <summary>Makes the raylib material anew in a fresh GL context.</summary>
    public void NewContext()
    {
        _material = Rl.Raylib.LoadMaterialDefault();
        _white ??= Texture.Solid(Color.White, "White");
        Forget();
    }

    /// <summary>Starts a view: its scene values are sent to each program on its first draw.</summary>
    public void BeginView(SceneValues scene)
    {
        _scene = scene;
        _viewStamp++;
        Forget();
    }

    /// <summary>Forgets what is bound, so the next bind sends its values again.</summary>
    public void Forget() => _bound = null;

    /// <summary>Binds a material with its program (or the program's instanced form).</summary>
    public void Bind(Material m, GpuShader g, bool instanced, GpuCache cache)
    {
        ApplyScene(g, instanced);
        if (ReferenceEquals(_bound, m) && _boundProgram == g && _boundInstanced == instanced) return;
        ApplyMaterial(m, g, instanced, cache);
        _bound = m;
        _boundProgram = g;
        _boundInstanced = instanced;
    }

    private void ApplyScene(GpuShader g, bool instanced)
    {
        var scene = _scene;
        if (scene == null) return;
        ref int stamp = ref instanced ? ref g.InstancedSceneStamp : ref g.SceneStamp;
        if (stamp == _viewStamp) return;
        stamp = _viewStamp;
        var shader = instanced ? g.Instanced : g.Program;
        var loc = instanced ? g.InstancedScene : g.Scene;
        Vec3(shader, loc.CamPos, scene.EyePosition);
        Vec3(shader, loc.SunDir, scene.SunDirection);
        Vec3(shader, loc.SunColor, scene.SunColor);
        Vec3(shader, loc.AmbSky, scene.AmbientSky);
        Vec3(shader, loc.AmbEquator, scene.AmbientEquator);
        Vec3(shader, loc.AmbGround, scene.AmbientGround);
        if (loc.Fog >= 0) { var f = scene.Fog; Rl.Raylib.SetShaderValue(shader, loc.Fog, &f, Rl.ShaderUniformDataType.Vec4); }
        if (loc.Time >= 0) { float t = scene.Time; Rl.Raylib.SetShaderValue(shader, loc.Time, &t, Rl.ShaderUniformDataType.Float); }
        int n = scene.LightCount;
        if (loc.LightCount >= 0) Rl.Raylib.SetShaderValue(shader, loc.LightCount, &n, Rl.ShaderUniformDataType.Int);
        if (n > 0)
        {
            fixed (Vector4* p = scene.LightPositions) if (loc.LightPos >= 0) Rl.Raylib.SetShaderValueV(shader, loc.LightPos, p, Rl.ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = scene.LightColors) if (loc.LightColor >= 0) Rl.Raylib.SetShaderValueV(shader, loc.LightColor, p, Rl.ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = scene.LightDirections) if (loc.LightDir >= 0) Rl.Raylib.SetShaderValueV(shader, loc.LightDir, p, Rl.ShaderUniformDataType.Vec4, n);
        }
    }

    private static void Vec3(Rl.Shader shader, int loc, Vector3 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(shader, loc, &v, Rl.ShaderUniformDataType.Vec3);
    }

    private void ApplyMaterial(Material m, GpuShader g, bool instanced, GpuCache cache)
    {
        var shader = instanced ? g.Instanced : g.Program;
        _material.Shader = shader;
        _material.Maps[0].Texture = cache.Texture(_white!);
        _material.Maps[0].Color = new Rl.Color(255, 255, 255, 255);
        int count = m.PropertyCount;
        for (int i = 0; i < count; i++)
        {
            int id = m.PropertyId(i);
            var kind = m.PropertyKindAt(i);
            var v = m.PropertyValue(i);
            if (kind == PropertyKind.Texture)
            {
                var tex = m.PropertyTexture(i);
                if (id == ShaderProperty.MainTex && tex != null) _material.Maps[0].Texture = cache.Texture(tex);
                int stId = StId(id);
                int st = g.Location(stId, instanced);
                if (st >= 0 && g.Changed(stId, instanced, v)) Rl.Raylib.SetShaderValue(shader, st, &v, Rl.ShaderUniformDataType.Vec4);
                continue;
            }
            int loc = g.Location(id, instanced);
            if (loc < 0 || !g.Changed(id, instanced, v)) continue;
            switch (kind)
            {
                case PropertyKind.Float:
                    Rl.Raylib.SetShaderValue(shader, loc, &v.X, Rl.ShaderUniformDataType.Float);
                    break;
                case PropertyKind.Int:
                    int iv = (int)MathF.Round(v.X);
                    Rl.Raylib.SetShaderValue(shader, loc, &iv, Rl.ShaderUniformDataType.Int);
                    break;
                default:
                    Rl.Raylib.SetShaderValue(shader, loc, &v, Rl.ShaderUniformDataType.Vec4);
                    break;
            }
        }
    }

    // The property number of a texture's "<name>_ST" (scale and offset), looked up once per texture property.
    private int StId(int textureId)
    {
        if (textureId >= _stId.Length)
        {
            int old = _stId.Length;
            Array.Resize(ref _stId, textureId + 16);
            for (int i = old; i < _stId.Length; i++) _stId[i] = -1;
        }
        if (_stId[textureId] < 0) _stId[textureId] = ShaderProperty.Id(ShaderProperty.NameOf(textureId) + "_ST");
        return _stId[textureId];
    }
}
