using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;

namespace Dogfight.Bench;

/// <summary>
/// "render-demo": the look-test scene in a window (--stereo for the headset view, --canvas for
/// world canvases in it);
/// "render-bench": the render benchmark scene (run with --no-vsync --frames N --stats).
/// </summary>
internal static class RenderBench
{
    public static bool Handles(string verb) => verb is "render-demo" or "render-bench";

    public static int Run(string[] args)
    {
        string verb = args[0];
        var cl = HostOptions.Declare(new CommandLine());
        HeadsetOptions.Declare(cl);
        cl.Flag("stereo", "start the headset runtime in the demo");
        cl.Flag("canvas", "put world canvases (a sign and a near panel) into the demo");
        cl.Parse(args.Skip(1).ToArray());
        if (cl.Errors.Count > 0)
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            return 2;
        }
        var options = HostOptions.From(cl);
        var log = new Log(Console.Error);
        var content = new ContentLibrary();
        bool stereo = cl.Has("stereo");
        bool canvas = cl.Has("canvas");
        content.AddScene(verb, w =>
        {
            if (verb == "render-demo") RenderScenes.Demo(w, stereo, canvas);
            else RenderScenes.Bench(w);
        });
        using var world = new World(new WorldOptions { Content = content, Log = log, Seed = 1 });
        if (stereo) world.AddSystem(new HeadsetRuntime(HeadsetOptions.From(cl)) { PoseSource = new FixedHeadPose() });
        world.LoadSceneNow(verb);
        int code = WindowHost.Run(world, options);
        // What the last frame drew, to tell a draw-call-bound frame from a fill-bound one.
        if (options.Stats && world.GetSystem<RenderSystem>() is { } r)
            Console.Error.WriteLine($"render: {r.LastDrawCalls} draw calls, {r.LastTriangles} triangles, {r.LastCulled} culled in the last frame");
        return code;
    }
}
