using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// Draws a mesh on its object with one material per sub-mesh (slot). Materials are shared
/// until written through <see cref="Material"/> or <see cref="Materials"/>, which give this
/// renderer its own copies on first use; <see cref="SharedMaterial"/> and
/// <see cref="SharedMaterials"/> read and replace the shared ones without copying.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _slots = Array.Empty<Material?>();
    private bool[] _owned = Array.Empty<bool>();
    private float[] _blendWeights = Array.Empty<float>();

    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Whether the renderer draws (its object must be active too).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Whether this is a small part of a larger whole (a gun or a cable of a plane), which the
    /// renderer leaves out while it covers less than a pixel (see <see cref="DetailCulling"/>).
    /// The main surfaces of a whole are not details, so a far object never fades part by part.
    /// </summary>
    public bool IsDetail { get; set; }

    /// <summary>Bumped when blend-shape weights change (the renderer re-deforms the mesh then).</summary>
    internal int BlendVersion { get; private set; }

    /// <summary>Number of material slots.</summary>
    public int SlotCount => _slots.Length;

    /// <summary>The shared material of slot 0 (no copy is made); setting replaces slot 0.</summary>
    public Material? SharedMaterial
    {
        get => _slots.Length > 0 ? _slots[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>
    /// This renderer's own material of slot 0: the first read makes a copy of the shared one, so
    /// writes to it touch no other renderer. Setting puts the given material in slot 0 as this renderer's.
    /// </summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>The shared materials of every slot (a new array; setting replaces the whole list).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_slots.Clone();
        set
        {
            _slots = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _owned = new bool[_slots.Length];
        }
    }

    /// <summary>This renderer's own materials of every slot (copies made on first use; setting replaces the list).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_slots.Length];
            for (int i = 0; i < result.Length; i++) result[i] = GetOwnMaterial(i);
            return result;
        }
        set
        {
            _slots = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _owned = new bool[_slots.Length];
            for (int i = 0; i < _owned.Length; i++) _owned[i] = true;
        }
    }

    /// <summary>The material drawn in a slot (shared or own, no copy made), or null.</summary>
    public Material? GetSlot(int slot) => slot >= 0 && slot < _slots.Length ? _slots[slot] : null;

    /// <summary>Puts a shared material in a slot (growing the list when needed).</summary>
    public void SetSharedMaterial(int slot, Material? material) => SetSlot(slot, material, owned: false);

    /// <summary>This renderer's own material of a slot (copying the shared one on first use), or null when the slot is empty.</summary>
    public Material? GetOwnMaterial(int slot)
    {
        if (slot < 0 || slot >= _slots.Length) return null;
        var m = _slots[slot];
        if (m == null || _owned[slot]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _slots[slot] = copy;
        _owned[slot] = true;
        return copy;
    }

    /// <summary>Whether a slot holds this renderer's own copy.</summary>
    public bool OwnsMaterial(int slot) => slot >= 0 && slot < _owned.Length && _owned[slot];

    private void SetSlot(int slot, Material? material, bool owned)
    {
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, slot + 1);
            Array.Resize(ref _owned, slot + 1);
        }
        _slots[slot] = material;
        _owned[slot] = owned;
    }

    // ----- blend shapes -----

    /// <summary>Sets a blend-shape weight, 0 (none) to 100 (full).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (index >= _blendWeights.Length) Array.Resize(ref _blendWeights, index + 1);
        weight = System.Math.Clamp(weight, 0f, 100f);
        if (_blendWeights[index] == weight) return;
        _blendWeights[index] = weight;
        BlendVersion++;
    }

    /// <summary>A blend-shape weight (0 when never set).</summary>
    public float GetBlendShapeWeight(int index) => index >= 0 && index < _blendWeights.Length ? _blendWeights[index] : 0f;

    /// <summary>The weights by shape index.</summary>
    internal ReadOnlySpan<float> BlendWeights => _blendWeights;

    internal bool HasBlendWeights
    {
        get
        {
            foreach (var w in _blendWeights) if (w != 0f) return true;
            return false;
        }
    }

    /// <summary>The mesh's bounds in the world as a sphere (centre, radius).</summary>
    public (Vector3 Center, float Radius) WorldBoundingSphere
    {
        get
        {
            if (Mesh == null) return (Object.Position, 0f);
            var b = Mesh.Bounds;
            var m = Object.WorldMatrix;
            var center = Vector3.Transform(b.Center, m);
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            float radius = new Vector3(b.Extents.X * sx, b.Extents.Y * sy, b.Extents.Z * sz).Length();
            return (center, radius);
        }
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        // Shared materials stay shared; a material of this renderer's own is copied again, so
        // the copy can be recoloured without touching the original.
        var r = (MeshRenderer)copy;
        r._slots = (Material?[])_slots.Clone();
        r._owned = (bool[])_owned.Clone();
        for (int i = 0; i < r._slots.Length; i++)
            if (r._owned[i] && r._slots[i] is { } own) r._slots[i] = new Material(own) { Name = own.Name };
        r._blendWeights = (float[])_blendWeights.Clone();
        r.BlendVersion++;
    }

    // A detail left out of the last view for covering less than a pixel (see DetailCulling's two thresholds).
    internal bool TooSmall;

    internal int DeformedBlendVersion = -1, DeformedMeshVersion = -1;
    internal Mesh? DeformedMesh;

    /// <inheritdoc />
    protected internal override void Activated() => RenderScene.Of(World).Renderers.Add(this);

    /// <inheritdoc />
    protected internal override void Deactivated() => RenderScene.Remove(RenderScene.Of(World).Renderers, this);
}
