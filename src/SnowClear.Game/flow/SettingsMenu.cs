using System.Globalization;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// The settings screen over a menu or the pause panel: every change is stored and applied at once
/// (a volume is heard while the slider moves); Esc or Back closes it.
/// </summary>
public class SettingsMenu : Script
{
    public SceneObject? panel;
    public Slider? master;
    public Slider? music;
    public Slider? effects;
    public Slider? look;
    public Slider? aim;
    public Slider? scoped;
    public Text? scopedValue;
    public Text? scopeModeLabel;
    public Text? healthBarsLabel;
    public Text? masterValue;
    public Text? musicValue;
    public Text? effectsValue;
    public Text? lookValue;
    public Text? aimValue;
    public Text? fullscreenLabel;
    public Text? sizeLabel;
    public Text? vsyncLabel;
    public Text? invertLookLabel;
    public Text? invertAimLabel;
    public Text? steeringLabel;
    public Text? frameTimeLabel;
    public Text? antialiasingLabel;
    public Text? bulletCameraLabel;
    public Text? onScreenControlsLabel;
    public Text? houseAdvertsLabel;
    public Slider? hunterFov;
    public Text? hunterFovValue;
    public Slider? chaseFov;
    public Text? chaseFovValue;
    public Slider? brightness;
    public Text? brightnessValue;
    public Slider? uiScale;
    public Text? uiScaleValue;
    public Text? textSizeLabel;
    public Text? colourBlindLabel;

    /// <summary>The screen's pages and the tabs that show them, in the same order.</summary>
    public SceneObject[] pages = [];
    public Image[] tabs = [];
    public static readonly Color TabColor = new(0.32f, 0.36f, 0.44f);
    public static readonly Color ShownTabColor = new(0.16f, 0.45f, 0.78f);
    public Text? languageLabel;

    /// <summary>Says when the driver draws with other anti-aliasing than the one chosen (fewer or more samples).</summary>
    public Text? antialiasingNote;
    public Text? shadowsLabel;
    public AudioClip? buttonSound;

    /// <summary>Asks before Reset to defaults; without one the reset is at once.</summary>
    public Confirmation? confirm;

    /// <summary>Opened from the pause panel: what to show again on closing.</summary>
    public SceneObject? returnTo;

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Start()
    {
        Bind(master, PlayerSettings.MasterVolume, masterValue, Percent);
        Bind(music, PlayerSettings.MusicVolume, musicValue, Percent);
        Bind(effects, PlayerSettings.EffectsVolume, effectsValue, Percent);
        Bind(look, PlayerSettings.LookSensitivity, lookValue, Times);
        Bind(aim, PlayerSettings.AimSensitivity, aimValue, Times);
        Bind(scoped, PlayerSettings.ScopedSensitivity, scopedValue, Times);
        Bind(hunterFov, PlayerSettings.HunterFieldOfView, hunterFovValue, Degrees);
        Bind(chaseFov, PlayerSettings.ChaseFieldOfView, chaseFovValue, Degrees);
        Bind(brightness, PlayerSettings.Brightness, brightnessValue, Gamma);
        Bind(uiScale, PlayerSettings.UiScale, uiScaleValue, Percent);
        ShowPage(0, quiet: true);
        Refresh();
        if (reopenAfterLanguage && returnTo == null)
        {
            reopenAfterLanguage = false;
            panel?.SetActive(true);
        }
    }

    /// <summary>Shows one page of the screen and lights its tab.</summary>
    public void ShowPage(int page) => ShowPage(page, quiet: false);

    private void ShowPage(int page, bool quiet)
    {
        if (!quiet)
        {
            Click();
        }
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
        }
        for (int i = 0; i < tabs.Length; i++)
        {
            tabs[i].Color = i == page ? ShownTabColor : TabColor;
        }
    }

    public void NextTextSize(int step) => Cycle(PlayerSettings.TextSize, step);

    public void NextColourBlindMode(int step) => Cycle(PlayerSettings.ColourBlindMode, step);

    /// <summary>
    /// Whether the screen was open at the previous Update.
    /// </summary>
    private bool _wasOpen;

    protected override void Update()
    {
        // The window takes a new choice up at the next frame; the note follows what it got.
        if (IsOpen && (Runtime.Display.AntialiasingAsked, Runtime.Display.Antialiasing) != _noteFor)
        {
            ShowRunningAntialiasing(PlayerSettings.Antialiasing(Settings));
        }
        // Back from the key lists by Esc shows this screen again in the same frame: that Esc is spent.
        bool was = _wasOpen;
        _wasOpen = IsOpen;
        if (was && IsOpen && Input.GetKeyDown(KeyCode.Escape) && Runtime.Ui.KeysReach(panel))
        {
            Close();
            _wasOpen = false;
        }
    }

    public void Open(SceneObject? from)
    {
        Click();
        returnTo = from;
        from?.SetActive(false);
        Refresh();
        ShowPage(0, quiet: true);
        panel?.SetActive(true);
    }

    public void Close()
    {
        Click();
        panel?.SetActive(false);
        returnTo?.SetActive(true);
        // Forgotten once shown, so a second Close does not turn it on again.
        returnTo = null;
    }

    public void ToggleFullscreen() => Flip(PlayerSettings.Fullscreen);

    public void ToggleVSync() => Flip(PlayerSettings.VSync);

    public void ToggleInvertLook() => Flip(PlayerSettings.InvertLook);

    public void ToggleInvertAim() => Flip(PlayerSettings.InvertAim);

    public void ToggleFrameTime() => Flip(PlayerSettings.ShowFrameTime);

    public void ToggleScopeMode() => Flip(PlayerSettings.ScopeMode);

    public void ToggleHealthBars() => Flip(PlayerSettings.HealthBars);
    /// <summary>The adverts' pictures on or off; the game asks for its adverts either way.</summary>
    public void ToggleHouseAdverts() => Flip(PlayerSettings.HouseAdverts);

    public void NextSize(int step) => Cycle(PlayerSettings.WindowSize, step);

    /// <summary>Auto, Always, Never and round again; a level's controls follow at the next frame.</summary>
    public void NextOnScreenControls() => Cycle(PlayerSettings.OnScreenControls, 1);

    public void NextSteering(int step)
    {
        Cycle(PlayerSettings.SteeringMode, step);
        // Needed on top of Cycle, which has stored the new mode by now.
        PlayerSettings.ApplySteering(Runtime);
    }

    public void NextBulletCamera(int step) => Cycle(PlayerSettings.BulletCamera, step);

    /// <summary>
    /// System, English, Deutsch. A menu is built again at once in the new language, with this
    /// screen open; a level keeps its texts until the next screen, and the note says so.
    /// </summary>
    public void NextLanguage(int step)
    {
        Words.Forced = null;
        Cycle(PlayerSettings.Language, step);
        TakeUpLanguage();
    }

    /// <summary>Set while a menu is built again for a new language: the new one opens its settings.</summary>
    public static bool reopenAfterLanguage;

    private void TakeUpLanguage()
    {
        if (!Words.Apply(Settings))
        {
            return;
        }
        if (Scenes.ActiveSceneName == "GamePlay")
        {
            SetText(languageLabel, Words.Get("settings.language_next_screen"));
            return;
        }
        reopenAfterLanguage = true;
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    /// <summary>The next anti-aliasing choice; stored now, drawn with from the next frame.</summary>
    public void NextAntialiasing(int step)
    {
        Click();
        var choices = PlayerSettings.AntialiasingChoices;
        // The choices are looked up by value in an array, so Cycle, which steps through a
        // continuous range, does not fit. A stored value not in the array gives -1, and a step of
        // 1 then lands on the first choice.
        int at = Array.IndexOf(choices, PlayerSettings.Antialiasing(Settings));
        // Wraps both ways: with four choices, stepping -1 from position 0 gives -1, then 3.
        int next = choices[(((at + step) % choices.Length) + choices.Length) % choices.Length];
        Settings.SetInt(PlayerSettings.AntialiasingKey, next);
        Refresh();
    }

    /// <summary>The next shadow quality; stored now, drawn with from the next frame.</summary>
    public void NextShadows(int step)
    {
        Click();
        int next = (((PlayerSettings.Shadows(Settings) + step) % 3) + 3) % 3;
        Settings.SetInt(PlayerSettings.ShadowsKey, next);
        Refresh();
    }

    /// <summary>The Reset to defaults button: asks first.</summary>
    public void AskReset()
    {
        if (confirm == null)
        {
            ResetToDefaults();
            return;
        }
        confirm.Ask("<b>" + Words.Get("confirm.reset.question") + "</b>", Words.Get("confirm.reset.line"),
            Words.Get("confirm.reset.yes"), Words.Get("confirm.reset.no"), ResetToDefaults);
    }

    public void ResetToDefaults()
    {
        Click();
        PlayerSettings.ResetToDefaults(Runtime);
        Refresh();
        TakeUpLanguage();
    }

    /// <summary>Puts every control where the stored values are.</summary>
    public void Refresh()
    {
        var s = Settings;
        Show(master, PlayerSettings.MasterVolume, masterValue, Percent);
        Show(music, PlayerSettings.MusicVolume, musicValue, Percent);
        Show(effects, PlayerSettings.EffectsVolume, effectsValue, Percent);
        Show(look, PlayerSettings.LookSensitivity, lookValue, Times);
        Show(aim, PlayerSettings.AimSensitivity, aimValue, Times);
        Show(scoped, PlayerSettings.ScopedSensitivity, scopedValue, Times);
        Show(hunterFov, PlayerSettings.HunterFieldOfView, hunterFovValue, Degrees);
        Show(chaseFov, PlayerSettings.ChaseFieldOfView, chaseFovValue, Degrees);
        Show(brightness, PlayerSettings.Brightness, brightnessValue, Gamma);
        Show(uiScale, PlayerSettings.UiScale, uiScaleValue, Percent);
        SetText(textSizeLabel, Choice("settings.text_size.", PlayerSettings.TextSize.Read(s)));
        SetText(colourBlindLabel, Choice("settings.colourblind.", PlayerSettings.ColourBlindMode.Read(s)));
        SetText(scopeModeLabel, Choice("settings.scope_mode.", PlayerSettings.ScopeMode.Read(s)));
        SetText(healthBarsLabel, Words.Get(PlayerSettings.HealthBars.IsOn(s) ? "settings.shown" : "settings.hidden"));
        SetText(fullscreenLabel, Words.Get(PlayerSettings.Fullscreen.IsOn(s) ? "settings.fullscreen" : "settings.windowed"));
        var (w, h) = PlayerSettings.WindowSizes[PlayerSettings.WindowSize.Read(s)];
        SetText(sizeLabel, w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture));
        SetText(vsyncLabel, OnOff(PlayerSettings.VSync.IsOn(s)));
        SetText(invertLookLabel, OnOff(PlayerSettings.InvertLook.IsOn(s)));
        SetText(invertAimLabel, OnOff(PlayerSettings.InvertAim.IsOn(s)));
        SetText(steeringLabel, Choice("settings.steering.", PlayerSettings.SteeringMode.Read(s)));
        SetText(frameTimeLabel, OnOff(PlayerSettings.ShowFrameTime.IsOn(s)));
        SetText(bulletCameraLabel, Choice("settings.bullet_camera.", PlayerSettings.BulletCamera.Read(s)));
        SetText(onScreenControlsLabel, Choice("settings.onscreen.", PlayerSettings.OnScreenControls.Read(s)));
        SetText(houseAdvertsLabel, OnOff(PlayerSettings.HouseAdverts.IsOn(s)));
        SetText(languageLabel, Choice("settings.language.", PlayerSettings.Language.Read(s)));
        int samples = PlayerSettings.Antialiasing(s);
        SetText(antialiasingLabel, Samples(samples));
        ShowRunningAntialiasing(samples);
        SetText(shadowsLabel, Choice("settings.shadows.", PlayerSettings.Shadows(s)));
    }

    /// <summary>
    /// The asked and running sample counts the note was last written for. Update compares them with
    /// the display's and rewrites the note when either differs.
    /// </summary>
    private (int? Asked, int? Running) _noteFor = (-1, -1);

    /// <summary>What the window draws with, once it has taken the choice up, when the driver gave something else.</summary>
    private void ShowRunningAntialiasing(int chosen)
    {
        var display = Runtime.Display;
        _noteFor = (display.AntialiasingAsked, display.Antialiasing);
        SetText(antialiasingNote, display.AntialiasingAsked != chosen || display.Antialiasing is not int now || now == chosen ? ""
            : now == 0 ? Words.Get("settings.aa_none")
            : Words.Format("settings.aa_running", Samples(now)));
    }

    /// <summary>
    /// Must run once per slider, as each call adds another listener.
    /// </summary>
    private void Bind(Slider? slider, FloatSetting setting, Text? value, Func<float, string> format)
    {
        if (slider == null)
        {
            return;
        }
        slider.MinValue = setting.Min;
        slider.MaxValue = setting.Max;
        slider.OnValueChanged.AddListener(v =>
        {
            // The label is read back from the setting after the write, so it shows what was stored
            // and not the raw slider position.
            setting.Write(Settings, v);
            PlayerSettings.Apply(Runtime);
            SetText(value, format(setting.Read(Settings)));
        });
    }

    private void Show(Slider? slider, FloatSetting setting, Text? value, Func<float, string> format)
    {
        float v = setting.Read(Settings);
        // Setting the value without notifying keeps a refresh from running the listener, which
        // would write and apply the setting again.
        slider?.SetValueWithoutNotify(v);
        SetText(value, format(v));
    }

    private void Flip(IntSetting setting)
    {
        Click();
        // Written as 0 or 1, so the setting's range must include both.
        setting.Write(Settings, setting.IsOn(Settings) ? 0 : 1);
        PlayerSettings.Apply(Runtime);
        Refresh();
    }

    private void Cycle(IntSetting setting, int step)
    {
        Click();
        int count = setting.Max - setting.Min + 1;
        // Works from zero and adds Min back at the end. For a range of 1 to 3 at value 1, a step
        // of -1 gives -1, then 2 after wrapping, and 3 as the result.
        int next = setting.Min + ((((setting.Read(Settings) - setting.Min + step) % count) + count) % count);
        setting.Write(Settings, next);
        PlayerSettings.Apply(Runtime);
        Refresh();
    }

    private static string Percent(float v) => Words.Percent((int)MathF.Round(v * 100f));

    private static string Times(float v) => Words.Format("settings.times", Words.Decimal(v, 1));

    private static string OnOff(bool on) => Words.Get(on ? "settings.on" : "settings.off");

    private static string Degrees(float v) => Words.Whole(v) + "\u00b0";

    private static string Gamma(float v) => Words.Decimal(v, 2);

    private static string Choice(string prefix, int value) => Words.Get(prefix + value.ToString(CultureInfo.InvariantCulture));

    private static string Samples(int samples) => samples == 0 ? Words.Get("settings.aa_off") : Words.Format("settings.times", Words.Number(samples));

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }

    private void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
