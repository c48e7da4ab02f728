using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// At its first frame merges the meshes of its object and every active descendant into one mesh
/// on its own renderer, destroys the children, and leaves the object where it was: one mesh that
/// looks like the former hierarchy. Each part keeps its material as a sub-mesh of its own.
/// </summary>
/// <remarks>
/// Each part is placed by its transform relative to the object, which is what its world matrix
/// is once the object sits at the origin unturned; taken relative, an object with a scale of its
/// own is not scaled twice.
/// </remarks>
public sealed class MergeMeshes : Component, IAtFirstFrame
{
    /// <inheritdoc />
    public void AtFirstFrame()
    {
        SceneObject o = Object;
        Vector3 position = o.Position;
        Quaternion rotation = o.Rotation;
        o.SetPlacement(Vector3.Zero, Quaternion.Identity);

        var holders = o.GetAllInChildren<MeshRenderer>();
        Matrix4x4.Invert(o.WorldMatrix, out Matrix4x4 toObject);
        var parts = new List<MeshPart>();
        var materials = new List<Material?>();
        foreach (var holder in holders)
        {
            if (holder.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            Matrix4x4 placement = holder.Object.WorldMatrix * toObject;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                parts.Add(new MeshPart(mesh, placement, s));
                materials.Add(holder.GetSlot(System.Math.Min(s, holder.SlotCount - 1)));
            }
        }

        var own = Get<MeshRenderer>() ?? o.Add<MeshRenderer>();
        own.Mesh = parts.Count == 0 ? new Mesh(o.Name + " (merged)") : Mesh.Combine(parts.ToArray(), mergeSubMeshes: false, name: o.Name + " (merged)");
        own.SharedMaterials = materials.ToArray();
        o.SetActive(true);
        for (int i = o.ChildCount - 1; i >= 0; i--) o.GetChild(i).Destroy();
        o.SetPlacement(position, rotation);
    }
}
