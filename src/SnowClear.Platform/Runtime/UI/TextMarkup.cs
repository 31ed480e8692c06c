using System.Globalization;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>A stretch of text with one look: size (0 = the label's own), colour override, bold; or a pad button's picture.</summary>
public readonly record struct TextSpan(string Text, int Size, Color? Color, bool Bold, bool Badge = false);

/// <summary>
/// Reads the label mark-up <c>&lt;size=N&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> (or a colour
/// name), <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> with their closing tags. Tags nest; a tag without
/// its partner, a closing tag out of order or a tag it cannot read stays in the text as written.
/// <c>&lt;pad=South&gt;</c> (a <see cref="PadInput"/>'s name) stands alone and becomes that pad
/// button's picture: its short name on a badge the renderer draws.
/// </summary>
public static class TextMarkup
{
    private enum TagKind
    {
        Size,
        Color,
        Bold,
        Italic,
        Pad,
    }

    private readonly record struct Token(int Start, int Length, TagKind Kind, bool Closing, int Size, Color Color, string Badge = "");

    /// <summary>The badge's text: the button's short name, padded with a space each side (one word all the same) so the layout measures the badge with its rim.</summary>
    public static string BadgeText(PadInput p) => " " + BadgeLabel(p) + " ";

    /// <summary>What a pad input's picture says: "A", "RT", "L3", "\u2191".</summary>
    public static string BadgeLabel(PadInput p) => p switch
    {
        PadInput.South => "A",
        PadInput.East => "B",
        PadInput.West => "X",
        PadInput.North => "Y",
        PadInput.DpadUp => "\u2191",
        PadInput.DpadDown => "\u2193",
        PadInput.DpadLeft => "\u2190",
        PadInput.DpadRight => "\u2192",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.LeftStickPress => "L3",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStick => "L",
        PadInput.RightStick => "R",
        _ => "-",
    };

    public static List<TextSpan> Parse(string? text, int baseSize = 0, bool baseBold = false)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text))
        {
            return spans;
        }
        var tokens = new List<Token>();
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            int end = text.IndexOf('>', i + 1);
            if (end < 0)
            {
                break;
            }
            var body = text.AsSpan(i + 1, end - i - 1);
            if (body.StartsWith("pad=") && Enum.TryParse(body[4..], ignoreCase: false, out PadInput pad) && Enum.IsDefined(pad) && char.IsLetter(body[4]))
            {
                tokens.Add(new Token(i, end - i + 1, TagKind.Pad, false, 0, default, BadgeText(pad)));
            }
            else if (TryReadTag(body, out var kind, out bool closing, out int size, out var color))
            {
                tokens.Add(new Token(i, end - i + 1, kind, closing, size, color));
            }
        }

        // Pair the tags: a closing tag closes the innermost open one of its kind only if that is on top.
        var matched = new bool[tokens.Count];
        var open = new Stack<int>();
        for (int t = 0; t < tokens.Count; t++)
        {
            if (tokens[t].Kind == TagKind.Pad)
            {
                // Stands alone: no partner to wait for.
                matched[t] = true;
            }
            else if (!tokens[t].Closing)
            {
                open.Push(t);
            }
            else if (open.Count > 0 && tokens[open.Peek()].Kind == tokens[t].Kind)
            {
                matched[open.Pop()] = true;
                matched[t] = true;
            }
        }

        var sizes = new Stack<int>();
        var colors = new Stack<Color>();
        int boldDepth = 0;
        int pos = 0;
        var sb = new System.Text.StringBuilder();
        for (int t = 0; t < tokens.Count; t++)
        {
            if (!matched[t])
            {
                continue;
            }
            var tok = tokens[t];
            sb.Append(text, pos, tok.Start - pos);
            Flush();
            pos = tok.Start + tok.Length;
            switch (tok.Kind)
            {
                case TagKind.Size when tok.Closing: sizes.Pop(); break;
                case TagKind.Size: sizes.Push(tok.Size); break;
                case TagKind.Color when tok.Closing: colors.Pop(); break;
                case TagKind.Color: colors.Push(tok.Color); break;
                case TagKind.Bold: boldDepth += tok.Closing ? -1 : 1; break;
                case TagKind.Italic: break;
                case TagKind.Pad: spans.Add(new TextSpan(tok.Badge, sizes.Count > 0 ? sizes.Peek() : baseSize, null, true, Badge: true)); break;
            }
        }
        sb.Append(text, pos, text.Length - pos);
        Flush();
        return spans;

        void Flush()
        {
            if (sb.Length == 0)
            {
                return;
            }
            int size = sizes.Count > 0 ? sizes.Peek() : baseSize;
            Color? color = colors.Count > 0 ? colors.Peek() : null;
            bool bold = baseBold || boldDepth > 0;
            string s = sb.ToString();
            sb.Clear();
            if (spans.Count > 0 && spans[^1] is var last && !last.Badge && last.Size == size && last.Color == color && last.Bold == bold)
            {
                spans[^1] = last with { Text = last.Text + s };
            }
            else
            {
                spans.Add(new TextSpan(s, size, color, bold));
            }
        }
    }

    /// <summary>The text as a player reads it, tags that apply taken out.</summary>
    public static string Strip(string? text)
    {
        var spans = Parse(text);
        return spans.Count == 1 ? spans[0].Text : string.Concat(spans.Select(s => s.Text));
    }

    /// <summary>
    /// Names must match exactly, in lower case and without spaces. When it returns false the out
    /// values mean nothing.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out TagKind kind, out bool closing, out int size, out Color color)
    {
        kind = TagKind.Size;
        size = 0;
        color = default;
        closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
            switch (body)
            {
                case "size": kind = TagKind.Size; return true;
                case "color": kind = TagKind.Color; return true;
                case "b": kind = TagKind.Bold; return true;
                case "i": kind = TagKind.Italic; return true;
                default: return false;
            }
        }
        switch (body)
        {
            case "b": kind = TagKind.Bold; return true;
            case "i": kind = TagKind.Italic; return true;
        }
        if (body.StartsWith("size="))
        {
            kind = TagKind.Size;
            var value = Unquote(body[5..]);
            // The range test also turns away NaN. A size outside 1 to 1000 is not clamped; its tag
            // stays in the text.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 1f && f <= 1000f)
            {
                // Halves round to the even number, so 12.5 gives 12 and 13.5 gives 14.
                size = (int)MathF.Round(f);
                return true;
            }
            return false;
        }
        if (body.StartsWith("color="))
        {
            kind = TagKind.Color;
            return TryParseColor(Unquote(body[6..]), out color);
        }
        return false;
    }

    /// <summary>
    /// Takes off one pair of equal quotes. The length test keeps a lone quote from counting as both
    /// ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                if (hex.Length == 6)
                {
                    // Six digits move up a byte and get full alpha, so FF8000 becomes FF8000FF and
                    // both forms unpack alike.
                    v = (v << 8) | 0xFF;
                }
                color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            return false;
        }
        Color? named = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => null,
        };
        color = named ?? default;
        return named.HasValue;
    }
}
