using System.Runtime.InteropServices;
using Dogfight.Platform.Rendering;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// Loads Mesa's software GL driver on a worker thread while the game registers its content, so
/// the window's opening on the main thread finds it loaded. The driver and the LLVM library it
/// links take some tens of milliseconds to map and bind; the GL libraries open it later with the
/// same flags, which is then only a reference count. Done only when an earlier start's trial
/// window found that renderer on the same system (the remembered answer), so no other machine
/// maps a driver it does not use.
/// </summary>
internal static partial class DriverPreload
{
    private const int RtldNow = 0x2, RtldGlobal = 0x100;
    private static int _started;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string file, int flags);

    /// <summary>Starts loading when <paramref name="graphics"/> is a remembered trial that found a software renderer (once per process).</summary>
    public static void BeginFor(GraphicsInfo graphics)
    {
        if (!graphics.Remembered || !graphics.Usable || !RenderQualitySetting.IsSoftware(graphics.Renderer)) return;
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        string? driver = SoftwareDriver(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"));
        if (driver == null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static path =>
        {
            // The libraries the window opens, in the order it does: the GL dispatch, Mesa's GLX, its driver.
            try
            {
                DlOpen("libGL.so.1", RtldNow | RtldGlobal);
                DlOpen("libGLX_mesa.so.0", RtldNow | RtldGlobal);
                DlOpen(path, RtldNow | RtldGlobal);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without a loader to ask, the window loads the driver itself, as it always could.
            }
        }, driver, preferLocal: false);
    }

    /// <summary>The software driver's file: in <paramref name="searchPath"/> (colon-separated folders) when it is set, else in the usual driver folders; null when none exists.</summary>
    public static string? SoftwareDriver(string? searchPath)
    {
        IEnumerable<string> folders = string.IsNullOrWhiteSpace(searchPath)
            ? DefaultFolders
            : searchPath.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (string folder in folders)
        {
            string file = Path.Combine(folder, "swrast_dri.so");
            if (Path.IsPathRooted(file) && File.Exists(file)) return file;
        }
        return null;
    }

    private static readonly string[] DefaultFolders =
    {
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    };
}
