/*
 * Checks TerrainBrush.Apply on a flat terrain held in memory, with no host or scene. Flat spaces
 * the samples 32 / 32 = 1 unit apart, so a world coordinate can be read as a sample index, and
 * Brush passes one length for both sides of the block. A length of n covers n + 1 samples, and
 * smoothing widens the block and adds passes.
 */
using System.Numerics;
using SnowClear.Game.Machines;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Tests.Machines;

public class TerrainBrushTests
{
    /// <summary>A 33×33 terrain, 32 units square and 10 high, every sample at <paramref name="height"/>.</summary>
    private static TerrainData Flat(float height = 0.5f)
    {
        var data = new TerrainData(33, 33, new Vector3(32f, 10f, 32f));
        var all = new float[33, 33];
        for (int z = 0; z < 33; z++)
        {
            for (int x = 0; x < 33; x++)
            {
                all[z, x] = height;
            }
        }
        data.SetHeights(0, 0, all);
        return data;
    }

    private static void Brush(TerrainData d, Vector3 p, int len, int smooth, float incdec, int offset = 0)
        => TerrainBrush.Apply(d, 33, 33, p, len, len, smooth, incdec, offset);

    [Fact]
    public void WithoutSmoothingTheWholeBlockIsLevelledAtTheMiddlePlusTheChange()
    {
        var d = Flat();
        // Only the middle sample is raised. The asserts then expect 0.6 - 0.0005 = 0.5995 over the
        // whole block, so each sample takes the middle's target and not its own height plus the
        // change.
        d.SetHeights(16, 16, new float[,] { { 0.6f } });
        Brush(d, new Vector3(16f, 0f, 16f), 4, 0, -0.0005f);
        // Block of 5×5 around sample 16: 14..18.
        for (int z = 14; z <= 18; z++)
        {
            for (int x = 14; x <= 18; x++)
            {
                Assert.Equal(0.5995f, d.GetHeight(x, z), 5);
            }
        }
        Assert.Equal(0.5f, d.GetHeight(13, 16));
        Assert.Equal(0.5f, d.GetHeight(19, 16));
    }

    [Fact]
    public void DiggingTheSameSpotAgainSinksAFlatPitByTheChangeEachTime()
    {
        var d = Flat();
        // 100 × 0.0005 = 0.05, which takes 0.5 down to 0.45. Each pass reads the height the last
        // one left, so the changes add up.
        for (int i = 0; i < 100; i++)
        {
            Brush(d, new Vector3(16f, 0f, 16f), 4, 0, -0.0005f);
        }
        Assert.Equal(0.45f, d.GetHeight(16, 16), 4);
        Assert.Equal(d.GetHeight(16, 16), d.GetHeight(14, 18));
    }

    [Fact]
    public void SmoothingPassesWriteSmallerSquaresWithALargerShareOfTheTarget()
    {
        var d = Flat(0.6f);
        // smooth 2: a 7×7 block at 13..19. Pass 1 writes t/3 over all of it; passes 2 and 3 write
        // 2t/3 and then t over the same inner square 14..18 (both start at index 1).
        Brush(d, new Vector3(16f, 0f, 16f), 4, 2, 0f);
        // The change is 0, so the target is the old height. The rim still drops to 0.2, because
        // only the first pass, with its one-third share, reaches it.
        float t = 0.6f;
        Assert.Equal(t / 3f, d.GetHeight(13, 13), 4);
        Assert.Equal(t / 3f, d.GetHeight(19, 16), 4);
        Assert.Equal(t, d.GetHeight(14, 14), 4);
        Assert.Equal(t, d.GetHeight(16, 16), 4);
        Assert.Equal(0.6f, d.GetHeight(12, 16));
    }

    /// <summary>
    /// 0.9 + 0.5 = 1.4 is held at 1, and 0.2 - 0.5 = -0.3 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.5f, 1f)]
    [InlineData(0.2f, -0.5f, 0f)]
    public void TargetsAreClampedToTheHeightRange(float start, float change, float expected)
    {
        var d = Flat(start);
        Brush(d, new Vector3(16f, 0f, 16f), 4, 0, change);
        Assert.Equal(expected, d.GetHeight(16, 16));
    }

    [Fact]
    public void NegativeSmoothingWritesNothingButTheBlockBack()
    {
        var d = Flat(0.3f);
        // Smoothing of 0 gives one pass and 2 gives three, so -1 gives none. The untouched block
        // is still written back, which raises Version although no height changes.
        int before = d.Version;
        Brush(d, new Vector3(16f, 0f, 16f), 4, -1, -0.2f);
        Assert.Equal(0.3f, d.GetHeight(16, 16));
        Assert.True(d.Version > before);
    }

    /// <summary>
    /// The two edges are handled differently: the near one shifts the block and keeps its five
    /// samples, while the far one shortens it to three, 30 to 32.
    /// </summary>
    [Fact]
    public void NearTheNearEdgeTheBlockStartsAtZeroAndNearTheFarEdgeItIsCutToTheTerrain()
    {
        var d = Flat();
        Brush(d, new Vector3(0.5f, 0f, 0.5f), 4, 0, -0.1f);
        // Not centred any more: samples 0..4 of the corner.
        Assert.Equal(0.4f, d.GetHeight(4, 4), 4);
        Assert.Equal(0.5f, d.GetHeight(5, 0));

        var far = Flat();
        // Point 31.8 maps to sample 32; the block would start at 30 and reach 34: cut at 32.
        Brush(far, new Vector3(31.8f, 0f, 31.8f), 4, 0, -0.1f);
        Assert.Equal(0.4f, far.GetHeight(32, 32), 4);
        Assert.Equal(0.4f, far.GetHeight(30, 30), 4);
        Assert.Equal(0.5f, far.GetHeight(29, 32));
    }

    [Fact]
    public void TheShiftedBrushMovesTheBlockButKeepsItsOwnMiddle()
    {
        var d = Flat();
        Brush(d, new Vector3(10f, 0f, 10f), 2, 0, -0.1f, offset: 2);
        // Block 3×3 at 9 + 2 = 11.
        Assert.Equal(0.4f, d.GetHeight(11, 11), 4);
        Assert.Equal(0.4f, d.GetHeight(13, 13), 4);
        // The brushed point itself stays as it was, since the shifted block covers only 11 to 13.
        Assert.Equal(0.5f, d.GetHeight(10, 10));
    }
}
