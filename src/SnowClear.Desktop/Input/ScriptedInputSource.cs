using System.Globalization;
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>
/// Replays a written input script over the devices, frame by frame, for reproducible demos,
/// screenshots and bug reports. One command a line, "#" starts a comment:
/// <c>FRAME axis NAME VALUE</c> (held until changed), <c>FRAME click X Y</c> (window pixels, top left),
/// <c>FRAME key KEY down|up</c>, <c>FRAME button NAME down|up</c> (a named button such as "Fire2",
/// held until let up).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly IInputSource? _devices;
    private readonly List<Command> _commands;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private int _frame;
    private int _next;
    private bool _releaseClick;
    private Vector2 _clickAt;

    private ScriptedInputSource(IInputSource? devices, List<Command> commands)
    {
        _devices = devices;
        _commands = commands;
    }

    /// <summary>Reads a script; a line it cannot read is an error that names the line.</summary>
    public static ScriptedInputSource Parse(string text, IInputSource? devices)
    {
        var commands = new List<Command>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            commands.Add(ParseLine(parts, n + 1));
        }
        commands.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return new ScriptedInputSource(devices, commands);
    }

    /// <summary>
    /// Offered each scripted click first (window pixels, top left); true when something drawn over
    /// the game, such as an advert card, took it.
    /// </summary>
    public Func<Vector2, bool>? ClickClaim { get; set; }

    public void Poll(InputState input)
    {
        _devices?.Poll(input);
        if (_releaseClick)
        {
            // Released where it was pressed, whatever the real mouse does: that is a click.
            input.SetPointer(_clickAt, Vector2.Zero);
            input.SetMouseButton(0, false);
            _releaseClick = false;
        }
        while (_next < _commands.Count && _commands[_next].Frame <= _frame)
        {
            var c = _commands[_next++];
            switch (c.Kind)
            {
                case "axis":
                    _axes[c.Name] = c.Value;
                    // Let go once; afterwards the devices own the axis again.
                    input.SetAxis(c.Name, c.Value);
                    break;
                case "key":
                    input.SetKey(c.Key, c.Down);
                    break;
                case "button":
                    if (c.Down)
                    {
                        _buttons.Add(c.Name);
                    }
                    else
                    {
                        _buttons.Remove(c.Name);
                        input.SetButton(c.Name, false);
                    }
                    break;
                case "click":
                    if (ClickClaim?.Invoke(c.Point) == true)
                    {
                        // An advert on top took it, as it takes a real click.
                        break;
                    }
                    _clickAt = new Vector2(c.Point.X, input.ScreenSize.Y - c.Point.Y);
                    input.SetPointer(_clickAt, Vector2.Zero);
                    input.SetMouseButton(0, true);
                    _releaseClick = true;
                    break;
            }
        }
        foreach (var (name, value) in _axes)
        {
            if (value != 0f)
            {
                input.SetAxis(name, value);
            }
        }
        foreach (string name in _buttons)
        {
            input.SetButton(name, true);
        }
        _frame++;
    }

    private static Command ParseLine(string[] p, int line)
    {
        try
        {
            int frame = int.Parse(p[0], CultureInfo.InvariantCulture);
            switch (p[1])
            {
                case "axis" when p.Length >= 4:
                    // Axis names may hold blanks ("Mouse X"): the value is the last word.
                    return new Command(frame, "axis", string.Join(' ', p[2..^1]), float.Parse(p[^1], CultureInfo.InvariantCulture), default, default, false);
                case "click" when p.Length == 4:
                    return new Command(frame, "click", "", 0f, new Vector2(float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture)), default, false);
                case "key" when p.Length == 4 && Enum.TryParse<KeyCode>(p[2], ignoreCase: true, out var key) && p[3] is "down" or "up":
                    return new Command(frame, "key", "", 0f, default, key, p[3] == "down");
                case "button" when p.Length >= 4 && p[^1] is "down" or "up":
                    return new Command(frame, "button", string.Join(' ', p[2..^1]), 0f, default, default, p[^1] == "down");
            }
        }
        catch (FormatException)
        {
        }
        catch (IndexOutOfRangeException)
        {
        }
        throw new FormatException($"input script line {line}: expected 'FRAME axis NAME VALUE', 'FRAME click X Y', 'FRAME key KEY down|up' or 'FRAME button NAME down|up'");
    }

    private readonly record struct Command(int Frame, string Kind, string Name, float Value, Vector2 Point, KeyCode Key, bool Down);
}
