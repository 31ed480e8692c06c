/*
 * Turns the service's advert state into prefixed name and text pairs and back again. CaptureState
 * writes one pair per key; StateProblem checks pairs with the same parsers that RestoreState reads
 * them with, so text that passes the check can be parsed. RestoreState runs that check itself and
 * applies all of the values or none. Numbers are written and read in the invariant culture, so the
 * text does not depend on the machine's language.
 */
using System.Globalization;
using SnowClear.Platform.Runtime.Services;

namespace SnowClear.Platform.Kits.Ads;

/// <summary>
/// The adverts a play starts with (what the menus left on show, when each card opened, what is
/// still to be told), as named text, so that a replay starts a level with the same adverts.
/// </summary>
public sealed partial class HouseAdsService
{
    /// <summary>
    /// Marks the pairs that belong here: StateProblem and RestoreState skip names without it, so
    /// the pairs can sit in a list with others.
    /// </summary>
    public const string StatePrefix = "HouseAds.";

    private const string InitializedKey = StatePrefix + "initialized";
    private const string ConsentKey = StatePrefix + "consent";
    private const string BannerKey = StatePrefix + "banner";
    private const string InterstitialKey = StatePrefix + "interstitial";
    private const string InterstitialAtKey = StatePrefix + "interstitialOpenedAt";
    private const string RewardedKey = StatePrefix + "rewarded";
    private const string RewardedAtKey = StatePrefix + "rewardedOpenedAt";
    private const string ReadyKey = StatePrefix + "rewardedReady";
    private const string PendingKey = StatePrefix + "pending";

    /// <summary>
    /// RestoreState needs every one of these to be present, so a key added here makes it ignore
    /// states captured without that key.
    /// </summary>
    private static readonly string[] Keys = [InitializedKey, ConsentKey, BannerKey, InterstitialKey, InterstitialAtKey, RewardedKey, RewardedAtKey, ReadyKey, PendingKey];

    /// <summary>Every value that decides the adverts of the frames to come.</summary>
    public List<KeyValuePair<string, string>> CaptureState() =>
    [
        new(InitializedKey, Initialized ? "1" : "0"),
        new(ConsentKey, UserConsent ? "1" : "0"),
        new(BannerKey, Text(BannerPlacement)),
        new(InterstitialKey, Text(InterstitialPlacement)),
        new(InterstitialAtKey, _interstitialOpenedAt.ToString("R", CultureInfo.InvariantCulture)),
        new(RewardedKey, Text(RewardedPlacement)),
        new(RewardedAtKey, _rewardedOpenedAt.ToString("R", CultureInfo.InvariantCulture)),
        new(ReadyKey, string.Join(",", _rewardedReady.Order().Select(p => p.ToString(CultureInfo.InvariantCulture)))),
        new(PendingKey, string.Join(",", _pending)),
    ];

    /// <summary>Why the values cannot be restored ("name = text" and the reason), or null; values without the adverts' names pass (an older play).</summary>
    public static string? StateProblem(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var (key, text) in values)
        {
            // Only prefixed names are judged. A prefixed name that is not a known key falls to the
            // last case below and passes.
            if (!key.StartsWith(StatePrefix, StringComparison.Ordinal))
            {
                continue;
            }
            bool ok = key switch
            {
                InitializedKey or ConsentKey => text is "0" or "1",
                BannerKey or InterstitialKey or RewardedKey => text.Length == 0 || Placement(text) != null,
                InterstitialAtKey or RewardedAtKey => Time(text) != null,
                ReadyKey => text.Length == 0 || text.Split(',').All(p => Placement(p) != null),
                PendingKey => text.Length == 0 || text.Split(',').All(n => Notification(n) != null),
                _ => true,
            };
            if (!ok)
            {
                // Long text is cut to its first 40 characters plus an ellipsis, which keeps the
                // message short.
                return $"{key} = \"{(text.Length <= 40 ? text : text[..40] + "…")}\" is not a value it can have";
            }
        }
        return null;
    }

    /// <summary>Puts the adverts where <see cref="CaptureState"/> found them; values that are not all there (an older play) change nothing. Check them with <see cref="StateProblem"/> first.</summary>
    public void RestoreState(IEnumerable<KeyValuePair<string, string>> values)
    {
        // Where a name occurs twice, the later pair wins.
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in values)
        {
            if (key.StartsWith(StatePrefix, StringComparison.Ordinal))
            {
                named[key] = text;
            }
        }
        // Everything is checked before the first assignment, so a refused state leaves the service
        // untouched. The null-forgiving reads further down rely on this check.
        if (!Keys.All(named.ContainsKey) || StateProblem(named) != null)
        {
            return;
        }
        // Fields are set directly rather than through Initialize or the Show methods, which would
        // queue their notifications again; those still undelivered come from the pending key.
        Initialized = named[InitializedKey] == "1";
        UserConsent = named[ConsentKey] == "1";
        BannerPlacement = Placement(named[BannerKey]);
        InterstitialPlacement = Placement(named[InterstitialKey]);
        // A reading of the unscaled clock, not an age. Opened at 10 with a delay of 3, the card
        // has 1 second left at clock 12, so the clock must resume from its captured value for the
        // countdown to match.
        _interstitialOpenedAt = Time(named[InterstitialAtKey]) ?? 0;
        RewardedPlacement = Placement(named[RewardedKey]);
        _rewardedOpenedAt = Time(named[RewardedAtKey]) ?? 0;
        _rewardedReady.Clear();
        // Splitting an empty string gives one empty entry, which would parse to null, so an empty
        // set is handled by the Clear alone.
        if (named[ReadyKey].Length > 0)
        {
            _rewardedReady.UnionWith(named[ReadyKey].Split(',').Select(p => Placement(p)!.Value));
        }
        // Drops whatever was queued before the restore; the captured names are then queued in
        // their written order, which Tick delivers first to last.
        _pending.Clear();
        if (named[PendingKey].Length > 0)
        {
            foreach (string n in named[PendingKey].Split(','))
            {
                _pending.Enqueue(Notification(n)!.Value);
            }
        }
    }

    /// <summary>
    /// No placement becomes empty text, because 0 is a real placement. Placement turns the empty
    /// text back into null.
    /// </summary>
    private static string Text(int? placement) => placement?.ToString(CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// A leading sign is allowed, so negative placements survive the round trip; spaces and group
    /// separators are refused.
    /// </summary>
    private static int? Placement(string text)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p) ? p : null;

    /// <summary>
    /// NaN and infinities are refused: with NaN as the opening time, the elapsed-time comparisons
    /// would never be true and a card would not run out.
    /// </summary>
    private static double? Time(string text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && double.IsFinite(t) ? t : null;

    /// <summary>
    /// Enum.TryParse also accepts numbers, so the first character must be a letter: "0" is refused
    /// even if a member has that value.
    /// </summary>
    private static AdsNotification? Notification(string name)
        => name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out AdsNotification n) && Enum.IsDefined(n) ? n : null;
}
