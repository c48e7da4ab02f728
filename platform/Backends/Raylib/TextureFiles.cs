using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>Reading pictures from image files (PNG and the other formats raylib decodes); no window needed. Tests read screenshots back with it.</summary>
public static class TextureFiles
{
    /// <summary>Loads an image file as a texture (bottom row first), or null with no exception when it cannot be read.</summary>
    public static unsafe Texture? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var image = Rl.Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var px = new Color[image.Width * image.Height];
            byte* data = (byte*)image.Data;
            for (int y = 0; y < image.Height; y++)
            {
                // Image files store the top row first.
                int src = (image.Height - 1 - y) * image.Width * 4;
                for (int x = 0; x < image.Width; x++, src += 4)
                    px[y * image.Width + x] = Color.FromBytes(data[src], data[src + 1], data[src + 2], data[src + 3]);
            }
            return Texture.FromPixels(image.Width, image.Height, px, Path.GetFileName(path));
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }
}
