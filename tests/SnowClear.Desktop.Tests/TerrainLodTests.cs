using System.Numerics;
using SnowClear.Desktop.Rendering;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Desktop.Tests;

/// <summary>
/// Coarse terrain chunks over the full-resolution vertices: whatever the ground, the triangles
/// must tile the chunk exactly (no holes, no overlaps, no flipped faces), meet along every inner
/// edge (no cracks) and keep the chunk's rim at full resolution (so any neighbour fits), while
/// flat ground drops most of its triangles and a dig still shows.
/// </summary>
public class TerrainLodTests
{
    public enum Ground
    {
        Flat,
        Slope,
        Heap,
        Noise,
        Hills,
        OneHole,
        PaintedStripe,
    }

    [Theory]
    [InlineData(65, 65, Ground.Flat, 0.01f)]
    [InlineData(65, 65, Ground.Slope, 0.01f)]
    [InlineData(65, 65, Ground.Heap, 0.005f)]
    [InlineData(65, 65, Ground.Heap, 0.05f)]
    [InlineData(65, 65, Ground.Noise, 0.02f)]
    [InlineData(65, 65, Ground.Hills, 0.02f)]
    [InlineData(65, 65, Ground.OneHole, 0.01f)]
    [InlineData(13, 13, Ground.Heap, 0.05f)]
    [InlineData(25, 33, Ground.Noise, 0.5f)]
    [InlineData(25, 17, Ground.Flat, 1f)]
    [InlineData(2, 9, Ground.Flat, 1f)]
    [InlineData(65, 65, Ground.PaintedStripe, 0.01f)]
    public void CoarseChunksTileTheChunkWithoutCracksAndKeepTheirRim(int width, int height, Ground ground, float tolerance)
    {
        var (positions, colours) = Build(width, height, ground);
        var fine = Fine(width, height);
        var coarse = Coarse(positions, colours, width, height, tolerance, fine);

        Assert.True(coarse.Length <= fine.Length);
        AssertTiles(coarse, width, height);
    }

    [Theory]
    [InlineData(65, 65, Ground.Heap)]
    [InlineData(25, 33, Ground.Noise)]
    public void NoToleranceKeepsEveryCellAsTheMesherSplitsIt(int width, int height, Ground ground)
    {
        var (positions, colours) = Build(width, height, ground);
        var fine = Fine(width, height);
        var coarse = Coarse(positions, colours, width, height, 0f, fine);

        Assert.Equal(Triangles(fine).Order(), Triangles(coarse).Order());
    }

    [Fact]
    public void FlatGroundDropsMostTrianglesAndAHoleDugInItStillShows()
    {
        var (flat, flatColours) = Build(65, 65, Ground.Flat);
        var fine = Fine(65, 65);
        var coarse = Coarse(flat, flatColours, 65, 65, 0.01f, fine);
        // The rim stays whole; inside, 16-cell squares are a few triangles each.
        Assert.True(coarse.Length * 8 < fine.Length, $"{coarse.Length / 3} of {fine.Length / 3} triangles left");

        var (dug, dugColours) = Build(65, 65, Ground.OneHole);
        var withHole = Coarse(dug, dugColours, 65, 65, 0.01f, fine);
        Assert.Contains(Hole(65), withHole.Select(i => (int)i));
        // Painted earth (a splat write) keeps its cells too, as colour differs from the snow round it.
        var (stripe, stripeColours) = Build(65, 65, Ground.PaintedStripe);
        var painted = Coarse(stripe, stripeColours, 65, 65, 0.01f, fine);
        Assert.True(painted.Length > coarse.Length * 2);
    }

    [Fact]
    public void GroundNearTheEyeKeepsMoreCellsThanGroundFarAway()
    {
        var (positions, colours) = Build(65, 65, Ground.Hills);
        var fine = Fine(65, 65);
        float perMetre = TerrainDetail.PixelPerMetre(MathF.Tan(30f * MathF.PI / 180f), 720f);
        // Standing at one corner, two metres up, looking over a 64 m square.
        var coarse = Coarse(positions, colours, 65, 65, new Vector3(0f, 2f, 0f), perMetre, fine);
        AssertTiles(coarse, 65, 65);
        int near = 0, far = 0;
        for (int t = 0; t < coarse.Length; t += 3)
        {
            int v = coarse[t];
            if (v % 65 < 16 && v / 65 < 16)
            {
                near++;
            }
            else if (v % 65 >= 48 && v / 65 >= 48)
            {
                far++;
            }
        }
        Assert.True(near > far * 3, $"{near} triangles near the eye, {far} as far away");
        Assert.True(coarse.Length < fine.Length / 2, $"{coarse.Length / 3} of {fine.Length / 3} triangles left");
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(11.9f, 0)]
    [InlineData(12f, 1)]
    [InlineData(30f, 2)]
    [InlineData(100f, 4)]
    [InlineData(1e6f, 8)]
    [InlineData(float.NaN, 0)]
    public void ColourBandsDoubleWithDistanceAndNoneUpClose(float distance, int band)
    {
        Assert.Equal(band, TerrainDetail.Band(distance));
        Assert.Equal(0, TerrainDetail.ColourTolerance(0));
        for (int b = 1; b < 8; b++)
        {
            Assert.True(TerrainDetail.ColourTolerance(b + 1) > TerrainDetail.ColourTolerance(b));
        }
        // A pixel of a 720-pixel screen at 60 degrees covers about 1.6 mm per metre of distance.
        Assert.InRange(TerrainDetail.PixelPerMetre(MathF.Tan(30f * MathF.PI / 180f), 720f), 0.0015f, 0.0017f);
        // A taller window shows a pixel's worth of error sooner.
        Assert.Equal(TerrainDetail.PixelPerMetre(0.5f, 720f) / 2f, TerrainDetail.PixelPerMetre(0.5f, 1440f), 6);
    }

    [Fact]
    public void FogLetsTheErrorGrowWithItsThicknessUpToTenTimes()
    {
        var clear = new RenderEnvironment { Fog = FogMode.Off };
        var fog = new RenderEnvironment { Fog = FogMode.ExponentialSquared, FogDensity = 0.006f };
        Assert.Equal(1f, TerrainDetail.FogSlack(clear, 300f));
        Assert.Equal(1f, TerrainDetail.FogSlack(fog, 0f));
        Assert.Equal(1f, TerrainDetail.FogSlack(fog, -5f));
        float previous = 1f;
        foreach (float d in new[] { 50f, 100f, 200f, 400f, 1000f })
        {
            float slack = TerrainDetail.FogSlack(fog, d);
            Assert.True(slack >= previous && slack <= 10f, $"{slack} at {d} m");
            previous = slack;
        }
        // Half the contrast gone, twice the error.
        Assert.Equal(2f, TerrainDetail.FogSlack(fog, MathF.Sqrt(MathF.Log(2f)) / 0.006f), 3);
        Assert.Equal(10f, TerrainDetail.FogSlack(fog, 1000f));
    }

    [Fact]
    public void NothingIsCulledThatTheFogLeavesAnyColourOf()
    {
        Assert.Equal(float.PositiveInfinity, SceneRenderer.FogHideDistance(new RenderEnvironment { Fog = FogMode.Off }));
        Assert.Equal(float.PositiveInfinity, SceneRenderer.FogHideDistance(new RenderEnvironment { Fog = FogMode.ExponentialSquared, FogDensity = 0f }));
        Assert.Equal(280f, SceneRenderer.FogHideDistance(new RenderEnvironment { Fog = FogMode.Linear, FogStart = 30f, FogEnd = 280f }));
        foreach (float density in new[] { 0.006f, 0.01f, 0.016f })
        {
            var env = new RenderEnvironment { Fog = FogMode.ExponentialSquared, FogDensity = density };
            float hide = SceneRenderer.FogHideDistance(env);
            // Past it, less than half an 8-bit step of the surface is left; a tenth nearer, more.
            Assert.True(1f - env.FogAmount(hide) < 0.5f / 255f, $"{1f - env.FogAmount(hide)} left at {hide} m");
            Assert.True(1f - env.FogAmount(hide * 0.9f) > 0.5f / 255f);
        }
    }

    private static int Hole(int width) => (37 * width) + 29;

    private static (Vector3[] Positions, Color32[] Colours) Build(int width, int height, Ground ground)
    {
        var positions = new Vector3[width * height];
        var colours = new Color32[width * height];
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (z * width) + x;
                float r = MathF.Sqrt(((x - 32f) * (x - 32f)) + ((z - 32f) * (z - 32f))) / 24f;
                float y = ground switch
                {
                    Ground.Slope => (x * 0.3f) + (z * 0.1f),
                    Ground.Heap => r < 1f ? 3f * MathF.Cos(r * MathF.PI / 2f) : 0f,
                    Ground.Noise => Noise.Perlin(x * 0.3f, z * 0.3f) * 2f,
                    Ground.Hills => Noise.Perlin(x * 0.04f, z * 0.04f) * 4f,
                    Ground.OneHole => i == Hole(width) ? -0.4f : 0f,
                    _ => 0f,
                };
                positions[i] = new Vector3(x, y, z);
                colours[i] = ground == Ground.PaintedStripe && x is >= 20 and <= 24 ? new Color32(120, 90, 60) : new Color32(240, 244, 250);
            }
        }
        return (positions, colours);
    }

    /// <summary>The full-resolution chunk as the renderer uploads it: the mesher's cells, wound for the mirrored world.</summary>
    private static ushort[] Fine(int width, int height)
    {
        var list = new List<ushort>();
        for (int z = 0; z < height - 1; z++)
        {
            for (int x = 0; x < width - 1; x++)
            {
                ushort a = (ushort)((z * width) + x), b = (ushort)(a + 1), c = (ushort)(a + width), d = (ushort)(c + 1);
                list.AddRange([a, b, d, a, d, c]);
            }
        }
        return [.. list];
    }

    private static ushort[] Coarse(Vector3[] positions, Color32[] colours, int width, int height, float tolerance, ushort[] fine)
    {
        // Seen from far above: every block is about a kilometre off, so the tolerance is the same all over.
        var eye = new Vector3(width / 2f, 1000f, height / 2f);
        return Coarse(positions, colours, width, height, eye, tolerance / 1000f, fine);
    }

    private static ushort[] Coarse(Vector3[] positions, Color32[] colours, int width, int height, Vector3 eye, float perMetre, ushort[] fine)
    {
        var target = new ushort[fine.Length];
        var used = new bool[width * height];
        int n = TerrainLod.Build(positions, colours, width, height, eye, perMetre, fine, target, used);
        Assert.Equal(0, n % 3);
        return target[..n];
    }

    /// <summary>Each triangle as its three indices rotated to start at the smallest, winding kept.</summary>
    private static IEnumerable<(int, int, int)> Triangles(ushort[] indices)
    {
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            yield return a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
        }
    }

    private static void AssertTiles(ushort[] indices, int width, int height)
    {
        var edges = new Dictionary<(int, int), int>();
        double area = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            double signed = SignedArea(a, b, c, width);
            // Wound like the fine mesh (a, b, d is clockwise seen from +y in grid terms), none degenerate.
            Assert.True(signed > 0, $"triangle {a},{b},{c} is flipped or flat");
            area += signed;
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        Assert.Equal((width - 1) * (height - 1), area, 3);
        foreach (var ((u, v), count) in edges)
        {
            Assert.Equal(1, count);
            if (edges.ContainsKey((v, u)))
            {
                continue;
            }
            // An edge with no partner must be one cell of the chunk's rim: any edge longer than
            // that, or inside the chunk, would leave a crack against its neighbour.
            int ux = u % width, uz = u / width, vx = v % width, vz = v / width;
            Assert.True(Math.Abs(ux - vx) + Math.Abs(uz - vz) == 1, $"open edge {u}-{v} is longer than a cell");
            bool rim = (ux == vx && (ux == 0 || ux == width - 1)) || (uz == vz && (uz == 0 || uz == height - 1));
            Assert.True(rim, $"open edge {u}-{v} inside the chunk");
        }
    }

    private static double SignedArea(int a, int b, int c, int width)
    {
        double ax = a % width, az = a / width, bx = b % width, bz = b / width, cx = c % width, cz = c / width;
        return 0.5 * (((bx - ax) * (cz - az)) - ((bz - az) * (cx - ax)));
    }
}
