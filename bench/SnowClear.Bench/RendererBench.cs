/*
 * Compares the renderer's frame cost on the showcase scene with bare raylib loops over the same
 * meshes, and also measures a large terrain view and the GPU side of terrain edits. Run opens one
 * window for all of it, collects the results, closes the window and then prints. MeasureOurs times
 * the runtime frame with our renderer, while MeasureRaw steps the same runtime but draws a
 * prepared list itself. The showcase runtime passes through four measurements in turn, so each
 * continues from the time and state the last one left. MeasureTerrainEdits needs no scene and
 * works on its own terrain data.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SnowClear.Desktop.Rendering;
using SnowClear.Game.Content.Demos;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;
using RlColor = Raylib_cs.Color;

namespace SnowClear.Bench;

/// <summary>
/// Renderer cost of the showcase scene against raw raylib drawing of the same meshes.
/// Needs a window: run under xvfb-run -a -s "-screen 0 1280x720x24" on a machine without a screen.
///   dotnet run -c Release --project bench/SnowClear.Bench -- renderer [frames]
/// </summary>
public static class RendererBench
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Frames run before sampling starts; the loops count them with negative indices.
    /// </summary>
    private const int WarmUp = 60;

    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative argument gives 600 frames, so the samples are
        // never empty when Median and P99 index into them.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The renderer bench needs a window: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 1;
        }
        // Must come before InitWindow, because multisampling is chosen when the window is created.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "SnowClear bench");
        // Zero removes the frame cap, which would otherwise add waiting time to each sample.
        Raylib.SetTargetFPS(0);

        var runtime = new GameRuntime();
        runtime.Scenes.SetBuildList([ShowcaseScene.Definition]);
        runtime.Scenes.LoadFirst(0);

        var ours = MeasureOurs(runtime, frames, snow: true);
        var oursNoSnow = MeasureOurs(runtime, frames, snow: false);
        var raw = MeasureRaw(runtime, frames, lit: false);
        var rawLit = MeasureRaw(runtime, frames, lit: true);
        var field = new GameRuntime();
        field.Scenes.SetBuildList([new SceneDefinition("Field", BuildField)]);
        field.Scenes.LoadFirst(0);
        var fieldFrames = MeasureOurs(field, frames, snow: false);
        var terrain128 = MeasureTerrainEdits(128);
        var terrain64 = MeasureTerrainEdits(64);
        // Closed after the last measurement, since the renderers, caches and terrain meshes above
        // need the window's graphics context.
        Raylib.CloseWindow();

        Console.WriteLine($"Showcase scene, {Width}x{Height}, {frames} frames after {WarmUp} warm-up frames");
        Print("ours (runtime frame + renderer, falling snow)", ours, raw);
        Print("ours without falling snow", oursNoSnow, raw);
        Print("raw raylib DrawMesh of the same meshes, our lighting shader", rawLit, raw);
        Print("raw raylib DrawMesh of the same meshes, default shader", raw, raw);
        Console.WriteLine($"A 513² terrain (64-quad chunks) seen from about 6 m above it, frustum-culled, distant blocks coarser: median {fieldFrames.Median:F2} ms, p99 {fieldFrames.P99:F2} ms, "
            + $"{fieldFrames.AllocPerFrame:F0} B allocated per frame, {fieldFrames.DrawCalls} draw calls, {fieldFrames.Triangles} triangles");
        terrain64.Print();
        terrain128.Print();
        return 0;
    }

    /// <summary>
    /// GPU-side cost of a terrain edit on a 513² map: rewriting the touched chunks' vertices and
    /// sending their changed rows with UpdateMeshBuffer, against rewriting and re-sending the whole
    /// terrain mesh. The height write itself (and collision) is not counted here; see TerrainEditBench.
    /// </summary>
    private static TerrainResult MeasureTerrainEdits(int chunkQuads)
    {
        // 513 samples span 512 quads a side: eight chunks of 64 quads, or four of 128.
        const int samples = 513, edits = 400;
        var data = new TerrainData(samples, samples, new Vector3(512f, 40f, 512f)) { ChunkQuads = chunkQuads };
        var heights = new float[samples, samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                heights[z, x] = 0.3f + (0.05f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
            }
        }
        data.SetHeights(0, 0, heights);
        using var gpu = new GpuTerrain(data);

        // Lowers a block of heights, optionally repaints it, and returns the time of Sync alone.
        // Corners begin at 20 and the remainder keeps the block inside the map: spot 1000 with a
        // block of 4 gives (438, 23). The spot must not be negative, because C# would then give a
        // negative remainder.
        double Edit(int block, bool splat, int spot)
        {
            // Spread over the map, so seams and inner spots both come up.
            int x0 = 20 + ((spot * 37) % (samples - 40 - block)), z0 = 20 + ((spot * 53) % (samples - 40 - block));
            var h = data.GetHeights(x0, z0, block, block);
            for (int z = 0; z < block; z++)
            {
                for (int x = 0; x < block; x++)
                {
                    // Each edit really lowers the ground, with zero as the floor.
                    h[z, x] = MathF.Max(0f, h[z, x] - 0.001f);
                }
            }
            data.SetHeights(x0, z0, h);
            if (splat)
            {
                // New arrays are all zeros, so only layer 1 gets weight. The terrain must have at
                // least two layers or the index is out of range.
                var w = new float[block, block, data.AlphamapLayers];
                for (int z = 0; z < block; z++)
                {
                    for (int x = 0; x < block; x++)
                    {
                        w[z, x, 1] = 1f;
                    }
                }
                data.SetAlphamaps(x0, z0, w);
            }
            long start = Stopwatch.GetTimestamp();
            gpu.Sync();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        // Marks everything as changed, so that the same Sync that serves small edits has to
        // rewrite and send the whole terrain.
        double Whole()
        {
            gpu.Tracker.MarkAll();
            long start = Stopwatch.GetTimestamp();
            gpu.Sync();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        // Sends each mesh's arrays as they stand, without rewriting a vertex, to separate the
        // transfer cost from the rewrite cost.
        double UploadOnly()
        {
            long start = Stopwatch.GetTimestamp();
            foreach (var m in gpu.Meshes)
            {
                unsafe
                {
                    // Sizes are in bytes and follow each buffer's layout: three floats for a
                    // position, two for a texture coordinate, three for a normal and four bytes
                    // for a colour, 36 bytes a vertex in all.
                    Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 3 * sizeof(float), 0);
                    Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, m.VertexCount * 2 * sizeof(float), 0);
                    Raylib.UpdateMeshBuffer(m, 2, m.Normals, m.VertexCount * 3 * sizeof(float), 0);
                    Raylib.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
                }
            }
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        double[] Series(int count, Func<int, double> one)
        {
            // Tiered JIT swaps in optimised code only after a pause of ~100 ms, so warm up by time.
            long warm = Stopwatch.GetTimestamp();
            // Continues until there have been at least 20 calls and half a second has passed, so a
            // fast action warms up for long enough and a slow one often enough.
            for (int i = 0; i < 20 || Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500; i++)
            {
                // Warm-up indices run from -1 down to -1000 and repeat, which tells them apart
                // from the timed ones starting at 0.
                one(-1 - (i % 1000));
            }
            var t = new double[count];
            for (int i = 0; i < count; i++)
            {
                t[i] = one(i);
            }
            return t;
        }

        // The added offset keeps warm-up spots from going negative: index -1000 becomes spot 0
        // here. The next two series use higher offsets for the same reason.
        var small = Series(edits, i => Edit(4, false, i + 1000));
        var large = Series(edits, i => Edit(10, false, i + 2000));
        var dig = Series(edits, i => Edit(10, true, i + 3000));
        // The edit loop allocates its own height blocks; Sync must add nothing, so measure it alone.
        data.SetHeights(100, 100, new float[4, 4]);
        // The height write just above leaves an edit pending, so this Sync has work to do; without
        // it the count would describe an idle call.
        long syncStart = GC.GetAllocatedBytesForCurrentThread();
        gpu.Sync();
        long syncAlloc = GC.GetAllocatedBytesForCurrentThread() - syncStart;
        // Whole-terrain passes do not depend on a spot, so the index is ignored, and 40 samples
        // are taken instead of 400.
        var whole = Series(40, _ => Whole());
        var upload = Series(40, _ => UploadOnly());
        return new TerrainResult(chunkQuads, gpu.Meshes.Length, Median(small), Median(large), Median(dig), Median(whole), Median(upload), syncAlloc);
    }

    /// <summary>A 512 m terrain under a sun, looked across from near one corner, turning slowly.</summary>
    private static void BuildField(Scene scene)
    {
        const int samples = 513;
        var data = new TerrainData(samples, samples, new Vector3(512f, 40f, 512f)) { ChunkQuads = 64 };
        var heights = new float[samples, samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                heights[z, x] = 0.3f + (0.05f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
            }
        }
        data.SetHeights(0, 0, heights);
        scene.CreateObject("Terrain").AddComponent(new Terrain { TerrainData = data });
        scene.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(40f, -30f, 0f);
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(120f, 18f, 120f);
        // The far plane lies beyond the 512-unit side of the map, so the view along a side is not
        // cut short.
        cam.AddComponent(new Camera { FarClipPlane = 600f });
        cam.AddComponent<Turn>();
    }

    private sealed class Turn : Script
    {
        /// <summary>
        /// Derives the angle from the clock instead of adding to it each frame, so it does not
        /// build up rounding error. At 20 degrees a second a full turn takes 18 seconds.
        /// </summary>
        protected override void Update() => Transform.Rotation = Rotations.Euler(10f, 45f + (Time.Time * 20f), 0f);
    }

    /// <summary>
    /// Takes the upper middle value for an even count: 400 samples give index 200. An empty array
    /// throws, so callers must pass samples.
    /// </summary>
    private static double Median(double[] t)
    {
        var sorted = t.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Edit, whole and upload figures are median milliseconds; SyncAlloc is in bytes and comes from
    /// a single call.
    /// </summary>
    private sealed record TerrainResult(int ChunkQuads, int Chunks, double Edit4, double Edit10, double Dig10, double Whole, double UploadOnly, long SyncAlloc)
    {
        public void Print()
        {
            Console.WriteLine($"Terrain 513², {ChunkQuads}-quad chunks ({Chunks} meshes), median GPU-side cost (vertex rewrite + UpdateMeshBuffer):");
            Console.WriteLine($"  whole terrain rewritten and re-sent: {Whole:F3} ms (re-send alone, no rewrite: {UploadOnly:F3} ms)");
            // Shows how many times cheaper the edit is: 10 ms for the whole against 0.05 ms for
            // the edit prints as 1/200.
            Console.WriteLine($"  4x4 height edit:  {Edit4:F4} ms = 1/{Whole / Edit4:F0} of the whole, 1/{UploadOnly / Edit4:F0} of the re-send alone");
            Console.WriteLine($"  10x10 height edit: {Edit10:F4} ms = 1/{Whole / Edit10:F0} of the whole, 1/{UploadOnly / Edit10:F0} of the re-send alone");
            Console.WriteLine($"  10x10 dig (heights + splat): {Dig10:F4} ms = 1/{Whole / Dig10:F0} of the whole, 1/{UploadOnly / Dig10:F0} of the re-send alone");
            Console.WriteLine($"  allocated by one sync: {SyncAlloc} B");
        }
    }

    /// <summary>
    /// Times the runtime step and the drawing together, from before the scripts run until
    /// EndDrawing returns.
    /// </summary>
    private static Result MeasureOurs(GameRuntime runtime, int frames, bool snow)
    {
        using var renderer = new SceneRenderer();
        // This setting stays on the runtime after the call, so each caller states the value it
        // wants.
        runtime.Rendering.Snowfall = snow;
        void Draw()
        {
            Raylib.BeginDrawing();
            renderer.Prepare();
            renderer.Draw(runtime, Width, Height);
            Raylib.EndDrawing();
        }
        // One delegate is made before the loop; making one per frame would show up in the
        // allocation figure.
        Action draw = Draw;
        var times = new double[frames];
        long alloc = 0;
        for (int i = -WarmUp; i < frames; i++)
        {
            if (i == 0)
            {
                // Read at the first counted frame, after the sample array exists, so neither that
                // array nor the warm-up is in the average.
                alloc = GC.GetAllocatedBytesForCurrentThread();
            }
            long start = Stopwatch.GetTimestamp();
            runtime.Frame(1f / 60f, draw);
            if (i >= 0)
            {
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        // The draw call and triangle counts are read from the renderer once, after the loop, and
        // are not averages over the frames.
        return new Result(times, (double)alloc / frames, renderer.DrawCalls, renderer.Triangles);
    }

    /// <summary>
    /// The same meshes, drawn by a bare loop at their start poses with raylib's default material
    /// (or our lighting shader): no scene walk, no culling, no sky, no particles. The camera
    /// follows the scene's orbiting camera so both loops see the same views.
    /// </summary>
    private static Result MeasureRaw(GameRuntime runtime, int frames, bool lit)
    {
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, RlColor Color)>();
        // Flips Z to go from the scene's axes to those raylib draws in; the view below negates Z
        // as well, so both sides agree.
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        var cache = new GpuMeshCache();
        foreach (var r in runtime.FindObjectsOfType<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null)
            {
                // A renderer without a mesh has nothing to draw and gets no item.
                continue;
            }
            var gpu = cache.Get(mesh, 0);
            foreach (var chunk in gpu.Chunks)
            {
                // Colour is looked up per submesh; a chunk without a material is drawn white.
                var c = (r.MaterialForSubMesh(chunk.SubMesh)?.Color ?? SnowClear.Platform.Runtime.Rendering.Color.White).ToColor32();
                // The mirror is applied after the world transform, taking a point at Z 3 to Z -3.
                // System.Numerics keeps translation in the last row and raylib expects it in the
                // last column, hence the transpose. The matrix is taken once, so later movement of
                // the object is not followed.
                items.Add((chunk.Mesh, Matrix4x4.Transpose(r.Transform.WorldMatrix * mirror), new RlColor(c.R, c.G, c.B, c.A)));
            }
        }
        var material = Raylib.LoadMaterialDefault();
        using var shader = lit ? new LitShader() : null;
        // With no shader made, the material keeps raylib's default one and this setup is skipped.
        if (shader != null)
        {
            material.Shader = shader.Shader;
            // Set once before the loop, so the lighting stays constant over the frames.
            shader.SetFrame(Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f)), Vector3.One, new Vector3(0.5f), Vector3.Zero, new Vector3(0.85f, 0.88f, 0.93f), new Vector4(2f, 0.011f, 0f, 0f));
        }
        var cam = Camera.FindRenderCamera(runtime)!;
        var times = new double[frames];
        int triangles = 0;
        foreach (var item in items)
        {
            // Items are drawn in full each frame without culling, so one sum before the loop holds
            // for each frame.
            triangles += item.Mesh.TriangleCount;
        }
        long alloc = 0;
        for (int i = -WarmUp; i < frames; i++)
        {
            if (i == 0)
            {
                alloc = GC.GetAllocatedBytesForCurrentThread();
            }
            long start = Stopwatch.GetTimestamp();
            // Runs the scene without a draw callback so that the camera keeps moving. It lies
            // inside the timing, so the raw figures include the runtime step too.
            runtime.Frame(1f / 60f);
            var eye = cam.Transform.Position;
            var fwd = cam.Transform.Forward;
            // Eye and target both have Z negated to match the mirrored meshes: an eye at Z -5
            // looking along +1 becomes an eye at 5 with its target at 4.
            var view = new Camera3D(new Vector3(eye.X, eye.Y, -eye.Z), new Vector3(eye.X + fwd.X, eye.Y + fwd.Y, -(eye.Z + fwd.Z)), Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(200, 215, 235, 255));
            Raylib.BeginMode3D(view);
            foreach (var item in items)
            {
                unsafe
                {
                    // One material serves all items, so its colour must be set before each
                    // DrawMesh. Maps is a raw pointer, which is why this needs unsafe.
                    material.Maps[0].Color = item.Color;
                }
                Raylib.DrawMesh(item.Mesh, material, item.Model);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= 0)
            {
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        // Released only after the loop, because the items hold meshes that belong to this cache,
        // and before Run closes the window.
        cache.Dispose();
        return new Result(times, (double)alloc / frames, items.Count, triangles);
    }

    /// <summary>
    /// Ratios are to the given baseline; passing the raw result as its own baseline prints 1.00x.
    /// </summary>
    private static void Print(string name, Result r, Result baseline)
    {
        Console.WriteLine($"  {name}: median {r.Median:F2} ms ({r.Median / baseline.Median:F2}x raw), p99 {r.P99:F2} ms ({r.P99 / baseline.P99:F2}x raw), "
            + $"{r.AllocPerFrame:F0} B allocated per frame, {r.DrawCalls} draw calls, {r.Triangles} triangles");
    }

    private sealed record Result(double[] Times, double AllocPerFrame, int DrawCalls, int Triangles)
    {
        public double Median => Sorted[Sorted.Length / 2];
        /// <summary>
        /// Takes the sample at the 99th percentile by rank: 250 frames give 248 - 1 = 247. A single
        /// frame gives index 0, and the bound keeps the index inside the array.
        /// </summary>
        public double P99 => Sorted[Math.Min(Sorted.Length - 1, (int)Math.Ceiling(Sorted.Length * 0.99) - 1)];
        /// <summary>
        /// Sorts a new copy at each access, leaving Times in frame order; it is read only when
        /// printing, outside the timed loops.
        /// </summary>
        private double[] Sorted => Times.Order().ToArray();
    }
}
