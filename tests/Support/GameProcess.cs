using System.Diagnostics;

namespace Dogfight.Tests.Support;

/// <summary>The built game run as a process of its own, headless, in a throwaway folder for its settings and log.</summary>
public sealed class GameProcess
{
    /// <summary>What a finished run left behind.</summary>
    public sealed record Result(int ExitCode, string Output, string Errors, string LogPath, string Folder);

    /// <summary>How to start a run beyond its arguments.</summary>
    public sealed class Launch
    {
        /// <summary>Add --settings and --log in the run's folder after the arguments (the default).</summary>
        public bool OwnFiles { get; init; } = true;
        /// <summary>Environment variables to set (a null value removes the variable).</summary>
        public Dictionary<string, string?> Environment { get; init; } = new();
        /// <summary>Working directory; the run's folder when null.</summary>
        public string? WorkingDirectory { get; init; }
        /// <summary>Run as this user id through setpriv (for permission tests when the tests run as root).</summary>
        public int? AsUser { get; init; }
        /// <summary>The folder to run in; a new temporary one when null. "{dir}" in arguments and variables stands for it.</summary>
        public string? Folder { get; init; }
    }

    // One cache for every game this test run starts (warm after the first, as a player's is),
    // outside the runs' folders (which tests list), and removed when the test run ends.
    private static readonly Lazy<string> SharedCache = new(() =>
    {
        string dir = Directory.CreateTempSubdirectory("dogfight-test-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return dir;
    });

    /// <summary>The game's assembly, built beside the tests.</summary>
    internal static string GameDll => Path.Combine(AppContext.BaseDirectory, "Dogfight.dll");

    /// <summary>Runs the game with these arguments plus its own --settings and --log, and waits for it (at most <paramref name="timeout"/>).</summary>
    public static Result Run(TimeSpan timeout, params string[] args) => Run(new Launch(), timeout, args);

    /// <summary>Runs the game as <paramref name="launch"/> says and waits for it (at most <paramref name="timeout"/>).</summary>
    public static Result Run(Launch launch, TimeSpan timeout, params string[] args) => Start(launch, args).Finish(timeout);

    /// <summary>A game started and not yet waited for: signals can be sent to it meanwhile.</summary>
    public sealed class Running
    {
        private readonly Process _process;
        private readonly Task<string> _output, _errors;
        private readonly ProcessStartInfo _start;

        internal Running(Process process, ProcessStartInfo start, string log, string folder)
        {
            _process = process;
            _start = start;
            LogPath = log;
            Folder = folder;
            _output = process.StandardOutput.ReadToEndAsync();
            _errors = process.StandardError.ReadToEndAsync();
        }

        /// <summary>Its process id.</summary>
        public int Id => _process.Id;

        /// <summary>Its log file.</summary>
        public string LogPath { get; }

        /// <summary>Its folder.</summary>
        public string Folder { get; }

        /// <summary>Waits until its log has a line containing <paramref name="text"/> (false after <paramref name="timeout"/>).</summary>
        public bool WaitForLog(string text, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout && !_process.HasExited)
            {
                if (File.Exists(LogPath) && File.ReadAllText(LogPath).Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(50);
            }
            return File.Exists(LogPath) && File.ReadAllText(LogPath).Contains(text, StringComparison.Ordinal);
        }

        /// <summary>Waits for the end (at most <paramref name="timeout"/>, then kills it and throws).</summary>
        public Result Finish(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not finish within {timeout.TotalSeconds:0} s: {_start.FileName} {string.Join(' ', _start.ArgumentList)}");
            }
            // The output pipes close as the game exits; the wait for them is bounded all the same.
            if (!Task.WaitAll(new Task[] { _output, _errors }, TimeSpan.FromSeconds(30)))
                throw new TimeoutException($"the game's output did not end after it exited: {_start.FileName} {string.Join(' ', _start.ArgumentList)}");
            var result = new Result(_process.ExitCode, _output.Result, _errors.Result, LogPath, Folder);
            _process.Dispose();
            return result;
        }
    }

    /// <summary>Starts the game as <paramref name="launch"/> says without waiting for it.</summary>
    public static Running Start(Launch launch, params string[] args)
    {
        string folder = launch.Folder ?? Directory.CreateTempSubdirectory("dogfight-run-").FullName;
        string log = Path.Combine(folder, "game.log");
        var start = new ProcessStartInfo(launch.AsUser is int ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = launch.WorkingDirectory ?? folder,
        };
        if (launch.AsUser is int uid)
        {
            foreach (string a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
            // The SDK's first-run files go somewhere that user may write.
            start.Environment["DOTNET_CLI_HOME"] = folder;
        }
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a.Replace("{dir}", folder, StringComparison.Ordinal));
        if (launch.OwnFiles)
        {
            start.ArgumentList.Add("--settings");
            start.ArgumentList.Add(Path.Combine(folder, "settings.json"));
            start.ArgumentList.Add("--log");
            start.ArgumentList.Add(log);
        }
        // The game's disk cache is the test run's own, never the user's (a launch may name another).
        start.Environment["XDG_CACHE_HOME"] = SharedCache.Value;
        foreach (var (name, value) in launch.Environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value.Replace("{dir}", folder, StringComparison.Ordinal);
        }
        var process = Process.Start(start)!;
        process.StandardInput.Close();
        return new Running(process, start, log, folder);
    }

    /// <summary>The log's lines without their time stamps (what happened, not when the machine wrote it).</summary>
    public static string[] LogEvents(string logPath) =>
        File.ReadAllLines(logPath).Select(line => line.TrimStart('\uFEFF')).Select(line => line.Length > 24 ? line[24..] : line).ToArray();
}
