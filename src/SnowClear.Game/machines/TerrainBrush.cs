using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Machines;

/// <summary>
/// The digging brush shared by the terrain scripts: read a block around a point, level it at its
/// middle sample's height plus a change (in passes that soften the rim), write it back.
/// </summary>
public static class TerrainBrush
{
    // The block read and written by each stroke; one per thread, grown to the largest brush.
    // Room for every machine's brush from the first stroke on.
    private const int MinBlock = 32;

    [ThreadStatic]
    private static float[,]? t_block;

    /// <summary>Makes this thread's block at level start, so the first stroke in play allocates nothing.</summary>
    public static void Reserve() => t_block ??= new float[MinBlock, MinBlock];

    /// <param name="offset">Added to both block bases (one of the scripts reads its block shifted).</param>
    public static void Apply(TerrainData? data, int w, int h, Vector3 point, int lenx, int lenz, int smooth, float incdec, int offset)
    {
        if (data == null || w <= 0 || h <= 0)
        {
            return;
        }
        int ax = lenx + smooth + 1;
        int az = lenz + smooth + 1;
        if (ax <= 0 || az <= 0)
        {
            return;
        }
        Vector3 size = data.Size;
        int cx = (int)(point.X / size.X * w);
        int cz = (int)(point.Z / size.Z * h);
        int xBase = Math.Min(Math.Max(cx - (ax / 2), 0), w) + offset;
        int zBase = Math.Min(Math.Max(cz - (az / 2), 0), h) + offset;

        // A block reaching past the far edge is cut to the terrain, so the bucket digs right up
        // to the edge instead of the terrain refusing the block.
        int bx = Math.Min(ax, w - xBase);
        int bz = Math.Min(az, h - zBase);
        if (xBase < 0 || zBase < 0 || bx <= 0 || bz <= 0)
        {
            return;
        }
        var block = t_block;
        if (block == null || block.GetLength(0) < bz || block.GetLength(1) < bx)
        {
            block = t_block = new float[Math.Max(bz, block?.GetLength(0) ?? MinBlock), Math.Max(bx, block?.GetLength(1) ?? MinBlock)];
        }
        data.GetHeights(xBase, zBase, bx, bz, block);
        float h0 = block[Math.Min(az / 2, bz - 1), Math.Min(ax / 2, bx - 1)];
        float t = h0 + incdec;
        if (smooth >= 0)
        {
            for (int d = 1; d < smooth + 2; d++)
            {
                float v = Mathf.Clamp01(t * d / (smooth + 1));
                int s = (int)(d * 0.5f);
                for (int i = s; i < ax - (d * 0.5f); i++)
                {
                    for (int j = s; j < az - (d * 0.5f); j++)
                    {
                        if (i >= 0 && j >= 0 && i < w && j < h && i < bx && j < bz)
                        {
                            block[j, i] = v;
                        }
                    }
                }
            }
        }
        data.SetHeights(xBase, zBase, block, bx, bz);
    }

    /// <summary>The whole splat map, or none when the terrain has no splat map.</summary>
    public static float[,,]? CopyAlphamaps(TerrainData data)
        => data.AlphamapWidth > 0 && data.AlphamapHeight > 0 ? data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight) : null;

    /// <summary>Writes a level-start copy back over the whole terrain.</summary>
    public static void Restore(TerrainData? data, float[,]? heights, float[,,]? alphas)
    {
        if (data == null || heights == null)
        {
            return;
        }
        data.SetHeights(0, 0, heights);
        if (alphas != null)
        {
            data.SetAlphamaps(0, 0, alphas);
        }
    }
}
