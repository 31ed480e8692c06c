/*
 * Runs single levels through FlowLevel and checks how an attempt starts, pauses, ends and leads on
 * to the next scene. Start builds the level, Play takes it into play, and the tests then call the
 * manager, dialogs or objectives and run the host until delayed results come due. A dialog sets
 * the time scale to 0, which also holds back pending calls, so a test that goes on past one sets
 * the scale to 1 again. Results are read from panels, settings, log lines and analytics events.
 * Some of the state is static and outlasts a level, so several tests set it first.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

/// <summary>
/// The classes of one xUnit collection do not run in parallel, which the statics read and written
/// here depend on.
/// </summary>
[Collection("Statics")]
public class LevelFlowTests
{
    [Fact]
    public void TheLevelWaitsBehindThePlayButtonThenPausesAndResumes()
    {
        var l = FlowLevel.Start(1);
        l.Host.RunSeconds(0.4f);
        // The button comes up between 0.4 and 0.6 s after the start, and time stands still once it
        // has.
        Assert.False(l.Manager.PlayButton!.ActiveSelf);
        l.Host.RunSeconds(0.2f);
        Assert.True(l.Manager.PlayButton.ActiveSelf);
        Assert.Equal(0f, l.TimeScale);
        Assert.False(l.Dialogs.vehicleCanvas!.ActiveSelf);
        // Host seconds pass at time scale 0 too, so an unchanged clock after two of them shows
        // that the level waits for StartGame.
        float clock = l.Clock.timeToCompleteLevel;
        l.Host.RunSeconds(2f);
        Assert.Equal(clock, l.Clock.timeToCompleteLevel);

        l.Manager.StartGame();
        Assert.Equal(1f, l.TimeScale);
        Assert.True(l.Manager.GamePlayed && l.Dialogs.vehicleCanvas.ActiveSelf && l.Dialogs.PauseBtn!.ActiveSelf);
        l.Host.RunSeconds(1f);
        Assert.True(l.Clock.timeToCompleteLevel < clock - 0.9f);

        l.Manager.OnTapPause();
        Assert.Equal(0f, l.TimeScale);
        Assert.True(l.Dialogs.pausedPanel!.ActiveSelf);
        Assert.False(RifleHud.Visible || l.Dialogs.PauseBtn.ActiveSelf);
        Assert.True(l.Sent("level_started_GamePlay_Pause_1"));
        l.Manager.OnTapResume();
        Assert.Equal(1f, l.TimeScale);
        Assert.True(RifleHud.Visible && l.Dialogs.PauseBtn.ActiveSelf && !l.Dialogs.pausedPanel.ActiveSelf);
    }

    /// <summary>
    /// In these rows a win adds one only when the stored number matches the level, so replaying an
    /// older level changes nothing. For Tank2 the match is the level minus 9 (level 12 at 3), for
    /// Tank3 minus 19 (25 at 6), for Tank4 minus 29 (31 at 2). For Tank1 it is the level plus 2
    /// (level 0 at 2, level 9 at 11), and level 8 also counts at 1.
    /// </summary>
    [Theory]
    // level, key, stored before, stored after
    [InlineData(12, "Tank2", 3, 4)]
    [InlineData(12, "Tank2", 5, 5)]
    [InlineData(8, "Tank1", 1, 2)]
    [InlineData(0, "Tank1", 2, 3)]
    [InlineData(9, "Tank1", 10, 10)]
    [InlineData(8, "Tank1", 10, 11)]
    [InlineData(31, "Tank4", 2, 3)]
    [InlineData(25, "Tank3", 6, 7)]
    // The groups' edges: each group's first and last level, and the first level past the last group.
    [InlineData(9, "Tank1", 11, 12)]
    [InlineData(10, "Tank1", 12, 12)]
    [InlineData(10, "Tank2", 1, 2)]
    [InlineData(19, "Tank2", 10, 11)]
    [InlineData(20, "Tank2", 11, 11)]
    [InlineData(20, "Tank3", 1, 2)]
    [InlineData(29, "Tank3", 10, 11)]
    [InlineData(30, "Tank3", 11, 11)]
    [InlineData(30, "Tank4", 1, 2)]
    [InlineData(39, "Tank4", 10, 11)]
    [InlineData(40, "Tank4", 11, 11)]
    public void SuccessOpensTheNextLevelOfItsGroupByTheUnlockRules(int level, string key, int before, int after)
    {
        var settings = new SettingsStore();
        settings.SetInt(key, before);
        // Tank3 gets 9 as a marker when another key is under test; a win in a different group must
        // leave it there.
        settings.SetInt(SettingKeys.Tank3, key == "Tank3" ? before : 9);
        var l = FlowLevel.Start(level, limits: Enumerable.Repeat(300, 41).ToArray(), settings: settings).Play();
        l.Manager.OnSuccessAfter(5f);
        // 4.9 s and then 0.2 s more bracket the 5 s delay: just too early and just past it.
        l.Host.RunSeconds(4.9f);
        Assert.False(l.Dialogs.successPanel!.ActiveSelf);
        l.Host.RunSeconds(0.2f);
        Assert.True(l.Dialogs.successPanel.ActiveSelf);
        Assert.Equal(after, settings.GetInt(key));
        if (key != "Tank3")
        {
            Assert.Equal(9, settings.GetInt(SettingKeys.Tank3));
        }
        Assert.Equal(0f, l.TimeScale);
        Assert.True(l.Host.HasLogged("misionsucess") && l.Host.HasLogged("CurrLevelIndex" + level));
        Assert.True(l.Sent($"level_started_GamePlay_Success_{level}"));
    }

    /// <summary>
    /// Success is due at 5 s, but the failure asked for at 2 s lands at about 3 s and takes the
    /// scene.
    /// </summary>
    [Fact]
    public void TheFirstDialogOfASceneIsFinal()
    {
        var l = FlowLevel.Start(2).Play();
        l.Manager.OnSuccessAfter(5f);
        l.Host.RunSeconds(2f);
        l.Manager.OnFailAfter(1f);
        l.Host.RunSeconds(1.2f);
        Assert.True(l.Dialogs.failedPanel!.ActiveSelf);
        // Held by the dialog's time scale of 0, the success call waits; once time runs it shows nothing.
        l.Host.Runtime.Time.TimeScale = 1f;
        // About 2 s of game time are left on the success call, so 3 s are enough to let it fire.
        l.Host.RunSeconds(3f);
        Assert.False(l.Dialogs.successPanel!.ActiveSelf);
        Assert.Equal(1, l.Settings.GetInt(SettingKeys.onfail));
    }

    [Fact]
    public void FailuresCycleTheFailCounterThroughFive()
    {
        var settings = new SettingsStore();
        for (int i = 0; i < 6; i++)
        {
            // A new scene for each failure, as only the first dialog of a scene counts; the shared
            // store carries the counter.
            var l = FlowLevel.Start(1, settings: settings).Play();
            l.Manager.OnFail();
        }
        // The first failure stores 1 and the sixth is back at 1, five failures to a round.
        Assert.Equal(1, settings.GetInt(SettingKeys.onfail));
    }

    /// <summary>
    /// Minutes get a fixed 0 in front; seconds are cut, not rounded, and padded to two digits. So
    /// 125.7 s is 2 minutes and 5.7 s, shown as 02:05, while 600 s gives 010:00.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(9.5f, "00:09")]
    [InlineData(600f, "010:00")]
    public void TheClockShowsMinutesAndPaddedSeconds(float left, string shown)
    {
        var l = FlowLevel.Start(3).Play();
        // Time is stopped so the step redraws the text without running the clock down; 600 would
        // otherwise slip to 9 minutes 59.
        l.Host.Runtime.Time.TimeScale = 0f;
        l.Clock.timeToCompleteLevel = left;
        l.Host.Step();
        Assert.Equal(shown, l.Clock.timecounterText!.Content);
    }

    [Fact]
    public void RunningOutOfTimeShowsTheBannerAndFailsFiveSecondsLater()
    {
        var l = FlowLevel.Start(4, limits: Enumerable.Repeat(3, 10).ToArray()).Play();
        Assert.True(l.Host.RunUntil(() => TimeController.isTimeOver, 60 * 4));
        Assert.True(l.Clock.TimeUptext!.Transform.Parent!.SceneObject.ActiveSelf);
        // The banner shows the table's proofread words for the script's "Time's Up You Are Late ".
        Assert.Equal("Time's up! You are late.", l.Clock.TimeUptext.Content);
        // The failure is timed from the end of the clock: still hidden after 4.8 s, shown by 5.1
        // s.
        l.Host.RunSeconds(4.8f);
        Assert.False(l.Dialogs.failedPanel!.ActiveSelf);
        l.Host.RunSeconds(0.3f);
        Assert.True(l.Dialogs.failedPanel.ActiveSelf);
        // The clock stays at zero through those five seconds and does not run negative.
        Assert.Equal("00:00", l.Clock.timecounterText!.Content);
    }

    [Theory]
    [InlineData(8, 0)]
    [InlineData(9, 0)]
    [InlineData(3, 4)]
    public void NextAdvancesTheLevelAndLoadsTheSceneBelowTheGameplayScene(int level, int next)
    {
        var l = FlowLevel.Start(level).Play();
        // tweenCheck is static, so it is given a known value to show that Next adds one.
        GlobalScripts.tweenCheck = 5;
        l.Manager.OnTapNext();
        Assert.Equal(next, GlobalScripts.CurrLevelIndex);
        Assert.Equal(6, GlobalScripts.tweenCheck);
        l.Host.Step();
        Assert.Equal("NextLevelLoading", l.Host.Runtime.Scenes.ActiveSceneName);
        Assert.True(l.Host.HasLogged("Next Press"));
    }

    [Fact]
    public void RestartReloadsTheSceneOnceAndHomeGoesToTheMenu()
    {
        var l = FlowLevel.Start(5).Play();
        var first = l.Manager;
        l.Manager.OnTapRestart();
        // The second tap comes before the reload has happened and must do nothing; the single
        // event shows it.
        l.Manager.OnTapRestart();
        Assert.Equal(1, l.Analytics.Events.Count(e => e.Name == "level_started_GamePlay_Restart_5"));
        l.Host.Step(2);
        Assert.NotSame(first, GameManager1.instance);
        Assert.Equal("GamePlay", l.Host.Runtime.Scenes.ActiveSceneName);

        // The manager in l belongs to the scene that was replaced, so the call goes through the
        // static instance, which now points at the new one.
        GameManager1.instance!.OnTapMain();
        l.Host.Step();
        Assert.Equal("MainMenu", l.Host.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The prompt needs the count at 2 or 5, RateSeen below 2 and Rated at 0. Without a prompt the
    /// count moves on by one, so 3 becomes 4; with one it stays.
    /// </summary>
    [Theory]
    // advert count reached, RateSeen, Rated, expect the rate prompt
    [InlineData(2, 0, 0, true)]
    [InlineData(2, 1, 0, true)]
    [InlineData(2, 2, 0, false)]
    [InlineData(2, 0, 1, false)]
    [InlineData(5, 1, 0, true)]
    [InlineData(5, 2, 0, false)]
    [InlineData(3, 0, 0, false)]
    public void TheRatePromptTakesThePlaceOfTheSecondAndFifthAdvert(int addcall, int rateSeen, int rated, bool prompt)
    {
        var l = FlowLevel.Start(0).Play();
        l.Settings.SetInt(SettingKeys.RateSeen, rateSeen);
        l.Settings.SetInt(SettingKeys.Rated, rated);
        l.Manager.addcall = addcall;
        l.Manager.ShowAltAddsAfter();
        l.Host.RunSeconds(5.1f);
        Assert.Equal(prompt, l.Manager.ratePanel!.ActiveSelf);
        Assert.Equal(prompt ? addcall : addcall + 1, l.Manager.addcall);
        if (prompt)
        {
            l.Manager.OnLater();
            // Later adds to RateSeen, so a second refusal brings it to 2 and the prompt stays away
            // from then on.
            Assert.Equal(rateSeen + 1, l.Settings.GetInt(SettingKeys.RateSeen));
            Assert.False(l.Manager.ratePanel.ActiveSelf);
        }
    }

    [Fact]
    public void AHuntsOnlyObjectiveCountsTenKillsThenSucceedsAndTheCounterFollows()
    {
        var l = FlowLevel.Start(13, kills: 10).Play();
        l.Host.RunUntil(() => l.Objectives.Started, 120);
        Assert.Equal(10, l.Objectives.Enemies);
        Assert.All(l.Goals, g => Assert.True(g.ActiveSelf));
        l.Host.Step();
        Assert.Equal("0 / 10", l.Briefing.texttarget!.Content);
        for (int i = 0; i < 10; i++)
        {
            l.Objectives.EnemyKilled();
        }
        l.Host.Step();
        Assert.Equal("10 / 10", l.Briefing.texttarget.Content);
        // The last kill alone sets off what follows: ImpactReady within 3.1 s and the success
        // dialog within 5.1 s.
        l.Host.RunSeconds(3.1f);
        Assert.True(BulletImpact.ImpactReady);
        l.Host.RunSeconds(2f);
        Assert.True(l.Dialogs.successPanel!.ActiveSelf);
        // Nothing clamps the counter.
        l.Objectives.Enemies = -1;
        l.Host.Runtime.Time.TimeScale = 1f;
        l.Host.Step();
        // The text shows the total minus Enemies: 10 - (-1) = 11.
        Assert.Equal("11 / 10", l.Briefing.texttarget.Content);
    }

    [Fact]
    public void BetweenTwoObjectivesTheOverlayFadesAndTheNextObjectsComeOn()
    {
        var l = FlowLevel.Start(0, kills: 2, twoObjectives: true).Play();
        l.Host.RunUntil(() => l.Objectives.Started, 120);
        l.Objectives.toFade!.SceneObject.SetActive(true);
        l.Objectives.EnemyKilled();
        l.Objectives.EnemyKilled();
        Assert.True(l.Host.HasLogged("Current 1"));
        Assert.True(l.Objectives.fadeIn);
        // The next objective's object stays off while the overlay fades in; the swap of old for
        // new is done by the time fadeOut is set.
        Assert.False(l.Goals[2].ActiveSelf);
        l.Host.RunSeconds(0.9f);
        Assert.True(l.Objectives.fadeIn);
        Assert.True(l.Host.RunUntil(() => l.Objectives.fadeOut, 30));
        Assert.False(l.Goals[0].ActiveSelf || l.Goals[1].ActiveSelf);
        Assert.True(l.Goals[2].ActiveSelf);
        Assert.Equal(1, l.Objectives.Enemies);
        Assert.True(l.Host.RunUntil(() => !l.Objectives.fading, 70));
        Assert.False(l.Objectives.toFade.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Enemies starts at 1; the first kill brings it to 0 and begins the fade. The second lands
    /// before the next objective's count is loaded, so Enemies goes to -1 and Progress moves on
    /// again. The win still follows about five seconds later.
    /// </summary>
    [Fact]
    public void AKillDuringTheFadeTowardASecondKillObjectiveCompletesItAtOnce()
    {
        var l = FlowLevel.Start(10, kills: 1, twoObjectives: true).Play();
        l.Host.RunUntil(() => l.Objectives.Started, 120);
        l.Objectives.EnemyKilled();
        l.Objectives.EnemyKilled();
        Assert.Equal(-1, l.Objectives.Enemies);
        Assert.Equal(2, l.Objectives.Progress);
        l.Host.RunSeconds(5.2f);
        Assert.True(l.Dialogs.successPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(4, "There to much Snow Gathered is this city. Its Time to Clear it All. Go to Site. \n ",
        "Too much snow has piled up in this town. It is time to clear it all. Drive to the site.")]
    [InlineData(9, "Explore Your Surrounding and Find Deers \n  Hunt 30 deers in this Forest", "Explore the forest and find the deer.\nHunt 30 deer in this forest.")]
    [InlineData(0, "Drive the Snow dumper Truck to the Snow Heap.", "Drive the dump truck to the snow heap.")]
    [InlineData(12, "Its Time to Show Your Hunting Skills. \n You have to Hunt 6 Deers to Clear this level. Have Fun!", "Time to show your hunting skills.\nHunt 6 deer to clear this level. Have fun!")]
    public void EachLevelShowsItsBriefingAndSwitchesOnItsObjects(int level, string briefing, string shown)
    {
        var l = FlowLevel.Start(level);
        l.Host.Step();
        // The script keeps the level's own text; the player reads it proofread, from the table.
        Assert.Equal(briefing, LevelManger.Briefings[level]);
        Assert.Equal(shown, l.Briefing.textStatment!.Content);
        Assert.True(l.Briefing.ActiveLevels[level]!.ActiveSelf);
        Assert.Single(l.Briefing.ActiveLevels, o => o!.ActiveSelf);
        Assert.True(l.Host.HasLogged("Level is " + level));
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(15, null)]
    [InlineData(12, "Race along the truck trailer and change lanes by passing under it while it is in the air. Avoid hitting the drums.")]
    [InlineData(3, "Perform stunts and park your car in the truck trailer with its doors open.")]
    public void StuntBriefingsApplyOnlyToKnownLevels(int index, string? text)
    {
        var l = FlowLevel.Start(1);
        l.Host.Step();
        // Kept because an unknown index must leave the text that is already there.
        string before = l.Briefing.textStatment!.Content;
        l.Briefing.showStatment(index);
        Assert.Equal(text ?? before, l.Briefing.textStatment.Content);
    }

    [Fact]
    public void TheFlightHudsDeadModeFailsTheLevelTwoSecondsLaterWithOnePendingCall()
    {
        var l = FlowLevel.Start(1).Play();
        var ui = l.Host.Scene.CreateObject("Flight HUD").AddComponent<GameUI>();
        // The kit is given no reference to the HUD; GameOver has to reach it by itself.
        var kit = l.Host.Scene.CreateObject("Flight kit").AddComponent<GameManager>();
        kit.AddScore(50);
        Assert.Equal((50, 1), (kit.Score, kit.Killed));
        kit.GameOver();
        Assert.Equal(1, ui.Mode);
        l.Host.RunSeconds(1.9f);
        Assert.False(l.Dialogs.failedPanel!.ActiveSelf);
        l.Host.RunSeconds(0.2f);
        Assert.True(l.Dialogs.failedPanel.ActiveSelf);
        l.Host.RunSeconds(3f);
        // A HUD that asked for the failure again on every frame in dead mode would leave a pile of
        // waiting calls here.
        Assert.True(l.Host.Runtime.TimedCalls.PendingCount <= 1);
    }

    [Fact]
    public void FailHomeAndNextReportTheirEventsWithTheLevelIndex()
    {
        var l = FlowLevel.Start(4).Play();
        l.Manager.OnFail();
        Assert.True(l.Sent("level_started_GamePlay_Fail_4"));
        l.Manager.OnTapMain();
        Assert.True(l.Sent("level_started_GamePlay_Home_4"));

        var n = FlowLevel.Start(6).Play();
        n.Manager.OnTapNext();
        // The label is the level left, not the one Next goes to.
        Assert.True(n.Sent("level_started_GamePlay_Next_6"));
        Assert.False(n.Sent("level_started_GamePlay_Next_7"));
    }

    /// <summary>
    /// The marker starts at 5, which is neither of the two written values, so the failure row's 5
    /// means it was left untouched. Success, time up and restart write 0, and a shutdown writes 1.
    /// </summary>
    [Theory]
    [InlineData("success", 0)]
    [InlineData("time up", 0)]
    [InlineData("restart", 0)]
    [InlineData("quit", 1)]
    [InlineData("failure", 5)]
    public void TheSavedInventoryMarkerIsClearedByALevelsEndAndSetAtQuit(string how, int stored)
    {
        var l = FlowLevel.Start(3).Play();
        l.Settings.SetInt(SettingKeys.InventoryStoredToLoad, 5);
        switch (how)
        {
            case "success": l.Dialogs.Dia_Success(); break;
            case "time up": l.Dialogs.Dia_TimesUp(); break;
            case "restart": l.Manager.OnTapRestart(); break;
            case "quit": l.Host.Runtime.Shutdown(); break;
            case "failure": l.Dialogs.Dia_Failed(); break;
        }
        Assert.Equal(stored, l.Settings.GetInt(SettingKeys.InventoryStoredToLoad));
    }

    [Fact]
    public void PlayBringsBackTheHudThatAPauseOrADialogTookAway()
    {
        var l = FlowLevel.Start(1);
        l.Host.RunUntil(() => l.Manager.PlayButton!.ActiveSelf, 120);
        Assert.True(l.Dialogs.PauseBtn!.ActiveSelf);
        // ClearUI takes the HUD away as a pause or dialog does, so StartGame cannot rely on it
        // still being on.
        l.Dialogs.ClearUI();
        Assert.False(RifleHud.Visible || l.Dialogs.PauseBtn!.ActiveSelf);
        l.Manager.StartGame();
        Assert.True(RifleHud.Visible && l.Dialogs.PauseBtn.ActiveSelf);
        Assert.True(l.Manager.GamePlayed);
        Assert.Equal(1f, l.TimeScale);
    }

    [Fact]
    public void AWinAnnouncedTwiceCountsOnceOnTheAdvertSchedule()
    {
        // The road job's checkpoint and its objective both announce the same win.
        GameManager1.advertsThisRun = 0;
        var l = FlowLevel.Start(8).Play();
        int before = l.Manager.addcall;
        l.Manager.OnSuccessAfter(5f);
        // This overload has the same 5 s delay, so both calls come due together; the schedule must
        // still move by one only.
        l.Manager.OnSuccessAfter(NoNext: false);
        l.Host.RunSeconds(5.1f);
        Assert.Equal(before + 1, l.Manager.addcall);
        Assert.True(l.Dialogs.successPanel!.ActiveSelf);
        Assert.False(l.Dialogs.mobileControls!.ActiveSelf || l.Dialogs.PauseBtn!.ActiveSelf);
    }

    [Fact]
    public void TheFailureDialogStopsTheMusicAndTheOtherResumeButtonStartsItAgain()
    {
        var l = FlowLevel.Start(4).Play();
        // The dialogs are handed no reference to the music; the test only places it on an object
        // tagged MainCamera in the active scene.
        var camera = l.Host.Runtime.ActiveScene.CreateObject("Main camera");
        camera.Tag = "MainCamera";
        var music = camera.AddComponent<AudioSource>();
        music.Clip = new AudioClip("music", new float[44100], 1, 44100);
        music.Loop = true;
        music.Play();
        Assert.True(music.IsPlaying);
        l.Manager.OnTapPause();
        l.Dialogs.Btn_Resume();
        Assert.True(l.Dialogs.PauseBtn!.ActiveSelf);
        Assert.Equal(1f, l.TimeScale);
        Assert.True(l.Host.HasLogged("btn_resue"));
        l.Manager.OnFail();
        Assert.False(music.IsPlaying);
        // Btn_Resume also restarts the music after a failure, not only play after a pause.
        l.Dialogs.Btn_Resume();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void TheReloadButtonLoadsTheLevelAfreshAndPlaysAtOnce()
    {
        var l = FlowLevel.Start(3).Play();
        l.Manager.OnTapPause();
        var first = l.Manager;
        l.Dialogs.resetLevel();
        Assert.True(l.Host.HasLogged("Restet"));
        // The pause had set the scale to 0; it is back at 1 before the reload itself, which needs
        // the steps below.
        Assert.Equal(1f, l.TimeScale);
        Assert.True(l.Dialogs.vehicleCanvas!.ActiveSelf);
        l.Host.Step(2);
        Assert.Equal("GamePlay", l.Host.Runtime.Scenes.ActiveSceneName);
        Assert.NotSame(first, GameManager1.instance);
    }

    [Fact]
    public void TheAdvertBreakHidesTheHudShowsItsPanelAndClearsTheRatedFlag()
    {
        var l = FlowLevel.Start(2).Play();
        GameDialogs.rateUsFlag = true;
        l.Dialogs.Dia_CommercialBreak();
        Assert.True(l.Dialogs.commercialpanel!.ActiveSelf);
        Assert.False(RifleHud.Visible || l.Dialogs.PauseBtn!.ActiveSelf || l.Dialogs.GameControls!.ActiveSelf);
        Assert.False(GameDialogs.rateUsFlag);
    }

    [Fact]
    public void ASecondSuccessDialogOnlyLogs()
    {
        var l = FlowLevel.Start(0).Play();
        l.Dialogs.Dia_Success();
        // The panel is hidden by hand, so a second call that opened it again would show.
        l.Dialogs.successPanel!.SetActive(false);
        l.Dialogs.Dia_Success();
        Assert.False(l.Dialogs.successPanel.ActiveSelf);
        Assert.Equal(1, l.Analytics.Events.Count(e => e.Name == "level_started_GamePlay_Success_0"));
        // The log line is written even when the dialog is refused, so it cannot be used to count
        // wins; the event can.
        Assert.Equal(2, l.Host.LogLines.Count("misionsucess"));
    }

    [Fact]
    public void EveryAttemptStartsWithItsAdvertAndRatedFlagsClear()
    {
        PanelAds.levelAdvertShown = true;
        GameDialogs.rateUsFlag = true;
        // Both flags are static and were left set above, as by an earlier attempt; starting a
        // level and running one step must clear them.
        FlowLevel.Start(3).Host.Step();
        Assert.False(PanelAds.levelAdvertShown || GameDialogs.rateUsFlag);
    }

    [Theory]
    // how the attempt ends; whether it shows a dialog
    [InlineData("success", true)]
    [InlineData("failure", true)]
    [InlineData("time up", true)]
    [InlineData("home", false)]
    [InlineData("restart", false)]
    public void EveryWayOutOfALevelPutsTheDugTerrainBack(string how, bool dialog)
    {
        var l = FlowLevel.Start(5).Play();
        // 17 samples over 16 units put one sample at each whole unit, so the dig at (8, 8) is read
        // back at sample (8, 8).
        var data = new TerrainData(17, 17, new Vector3(16f, 4f, 16f), 16, 16);
        var flat = new float[17, 17];
        for (int i = 0; i < flat.Length; i++)
        {
            // i runs over all 289 cells: i / 17 is the first index and i % 17 the second, so i =
            // 20 is cell (1, 3).
            flat[i / 17, i % 17] = 0.5f;
        }
        data.SetHeights(0, 0, flat);
        var digger = l.Host.Runtime.ActiveScene.CreateObject("Excavator manager");
        var dig = new RaiseLowerTerrain { myTerrain = digger.AddComponent(new Terrain { TerrainData = data }) as Terrain };
        digger.AddComponent(dig);
        l.Dialogs.ExcavatorManager = digger;
        l.Host.Step();
        dig.raiselowerTerrainArea(new Vector3(8f, 0f, 8f), 4, 4, 0, -0.05f);
        // Heights are fractions of the terrain's height: 0.5 - 0.05 = 0.45, compared to four
        // decimals because of float rounding.
        Assert.Equal(0.45f, data.GetHeight(8, 8), 4);
        switch (how)
        {
            case "success": l.Dialogs.Dia_Success(); break;
            case "failure": l.Manager.OnFail(); break;
            case "time up": l.Dialogs.Dia_TimesUp(); break;
            case "home": l.Manager.OnTapMain(); break;
            default: l.Manager.OnTapRestart(); break;
        }
        if (how != "time up")
        {
            // Compared without a tolerance: the old heights must come back, not something near
            // them.
            Assert.Equal(0.5f, data.GetHeight(8, 8));
        }
        if (dialog)
        {
            // The dialog takes the screen: the HUD goes and the level stands still.
            Assert.True(l.Dialogs.successPanel!.ActiveSelf || l.Dialogs.failedPanel!.ActiveSelf);
            Assert.False(RifleHud.Visible || l.Dialogs.PauseBtn!.ActiveSelf);
            Assert.Equal(0f, l.TimeScale);
        }
        if (how == "time up")
        {
            Assert.True(l.Dialogs.failedPanel!.ActiveSelf && !l.Dialogs.GameControls!.ActiveSelf);
            Assert.True(l.Sent("level_started_GamePlay_TimeUp_5"));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALastLevelsWinHidesItsContinueButton(bool noNext)
    {
        // The count is static; zeroed, it lets the check at the end expect exactly 1.
        GameManager1.advertsThisRun = 0;
        var l = FlowLevel.Start(14).Play();
        l.Manager.OnSuccessAfter(noNext);
        Assert.Equal(!noNext, l.Manager.ContinueBtn!.ActiveSelf);
        Assert.False(l.Dialogs.mobileControls!.ActiveSelf || l.Dialogs.PauseBtn!.ActiveSelf);
        l.Host.RunSeconds(4.9f);
        Assert.False(l.Dialogs.successPanel!.ActiveSelf);
        l.Host.RunSeconds(0.2f);
        Assert.True(l.Dialogs.successPanel.ActiveSelf);
        Assert.Equal(1, l.Manager.addcall);
    }

    [Theory]
    // the object the advert was shown over is still in play, the touch controls come back
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheAdvertPanelResumesPlay(bool overPlay)
    {
        var l = FlowLevel.Start(1).Play();
        var advert = l.Host.Runtime.ActiveScene.CreateObject("Advert panel");
        var over = l.Host.Runtime.ActiveScene.CreateObject("Driving screen");
        over.SetActive(overPlay);
        l.Manager.CAdd = advert;
        l.Manager.obj1 = over;
        // Sets up the state to recover from: no HUD, no touch controls and time stopped.
        l.Dialogs.ClearUI();
        l.Dialogs.mobileControls!.SetActive(false);
        l.Host.Runtime.Time.TimeScale = 0f;
        l.Manager.closeCAdds();
        Assert.False(advert.ActiveSelf);
        Assert.True(l.Dialogs.PauseBtn!.ActiveSelf);
        Assert.Equal(1f, l.TimeScale);
        // The touch controls return only if the object under the advert is still active; the pause
        // button and time come back either way.
        Assert.Equal(overPlay, l.Dialogs.mobileControls.ActiveSelf);
    }
}
