using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>Blends its mesh's first shape in over each period of the timer beside it (a flag that ripples, a curtain that sways).</summary>
public sealed class Loop_Morph : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Phase offset, 0 to 1.</summary>
    public float Offset;

    private MeshRenderer? LoopMySkin;
    private Timer? _timer;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        LoopMySkin = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        _timer = QuizStage.Require<Timer>(this, Object, "its own object");
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (LoopMySkin == null || _timer == null) return;
        LoopMySkin.SetBlendShapeWeight(0, 100f * MathX.Clamp01(_timer.Phase(Offset)));
    }
}
