using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Storage;

namespace Dogfight;

/// <summary>Starts the game: reads the command line, registers the content and runs the first scene in a window or headless.</summary>
internal static class Program
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Game_Menu";

    private static int Main(string[] args)
    {
        var commandLine = HostOptions.Declare(new CommandLine());
        GameContent.DeclareOptions(commandLine);
        commandLine.Parse(args);
        if (commandLine.Has("help"))
        {
            Console.Out.Write("Dogfight - WWI arcade flight combat\n\nOptions:\n" + commandLine.HelpText());
            return 0;
        }
        if (commandLine.Errors.Count > 0)
        {
            foreach (var error in commandLine.Errors) Console.Error.WriteLine(error);
            Console.Error.Write("Options:\n" + commandLine.HelpText());
            return 2;
        }

        var options = HostOptions.From(commandLine);
        using var log = new Log(Console.Error, options.LogPath ?? Log.DefaultFilePath());
        var store = new SettingsStore(options.SettingsPath ?? SettingsStore.DefaultPath(), log);
        var content = new ContentLibrary();
        GameContent.Register(content, commandLine);

        string scene = options.Scene ?? FirstScene;
        if (!content.HasScene(scene))
        {
            log.Error($"Scene \"{scene}\" does not exist. Scenes: {string.Join(", ", content.SceneNames)}");
            return 1;
        }

        using var world = new World(new WorldOptions { Content = content, Log = log, Store = store, Seed = options.Seed });
        world.Debug.Enabled = options.DebugDraw;
        world.LoadSceneNow(scene);
        return HeadlessHost.Run(world, options, Console.Out);
    }
}
