using Raylib_cs;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Hands the mixed output of the sound device (interleaved stereo floats) to a native-callable
/// function, so tests can measure what was really played. One tap at a time, process-wide.
/// </summary>
internal static unsafe class AudioOutputTap
{
    public static void Attach(delegate* unmanaged[Cdecl]<void*, uint, void> processor) => Rl.Raylib.AttachAudioMixedProcessor(processor);

    public static void Detach(delegate* unmanaged[Cdecl]<void*, uint, void> processor) => Rl.Raylib.DetachAudioMixedProcessor(processor);
}
