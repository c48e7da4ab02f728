using System.Runtime.InteropServices;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Voices on raylib's sound device. Each clip is loaded once as a sound; its voices are aliases
/// of it (they share the samples), created on demand, pooled per clip and reused, so a gun that
/// fires all match long costs no native allocation after its first shots.
/// raylib guards every voice setting with the one lock its mixing thread holds while it mixes,
/// so a call can wait a whole mix (milliseconds with 150 voices). Per-frame changes therefore
/// avoid it: gain and pan are stored straight into the voice's buffer (floats the mixer reads
/// once per buffer), and pitch changes, which need raylib's resampler, are applied by a
/// worker thread. Only starts, stops and pauses take the lock on the main thread.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Most voices alive at once; past that, plays go silent (logged once).</summary>
    public const int MaxVoices = 512;

    private struct Voice
    {
        public Sound Alias;
        public AudioClip Clip;
        public bool InUse;
        public bool Draining;
        public bool Paused;
        public float Gain, Pitch, Pan;
    }

    private readonly Log _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<int>> _free = new(ReferenceEqualityComparer.Instance);
    private Voice[] _voices = new Voice[64];
    private int _voiceCount;
    private readonly List<int> _draining = new();
    private int _inUse;
    private bool _fullLogged;
    private int _loopFlagOffset = -2; // −2: not probed yet, −1: not found
    private readonly Sound[] _aliases = new Sound[MaxVoices];
    private readonly float[] _pitchWanted = new float[MaxVoices];
    private readonly float[] _pitchApplied = new float[MaxVoices];
    private volatile int _publishedVoices;
    private bool _pitchChanged;
    private readonly AutoResetEvent _pitchSignal = new(false);
    private volatile bool _stopping;
    private readonly Thread _pitchWorker;

    private RaylibAudioBackend(Log log)
    {
        _log = log;
        _pitchWorker = new Thread(ApplyPitches) { IsBackground = true, Name = "audio pitch" };
        _pitchWorker.Start();
    }

    private void ApplyPitches()
    {
        while (true)
        {
            _pitchSignal.WaitOne();
            if (_stopping) return;
            int count = _publishedVoices;
            for (int i = 0; i < count; i++)
            {
                float wanted = Volatile.Read(ref _pitchWanted[i]);
                if (wanted == _pitchApplied[i]) continue;
                _pitchApplied[i] = wanted;
                Rl.Raylib.SetSoundPitch(_aliases[i], wanted);
            }
        }
    }

    /// <summary>Opens the default sound device; null (and one log line) when there is none.</summary>
    public static RaylibAudioBackend? Open(Log log, out string? reason)
    {
        reason = null;
        try
        {
            Rl.Raylib.InitAudioDevice();
            if (!Rl.Raylib.IsAudioDeviceReady())
            {
                reason = "no sound device";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"the sound library cannot be loaded ({e.GetType().Name})";
            return null;
        }
        return new RaylibAudioBackend(log);
    }

    /// <inheritdoc />
    public bool IsDevice => true;
    /// <inheritdoc />
    public int VoiceCount => _voiceCount;
    /// <inheritdoc />
    public int VoicesInUse => _inUse;

    /// <inheritdoc />
    public int Acquire(AudioClip clip)
    {
        if (_free.TryGetValue(clip, out var pool) && pool.Count > 0)
        {
            int reused = pool.Pop();
            _voices[reused].InUse = true;
            _inUse++;
            return reused;
        }
        if (_voiceCount >= MaxVoices)
        {
            if (!_fullLogged) _log.Error($"Audio: all {MaxVoices} voices are busy; further sounds play silently.");
            _fullLogged = true;
            return -1;
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = LoadSound(clip);
            _sounds[clip] = sound;
            _free[clip] = new Stack<int>();
        }
        if (!Rl.Raylib.IsSoundValid(sound)) return -1;
        var alias = Rl.Raylib.LoadSoundAlias(sound);
        if (_loopFlagOffset == -2) _loopFlagOffset = ProbeLoopFlag(alias);
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        int id = _voiceCount++;
        _voices[id] = new Voice { Alias = alias, Clip = clip, InUse = true, Gain = -1, Pitch = 1, Pan = 0 };
        _aliases[id] = alias;
        _pitchWanted[id] = 1f;
        _pitchApplied[id] = 1f;
        _publishedVoices = _voiceCount;
        _inUse++;
        return id;
    }

    /// <inheritdoc />
    public void Start(int voice, bool loop)
    {
        if (voice < 0) return;
        ref var v = ref _voices[voice];
        v.Paused = false;
        Rl.Raylib.StopSound(v.Alias);
        SetLoopFlag(v.Alias, loop);
        // A reused voice must not start at the last user's pitch: set it now, under the lock.
        if (v.Pitch != _pitchApplied[voice]) Rl.Raylib.SetSoundPitch(v.Alias, v.Pitch);
        Rl.Raylib.PlaySound(v.Alias);
    }

    /// <inheritdoc />
    public void SetLooping(int voice, bool loop)
    {
        if (voice >= 0) SetLoopFlag(_voices[voice].Alias, loop);
    }

    /// <inheritdoc />
    public void SetPaused(int voice, bool paused)
    {
        if (voice < 0) return;
        ref var v = ref _voices[voice];
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Rl.Raylib.PauseSound(v.Alias);
        else Rl.Raylib.ResumeSound(v.Alias);
    }

    /// <inheritdoc />
    public void SetParameters(int voice, float gain, float pitch, float pan)
    {
        if (voice < 0) return;
        ref var v = ref _voices[voice];
        byte* fields = _loopFlagOffset >= 0 ? (byte*)v.Alias.Stream.Buffer + _loopFlagOffset - LoopFlagAfterVolume : null;
        if (gain != v.Gain)
        {
            v.Gain = gain;
            if (fields != null) Volatile.Write(ref *(float*)fields, gain);
            else Rl.Raylib.SetSoundVolume(v.Alias, gain);
        }
        // Pitch 0 would divide by zero inside raylib's resampler; the caller pauses instead.
        if (pitch > 0f && pitch != v.Pitch)
        {
            v.Pitch = pitch;
            Volatile.Write(ref _pitchWanted[voice], pitch);
            _pitchChanged = true;
        }
        if (pan != v.Pan)
        {
            v.Pan = pan;
            float raylibPan = 0.5f - 0.5f * pan; // raylib: 1 is left, 0 right
            if (fields != null) Volatile.Write(ref *(float*)(fields + 8), raylibPan);
            else Rl.Raylib.SetSoundPan(v.Alias, raylibPan);
        }
    }

    /// <inheritdoc />
    public bool IsSounding(int voice) => voice >= 0 && (Playing(voice) || _voices[voice].Paused);

    private bool Playing(int voice)
    {
        if (_loopFlagOffset < 0) return Rl.Raylib.IsSoundPlaying(_voices[voice].Alias);
        byte* flags = (byte*)_voices[voice].Alias.Stream.Buffer + _loopFlagOffset - 2;
        return Volatile.Read(ref flags[0]) != 0 && flags[1] == 0; // playing and not paused
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (voice < 0) return;
        ref var v = ref _voices[voice];
        Rl.Raylib.StopSound(v.Alias);
        v.Paused = false;
        Return(voice);
    }

    /// <inheritdoc />
    public void Release(int voice)
    {
        if (voice < 0) return;
        ref var v = ref _voices[voice];
        if (!v.InUse || v.Draining) return;
        if (v.Paused || !Playing(voice))
        {
            Stop(voice);
            return;
        }
        SetLoopFlag(v.Alias, false);
        v.Draining = true;
        _draining.Add(voice);
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (_pitchChanged)
        {
            _pitchChanged = false;
            _pitchSignal.Set();
        }
        for (int i = _draining.Count - 1; i >= 0; i--)
        {
            int voice = _draining[i];
            if (Playing(voice)) continue;
            _draining.RemoveAt(i);
            _voices[voice].Draining = false;
            Return(voice);
        }
    }

    private void Return(int voice)
    {
        ref var v = ref _voices[voice];
        if (!v.InUse) return;
        if (v.Draining)
        {
            v.Draining = false;
            _draining.Remove(voice);
        }
        v.InUse = false;
        _inUse--;
        _free[v.Clip].Push(voice);
    }

    private static Sound LoadSound(AudioClip clip)
    {
        ReadOnlySpan<float> samples = clip.Samples;
        float* data = (float*)NativeMemory.Alloc((nuint)System.Math.Max(1, samples.Length), sizeof(float));
        try
        {
            samples.CopyTo(new Span<float>(data, samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return Rl.Raylib.LoadSoundFromWave(wave); // the sound keeps its own converted copy
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private const int LoopFlagAfterVolume = 14;

    // raylib has no public switch for looping a sound, but its audio buffer has one, right after
    // the volume, pitch and pan floats and the playing and paused flags. The struct before them
    // differs between builds, so find the three floats by writing unusual values, and only use
    // the flag when they are found; otherwise loops are restarted when they end.
    private int ProbeLoopFlag(Sound alias)
    {
        byte* buffer = (byte*)alias.Stream.Buffer;
        if (buffer == null) return -1;
        const float v = 0.3141f, p = 1.2345f, n = 0.7770f;
        Rl.Raylib.SetSoundVolume(alias, v);
        Rl.Raylib.SetSoundPitch(alias, p);
        Rl.Raylib.SetSoundPan(alias, n);
        int found = -1;
        for (int off = 0; off <= 1024; off += 4) // the buffer struct is a few hundred bytes; read no further than needed
        {
            if (*(float*)(buffer + off) == v && *(float*)(buffer + off + 4) == p && *(float*)(buffer + off + 8) == n
                && buffer[off + 12] == 0 && buffer[off + 13] == 0 && buffer[off + 14] == 0)
            {
                found = off + 14;
                break;
            }
        }
        Rl.Raylib.SetSoundVolume(alias, 1f);
        Rl.Raylib.SetSoundPitch(alias, 1f);
        Rl.Raylib.SetSoundPan(alias, 0.5f);
        if (found < 0) _log.Error("Audio: seamless looping is not available with this sound library; loops restart when they end.");
        return found;
    }

    /// <inheritdoc />
    public bool SeamlessLoops => _loopFlagOffset >= 0;

    private void SetLoopFlag(Sound alias, bool loop)
    {
        if (_loopFlagOffset < 0) return;
        byte* buffer = (byte*)alias.Stream.Buffer;
        if (buffer != null) buffer[_loopFlagOffset] = loop ? (byte)1 : (byte)0;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _stopping = true;
        _pitchSignal.Set();
        _pitchWorker.Join();
        _pitchSignal.Dispose();
        for (int i = 0; i < _voiceCount; i++)
        {
            Rl.Raylib.StopSound(_voices[i].Alias);
            Rl.Raylib.UnloadSoundAlias(_voices[i].Alias);
        }
        _voiceCount = 0;
        foreach (var s in _sounds.Values) Rl.Raylib.UnloadSound(s);
        _sounds.Clear();
        _free.Clear();
        Rl.Raylib.CloseAudioDevice();
    }
}
