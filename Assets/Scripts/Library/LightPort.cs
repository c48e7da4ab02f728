using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>Draws its object with the stage's toon shader, fed every frame with the camera position and the fog of "LightManager".</summary>
public sealed class LightPort : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The toon shader's name.</summary>
    public const string ShaderName = "Custom/Standard_Toon";

    private MeshRenderer? rend;
    private LightManagement? _lights;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        rend = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        if (rend == null) return;
        _lights = QuizStage.Require<LightManagement>(this, World.FindObject(QuizStage.LightManagerName), $"\"{QuizStage.LightManagerName}\"");
        if (StageShader.Find(this, ShaderName) is { } shader && rend.Material is { } material) material.Shader = shader;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (rend?.Material is { } material && _lights != null) StageShader.Feed(material, _lights);
    }
}
