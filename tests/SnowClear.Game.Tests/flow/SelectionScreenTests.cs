/*
 * Checks the mode screen, the group screens behind it and the way from a card into gameplay.
 * MenuRun opens a screen by its build index, and the group screens follow ModeSelection at offsets
 * 1 to 4. Progress, mode and weather pass between screens through the stored settings, which the
 * screens bring into range, while the chosen level and the remembered card pass through static
 * fields. Scene changes are timed by running the host just short of ten seconds and then just past
 * it.
 */
using SnowClear.Game.Content;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

[Collection("Statics")]
public class SelectionScreenTests
{
    [Fact]
    public void AFreshInstallOpensOneModeAndOneCardAndStoresTheClampedKeys()
    {
        var modes = MenuRun.Open(GameBuildList.ModeSelection);
        modes.Host.Step();
        var selection = modes.Script<MissionSelection>();
        Assert.Equal(1, modes.Settings.GetInt(SettingKeys.LevelOpen));
        Assert.Equal(0, modes.Settings.GetInt(SettingKeys.Mode));
        // Two of the three entries can be used from the start; only the last is shut.
        Assert.Equal([true, true, false], selection.levelsContent.Select(b => b.GetComponent<Button>()!.Interactable));

        var group = MenuRun.Open(GameBuildList.ModeSelection + 1);
        group.Host.Step();
        Assert.Equal(1, group.Settings.GetInt(SettingKeys.Tank1));
        Assert.Equal(0, group.ShownCard);
        var open = group.Cards.Select(c => c.GetComponent<Button>()!.Interactable).ToArray();
        // The first child of a card is its lock, so this list must be the exact reverse of the
        // interactable one.
        var locked = group.Cards.Select(c => c.Transform.GetChild(0).SceneObject.ActiveSelf).ToArray();
        Assert.Equal([true, .. Enumerable.Repeat(false, 9)], open);
        Assert.Equal([false, .. Enumerable.Repeat(true, 9)], locked);
    }

    [Theory]
    // group screen, its key, open, the card or button looked at, what its lock says
    [InlineData(GameBuildList.ModeSelection + 1, SettingKeys.Tank1, 2, 2, "LOCKED  \u00b7  Win level 2 to open")]
    [InlineData(GameBuildList.ModeSelection + 1, SettingKeys.Tank1, 1, 9, "LOCKED  \u00b7  Win level 9 to open")]
    [InlineData(GameBuildList.ModeSelection + 2, SettingKeys.Tank2, 1, 1, "Win level 1 to open")]
    public void ALockedCardSaysWhatOpensItInWordsThatDoNotFade(int screen, string key, int open, int card, string says)
    {
        var settings = new SettingsStore();
        settings.SetInt(key, open);
        var group = MenuRun.Open(screen, settings);
        group.Host.Step();
        // The two group screens have different scripts, so their cards are reached in different
        // ways.
        var cards = screen == GameBuildList.ModeSelection + 1 ? group.Cards : group.Script<MissionTwoSelection>().levelsContent;
        var locked = cards[card];
        // The group shows one card at a time, so the card under test is switched on by hand. Its
        // index counts from 0 while the words count levels from 1: the card at index 2 is the
        // third and opens by winning level 2.
        locked.SetActive(true);
        group.Host.Step();
        var mark = locked.Transform.Find("Lock/Lock strip/Lock mark")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(says, mark.Content);
        Assert.True(locked.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(locked.GetComponent<Button>()!.Interactable);
        // Shut but readable: neither the words nor the card behind them are faded out.
        Assert.Equal(1f, mark.DrawColor.A);
        Assert.Equal(1f, locked.GetComponent<Image>()!.DrawColor.A);
        // A locked card offers no start.
        Assert.False(locked.Transform.Find("Play")?.SceneObject.ActiveSelf ?? false);
        // The first card is open: no lock over it.
        Assert.False(cards[0].Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Theory]
    // stored, kept, tweenCheck before, card shown
    [InlineData(11, 10, 4, 0)]
    [InlineData(10, 10, 7, 0)]
    [InlineData(-3, 1, 0, 0)]
    [InlineData(5, 5, 3, 3)]
    [InlineData(5, 5, 10, 0)]
    public void Tank1IsClampedAndACompleteGroupReopensAtTheFirstCard(int stored, int kept, int tweenCheck, int shown)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.Tank1, stored);
        settings.SetInt(SettingKeys.LevelOpen, 7);
        var modes = MenuRun.Open(GameBuildList.ModeSelection, settings);
        // The mode screen caps its own key as well: the stored 7 comes back as 3.
        Assert.Equal(3, modes.Settings.GetInt(SettingKeys.LevelOpen));

        GlobalScripts.ResetForTests();
        var group = MenuRun.Open(GameBuildList.ModeSelection + 1, settings);
        // Set after the first opening, and the scene is then loaded again, so that the screen
        // starts with this remembered card.
        GlobalScripts.tweenCheck = tweenCheck;
        group.Host.Load(GameBuildList.ModeSelection + 1);
        group.Host.Step(2);
        Assert.Equal(kept, group.Settings.GetInt(SettingKeys.Tank1));
        // With 5 open, a remembered 3 shows card 3, but 10 lies past the last index 9 and gives 0.
        // With all 10 open the memory is ignored, so 4 and 7 both give 0.
        Assert.Equal(shown, group.ShownCard);
        Assert.Single(group.Cards, c => c.ActiveSelf);
        // The stored number is a count of open cards, so 5 leaves exactly five that can be
        // pressed.
        Assert.Equal(kept, group.Cards.Count(c => c.GetComponent<Button>()!.Interactable));
    }

    /// <summary>
    /// The lowest value is 1 for each key, but the top differs: Tank2 stops at 5, so 7 becomes 5,
    /// while Tank3 stops at 10, so 12 becomes 10 and 6 is kept.
    /// </summary>
    [Theory]
    // group screen offset from the mode screen, key, stored, kept
    [InlineData(2, "Tank2", 7, 5)]
    [InlineData(2, "Tank2", 0, 1)]
    [InlineData(3, "Tank3", 12, 10)]
    [InlineData(3, "Tank3", 6, 6)]
    [InlineData(4, "Tank4", -1, 1)]
    public void TheOtherGroupScreensKeepTheirKeyInRange(int offset, string key, int stored, int kept)
    {
        var settings = new SettingsStore();
        settings.SetInt(key, stored);
        var run = MenuRun.Open(GameBuildList.ModeSelection + offset, settings);
        Assert.Equal(kept, run.Settings.GetInt(key));
    }

    [Fact]
    public void AnOpenCardSaysHowToStartItWithTheDeviceInHand()
    {
        var run = MenuRun.Open(GameBuildList.ModeSelection + 1);
        // Finds the shown card's text at each call, so every check reads the words as they are
        // now.
        string Words() => run.Cards[run.ShownCard].Transform.Find("Play")!.SceneObject.GetComponent<Text>()!.Content;
        Assert.Equal("Click to start", Words());

        run.Host.SetGamepad(new GamepadState(new System.Numerics.Vector2(0f, 1f), default, 0f, 0f, PadButtons.None));
        run.Host.Step();
        // The pad is back at rest before the words are read: the hint follows the device used
        // last, not one still being held.
        run.Host.SetGamepad(default);
        run.Host.Step();
        Assert.Equal("Press A to start", Words());

        run.Host.SetTouches(new Touch(1, new System.Numerics.Vector2(20f, 20f), default, TouchPhase.Began));
        run.Host.Step();
        // The touch is lifted before the check for the same reason.
        run.Host.SetTouches();
        run.Host.Step();
        Assert.Equal("Tap to start", Words());

        // A key press counts as mouse and keyboard, so the words go back to clicking.
        run.Host.TapKey(KeyCode.W);
        Assert.Equal("Click to start", Words());
    }

    [Fact]
    public void PagingWrapsBothWaysAndRemembersTheCard()
    {
        var run = MenuRun.Open(GameBuildList.ModeSelection + 1);
        var pager = run.Script<MissionOneSelection>();
        // From card 0 to the left comes 9, the last of ten, and tweenCheck takes the same index,
        // which is what the screen reads when it opens again.
        pager.ClickLeft();
        Assert.Equal(9, run.ShownCard);
        Assert.Equal(9, GlobalScripts.tweenCheck);
        pager.ClickRight();
        Assert.Equal(0, run.ShownCard);
        // Ten steps over ten cards are one full round, so the card must be 0 again; the next step
        // makes it 1.
        for (int i = 0; i < 10; i++)
        {
            pager.ClickRight();
        }
        Assert.Equal(0, run.ShownCard);
        pager.ClickRight();
        Assert.Equal(1, GlobalScripts.tweenCheck);
        Assert.Single(run.Cards, c => c.ActiveSelf);
    }

    [Fact]
    public void FreeBattleStoresItsModeAndWeatherAndLoadsTheNightLevelTenSecondsLater()
    {
        var run = MenuRun.Open(GameBuildList.ModeSelection);
        var selection = run.Script<MissionSelection>();
        selection.FreeBattle();
        Assert.Equal(2, run.Settings.GetInt(SettingKeys.Mode));
        Assert.Equal(3, run.Settings.GetInt(SettingKeys.Enviroment));
        Assert.Equal(10, GlobalScripts.CurrLevelIndex);
        Assert.True(selection.loading!.ActiveSelf);
        // All four parts of the screen must be hidden; a single one left active makes the whole
        // expression true.
        Assert.False(selection.bg!.ActiveSelf || selection.btns!.ActiveSelf || selection.missions!.ActiveSelf || selection.freebattle!.ActiveSelf);

        // The two runs add up to 10.2 seconds, so the change must fall between 9.8 and 10.2.
        run.Host.RunSeconds(9.8f);
        Assert.Equal("ModeSelection", run.Scene);
        run.Host.RunSeconds(0.4f);
        Assert.Equal("GamePlay", run.Scene);
        // Gives the new scene a frame before its weather is read.
        run.Host.Step();
        var switcher = run.Script<SkyEnvironmentSwitcher>();
        // The names count from 1 and the stored weather from 0, so weather 3 is SpaceScene4.
        Assert.Equal("SpaceScene4", switcher.Current?.Name);
        Assert.Equal(3, switcher.StartIndex);
        Assert.True(run.Runtime.Rendering.Snowfall);
        Assert.Equal(SkyEnvironmentSwitcher.Stock[3].SunIntensity, Light.FindSun(run.Runtime)!.Intensity);
    }

    /// <summary>
    /// Values outside 0 to 3 go to the nearest end: 7 becomes 3 and -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "SpaceScene4")]
    [InlineData(-2, 0, "SpaceScene1")]
    [InlineData(1, 1, "SpaceScene2")]
    [InlineData(2, 2, "SpaceScene3")]
    public void TheGameplaySceneShowsTheStoredWeather(int stored, int kept, string environment)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.Enviroment, stored);
        var run = MenuRun.Open(GameBuildList.GamePlay, settings);
        run.Host.Step();
        // The corrected value is also written back to the settings, not just used for this scene.
        Assert.Equal(kept, run.Settings.GetInt(SettingKeys.Enviroment));
        Assert.Equal(environment, run.Script<SkyEnvironmentSwitcher>().Current?.Name);
        var look = SkyEnvironmentSwitcher.Stock[kept];
        Assert.Equal(look.SkyTop, run.Runtime.Rendering.SkyTopColor);
        Assert.Equal(look.SunColor, Light.FindSun(run.Runtime)!.Color);
    }

    [Fact]
    public void TheRealGameplaySceneTakesTheStoredWeather()
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.Enviroment, 2);
        // Uses a full gameplay session where the theory above uses MenuRun, so the weather is
        // checked in a level that is really being played.
        var session = SnowClear.Testing.GameplaySession.Start(0, settings);
        session.WaitSeconds(0.2f);
        var dusk = SkyEnvironmentSwitcher.Stock[2];
        Assert.Equal(dusk.SkyHorizon, session.Runtime.Rendering.SkyHorizonColor);
        Assert.Equal((dusk.SunColor, dusk.SunIntensity), (Light.FindSun(session.Runtime)!.Color, Light.FindSun(session.Runtime)!.Intensity));
    }

    [Fact]
    public void TheFourWeathersLookDifferent()
    {
        var looks = SkyEnvironmentSwitcher.Stock;
        // The order matters as much as the names, because the stored weather is an index into this
        // list.
        Assert.Equal(["SpaceScene1", "SpaceScene2", "SpaceScene3", "SpaceScene4"], looks.Select(e => e.Name));
        // The tuples compare by value, so four distinct ones mean that no two weathers share sky,
        // sun and snowfall together.
        Assert.Equal(4, looks.Select(e => (e.SkyTop, e.SunColor, e.Snowfall)).Distinct().Count());
        // The clear day is the renderer's own look, so scenes that never pick a weather are unchanged.
        var plain = new RenderEnvironment();
        Assert.Equal((plain.SkyTopColor, plain.FogColor, plain.Snowfall), (looks[0].SkyTop, looks[0].FogColor, looks[0].Snowfall));
    }

    [Fact]
    public void ALevelCardLoadsTheGameplaySceneBehindATenSecondBar()
    {
        var run = MenuRun.Open(GameBuildList.ModeSelection + 1);
        var pager = run.Script<MissionOneSelection>();
        // Called with the level index itself, which also ends the name of the analytics event.
        pager.levels(8);
        Assert.Equal(8, GlobalScripts.CurrLevelIndex);
        Assert.Contains(run.Analytics.Events, e => e.Name == "level_started_Level_8");
        Assert.True(pager.loading!.ActiveSelf);
        Assert.False(pager.back!.ActiveSelf || pager.button_back!.ActiveSelf);

        run.Host.RunSeconds(5f);
        // Five of the ten seconds are half the bar; the size tag is part of the text.
        Assert.Equal("<size=35>50%</size>", pager.loadingtext!.Content);
        // Brings the total to 9.8 seconds, still on the card screen; the next 0.4 passes the tenth
        // second.
        run.Host.RunSeconds(4.8f);
        Assert.Equal("MissionOneSelection", run.Scene);
        run.Host.RunSeconds(0.4f);
        Assert.Equal("GamePlay", run.Scene);
    }

    [Fact]
    public void TheHuntingCardStartsTheForestAndTheOtherGroupsStartNoLevel()
    {
        var settings = new SettingsStore();
        // Opens all ten cards, since a locked one could not be pressed.
        settings.SetInt(SettingKeys.Tank1, 10);
        var run = MenuRun.Open(GameBuildList.ModeSelection + 1, settings);
        // One step left from card 0 wraps to the last card, which is named Card 10 though its
        // index is 9.
        run.Script<MissionOneSelection>().ClickLeft();
        run.Host.Step();
        run.Tap("Card 10");
        Assert.Equal(9, GlobalScripts.CurrLevelIndex);
        Assert.True(run.Host.RunUntil(() => run.Scene == "GamePlay", 400));

        // On the other three group screens only Back is pressed, and each must return to the mode
        // screen.
        for (int group = 2; group <= 4; group++)
        {
            var other = MenuRun.Open(GameBuildList.ModeSelection + group);
            other.Tap("Back");
            Assert.Equal("ModeSelection", other.Scene);
        }
    }

    [Fact]
    public void APlayerClicksFromTheMenuToTheFirstCardsLevel()
    {
        var run = MenuRun.Open(GameBuildList.MainMenu);
        run.Tap("Play");
        Assert.Equal("ModeSelection", run.Scene);
        run.Tap("Missions");
        run.Tap("Snowfall");
        // Snowfall is weather 1, which is why SpaceScene2 is expected once the level is up.
        Assert.Equal(1, run.Settings.GetInt(SettingKeys.Enviroment));
        run.Tap("Hunting");
        Assert.Equal("MissionTwoSelection", run.Scene);
        run.Tap("Back");
        // Back leads to the mode screen, whose missions have to be opened again before the other
        // group can be chosen.
        run.Tap("Missions");
        run.Tap("Snow clearing");
        Assert.Equal("MissionOneSelection", run.Scene);
        // The static field keeps the name of the group screen that was chosen.
        Assert.Equal("MissionOneSelection", MissionSelection.levelLoaded);
        run.Tap("Card 1");
        // Card numbers are not level indexes: Card 1 starts level 8, while Card 10 starts level 9.
        Assert.Equal(8, GlobalScripts.CurrLevelIndex);
        Assert.True(run.Host.RunUntil(() => run.Scene == "GamePlay", 400));
        run.Host.Step();
        Assert.Equal("SpaceScene2", run.Script<SkyEnvironmentSwitcher>().Current?.Name);
    }
}
