using System.Globalization;
using System.Text.Json;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.IO;

namespace Dogfight.Platform.Storage;

/// <summary>
/// Reading, checking and writing the settings file itself: the path it is really kept at (a
/// link is followed to its target), whether it may be read and written at all, the size cap,
/// the JSON object and its entries, and the atomic replacement with a fixed temporary name
/// beside the target.
/// </summary>
internal static class SettingsFile
{
    /// <summary>Largest settings file read; a bigger one is set aside as corrupt.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Most "ignored entry" lines one file produces; the rest are counted in one line.</summary>
    public const int MaxEntryLines = 10;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be hand-editable, so be lenient about what people type.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    /// <summary>What reading the file gave.</summary>
    public sealed class Contents
    {
        /// <summary>The whole numbers by key.</summary>
        public readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
        /// <summary>Entries the store does not understand, carried through unchanged on rewrite.</summary>
        public readonly Dictionary<string, JsonElement> Foreign = new(StringComparer.Ordinal);
        /// <summary>The file the settings are really written to (the final target of a link).</summary>
        public string? Target;
        /// <summary>Whether the store may write <see cref="Target"/>.</summary>
        public bool Writable;
    }

    /// <summary>Resolves, checks and reads the file at <paramref name="path"/>; every problem is one log line.</summary>
    public static Contents Read(string path, Log log)
    {
        var contents = new Contents();
        string shown = LogText.Quote(path);
        string? target = ResolveTarget(path, log, shown);
        if (target == null) return contents;

        FileKind kind = FileProbe.KindOf(target, followLinks: false, out long size);
        switch (kind)
        {
            case FileKind.Missing:
                contents.Target = target;
                contents.Writable = true;
                RemoveStaleTemporaries(target);
                return contents;
            case FileKind.Regular:
                break;
            default:
                // A device, pipe or socket is never opened: reading a FIFO blocks and /dev/zero never ends.
                log.Error($"Settings path {shown} is {FileProbe.Describe(kind)}, not an ordinary file; it is left alone and settings are kept in memory only.");
                return contents;
        }

        contents.Target = target;
        RemoveStaleTemporaries(target);
        if (size > MaxBytes)
        {
            contents.Writable = SetAside(target, log, $"it holds {size} bytes, more than the {MaxBytes} a settings file may hold");
            return contents;
        }

        byte[] bytes;
        try
        {
            bytes = ReadCapped(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left exactly as it is: a permissions slip must not cost the player the file.
            log.Error($"Settings file {shown} cannot be read ({LogText.Quote(e.Message)}); it is left untouched, settings start from defaults and are kept in memory only.");
            return contents;
        }
        if (bytes.Length > MaxBytes)
        {
            contents.Writable = SetAside(target, log, $"it holds more than the {MaxBytes} bytes a settings file may hold");
            return contents;
        }

        var notes = new List<string>();
        try
        {
            Parse(bytes, contents, notes, shown);
            // Proves now that everything kept can be written back, so no later save can fail on it.
            Serialize(contents.Values, contents.Foreign);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            contents.Values.Clear();
            contents.Foreign.Clear();
            contents.Writable = SetAside(target, log, Reason(e));
            return contents;
        }
        foreach (string note in notes) log.Error(note);
        contents.Writable = true;
        return contents;
    }

    private static string Reason(Exception e) => e switch
    {
        JsonException j => $"it is not valid JSON: {j.Message}",
        NotAnObjectException n => n.Message,
        _ => $"it cannot be read as text: {e.Message}",
    };

    private sealed class NotAnObjectException(string message) : Exception(message);

    private static string? ResolveTarget(string path, Log log, string shown)
    {
        try
        {
            if (FileProbe.KindOf(path, followLinks: false) != FileKind.SymbolicLink) return path;
            // Written through to the link's target, so the link keeps working and the target keeps updating.
            FileSystemInfo? final = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return final?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"Settings path {shown} is a link that cannot be followed ({LogText.Quote(e.Message)}); it is left alone and settings are kept in memory only.");
            return null;
        }
    }

    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // One byte over the cap is enough to know the file is too big, however big it really is.
        var buffer = new byte[(int)System.Math.Min(MaxBytes + 1, System.Math.Max(stream.Length + 1, 4096))];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
            if (total == buffer.Length && total <= MaxBytes) Array.Resize(ref buffer, (int)System.Math.Min(MaxBytes + 1, buffer.Length * 2L));
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    // Problems with single entries go to notes, logged only once the whole file proved readable.
    private static void Parse(byte[] bytes, Contents contents, List<string> notes, string shown)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems start UTF-8 files with a byte order mark the parser rejects.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];

        using JsonDocument document = JsonDocument.Parse(json, ReadOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new NotAnObjectException($"it holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object");

        int ignored = 0, repeated = 0;
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            string name = property.Name;
            bool seen = contents.Values.Remove(name) | contents.Foreign.Remove(name);
            if (seen && ++repeated <= MaxEntryLines)
                notes.Add($"Setting \"{LogText.Quote(name)}\" appears more than once in {shown}; the last one counts and the others are dropped at the next save.");
            if (TryReadInt(property.Value, out int value))
            {
                contents.Values[name] = value;
                continue;
            }
            contents.Foreign[name] = property.Value.Clone();
            if (++ignored <= MaxEntryLines)
                notes.Add($"Setting \"{LogText.Quote(name)}\" in {shown} is not a 32-bit whole number ({LogText.Quote(property.Value.GetRawText(), 40)}); it is ignored and kept in the file as it is until a value is stored under that name.");
        }
        if (ignored > MaxEntryLines)
            notes.Add($"{ignored - MaxEntryLines} more settings in {shown} are not 32-bit whole numbers; they are ignored and kept in the file as they are.");
        if (repeated > MaxEntryLines)
            notes.Add($"{repeated - MaxEntryLines} more settings appear more than once in {shown}; the last of each counts.");
    }

    /// <summary>Reads a whole number; tools that write every number as a double (3.0, 1e3) still mean one.</summary>
    public static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number) return false;
        if (element.TryGetInt32(out value)) return true;
        if (element.TryGetDouble(out double d) && double.IsFinite(d) && d == System.Math.Floor(d)
            && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>Moves an unusable file aside; true when that worked and the path may now be written.</summary>
    private static bool SetAside(string path, Log log, string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        string why = LogText.Quote(reason, 200);
        try
        {
            File.Move(path, aside);
            log.Error($"Settings file {LogText.Quote(path)} is unusable ({why}); it was moved to {LogText.Quote(aside)} and settings start empty.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved, so never written over: the user's file stays as it is.
            log.Error($"Settings file {LogText.Quote(path)} is unusable ({why}) and could not be moved aside ({LogText.Quote(e.Message)}); it is left untouched and settings are kept in memory only.");
            return false;
        }
    }

    /// <summary>The fixed temporary name beside <paramref name="target"/>; one per settings file, whichever process writes it.</summary>
    public static string TemporaryPath(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.tmp");

    // Earlier runs killed mid-write left their temporary file behind; older builds named it by process id.
    private static void RemoveStaleTemporaries(string target)
    {
        string? directory = Path.GetDirectoryName(target);
        if (directory == null || !Directory.Exists(directory)) return;
        string name = Path.GetFileName(target);
        TryDeleteRegular(TemporaryPath(target));
        try
        {
            foreach (string file in Directory.EnumerateFiles(directory, $".{name}.*.tmp"))
            {
                string middle = Path.GetFileName(file)[(name.Length + 2)..^4];
                if (middle.Length > 0 && middle.All(char.IsAsciiDigit)) TryDeleteRegular(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory that cannot be listed keeps its leftovers; they are harmless.
        }
    }

    private static void TryDeleteRegular(string path)
    {
        if (FileProbe.KindOf(path, followLinks: false) != FileKind.Regular) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write replaces it.
        }
    }

    /// <summary>The file's bytes: one flat object, keys in ordinal order, foreign entries as they were read.</summary>
    public static byte[] Serialize(Dictionary<string, int> values, Dictionary<string, JsonElement> foreign)
    {
        var keys = new List<string>(values.Count + foreign.Count);
        keys.AddRange(values.Keys);
        foreach (string key in foreign.Keys)
            if (!values.ContainsKey(key)) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);

        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256 + 32 * keys.Count);
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (string key in keys)
            {
                if (values.TryGetValue(key, out int value))
                {
                    writer.WriteNumber(key, value);
                }
                else
                {
                    writer.WritePropertyName(key);
                    foreign[key].WriteTo(writer);
                }
            }
            writer.WriteEndObject();
        }
        "\n"u8.CopyTo(buffer.GetSpan(1));
        buffer.Advance(1);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Replaces <paramref name="target"/> with <paramref name="bytes"/>: written and flushed to a
    /// temporary file beside it, renamed over it, and the directory synced, so a crash or power
    /// loss leaves the old file or the new one, never half of one.
    /// </summary>
    public static void Write(string target, byte[] bytes)
    {
        // Someone may have put a pipe or a device there since the file was read: never write into one.
        FileKind kind = FileProbe.KindOf(target, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{target} is now {FileProbe.Describe(kind)}, not an ordinary file");

        string directory = Path.GetDirectoryName(target)!;
        string temp = TemporaryPath(target);
        Directory.CreateDirectory(directory);
        // FileShare.None locks it, so two games sharing one settings file never write it at once;
        // the one that finds it locked fails this save and tries again later.
        var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (kind == FileKind.Regular) KeepMode(target, temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDeleteRegular(temp);
            throw;
        }
        FileProbe.SyncDirectory(directory);
    }

    // A file the user made private stays private after the rewrite.
    private static void KeepMode(string from, string to)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            File.SetUnixFileMode(to, File.GetUnixFileMode(from));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The default mode is a sound fallback.
        }
    }
}
