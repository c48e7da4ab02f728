using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// The raylib window with its OpenGL 3.3 context: resizable, optionally multisampled, vertical
/// sync and fullscreen as the options say; F11 toggles fullscreen, F12 asks for a screenshot.
/// One window per process at a time, used from the thread that opened it.
/// </summary>
public sealed class RaylibWindow : IHostWindow
{
    private readonly RaylibGraphicsDevice _graphics = new();
    private (int Width, int Height) _windowedSize;
    private bool _open;

    /// <inheritdoc />
    public IGraphicsDevice Graphics => _graphics;

    /// <inheritdoc />
    public bool CloseRequested => _open && Rl.Raylib.WindowShouldClose();

    /// <inheritdoc />
    public bool Open(World world, HostOptions options)
    {
        var flags = Rl.ConfigFlags.ResizableWindow;
        // Multisampling is a property of the window, so it is settled before it opens: what the
        // quality asks for on the renderer the trial window found (--no-msaa always wins).
        bool software = RenderQualitySetting.IsSoftware(DisplayCheck.LastGraphics?.Renderer);
        bool multisample = options.Multisample && QualityProfile.For(RenderQualitySetting.Resolve(world, options.Quality), software).Multisample;
        if (multisample) flags |= Rl.ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(flags);
        _windowedSize = FitScreen(options.WindowSize, world);
        InitWindowAwayFromTheWorkingDirectory(_windowedSize, world.Content.Name);
        if (!Rl.Raylib.IsWindowReady())
        {
            world.Log.Error("The window could not be opened.");
            return false;
        }
        _open = true;
        GpuContext.Generation++;
        _graphics.Multisampled = multisample;
        _graphics.Log = world.Log;
        // Escape is an ordinary key of the game (pause), not raylib's window-close key.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetTargetFPS(0);
        if (options.Fullscreen) Rl.Raylib.ToggleFullscreen();
        return true;
    }

    /// <summary>
    /// Raylib saves its own "screenshot000.png" on F12 into the directory that was current when
    /// the window opened, overwriting the last run's. That directory is made a scratch folder
    /// for the moment of opening, and the folder goes when the window closes; the host saves the
    /// real screenshot into the user's directories.
    /// </summary>
    private void InitWindowAwayFromTheWorkingDirectory((int Width, int Height) size, string title)
    {
        string? working = null;
        try
        {
            working = Directory.GetCurrentDirectory();
            _scratch = Directory.CreateTempSubdirectory("dogfight-window-").FullName;
            Directory.SetCurrentDirectory(_scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            working = null;
        }
        try
        {
            Rl.Raylib.InitWindow(size.Width, size.Height, title);
        }
        finally
        {
            if (working != null) Directory.SetCurrentDirectory(working);
        }
    }

    private string? _scratch;

    /// <summary>Largest window side when the screen's size is not known (X refuses sides over 32767; GPUs often over 16384).</summary>
    public const int MaxSide = 8192;

    // A window bigger than the screen is an X error and the end of the process: it is made to fit.
    private static (int Width, int Height) FitScreen((int Width, int Height) wanted, World world)
    {
        DisplayInfo display = DisplayCheck.Probe();
        int maxWidth = display.Width > 0 ? display.Width : MaxSide, maxHeight = display.Height > 0 ? display.Height : MaxSide;
        var size = (System.Math.Clamp(wanted.Width, 1, maxWidth), System.Math.Clamp(wanted.Height, 1, maxHeight));
        if (size != wanted)
            world.Log.Error($"A {wanted.Width}x{wanted.Height} window does not fit the screen ({maxWidth}x{maxHeight}); opening {size.Item1}x{size.Item2}.");
        return size;
    }

    /// <inheritdoc />
    public bool BeginFrame(World world)
    {
        world.Screen.Minimised = Rl.Raylib.IsWindowMinimized();
        world.Screen.Resize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        if (RaylibRawInputReader.TakeHostKey(Rl.KeyboardKey.F11)) ToggleFullscreen();
        return RaylibRawInputReader.TakeHostKey(Rl.KeyboardKey.F12);
    }

    private void ToggleFullscreen()
    {
        if (!Rl.Raylib.IsWindowFullscreen())
        {
            int monitor = Rl.Raylib.GetCurrentMonitor();
            Rl.Raylib.SetWindowSize(Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorHeight(monitor));
            Rl.Raylib.ToggleFullscreen();
        }
        else
        {
            Rl.Raylib.ToggleFullscreen();
            Rl.Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
    }

    /// <inheritdoc />
    public void Close()
    {
        if (_open)
        {
            _graphics.Dispose();
            Rl.Raylib.CloseWindow();
            _open = false;
        }
        if (_scratch == null) return;
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder of raylib's captures is harmless.
        }
        _scratch = null;
    }

    /// <inheritdoc />
    public void Dispose() => Close();
}
