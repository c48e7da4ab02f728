using System.Numerics;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Audio;

/// <summary>
/// Plays the world's sound sources and one-shots through the sound device, or silently when
/// there is none (or --mute / a headless run), keeping is-playing the same either way. Owns the
/// mixer; as a system it outlives scene loads, and so do the mixer's levels. All device calls
/// happen here, at the end of the frame's hooks, so sources see final positions.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>
    /// Fastest change of a playing voice's gain, per second. The device applies a new gain at its
    /// next buffer as a step, so a jump (a layer muted on pause) is spread over a sixth of a
    /// second of small steps instead of one click; slow changes pass unchanged. Starts are not
    /// faded.
    /// </summary>
    public const float GainSlewPerSecond = 6f;

    /// <summary>One-shots that can sound at once; the oldest gives way to a new one.</summary>
    public const int MaxOneShots = 64;

    private readonly AudioDeviceFactory? _openDevice;
    private readonly string? _offReason;
    private IAudioBackend _backend;
    private readonly List<SoundSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Playback[] _oneShots = new Playback[MaxOneShots];
    private readonly Vector3[] _oneShotPositions = new Vector3[MaxOneShots];
    private readonly float[] _oneShotVolumes = new float[MaxOneShots];

    /// <summary>Declares the audio options on a command line.</summary>
    public static CommandLine Declare(CommandLine cl) => cl.Flag("mute", "no sound device: every sound plays silently");

    /// <summary>The world's audio system; a world whose host set none up (tests, tools) gets a silent one, so its sounds keep their timing.</summary>
    public static AudioSystem Of(World world) =>
        world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem(offReason: "no audio system was set up"));

    /// <summary>The system a host wants: silent for a headless run or with --mute, else with the backend's sound device (silent if there is none).</summary>
    public static AudioSystem FromCommandLine(CommandLine cl, bool headless, AudioDeviceFactory? openDevice) =>
        headless ? new AudioSystem(offReason: "headless run")
        : cl.Has("mute") ? new AudioSystem(offReason: "--mute")
        : new AudioSystem(openDevice);

    /// <summary>Creates the system; with <paramref name="openDevice"/> it opens a sound device when added to a world, else it plays silently.</summary>
    /// <param name="openDevice">Opens the backend's sound device; null for none.</param>
    /// <param name="offReason">Why there is no device, for the log line (when there is no <paramref name="openDevice"/>).</param>
    public AudioSystem(AudioDeviceFactory? openDevice = null, string? offReason = null)
    {
        _openDevice = openDevice;
        _offReason = offReason;
        _backend = new SilentAudioBackend();
        for (int i = 0; i < MaxOneShots; i++) _oneShots[i] = new Playback();
    }

    /// <summary>Creates the system over a device that is already open (tests hand in a recording one).</summary>
    public AudioSystem(IAudioBackend backend) : this(openDevice: null)
    {
        _backend = backend;
    }

    /// <summary>The mixer with its groups and exposed decibel parameters.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>Whether sound reaches a device.</summary>
    public bool DeviceActive => _backend.IsDevice;

    /// <summary>Device voices in use now (0 without a device).</summary>
    public int VoicesInUse => _backend.VoicesInUse;

    /// <summary>Device voices created so far (in use or pooled).</summary>
    public int VoiceCount => _backend.VoiceCount;

    /// <summary>Sources and one-shots playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sources) if (s.State.Playing) n++;
            foreach (var o in _oneShots) if (o.Playing) n++;
            return n;
        }
    }

    /// <inheritdoc />
    public override int Order => 1000;

    /// <inheritdoc />
    protected internal override void Added()
    {
        Mixer.Log = World.Log;
        if (_backend.IsDevice) return;
        string? reason = _offReason;
        if (_openDevice != null)
        {
            var device = _openDevice(World.Log, out reason);
            if (device != null)
            {
                _backend = device;
                World.Log.Info("Audio on: sound device opened.");
                return;
            }
        }
        World.Log.Info($"Audio is off ({reason ?? "no sound device"}); sounds play silently.");
    }

    /// <summary>Plays a clip once at a world position (3D, through the master group only, so the caller's volume is the whole level).</summary>
    public void PlayAt(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        int slot = -1;
        double oldest = -1;
        for (int i = 0; i < MaxOneShots; i++)
        {
            var o = _oneShots[i];
            if (!o.Playing) { slot = i; break; }
            if (o.Cursor > oldest) { oldest = o.Cursor; slot = i; }
        }
        var p = _oneShots[slot];
        if (p.Playing) StopPlayback(p);
        p.Clip = clip;
        p.Loop = false;
        p.Pitch = 1f;
        p.Playing = true;
        p.StartPending = true;
        p.Cursor = 0;
        _oneShotPositions[slot] = position;
        _oneShotVolumes[slot] = float.IsFinite(volume) ? System.Math.Clamp(volume, 0f, 1f) : 0f;
    }

    /// <summary>One-shots playing now.</summary>
    public int OneShotsPlaying
    {
        get
        {
            int n = 0;
            foreach (var o in _oneShots) if (o.Playing) n++;
            return n;
        }
    }

    internal void AddSource(SoundSource source)
    {
        if (source.SystemSlot >= 0) return;
        source.SystemSlot = _sources.Count;
        _sources.Add(source);
    }

    internal void RemoveSource(SoundSource source)
    {
        int slot = source.SystemSlot;
        if (slot < 0) return;
        int last = _sources.Count - 1;
        var moved = _sources[last];
        _sources[slot] = moved;
        moved.SystemSlot = slot;
        _sources.RemoveAt(last);
        source.SystemSlot = -1;
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void StopPlayback(Playback p)
    {
        p.Playing = false;
        p.StartPending = false;
        p.Cursor = 0;
        if (p.Voice >= 0)
        {
            _backend.Stop(p.Voice);
            p.Voice = -1;
        }
    }

    internal void LoopChanged(Playback p)
    {
        if (p.Voice >= 0) _backend.SetLooping(p.Voice, p.Loop);
    }

    /// <inheritdoc />
    protected internal override void FrameStarted()
    {
        // Sound runs on the real clock: pausing the game (time scale 0) does not stretch a clip.
        float dt = World.Time.RealFrameTime;
        for (int i = 0; i < _sources.Count; i++) Advance(_sources[i].State, dt);
        for (int i = 0; i < MaxOneShots; i++) Advance(_oneShots[i], dt);
    }

    private void Advance(Playback p, float dt)
    {
        if (!p.Playing || p.StartPending || p.Clip == null) return;
        p.Cursor += dt * p.Pitch;
        double length = p.Clip.Length;
        if (p.Cursor < length) return;
        if (p.Loop && length > 0)
        {
            p.Cursor %= length;
            return;
        }
        p.Playing = false;
        p.Cursor = 0;
        if (p.Voice >= 0)
        {
            // The device started up to a buffer later than our clock; let its tail finish.
            _backend.Release(p.Voice);
            p.Voice = -1;
        }
    }

    /// <inheritdoc />
    protected internal override void FrameHooksDone()
    {
        Vector3 ear = Vector3.Zero;
        Quaternion earRotation = Quaternion.Identity;
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            if (!l.IsActiveAndEnabled) continue;
            ear = l.Object.Position;
            earRotation = l.Object.Rotation;
            break;
        }
        float dt = World.Time.RealFrameTime;
        float smoothing = GainSlewPerSecond * dt;
        float master = Mixer.Master.EffectiveGain;

        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            var p = s.State;
            if (!p.Playing) continue;
            float gain = s.Volume * (s.Group?.EffectiveGain ?? master);
            float pan = 0f;
            if (s.Spatial)
            {
                Vector3 at = s.Object.Position;
                gain *= SpatialAudio.Attenuation(Vector3.Distance(at, ear), s.MinDistance, s.MaxDistance);
                pan = SpatialAudio.Pan(at, ear, earRotation, s.MinDistance);
            }
            Drive(p, gain, pan, smoothing);
        }
        for (int i = 0; i < MaxOneShots; i++)
        {
            var p = _oneShots[i];
            if (!p.Playing) continue;
            Vector3 at = _oneShotPositions[i];
            float gain = _oneShotVolumes[i] * master * SpatialAudio.Attenuation(Vector3.Distance(at, ear), 1f, 500f);
            Drive(p, gain, SpatialAudio.Pan(at, ear, earRotation, 1f), smoothing);
        }
        _backend.EndFrame();
    }

    private void Drive(Playback p, float gain, float pan, float maxStep)
    {
        p.TargetGain = gain;
        p.Pan = pan;
        bool held = p.Pitch < 0.01f;
        if (p.StartPending)
        {
            p.StartPending = false;
            if (p.Voice < 0) p.Voice = _backend.Acquire(p.Clip!);
            if (p.Voice < 0) return;
            p.AppliedGain = gain;
            _backend.SetParameters(p.Voice, gain, held ? 1f : p.Pitch, pan);
            _backend.Start(p.Voice, p.Loop);
            _backend.SetPaused(p.Voice, held);
            return;
        }
        if (p.Voice < 0) return;
        float change = gain - p.AppliedGain;
        p.AppliedGain = MathF.Abs(change) <= maxStep ? gain : p.AppliedGain + MathF.CopySign(maxStep, change);
        _backend.SetParameters(p.Voice, p.AppliedGain, held ? 0f : p.Pitch, pan);
        _backend.SetPaused(p.Voice, held);
        if (p.Loop && !held && !_backend.SeamlessLoops && !_backend.IsSounding(p.Voice)) _backend.Start(p.Voice, true);
    }

    /// <inheritdoc />
    protected internal override void SceneUnloaded()
    {
        // One-shots belong to the scene that fired them.
        for (int i = 0; i < MaxOneShots; i++)
            if (_oneShots[i].Playing) StopPlayback(_oneShots[i]);
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        foreach (var s in _sources) StopPlayback(s.State);
        for (int i = 0; i < MaxOneShots; i++) StopPlayback(_oneShots[i]);
        _backend.Dispose();
        _backend = new SilentAudioBackend();
        base.Dispose();
    }
}
