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
    public bool HasInstanced;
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
                Fill(mesh, c);
                int n = c.Mesh.VertexCount;
                Rl.Raylib.UpdateMeshBuffer(c.Mesh, 0, c.Mesh.Vertices, n * 12, 0);
                Rl.Raylib.UpdateMeshBuffer(c.Mesh, 1, c.Mesh.TexCoords, n * 8, 0);
                Rl.Raylib.UpdateMeshBuffer(c.Mesh, 2, c.Mesh.Normals, n * 12, 0);
                if (HasColors) Rl.Raylib.UpdateMeshBuffer(c.Mesh, 3, c.Mesh.Colors, n * 4, 0);
            }
            DataVersion = mesh.DataVersion;
        }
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
        chunk.Mesh = m;
        Fill(mesh, chunk);
        Rl.Raylib.UploadMesh(ref chunk.Mesh, true);
        Chunks.Add(chunk);
        foreach (int v in used) map[v] = -1;
        used.Clear();
        local.Clear();
    }

    private static void Fill(Mesh mesh, Chunk c)
    {
        var pos = mesh.VertexData;
        var nor = mesh.NormalData;
        var uv = mesh.UvData;
        var col = mesh.ColorData;
        var src = c.Source;
        var m = c.Mesh;
        var vp = (Vector3*)m.Vertices;
        var np = (Vector3*)m.Normals;
        var tp = (Vector2*)m.TexCoords;
        for (int i = 0; i < src.Length; i++)
        {
            int s = src[i];
            vp[i] = pos[s];
            np[i] = nor.IsEmpty ? Vector3.UnitY : nor[s];
            tp[i] = uv.IsEmpty ? Vector2.Zero : uv[s];
        }
        if (m.Colors != null && !col.IsEmpty)
        {
            byte* cp = m.Colors;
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
