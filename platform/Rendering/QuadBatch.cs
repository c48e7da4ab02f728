/*
 * Collects quads on the CPU in a mesh's own vertex arrays, then copies the filled part to the GPU
 * and draws it. Each frame runs Begin, Add for each quad, Upload, then Draw, which may repeat for
 * several views. Begin comes first because it builds the mesh that Add writes into through raw
 * pointers, and rebuilds it when GpuContext.Generation has changed.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// A dynamic GPU mesh of camera-facing quads (particles, line ribbons), refilled every frame in
/// place and drawn with one call. Holds up to <see cref="MaxQuads"/>; more are dropped.
/// </summary>
internal sealed unsafe class QuadBatch
{
    /// <summary>
    /// Four corners each give 64000 vertices, so the highest index, 63999, fits the 16-bit indices;
    /// beyond 16384 quads the casts in EnsureMesh would wrap.
    /// </summary>
    public const int MaxQuads = 16000;
    private Rl.Mesh _mesh;
    private int _generation = -1;
    private int _uploadedQuads;

    public int Count { get; private set; }

    public void Begin()
    {
        EnsureMesh();
        Count = 0;
    }

    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uv0, Vector2 uv1, Color ca, Color cb)
    {
        if (Count >= MaxQuads) return;
        int v = Count * 4;
        var p = (Vector3*)_mesh.Vertices;
        var t = (Vector2*)_mesh.TexCoords;
        uint* col = (uint*)_mesh.Colors;
        p[v] = a; p[v + 1] = b; p[v + 2] = c; p[v + 3] = d;
        t[v] = new Vector2(uv0.X, uv0.Y);
        t[v + 1] = new Vector2(uv0.X, uv1.Y);
        t[v + 2] = new Vector2(uv1.X, uv1.Y);
        t[v + 3] = new Vector2(uv1.X, uv0.Y);
        uint pa = Pack(ca), pb = Pack(cb);
        col[v] = pa; col[v + 1] = pa; col[v + 2] = pb; col[v + 3] = pb;
        Count++;
    }

    /// <summary>Sends this frame's quads to the GPU (once per frame, before the eyes draw).</summary>
    public void Upload()
    {
        if (Count == 0) return;
        int n = Count * 4;
        // Sizes are in bytes: 12 per position, 8 per uv, 4 per colour. Three quads send 144, 96
        // and 48.
        Rl.Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 12, 0);
        Rl.Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, n * 8, 0);
        Rl.Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, n * 4, 0);
        _uploadedQuads = Count;
    }

    public void Draw(Rl.Material material)
    {
        // Upload returns early on an empty frame and leaves _uploadedQuads as it was, so the Count
        // test keeps the previous quads from showing again.
        if (_uploadedQuads == 0 || Count == 0) return;
        // Mesh is a struct, so trimming the triangle count on this copy leaves _mesh at full
        // capacity.
        var m = _mesh;
        m.TriangleCount = _uploadedQuads * 2;
        Rl.Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    private static uint Pack(Color c)
    {
        // Clamps to 0..255 and rounds to nearest: 0.5 gives 128.
        static uint B(float v) => (uint)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    private void EnsureMesh()
    {
        if (_generation == GpuContext.Generation) return;
        _generation = GpuContext.Generation;
        int verts = MaxQuads * 4;
        var m = new Rl.Mesh { VertexCount = verts, TriangleCount = MaxQuads * 2 };
        m.Vertices = (float*)Rl.Raylib.MemAlloc((uint)(verts * 12));
        m.TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(verts * 8));
        m.Colors = (byte*)Rl.Raylib.MemAlloc((uint)(verts * 4));
        m.Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(MaxQuads * 6 * 2));
        for (int q = 0; q < MaxQuads; q++)
        {
            int i = q * 6, v = q * 4;
            // Clockwise as the left-handed convention wants; culling is off for quads anyway.
            m.Indices[i] = (ushort)v; m.Indices[i + 1] = (ushort)(v + 1); m.Indices[i + 2] = (ushort)(v + 2);
            m.Indices[i + 3] = (ushort)v; m.Indices[i + 4] = (ushort)(v + 2); m.Indices[i + 5] = (ushort)(v + 3);
        }
        Rl.Raylib.UploadMesh(ref m, true);
        _mesh = m;
        _uploadedQuads = 0;
    }

    public void Release()
    {
        // A mesh made under another generation is dropped without a call to UnloadMesh.
        if (_generation == GpuContext.Generation && _mesh.VaoId != 0) Rl.Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _generation = -1;
    }
}
