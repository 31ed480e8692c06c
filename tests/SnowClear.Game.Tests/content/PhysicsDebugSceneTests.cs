/*
 * Runs the physics debug scene headless and checks its two ways of digging into the terrain. Left
 * alone, the scene digs a pit in the middle and the crates settle in it; a click digs under the
 * pointer instead and stops that pit from being dug. Both tests sample the terrain height before
 * the run and compare it with the height afterwards.
 */
using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Content;

public class PhysicsDebugSceneTests
{
    [Fact]
    public void LeftAloneItDigsAPitUnderTheCratesAndTheyComeToRestInIt()
    {
        var host = new HeadlessHost([PhysicsDebugScene.Definition]);
        host.Load(0);
        var terrain = host.Runtime.ActiveTerrain!;
        float ground = terrain.SampleHeight(Vector3.Zero);

        host.RunSeconds(6f);

        Assert.True(terrain.SampleHeight(Vector3.Zero) < ground - 2f, "no pit under the crates");
        var bodies = host.Runtime.FindObjectsOfType<Rigidbody>();
        // Most bodies end up below the untouched ground level, inside the pit; the crates lie still
        // (a ball may still roll about the bowl).
        int inPit = bodies.Count(b => b.Position.Y < ground && Vector3.Distance(b.Position with { Y = 0f }, Vector3.Zero) < 5f);
        // Integer division rounds the bound down: with 7 bodies, 3 in the pit are enough.
        Assert.True(inPit >= bodies.Count / 2, $"only {inPit} of {bodies.Count} bodies lie in the pit");
        Assert.All(bodies.Where(b => b.GetComponent<BoxCollider>() != null),
            b => Assert.True(b.Velocity.Length() < 0.2f, $"{b.Name} still moves at {b.Velocity.Length():F2} m/s"));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AClickDigsUnderThePointerAndCallsOffTheDemoPit()
    {
        var host = new HeadlessHost([PhysicsDebugScene.Definition]);
        host.Load(0);
        host.Step();
        var terrain = host.Runtime.ActiveTerrain!;
        var camera = host.Runtime.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        // A point away from the middle of the screen, so that the clicked spot and the demo pit's
        // place can be checked apart.
        var pointer = host.Input.ScreenSize * new Vector2(0.25f, 0.3f);
        var (origin, dir) = camera.ScreenPointToRay(pointer, host.Input.ScreenSize);
        // The mask lets the ray hit the terrain layer alone; a crate or ball in the way cannot be
        // taken for the ground.
        Assert.True(host.Runtime.Physics.Raycast(origin, dir, out var aim, 500f, 1 << PhysicsDebugScene.TerrainLayer));
        float before = terrain.SampleHeight(aim.Point);
        float middle = terrain.SampleHeight(Vector3.Zero);

        host.Click(pointer);
        host.Click(pointer);
        host.RunSeconds(3f);

        // Two digs of 0.8 m; the second lands a little off the first as the ray meets the deeper ground.
        Assert.InRange(before - terrain.SampleHeight(aim.Point), 1.2f, 1.65f);
        // Digging also repaints the ground: terrain texture layer 1 has full weight at the clicked
        // spot.
        Assert.Equal(1f, terrain.TerrainData!.GetAlphamapWeight(aim.TextureCoord.X, aim.TextureCoord.Y, 1), 0.01f);
        // An unchanged height in the middle, three seconds on, shows that the click called off the
        // demo pit.
        Assert.Equal(middle, terrain.SampleHeight(Vector3.Zero), 0.001f);
        Assert.Empty(host.Errors());
    }
}
