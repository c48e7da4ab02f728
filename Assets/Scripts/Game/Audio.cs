using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Holds the game's sound library: every asset of the resource folder "Audio", loaded once at
/// this component's creation and kept class-wide, so guns, damage and plane sound address
/// clips by index across scene loads.
/// </summary>
public sealed class Audio : Component, IAtCreation
{
    /// <summary>The resource folder the library is loaded from.</summary>
    public const string Folder = "Audio";

    /// <summary>Every asset of the folder, in load order.</summary>
    public static object[] SoundFiles = Array.Empty<object>();

    /// <summary>The same assets as sound clips, index for index (null where an asset is no clip).</summary>
    public static AudioClip?[] SoundLibrary = Array.Empty<AudioClip?>();

    // One line for a missing entry, not one per frame of a cue that keeps asking for it.
    private static bool _missingLogged;
    private static bool _loadTried;

    /// <inheritdoc />
    public void AtCreation() => Load(World);

    /// <summary>Loads the folder into <see cref="SoundFiles"/> and <see cref="SoundLibrary"/>.</summary>
    public static void Load(World world)
    {
        _loadTried = true;
        List<object> files = world.Content.LoadFolder<object>(Folder);
        SoundFiles = files.ToArray();
        SoundLibrary = new AudioClip?[SoundFiles.Length];
        for (int i = 0; i < SoundFiles.Length; i++) SoundLibrary[i] = SoundFiles[i] as AudioClip;
        _missingLogged = false;
        if (SoundFiles.Length == 0) world.Log.Error($"The resource folder \"{Folder}\" holds no sounds; the game plays silently.");
    }

    /// <summary>Gives a source library entry <paramref name="index"/>; a missing entry leaves it without a clip (silent) and is logged once.</summary>
    public static void AssignClip(SoundSource source, int index)
    {
        // Whoever asks first loads the library, so a plane made outside a match scene still sounds.
        if (!_loadTried) Load(source.World);
        if ((uint)index < (uint)SoundLibrary.Length && SoundLibrary[index] is { } clip)
        {
            source.Clip = clip;
            return;
        }
        source.Clip = null;
        if (_missingLogged) return;
        _missingLogged = true;
        source.Log.Error($"The sound library has no clip at index {index} ({SoundLibrary.Length} entries); {source.Object.Name} stays silent.");
    }

    internal static void ResetForTests()
    {
        SoundFiles = Array.Empty<object>();
        SoundLibrary = Array.Empty<AudioClip?>();
        _missingLogged = false;
        _loadTried = false;
    }
}
