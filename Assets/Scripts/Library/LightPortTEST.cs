using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Puts the stage's test shader on its renderer's shared material (every object sharing it
/// changes) and feeds its own material the camera position and fog of "LightManager" every frame.
/// </summary>
public sealed class LightPortTEST : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The test shader's name.</summary>
    public const string ShaderName = "Custom/TEST";

    private MeshRenderer? rend;
    private LightManagement? _lights;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        rend = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        if (rend == null) return;
        _lights = QuizStage.Require<LightManagement>(this, World.FindObject(QuizStage.LightManagerName), $"\"{QuizStage.LightManagerName}\"");
        if (StageShader.Find(this, ShaderName) is { } shader && rend.SharedMaterial is { } shared) shared.Shader = shader;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (rend?.Material is { } material && _lights != null) StageShader.Feed(material, _lights);
    }
}
