using System.Numerics;
using System.Runtime.InteropServices;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded when <see cref="UiDrawCommand.CornerRadius"/> is above 0.</summary>
    Rect,

    /// <summary>A texture stretched over the rectangle; <see cref="UiDrawCommand.Uv"/> picks its part.</summary>
    Texture,

    /// <summary>Laid-out text; each piece is drawn at the rectangle's top left plus its offset.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in GUI pixels (origin top left, y down). <see cref="Uv"/> runs from the
/// texture's top left (0, 0) to its bottom right (1, 1) as the image is seen.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Rect Rect,
    Color Color,
    Texture2D? Texture,
    Rect Uv,
    TextLayout? Text,
    float CornerRadius,
    bool HasClip,
    Rect Clip,
    Color ShadowColor,
    Vector2 ShadowOffset);

/// <summary>A frame's draw commands, back to front. Reused from frame to frame; walk it by index.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = [];

    public int Count => _commands.Count;

    public UiDrawCommand this[int index] => _commands[index];

    public ReadOnlySpan<UiDrawCommand> AsSpan() => CollectionsMarshal.AsSpan(_commands);

    internal void Clear() => _commands.Clear();

    internal void Add(in UiDrawCommand command) => _commands.Add(command);

    internal void AddRect(Rect rect, Color color, float cornerRadius, bool hasClip, Rect clip)
        => _commands.Add(new UiDrawCommand(UiDrawKind.Rect, rect, color, null, new Rect(0f, 0f, 1f, 1f), null, cornerRadius, hasClip, clip, Color.Clear, Vector2.Zero));

    internal void AddTexture(Rect rect, Color color, Texture2D texture, Rect uv, bool hasClip, Rect clip)
        => _commands.Add(new UiDrawCommand(UiDrawKind.Texture, rect, color, texture, uv, null, 0f, hasClip, clip, Color.Clear, Vector2.Zero));

    internal void AddText(Rect rect, Color color, TextLayout layout, bool hasClip, Rect clip, Color shadow, Vector2 shadowOffset)
        => _commands.Add(new UiDrawCommand(UiDrawKind.Text, rect, color, null, new Rect(0f, 0f, 1f, 1f), layout, 0f, hasClip, clip, shadow, shadowOffset));
}
