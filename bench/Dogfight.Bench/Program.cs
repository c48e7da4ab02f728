using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Hosting;

namespace Dogfight.Bench;

/// <summary>
/// Benchmarks and measuring scenes of the engine, run headless:
/// <c>dotnet run -c Release --project bench/Dogfight.Bench -- --scene Bench_Hooks --frames 2000 --stats</c>;
/// <c>-- model-preview OUTDIR</c> renders the plane models and textures to PNG files instead.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "model-preview")
            return ModelPreview.Run(args.Length >= 2 ? args[1] : "model-preview");
        var cl = HostOptions.Declare(new CommandLine()).Option("objects", "N", "objects in Bench_Hooks (default 1000)").Parse(args);
        if (cl.Has("help") || cl.Errors.Count > 0)
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            Console.Error.Write(cl.HelpText());
            return cl.Errors.Count > 0 ? 2 : 0;
        }
        var options = HostOptions.From(cl);
        var content = new ContentLibrary();
        HookLoadScene.Register(content, cl.GetInt("objects", 1000));
        using var log = new Log(Console.Error);
        using var world = new World(new WorldOptions { Content = content, Log = log, Seed = options.Seed ?? 1 });
        world.LoadSceneNow(options.Scene ?? HookLoadScene.Name);
        return HeadlessHost.Run(world, options, Console.Out);
    }
}
