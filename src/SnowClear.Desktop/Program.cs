using System.CommandLine;
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using SnowClear.Game.Content;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --frames frames, then exit" };
        var frames = new Option<int>("--frames") { Description = "Frames to run before the screenshot (or before exit with --headless)", DefaultValueFactory = _ => 120 };
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop on a fixed clock with no window" };
        var root = new RootCommand("SnowClear: clear snow with an excavator, a dump truck and a wheel loader.")
        {
            width, height, screenshot, frames, headless,
        };
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        root.SetAction(result => Run(result.GetValue(width), result.GetValue(height), result.GetValue(frames), result.GetValue(screenshot), result.GetValue(headless)));
        // --help and --version print and leave; everything else runs the game.
        return parsed.Invoke();
    }

    private static int Run(int w, int h, int n, string? screenshotPath, bool headlessRun)
    {
        if (w < 320 || h < 240 || w > 8192 || h > 8192 || n < 1)
        {
            Console.Error.WriteLine("--width and --height must be between 320x240 and 8192x8192, --frames at least 1.");
            return 2;
        }

        var runtime = new GameRuntime();
        runtime.Log.AddSink(new ConsoleLogSink());
        runtime.Scenes.SetBuildList([PlaceholderScene.Definition]);
        runtime.Scenes.LoadFirst(0);

        if (headlessRun)
        {
            for (int i = 0; i < n; i++)
            {
                runtime.Frame(1f / 60f);
            }
            return 0;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set). Run under a virtual screen with");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/SnowClear.Desktop");
            Console.Error.WriteLine("or without a window with --headless.");
            return 1;
        }
        return RunWindow(runtime, w, h, screenshotPath, n);
    }

    private static int RunWindow(GameRuntime runtime, int w, int h, string? screenshotPath, int frames)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "SnowClear");
        Raylib.SetTargetFPS(60);
        var camera = new Camera3D(new Vector3(14f, 10f, 14f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            runtime.Frame(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(178, 200, 222, 255));
            Raylib.BeginMode3D(camera);
            foreach (var obj in runtime.ActiveScene.Objects)
            {
                if (!obj.ActiveInHierarchy)
                {
                    continue;
                }
                // z is mirrored: the world is left-handed, raylib is right-handed.
                var p = obj.Transform.Position;
                var s = obj.Transform.LossyScale;
                var c = obj.Tag == "Terrain" ? new Color(240, 244, 250, 255) : obj.Name == "Machine" ? new Color(235, 170, 40, 255) : new Color(225, 232, 242, 255);
                float yaw = obj.Transform.EulerAngles.Y;
                Rlgl.PushMatrix();
                Rlgl.Translatef(p.X, p.Y, -p.Z);
                Rlgl.Rotatef(yaw, 0, -1, 0);
                Raylib.DrawCube(Vector3.Zero, s.X, s.Y, s.Z, c);
                Raylib.DrawCubeWires(Vector3.Zero, s.X, s.Y, s.Z, new Color(90, 100, 120, 255));
                Rlgl.PopMatrix();
            }
            Raylib.EndMode3D();
            Raylib.DrawText("SnowClear", 20, 20, 40, new Color(30, 40, 60, 255));
            Raylib.DrawFPS(20, 70);
            frame++;
            if (screenshotPath != null && frame >= frames)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.GetFullPath(screenshotPath));
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing();
        }
        runtime.Shutdown();
        Raylib.CloseWindow();
        return 0;
    }
}
