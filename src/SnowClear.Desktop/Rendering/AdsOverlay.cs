using System.Numerics;
using Raylib_cs;
using SnowClear.Desktop.Input;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime.Services;
using Color = Raylib_cs.Color;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Draws the house adverts (banner strip, interstitial and rewarded cards) over everything and
/// takes the clicks that land on them.
/// </summary>
public sealed class AdsOverlay
{
    private readonly List<AdShape> _shapes = [];
    private readonly Dictionary<(string Text, int Size, int Width), int> _fitted = [];
    private readonly UiFonts _fonts;
    private bool _leftWasDown;

    internal AdsOverlay(UiFonts fonts) => _fonts = fonts;

    public unsafe void Draw(IAdsService service, int width, int height)
    {
        if (service is not HouseAdsService ads)
        {
            return;
        }
        _shapes.Clear();
        ads.Describe(width, height, _shapes);
        foreach (var s in _shapes)
        {
            var c = s.Color.ToColor32();
            var color = new Color(c.R, c.G, c.B, c.A);
            if (s.Kind == AdShapeKind.Fill)
            {
                Raylib.DrawRectangle((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.W), (int)MathF.Ceiling(s.H), color);
            }
            else if (s.Kind == AdShapeKind.Picture)
            {
                DrawPicture(ads.Picture, s);
            }
            else if (!string.IsNullOrEmpty(s.Text))
            {
                int size = FittingSize(s.Text, Math.Max(8, (int)s.FontSize), s.W);
                var font = _fonts.Get(size, bold: true);
                float left = s.Centred ? s.TextLeft(_fonts.MeasureWidth(s.Text, size, bold: true)) : s.X;
                fixed (byte* text = _fonts.Utf8(s.Text))
                {
                    Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(left), MathF.Round(s.Y + ((s.FontSize - size) / 2f))), size, 0f, color);
                }
            }
        }
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits its box's width; kept per text and box.</summary>
    private int FittingSize(string text, int size, float width)
    {
        var key = (text, size, (int)width);
        if (_fitted.TryGetValue(key, out int fitted))
        {
            return fitted;
        }
        float measured = _fonts.MeasureWidth(text, size, bold: true);
        fitted = measured <= width || measured <= 0f ? size : Math.Max(8, (int)MathF.Floor(size * width / measured));
        // A new window size makes new keys; the old ones are not worth keeping.
        if (_fitted.Count > 64)
        {
            _fitted.Clear();
        }
        _fitted[key] = fitted;
        return fitted;
    }

    private static void DrawPicture(AdPicture? picture, in AdShape box)
    {
        if (picture == null)
        {
            return;
        }
        var (x, y, w, h) = picture.FitInto(box.X, box.Y, box.W, box.H);
        foreach (var t in picture.Triangles)
        {
            var c = t.Color.ToColor32();
            // The picture's triangles wind clockwise on screen (y down), as raylib draws them.
            Raylib.DrawTriangle(
                new Vector2(x + (t.A.X * w), y + (t.A.Y * h)),
                new Vector2(x + (t.B.X * w), y + (t.B.Y * h)),
                new Vector2(x + (t.C.X * w), y + (t.C.Y * h)),
                new Color(c.R, c.G, c.B, c.A));
        }
    }

    /// <summary>A scripted click at <paramref name="at"/> (top left origin): an advert under it takes it, an open card blocks it.</summary>
    public static bool ClaimClick(IAdsService service, Vector2 at, Vector2 screen)
    {
        return service is HouseAdsService ads && ads.ClaimPress(at.X, at.Y, (int)screen.X, (int)screen.Y);
    }

    /// <summary>For <see cref="RaylibInputSource.PointerClaim"/>: a click on an advert goes to it; an open card blocks the game.</summary>
    public bool Claim(IAdsService service, DeviceFrame frame)
    {
        bool down = frame.MouseButtons[0];
        bool pressed = down && !_leftWasDown;
        _leftWasDown = down;
        if (service is not HouseAdsService ads)
        {
            return false;
        }
        int w = (int)frame.ScreenSize.X, h = (int)frame.ScreenSize.Y;
        // Raylib's mouse is top-left origin, as the advert layout is.
        return pressed ? ads.ClaimPress(frame.MousePosition.X, frame.MousePosition.Y, w, h) : ads.CoversWindow;
    }
}
