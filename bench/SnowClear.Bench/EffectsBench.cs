/*
 * Measures whole frames in a real window for a mesh bursting into fragments and for a texture
 * painted under a moving pointer, then times the texture upload alone. Run opens one raylib
 * window, does the burst rounds, the two painting passes and the upload passes inside it, closes
 * it and only then prints. Burst and Paint each build their own runtime and scene on the common
 * stage, warm up, time quiet frames as a baseline, and then switch the effect on. Both drive
 * frames through the delegate from Frame and reduce their samples with Median, so a few slow
 * frames do not move the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SnowClear.Desktop.Rendering;
using SnowClear.Game.Effects;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using Color = SnowClear.Platform.Runtime.Rendering.Color;
using Material = SnowClear.Platform.Runtime.Rendering.Material;
using Mesh = SnowClear.Platform.Runtime.Rendering.Mesh;
using Texture2D = SnowClear.Platform.Runtime.Rendering.Texture2D;

namespace SnowClear.Bench;

/// <summary>
/// Whole frames (runtime step + drawing) in a window for the two effects that do a lot at once:
/// a 500-triangle mesh bursting into 500 bodies (the burst frame, the second after it, bytes
/// allocated), and painting a 1024² texture under the pointer (band upload against whole upload).
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/SnowClear.Bench -- effects
/// </summary>
public static class EffectsBench
{
    /// <summary>
    /// The window, the drawing, the reported screen size and the pointer projection share this
    /// size; if they differed, the pointer would land away from the chosen spot.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        // An argument of "8" gives 8 rounds; a missing, unreadable, zero or negative one falls
        // back to 5.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The effects bench needs a window: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 1;
        }
        // The multisampling hint is read when the window is created, so it must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "SnowClear effects bench");
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the timings would
        // show the wait instead of the work.
        Raylib.SetTargetFPS(0);

        // ToList runs the rounds here, while the window is open. A lazy sequence would run them
        // again at each Med call below, after CloseWindow.
        var bursts = Enumerable.Range(0, rounds).Select(_ => Burst()).ToList();
        var band = Paint(wholeUploads: false);
        var whole = Paint(wholeUploads: true);
        var (bandUpload, wholeUpload) = Uploads();
        Raylib.CloseWindow();

        // Takes the median of one field over the rounds, so figures printed side by side may come
        // from different rounds.
        double Med(Func<BurstResult, double> f) => Median([.. bursts.Select(f)]);
        Console.WriteLine($"Burst of a 500-triangle mesh, median of {rounds} rounds:");
        Console.WriteLine($"  quiet frame {Med(b => b.Quiet):F2} ms; burst frame {Med(b => b.BurstFrame):F2} ms ({Med(b => b.BurstFrame) / Med(b => b.Quiet):F1}x), "
            + $"{Med(b => b.BurstAlloc) / 1024:F0} KiB allocated");
        Console.WriteLine($"  the second after: median {Med(b => b.AfterMedian):F2} ms ({Med(b => b.AfterMedian) / Med(b => b.Quiet):F1}x), worst {Med(b => b.AfterMax):F2} ms, "
            + $"{Med(b => b.AfterAlloc) / 1024:F0} KiB allocated; fragments gone after it: {bursts.All(b => b.Gone)}");
        Console.WriteLine($"Painting a 1024² texture, median frame: not painting {band.Idle:F2} ms; painting with band uploads {band.Painting:F2} ms "
            + $"({band.Painting / band.Idle:F2}x), with whole uploads {whole.Painting:F2} ms ({whole.Painting / whole.Idle:F2}x); {band.Alloc:F0} B allocated per painting frame");
        // Uploads returns milliseconds, so the factor of 1000 turns them into microseconds.
        Console.WriteLine($"Upload of one 10x10 stamp into a 1024² texture: the changed rows {bandUpload * 1000:F1} µs, the whole texture {wholeUpload * 1000:F1} µs ({wholeUpload / bandUpload:F0}x)");
        return 0;
    }

    /// <summary>
    /// Times are in milliseconds and allocations in bytes; AfterAlloc is the sum over the 60 frames
    /// after the burst, not a figure per frame.
    /// </summary>
    private sealed record BurstResult(double Quiet, double BurstFrame, long BurstAlloc, double AfterMedian, double AfterMax, long AfterAlloc, bool Gone);

    private sealed record PaintResult(double Idle, double Painting, double Alloc);

    /// <summary>
    /// One round on a fresh runtime: 60 warm-up frames, 60 quiet ones, the burst frame, 60 frames
    /// after it and 5 more before the check for leftovers.
    /// </summary>
    private static BurstResult Burst()
    {
        // Assigned by the scene builder below, which runs when the scene is loaded; hence the
        // null-forgiving use later.
        ExplodeMesh? explode = null;
        var runtime = new GameRuntime();
        runtime.Scenes.SetBuildList([new SceneDefinition("Burst", scene =>
        {
            Stage(scene);
            var o = scene.CreateObject("Snowman");
            o.Transform.Position = new Vector3(0f, 1.5f, 0f);
            o.AddComponent<MeshFilter>().SharedMesh = FiveHundred();
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Snow", Color.FromBytes(235, 240, 250));
            // Starts disabled so that the warm-up and quiet frames draw the intact mesh; enabling
            // it later picks the frame that pays for the burst.
            explode = new ExplodeMesh { Enabled = false };
            o.AddComponent(explode);
        })]);
        runtime.Scenes.LoadFirst(0);
        // Disposed when the method returns, which is while Run still has the window and its
        // graphics context open.
        using var renderer = new SceneRenderer();
        var frame = Frame(runtime, renderer);
        for (int i = 0; i < 60; i++)
        {
            frame();
        }
        // The baseline comes from the same scene just before the burst, so the printed ratios
        // compare like with like.
        var quiet = new double[60];
        for (int i = 0; i < quiet.Length; i++)
        {
            quiet[i] = Time(frame);
        }
        explode!.Enabled = true;
        // The counter covers this thread only: whatever other threads allocate is not in the
        // figure. It is read directly around the timed frame, before the next array is created.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double burst = Time(frame);
        long burstAlloc = GC.GetAllocatedBytesForCurrentThread() - a0;
        var after = new double[60];
        a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < after.Length; i++)
        {
            after[i] = Time(frame);
        }
        long afterAlloc = GC.GetAllocatedBytesForCurrentThread() - a0;
        // The fragments' second runs out on the scaled clock; a few frames more at most.
        for (int i = 0; i < 5; i++)
        {
            frame();
        }
        // Leftovers are recognised by name: one live object whose name starts with "Tri" makes
        // this false. Renaming the fragments would make the check pass without testing anything.
        bool gone = !runtime.ActiveScene.Objects.Any(o => !o.IsDestroyed && o.Name.StartsWith("Tri", StringComparison.Ordinal));
        runtime.Shutdown();
        return new BurstResult(Median(quiet), burst, burstAlloc, Median(after), after.Max(), afterAlloc, gone);
    }

    /// <summary>
    /// Runs the same scene and the same pointer path with either upload mode, so the two results
    /// differ by how the changed texture reaches the GPU.
    /// </summary>
    private static PaintResult Paint(bool wholeUploads)
    {
        var texture = new Texture2D(1024, 1024, "Door");
        texture.Fill(new Color32(246, 246, 242));
        texture.Apply();
        var runtime = new GameRuntime();
        Camera? cam = null;
        runtime.Scenes.SetBuildList([new SceneDefinition("Paint", scene =>
        {
            Stage(scene);
            var c = scene.CreateObject("Paint camera");
            c.Transform.Position = new Vector3(0f, 1.5f, -3f);
            cam = c.AddComponent<Camera>();
            c.AddComponent<DrawOnMesh>();
            var door = scene.CreateObject("Door");
            door.Transform.Position = new Vector3(0f, 1.5f, 0f);
            // A flat square two units wide in the plane z = 0, facing the camera at negative Z,
            // with UVs running from 0 to 1 across it.
            var mesh = new Mesh("Door") { Vertices = [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)] };
            mesh.Normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 4)];
            mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
            mesh.Triangles = [0, 1, 2, 0, 2, 3];
            door.AddComponent<MeshFilter>().SharedMesh = mesh;
            door.AddComponent<MeshRenderer>().SharedMaterial = new Material("Door paint") { MainTexture = texture };
            // The collider takes the same vertices, triangles and UVs as the drawn mesh, so a hit
            // and the visible surface agree on the texture position.
            door.AddComponent(new MeshCollider { Vertices = mesh.Vertices, Triangles = mesh.Triangles, Uvs = mesh.Uv });
        })]);
        runtime.Scenes.LoadFirst(0);
        var pointer = new Pointer();
        runtime.InputSource = pointer;
        using var renderer = new SceneRenderer { WholeTextureUploads = wholeUploads };
        var frame = Frame(runtime, renderer);
        for (int i = 0; i < 60; i++)
        {
            frame();
        }
        // These frames run with the button up, giving the cost of the scene without painting.
        var idle = new double[120];
        for (int i = 0; i < idle.Length; i++)
        {
            idle[i] = Time(frame);
        }
        // Poll reads this field, so the button counts as held from the next poll on.
        pointer.Held = true;
        var painting = new double[240];
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < painting.Length; i++)
        {
            // A new spot every frame, sweeping across the door.
            float t = i / (float)painting.Length;
            // X goes from -0.9 at i = 0 to about 0.89 at i = 239, inside the door's -1 to 1; for i
            // = 120, t is 0.5 and X is 0.
            var world = new Vector3(-0.9f + (1.8f * t), 0.7f + (0.8f * MathF.Sin(t * 12f)), 0f);
            // The input source reports pixels, so the world spot is projected through the paint
            // camera with the window's size.
            var screen = cam!.WorldToScreenPoint(world, new Vector2(Width, Height));
            pointer.At = new Vector2(screen.X, screen.Y);
            painting[i] = Time(frame);
        }
        // Averages over the whole loop, so anything the projection allocates counts along with the
        // frame itself.
        double alloc = (double)(GC.GetAllocatedBytesForCurrentThread() - a0) / painting.Length;
        runtime.Shutdown();
        return new PaintResult(Median(idle), Median(painting), alloc);
    }

    /// <summary>GPU side alone: bringing the copy up to date after one stamp, band against whole, medians in ms.</summary>
    private static (double Band, double Whole) Uploads()
    {
        var texture = new Texture2D(1024, 1024, "Door");
        texture.Fill(new Color32(246, 246, 242));
        texture.Apply();
        // Each mode gets its own cache and so its own GPU copy, while the CPU-side texture is
        // shared by both passes.
        double Measure(bool whole)
        {
            using var cache = new GpuTextureCache { WholeUploads = whole };
            // An untimed first request, so that the samples cover updates of an existing copy and
            // not its creation.
            cache.Get(texture, 0);
            var times = new double[300];
            for (int i = 0; i < times.Length; i++)
            {
                // Corners stay below 1000, so a 10-pixel block ends at 1009 at most, within the
                // 1024 texture. For i = 28 the corner is (36, 484).
                texture.FillBlock((i * 37) % 1000, (i * 53) % 1000, 10, 10, new Color32(0, 0, 0));
                texture.Apply();
                // The clock starts after the fill and Apply, which leaves the CPU-side painting
                // out of the figure.
                long start = Stopwatch.GetTimestamp();
                cache.Get(texture, i);
                // Make the driver finish the copy inside the timing.
                Rlgl.DrawRenderBatchActive();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            return Median(times);
        }
        // The order matters: false measures the band and true the whole texture, matching the
        // names in the returned tuple.
        return (Measure(false), Measure(true));
    }

    /// <summary>
    /// Stands in for the mouse: Paint sets the fields between frames, and Poll copies them into the
    /// input state.
    /// </summary>
    private sealed class Pointer : IInputSource
    {
        public bool Held;
        public Vector2 At;

        public void Poll(InputState input)
        {
            input.ScreenSize = new Vector2(Width, Height);
            input.SetPointer(At, Vector2.Zero);
            input.SetMouseButton(0, Held);
        }
    }

    /// <summary>A lit floor and a camera looking at the middle of the stage from a few metres back.</summary>
    private static void Stage(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(40f, -30f, 0f);
        sun.AddComponent<Light>();
        var floor = scene.CreateObject("Floor");
        floor.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(40f, 40f, 1, 1);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Floor", Color.FromBytes(150, 150, 146));
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 3f, -7f);
        // Aimed after the position is set, since the direction is worked out from where the camera
        // stands.
        cam.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        // Burst has this as its one camera, while Paint adds a second, which is why the depth is
        // set explicitly.
        cam.AddComponent<Camera>().Depth = -1f;
    }

    /// <summary>A ball cut down to exactly 500 triangles.</summary>
    private static Mesh FiveHundred()
    {
        var ball = MeshBuilder.Sphere(1f, 32, 16);
        // Three indices make a triangle, so 1500 give 500. The slice throws if the sphere has
        // fewer indices than that.
        ball.Triangles = ball.Triangles[..1500];
        return ball;
    }

    /// <summary>
    /// Returns a delegate that runs one runtime step and its drawing. The step is a fixed 1/60 s
    /// however long the frame really took, so each round simulates the same amount of time.
    /// </summary>
    private static Action Frame(GameRuntime runtime, SceneRenderer renderer)
    {
        void Draw()
        {
            Raylib.BeginDrawing();
            renderer.Prepare();
            renderer.Draw(runtime, Width, Height);
            Raylib.EndDrawing();
        }
        // Converted to a delegate once; passing the method itself in the lambda would allocate
        // during the frames whose bytes are counted.
        Action draw = Draw;
        return () => runtime.Frame(Dt, draw);
    }

    private static double Time(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's samples in order. An even count takes the upper of the
    /// two middle values: 60 samples give index 30. An empty array gives 0.
    /// </summary>
    private static double Median(double[] t)
    {
        var s = (double[])t.Clone();
        Array.Sort(s);
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }
}
