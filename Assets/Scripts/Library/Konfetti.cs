using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>Confetti over the finale: once the timer of "Finale/Congrats" runs, its hidden emitter shows and plays for the length of this object's own timer, once per show.</summary>
public sealed class Konfetti : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The object carrying the particle emitter; authored inactive.</summary>
    public SceneObject? Confetti;

    private ParticleEmitter? cps;
    private bool PlayMeOnce;
    private Timer? _finale, _own;

    /// <summary>Whether the confetti has still to come.</summary>
    public bool Waiting => PlayMeOnce;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        cps = QuizStage.Require<ParticleEmitter>(this, Confetti, "the confetti");
        _own = QuizStage.Require<Timer>(this, Object, "its own object");
        _finale = QuizStage.Require<Timer>(this, World.FindPath(QuizStage.CongratsPath), $"\"{QuizStage.CongratsPath}\"");
        PlayMeOnce = true;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (cps == null || _own == null || _finale == null) return;
        if (_finale.startTimer && PlayMeOnce)
        {
            Confetti!.SetActive(true);
            cps.Play();
            PlayMeOnce = false;
            _own.Go = true;
        }
        if (_own.TimeIsUp && cps.IsEmitting) cps.Stop();
    }
}
