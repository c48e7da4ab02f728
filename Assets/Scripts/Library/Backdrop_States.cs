using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>The backdrop goes black while the quiz runs (states 1 to 4) and shows its colours in the menu and at the end ("_Black" of its own material).</summary>
public sealed class Backdrop_States : Component, IAtFirstFrame, IEveryFrame
{
    private static readonly int Black = ShaderProperty.Id("_Black");

    private MeshRenderer? rend;
    private float mySpeed;
    private States? _states;

    /// <summary>Whether a quiz state is one of the quiz's own (1 to 4), where the stage closes in.</summary>
    public static bool InQuiz(int state) => state >= 1 && state <= 4;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        rend = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        if (rend == null || !QuizStage.FindManager(this, out var states, out var constants)) return;
        _states = states;
        mySpeed = constants.Speed;
        rend.Material?.SetFloat(Black, 0f);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        var material = rend?.Material;
        if (material == null || _states == null) return;
        float now = material.GetFloat(Black);
        float target = InQuiz(_states.State) ? 1f : 0f;
        material.SetFloat(Black, now + (target - now) * QuizStage.Fraction(mySpeed, Time.FrameTime));
    }
}
