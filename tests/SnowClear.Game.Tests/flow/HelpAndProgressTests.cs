using SnowClear.Game.Content;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

[Collection("Statics")]
public sealed class HelpAndProgressTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(150f, 150f, 3)]
    [InlineData(75f, 150f, 3)]
    [InlineData(74.9f, 150f, 2)]
    [InlineData(37.5f, 150f, 2)]
    [InlineData(37f, 150f, 1)]
    [InlineData(0f, 150f, 1)]
    [InlineData(10f, 0f, 1)]
    public void StarsFollowTheShareOfTheTimeLeft(float left, float limit, int stars)
        => Assert.Equal(stars, LevelProgress.Stars(left, limit));

    [Theory]
    // Each case: the times left of successive wins of level 2 (limit 420 s), then the best, the stars kept and which wins were bests.
    [InlineData(new[] { 300f }, 300f, 3, new[] { true })]
    [InlineData(new[] { 50f, 200f }, 200f, 2, new[] { true, true })]
    [InlineData(new[] { 250f, 20f }, 250f, 3, new[] { true, false })]
    [InlineData(new[] { 100f, 100f }, 100f, 1, new[] { true, false })]
    [InlineData(new[] { -5f, 9999f }, 420f, 3, new[] { true, true })]
    public void WinsKeepTheMostTimeLeftAndTheBestStars(float[] wins, float best, int stars, bool[] bests)
    {
        var store = new SettingsStore();
        Assert.False(LevelProgress.IsDone(store, 2));
        Assert.Equal(0, LevelProgress.StarsOf(store, 2));
        for (int i = 0; i < wins.Length; i++)
        {
            Assert.Equal(bests[i], LevelProgress.RecordWin(store, 2, wins[i], 420f, out _));
        }
        Assert.True(LevelProgress.IsDone(store, 2));
        Assert.Equal(best, LevelProgress.BestTimeLeft(store, 2));
        Assert.Equal(stars, LevelProgress.StarsOf(store, 2));
        // The unlock key is the level flow's alone.
        Assert.False(store.HasKey("Tank1"));
    }

    [Fact]
    public void TheHelpPageDrawsTheBoundKeysAndSwitchesToThePadWhenThePadWasUsedLast()
    {
        var settings = new SettingsStore();
        settings.SetInt("ConsentAd", 1);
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
        Assert.Equal(HowToPlay.Unused, CapOf(KeyCode.J));
        Assert.StartsWith("Z L", help.legends.First(l => l.Page == help.page && l.Group == cab).Keys.Content);
        Assert.True(help.keyboards[help.page].ActiveInHierarchy);
        Assert.False(help.pads[help.page].ActiveInHierarchy);

        game.Runtime.Input.LastDevice = InputDevice.Gamepad;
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

        var again = GameplaySession.Start(6, settings, firstTime: true);
        again.Host.Step(2);
        Assert.False(again.Runtime.FindObjectOfType<HowToPlay>()!.IsOpen);
        Assert.True(again.IsShown("Instructions button"));
        again.TapButton("Instructions button");
        Assert.True(again.Runtime.FindObjectOfType<HowToPlay>()!.IsOpen);

        // A driving level has no instruction panel.
        var driving = GameplaySession.Start(0, new SettingsStore(), firstTime: true);
        driving.Host.Step(2);
        Assert.False(driving.Runtime.FindObjectOfType<HowToPlay>()!.IsOpen);
        Assert.False(driving.IsShown("Instructions button"));
    }
}
