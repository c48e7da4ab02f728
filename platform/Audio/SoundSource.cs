using Dogfight.Platform.Core;

namespace Dogfight.Platform.Audio;

/// <summary>What the audio system tracks of one playing sound (a source's or a one-shot's).</summary>
internal sealed class Playback
{
    public AudioClip? Clip;
    public bool Playing;
    public bool StartPending;
    public double Cursor;
    public int Voice = -1;
    public bool Loop;
    public float Pitch = 1f;
    public float TargetGain;
    public float AppliedGain;
    public float Pan;
}

/// <summary>
/// Plays a clip from its scene object: volume, pitch (0 holds it silent), looping, play (always
/// from the beginning), stop and is-playing; 3D (attenuated and panned relative to the
/// listener) or 2D; routed to a mixer group. Whether a device is present or not, is-playing
/// follows the clip's length at the current pitch, so game logic behaves the same silently.
/// Needs an <see cref="AudioSystem"/> in the world.
/// </summary>
public sealed class SoundSource : Component
{
    internal readonly Playback State = new();
    internal int SystemSlot = -1;
    private AudioSystem? _system;
    private float _volume = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    /// <summary>The clip; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => State.Clip;
        set
        {
            if (ReferenceEquals(value, State.Clip)) return;
            Stop();
            State.Clip = value;
        }
    }

    /// <summary>Volume 0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed 0..4 (clamped): 2 is an octave up and twice as fast; 0 holds the sound silent where it is.</summary>
    public float Pitch
    {
        get => State.Pitch;
        set => State.Pitch = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 4f) : 0f;
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop
    {
        get => State.Loop;
        set
        {
            if (State.Loop == value) return;
            State.Loop = value;
            _system?.LoopChanged(State);
        }
    }

    /// <summary>3D: attenuated by distance and panned relative to the listener. False (the default) plays at full level in the centre.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a 3D source plays at full volume (metres, default 1).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? System.Math.Max(1e-3f, value) : 1f;
    }

    /// <summary>Beyond this distance a 3D source gets no quieter (metres, default 500).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? System.Math.Max(1e-3f, value) : 500f;
    }

    /// <summary>The mixer group it plays through; null for the master.</summary>
    public MixerGroup? Group { get; set; }

    /// <summary>Start playing whenever the source becomes active (as when its object is created).</summary>
    public bool PlaysAtCreation { get; set; }

    /// <summary>Whether the clip is playing (true for its length at the current pitch, or until stopped when looping).</summary>
    public bool IsPlaying => State.Playing;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackPosition => (float)State.Cursor;

    /// <summary>The level it is heard at now: volume × mixer groups × distance (0 while not playing).</summary>
    public float AudibleGain => State.Playing ? State.TargetGain : 0f;

    /// <summary>Its pan now, −1 left … +1 right (0 for 2D).</summary>
    public float Pan => State.Pan;

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        // The clip and its settings are copied; whether it plays is not.
        base.CopyTo(copy, map);
        var s = (SoundSource)copy;
        s.State.Clip = State.Clip;
        s.State.Loop = State.Loop;
        s.State.Pitch = State.Pitch;
        s._volume = _volume;
        s._minDistance = _minDistance;
        s._maxDistance = _maxDistance;
    }

    /// <summary>Plays the clip from the beginning (restarting it if it was playing). Ignored without a clip or on an inactive object.</summary>
    public void Play()
    {
        if (State.Clip == null || !Enabled || !Object.ActiveInHierarchy) return;
        State.Playing = true;
        State.StartPending = true;
        State.Cursor = 0;
    }

    /// <summary>Stops at once.</summary>
    public void Stop()
    {
        if (_system != null) _system.StopPlayback(State);
        else
        {
            State.Playing = false;
            State.StartPending = false;
            State.Cursor = 0;
        }
    }

    /// <inheritdoc />
    protected internal override void Activated()
    {
        _system = AudioSystem.Of(World);
        _system.AddSource(this);
        if (PlaysAtCreation) Play();
    }

    /// <inheritdoc />
    protected internal override void Deactivated()
    {
        Stop();
        _system?.RemoveSource(this);
        _system = null;
    }
}
