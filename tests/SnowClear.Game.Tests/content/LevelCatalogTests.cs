/*
 * Plays the first group's level cards through the menu and checks the level catalog behind them.
 * The main test opens a fresh menu run for each card, scrolls to it, taps it and compares the
 * running level's index, time limit and goal with the catalog's record. The other two read the
 * catalog's tables directly, without a running game. The started level is read from static game
 * state, so the class joins the "Statics" collection, whose tests xUnit does not run in parallel
 * with one another.
 */
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Content;

[Collection("Statics")]
public class LevelCatalogTests
{
    /// <summary>
    /// Every open card of the first group, clicked where it is drawn, starts the level the catalog
    /// names under the name the catalog gives, with the catalog's time limit and goal (the tenth is
    /// the first hunting trip).
    /// </summary>
    [Fact]
    public void EveryOpenCardStartsTheLevelTheCatalogNames()
    {
        var played = new List<int>();
        for (int k = 0; k < LevelCatalog.GroupOneCards.Length; k++)
        {
            var record = LevelCatalog.Get(LevelCatalog.GroupOneCards[k]);
            var settings = new SettingsStore();
            settings.SetInt(SettingKeys.Tank1, 10);
            var run = MenuRun.Open(GameBuildList.ModeSelection + 1, settings, realGameplay: true, frameDelta: 0.1f);
            // The selection moves right once for each earlier card, so card 0 needs no click and
            // card 3 needs three.
            for (int i = 0; i < k; i++)
            {
                run.Script<MissionOneSelection>().ClickRight();
            }
            run.Host.Step();
            var card = run.Cards[k];
            Assert.Equal(record.CardName, card.Transform.Find("Name")!.SceneObject.GetComponent<Text>()!.Content);
            run.Tap($"Card {k + 1}");
            // A card that is not playable must leave the player on the selection screen, even
            // after 11 seconds.
            if (!LevelCatalog.IsPlayable(record.Index))
            {
                run.Host.RunSeconds(11f);
                Assert.Equal("MissionOneSelection", run.Scene);
                continue;
            }
            Assert.True(run.Host.RunUntil(() => run.Scene == GameplayScene.Name, 200));
            run.Host.Step(3);
            Assert.Equal(record.Index, GlobalScripts.CurrLevelIndex);
            // Rounding up absorbs the part of a second the clock may have run in the first frames:
            // 299.7 left still counts as a limit of 300.
            Assert.Equal(record.TimeLimit, (int)MathF.Ceiling(run.Script<TimeController>().timeToCompleteLevel));
            Assert.Equal(record.GoalSteps, run.Script<ObjectiveCounter>().Enemies);
            played.Add(record.Index);
        }
        // Indices in card order: the first card starts level 8 and the tenth level 9.
        Assert.Equal([8, 0, 1, 2, 3, 4, 5, 6, 7, 9], played);
    }

    [Fact]
    public void TheCatalogHoldsEveryIndexOfTheFourGroupsAndRefusesTheUnbuilt()
    {
        Assert.Equal(Enumerable.Range(0, 40), LevelCatalog.All.Select(l => l.Index));
        Assert.All(LevelCatalog.All.Take(9), l => Assert.Equal(LevelMode.SnowClearing, l.Mode));
        Assert.All(LevelCatalog.All.Skip(9).Take(6), l => Assert.Equal(LevelMode.Hunting, l.Mode));
        Assert.All(LevelCatalog.All.Skip(15), l => Assert.False(l.IsBuilt));
        Assert.Equal("0..14", LevelCatalog.PlayableRange());
        Assert.False(LevelCatalog.IsPlayable(40));
        // Level 20 is in the catalog but past the built range 0..14, so it is refused for being
        // unbuilt, not for being unknown.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameplayScene.SelectLevel(20));
    }

    /// <summary>The hunting briefings name their kill target: the catalog counts the same number.</summary>
    [Fact]
    public void EachHuntingBriefingNamesTheCatalogsKillTarget()
    {
        foreach (var hunt in LevelCatalog.All.Where(l => l.Mode == LevelMode.Hunting))
        {
            // The space after the number keeps a target of 5 from matching a briefing that says
            // 50.
            Assert.Contains($"Hunt {hunt.Hunt!.KillTarget} ", LevelManger.Briefings[hunt.Index]);
            Assert.Equal(hunt.GoalSteps, hunt.Hunt.KillTarget);
        }
    }
}
