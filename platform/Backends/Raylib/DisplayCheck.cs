using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Dogfight.Platform.Storage;
using Dogfight.Platform.IO;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>What the X display said when it was asked.</summary>
/// <param name="Reachable">A connection to it could be opened.</param>
/// <param name="Name">The display's name ($DISPLAY).</param>
/// <param name="Width">Width of its default screen in pixels (0 when not reachable).</param>
/// <param name="Height">Height of its default screen in pixels.</param>
/// <param name="Problem">Why it is not reachable, for the log.</param>
/// <param name="Server">The X server: its vendor and release, the screen's depth and its GLX extension ("The X.Org Foundation 12101011 depth 24 glx 149"), when reachable.</param>
public sealed record DisplayInfo(bool Reachable, string Name, int Width, int Height, string? Problem, string? Server = null);

/// <summary>What a trial window in a child process found.</summary>
/// <param name="Usable">A window with an OpenGL 3.3 context opened and closed cleanly.</param>
/// <param name="Found">What the child reported (the OpenGL level it got), or what went wrong.</param>
/// <param name="Renderer">The OpenGL renderer string the child saw ("llvmpipe (LLVM 15.0.6, 256 bits)"), when it said one.</param>
public sealed record GraphicsInfo(bool Usable, string Found, string? Renderer = null)
{
    /// <summary>The answer is a trial's of an earlier start, remembered in the cache (no child was started).</summary>
    public bool Remembered { get; init; }
}

/// <summary>
/// Looks before the native window opens, because raylib does not stop when its window fails:
/// it goes on into OpenGL with nothing loaded and the process dies of a segmentation fault,
/// without a log line. First a plain X11 connection (in this process, on a worker thread with
/// a time limit: a display on a dead network host can take minutes to refuse); then, for the
/// game's start, a trial window in a short-lived child process of the game itself, so a display
/// whose OpenGL is older than 3.3 crashes the child and never the game.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>The argument that makes the game's executable run <see cref="RunChild"/> instead of the game.</summary>
    public const string ChildArgument = "--probe-graphics";

    /// <summary>The OpenGL level the renderer needs.</summary>
    public const string Needed = "OpenGL 3.3";

    /// <summary>How long the X connection may take.</summary>
    public static readonly TimeSpan ConnectTime = TimeSpan.FromSeconds(5);

    /// <summary>How long the trial window may take (software rendering on a busy machine is slow to start).</summary>
    public static readonly TimeSpan TrialTime = TimeSpan.FromSeconds(30);

    private const string X11 = "libX11.so.6";
    private static readonly object Gate = new();
    private static DisplayInfo? _last;
    private static string? _lastName;

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XServerVendor(nint display);

    [LibraryImport(X11)]
    private static partial int XVendorRelease(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultDepth(nint display, int screen);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Opens and closes a connection to $DISPLAY; the answer is kept until $DISPLAY changes.</summary>
    public static DisplayInfo Probe()
    {
        string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        lock (Gate)
        {
            if (_last != null && _lastName == name) return _last;
        }
        DisplayInfo info = ProbeNow(name);
        lock (Gate)
        {
            _last = info;
            _lastName = name;
        }
        return info;
    }

    private static DisplayInfo ProbeNow(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return new DisplayInfo(false, name, 0, 0, "DISPLAY is not set");
        DisplayInfo? result = null;
        var worker = new Thread(() =>
        {
            // Nothing may escape a thread of its own: it would end the process.
            try { result = Connect(name); }
            catch (Exception e) { result = new DisplayInfo(false, name, 0, 0, $"display {name} cannot be checked: {e.Message}"); }
        }) { IsBackground = true, Name = "X11 display check" };
        worker.Start();
        // A connection that never answers leaves its thread behind; it holds nothing the game needs.
        if (!worker.Join(ConnectTime))
            return new DisplayInfo(false, name, 0, 0, $"display {name} did not answer within {ConnectTime.TotalSeconds:0} s");
        return result!;
    }

    private static DisplayInfo Connect(string name)
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return new DisplayInfo(false, name, 0, 0, $"display {name} cannot be opened");
            int screen = XDefaultScreen(display);
            int width = XDisplayWidth(display, screen), height = XDisplayHeight(display, screen);
            // What a trial window's answer depends on at the server: who made it, its release, the
            // screen's colour depth and whether it offers GLX at all (Xvfb can be started without it).
            bool glx = XQueryExtension(display, "GLX", out int glxOpcode, out _, out _) != 0;
            string server = string.Create(CultureInfo.InvariantCulture,
                $"{Marshal.PtrToStringUTF8(XServerVendor(display))} {XVendorRelease(display)} depth {XDefaultDepth(display, screen)} {(glx ? $"glx {glxOpcode}" : "no glx")}");
            XCloseDisplay(display);
            return new DisplayInfo(true, name, width, height, null, server);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayInfo(false, name, 0, 0, $"the X11 library ({X11}) is not installed");
        }
    }

    /// <summary>
    /// Opens a trial window in a child process of this executable (which must handle
    /// <see cref="ChildArgument"/> by calling <see cref="RunChild"/>) and reports what it found.
    /// </summary>
    public static GraphicsInfo ProbeGraphics()
    {
        Task<GraphicsInfo>? started;
        lock (Gate)
        {
            started = _started;
            _started = null;
        }
        GraphicsInfo info = started != null ? started.GetAwaiter().GetResult() : ProbeGraphicsNow().Info;
        lock (Gate) _lastGraphics = info;
        return info;
    }

    /// <summary>
    /// Starts the trial window now, on a worker thread, so its child process opens while the
    /// game registers and builds its content; the next <see cref="ProbeGraphics"/> takes its answer.
    /// </summary>
    /// <remarks>
    /// With a <paramref name="cache"/>, a trial that found the graphics usable is remembered,
    /// keyed by everything its answer depends on (the display and its server, the OpenGL
    /// drivers' environment variables, the installed libraries, this build); while that key holds,
    /// no child is started. A failed trial is never remembered, so a mended system is seen at once.
    /// </remarks>
    public static void BeginProbeGraphics(DiskCache? cache = null)
    {
        lock (Gate)
        {
            if (_started != null) return;
            string key = TrialKey(Probe());
            string entry = "graphics-check-" + DiskCache.Checksum(Encoding.UTF8.GetBytes(key)).ToString("x16", CultureInfo.InvariantCulture);
            if (cache?.Read(entry, key) is { } known && FromChildOutput(Encoding.UTF8.GetString(known), succeeded: true, exitCode: 0) is { Usable: true } remembered)
            {
                var answer = remembered with { Remembered = true };
                DriverPreload.BeginFor(answer);
                _started = Task.FromResult(answer);
                return;
            }
            _started = Task.Run(() =>
            {
                var (info, output) = ProbeGraphicsNow();
                if (info.Usable && cache != null) cache.Write(entry, key, Encoding.UTF8.GetBytes(output));
                return info;
            });
        }
    }

    // What the trial's answer depends on, in one string.
    private static string TrialKey(DisplayInfo display)
    {
        var key = new StringBuilder();
        key.Append("display ").Append(display.Name).Append(" server ").Append(display.Server).Append('\n');
        key.Append("build ").Append(typeof(DisplayCheck).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        var variables = new List<string>();
        foreach (System.Collections.DictionaryEntry v in Environment.GetEnvironmentVariables())
        {
            string name = (string)v.Key;
            foreach (string prefix in DriverVariablePrefixes)
                if (name.StartsWith(prefix, StringComparison.Ordinal)) { variables.Add($"{name}={v.Value}"); break; }
        }
        variables.Sort(StringComparer.Ordinal);
        foreach (string v in variables) key.Append(v).Append('\n');
        // Installing or upgrading a library rewrites the loader's cache; drivers land in the dri folders.
        foreach (string path in DriverPaths)
        {
            try
            {
                var info = new FileInfo(path);
                if (info.Exists) key.Append(path).Append(' ').Append(info.Length).Append(' ').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
                else if (Directory.Exists(path)) key.Append(path).Append(' ').Append(Directory.GetLastWriteTimeUtc(path).Ticks).Append('\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { key.Append(path).Append(" unreadable\n"); }
        }
        return key.ToString();
    }

    private static readonly string[] DriverVariablePrefixes = { "LIBGL", "MESA", "GALLIUM", "__GL", "__EGL", "LP_", "LD_", "DRI", "GLX", "vblank_mode" };

    private static readonly string[] DriverPaths =
    {
        "/etc/ld.so.cache", "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    };

    private static GraphicsInfo? _lastGraphics;
    private static Task<GraphicsInfo>? _started;

    /// <summary>What the last <see cref="ProbeGraphics"/> found (null before the first), so the window can suit the renderer before it opens.</summary>
    public static GraphicsInfo? LastGraphics
    {
        get { lock (Gate) return _lastGraphics; }
    }

    private static (GraphicsInfo Info, string Output) ProbeGraphicsNow()
    {
        (string file, string[] arguments) = SelfCommand();
        ChildResult child = ChildProcess.Run(file, arguments, TrialTime);
        if (child.Problem != null) return (new GraphicsInfo(false, child.Problem), "");
        if (child.TimedOut) return (new GraphicsInfo(false, $"a trial window did not open within {TrialTime.TotalSeconds:0} s"), "");
        if (FromChildOutput(child.Output, child.Succeeded, child.ExitCode) is { } found) return (found, child.Output);
        // Raylib's own warning names the cause ("GLX: Failed to create context: GLXBadFBConfig").
        string? why = (child.Output + child.Errors).Split('\n').LastOrDefault(l => l.Contains("GLFW", StringComparison.Ordinal) || l.Contains("GLX", StringComparison.Ordinal));
        string how = child.ExitCode is int code and > 128 ? $"the trial window crashed (signal {code - 128})" : $"the trial window failed (exit {child.ExitCode})";
        return (new GraphicsInfo(false, why == null ? how : $"{how}: {why.Replace("WARNING: ", "", StringComparison.Ordinal).Trim()}"), child.Output);
    }

    // The child's "graphics" and "renderer" lines, when it succeeded and said them.
    private static GraphicsInfo? FromChildOutput(string output, bool succeeded, int? exitCode)
    {
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("graphics ", StringComparison.Ordinal));
        string? renderer = output.Split('\n').FirstOrDefault(l => l.StartsWith("renderer ", StringComparison.Ordinal))?["renderer ".Length..].Trim();
        return succeeded && exitCode == 0 && line != null ? new GraphicsInfo(true, line["graphics ".Length..].Trim(), renderer) : null;
    }

    // The running executable; under "dotnet Game.dll" that is dotnet with the game's assembly.
    private static (string File, string[] Arguments) SelfCommand()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(process) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            return (process, new[] { entry, ChildArgument });
        return (process, new[] { ChildArgument });
    }

    /// <summary>
    /// The child's side: a small hidden window, the OpenGL level it got on one line of standard
    /// output ("graphics OpenGL33") and its renderer on the next ("renderer llvmpipe ..."), and
    /// exit 0. It may crash; that is what it is for.
    /// </summary>
    public static int RunChild()
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.HiddenWindow);
        Rl.Raylib.InitWindow(64, 64, "Dogfight display check");
        if (!Rl.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the trial window is not ready");
            return 3;
        }
        var version = Rl.Rlgl.GetVersion();
        string renderer = GlInfo.Renderer();
        Rl.Raylib.CloseWindow();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"graphics {version}"));
        if (renderer.Length > 0) Console.Out.WriteLine($"renderer {renderer.ReplaceLineEndings(" ")}");
        return version is Rl.GlVersion.OpenGl33 or Rl.GlVersion.OpenGl43 ? 0 : 3;
    }
}
