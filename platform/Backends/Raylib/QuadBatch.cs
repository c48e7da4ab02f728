using System.Numerics;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// The GPU side of a <see cref="QuadBuffer"/>: one dynamic mesh of <see cref="QuadBuffer.MaxQuads"/>
/// quads whose index buffer is built once, refilled in place from the buffer every frame and
/// drawn with one call.
/// </summary>
internal sealed unsafe class QuadBatch
{
    private Rl.Mesh _mesh;
    private int _generation = -1;
    private int _uploadedQuads;

    /// <summary>Sends the buffer's quads to the GPU (once per frame, before the eyes draw).</summary>
    public void Upload(QuadBuffer quads)
    {
        EnsureMesh();
        _uploadedQuads = quads.Count;
        if (quads.Count == 0) return;
        int n = quads.Count * 4;
        fixed (Vector3* p = quads.Positions) Rl.Raylib.UpdateMeshBuffer(_mesh, 0, p, n * 12, 0);
        fixed (Vector2* t = quads.Uvs) Rl.Raylib.UpdateMeshBuffer(_mesh, 1, t, n * 8, 0);
        fixed (uint* c = quads.Colors) Rl.Raylib.UpdateMeshBuffer(_mesh, 3, c, n * 4, 0);
    }

    /// <summary>Triangles the last upload holds.</summary>
    public int TriangleCount => _uploadedQuads * 2;

    public void Draw(Rl.Material material)
    {
        if (_uploadedQuads == 0 || _generation != GpuContext.Generation) return;
        var m = _mesh;
        m.TriangleCount = _uploadedQuads * 2;
        Rl.Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    private void EnsureMesh()
    {
        if (_generation == GpuContext.Generation) return;
        _generation = GpuContext.Generation;
        const int max = QuadBuffer.MaxQuads;
        int verts = max * 4;
        var m = new Rl.Mesh { VertexCount = verts, TriangleCount = max * 2 };
        m.Vertices = (float*)Rl.Raylib.MemAlloc((uint)(verts * 12));
        m.TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(verts * 8));
        m.Colors = (byte*)Rl.Raylib.MemAlloc((uint)(verts * 4));
        m.Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(max * 6 * 2));
        for (int q = 0; q < max; q++)
        {
            int i = q * 6, v = q * 4;
            // Clockwise as the left-handed convention wants; culling is off for quads anyway.
            m.Indices[i] = (ushort)v; m.Indices[i + 1] = (ushort)(v + 1); m.Indices[i + 2] = (ushort)(v + 2);
            m.Indices[i + 3] = (ushort)v; m.Indices[i + 4] = (ushort)(v + 2); m.Indices[i + 5] = (ushort)(v + 3);
        }
        Rl.Raylib.UploadMesh(ref m, true);
        // Quads are sent from the buffer's own arrays, so raylib's copies would only hold memory.
        GpuMesh.FreeVertexCopies(ref m);
        _mesh = m;
        _uploadedQuads = 0;
    }

    public void Release()
    {
        if (_generation == GpuContext.Generation && _mesh.VaoId != 0) Rl.Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _generation = -1;
    }
}
