/*
 * Turns the rule table in a markdown text into rows saying which folder may use which, and answers
 * whether one particular use is allowed. Parse finds the header, reads until the table ends and
 * stores one row for each allowed pattern, together with its line number. Allows then searches
 * those rows and leaves the pattern comparison to Matches. A missing or malformed table throws a
 * FormatException, so a typing mistake cannot quietly drop a rule.
 */
using System.Text.RegularExpressions;

namespace SnowClear.Desktop.Tests.Architecture;

/// <summary>
/// The allowed folder → folder uses, read from the markdown table that starts with the header
/// "| from | may use | why |". A pattern is a folder (`Game.Flow`) or a folder and everything
/// under it (`Platform.Runtime.*`).
/// </summary>
public sealed partial class ArrowTable
{
    private readonly List<(string From, string Pattern, int Line)> _rows = [];

    public IReadOnlyList<(string From, string Pattern, int Line)> Rows => _rows;

    public static ArrowTable Parse(string markdown, string source)
    {
        var table = new ArrowTable();
        var lines = markdown.Split('\n');
        var start = Array.FindIndex(lines, l => HeaderRow().IsMatch(l));
        if (start < 0)
        {
            throw new FormatException($"{source}: no table with the header '| from | may use | why |'");
        }
        // Starting two lines below the header skips the separator row; the first line that does
        // not open with a pipe ends the table.
        for (var i = start + 2; i < lines.Length && lines[i].TrimStart().StartsWith('|'); i++)
        {
            // The outer pipes go first, since splitting with them in place would add an empty cell
            // at both ends and shift the indexes used below.
            var cells = lines[i].Trim().Trim('|').Split('|');
            if (cells.Length < 3)
            {
                throw new FormatException($"{source} line {i + 1}: a row needs three cells (from, may use, why)");
            }
            var from = Ticked().Matches(cells[0]).Select(m => m.Groups[1].Value).ToList();
            var uses = Ticked().Matches(cells[1]).Select(m => m.Groups[1].Value).ToList();
            if (from.Count != 1 || uses.Count == 0 || cells[2].Trim().Length == 0)
            {
                throw new FormatException($"{source} line {i + 1}: a row names one `folder`, the `folders` it may use and why");
            }
            foreach (var u in uses)
            {
                table._rows.Add((from[0], u, i + 1));
            }
        }
        return table;
    }

    public bool Allows(string from, string to) => _rows.Any(r => r.From == from && Matches(r.Pattern, to));

    public static bool Matches(string pattern, string folder)
    {
        // Platform.Runtime.* has the stem Platform.Runtime: it covers that folder and
        // Platform.Runtime.Audio but, because of the added dot, not Platform.RuntimeTools.
        if (pattern.EndsWith(".*", StringComparison.Ordinal))
        {
            var stem = pattern[..^2];
            return folder == stem || folder.StartsWith(stem + ".", StringComparison.Ordinal);
        }
        return folder == pattern;
    }

    [GeneratedRegex(@"^\|\s*from\s*\|\s*may use\s*\|\s*why\s*\|")]
    private static partial Regex HeaderRow();

    [GeneratedRegex(@"`([A-Za-z0-9_.*]+)`")]
    private static partial Regex Ticked();
}
