/*
 * Checks MipChain on images small enough to work out by hand: each level halves both sides,
 * rounding down but never below one, until a single texel is left. Build takes the chain array by
 * ref, so a test can start from an empty array and read the levels back from it, packed one after
 * another with the largest first.
 */
using Furrow.Desktop.Rendering;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>Mipmap chains made on the processor: their sizes, their averages, their refusals.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(16, 8, 5, 128 + 32 + 8 + 2 + 1)]
    [InlineData(64, 64, 7, 4096 + 1024 + 256 + 64 + 16 + 4 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(1, 4, 3, 4 + 2 + 1)]
    public void A_chain_halves_down_to_one_texel(int width, int height, int levels, int texels)
    {
        // For 5 x 3 the levels are 5 x 3, 2 x 1 and 1 x 1, so 15 + 2 + 1 = 18 texels in 3 levels.
        var top = new Color32[width * height];
        var chain = Array.Empty<Color32>();
        Assert.Equal(levels, MipChain.Build(top, width, height, ref chain));
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(texels, MipChain.TexelCount(width, height));
        Assert.True(chain.Length >= texels);
    }

    [Fact]
    public void Each_texel_below_is_the_rounded_average_of_the_four_above()
    {
        // 2 x 2: 0, 1, 2, 255 in every channel; then 4 x 1, whose pairs average across the one row.
        var chain = Array.Empty<Color32>();
        Color32 Grey(byte v) => new(v, v, v, v);
        MipChain.Build(new[] { Grey(0), Grey(1), Grey(2), Grey(255) }, 2, 2, ref chain);
        Assert.Equal(Grey(65), chain[4]); // (0 + 1 + 2 + 255 + 2) / 4
        // The array from the 2 x 2 chain is passed in again, now for 4 + 2 + 1 = 7 texels. With
        // one row, each texel counts twice: (10 + 10 + 20 + 20 + 2) / 4 = 15, and the last is (15
        // + 15 + 150 + 150 + 2) / 4 = 83.
        MipChain.Build(new[] { Grey(10), Grey(20), Grey(200), Grey(100) }, 4, 1, ref chain);
        Assert.Equal(new[] { Grey(15), Grey(150), Grey(83) }, chain[4..7]);
    }

    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 15)]
    public void A_size_the_pixels_do_not_fill_is_refused(int width, int height, int given)
    {
        var chain = Array.Empty<Color32>();
        // In the 0 x 4 row the pixel count does match the product, so a zero side has to be
        // refused by itself; 15 pixels for 4 x 4 is one short.
        var e = Assert.Throws<ArgumentException>(() => MipChain.Build(new Color32[given], width, height, ref chain));
        Assert.Contains($"a {width} x {height} texture", e.Message);
    }
}
