using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// Scene-builder shorthands for the usual UI pieces, laid out as a designer would: a canvas, a
/// panel, a label, a button with its label, a slider with background, fill and handle.
/// </summary>
public static class UiBuilder
{
    public static readonly Color PanelColor = new(0.07f, 0.1f, 0.16f, 0.86f);
    public static readonly Color ButtonColor = new(0.16f, 0.45f, 0.78f);
    /// <summary>
    /// Shared by the slider's background and the progress bar's track.
    /// </summary>
    public static readonly Color TrackColor = new(0.02f, 0.03f, 0.06f, 0.7f);
    public static readonly Color FillColor = new(0.35f, 0.75f, 1f);
    public static readonly Color HandleColor = new(0.95f, 0.97f, 1f);

    /// <summary>The dark card of a panel laid over another screen: opaque, so nothing beneath shows through.</summary>
    public static readonly Color CardColor = new(0.07f, 0.1f, 0.16f);

    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var obj = scene.CreateObject(name);
        var canvas = new Canvas { SortOrder = sortOrder, MatchWidthOrHeight = matchWidthOrHeight };
        obj.AddComponent(canvas);
        return canvas;
    }

    /// <summary>An empty UI object with a rectangle: a group, or the start of a custom element.</summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        // Place puts the pivot on the anchor too: anchor (1, 1) with position (-10, -10) leaves
        // the top right corner 10 units inside the parent's.
        rect.Place(anchor, position, size);
        return rect;
    }

    /// <summary>A panel over the whole window that is modal (see <see cref="Modal"/>) while its object is active.</summary>
    public static SceneObject ModalPanel(SceneObject parent, string name)
    {
        var obj = Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        obj.AddComponent<Modal>();
        return obj;
    }

    /// <summary>A background image; <paramref name="size"/> of zero stretches it over the parent.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float cornerRadius = 10f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        // Both parts must be zero; (0, 40) is taken as a real size. Stretch then overwrites the
        // anchor and position passed in.
        if (size == Vector2.Zero)
        {
            rect.Stretch();
        }
        var image = new Image { Color = color ?? PanelColor, CornerRadius = cornerRadius };
        rect.SceneObject.AddComponent(image);
        return image;
    }

    public static Text Label(SceneObject parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var text = new Text { Content = content, FontSize = fontSize, Alignment = alignment, Color = color ?? Color.White };
        rect.SceneObject.AddComponent(text);
        return text;
    }

    /// <summary>A button with a rounded background and a centred label as its child "Text".</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, int fontSize = 24, Color? color = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var obj = rect.SceneObject;
        // A quarter of the height, capped at 12: a height of 40 gives 10, a height of 60 would
        // give 15 and gets 12.
        obj.AddComponent(new Image { Color = color ?? ButtonColor, CornerRadius = MathF.Min(12f, size.Y * 0.25f) });
        var button = obj.AddComponent<Button>();
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        var text = Label(obj, "Text", label, Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        // Label places a rectangle of zero size, which Stretch now replaces so that the text is
        // centred over the whole button.
        text.GetComponent<UiRect>()!.Stretch();
        text.Bold = true;
        return button;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var obj = rect.SceneObject;
        // The track covers the middle half of the height, so a quarter of the height is half the
        // track: at height 40 the track is 20 tall with radius 10, which rounds its ends fully.
        float radius = size.Y * 0.25f;

        var background = Rect(obj, "Background", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        background.AnchorMin = new Vector2(0f, 0.25f);
        background.AnchorMax = new Vector2(1f, 0.75f);
        background.SizeDelta = Vector2.Zero;
        background.SceneObject.AddComponent(new Image { Color = TrackColor, CornerRadius = radius });

        // Takes the same band as the background, so the fill's anchors are fractions of the
        // visible track.
        var fillArea = Rect(obj, "Fill Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillArea.AnchorMin = new Vector2(0f, 0.25f);
        fillArea.AnchorMax = new Vector2(1f, 0.75f);
        fillArea.SizeDelta = Vector2.Zero;
        var fill = Rect(fillArea.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AnchorMin = Vector2.Zero;
        // Both x anchors are 0, so the fill starts with no width at the left edge and full height.
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.SizeDelta = Vector2.Zero;
        // Takes no pointer hits, so a press on the fill goes to what lies beneath it.
        fill.SceneObject.AddComponent(new Image { Color = FillColor, CornerRadius = radius, RaycastTarget = false });

        var handleArea = Rect(obj, "Handle Slide Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        var handle = Rect(handleArea.SceneObject, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(size.Y, size.Y));
        handle.AnchorMin = new Vector2(0f, 0f);
        handle.AnchorMax = new Vector2(0f, 1f);
        // The anchors already span the full height, so the height delta is 0 while the width is
        // the slider's height. At height 40 the handle is 40 by 40, and the radius of half that
        // makes it a circle.
        handle.SizeDelta = new Vector2(size.Y, 0f);
        handle.SceneObject.AddComponent(new Image { Color = HandleColor, CornerRadius = size.Y * 0.5f });

        var slider = new Slider { FillRect = fill, HandleRect = handle };
        obj.AddComponent(slider);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // Comes after the limits and the whole-number setting, so the value is set with those in
        // place.
        slider.SetValueWithoutNotify(value);
        // The UI pass tints the target graphic by state, so hover and press show on the handle and
        // not on the track.
        slider.TargetGraphic = handle.SceneObject.GetComponent<Image>();
        return slider;
    }

    /// <summary>A progress bar: a track and a horizontally filled image; set <see cref="Image.FillAmount"/>.</summary>
    public static Image ProgressBar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = Panel(parent, name, anchor, position, size, TrackColor, size.Y * 0.5f);
        // The fill is inset by 2 on each side, so its radius is 2 smaller to follow the track:
        // height 20 gives 10 outside and 8 inside. Max keeps it from going negative below a height
        // of 4. At amount 0 nothing is drawn.
        var fill = new Image { Color = FillColor, Type = ImageType.Filled, FillAmount = 0f, RaycastTarget = false, CornerRadius = MathF.Max(0f, (size.Y * 0.5f) - 2f) };
        var fillRect = Rect(track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(2f);
        fillRect.SceneObject.AddComponent(fill);
        return fill;
    }

    /// <summary>A vertical scroll view: a clipping "Viewport" over a "Content" rect of the given height, pinned to the top.</summary>
    public static ScrollView ScrollView(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float contentHeight)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var obj = rect.SceneObject;
        // Sits outside the masked viewport, so the background keeps its full size and is not
        // clipped.
        obj.AddComponent(new Image { Color = PanelColor, CornerRadius = 8f });
        var viewport = Rect(obj, "Viewport", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(4f);
        // A mask clips the children of its object, so the content has to hang below the viewport.
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Rect(viewport.SceneObject, "Content", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // With anchors and pivot on the top edge, a change of SizeDelta.Y grows or shrinks the
        // content at the bottom and leaves its top in place.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        var scroll = new ScrollView { Viewport = viewport, Content = content };
        obj.AddComponent(scroll);
        return scroll;
    }
}
