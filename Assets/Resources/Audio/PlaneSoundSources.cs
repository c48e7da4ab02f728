using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight.Sounds;

/// <summary>
/// The authored sound of a plane template: four sources on its "AudioSources" object (front
/// one-shots, then the low, middle and high engine loops), all 3D and in the SFX group, and the
/// plane sound component on the root. The player's own plane is heard at full level and near
/// the centre wherever its camera is, cockpit or chase; other planes fade with distance.
/// </summary>
public static class PlaneSoundSources
{
    /// <summary>Authored volumes of the front, low, middle and high sources.</summary>
    public static readonly float[] Volumes = { 1f, 0.8f, 0.8f, 1f };

    /// <summary>Within this distance the player's own plane plays at full level, fading to the centre of the stereo image.</summary>
    public const float PlayerMinDistance = 30f;

    /// <summary>Within this distance another plane plays at full level; beyond, half as loud at twice the distance.</summary>
    public const float PlaneMinDistance = 10f;

    /// <summary>Beyond this distance a plane gets no quieter.</summary>
    public const float MaxDistance = 2500f;

    /// <summary>
    /// A pitch a few percent off 1 that differs from one clone to the next. Planes created in the
    /// same frame start the same clips together; played in unison they would add up to one loud,
    /// phasing engine, detuned they sound like a flight of engines starting.
    /// </summary>
    public static float Detune(int salt) => 1f + 0.012f * ((int)((uint)salt * 2654435761u % 7u) - 3);

    /// <summary>Adds the sources and the plane sound component; returns the component.</summary>
    public static PlaneAudio Add(World world, SceneObject root, SceneObject audioSources, bool player)
    {
        MixerGroup? sfx = world.GetSystem<AudioSystem>()?.Mixer.Sfx;
        float detune = Detune(world.ObjectCount);
        for (int i = 0; i < Volumes.Length; i++)
        {
            var source = audioSources.Add<SoundSource>();
            source.Volume = Volumes[i];
            // The high layer's pitch follows the engine speed; the others keep this one.
            if (i < 3) source.Pitch = detune;
            source.Loop = i > 0;
            source.Spatial = true;
            source.MinDistance = player ? PlayerMinDistance : PlaneMinDistance;
            source.MaxDistance = MaxDistance;
            source.Group = sfx;
        }
        var sound = root.Add<PlaneAudio>();
        sound.AudioSources = audioSources;
        return sound;
    }
}
