using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Fewer triangles for a terrain chunk, over the same vertices: square blocks of cells whose
/// heights and colours a flat patch would show within what a pixel covers at the block's distance
/// from the eye are drawn as one fan from the block's middle vertex; the rest split into quarters
/// down to single cells. A fan takes every
/// vertex that a neighbouring block's corner puts on its sides, and every vertex of the chunk's
/// rim, so no edge ends in the middle of another (no cracks, whatever the neighbours draw).
/// Because the vertices are the full-resolution ones, a dig shows the moment it is sent.
/// </summary>
internal static class TerrainLod
{
    /// <summary>The largest block a fan covers, in cells.</summary>
    public const int MaxBlock = 16;

    /// <summary>
    /// Writes the chunk's triangles into <paramref name="indices"/> (room for the full-resolution
    /// count) and returns how many indices it wrote. Vertices are row-major, <paramref name="width"/>
    /// a row; triangles come wound like <paramref name="fine"/>'s first one. A block may be off by
    /// <paramref name="perMetre"/> times its distance from <paramref name="eye"/> (both in the
    /// chunk's own space); 0 keeps every cell.
    /// </summary>
    public static int Build(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Color32> colours, int width, int height,
        Vector3 eye, float perMetre, ReadOnlySpan<ushort> fine, Span<ushort> indices, Span<bool> used)
    {
        int cellsX = width - 1, cellsZ = height - 1;
        if (cellsX < 1 || cellsZ < 1)
        {
            return 0;
        }
        // Which way round the mesher winds, in grid terms (x right, z up the rows).
        bool flip = fine.Length >= 3 && SignedArea(fine[0], fine[1], fine[2], width) < 0f;

        // Pass 1: the leaves, and the vertices their corners (and the rim) make part of the outline.
        used[..(width * height)].Clear();
        for (int x = 0; x < width; x++)
        {
            used[x] = true;
            used[((height - 1) * width) + x] = true;
        }
        for (int z = 0; z < height; z++)
        {
            used[z * width] = true;
            used[(z * width) + width - 1] = true;
        }
        var leaves = new Leaves(positions, colours, width, eye, perMetre);
        for (int z0 = 0; z0 < cellsZ; z0 += MaxBlock)
        {
            for (int x0 = 0; x0 < cellsX; x0 += MaxBlock)
            {
                leaves.Split(x0, z0, Math.Min(MaxBlock, cellsX - x0), Math.Min(MaxBlock, cellsZ - z0), used);
            }
        }

        // Pass 2: the same leaves again, now writing triangles.
        int n = 0;
        for (int z0 = 0; z0 < cellsZ; z0 += MaxBlock)
        {
            for (int x0 = 0; x0 < cellsX; x0 += MaxBlock)
            {
                n = leaves.Emit(x0, z0, Math.Min(MaxBlock, cellsX - x0), Math.Min(MaxBlock, cellsZ - z0), used, indices, n, flip);
            }
        }
        return n;
    }

    private static float SignedArea(int a, int b, int c, int width)
    {
        float ax = a % width, az = a / width, bx = b % width, bz = b / width, cx = c % width, cz = c / width;
        return ((bx - ax) * (cz - az)) - ((bz - az) * (cx - ax));
    }

    private readonly ref struct Leaves(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Color32> colours, int width, Vector3 eye, float perMetre)
    {
        private readonly ReadOnlySpan<Vector3> _p = positions;
        private readonly ReadOnlySpan<Color32> _c = colours;

        /// <summary>Marks the corners of every leaf under this block (pass 1).</summary>
        public void Split(int x0, int z0, int w, int h, Span<bool> used)
        {
            if (IsLeaf(x0, z0, w, h))
            {
                used[(z0 * width) + x0] = true;
                used[(z0 * width) + x0 + w] = true;
                used[((z0 + h) * width) + x0] = true;
                used[((z0 + h) * width) + x0 + w] = true;
                return;
            }
            int hw = (w + 1) / 2, hh = (h + 1) / 2;
            Split(x0, z0, hw, hh, used);
            if (w - hw > 0)
            {
                Split(x0 + hw, z0, w - hw, hh, used);
            }
            if (h - hh > 0)
            {
                Split(x0, z0 + hh, hw, h - hh, used);
                if (w - hw > 0)
                {
                    Split(x0 + hw, z0 + hh, w - hw, h - hh, used);
                }
            }
        }

        /// <summary>Writes the triangles of every leaf under this block (pass 2).</summary>
        public int Emit(int x0, int z0, int w, int h, ReadOnlySpan<bool> used, Span<ushort> indices, int n, bool flip)
        {
            if (IsLeaf(x0, z0, w, h))
            {
                return w == 1 && h == 1 ? Cell(x0, z0, indices, n, flip) : Fan(x0, z0, w, h, used, indices, n, flip);
            }
            int hw = (w + 1) / 2, hh = (h + 1) / 2;
            n = Emit(x0, z0, hw, hh, used, indices, n, flip);
            if (w - hw > 0)
            {
                n = Emit(x0 + hw, z0, w - hw, hh, used, indices, n, flip);
            }
            if (h - hh > 0)
            {
                n = Emit(x0, z0 + hh, hw, h - hh, used, indices, n, flip);
                if (w - hw > 0)
                {
                    n = Emit(x0 + hw, z0 + hh, w - hw, h - hh, used, indices, n, flip);
                }
            }
            return n;
        }

        /// <summary>A block drawn whole: a single cell or strip, or one flat enough to show as a fan.</summary>
        private bool IsLeaf(int x0, int z0, int w, int h)
        {
            if (w == 1 || h == 1)
            {
                // A strip one cell wide has no middle vertex to fan from: it splits down to cells,
                // whose corners then all count as outline.
                return w == 1 && h == 1;
            }
            return perMetre > 0f && Flat(x0, z0, w, h);
        }

        /// <summary>Every vertex of the block within tolerance of the patch its four corners span.</summary>
        private bool Flat(int x0, int z0, int w, int h)
        {
            int i00 = (z0 * width) + x0, i10 = i00 + w, i01 = ((z0 + h) * width) + x0, i11 = i01 + w;
            float h00 = _p[i00].Y, h10 = _p[i10].Y, h01 = _p[i01].Y, h11 = _p[i11].Y;
            var c00 = _c[i00]; var c10 = _c[i10]; var c01 = _c[i01]; var c11 = _c[i11];
            // The block's nearest point to the eye, from its corners (heights within tolerance of them).
            var lo = Vector3.Min(Vector3.Min(_p[i00], _p[i11]), Vector3.Min(_p[i10], _p[i01]));
            var hi = Vector3.Max(Vector3.Max(_p[i00], _p[i11]), Vector3.Max(_p[i10], _p[i01]));
            float distance = Vector3.Distance(Vector3.Clamp(eye, lo, hi), eye);
            float heightTolerance = perMetre * distance;
            int colourTolerance = TerrainDetail.ColourTolerance(TerrainDetail.Band(distance));
            for (int z = 0; z <= h; z++)
            {
                float v = z / (float)h;
                for (int x = 0; x <= w; x++)
                {
                    float u = x / (float)w;
                    int i = ((z0 + z) * width) + x0 + x;
                    float expected = Bilinear(h00, h10, h01, h11, u, v);
                    if (MathF.Abs(_p[i].Y - expected) > heightTolerance)
                    {
                        return false;
                    }
                    var c = _c[i];
                    if (Off(c.R, c00.R, c10.R, c01.R, c11.R, u, v, colourTolerance) || Off(c.G, c00.G, c10.G, c01.G, c11.G, u, v, colourTolerance)
                        || Off(c.B, c00.B, c10.B, c01.B, c11.B, u, v, colourTolerance))
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        private static bool Off(byte c, byte c00, byte c10, byte c01, byte c11, float u, float v, int colourTolerance)
            => MathF.Abs(c - Bilinear(c00, c10, c01, c11, u, v)) > colourTolerance;

        private static float Bilinear(float a, float b, float c, float d, float u, float v)
            => ((a + ((b - a) * u)) * (1f - v)) + ((c + ((d - c) * u)) * v);

        private int Cell(int x, int z, Span<ushort> indices, int n, bool flip)
        {
            // The mesher's own split of a cell (diagonal a-d), so single cells look as the mesher makes them.
            int a = (z * width) + x, b = a + 1, c = a + width, d = c + 1;
            n = Triangle(indices, n, a, b, d, flip);
            return Triangle(indices, n, a, d, c, flip);
        }

        /// <summary>A fan from the block's middle vertex round its outline, counter-clockwise in grid terms.</summary>
        private int Fan(int x0, int z0, int w, int h, ReadOnlySpan<bool> used, Span<ushort> indices, int n, bool flip)
        {
            int centre = ((z0 + (h / 2)) * width) + x0 + (w / 2);
            int first = -1, previous = -1;
            // Bottom row left to right, right column up, top row right to left, left column down.
            int perimeter = 2 * (w + h);
            for (int k = 0; k < perimeter; k++)
            {
                int vertex = k < w ? (z0 * width) + x0 + k
                    : k < w + h ? ((z0 + k - w) * width) + x0 + w
                    : k < (2 * w) + h ? ((z0 + h) * width) + x0 + w - (k - w - h)
                    : ((z0 + h - (k - (2 * w) - h)) * width) + x0;
                if (!used[vertex])
                {
                    continue;
                }
                if (previous >= 0)
                {
                    n = Triangle(indices, n, centre, previous, vertex, flip);
                }
                else
                {
                    first = vertex;
                }
                previous = vertex;
            }
            return Triangle(indices, n, centre, previous, first, flip);
        }

        /// <summary>One triangle, given counter-clockwise in grid terms (x along a row, z across rows); flipped when the mesh winds the other way.</summary>
        private static int Triangle(Span<ushort> indices, int n, int a, int b, int c, bool clockwise)
        {
            indices[n] = (ushort)a;
            indices[n + 1] = (ushort)(clockwise ? c : b);
            indices[n + 2] = (ushort)(clockwise ? b : c);
            return n + 3;
        }
    }
}

/// <summary>
/// How much a terrain block may be off at a distance: about a pixel of height, and colour that
/// grows by bands doubling in distance (none up close).
/// </summary>
internal static class TerrainDetail
{
    /// <summary>Nearer than this, colours are kept exactly.</summary>
    public const float FullColour = 12f;

    /// <summary>The height one pixel covers per metre of distance, on a screen that many pixels high.</summary>
    public static float PixelPerMetre(float tanHalfFovY, float screenHeight)
        => 2f * tanHalfFovY / MathF.Max(1f, screenHeight);

    /// <summary>
    /// How many times the error may grow where fog takes contrast away: with 60 % of it gone, an
    /// outline off by 2.5 pixels shows as little as one off by a pixel in clear air (ten times at most).
    /// </summary>
    public static float FogSlack(RenderEnvironment env, float distance)
        => 1f / MathF.Max(0.1f, 1f - env.FogAmount(MathF.Max(0f, distance)));

    /// <summary>0 up close, then 1, 2, ... for each doubling of the distance past <see cref="FullColour"/>.</summary>
    public static int Band(float distance)
    {
        if (!(distance >= FullColour))
        {
            return 0;
        }
        return Math.Min(8, 1 + (int)MathF.Log2(distance / FullColour));
    }

    /// <summary>The colour error per channel (of 255) a band lets a patch have.</summary>
    public static int ColourTolerance(int band) => band <= 0 ? 0 : 2 + (3 * band);
}
