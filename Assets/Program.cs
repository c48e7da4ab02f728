using Dogfight.Platform.Audio;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.IO;
using Dogfight.Platform.Input;
using Dogfight.Platform.Storage;

namespace Dogfight;

/// <summary>Starts the game: reads the command line, registers the content and runs the first scene in a window or headless.</summary>
internal static class Program
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Game_Menu";

    private static int Main(string[] args)
    {
        // The display check opens its trial window in a child process of the game itself.
        if (args.Length == 1 && args[0] == DisplayCheck.ChildArgument) return DisplayCheck.RunChild();
        StartupTrace.Mark("runtime ready");
        var commandLine = DeclareOptions(new CommandLine());
        commandLine.Parse(args);
        StartupTrace.Enabled = commandLine.Has("startup-trace");
        if (commandLine.Has("help"))
        {
            Console.Out.Write("Dogfight - WWI arcade flight combat\n\nOptions:\n" + commandLine.HelpText());
            return 0;
        }
        var options = HostOptions.From(commandLine);
        var directories = UserDirectories.FromEnvironment();
        // The log opens later (after the options are checked); the cache's lines wait for it.
        var earlyLines = Log.Capturing();
        DiskCache? cache = GameFiles.CacheDirectory(directories) is { } cacheDirectory ? new DiskCache(cacheDirectory, earlyLines) : null;
        // The trial window's child process opens while the content is registered and made.
        if (!options.Headless && commandLine.Errors.Count == 0 && DisplayCheck.Probe().Reachable)
        {
            DisplayCheck.BeginProbeGraphics(cache);
            WindowHost.Prepare();
        }
        CachedContent.Cache = cache;
        // Registered before the errors are shown, so a malformed test-match number is among them.
        var content = new ContentLibrary();
        GameContent.Register(content, commandLine);
        StartupTrace.Mark("content registered");
        string? settingsProblem = null;
        string? settingsPath = options.SettingsPath ?? GameFiles.SettingsPath(Environment.GetEnvironmentVariable, directories, out settingsProblem);
        string? logPath = options.LogPath ?? GameFiles.LogPath(directories);
        RefuseWritingOverSettings(commandLine, settingsPath, ("--log", logPath), ("--snapshot", options.SnapshotPath), ("--screenshot", options.ScreenshotPath));
        if (commandLine.Errors.Count > 0)
        {
            foreach (var error in commandLine.Errors) Console.Error.WriteLine(error);
            Console.Error.Write("Options:\n" + commandLine.HelpText());
            return 2;
        }

        using var log = new Log(Console.Error, logPath) { Verbose = options.Verbose };
        if (cache != null) cache.Log = log;
        foreach (var line in earlyLines.Lines) log.Write(line.Level, line.Text);
        // The native libraries' own messages (the window's, the sound device's) go to the log, at debug level.
        NativeMessages.RouteTo(log);
        // A failure on another thread ends the process too; it is logged on its way out.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => log.Error($"The game stopped on an unexpected error: {e.ExceptionObject}");
        if (logPath == null) log.Error($"There is no log file ({directories.Problem}, and XDG_STATE_HOME is not an absolute path); logging to the console only.");
        if (settingsProblem != null) log.Error(settingsPath == null ? $"There is no settings file ({settingsProblem}); settings are kept in memory only." : $"{settingsProblem}.");
        try
        {
            return Run(commandLine, options, content, directories, settingsPath, log);
        }
        catch (Exception e)
        {
            // Logged, not only printed: the log is where a player's report comes from.
            log.Error($"The game stopped on an unexpected error: {e}");
            return 1;
        }
    }

    // An output file pointed at the settings file would wipe the player's settings.
    private static void RefuseWritingOverSettings(CommandLine commandLine, string? settingsPath, params (string Option, string? Path)[] outputs)
    {
        foreach (var (option, path) in outputs)
            if (FileProbe.SameFile(path, settingsPath))
                commandLine.Report($"{option} names the settings file ({LogText.Quote(path)}); the game does not write over its settings");
    }

    private static int Run(CommandLine commandLine, HostOptions options, ContentLibrary content, UserDirectories directories, string? settingsPath, Log log)
    {
        using var store = settingsPath != null ? new SettingsStore(settingsPath, log) : SettingsStore.InMemory(log);
        options.ScreenshotDirectory = GameFiles.ScreenshotDirectory(directories);

        string scene = options.Scene ?? StartScene(content, log);
        if (!content.HasScene(scene))
        {
            // A bad word on the command line, like a bad number: a message and exit code 2.
            log.Error($"Scene \"{LogText.Quote(scene)}\" does not exist. Scenes: {string.Join(", ", content.SceneNames)}");
            return 2;
        }

        bool windowed = false;
        if (!options.Headless)
        {
            DisplayInfo display = DisplayCheck.Probe();
            if (!display.Reachable)
            {
                log.Info($"No display to open a window on ({LogText.Quote(display.Problem)}): running headless (no window, no sound).");
            }
            else
            {
                // Looked at before the window opens: a failed native window takes the process down.
                GraphicsInfo graphics = DisplayCheck.ProbeGraphics();
                StartupTrace.Mark("trial window answered");
                if (graphics.Remembered) log.Debug($"Graphics as a trial window on an earlier start found them ({graphics.Found}, {graphics.Renderer}); no trial window this time.");
                if (!graphics.Usable)
                {
                    log.Error($"The display {LogText.Quote(display.Name)} cannot give the {DisplayCheck.Needed} the game draws with ({LogText.Quote(graphics.Found, 300)}). "
                        + "Run with --headless, or try Mesa's software renderer: LIBGL_ALWAYS_SOFTWARE=1.");
                    return HostLoop.NoDisplayExitCode;
                }
                windowed = true;
            }
        }
        RawInputDevice? device = windowed ? RawInputDevice.FromCommandLine(commandLine, new RaylibRawInputReader(), content.Controls) : null;
        IInputSource input = device != null ? device : new ScriptedInputDevice();

        using var world = new World(new WorldOptions { Content = content, Log = log, Store = store, Input = input, Seed = options.Seed });
        using var signals = ShutdownSignals.Watch(world);
        world.Debug.Enabled = options.DebugDraw;
        world.AddSystem(AudioSystem.FromCommandLine(commandLine, headless: !windowed, RaylibAudioBackend.Open));
        var headset = world.AddSystem(new HeadsetRuntime(HeadsetOptions.From(commandLine)));
        if (device != null)
        {
            headset.PoseSource = device;
            headset.RunningChanged += running => device.HeadsetMode = running;
        }

        StartupTrace.Mark("world made");
        void LoadFirstScene()
        {
            world.LoadSceneNow(scene);
            StartupTrace.Mark("scene loaded");
        }
        if (!windowed)
        {
            LoadFirstScene();
            return HeadlessHost.Run(world, options, Console.Out);
        }
        // The window opens first: its seconds of native start-up overlap the content still being made.
        return WindowHost.Run(world, options, beforeFirstFrame: LoadFirstScene);
    }

    // The game opens on the menu; only a build without it falls back to the test match.
    private static string StartScene(ContentLibrary content, Log log)
    {
        if (content.HasScene(FirstScene) || !content.HasScene(MatchScenes.TestScene)) return FirstScene;
        log.Info($"There is no \"{FirstScene}\" scene yet: starting \"{MatchScenes.TestScene}\".");
        return MatchScenes.TestScene;
    }

    private static CommandLine DeclareOptions(CommandLine commandLine)
    {
        HostOptions.Declare(commandLine);
        HeadsetOptions.Declare(commandLine);
        AudioSystem.Declare(commandLine);
        RawInputDevice.Declare(commandLine);
        GameContent.DeclareOptions(commandLine);
        return commandLine;
    }
}
