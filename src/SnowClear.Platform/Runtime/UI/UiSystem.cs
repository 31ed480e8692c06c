using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// Lays out the canvases, routes the pointer and the touches to the topmost control under them
/// and collects what to draw. Draw order: canvases by sort order, then the tree depth first with
/// later siblings on top; the pointer goes to the topmost raycast target and from there to the
/// nearest control above it in the tree. An open <see cref="Modal"/> panel, the topmost one, is
/// drawn after all of that over its shade, and only it takes the pointer.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    /// <summary>
    /// Lets the mouse share the pointer slots with the touches, which use their finger ids.
    /// </summary>
    private const int MousePointerId = int.MinValue;
    private const float DisabledFade = 0.5f;

    private readonly GameRuntime _runtime;
    // Room for a level's whole UI from the start: a panel or button first shown in play grows no list.
    private readonly List<Canvas> _canvases = new(32);
    private readonly List<Canvas> _sorted = new(32);
    private readonly List<Node> _nodes = new(256);
    private readonly List<Selectable> _selectables = new(64);
    private readonly List<Modal> _modals = new(8);
    private readonly List<Node> _lifted = new(64);
    private Modal? _keysModal;
    private readonly UiDrawList _drawList = new();
    private readonly Pointer[] _pointers = new Pointer[16];
    private Selectable? _hover;
    private bool _drawStale = true;

    // States and tints are current but the list is not filled: only a drawing host reads it.
    private bool _listPending;

    // The pointer pass called into a control (a click, a drag, a scroll) that may have changed the tree.
    private bool _routedCall;
    private ITextMeasurer _measurer = EstimatedTextMeasurer.Instance;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Set by the drawing backend so text wraps as its font measures; an estimate otherwise.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            if (!ReferenceEquals(_measurer, value))
            {
                // Null brings back the estimate. Another measurer can wrap text differently, so
                // the list has to be made again.
                _measurer = value ?? EstimatedTextMeasurer.Instance;
                _drawStale = true;
            }
        }
    }

    /// <summary>GUI pixels a press must travel inside a scroll view before it scrolls instead of clicking.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// In order of registration; Layout sorts a separate list for drawing.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The control under the mouse this frame (usable controls only).</summary>
    public Selectable? Hovered => _hover;

    /// <summary>This frame's canvases, back to front; built on first read after the UI pass.</summary>
    public UiDrawList DrawList
    {
        // RefreshStates sets the pending flag, so a stale list passes through both steps. Further
        // reads return the same filled list until something marks it again. The instance is
        // reused, so its contents change under a caller who keeps it.
        get
        {
            if (_drawStale)
            {
                RefreshStates();
            }
            if (_listPending)
            {
                FillDrawList();
            }
            return _drawList;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
        _drawStale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _drawStale = true;
    }

    internal void Register(Modal modal)
    {
        if (!_modals.Contains(modal))
        {
            _modals.Add(modal);
        }
        _drawStale = true;
    }

    internal void Unregister(Modal modal)
    {
        _modals.Remove(modal);
        _drawStale = true;
    }

    /// <summary>The open modal panel drawn on top of all others, if any: the one that takes the pointer now.</summary>
    public Modal? TopModal
    {
        get
        {
            Modal? top = null;
            Canvas? topRoot = null;
            foreach (var m in _modals)
            {
                if (!m.IsActiveAndEnabled || RootCanvasOf(m.Transform) is not { IsActiveAndEnabled: true } root)
                {
                    continue;
                }
                if (top == null || DrawsAfter(m, root, top, topRoot!))
                {
                    top = m;
                    topRoot = root;
                }
            }
            return top;
        }
    }

    /// <summary>
    /// Whether this frame's keys and pad presses are for <paramref name="target"/>: no modal panel
    /// was open as the frame began, or <paramref name="target"/> is inside the one that was on top.
    /// Taken at the frame's start, so a panel that a key closes in this frame does not hand the same
    /// key on to the screen beneath it, whichever script reads it first.
    /// </summary>
    public bool KeysReach(SceneObject? target)
    {
        var modal = _keysModal;
        if (!modal.IsAlive())
        {
            return true;
        }
        return target != null && target.Transform.IsChildOf(modal!.Transform);
    }

    void IRuntimeSystem.InputRead() => _keysModal = TopModal;

    private static Canvas? RootCanvasOf(Transform? t)
    {
        Canvas? root = null;
        for (; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                root = c;
            }
        }
        return root;
    }

    /// <summary>Whether <paramref name="a"/> draws later than <paramref name="b"/>: canvas order first, then tree order.</summary>
    private static bool DrawsAfter(Modal a, Canvas rootA, Modal b, Canvas rootB)
    {
        if (rootA != rootB)
        {
            return rootA.SortOrder > rootB.SortOrder || (rootA.SortOrder == rootB.SortOrder && rootA.CreationOrder > rootB.CreationOrder);
        }
        return ComparePaths(a.Transform, b.Transform) > 0;
    }

    /// <summary>Tree order of two objects under one root: an ancestor comes before its children.</summary>
    private static int ComparePaths(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db)
        {
            if (x.Parent == y)
            {
                return 1;
            }
            x = x.Parent!;
            da--;
        }
        while (db > da)
        {
            if (y.Parent == x)
            {
                return -1;
            }
            y = y.Parent!;
            db--;
        }
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x == y ? 0 : x.SiblingIndex.CompareTo(y.SiblingIndex);

        static int Depth(Transform t)
        {
            int d = 0;
            for (var p = t.Parent; p != null; p = p.Parent)
            {
                d++;
            }
            return d;
        }
    }

    void IRuntimeSystem.AfterGui()
    {
        Layout();
        Route();
        // Again after the events, so rects and states show what the listeners changed; with no
        // listener called the layout and the states just made stand.
        if (_routedCall)
        {
            RefreshStates();
        }
        else
        {
            _drawStale = false;
            _listPending = true;
        }
    }

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        Array.Clear(_pointers);
        _hover = null;
        _keysModal = null;
        _nodes.Clear();
        _selectables.Clear();
        _drawStale = true;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The topmost raycast target at an input position (origin bottom left), as of the last layout.</summary>
    public Graphic? RaycastAt(Vector2 inputPosition)
    {
        // Lays out afresh, so the answer follows the tree as it stands now, and rectangles and
        // tints are rewritten on the way. Nodes have y down, so the position is flipped: on a
        // screen 1080 high, input y 100 becomes 980.
        Layout();
        var screen = _runtime.Input.ScreenSize;
        return Hit(new Vector2(inputPosition.X, screen.Y - inputPosition.Y), out _);
    }

    /// <summary>The control that a press at an input position (origin bottom left) would reach, usable or not.</summary>
    public Selectable? SelectableAt(Vector2 inputPosition)
    {
        Layout();
        var screen = _runtime.Input.ScreenSize;
        var g = Hit(new Vector2(inputPosition.X, screen.Y - inputPosition.Y), out _);
        // HandlerOf checks that the control is enabled, not that it is usable, so a greyed-out
        // button is returned too.
        return g == null ? null : HandlerOf(g);
    }

    /// <summary>
    /// What the last layout placed, back to front: each graphic with its rectangle and clip in GUI
    /// pixels and its canvas scale. For tools that check the layout (overlaps, text that does not fit).
    /// </summary>
    public void CopyDrawn(List<DrawnGraphic> into)
    {
        into.Clear();
        foreach (var n in _nodes)
        {
            into.Add(new DrawnGraphic(n.Graphic, n.Rect, n.HasClip ? n.Clip : null, n.Scale));
        }
    }

    // ---------------------------------------------------------------- layout

    private void Layout()
    {
        _nodes.Clear();
        _selectables.Clear();
        var screen = _runtime.Input.ScreenSize;
        if (!(screen.X > 0f) || !(screen.Y > 0f))
        {
            return;
        }
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRoot)
            {
                int i = _sorted.Count;
                _sorted.Add(c);
                // Stable insertion: equal sort orders keep creation order.
                while (i > 0 && Before(c, _sorted[i - 1]))
                {
                    _sorted[i] = _sorted[i - 1];
                    i--;
                }
                _sorted[i] = c;
            }
        }
        _top = TopModal;
        _topStart = -1;
        _topEnd = -1;
        _screen = screen;
        // Canvases fill the window below any strip the adverts keep for themselves.
        var area = _runtime.CanvasArea(screen);
        foreach (var canvas in _sorted)
        {
            float scale = canvas.ScaleFor(area);
            var root = new CanvasRect(0f, 0f, area.X / scale, area.Y / scale);
            Visit(canvas.SceneObject, root, scale, screen.Y, false, default, 1f, isRoot: true);
        }
        LiftTopModal();
        foreach (var n in _nodes)
        {
            n.Graphic.Tint = n.Fade < 1f ? new Color(1f, 1f, 1f, n.Fade) : Color.White;
        }
        foreach (var s in _selectables)
        {
            if (s.TargetGraphic is { } target)
            {
                target.Tint = s.Colors.For(s.State);
            }
        }

        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.CreationOrder < b.CreationOrder);
    }

    private void Visit(SceneObject obj, CanvasRect parent, float scale, float screenHeight, bool hasClip, Rect clip, float fade, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }
        var rect = parent;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiRect ui && !isRoot)
            {
                rect = ui.Resolve(parent);
                break;
            }
        }
        var screenRect = rect.ToScreen(scale, screenHeight);
        bool masked = false;
        bool unusable = false;
        int start = _nodes.Count;
        // A modal panel's shade goes under everything of the panel, its own background included.
        var modal = obj.GetComponent<Modal>();
        if (modal is { Enabled: true, IsDestroyed: false })
        {
            _nodes.Add(new Node(modal, new Rect(0f, 0f, _screen.X, _screen.Y), false, default, scale, fade));
        }
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect ui:
                    ui.ScreenRect = screenRect;
                    break;
                case Modal:
                    break;
                case Graphic g when g.Enabled && !g.IsDestroyed:
                    _nodes.Add(new Node(g, screenRect, hasClip, clip, scale, fade));
                    break;
                case Slider slider when slider.Enabled:
                    slider.UpdateVisuals();
                    _selectables.Add(slider);
                    unusable |= !slider.Interactable && slider.FadesWhenDisabled;
                    break;
                case Selectable s when s.Enabled:
                    _selectables.Add(s);
                    unusable |= !s.Interactable && s.FadesWhenDisabled;
                    break;
                case RectMask m when m.Enabled:
                    masked = true;
                    break;
            }
        }
        // What a control that cannot be used carries (its label, its icon) fades with it.
        if (unusable)
        {
            fade *= DisabledFade;
        }
        if (masked)
        {
            clip = hasClip ? clip.Intersect(screenRect) : screenRect;
            hasClip = true;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).SceneObject, rect, scale, screenHeight, hasClip, clip, fade, isRoot: false);
        }
        if (modal != null && modal == _top)
        {
            _topStart = start;
            _topEnd = _nodes.Count;
        }
    }

    /// <summary>Moves the top modal panel with its shade after everything else: drawn last, hit first.</summary>
    private void LiftTopModal()
    {
        if (_topStart < 0 || _topEnd >= _nodes.Count)
        {
            return;
        }
        _lifted.Clear();
        for (int i = _topStart; i < _topEnd; i++)
        {
            _lifted.Add(_nodes[i]);
        }
        _nodes.RemoveRange(_topStart, _topEnd - _topStart);
        _nodes.AddRange(_lifted);
        _lifted.Clear();
    }

    // ---------------------------------------------------------------- pointer routing

    private Graphic? Hit(Vector2 gui, out float scale)
    {
        // From the end, since the last node drawn is on top. A graphic cannot be hit where its
        // mask cuts it off.
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.Graphic.RaycastTarget && n.Rect.Contains(gui) && (!n.HasClip || n.Clip.Contains(gui)))
            {
                scale = n.Scale;
                return n.Graphic;
            }
        }
        scale = 1f;
        return null;
    }

    /// <summary>The nearest enabled control at or above <paramref name="g"/>, within its canvas.</summary>
    private static Selectable? HandlerOf(Graphic g)
    {
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // The nearest control wins even when it is not usable, so a disabled button does
                // not pass its press to a control further up.
                if (components[i] is Selectable { Enabled: true, IsDestroyed: false } s)
                {
                    return s;
                }
            }
            if (t.SceneObject.GetComponent<Canvas>() is { IsRoot: true })
            {
                break;
            }
        }
        return null;
    }

    /// <summary>
    /// Unlike HandlerOf it does not stop at the root canvas. With nested scroll views the inner one
    /// is found.
    /// </summary>
    private static ScrollView? ScrollOf(Graphic g)
    {
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { Enabled: true, IsDestroyed: false } s)
            {
                return s;
            }
        }
        return null;
    }

    private void Route()
    {
        var input = _runtime.Input;
        float h = input.ScreenSize.Y;
        // Process marks the slots it meets again; those still unmarked after the touches have lost
        // their pointer.
        for (int i = 0; i < _pointers.Length; i++)
        {
            _pointers[i].Seen = false;
        }

        _hover = null;
        _routedCall = false;
        if (input.MousePresent)
        {
            var pos = new Vector2(input.MousePosition.X, h - input.MousePosition.Y);
            bool down = input.GetMouseButtonDown(0);
            bool held = input.GetMouseButton(0);
            bool up = input.GetMouseButtonUp(0);
            Process(MousePointerId, pos, down, held, up, cancel: false);
            if (Hit(pos, out _) is { } g)
            {
                // Hover comes from the mouse alone; touches do not set it.
                if (HandlerOf(g) is { IsUsable: true } hovered)
                {
                    _hover = hovered;
                }
                // The wheel looks for a scroll view on its own, so it also works with the mouse
                // over a button inside one.
                if (input.MouseScrollDelta != Vector2.Zero && ScrollOf(g) is { } scroll)
                {
                    _routedCall = true;
                    scroll.Wheel(input.MouseScrollDelta);
                }
            }
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var pos = new Vector2(touch.Position.X, h - touch.Position.Y);
            var phase = touch.Phase;
            // A finger counts as held while moving or resting; an ended one arrives as a release
            // and a cancelled one drops its press.
            Process(touch.FingerId, pos, phase == TouchPhase.Began, phase is TouchPhase.Moved or TouchPhase.Stationary,
                phase == TouchPhase.Ended, phase == TouchPhase.Canceled);
        }
        // A finger that vanished without an end is let go without a click.
        for (int i = 0; i < _pointers.Length; i++)
        {
            if (_pointers[i].Active && !_pointers[i].Seen)
            {
                _pointers[i] = default;
            }
        }
        // Comes last because StateOf reads the hover and the slots that the code above has just
        // settled.
        foreach (var s in _selectables)
        {
            s.State = StateOf(s);
            if (s.TargetGraphic is { } target)
            {
                target.Tint = s.Colors.For(s.State);
            }
        }
    }

    private SelectionState StateOf(Selectable s)
    {
        if (!s.IsUsable)
        {
            return SelectionState.Disabled;
        }
        for (int i = 0; i < _pointers.Length; i++)
        {
            ref var p = ref _pointers[i];
            // Sliding off a pressed button ends the pressed look and sliding back restores it. A
            // dragged control keeps it wherever the pointer goes.
            if (p.Active && p.Pressed == s && (p.Over || p.Drag == s))
            {
                return SelectionState.Pressed;
            }
        }
        return _hover == s ? SelectionState.Highlighted : SelectionState.Normal;
    }

    /// <summary>
    /// Takes one pointer through press, move and release, one call per frame. Only a press opens a
    /// slot, so moves and releases without one do nothing.
    /// </summary>
    private void Process(int id, Vector2 pos, bool down, bool held, bool up, bool cancel)
    {
        int slot = Slot(id, create: down);
        if (slot < 0)
        {
            return;
        }
        ref var p = ref _pointers[slot];
        p.Seen = true;
        if (down)
        {
            var g = Hit(pos, out float scale);
            var handler = g == null ? null : HandlerOf(g);
            // An unusable control leaves Pressed null, but the slot is still taken, so the press
            // can scroll the view around it.
            p = new Pointer
            {
                Id = id,
                Active = true,
                Seen = true,
                Pressed = handler is { IsUsable: true } ? handler : null,
                DownPos = pos,
                LastPos = pos,
                Scale = scale,
                Scroll = g == null ? null : ScrollOf(g),
                Over = true,
            };
            if (p.Pressed is { DragsOnPress: true } dragged)
            {
                p.Drag = dragged;
                _routedCall = true;
                _runtime.RunGuarded(dragged, "OnValueChanged", (dragged, pos), static s => s.dragged.OnPointerDrag(s.pos, true));
            }
            // A release in the same frame is not looked at here. The next frame finds the button
            // no longer held and finishes the press then.
            return;
        }
        if (!p.Active)
        {
            return;
        }
        if (cancel)
        {
            p = default;
            return;
        }
        var under = Hit(pos, out _) is { } hit ? HandlerOf(hit) : null;
        p.Over = under != null && under == p.Pressed;
        // A control that drags takes precedence over the scroll view around it, so moving a slider
        // does not scroll the list. A pointer at rest sends nothing.
        if (p.Drag != null && pos != p.LastPos)
        {
            var target = p.Drag;
            _routedCall = true;
            _runtime.RunGuarded(target, "OnValueChanged", (target, pos), static s => s.target.OnPointerDrag(s.pos, false));
        }
        else if (p.Drag == null && p.Scroll.IsAlive())
        {
            // With the threshold at 10, a press that has moved 9 pixels is still a click, and at
            // 12 it becomes a scroll.
            if (!p.Scrolling && Vector2.Distance(pos, p.DownPos) > DragThreshold)
            {
                // The press turns into a scroll: the control under it no longer gets the click.
                p.Scrolling = true;
                p.Pressed = null;
                // Goes back to the press point so the distance used up by the threshold is not
                // lost: after steps of 9 and 3 pixels the first drag moves the full 12.
                p.LastPos = p.DownPos;
            }
            if (p.Scrolling)
            {
                _routedCall = true;
                p.Scroll!.DragBy(pos - p.LastPos, p.Scale);
            }
        }
        p.LastPos = pos;
        // The second test ends the press even when no release was reported.
        if (up || !held)
        {
            var pressed = p.Pressed;
            // The slot is freed before the click, so a listener never runs with its own press
            // still active.
            p = default;
            // A click needs the same control under the pointer as at the press, still usable. A
            // press that became a scroll has no Pressed and ends here.
            if (pressed != null && under == pressed && pressed.IsUsable)
            {
                _routedCall = true;
                _runtime.RunGuarded(pressed, "onClick", pressed, static p => p.OnPointerClick());
            }
        }
    }

    /// <summary>
    /// Walks on past a free slot because the id may sit in a later one. Returns -1 when the id has
    /// no press and none is to be made, or when the table is full.
    /// </summary>
    private int Slot(int id, bool create)
    {
        int free = -1;
        for (int i = 0; i < _pointers.Length; i++)
        {
            if (_pointers[i].Active && _pointers[i].Id == id)
            {
                return i;
            }
            if (free < 0 && !_pointers[i].Active)
            {
                free = i;
            }
        }
        return create ? free : -1;
    }

    // ---------------------------------------------------------------- drawing

    private void RefreshStates()
    {
        _drawStale = false;
        Layout();
        // Layout tinted with the states from before, so they are worked out anew for the controls
        // it collected and the tints are set again.
        foreach (var s in _selectables)
        {
            s.State = StateOf(s);
            if (s.TargetGraphic is { } target)
            {
                target.Tint = s.Colors.For(s.State);
            }
        }
        _listPending = true;
    }

    private void FillDrawList()
    {
        _listPending = false;
        _drawList.Clear();
        var measurer = TextMeasurer;
        foreach (var n in _nodes)
        {
            switch (n.Graphic)
            {
                case Image image:
                    AddImage(image, n);
                    break;
                case Modal modal when modal.DrawColor.A > 0f:
                    _drawList.AddRect(n.Rect, modal.DrawColor, 0f, false, default);
                    break;
                case Text text when text.Content.Length > 0:
                    {
                        var color = text.DrawColor;
                        if (color.A <= 0f)
                        {
                            break;
                        }
                        var layout = text.LayoutFor(n.Rect, n.Scale, measurer, _runtime.TextScale);
                        var shadow = text.ShadowColor.A > 0f ? text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A) : Color.Clear;
                        var offset = new Vector2(text.ShadowOffset.X * n.Scale, -text.ShadowOffset.Y * n.Scale);
                        _drawList.AddText(n.Rect, color, layout, n.HasClip, n.Clip, shadow, offset);
                        break;
                    }
            }
        }
    }

    private void AddImage(Image image, in Node n)
    {
        var color = image.DrawColor;
        if (color.A <= 0f || n.Rect.Width <= 0f || n.Rect.Height <= 0f)
        {
            return;
        }
        var rect = n.Rect;
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (image.Type == ImageType.Filled)
        {
            float f = image.FillAmount;
            if (f <= 0f)
            {
                return;
            }
            // Rectangle and uv are cut by the same share, so a texture is cropped and not
            // squeezed. At 0.25 a 200 pixel image keeps 50 pixels: on the left with uv from 0, or
            // on the right with uv from 0.75.
            if (image.FillMethod == FillMethod.Horizontal)
            {
                rect = image.FillOrigin == 0 ? rect with { Width = rect.Width * f } : new Rect(rect.XMax - (rect.Width * f), rect.Y, rect.Width * f, rect.Height);
                uv = image.FillOrigin == 0 ? new Rect(0f, 0f, f, 1f) : new Rect(1f - f, 0f, f, 1f);
            }
            else
            {
                // Origin 0 is the bottom, and y runs down: an image at y 20, 100 tall and filled
                // to 0.3, starts at 90 and is 30 tall, with uv from 0.7.
                rect = image.FillOrigin == 0 ? new Rect(rect.X, rect.YMax - (rect.Height * f), rect.Width, rect.Height * f) : rect with { Height = rect.Height * f };
                uv = image.FillOrigin == 0 ? new Rect(0f, 1f - f, 1f, f) : new Rect(0f, 0f, 1f, f);
            }
        }
        if (image.Texture != null)
        {
            _drawList.AddTexture(rect, color, image.Texture, uv, n.HasClip, n.Clip);
        }
        else
        {
            // The radius is in canvas units and scaled to pixels; it goes only with plain
            // rectangles, not with textures.
            _drawList.AddRect(rect, color, MathF.Max(0f, image.CornerRadius * n.Scale), n.HasClip, n.Clip);
        }
    }

    // The layout pass's view of the top modal panel and where its nodes run.
    private Modal? _top;
    private int _topStart = -1;
    private int _topEnd = -1;
    private Vector2 _screen;

    /// <summary>
    /// One graphic as laid out, in GUI pixels. Clip counts only when HasClip is set.
    /// </summary>
    private readonly record struct Node(Graphic Graphic, Rect Rect, bool HasClip, Rect Clip, float Scale, float Fade);

    /// <summary>
    /// Changed in place through a ref into the array. Setting a slot to default frees it, since
    /// Active becomes false.
    /// </summary>
    private struct Pointer
    {
        public int Id;
        public bool Active;
        public bool Seen;
        public bool Over;
        public bool Scrolling;
        public Selectable? Pressed;
        public Selectable? Drag;
        public ScrollView? Scroll;
        public Vector2 DownPos;
        public Vector2 LastPos;
        /// <summary>
        /// Canvas scale of the graphic hit at the press, kept so a scroll uses the same one even
        /// after the pointer leaves it.
        /// </summary>
        public float Scale;
    }
}

/// <summary>A graphic as the last UI layout placed it: rectangle and clip in GUI pixels (top left origin).</summary>
public readonly record struct DrawnGraphic(Graphic Graphic, Rect Rect, Rect? Clip, float Scale);
