/*
 * Builds a small playground for rigid bodies on terrain that can be deformed while the scene runs.
 * Build fills the height map and paints the road before the data goes to the Terrain component,
 * then places the falling bodies, and last the camera object, which carries the DigOnClick script.
 * From then on the script drives everything: a click becomes a ray, the ray is tested against the
 * terrain layer, and Dig rewrites a block of heights and layer weights around the hit.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Content;

/// <summary>
/// A test bed for physics and terrain: crates and balls dropped on a hilly terrain, a camera
/// tagged "MainCamera" looking over it, and a click digs a pit where the pointer's ray meets the
/// ground (the crates there fall in).
/// </summary>
public static class PhysicsDebugScene
{
    public const string Name = "PhysicsDebug";
    /// <summary>
    /// Shared by the ground object and the ray mask in DigOnClick; if the two differed, clicks
    /// would no longer find the ground.
    /// </summary>
    public const int TerrainLayer = 8;

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        const int samples = 129;
        // 129 samples enclose 128 cells, so 64 units give cells of 0.5. The splat map gets the
        // same 129 by 129 resolution, because Dig uses one set of indices for both maps.
        var data = new TerrainData(samples, samples, new Vector3(64f, 8f, 64f), 129, 129, 3) { ChunkQuads = 64 };
        var heights = new float[samples, samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                // Arrays are indexed [z, x]. The product of sine and cosine stays within -1 and 1,
                // so heights lie between 0.32 and 0.48, and at a depth of 0.1 it takes four or
                // five clicks on one spot to reach the floor of 0.
                heights[z, x] = 0.4f + (0.08f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f));
            }
        }
        data.SetHeights(0, 0, heights);
        PaintRoad(data);

        var ground = scene.CreateObject("Terrain");
        ground.Tag = "Terrain";
        ground.Layer = TerrainLayer;
        // Shifts the terrain by half its 64 units, so that it is centred on the origin, under the
        // bodies and the camera's target.
        ground.Transform.Position = new Vector3(-32f, 0f, -32f);
        ground.AddComponent(new Terrain { TerrainData = data });
        ground.AddComponent(new TerrainCollider());

        for (int i = 0; i < 24; i++)
        {
            var o = scene.CreateObject(i % 4 == 0 ? $"Ball {i}" : $"Crate {i}");
            // Six columns by four rows, each body 0.7 higher than the one before, so they land one
            // after another. The integer division picks the row: i = 7 is column 1, row 1, at
            // (-2.4, 12.9, -0.8).
            o.Transform.Position = new Vector3(((i % 6) * 1.6f) - 4f, 8f + (i * 0.7f), ((i / 6) * 1.6f) - 2.4f);
            o.Transform.Rotation = Rotations.Euler(i * 11f, i * 23f, 0f);
            // Same test as in the name above, so keep the two in step; it gives 6 balls and 18
            // crates.
            if (i % 4 == 0)
            {
                o.AddComponent(new SphereCollider { Radius = 0.45f });
            }
            else
            {
                o.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.7f, 1.2f) });
            }
            o.AddComponent(new Rigidbody { Mass = 1f + (i % 3) });
        }

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 16f, -20f);
        camera.Transform.LookAt(new Vector3(0f, 3f, 0f));
        camera.AddComponent(new DigOnClick { Depth = 0.1f, Radius = 3f });
    }

    /// <summary>A grey road strip across the map.</summary>
    private static void PaintRoad(TerrainData data)
    {
        var road = new float[data.AlphamapHeight, 6, 3];
        for (int z = 0; z < data.AlphamapHeight; z++)
        {
            for (int x = 0; x < 6; x++)
            {
                // Layers 0 and 1 keep the zeros of the new array, so layer 2 carries the full
                // weight.
                road[z, x, 2] = 1f;
            }
        }
        // The strip covers columns 90 to 95 over the full depth, so the splat map must be at least
        // 96 columns wide.
        data.SetAlphamaps(90, 0, road);
    }

    /// <summary>On a click, casts from the camera through the pointer and digs a round pit where it lands.</summary>
    private sealed class DigOnClick : Script
    {
        /// <summary>
        /// Vertical angle in degrees. The ray is computed from this value alone, so it has to match
        /// the rendered view or pits appear away from the pointer.
        /// </summary>
        public float FieldOfView = 60f;
        public float Depth = 0.1f;
        public float Radius = 3f;

        protected override void Update()
        {
            if (!Input.GetMouseButtonDown(0))
            {
                return;
            }
            Vector3 dir = PointerRay(Input.MousePosition);
            // The mask 1 << 8 lets only the terrain layer stop the ray, so objects on other layers
            // in front of the ground do not block digging.
            if (Physics.Raycast(Transform.Position, dir, out var hit, 500f, 1 << TerrainLayer)
                && hit.Collider.GetComponent<Terrain>() is { TerrainData: { } data } terrain)
            {
                Dig(terrain, data, hit.Point);
            }
        }

        /// <summary>World direction through a pointer position (origin bottom left) of a perspective camera.</summary>
        private Vector3 PointerRay(Vector2 pointer)
        {
            Vector2 screen = Input.ScreenSize;
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            // Maps the pointer to -1..1 on both axes; the aspect ratio then widens the horizontal
            // part. On a 1280 by 720 screen, (960, 540) gives 0.5 and 0.5, which adds about 0.51
            // of Right and 0.29 of Up to Forward.
            float nx = ((pointer.X / screen.X) * 2f) - 1f;
            float ny = ((pointer.Y / screen.Y) * 2f) - 1f;
            return Vector3.Normalize(Transform.Forward + (Transform.Right * (nx * tanHalf * screen.X / screen.Y)) + (Transform.Up * (ny * tanHalf)));
        }

        private void Dig(Terrain terrain, TerrainData data, Vector3 point)
        {
            var (cx, cz) = terrain.WorldToSample(point);
            // Radius in samples: 3 / 0.5 = 6. The minimum of 1 keeps the division by r below valid
            // for a tiny radius. Only the x cell size is used, so the pit is round where cells are
            // square.
            int r = Math.Max(1, (int)MathF.Ceiling(Radius / data.CellSizeX));
            // Clips the square to the map. With cx = 2 and r = 6 the columns run from 0 to 8,
            // which is why the block is indexed by x - x0 and not from the centre.
            int x0 = Math.Max(0, cx - r), z0 = Math.Max(0, cz - r);
            int x1 = Math.Min(data.HeightmapWidth - 1, cx + r), z1 = Math.Min(data.HeightmapHeight - 1, cz + r);
            var block = data.GetHeights(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
            var splat = data.GetAlphamaps(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    float d = MathF.Sqrt(((x - cx) * (x - cx)) + ((z - cz) * (z - cz))) / r;
                    if (d >= 1f)
                    {
                        continue;
                    }
                    // Full depth in the centre, 75% of it halfway out and none at the rim, so the
                    // pit joins the ground without a step.
                    float bowl = 1f - (d * d);
                    block[z - z0, x - x0] = MathF.Max(0f, block[z - z0, x - x0] - (Depth * bowl));
                    // Moves the whole weight to layer 1, which also wipes the road's layer 2
                    // inside the pit.
                    splat[z - z0, x - x0, 0] = 0f;
                    splat[z - z0, x - x0, 1] = 1f;
                    splat[z - z0, x - x0, 2] = 0f;
                }
            }
            data.SetHeights(x0, z0, block);
            // The splat map here has the height map's resolution.
            if (data.AlphamapWidth == data.HeightmapWidth && data.AlphamapHeight == data.HeightmapHeight)
            {
                data.SetAlphamaps(x0, z0, splat);
            }
        }
    }
}
