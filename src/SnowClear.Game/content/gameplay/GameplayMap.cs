using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Effects;
using SnowClear.Game.Machines;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// The snowy town edge every snow-clearing level plays on: open snow, a road north to south with
/// walls, a spur east to the dump site, houses, pines and street lights, and the three dig sites
/// (where <see cref="TownSites"/> puts them) whose terrain really sinks under the bucket.
/// </summary>
public static class GameplayMap
{
    public static readonly Vector3 SiteSize = new(32f, 5f, 32f);
    public static readonly Vector3 DriftSize = new(12f, 3f, 40f);

    /// <summary>The open snow is a square of this side, centred on the origin.</summary>
    public const float GroundSize = 420f;

    /// <summary>The map's parts the machines meet: the dig sites, the walls and the loose snow they drive through.</summary>
    public sealed record Map(Terrain[] DigSites, SceneObject Walls, TownSnow Snow);

    public static Map Build(Scene scene, Palette p)
    {
        var env = scene.Runtime.Rendering;
        env.Reset();
        env.Snowfall = true;
        env.SnowStrength = 0.35f;
        env.FogDensity = 0.006f;

        ModelKit.Sun(scene, 42f, -40f, 0.9f);

        // Open snow everywhere; the physics ground is a thick box so nothing falls through.
        var ground = Part(scene, "Ground", null, MeshBuilder.Plane(GroundSize, GroundSize, 1, 1), p.Snow, new Vector3(0f, -0.02f, 0f));
        ground.Tag = "Ground";
        // What the machines press into the snow, shown by the ground's own material.
        var marks = ground.AddComponent<SnowMarks>();
        var groundSnow = new Material(p.Snow) { MainTexture = marks.Create(Vector2.Zero, GroundSize, 0f) };
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = groundSnow;
        var groundCollider = ground.AddComponent(new BoxCollider { Size = new Vector3(GroundSize, 2f, GroundSize), Center = new Vector3(0f, -1f, 0f) });

        var roads = scene.CreateObject("Roads");
        Box(scene, "Main road", roads, p.Asphalt, new Vector3(0f, 0.01f, 0f), new Vector3(12f, 0.02f, 400f));
        Box(scene, "Dump road", roads, p.Asphalt, new Vector3(38f, 0.012f, -40f), new Vector3(64f, 0.02f, 10f));
        for (float z = -190f; z < 190f; z += 8f)
        {
            Box(scene, "Road line", roads, p.Lamp, new Vector3(0f, 0.025f, z), new Vector3(0.25f, 0.01f, 3f));
        }

        // Walls along the road north of the dig sites; the road level fails on touching one.
        var walls = scene.CreateObject("Walls");
        foreach (float side in new[] { -7.5f, 7.5f })
        {
            var wall = Props.Wall(scene, p, walls, new Vector3(side, 0f, 140f), 0f, 70f);
            wall.AddComponent(new BoxCollider { Size = Vector3.One });
        }

        var scenery = scene.CreateObject("Scenery");
        var random = new GameRandom(7);
        for (int i = 0; i < 6; i++)
        {
            Props.House(scene, p, scenery, new Vector3(-26f, 0f, -120f + (i * 28f)), 90f, new Vector3(9f, 4.5f + (i % 2), 7f));
        }
        for (int i = 0; i < 44; i++)
        {
            float x = random.Range(0, 2) == 0 ? random.Range(-180f, -70f) : random.Range(90f, 180f);
            float z = random.Range(-180f, 180f);
            Props.Pine(scene, p, scenery, new Vector3(x, 0f, z), random.Range(5f, 9f));
        }
        for (float z = -120f; z <= 120f; z += 30f)
        {
            Props.StreetLight(scene, p, scenery, new Vector3(8f, 0f, z), -90f);
        }
        Props.SnowHeap(scene, p, scenery, new Vector3(-12f, 0f, -60f), 3f, 1.5f);
        Props.SnowHeap(scene, p, scenery, new Vector3(14f, 0f, -90f), 2.5f, 1.2f);

        // The dump site: a packed lot with a marker post.
        var dump = Box(scene, "Dump site", null, p.PackedSnow, TownSites.DumpSite + new Vector3(0f, 0.015f, 0f), new Vector3(22f, 0.02f, 22f));
        Part(scene, "Dump marker", dump, Meshes.UnitCylinder, p.WarningStripe, new Vector3(9f, 1.5f, 9f), scale: new Vector3(0.2f, 3f, 0.2f));

        var sites = new[]
        {
            DigSite(scene, "Snow heap A", TownSites.SiteA, SiteSize, 0.6f),
            DigSite(scene, "Snow heap B", TownSites.SiteB, SiteSize, 0.6f),
            RoadSnow(scene, "Road snow", TownSites.RoadDrift, DriftSize),
        };
        // The road, the spur and the dump lot are ploughed; the rest lies under fresh snow.
        var snow = new TownSnow
        {
            Ground = groundCollider as Collider,
            Cleared =
            [
                (-6.5f, -200f, 6.5f, 200f),
                (6f, -45.5f, 70f, -34.5f),
                (TownSites.DumpSite.X - 11.5f, TownSites.DumpSite.Z - 11.5f, TownSites.DumpSite.X + 11.5f, TownSites.DumpSite.Z + 11.5f),
            ],
        };
        return new Map(sites, walls, snow);
    }

    /// <summary>A square of terrain with a round heap of snow in its middle; the bucket digs it.</summary>
    private static Terrain DigSite(Scene scene, string name, Vector3 origin, Vector3 size, float peak)
    {
        const int samples = 65;
        var data = new TerrainData(samples, samples, size, 64, 64, 3);
        var heights = new float[samples, samples];
        float c = (samples - 1) / 2f;
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                float r = MathF.Sqrt(((x - c) * (x - c)) + ((z - c) * (z - c))) / c;
                float heap = r < 0.75f ? peak * MathF.Pow(MathF.Cos(r / 0.75f * MathF.PI / 2f), 1.3f) : 0f;
                // A little noise so the heap does not look turned on a lathe.
                heap += (Noise.Perlin(x * 0.15f, z * 0.15f) - 0.5f) * 0.04f * (1f - r);
                heights[z, x] = Mathf.Clamp(heap + 0.01f, 0f, 1f);
            }
        }
        data.SetHeights(0, 0, heights);
        return TerrainObject(scene, name, origin, data);
    }

    /// <summary>A long drift of snow lying across the road.</summary>
    private static Terrain RoadSnow(Scene scene, string name, Vector3 origin, Vector3 size)
    {
        const int w = 25, h = 81;
        var data = new TerrainData(w, h, size, 32, 64, 3);
        var heights = new float[h, w];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float across = MathF.Sin(x / (float)(w - 1) * MathF.PI);
                float along = MathF.Sin(z / (float)(h - 1) * MathF.PI);
                heights[z, x] = Mathf.Clamp((0.35f * across * MathF.Sqrt(along)) + 0.01f, 0f, 1f);
            }
        }
        data.SetHeights(0, 0, heights);
        return TerrainObject(scene, name, origin, data);
    }

    private static Terrain TerrainObject(Scene scene, string name, Vector3 origin, TerrainData data)
    {
        var o = scene.CreateObject(name);
        o.Tag = "Terrain";
        o.Transform.Position = origin;
        // All snow to begin with; digging shows the earth below (weights: snow, earth, road).
        int aw = data.AlphamapWidth, ah = data.AlphamapHeight;
        var weights = new float[ah, aw, data.AlphamapLayers];
        for (int z = 0; z < ah; z++)
        {
            for (int x = 0; x < aw; x++)
            {
                weights[z, x, 0] = 1f;
            }
        }
        data.SetAlphamaps(0, 0, weights);
        var terrain = new Terrain { TerrainData = data };
        o.AddComponent(terrain);
        o.AddComponent(new TerrainCollider { TerrainData = data });
        return terrain;
    }
}
