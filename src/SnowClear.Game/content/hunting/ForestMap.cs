using System.Numerics;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Hunting;

/// <summary>Where the test range is shot from and where its target boards stand.</summary>
/// <param name="FiringPoint">On the ground behind the bench, at the near end of the lane.</param>
/// <param name="Direction">Down the lane, level and of unit length.</param>
/// <param name="BoardSlots">Ground points down the lane at <see cref="ForestMap.BoardDistances"/> from the firing point.</param>
/// <param name="Lane">The cleared strip; nothing stands in it but the bench and the boards.</param>
public sealed record ForestRange(Vector3 FiringPoint, Vector3 Direction, IReadOnlyList<Vector3> BoardSlots, Bounds Lane);

/// <summary>
/// The hunting levels' forest: a rolling snowy terrain bigger than the hunting area, pines, boulders,
/// fallen logs and stumps with static colliders, a frozen lake, a clearing where the hunter starts,
/// a trail through the woods, a test range lane in the south-west corner and an invisible fence
/// round the area. Only the scenery: the hunter, the deer and the boards are placed by others
/// from the points it hands back.
/// </summary>
public sealed class ForestMap
{
    /// <summary>The terrain square, centred on the world origin.</summary>
    public const float TerrainSize = 400f;

    /// <summary>Half the side of the hunting area; the fence stands here.</summary>
    public const float AreaHalf = 150f;

    /// <summary>How far a camera needs to see: with the forest's fog (<see cref="TuneWeather"/>) nothing shows beyond.</summary>
    public const float ViewDistance = 180f;

    // Fog of the forest's weathers: thick enough at the view distance to hide where drawing stops,
    // thin enough that a deer at 100 m still shows.
    private const float MinFogDensity = 0.010f;
    private const float MaxFogDensity = 0.016f;

    /// <summary>Distances of the target board slots from the firing point.</summary>
    public static readonly float[] BoardDistances = [25f, 50f, 100f];

    // The layout. The start clearing and the range sit in the south-west corner, the lake
    // north-east of the middle; the trail loops through the spawn points and round the lake.
    private static readonly Vector2 Start = new(-122f, -120f);
    private const float StartYaw = 45f;
    private static readonly Vector2 LakeCentre = new(55f, 62f);
    public const float LakeRadius = 32f;
    private static readonly Vector2 RangeFrom = new(-118f, -138f);
    private const float LaneLength = 120f;
    private const float LaneHalfWidth = 6f;
    private static readonly Vector2[] Spawns = [new(-40f, 30f), new(0f, 110f), new(100f, 10f), new(30f, -50f)];

    private static readonly Vector2[] TrailPoints =
    [
        Start, new(-80f, -80f), Spawns[0], new(-30f, 80f), Spawns[1], new(45f, 106f),
        new(98f, 64f), Spawns[2], new(70f, -30f), Spawns[3], new(-40f, -90f), new(-90f, -118f), Start,
    ];

    private readonly TerrainData _data;

    private ForestMap(SceneObject root, Terrain terrain)
    {
        Root = root;
        Terrain = terrain;
        _data = terrain.TerrainData!;
    }

    public SceneObject Root { get; }

    public Terrain Terrain { get; }

    /// <summary>The hunter's feet at the start, on the ground of the clearing.</summary>
    public Vector3 PlayerStart { get; private set; }

    /// <summary>The hunter's heading at the start, degrees about y (0 looks along +z): into the woods.</summary>
    public float PlayerStartYaw => StartYaw;

    /// <summary>Four clear points on the ground, spread over the area, where deer may come into play.</summary>
    public IReadOnlyList<Vector3> SpawnPoints { get; private set; } = [];

    /// <summary>The hunting area inside the fence, from below the lowest ground to well above the trees.</summary>
    public Bounds Area { get; private set; }

    public ForestRange TestRange { get; private set; } = null!;

    /// <summary>A fallen log between the start and the firing point, low enough to jump onto.</summary>
    public SceneObject StepLog { get; private set; } = null!;

    /// <summary>The trail's corners on the ground, a closed loop from the start; no tree stands on it.</summary>
    public IReadOnlyList<Vector3> Trail { get; private set; } = [];

    /// <summary>
    /// Every placed prop (pines, rocks, logs, stumps, the bench, the posts); each has a static
    /// collider. The forest's are drawn by the meshes of <see cref="Tiles"/>, the range's by their own renderers.
    /// </summary>
    public IReadOnlyList<SceneObject> Scenery => _scenery;

    /// <summary>The middle of the frozen lake, on the ice; its shore is <see cref="LakeRadius"/> out.</summary>
    public Vector3 Lake { get; private set; }

    /// <summary>The drawn pines, rocks, logs and stumps, one mesh per square of the forest.</summary>
    public IReadOnlyList<SceneObject> Tiles => _tiles;

    private readonly List<SceneObject> _scenery = [];
    private readonly List<SceneObject> _tiles = [];
    private readonly MeshBuilder?[] _tileMeshes = new MeshBuilder?[TileCount * TileCount];

    // Per square, what is not a pine, and where its pines stand: from afar a renderer may draw
    // the pines as pictures of their models (see Impostors).
    private readonly MeshBuilder?[] _tileRest = new MeshBuilder?[TileCount * TileCount];
    private readonly List<ImpostorPlacement>?[] _tilePines = new List<ImpostorPlacement>?[TileCount * TileCount];
    private Mesh[] _pineKinds = [];

    /// <summary>
    /// Puts the forest's versions of the mode screen's weathers into a scene's switcher: the same
    /// sky, light and snowfall, the fog held to what the woods need.
    /// </summary>
    public static void TuneWeather(SkyEnvironmentSwitcher switcher)
    {
        ArgumentNullException.ThrowIfNull(switcher);
        foreach (var look in SkyEnvironmentSwitcher.Stock)
        {
            var forest = look.Name == NightLook ? Moonlit(look) : look;
            switcher.Add(forest with { FogDensity = Mathf.Clamp(forest.FogDensity, MinFogDensity, MaxFogDensity) });
        }
    }

    /// <summary>The stock night, by the name the weather setting picks it.</summary>
    public const string NightLook = "SpaceScene4";

    /// <summary>
    /// The night in the woods: a full moon on the snow, bright enough to make out a deer at 80 m
    /// against it, with thinner, bluer fog than the town's night.
    /// </summary>
    private static SkyEnvironment Moonlit(SkyEnvironment night) => night with
    {
        SkyTop = new Color(0.03f, 0.05f, 0.12f),
        SkyHorizon = new Color(0.14f, 0.18f, 0.3f),
        Ambient = new Color(0.34f, 0.4f, 0.58f),
        AmbientIntensity = 0.95f,
        FogColor = new Color(0.12f, 0.15f, 0.25f),
        FogDensity = 0.011f,
        SunColor = new Color(0.66f, 0.76f, 1f),
        SunIntensity = 0.6f,
    };

    public float GroundHeight(float x, float z) => Terrain.SampleHeight(new Vector3(x, 0f, z));

    public Vector3 OnGround(Vector2 p) => new(p.X, GroundHeight(p.X, p.Y), p.Y);

    public static ForestMap Build(Scene scene, Palette p)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(p);
        var env = scene.Runtime.Rendering;
        env.Reset();
        env.Snowfall = true;
        env.SnowStrength = 0.4f;
        env.FogDensity = MinFogDensity;
        // Low winter sun, so slopes and trunks shade.
        Sun(scene, 28f, -35f, 0.9f);

        var root = scene.CreateObject("Forest");
        var map = new ForestMap(root, BuildTerrain(scene, root));
        map.Lay(scene, p);
        return map;
    }

    private void Lay(Scene scene, Palette p)
    {
        PlayerStart = OnGround(Start);
        SpawnPoints = [.. Spawns.Select(OnGround)];
        Trail = [.. TrailPoints.Select(OnGround)];
        Area = Bounds.FromMinMax(new Vector3(-AreaHalf, -1f, -AreaHalf), new Vector3(AreaHalf, TerrainHeight + 30f, AreaHalf));

        var dir = new Vector3(1f, 0f, 0f);
        var from = OnGround(RangeFrom);
        var slots = BoardDistances.Select(d => OnGround(RangeFrom + new Vector2(d, 0f))).ToArray();
        var laneMin = new Vector3(RangeFrom.X - 8f, from.Y - 5f, RangeFrom.Y - LaneHalfWidth);
        var laneMax = new Vector3(RangeFrom.X + LaneLength, from.Y + 10f, RangeFrom.Y + LaneHalfWidth);
        TestRange = new ForestRange(from, dir, slots, Bounds.FromMinMax(laneMin, laneMax));

        var white = new Material("Forest", Color.White);
        var ice = scene.CreateObject("Frozen lake", Root);
        Lake = OnGround(LakeCentre) + new Vector3(0f, 0.04f, 0f);
        Part(scene, "Ice", ice, ForestModels.IceSheet("Ice"), white, Lake, scale: new Vector3(LakeRadius + 1.5f, 1f, LakeRadius + 1.5f));

        LayRange(scene, white, from, dir);
        LayTrees(scene);
        LayGroundProps(scene);
        DrawTiles(scene, white);
        Fence(scene);
    }

    private void LayRange(Scene scene, Material white, Vector3 from, Vector3 dir)
    {
        var range = scene.CreateObject("Test range", Root);
        // The bench a step in front of the firing point, square to the lane.
        var benchAt = from + (dir * 1.6f);
        var bench = Part(scene, "Bench", range, ForestModels.Bench("Bench"), white, new Vector3(benchAt.X, GroundHeight(benchAt.X, benchAt.Z), benchAt.Z), new Vector3(0f, 90f, 0f));
        bench.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 0.85f, 0.7f), Center = new Vector3(0f, 0.425f, 0f) });
        _scenery.Add(bench);
        var post = ForestModels.Post("Distance post");
        foreach (var slot in TestRange.BoardSlots)
        {
            // A post beside each slot tells its distance at a glance from the bench.
            var side = slot + new Vector3(0f, 0f, LaneHalfWidth - 1f);
            var marker = Part(scene, "Distance post", range, post, white, new Vector3(side.X, GroundHeight(side.X, side.Z), side.Z), scale: new Vector3(1f, 1.4f, 1f));
            marker.AddComponent(new BoxCollider { Size = new Vector3(0.13f, 1f, 0.13f), Center = new Vector3(0f, 0.5f, 0f) });
            _scenery.Add(marker);
        }

        // The log the walk from the start crosses: half a metre high, square across the way to the bench.
        var way = RangeFrom - Start;
        float yaw = MathF.Atan2(way.X, way.Y) * Mathf.Rad2Deg;
        StepLog = Log(scene, range, ForestModels.Log("Log"), white, Vector2.Lerp(Start, RangeFrom, 0.45f), yaw, 4.5f, 0.25f);
        StepLog.Name = "Step log";
    }

    private void LayTrees(Scene scene)
    {
        var trees = scene.CreateObject("Pines", Root);
        Mesh[] kinds = _pineKinds =
        [
            ForestModels.Pine(3, 0.34f, ForestModels.Needles, "Pine"),
            ForestModels.Pine(4, 0.28f, ForestModels.DarkNeedles, "Spruce"),
            ForestModels.Pine(3, 0.3f, ForestModels.DarkNeedles, "Young pine"),
        ];
        var random = new GameRandom(1515);
        // One chance of a tree in each cell of a grid, jittered so no rows show.
        const float cell = 9.5f;
        int cells = (int)((TerrainSize - 8f) / cell);
        float first = -cells * cell * 0.5f;
        for (int row = 0; row < cells; row++)
        {
            for (int col = 0; col < cells; col++)
            {
                var at = new Vector2(first + (col * cell) + random.Range(0.5f, cell - 0.5f), first + (row * cell) + random.Range(0.5f, cell - 0.5f));
                // Thicker in groves, thinner between them.
                float grove = Noise.Perlin((at.X * 0.02f) + 11f, (at.Y * 0.02f) + 3f);
                if (random.Value > 0.35f + grove * 0.6f || !TreeMayStand(at))
                {
                    continue;
                }
                int kind = random.Range(0, kinds.Length);
                float height = random.Range(7f, 13f) * (kind == 2 ? 0.6f : 1f);
                float yaw = random.Range(0f, 360f);
                var foot = OnGround(at) - new Vector3(0f, 0.2f, 0f);
                var tree = Tiled(scene, kinds[kind].Name, trees, kinds[kind], foot, new Vector3(0f, yaw, 0f), new Vector3(height), pine: kind);
                // The trunk and the dense middle stop a walker; the outer needles do not.
                tree.AddComponent(new CapsuleCollider { Radius = 0.04f, Height = 0.6f, Center = new Vector3(0f, 0.3f, 0f) });
                _scenery.Add(tree);
            }
        }
    }

    /// <summary>
    /// A prop's node at its pose, carrying only its collider: its mesh goes into the mesh of its
    /// square of the forest, one draw call for all the props there (software GL pays dearly for
    /// many small draws, and culling whole squares still drops most of the forest).
    /// </summary>
    private SceneObject Tiled(Scene scene, string name, SceneObject parent, Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, int pine = -1)
    {
        var node = Node(scene, name, parent, position, euler);
        node.Transform.LocalScale = scale;
        int tx = Math.Clamp((int)((position.X + (TerrainSize * 0.5f)) / TileSize), 0, TileCount - 1);
        int tz = Math.Clamp((int)((position.Z + (TerrainSize * 0.5f)) / TileSize), 0, TileCount - 1);
        int tile = (tz * TileCount) + tx;
        (_tileMeshes[tile] ??= new MeshBuilder()).Append(mesh, node.Transform.WorldMatrix, keepColors: true);
        if (pine >= 0)
        {
            (_tilePines[tile] ??= []).Add(new ImpostorPlacement(pine, node.Transform.WorldMatrix));
        }
        else
        {
            (_tileRest[tile] ??= new MeshBuilder()).Append(mesh, node.Transform.WorldMatrix, keepColors: true);
        }
        return node;
    }

    private void DrawTiles(Scene scene, Material white)
    {
        var tiles = scene.CreateObject("Forest tiles", Root);
        for (int i = 0; i < _tileMeshes.Length; i++)
        {
            if (_tileMeshes[i] is { } b)
            {
                var mesh = b.ToMesh($"Forest tile {i % TileCount},{i / TileCount}");
                mesh.RecalculateBounds();
                var tile = Part(scene, mesh.Name, tiles, mesh, white, Vector3.Zero);
                if (_tilePines[i] is { } pines)
                {
                    var rest = _tileRest[i]?.ToMesh(mesh.Name + " without pines");
                    rest?.RecalculateBounds();
                    tile.AddComponent(new Impostors { Models = _pineKinds, Placements = [.. pines], Rest = rest });
                }
                _tiles.Add(tile);
            }
        }
    }

    private const float TileSize = 25f;
    private const int TileCount = (int)(TerrainSize / TileSize);

    private void LayGroundProps(Scene scene)
    {
        var ground = scene.CreateObject("Rocks and logs", Root);
        Mesh[] rocks = [ForestModels.Rock(1, "Rock"), ForestModels.Rock(7, "Rock"), ForestModels.Rock(13, "Rock")];
        var log = ForestModels.Log("Log");
        var stump = ForestModels.Stump("Stump");
        var random = new GameRandom(2929);
        int placed = 0;
        for (int tries = 0; tries < 900 && placed < 150; tries++)
        {
            var at = new Vector2(random.Range(-AreaHalf - 30f, AreaHalf + 30f), random.Range(-AreaHalf - 30f, AreaHalf + 30f));
            if (!TreeMayStand(at) || NearProp(at, 2.5f))
            {
                continue;
            }
            float pick = random.Value;
            if (pick < 0.5f)
            {
                float size = random.Range(0.8f, 2.6f);
                var scale = new Vector3(size * random.Range(1f, 1.5f), size * random.Range(0.6f, 0.9f), size);
                var rock = Tiled(scene, "Rock", ground, rocks[placed % rocks.Length], OnGround(at), new Vector3(0f, random.Range(0f, 360f), 0f), scale);
                rock.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.65f, 0.8f), Center = new Vector3(0f, 0.1f, 0f) });
                _scenery.Add(rock);
            }
            else if (pick < 0.8f)
            {
                Log(scene, ground, log, null, at, random.Range(0f, 180f), random.Range(3f, 7f), random.Range(0.18f, 0.32f));
            }
            else
            {
                float d = random.Range(0.4f, 0.7f);
                var s = Tiled(scene, "Stump", ground, stump, OnGround(at) - new Vector3(0f, 0.05f, 0f), new Vector3(0f, random.Range(0f, 360f), 0f), new Vector3(d, random.Range(0.35f, 0.6f), d));
                s.AddComponent(new BoxCollider { Size = new Vector3(0.85f, 1f, 0.85f), Center = new Vector3(0f, 0.5f, 0f) });
                _scenery.Add(s);
            }
            placed++;
        }
    }

    /// <summary>A fallen trunk of <paramref name="length"/> lying on the ground at a heading; drawn by itself given a material, else by its tile.</summary>
    private SceneObject Log(Scene scene, SceneObject parent, Mesh mesh, Material? own, Vector2 at, float yaw, float length, float radius)
    {
        // Along the slope: each end rests on the ground under it.
        float rad = yaw * Mathf.Deg2Rad;
        var along = new Vector2(MathF.Cos(rad), -MathF.Sin(rad)) * (length * 0.5f);
        float h0 = GroundHeight(at.X - along.X, at.Y - along.Y), h1 = GroundHeight(at.X + along.X, at.Y + along.Y);
        float pitch = MathF.Atan2(h1 - h0, length) * Mathf.Rad2Deg;
        var centre = new Vector3(at.X, ((h0 + h1) * 0.5f) + (radius * 0.85f), at.Y);
        var euler = new Vector3(0f, yaw, pitch);
        var size = new Vector3(length, radius * 2f, radius * 2f);
        var log = own != null ? Part(scene, "Log", parent, mesh, own, centre, euler, size) : Tiled(scene, "Log", parent, mesh, centre, euler, size);
        log.AddComponent(new CapsuleCollider { Direction = 0, Radius = 0.5f, Height = 1f });
        _scenery.Add(log);
        return log;
    }

    /// <summary>Invisible walls along the area's edges, so nobody walks off the map.</summary>
    private void Fence(Scene scene)
    {
        var fence = scene.CreateObject("Area fence", Root);
        float h = TerrainHeight + 40f;
        for (int i = 0; i < 4; i++)
        {
            var side = scene.CreateObject("Fence", fence);
            bool alongX = i < 2;
            float s = (i % 2 == 0 ? -1f : 1f) * (AreaHalf + 0.5f);
            side.Transform.Position = alongX ? new Vector3(0f, h * 0.5f - 5f, s) : new Vector3(s, h * 0.5f - 5f, 0f);
            side.AddComponent(new BoxCollider { Size = alongX ? new Vector3(AreaHalf * 2f + 2f, h, 1f) : new Vector3(1f, h, AreaHalf * 2f + 2f) });
        }
    }

    private bool NearProp(Vector2 at, float radius)
    {
        foreach (var o in _scenery)
        {
            var q = o.Transform.Position;
            if (Vector2.DistanceSquared(new Vector2(q.X, q.Z), at) < radius * radius)
            {
                return true;
            }
        }
        return false;
    }

    private static bool TreeMayStand(Vector2 at)
    {
        if (Vector2.Distance(at, LakeCentre) < LakeRadius + 4f
            || Vector2.Distance(at, Start) < 12f
            || LaneWeight(at) > 0f
            || TrailDistance(at) < 3.5f
            || MathF.Abs(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y)) - AreaHalf) < 1.5f)
        {
            return false;
        }
        foreach (var s in Spawns)
        {
            if (Vector2.Distance(at, s) < 6f)
            {
                return false;
            }
        }
        return true;
    }

    // ---------------------------------------------------------------- terrain

    private const int Samples = 97;
    private const float TerrainHeight = 40f;

    private static Terrain BuildTerrain(Scene scene, SceneObject root)
    {
        // 4 m cells in 50 m chunks: the hills are broad enough for them, and the culled view
        // stays near 7k triangles.
        var size = new Vector3(TerrainSize, TerrainHeight, TerrainSize);
        var data = new TerrainData(Samples, Samples, size, Samples, Samples, 3) { ChunkQuads = 12 };
        var heights = new float[Samples, Samples];
        var splat = new float[Samples, Samples, 3];
        float cell = TerrainSize / (Samples - 1);
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                var at = new Vector2((x * cell) - (TerrainSize * 0.5f), (z * cell) - (TerrainSize * 0.5f));
                heights[z, x] = Mathf.Clamp01(Height(at) / TerrainHeight);
                // Snow, a little earth showing on the trail, grey shading in the hollows for texture.
                float trail = 1f - Smooth(1.5f, 4f, TrailDistance(at));
                float shade = Noise.Perlin((at.X * 0.07f) + 5f, (at.Y * 0.07f) + 9f) * 0.14f;
                float earth = trail * 0.22f;
                splat[z, x, 0] = 1f - earth - shade;
                splat[z, x, 1] = earth;
                splat[z, x, 2] = shade;
            }
        }
        data.SetHeights(0, 0, heights);
        data.SetAlphamaps(0, 0, splat);

        var ground = scene.CreateObject("Forest terrain", root);
        ground.Tag = "Terrain";
        ground.Transform.Position = new Vector3(-TerrainSize * 0.5f, 0f, -TerrainSize * 0.5f);
        var terrain = new Terrain { TerrainData = data };
        ground.AddComponent(terrain);
        ground.AddComponent(new TerrainCollider { TerrainData = data });
        return terrain;
    }

    /// <summary>Ground height in metres at a world point (x, z), before anything stands on it.</summary>
    private static float Height(Vector2 at)
    {
        float h = RawHeight(at);
        // The range lane: a straight, even strip so a board at 100 m is in plain sight.
        float lane = LaneWeight(at);
        if (lane > 0f)
        {
            float t = Mathf.Clamp01((at.X - RangeFrom.X) / LaneLength);
            float level = Mathf.LerpUnclamped(RawHeight(RangeFrom), RawHeight(RangeFrom + new Vector2(LaneLength, 0f)), t);
            h = Mathf.LerpUnclamped(h, level, lane);
        }
        // The start clearing: nearly level.
        float clearing = 1f - Smooth(8f, 20f, Vector2.Distance(at, Start));
        h = Mathf.LerpUnclamped(h, RawHeight(Start), clearing * 0.8f);
        // The lake: a level basin, its banks easing up into the hills.
        float r = Vector2.Distance(at, LakeCentre);
        float lakeLevel = RawHeight(LakeCentre) - 1.6f;
        float bank = Smooth(LakeRadius - 1f, LakeRadius + 18f, r);
        return Mathf.LerpUnclamped(lakeLevel, h, bank);
    }

    /// <summary>Rolling hills, rising into ridges beyond the fence.</summary>
    private static float RawHeight(Vector2 at)
    {
        float broad = Noise.Perlin((at.X * 0.011f) + 3.3f, (at.Y * 0.011f) + 7.1f) - 0.5f;
        float mid = Noise.Perlin((at.X * 0.031f) + 1.7f, (at.Y * 0.031f) + 4.9f) - 0.5f;
        float fine = Noise.Perlin((at.X * 0.06f) + 8.2f, (at.Y * 0.06f) + 2.4f) - 0.5f;
        float edge = MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y));
        float ridge = Smooth(AreaHalf - 25f, TerrainSize * 0.5f, edge);
        return 12f + (16f * broad) + (5f * mid) + (1f * fine) + (16f * ridge * ridge);
    }

    /// <summary>1 inside the range lane, easing to 0 a few metres outside it.</summary>
    private static float LaneWeight(Vector2 at)
    {
        float across = MathF.Abs(at.Y - RangeFrom.Y);
        float before = RangeFrom.X - 8f - at.X, after = at.X - (RangeFrom.X + LaneLength);
        float outside = MathF.Max(across - LaneHalfWidth, MathF.Max(before, after));
        return 1f - Smooth(0f, 6f, outside);
    }

    private static float TrailDistance(Vector2 at)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < TrailPoints.Length; i++)
        {
            var a = TrailPoints[i];
            var ab = TrailPoints[i + 1] - a;
            float t = Mathf.Clamp01(Vector2.Dot(at - a, ab) / ab.LengthSquared());
            best = MathF.Min(best, Vector2.Distance(at, a + (ab * t)));
        }
        return best;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Mathf.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - (2f * t));
    }
}
