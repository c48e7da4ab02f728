using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>What the two shader hooks of the stage share: the shader lookup and the values they feed.</summary>
public static class StageShader
{
    private static readonly int CamPos = ShaderProperty.Id("CamPos");
    private static readonly int FogDens = ShaderProperty.Id("fogDens");
    private static readonly int FogCol = ShaderProperty.Id("_fogCol");

    /// <summary>A shader by name; without it one error line, and the caller's material keeps its shader.</summary>
    public static Shader? Find(Component who, string name)
    {
        var shader = ShaderLibrary.Find(name);
        if (shader == null) who.Log.Error($"{who.GetType().Name} on {who.Name}: there is no shader \"{name}\"; the material keeps its own.");
        return shader;
    }

    /// <summary>Writes the camera position (fourth component 0), the fog density and the fog colour.</summary>
    public static void Feed(Material material, LightManagement lights)
    {
        Vector3 eye = lights.MainCamera != null && lights.MainCamera.Exists ? lights.MainCamera.Position : Vector3.Zero;
        material.SetVector(CamPos, new Vector4(eye, 0f));
        material.SetFloat(FogDens, lights.GlobalFogDensity);
        material.SetColor(FogCol, lights.GlobalFogColor);
    }
}
