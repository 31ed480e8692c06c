/*
 * Checks the text tables in Words, the choice of language, the writing of numbers and dates, and
 * the menus that show the result. The first tests compare the tables with each other and with the
 * ids found in the source code. Later ones set Words.SystemLocale, Words.Forced and a settings
 * store before Words.Apply, or launch a whole game session and read its labels. The chosen
 * language is static state, so Dispose resets it and also removes the settings folder.
 */
using System.Text.RegularExpressions;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.State;

/// <summary>The tables of what the player reads: complete in each language, chosen as the player and the system ask.</summary>
[Collection("Statics")]
public sealed partial class WordsTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test, not created here: tests that save nothing to disk never
    /// have it, hence the check in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "snowclear-words-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Gives each placeholder once, in sorted order, so "{1} of {0}, {1}" becomes {0}, {1}.
    /// Translations may therefore place or repeat them differently.
    /// </summary>
    private static string[] Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Distinct().Order()];

    [Fact]
    public void EveryIdHasATextInEveryLanguageWithTheSamePlaceholders()
    {
        var english = Words.Tables[Language.English];
        // A lower bound, so that a table that failed to load cannot pass the loops below by being
        // empty.
        Assert.True(english.Count > 300);
        foreach (var (language, table) in Words.Tables)
        {
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            foreach (var (id, text) in table)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language} {id} is empty");
                Assert.Equal(Placeholders(english[id]), Placeholders(text));
                // Every placeholder of a text is filled: they count from {0} without a gap.
                var used = Placeholders(text);
                // Sorted again by number, because as text "{10}" would come before "{2}". A text
                // with {0} and {2} fails, since two placeholders must be {0} and {1}.
                Assert.Equal(Enumerable.Range(0, used.Length).Select(i => "{" + i + "}"), used.OrderBy(p => int.Parse(p[1..^1], System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
    }

    /// <summary>
    /// Finds only ids written as a literal first argument in lower case. An id put together in
    /// code, such as "level." plus a number, is caught up to its dot and dropped by the test below,
    /// which checks a few of those by hand.
    /// </summary>
    [GeneratedRegex(@"Words\.(?:Get|Format|Or)\(""([a-z0-9_.]+)""")]
    private static partial Regex IdInCode();

    [Fact]
    public void EveryIdTheCodeAsksForIsInTheTables()
    {
        // Five levels up from the test's output folder is the root of the repository. A different
        // output layout breaks this path, and the next line then reports it.
        string src = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src"));
        Assert.True(Directory.Exists(src), src);
        var asked = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => IdInCode().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Where(id => !id.EndsWith('.'))
            .ToHashSet();
        // Without this bound, a changed pattern or folder that matches nothing would let the test
        // pass.
        Assert.True(asked.Count > 200);
        Assert.DoesNotContain(asked, id => !Words.Tables[Language.English].ContainsKey(id));
        // Ids built from a name: each row, job, pad word and level has its text.
        foreach (var id in new[] { "settings.aim_sensitivity_on_foot", "help.job.raise_lower_the_bed", "pad.left_stick_rt_lt", "level.14.name", "action.OnFoot.Binoculars" })
        {
            Assert.True(Words.Tables[Language.German].ContainsKey(id), id);
        }
    }

    [Theory]
    [InlineData("de_DE.UTF-8", Language.German)]
    [InlineData("de_AT", Language.German)]
    [InlineData("DE", Language.German)]
    [InlineData("en_GB.UTF-8", Language.English)]
    [InlineData("fr_FR.UTF-8", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("d", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TheSystemsLocaleNamesALanguageOnlyWhereTheGameHasIt(string? locale, Language? expected)
        => Assert.Equal(expected, Words.FromLocale(locale));

    /// <summary>
    /// The command line wins, then a stored 1 (English) or 2 (German), then the system's locale,
    /// and English last. A stored 0, 9 or -4 names no language and falls through: 9 with de_DE
    /// gives German, -4 with en_US gives English.
    /// </summary>
    [Theory]
    // stored "Language" (null for none), LANG, --language (null for none), the language used
    [InlineData(null, "de_DE.UTF-8", null, Language.German)]
    [InlineData(null, "fr_FR.UTF-8", null, Language.English)]
    [InlineData(null, null, null, Language.English)]
    [InlineData(1, "de_DE.UTF-8", null, Language.English)]
    [InlineData(2, "en_US.UTF-8", null, Language.German)]
    [InlineData(0, "de_CH.UTF-8", null, Language.German)]
    [InlineData(9, "de_DE.UTF-8", null, Language.German)]
    [InlineData(-4, "en_US.UTF-8", null, Language.English)]
    [InlineData(2, "de_DE.UTF-8", Language.English, Language.English)]
    [InlineData(null, null, Language.German, Language.German)]
    public void TheLanguageIsTheCommandLinesThenTheSettingsThenTheSystems(int? stored, string? locale, Language? forced, Language expected)
    {
        var store = new SettingsStore();
        // For null nothing is written, so the key is missing from the store, which is a different
        // case from a stored 0.
        if (stored is int v)
        {
            store.SetInt(PlayerSettings.Language.Key, v);
        }
        Words.SystemLocale = locale;
        Words.Forced = forced;
        // Apply works from the locale and the forced language, so both are set before it.
        Words.Apply(store);
        Assert.Equal(expected, Words.Current);
    }

    [Fact]
    public void AStoredLanguageThatIsNoNumberIsTheSystemsAndThePlayersProgressStays()
    {
        Directory.CreateDirectory(_dir);
        // The language is stored as text where a number is expected, beside a valid number that
        // must survive the reading of the file.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{\"ints\": {\"Tank1\": 3}, \"strings\": {\"Language\": \"klingon\"}}");
        var store = new SettingsStore(_dir);
        Words.SystemLocale = "de_DE.UTF-8";
        Words.Apply(store);
        Assert.Equal(Language.German, Words.Current);
        Assert.Equal(3, store.GetInt("Tank1"));
    }

    [Theory]
    [InlineData(Language.English, "12,500", "1.5", "80%", "24 Dec 2026, 07:05", "2:05")]
    [InlineData(Language.German, "12.500", "1,5", "80\u00a0%", "24.12.2026, 07:05", "2:05")]
    public void NumbersClocksAndDatesAreWrittenAsTheLanguageWritesThem(Language language, string number, string dec, string percent, string date, string clock)
    {
        Words.Use(language);
        Assert.Equal(number, Words.Number(12500));
        Assert.Equal(dec, Words.Decimal(1.5, 1));
        Assert.Equal(percent, Words.Percent(80));
        Assert.Equal(date, Words.When(new DateTime(2026, 12, 24, 7, 5, 0, DateTimeKind.Utc)));
        // 125 seconds are 2 minutes and 5 seconds; the seconds are padded to two digits and the
        // minutes are not.
        Assert.Equal(clock, Words.Clock(125));
        Assert.Equal("\u221e", Words.Whole(double.PositiveInfinity));
    }

    /// <summary>
    /// The number on a card is not the index plus one throughout: index 8 is Level 1 and index 0 is
    /// Level 2. Hunting levels count from index 10, so 14 is hunting level 5. Index 10 also serves
    /// Free battle, and only the flag tells the two apart.
    /// </summary>
    [Theory]
    // level, started by Free battle, the card as shown, the file name's part, the log's
    [InlineData(8, false, "Level 1", "level-1-index-8", "Level 1 (index 8)")]
    [InlineData(0, false, "Level 2", "level-2-index-0", "Level 2 (index 0)")]
    [InlineData(9, false, "Level 10", "level-10-index-9", "Level 10 (index 9)")]
    [InlineData(10, false, "Hunting level 1", "hunting-level-1-index-10", "Hunting level 1 (index 10)")]
    [InlineData(10, true, "Free battle", "free-battle-index-10", "Free battle (index 10)")]
    [InlineData(14, false, "Hunting level 5", "hunting-level-5-index-14", "Hunting level 5 (index 14)")]
    public void LevelsAreNamedAsTheirCardsWithTheIndexBeside(int level, bool freeBattle, string card, string file, string log)
    {
        Assert.Equal(card, LevelNames.Card(level, freeBattle));
        Assert.Equal(file, LevelNames.ForFile(level, freeBattle));
        Assert.Equal(log, LevelNames.ForLog(level, freeBattle));
        // For index 10 the second argument decides: 2 means a free battle and 0 the hunting level.
        Assert.Equal(freeBattle, LevelNames.IsFreeBattle(level, freeBattle ? 2 : 0));
    }

    [Fact]
    public void DeutschInTheSettingsBuildsTheMenuAgainInGermanWithTheSettingsOpenAndKeepsItForTheNextStart()
    {
        var settings = new SettingsStore(_dir);
        settings.SetInt("ConsentAd", 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.CloseInterstitial();
        game.Host.Step();
        Assert.Equal("PLAY", Shown(game, "Play"));
        game.Tap("Settings");
        var menu = game.Runtime.FindObjectOfType<SettingsMenu>()!;
        Assert.Equal("System", menu.languageLabel!.Content);

        // The choices go from System through English to Deutsch, stored as 0, 1 and 2, so two taps
        // are needed.
        game.Tap("Language >");
        game.Tap("Language >");
        game.Host.Step(3);

        Assert.Equal(2, PlayerSettings.Language.Read(game.Settings));
        Assert.Equal(Language.German, Words.Current);
        Assert.True(game.IsShown("Settings screen"));
        // The menu is built anew when the language changes, so the component found earlier is
        // stale and has to be looked up again.
        var again = game.Runtime.FindObjectOfType<SettingsMenu>()!;
        Assert.NotSame(menu, again);
        Assert.Equal("Deutsch", again.languageLabel!.Content);
        Assert.Equal("Sprache", game.Find("Language").GetComponent<Text>()!.Content);
        Assert.Equal("SPIELEN", Shown(game, "Play"));

        // A new start from the same folder, on an English system, is German from the first screen.
        GameStatics.Reset();
        Words.SystemLocale = "en_GB.UTF-8";
        // A new store reads the folder from disk, so German can come only from the saved setting
        // and not from memory.
        Words.Apply(new SettingsStore(_dir));
        Assert.Equal(Language.German, Words.Current);
    }

    [Fact]
    public void ASwappedKeySaysInPlainWordsWhatEachKeyDoesNowInEitherLanguage()
    {
        foreach (var (language, said) in new[]
        {
            (Language.English, "K now does \"Turn the cab left\"; J took over \"Boom down\"."),
            (Language.German, "K macht jetzt \u201eKabine nach links drehen\u201c; J hat \u201eAusleger runter\u201c \u00fcbernommen."),
        })
        {
            var settings = new SettingsStore();
            settings.SetInt("ConsentAd", 1);
            var game = GameplaySession.Launch(settings);
            Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
            // The message is made as the key is pressed, in the language of that moment.
            Words.Use(language);
            game.Tap("Settings");
            game.Tap("Controls");
            game.Tap("Next list");
            var lists = game.Runtime.FindObjectOfType<KeyRebinding>()!;
            game.TapButton("Key");
            game.Host.TapKey(KeyCode.K);
            // The cab action held J and "Boom down" held K. Pressing K swaps them, so neither
            // action is left without a key, and the message names both changes.
            Assert.Equal(said, lists.message!.Content);
        }
    }

    /// <summary>The pad column and the second keys speak German too: the prompt, the swap and the cells.</summary>
    [Fact]
    public void APadSwapAndASecondKeySayInGermanWhatEachDoesNow()
    {
        var settings = new SettingsStore();
        settings.SetInt("ConsentAd", 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        Words.Use(Language.German);
        game.Tap("Settings");
        game.Tap("Controls");
        var lists = game.Runtime.FindObjectOfType<KeyRebinding>()!;
        // Steps through the lists until the on-foot one is shown. The limit of 8 taps keeps a
        // missing list from looping forever.
        for (int i = 0; lists.mode != ControlMode.OnFoot && i < 8; i++)
        {
            game.Tap("Next list");
        }
        var shown = lists.Shown;
        // Choose and rows work with positions in the list on show, so the positions are looked up
        // rather than written as fixed numbers.
        int jump = shown.ToList().IndexOf(ControlBindings.Find(ControlMode.OnFoot, "Jump"));
        int crouch = shown.ToList().IndexOf(ControlBindings.Find(ControlMode.OnFoot, "Crouch"));

        lists.Choose(jump, KeyRebinding.PadSlot);
        Assert.Equal("Drücke eine Controller-Taste oder einen Trigger für \u201eSpringen\u201c (Esc bricht ab, Rücktaste leert).", lists.message!.Content);
        Assert.Equal("am Controller drücken", lists.rows[jump].Pad.Content);
        // East is shown as B, which crouch held until now. Jump gives up its A in exchange, as the
        // two cells below confirm.
        lists.PressPad(PadInput.East);
        Assert.Equal("B macht jetzt \u201eSpringen\u201c; A hat \u201eDucken / aufstehen\u201c übernommen.", lists.message.Content);
        Assert.Equal("B", lists.rows[jump].Pad.Content);
        Assert.Equal("A", lists.rows[crouch].Pad.Content);

        // The second key takes a mouse button on foot, named in German.
        lists.Choose(jump, 1);
        Assert.StartsWith("Drücke eine Taste oder Maustaste für \u201eSpringen\u201c", lists.message.Content);
        // No other action had this mouse button, so the message is the plain form without a swap.
        lists.Press(InputBinding.Mouse(2));
        Assert.Equal("Mittlere Maustaste", lists.rows[jump].Second!.Content);
        Assert.Equal("\u201eSpringen\u201c liegt jetzt auf Mittlere Maustaste.", lists.message.Content);
    }

    /// <summary>
    /// Reads the caption from the button's first child, where its Text sits; a button built with
    /// another child in front would break this.
    /// </summary>
    private static string Shown(GameplaySession game, string button)
        => game.Find(button).Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Content;
}
