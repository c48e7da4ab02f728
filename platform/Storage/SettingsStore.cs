using System.Text.Json;
using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Storage;

/// <summary>
/// Small persistent settings: 32-bit integers by key, kept in a JSON file holding one flat
/// object (<c>{ "key": 123 }</c>). Changes are gathered and written together a moment later
/// (and at <see cref="Flush"/> and <see cref="Dispose"/>) on a background thread, by replacing
/// the whole file, so a crash leaves either the old or the new file, never half of one and a
/// dragged slider never costs a frame. Entries the store cannot use are logged, kept as they are
/// and written back unchanged. A file that cannot be used at all is set aside, a file that cannot
/// be read is left alone, and a path that is not an ordinary file (a device, a pipe, a socket) is
/// never opened: in the last two cases the settings live in memory only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>How long after a change the file is written; later changes in that time join the same write.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromMilliseconds(250);

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly Dictionary<string, int> _values;
    private readonly Dictionary<string, JsonElement> _foreign;
    private readonly string? _target;
    private readonly Log _log;
    private Timer? _timer;
    private bool _dirty, _timerArmed, _saveFailing, _disposed;
    private int _savesWritten;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it if it exists.</summary>
    /// <param name="filePath">The settings file; its directory is created on the first write.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    public SettingsStore(string filePath, Log log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        string? full = FullPath(filePath, log);
        FilePath = full;
        if (full == null)
        {
            _values = new Dictionary<string, int>(StringComparer.Ordinal);
            _foreign = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            return;
        }
        SettingsFile.Contents contents = SettingsFile.Read(full, log);
        _values = contents.Values;
        _foreign = contents.Foreign;
        _target = contents.Writable ? contents.Target : null;
    }

    private SettingsStore(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _values = new Dictionary<string, int>(StringComparer.Ordinal);
        _foreign = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
    }

    /// <summary>A store that lives in memory only and never touches a file.</summary>
    public static SettingsStore InMemory(Log log) => new(log);

    /// <summary>The file the store was opened on (made absolute); null for an in-memory store or a path that is no path.</summary>
    public string? FilePath { get; }

    /// <summary>Whether changes reach a file: false for an in-memory store and for a path the store must not write.</summary>
    public bool SavesToFile => _target != null;

    /// <summary>Files written so far (each one a whole replacement).</summary>
    internal int SavesWritten => Volatile.Read(ref _savesWritten);

    private static string? FullPath(string path, Log log)
    {
        try
        {
            if (!string.IsNullOrWhiteSpace(path)) return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Reported below.
        }
        log.Error($"Settings path \"{LogText.Quote(path)}\" is not a usable file name; settings are kept in memory only.");
        return null;
    }

    /// <summary>Whether a whole number is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none.</summary>
    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int value) ? value : defaultValue;

    /// <summary>Reads the value stored under <paramref name="key"/>; false if there is none.</summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out value);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; the file follows a moment later.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int old) && old == value) return;
            _values[key] = value;
            _foreign.Remove(key);
            MarkChanged();
        }
    }

    /// <summary>Removes <paramref name="key"/> (and whatever unusable entry had that name); false if nothing was stored under it.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!(_values.Remove(key) | _foreign.Remove(key))) return false;
            MarkChanged();
            return true;
        }
    }

    /// <summary>The keys holding whole numbers, in ordinal order (a snapshot).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = new string[_values.Count];
                _values.Keys.CopyTo(keys, 0);
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    // Called under _gate.
    private void MarkChanged()
    {
        if (_target == null) return;
        _dirty = true;
        if (_timerArmed || _disposed) return;
        _timerArmed = true;
        _timer ??= new Timer(static state => ((SettingsStore)state!).FlushFromTimer(), this, Timeout.Infinite, Timeout.Infinite);
        _timer.Change(SaveDelay, Timeout.InfiniteTimeSpan);
    }

    private void FlushFromTimer()
    {
        try
        {
            Flush();
        }
        catch (Exception e)
        {
            // Nothing may escape a timer thread: it would end the process.
            _log.Error($"Saving settings failed unexpectedly: {e}");
        }
    }

    /// <summary>
    /// Writes pending changes now (it returns at once when there are none). A failed write is
    /// logged once per outage and the changes stay pending for the next change or flush.
    /// </summary>
    public void Flush()
    {
        if (_target == null) return;
        lock (_writeGate)
        {
            byte[] bytes;
            lock (_gate)
            {
                _timerArmed = false;
                if (!_dirty) return;
                _dirty = false;
                bytes = SettingsFile.Serialize(_values, _foreign);
            }
            try
            {
                SettingsFile.Write(_target, bytes);
                Interlocked.Increment(ref _savesWritten);
                if (_saveFailing)
                {
                    _saveFailing = false;
                    _log.Info($"Settings are saved to {LogText.Quote(_target)} again.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _dirty = true;
                // One line per outage: a slider dragged across a read-only disk must not flood the log.
                if (!_saveFailing)
                {
                    _saveFailing = true;
                    _log.Error($"Settings cannot be saved to {LogText.Quote(_target)} ({LogText.Quote(e.Message)}); changes are kept in memory until saving works again.");
                }
            }
        }
    }

    /// <summary>Writes pending changes and stops the background writer; the store stays usable, and later changes wait for <see cref="Flush"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _timer?.Dispose();
            _timer = null;
            _timerArmed = false;
        }
        Flush();
    }
}
