using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Modeling;

/// <summary>The four airframes.</summary>
public enum PlaneType
{
    /// <summary>Sopwith Camel F.1 (Allied).</summary>
    SopwithCamel,
    /// <summary>Fokker Dr.I triplane (Central).</summary>
    FokkerDr1,
    /// <summary>RAF S.E.5a (Allied).</summary>
    SE5a,
    /// <summary>Albatros D.III (Central).</summary>
    AlbatrosD3,
}

/// <summary>Level of detail: the "_HQ" and "_LQ" templates.</summary>
public enum Detail
{
    /// <summary>About 2,000 triangles.</summary>
    High,
    /// <summary>About a quarter of that.</summary>
    Low,
}

/// <summary>What a material slot is made of; tells the renderer which texture and shading it wants.</summary>
public enum SurfaceKind
{
    /// <summary>Doped fabric with rib tapes (texture "Fabric").</summary>
    Fabric,
    /// <summary>Varnished plywood (texture "Plywood").</summary>
    Plywood,
    /// <summary>Painted or bare sheet metal.</summary>
    Metal,
    /// <summary>Laminated wood: propellers, struts (texture "Wood").</summary>
    Wood,
    /// <summary>Tyres.</summary>
    Rubber,
    /// <summary>Bracing wires and fittings.</summary>
    Cable,
    /// <summary>Coaming, seat, flying helmet.</summary>
    Leather,
    /// <summary>Gun steel, engine, radiator.</summary>
    Steel,
    /// <summary>Pilot's face.</summary>
    Skin,
    /// <summary>National marking decal: texture with alpha, drawn alpha-tested just above the skin.</summary>
    Marking,
    /// <summary>The spinning-propeller disc: transparent, reads "_Revolution".</summary>
    PropellerBlur,
    /// <summary>Muzzle flash: unlit, additive.</summary>
    Flash,
}

/// <summary>
/// One material slot of a part (index = sub-mesh index) and how the livery treats it:
/// painted slots (<see cref="SkipIndex"/> 0) take livery colour <see cref="PaintIndex"/>;
/// the others keep <see cref="Color"/>. <see cref="NormalSign"/> is the "_NS" value
/// (−1 on mirrored left-side parts).
/// </summary>
/// <param name="Name">Slot name, e.g. "FabricTop".</param>
/// <param name="Kind">Surface kind.</param>
/// <param name="Painted">The livery colours this slot.</param>
/// <param name="PaintIndex">Which livery colour (0 first, 1 second) when painted.</param>
/// <param name="Color">Fixed colour when not painted; the preview's stand-in otherwise.</param>
/// <param name="Texture">Name of a <see cref="PlaneTextures"/> texture, or null for plain colour.</param>
/// <param name="NormalSign">"_NS": +1, or −1 where the UVs are mirrored.</param>
public sealed record MaterialSlot(string Name, SurfaceKind Kind, bool Painted, int PaintIndex, Color Color, string? Texture, int NormalSign = 1)
{
    /// <summary>The livery's <c>SkipIndex</c> entry: 0 painted, 1 left alone.</summary>
    public int SkipIndex => Painted ? 0 : 1;

    /// <summary>The slot as it is on a mirrored (left-side) part.</summary>
    public MaterialSlot Mirrored() => this with { NormalSign = -NormalSign };
}

/// <summary>A box collider in the part's local space.</summary>
/// <param name="Center">Box centre.</param>
/// <param name="Size">Full edge lengths.</param>
public readonly record struct BoxCollider(Vector3 Center, Vector3 Size)
{
    /// <summary>Whether <paramref name="p"/> (part-local) lies inside the box grown by <paramref name="margin"/>.</summary>
    public bool Contains(Vector3 p, float margin = 0)
    {
        var d = Vector3.Abs(p - Center) - Size * 0.5f;
        return d.X < margin && d.Y < margin && d.Z < margin;
    }
}

/// <summary>What the wing component of a detachable panel refers to (paths of other parts; null where there is none).</summary>
/// <param name="TopWing">An upper panel.</param>
/// <param name="RightWing">A right-side panel.</param>
/// <param name="OtherWing">The panel that shares this side's bracing.</param>
/// <param name="Cables">The side's interplane struts and wires.</param>
/// <param name="CenterCables">This upper panel's half of the centre-section struts and wires.</param>
/// <param name="MyRudder">The aileron hanging on this panel.</param>
public sealed record WingLinks(bool TopWing, bool RightWing, string? OtherWing, string Cables, string? CenterCables, string? MyRudder);

/// <summary>
/// A named object of the plane's hierarchy. <see cref="Path"/> is unique within the plane and
/// reads like a child path from the root ("Fuselage/Engine/PropellerStill"); its last segment is
/// the object's name. Placement and mesh are in the parent's and the part's own space.
/// </summary>
public sealed class PlanePart
{
    /// <summary>Path from the root, '/'-separated.</summary>
    public required string Path { get; init; }

    /// <summary>Object name (last path segment).</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Parent path, "" for a direct child of the root.</summary>
    public string ParentPath => Path.Contains('/') ? Path[..Path.LastIndexOf('/')] : "";

    /// <summary>Position in the parent's space.</summary>
    public Vector3 LocalPosition { get; init; }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;

    /// <summary>The visible mesh in the part's space, or null for an empty marker object.</summary>
    public MeshData? Mesh { get; init; }

    /// <summary>One entry per sub-mesh of <see cref="Mesh"/>.</summary>
    public IReadOnlyList<MaterialSlot> Slots { get; init; } = [];

    /// <summary>The part's collider, or null.</summary>
    public BoxCollider? Collider { get; init; }

    /// <summary>For a detachable wing panel: its wing links.</summary>
    public WingLinks? Wing { get; init; }

    /// <summary>Triangles of the mesh (0 without one).</summary>
    public int TriangleCount => Mesh?.TriangleCount ?? 0;
}

/// <summary>
/// A plane model: the parts of one template's hierarchy with meshes, colliders, material slots and
/// markers. The root object (not a part) has its origin at the propeller hub, nose toward +Z.
/// </summary>
public sealed class PlaneModel
{
    private readonly Dictionary<string, PlanePart> _byPath = new();

    /// <summary>Builds the lookup; parts must be listed parents first.</summary>
    public PlaneModel(PlaneType type, Detail detail, bool player, IReadOnlyList<PlanePart> parts)
    {
        Type = type;
        Detail = detail;
        Player = player;
        Parts = parts;
        foreach (var p in parts)
        {
            if (p.ParentPath.Length > 0 && !_byPath.ContainsKey(p.ParentPath))
                throw new ArgumentException($"Part {p.Path} comes before its parent.");
            if (!_byPath.TryAdd(p.Path, p)) throw new ArgumentException($"Two parts at {p.Path}.");
        }
    }

    /// <summary>Airframe.</summary>
    public PlaneType Type { get; }

    /// <summary>Detail level.</summary>
    public Detail Detail { get; }

    /// <summary>A player template (cockpit, camera mount, "Marker") rather than a computer pilot's.</summary>
    public bool Player { get; }

    /// <summary>All parts, parents before children.</summary>
    public IReadOnlyList<PlanePart> Parts { get; }

    /// <summary>Whether the side is the Allied one (<c>PlanePaint.Allies</c>).</summary>
    public bool Allies => Type is PlaneType.SopwithCamel or PlaneType.SE5a;

    /// <summary>The part at <paramref name="path"/>, or null.</summary>
    public PlanePart? Find(string path) => _byPath.GetValueOrDefault(path);

    /// <summary>The part at <paramref name="path"/>; throws when missing.</summary>
    public PlanePart this[string path] => _byPath.TryGetValue(path, out var p) ? p : throw new KeyNotFoundException(path);

    /// <summary>Placement of a part in root space (row-vector: local point × matrix = root point).</summary>
    public Matrix4x4 RootMatrix(string path)
    {
        var m = Matrix4x4.Identity;
        for (var p = this[path]; ; p = this[p.ParentPath])
        {
            m *= Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
            if (p.ParentPath.Length == 0) return m;
        }
    }

    /// <summary>A part's origin in root space.</summary>
    public Vector3 RootPosition(string path) => Vector3.Transform(Vector3.Zero, RootMatrix(path));

    /// <summary>Sum of all parts' triangles.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var p in Parts) n += p.TriangleCount;
            return n;
        }
    }

    /// <summary>Number of detachable wing panels on the right (<c>WingsRight</c>).</summary>
    public int WingsRight => CountWings(true);

    /// <summary>Number of detachable wing panels on the left (<c>WingsLeft</c>).</summary>
    public int WingsLeft => CountWings(false);

    private int CountWings(bool right)
    {
        int n = 0;
        foreach (var p in Parts) if (p.Wing is { } w && w.RightWing == right) n++;
        return n;
    }

    /// <summary>Paths of the gun objects (direct children of the root; origin at the muzzle, +Z the line of fire).</summary>
    public IEnumerable<string> Guns
    {
        get
        {
            foreach (var p in Parts) if (p.ParentPath.Length == 0 && p.Name.StartsWith("Gun_", StringComparison.Ordinal)) yield return p.Path;
        }
    }

    /// <summary>The flight model's lengths: f (hub to mass centre), b (to Rear), s (to Right) and the span |Left − Right|.</summary>
    public (float F, float B, float S, float Span) MarkerLengths()
    {
        var m = RootPosition("MassCenter");
        return (m.Length(), Vector3.Distance(RootPosition("Rear"), m), Vector3.Distance(RootPosition("Right"), m),
            Vector3.Distance(RootPosition("Left"), RootPosition("Right")));
    }
}
