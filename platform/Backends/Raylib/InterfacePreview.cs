using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// A bare window for looking at interface canvases without the game's renderer: a sky, a
/// ground grid and a box as a 3D backdrop, the world canvases in that view and the screen
/// canvases over it. Used by the bench's canvas demo for screenshots; one window per process,
/// on the thread that opened it.
/// </summary>
public static class InterfacePreview
{
    private static Camera3D _camera = new(new Vector3(0f, 1.6f, -4.2f), new Vector3(0f, 1.3f, 0f), Vector3.UnitY, 50f, CameraProjection.Perspective);
    private static RaylibGraphicsDevice? _device;

    /// <summary>Opens the window; false (with a message on standard error) without a display.</summary>
    public static bool Open(int width, int height, string title)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The interface preview needs a display (try xvfb-run).");
            return false;
        }
        Rl.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Rl.Raylib.InitWindow(width, height, title);
        Rl.Raylib.SetTargetFPS(60);
        if (!Rl.Raylib.IsWindowReady()) return false;
        GpuContext.Generation++;
        _device = new RaylibGraphicsDevice();
        return true;
    }

    /// <summary>Resizes the window.</summary>
    public static void Resize(int width, int height) => Rl.Raylib.SetWindowSize(width, height);

    /// <summary>Whether the user asked to close the window.</summary>
    public static bool CloseRequested => Rl.Raylib.WindowShouldClose();

    /// <summary>Copies the window's mouse (left button, y upward) into a scripted device.</summary>
    public static void FeedPointer(ScriptedInputDevice input)
    {
        Vector2 m = Rl.Raylib.GetMousePosition();
        input.SetPointer(new Vector2(m.X, Rl.Raylib.GetScreenHeight() - m.Y), Rl.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
    }

    /// <summary>
    /// Runs one frame of the world at the window's size and shows it; with a path, saves the
    /// frame as a PNG first. Allocates nothing without a path.
    /// </summary>
    public static void Frame(World world, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var device = _device ?? throw new InvalidOperationException("the preview window is not open");
        device.Log = world.Log;
        world.Screen.Resize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        world.RunFrame(1f / 60f);
        var ui = InterfaceSystem.For(world);
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(new Color(120, 160, 205, 255));
        Rl.Raylib.BeginMode3D(_camera);
        Rl.Raylib.DrawPlane(Vector3.Zero, new Vector2(40, 40), new Color(92, 120, 70, 255));
        Rl.Raylib.DrawGrid(40, 1f);
        Rl.Raylib.DrawCube(new Vector3(1.6f, 0.5f, 1.5f), 1, 1, 1, new Color(150, 80, 60, 255));
        // raylib's 3D matrices, handed over in System.Numerics layout as the renderer hands its own.
        Matrix4x4 view = Matrix4x4.Transpose(Rlgl.GetMatrixModelview());
        Matrix4x4 projection = Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        ui.DrawInWorld(device, view, projection);
        Rl.Raylib.EndMode3D();
        ui.DrawOverlay(device, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Image shot = Rl.Raylib.LoadImageFromScreen();
            Rl.Raylib.ExportImage(shot, screenshotPath);
            Rl.Raylib.UnloadImage(shot);
        }
        Rl.Raylib.EndDrawing();
    }

    /// <summary>Width and height of the window's drawing area.</summary>
    public static (int Width, int Height) Size => (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());

    /// <summary>Frees the world's interface resources and closes the window.</summary>
    public static void Close(World world)
    {
        InterfaceSystem.For(world).Dispose();
        _device?.Dispose();
        _device = null;
        Rl.Raylib.CloseWindow();
    }
}
