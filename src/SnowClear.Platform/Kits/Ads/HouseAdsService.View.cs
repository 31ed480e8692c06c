using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.Ads;

public enum AdShapeKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,

    /// <summary>
    /// Text whose top left corner is at (X, Y), <see cref="AdShape.FontSize"/> pixels high at most:
    /// a renderer makes it smaller where it would run past W.
    /// </summary>
    Text,

    /// <summary>The service's <see cref="HouseAdsService.Picture"/>, as large as fits in the box, centred.</summary>
    Picture,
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
    private static readonly Color s_strip = Color.FromBytes(14, 22, 38);
    private static readonly Color s_soft = Color.FromBytes(200, 214, 236);
    private static readonly Color s_sky = Color.FromBytes(150, 186, 226);
    private static readonly Color s_snow = Color.FromBytes(244, 247, 252);
    private static readonly Color s_green = Color.FromBytes(52, 158, 82);
    private static readonly Color s_wait = Color.FromBytes(206, 214, 226);
    private static readonly string[] s_seconds = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private readonly List<AdShape> _hitShapes = [];
    private int _rewardLineSecond = -1;
    private string _rewardLine = "";

    /// <summary>
    /// The game's words for the adverts by id ("ads.title"), in the player's language; the id back
    /// (or unset) keeps the English. Asked as the adverts are drawn, so it must not allocate.
    /// </summary>
    public Func<string, string>? Words { get; set; }

    private string Say(string id, string english) => Words?.Invoke(id) is { } text && text != id ? text : english;

    /// <summary>Height of the banner strip in a window of that height.</summary>
    public static float BannerHeight(float height) => 60f * Unit(height);

    /// <summary>The strip the banner takes across the top while one shows; the UI lays out below it.</summary>
    public float ReservedTop(float width, float height) => Banner != null && ShowsPictures && height > 0f ? BannerHeight(height) : 0f;

    private static float Unit(float height) => Math.Clamp(height / 720f, 0.5f, 3f);

    /// <summary>Replaces the content of <paramref name="into"/> with this frame's shapes for a window of that size.</summary>
    public void Describe(int width, int height, List<AdShape> into)
    {
        into.Clear();
        if (width <= 0 || height <= 0)
        {
            return;
        }
        float unit = Unit(height);
        if (Banner is BannerSlot slot && ShowsPictures)
        {
            // The strip is the banner's own: a line across the window that the UI keeps clear.
            float h = BannerHeight(height);
            float w = slot == BannerSlot.AcrossTop ? width : Math.Min(width * 0.45f, 480f * unit);
            float x = slot == BannerSlot.TopRight ? width - w : 0f;
            into.Add(new AdShape(AdShapeKind.Fill, 0f, 0f, width, h, s_strip));
            into.Add(new AdShape(AdShapeKind.Fill, x, 0f, w, h, s_bannerBack, Action: AdAction.ClickBanner));
            into.Add(new AdShape(AdShapeKind.Fill, x, h - (4f * unit), w, 4f * unit, s_accent));
            float pictureW = Picture != null ? 76f * unit : 0f;
            if (Picture != null)
            {
                into.Add(new AdShape(AdShapeKind.Picture, x + (8f * unit), 4f * unit, pictureW, h - (10f * unit), Color.White));
            }
            float tx = x + pictureW + (14f * unit), tw = w - pictureW - (24f * unit);
            into.Add(new AdShape(AdShapeKind.Text, tx, 6f * unit, 40f * unit, 13f * unit, s_accent, Say("ads.mark", "AD"), 13f * unit));
            into.Add(new AdShape(AdShapeKind.Text, tx + (40f * unit), 5f * unit, tw - (40f * unit), 20f * unit, Color.White, Say("ads.title", "More snow machines"), 20f * unit));
            into.Add(new AdShape(AdShapeKind.Text, tx, 30f * unit, tw, 18f * unit, s_soft, Say("ads.maker", "From the makers of SnowClear"), 17f * unit));
        }
        if (InterstitialOpen)
        {
            var card = AddCard(width, height, unit, into, AdAction.ClickInterstitial);
            // The picture on the left half, the words and a button on the right.
            float pad = 24f * unit;
            float textX = card.X + (card.W * 0.5f) + pad, textW = (card.W * 0.5f) - (2f * pad);
            into.Add(new AdShape(AdShapeKind.Fill, card.X + pad, card.Y + (40f * unit), (card.W * 0.5f) - pad, card.H - (64f * unit), s_sky));
            into.Add(new AdShape(AdShapeKind.Fill, card.X + pad, card.Y + card.H - (24f * unit) - ((card.H - (64f * unit)) * 0.28f), (card.W * 0.5f) - pad, (card.H - (64f * unit)) * 0.28f, s_snow));
            if (Picture != null)
            {
                into.Add(new AdShape(AdShapeKind.Picture, card.X + (pad * 2f), card.Y + (56f * unit), (card.W * 0.5f) - (pad * 3f), card.H - (100f * unit), Color.White));
            }
            // Short lines, so each fits the narrowest card at its full size and none is shrunk on its own.
            into.Add(new AdShape(AdShapeKind.Text, textX, card.Y + (card.H * 0.22f), textW, 34f * unit, s_ink, Say("ads.title", "More snow machines"), 34f * unit));
            into.Add(new AdShape(AdShapeKind.Text, textX, card.Y + (card.H * 0.22f) + (52f * unit), textW, 22f * unit, s_bannerBack, Say("ads.line1", "New jobs for the excavator,"), 22f * unit));
            into.Add(new AdShape(AdShapeKind.Text, textX, card.Y + (card.H * 0.22f) + (80f * unit), textW, 22f * unit, s_bannerBack, Say("ads.line2", "the truck and the loader,"), 22f * unit));
            into.Add(new AdShape(AdShapeKind.Text, textX, card.Y + (card.H * 0.22f) + (108f * unit), textW, 22f * unit, s_bannerBack, Say("ads.line3", "from the makers of SnowClear."), 22f * unit));
            float bw = Math.Min(textW, 260f * unit), bh = 56f * unit, by = card.Y + card.H - (40f * unit) - bh;
            into.Add(new AdShape(AdShapeKind.Fill, textX, by, bw, bh, s_green, Action: AdAction.ClickInterstitial));
            into.Add(new AdShape(AdShapeKind.Text, textX + (20f * unit), by + (16f * unit), bw - (40f * unit), 24f * unit, Color.White, Say("ads.store", "See them in the store"), 20f * unit, AdAction.ClickInterstitial));
            CardCorner(card, unit, out float cx, out float cy, out float size);
            if (InterstitialCloseVisible)
            {
                into.Add(new AdShape(AdShapeKind.Fill, cx, cy, size, size, s_ink, Action: AdAction.CloseInterstitial));
                into.Add(new AdShape(AdShapeKind.Text, cx + (size * 0.3f), cy + (size * 0.15f), size * 0.5f, size, Color.White, "X", size * 0.7f, AdAction.CloseInterstitial));
            }
            else
            {
                // The close button's place counts down until it can be pressed.
                into.Add(new AdShape(AdShapeKind.Fill, cx, cy, size, size, s_wait));
                into.Add(new AdShape(AdShapeKind.Text, cx + (size * 0.32f), cy + (size * 0.15f), size * 0.5f, size, s_ink, Seconds(InterstitialCloseIn), size * 0.7f));
            }
        }
        if (RewardedOpen)
        {
            var card = AddCard(width, height, unit, into, AdAction.ClickRewarded);
            into.Add(new AdShape(AdShapeKind.Text, card.X + (24f * unit), card.Y + (card.H * 0.35f), card.W - (48f * unit), 40f * unit, s_ink, Say("ads.watch", "Watch to the end for your reward"), 36f * unit));
            into.Add(new AdShape(AdShapeKind.Text, card.X + (24f * unit), card.Y + (card.H * 0.35f) + (56f * unit), card.W - (48f * unit), 28f * unit, s_bannerBack, RewardLine(), 24f * unit));
            CardCorner(card, unit, out float cx, out float cy, out float size);
            float done = RewardedDuration > 0f ? 1f - (RewardedRemaining / RewardedDuration) : 1f;
            float barX = card.X + (card.W * 0.125f), barW = card.W * 0.75f, barY = card.Y + (card.H * 0.75f), barH = 12f * unit;
            into.Add(new AdShape(AdShapeKind.Fill, barX, barY, barW, barH, Color.Gray));
            into.Add(new AdShape(AdShapeKind.Fill, barX, barY, barW * Mathf.Clamp01(done), barH, s_accent));
            into.Add(new AdShape(AdShapeKind.Fill, cx - (size * 1.5f), cy, size * 2.5f, size, Color.Gray, Action: AdAction.SkipRewarded));
            into.Add(new AdShape(AdShapeKind.Text, cx - (size * 1.3f), cy + (size * 0.25f), size * 2.1f, size, Color.White, Say("ads.skip", "Skip"), size * 0.5f, AdAction.SkipRewarded));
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

    /// <summary>The dimmed window and the card on it; returns the card's box.</summary>
    private (float X, float Y, float W, float H) AddCard(int width, int height, float unit, List<AdShape> into, AdAction click)
    {
        into.Add(new AdShape(AdShapeKind.Fill, 0f, 0f, width, height, s_dim));
        float w = Math.Min(width * 0.84f, 1000f * unit), h = Math.Min(height * 0.8f, 520f * unit);
        float x = (width - w) / 2f, y = (height - h) / 2f;
        into.Add(new AdShape(AdShapeKind.Fill, x, y, w, h, s_card, Action: click));
        into.Add(new AdShape(AdShapeKind.Fill, x, y, w, 8f * unit, s_accent));
        into.Add(new AdShape(AdShapeKind.Text, x + (24f * unit), y + (16f * unit), 56f * unit, 16f * unit, s_bannerBack, Say("ads.mark", "AD"), 16f * unit));
        return (x, y, w, h);
    }

    private static void CardCorner((float X, float Y, float W, float H) card, float unit, out float x, out float y, out float size)
    {
        size = 44f * unit;
        x = card.X + card.W - size - (12f * unit);
        y = card.Y + (20f * unit);
    }

    // Built once per second shown, not every frame.
    private string RewardLine()
    {
        int second = Math.Clamp((int)MathF.Ceiling(RewardedRemaining), 0, s_seconds.Length - 1);
        if (second != _rewardLineSecond)
        {
            _rewardLineSecond = second;
            _rewardLine = Say("ads.reward_in", "Reward in {0} s").Replace("{0}", s_seconds[second], StringComparison.Ordinal);
        }
        return _rewardLine;
    }

    private static string Seconds(float seconds) => s_seconds[Math.Clamp((int)MathF.Ceiling(seconds), 0, s_seconds.Length - 1)];
}
