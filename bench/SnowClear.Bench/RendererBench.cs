using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SnowClear.Desktop.Rendering;
using SnowClear.Game.Content;
using SnowClear.Platform.Runtime;
using Mesh = SnowClear.Platform.Runtime.Mesh;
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
    private const int WarmUp = 60;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The renderer bench needs a window: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 1;
        }
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "SnowClear bench");
        Raylib.SetTargetFPS(0);

        var runtime = new GameRuntime();
        runtime.Scenes.SetBuildList([ShowcaseScene.Definition]);
        runtime.Scenes.LoadFirst(0);

        var ours = MeasureOurs(runtime, frames, snow: true);
        var oursNoSnow = MeasureOurs(runtime, frames, snow: false);
        var raw = MeasureRaw(runtime, frames, lit: false);
        var rawLit = MeasureRaw(runtime, frames, lit: true);
        Raylib.CloseWindow();

        Console.WriteLine($"Showcase scene, {Width}x{Height}, {frames} frames after {WarmUp} warm-up frames");
        Print("ours (runtime frame + renderer, falling snow)", ours, raw);
        Print("ours without falling snow", oursNoSnow, raw);
        Print("raw raylib DrawMesh of the same meshes, our lighting shader", rawLit, raw);
        Print("raw raylib DrawMesh of the same meshes, default shader", raw, raw);
        return 0;
    }

    private static Result MeasureOurs(GameRuntime runtime, int frames, bool snow)
    {
        using var renderer = new SceneRenderer();
        runtime.Rendering.Snowfall = snow;
        void Draw()
        {
            Raylib.BeginDrawing();
            renderer.Draw(runtime, Width, Height);
            Raylib.EndDrawing();
        }
        Action draw = Draw;
        var times = new double[frames];
        long alloc = 0;
        for (int i = -WarmUp; i < frames; i++)
        {
            if (i == 0)
            {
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
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        var cache = new GpuMeshCache();
        foreach (var r in runtime.FindObjectsOfType<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null)
            {
                continue;
            }
            var gpu = cache.Get(mesh, 0);
            foreach (var chunk in gpu.Chunks)
            {
                var c = (r.MaterialForSubMesh(chunk.SubMesh)?.Color ?? SnowClear.Platform.Runtime.Color.White).ToColor32();
                items.Add((chunk.Mesh, Matrix4x4.Transpose(r.Transform.WorldMatrix * mirror), new RlColor(c.R, c.G, c.B, c.A)));
            }
        }
        var material = Raylib.LoadMaterialDefault();
        using var shader = lit ? new LitShader() : null;
        if (shader != null)
        {
            material.Shader = shader.Shader;
            shader.SetFrame(Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f)), Vector3.One, new Vector3(0.5f), Vector3.Zero, new Vector3(0.85f, 0.88f, 0.93f), new Vector4(2f, 0.011f, 0f, 0f));
        }
        var cam = Camera.FindRenderCamera(runtime)!;
        var times = new double[frames];
        int triangles = 0;
        foreach (var item in items)
        {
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
            runtime.Frame(1f / 60f);
            var eye = cam.Transform.Position;
            var fwd = cam.Transform.Forward;
            var view = new Camera3D(new Vector3(eye.X, eye.Y, -eye.Z), new Vector3(eye.X + fwd.X, eye.Y + fwd.Y, -(eye.Z + fwd.Z)), Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(200, 215, 235, 255));
            Raylib.BeginMode3D(view);
            foreach (var item in items)
            {
                unsafe
                {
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
        cache.Dispose();
        return new Result(times, (double)alloc / frames, items.Count, triangles);
    }

    private static void Print(string name, Result r, Result baseline)
    {
        Console.WriteLine($"  {name}: median {r.Median:F2} ms ({r.Median / baseline.Median:F2}x raw), p99 {r.P99:F2} ms ({r.P99 / baseline.P99:F2}x raw), "
            + $"{r.AllocPerFrame:F0} B allocated per frame, {r.DrawCalls} draw calls, {r.Triangles} triangles");
    }

    private sealed record Result(double[] Times, double AllocPerFrame, int DrawCalls, int Triangles)
    {
        public double Median => Sorted[Sorted.Length / 2];
        public double P99 => Sorted[Math.Min(Sorted.Length - 1, (int)Math.Ceiling(Sorted.Length * 0.99) - 1)];
        private double[] Sorted => Times.Order().ToArray();
    }
}
