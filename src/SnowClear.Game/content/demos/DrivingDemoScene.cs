using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Minimap;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// A snowy valley with a cleared road for trying the machines: the tracked excavator, the dump
/// truck and the wheel loader on their wheels, the chase camera, the driving HUD and the minimap.
/// Keys 1, 2 and 3 hand the controls to the excavator, the truck or the loader.
/// </summary>
public static class DrivingDemoScene
{
    public const string Name = "DrivingDemo";
    public const int TerrainLayer = 8;

    /// <summary>The valley is a square of this side, centred on the origin.</summary>
    public const float TerrainSize = 200f;

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var p = new Palette();
        var env = scene.Runtime.Rendering;
        env.Reset();
        env.SkyTopColor = new Color(0.36f, 0.52f, 0.76f);
        env.SkyHorizonColor = new Color(0.84f, 0.88f, 0.93f);
        env.Fog = FogMode.ExponentialSquared;
        env.FogColor = env.SkyHorizonColor;
        env.FogDensity = 0.008f;
        env.Snowfall = true;
        env.SnowStrength = 0.4f;
        // One physics step per 60 Hz frame, so the chase camera sees the machines move every frame.
        scene.Runtime.Time.FixedDeltaTime = 1f / 60f;
        // The HUD's mode buttons remember a steering mode only in driving mode.
        GlobalScripts.OnDrive = true;

        ModelKit.Sun(scene, 40f, -30f, 0.9f);

        var terrain = BuildTerrain(scene);
        float Ground(float x, float z) => terrain.SampleHeight(new Vector3(x, 0f, z));

        var excavator = MachineModels.Excavator(scene, p);
        var truck = MachineModels.Truck(scene, p);
        var loader = MachineModels.Loader(scene, p);
        Place(excavator.Root, new Vector3(-9f, 0f, -6f), Ground);
        Place(truck.Root, new Vector3(2f, 0f, -8f), Ground);
        Place(loader.Root, new Vector3(10f, 0f, -4f), Ground);

        var excavatorDrive = MachineRigs.MakeDrivable(excavator.Root, MachineSpec.Excavator);
        var truckDrive = MachineRigs.MakeDrivable(truck.Root, MachineSpec.Truck);
        var loaderDrive = MachineRigs.MakeDrivable(loader.Root, MachineSpec.Loader);

        MapEdges.Build(scene, p, Vector2.Zero, TerrainSize * 0.5f, Ground);

        var props = scene.CreateObject("Props");
        for (int i = 0; i < 14; i++)
        {
            float x = i % 2 == 0 ? -20f - (i * 1.7f) : 18f + (i * 1.9f);
            float z = -60f + (i * 9f);
            Props.Pine(scene, p, props, new Vector3(x, Ground(x, z), z), 6f + (i % 4));
        }
        for (int i = 0; i < 5; i++)
        {
            float x = i % 2 == 0 ? -6f : 8f;
            float z = 14f + (i * 12f);
            Props.SnowHeap(scene, p, props, new Vector3(x, Ground(x, z), z), 1.8f, 1.1f);
        }

        var cameraObject = scene.CreateObject("VehicleCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>().FieldOfView = 58f;
        var chase = cameraObject.AddComponent<ChaseCamera>();
        cameraObject.AddComponent(new ShowroomCamera { Enabled = false });

        var hud = DrivingHud.Build(scene);
        // A showroom of the on-screen controls: they stay on screen for the mouse too.
        OnScreenControls.ShowAlways(hud.Visibility);
        hud.Minimap.PaintTerrain(terrain);

        var demo = new MachineSwitcher
        {
            Machines = [excavatorDrive, truckDrive, loaderDrive],
            Chase = chase,
            Minimap = hud.Minimap,
        };
        scene.CreateObject("Machine switcher").AddComponent(demo);
        demo.Drive(1);
    }

    /// <summary>
    /// The y of the given position is ignored and replaced by the ground height.
    /// </summary>
    private static void Place(SceneObject root, Vector3 at, Func<float, float, float> ground)
        => root.Transform.Position = new Vector3(at.X, ground(at.X, at.Z), at.Z);

    private static Terrain BuildTerrain(Scene scene)
    {
        // 3 m cells: gentle hills need no more, and software GL draws the whole valley in 8k triangles.
        const int samples = 65;
        var size = new Vector3(TerrainSize, 16f, TerrainSize);
        // 65 samples make 64 quads a side, the same as ChunkQuads. Such a chunk has 65 x 65 = 4225
        // corners, well within the 16-bit indices used for drawing. Heights and surface weights
        // share one resolution, so a single loop fills both.
        var data = new TerrainData(samples, samples, size, samples, samples, 3) { ChunkQuads = 64 };
        var heights = new float[samples, samples];
        var splat = new float[samples, samples, 3];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                // Turns a sample index into a world position: 0 gives -100, 32 gives 0 and 64
                // gives 100. This holds only while the terrain object is offset by half its size,
                // as it is below. The arrays are indexed [z, x].
                float wx = (x * size.X / (samples - 1)) - (size.X * 0.5f);
                float wz = (z * size.Z / (samples - 1)) - (size.Z * 0.5f);
                // A valley: flat along the road, rising into hills on both sides.
                float valley = MathF.Min(1f, MathF.Abs(wx) / 70f);
                // The sine product is shifted into 0 to 1, then scaled by the valley factor
                // squared, so slopes begin gently: at 35 from the middle the hills reach a quarter
                // of their height, from 70 on all of it.
                float hills = (0.5f + (0.5f * MathF.Sin(wx * 0.06f) * MathF.Cos(wz * 0.045f))) * valley * valley;
                float swell = 0.5f + (0.5f * MathF.Sin((wz * 0.035f) + 0.6f));
                // The sum stays between 0.12 and 0.65, as fractions of the 16 unit height in size.
                // The swell varies only with z, so it makes the road itself rise and fall
                // slightly.
                heights[z, x] = 0.12f + (0.5f * hills) + (0.03f * swell);
                bool road = MathF.Abs(wx - 1f) < 3.5f;
                // Covers x from -16 to 16 and z from -13 to 1, which takes in the starting places
                // of all three machines.
                bool yard = MathF.Abs(wx) < 16f && MathF.Abs(wz + 6f) < 7f;
                // The three weights add up to 1 at each sample: layer 2 on the road, layer 1 in
                // the yard, layer 0 elsewhere. Where road and yard overlap, the road wins.
                splat[z, x, 0] = road || yard ? 0f : 1f;
                splat[z, x, 1] = yard && !road ? 1f : 0f;
                splat[z, x, 2] = road ? 1f : 0f;
            }
        }
        data.SetHeights(0, 0, heights);
        data.SetAlphamaps(0, 0, splat);

        var ground = scene.CreateObject("Terrain");
        ground.Tag = "Terrain";
        ground.Layer = TerrainLayer;
        // Puts the terrain's corner at (-100, 0, -100), which centres it on the origin and matches
        // the world positions used for the heights.
        ground.Transform.Position = new Vector3(-size.X * 0.5f, 0f, -size.Z * 0.5f);
        var terrain = new Terrain { TerrainData = data };
        ground.AddComponent(terrain);
        ground.AddComponent(new TerrainCollider());
        AddStandInSurface(scene, ground, data);
        return terrain;
    }

    /// <summary>
    /// A drawn copy of the terrain's surface from the terrain mesher (the renderer on this branch
    /// does not draw terrains yet). Drop this once it does.
    /// </summary>
    private static void AddStandInSurface(Scene scene, SceneObject ground, TerrainData data)
    {
        var mesher = new TerrainMesher(data);
        var material = new Material("Terrain surface", Color.White);
        for (int cz = 0; cz < data.ChunkCountZ; cz++)
        {
            for (int cx = 0; cx < data.ChunkCountX; cx++)
            {
                // The mesher fills arrays it is given, so each is sized from its own vertex and
                // index counts for that chunk.
                int count = mesher.VertexCount(cx, cz);
                var positions = new Vector3[count];
                var normals = new Vector3[count];
                var uvs = new Vector2[count];
                var colours = new Color32[count];
                mesher.BuildChunk(cx, cz, positions, normals, uvs, colours);
                var indices = new ushort[mesher.IndexCount(cx, cz)];
                mesher.BuildIndices(cx, cz, indices);
                var mesh = new Mesh($"Terrain chunk {cx},{cz}")
                {
                    Vertices = positions,
                    Normals = normals,
                    Uv = uvs,
                    Colors = colours,
                    Triangles = Array.ConvertAll(indices, i => (int)i),
                };
                // The bounds come from the vertices, so this has to follow their assignment.
                mesh.RecalculateBounds();
                // Parented to the terrain object, so the drawn surface stays with the ground it
                // copies.
                var part = scene.CreateObject($"Surface {cx},{cz}", ground);
                part.AddComponent<MeshFilter>().SharedMesh = mesh;
                part.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
        }
    }

    /// <summary>Demo only: keys 1, 2 and 3 hand the controls to one machine and park the others.</summary>
    private sealed class MachineSwitcher : Script
    {
        public VehicleController[] Machines = [];
        public ChaseCamera? Chase;
        public MinimapController? Minimap;

        public void Drive(int index)
        {
            // The unsigned cast rejects negative and too large indices in one test, since -1
            // becomes a huge number. With no machines, every index is refused.
            if ((uint)index >= (uint)Machines.Length)
            {
                return;
            }
            // Writes the flag on every machine, not just the chosen one, so exactly one is left
            // taking input.
            for (int i = 0; i < Machines.Length; i++)
            {
                Machines[i].TakesPlayerInput = i == index;
            }
            Chase?.SetTarget(Machines[index].SceneObject);
            Minimap?.SetPlayer(Machines[index].Transform);
        }

        protected override void Update()
        {
            // One switch a frame at most; if several keys go down together, the lowest number
            // wins.
            if (Input.GetKeyDown(KeyCode.Alpha1))
            {
                Drive(0);
            }
            else if (Input.GetKeyDown(KeyCode.Alpha2))
            {
                Drive(1);
            }
            else if (Input.GetKeyDown(KeyCode.Alpha3))
            {
                Drive(2);
            }
        }
    }
}
