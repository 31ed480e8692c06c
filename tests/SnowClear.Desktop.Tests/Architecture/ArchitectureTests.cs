/*
 * Checks two things about the repository: which folders depend on which, and whether namespaces
 * match folders. For the first, a graph read from the compiled assemblies beside the tests is
 * compared with the parsed table in both directions, so a use without a row fails, and so does a
 * row without a use. Violations does the forward comparison for the real game and for a small
 * fixture, which tests the graph reader and the table matching themselves. The namespace check
 * reads only source text and project files. Table and sources are found by walking up from the
 * output folder.
 */
using System.Text.RegularExpressions;

namespace SnowClear.Desktop.Tests.Architecture;

/// <summary>
/// The house: which folder may use which (the table in docs/architecture.md, checked against the
/// compiled game), and every file's namespace named after its folder.
/// </summary>
public sealed partial class ArchitectureTests
{
    private static readonly string[] GameAssemblies = ["SnowClear.Platform.dll", "SnowClear.Game.dll", "SnowClear.dll"];

    /// <summary>
    /// Read once and shared, because xUnit builds a new instance of the class for each test. Lazy
    /// also caches an exception, so a failed read fails each test that asks for the graph.
    /// </summary>
    private static readonly Lazy<DependencyGraph> Game = new(() =>
        DependencyGraph.Read(GameAssemblies.Select(a => Path.Combine(AppContext.BaseDirectory, a))));

    private static string TablePath => Path.Combine(RepoRoot(), "docs", "architecture.md");

    private static ArrowTable Table() => ArrowTable.Parse(File.ReadAllText(TablePath), "docs/architecture.md");

    /// <summary>Each arrow the table does not allow, with the types that draw it.</summary>
    public static List<string> Violations(DependencyGraph graph, ArrowTable table) =>
        graph.Arrows
            .Where(a => !table.Allows(a.Key.From, a.Key.To))
            .OrderBy(a => a.Key)
            .Select(a => $"{a.Key.From} → {a.Key.To} ({string.Join(", ", a.Value.Take(4))}{(a.Value.Count > 4 ? ", …" : "")})")
            .ToList();

    [Fact]
    public void TheGameDrawsNoArrowOutsideTheTable()
    {
        var violations = Violations(Game.Value, Table());
        Assert.True(violations.Count == 0,
            "Folder uses that docs/architecture.md does not allow (add a row with the reason, or remove the use):\n  "
            + string.Join("\n  ", violations));
    }

    /// <summary>
    /// A row counts as drawn when one arrow starts at exactly its From folder and ends at a match
    /// for its pattern. One arrow can keep several overlapping rows alive.
    /// </summary>
    [Fact]
    public void EveryRowOfTheTableIsStillDrawn()
    {
        var arrows = Game.Value.Arrows.Keys.ToList();
        var stale = Table().Rows
            .Where(r => !arrows.Any(a => a.From == r.From && ArrowTable.Matches(r.Pattern, a.To)))
            .Select(r => $"line {r.Line}: {r.From} → {r.Pattern}")
            .ToList();
        Assert.True(stale.Count == 0, "Rows of docs/architecture.md that no code uses any more:\n  " + string.Join("\n  ", stale));
    }

    [Fact]
    public void TheGraphSeesEveryKindOfUse()
    {
        var graph = DependencyGraph.Read([typeof(ArchitectureTests).Assembly.Location], "SnowClear.Desktop.Tests.Architecture.Fixture");
        const string High = "Desktop.Tests.Architecture.FixtureHigh", Low = "Desktop.Tests.Architecture.FixtureLow";

        var pairs = Assert.Single(graph.Arrows).Value;
        // The comparison is ordered and exact: a call, a base class, a generic argument and a
        // field must each yield one pair. A new fixture type that uses the low folder has to be
        // added here.
        Assert.Equal(["Caller → LowCalls", "Derived → LowBase", "Generic → LowArgument", "Holder → LowField"], pairs);

        // Allowing low to use high must not allow high to use low, so the single arrow is still a
        // violation.
        var without = ArrowTable.Parse("| from | may use | why |\n|---|---|---|\n| `" + Low + "` | `" + High + "` | the wrong way round |\n", "fixture");
        var violation = Assert.Single(Violations(graph, without));
        Assert.StartsWith($"{High} → {Low} (", violation);

        var with = ArrowTable.Parse("| from | may use | why |\n|---|---|---|\n| `" + High + "` | `Desktop.Tests.*` | the fixture |\n", "fixture");
        Assert.Empty(Violations(graph, with));
    }

    [Theory]
    [InlineData("| from | may use |\n|---|---|\n| `A` | `B` |\n", "no table with the header")]
    [InlineData("| from | may use | why |\n|---|---|---|\n| `A` | `B` |\n", "line 3: a row needs three cells")]
    [InlineData("| from | may use | why |\n|---|---|---|\n| `A` | B | because |\n", "line 3: a row names one `folder`")]
    [InlineData("| from | may use | why |\n|---|---|---|\n| `A` | `B` |  |\n", "line 3: a row names one `folder`")]
    public void ABrokenTableIsNamedWithItsLine(string markdown, string message)
    {
        var e = Assert.Throws<FormatException>(() => ArrowTable.Parse(markdown, "docs/architecture.md"));
        Assert.Contains("docs/architecture.md", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void EveryFileNamespaceFollowsItsFolder()
    {
        var root = RepoRoot();
        var wrong = new List<string>();
        foreach (var project in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories).Where(p => !Ignored(root, p)))
        {
            var dir = Path.GetDirectoryName(project)!;
            var rootNamespace = RootNamespace().Match(File.ReadAllText(project)) is { Success: true } m
                ? m.Groups[1].Value
                : Path.GetFileNameWithoutExtension(project);
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Where(f => !Ignored(dir, f)))
            {
                var folders = Path.GetRelativePath(dir, Path.GetDirectoryName(file)!);
                // A file beside its project takes the bare root namespace; below it, each folder
                // adds a part with its first letter raised, so "runtime/physics" adds
                // ".Runtime.Physics".
                var expected = folders == "."
                    ? rootNamespace
                    : rootNamespace + "." + string.Join('.', folders.Split(Path.DirectorySeparatorChar).Select(s => char.ToUpperInvariant(s[0]) + s[1..]));
                var found = FileNamespace().Matches(File.ReadAllText(file)).Select(n => n.Groups[1].Value).ToList();
                // Exactly one declaration is required, so a file with none fails, as does one that
                // repeats the right namespace.
                if (found.Count != 1 || found[0] != expected)
                {
                    wrong.Add($"{Path.GetRelativePath(root, file)}: {(found.Count == 0 ? "no namespace" : string.Join(", ", found))}, expected {expected}");
                }
            }
        }
        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder's:\n  " + string.Join("\n  ", wrong));
    }

    /// <summary>
    /// Only the part below the given root is tested, so a checkout that itself lies under a "bin"
    /// or dotted folder is still scanned.
    /// </summary>
    private static bool Ignored(string root, string path) =>
        Path.GetRelativePath(root, path).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj" || p.StartsWith('.'));

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SnowClear.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The test runs outside the repository.");
    }

    [GeneratedRegex(@"<RootNamespace>([^<]+)</RootNamespace>")]
    private static partial Regex RootNamespace();

    /// <summary>
    /// Anchored at the line start, so indented declarations are not counted; the whitespace may
    /// span a newline, which admits a brace on the next line.
    /// </summary>
    [GeneratedRegex(@"^namespace ([A-Za-z0-9_.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();
}
