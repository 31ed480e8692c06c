using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

[Collection("Statics")]
public class HuntingLevelTests
{
    /// <summary>
    /// Level 10 played through its input: the hunter walks toward the nearest deer, turns the
    /// view onto its head with the look axes and pulls the trigger when the sights are on it and
    /// nothing stands between, until the level's two deer are down.
    /// </summary>
    [Fact]
    public void AScriptedHunterDownsTwoDeerInLevelTenAndTheCounterShowsTwoOfTwo()
    {
        var game = GameplaySession.PlayLevel(10);
        // As the hunting screen leaves it: the group's first level open.
        game.Settings.SetInt(SettingKeys.Tank2, 1);
        var hunt = new ScriptedHunter(game);
        // The HUD steps aside while a killing shot's bullet flies; the label counts on all the same.
        var counter = game.Find("Counter").GetComponent<Text>()!;
        Assert.Equal("0 / 2", counter.Content);

        Assert.True(hunt.HuntUntil(() => counter.Content == "2 / 2", seconds: 300f),
            $"kills {hunt.Kills}, shots {hunt.Shots}: {string.Join("; ", hunt.Hits)}");
        Assert.True(hunt.Shots >= 2);
        // The last kill's bullet lands in slow motion first; the success dialog follows it.
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 90f));
        Assert.Equal(2, game.Settings.GetInt(SettingKeys.Tank2));
        Assert.Equal(3, game.Runtime.FindObjectOfType<LevelReport>()!.LastStars);

        // Beside the dialog, a card for each deer taken: its kind, how far, where the bullet went and whether it fell to that one hit.
        game.Host.Step();
        Assert.True(game.IsShown("Hunt summary"));
        var log = game.Hunter.SceneObject.GetComponent<HuntLog>()!;
        Assert.Equal(2, log.Kills.Count);
        Assert.Equal("2 deer taken", Label(game, "Hunt summary/Title"));
        for (int i = 0; i < 2; i++)
        {
            var kill = log.Kills[i];
            Assert.Contains(kill.Kind, new[] { "Doe", "Stag" });
            Assert.InRange(kill.Distance, 1f, 90f);
            // The bot aims at the head.
            Assert.Equal("Head", kill.Zone);
            Assert.Equal($"{kill.Kind} \u00b7 {kill.Distance:0} m \u00b7 Head", Label(game, $"Hunt summary/Taken {i + 1}/Heading"));
            Assert.Equal(kill.Clean ? "Clean kill" : $"Not clean: {kill.Hits} hits", Label(game, $"Hunt summary/Taken {i + 1}/Verdict"));
        }
        Assert.False(game.IsShown("Taken 3"));
        var report = game.Runtime.FindObjectsOfType<HuntReport>().Single();
        Assert.Equal(game.Runtime.FindObjectsOfType<LevelReport>().Single().LastStars, report.ShownStars);
        Assert.Equal(LevelProgress.StarText(report.ShownStars), Label(game, "Hunt summary/Stars"));
        Assert.Equal(HuntReport.StarRule, Label(game, "Hunt summary/Rule"));
        Replays.CheckInAnotherProcess(game, "hunt-level10");
    }

    private static string Label(GameplaySession game, string path)
    {
        var parts = path.Split('/');
        var at = game.Find(parts[0]).Transform;
        foreach (var part in parts.Skip(1))
        {
            at = at.Find(part) ?? throw new InvalidOperationException($"no {part} under {at.SceneObject.Name}");
        }
        return at.SceneObject.GetComponent<Text>()!.Content;
    }
}

/// <summary>Every hunting level won by a hunter at the keys, from PLAY to the success dialog and the unlock.</summary>
[Collection("Statics")]
public class HuntingLevelWinTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(9)]
    public void AScriptedHunterWinsTheLevel(int level)
    {
        var record = LevelCatalog.Get(level);
        var game = GameplaySession.PlayLevel(level);
        game.Settings.SetInt(SettingKeys.Tank1, 10);
        game.Settings.SetInt(SettingKeys.Tank2, level - LevelCatalog.GroupSize + 1);
        var hunt = new ScriptedHunter(game);
        var counter = game.Find("Counter").GetComponent<Text>()!;
        string goal = $"{record.GoalSteps} / {record.GoalSteps}";
        // A killing shot's bullet flies for a few thousand frames while the clock all but stands
        // still, so the budget is the level's time plus a flight a deer.
        Assert.True(hunt.HuntUntil(() => counter.Content == goal || game.IsShown("Failed panel"), seconds: record.TimeLimit + (record.GoalSteps * 150f)) && counter.Content == goal,
            $"level {level}: counter {counter.Content}, kills {hunt.Kills}, shots {hunt.Shots}, time left {game.Runtime.FindObjectOfType<TimeController>()!.timeToCompleteLevel:0}");
        Assert.True(game.WaitFor(() => game.IsShown("Success panel") || game.IsShown("Failed panel"), 150f) && game.IsShown("Success panel"),
            $"level {level}: no success dialog (failed shown: {game.IsShown("Failed panel")}, time left {game.Runtime.FindObjectOfType<TimeController>()!.timeToCompleteLevel:0}, time scale {game.Runtime.Time.TimeScale})");
        if (level >= LevelCatalog.GroupSize)
        {
            Assert.Equal(level - LevelCatalog.GroupSize + 2, game.Settings.GetInt(SettingKeys.Tank2));
        }
        // A hunter who stalks and shoots well wins with half the clock or more left: three stars.
        int stars = game.Runtime.FindObjectOfType<LevelReport>()!.LastStars;
        Assert.True(stars == 3, $"level {level}: {stars} stars, {LevelProgress.BestTimeLeft(game.Settings, level):0} s left of {record.TimeLimit}");
        Assert.Equal(3, LevelProgress.StarsOf(game.Settings, level));
        Replays.CheckInAnotherProcess(game, $"hunt-level{level}");
    }
}

/// <summary>From the mode screen's Hunting button to a won hunt, all by clicks and the hunter's keys.</summary>
[Collection("Statics")]
public class HuntingLaunchTests
{
    [Fact]
    public void AHunterClicksFromTheModeScreenToTheFirstHuntAndWinsIt()
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.ConsentAd, 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.WaitSeconds(1f);
        game.CloseInterstitial();
        game.Tap("Play");
        Assert.Equal("ModeSelection", game.SceneName);
        game.WaitSeconds(1f);
        game.CloseInterstitial();
        game.Tap("Missions");
        game.Tap("Night");
        game.Tap("Hunting");
        Assert.Equal("MissionTwoSelection", game.SceneName);
        game.WaitSeconds(1f);
        game.CloseInterstitial();
        game.Tap("Level 1");
        Assert.True(game.WaitFor(() => game.SceneName == "GamePlay", 12f));
        Assert.Equal(10, GlobalScripts.CurrLevelIndex);
        game.PressPlay(3f);

        var hunt = new ScriptedHunter(game);
        var counter = game.Find("Counter").GetComponent<Text>()!;
        Assert.True(hunt.HuntUntil(() => counter.Content == "2 / 2" || game.IsShown("Failed panel"), seconds: 600f) && counter.Content == "2 / 2",
            $"counter {counter.Content}, kills {hunt.Kills}, shots {hunt.Shots}");
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 90f));
        Assert.Equal(2, game.Settings.GetInt(SettingKeys.Tank2));
    }
}

[Collection("Statics")]
public class HuntingLeakTests
{
    /// <summary>Twenty deer killed and their corpses recycled leave the level with as many objects as it had.</summary>
    [Fact]
    public void TwentyKillsAndRecyclesLeaveTheObjectCountOfTheLevelUnchanged()
    {
        var game = GameplaySession.PlayLevel(9);
        var spawner = game.Runtime.FindObjectOfType<HuntSpawner>()!;
        // Scene data may shorten the wait between spawns; it keeps the run short.
        spawner.spawnDelay = 1f;
        var hunter = game.Runtime.FindWithTag("Player")!.Transform;
        // He looks away from the herd by the start: a corpse he can see near him stays until he looks away.
        var walker = hunter.SceneObject.GetComponent<FirstPersonController>()!;
        walker.SetLook(walker.Yaw + 180f, 0f);
        // The pine cones on the range reach their six first.
        game.WaitSeconds(30f);
        int before = game.Runtime.ActiveScene.Objects.Count;
        int kills = 0;
        while (kills < 20)
        {
            var deer = game.Runtime.FindAllWithTag(DeerModel.Tag).FirstOrDefault(d => d.ActiveInHierarchy && d.GetComponent<CharacterDamage>()!.hitPoints > 0f);
            if (deer == null)
            {
                Assert.True(game.WaitFor(() => game.Runtime.FindAllWithTag(DeerModel.Tag).Any(d => d.ActiveInHierarchy), 40f), $"no deer came after {kills} kills");
                continue;
            }
            var head = deer.Transform.Find("Neck/Head") ?? deer.Transform.Find("Neck/STAG_ Head")!;
            Vector3 eye = hunter.Position + new Vector3(0f, HunterBuilder.EyeHeight, 0f);
            head.SceneObject.GetComponent<HitZone>()!.ApplyDamage(60f, Vector3.Normalize(head.Position - eye), eye, hunter, true, false);
            kills++;
            // As fast as the bolt allows.
            game.WaitSeconds(1.2f);
        }
        Assert.Equal(20, game.Host.LogLines.Count("Enemy killedddddd"));
        Assert.Equal("20 / 30", game.Find("Counter").GetComponent<Text>()!.Content);
        // Every corpse back in its pool.
        game.WaitSeconds(7f);
        Assert.Equal(20, game.Host.LogLines.Count("Recycled   Deer corpse") + game.Host.LogLines.Count("Recycled   Stag corpse"));
        Assert.Equal(before, game.Runtime.ActiveScene.Objects.Count);
    }
}
