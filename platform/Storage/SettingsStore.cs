using System.Globalization;
using System.Text.Json;
using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Storage;

/// <summary>
/// Small persistent settings: 32-bit integers by key, kept in a JSON file holding one flat
/// object (<c>{ "key": 123 }</c>). Every change is written at once by replacing the whole file,
/// so a crash leaves either the old or the new file, never half of one. Bad files and bad
/// values are logged and skipped rather than thrown, and never silently overwritten.
/// </summary>
public sealed class SettingsStore
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be hand-editable, so be lenient about what people type.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _saveFailing;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it if it exists.</summary>
    /// <param name="filePath">The settings file; its directory is created on the first write.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    public SettingsStore(string filePath, Log log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    private SettingsStore(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>A store that lives in memory only and never touches a file.</summary>
    public static SettingsStore InMemory(Log log) => new(log);

    /// <summary>The file the store is kept in; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// The settings file for this user: <c>$DOGFIGHT_SETTINGS</c> if set, else
    /// <c>$XDG_CONFIG_HOME/dogfight/settings.json</c>, else <c>~/.config/dogfight/settings.json</c>.
    /// </summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule as <see cref="DefaultPath()"/> with the environment and home directory supplied by the caller.</summary>
    /// <param name="getVariable">Looks up an environment variable; null or empty means unset.</param>
    /// <param name="homeDirectory">The user's home directory.</param>
    public static string DefaultPath(Func<string, string?> getVariable, string homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        string? explicitPath = getVariable("DOGFIGHT_SETTINGS");
        if (!string.IsNullOrEmpty(explicitPath)) return explicitPath;
        string? config = getVariable("XDG_CONFIG_HOME");
        // A relative XDG_CONFIG_HOME is invalid and must be ignored.
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(homeDirectory, ".config");
        return Path.Combine(config, "dogfight", "settings.json");
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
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

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the file.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    /// <summary>Removes <paramref name="key"/> and writes the file; false if it was not stored.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key)) return false;
            Save();
            return true;
        }
    }

    /// <summary>The stored keys in ordinal order (a snapshot).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate) return SortedKeys();
        }
    }

    private string[] SortedKeys()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it cannot be read: {e.Message}");
            return;
        }

        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems start UTF-8 files with a byte order mark the parser rejects.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            SetAside(path, $"it is not valid JSON: {e.Message}");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"it holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object");
                return;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (TryReadInt(property.Value, out int value))
                    _values[property.Name] = value;
                else
                    _log.Error($"Setting \"{property.Name}\" in {path} is not a 32-bit whole number; it is ignored.");
            }
        }
    }

    private static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number) return false;
        if (element.TryGetInt32(out value)) return true;
        // Tools that write every number as a double (3.0, 1e3) still mean a whole number.
        if (element.TryGetDouble(out double d) && double.IsFinite(d) && d == System.Math.Floor(d)
            && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private void SetAside(string path, string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            _log.Error($"Settings file {path} is unusable ({reason}); it was moved to {aside} and settings start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file {path} is unusable ({reason}) and could not be moved aside ({e.Message}); settings start empty.");
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        string directory = Path.GetDirectoryName(FilePath)!;
        // Same directory as the target so the final rename stays on one file system and is atomic.
        string temp = Path.Combine(directory, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (string key in SortedKeys()) writer.WriteNumber(key, _values[key]);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info($"Settings are saved to {FilePath} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // One line per outage: a slider dragged across a read-only disk must not flood the log.
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Error($"Settings cannot be saved to {FilePath} ({e.Message}); changes are kept in memory until saving works again.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a stray temp file is harmless and replaced by the next write.
        }
    }
}
