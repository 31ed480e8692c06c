using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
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
        Replays.CheckInAnotherProcess(game, "hunt-level10");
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

/// <summary>A hunter at the keys: move and run buttons, the look axes and the fire button.</summary>
internal sealed class ScriptedHunter
{
    private readonly GameplaySession _game;
    private readonly FirstPersonController _walker;
    private readonly Camera _eye;
    private bool _fireHeld;

    public ScriptedHunter(GameplaySession game)
    {
        _game = game;
        var player = game.Runtime.FindWithTag("Player")!;
        _walker = player.GetComponent<FirstPersonController>()!;
        _eye = _walker.Eye!.SceneObject.GetComponent<Camera>()!;
    }

    public int Shots { get; private set; }

    /// <summary>What each shot struck, for a failure message.</summary>
    public List<string> Hits { get; } = [];

    public int Kills => _game.Host.LogLines.Lines.Count(l => l.Message == "Enemy killedddddd");

    public bool HuntUntil(Func<bool> done, float seconds)
    {
        var host = _game.Host;
        int frames = (int)(seconds / host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                Release();
                return true;
            }
            Act();
            host.Step();
        }
        Release();
        return done();
    }

    private void Act()
    {
        var host = _game.Host;
        var deer = Nearest();
        if (deer == null)
        {
            Release();
            return;
        }
        Vector3 eye = _eye.Transform.Position;
        Vector3 head = HeadPoint(deer);
        Vector3 to = head - eye;
        float distance = to.Length();
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float wantPitch = -MathF.Asin(to.Y / distance) * Mathf.Rad2Deg;
        float turn = Mathf.DeltaAngle(_walker.Yaw, wantYaw);
        float tilt = _walker.Pitch - wantPitch;
        float scale = _walker.LookSensitivity * Mathf.Clamp(_walker.LookScale, 0.01f, 1f);
        host.SetAxis(InputNames.MouseX, turn / scale);
        host.SetAxis(InputNames.MouseY, tilt / scale);

        bool onTarget = MathF.Abs(turn) < 0.05f && MathF.Abs(tilt) < 0.05f && SightsOn(deer);
        bool close = distance < 38f;
        bool walking = !(close && onTarget);
        host.SetAxis(InputNames.Vertical, walking ? 1f : 0f);
        host.SetButton(InputNames.Run, distance > 70f);
        SideStepWhenStuck(walking);

        var rifle = _walker.SceneObject.GetComponent<HuntingRifle>()!;
        if (rifle.ShotsFired > Hits.Count)
        {
            var last = rifle.LastShot;
            Hits.Add(last.HasHit ? $"{last.Hit.Collider.SceneObject.Name} at {last.Hit.Distance:0.0} (second {last.SecondCast})" : "nothing");
        }
        if (_fireHeld)
        {
            host.SetButton(InputNames.Fire1, false);
            _fireHeld = false;
        }
        else if (close && onTarget && rifle.Ready && rifle.Loaded)
        {
            host.SetButton(InputNames.Fire1, true);
            _fireHeld = true;
            Shots++;
        }
    }

    private Vector3 _lastCheck;
    private int _sinceCheck;
    private int _sideStep;
    private int _sideDirection = 1;

    /// <summary>Walking but going nowhere for two seconds (a trunk, a rock, a bank): step aside and hop for a moment, as a player would.</summary>
    private void SideStepWhenStuck(bool walking)
    {
        var host = _game.Host;
        var at = _walker.Transform.Position;
        if (_sideStep > 0)
        {
            _sideStep--;
            host.SetAxis(InputNames.Horizontal, _sideDirection);
            host.SetButton(InputNames.Jump, _sideStep % 20 < 10);
            if (_sideStep == 0)
            {
                host.SetAxis(InputNames.Horizontal, 0f);
                host.SetButton(InputNames.Jump, false);
            }
            return;
        }
        if (++_sinceCheck < (int)(2f / host.FrameDelta))
        {
            return;
        }
        _sinceCheck = 0;
        if (walking && Vector3.Distance(at, _lastCheck) < 1f)
        {
            _sideStep = (int)(1.5f / host.FrameDelta);
            _sideDirection = -_sideDirection;
        }
        _lastCheck = at;
    }

    private void Release()
    {
        var host = _game.Host;
        host.SetAxis(InputNames.MouseX, 0f);
        host.SetAxis(InputNames.MouseY, 0f);
        host.SetAxis(InputNames.Vertical, 0f);
        host.SetAxis(InputNames.Horizontal, 0f);
        host.SetButton(InputNames.Run, false);
        host.SetButton(InputNames.Jump, false);
        host.SetButton(InputNames.Fire1, false);
    }

    /// <summary>What the player sees down the sights: this deer's head, not a trunk or its own legs in front of it.</summary>
    private bool SightsOn(SceneObject deer)
    {
        var eye = _eye.Transform;
        return _game.Runtime.Physics.Raycast(eye.Position, eye.Forward, out var hit, 300f, ~(1 << HunterBuilder.PlayerLayer))
            && hit.Collider.GetComponent<HitZone>()?.Animal == deer && hit.Collider.SceneObject.Name is "Head" or "STAG_ Head";
    }

    private SceneObject? Nearest()
    {
        Vector3 at = _walker.Transform.Position;
        return _game.Runtime.FindAllWithTag(DeerModel.Tag)
            .Where(d => d.ActiveInHierarchy && d.GetComponent<CharacterDamage>()!.hitPoints > 0f)
            .OrderBy(d => Vector3.DistanceSquared(d.Transform.Position, at))
            .FirstOrDefault();
    }

    private static Vector3 HeadPoint(SceneObject deer)
    {
        var head = deer.Transform.Find("Neck/Head") ?? deer.Transform.Find("Neck/STAG_ Head")!;
        return head.TransformPoint(head.SceneObject.GetComponent<BoxCollider>()!.Center);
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
        // The pine cones on the range reach their six first.
        game.WaitSeconds(30f);
        int before = game.Runtime.ActiveScene.Objects.Count;
        var hunter = game.Runtime.FindWithTag("Player")!.Transform;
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
