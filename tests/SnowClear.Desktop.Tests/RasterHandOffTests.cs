using System.Runtime.InteropServices;
using SnowClear.Desktop.Rendering;

namespace SnowClear.Desktop.Tests;

[Collection("Statics")]
public class RasterHandOffTests
{
    private static int s_flushes;

    // Kept alive while the driver's stand-in pointer is in use.
    private static readonly Action s_countFlush = () => s_flushes++;
    private static readonly IntPtr s_flush = Marshal.GetFunctionPointerForDelegate(s_countFlush);

    [Theory]
    // draws per flush, draws, hand-offs asked between them (after draw n), flushes expected
    [InlineData(3, 10, new int[0], 3)]
    [InlineData(60, 59, new int[0], 0)]
    [InlineData(60, 210, new int[0], 3)]
    // The sky's and the end of the 3D pass's: each counts, and starts the count of draws afresh.
    [InlineData(3, 5, new[] { 0, 2 }, 3)]
    [InlineData(1, 4, new int[0], 4)]
    // Off: never calls the driver.
    [InlineData(0, 100, new[] { 0, 50 }, 0)]
    public void TheRasteriserIsHandedWorkEverySoManyDraws(int every, int draws, int[] asked, int expected)
    {
        s_flushes = 0;
        var handOff = new RasterHandOff(s_flush, every);
        handOff.BeginFrame();
        for (int i = 0; i <= draws; i++)
        {
            if (asked.Contains(i))
            {
                handOff.Now();
            }
            if (i < draws)
            {
                handOff.Drew();
            }
        }
        Assert.Equal(expected, s_flushes);
        Assert.Equal(expected, handOff.Flushes);
        Assert.Equal(every > 0, handOff.Enabled);

        handOff.BeginFrame();
        Assert.Equal(0, handOff.Flushes);
    }

    [Fact]
    public void WithoutTheDriversFlushNothingIsCalled()
    {
        var handOff = new RasterHandOff(IntPtr.Zero, 60);
        Assert.False(handOff.Enabled);
        for (int i = 0; i < 200; i++)
        {
            handOff.Drew();
        }
        handOff.Now();
        Assert.Equal(0, handOff.Flushes);
        Assert.False(RasterHandOff.Off.Enabled);
    }
}
