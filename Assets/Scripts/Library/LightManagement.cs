using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The values the stage's own shaders take every frame, kept on "LightManager": the camera they measure fog from, the fog's density and colour.</summary>
public sealed class LightManagement : Component
{
    /// <summary>The camera whose position the shaders read.</summary>
    public SceneObject? MainCamera;

    /// <summary>Fog density per metre.</summary>
    public float GlobalFogDensity;

    /// <summary>Fog colour.</summary>
    public Color GlobalFogColor;
}
