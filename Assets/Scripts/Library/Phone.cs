using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The telephone of the quiz: it rings until the call is taken, swells while its call board is
/// looked at and is gone in the menu and once answered.
/// </summary>
public sealed class Phone : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>Set by the questions in their call; nothing reads it.</summary>
    public bool Ringing;

    /// <summary>The call board is looked at.</summary>
    public bool Gaze;

    /// <summary>The ringing sound (a looping source).</summary>
    public SoundSource? Ring;

    /// <summary>The call has been taken (the telephone is silent and gone).</summary>
    public bool phoneAnswered;

    /// <summary>Resting scale, scale while looked at, scale when gone.</summary>
    public Vector3 originScl, upScl, offScl;

    /// <summary>The scale approached.</summary>
    public Vector3 newScale;

    /// <summary>Rate of the approach: <see cref="globalVariables.Speed"/> × 4.</summary>
    public float mySpeed;

    private States? _states;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        originScl = Object.LocalScale;
        offScl = Vector3.Zero;
        upScl = originScl + new Vector3(0.2f);
        phoneAnswered = true;
        if (!QuizStage.FindManager(this, out var states, out var constants)) return;
        _states = states;
        mySpeed = constants.Speed * 4f;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (_states == null) return;
        if (phoneAnswered)
        {
            if (Ring != null && Ring.IsPlaying) Ring.Stop();
            newScale = offScl;
        }
        else
        {
            if (Ring != null && !Ring.IsPlaying) Ring.Play();
            newScale = Gaze ? upScl : originScl;
            if (_states.State == 0) newScale = offScl;
        }
        Object.LocalScale += (newScale - Object.LocalScale) * QuizStage.Fraction(mySpeed, Time.StepLength);
    }
}
