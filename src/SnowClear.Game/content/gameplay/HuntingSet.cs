using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// The hunting levels' set: the snowy forest, the hunter with the scoped rifle and the hunting HUD,
/// the bullet-follow camera, the test range by the start with its boards and cube launcher, and
/// the deer, hares and spawners.
/// </summary>
public static class HuntingSet
{
    /// <summary>What the hunting set built.</summary>
    public sealed record Parts(ForestMap Forest, HunterParts Hunter, BulletCamParts BulletCam, SceneObject Range);

    public static LevelFrame.ModeSet Build(Scene scene, Palette p, LevelFrame frame, LevelRecord level) => Build(scene, p, frame, level, out _);

    public static LevelFrame.ModeSet Build(Scene scene, Palette p, LevelFrame frame, LevelRecord level, out Parts parts)
    {
        var hunt = level.Hunt ?? throw new ArgumentException($"level {level.Index} is not a hunting level", nameof(level));
        var forest = ForestMap.Build(scene, p);
        ForestMap.TuneWeather(frame.Weather);
        var start = hunt.PlayerStart ?? new Pose(forest.PlayerStart, forest.PlayerStartYaw);
        var hunter = HunterBuilder.Build(scene, start, hunt.Bullets);
        hunter.Camera.FarClipPlane = ForestMap.ViewDistance;
        hunter.Hud.View.CoveredBy = frame.Hud.PlayButton;
        hunter.Rifle.GunRange = hunt.GunRange;
        hunter.Rifle.timemanager = hunter.Player.AddComponent<TimeManager>();
        // A killing shot cuts to the bullet; the level's HUD steps aside while it flies.
        var bulletCam = BulletCamBuilder.Build(scene, hunter, frame.Hud.Hud);
        // A bullet ready for every kill the level asks for.
        bulletCam.Control.readyBullets = Math.Max(bulletCam.Control.readyBullets, hunt.KillTarget);
        var range = TestRange(scene, forest);
        HuntingHerd.Build(scene, forest, hunter, level, healthBars: PlayerSettings.HealthBars.IsOn(scene.Runtime.Settings));
        BloodDrops.Build(scene);
        BootTrail(scene, forest, hunter);
        hunter.Player.AddComponent(new OutOfRounds { bulletCam = bulletCam.Control });
        RifleChoicePanel(scene, frame, hunter);
        var log = new HuntLog { Rifle = hunter.Rifle, KindOf = HuntSummary.KindOf };
        hunter.Player.AddComponent(log);
        HuntSummary.Build(frame.Hud.PlayButton.Transform.Parent!.SceneObject, frame.Hud.SuccessPanel, frame.Hud.FailedPanel, log);
        // The shot's kick through the eye, lighter through the scope, which magnifies it.
        GameplayEffects.Kick(scene);
        var rifle = hunter.Rifle;
        rifle.Fired += _ => CameraKick.Kick(rifle, 0.18f, rifle.Zoomed ? 0.12f : 0.35f);
        Say(frame.Hud.SuccessPanel, Words.Get("hunt.success_line"));
        Say(frame.Hud.FailedPanel, Words.Get("hunt.failed_line"));
        Say(frame.Hud.PausedPanel, Words.Get("hunt.paused_line"));

        // On foot there is no machine to switch to: the driving hint and the mode buttons go.
        frame.Hud.TouchHint.SetActive(false);
        // Nor a minimap: the briefing takes the top left corner.
        if (frame.Hud.Briefing.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } brief)
        {
            var corner = new Vector2(0f, 1f);
            UiScaleSetting.Move(brief, new UiScaleSetting.Place(corner, new Vector2(16f, -14f), brief.SizeDelta), new UiScaleSetting.Place(corner, new Vector2(12f, -12f), new Vector2(270f, 124f)));
        }
        frame.Hud.DriveButton.Transform.Parent?.SceneObject.SetActive(false);
        parts = new Parts(forest, hunter, bulletCam, range);
        return new LevelFrame.ModeSet(hunter.Player);
    }

    private static readonly Material s_bootPrint = new("Boot print", new Color(1f, 1f, 1f, 0.99f));

    /// <summary>The hunter's boot prints: one mesh of single dents lying on the forest's snow, a little darker than fresh snow's shade.</summary>
    private static void BootTrail(Scene scene, ForestMap forest, HunterParts hunter)
    {
        var o = scene.CreateObject("Boot prints");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().SharedMaterial = s_bootPrint;
        var prints = new HoofTracks { Ground = forest.Terrain, Cloven = false, Capacity = 400, Ink = new Color32(150, 163, 190, 215) };
        o.AddComponent(prints);
        prints.Prepare();
        hunter.Player.AddComponent(new BootPrints { Tracks = prints });
    }

    /// <summary>
    /// The rifle choice before the hunt, over the PLAY button until Select equips the rifle shown;
    /// a rifle chosen on an earlier trip is in hand from the start. Restart and Next keep the rifle
    /// chosen: only a hunt started from its card asks again.
    /// </summary>
    private static void RifleChoicePanel(Scene scene, LevelFrame frame, HunterParts hunter)
    {
        var rifles = RifleChoice.All;
        void Equip(int i)
        {
            var choice = rifles[Math.Clamp(i, 0, rifles.Count - 1)];
            choice.ApplyTo(hunter.Rifle);
            hunter.Rifle.GunRange = choice.GunRange;
            HunterBuilder.Hold(hunter, choice.Look);
            // The zoom slider has this rifle's steps, back on the first.
            var slider = hunter.Hud.ZoomSlider;
            slider.MaxValue = Math.Max(1, choice.Magnifications.Length - 1);
            slider.SetValueWithoutNotify(0f);
            hunter.Input.lastvalue = 0;
        }
        if (scene.Runtime.Settings.HasKey(RifleSelect.ChoiceKey))
        {
            Equip(scene.Runtime.Settings.GetInt(RifleSelect.ChoiceKey));
        }
        var dialogs = frame.Hud.PlayButton.Transform.Parent!.SceneObject;
        RiflePanel.Parts? panel = null;
        panel = RiflePanel.Build(dialogs, rifles, i =>
        {
            Equip(i);
            LevelProgress.AskRifle = false;
            panel?.Panel.SetActive(false);
        });
        if (!LevelProgress.AskRifle && scene.Runtime.Settings.HasKey(RifleSelect.ChoiceKey))
        {
            panel.Panel.SetActive(false);
        }
    }

    /// <summary>The line under a dialog's title, in the hunter's words.</summary>
    private static void Say(SceneObject dialog, string line)
    {
        if (dialog.Transform.Find("Card/Line")?.SceneObject.GetComponent<Text>() is { } text)
        {
            text.Content = line;
        }
    }

    /// <summary>Boards down the range's lane, and a cube launcher that works while the hunter stands at the bench.</summary>
    private static SceneObject TestRange(Scene scene, ForestMap forest)
    {
        var lane = forest.TestRange;
        var root = scene.CreateObject("Range targets");
        // Boards face the firing point: their rings look back along the lane. The nearer ones
        // stand to either side, so each has a clear line from the bench.
        float yaw = MathF.Atan2(lane.Direction.X, lane.Direction.Z) * Mathf.Rad2Deg;
        var across = new Vector3(lane.Direction.Z, 0f, -lane.Direction.X);
        float[] aside = [-3f, 3f, 0f];
        for (int i = 0; i < lane.BoardSlots.Count; i++)
        {
            var at = lane.BoardSlots[i] + (across * aside[Math.Min(i, aside.Length - 1)]);
            at.Y = forest.GroundHeight(at.X, at.Z);
            TargetBoard.Build(scene, root, $"Board {ForestMap.BoardDistances[i]:0}", at, yaw);
        }
        var station = ModelKit.Node(scene, "Cube launcher", root, lane.FiringPoint);
        var launcher = station.AddComponent<FPSCubeShooter>();
        launcher.Enabled = false;
        station.AddComponent(new RangeStation { Launcher = launcher, Radius = 3f });
        return root;
    }
}
