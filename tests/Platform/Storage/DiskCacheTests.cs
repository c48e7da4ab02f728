/*
 * Checks a disk cache that stores named byte blocks, each tagged with a version text, and returns
 * null whenever a stored block cannot be used. Each case gets its own temporary folder and
 * capturing log. Tests write an entry, disturb its file, its version or its folder, and then read
 * again, expecting null or false plus a log line instead of an exception. A block that was lost
 * this way can be written again under the same name.
 */
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Storage;

namespace Dogfight.Tests.Platform.Storage;

public sealed class DiskCacheTests : IDisposable
{
    private const string Version = "ground 3";
    /// <summary>
    /// The cast wraps at 256, so i = 37 gives 259 and is stored as 3. The varied bytes make shifted
    /// or shortened content differ from the original.
    /// </summary>
    private static readonly byte[] Content = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();

    private readonly string _dir = Directory.CreateTempSubdirectory("dogfight-cache-").FullName;
    private readonly Log _log = Log.Capturing();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AnEntryWrittenIsReadBackWholeAndAMissingOneIsNothing()
    {
        // The subfolder does not exist yet: reading from it is a quiet miss, and the first write
        // creates it.
        var cache = new DiskCache(Path.Combine(_dir, "dogfight"), _log);
        Assert.Null(cache.Read("tile", Version));
        Assert.True(cache.Write("tile", Version, Content));
        Assert.Equal(Content, cache.Read("tile", Version));
        // Another start reads what this one wrote.
        Assert.Equal(Content, new DiskCache(cache.Directory, _log).Read("tile", Version));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each row holds a label, a change to the file's bytes and a word the log must contain. The
    /// changes rely on the layout: a version length at offset 4, content around the middle and a
    /// checksum at the end. A change to the format has to be matched here.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "a flipped content byte", f => { f[f.Length / 2] ^= 0x20; return f; }, "checksum" },
        { "a flipped checksum byte", f => { f[^1] ^= 1; return f; }, "checksum" },
        { "cut short in the content", f => f[..(f.Length - 100)], "cut short" },
        { "cut short in the header", f => f[..10], "not a cache file" },
        { "empty", _ => Array.Empty<byte>(), "not a cache file" },
        { "junk after the end", f => f.Concat(new byte[] { 1, 2, 3 }).ToArray(), "wrong length" },
        { "not a cache file at all", f => Enumerable.Repeat((byte)'x', f.Length).ToArray(), "not a cache file" },
        { "a version length past the end", f => { BitConverter.GetBytes(int.MaxValue).CopyTo(f, 4); return f; }, "cut short" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsNotUsedIsSaidAndIsMadeAgain(string what, Func<byte[], byte[]> damage, string said)
    {
        var cache = new DiskCache(_dir, _log);
        cache.Write("tile", Version, Content);
        string path = cache.PathOf("tile");
        // The damage is applied to bytes freshly read from disk, so rows that alter the array in
        // place do not affect each other.
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        Assert.True(cache.Read("tile", Version) == null, what);
        Assert.Contains(_log.Lines, l => l.Text.Contains(path, StringComparison.Ordinal) && l.Text.Contains(said, StringComparison.Ordinal));
        Assert.False(File.Exists(path), "the damaged file is removed");
        cache.Write("tile", Version, Content);
        Assert.Equal(Content, cache.Read("tile", Version));
    }

    [Fact]
    public void AFileOfAnotherVersionIsStaleAndTheNewVersionReplacesIt()
    {
        var cache = new DiskCache(_dir, _log);
        // PathOf takes only the name, so both versions share one file. Writing the new version
        // therefore replaces the old one, and asking for "ground 2" afterwards finds nothing.
        cache.Write("tile", "ground 2", new byte[] { 9, 9, 9 });
        Assert.Null(cache.Read("tile", Version));
        Assert.Contains(_log.Lines, l => l.Text.Contains("another version", StringComparison.Ordinal));
        cache.Write("tile", Version, Content);
        Assert.Equal(Content, cache.Read("tile", Version));
        Assert.Null(cache.Read("tile", "ground 2"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsSaidOnceAndNothingThrows()
    {
        // A file where the folder should be: no user, root included, can make the folder.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var cache = new DiskCache(Path.Combine(blocker, "dogfight"), _log);

        Assert.False(cache.Write("tile", Version, Content));
        Assert.False(cache.Write("clouds", Version, Content));
        Assert.Null(cache.Read("tile", Version));
        // Two different names failed to be written, but one error is logged for the folder as a
        // whole.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Equal(new[] { "blocker" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void NamesThatAreNoFileNamesStayInsideTheFolder()
    {
        var cache = new DiskCache(_dir, _log);
        foreach (string name in new[] { "../escape", "a/b", "" })
        {
            // The parent must be the cache folder itself. Joined unchanged, "../escape" would land
            // above it and "a/b" in a subfolder, while an empty name would leave no file name at
            // all.
            Assert.Equal(_dir, Path.GetDirectoryName(cache.PathOf(name)));
            Assert.True(cache.Write(name, Version, Content));
            Assert.Equal(Content, cache.Read(name, Version));
        }
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "escape.bin")));
    }
}
