using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The ground and cloud-field templates of both detail levels. The ground is a 160 km square
/// under the player (its edge lies beyond the haze even from 4 km up), textured with a tileable patchwork of fields, woods and roads that
/// repeats every 2 km, with a slab collider whose top face is the ground at height 0.
/// </summary>
public static class EnvironmentTemplates
{
    /// <summary>Width of the ground mesh at scale 1 (m).</summary>
    public const float GroundSize = 1000f;
    /// <summary>Local scale of the ground mesh.</summary>
    public const float GroundScale = 160f;
    /// <summary>
    /// Main texture repeats across the whole ground: one tile per 2 km. Seen from combat
    /// heights a tile of 100 m reads as a carpet pattern and even 1 km shows rows; 2 km gives
    /// fields of a few hundred metres, and the ground shader's detail keeps it crisp low down.
    /// </summary>
    public const float GroundTextureScale = 80f;
    /// <summary>Thickness of the ground slab at scale 1; 20 m after scaling, so a fast fall cannot pass through it in one step.</summary>
    public const float SlabThickness = 0.125f;

    // Drawing a tile takes a noticeable moment; every match and test shares the two.
    private static readonly Lazy<Texture> HighTile = new(() => CachedContent.Texture("Ground_HQ", () => GroundTexture.Make(512, 48, seed: 11, "Ground_HQ")));
    private static readonly Lazy<Texture> LowTile = new(() => CachedContent.Texture("Ground_LQ", () => GroundTexture.Make(256, 24, seed: 11, "Ground_LQ")));

    /// <summary>Makes the ground tile of a detail level now (on whatever thread calls it) if it is not made yet.</summary>
    internal static void MakeGroundTile(bool lowDetail) => _ = lowDetail ? LowTile.Value : HighTile.Value;

    /// <summary>Registers "Environment/Ground_HQ", "…_LQ", "Environment/Clouds_HQ" and "…_LQ".</summary>
    public static void Register(ContentLibrary content)
    {
        content.AddTemplate("Environment/Ground_HQ", w => BuildGround(w, "Ground_HQ", HighTile.Value, 32));
        content.AddTemplate("Environment/Ground_LQ", w => BuildGround(w, "Ground_LQ", LowTile.Value, 8));
        content.AddTemplate("Environment/Clouds_HQ", w => CloudField.Build(w, "Clouds_HQ", CloudField.High));
        content.AddTemplate("Environment/Clouds_LQ", w => CloudField.Build(w, "Clouds_LQ", CloudField.Low));
    }

    private static SceneObject BuildGround(World world, string name, Texture tile, int divisions)
    {
        SceneObject root = world.CreateObject(name);
        SceneObject mesh = world.CreateObject("GroundMesh", root);
        mesh.LocalScale = new Vector3(GroundScale, GroundScale, GroundScale);
        mesh.Layer = GameContent.GroundLayer;

        var renderer = mesh.Add<MeshRenderer>();
        renderer.Mesh = GroundMesh(divisions);
        renderer.SharedMaterial = new Material(GameShaders.Ground, "Ground")
        {
            MainTexture = tile,
            MainTextureScale = new Vector2(GroundTextureScale, GroundTextureScale),
        };

        var slab = mesh.Add<BoxCollider>();
        slab.Size = new Vector3(GroundSize, SlabThickness, GroundSize);
        slab.Center = new Vector3(0f, -SlabThickness * 0.5f, 0f);

        mesh.Add<Ground>().Size = GroundSize;
        return root;
    }

    /// <summary>
    /// The ground plane, with texture coordinates that grow towards −X and −Z: the scroll
    /// subtracts the player's travel from the texture offset, and with coordinates running this
    /// way the picture then moves back past the player as a fixed ground would.
    /// </summary>
    internal static Mesh GroundMesh(int divisions)
    {
        Mesh mesh = Primitives.Plane(GroundSize, divisions, 1f, "Ground");
        Vector2[] uvs = mesh.Uvs;
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(1f - uvs[i].X, 1f - uvs[i].Y);
        mesh.Uvs = uvs;
        return mesh;
    }
}
