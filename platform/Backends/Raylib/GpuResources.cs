using System.Numerics;
using System.Runtime.CompilerServices;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>The window's GL context; GPU objects from an older context are dead and get made again.</summary>
internal static class GpuContext
{
    public static int Generation;
}

/// <summary>A compiled shader with its uniform locations, by property number.</summary>
internal sealed unsafe class GpuShader
{
    public Rl.Shader Program;
    public Rl.Shader Instanced;
    public bool HasInstanced, InstancedTried;
    /// <summary>The shader this program was compiled from (its instanced form is made from it on demand).</summary>
    public Shader? Source;
    public int Generation;
    public int SceneStamp = -1, InstancedSceneStamp = -1;
    private int[] _locations = Array.Empty<int>();
    private int[] _instancedLocations = Array.Empty<int>();
    public SceneLocations Scene, InstancedScene;

    internal struct SceneLocations
    {
        public int CamPos, SunDir, SunColor, AmbSky, AmbEquator, AmbGround, Fog, Time, LightCount, LightPos, LightColor, LightDir;

        public static SceneLocations Of(Rl.Shader s) => new()
        {
            CamPos = Rl.Raylib.GetShaderLocation(s, "u_camPos"),
            SunDir = Rl.Raylib.GetShaderLocation(s, "u_sunDir"),
            SunColor = Rl.Raylib.GetShaderLocation(s, "u_sunColor"),
            AmbSky = Rl.Raylib.GetShaderLocation(s, "u_ambSky"),
            AmbEquator = Rl.Raylib.GetShaderLocation(s, "u_ambEquator"),
            AmbGround = Rl.Raylib.GetShaderLocation(s, "u_ambGround"),
            Fog = Rl.Raylib.GetShaderLocation(s, "u_fog"),
            Time = Rl.Raylib.GetShaderLocation(s, "u_time"),
            LightCount = Rl.Raylib.GetShaderLocation(s, "u_lightCount"),
            LightPos = Rl.Raylib.GetShaderLocation(s, "u_lightPos"),
            LightColor = Rl.Raylib.GetShaderLocation(s, "u_lightColor"),
            LightDir = Rl.Raylib.GetShaderLocation(s, "u_lightDir"),
        };
    }

    private Vector4[] _sent = Array.Empty<Vector4>();
    private Vector4[] _instancedSent = Array.Empty<Vector4>();
    private bool[] _known = Array.Empty<bool>();
    private bool[] _instancedKnown = Array.Empty<bool>();

    /// <summary>
    /// Whether a property's value differs from the one last sent to this program; remembers it
    /// when it does. GL keeps uniform values per program, so an unchanged one need not be sent
    /// again when many materials of one shader alternate.
    /// </summary>
    public bool Changed(int propertyId, bool instanced, in Vector4 value)
    {
        ref Vector4[] sent = ref instanced ? ref _instancedSent : ref _sent;
        ref bool[] known = ref instanced ? ref _instancedKnown : ref _known;
        if (propertyId >= sent.Length)
        {
            int n = System.Math.Max(propertyId + 1, ShaderProperty.Count + 8);
            Array.Resize(ref sent, n);
            Array.Resize(ref known, n);
        }
        if (known[propertyId] && sent[propertyId] == value) return false;
        known[propertyId] = true;
        sent[propertyId] = value;
        return true;
    }

    /// <summary>Location of a property's uniform (−1 when the shader does not use it).</summary>
    public int Location(int propertyId, bool instanced)
    {
        ref int[] table = ref instanced ? ref _instancedLocations : ref _locations;
        if (propertyId >= table.Length)
        {
            int old = table.Length;
            Array.Resize(ref table, System.Math.Max(propertyId + 1, ShaderProperty.Count + 8));
            for (int i = old; i < table.Length; i++) table[i] = -2;
        }
        int loc = table[propertyId];
        if (loc == -2)
        {
            loc = Rl.Raylib.GetShaderLocation(instanced ? Instanced : Program, ShaderProperty.NameOf(propertyId));
            table[propertyId] = loc;
        }
        return loc;
    }

    public void Unload()
    {
        if (Generation == GpuContext.Generation)
        {
            if (Program.Id != 0) Rl.Raylib.UnloadShader(Program);
            if (HasInstanced && Instanced.Id != 0) Rl.Raylib.UnloadShader(Instanced);
        }
        Program = default;
        Instanced = default;
    }
}

/// <summary>A texture uploaded to the GPU.</summary>
internal sealed class GpuTexture
{
    public Rl.Texture2D Texture;
    public int Version = -1;
    public int Generation;
}

/// <summary>
/// A mesh on the GPU: raylib meshes hold 16-bit indices, so every sub-mesh is cut into chunks
/// of at most 65,535 vertices, each with its own compact vertex arrays and a table back to the
/// source vertices. Updates of the same layout refill those arrays in place.
/// </summary>
internal sealed unsafe class GpuMesh
{
    internal sealed class Chunk
    {
        public Rl.Mesh Mesh;
        public int[] Source = Array.Empty<int>();
        public int SubMesh;
        public int Serial;
    }

    private static int _chunkSerials;
    public readonly List<Chunk> Chunks = new();
    public int LayoutVersion = -1, DataVersion = -1;
    public int Generation;
    public bool HasColors;

    public const int MaxChunkVertices = 65535;

    public void Sync(Mesh mesh, GpuCache owner)
    {
        if (Generation != GpuContext.Generation) { Chunks.Clear(); LayoutVersion = -1; Generation = GpuContext.Generation; }
        if (LayoutVersion != mesh.LayoutVersion)
        {
            Release();
            Build(mesh);
            LayoutVersion = mesh.LayoutVersion;
            DataVersion = mesh.DataVersion;
            owner.Track(this);
            return;
        }
        if (DataVersion != mesh.DataVersion)
        {
            foreach (var c in Chunks)
            {
                int n = c.Mesh.VertexCount;
                var v = VertexScratch.For(n, HasColors);
                Fill(mesh, c.Source, v);
                Rl.Raylib.UpdateMeshBuffer(c.Mesh, 0, v.Positions, n * 12, 0);
                Rl.Raylib.UpdateMeshBuffer(c.Mesh, 1, v.Uvs, n * 8, 0);
                Rl.Raylib.UpdateMeshBuffer(c.Mesh, 2, v.Normals, n * 12, 0);
                if (HasColors) Rl.Raylib.UpdateMeshBuffer(c.Mesh, 3, v.Colors, n * 4, 0);
            }
            DataVersion = mesh.DataVersion;
        }
    }

    /// <summary>
    /// Frees raylib's RAM copies of an uploaded mesh's vertex arrays: the GPU buffers hold the
    /// data, and changes are sent from elsewhere. The indices stay, small as they are: raylib
    /// draws a mesh indexed only while it sees them.
    /// </summary>
    internal static void FreeVertexCopies(ref Rl.Mesh m)
    {
        Rl.Raylib.MemFree(m.Vertices);
        Rl.Raylib.MemFree(m.TexCoords);
        Rl.Raylib.MemFree(m.Normals);
        Rl.Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.TexCoords = null;
        m.Normals = null;
        m.Colors = null;
    }

    private void Build(Mesh mesh)
    {
        HasColors = mesh.HasColors;
        int vc = mesh.VertexCount;
        if (vc == 0) return;
        var map = new int[vc];
        Array.Fill(map, -1);
        var used = new List<int>();
        var local = new List<ushort>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTopology(s) != MeshTopology.Triangles) continue;
            var idx = mesh.IndexData(s);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                if (used.Count + 3 > MaxChunkVertices) Flush(mesh, s, map, used, local);
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t + k];
                    if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                    local.Add((ushort)map[v]);
                }
            }
            Flush(mesh, s, map, used, local);
        }
    }

    private void Flush(Mesh mesh, int subMesh, int[] map, List<int> used, List<ushort> local)
    {
        if (local.Count == 0) { foreach (int v in used) map[v] = -1; used.Clear(); return; }
        var chunk = new Chunk { SubMesh = subMesh, Source = used.ToArray(), Serial = Interlocked.Increment(ref _chunkSerials) };
        int n = used.Count;
        var m = new Rl.Mesh { VertexCount = n, TriangleCount = local.Count / 3 };
        m.Vertices = (float*)Rl.Raylib.MemAlloc((uint)(n * 12));
        m.TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(n * 8));
        m.Normals = (float*)Rl.Raylib.MemAlloc((uint)(n * 12));
        if (HasColors) m.Colors = (byte*)Rl.Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(local.Count * 2));
        for (int i = 0; i < local.Count; i++) m.Indices[i] = local[i];
        Fill(mesh, chunk.Source, new VertexArrays((Vector3*)m.Vertices, (Vector2*)m.TexCoords, (Vector3*)m.Normals, m.Colors));
        Rl.Raylib.UploadMesh(ref m, true);
        FreeVertexCopies(ref m);
        chunk.Mesh = m;
        Chunks.Add(chunk);
        foreach (int v in used) map[v] = -1;
        used.Clear();
        local.Clear();
    }

    private static void Fill(Mesh mesh, int[] src, VertexArrays to)
    {
        var pos = mesh.VertexData;
        var nor = mesh.NormalData;
        var uv = mesh.UvData;
        var col = mesh.ColorData;
        var vp = to.Positions;
        var np = to.Normals;
        var tp = to.Uvs;
        for (int i = 0; i < src.Length; i++)
        {
            int s = src[i];
            vp[i] = pos[s];
            np[i] = nor.IsEmpty ? Vector3.UnitY : nor[s];
            tp[i] = uv.IsEmpty ? Vector2.Zero : uv[s];
        }
        if (to.Colors != null && !col.IsEmpty)
        {
            byte* cp = to.Colors;
            for (int i = 0; i < src.Length; i++)
            {
                var k = col[src[i]];
                cp[i * 4] = ToByte(k.R);
                cp[i * 4 + 1] = ToByte(k.G);
                cp[i * 4 + 2] = ToByte(k.B);
                cp[i * 4 + 3] = ToByte(k.A);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public void Release()
    {
        if (Generation == GpuContext.Generation)
            foreach (var c in Chunks) Rl.Raylib.UnloadMesh(c.Mesh);
        Chunks.Clear();
        LayoutVersion = -1;
    }
}

/// <summary>Where a chunk's vertices are written before they go to the GPU.</summary>
internal readonly unsafe struct VertexArrays
{
    public readonly Vector3* Positions;
    public readonly Vector2* Uvs;
    public readonly Vector3* Normals;
    public readonly byte* Colors;

    public VertexArrays(Vector3* positions, Vector2* uvs, Vector3* normals, byte* colors)
    {
        Positions = positions;
        Uvs = uvs;
        Normals = normals;
        Colors = colors;
    }
}

/// <summary>
/// One native buffer, grown to the largest chunk ever refilled, that changed vertices are
/// written into on their way to the GPU (meshes keep no RAM copy once uploaded). Used from the
/// render thread only.
/// </summary>
internal static unsafe class VertexScratch
{
    private const int BytesPerVertex = 12 + 8 + 12 + 4;
    private static byte* _buffer;
    private static int _vertices;

    /// <summary>Arrays for <paramref name="vertices"/> vertices (colours only when asked); valid until the next call.</summary>
    public static VertexArrays For(int vertices, bool colors)
    {
        if (vertices > _vertices)
        {
            _buffer = (byte*)System.Runtime.InteropServices.NativeMemory.Realloc(_buffer, (nuint)(vertices * BytesPerVertex));
            _vertices = vertices;
        }
        byte* p = _buffer;
        return new VertexArrays((Vector3*)p, (Vector2*)(p + vertices * 12), (Vector3*)(p + vertices * 20), colors ? p + vertices * 32 : null);
    }
}
