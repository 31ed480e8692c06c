/*
 * Turns the scripts' GUI calls into a list of drawing commands and, for buttons, answers at once
 * whether they were clicked. BeforeGui empties the list and reads the pointer, the calls then
 * append commands, and AfterGui drops a press that is no longer held. Reading DrawList converts
 * the commands into drawable shapes and text, again only if something was added since the last
 * read. Two things outlive a frame: the button being pressed and the text layouts, which are kept
 * while the texts stay in use.
 */
using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Runtime.ImmediateGui;

/// <summary>
/// Immediate-mode GUI for the scripts' GUI pass: each call draws this frame only. Rectangles are
/// in screen pixels with the origin at the top left, y down. A button reports true in the frame a
/// press that began on it is let go over it. Drawn after the canvases, in call order.
/// </summary>
public sealed class Gui : IRuntimeSystem
{
    /// <summary>
    /// Also the way to the text measurer, which BuildDrawList fetches from the UI system on each
    /// build.
    /// </summary>
    private readonly GameRuntime _runtime;
    private readonly List<Command> _commands = [];
    private readonly UiDrawList _drawList = new();
    /// <summary>
    /// Laid-out texts by everything that shapes them; position and colour are not in the key, so a
    /// text that moves or fades keeps its layout.
    /// </summary>
    private readonly Dictionary<LayoutKey, CachedLayout> _layouts = [];
    private readonly List<LayoutKey> _unused = [];
    /// <summary>
    /// Number of the last button issued this frame. Buttons are known only by call order, so a
    /// script must issue the same buttons in the same order from press to release.
    /// </summary>
    private int _controlId;
    /// <summary>
    /// The button the current press began on, or 0 for none; real ids start at 1. It is kept across
    /// BeginFrame so that the release can be matched in a later frame.
    /// </summary>
    private int _hotControl;
    private int _frame;
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _pointerHeld;
    private bool _pointerUp;
    private bool _drawStale = true;

    internal Gui(GameRuntime runtime) => _runtime = runtime;

    public GuiSkin Skin { get; set; } = new();

    /// <summary>Multiplies everything drawn after it is set, for this frame.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The window in pixels.</summary>
    public Vector2 ScreenSize => _runtime.Input.ScreenSize;

    /// <summary>The pointer in GUI pixels (origin top left, y down).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>This frame's commands, back to front; text is laid out on first read.</summary>
    public UiDrawList DrawList
    {
        get
        {
            if (_drawStale)
            {
                BuildDrawList();
            }
            return _drawList;
        }
    }

    public void Label(Rect rect, string? text, GuiStyle? style = null)
        => Add(CommandKind.Label, rect, text, style ?? Skin.Label, null, false, false);

    public void Box(Rect rect, string? text = null, GuiStyle? style = null)
        => Add(CommandKind.Box, rect, text, style ?? Skin.Box, null, false, false);

    public void DrawTexture(Rect rect, Texture2D? texture)
    {
        if (texture != null)
        {
            // The label style only fills the command's unused style fields; a texture is drawn
            // with the tint alone.
            Add(CommandKind.Texture, rect, null, Skin.Label, texture, false, false);
        }
    }

    /// <summary>True in the frame a press that began on it is let go over it.</summary>
    public bool Button(Rect rect, string? text, GuiStyle? style = null)
    {
        int id = ++_controlId;
        bool over = rect.Contains(_pointer);
        bool clicked = false;
        // Where buttons overlap, the one called last takes the press, matching the draw order that
        // puts it on top.
        if (_pointerDown && over)
        {
            _hotControl = id;
        }
        else if (_pointerUp && _hotControl == id)
        {
            // Letting go elsewhere still ends the press but reports no click.
            clicked = over;
            _hotControl = 0;
        }
        bool pressed = _hotControl == id && _pointerHeld && over;
        // Without a mouse there is no hover look, since a finger's position is not a resting
        // pointer; the pressed look still shows.
        Add(CommandKind.Button, rect, text, style ?? Skin.Button, null, over && _runtime.Input.MousePresent, pressed);
        return clicked;
    }

    private void BeginFrame()
    {
        _commands.Clear();
        _drawStale = true;
        _controlId = 0;
        _frame++;
        Color = Color.White;
        var input = _runtime.Input;
        float h = input.ScreenSize.Y;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            // Input has y up and the GUI y down: in a window 720 high, a touch at y 700 becomes
            // 20.
            _pointer = new Vector2(t.Position.X, h - t.Position.Y);
            _pointerDown = t.Phase == TouchPhase.Began;
            _pointerUp = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            _pointerHeld = !_pointerUp;
        }
        else
        {
            _pointer = new Vector2(input.MousePosition.X, h - input.MousePosition.Y);
            _pointerDown = input.GetMouseButtonDown(0);
            _pointerHeld = input.GetMouseButton(0);
            _pointerUp = input.GetMouseButtonUp(0);
        }
    }

    void IRuntimeSystem.BeforeGui() => BeginFrame();

    void IRuntimeSystem.AfterGui() => EndFrame();

    private void EndFrame()
    {
        // A press held on no control this frame (its button vanished) is dropped on release.
        if (!_pointerHeld)
        {
            _hotControl = 0;
        }
    }

    private void Add(CommandKind kind, Rect rect, string? text, GuiStyle style, Texture2D? texture, bool hover, bool pressed)
    {
        // Tint and style values are copied into the command, so changing Color or the style later
        // affects only later calls.
        var tint = Color;
        Color background = style.Background;
        if (kind == CommandKind.Button)
        {
            // A pressed button whose active colour is clear tries the hover colour next, then the
            // plain background.
            if (pressed && style.ActiveBackground.A > 0f)
            {
                background = style.ActiveBackground;
            }
            else if (hover && style.HoverBackground.A > 0f)
            {
                background = style.HoverBackground;
            }
        }
        _commands.Add(new Command(kind, rect, text ?? "", texture, style.FontSize, style.Alignment, Multiply(style.TextColor, tint),
            Multiply(background, tint), style.Bold, style.WordWrap, style.CornerRadius, style.Padding, Multiply(Color.White, tint)));
        _drawStale = true;
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included: a background alpha of 0.92 under a tint alpha
    /// of 0.5 gives 0.46.
    /// </summary>
    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void BuildDrawList()
    {
        _drawStale = false;
        _drawList.Clear();
        var measurer = _runtime.Ui.TextMeasurer;
        foreach (var c in _commands)
        {
            if (c.Kind == CommandKind.Texture)
            {
                _drawList.AddTexture(c.Rect, c.TextureTint, c.Texture!, new Rect(0f, 0f, 1f, 1f), false, default);
                continue;
            }
            if (c.Background.A > 0f)
            {
                _drawList.AddRect(c.Rect, c.Background, c.CornerRadius, false, default);
            }
            if (c.Text.Length > 0 && c.TextColor.A > 0f)
            {
                // Padding comes off both sides: a width of 100 with padding 4 leaves 92. The floor
                // at 0 keeps a small rectangle from getting a negative size.
                var inner = new Rect(c.Rect.X + c.Padding, c.Rect.Y + c.Padding, MathF.Max(0f, c.Rect.Width - (2f * c.Padding)), MathF.Max(0f, c.Rect.Height - (2f * c.Padding)));
                var layout = LayoutFor(c, inner, measurer);
                _drawList.AddText(inner, c.TextColor, layout, false, default, Color.Clear, Vector2.Zero);
            }
        }
        // Layouts not used this frame are let go, so changing texts do not pile up.
        _unused.Clear();
        foreach (var (key, cached) in _layouts)
        {
            if (cached.Frame != _frame)
            {
                _unused.Add(key);
            }
        }
        // Keys are gathered first and removed here, so the dictionary is not changed while it is
        // being walked.
        foreach (var key in _unused)
        {
            _layouts.Remove(key);
        }
    }

    private TextLayout LayoutFor(in Command c, Rect inner, ITextMeasurer measurer)
    {
        var key = new LayoutKey(c.Text, c.FontSize, inner.Width, inner.Height, c.Alignment, c.Bold, c.Wrap);
        // A layout built with another measurer is rebuilt, because its text sizes came from that
        // measurer.
        if (!_layouts.TryGetValue(key, out var cached) || !ReferenceEquals(cached.Layout.KeyMeasurer, measurer))
        {
            cached = new CachedLayout(new TextLayout(), _frame);
            cached.Layout.Build(c.Text, Math.Max(1, c.FontSize), inner.Width, inner.Height, c.Alignment, c.Bold, c.Wrap, 1f, measurer);
        }
        // Stamps the entry as used this frame, on a hit as well; without it BuildDrawList would
        // evict the layout.
        _layouts[key] = cached with { Frame = _frame };
        return cached.Layout;
    }

    private enum CommandKind
    {
        Label,
        Box,
        Button,
        Texture,
    }

    private readonly record struct Command(
        CommandKind Kind, Rect Rect, string Text, Texture2D? Texture, int FontSize, TextAnchor Alignment, Color TextColor,
        Color Background, bool Bold, bool Wrap, float CornerRadius, float Padding, Color TextureTint);

    private readonly record struct LayoutKey(string Text, int FontSize, float Width, float Height, TextAnchor Alignment, bool Bold, bool Wrap);

    private readonly record struct CachedLayout(TextLayout Layout, int Frame);
}
