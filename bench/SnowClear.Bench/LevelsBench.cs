using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SnowClear.Game.Content.Levels;

namespace SnowClear.Bench;

/// <summary>
/// The frame-time budget in one run: the showcase scene, the main menu and every level in play
/// (PLAY pressed by the game's own --bench), each with MSAA off and shadows off, then low (and
/// 4x with shadows off when asked with "msaa"), printed as a Markdown table with each row's ratio
/// to the showcase at the same settings (measured first and last, to show the machine's drift)
/// and to the same row with shadows off. Every row is a fresh start of the game
/// (its own process and settings folder), so no row inherits another's state.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/SnowClear.Bench -- levels 300 [msaa]
/// </summary>
public static partial class LevelsBench
{
    private sealed record Row(string Name, string[] Args);

    private sealed record Measured(Row Row, string Msaa, string Shadows, Dictionary<string, double> Values);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 300;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The levels bench needs a window: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 1;
        }
        string game = Path.Combine(AppContext.BaseDirectory, "SnowClear.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"The game is not beside the bench ({game}); build the bench project.");
            return 1;
        }
        var rows = new List<Row> { new("Showcase", ["--scene", "Showcase"]), new("Main menu", ["--scene", "MainMenu"]) };
        for (int level = 0; level <= 14; level++)
        {
            if (LevelCatalog.IsPlayable(level))
            {
                rows.Add(new($"Level {level}", ["--level", level.ToString(CultureInfo.InvariantCulture)]));
            }
        }
        // The showcase again at the end shows how far the machine's load drifted during the run;
        // the ratios are to the mean of the two. Each row takes its settings back to back.
        rows.Add(new(EndShowcase, ["--scene", "Showcase"]));
        (string Msaa, string Shadows)[] settings = args.Contains("msaa") ? [("off", "off"), ("off", "low"), ("4", "off")] : [("off", "off"), ("off", "low")];
        var results = new List<Measured>();
        var clock = Stopwatch.StartNew();
        foreach (var row in rows)
        {
            foreach (var (msaa, shadows) in settings)
            {
                var measured = Measure(game, row, msaa, shadows, frames);
                if (measured == null)
                {
                    return 1;
                }
                results.Add(measured);
                Console.Error.WriteLine($"  {row.Name}, MSAA {msaa}, shadows {shadows}: median {measured.Values["median"]:F2} ms ({clock.Elapsed.TotalSeconds:F0} s so far)");
            }
        }
        Print(results, frames);
        return 0;
    }

    private const string EndShowcase = "Showcase (again, at the end)";

    /// <summary>One fresh start of the game with --bench; null (and why) when it gave no bench line.</summary>
    private static Measured? Measure(string game, Row row, string msaa, string shadows, int frames)
    {
        string home = Directory.CreateTempSubdirectory("snowclear-levels-bench-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in (string[])[game, .. row.Args, "--bench", frames.ToString(CultureInfo.InvariantCulture), "--msaa", msaa, "--shadows", shadows, "--settings-dir", Path.Combine(home, "settings")])
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("bench window:", StringComparison.Ordinal));
            if (process.ExitCode != 0 || line == null)
            {
                Console.Error.WriteLine($"{row.Name}, MSAA {msaa}: no bench line (exit {process.ExitCode}).");
                Console.Error.WriteLine(error.Result);
                return null;
            }
            var values = new Dictionary<string, double>();
            foreach (Match m in Field().Matches(line))
            {
                values[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            }
            return new Measured(row, msaa, shadows, values);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static void Print(List<Measured> results, int frames)
    {
        Console.WriteLine($"Release, {frames} frames a row after the warm-up (a level's counted from PLAY), one run; ratios to the mean of the two showcase rows at the same settings, and to the same row with shadows off.");
        Console.WriteLine();
        Console.WriteLine("| what | MSAA | shadows | median ms | p99 ms | B/frame | triangles | shadow casters / triangles | draws | 3D submission ms | level clock s | median × showcase | p99 × showcase | median × shadows off |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            var showcases = results.Where(s => s.Msaa == r.Msaa && s.Shadows == r.Shadows && s.Row.Args.Contains("Showcase")).Select(s => s.Values).ToList();
            double median = showcases.Average(s => s["median"]), p99 = showcases.Average(s => s["p99"]);
            var v = r.Values;
            string clock = v.TryGetValue("clock", out double c) ? c.ToString("F1", CultureInfo.InvariantCulture) : "";
            var off = results.FirstOrDefault(s => s.Row == r.Row && s.Msaa == r.Msaa && s.Shadows == "off");
            string againstOff = r.Shadows != "off" && off != null ? string.Create(CultureInfo.InvariantCulture, $"{v["median"] / off.Values["median"]:F2}×") : "";
            string casters = v.TryGetValue("shadows", out double k) && v.TryGetValue("shadowtris", out double t) ? string.Create(CultureInfo.InvariantCulture, $"{k:F0} / {t:F0}") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Row.Name} | {(r.Msaa == "off" ? "off" : "4×")} | {r.Shadows} | {v["median"]:F2} | {v["p99"]:F2} | {v["alloc/frame"]:F0} | {v["triangles"]:F0} | {casters} | {v["draws"]:F0} | {v["submit"]:F2} | {clock} | {v["median"] / median:F2}× | {v["p99"] / p99:F2}× | {againstOff} |"));
        }
    }

    [GeneratedRegex(@"([a-z][a-z0-9/]*)=(-?[0-9.]+)")]
    private static partial Regex Field();
}
