using System.Globalization;
using System.Text;
using Dogfight.Platform.IO;

namespace Dogfight.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>An ordinary diagnostic line.</summary>
    Info,
    /// <summary>Something went wrong; the game carried on with a default.</summary>
    Error,
    /// <summary>A developer's line (libraries' chatter, per-widget traces): written only with <see cref="Log.Verbose"/>, always captured.</summary>
    Debug,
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
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly List<LogLine> _captured = new();
    private readonly TextWriter? _console;
    private FileStream? _file;
    private byte[] _buffer = new byte[256];
    private char[] _chars = new char[256];
    private int _errorsWritten;

    /// <summary>Creates a log.</summary>
    /// <param name="console">Where lines are echoed (standard error in the game); null for none.</param>
    /// <param name="filePath">Log file to append to; null for none. A file that cannot be opened is skipped with a line on the console.</param>
    /// <param name="capture">Keep every line in memory for <see cref="Lines"/>.</param>
    public Log(TextWriter? console = null, string? filePath = null, bool capture = false)
    {
        _console = console;
        Capture = capture;
        if (filePath != null) OpenFile(filePath);
    }

    private void OpenFile(string filePath)
    {
        string shown = LogText.Quote(filePath);
        try
        {
            string full = Path.GetFullPath(filePath);
            // A pipe would block the game until something reads it; a directory or socket cannot hold lines.
            FileKind kind = FileProbe.KindOf(full);
            if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.CharacterDevice))
            {
                _console?.WriteLine($"[error] log file {shown} is {FileProbe.Describe(kind)}; logging to the console only");
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _file = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _console?.WriteLine($"[error] log file {shown} cannot be opened ({LogText.Quote(e.Message)}); logging to the console only");
        }
    }

    /// <summary>A log that keeps lines in memory only: for tests.</summary>
    public static Log Capturing() => new(console: null, filePath: null, capture: true);

    /// <summary>The file the log appends to, if one could be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Whether lines still reach the file (false when none was opened or writing it stopped).</summary>
    public bool WritesToFile
    {
        get { lock (_gate) return _file != null; }
    }

    /// <summary>Error lines written since the log was made, captured or not.</summary>
    public int ErrorsWritten => Volatile.Read(ref _errorsWritten);

    /// <summary>Whether lines are kept in memory.</summary>
    public bool Capture { get; set; }

    /// <summary>Whether debug lines reach the console and the file (the command line's --verbose); captured either way.</summary>
    public bool Verbose { get; set; }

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

    /// <summary>Writes a plain line from characters: nothing is allocated unless lines are captured or listened to (a line of a running match).</summary>
    public void Info(ReadOnlySpan<char> text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a debug line (shown only with <see cref="Verbose"/>).</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Whether a debug line would be written anywhere; callers skip building one otherwise.</summary>
    public bool WantsDebug => Verbose || Capture;

    /// <summary>Writes a line of the given level.</summary>
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Debug && !Verbose)
        {
            // Kept for the tests that read them; nothing reaches the player's console or file.
            if (Capture) lock (_gate) _captured.Add(new LogLine(level, text, DateTime.Now));
            return;
        }
        var line = new LogLine(level, text, DateTime.Now);
        string formatted = Format(line);
        if (level == LogLevel.Error) Interlocked.Increment(ref _errorsWritten);
        lock (_gate)
        {
            if (Capture) _captured.Add(line);
            _console?.WriteLine(formatted);
            if (_file != null) WriteToFile(formatted);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Writes a line of the given level from characters; a string is made only for capture, listeners and debug lines.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (Capture || LineWritten != null || level == LogLevel.Debug)
        {
            Write(level, text.ToString());
            return;
        }
        if (level == LogLevel.Error) Interlocked.Increment(ref _errorsWritten);
        lock (_gate)
        {
            // The same line as Format makes, built in a buffer the log keeps.
            ReadOnlySpan<char> prefix = level == LogLevel.Error ? " [error] " : " ";
            int length = StampFormat.Length + prefix.Length + text.Length;
            if (_chars.Length < length) _chars = new char[System.Math.Max(length, _chars.Length * 2)];
            Span<char> line = _chars;
            DateTime.Now.TryFormat(line, out int n, StampFormat, CultureInfo.InvariantCulture);
            prefix.CopyTo(line[n..]);
            n += prefix.Length;
            text.CopyTo(line[n..]);
            ReadOnlySpan<char> formatted = line[..(n + text.Length)];
            _console?.WriteLine(formatted);
            if (_file != null) WriteToFile(formatted);
        }
    }

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // Called under _gate. One write per line, so a failing disk leaves whole lines or nothing.
    private void WriteToFile(ReadOnlySpan<char> formatted)
    {
        FileStream file = _file!;
        int length = Utf8.GetByteCount(formatted) + 1;
        if (_buffer.Length < length) _buffer = new byte[System.Math.Max(length, _buffer.Length * 2)];
        int n = Utf8.GetBytes(formatted, _buffer);
        _buffer[n] = (byte)'\n';
        long before = -1;
        try
        {
            if (file.CanSeek) before = file.Length;
            file.Write(_buffer, 0, n + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            StopFile(file, before, e);
        }
    }

    // A full disk takes part of the line: cut it off again, so the file ends on a whole line.
    private void StopFile(FileStream file, long before, Exception e)
    {
        try
        {
            if (before >= 0) file.SetLength(before);
        }
        catch (Exception cut) when (cut is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file keeps its partial last line; nothing more can be done about it.
        }
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            // Closing a file on a full disk can fail too; it is closed all the same.
        }
        _file = null;
        string text = $"log file {LogText.Quote(FilePath)} cannot be written any more ({LogText.Quote(e.Message)}); file logging stopped, logging to the console only";
        _console?.WriteLine(Format(new LogLine(LogLevel.Error, text, DateTime.Now)));
    }

    private static string Format(LogLine line)
    {
        string stamp = line.Time.ToString(StampFormat, CultureInfo.InvariantCulture);
        return line.Level switch
        {
            LogLevel.Error => $"{stamp} [error] {line.Text}",
            LogLevel.Debug => $"{stamp} [debug] {line.Text}",
            _ => $"{stamp} {line.Text}",
        };
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered, so nothing is lost.
            }
            _file = null;
        }
    }
}
