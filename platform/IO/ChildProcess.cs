using System.Diagnostics;
using System.Text;

namespace Dogfight.Platform.IO;

/// <summary>What a finished (or stopped) child process left.</summary>
/// <param name="ExitCode">Its exit code; null when it could not be started or had to be killed.</param>
/// <param name="Output">What it wrote to standard output (at most <see cref="ChildProcess.MaxOutput"/> characters).</param>
/// <param name="Errors">What it wrote to standard error (likewise bounded).</param>
/// <param name="TimedOut">It ran past its time and was killed.</param>
/// <param name="Problem">Why it could not be started, or null.</param>
public sealed record ChildResult(int? ExitCode, string Output, string Errors, bool TimedOut, string? Problem)
{
    /// <summary>It ran and exited with 0.</summary>
    public bool Succeeded => ExitCode == 0 && !TimedOut;
}

/// <summary>
/// Runs a helper program with a real time limit: both output streams are read as they come
/// (so a chatty child never blocks on a full pipe), and a child that runs past its time is
/// killed with everything it started. A missing program or a hang is a result, never an
/// exception or a wait without end.
/// </summary>
public static class ChildProcess
{
    /// <summary>Most characters kept of each output stream.</summary>
    public const int MaxOutput = 64 * 1024;

    /// <summary>Runs <paramref name="file"/> with <paramref name="arguments"/> and waits at most <paramref name="timeout"/>.</summary>
    public static ChildResult Run(string file, IEnumerable<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(arguments);
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }

        var output = new Bounded();
        var errors = new Bounded();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => output.Add(e.Data);
        process.ErrorDataReceived += (_, e) => errors.Add(e.Data);
        try
        {
            if (!process.Start()) return new ChildResult(null, "", "", false, $"{file} did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return new ChildResult(null, "", "", false, $"{file} cannot be started: {e.Message}");
        }
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended on its own meanwhile.
            }
            // Bounded too: the streams close once the killed child is gone.
            process.WaitForExit(2000);
            return new ChildResult(null, output.Text, errors.Text, true, null);
        }
        // The parameterless wait also waits for the end of both streams.
        process.WaitForExit();
        return new ChildResult(process.ExitCode, output.Text, errors.Text, false, null);
    }

    private sealed class Bounded
    {
        private readonly StringBuilder _text = new();

        public void Add(string? line)
        {
            if (line == null) return;
            lock (_text)
            {
                if (_text.Length >= MaxOutput) return;
                _text.Append(line, 0, System.Math.Min(line.Length, MaxOutput - _text.Length)).Append('\n');
            }
        }

        public string Text
        {
            get { lock (_text) return _text.ToString(); }
        }
    }
}
