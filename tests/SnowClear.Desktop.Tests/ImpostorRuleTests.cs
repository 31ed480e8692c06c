using SnowClear.Desktop.Rendering;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Desktop.Tests;

/// <summary>
/// When distant trees turn into pictures: only where a tree's depth moves its outline by under a
/// pixel or so, later through a narrow lens, sooner in fog, never at or behind the eye.
/// </summary>
public class ImpostorRuleTests
{
    /// <summary>
    /// The first row is the base case: reach 4 at 60 m fails. Each of the next three changes one
    /// thing that tips it over: more distance, half the reach, or double the fog slack. NaN must
    /// give false, so a tree with a broken distance is not taken for a far one.
    /// </summary>
    [Theory]
    [InlineData(4f, 60f, 60f, 1f, false)]
    [InlineData(4f, 90f, 60f, 1f, true)]
    [InlineData(2f, 60f, 60f, 1f, true)]
    [InlineData(4f, 60f, 60f, 2f, true)]
    [InlineData(4f, 90f, 10f, 1f, false)]
    [InlineData(4f, 250f, 10f, 1f, true)]
    [InlineData(4f, 0f, 60f, 10f, false)]
    [InlineData(4f, -30f, 60f, 10f, false)]
    [InlineData(4f, float.NaN, 60f, 1f, false)]
    public void ATreeTurnsToItsPictureOnlyWhereItsDepthIsUnderAPixel(float reach, float nearest, float fieldOfView, float fogSlack, bool far)
    {
        float perMetre = TerrainDetail.PixelPerMetre(MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f), 720f);
        Assert.Equal(far, ImpostorRenderer.IsFar(reach, nearest, perMetre, fogSlack));
    }

    [Theory]
    [InlineData(4f, 60f, 0f)]
    [InlineData(4f, 60f, 0.013f)]
    [InlineData(2.5f, 60f, 0.016f)]
    [InlineData(4f, 10f, 0.013f)]
    public void TheNearLimitIsWhereTheRuleFirstHoldsPastATreesReach(float reach, float fieldOfView, float fogDensity)
    {
        var env = new RenderEnvironment { Fog = fogDensity > 0f ? FogMode.ExponentialSquared : FogMode.Off, FogDensity = fogDensity };
        float perMetre = TerrainDetail.PixelPerMetre(MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f), 720f);
        float limit = ImpostorRenderer.FarFrom(reach, perMetre, env);
        // FarFrom measures to the tree's middle while IsFar wants its nearest point, so the reach
        // comes off. Fog slack depends on distance and is worked out again for each point tested.
        float at = limit - reach;
        Assert.True(ImpostorRenderer.IsFar(reach, at, perMetre, TerrainDetail.FogSlack(env, at)), $"not far at the limit {limit}");
        // Two percent nearer must already fail, which keeps the limit from being merely somewhere
        // in the far range.
        float before = at * 0.98f;
        Assert.False(ImpostorRenderer.IsFar(reach, before, perMetre, TerrainDetail.FogSlack(env, before)), $"already far before the limit {limit}");
        // Fog brings the pictures nearer, never farther.
        Assert.True(limit <= ImpostorRenderer.FarFrom(reach, perMetre, new RenderEnvironment { Fog = FogMode.Off }) + 0.01f);
    }

    public static TheoryData<int, float> Pines => new() { { 3, 0.34f }, { 4, 0.28f }, { 3, 0.3f }, { 1, 0.4f } };

    [Theory]
    [MemberData(nameof(Pines))]
    public void APinesOutlineHoldsEveryVertexAndLeavesOutMostOfTheEmptySquare(int tiers, float width)
    {
        var pine = ForestModels.Pine(tiers, width, ForestModels.Needles, "Pine");
        var (shoulder, tip) = ImpostorRenderer.Outline(pine);
        var b = pine.Bounds;
        float reach = MathF.Max(MathF.Max(b.Max.X, -b.Min.X), MathF.Max(b.Max.Z, -b.Min.Z));
        foreach (var v in pine.Vertices)
        {
            float across = MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
            // Full reach up to the shoulder, then a straight taper to tip at the top. With reach
            // 1, tip 0.2, shoulder 1 and top 3, a vertex at height 2 may be 0.6 out.
            float allowed = v.Y <= shoulder ? reach : reach + ((tip - reach) * (v.Y - shoulder) / (b.Max.Y - shoulder));
            Assert.True(across <= allowed + 1e-4f, $"a vertex at {v} sticks out of the outline ({shoulder}, {tip})");
        }
        float square = 2f * reach * (b.Max.Y - b.Min.Y);
        // A rectangle below the shoulder plus a trapezoid above it, whose mean width is reach +
        // tip.
        float outline = (2f * reach * (shoulder - b.Min.Y)) + ((reach + tip) * (b.Max.Y - shoulder));
        Assert.True(outline < square * 0.8f, $"the outline keeps {outline / square:P0} of the square");
    }
}
