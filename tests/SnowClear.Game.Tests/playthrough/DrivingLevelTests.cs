using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

[Collection("Statics")]
public class DrivingLevelTests
{
    [Theory]
    [InlineData(0, "Truck")]
    [InlineData(1, "Excavator")]
    [InlineData(4, "Truck")]
    [InlineData(5, "Excavator")]
    public void DrivingToTheHeapWinsTheLevelAndOpensTheNextCard(int level, string machine)
    {
        var game = GameplaySession.OpenLevel(level, open: level + 2);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        game.PressPlay();
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(machine, game.Driven!.Name);

        FollowTheArrowToTheSite(game);
        bool shown = game.WaitFor(() => game.IsShown("Success panel"), 10f);
        Assert.True(shown, string.Join("\n", game.Host.LogLines.Lines.Select(l => l.Message).TakeLast(30)) + $" ts={game.Runtime.Time.TimeScale} enemies={ObjectiveCounter.instance?.Enemies} started={ObjectiveCounter.instance?.Started}");
        Assert.True(game.Host.HasLogged("Mission Success") || game.Host.HasLogged("misionsucess"));
        Assert.Equal(level + 3, game.Settings.GetInt(SettingKeys.Tank1));
        // The card tells the time left, the stars and that a first win is a best.
        var report = game.Runtime.FindObjectOfType<LevelReport>()!;
        float limit = LevelCatalog.Get(level).TimeLimit;
        float left = LevelProgress.BestTimeLeft(game.Settings, level)!.Value;
        Assert.InRange(left, 1f, limit);
        // A steady run earns all three stars against the level's par.
        Assert.Equal(3, report.LastStars);
        Assert.True(report.LastNewBest);
        Assert.StartsWith("Time left " + LevelProgress.Clock(left), game.DialogLine("Success panel"));
        Assert.Contains("New best", game.DialogLine("Success panel"));
        Assert.Contains(game.Analytics.Events, e => e.Name == $"level_started_GamePlay_Success_{level}");
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Replays.CheckInAnotherProcess(game, $"drive-level{level}");
    }

    /// <summary>
    /// Follows the machine's guide arrow through every waypoint of the level's route (each passed
    /// once, in order), then the last few metres into the site.
    /// </summary>
    private static void FollowTheArrowToTheSite(GameplaySession game)
    {
        // The index is static state that belongs to the level now loaded, so the helper takes no
        // level argument.
        var record = LevelCatalog.Get(GlobalScripts.CurrLevelIndex);
        var route = game.Driven!.GetComponent<WayPointSystem>()!;
        // Arguments are evaluated from left to right, so the message tells where the machine ended
        // up after the drive, not where it began.
        Assert.True(game.FollowGuideArrow(seconds: 90f), $"the arrow still points at waypoint {route.currpoint} of {route.temp}, the machine at {game.Driven.Transform.Position}");
        Assert.Equal(record.Route!.Waypoints.Length, route.temp);
        // temp holds the number of waypoints and currpoint a zero-based index: a route of four
        // ends with temp 4 and currpoint 3.
        Assert.Equal(route.temp - 1, route.currpoint);
        // True means that no wall was touched; a touch on the way turns the check into a failure
        // even if the site was reached.
        Assert.True(route.checkwall, "touched a wall on the way");
        Assert.True(game.DriveToCheckpoint(within: 2f, seconds: 20f), "the last waypoint did not lead to the site");
    }

    /// <summary>The same drive after standing three and a half par times at the start wins on the clock but earns one star; the card says the time and the par.</summary>
    [Fact]
    public void ADriveThatTakesThreeAndAHalfParsEarnsOneStar()
    {
        var record = LevelCatalog.Get(0);
        var game = GameplaySession.OpenLevel(0, open: 2);
        game.PressPlay();
        game.WaitSeconds(3.5f * record.ParTime);
        FollowTheArrowToTheSite(game);
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 10f));
        var report = game.Runtime.FindObjectOfType<LevelReport>()!;
        Assert.Equal(1, report.LastStars);
        Assert.Equal(1, LevelProgress.StarsOf(game.Settings, 0));
        Assert.EndsWith(LevelProgress.ParText(record.ParTime), game.Find("Success panel").Transform.Find("Card")!.Find("Par")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void ALevelLeftAloneIsLostToTheClock()
    {
        // Nobody drives here, so the clock alone decides the level. The coarse frame of a
        // twentieth of a second keeps the number of steps down over a full time limit.
        var game = GameplaySession.PlayLevel(1, open: 3, frameDelta: 1f / 20f);
        Assert.True(game.WaitFor(() => game.IsShown("Time up banner"), LevelCatalog.Get(1).TimeLimit + 2f));
        Assert.True(game.Host.HasLogged("lllllllllllllllllllllllllllllllllllllll") == false);
        Assert.True(game.WaitFor(() => game.IsShown("Failed panel"), 6f));
        Assert.Equal(LevelProgress.FailText(FailCause.TimeUp), game.DialogLine("Failed panel"));
        // The loss must not mark the level done or move the open count from the 3 it started with,
        // while onfail must read 1.
        Assert.False(LevelProgress.IsDone(game.Settings, 1));
        Assert.Equal(3, game.Settings.GetInt(SettingKeys.Tank1));
        Assert.Equal(1, game.Settings.GetInt(SettingKeys.onfail));

        // Home from the failure dialog goes to the main menu.
        game.TapButton("Home");
        // The scene name is read only after two frames, which gives the tap time to change the
        // scene.
        game.Host.Step(2);
        Assert.Equal("MainMenu", game.Runtime.Scenes.ActiveSceneName);
        Replays.CheckInAnotherProcess(game, "lost-level1");
        Assert.Equal("lost", game.Replays.Single().Get("result"));
    }

    [Theory]
    [InlineData(3, "")]
    [InlineData(7, " 1")]
    public void TheFullTruckDrivenToTheDumpSiteAndTippedThereWinsTheLevel(int level, string variant)
    {
        // Level 7 has snow, effects and sounds of its own, the objects named with a trailing 1.
        string other = variant == "" ? " 1" : "";
        var game = GameplaySession.PlayLevel(level, open: level + 2);
        Assert.True(GlobalScripts.TruckisFull);
        Assert.True(game.IsShown("Truck snow" + variant));
        Assert.False(game.IsShown("Truck snow" + other));

        // Out to the road, south along it, east to the dump site, as the arrow shows the way.
        FollowTheArrowToTheSite(game);
        Assert.True(GlobalScripts.SuccessCondition);
        Assert.True(game.IsShown("Truck rig"));
        // Work mode at the dump frames the truck at once: the camera looks down at its bed, not at the sky.
        game.Host.Step();
        var camera = game.Find("Truck rig").GetComponentInChildren<Camera>()!.Transform;
        var bed = game.Find("Truck").Transform.Position + new Vector3(0f, 1.5f, 0f);
        Assert.True(camera.Forward.Y < 0f, $"the work camera looks up ({camera.Forward})");
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(camera.Forward, Vector3.Normalize(bed - camera.Position)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 25f, $"the truck is {off:F0}° off the work camera's middle");

        // Tip the bed into its dumping window with the arm stick.
        game.TipBed(frames: 27);
        Assert.True(GlobalScripts.TruckAudioEmpting);
        game.Host.Step();
        Assert.True(game.IsShown("Unload puff" + variant));
        Assert.True(game.IsShown("Truck empty sound" + variant));
        Assert.False(game.IsShown("Unload puff" + other));
        Assert.False(game.IsShown("Truck empty sound" + other));
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 20f));
        Assert.Equal(level + 3, game.Settings.GetInt(SettingKeys.Tank1));
        Assert.True(game.IsShown("Ground heap" + variant));
        Assert.False(game.IsShown("Ground heap" + other));
        Assert.False(game.IsShown("Truck snow" + variant));
        Assert.Equal(3, game.Runtime.FindObjectOfType<LevelReport>()!.LastStars);
        // The load it started with counts as dug; it all went out at the dump, and the truck is light again.
        var ledger = game.Runtime.FindObjectOfType<SnowLedger>()!;
        Assert.Equal(3 * SnowLedger.BucketVolume, ledger.Dug, 0.01f);
        Assert.Equal(ledger.Dug, ledger.Dumped, ledger.Dug * 0.01f);
        Assert.Equal(0f, ledger.Held, 0.01f);
        Assert.True(game.Host.HasLogged(ledger.Line()), ledger.Line());
        Assert.Equal(0f, game.Find("Truck").GetComponent<VehicleController>()!.Payload);
        Replays.CheckInAnotherProcess(game, $"dump-level{level}");
    }

    /// <summary>
    /// The dump run at the window's 60 frames a second, from PLAY to the success card: the play
    /// docs/scripts/level3-dump-the-snow.txt holds. SNOWCLEAR_RECORD_DUMP_TO=FILE writes its input down there.
    /// </summary>
    [Fact]
    public void TheDumpRunAtSixtyFramesASecondWinsAsItsScriptDoes()
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.InstructionsSeen, 1);
        var game = GameplaySession.Start(3, settings, frameDelta: 1f / 60f);
        game.Recording = [];
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.Tap("Play button");
        FollowTheArrowToTheSite(game);
        game.TipBed(frames: 27);
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 20f));
        game.Mark("success dialog");
        if (Environment.GetEnvironmentVariable("SNOWCLEAR_RECORD_DUMP_TO") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, ["# Level 3: the full truck to the dump site, recorded from the test autopilot; tip the bed there.", .. game.Recording]);
        }
    }

    [Fact]
    public void TheLoaderClearsTheRoadToItsEndAndWins()
    {
        var game = GameplaySession.PlayLevel(8, open: 1);
        Assert.Equal("Wheel Loader", game.Driven!.Name);
        Assert.True(game.DriveToCheckpoint(within: 3f, seconds: 90f));
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 12f));
        // Level 8 is the first card: with one level open, it opens the second.
        Assert.Equal(2, game.Settings.GetInt(SettingKeys.Tank1));
        Assert.Equal(3, game.Runtime.FindObjectOfType<LevelReport>()!.LastStars);
        // What the blade took off the road is in its pile or spilled into the berm, and the pile holds the loader back.
        var ledger = game.Runtime.FindObjectOfType<SnowLedger>()!;
        Assert.True(ledger.Dug > 1f, ledger.Line());
        Assert.Equal(ledger.Dug, ledger.Blade + ledger.Bermed, 0.01f);
        Assert.Equal(ledger.Spilled, ledger.Bermed, 0.01f);
        Assert.True(game.Find("Wheel Loader").GetComponent<VehicleController>()!.WorkDrag > 0f);
        Replays.CheckInAnotherProcess(game, "road-level8");
    }

    [Fact]
    public void LosingTheWindowsFocusPausesALevelInPlayOnly()
    {
        var game = GameplaySession.OpenLevel(0);
        // Before PLAY the level is not running yet, so losing and regaining the focus must not
        // bring up the pause panel.
        game.Runtime.SetFocus(false);
        game.Runtime.SetFocus(true);
        Assert.False(game.IsShown("Paused panel"));

        game.PressPlay();
        game.WaitSeconds(1f);
        game.Runtime.SetFocus(false);
        game.Host.Step();
        Assert.True(game.IsShown("Paused panel"));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // The level is still paused once the focus is back; it takes the Resume button to set time
        // running again.
        game.Runtime.SetFocus(true);
        game.TapButton("Resume");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(game.IsShown("Paused panel"));
    }
}
