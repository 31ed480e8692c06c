/*
 * Checks rays, swept spheres and overlap queries against worlds whose surfaces lie at known
 * heights, so each expected distance can be worked out by hand. Most cases share Stack, which
 * builds and steps a fresh host with a ground, a crate and a trigger one above the other; the
 * layer mask and the trigger flag then decide which of them a query sees. The terrain and mesh
 * cases build worlds of their own.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class QueryTests
{
    private const int CrateLayer = 3;

    /// <summary>Ground on layer 0, a crate on layer 3 above it, a trigger on layer 0 above both.</summary>
    private static HeadlessHost Stack()
    {
        // The top faces are what the casts from above expect to meet: ground at 0, crate from 0 to
        // 2, zone from 3.5 to 4.5.
        var host = Host(s =>
        {
            Ground(s);
            var crate = Box(s, "Crate", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            crate.Layer = CrateLayer;
            Box(s, "Zone", new Vector3(0f, 4f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// Rays start at y = 10, so the crate's top is 8 away and the ground 10. A reach of 12 gets to
    /// both, while 7 ends at y = 3, short of the crate. The mask ~(1 &lt;&lt; 3) clears only the
    /// crate's bit, which lets the ray through to the ground.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Everything, false, 12f, "Crate", 2f)]
    [InlineData(LayerMask.Everything, true, 12f, "Zone", 4.5f)]
    [InlineData(~(1 << CrateLayer), false, 12f, "Ground", 0f)]
    [InlineData(1 << CrateLayer, false, 12f, "Crate", 2f)]
    [InlineData(LayerMask.Nothing, false, 12f, null, 0f)]
    [InlineData(LayerMask.Everything, false, 7f, null, 0f)]
    public void RayCastHonoursMaskTriggersAndDistance(int mask, bool triggers, float maxDistance, string? expected, float hitY)
    {
        var physics = Stack().Runtime.Physics;
        bool found = physics.Raycast(new Vector3(0.3f, 10f, 0.2f), -Vector3.UnitY, out var hit, maxDistance, mask, triggers);
        Assert.Equal(expected != null, found);
        // A row that expects a miss has no hit to compare, and its hitY goes unread.
        if (expected != null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(hitY, hit.Point.Y, 0.01f);
            Assert.Equal(10f - hitY, hit.Distance, 0.01f);
            Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        }
    }

    /// <summary>
    /// The centre stops one radius above the surface: 2 + 0.5 = 2.5 over the crate, a travel of
    /// 7.5, and 0.5 over the bare ground, a travel of 9.5. The contact point is the surface itself,
    /// hence centreY - 0.5.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Everything, "Crate", 2.5f)]
    [InlineData(~(1 << CrateLayer), "Ground", 0.5f)]
    public void SphereCastStopsWhereTheSphereTouches(int mask, string expected, float centreY)
    {
        var physics = Stack().Runtime.Physics;
        Assert.True(physics.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, out var hit, 20f, mask));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(10f - centreY, hit.Distance, 0.02f);
        Assert.Equal(centreY - 0.5f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void CastsFindTheTerrainSurface()
    {
        TerrainData data = null!;
        var host = Host(s => data = Terrain(s, level: 0.25f).Data);
        host.Step();
        var physics = host.Runtime.Physics;
        var terrain = host.Runtime.ActiveTerrain!;
        var probe = new Vector3(3.3f, 20f, -4.1f);
        Assert.True(physics.Raycast(probe, -Vector3.UnitY, out var ray, 50f));
        Assert.Equal(terrain.SampleHeight(probe), ray.Point.Y, 0.01f);
        // Level 0.25 of height 10 puts the surface at 2.5. This pins the number, where the line
        // before only shows that the ray and SampleHeight agree.
        Assert.Equal(2.5f, ray.Point.Y, 0.01f);
        Assert.True(physics.SphereCast(probe, 0.5f, -Vector3.UnitY, out var sphere, 50f));
        // The sphere's centre stops at 2.5 + 0.5 = 3.
        Assert.Equal(20f - 3f, sphere.Distance, 0.02f);
        // A slanted ray across many cells still lands on the surface.
        Assert.True(physics.Raycast(new Vector3(-15f, 10f, -15f), new Vector3(1f, -0.5f, 0.8f), out var slant, 100f));
        // The ray drops 7.5 at 0.5 per unit of direction, so it lands after 15 units at x = 0, z =
        // -3, inside the terrain's -16 to 16.
        Assert.Equal(2.5f, slant.Point.Y, 0.01f);
    }

    [Fact]
    public void RayOnMeshColliderReportsTextureCoordinate()
    {
        var host = Host(s =>
        {
            var o = s.CreateObject("Sign");
            o.Transform.Position = new Vector3(0f, 0f, 5f);
            o.AddComponent(new MeshCollider
            {
                // A 4 x 2 quad facing -z, UVs across it.
                Vertices = [new(-2f, 0f, 0f), new(2f, 0f, 0f), new(2f, 2f, 0f), new(-2f, 2f, 0f)],
                Triangles = [0, 2, 1, 0, 3, 2],
                Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            });
        });
        host.Step();
        // The ray meets the quad at x = 1, y = 0.5, which is (1 + 2) / 4 = 0.75 across and 0.5 / 2
        // = 0.25 up.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(1f, 0.5f, 0f), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Sign", hit.Collider.Name);
        Assert.Equal(5f, hit.Distance, 0.01f);
        Assert.Equal(0.75f, hit.TextureCoord.X, 0.01f);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 0.01f);
    }

    /// <summary>
    /// Names are compared in order, so Ground must come before Crate when both are found.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Everything, new[] { "Ground", "Crate" })]
    [InlineData(1 << CrateLayer, new[] { "Crate" })]
    [InlineData(LayerMask.Nothing, new string[0])]
    public void OverlapQueriesFindTouchingColliders(int mask, string[] expected)
    {
        var physics = Stack().Runtime.Physics;
        var found = new List<Collider>();
        // The crate's side at x = 1 is 0.5 from the centre and the ground 0.2 below it, both
        // within the radius of 0.8.
        physics.OverlapSphere(new Vector3(1.5f, 0.2f, 0f), 0.8f, found, mask);
        Assert.Equal(expected, found.Select(c => c.Name));
        // Emptied so that the next check sees the results of its own query alone.
        found.Clear();
        physics.OverlapBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.5f), Quaternion.Identity, found, mask);
        Assert.Equal(expected, found.Select(c => c.Name));
        found.Clear();
        // This sphere reaches down to y = 19, far above the zone's top at 4.5.
        physics.OverlapSphere(new Vector3(0f, 20f, 0f), 1f, found, mask);
        Assert.Empty(found);
    }
}
