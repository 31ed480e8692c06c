using System.Numerics;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Controls;

/// <summary>
/// Draws a level's on-screen parts (clock, hints, buttons, sticks) at the player's HUD scale.
/// Smaller always fits; larger only as far as the window leaves the HUD the room its layout
/// needs, so the parts never grow into each other.
/// </summary>
public class UiScaleSetting : Script
{
    /// <summary>The least canvas, in units, the HUD's parts are laid out to share without touching.</summary>
    public static readonly Vector2 HudRoom = new(1160f, 650f);

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            var area = Runtime.CanvasArea(Input.ScreenSize);
            float toWindow = canvas.ScaleFor(area) / (canvas.UserScale > 0.1f && float.IsFinite(canvas.UserScale) ? canvas.UserScale : 1f);
            canvas.UserScale = Effective(PlayerSettings.UiScale.Read(Settings), area / toWindow);
        }
    }

    /// <summary>The scale drawn for the one <paramref name="chosen"/> on a canvas of <paramref name="units"/> at scale 1.</summary>
    public static float Effective(float chosen, Vector2 units)
    {
        if (chosen <= 1f || !(units.X > 0f) || !(units.Y > 0f))
        {
            return chosen;
        }
        float room = MathF.Min(units.X / HudRoom.X, units.Y / HudRoom.Y);
        return MathF.Min(chosen, MathF.Max(1f, room));
    }

    /// <summary>Puts the scale on <paramref name="canvas"/>'s object.</summary>
    public static void On(SceneObject canvas) => canvas.AddComponent(new UiScaleSetting());
}
