using System.Globalization;
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// The rifle choice shown before a hunting level: one rifle picture at a time on a carousel of
/// every rifle offered, with arrows, its range, zoom and fire rate beside it, and a Select button
/// that hands the shown rifle's index to <c>onSelect</c> (and keeps it in the settings).
/// </summary>
public static class RiflePanel
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Frame = new(0.2f, 0.26f, 0.34f, 1f);

    /// <summary>The picture's size in pixels.</summary>
    public const int PictureWidth = 480, PictureHeight = 160;

    /// <summary>Where the scope's tube begins in the picture; its objective reaches 12 pixels past its length.</summary>
    public const int ScopeStart = 170;

    public sealed record Parts(SceneObject Panel, RifleCarousel Toggler, RifleSelect Select, SceneObject[] Pictures);

    /// <summary>Builds the panel under <paramref name="parent"/> (a canvas or a screen); it starts shown.</summary>
    public static Parts Build(SceneObject parent, IReadOnlyList<RifleChoice> rifles, Action<int>? onSelect)
    {
        var panel = UiBuilder.Panel(parent, "Rifle choice", Centre, Vector2.Zero, new Vector2(760f, 520f), UiBuilder.CardColor, 18f).SceneObject;
        // Over the PLAY button until a rifle is taken.
        panel.AddComponent<Modal>();
        UiBuilder.Label(panel, "Title", "<b>" + Words.Get("rifle.title") + "</b>", Top, new Vector2(0f, -30f), new Vector2(700f, 56f), 38);
        var stage = UiBuilder.Panel(panel, "Pictures", Top, new Vector2(0f, -100f), new Vector2(540f, 300f), Frame, 12f).SceneObject;
        var pictures = new SceneObject[rifles.Count];
        for (int k = 0; k < pictures.Length; k++)
        {
            var r = rifles[k];
            var page = UiBuilder.Rect(stage, r.Name, Centre, Vector2.Zero, new Vector2(540f, 300f)).SceneObject;
            var picture = UiBuilder.Rect(page, "Picture", Top, new Vector2(0f, -16f), new Vector2(480f, 160f)).SceneObject;
            picture.AddComponent(new Image { Texture = Picture(r) });
            UiBuilder.Label(page, "Name", "<b>" + Words.Or(Words.Slug("rifle.name.", r.Name), r.Name) + "</b>", Top, new Vector2(0f, -184f), new Vector2(520f, 40f), 28);
            UiBuilder.Label(page, "Stats", Stats(r), Top, new Vector2(0f, -228f), new Vector2(520f, 60f), 20, color: new Color(0.8f, 0.87f, 0.95f));
            pictures[k] = page;
        }
        var toggler = new RifleCarousel { icons = pictures };
        var select = new RifleSelect { toggler = toggler, rifleCount = pictures.Length, onSelect = onSelect };
        // The carousel first, so its first frame shows picture 0 before the stored choice turns it.
        panel.AddComponent(toggler);
        panel.AddComponent(select);
        UiBuilder.Button(panel, "Rifle back", "<", Top, new Vector2(-320f, -210f), new Vector2(60f, 110f), toggler.arrowbackward, fontSize: 40);
        UiBuilder.Button(panel, "Rifle forward", ">", Top, new Vector2(320f, -210f), new Vector2(60f, 110f), toggler.arrowforward, fontSize: 40);
        UiBuilder.Button(panel, "Select", Words.Get("rifle.select"), Bottom, new Vector2(0f, 30f), new Vector2(300f, 72f), select.Select, fontSize: 32, color: new Color(0.2f, 0.62f, 0.32f));
        return new Parts(panel, toggler, select, pictures);
    }

    public static string Stats(RifleChoice r) => Words.Format("rifle.stats",
        Words.Whole(r.GunRange), Words.Decimal(r.MaxZoom, Places(r.MaxZoom, 1)), Words.Number(r.Magnifications.Length),
        Words.Decimal(r.FireInterval, Math.Max(1, Places(r.FireInterval, 2))), Words.Whole(r.MuzzleSpeed), Words.Whole(r.DropCentimetres(200f)));

    // As few decimals as the value needs, up to most: 2, 2.5; 1.1, 0.45.
    private static int Places(float v, int most)
    {
        for (int p = 0; p < most; p++)
        {
            float scaled = v * MathF.Pow(10f, p);
            if (MathF.Abs(scaled - MathF.Round(scaled)) < 1e-3f)
            {
                return p;
            }
        }
        return most;
    }

    /// <summary>A rifle seen from the side, drawn into a texture: stock, action, barrel and scope as its look gives them.</summary>
    public static Texture2D Picture(RifleChoice rifle)
    {
        ArgumentNullException.ThrowIfNull(rifle);
        var look = rifle.Look;
        var t = new Texture2D(PictureWidth, PictureHeight, "Rifle " + rifle.Name);
        var wood = look.Wood;
        var steel = new Color32(48, 50, 56);
        var glass = new Color32(110, 160, 210);
        int barrelEnd = 260 + look.Barrel;
        int scopeLength = look.ScopeLength;
        int girth = look.ScopeGirth;
        // Stock: a wedge that narrows toward the grip.
        for (int x = 20; x < 150; x++)
        {
            float f = (x - 20) / 130f;
            int top = 78, bottom = (int)(30 + (f * 34));
            t.FillBlock(x, bottom, 1, top - bottom, wood);
        }
        t.FillBlock(150, 58, 90, 22, wood);
        // Trigger guard and grip.
        t.FillBlock(168, 40, 30, 6, steel);
        t.FillBlock(168, 40, 5, 18, steel);
        t.FillBlock(193, 40, 5, 18, steel);
        // Action and barrel.
        t.FillBlock(150, 72, 110, 16, steel);
        t.FillBlock(260, 76, barrelEnd - 260, 8, steel);
        if (look.Braced)
        {
            // A muzzle brake and a bipod for the long rifle.
            t.FillBlock(barrelEnd - 12, 73, 14, 14, steel);
            t.FillBlock(300, 40, 4, 36, steel);
            t.FillBlock(312, 40, 4, 36, steel);
        }
        // Scope on its mounts, its lenses blue.
        int sx = ScopeStart;
        t.FillBlock(sx + 10, 88, 6, 10, steel);
        t.FillBlock(sx + scopeLength - 20, 88, 6, 10, steel);
        t.FillBlock(sx, 98, scopeLength, 16 + (girth * 3), steel);
        t.FillBlock(sx - 8, 96, 10, 20 + (girth * 3), steel);
        t.FillBlock(sx + scopeLength, 96, 12, 22 + (girth * 4), steel);
        t.FillBlock(sx + scopeLength + 8, 100, 4, 14 + (girth * 3), glass);
        t.Apply();
        return t;
    }

    /// <summary>Whether the look's barrel, brake and scope stay inside the picture.</summary>
    public static bool Fits(RifleLook look)
        => look.Barrel > 0 && look.ScopeLength > 30 && look.ScopeGirth >= 0
            && 260 + look.Barrel + (look.Braced ? 2 : 0) <= PictureWidth
            && ScopeStart + look.ScopeLength + 12 <= PictureWidth
            && 96 + 22 + (look.ScopeGirth * 4) <= PictureHeight;
}
