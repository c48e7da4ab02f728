using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// The scene-wide look of a world: hemisphere ambient colours (sky above, equator at the
/// horizon, ground below), distance fog, the sky material and the sun. Everything can change
/// every frame; the renderer reads it when it draws.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>The settings of a world (made on first use; the same object for the world's life).</summary>
    public static SceneLighting Of(World world) => RenderScene.Of(world).Settings;

    /// <summary>Ambient light from above.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.52f, 0.58f, 0.68f);

    /// <summary>Ambient light from the horizon.</summary>
    public Color AmbientEquatorColor { get; set; } = new(0.42f, 0.44f, 0.46f);

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.24f, 0.22f, 0.2f);

    /// <summary>Multiplier on the three ambient colours.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Whether distance fog is drawn.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>The fog colour (also what the sky's horizon should match).</summary>
    public Color FogColor { get; set; } = new(0.74f, 0.8f, 0.86f);

    /// <summary>Fog density per metre: the fraction of the view kept at distance d is exp(−(density·d)²).</summary>
    public float FogDensity { get; set; } = 0.00018f;

    /// <summary>The sky material ("Platform/Sky": "_SkyTint", "_GroundColor", "_SunSize"); null draws the camera's clear colour.</summary>
    public Material? SkyMaterial { get; set; } = new(ShaderLibrary.SkyName, "Sky");

    /// <summary>The sun; null uses the first active directional light.</summary>
    public Light? Sun { get; set; }
}
