using System.Runtime.InteropServices;

namespace Dogfight.Platform.IO;

/// <summary>What a path names in the file system.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a directory on the way is missing).</summary>
    Missing,
    /// <summary>An ordinary file.</summary>
    Regular,
    /// <summary>A directory.</summary>
    Directory,
    /// <summary>A symbolic link (only reported when links are not followed).</summary>
    SymbolicLink,
    /// <summary>A named pipe: opening it can block until the other end opens.</summary>
    Fifo,
    /// <summary>A character device such as /dev/null or /dev/zero.</summary>
    CharacterDevice,
    /// <summary>A block device.</summary>
    BlockDevice,
    /// <summary>A Unix-domain socket.</summary>
    Socket,
    /// <summary>Something is there but it cannot be looked at (a directory on the way is not searchable).</summary>
    Unknown,
}

/// <summary>
/// File-system facts .NET does not expose: what kind of node a path is (a FIFO, a device or a
/// socket all look like empty ordinary files to <see cref="FileInfo"/>, and opening a FIFO
/// blocks) and flushing a directory's entries to disk after a rename.
/// </summary>
public static partial class FileProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, StatxBufferSize = 256;
    private const int TypeMask = 0xF000;
    private const int ENOENT = 2, ENOTDIR = 20;

    // statx's record has the same layout on every Linux architecture, unlike stat's.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int directory, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);

    private static bool _noStatx;

    /// <summary>What <paramref name="path"/> names; with <paramref name="followLinks"/> false a link is reported as one.</summary>
    public static FileKind KindOf(string path, bool followLinks = true) => KindOf(path, followLinks, out _);

    /// <summary>What <paramref name="path"/> names and, for an ordinary file, its size in bytes.</summary>
    public static FileKind KindOf(string path, bool followLinks, out long size)
    {
        ArgumentNullException.ThrowIfNull(path);
        size = 0;
        if (path.Length == 0 || path.Contains('\0')) return FileKind.Missing;
        if (!_noStatx)
        {
            try
            {
                return StatXKind(path, followLinks, out size);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without statx: fall back to what .NET can tell (no FIFOs or devices).
                _noStatx = true;
            }
        }
        return GuessKind(path, followLinks, out size);
    }

    private static unsafe FileKind StatXKind(string path, bool followLinks, out long size)
    {
        size = 0;
        byte* buffer = stackalloc byte[StatxBufferSize];
        if (StatX(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unknown;
        }
        int mode = *(ushort*)(buffer + ModeOffset);
        size = (long)*(ulong*)(buffer + SizeOffset);
        return (mode & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    private static FileKind GuessKind(string path, bool followLinks, out long size)
    {
        size = 0;
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return FileKind.SymbolicLink;
            if (System.IO.Directory.Exists(path)) return FileKind.Directory;
            if (!info.Exists) return FileKind.Missing;
            size = info.Length;
            return FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return FileKind.Unknown;
        }
    }

    /// <summary>
    /// Writes a directory's entries to disk, so a file renamed into it survives a power loss.
    /// False when the directory cannot be opened or synced (some file systems do not support it).
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        try
        {
            // O_RDONLY | O_CLOEXEC; a directory opened read-only can still be synced.
            int fd = Open(directory, 0x80000);
            if (fd < 0) return false;
            bool synced = FSync(fd) == 0;
            Close(fd);
            return synced;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> must not be opened for writing an output file, or null when it
    /// may: a FIFO would block until something reads it, and a directory or socket cannot hold a
    /// file. New files, ordinary files and character devices (/dev/null) are fine.
    /// </summary>
    public static string? WhyNotWritable(string path)
    {
        FileKind kind = KindOf(path);
        return kind is FileKind.Missing or FileKind.Regular or FileKind.CharacterDevice ? null : $"it is {Describe(kind)}";
    }

    /// <summary>Whether two paths name the same file, links followed; false when either is null or not a path.</summary>
    public static bool SameFile(string? first, string? second)
    {
        if (string.IsNullOrWhiteSpace(first) || string.IsNullOrWhiteSpace(second)) return false;
        string? a = Resolved(first), b = Resolved(second);
        return a != null && a == b;
    }

    private static string? Resolved(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            return KindOf(full, followLinks: false) == FileKind.SymbolicLink ? File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full : full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A short name for a kind, for messages ("a FIFO", "a character device").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "an ordinary file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not something that can be looked at",
    };
}
