using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dogfight.Platform.Diagnostics;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Routes what the native libraries print into the platform log: raylib's trace lines (its
/// errors as errors, the rest as debug lines, so a start without a sound device prints one line
/// of ours instead of the library's), and the sound library ALSA's complaints about missing
/// cards, which it would otherwise write straight to the terminal, as debug lines. Debug lines
/// show only with --verbose.
/// </summary>
public static unsafe class NativeMessages
{
    private static Log? _log;
    private static bool _installed;

    /// <summary>Sends the native messages of this process to <paramref name="log"/> from now on.</summary>
    public static void RouteTo(Log log)
    {
        _log = log;
        if (_installed) return;
        _installed = true;
        try
        {
            Rl.Raylib.SetTraceLogCallback(&OnTrace);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No raylib here: nothing of it will print either.
        }
        try
        {
            snd_lib_error_set_handler(&OnAlsa);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: raylib's sound device needs none (or there is nothing to open anyway).
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        Log? log = _log;
        if (log == null) return;
        var severity = level >= (int)Rl.TraceLogLevel.Error ? LogLevel.Error : LogLevel.Debug;
        if (severity == LogLevel.Debug && !log.WantsDebug) return;
        try
        {
            string message = Rl.Logging.GetLogMessage((nint)text, (nint)args);
            log.Write(severity, "raylib: " + message);
        }
        catch (Exception)
        {
            // A message that cannot be formatted is dropped: an exception must not cross into native code.
        }
    }

    // ALSA's handler is (file, line, function, err, fmt, ...): the words of fmt are enough to tell what failed.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        Log? log = _log;
        if (log == null || !log.WantsDebug) return;
        try
        {
            log.Debug($"ALSA: {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)fmt)} (error {err})");
        }
        catch (Exception)
        {
            // Dropped, as above.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
