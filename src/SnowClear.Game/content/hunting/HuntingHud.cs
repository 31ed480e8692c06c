/*
 * Builds the on-foot hunter's screen overlay in a single pass and hands back references to its
 * pieces in one record. Creation order matters: the look area goes in first, then the scope,
 * binoculars and crosshair, then the controls and messages that lie over them. Build drives
 * private helpers for the two lens overlays, the crosshair, the masks and the banners. The two
 * lens pictures are computed pixel by pixel on first use and kept in static fields for later
 * builds. HunterBuilder wires the returned parts to the rifle, the input script and the
 * binoculars, which is why several of them start hidden or empty.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Hunting;

/// <summary>What the hunting HUD builder made, for the input script and the level to bind.</summary>
public sealed record HuntingHudParts(
    SceneObject Canvas,
    RifleHudView View,
    SceneObject Crosshair,
    SceneObject ScopeOverlay,
    Text Magnification,
    Slider ZoomSlider,
    Text BulletCount,
    SceneObject NoBullet,
    SceneObject TextOutOfRang,
    Text OutOfRangeLabel,
    Text HitText,
    Text RangeReadout,
    SceneObject KeyHint,
    VirtualJoystick MoveStick,
    TouchLookPad LookPad,
    VirtualButton FireButton,
    VirtualButton ScopeButton,
    VirtualButton JumpButton,
    SceneObject BinocularsOverlay,
    TouchControlsVisibility Visibility);

/// <summary>
/// The hunter's HUD: the crosshair, the scope's black vignette with its reticle and
/// magnification, the zoom slider, the bullet count and its empty notice, the out-of-range
/// message, the touch controls (move stick, look area, FIRE, SCOPE, JUMP) for fingers and in their
/// place a line saying the desktop keys (or the pad's). The rifle's HUD switch hides all of it.
/// </summary>
public static class HuntingHud
{
    /// <summary>
    /// Anchor points as fractions of the parent, with y counted from the bottom edge, so Top is
    /// (0.5, 1).
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Color Ink = new(1f, 1f, 1f, 0.9f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.7f);
    private static readonly Color Notice = new(0.7f, 0.12f, 0.1f, 0.9f);

    /// <summary>
    /// Looked up on every read instead of being stored, so the wording is not fixed when the class
    /// is first used.
    /// </summary>
    public static string KeysText => Words.Get("hunt.keys");


    /// <summary>
    /// Drawn by the first overlay that needs it and shared by later ones through ??=. Changing or
    /// disposing of it for one HUD would affect the others that show it.
    /// </summary>
    private static Texture2D? s_lens;
    private static Texture2D? s_binoculars;

    /// <summary>
    /// The rifle may be null: the view then gets no rifle and the zoom slider falls back to seven
    /// steps.
    /// </summary>
    public static HuntingHudParts Build(Scene scene, RifleController? rifle = null)
    {
        var canvas = UiBuilder.Canvas(scene, "HuntingCanvas", sortOrder: 5).SceneObject;
        UiScaleSetting.On(canvas);
        // Everything visible hangs under this stretched root and not directly on the canvas, so
        // the view can be given one object that stands for the whole HUD.
        var root = UiBuilder.Rect(canvas, "Rifle HUD", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;

        // Under everything else, so the buttons and the slider take their own presses.
        var padRect = UiBuilder.Rect(root, "Look area", BottomRight, Vector2.Zero, new Vector2(760f, 560f));
        // Fully transparent, but its RaycastTarget is not turned off as on the decorative images,
        // so the area can take touches without being seen.
        padRect.SceneObject.AddComponent(new Image { Color = Color.Clear });
        var look = new TouchLookPad();
        padRect.SceneObject.AddComponent(look);

        // The overlays are made before the buttons and slider, so their black masks do not cover
        // the controls.
        var scope = ScopeOverlay(root, out var magnification, out var readout);
        var binoculars = BinocularsOverlay(root);
        var crosshair = Crosshair(root);

        var stick = TouchControlsBuilder.Joystick(root, "Move stick", BottomLeft, new Vector2(48f, 40f), 210f, 84f, [InputNames.Horizontal], [InputNames.Vertical]);
        stick.AcceptMouse = false;
        var fire = TouchControlsBuilder.Button(root, "Fire button", Words.Get("hunt.fire"), BottomRight, new Vector2(-40f, 40f), 130f, InputNames.Fire1, 26);
        var scopeButton = TouchControlsBuilder.Button(root, "Scope button", Words.Get("hunt.scope"), BottomRight, new Vector2(-196f, 56f), 96f, InputNames.Fire2, 18);
        var jump = TouchControlsBuilder.Button(root, "Jump button", Words.Get("hunt.jump"), BottomRight, new Vector2(-56f, 196f), 96f, InputNames.Jump, 18);
        foreach (var b in (VirtualButton[])[fire, scopeButton, jump])
        {
            // On a desktop the mouse is the rifle; these are for fingers.
            b.AcceptMouse = false;
        }

        // The slider's value is an index into the magnifications: seven of them give a range of 0
        // to 6. Math.Max keeps the range from collapsing to nothing for a rifle with a single
        // magnification, where steps - 1 would be 0.
        int steps = rifle?.Magnifications.Length ?? 7;
        var slider = UiBuilder.Slider(root, "Zoom slider", Bottom, new Vector2(0f, 110f), new Vector2(380f, 34f), 0f, Math.Max(1, steps - 1), 0f);
        // The slider is 380 wide, so it ends 190 from its centre. A 40-wide caption centred at 214
        // starts at 194, 4 clear of the end; the tight layout keeps the same gap with 100 and 124.
        Caption(slider.SceneObject, "Zoom out", "-", new Vector2(-214f, 0f));
        Caption(slider.SceneObject, "Zoom in", "+", new Vector2(214f, 0f));
        // Tight, shorter and a little left, between the move stick and the scope button.
        UiScaleSetting.Tight(slider, Bottom, new Vector2(-12f, 110f), new Vector2(200f, 34f));
        // Found by the names passed to Caption above. Renaming a caption there without changing it
        // here makes Find come back empty and the build throw.
        UiScaleSetting.Tight(slider.Transform.Find("Zoom out")!.SceneObject, Centre, new Vector2(-124f, 0f), new Vector2(40f, 40f));
        UiScaleSetting.Tight(slider.Transform.Find("Zoom in")!.SceneObject, Centre, new Vector2(124f, 0f), new Vector2(40f, 40f));

        var ammo = UiBuilder.Panel(root, "Bullets panel", BottomRight, new Vector2(-196f, 170f), new Vector2(150f, 68f), new Color(0.03f, 0.05f, 0.1f, 0.55f));
        // The panel lies over the look area, so it must not catch the drags meant for that.
        ammo.RaycastTarget = false;
        var ammoLabel = UiBuilder.Label(ammo.SceneObject, "Bullets label", Words.Get("hunt.bullets"), Top, new Vector2(0f, 0f), new Vector2(150f, 22f), 15, TextAnchor.MiddleCenter, new Color(0.8f, 0.86f, 0.95f));
        ammoLabel.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -4f);
        ammoLabel.ShadowColor = Shadow;
        // The zero only stands until the input script, which receives this label as showBullet,
        // writes the count.
        var count = UiBuilder.Label(ammo.SceneObject, "Bullet count", "0", Bottom, Vector2.Zero, new Vector2(150f, 42f), 34, TextAnchor.MiddleCenter, Ink);
        count.Bold = true;
        count.ShadowColor = Shadow;

        var noBullet = Banner(root, "NoBullet", Words.Get("hunt.no_bullets"), new Vector2(0f, 150f));
        var outOfRange = Banner(root, "TextOutOfRang", Words.Get("hunt.too_far"), new Vector2(0f, 90f));
        var hitText = UiBuilder.Label(root, "Hit text", "", Centre, new Vector2(0f, -96f), new Vector2(520f, 44f), 28, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.72f));
        hitText.Bold = true;
        hitText.ShadowColor = Shadow;
        // Starts hidden and empty; the rifle is given this label to report hits with.
        hitText.SceneObject.SetActive(false);

        var hint = UiBuilder.Panel(root, "Key hint", Bottom, new Vector2(0f, 10f), new Vector2(640f, 52f), new Color(0f, 0f, 0f, 0.5f)).SceneObject;
        hint.GetComponent<Image>()!.RaycastTarget = false;
        var keys = UiBuilder.Label(hint, "Keys", KeysText, Centre, Vector2.Zero, new Vector2(624f, 48f), 15, TextAnchor.MiddleCenter);
        OnScreenControls.Words(keys, PadWords.OnFoot(scene.Runtime.Settings));

        // The view goes on the canvas, outside the root it is given, so hiding the root does not
        // switch off the object that carries the view.
        var view = new RifleHudView { Rifle = rifle, HudRoot = root, Crosshair = crosshair, ScopeOverlay = scope, MagnificationLabel = magnification, RangeLabel = readout };
        canvas.AddComponent(view);
        // "Text" is the child name that Banner gives its label; the two must stay the same.
        var outOfRangeLabel = outOfRange.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        // The first list holds the touch controls, the second the key hint shown in their place.
        // The zoom slider and the bullet count are in neither, so they serve both ways of playing.
        var visibility = OnScreenControls.Follow(canvas, [padRect.SceneObject, stick.SceneObject, fire.SceneObject, scopeButton.SceneObject, jump.SceneObject], [hint]);
        // The record is positional and several neighbours share a type, such as the three buttons.
        // Two swapped arguments would still compile, so keep this order in step with the record.
        return new HuntingHudParts(canvas, view, crosshair, scope, magnification, slider, count, noBullet, outOfRange, outOfRangeLabel, hitText, readout, hint, stick, look, fire, scopeButton, jump, binoculars, visibility);
    }

    /// <summary>The binoculars' frame: two round windows side by side in black, out to the screen's edges.</summary>
    private static SceneObject BinocularsOverlay(SceneObject root)
    {
        // Twice as wide as high, like the 512 by 256 texture, so the windows stay round when
        // stretched over it.
        const float width = 1160f, height = 580f;
        var overlay = UiBuilder.Rect(root, "Binoculars overlay", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        var glass = UiBuilder.Rect(overlay, "Lenses", Centre, Vector2.Zero, new Vector2(width, height));
        glass.SceneObject.AddComponent(new Image { Texture = s_binoculars ??= BinocularsTexture(512, 256), RaycastTarget = false });
        Mask(overlay, "Mask left", new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2((-width * 0.5f) + 2f, 0f));
        Mask(overlay, "Mask right", new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2((-width * 0.5f) + 2f, 0f));
        Mask(overlay, "Mask top", new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, (-height * 0.5f) + 2f));
        Mask(overlay, "Mask bottom", new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, (-height * 0.5f) + 2f));
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>Black with two overlapping round windows, each darkening toward its rim.</summary>
    internal static Texture2D BinocularsTexture(int width, int height)
    {
        var t = new Texture2D(width, height, "Binocular lenses");
        // For a height of 256 the radius is about 125. The window centres stand 0.78 of that,
        // about 98, to either side of the middle, so they are 196 apart and overlap, being less
        // than two radii.
        float r = height * 0.49f;
        float cy = (height - 1) * 0.5f;
        float left = width * 0.5f - (r * 0.78f), right = width * 0.5f + (r * 0.78f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dy = y - cy;
                // Taking the distance to the nearer centre joins the two circles into one opening,
                // with no dark seam where they overlap.
                float d = MathF.Min(MathF.Sqrt(((x - left) * (x - left)) + (dy * dy)), MathF.Sqrt(((x - right) * (x - right)) + (dy * dy)));
                // Zero out to three quarters of the radius, then rising to 1 at the edge. Halfway
                // through that band rim is 0.5, which squared and scaled gives an opacity of
                // 0.225.
                float rim = Mathf.Clamp01((d - (r * 0.75f)) / (r * 0.25f));
                float a = d >= r ? 1f : rim * rim * 0.9f;
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(Mathf.Clamp01(a) * 255f)));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Four short bars and a dot, clear of the centre so the target shows.</summary>
    private static SceneObject Crosshair(SceneObject root)
    {
        var cross = UiBuilder.Rect(root, "Crosshair", Centre, Vector2.Zero, new Vector2(48f, 48f)).SceneObject;
        // The dot reaches 2 from the centre. Each bar is 14 long and centred 14 out, so it covers
        // 7 to 21 and leaves a gap around the dot.
        Bar(cross, "Dot", Vector2.Zero, new Vector2(4f, 4f), 2f);
        Bar(cross, "Left", new Vector2(-14f, 0f), new Vector2(14f, 2.5f), 0f);
        Bar(cross, "Right", new Vector2(14f, 0f), new Vector2(14f, 2.5f), 0f);
        Bar(cross, "Up", new Vector2(0f, 14f), new Vector2(2.5f, 14f), 0f);
        Bar(cross, "Down", new Vector2(0f, -14f), new Vector2(2.5f, 14f), 0f);
        return cross;
    }

    /// <summary>
    /// The shade is made first so that it lies behind the bar, and is 2 larger each way, which
    /// shows as a dark outline 1 wide.
    /// </summary>
    private static void Bar(SceneObject parent, string name, Vector2 at, Vector2 size, float radius)
    {
        var shade = UiBuilder.Panel(parent, name + " shade", Centre, at, size + new Vector2(2f, 2f), Shadow, radius);
        shade.RaycastTarget = false;
        var bar = UiBuilder.Panel(parent, name, Centre, at, size, Ink, radius);
        bar.RaycastTarget = false;
    }

    /// <summary>The lens (a round window in black with the reticle) and black masks out to the screen's edges.</summary>
    private static SceneObject ScopeOverlay(SceneObject root, out Text magnification, out Text readout)
    {
        const float lens = 740f;
        var overlay = UiBuilder.Rect(root, "Scope overlay", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        var glass = UiBuilder.Rect(overlay, "Lens", Centre, Vector2.Zero, new Vector2(lens, lens));
        glass.SceneObject.AddComponent(new Image { Texture = s_lens ??= LensTexture(512), RaycastTarget = false });
        Mask(overlay, "Mask left", new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2((-lens * 0.5f) + 2f, 0f));
        Mask(overlay, "Mask right", new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2((-lens * 0.5f) + 2f, 0f));
        Mask(overlay, "Mask top", new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, (-lens * 0.5f) + 2f));
        Mask(overlay, "Mask bottom", new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, (-lens * 0.5f) + 2f));
        magnification = UiBuilder.Label(overlay, "Magnification", "2x", Centre, new Vector2(150f, -120f), new Vector2(120f, 44f), 30, TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.2f));
        magnification.Bold = true;
        // The distance to what sits under the reticle, below the magnification.
        readout = UiBuilder.Label(overlay, "Range readout", "", Centre, new Vector2(150f, -164f), new Vector2(160f, 40f), 26, TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.2f));
        readout.Bold = true;
        // Tight, the zoom slider comes up to the lens's middle: the figures go above it, right of the reticle.
        UiScaleSetting.Tight(magnification, Centre, new Vector2(150f, 104f), new Vector2(120f, 44f));
        UiScaleSetting.Tight(readout, Centre, new Vector2(150f, 60f), new Vector2(160f, 40f));
        // Stays hidden until something switches it on; the view receives it as ScopeOverlay.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Fills one side of the screen from its edge to the lens. The anchors span half the parent,
    /// the pivot pins the mask to the outer edge, and the negative size pulls the inner edge back.
    /// For the 740 lens that is -370 + 2, so the mask stops 368 from the centre and overlaps the
    /// picture by 2, leaving no bright seam at any screen width that leaves room beside the lens.
    /// </summary>
    private static void Mask(SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 sizeDelta)
    {
        var rect = UiBuilder.Rect(parent, name, Centre, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = sizeDelta;
        rect.SceneObject.AddComponent(new Image { Color = Color.Black, RaycastTarget = false });
    }

    /// <summary>
    /// A square of black with a clear round window, a soft dark rim inside it and a reticle: fine
    /// cross hairs with heavy posts from the left, the right and the bottom (rows run bottom up),
    /// stopping short of the centre.
    /// </summary>
    internal static Texture2D LensTexture(int size)
    {
        var t = new Texture2D(size, size, "Scope lens");
        // The middle between the first and last pixel. With an even size such as 512 it is 255.5,
        // so the nearest pixels are 0.5 away on both sides and the lines come out symmetrical.
        float c = (size - 1) * 0.5f;
        float r = size * 0.49f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Clear in the middle, darkening toward the rim, black beyond it.
                float rim = Mathf.Clamp01((d - (r * 0.8f)) / (r * 0.2f));
                float a = d >= r ? 1f : rim * rim * 0.85f;
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                // At size 512 the offsets run 0.5, 1.5, 2.5 and so on, so a limit of 0.9 gives a
                // line two pixels wide, and 3.5 makes the posts six wide.
                bool fine = (ax < 0.9f || ay < 0.9f) && d < r;
                // Posts begin at 0.28 of the radius, about 70 pixels out at size 512. The dy test
                // keeps the upright one to the lower half; the level ones have no such test and so
                // appear on both sides.
                bool post = d < r && d > r * 0.28f && ((ax < 3.5f && dy < 0f) || ay < 3.5f);
                // A light edge round the lines, so they still show against dark ground at night.
                bool edge = !fine && !post && d < r * 0.97f
                    && ((ax < 2.2f || ay < 2.2f) || (d > r * 0.27f && ((ax < 4.8f && dy < 1.3f) || ay < 4.8f)));
                if (fine || post)
                {
                    a = 1f;
                }
                // Written straight away, skipping the black written below, because the edge is
                // light and has its own fixed opacity whatever the rim shading there.
                if (edge)
                {
                    t.SetPixel(x, y, new Color32(225, 232, 240, 170));
                    continue;
                }
                byte alpha = (byte)(Mathf.Clamp01(a) * 255f);
                t.SetPixel(x, y, new Color32(0, 0, 0, alpha));
            }
        }
        t.Apply();
        return t;
    }

    private static void Caption(SceneObject slider, string name, string text, Vector2 at)
    {
        var label = UiBuilder.Label(slider, name, text, Centre, at, new Vector2(40f, 40f), 30, TextAnchor.MiddleCenter, Ink);
        label.Bold = true;
        label.ShadowColor = Shadow;
    }

    /// <summary>
    /// Starts inactive, so the message shows only once the script holding the banner turns it on.
    /// </summary>
    private static SceneObject Banner(SceneObject root, string name, string text, Vector2 at)
    {
        var banner = UiBuilder.Panel(root, name, Centre, at, new Vector2(620f, 56f), Notice).SceneObject;
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var label = UiBuilder.Label(banner, "Text", text, Centre, Vector2.Zero, new Vector2(610f, 52f), 24, TextAnchor.MiddleCenter);
        label.Bold = true;
        banner.SetActive(false);
        return banner;
    }
}
