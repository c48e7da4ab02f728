using System.Reflection;
using Dogfight.Platform.Audio;

namespace Dogfight;

/// <summary>
/// Reads clips of the shared sound library (the class-wide clip array of the game's
/// <c>Audio</c> loader) by index. It tolerates a build or a scene without that loader, or a
/// library shorter than the index: the source then simply gets no clip and stays silent.
/// </summary>
internal static class SoundLibraryLookup
{
    private static bool _searched;
    private static FieldInfo? _library;

    /// <summary>Gives a sound source library entry <paramref name="index"/>, when there is one.</summary>
    public static void AssignClip(SoundSource source, int index)
    {
        if (Clip(index) is { } clip) source.Clip = clip;
    }

    /// <summary>Library entry <paramref name="index"/>, or null when the library or the entry is missing.</summary>
    public static AudioClip? Clip(int index)
    {
        if (!_searched)
        {
            _searched = true;
            // Looked up by name once so the guns need not wait for the loader to exist in the build.
            _library = typeof(SoundLibraryLookup).Assembly.GetType("Dogfight.Audio")
                ?.GetField("SoundLibrary", BindingFlags.Public | BindingFlags.Static);
        }
        if (_library?.GetValue(null) is not IReadOnlyList<AudioClip> clips) return null;
        return (uint)index < (uint)clips.Count ? clips[index] : null;
    }
}
