using System.Numerics;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// Bakes a renderer's blend-shape weights into a mesh of its own, which is drawn in place of
/// the shared one. The baked mesh is refreshed only when the weights or the source change, and
/// keeps its layout, so the device updates its buffers in place.
/// </summary>
internal sealed class BlendShapeBaker
{
    private Vector3[] _positions = Array.Empty<Vector3>(), _normals = Array.Empty<Vector3>();

    /// <summary>The renderer's mesh with its weights applied.</summary>
    public Mesh Deformed(MeshRenderer r)
    {
        var src = r.Mesh!;
        var target = r.DeformedMesh ??= new Mesh(src.Name + " (Deformed)");
        int sourceVersion = src.DataVersion + src.LayoutVersion * 7919;
        if (r.DeformedBlendVersion == r.BlendVersion && r.DeformedMeshVersion == sourceVersion) return target;
        if (target.VertexCount != src.VertexCount || target.SubMeshCount != src.SubMeshCount || r.DeformedMeshVersion < 0)
        {
            target.SetVertices(src.VertexData);
            if (src.HasNormals) target.SetNormals(src.NormalData);
            if (src.HasUvs) target.SetUvs(src.UvData);
            if (src.HasColors) target.SetColors(src.ColorData);
            target.SubMeshCount = src.SubMeshCount;
            for (int s = 0; s < src.SubMeshCount; s++) target.SetIndices(src.IndexData(s), src.GetTopology(s), s);
            target.Bounds = src.Bounds;
            target.FixedBounds = true;
        }
        _positions = Grow(_positions, src.VertexCount);
        _normals = Grow(_normals, src.VertexCount);
        var pos = _positions.AsSpan(0, src.VertexCount);
        var nor = _normals.AsSpan(0, src.VertexCount);
        src.ApplyBlendShapes(r.BlendWeights, pos, nor);
        target.SetVertices(pos);
        if (src.HasNormals) target.SetNormals(nor);
        r.DeformedBlendVersion = r.BlendVersion;
        r.DeformedMeshVersion = sourceVersion;
        return target;
    }

    private static Vector3[] Grow(Vector3[] a, int n) => a.Length >= n ? a : new Vector3[n];
}
