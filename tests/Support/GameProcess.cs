using System.Diagnostics;

namespace Dogfight.Tests.Support;

/// <summary>The built game run as a process of its own, headless, in a throwaway folder for its settings and log.</summary>
public sealed class GameProcess
{
    /// <summary>What a finished run left behind.</summary>
    public sealed record Result(int ExitCode, string Output, string Errors, string LogPath, string Folder);

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Dogfight.dll");

    /// <summary>Runs the game with these arguments plus its own --settings and --log, and waits for it (at most <paramref name="timeout"/>).</summary>
    public static Result Run(TimeSpan timeout, params string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("dogfight-run-").FullName;
        string log = Path.Combine(folder, "game.log");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a.Replace("{dir}", folder, StringComparison.Ordinal));
        start.ArgumentList.Add("--settings");
        start.ArgumentList.Add(Path.Combine(folder, "settings.json"));
        start.ArgumentList.Add("--log");
        start.ArgumentList.Add(log);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout.TotalSeconds:0} s: dotnet {string.Join(' ', start.ArgumentList)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result, log, folder);
    }

    /// <summary>The log's lines without their time stamps (what happened, not when the machine wrote it).</summary>
    public static string[] LogEvents(string logPath) =>
        File.ReadAllLines(logPath).Select(line => line.TrimStart('\uFEFF')).Select(line => line.Length > 24 ? line[24..] : line).ToArray();
}
