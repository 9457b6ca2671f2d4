/*
 * Checks MipChain, which packs a picture and its successively halved copies into one array, four
 * bytes to a pixel. One test covers level counts and total length, the others compare averaged
 * pixels with values worked out by hand.
 */
using Brennik.Engine.Rendering.Textures;

namespace Brennik.Engine.Tests.Textures;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(8, 128, 8)]      // the gradients: thin levels stay one pixel wide
    [InlineData(5, 3, 3)]        // 5×3, 2×1, 1×1
    [InlineData(1000, 10, 10)]
    public void Levels_go_down_to_one_pixel_and_lie_one_after_another(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out int count);
        Assert.Equal(levels, count);
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        long bytes = 0;
        // Sides halve rounding down but stop at 1. For 5×3 that is 15 + 2 + 1 = 18 pixels, so 72
        // bytes.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_pixels_below_it_and_the_picture_itself_is_unchanged()
    {
        // 4×2: a red left half, a blue right half with half-transparent bottom pixels.
        byte[] px =
        {
            255, 0, 0, 255,   255, 0, 0, 255,   0, 0, 255, 255,   0, 0, 255, 255,
            255, 0, 0, 255,   255, 0, 0, 255,   0, 0, 255, 128,   0, 0, 254, 128,
        };
        var chain = MipChain.Build(px, 4, 2, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(px, chain[..32]);
        // Each channel is averaged by itself, without weighting by alpha: the right block has
        // alpha (255 + 255 + 128 + 128) / 4 = 191.5, rounded to 192, and blue 254.75, rounded to
        // 255.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 192 }, chain[32..40]);        // 2×1
        // Built from the rounded level above: alpha is (255 + 192) / 2 = 223.5, giving 224, where
        // averaging the original pixels would give 223.
        Assert.Equal(new byte[] { 128, 0, 128, 224 }, chain[40..44]);                      // 1×1, rounded
    }

    [Fact]
    public void A_one_pixel_wide_picture_averages_down_its_column()
    {
        byte[] px = { 0, 0, 0, 0,  200, 100, 50, 255,  10, 20, 30, 40,  30, 40, 50, 60 };   // 1×4
        var chain = MipChain.Build(px, 1, 4, out _);
        // With no neighbour to the side, only vertical pairs are averaged: (0 + 200) / 2 = 100,
        // and alpha 255 / 2 = 127.5 becomes 128.
        Assert.Equal(new byte[] { 100, 50, 25, 128,  20, 30, 40, 50 }, chain[16..24]);     // 1×2
        Assert.Equal(new byte[] { 60, 40, 33, 89 }, chain[24..28]);                         // 1×1
    }
}
