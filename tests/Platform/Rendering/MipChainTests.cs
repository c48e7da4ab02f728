/*
 * Checks the size, layout and filtering of a texture's mip chain. Levels lie one after another in
 * a single buffer, largest first, with four bytes per texel. The caller asks for the total size,
 * allocates the buffer, and has the chain built into it.
 */
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 2, new[] { 4, 2, 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 8, new[] { 1, 8, 1, 4, 1, 2, 1, 1 })]
    [InlineData(96, 64, new[] { 96, 64, 48, 32, 24, 16, 12, 8, 6, 4, 3, 2, 1, 1 })]
    public void EveryLevelHalvesTheOneAboveDownToOneTexel(int width, int height, int[] sizes)
    {
        // Sizes lists width and height in pairs, hence the division by two. Halving rounds down
        // but stops at 1: 5×3 gives 2×1, then 1×1, which is 60 + 8 + 4 = 72 bytes.
        Assert.Equal(sizes.Length / 2, MipChain.LevelCount(width, height));
        int bytes = 0;
        for (int i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(bytes, MipChain.TotalBytes(width, height));
        var levels = new byte[bytes];
        Assert.Equal(sizes.Length / 2, MipChain.Build(new byte[width * height * 4], width, height, levels));
    }

    [Fact]
    public void ASmallerLevelIsTheRoundedAverageOfTheTexelsItCovers()
    {
        // 4×2, bottom row first: red rises along x; alpha is 0 on the left half, 255 on the right.
        byte[] picture =
        {
            0, 10, 0, 0,   40, 10, 0, 0,   80, 10, 0, 255,   120, 10, 0, 255,
            1, 20, 0, 0,   41, 20, 0, 0,   81, 20, 0, 255,   121, 21, 0, 255,
        };
        var levels = new byte[MipChain.TotalBytes(4, 2)];
        MipChain.Build(picture, 4, 2, levels);

        // Level 0 is a plain copy in bytes 0 to 31. In level 1 the left red is (0 + 40 + 1 + 41) /
        // 4 = 20.5, rounded to 21.
        Assert.Equal(picture, levels[..32]);
        // Level 1 (2×1): each texel the mean of a 2×2 block.
        Assert.Equal(new byte[] { 21, 15, 0, 0, 101, 15, 0, 255 }, levels[32..40]);
        // Level 2 (1×1): the mean of level 1, rounded half up.
        Assert.Equal(new byte[] { 61, 15, 0, 128 }, levels[40..44]);
    }

    [Fact]
    public void ABufferTooSmallForEveryLevelIsRefused()
    {
        // A 4×4 picture fills 64 bytes, but the whole chain needs 64 + 16 + 4 = 84. The second
        // call has enough room for the result and too short a source.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[64], 4, 4, new byte[64]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 4, 4, new byte[MipChain.TotalBytes(4, 4)]));
    }
}
