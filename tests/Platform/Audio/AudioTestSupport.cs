/*
 * Gives the audio tests worlds to play sounds in and a fake device to inspect afterwards. A test
 * calls Silent or Recording, which adds an AudioSystem to a fresh test world, then attaches a
 * source and runs frames. The recording device stores what the system tells it in a list of
 * voices, and the index returned by Acquire is the handle for the later calls. Stopped and
 * released voices stay in the list, so their records can still be read.
 */
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Platform.Audio;

/// <summary>A sound device that keeps what it was told, with voices pooled per clip like the real one.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class VoiceRecord
    {
        public AudioClip Clip = null!;
        public bool InUse, Sounding, Paused, Loop;
        public int Starts;
        /// <summary>
        /// Gain starts at -1, outside the normal range, so a voice that was never given parameters
        /// differs from one set to silence.
        /// </summary>
        public float Gain = -1, Pitch = 1, Pan;
        public List<float> GainHistory { get; } = new();
    }

    public List<VoiceRecord> Voices { get; } = new();
    public bool IsDevice => true;
    public bool SeamlessLoops => true;
    public int VoiceCount => Voices.Count;
    public int VoicesInUse => Voices.Count(v => v.InUse);

    public int Acquire(AudioClip clip)
    {
        // An idle voice is reused when it was made for the same clip; otherwise the list grows. A
        // VoiceCount that stays level across two plays therefore proves reuse.
        int free = Voices.FindIndex(v => !v.InUse && v.Clip == clip);
        if (free < 0)
        {
            Voices.Add(new VoiceRecord { Clip = clip });
            free = Voices.Count - 1;
        }
        Voices[free].InUse = true;
        return free;
    }

    public void Start(int voice, bool loop) { var v = Voices[voice]; v.Sounding = true; v.Loop = loop; v.Starts++; v.Paused = false; }
    public void SetLooping(int voice, bool loop) => Voices[voice].Loop = loop;
    public void SetPaused(int voice, bool paused) => Voices[voice].Paused = paused;
    public void SetParameters(int voice, float gain, float pitch, float pan)
    {
        var v = Voices[voice];
        v.Gain = gain;
        v.Pitch = pitch;
        v.Pan = pan;
        v.GainHistory.Add(gain);
    }
    /// <summary>
    /// There is no clock here: Sounding stays true after Start until Stop or Release, however long
    /// the clip is.
    /// </summary>
    public bool IsSounding(int voice) => Voices[voice].Sounding;
    public void Stop(int voice) { Voices[voice].Sounding = false; Voices[voice].InUse = false; }
    public void Release(int voice) { Voices[voice].Sounding = false; Voices[voice].InUse = false; }
    public void EndFrame() { }
    public void Dispose() { }
}

internal static class AudioWorlds
{
    public const float Dt = 0.1f;

    /// <summary>A world with a silent audio system (as a headless run has).</summary>
    public static (World World, AudioSystem Audio) Silent(ContentLibrary? content = null)
    {
        var world = TestWorlds.Make(content);
        var audio = world.AddSystem(new AudioSystem(offReason: "headless run"));
        return (world, audio);
    }

    /// <summary>A world whose audio system drives a recording device.</summary>
    public static (World World, AudioSystem Audio, RecordingAudioBackend Device) Recording()
    {
        var world = TestWorlds.Make();
        var device = new RecordingAudioBackend();
        var audio = world.AddSystem(new AudioSystem(device));
        return (world, audio, device);
    }

    public static SoundSource Source(World world, AudioClip clip, string name = "Speaker")
    {
        var source = world.CreateObject(name).Add<SoundSource>();
        source.Clip = clip;
        return source;
    }
}
