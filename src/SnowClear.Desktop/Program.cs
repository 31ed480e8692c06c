using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using SnowClear.Desktop.Input;
using SnowClear.Game.Content;

namespace SnowClear.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Start in the scene of this name (default: the first of the build list)" };
        var level = WholeNumber("--level", $"Start the gameplay scene at this level ({LevelCatalog.PlayableRange()})", int.MinValue, int.MaxValue, $"a level number ({LevelCatalog.PlayableRange()})");
        var width = WholeNumber("--width", "Window width in pixels (default 1280)", LaunchOptions.MinWidth, LaunchOptions.MaxSide);
        var height = WholeNumber("--height", "Window height in pixels (default 720)", LaunchOptions.MinHeight, LaunchOptions.MaxSide);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --frames frames, then exit" };
        var frames = WholeNumber("--frames", $"Frames to run before the screenshot or exit (default {LaunchOptions.DefaultFrames} with --screenshot or --headless)", 1, LaunchOptions.MaxFrames);
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop on a fixed clock with no window" };
        var settingsDir = new Option<string?>("--settings-dir") { Description = "Folder for settings.json (default: the user's config folder)" };
        var recordWav = new Option<string?>("--record-wav") { Description = "Write the game's mixed sound to this WAV file (also headless)" };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay input from a script file (FRAME axis NAME VALUE / FRAME click X Y / FRAME key KEY down|up)" };
        var bench = WholeNumber("--bench", "Run N frames and print frame-time median, p99 and allocated bytes per frame", 1, LaunchOptions.MaxFrames);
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
                result.GetValue(width) ?? 1280,
                result.GetValue(height) ?? 720,
                result.GetValue(fullscreen),
                result.GetValue(screenshot),
                result.GetValue(frames),
                result.GetValue(headless),
                result.GetValue(settingsDir),
                result.GetValue(bench),
                result.GetValue(recordWav),
                result.GetValue(inputScript));
            string? problem = options.Validate(DesktopHost.BuildList) ?? options.CheckOutputs();
            ScriptedInputSource? script = null;
            if (problem == null && options.InputScript != null)
            {
                try
                {
                    script = ScriptedInputSource.Load(options.InputScript);
                }
                catch (FormatException e)
                {
                    problem = e.Message;
                }
            }
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                Console.Error.WriteLine("Run with --help to see the options.");
                return 2;
            }
            return new DesktopHost(options, script).Run();
        });
        // --help and --version print and leave; everything else runs the game.
        return parsed.Invoke();
    }

    /// <summary>A whole-number option whose parse error names the option and its range, not a .NET type.</summary>
    private static Option<int?> WholeNumber(string name, string description, int min, int max, string? takes = null)
    {
        takes ??= $"a whole number from {min} to {max}";
        return new Option<int?>(name)
        {
            Description = description,
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                {
                    return value;
                }
                result.AddError($"{name} takes {takes} (got '{text}').");
                return null;
            },
        };
    }
}
