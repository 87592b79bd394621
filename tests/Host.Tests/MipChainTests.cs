/*
 * Checks a chain of ever smaller copies of a square picture, held in one array with two bytes a
 * pixel. The tests write rectangles of alpha into the full-size level, call Update to carry them
 * down, then read the array. AssertReducedFromScratch compares each smaller level with the one it
 * was reduced from, and so catches pixels that a partial update missed.
 */
using Marrowdice.Engine.Raylib.Text;

namespace Marrowdice.Host.Tests;

public sealed class MipChainTests
{
    private const int Size = 16;

    // Rectangles written one after another (x, y, width, height), each filled with its own alpha; the edges walked:
    // one pixel, odd corners that straddle the smaller levels' pixels, the far border, and a later write over an earlier one.
    public static TheoryData<string, int[][]> Writes => new()
    {
        { "one pixel", [[5, 9, 1, 1]] },
        { "odd corners", [[3, 1, 5, 7]] },
        { "up to the far border", [[9, 11, 7, 5]] },
        { "the whole picture", [[0, 0, Size, Size]] },
        { "two apart, updated together", [[1, 1, 2, 3], [12, 10, 3, 3]] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void SmallerLevelsAreTheRoundedMeanOfTheFourPixelsUnderThem(string what, int[][] rectangles)
    {
        var chain = new MipChain(Size, 255, 0);
        var alpha = 40;
        // The alpha grows before it is used, so the first rectangle gets 90 and the second 140.
        foreach (var r in rectangles) chain.Write(r[0], r[1], r[2], r[3], Filled(r[2] * r[3], alpha += 50), 255);
        chain.Update();
        Assert.False(chain.HasChanges);
        AssertReducedFromScratch(chain, what);
    }

    [Fact]
    public void AnUpdateCarriesOnlyWhatWasWrittenSinceTheLastAndSaysWhereItChanged()
    {
        var chain = new MipChain(Size, 255, 0);
        chain.Write(0, 0, 4, 4, Filled(16, 200), 255);
        chain.Update();
        chain.Write(9, 5, 3, 2, Filled(6, 100), 255);
        var regions = chain.Update();

        Assert.Equal(chain.Levels, regions.Length);
        Assert.Equal((9, 5, 3, 2), regions[0]);
        // Columns 9 to 11 and rows 5 to 6 halve to columns 4 to 5 and rows 2 to 3. The earlier
        // write at the corner must not widen this region.
        Assert.Equal((4, 2, 2, 2), regions[1]);
        Assert.Equal((0, 0, 1, 1), regions[^1]);
        AssertReducedFromScratch(chain, "after two updates");
        // Nothing was written since the last update, so there is no region to report.
        Assert.Empty(chain.Update());
    }

    [Fact]
    public void LevelsGoDownToOnePixelInOneArrayAsTheTextureTakesThem()
    {
        var chain = new MipChain(Size, 255, 7);
        Assert.Equal(5, chain.Levels);
        Assert.Equal([16, 8, 4, 2, 1], Enumerable.Range(0, chain.Levels).Select(chain.LevelSize));
        Assert.Equal(2 * (256 + 64 + 16 + 4 + 1), chain.Pixels.Length);
        Assert.Equal(2 * (256 + 64), chain.LevelOffset(2));
        Assert.All(chain.Pixels.Chunk(2), pixel => Assert.Equal([255, 7], pixel));
        // 12 is not a power of two, so halving it would not reach 1 evenly.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MipChain(12, 255, 0));
    }

    private static byte[] Filled(int count, int alpha) => Enumerable.Repeat((byte)alpha, count).ToArray();

    // Every smaller level as it would be if reduced anew from the full-size one.
    private static void AssertReducedFromScratch(MipChain chain, string what)
    {
        for (var level = 1; level < chain.Levels; level++)
        {
            var size = chain.LevelSize(level);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var sum = At(chain, level - 1, 2 * x, 2 * y) + At(chain, level - 1, 2 * x + 1, 2 * y)
                    + At(chain, level - 1, 2 * x, 2 * y + 1) + At(chain, level - 1, 2 * x + 1, 2 * y + 1);
                // Adding 2 before dividing rounds halves up: alphas 90, 0, 0, 0 sum to 90, and 92
                // / 4 gives 23 for a mean of 22.5.
                Assert.True((sum + 2) / 4 == At(chain, level, x, y), $"{what}: level {level} ({x}, {y}) is {At(chain, level, x, y)}, not {(sum + 2) / 4}");
            }
        }
    }

    /// <summary>
    /// The final 1 picks the second byte of the pair, the alpha. Pixel (4, 2) of level 1 is at 512
    /// + (2 * 8 + 4) * 2 + 1 = 553.
    /// </summary>
    private static int At(MipChain chain, int level, int x, int y) =>
        chain.Pixels[chain.LevelOffset(level) + (y * chain.LevelSize(level) + x) * 2 + 1];
}
