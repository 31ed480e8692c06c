using System.CommandLine;
using SnowClear.Desktop;

namespace SnowClear.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Start in the scene of this name (default: the first of the build list)" };
        var level = new Option<int?>("--level") { Description = $"Start the gameplay scene at this level ({SnowClear.Game.Content.LevelCatalog.PlayableRange()})" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --frames frames, then exit" };
        var frames = new Option<int?>("--frames") { Description = "Frames to run before the screenshot or exit (default 120 with --screenshot or --headless)" };
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop on a fixed clock with no window" };
        var settingsDir = new Option<string?>("--settings-dir") { Description = "Folder for settings.json (default: the user's config folder)" };
        var recordWav = new Option<string?>("--record-wav") { Description = "Write the game's mixed sound to this WAV file (also headless)" };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay input from a script file (FRAME axis NAME VALUE / FRAME click X Y / FRAME key KEY down|up)" };
        var bench = new Option<int?>("--bench") { Description = "Run N frames and print frame-time median, p99 and allocated bytes per frame" };
        var root = new RootCommand("SnowClear: clear snow with an excavator, a dump truck and a wheel loader.")
        {
            scene, level, width, height, fullscreen, screenshot, frames, headless, settingsDir, bench, recordWav, inputScript,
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
        root.SetAction(result =>
        {
            var options = new LaunchOptions(
                result.GetValue(scene),
                result.GetValue(level),
                result.GetValue(width),
                result.GetValue(height),
                result.GetValue(fullscreen),
                result.GetValue(screenshot),
                result.GetValue(frames),
                result.GetValue(headless),
                result.GetValue(settingsDir),
                result.GetValue(bench),
                result.GetValue(recordWav),
                result.GetValue(inputScript));
            string? problem = options.Validate(DesktopHost.BuildList);
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                Console.Error.WriteLine("Run with --help to see the options.");
                return 2;
            }
            return new DesktopHost(options).Run();
        });
        // --help and --version print and leave; everything else runs the game.
        return parsed.Invoke();
    }
}
