using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The confetti rig comes down over the stage while the finale's timer ("Finale/Congrats") runs and goes back up after.</summary>
public sealed class Confetti_States : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The resting place.</summary>
    public SceneObject? Hidden;

    /// <summary>The showing place.</summary>
    public SceneObject? OnTop;

    private Vector3 H, O;
    private Vector3 currentPosition;
    private float mySpeed;
    private Timer? _finale;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Hidden == null || OnTop == null)
        {
            Log.Error($"Confetti_States on {Name}: the resting or the showing place is not set; the rig stays where it is.");
            Enabled = false;
            return;
        }
        if (!QuizStage.FindManager(this, out _, out var constants)) return;
        _finale = QuizStage.Require<Timer>(this, World.FindPath(QuizStage.CongratsPath), $"\"{QuizStage.CongratsPath}\"");
        H = Hidden.Position;
        O = OnTop.Position;
        mySpeed = constants.Speed * 0.5f;
        Object.Position = H;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_finale == null) return;
        currentPosition = _finale.startTimer ? O : H;
        Vector3 p = Object.Position;
        Object.Position = p + (currentPosition - p) * QuizStage.Fraction(mySpeed, Time.FrameTime);
    }
}
