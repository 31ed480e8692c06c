using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.TouchInputKit;

/// <summary>Scene-builder shorthands for the on-screen controls, in the look of a game's touch HUD.</summary>
public static class TouchControlsBuilder
{
    // The edge is the base circle itself; a dark face inset a little leaves it as a light ring.
    public static readonly Color EdgeColor = new(1f, 1f, 1f, 0.55f);
    public static readonly Color EdgeHeldColor = new(0.55f, 0.85f, 1f, 0.9f);
    public static readonly Color FaceColor = new(0.03f, 0.06f, 0.12f, 0.42f);
    public static readonly Color GuideColor = new(1f, 1f, 1f, 0.22f);
    public static readonly Color KnobColor = new(0.95f, 0.97f, 1f, 0.8f);
    public static readonly Color KnobCoreColor = new(0.45f, 0.75f, 1f, 0.85f);

    /// <summary>
    /// A stick of diameter <paramref name="size"/>: the base circle is the object itself (its light
    /// edge), with a dark "Face", faint cross guides and the "Knob" of diameter <paramref name="knobSize"/>
    /// (which travels until its centre reaches the base's edge less half the knob).
    /// </summary>
    public static VirtualJoystick Joystick(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, float knobSize,
        IReadOnlyList<string> horizontalAxes, IReadOnlyList<string> verticalAxes)
    {
        var rect = UiBuilder.Rect(parent, name, anchor, position, new Vector2(size, size));
        var obj = rect.SceneObject;
        var baseImage = new Image { Color = EdgeColor, CornerRadius = size * 0.5f };
        obj.AddComponent(baseImage);

        float face = size - 6f;
        Decor(obj, "Face", new Vector2(face, face), FaceColor, face * 0.5f);
        Decor(obj, "Guide X", new Vector2(size * 0.7f, 2f), GuideColor, 0f);
        Decor(obj, "Guide Y", new Vector2(2f, size * 0.7f), GuideColor, 0f);

        var knob = UiBuilder.Rect(obj, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize));
        knob.Pivot = new Vector2(0.5f, 0.5f);
        knob.SceneObject.AddComponent(new Image { Color = KnobColor, CornerRadius = knobSize * 0.5f, RaycastTarget = false });
        float core = knobSize * 0.55f;
        Decor(knob.SceneObject, "Core", new Vector2(core, core), KnobCoreColor, core * 0.5f);

        var stick = new VirtualJoystick
        {
            HorizontalAxes = horizontalAxes,
            VerticalAxes = verticalAxes,
            Knob = knob,
            Range = (size - knobSize) * 0.5f,
            Highlight = baseImage,
            HeldColor = EdgeHeldColor,
        };
        obj.AddComponent(stick);
        return stick;
    }

    /// <summary>A round button with a label that holds <paramref name="buttonName"/> while pressed.</summary>
    public static VirtualButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, float size,
        string? buttonName, int fontSize = 22)
    {
        var rect = UiBuilder.Rect(parent, name, anchor, position, new Vector2(size, size));
        var obj = rect.SceneObject;
        var image = new Image { Color = EdgeColor, CornerRadius = size * 0.5f };
        obj.AddComponent(image);
        float face = size - 6f;
        Decor(obj, "Face", new Vector2(face, face), FaceColor, face * 0.5f);
        var text = UiBuilder.Label(obj, "Text", label, Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleCenter);
        text.GetComponent<UiRect>()!.Stretch();
        text.Bold = true;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        var button = new VirtualButton { ButtonName = buttonName, Highlight = image, HeldColor = EdgeHeldColor };
        obj.AddComponent(button);
        return button;
    }

    private static void Decor(SceneObject parent, string name, Vector2 size, Color color, float cornerRadius)
    {
        var rect = UiBuilder.Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SceneObject.AddComponent(new Image { Color = color, CornerRadius = cornerRadius, RaycastTarget = false });
    }
}
