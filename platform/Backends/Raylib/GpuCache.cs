using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// The GPU copies of meshes, textures and shaders, made the first time each is drawn in a GL
/// context and refreshed when its version changes. The copy hangs on the engine object itself
/// (its <c>Gpu</c> slot), so a lookup costs no search; the cache also keeps a list of what it
/// made, to free it all when the window closes.
/// </summary>
internal sealed unsafe class GpuCache
{
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly List<GpuShader> _shaders = new();
    private readonly List<QuadBatch> _quads = new();
    private readonly HashSet<Shader> _reportedShaders = new();

    /// <summary>Where shader failures are reported.</summary>
    public Log Log { get; set; } = Log.Capturing();

    /// <summary>The mesh's GPU copy, up to date.</summary>
    public GpuMesh Mesh(Mesh mesh)
    {
        if (mesh.Gpu is not GpuMesh gpu) mesh.Gpu = gpu = new GpuMesh();
        gpu.Sync(mesh, this);
        return gpu;
    }

    internal void Track(GpuMesh mesh)
    {
        if (!_meshes.Contains(mesh)) _meshes.Add(mesh);
    }

    /// <summary>The quad buffer's GPU mesh.</summary>
    public QuadBatch Quads(QuadBuffer buffer)
    {
        if (buffer.Gpu is not QuadBatch batch) buffer.Gpu = batch = new QuadBatch();
        if (!_quads.Contains(batch)) _quads.Add(batch);
        return batch;
    }

    /// <summary>The texture's GPU copy, up to date (pixels changed since the last upload are sent again).</summary>
    public Rl.Texture2D Texture(Texture t)
    {
        if (t.Gpu is not GpuTexture gpu) t.Gpu = gpu = new GpuTexture();
        if (gpu.Generation != GpuContext.Generation) { gpu.Version = -1; gpu.Texture = default; gpu.Generation = GpuContext.Generation; }
        if (gpu.Version == t.Version && gpu.Texture.Id != 0) return gpu.Texture;
        if (gpu.Texture.Id == 0)
        {
            if (t.Filter == TextureFilter.Bilinear && t.Width == 1 && t.Height == 1)
            {
                // A one-colour texture looks the same however it is sampled; sampled as the
                // mipmapped ones are, it shares their compiled shader variants on a software
                // renderer (which compiles one per sampling state) instead of needing its own.
                Span<byte> chain = stackalloc byte[SolidChainBytes];
                gpu.Texture = Upload(SolidChain(t.Bytes, chain), 2, 2, 2);
                Rl.Raylib.SetTextureFilter(gpu.Texture, Rl.TextureFilter.Trilinear);
            }
            else if (t.Filter == TextureFilter.Bilinear && t.Width > 1 && t.Height > 1)
            {
                gpu.Texture = UploadWithMipmaps(t);
                Rl.Raylib.SetTextureFilter(gpu.Texture, Rl.TextureFilter.Trilinear);
            }
            else
            {
                gpu.Texture = Upload(t.Bytes, t.Width, t.Height, 1);
                Rl.Raylib.SetTextureFilter(gpu.Texture, Rl.TextureFilter.Point);
            }
            Rl.Raylib.SetTextureWrap(gpu.Texture, t.Wrap == TextureWrap.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
            _textures.Add(gpu);
        }
        else if (t.Filter == TextureFilter.Bilinear && t.Width == 1 && t.Height == 1)
        {
            Span<byte> chain = stackalloc byte[SolidChainBytes];
            fixed (byte* data = SolidChain(t.Bytes, chain)) Rl.Raylib.UpdateTexture(gpu.Texture, data);
            Rl.Raylib.GenTextureMipmaps(ref gpu.Texture);
        }
        else
        {
            fixed (byte* data = t.Bytes) Rl.Raylib.UpdateTexture(gpu.Texture, data);
            if (t.Filter == TextureFilter.Bilinear && t.Width > 1 && t.Height > 1) Rl.Raylib.GenTextureMipmaps(ref gpu.Texture);
        }
        gpu.Version = t.Version;
        return gpu.Texture;
    }

    // A 2×2 level and its 1×1 below it, every texel the one colour.
    private const int SolidChainBytes = (4 + 1) * 4;

    private static Span<byte> SolidChain(ReadOnlySpan<byte> texel, Span<byte> chain)
    {
        for (int i = 0; i < SolidChainBytes; i += 4) texel[..4].CopyTo(chain[i..]);
        return chain;
    }

    // raylib images are top row first; ours are bottom row first, which is what GL wants.
    private static Rl.Texture2D Upload(ReadOnlySpan<byte> levels, int width, int height, int levelCount)
    {
        fixed (byte* data = levels)
        {
            var image = new Rl.Image { Data = data, Width = width, Height = height, Mipmaps = levelCount, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            return Rl.Raylib.LoadTextureFromImage(image);
        }
    }

    // The smaller levels are averaged here, not by the driver (see MipChain), in native memory
    // given back at once: a pooled array would keep the largest chain resident for good.
    private static Rl.Texture2D UploadWithMipmaps(Texture t)
    {
        int bytes = MipChain.TotalBytes(t.Width, t.Height);
        byte* buffer = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            var chain = new Span<byte>(buffer, bytes);
            int levels = MipChain.Build(t.Bytes, t.Width, t.Height, chain);
            return Upload(chain, t.Width, t.Height, levels);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(buffer);
        }
    }

    /// <summary>
    /// The compiled program of a shader and the shader that really draws: itself, or the
    /// standard one when it does not compile (reported once, and remembered on the shader).
    /// </summary>
    public (GpuShader Gpu, Shader Shader) Shader(Shader shader)
    {
        var g = shader.Gpu as GpuShader;
        if (g != null && g.Generation == GpuContext.Generation)
            return (g, g == ShaderLibrary.Standard.Gpu && shader != ShaderLibrary.Standard ? ShaderLibrary.Standard : shader);
        g = Compile(shader);
        if (g == null)
        {
            if (_reportedShaders.Add(shader)) Log.Error($"Shader \"{shader.Name}\" does not compile; drawing with the standard shader.");
            var standard = ShaderLibrary.Standard;
            var sg = standard.Gpu is GpuShader s && s.Generation == GpuContext.Generation ? s : Compile(standard)!;
            shader.Gpu = sg;
            return (sg, standard);
        }
        shader.Gpu = g;
        return (g, shader);
    }

    private GpuShader? Compile(Shader shader)
    {
        var program = Rl.Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (program.Id == 0 || !Rl.Raylib.IsShaderValid(program)) return null;
        var g = new GpuShader { Program = program, Generation = GpuContext.Generation, Scene = GpuShader.SceneLocations.Of(program), Source = shader };
        _shaders.Add(g);
        shader.Gpu = g;
        return g;
    }

    /// <summary>
    /// Whether the program has an instanced form, compiled the first time a run of instances
    /// asks for it: many scenes never draw one, and each program costs the driver memory and
    /// compile time.
    /// </summary>
    public bool Instanced(GpuShader g)
    {
        if (g.InstancedTried) return g.HasInstanced;
        g.InstancedTried = true;
        var shader = g.Source;
        if (shader == null || !shader.SupportsInstancing) return false;
        string vs = shader.VertexSource.Replace("#version 330", "#version 330\n#define INSTANCED", StringComparison.Ordinal);
        var inst = Rl.Raylib.LoadShaderFromMemory(vs, shader.FragmentSource);
        if (inst.Id == 0 || !Rl.Raylib.IsShaderValid(inst)) return false;
        // raylib feeds per-instance matrices to the attribute in the model-matrix slot.
        inst.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
        g.Instanced = inst;
        g.HasInstanced = true;
        g.InstancedScene = GpuShader.SceneLocations.Of(inst);
        return true;
    }

    /// <summary>Frees every GPU object this cache made (while the context lives) and forgets them.</summary>
    public void Release(bool contextAlive)
    {
        if (contextAlive)
        {
            foreach (var m in _meshes) m.Release();
            foreach (var t in _textures) if (t.Generation == GpuContext.Generation && t.Texture.Id != 0) Rl.Raylib.UnloadTexture(t.Texture);
            foreach (var s in _shaders) s.Unload();
            foreach (var q in _quads) q.Release();
        }
        foreach (var t in _textures) { t.Texture = default; t.Version = -1; }
        _meshes.Clear();
        _textures.Clear();
        _shaders.Clear();
        _quads.Clear();
    }
}
