using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Audio;

/// <summary>A bus of the mixer that sources are routed to; its level in decibels scales everything in it and below it.</summary>
public sealed class MixerGroup
{
    private float _volumeDb;

    internal MixerGroup(string name, MixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>The group's name ("Master", "SFX", "Music", …).</summary>
    public string Name { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public MixerGroup? Parent { get; }

    /// <summary>Level in decibels, −80 (silence) … +20; 0 is unity.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsFinite(value) ? System.Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb) : 0f;
    }

    /// <summary>This group's own gain factor.</summary>
    public float Gain => AudioMixer.DecibelsToGain(_volumeDb);

    /// <summary>The gain of this group times that of every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var group = this; group != null; group = group.Parent) g *= group.Gain;
            return g;
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} {_volumeDb:0.#} dB";
}

/// <summary>
/// The mixer: groups Master → SFX and Master → Music, with exposed parameters in decibels
/// ("MasterVol", "SFXVol", "MusicVol"). It belongs to the audio system, which outlives scenes,
/// so what the menu sets is still in force in the match.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level that counts as silence.</summary>
    public const float SilenceDb = -80f;

    /// <summary>The highest level a group takes.</summary>
    public const float MaxDb = 20f;

    private readonly List<MixerGroup> _groups = new();
    private readonly Dictionary<string, MixerGroup> _parameters = new(StringComparer.Ordinal);
    private readonly List<string> _parameterNames = new();

    /// <summary>A mixer with the three standard groups and their exposed parameters.</summary>
    public AudioMixer()
    {
        Master = AddGroup("Master", null);
        Sfx = AddGroup("SFX", Master);
        Music = AddGroup("Music", Master);
        Expose("MasterVol", Master);
        Expose("SFXVol", Sfx);
        Expose("MusicVol", Music);
    }

    internal Log? Log { get; set; }

    /// <summary>The group everything ends in (and sources without a group play through).</summary>
    public MixerGroup Master { get; }

    /// <summary>Sound effects: planes, guns, impacts.</summary>
    public MixerGroup Sfx { get; }

    /// <summary>Music and ambience.</summary>
    public MixerGroup Music { get; }

    /// <summary>Every group, in the order they were added.</summary>
    public IReadOnlyList<MixerGroup> Groups => _groups;

    /// <summary>Names of the exposed parameters, in the order they were exposed.</summary>
    public IReadOnlyList<string> ExposedParameters => _parameterNames;

    /// <summary>Adds a group under a parent (the master when null).</summary>
    public MixerGroup AddGroup(string name, MixerGroup? parent)
    {
        var group = new MixerGroup(name, parent ?? (_groups.Count == 0 ? null : Master));
        _groups.Add(group);
        return group;
    }

    /// <summary>A group by name, or null.</summary>
    public MixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Exposes a group's level under a parameter name (replacing an earlier one of that name).</summary>
    public void Expose(string parameter, MixerGroup group)
    {
        if (!_parameters.ContainsKey(parameter)) _parameterNames.Add(parameter);
        _parameters[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels; an unknown name changes nothing, logs one error and returns false.</summary>
    public bool SetParameter(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var group))
        {
            Log?.Error($"Audio mixer has no exposed parameter \"{parameter}\".");
            return false;
        }
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels.</summary>
    public bool TryGetParameter(string parameter, out float decibels)
    {
        if (_parameters.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Gain factor of a level in decibels: 0 dB is 1, −6 dB about 0.5, −40 dB 0.01, −80 dB and below exactly 0.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (!(decibels > SilenceDb)) return 0f;
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>Level in decibels of a gain factor (−80 for 0 and below).</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 1e-4f ? SilenceDb : System.Math.Max(SilenceDb, 20f * MathF.Log10(gain));
}
