/*
 * Checks the hunting levels from the card screen to the failed dialog, and what a hunt leaves in
 * the settings. Tests that start at the menus open a menu run on a prepared settings store and tap
 * through Missions and Hunting; the others open a level directly. Progress, best times and the
 * rifle choice travel in that store, so handing one session's store to a later run carries the
 * player's state over. The current level, the bullet count and the rifle question are statics,
 * which outlive a single run.
 */
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>How a hunting level is reached and how it can be lost.</summary>
[Collection("Statics")]
public class HuntingFlowTests
{
    /// <summary>"Tank2" opens the group's buttons one by one, at most five; the unbuilt ones only say so.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    public void TheHuntingGroupOpensItsButtonsByTank2AndTheLastOpenOneStartsItsLevel(int stored, int open)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.Tank2, stored);
        var run = MenuRun.Open(GameBuildList.ModeSelection, settings, realGameplay: true, frameDelta: 0.1f);
        run.Tap("Missions");
        run.Tap("Hunting");
        Assert.Equal("MissionTwoSelection", run.Scene);
        run.Host.Step();
        // The count has been brought into the range 1 to 5 and stored again: 0 reads back as 1, 3
        // stays 3, 9 becomes 5.
        Assert.Equal(open, run.Settings.GetInt(SettingKeys.Tank2));
        var cards = run.Script<MissionTwoSelection>().levelsContent;
        for (int k = 0; k < cards.Length; k++)
        {
            // With three open, cards 0 to 2 can be pressed, 3 and 4 are locked without a sign, and
            // those from index 5 on carry "Coming soon".
            Assert.Equal(k < open, cards[k].GetComponent<Button>()!.Interactable);
            Assert.Equal(k >= 5, cards[k].Transform.Find("Coming soon") != null);
        }
        run.Tap($"Level {open}");
        Assert.True(run.Host.RunUntil(() => run.Scene == GameplayScene.Name, 150));
        run.Host.Step(2);
        // Buttons count from 1 and level indices from 0, and the hunting levels follow the first
        // group of ten: "Level 3" starts index 12.
        Assert.Equal(LevelCatalog.GroupSize + open - 1, GlobalScripts.CurrLevelIndex);
        Assert.Equal(LevelCatalog.Get(GlobalScripts.CurrLevelIndex).GoalSteps, run.Script<ObjectiveCounter>().Enemies);
        Assert.NotNull(run.Runtime.FindObject("Player"));
    }

    [Fact]
    public void AHunterWhoHasFiredHisLastRoundWithDeerLeftLosesTheLevel()
    {
        var game = GameplaySession.PlayLevel(10);
        // Every round into the sky: nothing is hit, nothing counted.
        game.AimAt(game.HunterAt + new System.Numerics.Vector3(0f, 60f, 20f));
        // Read before the loop because each shot lowers the counter; as a live bound it would end
        // the loop with half the rounds unspent.
        int rounds = FPSInputControllerMobile.bulletCount;
        for (int i = 0; i < rounds; i++)
        {
            // Each shot waits for the rifle to be ready, so every pass spends one round and the
            // count can reach exactly zero.
            Assert.True(game.WaitFor(() => game.Rifle.Ready, 3f), "the bolt never came back");
            game.Fire();
        }
        Assert.Equal(0, FPSInputControllerMobile.bulletCount);
        Assert.True(game.WaitFor(() => game.IsShown("Failed panel"), 5f));
        Assert.Equal(LevelProgress.FailText(FailCause.OutOfRounds), game.DialogLine("Failed panel"));
    }

    [Fact]
    public void AHuntThatRunsOutOfTimeIsLostToTheClock()
    {
        // A coarse step of a quarter second runs the whole time limit in four frames per second of
        // play.
        var game = GameplaySession.PlayLevel(11, frameDelta: 0.25f);
        Assert.True(game.WaitFor(() => game.IsShown("Time up banner"), LevelCatalog.Get(11).TimeLimit + 2f));
        Assert.True(game.WaitFor(() => game.IsShown("Failed panel"), 8f));
        // In the hunter's words, and the banner inside the card's frame, clear of its text and buttons.
        Assert.Equal(LevelProgress.FailText(FailCause.TimeUp, hunting: true), game.DialogLine("Failed panel"));
        Assert.DoesNotContain("snow", game.DialogLine("Failed panel"));
        game.Host.Step();
        var screen = game.Host.Input.ScreenSize;
        Rect On(Transform t) => t.SceneObject.GetComponent<UiRect>()!.GetScreenRect(screen);
        var panel = game.Find("Failed panel").Transform;
        var card = panel.Find("Card")!;
        var banner = On(game.Find("Time up banner").Transform);
        var frame = On(card);
        Assert.True(banner.X >= frame.X && banner.Y >= frame.Y && banner.X + banner.Width <= frame.X + frame.Width && banner.Y + banner.Height <= frame.Y + frame.Height,
            $"banner {banner} outside the card {frame}");
        // Only heights are compared: a text from 100 to 140 needs the banner to start at 140 or
        // lower on the screen, or to end at 100 or higher.
        foreach (var other in new[] { card.Find("Line")!, panel.Find("Restart")!, card.Find("Title")! })
        {
            var r = On(other);
            Assert.True(banner.Y >= r.Y + r.Height || r.Y >= banner.Y + banner.Height, $"banner {banner} over {other.SceneObject.Name} {r}");
        }
    }
}

/// <summary>What a hunt leaves on the cards and keeps for the next go.</summary>
[Collection("Statics")]
public class HuntingCardTests
{
    /// <summary>A won hunt's card on the hunting screen says so, with its stars and the best time left, as the snow-clearing cards do; the others show nothing.</summary>
    [Fact]
    public void AWonHuntingCardShowsDoneItsStarsAndTheBestTime()
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.Tank2, 3);
        var limit = LevelCatalog.Get(11).TimeLimit;
        // A win with 30% of the clock left earns two stars here, and that remaining time is what
        // the card shows as best.
        LevelProgress.RecordWin(settings, 11, limit * 0.3f, limit, LevelCatalog.Get(11).ParTime, out int stars);
        Assert.Equal(2, stars);
        var run = MenuRun.Open(GameBuildList.ModeSelection, settings, realGameplay: true, frameDelta: 0.1f);
        run.Tap("Missions");
        run.Tap("Hunting");
        run.Host.Step();
        var cards = run.Script<MissionTwoSelection>().levelsContent;
        string Label(int card, string name) => cards[card].Transform.Find(name)!.SceneObject.GetComponent<Text>()!.Content;
        // Card 1 is level 11, the one just won. Card 0 is level 10, open but without a recorded
        // win, so it shows that no result spills onto its neighbour.
        Assert.Equal("\u2713 Done", Label(1, "Done"));
        Assert.Equal(LevelProgress.StarText(2), Label(1, "Stars"));
        Assert.Equal("Best: " + LevelProgress.Clock(limit * 0.3f) + " left", Label(1, "Best"));
        Assert.Equal("Not done yet", Label(0, "Done"));
        Assert.Equal("", Label(0, "Stars"));
        Assert.Equal("", Label(0, "Best"));
    }

    /// <summary>The rifle chosen before a hunt is in hand after Restart without asking; a hunt started from its card asks again.</summary>
    [Fact]
    public void RestartKeepsTheChosenRifleAndTheCardAsksAgain()
    {
        // Opened without pressing play, since the rifle is chosen at the briefing.
        var game = GameplaySession.OpenLevel(10);
        Assert.True(game.IsShown("Rifle choice"));
        game.TapButton("Rifle forward");
        game.Host.Step();
        game.TapButton("Select");
        game.Host.Step();
        int chosen = game.Settings.GetInt(RifleSelect.ChoiceKey);
        Assert.Equal(1, chosen);
        // The range stands in for the rifle's identity: after the restart it must match both this
        // value and the chosen entry in the rifle list.
        float range = game.Rifle.GunRange;
        game.TapButton("Play button");
        game.Host.Step();

        game.TapButton("Pause button");
        game.Host.Step();
        game.Tap("Restart");
        game.Confirm();
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 3f));
        Assert.False(game.IsShown("Rifle choice"));
        Assert.Equal(range, game.Rifle.GunRange);
        Assert.Equal(RifleChoice.All[chosen].GunRange, game.Rifle.GunRange);

        // Back on the cards, a hunt started from one asks for the rifle again.
        var settings = game.Settings;
        settings.SetInt(SettingKeys.Tank2, 1);
        // The same store still holds the chosen rifle, so the question has to come up although an
        // answer is already saved.
        var run = MenuRun.Open(GameBuildList.ModeSelection, settings, realGameplay: true, frameDelta: 0.1f);
        // Cleared by hand so that the question below is raised by starting from the card, not by a
        // value left over from earlier steps.
        LevelProgress.AskRifle = false;
        run.Tap("Missions");
        run.Tap("Hunting");
        run.Tap("Level 1");
        Assert.True(run.Host.RunUntil(() => run.Scene == GameplayScene.Name, 150));
        Assert.True(run.Host.RunUntil(() => run.Runtime.FindObject("Rifle choice") != null, 30));
    }
}
