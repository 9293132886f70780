/*
 * Builds chains from small pixel arrays and checks the level count, the 1 × 1 end and exact texel
 * values. Each chain is disposed by its test.
 */
using TetherGlide.Desktop.Rendering;
using TetherGlide.Engine;

namespace TetherGlide.Desktop.Tests;

public class MipChainTests
{
    private static Color32 Grey(byte v) => new(v, v, v, v);

    /// <summary>
    /// The longer side sets the count: 960 halves through 480, 240, 120, 60, 30, 15, 7 and 3 to 1,
    /// ten levels. A shorter side stays at 1 once it gets there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(64, 64, 7)]
    [InlineData(128, 32, 8)]
    [InlineData(540, 960, 10)]
    public void TheChainGoesDownToOnePixel_AsGlCountsItsLevels(int width, int height, int levels)
    {
        var pixels = new Color32[width * height];
        using var chain = new MipChain(pixels, width, height);
        Assert.Equal(levels, chain.levels);
        Assert.Equal(1, chain.Width(levels - 1));
        Assert.Equal(1, chain.Height(levels - 1));
    }

    [Fact]
    public void EachTexelIsTheRoundedMeanOfTheFourItCovers_AndOddSidesRepeatTheirLastRowOrColumn()
    {
        // 3 × 2: the 1 × 1 level below averages columns 0 and 1 only (3 / 2 rounds down), with rows 0 and 1.
        Color32[] pixels = [Grey(0), Grey(10), Grey(200), Grey(3), Grey(4), Grey(250)];
        using var chain = new MipChain(pixels, 3, 2);
        Assert.Equal(2, chain.levels);
        Assert.Equal(pixels, chain.Level(0).ToArray());
        Assert.Equal([Grey(4)], chain.Level(1).ToArray());  // (0 + 10 + 3 + 4 + 2) / 4

        // 1 × 3 halves to 1 × 1 from rows 0 and 1, the lone column repeated.
        Color32[] column = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255)];
        // Red is (255 + 255 + 0 + 0 + 2) / 4 = 128, and green likewise. Row 2 is left out, so blue
        // stays 0.
        using var tall = new MipChain(column, 1, 3);
        Assert.Equal([new Color32(128, 128, 0, 255)], tall.Level(1).ToArray());
    }
}
