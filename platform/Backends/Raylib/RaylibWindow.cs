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
        if (options.Multisample) flags |= Rl.ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(flags);
        _windowedSize = options.WindowSize;
        Rl.Raylib.InitWindow(_windowedSize.Width, _windowedSize.Height, world.Content.Name);
        if (!Rl.Raylib.IsWindowReady())
        {
            world.Log.Error("The window could not be opened.");
            return false;
        }
        _open = true;
        GpuContext.Generation++;
        _graphics.Log = world.Log;
        // Escape is an ordinary key of the game (pause), not raylib's window-close key.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetTargetFPS(0);
        if (options.Fullscreen) Rl.Raylib.ToggleFullscreen();
        return true;
    }

    /// <inheritdoc />
    public bool BeginFrame(World world)
    {
        world.Screen.Minimised = Rl.Raylib.IsWindowMinimized();
        world.Screen.Resize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) ToggleFullscreen();
        return Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F12);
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
        if (!_open) return;
        _graphics.Dispose();
        Rl.Raylib.CloseWindow();
        _open = false;
    }

    /// <inheritdoc />
    public void Dispose() => Close();
}
