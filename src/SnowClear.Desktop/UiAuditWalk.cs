using System.Numerics;
using SnowClear.Desktop.Rendering;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Flow;
using SnowClear.Game.Run;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop;

/// <summary>
/// --ui-audit: plays the real game headless through its buttons, as a player clicks them, and
/// checks every screen it reaches at each window size the game supports.
/// </summary>
public sealed partial class UiAuditWalk
{
    /// <summary>The window sizes every screen must fit; the UI scales to each.</summary>
    public static readonly Vector2[] Sizes = [new(1024, 768), new(1280, 720), new(1920, 1080), new(2560, 1440)];

    private static readonly Vector2 WalkSize = new(1280, 720);

    private readonly UiAudit _audit;
    private readonly List<UiFault> _faults = [];
    private readonly HashSet<string> _seen = [];
    private readonly TextWriter _log;
    private HeadlessHost _host = null!;

    private readonly Language _language;

    public UiAuditWalk(ITextMeasurer measurer, TextWriter? log = null, Language language = Language.English)
    {
        _language = language;
        _audit = new UiAudit(measurer) { Words = new UntranslatedCheck(language) };
        _log = log ?? TextWriter.Null;
    }

    public IReadOnlyList<UiFault> Faults => _faults;

    /// <summary>The screens checked, in the order the walk reached them.</summary>
    public List<string> Screens { get; } = [];

    /// <summary>The window's font when it can be read here, else the estimate widened by a margin; says which.</summary>
    public static (ITextMeasurer Measurer, string Note) PickMeasurer()
    {
        var fonts = FontMetrics.TryLoad(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), out string? problem);
        return fonts != null
            ? (fonts, "text measured with the window's font (DejaVu Sans)")
            : (new MarginMeasurer(EstimatedTextMeasurer.Instance, 1.1f), $"text measured with the estimate plus 10% (the font could not be read: {problem})");
    }

    /// <summary>Runs the audit in each language, prints one line a fault and the totals; 0 when there is none.</summary>
    public static int Run(TextWriter output, IReadOnlyList<Language> languages)
    {
        var (measurer, note) = PickMeasurer();
        output.WriteLine($"ui-audit: {note}");
        int faults = 0;
        foreach (var language in languages)
        {
            var walk = new UiAuditWalk(measurer, Console.Error, language);
            walk.WalkAll();
            foreach (var f in walk.Faults)
            {
                output.WriteLine($"[{Code(language)}] {f}");
            }
            output.WriteLine($"ui-audit [{Code(language)}]: {walk.Screens.Count} screens at {Sizes.Length} sizes, {walk.Faults.Count} fault(s)");
            faults += walk.Faults.Count;
        }
        return faults == 0 ? 0 : 1;
    }

    private static string Code(Language language) => language == Language.German ? "de" : "en";

    /// <summary>Every screen in the walk's language; the language the game had before comes back after.</summary>
    public void WalkAll()
    {
        var (before, forced) = (Words.Current, Words.Forced);
        Words.Forced = _language;
        Words.Use(_language);
        try
        {
            WalkMenus();
            WalkCards();
            WalkReplays();
            WalkReplayPlayer();
            WalkLevels();
        }
        finally
        {
            Words.Forced = forced;
            Words.Use(before);
        }
    }

    // ---------------------------------------------------------------- verbs

    private HeadlessHost Open(SettingsStore? settings, Action<GameRuntime> load)
    {
        RunStatics.Reset();
        var host = new HeadlessHost(DesktopHost.BuildList, settings, 1f / 30f, rethrowScriptErrors: false);
        host.Input.ScreenSize = WalkSize;
        host.Runtime.Ui.TextMeasurer = _audit.Measurer;
        if (host.Runtime.Ads is HouseAdsService ads)
        {
            ads.Words = Words.Get;
        }
        host.Runtime.Photo.Words = Words.Get;
        _host = host;
        load(host.Runtime);
        host.Step();
        return host;
    }

    private GameRuntime Runtime => _host.Runtime;

    /// <summary>Checks what is on screen now at every size, then goes back to the walk's size.</summary>
    private void Snap(string screen)
    {
        Screens.Add(screen);
        foreach (var size in Sizes)
        {
            _host.Input.ScreenSize = size;
            _host.Step();
            var found = new List<UiFault>();
            _audit.Check(Runtime, screen, found);
            foreach (var f in found)
            {
                // The same fault on the same screen is told once a size.
                if (_seen.Add(f.ToString()))
                {
                    _faults.Add(f);
                }
            }
        }
        _host.Input.ScreenSize = WalkSize;
        _host.Step();
        if (Environment.GetEnvironmentVariable("SNOWCLEAR_AUDIT_BUTTONS") is { Length: > 0 })
        {
            _log.WriteLine($"[{screen}] buttons: " + string.Join(", ", Runtime.FindObjectsOfType<Button>().Where(b => b.IsUsable).Select(b => b.SceneObject.Name)));
        }
    }

    private bool Shown(string name) => Runtime.FindObject(name) != null;

    /// <summary>The usable button of that name, the last drawn (on top) when there are several, or the one inside <paramref name="within"/>.</summary>
    private Button? FindButton(string name, string? within = null)
        => Runtime.FindObjectsOfType<Button>().LastOrDefault(b => b.SceneObject.Name == name && b.IsUsable && (within == null || Under(b.SceneObject, within)));

    private static bool Under(SceneObject obj, string ancestor)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Clicks the named button in the middle of where it is drawn; a missing one is a fault of the walk.</summary>
    private bool Tap(string name, string where, string? within = null)
    {
        var button = FindButton(name, within);
        if (button?.GetComponent<UiRect>() is not { } rect)
        {
            _faults.Add(new UiFault(where, "walk", $"no button '{name}' to click"));
            return false;
        }
        var r = rect.GetScreenRect(_host.Input.ScreenSize);
        ClickAt(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        _host.Step();
        return true;
    }

    /// <summary>A click at (x, y), y down, routed as the window routes it: an advert there takes it first.</summary>
    private void ClickAt(float x, float yDown)
    {
        var size = _host.Input.ScreenSize;
        if (Runtime.Ads is HouseAdsService house && house.ClaimPress(x, yDown, (int)size.X, (int)size.Y))
        {
            _host.Step(2);
            return;
        }
        _host.Click(new Vector2(x, size.Y - yDown));
    }

    private bool WaitFor(Func<bool> condition, float seconds) => _host.RunUntil(condition, (int)MathF.Ceiling(seconds / _host.FrameDelta));

    private void Wait(float seconds) => _host.RunSeconds(seconds);

    private void CloseInterstitial()
    {
        if (Runtime.Ads is not HouseAdsService house)
        {
            return;
        }
        var size = _host.Input.ScreenSize;
        var shapes = new List<AdShape>();
        bool Closable()
        {
            house.Describe((int)size.X, (int)size.Y, shapes);
            return !house.InterstitialOpen || shapes.Any(s => s.Action == AdAction.CloseInterstitial);
        }
        if (house.InterstitialOpen && WaitFor(Closable, 10f) && house.InterstitialOpen)
        {
            var close = shapes.First(s => s.Action == AdAction.CloseInterstitial);
            ClickAt(close.X + (close.W / 2f), close.Y + (close.H / 2f));
        }
    }

    private string Scene => Runtime.Scenes.ActiveSceneName;

    /// <summary>The estimate widened, so text the estimate barely fits is still found too wide.</summary>
    private sealed class MarginMeasurer(ITextMeasurer inner, float margin) : ITextMeasurer
    {
        public float MeasureWidth(string text, int pixelSize, bool bold) => inner.MeasureWidth(text, pixelSize, bold) * margin;

        public float LineHeight(int pixelSize) => inner.LineHeight(pixelSize);
    }
}
