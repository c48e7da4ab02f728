using System.Numerics;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;

namespace Dogfight.Bench;

/// <summary>
/// Opens a window, runs a world on the real devices and prints every named input that changes,
/// one line each ("ready", "key a", "button-down Fire1", "axis Horizontal 1", "pointer-down X Y",
/// "touch 1 Began"), flushed at once, so a test can drive it with synthetic key and mouse events.
/// F12 or closing the window ends it.
/// </summary>
public static class AudioInputEcho
{
    private static readonly string[] Buttons =
    {
        "Button 1", "Button 2", "Button 3", "Button 4", "Button 5", "Button 6", "Button 7", "Button 8", "Button 9",
        "Fire1", GameControls.HeadsetTrigger,
    };

    private static readonly string[] Axes = { "Primary X", "Primary Y", "Secondary X", "Secondary Y", "Tertiary X", "Tertiary Y", "Horizontal", "Vertical" };

    private sealed class Echo : Component, IAtFirstFrame, IEveryFrame
    {
        private readonly float[] _lastAxes = new float[Axes.Length];
        public RawInputDevice Device = null!;
        public string LastLine = "";

        public void AtFirstFrame() => Say($"ready {World.Screen.Width}x{World.Screen.Height} joysticks={string.Join(",", Device.JoystickNames)}");

        public void EveryFrame()
        {
            var input = Device;
            foreach (int code in KeyNames.All)
            {
                string? name = KeyNames.NameOf(code);
                if (name != null && input.KeyPressed(name)) Say($"key {name}");
            }
            foreach (var b in Buttons)
            {
                if (input.Pressed(b)) Say($"button-down {b}");
                if (input.Released(b)) Say($"button-up {b}");
            }
            for (int i = 0; i < Axes.Length; i++)
            {
                float v = input.RawAxis(Axes[i]);
                if (v != _lastAxes[i]) Say(FormattableString.Invariant($"axis {Axes[i]} {v:0.##}"));
                _lastAxes[i] = v;
            }
            if (input.AnyPressed) Say("any-key-down");
            if (input.PointerDown) Say(FormattableString.Invariant($"pointer-down {input.PointerPosition.X:0} {input.PointerPosition.Y:0}"));
            if (input.PointerUp) Say("pointer-up");
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.TouchAt(i);
                if (t.Phase != TouchPhase.Held) Say(FormattableString.Invariant($"touch {input.TouchCount} {t.Phase} {t.Position.X:0} {t.Position.Y:0}"));
            }
            if (input.KeyPressed("f12")) World.Quit();
        }

        private void Say(string line)
        {
            LastLine = line;
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }

    /// <summary>Runs the echo window until F12, closing, or the time is up.</summary>
    public static int Run(string[] args)
    {
        var cl = RawInputDevice.Declare(HostOptions.Declare(new CommandLine())).Parse(args);
        float seconds = cl.GetFloat("seconds", 60f);
        var options = HostOptions.From(cl);
        var device = RawInputDevice.FromCommandLine(cl, new RaylibRawInputReader(), GameControls.Create());
        using var world = new World(new WorldOptions { Input = device });
        var echo = world.CreateObject("Echo").Add<Echo>();
        echo.Device = device;
        return WindowHost.Run(world, new HostOptions { WindowSize = (640, 360), Seconds = seconds, VSync = options.VSync, FrameTime = options.FrameTime });
    }
}
