using System.Globalization;
using System.Numerics;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop;

/// <summary>One thing wrong with a screen at one window size.</summary>
public sealed record UiFault(string Screen, string Size, string What)
{
    public override string ToString() => $"{Screen} @ {Size}: {What}";
}

/// <summary>
/// Checks what the UI last laid out, as the player sees it: text that does not fit its box,
/// two visible things that overlap without one sitting inside the other, anything off the window,
/// an advert over the game's UI, and a click on the topmost panel that reaches a control beneath.
/// </summary>
public sealed class UiAudit(ITextMeasurer measurer)
{
    // Half a pixel either way is rounding, not a fault.
    private const float Slack = 1f;

    // Alpha under which a graphic is not seen.
    private const float Invisible = 0.04f;

    private readonly List<DrawnGraphic> _drawn = new(512);
    private readonly List<Element> _elements = new(512);
    private readonly List<AdShape> _ads = [];

    public ITextMeasurer Measurer { get; } = measurer;

    /// <summary>When set, a text left in English on a screen shown in another language is a fault too.</summary>
    public UntranslatedCheck? Words { get; init; }

    /// <summary>Checks the runtime's UI as of its last frame, adding one fault a problem.</summary>
    public void Check(GameRuntime runtime, string screen, List<UiFault> into)
    {
        var size = runtime.Input.ScreenSize;
        string sizeName = $"{size.X:0}x{size.Y:0}";
        _elements.Clear();
        var window = new Rect(0f, 0f, size.X, size.Y);
        // The pass lays out for the current window size before it is read.
        runtime.Ui.RaycastAt(new Vector2(-1f, -1f));
        runtime.Ui.CopyDrawn(_drawn);
        for (int i = 0; i < _drawn.Count; i++)
        {
            AddElement(_drawn[i], i, into, screen, sizeName);
        }
        if (runtime.Ads is HouseAdsService ads)
        {
            ads.Describe((int)size.X, (int)size.Y, _ads);
            foreach (var s in _ads)
            {
                AddAdvert(s, window, into, screen, sizeName);
            }
        }
        foreach (var e in _elements)
        {
            if (!e.Shade && !Inside(e.Box, window))
            {
                into.Add(new UiFault(screen, sizeName, $"{e.Name} is off screen at {Show(e.Box)}"));
            }
        }
        // Canvases lay out below the strip an advert banner keeps across the top.
        var canvas = runtime.CanvasArea(size);
        var area = new Rect(0f, size.Y - canvas.Y, canvas.X, canvas.Y);
        CheckOverlaps(area, into, screen, sizeName);
        CheckTopPanel(runtime, into, screen, sizeName);
    }

    /// <summary>
    /// Checks what a host draws over the game's UI in a window of <paramref name="size"/> (the
    /// replay player's band, bar and words), after <see cref="Check"/> of the game under it: each
    /// piece on screen, each line shown and clear of the others, and the band over none of the
    /// game's own words or controls, which the viewer would lose under it.
    /// </summary>
    public void CheckOverlay(Vector2 size, IReadOnlyList<ReplayPiece> pieces, string screen, List<UiFault> into)
    {
        string sizeName = $"{size.X:0}x{size.Y:0}";
        var window = new Rect(0f, 0f, size.X, size.Y);
        for (int i = 0; i < pieces.Count; i++)
        {
            var a = pieces[i];
            if (!Inside(a.Box, window))
            {
                into.Add(new UiFault(screen, sizeName, $"{a.Name} is off screen at {Show(a.Box)}"));
            }
            if (a.Text == null)
            {
                continue;
            }
            if (!Inside(a.Box, BandOf(pieces, a.Box)))
            {
                into.Add(new UiFault(screen, sizeName, $"{a.Name} (\"{Shorten(a.Text)}\") sits outside the band it is drawn on"));
            }
            if (a.Text.Length == 0 || a.Text == "…")
            {
                into.Add(new UiFault(screen, sizeName, $"{a.Name} has no room for any of its words"));
            }
            if (a.Pixels < MinOverlayPixels)
            {
                into.Add(new UiFault(screen, sizeName, $"{a.Name} (\"{Shorten(a.Text)}\") is {a.Pixels} px, too small to read"));
            }
            float ink = Measurer.MeasureWidth(a.Text, a.Pixels, a.Bold);
            if (ink > a.Box.Width + Slack)
            {
                into.Add(new UiFault(screen, sizeName, $"{a.Name} (\"{Shorten(a.Text)}\") does not fit its box: needs {ink:0}, has {a.Box.Width:0}"));
            }
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var b = pieces[j];
                var common = a.Box.Intersect(b.Box);
                if (b.Text != null && common.Width >= 2f && common.Height >= 2f)
                {
                    into.Add(new UiFault(screen, sizeName, $"{a.Name} (\"{Shorten(a.Text)}\") and {b.Name} (\"{Shorten(b.Text)}\") overlap by {common.Width:0}x{common.Height:0}"));
                }
            }
        }
        int top = _elements.Count == 0 ? 0 : _elements.Max(e => e.Layer);
        // Under a shade over the whole window the game is out of play, as under a modal's.
        bool shaded = pieces.Any(p => p.Ink == ReplayInk.Shade && Inside(window, p.Box));
        foreach (var piece in pieces)
        {
            if (shaded || piece.Ink != ReplayInk.Band)
            {
                continue;
            }
            foreach (var e in _elements)
            {
                // Only what is seen: the top layer's words and controls, not a backdrop or a panel they sit on.
                if (e.Shade || e.Graphic == null || e.Layer != top || (e.Covers && e.Box.Width * e.Box.Height > size.X * size.Y * 0.25f))
                {
                    continue;
                }
                var common = piece.Box.Intersect(e.Box);
                if (common.Width >= 2f && common.Height >= 2f)
                {
                    into.Add(new UiFault(screen, sizeName, $"{piece.Name} covers {e.Name} by {common.Width:0}x{common.Height:0} at {Show(common)}"));
                }
            }
        }
    }

    /// <summary>The band (or note panel) a line of the overlay is drawn on: the one that holds most of it.</summary>
    private static Rect BandOf(IReadOnlyList<ReplayPiece> pieces, Rect box)
    {
        Rect best = default;
        float most = -1f;
        foreach (var p in pieces)
        {
            if (p.Ink != ReplayInk.Band)
            {
                continue;
            }
            var common = p.Box.Intersect(box);
            float area = common.Width * common.Height;
            if (area > most)
            {
                most = area;
                best = p.Box;
            }
        }
        return best;
    }

    /// <summary>The smallest words a host may draw over the game, in pixels.</summary>
    private const int MinOverlayPixels = 12;

    private void AddElement(in DrawnGraphic d, int order, List<UiFault> into, string screen, string size)
    {
        var g = d.Graphic;
        if (g is Modal)
        {
            // A modal's shade is no element: it starts a layer, and what lies under it is out of play.
            _elements.Add(new Element("modal shade", d.Rect, g, order, Covers: true, Layer: 0, Shade: true));
            return;
        }
        if (g.DrawColor.A < Invisible || d.Rect.Width < 1f || d.Rect.Height < 1f)
        {
            return;
        }
        Rect box = d.Rect;
        if (g is Text text)
        {
            if (text.PlainText.Trim().Length == 0)
            {
                return;
            }
            if (Words?.Problem(text.PlainText) is { } english)
            {
                into.Add(new UiFault(screen, size, $"{Describe(g)} {english}: '{Shorten(text.PlainText)}'"));
            }
            var ink = Ink(text, d.Rect, d.Scale);
            if (!Inside(ink, d.Rect) && !(d.Clip is { } c0 && !Inside(d.Rect, c0)))
            {
                into.Add(new UiFault(screen, size, $"{Describe(g)} does not fit its box: needs {ink.Width:0}x{ink.Height:0} at {Show(ink)}, has {Show(d.Rect)}"));
            }
            box = ink;
        }
        if (d.Clip is { } clip)
        {
            box = box.Intersect(clip);
            if (box.Width < 1f || box.Height < 1f)
            {
                return;
            }
        }
        _elements.Add(new Element(Describe(g), box, g, order, g is Image, Layer: 0));
    }

    private void AddAdvert(in AdShape s, Rect window, List<UiFault> into, string screen, string size)
    {
        var box = new Rect(s.X, s.Y, s.W, s.H);
        string name = s.Kind == AdShapeKind.Text ? $"advert text '{s.Text}'" : "advert panel";
        if (s.Kind == AdShapeKind.Text)
        {
            if (Words?.Problem(s.Text) is { } english)
            {
                into.Add(new UiFault(screen, size, $"{name} {english}"));
            }
            // As the advert overlay draws it: bold, the size cut to whole pixels.
            int px = Math.Max(8, (int)s.FontSize);
            var ink = new Rect(s.X, s.Y, Measurer.MeasureWidth(s.Text, px, true), px);
            if (!Inside(ink, box))
            {
                into.Add(new UiFault(screen, size, $"{name} does not fit its box: needs {ink.Width:0}x{ink.Height:0}, has {Show(box)}"));
            }
            box = ink;
        }
        // The advert's own panel stands for it against the game's UI; its strips and words sit inside.
        if (s.Kind == AdShapeKind.Fill && (s.Action != AdAction.None || Inside(window, Grow(box, 2f))))
        {
            _elements.Add(new Element(name, box, null, int.MaxValue, s.Kind == AdShapeKind.Fill, Layer: 0));
        }
    }

    /// <summary>Where the text's letters are drawn, laid out as the UI lays it out.</summary>
    private Rect Ink(Text text, Rect rect, float scale)
    {
        var layout = new TextLayout();
        int px = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
        float spacing = text.LineSpacing > 0f && float.IsFinite(text.LineSpacing) ? text.LineSpacing : 1f;
        layout.Build(text.Content, px, rect.Width, rect.Height, text.Alignment, text.Bold, text.Wrap, spacing, Measurer, scale);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in layout.Pieces)
        {
            string shown = p.Text.TrimEnd(' ');
            float lead = p.Text.Length - p.Text.TrimStart(' ').Length > 0 ? Measurer.MeasureWidth(p.Text[..(p.Text.Length - p.Text.TrimStart(' ').Length)], p.PixelSize, p.Bold) : 0f;
            if (shown.Trim().Length == 0)
            {
                continue;
            }
            float w = Measurer.MeasureWidth(shown, p.PixelSize, p.Bold);
            // The letters of a line: from a little under its top to its baseline and descenders.
            x0 = MathF.Min(x0, rect.X + p.X + lead);
            x1 = MathF.Max(x1, rect.X + p.X + w);
            y0 = MathF.Min(y0, rect.Y + p.Y + (0.12f * p.PixelSize));
            y1 = MathF.Max(y1, rect.Y + p.Y + (1.05f * p.PixelSize));
        }
        return x0 > x1 ? new Rect(rect.X, rect.Y, 0f, 0f) : Rect.MinMax(x0, y0, x1, y1);
    }

    private void CheckOverlaps(Rect area, List<UiFault> into, string screen, string size)
    {
        // A picture over the whole window (a dim, a backdrop) starts a layer: what lies under it is out of play.
        int layer = 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (e.Shade || (e.Covers && Inside(area, Grow(e.Box, 2f))))
            {
                layer++;
            }
            _elements[i] = e with { Layer = layer };
        }
        var reported = new HashSet<(SceneObject?, SceneObject?)>();
        for (int i = 0; i < _elements.Count; i++)
        {
            var a = _elements[i];
            for (int j = i + 1; j < _elements.Count; j++)
            {
                var b = _elements[j];
                // Only the top layer is seen and clicked: what lies under a modal's shade or a backdrop is not.
                if (a.Layer != layer || b.Layer != layer || a.Shade || b.Shade)
                {
                    continue;
                }
                var common = a.Box.Intersect(b.Box);
                if (common.Width < 2f || common.Height < 2f)
                {
                    continue;
                }
                bool advert = (a.Graphic == null) != (b.Graphic == null);
                // An advert over a backdrop is told through what it covers on it.
                if (advert && (a.Covers && Inside(area, Grow(a.Box, 2f)) || b.Covers && Inside(area, Grow(b.Box, 2f))))
                {
                    continue;
                }
                if (!advert && (Inside(a.Box, b.Box) || Inside(b.Box, a.Box) || SameControl(a.Graphic, b.Graphic)))
                {
                    continue;
                }
                if (a.Graphic == null && b.Graphic == null)
                {
                    continue;
                }
                if (ReportedAbove(a.Graphic, b.Graphic, reported))
                {
                    continue;
                }
                into.Add(new UiFault(screen, size, $"{a.Name} and {b.Name} overlap by {common.Width:0}x{common.Height:0} at {Show(common)}"));
            }
        }
    }

    /// <summary>
    /// Notes the pair, and tells whether it or a pair of their parents was told already: a panel that
    /// overlaps another is one fault, not one for each of its labels.
    /// </summary>
    private static bool ReportedAbove(Graphic? a, Graphic? b, HashSet<(SceneObject?, SceneObject?)> reported)
    {
        for (Transform? ta = a?.Transform; ; ta = ta.Parent)
        {
            for (Transform? tb = b?.Transform; ; tb = tb.Parent)
            {
                if (reported.Contains((ta?.SceneObject, tb?.SceneObject)))
                {
                    return true;
                }
                if (tb == null)
                {
                    break;
                }
            }
            if (ta == null)
            {
                break;
            }
        }
        reported.Add((a?.SceneObject, b?.SceneObject));
        return false;
    }

    /// <summary>A click anywhere on the topmost panel reaches that panel's controls or nothing.</summary>
    private void CheckTopPanel(GameRuntime runtime, List<UiFault> into, string screen, string size)
    {
        var window = runtime.Input.ScreenSize;
        float area = window.X * window.Y;
        int top = -1;
        if (runtime.Ui.TopModal is { } modal)
        {
            top = _drawn.FindIndex(d => d.Graphic == modal);
        }
        for (int i = _drawn.Count - 1; i >= 0 && top < 0; i--)
        {
            var d = _drawn[i];
            if (d.Graphic is Image && d.Graphic.DrawColor.A >= Invisible && d.Rect.Width * d.Rect.Height >= area * 0.08f && HasContent(i))
            {
                top = i;
            }
        }
        if (top < 0)
        {
            return;
        }
        var panel = _drawn[top];
        var order = new Dictionary<Graphic, int>(_drawn.Count);
        for (int i = 0; i < _drawn.Count; i++)
        {
            order[_drawn[i].Graphic] = i;
        }
        var reported = new HashSet<Selectable>();
        const int Steps = 16;
        for (int ix = 0; ix < Steps; ix++)
        {
            for (int iy = 0; iy < Steps; iy++)
            {
                float x = panel.Rect.X + (panel.Rect.Width * (ix + 0.5f) / Steps);
                float y = panel.Rect.Y + (panel.Rect.Height * (iy + 0.5f) / Steps);
                if (panel.Clip is { } clip && !clip.Contains(new Vector2(x, y)))
                {
                    continue;
                }
                var at = new Vector2(x, window.Y - y);
                var hit = runtime.Ui.RaycastAt(at);
                if (hit == null || !order.TryGetValue(hit, out int below) || below >= top || Within(hit.SceneObject, panel.Graphic.SceneObject))
                {
                    continue;
                }
                if (runtime.Ui.SelectableAt(at) is { IsUsable: true } control && reported.Add(control))
                {
                    into.Add(new UiFault(screen, size, $"a click on {Describe(panel.Graphic)} at ({x:0}, {y:0}) reaches '{Path(control.SceneObject)}' beneath it"));
                }
            }
        }
    }

    private bool HasContent(int index)
    {
        var panel = _drawn[index].Graphic.SceneObject;
        for (int i = index + 1; i < _drawn.Count; i++)
        {
            if (_drawn[i].Graphic.DrawColor.A >= Invisible && Within(_drawn[i].Graphic.SceneObject, panel) && _drawn[i].Graphic.SceneObject != panel)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Within(SceneObject obj, SceneObject ancestor)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Parts of one slider or stick (its track, fill and knob) are one thing to the player.</summary>
    private static bool SameControl(Graphic? a, Graphic? b)
    {
        if (a == null || b == null)
        {
            return false;
        }
        // A knob or marker that stands out past the bar it rides on is part of that bar.
        if ((b is Image && Within(b.SceneObject, a.SceneObject)) || (a is Image && Within(a.SceneObject, b.SceneObject)))
        {
            return true;
        }
        var ca = ControlOf(a.SceneObject);
        return ca != null && ca == ControlOf(b.SceneObject);
    }

    private static Component? ControlOf(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            Component? control = t.SceneObject.GetComponent<Slider>();
            control ??= t.SceneObject.GetComponent<VirtualJoystick>();
            if (control != null)
            {
                return control;
            }
        }
        return null;
    }

    private static string Describe(Graphic g)
    {
        string path = Path(g.SceneObject);
        return g is Text t ? $"'{path}' (\"{Shorten(t.PlainText)}\")" : $"'{path}'";
    }

    private static string Path(SceneObject obj)
    {
        var parts = new List<string>();
        for (Transform? t = obj.Transform; t != null && parts.Count < 3; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string Shorten(string text)
    {
        string line = text.Replace('\n', ' ').Trim();
        return line.Length > 40 ? line[..37] + "..." : line;
    }

    private static bool Inside(Rect inner, Rect outer)
        => inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    private static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    private readonly record struct Element(string Name, Rect Box, Graphic? Graphic, int Order, bool Covers, int Layer, bool Shade = false);
}
