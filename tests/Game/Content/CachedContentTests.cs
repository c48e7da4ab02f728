/*
 * Checks that generated textures survive a round trip through the disk cache and are rebuilt when
 * the stored file is damaged. The constructor points the static CachedContent.Cache at a temporary
 * directory, and Dispose takes it away again, so the tests share class-wide state and must not
 * overlap with others that use it. Counting factories passed to CachedContent.Texture show whether
 * a picture was made or read. The last test skips the disk and feeds spoiled bytes straight to
 * FromBytes.
 */
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Rendering;
using Dogfight.Platform.Storage;

namespace Dogfight.Tests.Game.Content;

/// <summary>The generated textures through the disk cache: the same picture read back as made, and made again whenever the file cannot be trusted.</summary>
[Collection("ClassWideState")]
public sealed class CachedContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dogfight-content-cache-").FullName;
    private readonly Log _log = Log.Capturing();

    public CachedContentTests() => CachedContent.Cache = new DiskCache(_dir, _log);

    /// <summary>
    /// The static cache is cleared before its directory is deleted, so later tests don't inherit a
    /// cache pointing at a missing folder.
    /// </summary>
    public void Dispose()
    {
        CachedContent.Cache = null;
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> Generators => new() { "ground", "clouds", "field" };

    /// <summary>
    /// The seeds are fixed, so making a picture again gives the same pixels and AssertSame can
    /// compare a rebuilt texture with the first. A name other than "ground" or "clouds" gives the
    /// field tile.
    /// </summary>
    private static Texture Make(string generator) => generator switch
    {
        "ground" => GroundTexture.Make(128, 12, seed: 11, "Ground_Test"),
        "clouds" => CloudTexture.Make(32, seed: 5, "Clouds_Test"),
        _ => ProceduralTextures.GroundTile(64, seed: 3, fields: 6),
    };

    private static void AssertSame(Texture made, Texture read)
    {
        Assert.Equal((made.Width, made.Height, made.Filter, made.Wrap, made.Name), (read.Width, read.Height, read.Filter, read.Wrap, read.Name));
        Assert.True(made.Bytes.SequenceEqual(read.Bytes), "the pixels differ");
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void ALaterStartReadsBackThePictureTheFirstMade(string generator)
    {
        int made = 0;
        Texture Count() { made++; return Make(generator); }

        Texture first = CachedContent.Texture(generator, Count);
        Texture second = CachedContent.Texture(generator, Count);

        Assert.Equal(1, made);
        // Two distinct objects with one factory call mean the second was built from the stored
        // bytes.
        Assert.NotSame(first, second);
        AssertSame(first, second);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void ADamagedOrCutFileIsMadeAgainToTheSamePicture(string generator)
    {
        Texture original = CachedContent.Texture(generator, () => Make(generator));
        string path = CachedContent.Cache!.PathOf("texture-" + generator);
        // One damage flips the middle byte and keeps the length, the other keeps only the first
        // third. The second starts from a good file because the first round has rewritten it.
        foreach (Func<byte[], byte[]> damage in new Func<byte[], byte[]>[] { f => { f[f.Length / 2] ^= 0xFF; return f; }, f => f[..(f.Length / 3)] })
        {
            File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
            int made = 0;
            Texture again = CachedContent.Texture(generator, () => { made++; return Make(generator); });
            Assert.Equal(1, made);
            AssertSame(original, again);
            // The throwing factory proves that the remade picture was stored: this call can only
            // succeed by reading it.
            AssertSame(original, CachedContent.Texture(generator, () => throw new InvalidOperationException("made a third time")));
        }
        Assert.Equal(2, _log.Lines.Count(l => l.Text.Contains(path, StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutACacheEverythingIsMadeAndNothingIsWritten()
    {
        CachedContent.Cache = null;
        int made = 0;
        for (int i = 0; i < 2; i++) CachedContent.Texture("ground", () => { made++; return Make("ground"); });
        Assert.Equal(2, made);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// The edits follow the byte layout: width at offset 0, filter at 8, name length at 10.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Malformed => new()
    {
        { "shorter than its header", b => b[..7] },
        { "a pixel short", b => b[..^1] },
        { "a pixel over", b => b.Concat(new byte[4]).ToArray() },
        { "an unknown filter", b => { b[8] = 9; return b; } },
        { "a negative width", b => { BitConverter.GetBytes(-4).CopyTo(b, 0); return b; } },
        { "a name longer than the rest", b => { BitConverter.GetBytes(1 << 20).CopyTo(b, 10); return b; } },
    };

    /// <summary>A file that passed its checksum but holds no texture of its own size (another writer's bug) is no texture, not a crash.</summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void BytesThatHoldNoTextureAreRefused(string what, Func<byte[], byte[]> spoil)
    {
        byte[] good = CachedContent.ToBytes(Make("field"));
        Assert.NotNull(CachedContent.FromBytes(good));
        Assert.True(CachedContent.FromBytes(spoil(good)) == null, what);
    }
}
