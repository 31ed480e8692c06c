using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// A test bed for physics and terrain: crates and balls dropped on a hilly, sunlit terrain, a camera
/// tagged "MainCamera" looking over it, and a click digs a pit where the pointer's ray meets the
/// ground (the crates there fall in); invisible walls keep the bodies on it. Left alone, it digs a pit under the crates by itself.
/// </summary>
public static class PhysicsDebugScene
{
    public const string Name = "PhysicsDebug";
    public const int TerrainLayer = 8;

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var env = scene.Runtime.Rendering;
        env.Reset();
        env.FogDensity = 0.006f;
        // Snow is near white: keep sun plus ambient under one so slopes and the pit still shade.
        env.AmbientIntensity = 0.85f;

        ModelKit.Sun(scene, 42f, -35f, 0.8f);

        const int samples = 129;
        var data = new TerrainData(samples, samples, new Vector3(64f, 8f, 64f), 129, 129, 3) { ChunkQuads = 64 };
        var heights = new float[samples, samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                heights[z, x] = 0.4f + (0.08f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f));
            }
        }
        data.SetHeights(0, 0, heights);
        PaintRoad(data);

        var ground = scene.CreateObject("Terrain");
        ground.Tag = "Terrain";
        ground.Layer = TerrainLayer;
        ground.Transform.Position = new Vector3(-32f, 0f, -32f);
        ground.AddComponent(new Terrain { TerrainData = data });
        ground.AddComponent(new TerrainCollider());
        // A crate or ball knocked hard would roll off the edge of the small map.
        AreaFence.Build(scene, Vector2.Zero, 31.5f, -2f, 60f);

        var crateMesh = MeshBuilder.Box(1f, 0.7f, 1.2f);
        var ballMesh = MeshBuilder.Sphere(0.45f, 20, 12);
        var crateWood = new Material("Crate", new Color(0.85f, 0.52f, 0.2f));
        var ballPaint = new Material("Ball", new Color(0.8f, 0.15f, 0.12f));
        for (int i = 0; i < 24; i++)
        {
            bool ball = i % 4 == 0;
            var o = scene.CreateObject(ball ? $"Ball {i}" : $"Crate {i}");
            o.Transform.Position = new Vector3(((i % 6) * 1.6f) - 4f, 8f + (i * 0.7f), ((i / 6) * 1.6f) - 2.4f);
            o.Transform.Rotation = Rotations.Euler(i * 11f, i * 23f, 0f);
            if (ball)
            {
                o.AddComponent(new SphereCollider { Radius = 0.45f });
            }
            else
            {
                o.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.7f, 1.2f) });
            }
            o.AddComponent(new Rigidbody { Mass = 1f + (i % 3) });
            o.AddComponent(new MeshFilter { SharedMesh = ball ? ballMesh : crateMesh });
            o.AddComponent(new MeshRenderer { SharedMaterial = ball ? ballPaint : crateWood });
        }

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 12f, -15f);
        camera.Transform.LookAt(new Vector3(0f, 2.5f, 0f));
        camera.AddComponent(new Camera { FieldOfView = 55f, FarClipPlane = 300f });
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
                road[z, x, 2] = 1f;
            }
        }
        data.SetAlphamaps(90, 0, road);
    }

    /// <summary>
    /// On a click, casts from the camera through the pointer and digs a round pit where it lands.
    /// Demo behaviour: when nobody has pressed a key or button by <see cref="DemoDelay"/> seconds,
    /// it digs a deeper pit under the middle of the crates by itself, so an unattended run (a
    /// screenshot, a bench) shows crates resting in a dug pit.
    /// </summary>
    private sealed class DigOnClick : Script
    {
        public float Depth = 0.1f;
        public float Radius = 3f;
        public float DemoDelay = 1f;
        public int DemoDigs = 3;
        public float DemoInterval = 0.3f;
        public float DemoRadius = 4.5f;
        public Vector3 DemoPoint = new(0f, 0f, 0f);

        private Camera? _camera;
        private float _startTime;
        private int _demoDone;
        private bool _touched;

        protected override void Start()
        {
            _camera = GetComponent<Camera>();
            _startTime = Time.Time;
        }

        protected override void Update()
        {
            _touched |= Input.AnyKey;
            if (!_touched && _demoDone < DemoDigs && Time.Time - _startTime >= DemoDelay + (_demoDone * DemoInterval))
            {
                _demoDone++;
                if (FindWithTag("Terrain")?.GetComponent<Terrain>() is { TerrainData: { } demoData } demoTerrain)
                {
                    Dig(demoTerrain, demoData, DemoPoint, DemoRadius);
                }
            }
            if (_camera == null || !Input.GetMouseButtonDown(0))
            {
                return;
            }
            var (origin, dir) = _camera.ScreenPointToRay(Input.MousePosition, Input.ScreenSize);
            if (Physics.Raycast(origin, dir, out var hit, 500f, 1 << TerrainLayer)
                && hit.Collider.GetComponent<Terrain>() is { TerrainData: { } data } terrain)
            {
                Dig(terrain, data, hit.Point, Radius);
            }
        }

        private void Dig(Terrain terrain, TerrainData data, Vector3 point, float radius)
        {
            var (cx, cz) = terrain.WorldToSample(point);
            int r = Math.Max(1, (int)MathF.Ceiling(radius / data.CellSizeX));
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
                    float bowl = 1f - (d * d);
                    block[z - z0, x - x0] = MathF.Max(0f, block[z - z0, x - x0] - (Depth * bowl));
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
