using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;

namespace Dogfight.Bench;

/// <summary>
/// "quiz-show": the whole quiz played by <see cref="QuizAutoPlayer"/> (a wrong answer in the
/// first round, both wrong ones in the fourth), headless or in a window; with --shots DIR the
/// studio, the call, a question, a wrong answer, the finale and the farewell are saved there as
/// PNGs of the window's size.
/// </summary>
internal static class QuizShow
{
    /// <summary>The answers the bench player gives: round 1 wrong (B) first, round 4 both wrong ones first.</summary>
    public static readonly int[][] Choices = { new[] { 1, 0 }, Array.Empty<int>(), Array.Empty<int>(), new[] { 1, 2, 0 } };

    public static int Run(string[] args)
    {
        var cl = HostOptions.Declare(new CommandLine());
        cl.Option("shots", "DIR", "save the show's moments as PNGs in DIR");
        cl.Parse(args);
        if (cl.Errors.Count > 0)
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            return 2;
        }
        var options = HostOptions.From(cl);
        string? shots = cl.GetString("shots");
        if (shots != null) Directory.CreateDirectory(shots);
        options = new HostOptions
        {
            Headless = options.Headless, FrameTime = options.FrameTime ?? 1f / 30f, WindowSize = options.WindowSize,
            VSync = false, Multisample = options.Multisample, Seconds = options.Seconds ?? 400f, Stats = options.Stats,
        };
        using var log = new Log(Console.Error);
        var (world, player) = QuizAutoPlayer.CreateShow(log, Choices);
        using (world)
        {
            player.Moment += name =>
            {
                Console.Out.WriteLine($"{world.Time.SinceStart,7:0.00} s  {name}");
                if (name == "restarted") world.Quit();
                else if (shots != null && world.GetSystem<RenderSystem>() is { } renderer)
                    renderer.RequestScreenshot(Path.Combine(shots, $"quiz-{name}-{options.WindowSize.Width}x{options.WindowSize.Height}.png"));
            };
            player.Chose += (what, _) => Console.Out.WriteLine($"{world.Time.SinceStart,7:0.00} s  chose: {what}");
            bool window = !options.Headless && WindowHost.CanOpenWindow();
            int code = window ? WindowHost.Run(world, options) : HeadlessHost.Run(world, options, Console.Out);
            Console.Out.WriteLine(player.Finished ? "the show ran to its end and started again" : $"the show stopped at: {player.Current}");
            return code != 0 ? code : player.Finished ? 0 : 1;
        }
    }
}
