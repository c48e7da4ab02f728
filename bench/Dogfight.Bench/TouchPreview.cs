using System.Numerics;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Bench;

/// <summary>
/// The four touch interfaces framed on the main canvas over the preview's sky and ground:
/// <c>dotnet run --project bench/Dogfight.Bench -- touch-preview [--screenshot PATH.png] [--template NAME]</c>.
/// With a screenshot path it saves, for each template at 1280x720 and 1920x1080, PATH-NAME-WxH.png
/// at rest and PATH-NAME-WxH-held.png with one finger on the stick (or tilt area) and one on the
/// throttle's +, then exits. Without one it shows one template (the mouse is one finger).
/// </summary>
public static class TouchPreview
{
    /// <summary>Shows a template, or saves the screenshots.</summary>
    public static int Run(string[] args)
    {
        string? screenshot = null;
        string only = TouchTemplates.TouchInputUI;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--screenshot") screenshot = args[i + 1];
            if (args[i] == "--template") only = args[i + 1];
        }
        if (!InterfacePreview.Open(1280, 720, "Dogfight touch controls")) return 1;
        if (screenshot == null)
        {
            var input = new ScriptedInputDevice();
            using var world = Make(input, only);
            if (world == null) return 2;
            while (!InterfacePreview.CloseRequested)
            {
                InterfacePreview.FeedPointer(input);
                input.ClearTouches();
                if (input.PointerHeld) input.AddTouch(new Touch(1, input.PointerPosition, TouchPhase.Moved));
                InterfacePreview.Frame(world);
            }
            InterfacePreview.Close(world);
            return 0;
        }

        string stem = screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? screenshot[..^4] : screenshot;
        World? last = null;
        foreach (string template in TouchTemplates.All)
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                InterfacePreview.Resize(w, h);
                var input = new ScriptedInputDevice();
                var world = Make(input, template);
                if (world == null) return 2;
                for (int f = 0; f < 30; f++) InterfacePreview.Frame(world);
                Save(world, $"{stem}-{template}-{w}x{h}.png");
                Hold(world, input, w, h);
                Save(world, $"{stem}-{template}-{w}x{h}-held.png");
                last?.Dispose();
                last = world;
            }
        }
        if (last != null) InterfacePreview.Close(last);
        last?.Dispose();
        return 0;
    }

    private static World? Make(ScriptedInputDevice input, string template)
    {
        var content = new ContentLibrary();
        MainCanvasTemplate.Register(content);
        TouchTemplates.Register(content);
        var world = new World(new WorldOptions { Input = input, Content = content, Seed = 1 });
        var (w, h) = InterfacePreview.Size;
        world.Screen.Resize(w, h);
        var canvas = world.Create(MainCanvasTemplate.Path);
        var ui = world.Create(template);
        if (canvas == null || ui == null)
        {
            Console.Error.WriteLine($"template \"{template}\" is missing");
            return null;
        }
        GameSetup.frame(world, ui);
        input.Acceleration = new Vector3(0f, -1f, 0f);
        return world;
    }

    // One finger lands on the steering area and drags up-right; another opens the throttle and slides onto +.
    private static void Hold(World world, ScriptedInputDevice input, int w, int h)
    {
        var ui = world.FindObject("MainCanvas(Clone)")!;
        SceneObject? steer = ui.FindDescendant("StickArea") ?? ui.FindDescendant("TiltArea");
        SceneObject throttle = ui.FindDescendant("ThrottleArea")!;
        Vector2 s = Centre(steer!) + new Vector2(-0.05f * w, -0.1f * h);
        Vector2 t = Centre(throttle) + new Vector2(0f, -0.05f * h);
        if (throttle.Get<UiRect>()!.WorldBox.Center.X > w * 0.5f) t.X -= 0.12f * w; else t.X += 0.12f * w;
        input.SetTouches(new Touch(1, s, TouchPhase.Began), new Touch(2, t, TouchPhase.Began));
        InterfacePreview.Frame(world);
        float scale = ui.LocalScale.X;
        for (int f = 1; f <= 24; f++)
        {
            float k = MathF.Min(1f, f / 8f);
            input.Acceleration = Vector3.Normalize(new Vector3(0.22f * k, -1f, -0.12f * k));
            input.SetTouches(new Touch(1, s + new Vector2(70f, 45f) * k, TouchPhase.Moved), new Touch(2, t + new Vector2(0f, 140f * scale) * k, TouchPhase.Moved));
            InterfacePreview.Frame(world);
        }
    }

    private static Vector2 Centre(SceneObject o) => o.Get<UiRect>()!.WorldBox.Center;

    private static void Save(World world, string path)
    {
        InterfacePreview.Frame(world, path);
        var (sw, sh) = InterfacePreview.Size;
        Console.WriteLine($"saved {path} ({sw}x{sh})");
    }
}
