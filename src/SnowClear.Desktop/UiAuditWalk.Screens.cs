using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.Replay;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Replay;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop;

public sealed partial class UiAuditWalk
{
    /// <summary>A fresh install from the consent card through every screen of the main menu.</summary>
    private void WalkMenus()
    {
        Open(new SettingsStore(), r => r.Scenes.LoadFirst(GameBuildList.Splash));
        Snap("consent");
        Tap("Yes", "consent");
        Wait(0.5f);
        Snap("splash");
        WaitFor(() => Scene == "MainMenu", 8f);
        Wait(1f);
        Snap("main menu");

        Tap("Settings", "main menu");
        Snap("settings");
        // The longest choice a row shows.
        Tap("Bullet camera <", "settings");
        Snap("settings, long shots and head shots");
        Tap("Bullet camera >", "settings");
        Tap("Display tab", "settings");
        Snap("settings, view and access");
        // The longest choices, and the largest text.
        Tap("Colour-blind mode >", "settings");
        Tap("Colour-blind mode >", "settings");
        Tap("Text size >", "settings");
        Snap("settings, view and access, large text");
        Tap("Text size <", "settings");
        Tap("Colour-blind mode <", "settings");
        Tap("Colour-blind mode <", "settings");
        Tap("General tab", "settings");
        Tap("Reset", "settings");
        Snap("settings, reset?");
        Tap("No", "settings, reset?", within: "Confirm dialog");
        Tap("Controls", "settings");
        // A key another action has: both rows light up and the line says who does what now.
        Tap("Key", "controls");
        _host.TapKey(KeyCode.S);
        Snap("controls, swapped");
        Tap("Reset list", "controls");
        for (int page = 0; page < ControlsPages; page++)
        {
            Snap($"controls, {ListName()}");
            Tap("Next list", "controls");
        }
        Tap("Back", "controls", within: "Controls");
        Tap("Back", "settings", within: "Settings");

        Tap("How to play", "main menu");
        for (int page = 0; page < HelpScreen.Pages.Count; page++)
        {
            Snap($"how to play, {HelpScreen.Pages[page].Title}");
            Tap("Next", "how to play");
        }
        Tap("Close", "how to play");

        Tap("Paint shop", "main menu");
        Snap("paint shop");
        Tap("Paint back", "paint shop");

        Tap("Replays", "main menu");
        Snap("replays, empty");
        Tap("Close", "replays");

        Tap("Privacy policy", "main menu");
        Snap("privacy policy");
        Tap("Close privacy", "privacy policy");

        Tap("Rate us", "main menu");
        Snap("rate prompt");
        if (FindButton("Later") != null)
        {
            Tap("Later", "rate prompt");
        }

        Tap("About", "main menu");
        Snap("about");
        Tap("Close about", "about");

        Tap("Exit", "main menu");
        Snap("quit");
        Tap("No", "quit");

        Tap("Play", "main menu");
        Snap("mode selection");
        Tap("Missions", "mode selection");
        Snap("mode and weather");
    }

    private const int ControlsPages = 6;

    /// <summary>The replay list with plays in it: a few levels recorded headless into a folder of the walk's own.</summary>
    private void WalkReplays()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"snowclear-ui-audit-{Environment.ProcessId}");
        try
        {
            var settings = new SettingsStore();
            settings.SetInt(SettingKeys.ConsentAd, 1);
            settings.SetInt(FirstInstructions.SeenKey, 1);
            var clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 9, 30, 0, TimeSpan.Zero));
            Open(settings, r =>
            {
                var library = new ReplayLibrary(folder, r.Log);
                r.AddSystem(new ReplayShelf(library));
                LevelReplays.RecordInto(r, library, clock);
                GameplayScene.Open(r, 2);
            });
            foreach (int level in new[] { 10, 5 })
            {
                Wait(1f);
                clock.Advance(TimeSpan.FromMinutes(7));
                GameplayScene.Open(Runtime, level);
                _host.Step();
            }
            Wait(1f);
            clock.Advance(TimeSpan.FromMinutes(7));
            Runtime.Scenes.LoadScene("MainMenu");
            WaitFor(() => Scene == "MainMenu", 5f);
            Wait(0.5f);
            Tap("Replays", "main menu");
            Snap("replays, full");
            Tap("Delete", "replays, full");
            Snap("replays, delete?");
            Tap("No", "replays, delete?", within: "Confirm dialog");
            Tap("Close", "replays");

            // A file that cannot be played: one damaged on disk before the list opens, and one
            // damaged after it, whose Play the host refuses as the window's does.
            var files = Directory.GetFiles(folder, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).ToArray();
            Damage(files[0]);
            Tap("Replays", "main menu");
            Snap("replays, a damaged file");
            var listed = (ReplayShelf.Of(Runtime)?.Library.List() ?? []).ToList();
            int playable = listed.FindIndex(e => e.Problem == null);
            if (playable >= 0)
            {
                Damage(listed[playable].Path);
                Tap("Play", "replays", within: $"Replay {playable + 1}");
                if (ReplayShelf.Of(Runtime)?.TakeRequest() is { } asked)
                {
                    try
                    {
                        LevelReplays.Load(asked);
                        _faults.Add(new UiFault("replays", "walk", $"the damaged {asked} was played"));
                    }
                    catch (ReplayFormatException e)
                    {
                        ReplayShelf.Of(Runtime)!.PlayFailed(asked, e.Message);
                    }
                }
                _host.Step(2);
                Snap("replays, a file that would not play");
            }
            Tap("Close", "replays");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>A level index no build has, in the file's run statics: read, it is refused with its reason.</summary>
    private static void Damage(string path)
    {
        var file = ReplayFile.Load(path);
        int at = file.Statics.FindIndex(kv => kv.Key == "GlobalScripts.CurrLevelIndex");
        file.Statics[at] = new("GlobalScripts.CurrLevelIndex", "abc");
        file.Save(path);
    }

    // Screens are named in English whatever the walk's language, so both walks list the same screens.
    private string ListName()
        => Runtime.FindObjectOfType<KeyRebinding>() is { } lists ? Words.Get(Language.English, "controls.mode." + lists.mode.ToString().ToLowerInvariant()) : "list";

    /// <summary>The cards of every group: a fresh install's (one open, the rest locked), then with wins on them.</summary>
    private void WalkCards()
    {
        // The menu walk ends on the mode and weather screen of a fresh install.
        Tap("Snow clearing", "mode and weather");
        WalkPages("cards, fresh");
        Tap("Back", "cards");
        Tap("Missions", "mode selection");
        Tap("Hunting", "mode and weather");
        Snap("hunting cards, fresh");

        var won = new SettingsStore();
        won.SetInt(SettingKeys.Tank1, 6);
        foreach (int level in new[] { 8, 0, 1, 2, 3 })
        {
            LevelProgress.RecordWin(won, level, LevelCatalog.Get(level).TimeLimit * (0.2f + (0.2f * (level % 3))), LevelCatalog.Get(level).TimeLimit, LevelCatalog.Get(level).ParTime, out _);
        }
        LevelProgress.ShowNewestCard = false;
        Open(won, r => r.Scenes.LoadFirst(GameBuildList.ModeSelection));
        Tap("Missions", "mode selection");
        Tap("Snow clearing", "mode and weather");
        WalkPages("cards, some won");
        foreach (string group in new[] { "MissionThreeSelection", "MissionFourSelection" })
        {
            Runtime.Scenes.LoadScene(group);
            _host.Step(2);
            Snap($"cards, {group}");
        }
    }

    /// <summary>Every page of the cards pager, from the first.</summary>
    private void WalkPages(string screen)
    {
        var cards = Runtime.FindObjectsOfType<MissionOneSelection>().FirstOrDefault()?.levelsContent ?? [];
        for (int i = 0; i < cards.Length && FindButton("Left") != null; i++)
        {
            Tap("Left", screen);
            SettlePager();
        }
        for (int page = 0; page < cards.Length; page++)
        {
            int shown = Array.FindIndex(cards, c => c.ActiveSelf);
            Snap($"{screen}, card {shown + 1}");
            if (page < cards.Length - 1 && !Tap("Right", screen))
            {
                break;
            }
            SettlePager();
        }
    }

    /// <summary>The sights on the head of the nearest deer standing and one press of fire; true when the bullet camera took over.</summary>
    private bool ShootNearestDeer()
    {
        var hunter = Runtime.FindObjectsOfType<FirstPersonController>().FirstOrDefault();
        var eye = Camera.FindMain(Runtime)?.Transform;
        var deer = hunter == null ? null : Runtime.FindAllWithTag(DeerModel.Tag)
            .Where(d => d.ActiveInHierarchy && d.GetComponent<CharacterDamage>() is { hitPoints: > 0f })
            .OrderBy(d => Vector3.DistanceSquared(d.Transform.Position, hunter.Transform.Position))
            .FirstOrDefault();
        var head = deer?.Transform.Find("Neck/Head") ?? deer?.Transform.Find("Neck/STAG_ Head");
        if (hunter == null || eye == null || head?.SceneObject.GetComponent<BoxCollider>() is not { } zone)
        {
            return false;
        }
        // One frame of exactly the look the aim needs, as a steady hand would.
        var to = head.TransformPoint(zone.Center) - eye.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Mathf.Rad2Deg;
        float perUnit = hunter.LookSensitivity * Math.Clamp(hunter.LookScale, 0.01f, 1f);
        _host.SetAxis(InputNames.MouseX, Mathf.DeltaAngle(hunter.Yaw, yaw) / perUnit);
        _host.SetAxis(InputNames.MouseY, -(pitch - hunter.Pitch) / perUnit);
        _host.Step();
        _host.SetAxis(InputNames.MouseX, 0f);
        _host.SetAxis(InputNames.MouseY, 0f);
        _host.Step(3);
        PressButton(InputNames.Fire1);
        return Runtime.FindObjectOfType<ActionCamraControl>() is { shoot: true };
    }

    private void PressButton(string name)
    {
        _host.SetButton(name, true);
        _host.Step();
        _host.SetButton(name, false);
        _host.Step();
    }

    // The pager slides a card in; a screen is checked as it rests, not mid-slide.
    private void SettlePager() => Wait(0.8f);

    /// <summary>Each level from its briefing into play, in every machine mode, paused, in photo mode, won and lost.</summary>
    private void WalkLevels()
    {
        for (int level = 0; LevelCatalog.IsPlayable(level); level++)
        {
            WalkLevel(level);
        }
    }

    /// <summary>Each machine's work mode, with driving between them.</summary>
    private void WalkModes(string name, string suffix)
    {
        foreach (string work in new[] { "Excavator button", "Truck button", "Loader button" })
        {
            if (FindButton("Drive button") != null)
            {
                Tap("Drive button", name);
                Wait(0.5f);
                SnapAtLargest($"{name}, drive{suffix}");
            }
            if (FindButton(work) != null)
            {
                Tap(work, name);
                Wait(0.5f);
                SnapAtLargest($"{name}, {work.Replace(" button", "", StringComparison.Ordinal).ToLowerInvariant()}{suffix}");
            }
        }
    }

    /// <summary>The screen as it is, then again at the largest HUD scale.</summary>
    private void SnapAtLargest(string screen)
    {
        Snap(screen);
        Runtime.Settings.SetFloat(PlayerSettings.UiScale.Key, PlayerSettings.UiScale.Max);
        _host.Step(2);
        Snap($"{screen}, HUD 150%");
        HudDrawnAtLargest(screen);
        Runtime.Settings.DeleteKey(PlayerSettings.UiScale.Key);
        _host.Step(2);
    }

    /// <summary>At the walk's 16:9 size the HUD is drawn at the whole largest scale, not a smaller one it fell back to.</summary>
    private void HudDrawnAtLargest(string screen)
    {
        foreach (var canvas in Runtime.FindObjectsOfType<Canvas>().Where(c => c.GetComponent<UiScaleSetting>() != null))
        {
            if (MathF.Abs(canvas.UserScale - PlayerSettings.UiScale.Max) > 0.001f)
            {
                _faults.Add(new UiFault(screen, "1280x720", $"'{canvas.SceneObject.Name}' is drawn at {canvas.UserScale:0.###}, not at the largest scale {PlayerSettings.UiScale.Max:0.###}"));
            }
        }
    }

    private void WalkLevel(int level)
    {
        var settings = new SettingsStore();
        // Level 0 shows the first start's how-to page; the others start as on a later play.
        if (level != 0)
        {
            settings.SetInt(FirstInstructions.SeenKey, 1);
        }
        settings.SetInt(SettingKeys.Tank1, 15);
        Open(settings, r => GameplayScene.Open(r, level));
        string name = $"level {level}";
        if (level == 0 && WaitFor(() => FindButton("Close") != null, 3f))
        {
            Snap($"{name}, first start how-to");
            Tap("Close", name);
        }
        if (!WaitFor(() => FindButton("Play button") != null, 3f))
        {
            _faults.Add(new UiFault(name, "walk", "the briefing never showed its Play button"));
            return;
        }
        if (Shown("Rifle choice"))
        {
            Snap($"{name}, rifle choice");
            Tap("Select", name);
        }
        Snap($"{name}, briefing");
        Tap("Play button", name);
        Wait(1f);
        Snap($"{name}, playing");
        // The largest HUD and text the settings offer, then back.
        Runtime.Settings.SetFloat(PlayerSettings.UiScale.Key, PlayerSettings.UiScale.Max);
        Runtime.Settings.SetInt(PlayerSettings.TextSize.Key, PlayerSettings.TextSize.Max);
        PlayerSettings.Apply(Runtime);
        _host.Step(2);
        Snap($"{name}, playing, HUD 150%, large text");
        HudDrawnAtLargest(name);
        Runtime.Settings.DeleteKey(PlayerSettings.UiScale.Key);
        Runtime.Settings.DeleteKey(PlayerSettings.TextSize.Key);
        PlayerSettings.Apply(Runtime);
        _host.Step(2);
        // The HUD as the keyboard and mouse see it (touch controls hidden), then with them on screen.
        WalkModes(name, "");
        Runtime.Settings.SetInt(PlayerSettings.OnScreenControls.Key, (int)OnScreenControlsMode.Always);
        _host.Step(2);
        Snap($"{name}, playing, touch");
        Runtime.Settings.SetFloat(PlayerSettings.UiScale.Key, PlayerSettings.UiScale.Max);
        _host.Step(2);
        Snap($"{name}, playing, touch, HUD 150%");
        HudDrawnAtLargest(name);
        Runtime.Settings.DeleteKey(PlayerSettings.UiScale.Key);
        _host.Step(2);
        WalkModes(name, ", touch");
        if (level == 2)
        {
            foreach (string steering in DrivingHud.ModeNames)
            {
                if (Tap($"Mode {steering}", name))
                {
                    Snap($"{name}, steering {steering}, touch");
                }
            }
            Tap("Mode Buttons", name);
        }
        Runtime.Settings.SetInt(PlayerSettings.OnScreenControls.Key, (int)OnScreenControlsMode.Auto);
        _host.Step(2);
        if (LevelCatalog.Get(level).Mode == LevelMode.Hunting)
        {
            _host.SetMouseButton(1, true);
            Wait(1f);
            SnapAtLargest($"{name}, scoped");
            _host.SetMouseButton(1, false);
            Wait(0.5f);
        }
        if (level == 10 && ShootNearestDeer())
        {
            // The kill shot's camera follows the bullet in slow time; a second press of fire skips it.
            Wait(0.2f);
            SnapAtLargest($"{name}, bullet camera");
            PressButton(InputNames.Fire1);
            Wait(0.5f);
        }
        Tap("Pause button", name);
        Snap($"{name}, paused");
        foreach (string leave in new[] { "Restart", "Home" })
        {
            if (Tap(leave, name, within: "Paused panel") && Shown("Confirm dialog"))
            {
                Snap($"{name}, {leave.ToLowerInvariant()}?");
                Tap("No", name, within: "Confirm dialog");
            }
        }
        if (Tap("Photo", name, within: "Paused panel"))
        {
            Wait(0.3f);
            Snap($"{name}, photo mode");
            _host.TapKey(KeyCode.F10);
        }
        Tap("Resume", name, within: "Paused panel");
        Wait(0.3f);
        var manager = Runtime.FindObjectsOfType<GameManager1>().FirstOrDefault();
        if (level is 2 or 10 && manager != null)
        {
            manager.OnSuccess();
            Wait(1f);
            Snap($"{name}, success with advert");
            CloseInterstitial();
            Snap($"{name}, success");
            manager.OnSuccessRate();
            _host.Step();
            Snap($"{name}, rate prompt");
        }
        else if (level is 3 or 11 && manager != null)
        {
            manager.OnFail();
            Wait(1f);
            CloseInterstitial();
            Snap($"{name}, failure");
        }
    }
}
