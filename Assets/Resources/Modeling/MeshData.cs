using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Modeling;

/// <summary>A range of the index list drawn with one material slot.</summary>
/// <param name="IndexStart">First index of the range (a multiple of 3).</param>
/// <param name="IndexCount">Number of indices (a multiple of 3).</param>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// A triangle mesh as plain arrays, ready to be turned into a renderer's mesh and a collider's
/// shape. Positions are metres in the owning part's local space (left-handed: X right, Y up,
/// Z forward).
/// <para>
/// Winding: for a triangle (a, b, c) the face normal is <c>Vector3.Cross(b − a, c − a)</c> and it
/// points OUT of the solid, toward the side the face is seen from. In this left-handed world that
/// is clockwise as seen from outside. A renderer that reaches a right-handed clip space by
/// mirroring Z sees the same triangles counter-clockwise, the usual front-face default there;
/// one that keeps the left-handed axes must declare clockwise front faces.
/// </para>
/// Vertex normals are unit length and agree with the face normals of the triangles that use them.
/// </summary>
public sealed class MeshData
{
    /// <summary>Vertex positions.</summary>
    public required Vector3[] Positions { get; init; }

    /// <summary>Unit vertex normals, one per position.</summary>
    public required Vector3[] Normals { get; init; }

    /// <summary>Texture coordinates, one per position; (0, 0) is the texture's first pixel row's left end.</summary>
    public required Vector2[] Uvs { get; init; }

    /// <summary>Optional vertex colours (null when the mesh has none).</summary>
    public Color[]? Colors { get; init; }

    /// <summary>Triangle list: three indices per triangle, grouped by sub-mesh.</summary>
    public required int[] Indices { get; init; }

    /// <summary>One range per material slot, in slot order; empty ranges are allowed.</summary>
    public required SubMesh[] SubMeshes { get; init; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Number of material slots.</summary>
    public int SlotCount => SubMeshes.Length;

    /// <summary>A mesh with nothing in it and one empty slot.</summary>
    public static MeshData Empty(int slots = 1) => new()
    {
        Positions = [],
        Normals = [],
        Uvs = [],
        Indices = [],
        SubMeshes = new SubMesh[slots],
    };

    /// <summary>The outward normal of triangle <paramref name="triangle"/> by the winding rule (unnormalised; length = twice the area).</summary>
    public Vector3 FaceNormal(int triangle)
    {
        Vector3 a = Positions[Indices[triangle * 3]];
        Vector3 b = Positions[Indices[triangle * 3 + 1]];
        Vector3 c = Positions[Indices[triangle * 3 + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    /// <summary>Axis-aligned bounds of all positions (zero box when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Positions[0], max = Positions[0];
        for (int i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        return (min, max);
    }

    /// <summary>Number of triangles drawn with slot <paramref name="slot"/>.</summary>
    public int SlotTriangles(int slot) => SubMeshes[slot].IndexCount / 3;
}
