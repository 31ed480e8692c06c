/*
 * Drops one box onto a static box and another onto a terrain, then checks that both come to rest
 * at the same height and that their journals name the right surface with a normal pointing up. It
 * touches the basics that other physics tests lean on.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void BoxRestsOnGroundAndTerrain()
    {
        SceneObject a = null!, b = null!;
        PhysicsScenes.Journal ja = null!, jb = null!;
        using var _ = null as IDisposable;
        var host = PhysicsScenes.Host(s =>
        {
            PhysicsScenes.Box(s, "Ground", new Vector3(-10f, -0.5f, 0f), new Vector3(8f, 1f, 8f));
            // The flat surface is 5 m above the corner, so a corner at y = -5 puts it at 0, level
            // with the ground box's top. The map starts at x = 0, clear of the ground box, which
            // ends at x = -6.
            PhysicsScenes.Terrain(s, corner: new Vector3(0f, -5f, -16f));
            a = PhysicsScenes.Box(s, "A", new Vector3(-10f, 3f, 0f), Vector3.One, Motion.Dynamic);
            b = PhysicsScenes.Box(s, "B", new Vector3(10f, 3f, 0f), Vector3.One, Motion.Dynamic);
            ja = a.AddComponent<PhysicsScenes.Journal>();
            jb = b.AddComponent<PhysicsScenes.Journal>();
        });
        host.RunSeconds(3f);
        Assert.Equal(0.5f, a.Transform.Position.Y, 0.05f);
        Assert.Equal(0.5f, b.Transform.Position.Y, 0.05f);
        Assert.Contains("contact Ground", ja.Lines);
        Assert.Contains("contact Terrain", jb.Lines);
        Assert.True(ja.Collisions[0].Contacts[0].Normal.Y > 0.9f, $"ground normal {ja.Collisions[0].Contacts[0].Normal}");
        Assert.True(jb.Collisions[0].Contacts[0].Normal.Y > 0.9f, $"terrain normal {jb.Collisions[0].Contacts[0].Normal}");
    }
}
