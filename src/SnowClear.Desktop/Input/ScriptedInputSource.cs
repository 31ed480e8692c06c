using System.Globalization;
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Desktop.Input;

/// <summary>
/// Replays a written input script over the devices, frame by frame, for reproducible demos,
/// screenshots and bug reports. One command a line, "#" starts a comment:
/// <c>FRAME axis NAME VALUE</c> (held until changed), <c>FRAME click X Y</c> (window pixels, top left),
/// <c>FRAME key KEY down|up</c> (held until let up, and mapped as the keyboard's keys are: W drives or
/// walks), <c>FRAME button NAME down|up</c> (a named button such as "Fire2", held until let up), <c>FRAME drag X1 Y1 X2 Y2 FRAMES</c> (mouse button 0 held while the pointer
/// moves evenly from the first point to the second, then let go).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<Command> _commands;
    // Room for a script's axis and button names from the start: its first press in play grows nothing.
    private readonly Dictionary<string, float> _axes = new(16, StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(16, StringComparer.Ordinal);
    private readonly HashSet<KeyCode> _keys = new(16);
    private readonly List<Command> _due = new(16);
    private readonly DeviceFrame _keyFrame = new();
    private readonly bool _usesKeys;
    private int _frame;
    private int _next;
    private bool _releaseClick;
    private Vector2 _clickAt;
    private Command? _drag;
    private int _dragFrame;

    private ScriptedInputSource(IInputSource? devices, List<Command> commands)
    {
        Devices = devices;
        _commands = commands;
        _usesKeys = commands.Exists(static c => c.Kind == "key");
    }

    /// <summary>
    /// Maps the held keys when no devices are read (headless): the same mapping the keyboard goes
    /// through in the window, with the player's bindings.
    /// </summary>
    public InputMapper KeyMapper { get; } = new();

    /// <summary>
    /// Adds the keys the script holds to a frame read from the devices before it is mapped, so
    /// they drive, walk and stay down as the keyboard's own do. The window's input calls it.
    /// </summary>
    public void HoldKeys(DeviceFrame frame)
    {
        foreach (var key in _keys)
        {
            frame.SetKey(key, true);
        }
    }

    /// <summary>Larger scripts are refused rather than read whole.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>What is read before the scripted frame's commands: the real devices, or none.</summary>
    public IInputSource? Devices { get; set; }

    /// <summary>Reads a script file; every problem is a <see cref="FormatException"/> whose message names the file or the line.</summary>
    public static ScriptedInputSource Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path))
            {
                throw new FormatException($"--input-script: '{path}' is a folder, not a script file.");
            }
            if (!info.Exists)
            {
                throw new FormatException($"--input-script: no file '{path}'.");
            }
            if (info.Length > MaxFileBytes)
            {
                throw new FormatException($"--input-script: '{path}' is larger than {MaxFileBytes >> 20} MB.");
            }
            return Parse(File.ReadAllText(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--input-script: cannot read '{path}': {e.Message}");
        }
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
        // This frame's keys are down before the devices are mapped, so they map with them.
        _due.Clear();
        while (_next < _commands.Count && _commands[_next].Frame <= _frame)
        {
            var c = _commands[_next++];
            if (c.Kind == "key")
            {
                if (c.Down)
                {
                    _keys.Add(c.Key);
                }
                else
                {
                    _keys.Remove(c.Key);
                }
            }
            else
            {
                _due.Add(c);
            }
        }
        if (Devices != null)
        {
            Devices.Poll(input);
        }
        else if (_usesKeys)
        {
            _keyFrame.Clear();
            HoldKeys(_keyFrame);
            KeyMapper.ApplyKeys(_keyFrame, input);
        }
        if (_releaseClick)
        {
            // Released where it was pressed, whatever the real mouse does: that is a click.
            input.SetPointer(_clickAt, Vector2.Zero);
            input.SetMouseButton(0, false);
            _releaseClick = false;
        }
        foreach (var c in _due)
        {
            switch (c.Kind)
            {
                case "axis":
                    _axes[c.Name] = c.Value;
                    // Let go once; afterwards the devices own the axis again.
                    input.SetAxis(c.Name, c.Value);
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
                case "drag":
                    (_drag, _dragFrame) = (c, 0);
                    break;
            }
        }
        if (_drag is { } d)
        {
            if (_dragFrame > d.Length)
            {
                input.SetMouseButton(0, false);
                _drag = null;
            }
            else
            {
                var at = Vector2.Lerp(d.Point, d.To, d.Length == 0 ? 1f : (float)_dragFrame / d.Length);
                input.SetPointer(new Vector2(at.X, input.ScreenSize.Y - at.Y), Vector2.Zero);
                input.SetMouseButton(0, true);
                _dragFrame++;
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

    /// <summary>The axes a script may set: the ones the devices feed and the scripts read.</summary>
    public static IReadOnlyList<string> Axes { get; } =
    [
        InputNames.Horizontal, InputNames.Vertical, InputNames.MouseX, InputNames.MouseY,
        InputNames.JoystickMoveX, InputNames.JoystickMoveY, InputNames.LeftTrigger, InputNames.RightTrigger,
    ];

    /// <summary>The named buttons a script may hold down and let up.</summary>
    public static IReadOnlyList<string> Buttons { get; } =
    [
        InputNames.Jump, InputNames.Fire1, InputNames.Fire2, InputNames.Run, InputNames.ZoomIn, InputNames.ZoomOut,
        InputNames.Binoculars,
        InputNames.Crouch,
    ];

    // Key names only: Enum.TryParse would also take numbers ("9999", "-1") and lists ("A,B").
    private static readonly Dictionary<string, KeyCode> s_keys = Enum.GetValues<KeyCode>()
        .Where(k => k != KeyCode.None)
        .ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    private static Command ParseLine(string[] p, int line)
    {
        string where = $"input script line {line}: ";
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        {
            throw new FormatException(where + $"the frame '{p[0]}' must be a whole number from 0 to {int.MaxValue}.");
        }
        string kind = p.Length > 1 ? p[1] : "";
        switch (kind)
        {
            case "axis" when p.Length >= 4:
            {
                // Axis names may hold blanks ("Mouse X"): the value is the last word.
                string name = string.Join(' ', p[2..^1]);
                if (!Axes.Contains(name, StringComparer.Ordinal))
                {
                    throw new FormatException(where + $"no axis named '{name}'. Axes: {string.Join(", ", Axes)}.");
                }
                return new Command(frame, "axis", name, Number(p[^1], "axis value", where), default, default, false);
            }
            case "click" when p.Length == 4:
                return new Command(frame, "click", "", 0f, new Vector2(Number(p[2], "x", where), Number(p[3], "y", where)), default, false);
            case "key" when p.Length == 4:
                if (!s_keys.TryGetValue(p[2], out var key))
                {
                    throw new FormatException(where + $"no key named '{p[2]}'. Keys: {string.Join(", ", s_keys.Values.Select(k => k.ToString()))}.");
                }
                if (p[3] is not ("down" or "up"))
                {
                    throw new FormatException(where + $"a key goes 'down' or 'up' (got '{p[3]}').");
                }
                return new Command(frame, "key", "", 0f, default, key, p[3] == "down");
            case "button" when p.Length >= 4:
            {
                string name = string.Join(' ', p[2..^1]);
                if (!Buttons.Contains(name, StringComparer.Ordinal))
                {
                    throw new FormatException(where + $"no button named '{name}'. Buttons: {string.Join(", ", Buttons)}.");
                }
                if (p[^1] is not ("down" or "up"))
                {
                    throw new FormatException(where + $"a button goes 'down' or 'up' (got '{p[^1]}').");
                }
                return new Command(frame, "button", name, 0f, default, default, p[^1] == "down");
            }
            case "drag" when p.Length == 7:
                if (!int.TryParse(p[6], NumberStyles.None, CultureInfo.InvariantCulture, out int length) || length > 100_000)
                {
                    throw new FormatException(where + $"a drag lasts a whole number of frames from 0 to 100000 (got '{p[6]}').");
                }
                return new Command(frame, "drag", "", 0f, new Vector2(Number(p[2], "x", where), Number(p[3], "y", where)), default, false,
                    new Vector2(Number(p[4], "x", where), Number(p[5], "y", where)), length);
        }
        throw new FormatException(where + "expected 'FRAME axis NAME VALUE', 'FRAME click X Y', 'FRAME key KEY down|up', 'FRAME button NAME down|up' or 'FRAME drag X1 Y1 X2 Y2 FRAMES'.");
    }

    private static float Number(string text, string what, string where)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException(where + $"the {what} '{text}' is not a number.");

    private readonly record struct Command(int Frame, string Kind, string Name, float Value, Vector2 Point, KeyCode Key, bool Down, Vector2 To = default, int Length = 0);
}
