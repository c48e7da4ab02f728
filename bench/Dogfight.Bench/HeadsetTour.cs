using System.Globalization;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;

namespace Dogfight.Bench;

/// <summary>
/// "headset-tour": the real test match in a headset mode, played by <see cref="HeadsetDriver"/>
/// with scripted input only. <c>--look "YAW,PITCH;…"</c> just turns the head to each pose and
/// takes a screenshot of both eyes (<c>--screenshot STEM</c>).
/// </summary>
internal static class HeadsetTour
{
    public static int Run(string[] args)
    {
        var cl = HostOptions.Declare(new CommandLine());
        HeadsetOptions.Declare(cl);
        GameContent.DeclareOptions(cl);
        cl.Option("look", "POSES", "YAW,PITCH;@OBJECT;… head poses in degrees (right and down positive) or objects of the player's plane to look at");
        cl.Option("tour", "NAME", "cardboard or gamepadvr: play the scripted checks of that mode and print them");
        cl.Parse(args);
        if (cl.Errors.Count > 0 || cl.Has("help"))
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            Console.Error.Write(cl.HelpText());
            return cl.Errors.Count > 0 ? 2 : 0;
        }
        var options = HostOptions.From(cl);
        var content = new ContentLibrary();
        GameContent.Register(content, cl);
        using var log = new Log(Console.Error);
        var pad = new ScriptedInputDevice();
        using var world = new World(new WorldOptions { Content = content, Log = log, Input = pad, Seed = options.Seed ?? 1 });
        world.AddSystem(new AudioSystem(offReason: "headset tour"));
        var head = new FixedHeadPose();
        world.AddSystem(new HeadsetRuntime(HeadsetOptions.From(cl))).PoseSource = head;
        var driver = world.AddSystem(new HeadsetDriver(pad, head));
        driver.ShotStem = options.ScreenshotPath is { } s ? (s.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? s[..^4] : s) : null;
        driver.QuitWhenDone = true;
        string? tour = cl.GetString("tour");
        driver.Start(tour switch
        {
            "cardboard" => HeadsetTours.Cardboard(driver),
            "gamepadvr" => HeadsetTours.GamepadVR(driver),
            _ => Poses(driver, cl.GetString("look") ?? "0,0"),
        });
        world.LoadSceneNow(options.Scene ?? MatchScenes.TestScene);
        // The driver takes the screenshots; the host must not stop at its own.
        var hostOptions = new HostOptions { WindowSize = options.WindowSize, FrameTime = options.FrameTime ?? 1f / 60f, VSync = false, Multisample = options.Multisample };
        int code = WindowHost.CanOpenWindow() && !options.Headless
            ? WindowHost.Run(world, hostOptions)
            : HeadlessHost.Run(world, hostOptions, Console.Out);
        foreach (var line in driver.Report) Console.WriteLine(line);
        return code != 0 ? code : driver.AllPassed ? 0 : 1;
    }

    private static IEnumerator<int> Poses(HeadsetDriver d, string poses)
    {
        while (!GameManager.HasPlayer) yield return 1;
        yield return 10;
        d.Finger(true);
        yield return 3;
        d.Finger(false);
        int i = 0;
        foreach (string pose in poses.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (pose.StartsWith('@'))
            {
                if (GameManager.Player1?.FindDescendant(pose[1..]) is { } target) d.LookAt(target.Position);
            }
            else
            {
                string[] p = pose.Split(',');
                d.Look(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
            }
            yield return 20;
            d.Shot($"look{i++}");
            yield return 2;
        }
    }
}
