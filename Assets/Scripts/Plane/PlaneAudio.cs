using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// A plane's sound. Three looping engine layers (low, middle, high engine speed) fade into each
/// other with the flight model's engine speed, the high one rising in pitch; a fourth, front
/// source plays one sound at a time: the engine start, crash and explosion, and two engine-speed
/// cues that only start when it is idle, so they never cut off the others. Everything is silent
/// while the match is paused.
/// </summary>
public sealed class PlaneAudio : Component, IAtCreation, IAtFirstFrame, IEveryFrame, IEngineSound
{
    /// <summary>Library entries this component plays on the front source.</summary>
    public const int StartEntry = 0, SputterEntry = 4, OverRevEntry = 5, CrashEntry = 7, ExplosionEntry = 22;

    /// <summary>The object that carries the plane's sound sources (authored).</summary>
    public SceneObject? AudioSources;

    /// <summary>The sound sources on <see cref="AudioSources"/> in component order: 0 front (one-shots), 1 low, 2 middle, 3 high.</summary>
    public SoundSource[] Front = Array.Empty<SoundSource>();

    /// <summary>Authored full volumes of the low, middle and high layers, taken at the first frame.</summary>
    public float vL, vM, vH;

    /// <summary>The flight model's engine speed, copied every frame.</summary>
    public float RevolutionsPerMinute;

    // The front source's authored volume: it plays at it unless the match is paused.
    private float _vF = 1f;
    private PlaneSimulation? _simulation;
    private bool _usable;
    private bool _clipsGiven;

    /// <inheritdoc />
    public void AtCreation()
    {
        _simulation = Object.Get<PlaneSimulation>();
        var found = new List<SoundSource>(4);
        AudioSources?.GetAll(found);
        Front = found.ToArray();
        _usable = Front.Length >= 4;
        if (!_usable) Log.Error($"{Object.Name}: PlaneAudio needs four sound sources on its AudioSources object (has {Front.Length}); the plane stays silent.");
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (!_usable) return;
        _vF = Front[0].Volume;
        vL = Front[1].Volume;
        vM = Front[2].Volume;
        vH = Front[3].Volume;
        GiveClips();
    }

    // Source i plays entry i. The flight model may start the engine before this component's
    // first frame, so whichever comes first hands the clips out; giving a source the clip it
    // already has changes nothing.
    private void GiveClips()
    {
        if (_clipsGiven) return;
        _clipsGiven = true;
        for (int i = 0; i < Front.Length; i++) Audio.AssignClip(Front[i], i);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (!_usable) return;
        float m = GameManager.Paused ? 0f : 1f;
        RevolutionsPerMinute = _simulation != null ? _simulation.RPM : 0f;
        float r = RevolutionsPerMinute;

        Front[1].Volume = m * vL * volumeScope(20f, 50f, 200f, 500f);
        Front[2].Volume = m * vM * volumeScope(200f, 500f, 500f, 700f);
        Front[3].Volume = m * vH * volumeScope(500f, 700f, 10000f, 10100f);
        Front[3].Pitch = m * (0.8f + 0.3f * transition(500f, 1300f));

        SoundSource front = Front[0];
        if (!front.IsPlaying && r > 1400f) PlayOnFront(OverRevEntry);
        if (!front.IsPlaying && r > 20f && r < 60f) PlayOnFront(SputterEntry);
        front.Volume = m * _vF;
    }

    private void PlayOnFront(int entry)
    {
        SoundSource front = Front[0];
        front.Stop();
        Audio.AssignClip(front, entry);
        front.Play();
    }

    /// <summary>0 up to engine speed <paramref name="inRPM"/>, rising linearly to 1 at <paramref name="outRPM"/>.</summary>
    public float transition(float inRPM, float outRPM) => Clamp01((RevolutionsPerMinute - inRPM) / (outRPM - inRPM));

    /// <summary>Rises from 0 at <paramref name="bottomIn"/> to 1 at <paramref name="topIn"/>, holds, and falls from 1 at <paramref name="topOut"/> to 0 at <paramref name="bottomOut"/>.</summary>
    public float volumeScope(float bottomIn, float topIn, float topOut, float bottomOut)
    {
        float r = RevolutionsPerMinute;
        return r < topIn ? Clamp01((r - bottomIn) / (topIn - bottomIn)) : Clamp01((r - bottomOut) / (topOut - bottomOut));
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>The engine starts: the start sound on the front source and the three layers running.</summary>
    public void StartEngineSound()
    {
        if (!_usable) return;
        GiveClips();
        PlayOnFront(StartEntry);
        Front[1].Play();
        Front[2].Play();
        Front[3].Play();
    }

    /// <summary>The engine stops: the three layers end.</summary>
    public void EndEngineSound()
    {
        if (!_usable) return;
        Front[1].Stop();
        Front[2].Stop();
        Front[3].Stop();
    }

    /// <summary>The crash sound on the front source, cutting off whatever it played.</summary>
    public void Crash()
    {
        if (_usable) PlayOnFront(CrashEntry);
    }

    /// <summary>The explosion on the front source, cutting off whatever it played.</summary>
    public void Explosion()
    {
        if (_usable) PlayOnFront(ExplosionEntry);
    }
}
