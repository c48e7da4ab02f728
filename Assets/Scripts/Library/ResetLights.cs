using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>Pulls the ambient equator colour back to its authored value and every light back to white, undoing the red of a wrong answer.</summary>
public sealed class ResetLights : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The ambient equator colour to return to.</summary>
    public Color Equator;

    /// <summary>The lights last handled.</summary>
    public readonly List<Light> allLights = new(16);

    private float mySpeed;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (QuizStage.FindManager(this, out _, out var constants)) mySpeed = constants.Speed * 2f;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        float k = QuizStage.Fraction(mySpeed, Time.FrameTime);
        var scene = SceneLighting.Of(World);
        scene.AmbientEquatorColor = Fade.Approach(scene.AmbientEquatorColor, Equator, k);
        allLights.Clear();
        World.FindAll(allLights);
        for (int i = 0; i < allLights.Count; i++)
        {
            var light = allLights[i];
            light.Color = Fade.Approach(light.Color, Color.White, k);
        }
    }
}
