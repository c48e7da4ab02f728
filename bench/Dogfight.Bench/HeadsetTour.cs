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
/// "headset-tour": the real test match in a headset mode (<c>--mode cardboard|gamepadvr</c>), or
/// the menu with <c>--scene Game_Menu</c>, played by <see cref="HeadsetDriver"/> with scripted
/// input only. <c>--tour cardboard|gamepadvr</c> plays that mode's checks and prints them (exit
/// code 1 when one fails); <c>--look "YAW,PITCH;@OBJECT;…"</c> just turns the head to each pose.
/// <c>--screenshot STEM</c> saves each step's view as STEM-STEP.png.
/// </summary>
public static class HeadsetTour
{
    /// <summary>A world set up for a tour: the driver started, the first scene loaded, and how to host it.</summary>
    public sealed class Session(World world, HeadsetDriver driver, HostOptions host) : IDisposable
    {
        /// <summary>The world.</summary>
        public World World { get; } = world;

        /// <summary>The driver playing it.</summary>
        public HeadsetDriver Driver { get; } = driver;

        /// <summary>Host options: the window size and a fixed frame time; the driver takes the screenshots.</summary>
        public HostOptions Host { get; } = host;

        /// <summary>Runs the tour headless to its end (at most <paramref name="maxFrames"/> frames).</summary>
        public void RunHeadless(int maxFrames = 6000)
        {
            for (int i = 0; i < maxFrames && !Driver.Done; i++) World.RunFrame(Host.FrameTime ?? 1f / 60f);
        }

        /// <inheritdoc />
        public void Dispose() => World.Dispose();
    }

    /// <summary>Declares the tour's options.</summary>
    public static CommandLine Declare(CommandLine cl)
    {
        HostOptions.Declare(cl);
        HeadsetOptions.Declare(cl);
        GameContent.DeclareOptions(cl);
        cl.Option("look", "POSES", "YAW,PITCH;@OBJECT;… head poses in degrees (right and down positive) or objects of the player's plane to look at");
        cl.Option("tour", "NAME", "cardboard or gamepadvr: play the scripted checks of that mode and print them");
        return cl;
    }

    /// <summary>Sets up a tour from its command line (already parsed without errors).</summary>
    public static Session Open(CommandLine cl, Log? log = null)
    {
        var options = HostOptions.From(cl);
        var content = new ContentLibrary();
        GameContent.Register(content, cl);
        var pad = new ScriptedInputDevice();
        var world = new World(new WorldOptions { Content = content, Log = log, Input = pad, Seed = options.Seed ?? 1 });
        world.AddSystem(new AudioSystem(offReason: "headset tour"));
        var head = new FixedHeadPose();
        world.AddSystem(new HeadsetRuntime(HeadsetOptions.From(cl))).PoseSource = head;
        var driver = world.AddSystem(new HeadsetDriver(pad, head));
        driver.ShotStem = options.ScreenshotPath is { } s ? (s.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? s[..^4] : s) : null;
        driver.QuitWhenDone = true;
        string? tour = cl.GetString("tour");
        // From the menu, the headset option decides; a "gamepad" is connected for the gamepad tour.
        bool fromMenu = options.Scene == MenuScene.Name;
        if (tour == "gamepadvr" && fromMenu) pad.SetJoysticks("Gamepad");
        Func<HeadsetDriver, IEnumerator<int>>? play = tour switch
        {
            "cardboard" => HeadsetTours.Cardboard,
            "gamepadvr" => HeadsetTours.GamepadVR,
            _ => null,
        };
        driver.Start(play == null ? Poses(driver, cl.GetString("look") ?? "0,0") : fromMenu ? HeadsetTours.FromMenu(driver, play) : play(driver));
        world.LoadSceneNow(options.Scene ?? MatchScenes.TestScene);
        var host = new HostOptions { WindowSize = options.WindowSize, FrameTime = options.FrameTime ?? 1f / 60f, VSync = false, Multisample = options.Multisample, Headless = options.Headless };
        return new Session(world, driver, host);
    }

    /// <summary>The bench mode: runs the tour in a window (headless with --headless or without a display) and prints its checks.</summary>
    public static int Run(string[] args)
    {
        var cl = Declare(new CommandLine());
        cl.Parse(args);
        if (cl.Errors.Count > 0 || cl.Has("help"))
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            Console.Error.Write(cl.HelpText());
            return cl.Errors.Count > 0 ? 2 : 0;
        }
        using var log = new Log(Console.Error);
        using var session = Open(cl, log);
        int code = WindowHost.CanOpenWindow() && !session.Host.Headless
            ? WindowHost.Run(session.World, session.Host)
            : HeadlessHost.Run(session.World, session.Host, Console.Out);
        foreach (var line in session.Driver.Report) Console.WriteLine(line);
        return code != 0 ? code : session.Driver.AllPassed ? 0 : 1;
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
