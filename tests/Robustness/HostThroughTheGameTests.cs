using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Robustness;

/// <summary>
/// The command line, the display and the process signals that once broke the game, through the
/// real game process: a bad word or path is a message and exit code 2, a display that cannot be
/// opened is never a crash, and a signal is a clean shutdown.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class HostThroughTheGameTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>One rule for every option: a value that cannot be used is a message and exit code 2.</summary>
    [Theory]
    [InlineData("--mode foo", "--mode wants gamepad")]
    [InlineData("--player-plane spad", "--player-plane wants camel or fokker")]
    [InlineData("--enemy-plane camel,zz", "a computer plane is camel")]
    [InlineData("--wingman-plane ,", "a computer plane is camel")]
    [InlineData("--menu sideways", "--menu wants paused")]
    [InlineData("--watch wingman", "--watch wants player or enemy")]
    [InlineData("--scene Nope", "Scene \"Nope\" does not exist")]
    [InlineData("--enemies many", "--enemies wants a whole number")]
    [InlineData("--log=", "--log wants a file path, not an empty value")]
    [InlineData("--settings=", "--settings wants a file path, not an empty value")]
    [InlineData("--log /", "--log wants a file, and \"/\" is a directory")]
    [InlineData("--snapshot {dir}", "is a directory")]
    [InlineData("--screenshot {dir}/", "is a directory")]
    [InlineData("--settings {dir}/s.json --snapshot {dir}/s.json", "--snapshot names the settings file")]
    [InlineData("--settings {dir}/s.json --log {dir}/s.json", "--log names the settings file")]
    public void AValueThatCannotBeUsedIsAMessageAndExitCodeTwo(string option, string message)
    {
        string[] args = new[] { "--headless", "--scene", "Game_Test", "--frames", "2" }.Concat(option.Split(' ')).ToArray();
        // The game's own --settings and --log would come after the option and win.
        var run = GameProcess.Run(new GameProcess.Launch { OwnFiles = false, Environment = { ["HOME"] = "{dir}", ["XDG_CONFIG_HOME"] = null, ["XDG_STATE_HOME"] = null } }, Limit, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.DoesNotContain("Unhandled", run.Errors);
        Directory.Delete(run.Folder, recursive: true);
    }

    /// <summary>An output path that is a FIFO would block the end of the run for ever: it is refused with a line.</summary>
    [Fact]
    public void AnOutputFileThatIsAPipeIsRefusedNotWaitedFor()
    {
        string folder = Directory.CreateTempSubdirectory("dogfight-fifo-").FullName;
        FileNodes.MakeFifo(Path.Combine(folder, "end.txt"));
        var run = GameProcess.Run(new GameProcess.Launch { Folder = folder }, Limit, "--headless", "--scene", "Game_Test", "--frames", "5", "--mute", "--snapshot", "{dir}/end.txt");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Could not write the snapshot", File.ReadAllText(run.LogPath));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Displays that cannot be opened: the game runs headless and says why, never a crash.</summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("localhost:77")]
    [InlineData(":987")]
    [InlineData("")]
    public void ADisplayThatCannotBeOpenedFallsBackToHeadless(string display)
    {
        var launch = new GameProcess.Launch { Environment = { ["DISPLAY"] = display } };
        var run = GameProcess.Run(launch, Limit, "--scene", "Game_Menu", "--frames", "5", "--mute");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("No display to open a window on", run.Errors);
        Directory.Delete(run.Folder, recursive: true);
    }

    /// <summary>OpenGL older than 3.3 (Mesa told to offer 2.1): a message naming what is needed and what to try, exit 3.</summary>
    [WindowFact]
    public void AnOpenGLOlderThanTheRendererNeedsIsAClearMessage()
    {
        using var display = new PrivateDisplay();
        var launch = new GameProcess.Launch { Environment = { ["DISPLAY"] = display.Name, ["MESA_GL_VERSION_OVERRIDE"] = "2.1" } };
        var run = GameProcess.Run(launch, Limit, "--scene", "Game_Menu", "--frames", "5", "--mute");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("OpenGL 3.3", run.Errors);
        Assert.Contains("--headless", run.Errors);
        Assert.Contains("LIBGL_ALWAYS_SOFTWARE=1", run.Errors);
        Directory.Delete(run.Folder, recursive: true);
    }

    /// <summary>
    /// A trial window that found the graphics usable is remembered in the cache, and the answer
    /// is used only while what it depends on holds: told to offer OpenGL 2.1, the next start tries
    /// again and refuses; a damaged cache file is said, made again and the game starts all the same.
    /// </summary>
    [WindowFact]
    public void ARememberedTrialWindowHoldsOnlyForTheSameDriversAndADamagedOneIsMadeAgain()
    {
        using var display = new PrivateDisplay();
        string cache = Directory.CreateTempSubdirectory("dogfight-cache-").FullName;
        GameProcess.Result Start(params (string, string)[] extra)
        {
            var launch = new GameProcess.Launch { Environment = { ["DISPLAY"] = display.Name, ["XDG_CACHE_HOME"] = cache } };
            foreach (var (name, value) in extra) launch.Environment[name] = value;
            var run = GameProcess.Run(launch, Limit, "--scene", "Game_Menu", "--frames", "3", "--mute", "--verbose");
            Directory.Delete(run.Folder, recursive: true);
            return run;
        }
        const string remembered = "no trial window this time";

        var first = Start();
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.DoesNotContain(remembered, first.Errors);
        string entry = Assert.Single(Directory.GetFiles(Path.Combine(cache, "dogfight"), "graphics-check-*"));

        var second = Start();
        Assert.True(second.ExitCode == 0, second.Errors);
        Assert.Contains(remembered, second.Errors);

        var older = Start(("MESA_GL_VERSION_OVERRIDE", "2.1"));
        Assert.Equal(3, older.ExitCode);
        Assert.Contains("OpenGL 3.3", older.Errors);

        byte[] whole = File.ReadAllBytes(entry);
        byte[] damaged = (byte[])whole.Clone();
        // The last byte of the remembered answer (the file ends with an 8-byte checksum).
        damaged[^9] ^= 0x55;
        File.WriteAllBytes(entry, damaged);
        var mended = Start();
        Assert.True(mended.ExitCode == 0, mended.Errors);
        Assert.Contains("is damaged", mended.Errors);
        Assert.DoesNotContain(remembered, mended.Errors);
        Assert.Equal(whole, File.ReadAllBytes(entry));
        Directory.Delete(cache, recursive: true);
    }

    /// <summary>A window larger than the screen is made to fit, with one line; a fontconfig that hangs costs a few seconds, not the start.</summary>
    [WindowFact]
    public void AHugeWindowFitsTheScreenAndAHangingFontLookupIsCutShort()
    {
        using var display = new PrivateDisplay(1280, 720);
        string tools = Directory.CreateTempSubdirectory("dogfight-tools-").FullName;
        string fake = Path.Combine(tools, "fc-match");
        File.WriteAllText(fake, "#!/bin/sh\nexec sleep 1000\n");
        File.SetUnixFileMode(fake, (UnixFileMode)0x1ED);
        var launch = new GameProcess.Launch
        {
            Environment = { ["DISPLAY"] = display.Name, ["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH") },
        };

        var run = GameProcess.Run(launch, TimeSpan.FromSeconds(90),
            "--scene", "Game_Menu", "--window", "99999x99999", "--frames", "5", "--mute", "--screenshot", "{dir}/shot.png");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        byte[] png = File.ReadAllBytes(Path.Combine(run.Folder, "shot.png"));
        Assert.Equal((1280, 720), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Contains("A 99999x99999 window does not fit the screen (1280x720); opening 1280x720.", run.Errors);
        Assert.Contains("Interface font: /", run.Errors);
        Directory.Delete(run.Folder, recursive: true);
        Directory.Delete(tools, recursive: true);
    }

    /// <summary>F12 puts the screenshot into the user's data directory (no pictures directory here), never the current directory, and logs the path.</summary>
    [WindowFact]
    public void APlayScreenshotGoesToTheUsersDirectories()
    {
        using var display = new PrivateDisplay();
        string home = Directory.CreateTempSubdirectory("dogfight-home-").FullName;
        var launch = new GameProcess.Launch
        {
            Environment = { ["DISPLAY"] = display.Name, ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_PICTURES_DIR"] = null },
        };
        var game = GameProcess.Start(launch, "--scene", "Game_Menu", "--mute", "--seconds", "600", "--no-vsync");
        Assert.True(game.WaitForLog("Interface font", TimeSpan.FromSeconds(60)), "the menu did not come up");
        string shots = Path.Combine(home, ".local", "share", "dogfight", "screenshots");
        // A busy machine maps and draws the window late; the key is pressed until it is seen.
        bool saved = false;
        for (int i = 0; i < 60 && !saved; i++)
        {
            display.Xdotool("key F12");
            saved = game.WaitForLog("Screenshot saved to " + shots, TimeSpan.FromSeconds(1));
        }
        Assert.True(saved, "no screenshot was saved");
        kill(game.Id, 15);
        var run = game.Finish(Limit);

        Assert.Equal(0, run.ExitCode);
        Assert.NotEmpty(Directory.GetFiles(shots, "dogfight-*.png"));
        Assert.Empty(Directory.GetFiles(run.Folder, "*.png"));
        Directory.Delete(run.Folder, recursive: true);
        Directory.Delete(home, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>SIGTERM, SIGINT and SIGHUP end a match cleanly: exit 0, the statistics printed, the shutdown logged.</summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void ASignalIsACleanShutdown(int signal, string name)
    {
        var game = GameProcess.Start(new GameProcess.Launch(), "--headless", "--scene", "Game_Test", "--seconds", "600", "--stats", "--mute");
        Assert.True(game.WaitForLog("Audio is off", TimeSpan.FromSeconds(60)), "the game did not start");
        Thread.Sleep(500);
        Assert.Equal(0, kill(game.Id, signal));

        var run = game.Finish(TimeSpan.FromSeconds(60));

        Assert.Equal(0, run.ExitCode);
        string stats = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("{\"scene\"", StringComparison.Ordinal));
        Assert.Contains("\"Game_Test\"", stats);
        Assert.Contains($"{name} received: saving and shutting down.", File.ReadAllText(run.LogPath));
        Directory.Delete(run.Folder, recursive: true);
    }
}
