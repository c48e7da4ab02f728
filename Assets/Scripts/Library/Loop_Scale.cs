using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>Swells from a smallest to a largest size over each period of the timer beside it, its mesh's first shape blending from 60 to 100 on the way.</summary>
public sealed class Loop_Scale : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The largest size on every axis.</summary>
    public float maximalScale;

    /// <summary>The smallest size on every axis.</summary>
    public float minimalScale;

    /// <summary>Phase offset, 0 to 1.</summary>
    public float Offset;

    private MeshRenderer? LoopMySkin;
    private Vector3 maxScale, minScale;
    private Timer? _timer;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        LoopMySkin = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        _timer = QuizStage.Require<Timer>(this, Object, "its own object");
        maxScale = new Vector3(maximalScale);
        minScale = new Vector3(minimalScale);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (LoopMySkin == null || _timer == null) return;
        float p = MathX.Clamp01(_timer.Phase(Offset));
        LoopMySkin.SetBlendShapeWeight(0, 60f + 40f * p);
        Object.LocalScale = minScale + (maxScale - minScale) * MathX.Clamp01(MathF.Pow(p, 0.8f));
    }
}
