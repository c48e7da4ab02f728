using System.Globalization;
using System.Text;

namespace Dogfight.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>An ordinary diagnostic line.</summary>
    Info,
    /// <summary>Something went wrong; the game carried on with a default.</summary>
    Error,
}

/// <summary>One line written to the log.</summary>
/// <param name="Level">Its severity.</param>
/// <param name="Text">The line exactly as the caller wrote it, without prefix.</param>
/// <param name="Time">Wall-clock time when it was written.</param>
public readonly record struct LogLine(LogLevel Level, string Text, DateTime Time);

/// <summary>
/// The platform log: plain and error lines, each stamped with the time, written to standard
/// error and to a log file. The game's own text follows the prefix unchanged, so exact lines
/// such as "XR started." can be searched for. Tests turn on capture and read <see cref="Lines"/>.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogLine> _captured = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    /// <summary>Creates a log.</summary>
    /// <param name="console">Where lines are echoed (standard error in the game); null for none.</param>
    /// <param name="filePath">Log file to append to; null for none. A file that cannot be opened is skipped with a line on the console.</param>
    /// <param name="capture">Keep every line in memory for <see cref="Lines"/>.</param>
    public Log(TextWriter? console = null, string? filePath = null, bool capture = false)
    {
        _console = console;
        Capture = capture;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Encoding.UTF8) { AutoFlush = true };
                FilePath = filePath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _console?.WriteLine($"[error] log file {filePath} cannot be opened ({e.Message}); logging to the console only");
            }
        }
    }

    /// <summary>A log that keeps lines in memory only: for tests.</summary>
    public static Log Capturing() => new(console: null, filePath: null, capture: true);

    /// <summary>The default log file: $XDG_STATE_HOME/dogfight/dogfight.log or ~/.local/state/dogfight/dogfight.log.</summary>
    public static string DefaultFilePath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "dogfight", "dogfight.log");
    }

    /// <summary>The file the log appends to, if one could be opened.</summary>
    public string? FilePath { get; }

    /// <summary>Whether lines are kept in memory.</summary>
    public bool Capture { get; set; }

    /// <summary>Raised for every line (after it was written).</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>Lines kept since capture was turned on or <see cref="ClearCaptured"/>.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _captured.ToArray(); }
    }

    /// <summary>True when a captured line equals <paramref name="text"/> exactly.</summary>
    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var line in _captured)
                if (line.Text == text) return true;
        }
        return false;
    }

    /// <summary>Number of captured error lines.</summary>
    public int ErrorCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var line in _captured) if (line.Level == LogLevel.Error) n++;
                return n;
            }
        }
    }

    /// <summary>Forgets captured lines.</summary>
    public void ClearCaptured()
    {
        lock (_gate) _captured.Clear();
    }

    /// <summary>Writes a plain line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a line of the given level.</summary>
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, DateTime.Now);
        string formatted = Format(line);
        lock (_gate)
        {
            if (Capture) _captured.Add(line);
            _console?.WriteLine(formatted);
            try { _file?.WriteLine(formatted); }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(line);
    }

    private static string Format(LogLine line)
    {
        string stamp = line.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return line.Level == LogLevel.Error ? $"{stamp} [error] {line.Text}" : $"{stamp} {line.Text}";
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
