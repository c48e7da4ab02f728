using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>An axis-aligned box.</summary>
/// <param name="Center">Its centre.</param>
/// <param name="Extents">Half its size along each axis.</param>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>The smallest corner.</summary>
    public Vector3 Min => Center - Extents;

    /// <summary>The largest corner.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>The box between two corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
}

/// <summary>What the indices of a sub-mesh draw.</summary>
public enum MeshTopology : byte
{
    /// <summary>Three indices per triangle.</summary>
    Triangles,
    /// <summary>One index per point (point meshes are data; they are not drawn).</summary>
    Points,
}

/// <summary>One mesh placed for <see cref="Mesh.Combine"/>.</summary>
/// <param name="Mesh">The mesh.</param>
/// <param name="Transform">Its placement in the combined mesh (row-vector matrix, such as an object's WorldMatrix).</param>
/// <param name="SubMesh">Only this sub-mesh, or −1 for all.</param>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, int SubMesh = -1);

/// <summary>
/// Geometry: vertex positions with optional normals, uvs and colours, and one index list per
/// sub-mesh (a renderer draws sub-mesh i with material slot i). Triangles wind clockwise as seen
/// from their front, the left-handed convention. All of it can be rewritten every frame without
/// allocating as long as the vertex count stays (<see cref="SetVertices"/>, <see cref="SetNormals"/>);
/// the renderer re-uploads only what changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int _vertexCount;
    private bool _hasNormals, _hasUvs, _hasColors;
    private readonly List<int[]> _indices = new() { Array.Empty<int>() };
    private readonly List<int> _indexCounts = new() { 0 };
    private readonly List<MeshTopology> _topologies = new() { MeshTopology.Triangles };
    private readonly List<BlendShape> _blendShapes = new();
    private Bounds _bounds;
    private static int _serials;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "")
    {
        Name = name;
        Serial = Interlocked.Increment(ref _serials);
    }

    /// <summary>Name for diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>A stable number for sorting draws.</summary>
    internal int Serial { get; }

    /// <summary>Bumped when vertex data changes (positions, normals, uvs, colours).</summary>
    public int DataVersion { get; private set; }

    /// <summary>Bumped when the vertex count, the channels present or the indices change.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Whether normals were set.</summary>
    public bool HasNormals => _hasNormals;

    /// <summary>Whether uvs were set.</summary>
    public bool HasUvs => _hasUvs;

    /// <summary>Whether vertex colours were set.</summary>
    public bool HasColors => _hasColors;

    /// <summary>The local bounding box (see <see cref="RecalculateBounds"/>).</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>Keeps the bounds from growing or shrinking with each vertex update (set it for meshes rewritten every frame).</summary>
    public bool FixedBounds { get; set; }

    /// <summary>The positions without copying.</summary>
    public ReadOnlySpan<Vector3> VertexData => _vertices.AsSpan(0, _vertexCount);
    /// <summary>The normals without copying (empty when not set).</summary>
    public ReadOnlySpan<Vector3> NormalData => _hasNormals ? _normals.AsSpan(0, _vertexCount) : default;
    /// <summary>The uvs without copying (empty when not set).</summary>
    public ReadOnlySpan<Vector2> UvData => _hasUvs ? _uvs.AsSpan(0, _vertexCount) : default;
    /// <summary>The colours without copying (empty when not set).</summary>
    public ReadOnlySpan<Color> ColorData => _hasColors ? _colors.AsSpan(0, _vertexCount) : default;

    /// <summary>The positions (a copy; setting replaces them).</summary>
    public Vector3[] Vertices { get => VertexData.ToArray(); set => SetVertices(value); }
    /// <summary>The normals (a copy; setting replaces them).</summary>
    public Vector3[] Normals { get => NormalData.ToArray(); set => SetNormals(value); }
    /// <summary>The uvs (a copy; setting replaces them).</summary>
    public Vector2[] Uvs { get => UvData.ToArray(); set => SetUvs(value); }
    /// <summary>The vertex colours (a copy; setting replaces them).</summary>
    public Color[] Colors { get => ColorData.ToArray(); set => SetColors(value); }

    /// <summary>Every sub-mesh's triangles one after the other (a copy); setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            int total = 0;
            for (int s = 0; s < _indices.Count; s++) if (_topologies[s] == MeshTopology.Triangles) total += _indexCounts[s];
            var all = new int[total];
            int at = 0;
            for (int s = 0; s < _indices.Count; s++)
            {
                if (_topologies[s] != MeshTopology.Triangles) continue;
                Array.Copy(_indices[s], 0, all, at, _indexCounts[s]);
                at += _indexCounts[s];
            }
            return all;
        }
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Number of sub-meshes (material slots). Growing adds empty ones; shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _indices.Count;
        set
        {
            if (value < 1) value = 1;
            while (_indices.Count < value) { _indices.Add(Array.Empty<int>()); _indexCounts.Add(0); _topologies.Add(MeshTopology.Triangles); }
            while (_indices.Count > value) { _indices.RemoveAt(_indices.Count - 1); _indexCounts.RemoveAt(_indexCounts.Count - 1); _topologies.RemoveAt(_topologies.Count - 1); }
            LayoutVersion++;
        }
    }

    /// <summary>Total number of triangles over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int s = 0; s < _indices.Count; s++) if (_topologies[s] == MeshTopology.Triangles) n += _indexCounts[s] / 3;
            return n;
        }
    }

    /// <summary>Replaces the positions. A new count clears normals, uvs and colours of another length.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _vertexCount)
        {
            _vertexCount = positions.Length;
            Grow(ref _vertices, _vertexCount);
            if (_hasNormals) { Grow(ref _normals, _vertexCount); }
            if (_hasUvs) { Grow(ref _uvs, _vertexCount); }
            if (_hasColors) { Grow(ref _colors, _vertexCount); }
            LayoutVersion++;
        }
        positions.CopyTo(_vertices);
        DataVersion++;
        if (!FixedBounds) RecalculateBounds();
    }

    /// <summary>Replaces the normals (one per vertex).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        CheckLength(normals.Length);
        Grow(ref _normals, _vertexCount);
        normals.CopyTo(_normals);
        if (!_hasNormals) { _hasNormals = true; LayoutVersion++; }
        DataVersion++;
    }

    /// <summary>Replaces the uvs (one per vertex).</summary>
    public void SetUvs(ReadOnlySpan<Vector2> uvs)
    {
        CheckLength(uvs.Length);
        Grow(ref _uvs, _vertexCount);
        uvs.CopyTo(_uvs);
        if (!_hasUvs) { _hasUvs = true; LayoutVersion++; }
        DataVersion++;
    }

    /// <summary>Replaces the vertex colours (one per vertex).</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        CheckLength(colors.Length);
        Grow(ref _colors, _vertexCount);
        colors.CopyTo(_colors);
        if (!_hasColors) { _hasColors = true; LayoutVersion++; }
        DataVersion++;
    }

    /// <summary>Replaces the triangles of a sub-mesh (indices must be below the vertex count).</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh = 0) => SetIndices(triangles, MeshTopology.Triangles, subMesh);

    /// <summary>Replaces the indices of a sub-mesh with a topology (growing the sub-mesh count if needed).</summary>
    public void SetIndices(ReadOnlySpan<int> indices, MeshTopology topology, int subMesh = 0)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (topology == MeshTopology.Triangles && indices.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertexCount) throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} is not below the vertex count {_vertexCount}");
        if (subMesh >= SubMeshCount) SubMeshCount = subMesh + 1;
        var arr = _indices[subMesh];
        if (arr.Length < indices.Length) arr = new int[indices.Length];
        indices.CopyTo(arr);
        _indices[subMesh] = arr;
        _indexCounts[subMesh] = indices.Length;
        _topologies[subMesh] = topology;
        LayoutVersion++;
    }

    /// <summary>The indices of a sub-mesh without copying.</summary>
    public ReadOnlySpan<int> IndexData(int subMesh) => _indices[subMesh].AsSpan(0, _indexCounts[subMesh]);

    /// <summary>The triangles of a sub-mesh (a copy).</summary>
    public int[] GetTriangles(int subMesh) => IndexData(subMesh).ToArray();

    /// <summary>The topology of a sub-mesh.</summary>
    public MeshTopology GetTopology(int subMesh) => _topologies[subMesh];

    /// <summary>Removes every vertex, index and blend shape.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _hasNormals = _hasUvs = _hasColors = false;
        SubMeshCount = 1;
        _indexCounts[0] = 0;
        _blendShapes.Clear();
        _bounds = default;
        LayoutVersion++;
        DataVersion++;
    }

    /// <summary>Fits the bounds around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Computes smooth normals from the triangles (front side by clockwise winding).</summary>
    public void RecalculateNormals()
    {
        Grow(ref _normals, _vertexCount);
        Array.Clear(_normals, 0, _vertexCount);
        for (int s = 0; s < _indices.Count; s++)
        {
            if (_topologies[s] != MeshTopology.Triangles) continue;
            var idx = _indices[s];
            for (int t = 0; t + 2 < _indexCounts[s]; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                // Clockwise seen from the front in a left-handed frame: (b−a)×(c−a) points out.
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                _normals[a] += n;
                _normals[b] += n;
                _normals[c] += n;
            }
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        if (!_hasNormals) { _hasNormals = true; LayoutVersion++; }
        DataVersion++;
    }

    // ----- blend shapes -----

    /// <summary>Number of blend shapes.</summary>
    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>Adds a blend shape: per-vertex position (and optionally normal) offsets at full weight (100).</summary>
    public int AddBlendShape(string name, ReadOnlySpan<Vector3> deltaVertices, ReadOnlySpan<Vector3> deltaNormals = default)
    {
        CheckLength(deltaVertices.Length);
        if (!deltaNormals.IsEmpty) CheckLength(deltaNormals.Length);
        _blendShapes.Add(new BlendShape(name, deltaVertices.ToArray(), deltaNormals.IsEmpty ? null : deltaNormals.ToArray()));
        DataVersion++;
        return _blendShapes.Count - 1;
    }

    /// <summary>The name of a blend shape.</summary>
    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    /// <summary>The index of a blend shape by name, or −1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++) if (_blendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Writes the positions and normals with blend-shape weights applied (weights 0–100 per shape;
    /// missing weights count as 0) into spans of <see cref="VertexCount"/> length.
    /// </summary>
    public void ApplyBlendShapes(ReadOnlySpan<float> weights, Span<Vector3> positions, Span<Vector3> normals)
    {
        VertexData.CopyTo(positions);
        bool doNormals = _hasNormals && normals.Length >= _vertexCount;
        if (doNormals) NormalData.CopyTo(normals);
        for (int s = 0; s < _blendShapes.Count && s < weights.Length; s++)
        {
            float w = System.Math.Clamp(weights[s], 0f, 100f) / 100f;
            if (w == 0f) continue;
            var shape = _blendShapes[s];
            for (int i = 0; i < _vertexCount; i++) positions[i] += shape.DeltaVertices[i] * w;
            if (doNormals && shape.DeltaNormals != null)
                for (int i = 0; i < _vertexCount; i++) normals[i] += shape.DeltaNormals[i] * w;
        }
        if (doNormals && _blendShapes.Count > 0)
            for (int i = 0; i < _vertexCount; i++)
            {
                float len = normals[i].Length();
                if (len > 1e-12f) normals[i] /= len;
            }
    }

    // ----- combining -----

    /// <summary>
    /// Combines meshes, each placed by its transform (positions by the matrix, normals by its
    /// inverse transpose). With <paramref name="mergeSubMeshes"/> every triangle lands in one
    /// sub-mesh; otherwise each part's sub-meshes become sub-meshes of the result in order.
    /// A part whose transform mirrors (negative determinant) has its triangles turned so they
    /// still face out.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<MeshPart> parts, bool mergeSubMeshes = true, string name = "Combined")
    {
        int vertexTotal = 0;
        bool normals = false, uvs = false, colors = false;
        foreach (var p in parts)
        {
            vertexTotal += p.Mesh.VertexCount;
            normals |= p.Mesh.HasNormals;
            uvs |= p.Mesh.HasUvs;
            colors |= p.Mesh.HasColors;
        }
        var pos = new Vector3[vertexTotal];
        var nor = normals ? new Vector3[vertexTotal] : null;
        var uv = uvs ? new Vector2[vertexTotal] : null;
        var col = colors ? new Color[vertexTotal] : null;
        var merged = new List<int>();
        var perSub = new List<int[]>();
        int baseVertex = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var t = p.Transform;
            Matrix4x4.Invert(t, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = t.GetDeterminant() < 0;
            var v = m.VertexData;
            for (int i = 0; i < v.Length; i++) pos[baseVertex + i] = Vector3.Transform(v[i], t);
            if (nor != null)
            {
                var n = m.NormalData;
                for (int i = 0; i < v.Length; i++)
                {
                    var src = n.IsEmpty ? Vector3.UnitY : n[i];
                    var tn = Vector3.TransformNormal(src, normalMatrix);
                    float len = tn.Length();
                    nor[baseVertex + i] = len > 1e-12f ? tn / len : Vector3.UnitY;
                }
            }
            if (uv != null)
            {
                var u = m.UvData;
                for (int i = 0; i < v.Length; i++) uv[baseVertex + i] = u.IsEmpty ? Vector2.Zero : u[i];
            }
            if (col != null)
            {
                var c = m.ColorData;
                for (int i = 0; i < v.Length; i++) col[baseVertex + i] = c.IsEmpty ? Color.White : c[i];
            }
            int firstSub = p.SubMesh < 0 ? 0 : p.SubMesh;
            int lastSub = p.SubMesh < 0 ? m.SubMeshCount - 1 : p.SubMesh;
            for (int s = firstSub; s <= lastSub && s < m.SubMeshCount; s++)
            {
                if (m.GetTopology(s) != MeshTopology.Triangles) continue;
                var idx = m.IndexData(s);
                var target = new int[idx.Length];
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    target[i] = idx[i] + baseVertex;
                    target[i + 1] = (mirrored ? idx[i + 2] : idx[i + 1]) + baseVertex;
                    target[i + 2] = (mirrored ? idx[i + 1] : idx[i + 2]) + baseVertex;
                }
                if (mergeSubMeshes) merged.AddRange(target);
                else perSub.Add(target);
            }
            baseVertex += v.Length;
        }
        var result = new Mesh(name);
        result.SetVertices(pos);
        if (nor != null) result.SetNormals(nor);
        if (uv != null) result.SetUvs(uv);
        if (col != null) result.SetColors(col);
        if (mergeSubMeshes) result.SetTriangles(merged.ToArray(), 0);
        else
        {
            result.SubMeshCount = System.Math.Max(1, perSub.Count);
            for (int s = 0; s < perSub.Count; s++) result.SetTriangles(perSub[s], s);
        }
        return result;
    }

    /// <summary>A point mesh: vertices only, used as data (such as the cloud field's positions).</summary>
    public static Mesh Points(ReadOnlySpan<Vector3> points, string name = "Points")
    {
        var m = new Mesh(name);
        m.SetVertices(points);
        var idx = new int[points.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        m.SetIndices(idx, MeshTopology.Points, 0);
        return m;
    }

    private void CheckLength(int length)
    {
        if (length != _vertexCount) throw new ArgumentException($"expected {_vertexCount} values (one per vertex), got {length}");
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, count);
    }

    /// <summary>GPU state, owned by the graphics device.</summary>
    internal object? Gpu;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({_vertexCount} vertices, {TriangleCount} triangles)";

    private sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);
}
