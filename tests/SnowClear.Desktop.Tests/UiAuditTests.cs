/*
 * Checks that the UI audit reports faults that are really there and stays silent on a sound
 * screen. The fixture cases build a small headless scene, plant a defect in it and search the
 * returned fault texts for the object paths and wording expected. The replay overlay is tested
 * without a scene, by laying out its pieces and auditing the list before and after one piece is
 * moved. A last group walks the game's screens in English and German and tests the check for
 * untranslated text on single strings.
 */
using System.Numerics;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the walk works with static state such as `Words.Current`.
/// </summary>
[Collection("Statics")]
public sealed class UiAuditTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A small screen: a card with a title and a button, and whatever the case plants on it.</summary>
    private static List<UiFault> Audit(Action<SceneObject, SceneObject> plant)
    {
        // The planting callback runs last, once the card and its children exist, so a case can add
        // to the card or put something on the canvas after it.
        var host = new HeadlessHost([new SceneDefinition("Fixture", scene =>
        {
            // These object names form the paths the cases search for, such as 'Canvas/Card/Back';
            // renaming one breaks the assertions.
            var canvas = UiBuilder.Canvas(scene, "Canvas").SceneObject;
            var card = UiBuilder.Panel(canvas, "Card", Centre, Vector2.Zero, new Vector2(600f, 400f)).SceneObject;
            UiBuilder.Label(card, "Title", "Settings", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(400f, 50f), 30, TextAnchor.MiddleCenter);
            UiBuilder.Button(card, "Back", "Back", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(200f, 56f), () => { }, fontSize: 24);
            plant(canvas, card);
        })]);
        // The size comes before loading and stepping, so that the frame the audit reads belongs to
        // a 1280 by 720 screen.
        host.Input.ScreenSize = new Vector2(1280, 720);
        host.Load(0);
        host.Step();
        var faults = new List<UiFault>();
        new UiAudit(EstimatedTextMeasurer.Instance).Check(host.Runtime, "fixture", faults);
        return faults;
    }

    [Fact]
    public void AScreenThatFitsHasNoFault()
    {
        // The control for the planted cases: with nothing added the fixture must be faultless, so
        // what they find comes from what they planted.
        Assert.Empty(Audit((_, _) => { }));
    }

    [Fact]
    public void APlantedOverlapAndAPlantedClippedTextAreFound()
    {
        // Back and Reset share an anchor and a size of 200 by 56. Reset is shifted by 100 and 20,
        // so they overlap in an area 100 wide and 36 high.
        var faults = Audit((canvas, card) =>
        {
            // A second button half over the first, and a long line in a short box.
            UiBuilder.Button(card, "Reset", "Reset", new Vector2(0.5f, 0f), new Vector2(100f, 70f), new Vector2(200f, 56f), () => { }, fontSize: 24);
            UiBuilder.Label(card, "Note", "This line is far too long for the little box it was given", Centre, Vector2.Zero, new Vector2(160f, 30f), 24).Wrap = false;
        }).Select(f => f.What).ToList();

        // Both paths are looked for separately, so the order in which the audit names the pair
        // does not matter.
        Assert.Contains(faults, f => f.Contains("'Canvas/Card/Back'", StringComparison.Ordinal) && f.Contains("'Canvas/Card/Reset'", StringComparison.Ordinal) && f.Contains("overlap", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Card/Note", StringComparison.Ordinal) && f.Contains("does not fit its box", StringComparison.Ordinal));
    }

    [Fact]
    public void SomethingOffScreenAndAClickThroughTheTopPanelAreFound()
    {
        var faults = Audit((canvas, card) =>
        {
            UiBuilder.Panel(canvas, "Stray", new Vector2(1f, 1f), new Vector2(60f, 0f), new Vector2(120f, 40f));
            // A panel over the card that lets clicks through to the Back button under it.
            var top = UiBuilder.Panel(canvas, "Dialog", Centre, new Vector2(0f, -40f), new Vector2(640f, 440f));
            // The dialog is larger than the card and lies over Back, so a click on it lands on the
            // button only because it is no raycast target.
            top.RaycastTarget = false;
            UiBuilder.Label(top.SceneObject, "Line", "Leave?", Centre, Vector2.Zero, new Vector2(200f, 40f), 24, TextAnchor.MiddleCenter);
        }).Select(f => f.What).ToList();

        Assert.Contains(faults, f => f.StartsWith("'Canvas/Stray' is off screen", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("a click on 'Canvas/Dialog'", StringComparison.Ordinal) && f.EndsWith("reaches 'Canvas/Card/Back' beneath it", StringComparison.Ordinal));
    }

    /// <summary>
    /// Long values in the title, clock and check texts at once, to press the layout where room is
    /// shortest.
    /// </summary>
    private static ReplayOverlayState LongState(string? note = null) => new(
        "REPLAY  Level 12 · A very long level name that goes on  ·  won  ·  2026-12-24 09:30", "PAUSED", "61:05 / 61:40",
        "differs from the recording at frame 123456: physics, hunter, deer, adverts, clock, random, machines, snow", true, 0.4f, null, note);

    /// <summary>
    /// The flag works both ways: the check text must end in an ellipsis at 1024 by 768 and must not
    /// at 2560 by 1440.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, true)]
    [InlineData(2560, 1440, false)]
    public void TheReplayPlayersLongestWordsAreCutToTheirRoomAndAPlantedOverlapIsFound(int w, int h, bool checkCut)
    {
        var audit = new UiAudit(EstimatedTextMeasurer.Instance);
        var pieces = ReplayOverlay.Lay(w, h, LongState("Re-playing from the start to 60:00…  42%"), EstimatedTextMeasurer.Instance);
        var faults = new List<UiFault>();
        audit.CheckOverlay(new Vector2(w, h), pieces, "player", faults);
        Assert.Empty(faults);
        Assert.Equal(checkCut, pieces.Single(p => p.Name == "replay check").Text!.EndsWith('…'));
        // The smallest text size allowed grows with the window height, in whole numbers: 14 at 768
        // and 26 at 1440. Pieces without text are left out.
        Assert.All(pieces.Where(p => p.Text != null), p => Assert.InRange(p.Pixels, 14 * h / 768, 200));

        // The clock's line laid over the title's.
        var clock = pieces.Single(p => p.Name == "replay clock");
        var title = pieces.Single(p => p.Name == "replay title");
        // `with` makes a changed copy, so it must replace the old piece in the list for the second
        // audit to see it. Only Y changes; the clock keeps its own X and size.
        pieces[pieces.IndexOf(clock)] = clock with { Box = clock.Box with { Y = title.Box.Y } };
        audit.CheckOverlay(new Vector2(w, h), pieces, "player", faults);
        Assert.Contains(faults, f => f.What.Contains("replay title", StringComparison.Ordinal) && f.What.Contains("replay clock", StringComparison.Ordinal) && f.What.Contains("overlap", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.German)]
    public void TheWalkClicksThroughEveryScreenAtEverySizeWithTheWindowsFont(Language language)
    {
        var (measurer, note) = UiAuditWalk.PickMeasurer();
        var walk = new UiAuditWalk(measurer, language: language);
        walk.WalkAll();

        // Every button the walk meant to click was there, and no screen has a fault at any size:
        // no text too wide for its box and, in German, no English left (names aside).
        Assert.Empty(walk.Faults);
        // The note tells which measurer was picked. The test fails if it was not the window's
        // font, since the widths would then be measured with something else.
        Assert.Contains("window's font", note, StringComparison.Ordinal);
        Assert.Equal(Language.English, Words.Current);
        // An empty fault list would also come from a walk that skipped screens, so these must all
        // have been visited. Further screens do not fail the test.
        foreach (string screen in new[] { "consent", "splash", "main menu", "settings", "controls, On foot", "how to play, Hunting on foot", "paint shop",
            "replays, empty", "replays, full", "about", "settings, long shots and head shots", "quit", "mode and weather", "cards, fresh, card 1", "cards, some won, card 2", "hunting cards, fresh",
            "level 2, playing", "level 2, excavator", "level 2, playing, touch", "level 2, excavator, touch", "level 2, steering Wheel, touch", "level 2, paused", "level 2, photo mode", "level 2, success", "level 2, rate prompt",
            "level 3, failure", "level 10, rifle choice", "level 10, scoped", "level 10, bullet camera", "level 10, paused",
            "replays, a damaged file", "replays, a file that would not play", "replay player, playing, controls hidden", "replay player, playing, controls shown",
            "replay player, paused", "replay player, seeking", "replay player, at the end", "replay player, differs from its recording",
            "settings, reset?", "controls, swapped", "replays, delete?", "level 2, restart?", "level 2, home?" })
        {
            Assert.Contains(screen, walk.Screens);
        }
    }

    /// <summary>
    /// Each text is checked under both languages, and null means no fault. "Press the key for the
    /// cab" is a fault in German but gives null in English, while the unknown id is reported in
    /// both.
    /// </summary>
    [Theory]
    [InlineData("Level 1", null)]
    [InlineData("Fahre den Lkw zur Abladestelle.", null)]
    [InlineData("W A S D", null)]
    [InlineData("Click a key to change it.", "is the English text, untranslated")]
    [InlineData("Press the key for the cab", "reads as English")]
    [InlineData("settings.no_such_row", "is a text id no table has")]
    public void AGermanScreenWithEnglishLeftOnItIsAFault(string text, string? problem)
    {
        string? found = new UntranslatedCheck(Language.German).Problem(text);
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            // Only the start is compared, so the German message may go on with details; a null
            // result fails here too.
            Assert.StartsWith(problem, found);
        }
        // In English only a missing id is a fault.
        Assert.Equal(problem == "is a text id no table has" ? problem : null, new UntranslatedCheck(Language.English).Problem(text));
    }
}
