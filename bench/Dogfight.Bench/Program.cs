/*
 * Picks what to run from the first argument. A leading word that does not start with "--" is
 * looked up in a table of modes and gets the remaining arguments; no arguments, or a leading
 * option, runs a scene headless instead. The same table supplies the names for the unknown-mode
 * message and the help listing, so a new entry shows up in both. The result becomes the exit code,
 * and the argument errors caught here return 2.
 */
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Hosting;

namespace Dogfight.Bench;

/// <summary>
/// Benchmarks and measuring tools, chosen by the first argument:
/// <c>dotnet run -c Release --project bench/Dogfight.Bench -- MODE [options]</c>.
/// Without a mode it runs a measuring scene headless (<c>--scene Bench_Hooks --frames 2000 --stats</c>).
/// </summary>
public static class Program
{
    /// <summary>
    /// Keys are compared ordinally, so "Physics" does not match "physics". Each Run receives the
    /// arguments after the mode name and returns the exit code; Help is printed only by RunScene.
    /// Entries wrapped in a lambda adapt a method with another signature, or one that needs the
    /// mode name back.
    /// </summary>
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Modes = new(StringComparer.Ordinal)
    {
        ["compare"] = ("this game against gl-117 under one Xvfb: frame p50/p99, CPU per frame, first frame, peak memory (medians of interleaved runs; --runs, --seconds, --window, --quality, --baseline PATH)", GameComparison.Run),
        ["physics"] = ("40 compound planes and 400 swept bullets per step: step time and allocation", PhysicsBench.Run),
        ["audio"] = ("150 playing sources with volume and pitch changing every frame: main-thread cost and allocation", AudioBench.Run),
        ["canvas-demo"] = ("a screen and a world canvas with every element; --screenshot PATH saves PNGs at 1280x720 and 1920x1080", InterfaceDemo.Run),
        ["flight-envelope"] = ("level speed, climb, stall, glide and turn of every plane type (headless, ~20 s)", _ => FlightEnvelope.Run(Console.Out)),
        ["match-lab"] = ("many seeded headless matches in parallel, a table per computer skill (--pilot ai|pursuer|idle, --seeds N, --skills 0,5,10, -- match options)", MatchLab.Run),
        ["glide-trace"] = ("glide-trace TYPE SPEED: a glide of plane type 0-3 from SPEED m/s, step by step (for tuning)", GlideTrace),
        ["render-demo"] = ("a lit test scene with sky, fog, ground, particles, tracers and labels (--stereo for two eyes; --screenshot PATH)", a => RenderBench.Run(Prepend("render-demo", a))),
        ["render-bench"] = ("30 planes' worth of meshes, 30 emitters and 200 tracers at 1280x720: frame time and allocation", a => RenderBench.Run(Prepend("render-bench", a))),
        ["model-preview"] = ("model-preview OUTDIR: the plane models and their textures drawn to PNG files by a small software renderer", a => ModelPreview.Run(a.Length >= 1 ? a[0] : "model-preview")),
        ["touch-preview"] = ("the four touch interfaces on the main canvas; --screenshot PATH saves each at 1280x720 and 1920x1080, at rest and held", TouchPreview.Run),
        ["plane-showcase"] = ("the four airframes parked in the sun (--lq for low detail; --screenshot PATH)", PlaneShowcase.Run),
        ["sound-export"] = ("sound-export OUTDIR: the game's sound library as WAV files, with length, peak and RMS of each", SoundExport.Run),
        ["quiz-show"] = ("the quiz show played through by a scripted player (headless, or in a window; --shots DIR saves its moments)", QuizShow.Run),
        ["settings-churn"] = ("settings-churn PATH [KEYS]: rewrites a settings file through the real store until killed (for tests/scripts/faults.py)", SettingsChurn.Run),
        ["headset-tour"] = ("the test match in a headset mode played by scripted input: --look \"YAW,PITCH;…\" poses, --screenshot STEM saves both eyes", HeadsetTour.Run),
        ["input-echo"] = ("a window that prints the named inputs it sees, one per line (driven by the device tests)", AudioInputEcho.Run),
    };

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        // Only a double dash marks an option, so "-x" as the first argument is taken for a mode
        // name and ends in the error below.
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            if (Modes.TryGetValue(args[0], out var mode)) return mode.Run(args[1..]);
            Console.Error.WriteLine($"unknown mode \"{args[0]}\"; modes: {string.Join(", ", Modes.Keys)}");
            return 2;
        }
        return RunScene(args);
    }

    /// <summary>
    /// RenderBench.Run reads its scene name from args[0], but Main has already cut the mode name
    /// off. For "render-demo --stereo" Main passes ["--stereo"], and this restores ["render-demo",
    /// "--stereo"].
    /// </summary>
    private static string[] Prepend(string first, string[] rest) => [first, .. rest];

    private static int GlideTrace(string[] args)
    {
        // The order of the tests matters: the length is checked before either argument is read,
        // and the type is range-checked before it indexes PlaneFigures.All. The speed is parsed
        // with the invariant culture, so "32.5" means the same on a system that writes decimals
        // with a comma.
        if (args.Length < 2 || !int.TryParse(args[0], out int type) || type < 0 || type >= PlaneFigures.All.Count
            || !float.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float speed))
        {
            Console.Error.WriteLine("usage: glide-trace TYPE(0-3) SPEED");
            return 2;
        }
        FlightEnvelope.TraceGlide(PlaneFigures.All[type], speed, Console.Out);
        return 0;
    }

    /// <summary>
    /// Parses the host options plus --objects, builds a world that holds the hook load scene's
    /// content, loads one scene and runs it without a window.
    /// </summary>
    private static int RunScene(string[] args)
    {
        var cl = HostOptions.Declare(new CommandLine()).Option("objects", "N", "objects in Bench_Hooks (default 1000)").Parse(args);
        // Help and errors share this exit, and both go to standard error, which leaves standard
        // output to the host's own output.
        if (cl.Has("help") || cl.Errors.Count > 0)
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            Console.Error.Write(cl.HelpText());
            Console.Error.WriteLine("modes:");
            foreach (var (name, mode) in Modes) Console.Error.WriteLine($"  {name,-18} {mode.Help}");
            // An error outweighs a request for help: --help alone returns 0, --help beside a bad
            // option returns 2.
            return cl.Errors.Count > 0 ? 2 : 0;
        }
        var options = HostOptions.From(cl);
        var content = new ContentLibrary();
        // The object count is handed over at registration, so it has to be known before the scene
        // is loaded.
        HookLoadScene.Register(content, cl.GetInt("objects", 1000));
        // Declared before the world so that it is disposed after it; the world can still write to
        // the log while it shuts down.
        using var log = new Log(Console.Error);
        // Without a seed option the seed is 1, so repeated runs start from the same random state.
        using var world = new World(new WorldOptions { Content = content, Log = log, Seed = options.Seed ?? 1 });
        // The scene must be in place before the host starts stepping the world; without --scene it
        // is the hook load scene.
        world.LoadSceneNow(options.Scene ?? HookLoadScene.Name);
        return HeadlessHost.Run(world, options, Console.Out);
    }
}
