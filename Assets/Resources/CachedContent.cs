using System.Buffers.Binary;
using Dogfight.Platform.Rendering;
using Dogfight.Platform.Storage;

namespace Dogfight;

/// <summary>
/// Generated textures kept in the disk cache between starts: the first start makes them, later
/// ones read them back (a millisecond instead of a hundred on a busy machine). An entry holds
/// the builds of the game and the engine that made it, so any change to a generator (or to
/// anything else in either) makes it again. Without a cache (tests, or no cache directory)
/// everything is simply made.
/// </summary>
public static class CachedContent
{
    private const int HeaderBytes = 10;
    private static readonly string Builds =
        $"{typeof(CachedContent).Assembly.ManifestModule.ModuleVersionId} {typeof(Texture).Assembly.ManifestModule.ModuleVersionId}";

    /// <summary>The cache to use; null (the default) to make everything. The game sets it before its content is registered.</summary>
    public static DiskCache? Cache { get; set; }

    /// <summary>The texture stored as <paramref name="name"/> in the cache, or made by <paramref name="make"/> (and stored).</summary>
    public static Texture Texture(string name, Func<Texture> make)
    {
        DiskCache? cache = Cache;
        if (cache == null) return make();
        string entry = "texture-" + name, version = "texture " + Builds;
        if (cache.Read(entry, version) is { } stored && FromBytes(stored) is { } known) return known;
        Texture made = make();
        cache.Write(entry, version, ToBytes(made));
        return made;
    }

    /// <summary>A texture's size, sampling, name and pixels as stored.</summary>
    public static byte[] ToBytes(Texture t)
    {
        byte[] name = System.Text.Encoding.UTF8.GetBytes(t.Name);
        var bytes = new byte[HeaderBytes + 4 + name.Length + t.Bytes.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, t.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), t.Height);
        bytes[8] = (byte)t.Filter;
        bytes[9] = (byte)t.Wrap;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(HeaderBytes), name.Length);
        name.CopyTo(bytes.AsSpan(HeaderBytes + 4));
        t.Bytes.CopyTo(bytes.AsSpan(HeaderBytes + 4 + name.Length));
        return bytes;
    }

    /// <summary>The texture stored by <see cref="ToBytes"/>, or null when the bytes do not hold one.</summary>
    public static Texture? FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderBytes + 4) return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(bytes), height = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[HeaderBytes..]);
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192 || nameLength < 0 || nameLength > 1024) return null;
        int pixels = HeaderBytes + 4 + nameLength;
        if (bytes.Length - pixels != width * height * 4) return null;
        if (bytes[8] > (byte)TextureFilter.Bilinear || bytes[9] > (byte)TextureWrap.Clamp) return null;
        string name = System.Text.Encoding.UTF8.GetString(bytes.Slice(HeaderBytes + 4, nameLength));
        var t = Dogfight.Platform.Rendering.Texture.FromBytes(width, height, bytes[pixels..], name);
        t.Filter = (TextureFilter)bytes[8];
        t.Wrap = (TextureWrap)bytes[9];
        return t;
    }
}
