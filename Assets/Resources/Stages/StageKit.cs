using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Building pieces shared by the stage scenes: textured blocks with colliders (turf on top,
/// stone or earth on the sides, or a climbable trellis all round), the stage's materials and
/// textures painted in code, scenery, and 3D labels.
/// </summary>
public static class StageKit
{
    /// <summary>What a block is made of.</summary>
    public enum Surface
    {
        /// <summary>Turf on top, earth below: ground and platforms.</summary>
        Turf,
        /// <summary>Grey stone all round: walls that cannot be climbed.</summary>
        Stone,
        /// <summary>A wooden trellis with ivy, tagged "Climbable".</summary>
        Trellis,
        /// <summary>Planks: floating ledges.</summary>
        Planks,
    }

    /// <summary>Metres one repeat of a block texture covers.</summary>
    public const float Tile = 2f;

    private static readonly object Gate = new();
    private static Material? _turf, _earth, _stone, _trellis, _planks;

    /// <summary>The material of a block's top face.</summary>
    public static Material TopOf(Surface s) => s switch
    {
        Surface.Turf => Turf,
        Surface.Stone => Stone,
        Surface.Trellis => Trellis,
        _ => Planks,
    };

    /// <summary>The material of a block's sides and bottom.</summary>
    public static Material SidesOf(Surface s) => s switch
    {
        Surface.Turf => Earth,
        Surface.Stone => Stone,
        Surface.Trellis => Trellis,
        _ => Planks,
    };

    private static Material Turf => Once(ref _turf, () => Textured("Turf", TurfTexture(), 0.1f));
    private static Material Earth => Once(ref _earth, () => Textured("Earth", EarthTexture(), 0.05f));
    private static Material Stone => Once(ref _stone, () => Textured("Stone", StoneTexture(), 0.15f));
    private static Material Trellis => Once(ref _trellis, () => Textured("Trellis", TrellisTexture(), 0.2f));
    private static Material Planks => Once(ref _planks, () => Textured("Planks", PlankTexture(), 0.25f));

    private static Material Once(ref Material? slot, Func<Material> make)
    {
        lock (Gate) return slot ??= make();
    }

    private static Material Textured(string name, Texture texture, float gloss)
    {
        var m = new Material(ShaderLibrary.StandardName, "Stage " + name) { MainTexture = texture };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>A plain lit material of one colour.</summary>
    public static Material Plain(string name, Color color, float gloss = 0.2f)
    {
        var m = new Material(ShaderLibrary.StandardName, name) { Color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    // ----- blocks -----

    /// <summary>
    /// A static block spanning the given corners, with a box collider; trellis blocks are tagged
    /// "Climbable". Its texture keeps its size in metres whatever the block's size.
    /// </summary>
    public static SceneObject Block(World world, string name, Vector3 min, Vector3 max, Surface surface, SceneObject? parent = null)
    {
        Vector3 size = max - min;
        var o = world.CreateObject(name, parent);
        o.Position = (min + max) * 0.5f;
        Dress(o, size, surface);
        return o;
    }

    /// <summary>
    /// A static slope whose top runs from <paramref name="from"/> up or down to <paramref name="to"/>
    /// (x, y) between two depths; thick enough that no gap shows under its high end.
    /// </summary>
    public static SceneObject Slope(World world, string name, Vector2 from, Vector2 to, float zMin, float zMax, Surface surface, SceneObject? parent = null)
    {
        Vector2 along = to - from;
        float length = along.Length(), angle = MathF.Atan2(along.Y, along.X);
        float thickness = MathF.Abs(along.Y) + 1f;
        var normal = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        Vector2 mid = (from + to) * 0.5f - normal * thickness * 0.5f;
        var o = world.CreateObject(name, parent);
        o.Position = new Vector3(mid, (zMin + zMax) * 0.5f);
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Dress(o, new Vector3(length, thickness, zMax - zMin), surface);
        return o;
    }

    private static void Dress(SceneObject o, Vector3 size, Surface surface)
    {
        var r = o.Add<MeshRenderer>();
        r.Mesh = BlockMesh(size);
        r.SharedMaterials = new[] { TopOf(surface), SidesOf(surface) };
        o.Add(new BoxCollider { Size = size });
        if (surface == Surface.Trellis) o.Tag = PlayerMovement.ClimbableTag;
    }

    /// <summary>A box centred on the origin whose uvs run one repeat per <see cref="Tile"/> metres; the top face is sub-mesh 0, the rest sub-mesh 1.</summary>
    public static Mesh BlockMesh(Vector3 size)
    {
        var h = size * 0.5f;
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var top = new List<int>();
        var sides = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v, List<int> tri)
        {
            int b = pos.Count;
            Vector3 c = n * h, du = u * h, dv = v * h;
            float su = du.Length() * 2f / Tile, sv = dv.Length() * 2f / Tile;
            // World-anchored so neighbouring blocks line up: start the repeat at the face's corner.
            pos.Add(c - du - dv); pos.Add(c - du + dv); pos.Add(c + du + dv); pos.Add(c + du - dv);
            for (int i = 0; i < 4; i++) nor.Add(n);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, sv)); uv.Add(new Vector2(su, sv)); uv.Add(new Vector2(su, 0));
            tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, top);
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, sides);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, sides);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, sides);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, sides);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, sides);
        var m = new Mesh("Block");
        m.SetVertices(pos.ToArray());
        m.SetNormals(nor.ToArray());
        m.SetUvs(uv.ToArray());
        m.SubMeshCount = 2;
        m.SetTriangles(top.ToArray(), 0);
        m.SetTriangles(sides.ToArray(), 1);
        Primitives.OrientToNormals(m);
        m.RecalculateBounds();
        return m;
    }

    // ----- labels and scenery -----

    /// <summary>A 3D label facing the side-view camera (read looking along +Z).</summary>
    public static TextLabel Label(World world, string name, Vector3 at, string text, float size, Color color, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Position = at;
        var label = o.Add<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        return label;
    }

    /// <summary>A tree of trunk and crown, its foot at <paramref name="at"/>.</summary>
    public static SceneObject Tree(World world, Vector3 at, float height, SceneObject? parent = null)
    {
        var tree = world.CreateObject("Tree", parent);
        tree.Position = at;
        var trunk = world.CreateObject("Trunk", tree);
        trunk.LocalPosition = new Vector3(0, height * 0.2f, 0);
        var tr = trunk.Add<MeshRenderer>();
        tr.Mesh = Primitives.Cylinder(height * 0.045f, height * 0.4f, 8);
        tr.SharedMaterial = Bark;
        var crown = world.CreateObject("Crown", tree);
        crown.LocalPosition = new Vector3(0, height * 0.62f, 0);
        crown.LocalScale = new Vector3(height * 0.3f, height * 0.42f, height * 0.3f);
        var cr = crown.Add<MeshRenderer>();
        cr.Mesh = Primitives.Sphere(1f, 14, 10);
        cr.SharedMaterial = Leaves;
        return tree;
    }

    private static Material? _bark, _leaves;
    private static Material Bark => Once(ref _bark, () => Plain("Stage Bark", new Color(0.32f, 0.22f, 0.14f)));
    private static Material Leaves => Once(ref _leaves, () => Plain("Stage Leaves", new Color(0.22f, 0.42f, 0.16f), 0.05f));

    // ----- textures -----

    private static float Noise(float u, float v, int period, int seed) => ProceduralTextures.Fractal(u, v, period, 4, seed);

    private static Texture Paint(string name, int size, Func<float, float, Color> colour)
    {
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = colour((x + 0.5f) / size, (y + 0.5f) / size);
        var t = Texture.FromPixels(size, size, px, name);
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static Texture TurfTexture() => Paint("Turf", 128, (u, v) =>
    {
        float n = Noise(u, v, 8, 5), blades = Noise(u * 4f, v, 16, 9);
        return Mix(new Color(0.25f, 0.45f, 0.16f), new Color(0.45f, 0.64f, 0.24f), n * 0.7f + blades * 0.4f);
    });

    private static Texture EarthTexture() => Paint("Earth", 128, (u, v) =>
    {
        float n = Noise(u, v, 4, 11), pebbles = Noise(u, v, 32, 17);
        var c = Mix(new Color(0.36f, 0.26f, 0.17f), new Color(0.5f, 0.38f, 0.25f), n);
        return pebbles > 0.68f ? Mix(c, new Color(0.62f, 0.58f, 0.52f), (pebbles - 0.68f) * 3f) : c;
    });

    private static Texture StoneTexture() => Paint("Stone", 128, (u, v) =>
    {
        // Courses of blocks, every other course shifted half a block, with darker mortar.
        const int courses = 4, blocks = 2;
        float row = v * courses;
        int ri = (int)row;
        float col = u * blocks + (ri % 2) * 0.5f;
        float fu = col - MathF.Floor(col), fv = row - ri;
        bool mortar = fu < 0.04f || fu > 0.96f || fv < 0.06f || fv > 0.94f;
        float n = Noise(u, v, 8, 23);
        var c = Mix(new Color(0.5f, 0.5f, 0.48f), new Color(0.66f, 0.65f, 0.6f), n);
        return mortar ? Mix(c, new Color(0.3f, 0.3f, 0.28f), 0.75f) : c;
    });

    private static Texture TrellisTexture() => Paint("Trellis", 128, (u, v) =>
    {
        // A diagonal lattice of laths over a dark wall, with ivy leaves: clearly a thing to climb.
        float a = (u + v) * 4f, b = (u - v + 1f) * 4f;
        float da = MathF.Abs(a - MathF.Round(a)), db = MathF.Abs(b - MathF.Round(b));
        bool lath = da < 0.09f || db < 0.09f;
        float leaf = Noise(u, v, 8, 41);
        var wall = Mix(new Color(0.16f, 0.13f, 0.1f), new Color(0.24f, 0.19f, 0.14f), Noise(u, v, 4, 3));
        var wood = Mix(new Color(0.62f, 0.46f, 0.28f), new Color(0.78f, 0.6f, 0.38f), Noise(u * 2f, v * 2f, 8, 7));
        var c = lath ? wood : wall;
        if (leaf > 0.62f) c = Mix(new Color(0.2f, 0.45f, 0.15f), new Color(0.35f, 0.62f, 0.22f), (leaf - 0.62f) * 2.6f);
        return c;
    });

    private static Texture PlankTexture() => Paint("Planks", 128, (u, v) =>
    {
        float board = v * 4f;
        float fv = board - MathF.Floor(board);
        float grain = Noise(u * 0.5f, v * 4f, 8, (int)board + 50);
        var c = Mix(new Color(0.48f, 0.33f, 0.2f), new Color(0.64f, 0.46f, 0.28f), grain);
        return fv < 0.06f ? Mix(c, new Color(0.15f, 0.1f, 0.06f), 0.8f) : c;
    });
}
