/*
 * Turns a procedural plane model into the meshes and materials its clones are drawn with.
 * PlaneTemplates creates the assets lazily; the constructor converts the meshes at once, while
 * materials are made later, as each clone asks for them part by part. One PlaneTextureCache serves
 * all templates of a registration, so a texture name is drawn once for the lot.
 */
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// What every clone of one plane template shares: the model, its meshes, and the materials of
/// the parts that are not painted. Painted slots get a material per plane.
/// </summary>
internal sealed class PlaneAssets
{
    private readonly PlaneTextureCache _textures;
    /// <summary>
    /// Filled on demand by Fixed. Clones hold these same instances, so changing one recolours every
    /// plane of the template.
    /// </summary>
    private readonly Dictionary<MaterialSlot, Material> _fixed = new();

    public PlaneAssets(PlaneModel model, PlaneTextureCache textures)
    {
        Model = model;
        _textures = textures;
        // A part with no triangles gets no entry, and the template builder then gives its object
        // no renderer.
        foreach (var part in model.Parts)
            if (part.Mesh is { TriangleCount: > 0 } data) Meshes[part.Path] = ToMesh(part.Path, data);
    }

    public PlaneModel Model { get; }

    public Dictionary<string, Mesh> Meshes { get; } = new(StringComparer.Ordinal);

    /// <summary>One material per slot of a part: shared for fixed surfaces, new for painted ones.</summary>
    public Material?[] MaterialsFor(PlanePart part, (Color Main, Color Accent) paint)
    {
        var materials = new Material?[part.Slots.Count];
        for (int i = 0; i < materials.Length; i++)
        {
            MaterialSlot slot = part.Slots[i];
            // Paint index 0 takes the main colour and any other index the accent. Results stay in
            // slot order, which the livery code relies on when it pairs slots with materials.
            materials[i] = slot.Painted ? MakeMaterial(slot, slot.PaintIndex == 0 ? paint.Main : paint.Accent) : Fixed(slot);
        }
        return materials;
    }

    private Material Fixed(MaterialSlot slot)
    {
        if (!_fixed.TryGetValue(slot, out var m))
        {
            m = MakeMaterial(slot, slot.Color);
            _fixed[slot] = m;
        }
        return m;
    }

    private Material MakeMaterial(MaterialSlot slot, Color color)
    {
        Material m = slot.Kind == SurfaceKind.PropellerBlur
            ? new Material(GameShaders.Propeller, slot.Name)
            : new Material(ShaderLibrary.StandardName, slot.Name);
        // The propeller disc ignores the colour passed in and keeps its shader's default.
        if (slot.Kind != SurfaceKind.PropellerBlur) m.Color = color;
        if (slot.Texture != null && _textures.Get(slot.Texture) is { } texture) m.MainTexture = texture;
        switch (slot.Kind)
        {
            case SurfaceKind.Marking:
                m.SetFloat("_Cutoff", 0.5f);
                m.SetFloat("_Glossiness", 0.05f);
                break;
            case SurfaceKind.Metal or SurfaceKind.Steel:
                m.SetFloat("_Glossiness", 0.5f);
                break;
            case SurfaceKind.Flash:
                // Replaces the opaque or painted colour set above with the same hue at alpha 0.85.
                m.Color = color.WithAlpha(0.85f);
                break;
            default:
                m.SetFloat("_Glossiness", 0.12f);
                break;
        }
        if (m.HasProperty("_NS")) m.SetInt("_NS", slot.NormalSign);
        return m;
    }

    internal static Mesh ToMesh(string name, MeshData data)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(data.Positions);
        mesh.SetNormals(data.Normals);
        mesh.SetUvs(data.Uvs);
        mesh.SubMeshCount = data.SubMeshes.Length;
        for (int s = 0; s < data.SubMeshes.Length; s++)
        {
            SubMesh sub = data.SubMeshes[s];
            // Sub-mesh s takes its own slice of the shared index list: start 6 and count 3 give
            // indices 6 to 8.
            mesh.SetTriangles(data.Indices.AsSpan(sub.IndexStart, sub.IndexCount), s);
        }
        // Needs the vertices in place; the template builder compares these bounds to decide which
        // parts are details.
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>The plane textures, drawn once and shared by every template.</summary>
internal sealed class PlaneTextureCache
{
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Texture? Get(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        t = PlaneTextures.Create(name) is { } data ? ToTexture(data) : null;
        // A null result is stored too, so a name that yields no texture is not tried again.
        _textures[name] = t;
        return t;
    }

    /// <summary>A texture from RGBA bytes.</summary>
    public static Texture ToTexture(TextureData data)
    {
        var pixels = new Color[data.Width * data.Height];
        byte[] rgba = data.Rgba;
        // Four bytes per pixel: pixel 2 reads bytes 8 to 11.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = Color.FromBytes(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        var texture = Texture.FromPixels(data.Width, data.Height, pixels, data.Name);
        texture.Wrap = data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp;
        return texture;
    }
}
