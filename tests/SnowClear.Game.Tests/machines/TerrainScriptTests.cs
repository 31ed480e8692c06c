/*
 * Runs the terrain-changing scripts in a stepped headless scene and reads the outcome from height
 * samples, splat-map weights, log lines and the G flags. Flat resets the statics, builds the
 * ground and adds a test's own objects; Volume parks a script's trigger box in the air and
 * LowerInto brings it down for contact. RaiseLowerTerrain1 digs and terrainEdit flattens on
 * contact, while RaiseLowerTerrain works by the frame or by direct call. A test has to set its G
 * flags after Flat, because Flat resets them.
 */
using System.Numerics;
using SnowClear.Game.Machines;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Machines;

/// <summary>The scripts that change the terrain on contact or by the frame, on a small flat terrain.</summary>
[Collection("Statics")]
public class TerrainScriptTests
{
    private sealed class Ground
    {
        public required HeadlessHost Host;
        public required Terrain Terrain;
        public TerrainData Data => Terrain.TerrainData!;
    }

    /// <summary>
    /// A 33×33 terrain 32 units square and 10 high at the origin, every sample at 0.5 (5 units up),
    /// tagged "Terrain", plus whatever <paramref name="more"/> adds.
    /// </summary>
    private static Ground Flat(int level = 0, Action<Scene, Terrain>? more = null)
    {
        G.ResetForTests();
        G.CurrLevelIndex = level;
        Terrain? terrain = null;
        var host = TestHost.With(scene =>
        {
            // Height samples are one unit apart, so a world position of 16 falls on sample 16. The
            // last three arguments give a 16×16 splat map with two layers.
            var data = new TerrainData(33, 33, new Vector3(32f, 10f, 32f), 16, 16, 2);
            var all = new float[33, 33];
            for (int z = 0; z < 33; z++)
            {
                for (int x = 0; x < 33; x++)
                {
                    all[z, x] = 0.5f;
                }
            }
            data.SetHeights(0, 0, all);
            var o = scene.CreateObject("Snowfield");
            o.Tag = "Terrain";
            terrain = o.AddComponent(new Terrain { TerrainData = data }) as Terrain;
            o.AddComponent(new TerrainCollider { TerrainData = data });
            // Runs once the terrain exists but before the first step, so added scripts can be
            // handed the terrain and are in place when the scene starts.
            more?.Invoke(scene, terrain!);
        });
        host.Step();
        return new Ground { Host = host, Terrain = terrain! };
    }

    /// <summary>A kinematic trigger volume high above the ground, to be lowered into it.</summary>
    private static SceneObject Volume(Scene scene, string name, Script script, float size = 1f)
    {
        var v = scene.CreateObject(name);
        // The surface is at 0.5 × 10 = 5 units, so a box at 20 touches nothing and contact waits
        // for LowerInto.
        v.Transform.Position = new Vector3(16f, 20f, 16f);
        v.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        v.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(size, size, size) });
        v.AddComponent(script);
        return v;
    }

    private static void LowerInto(Ground g, string name)
    {
        // The object is looked up by name, so the name must match the one given to Volume. Centred
        // on the surface, a unit box spans 4.5 to 5.5 and is sure to cut it.
        g.Host.Runtime.FindObject(name)!.Transform.Position = new Vector3(16f, 5f, 16f);
        g.Host.Step(3);
    }

    /// <summary>
    /// All three cases dig, but only a moving bucket logs "Digging", and only one that is both
    /// moving and at the filling angle ends up filled.
    /// </summary>
    [Theory]
    // the bucket is moving in the ground at the filling angle, empty: it fills
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheContactBucketDigsAShiftedBlockAndFillsOnlyAtTheFillingAngle(bool moving, bool fillAngle, bool fills)
    {
        RaiseLowerTerrain1? bucket = null;
        var g = Flat(more: (scene, t) => Volume(scene, "Contact bucket", bucket = new RaiseLowerTerrain1 { myTerrain = t }));
        G.bucketinGround = true;
        G.bucketMoved = moving;
        G.RequiredAngleFill = fillAngle;
        LowerInto(g, "Contact bucket");

        Assert.True(g.Host.HasLogged("Snowfield hit to tarrain"));
        Assert.Equal(new Vector3(16f, 5f, 16f), bucket!.pos);
        // 3×3 block centred on sample 16 (15..17), read and written 2 samples further on: 17..19.
        Assert.Equal(0.4995f, g.Data.GetHeight(18, 18), 5);
        // The height drops by a single 0.0005 although the bucket stays in the ground for three
        // steps, so the dig belongs to the first contact and does not repeat each frame.
        Assert.Equal(0.4995f, g.Data.GetHeight(17, 19), 5);
        Assert.Equal(0.5f, g.Data.GetHeight(16, 16));
        Assert.Equal(0.5f, g.Data.GetHeight(20, 18));
        Assert.Equal(moving, g.Host.HasLogged("Digging"));
        // The filled and empty flags must stay opposites, so each case checks both.
        Assert.Equal(fills, G.bucketfilled);
        Assert.Equal(!fills, G.bucketEmpty);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheContactBucketEmptiesOnlyIntoTheTruckAndForgetsTheTruckEitherWay(bool inTruck, bool empties)
    {
        var g = Flat(more: (scene, t) => Volume(scene, "Contact bucket", new RaiseLowerTerrain1 { myTerrain = t }));
        (G.bucketfilled, G.bucketEmpty, G.RequiredAngleEmpty, G.bucketinTruck) = (true, false, true, inTruck);
        // The bucket is still high in the air: emptying depends on the flags and one frame, not on
        // contact. It starts full and at the emptying angle in both cases, so only the truck flag
        // decides.
        g.Host.Step();
        Assert.Equal(empties, G.bucketEmpty);
        Assert.Equal(empties, g.Host.HasLogged("Seccess Mud is in truck"));
        Assert.False(G.bucketinTruck);
    }

    [Fact]
    public void AFlattenerSetsItsSquareToTheFixedLowHeightOnAnyContact()
    {
        var g = Flat(more: (scene, _) => Volume(scene, "Flattener", new terrainEdit { size = 3, desiredHeight = 0.4f }));
        LowerInto(g, "Flattener");
        Assert.True(g.Host.HasLogged("Snowfield hit to tarrain"));
        var edit = g.Host.Runtime.FindObject("Flattener")!.GetComponent<terrainEdit>()!;
        // Scene data's height gives way to the fixed one.
        Assert.Equal(0.018f, edit.desiredHeight);
        // World position 16 maps to sample 16 on both axes, and a size of 3 then covers 15 to 17,
        // so samples 18 and 14 just outside keep their height.
        Assert.Equal((16, 16), (edit.posXInTerrain, edit.posYInTerrain));
        for (int z = 15; z <= 17; z++)
        {
            for (int x = 15; x <= 17; x++)
            {
                Assert.Equal(0.018f, g.Data.GetHeight(x, z));
            }
        }
        Assert.Equal(0.5f, g.Data.GetHeight(18, 16));
        Assert.Equal(0.5f, g.Data.GetHeight(16, 14));
    }

    [Fact]
    public void ResetTerrainRestoresTheHeightsAndTheSplatMapOfTheLevelsStart()
    {
        RaiseLowerTerrain? cycle = null;
        var g = Flat(more: (scene, t) => cycle = scene.CreateObject("Manager").AddComponent(new RaiseLowerTerrain { Terrain = [t, t, t], myTerrain = t }) as RaiseLowerTerrain);
        // Taken before any change, this copy is what the splat map must equal after the reset.
        var splat = g.Data.GetAlphamaps(0, 0, 16, 16);
        Assert.Equal(g.Data.AlphamapWidth, cycle!.alphaMapWidth);
        Assert.Equal(33, cycle.xResolution);

        // Dig, paint the splat map, and hide the terrain as a full truck does.
        cycle.raiselowerTerrainArea(new Vector3(16f, 0f, 16f), 4, 4, 0, -0.2f);
        var painted = g.Data.GetAlphamaps(4, 4, 2, 2);
        // Moves the full weight of one cell from the first layer to the second, so that the splat
        // map really differs from the start.
        painted[0, 0, 0] = 0f;
        painted[0, 0, 1] = 1f;
        g.Data.SetAlphamaps(4, 4, painted);
        g.Terrain.SceneObject.SetActive(false);
        Assert.Equal(0.3f, g.Data.GetHeight(16, 16), 5);

        cycle.ResetTerrain();
        Assert.True(g.Host.HasLogged("Terrain Reset"));
        Assert.True(g.Terrain.SceneObject.ActiveSelf);
        // Compared without a tolerance: the reset has to put the stored heights back, since adding
        // 0.2 to the dug 0.3 could leave a rounding error.
        Assert.Equal(0.5f, g.Data.GetHeight(16, 16));
        Assert.Equal(splat, g.Data.GetAlphamaps(0, 0, 16, 16));
    }

    [Fact]
    public void TheLoaderInTheDriftLevelsA10By10BlockEveryFrameInTheRoadLevelOnly()
    {
        // Level 2 runs the same scene with the same flag set and must leave the ground alone,
        // which shows that the level decides.
        foreach (int level in new[] { 8, 2 })
        {
            Transform? point = null;
            var g = Flat(level, (scene, t) =>
            {
                point = scene.CreateObject("Loader digging point").Transform;
                point.Position = new Vector3(16f, 5f, 16f);
                scene.CreateObject("Manager").AddComponent(new RaiseLowerTerrain { Terrain = [t, t, t], myTerrain = t, diggerPosition1 = point });
            });
            // Set by hand because this scene has no bucket sensor; the flag therefore stays true
            // for all ten frames.
            G.LoaderbucketinGround = true;
            g.Host.Step(10);
            // 11×11 samples around sample 16: 11..21, ten frames of 0.0005 each.
            float expected = level == 8 ? 0.495f : 0.5f;
            // 10 × 0.0005 = 0.005, so the block sinks from 0.5 to 0.495. Both corners are read,
            // and the samples at 22 and 10 show that it ends there.
            Assert.Equal(expected, g.Data.GetHeight(11, 11), 5);
            Assert.Equal(expected, g.Data.GetHeight(21, 21), 5);
            Assert.Equal(0.5f, g.Data.GetHeight(22, 16));
            Assert.Equal(0.5f, g.Data.GetHeight(16, 10));
        }
    }
}
