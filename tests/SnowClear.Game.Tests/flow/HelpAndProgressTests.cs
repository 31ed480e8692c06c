/*
 * Checks the star rating, the record of wins and the help page, the first two by calling
 * LevelProgress directly and the last by running whole game sessions. What outlives a level is
 * kept in a SettingsStore, so the win cases put several wins into one store and the help cases
 * hand one over before a session starts. A new session or a changed input device needs a host step
 * before the page is read.
 */
using SnowClear.Game.Content;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

[Collection("Statics")]
public sealed class HelpAndProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so statics left by one
    /// case do not reach the next.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The time taken is limit minus left, and both bounds are inclusive: 45 s is 1.5 pars of 30 s
    /// and earns three stars, 90 s is 3 pars and earns two, 90.1 s drops to one. With a par of 0
    /// the yardstick is 150 / 3 = 50 s, so 75 s taken is just 1.5 pars. A limit of 0 gives one
    /// star.
    /// </summary>
    [Theory]
    // Level 0's clock (150 s) with a par of 30 s; a par of 0 is reckoned against a third of the clock.
    [InlineData(150f, 150f, 30f, 3)]
    [InlineData(105f, 150f, 30f, 3)]
    [InlineData(104.9f, 150f, 30f, 2)]
    [InlineData(60f, 150f, 30f, 2)]
    [InlineData(59.9f, 150f, 30f, 1)]
    [InlineData(45f, 150f, 30f, 1)]
    [InlineData(0f, 150f, 30f, 1)]
    [InlineData(75f, 150f, 0f, 3)]
    [InlineData(74.9f, 150f, 0f, 2)]
    [InlineData(10f, 0f, 30f, 1)]
    public void StarsFollowTheTimeTakenAgainstPar(float left, float limit, float par, int stars)
        => Assert.Equal(stars, LevelProgress.Stars(left, limit, par));

    /// <summary>
    /// With a 45 s par, 300 s left means 120 s taken, about 2.7 pars and two stars, while 380 s
    /// left means 40 s and three. An equal time is no new best. In the last case -5 still counts as
    /// a first best, and 9999 is held to the limit of 420.
    /// </summary>
    [Theory]
    // Each case: the times left of successive wins of level 2 (limit 420 s, par 45 s), then the best, the stars kept and which wins were bests.
    [InlineData(new[] { 400f }, 400f, 3, new[] { true })]
    [InlineData(new[] { 300f, 380f }, 380f, 3, new[] { true, true })]
    [InlineData(new[] { 300f }, 300f, 2, new[] { true })]
    [InlineData(new[] { 390f, 100f }, 390f, 3, new[] { true, false })]
    [InlineData(new[] { 100f, 100f }, 100f, 1, new[] { true, false })]
    [InlineData(new[] { -5f, 9999f }, 420f, 3, new[] { true, true })]
    public void WinsKeepTheMostTimeLeftAndTheBestStars(float[] wins, float best, int stars, bool[] bests)
    {
        var store = new SettingsStore();
        Assert.False(LevelProgress.IsDone(store, 2));
        Assert.Equal(0, LevelProgress.StarsOf(store, 2));
        for (int i = 0; i < wins.Length; i++)
        {
            Assert.Equal(bests[i], LevelProgress.RecordWin(store, 2, wins[i], 420f, 45f, out _));
        }
        Assert.True(LevelProgress.IsDone(store, 2));
        Assert.Equal(best, LevelProgress.BestTimeLeft(store, 2));
        Assert.Equal(stars, LevelProgress.StarsOf(store, 2));
        // The unlock key is the level flow's alone.
        Assert.False(store.HasKey("Tank1"));
    }

    /// <summary>Every level that can be played has a par whose three-star time fits its clock; in the snow levels a win at three and a half pars still fits, for one star.</summary>
    [Fact]
    public void EveryPlayableLevelHasAParInsideItsClock()
    {
        foreach (var level in LevelCatalog.All.Where(l => l.IsBuilt))
        {
            // Checked first because a par of 0 would pass the comparisons below, 0 being less than
            // any positive limit.
            Assert.True(level.ParTime > 0, $"level {level.Index} has no par");
            Assert.True(LevelProgress.ThreeStarPars * level.ParTime < level.TimeLimit, $"level {level.Index}: three stars need more than its clock");
            if (level.Mode == LevelMode.SnowClearing)
            {
                Assert.True(3.5f * level.ParTime < level.TimeLimit, $"level {level.Index}: three and a half pars do not fit its clock");
                Assert.Equal(1, LevelProgress.Stars(level.TimeLimit - (3.5f * level.ParTime), level.TimeLimit, level.ParTime));
            }
        }
    }

    [Fact]
    public void TheHelpPageDrawsTheBoundKeysAndSwitchesToThePadWhenThePadWasUsedLast()
    {
        var settings = new SettingsStore();
        settings.SetInt("ConsentAd", 1);
        // Bound before the launch, so the page must draw the stored key and not the default J.
        ControlBindings.Bind(settings, ControlBindings.Find(ControlMode.Excavator, "CabLeft"), KeyCode.Z, out _);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Tap("How to play");
        var help = game.Runtime.FindObjectOfType<HowToPlay>()!;
        Assert.True(help.IsOpen);
        Assert.Equal(HelpScreen.ExcavatorPage, help.page);

        var cab = HelpScreen.Pages[HelpScreen.ExcavatorPage].Groups.Single(g => g.Text == "turn the cab");
        Color CapOf(KeyCode key) => help.keyCaps.Single(c => c.Page == help.page && c.Key == key).Image.Color;
        Assert.Equal(cab.Color, CapOf(KeyCode.Z));
        Assert.Equal(cab.Color, CapOf(KeyCode.L));
        // J lost its excavator action when the cab moved to Z, so its cap falls back to the unused
        // colour.
        Assert.Equal(HowToPlay.Unused, CapOf(KeyCode.J));
        Assert.StartsWith("Z L", help.legends.First(l => l.Page == help.page && l.Group == cab).Keys.Content);
        Assert.True(help.keyboards[help.page].ActiveInHierarchy);
        Assert.False(help.pads[help.page].ActiveInHierarchy);

        game.Runtime.Input.LastDevice = InputDevice.Gamepad;
        // The page changes its drawing when a frame runs, so the new device shows only after this
        // step.
        game.Host.Step();
        Assert.False(help.keyboards[help.page].ActiveInHierarchy);
        Assert.True(help.pads[help.page].ActiveInHierarchy);
        Color PartOf(string part) => help.padParts.Single(p => p.Page == help.page && p.Part == part).Image.Color;
        var arm = HelpScreen.Pages[HelpScreen.ExcavatorPage].Groups.Single(g => g.Text == "arm up / down");
        Assert.Equal(arm.Color, PartOf("RS"));
        Assert.NotEqual(HowToPlay.Unused, PartOf("LS"));
        Assert.Equal(HowToPlay.Unused, PartOf("Y"));
        Assert.StartsWith("Left stick", help.legends.First(l => l.Page == help.page && l.Group == cab).Pad.Content);

        game.Tap("Next");
        Assert.Equal(HelpScreen.TruckPage, help.page);
        game.Host.TapKey(KeyCode.Escape);
        Assert.False(help.IsOpen);
        // The Escape that closes the page must not also bring up the menu's exit dialog.
        Assert.False(game.IsShown("Exit dialog"));
    }

    [Fact]
    public void TheFirstWorkingLevelOpensTheInstructionsOnceAndTheButtonStays()
    {
        var settings = new SettingsStore();
        var first = GameplaySession.Start(2, settings, firstTime: true);
        first.Host.Step(2);
        var help = first.Runtime.FindObjectOfType<HowToPlay>()!;
        Assert.True(help.IsOpen);
        Assert.Equal(HelpScreen.ExcavatorPage, help.page);
        Assert.True(first.IsShown("Instructions button"));
        first.TapButton("Close");
        Assert.False(help.IsOpen);

        // Same store as before: it remembers that the page was shown, so firstTime on another
        // working level opens nothing by itself.
        var again = GameplaySession.Start(6, settings, firstTime: true);
        again.Host.Step(2);
        Assert.False(again.Runtime.FindObjectOfType<HowToPlay>()!.IsOpen);
        Assert.True(again.IsShown("Instructions button"));
        again.TapButton("Instructions button");
        Assert.True(again.Runtime.FindObjectOfType<HowToPlay>()!.IsOpen);

        // A driving level has no instruction panel.
        var driving = GameplaySession.Start(0, new SettingsStore(), firstTime: true);
        // The new store holds no mark of an earlier showing, so the page stays shut because of the
        // level itself.
        driving.Host.Step(2);
        Assert.False(driving.Runtime.FindObjectOfType<HowToPlay>()!.IsOpen);
        Assert.False(driving.IsShown("Instructions button"));
    }
}
