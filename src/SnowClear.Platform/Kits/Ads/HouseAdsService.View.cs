using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.Ads;

public enum AdShapeKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,

    /// <summary>Text whose top left corner is at (X, Y), <see cref="AdShape.FontSize"/> pixels high.</summary>
    Text,
}

/// <summary>What pressing a shape does; handed back to <see cref="HouseAdsService.Press"/>.</summary>
public enum AdAction
{
    None,
    ClickBanner,
    ClickInterstitial,
    CloseInterstitial,
    ClickRewarded,
    SkipRewarded,
}

/// <summary>One thing to draw, in window pixels with the origin at the top left and y downward.</summary>
public readonly record struct AdShape(AdShapeKind Kind, float X, float Y, float W, float H, Color Color, string Text = "", float FontSize = 0f, AdAction Action = AdAction.None)
{
    public bool Contains(float x, float y) => x >= X && x < X + W && y >= Y && y < Y + H;
}

/// <summary>
/// The drawing of the house adverts as plain shapes, so any renderer can paint them: fill a list
/// each frame with <see cref="Describe"/>, draw it in order (later shapes on top), and route a
/// click with <see cref="ActionAt"/> and <see cref="Press"/>. Native-advert panels and icon
/// adverts are laid out by the UI, so they are not here: decorate <see cref="NativeAds"/> and
/// <see cref="AdIcons"/> where the UI draws those objects.
/// </summary>
public sealed partial class HouseAdsService
{
    private static readonly Color s_bannerBack = Color.FromBytes(28, 52, 92);
    private static readonly Color s_accent = Color.FromBytes(255, 196, 40);
    private static readonly Color s_dim = new(0f, 0f, 0f, 0.65f);
    private static readonly Color s_card = Color.FromBytes(236, 242, 250);
    private static readonly Color s_ink = Color.FromBytes(24, 32, 48);
    private static readonly string[] s_seconds = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private readonly List<AdShape> _hitShapes = [];
    private int _rewardLineSecond = -1;
    private string _rewardLine = "";

    /// <summary>Replaces the content of <paramref name="into"/> with this frame's shapes for a window of that size.</summary>
    public void Describe(int width, int height, List<AdShape> into)
    {
        into.Clear();
        if (width <= 0 || height <= 0)
        {
            return;
        }
        float unit = Math.Clamp(height / 720f, 0.5f, 3f);
        if (Banner is BannerSlot slot)
        {
            float h = 60f * unit;
            // Wide enough for its line on a 4:3 window too.
            float w = slot == BannerSlot.AcrossTop ? width : Math.Min(width * 0.5f, 480f * unit);
            float x = slot == BannerSlot.TopRight ? width - w : 0f;
            into.Add(new AdShape(AdShapeKind.Fill, x, 0f, w, h, s_bannerBack, Action: AdAction.ClickBanner));
            into.Add(new AdShape(AdShapeKind.Fill, x, h - (4f * unit), w, 4f * unit, s_accent));
            into.Add(new AdShape(AdShapeKind.Text, x + (12f * unit), 8f * unit, 40f * unit, 14f * unit, s_accent, "AD", 14f * unit));
            into.Add(new AdShape(AdShapeKind.Text, x + (12f * unit), 26f * unit, w - (24f * unit), 22f * unit, Color.White, "More snow machines from the makers of SnowClear", 18f * unit));
        }
        if (InterstitialOpen)
        {
            AddCard(width, height, unit, into, "More games from the makers of SnowClear", "Click to see them in the store", AdAction.ClickInterstitial);
            CardCorner(width, height, unit, out float cx, out float cy, out float size);
            if (InterstitialCloseVisible)
            {
                into.Add(new AdShape(AdShapeKind.Fill, cx, cy, size, size, s_ink, Action: AdAction.CloseInterstitial));
                into.Add(new AdShape(AdShapeKind.Text, cx + (size * 0.3f), cy + (size * 0.15f), size, size, Color.White, "X", size * 0.7f, AdAction.CloseInterstitial));
            }
            else
            {
                into.Add(new AdShape(AdShapeKind.Text, cx + (size * 0.3f), cy + (size * 0.15f), size, size, s_ink, Seconds(InterstitialCloseIn), size * 0.7f));
            }
        }
        if (RewardedOpen)
        {
            AddCard(width, height, unit, into, "Watch to the end for your reward", RewardLine(), AdAction.ClickRewarded);
            CardCorner(width, height, unit, out float cx, out float cy, out float size);
            float done = RewardedDuration > 0f ? 1f - (RewardedRemaining / RewardedDuration) : 1f;
            float barX = width * 0.2f, barW = width * 0.6f, barY = height * 0.7f, barH = 12f * unit;
            into.Add(new AdShape(AdShapeKind.Fill, barX, barY, barW, barH, Color.Gray));
            into.Add(new AdShape(AdShapeKind.Fill, barX, barY, barW * Mathf.Clamp01(done), barH, s_accent));
            into.Add(new AdShape(AdShapeKind.Fill, cx - (size * 1.5f), cy, size * 2.5f, size, Color.Gray, Action: AdAction.SkipRewarded));
            into.Add(new AdShape(AdShapeKind.Text, cx - (size * 1.3f), cy + (size * 0.25f), size * 2.3f, size, Color.White, "Skip", size * 0.5f, AdAction.SkipRewarded));
        }
    }

    /// <summary>What a press at (x, y) of a window of that size would do: the topmost shape with an action.</summary>
    public AdAction ActionAt(float x, float y, int width, int height)
    {
        Describe(width, height, _hitShapes);
        for (int i = _hitShapes.Count - 1; i >= 0; i--)
        {
            if (_hitShapes[i].Action != AdAction.None && _hitShapes[i].Contains(x, y))
            {
                return _hitShapes[i].Action;
            }
        }
        return AdAction.None;
    }

    /// <summary>Raised for every press the host passes on (a replay records them: they never reach the game's input).</summary>
    public event Action<AdAction>? Pressed;

    public void Press(AdAction action)
    {
        if (action != AdAction.None)
        {
            Pressed?.Invoke(action);
        }
        switch (action)
        {
            case AdAction.ClickBanner: ClickBanner(); break;
            case AdAction.ClickInterstitial: ClickInterstitial(); break;
            case AdAction.CloseInterstitial: CloseInterstitial(); break;
            case AdAction.ClickRewarded: ClickRewardedVideo(); break;
            case AdAction.SkipRewarded: SkipRewardedVideo(); break;
        }
    }

    /// <summary>
    /// A press at (x, y) (top left origin) as the window routes it: an advert under it takes it
    /// (true), an open card takes every press (true); otherwise the game gets it (false).
    /// </summary>
    public bool ClaimPress(float x, float y, int width, int height)
    {
        var action = ActionAt(x, y, width, height);
        if (action != AdAction.None)
        {
            Press(action);
            return true;
        }
        return CoversWindow;
    }

    /// <summary>True while a full-window card is up: the host should keep clicks from the game.</summary>
    public bool CoversWindow => InterstitialOpen || RewardedOpen;

    private static void AddCard(int width, int height, float unit, List<AdShape> into, string title, string line, AdAction click)
    {
        into.Add(new AdShape(AdShapeKind.Fill, 0f, 0f, width, height, s_dim));
        float x = width * 0.1f, y = height * 0.1f, w = width * 0.8f, h = height * 0.8f;
        into.Add(new AdShape(AdShapeKind.Fill, x, y, w, h, s_card, Action: click));
        into.Add(new AdShape(AdShapeKind.Fill, x, y, w, 8f * unit, s_accent));
        into.Add(new AdShape(AdShapeKind.Text, x + (24f * unit), y + (24f * unit), 40f * unit, 16f * unit, s_bannerBack, "AD", 16f * unit));
        into.Add(new AdShape(AdShapeKind.Text, x + (24f * unit), y + (h * 0.35f), w - (48f * unit), 40f * unit, s_ink, title, 34f * unit));
        into.Add(new AdShape(AdShapeKind.Text, x + (24f * unit), y + (h * 0.35f) + (56f * unit), w - (48f * unit), 28f * unit, s_bannerBack, line, 24f * unit));
    }

    private static void CardCorner(int width, int height, float unit, out float x, out float y, out float size)
    {
        size = 44f * unit;
        x = (width * 0.9f) - size - (12f * unit);
        y = (height * 0.1f) + (20f * unit);
    }

    // Built once per second shown, not every frame.
    private string RewardLine()
    {
        int second = Math.Clamp((int)MathF.Ceiling(RewardedRemaining), 0, s_seconds.Length - 1);
        if (second != _rewardLineSecond)
        {
            _rewardLineSecond = second;
            _rewardLine = "Reward in " + s_seconds[second] + " s";
        }
        return _rewardLine;
    }

    private static string Seconds(float seconds) => s_seconds[Math.Clamp((int)MathF.Ceiling(seconds), 0, s_seconds.Length - 1)];
}
