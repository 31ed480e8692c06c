using System.Numerics;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Controls;

/// <summary>
/// Draws a level's on-screen parts (clock, hints, buttons, sticks) at the player's HUD scale.
/// Smaller always fits. Larger, once the canvas has less room than the HUD's usual layout needs,
/// the parts that would grow into each other move to their tight places (a row along the top,
/// the hints under it), and the scale stops where even that layout runs out of room.
/// </summary>
public class UiScaleSetting : Script
{
    /// <summary>The least canvas, in units, the HUD's usual layout needs for its parts not to touch.</summary>
    public static readonly Vector2 HudRoom = new(1100f, 650f);

    /// <summary>The least canvas, in units, the tight layout needs: 150 % of a 1280×720 window.</summary>
    public static readonly Vector2 TightRoom = new(850f, 480f);

    private List<(UiRect Rect, Place Roomy, Place Tight)> _places = [];
    private bool? _tight;

    /// <summary>Where a part sits: its anchor (the pivot on it), the offset and the size.</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Position, Vector2 Size);

    /// <summary>Whether the canvas has less room than the usual layout needs, so the tight places apply.</summary>
    public bool IsTight => _tight == true;

    protected override void Start() => Follow();

    // A copy's parts are its own: it starts with no places, which its builder gives it.
    protected override Component CloneForTemplate()
    {
        var copy = (UiScaleSetting)base.CloneForTemplate();
        copy._places = [];
        copy._tight = null;
        return copy;
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            var area = Runtime.CanvasArea(Input.ScreenSize);
            float toWindow = canvas.ScaleFor(area) / (canvas.UserScale > 0.1f && float.IsFinite(canvas.UserScale) ? canvas.UserScale : 1f);
            var units = area / toWindow;
            canvas.UserScale = Effective(PlayerSettings.UiScale.Read(Settings), units);
            var drawn = units / canvas.UserScale;
            bool tight = drawn.X > 0f && drawn.Y > 0f && (drawn.X < HudRoom.X - 0.5f || drawn.Y < HudRoom.Y - 0.5f);
            if (tight != _tight)
            {
                _tight = tight;
                foreach (var (rect, roomy, tightPlace) in _places)
                {
                    var p = tight ? tightPlace : roomy;
                    rect.Place(p.Anchor, p.Position, p.Size);
                }
            }
        }
    }

    /// <summary>The scale drawn for the one <paramref name="chosen"/> on a canvas of <paramref name="units"/> at scale 1.</summary>
    public static float Effective(float chosen, Vector2 units)
    {
        if (chosen <= 1f || !(units.X > 0f) || !(units.Y > 0f))
        {
            return chosen;
        }
        float room = MathF.Min(units.X / TightRoom.X, units.Y / TightRoom.Y);
        return MathF.Min(chosen, MathF.Max(1f, room));
    }

    /// <summary>Puts the scale on <paramref name="canvas"/>'s object.</summary>
    public static void On(SceneObject canvas) => canvas.AddComponent(new UiScaleSetting());

    /// <summary>
    /// Gives <paramref name="rect"/> a second place for a tight canvas; where it stands now is its
    /// usual one. The canvas above it must carry the scale.
    /// </summary>
    public static UiRect Tight(UiRect rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        UiScaleSetting? owner = null;
        for (Transform? t = rect.Transform; t != null && owner == null; t = t.Parent)
        {
            owner = t.SceneObject.GetComponent<UiScaleSetting>();
        }
        if (owner == null)
        {
            throw new InvalidOperationException($"'{rect.SceneObject.Name}' has no HUD scale above it for a tight place.");
        }
        owner._places.Add((rect, new Place(rect.AnchorMin, rect.AnchoredPosition, rect.SizeDelta), new Place(anchor, position, size)));
        owner._tight = null;
        return rect;
    }

    /// <summary>Moves both of <paramref name="rect"/>'s places, for a level that lays the part out its own way.</summary>
    public static void Move(UiRect rect, Place roomy, Place tight)
    {
        for (Transform? t = rect.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiScaleSetting>() is { } owner)
            {
                int i = owner._places.FindIndex(p => p.Rect == rect);
                if (i >= 0)
                {
                    owner._places[i] = (rect, roomy, tight);
                    owner._tight = null;
                }
                rect.Place((owner.IsTight ? tight : roomy).Anchor, (owner.IsTight ? tight : roomy).Position, (owner.IsTight ? tight : roomy).Size);
                return;
            }
        }
        rect.Place(roomy.Anchor, roomy.Position, roomy.Size);
    }

    /// <summary><see cref="Tight(UiRect, Vector2, Vector2, Vector2)"/> for an object's rectangle.</summary>
    public static void Tight(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
        => Tight(obj.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{obj.Name}' has no rectangle."), anchor, position, size);

    /// <summary><see cref="Tight(UiRect, Vector2, Vector2, Vector2)"/> for a component's object.</summary>
    public static void Tight(Component part, Vector2 anchor, Vector2 position, Vector2 size) => Tight(part.SceneObject, anchor, position, size);
}
