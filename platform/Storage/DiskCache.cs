using System.Buffers.Binary;
using System.Text;
using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Storage;

/// <summary>
/// Results that are slow to make and cheap to keep, stored as files in one folder of the user's
/// cache directory (e.g. ~/.cache/dogfight). Every entry is stored with the version of what made
/// it: a different version, a wrong length or a wrong checksum means the file is not used (one
/// log line, the file is removed) and the caller makes the result again. A folder that cannot be
/// written is said once and the cache only reads from then on; nothing here ever throws at the caller.
/// </summary>
/// <remarks>
/// File layout: "DFC1", the version's UTF-8 length (int32) and bytes, the content's length
/// (int64), the content, and a 64-bit FNV-1a checksum of everything before it (in managed code:
/// a cryptographic hash would load the system's crypto library, megabytes of it, at every start).
/// </remarks>
public sealed class DiskCache
{
    private static readonly byte[] Magic = "DFC1"u8.ToArray();
    private const int HashBytes = 8;
    private int _writeProblemSaid;

    /// <summary>A cache in <paramref name="directory"/> (made when the first entry is written).</summary>
    public DiskCache(string directory, Log log)
    {
        Directory = directory;
        Log = log;
    }

    /// <summary>Where the cache's lines go (may be changed once the game's own log is open).</summary>
    public Log Log { get; set; }

    /// <summary>The cache's folder.</summary>
    public string Directory { get; }

    /// <summary>The content stored under <paramref name="name"/> by <paramref name="version"/>, or null (missing, stale or damaged).</summary>
    public byte[]? Read(string name, string version)
    {
        string path = PathOf(name);
        byte[] file;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cache file {LogText.Quote(path)} cannot be read ({e.Message}); making it again.");
            return null;
        }
        string? problem = Check(file, version, out int start, out long length);
        if (problem == null) return file.AsSpan(start, (int)length).ToArray();
        Log.Info($"Cache file {LogText.Quote(path)} {problem}; making it again.");
        Remove(path);
        return null;
    }

    /// <summary>Stores <paramref name="content"/> under <paramref name="name"/> for <paramref name="version"/> (whole or not at all).</summary>
    public bool Write(string name, string version, ReadOnlySpan<byte> content)
    {
        string path = PathOf(name);
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            byte[] versionBytes = Encoding.UTF8.GetBytes(version);
            byte[] file = new byte[Magic.Length + 4 + versionBytes.Length + 8 + content.Length + HashBytes];
            var span = file.AsSpan();
            Magic.CopyTo(span);
            int at = Magic.Length;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], versionBytes.Length);
            at += 4;
            versionBytes.CopyTo(span[at..]);
            at += versionBytes.Length;
            BinaryPrimitives.WriteInt64LittleEndian(span[at..], content.Length);
            at += 8;
            content.CopyTo(span[at..]);
            at += content.Length;
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], Checksum(span[..at]));
            File.WriteAllBytes(temp, file);
            // Readers see the old file or the whole new one, never a half-written one.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Remove(temp);
            if (Interlocked.Exchange(ref _writeProblemSaid, 1) == 0)
                Log.Error($"The cache folder {LogText.Quote(Directory)} cannot be written ({e.Message}); results are made again on each start.");
            return false;
        }
    }

    /// <summary>The file an entry lives in (its name made safe for a file name).</summary>
    public string PathOf(string name)
    {
        var safe = new StringBuilder(name.Length + 4);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        return Path.Combine(Directory, safe.Append(".bin").ToString());
    }

    // Why the file is not a whole entry of this version, or null when it is.
    private static string? Check(byte[] file, string version, out int start, out long length)
    {
        start = 0;
        length = 0;
        var span = file.AsSpan();
        if (span.Length < Magic.Length + 4 + 8 + HashBytes || !span[..Magic.Length].SequenceEqual(Magic)) return "is not a cache file";
        int at = Magic.Length;
        int versionLength = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        at += 4;
        if (versionLength < 0 || versionLength > span.Length - at - 8 - HashBytes) return "is cut short";
        if (!span.Slice(at, versionLength).SequenceEqual(Encoding.UTF8.GetBytes(version))) return "was made by another version";
        at += versionLength;
        length = BinaryPrimitives.ReadInt64LittleEndian(span[at..]);
        at += 8;
        if (length < 0 || length != span.Length - at - HashBytes) return length > span.Length - at - HashBytes ? "is cut short" : "has a wrong length";
        if (Checksum(span[..(at + (int)length)]) != BinaryPrimitives.ReadUInt64LittleEndian(span[(at + (int)length)..])) return "is damaged (its checksum does not match)";
        start = at;
        return null;
    }

    /// <summary>The 64-bit FNV-1a hash of <paramref name="data"/>: the same in every process (unlike string hash codes), for names and checksums.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in data) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
