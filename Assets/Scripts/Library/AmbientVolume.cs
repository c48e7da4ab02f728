using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The audience's murmur goes quiet while the telephone rings (state 1).</summary>
public sealed class AmbientVolume : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Rate of the approach, per second.</summary>
    public const float Rate = 5f;

    private float defaultVolume, silent, newVolume;
    private SoundSource? _source;
    private States? _states;

    /// <summary>The volume aimed at now.</summary>
    public float Target => newVolume;

    /// <summary>The volume for a quiz state.</summary>
    public static float VolumeFor(int state) => state == 1 ? 0.1f : 0.3f;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        defaultVolume = 0.3f;
        silent = 0.1f;
        _source = QuizStage.Require<SoundSource>(this, Object, "its own object");
        if (_source == null || !QuizStage.FindManager(this, out var states, out _)) return;
        _states = states;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_source == null || _states == null) return;
        newVolume = _states.State == 1 ? silent : defaultVolume;
        _source.Volume += (newVolume - _source.Volume) * QuizStage.Fraction(Rate, Time.FrameTime);
    }
}
