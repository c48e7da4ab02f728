using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Audio;

/// <summary>Opens a backend's sound device; null (with the reason) when there is none.</summary>
public delegate IAudioBackend? AudioDeviceFactory(Log log, out string? reason);

/// <summary>
/// What the audio system asks of a sound device: voices of clips that start, stop, pause, take
/// a gain, pitch and pan, and report whether they still sound. Voice ids are small integers;
/// −1 means no voice (the device is off or full), and every call accepts it and does nothing.
/// A window backend implements it; without one every sound plays silently.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsDevice { get; }

    /// <summary>A free voice for a clip, or −1.</summary>
    int Acquire(AudioClip clip);

    /// <summary>Starts the voice from the beginning.</summary>
    void Start(int voice, bool loop);

    /// <summary>Changes whether a sounding voice wraps at its end.</summary>
    void SetLooping(int voice, bool loop);

    /// <summary>Holds or resumes the voice where it is (pitch 0 holds it).</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Gain (0..), pitch (&gt; 0) and pan (−1 left … +1 right).</summary>
    void SetParameters(int voice, float gain, float pitch, float pan);

    /// <summary>Whether the device is still sounding the voice.</summary>
    bool IsSounding(int voice);

    /// <summary>Stops the voice at once and returns it to the pool.</summary>
    void Stop(int voice);

    /// <summary>Gives the voice back; one that is still sounding finishes first and only then returns to the pool.</summary>
    void Release(int voice);

    /// <summary>Called once per frame: returns finished voices to the pool.</summary>
    void EndFrame();

    /// <summary>Whether a looping voice wraps by itself (otherwise the system restarts it when it ends).</summary>
    bool SeamlessLoops { get; }

    /// <summary>Voices created so far (in use or pooled).</summary>
    int VoiceCount { get; }

    /// <summary>Voices in use now (including those finishing).</summary>
    int VoicesInUse { get; }
}

/// <summary>No device: every call is accepted and nothing sounds.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsDevice => false;
    public int Acquire(AudioClip clip) => -1;
    public void Start(int voice, bool loop) { }
    public void SetLooping(int voice, bool loop) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetParameters(int voice, float gain, float pitch, float pan) { }
    public bool IsSounding(int voice) => false;
    public void Stop(int voice) { }
    public void Release(int voice) { }
    public void EndFrame() { }
    public bool SeamlessLoops => true;
    public int VoiceCount => 0;
    public int VoicesInUse => 0;
    public void Dispose() { }
}
