using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dogfight.Platform.Interface;

/// <summary>
/// A bare window for looking at interface canvases without the game's renderer: a sky, a
/// ground grid and a box as a 3D backdrop, the world canvases in that view and the screen
/// canvases over it. Used by the bench's canvas demo for screenshots; one window per process,
/// on the thread that opened it.
/// </summary>
public static class InterfacePreview
{
    private static Camera3D _camera = new(new Vector3(0f, 1.6f, -4.2f), new Vector3(0f, 1.3f, 0f), Vector3.UnitY, 50f, CameraProjection.Perspective);

    /// <summary>Opens the window; false (with a message on standard error) without a display.</summary>
    public static bool Open(int width, int height, string title)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The interface preview needs a display (try xvfb-run).");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(60);
        return Raylib.IsWindowReady();
    }

    /// <summary>Resizes the window.</summary>
    public static void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Whether the user asked to close the window.</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Copies the window's mouse (left button, y upward) into a scripted device.</summary>
    public static void FeedPointer(ScriptedInputDevice input)
    {
        Vector2 m = Raylib.GetMousePosition();
        input.SetPointer(new Vector2(m.X, Raylib.GetScreenHeight() - m.Y), Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
    }

    /// <summary>
    /// Runs one frame of the world at the window's size and shows it; with a path, saves the
    /// frame as a PNG first. Allocates nothing without a path.
    /// </summary>
    public static void Frame(World world, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.RunFrame(1f / 60f);
        var ui = InterfaceSystem.For(world);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 160, 205, 255));
        Raylib.BeginMode3D(_camera);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(40, 40), new Color(92, 120, 70, 255));
        Raylib.DrawGrid(40, 1f);
        Raylib.DrawCube(new Vector3(1.6f, 0.5f, 1.5f), 1, 1, 1, new Color(150, 80, 60, 255));
        // raylib's 3D matrices, handed over in System.Numerics layout as the renderer hands its own.
        Matrix4x4 view = Matrix4x4.Transpose(Rlgl.GetMatrixModelview());
        Matrix4x4 projection = Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        ui.DrawInWorld(view, projection);
        Raylib.EndMode3D();
        ui.DrawOverlay(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Image shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, screenshotPath);
            Raylib.UnloadImage(shot);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Width and height of the window's drawing area.</summary>
    public static (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Frees the world's interface resources and closes the window.</summary>
    public static void Close(World world)
    {
        InterfaceSystem.For(world).Dispose();
        Raylib.CloseWindow();
    }
}
