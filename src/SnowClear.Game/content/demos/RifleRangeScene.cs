using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// A snowy rifle range for trying the hunter: flat ground, a marker post a few steps ahead, a
/// fallen log to jump onto, and round target boards 25, 50 and 100 units down range; an invisible
/// fence keeps the hunter on the ground.
/// </summary>
public static class RifleRangeScene
{
    public const string Name = "RifleRange";
    public const int TerrainLayer = 8;
    public const int Bullets = 15;

    /// <summary>Where the marker post stands (the walk's first stop).</summary>
    public static readonly Vector3 MarkerPosition = new(0f, 0f, 8f);

    /// <summary>Centre of the log, lying along z to the right of the marker.</summary>
    public static readonly Vector3 LogPosition = new(4f, 0f, 8f);
    public const float LogHeight = 0.7f;

    public static readonly float[] TargetDistances = [25f, 50f, 100f];
    public const float BoardCentreHeight = TargetBoard.CentreHeight;

    /// <summary>Half the side of the fenced ground, a little inside its edge.</summary>
    public const float FenceHalf = 155f;

    public static SceneDefinition Definition => new(Name, Build);

    /// <summary>Centre of the board at <paramref name="distance"/> units from the start.</summary>
    public static Vector3 TargetCentre(float distance)
    {
        float x = distance switch
        {
            25f => -4f,
            50f => -6f,
            _ => 0f,
        };
        return new Vector3(x, BoardCentreHeight, distance);
    }

    public static void Build(Scene scene) => BuildRange(scene);

    /// <summary>Builds the range and hands back the hunter standing at its start.</summary>
    public static HunterParts BuildRange(Scene scene)
    {
        var p = new Palette();
        var env = scene.Runtime.Rendering;
        env.Reset();
        env.SkyTopColor = new Color(0.42f, 0.56f, 0.78f);
        env.SkyHorizonColor = new Color(0.86f, 0.9f, 0.95f);
        env.FogColor = env.SkyHorizonColor;
        env.FogDensity = 0.006f;
        env.Snowfall = true;
        env.SnowStrength = 0.25f;
        scene.Runtime.Time.FixedDeltaTime = 1f / 60f;
        RifleHud.Visible = true;
        ModelKit.Sun(scene, 35f, -25f, 0.95f);

        Ground(scene);
        AreaFence.Build(scene, Vector2.Zero, FenceHalf, -5f, 40f);
        var range = scene.CreateObject("Range");

        var marker = ModelKit.Node(scene, "Marker", range, MarkerPosition);
        ModelKit.Part(scene, "Post", marker, Meshes.UnitCylinder, p.WarningStripe, new Vector3(-0.8f, 0.6f, 0f), default, new Vector3(0.08f, 1.2f, 0.08f));
        ModelKit.Box(scene, "Flag", marker, p.TruckRed, new Vector3(-0.6f, 1.05f, 0f), new Vector3(0.4f, 0.25f, 0.02f));

        var log = ModelKit.Node(scene, "Log", range, LogPosition);
        ModelKit.Part(scene, "Trunk", log, Meshes.UnitCylinder, p.Bark, new Vector3(0f, LogHeight * 0.5f, 0f), new Vector3(90f, 0f, 0f), new Vector3(LogHeight, 6f, LogHeight));
        ModelKit.Part(scene, "Snow on log", log, Meshes.UnitBox, p.Snow, new Vector3(0f, LogHeight - 0.02f, 0f), default, new Vector3(LogHeight * 0.8f, 0.1f, 5.8f));
        // A little wider than the trunk, so a hunter can stand on its top.
        log.AddComponent(new BoxCollider { Size = new Vector3(1f, LogHeight, 6f), Center = new Vector3(0f, LogHeight * 0.5f, 0f) });

        foreach (float d in TargetDistances)
        {
            var centre = TargetCentre(d);
            TargetBoard.Build(scene, range, $"Target {d:0}", new Vector3(centre.X, 0f, centre.Z));
        }

        // A backstop of snow and a few pines frame the range.
        ModelKit.Part(scene, "Backstop", range, Meshes.UnitBox, p.PackedSnow, new Vector3(0f, 2f, 112f), default, new Vector3(40f, 4f, 3f))
            .AddComponent<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 10f + (i * 9f);
            Props.Pine(scene, p, range, new Vector3(side * (12f + (i % 3 * 3f)), 0f, z), 6f + (i % 4));
        }

        return HunterBuilder.Build(scene, new Pose(Vector3.Zero, 0f), Bullets);
    }

    private static void Ground(Scene scene)
    {
        const int samples = 33;
        var size = new Vector3(320f, 10f, 320f);
        var data = new TerrainData(samples, samples, size, samples, samples, 3) { ChunkQuads = 32 };
        var heights = new float[samples, samples];
        var weights = new float[samples, samples, 3];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                heights[z, x] = 0.1f;
                weights[z, x, 0] = 1f;
            }
        }
        data.SetHeights(0, 0, heights);
        data.SetAlphamaps(0, 0, weights);
        var ground = scene.CreateObject("Terrain");
        ground.Tag = "Terrain";
        ground.Layer = TerrainLayer;
        // Sunk by its own base height, so the snow's surface is at y = 0.
        ground.Transform.Position = new Vector3(-size.X * 0.5f, -size.Y * 0.1f, -size.Z * 0.5f);
        ground.AddComponent(new Terrain { TerrainData = data });
        ground.AddComponent(new TerrainCollider { TerrainData = data });
    }
}
