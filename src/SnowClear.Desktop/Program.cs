/*
 * Turns the command line into one LaunchOptions record and hands the run to DesktopHost or, for
 * the screen check, to UiAuditWalk. Main declares the options, parses them and leaves with exit
 * code 2 on a parse error. Otherwise the action set on the root command validates the combined
 * options, loads the input scripts and replays, sets the language and starts the run. An absent
 * option stays null up to that action, so defaults are applied there or later, not while parsing.
 * The helpers below Main build the whole-number options and read the locale from the environment.
 */
using System.CommandLine;
using System.Globalization;
using SnowClear.Desktop.Input;
using SnowClear.Desktop.Rendering;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Replay;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Desktop;

public static class Program
{
    /// <summary>
    /// Exit code 2 means bad options, a bad input script or a bad replay, with the reason on
    /// standard error. Otherwise the code is what the audit, the host or the library's own help and
    /// version output returns.
    /// </summary>
    public static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Start in the scene of this name (default: the first of the build list)" };
        var level = WholeNumbers("--level", $"Start the gameplay scene at this level ({LevelCatalog.PlayableRange()}); headless, give several to play them one after another", $"a level number ({LevelCatalog.PlayableRange()})");
        // The range check sits in the option's parser, while the 1280 in the description is filled
        // in by the action below; change both together. The same goes for the 720 of the height.
        var width = WholeNumber("--width", "Window width in pixels (default 1280)", LaunchOptions.MinWidth, LaunchOptions.MaxSide);
        var height = WholeNumber("--height", "Window height in pixels (default 720)", LaunchOptions.MinHeight, LaunchOptions.MaxSide);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --frames frames, then exit" };
        var frames = WholeNumber("--frames", $"Frames to run before the screenshot or exit (default {LaunchOptions.DefaultFrames} with --screenshot or --headless)", 1, LaunchOptions.MaxFrames);
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop on a fixed clock with no window" };
        var settingsDir = new Option<string?>("--settings-dir") { Description = "Folder for settings.json (default: the user's config folder)" };
        var recordWav = new Option<string?>("--record-wav") { Description = "Write the game's mixed sound to this WAV file (also headless)" };
        var inputScript = new Option<string[]>("--input-script")
        {
            Description = "Replay input from a script file (FRAME axis NAME VALUE / FRAME click X Y / FRAME key KEY down|up); with several --level, one each, in order",
            Arity = ArgumentArity.OneOrMore,
        };
        // One --replay may be followed by several paths, because a single flag takes many
        // arguments here. --level and --input-script don't set that, so their flag is repeated for
        // each value.
        var replay = new Option<string[]>("--replay")
        {
            Description = "Play replay files (one after another): in the window with pause, speed and seek, or with --headless check every stored state hash (exit 3 on the first mismatch)",
            AllowMultipleArgumentsPerToken = true,
            Arity = ArgumentArity.OneOrMore,
        };
        var replayDir = new Option<string?>("--replay-dir") { Description = "Folder the plays' replays are saved in (default: replays/ in the user's state folder)" };
        var bench = WholeNumber("--bench", "Run N frames and print frame-time median, p99 and allocated bytes per frame", 1, LaunchOptions.MaxFrames);
        // Null means the option was not given and the setting decides, while 0 means off was asked
        // for. The two must stay distinct on the way to the renderer.
        var msaa = new Option<int?>("--msaa")
        {
            Description = "Anti-aliasing for this run: off, 2 or 4 samples (default: the Antialiasing setting, chosen by the renderer)",
            CustomParser = result =>
            {
                // The last token counts, and the length check keeps the index valid when there is
                // none.
                string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                switch (text.ToLowerInvariant())
                {
                    case "off" or "0":
                        return 0;
                    case "2" or "2x":
                        return 2;
                    case "4" or "4x":
                        return 4;
                    default:
                        result.AddError($"--msaa takes off, 2 or 4 (got '{text}').");
                        return null;
                }
            },
        };
        var shadows = new Option<int?>("--shadows")
        {
            Description = "Sun shadows for this run: off, low or high (default: the Shadows setting, chosen by the renderer)",
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                // The result is the word's position in PlayerSettings.ShadowsNames, not a number
                // chosen here, so reordering that array changes what each word selects. Case is
                // ignored: LOW finds the same entry as low.
                int at = Array.FindIndex(PlayerSettings.ShadowsNames, n => n.Equals(text, StringComparison.OrdinalIgnoreCase));
                if (at < 0)
                {
                    result.AddError($"--shadows takes off, low or high (got '{text}').");
                    return null;
                }
                return at;
            },
        };
        var handOff = new Option<int?>("--handoff")
        {
            Description = $"Flush drawn work to a software renderer's threads every N draws ({RasterHandOff.MinDrawsPerFlush}-{RasterHandOff.MaxDrawsPerFlush}) or off (default: every {RasterHandOff.DefaultDrawsPerFlush} on software GL, off on a GPU); for measuring",
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                // The word is tested before the number, and its 0 tells an explicit off from the
                // null of an option not given.
                if (text.Equals("off", StringComparison.OrdinalIgnoreCase))
                {
                    return 0;
                }
                // NumberStyles.None accepts digits only, so a sign, a space or a thousands
                // separator fails to parse and gets the same message as a number outside the
                // range.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int draws)
                    && draws is >= RasterHandOff.MinDrawsPerFlush and <= RasterHandOff.MaxDrawsPerFlush)
                {
                    return draws;
                }
                result.AddError($"--handoff takes off or a number of draws from {RasterHandOff.MinDrawsPerFlush} to {RasterHandOff.MaxDrawsPerFlush} (got '{text}').");
                return null;
            },
        };
        var language = new Option<Language?>("--language")
        {
            Description = "The language of the texts for this run: en or de (default: the Language setting, whose System choice follows LANG); with --ui-audit, the one language to check (default: both)",
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                if (Words.FromCode(text) is { } chosen)
                {
                    return chosen;
                }
                result.AddError($"--language takes en or de (got '{text}').");
                return null;
            },
        };
        var uiAudit = new Option<bool>("--ui-audit")
        {
            Description = "Headless: click through every screen at 1024x768, 1280x720, 1920x1080 and 2560x1440 and print each text that does not fit, overlap, thing off screen and click that reaches under the top panel (exit 1 when there is one)",
        };
        var root = new RootCommand("SnowClear: clear snow with an excavator, a dump truck and a wheel loader.")
        {
            scene, level, width, height, fullscreen, screenshot, frames, headless, settingsDir, bench, recordWav, inputScript, msaa, replay, replayDir, handOff, uiAudit, language, shadows,
        };
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console, the scripts' diagnostics too (the log file always has them)" };
        root.Options.Add(verbose);
        ParseResult parsed = root.Parse(args);
        // Every AddError from the parsers above ends up here, so the action below never sees the
        // null or empty array that a parser returned along with its error.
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
            // An option that was not given yields null, which becomes an empty array, so the
            // length tests below need no null check.
            int[] levels = result.GetValue(level) ?? [];
            string[] scripts = result.GetValue(inputScript) ?? [];
            // The arguments go by position, and neighbours such as width and height share a type,
            // so a swapped pair would still compile. The first level and first script are passed
            // here and the full lists in the initializer: --level 3 --level 5 gives 3 here and [3,
            // 5] in Levels.
            var options = new LaunchOptions(
                result.GetValue(scene),
                levels.Length > 0 ? levels[0] : null,
                result.GetValue(width) ?? 1280,
                result.GetValue(height) ?? 720,
                result.GetValue(fullscreen),
                result.GetValue(screenshot),
                result.GetValue(frames),
                result.GetValue(headless),
                result.GetValue(settingsDir),
                result.GetValue(bench),
                result.GetValue(recordWav),
                scripts.Length > 0 ? scripts[0] : null,
                result.GetValue(msaa),
                result.GetValue(replay),
                result.GetValue(replayDir))
            {
                Levels = levels,
                InputScripts = scripts,
                HandOff = result.GetValue(handOff),
                Shadows = result.GetValue(shadows),
                UiAudit = result.GetValue(uiAudit),
                Language = result.GetValue(language),
                Verbose = result.GetValue(verbose),
            };
            // CheckOutputs runs only when Validate found nothing, so one problem at most is
            // reported.
            string? problem = options.Validate(DesktopHost.BuildList) ?? options.CheckOutputs();
            var loaded = new List<ScriptedInputSource>();
            // Every script is read whole before the first run, so a bad last one stops nothing half-way.
            for (int i = 0; problem == null && i < scripts.Length; i++)
            {
                try
                {
                    loaded.Add(ScriptedInputSource.Load(scripts[i]));
                }
                catch (FormatException e)
                {
                    // Setting the problem also ends the loop through its condition, so the first
                    // bad script is the one named.
                    problem = e.Message;
                }
            }
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                Console.Error.WriteLine("Run with --help to see the options.");
                return 2;
            }
            // The audit starts only after the options have passed validation, but before any
            // replay is read, and its result becomes the exit code.
            if (options.UiAudit)
            {
                // With --language de only German is checked; without the option, English and then
                // German.
                return UiAuditWalk.Run(Console.Out, options.Language is { } only ? [only] : [Language.English, Language.German]);
            }
            // The system's language is the setting's default; --language is this run's, over the setting.
            Words.SystemLocale = SystemLocale();
            // Null here means no language was forced. Both values are set before the host is
            // built, so the texts it looks up already follow this run's choice.
            Words.Forced = options.Language;
            var replays = new List<(string, ReplayFile)>();
            foreach (string path in options.Replay ?? [])
            {
                try
                {
                    // All replays are loaded before the host starts, so a malformed last file ends
                    // the run before the first one plays.
                    replays.Add((path, LevelReplays.Load(path)));
                }
                catch (ReplayFormatException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return 2;
                }
            }
            // The host gets the first script on its own, or null without any, and also the whole
            // list in command-line order.
            return new DesktopHost(options, loaded.Count > 0 ? loaded[0] : null, loaded, replays).Run();
        });
        // --help and --version print and leave; everything else runs the game.
        return parsed.Invoke();
    }

    /// <summary>A whole-number option that may be given more than once; each bad value is named as <see cref="WholeNumber"/> does.</summary>
    /// <summary>The locale the environment names for messages, as POSIX reads it: LC_ALL, then LC_MESSAGES, then LANG.</summary>
    internal static string? SystemLocale()
    {
        // The first variable that is set and not empty wins. With LC_ALL empty, LC_MESSAGES unset
        // and LANG=de_DE.UTF-8, the result is de_DE.UTF-8, returned whole with its encoding
        // suffix.
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value)
            {
                return value;
            }
        }
        return null;
    }

    /// <summary>
    /// Only the number format is checked here; the takes text words the error and enforces no
    /// range.
    /// </summary>
    private static Option<int[]> WholeNumbers(string name, string description, string takes)
    {
        return new Option<int[]>(name)
        {
            Description = description,
            Arity = ArgumentArity.OneOrMore,
            CustomParser = result =>
            {
                var values = new int[result.Tokens.Count];
                for (int i = 0; i < values.Length; i++)
                {
                    string text = result.Tokens[i].Value;
                    // A value too large for an int fails here like a word does, instead of
                    // wrapping round.
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                    {
                        result.AddError($"{name} takes {takes} (got '{text}').");
                        // One bad token discards the values already read; the error just added
                        // makes Main stop before the empty array is used.
                        return [];
                    }
                }
                return values;
            },
        };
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
                // A leading sign is allowed, so -5 parses and is then refused by the range. For
                // --frames, whose minimum is 1, 0 is refused and 1 accepted.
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
