using System.Numerics;

namespace Dogfight.Modeling;

/// <summary>
/// A part while its model is being built: geometry is authored in the plane's root space and
/// lands in the part's own space through the builder's transform.
/// </summary>
internal sealed class PartDraft
{
    public required string Path { get; init; }
    public required Matrix4x4 Root { get; init; }
    public required MeshBuilder Mesh { get; init; }
    public List<MaterialSlot> Slots { get; } = new();
    public BoxCollider? Collider { get; set; }
    public bool ColliderFromMesh { get; set; }
    public List<PartDraft> ColliderAlso { get; } = new();
    public WingLinks? Wing { get; set; }
    public bool HasMesh { get; set; } = true;

    /// <summary>Selects the slot for the next triangles, adding it to the part on first use.</summary>
    public MeshBuilder Use(MaterialSlot slot)
    {
        int i = Slots.IndexOf(slot);
        if (i < 0)
        {
            Slots.Add(slot);
            i = Slots.Count - 1;
        }
        Mesh.Slot = i;
        return Mesh;
    }

    /// <summary>Slot index of <paramref name="slot"/>, added on first use.</summary>
    public int SlotIndex(MaterialSlot slot)
    {
        int i = Slots.IndexOf(slot);
        if (i >= 0) return i;
        Slots.Add(slot);
        return Slots.Count - 1;
    }

    /// <summary>Sets the collider from a box given in root space (for parts without rotation).</summary>
    public void RootBox(Vector3 min, Vector3 max)
    {
        var m = Matrix4x4.Invert(Root, out var inv) ? inv : Matrix4x4.Identity;
        var a = Vector3.Transform(min, m);
        var b = Vector3.Transform(max, m);
        Collider = new BoxCollider((a + b) * 0.5f, Vector3.Abs(b - a));
    }
}

/// <summary>Collects part drafts and turns them into a <see cref="PlaneModel"/>.</summary>
internal sealed class PlaneAssembly(Lod lod)
{
    public Lod Lod { get; } = lod;

    private const float MinimumColliderSize = 0.1f;
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1, 1, 1);
    private readonly List<PartDraft> _drafts = new();
    private readonly Dictionary<string, PartDraft> _byPath = new();

    public PartDraft this[string path] => _byPath[path];

    /// <summary>A new part at root-space placement (position, rotation).</summary>
    public PartDraft Part(string path, Vector3 rootPosition, Quaternion? rootRotation = null, bool mesh = true)
    {
        var root = Matrix4x4.CreateFromQuaternion(rootRotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(rootPosition);
        Matrix4x4.Invert(root, out var toLocal);
        var d = new PartDraft { Path = path, Root = root, Mesh = new MeshBuilder { Transform = toLocal }, HasMesh = mesh };
        _drafts.Add(d);
        _byPath.Add(path, d);
        return d;
    }

    /// <summary>The left-side mirror image of a finished right-side part (geometry, slots with "_NS" −1, collider).</summary>
    public PartDraft Mirror(PartDraft right, string path)
    {
        Matrix4x4.Decompose(right.Root, out _, out var q, out var t);
        var left = Part(path, new Vector3(-t.X, t.Y, t.Z), new Quaternion(q.X, -q.Y, -q.Z, q.W), right.HasMesh);
        foreach (var s in right.Slots) left.Slots.Add(s.Mirrored());
        // Right local × mirror = left local (mirroring swaps the handedness of the part frame back).
        left.Mesh.Transform = Matrix4x4.Identity;
        left.Mesh.Append(right.Mesh.Build(Math.Max(1, right.Slots.Count)), MirrorX);
        if (right.Collider is { } c) left.Collider = new BoxCollider(c.Center * new Vector3(-1, 1, 1), c.Size);
        left.ColliderFromMesh = right.ColliderFromMesh;
        return left;
    }

    public PlaneModel Build(PlaneType type, Detail detail, bool player)
    {
        var parts = new List<PlanePart>();
        foreach (var d in _drafts)
        {
            int slash = d.Path.LastIndexOf('/');
            var parentRoot = slash < 0 ? Matrix4x4.Identity : _byPath[d.Path[..slash]].Root;
            Matrix4x4.Invert(parentRoot, out var inv);
            Matrix4x4.Decompose(d.Root * inv, out _, out var rot, out var pos);
            MeshData? mesh = d.HasMesh ? d.Mesh.Build(Math.Max(1, d.Slots.Count)) : null;
            var collider = d.Collider;
            if (d.ColliderFromMesh && mesh != null)
            {
                var (min, max) = mesh.Bounds();
                foreach (var extra in d.ColliderAlso)
                {
                    // Children that hang at the part's own origin and rotation share its frame.
                    var (a, b) = extra.Mesh.Build(Math.Max(1, extra.Slots.Count)).Bounds();
                    min = Vector3.Min(min, a);
                    max = Vector3.Max(max, b);
                }
                // Thin panels still get a box a bullet can find.
                collider = new BoxCollider((min + max) * 0.5f, Vector3.Max(max - min, new Vector3(MinimumColliderSize)));
            }
            parts.Add(new PlanePart
            {
                Path = d.Path,
                LocalPosition = Snap(pos),
                LocalRotation = Quaternion.Normalize(rot),
                Mesh = mesh,
                Slots = d.HasMesh ? (d.Slots.Count > 0 ? d.Slots.ToArray() : [PlaneKit.Steel]) : [],
                Collider = collider,
                Wing = d.Wing,
            });
        }
        return new PlaneModel(type, detail, player, parts);
    }

    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));
}
