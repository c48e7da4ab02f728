using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>A point light of the stage that follows the quiz state: dark in the menu, bright through the call, low over the answers.</summary>
public sealed class Pointlight_Input : Component, IAtFirstFrame, IEveryFrame
{
    private float mySpeed;
    private Light? thisLight;
    private States? _states;

    /// <summary>The intensity for a quiz state.</summary>
    public static float IntensityFor(int state) => state switch
    {
        0 => 0f,
        1 => 2f,
        2 => 0.5f,
        3 => 0.5f,
        4 => 1f,
        5 => 0f,
        _ => 1f,
    };

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        thisLight = QuizStage.Require<Light>(this, Object, "its own object");
        if (thisLight == null || !QuizStage.FindManager(this, out var states, out var constants)) return;
        _states = states;
        mySpeed = constants.Speed * 2f;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (thisLight == null || _states == null) return;
        thisLight.Intensity += (IntensityFor(_states.State) - thisLight.Intensity) * QuizStage.Fraction(mySpeed, Time.FrameTime);
    }
}
