using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.State;

/// <summary>
/// A stored number with its default and range; a value read from the file is clamped into the
/// range, or, where a value far outside means nothing chosen (<paramref name="OutsideReadsDefault"/>), read as the default.
/// </summary>
public sealed record FloatSetting(string Key, float Default, float Min, float Max, bool OutsideReadsDefault = false)
{
    public float Read(SettingsStore store)
    {
        float v = store.GetFloat(Key, float.NaN);
        if (float.IsNaN(v) && store.HasKey(Key))
        {
            // A hand-edited file may hold the number as an integer.
            int i = store.GetInt(Key, int.MinValue);
            v = i == int.MinValue ? float.NaN : i;
        }
        return !float.IsFinite(v) ? Default
            : v >= Min && v <= Max ? v
            : OutsideReadsDefault ? Default : Math.Clamp(v, Min, Max);
    }

    public void Write(SettingsStore store, float value) => store.SetFloat(Key, float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default);
}

/// <summary>
/// A stored whole number (a switch or a choice from a list) with its default and range. A value
/// outside the range is clamped into it, or, for a list whose ends mean nothing near it
/// (<paramref name="OutsideReadsDefault"/>), read as the default.
/// </summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max, bool OutsideReadsDefault = false)
{
    public int Read(SettingsStore store)
    {
        int v = store.GetInt(Key, Default);
        return v >= Min && v <= Max ? v : OutsideReadsDefault ? Default : Math.Clamp(v, Min, Max);
    }

    /// <summary>Why the stored value is not one this setting takes (absent is fine); null when it is.</summary>
    public string? Problem(SettingsStore store)
    {
        if (!store.HasKey(Key))
        {
            return null;
        }
        int v = store.GetInt(Key, int.MinValue);
        if (v == int.MinValue && store.GetInt(Key, int.MaxValue) == int.MaxValue)
        {
            return $"setting {Key} is not a whole number; using {Default}";
        }
        return v < Min || v > Max ? $"setting {Key} = {v} is outside {Min}..{Max}; using {Read(store)}" : null;
    }

    public bool IsOn(SettingsStore store) => Read(store) != 0;

    public void Write(SettingsStore store, int value) => store.SetInt(Key, Math.Clamp(value, Min, Max));
}

/// <summary>
/// The player's options in settings.json: sound, window, looking and aiming, steering, the frame
/// time read-out. <see cref="Apply"/> hands them to the runtime; it runs at start and after every change.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The window sizes offered; the first is the game's usual size (set before the setting that indexes it).</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (1024, 576), (2560, 1440)];

    public static readonly FloatSetting MasterVolume = new("MasterVolume", 0.8f, 0f, 1f);
    public static readonly FloatSetting MusicVolume = new("MusicVolume", 0.6f, 0f, 1f);
    public static readonly FloatSetting EffectsVolume = new("EffectsVolume", 1f, 0f, 1f);
    public static readonly IntSetting Fullscreen = new("Fullscreen", 0, 0, 1);
    public static readonly IntSetting WindowSize = new("WindowSize", 0, 0, WindowSizes.Length - 1);
    public static readonly IntSetting VSync = new("VSync", 1, 0, 1);
    public static readonly FloatSetting LookSensitivity = new("LookSensitivity", 1f, 0.2f, 3f);
    public static readonly IntSetting InvertLook = new("InvertLook", 0, 0, 1);
    public static readonly FloatSetting AimSensitivity = new("AimSensitivity", 1f, 0.2f, 3f);
    public static readonly IntSetting InvertAim = new("InvertAim", 0, 0, 1);

    /// <summary>The scope: 0 a press raises and the next lowers it, 1 up while the button is held.</summary>
    public static readonly IntSetting ScopeMode = new("ScopeMode", 0, 0, 1);

    /// <summary>The look through the scope on top of its slowing by the magnification.</summary>
    public static readonly FloatSetting ScopedSensitivity = new("ScopedSensitivity", 1f, 0.2f, 3f);

    /// <summary>Floating health bars over the animals: 1 shown, 0 hidden.</summary>
    public static readonly IntSetting HealthBars = new("HealthBars", 1, 0, 1);

    public static readonly string[] ScopeModeNames = ["Toggle", "Hold"];

    /// <summary>The steering picked at a level's start: 0 buttons, 1 tilt, 2 wheel, 3 stick.</summary>
    public static readonly IntSetting SteeringMode = new("SteeringMode", 2, 0, 3);
    public static readonly IntSetting ShowFrameTime = new("ShowFrameTime", 0, 0, 1);

    /// <summary>When a kill shot cuts to the bullet camera: 0 never, 1 head shots and long shots, 2 every kill.</summary>
    public static readonly IntSetting BulletCamera = new("BulletCamera", 2, 0, 2, OutsideReadsDefault: true);

    /// <summary>What the settings screen calls each <see cref="BulletCamera"/> value.</summary>
    public static readonly string[] BulletCameraNames = ["Off", "Long shots and head shots", "Every kill"];

    /// <summary>Below this a kill is no long shot: the camera's choice 1 shows only head shots there.</summary>
    public const float LongShot = 50f;

    /// <summary>Whether a kill of this kind gets the bullet camera under <paramref name="choice"/> (the camera's own 8-unit floor aside).</summary>
    public static bool BulletCameraFor(int choice, float distance, bool headshot) => choice switch
    {
        0 => false,
        1 => headshot || distance > LongShot,
        _ => true,
    };

    /// <summary>The on-screen touch controls: 0 while playing by touch (Auto), 1 always, 2 never.</summary>
    public static readonly IntSetting OnScreenControls = new("OnScreenControls", 0, 0, 2, OutsideReadsDefault: true);

    public static readonly string[] OnScreenControlsNames = ["Auto", "Always", "Never"];

    /// <summary>The house adverts' pictures (banner, cards, icon): 0 draws none, the game's advert requests go on.</summary>
    public static readonly IntSetting HouseAdverts = new("HouseAdverts", 1, 0, 1);

    public static readonly string[] SteeringNames = ["Buttons", "Tilt", "Wheel", "Stick"];

    /// <summary>The language of the texts: 0 the system's (from LANG, English where it is neither), 1 English, 2 German.</summary>
    public static readonly IntSetting Language = new("Language", 0, 0, 2, OutsideReadsDefault: true);

    /// <summary>Multisampling of the frame: 0 off, 2 or 4 samples. Taken up at the next frame.</summary>
    public const string AntialiasingKey = "Antialiasing";

    /// <summary>The renderer the last start found, "software" or "hardware": it chooses the anti-aliasing default.</summary>
    public const string DetectedRendererKey = "DetectedRenderer";

    public const string SoftwareRenderer = "software";
    public const string HardwareRenderer = "hardware";

    public static readonly int[] AntialiasingChoices = [0, 2, 4];

    /// <summary>
    /// 4x on a graphics card; off on a software rasteriser, where 4x costs about half the frame, and
    /// before the renderer is known, so a first frame on a software screen pays nothing for it.
    /// </summary>
    public static int DefaultAntialiasing(SettingsStore store) => store.GetString(DetectedRendererKey) == HardwareRenderer ? 4 : 0;

    /// <summary>The stored choice; absent, of the wrong kind or not one of the choices reads as the renderer's default.</summary>
    public static int Antialiasing(SettingsStore store)
    {
        int v = store.GetInt(AntialiasingKey, -1);
        return Array.IndexOf(AntialiasingChoices, v) >= 0 ? v : DefaultAntialiasing(store);
    }

    /// <summary>"Off", "2x" or "4x".</summary>
    public static string AntialiasingName(int samples) => samples == 0 ? "Off" : samples.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";

    /// <summary>Sun shadows: 0 off (a soft blob under each machine and animal), 1 low, 2 high. Taken up at the next frame.</summary>
    public const string ShadowsKey = "Shadows";

    public static readonly string[] ShadowsNames = ["Off", "Low", "High"];

    /// <summary>High on a graphics card; low on a software rasteriser and before the renderer is known.</summary>
    public static int DefaultShadows(SettingsStore store) => store.GetString(DetectedRendererKey) == HardwareRenderer ? 2 : 1;

    /// <summary>The stored choice; absent, of the wrong kind or out of 0..2 reads as the renderer's default.</summary>
    public static int Shadows(SettingsStore store)
    {
        int v = store.GetInt(ShadowsKey, -1);
        return v is >= 0 and <= 2 ? v : DefaultShadows(store);
    }

    /// <summary>The hunter's view across the screen in degrees, before the scope or binoculars narrow it.</summary>
    public static readonly FloatSetting HunterFieldOfView = new("HunterFieldOfView", 60f, 60f, 100f, OutsideReadsDefault: true);

    /// <summary>The driving camera's view in degrees (the working cameras keep theirs).</summary>
    public static readonly FloatSetting ChaseFieldOfView = new("ChaseFieldOfView", 55f, 50f, 90f, OutsideReadsDefault: true);

    /// <summary>How large the level's on-screen parts are drawn: the clock, hints, buttons and sticks.</summary>
    public static readonly FloatSetting UiScale = new("UiScale", 1f, 0.8f, 1.5f, OutsideReadsDefault: true);

    /// <summary>The text everywhere: 0 small, 1 as laid out, 2 large (a text grows only as far as its box holds it).</summary>
    public static readonly IntSetting TextSize = new("TextSize", 1, 0, 2, OutsideReadsDefault: true);

    /// <summary>What each <see cref="TextSize"/> multiplies a font size by.</summary>
    public static readonly float[] TextSizeScales = [0.9f, 1f, 1.2f];

    /// <summary>The world's brightness as a gamma: above 1 lifts the dark parts, below 1 deepens them.</summary>
    public static readonly FloatSetting Brightness = new("Brightness", 1f, 0.6f, 1.6f, OutsideReadsDefault: true);

    /// <summary>The markers' colours (guide arrow, checkpoints, health bars, focus): 0 the usual, 1–3 for a colour vision.</summary>
    public static readonly IntSetting ColourBlindMode = new("ColourBlindMode", 0, 0, 3, OutsideReadsDefault: true);

    public static IReadOnlyList<FloatSetting> Floats { get; } = [MasterVolume, MusicVolume, EffectsVolume, LookSensitivity, AimSensitivity, ScopedSensitivity, HunterFieldOfView, ChaseFieldOfView, UiScale, Brightness];
    public static IReadOnlyList<IntSetting> Ints { get; } = [Fullscreen, WindowSize, VSync, InvertLook, InvertAim, SteeringMode, ShowFrameTime, ScopeMode, HealthBars, BulletCamera, OnScreenControls, HouseAdverts, Language, TextSize, ColourBlindMode];

    /// <summary>Everything stored, into the runtime: at start.</summary>
    public static void ApplyAtStart(GameRuntime runtime)
    {
        Apply(runtime);
        ApplySteering(runtime);
    }

    /// <summary>The default steering for the next level; only when it is chosen, so a mode picked in a level stays.</summary>
    public static void ApplySteering(GameRuntime runtime) => GlobalScripts.DriveSetting = SteeringMode.Read(runtime.Settings);

    /// <summary>Sound, window and look as stored, into the runtime.</summary>
    public static void Apply(GameRuntime runtime)
    {
        var s = runtime.Settings;
        runtime.Audio.MasterVolume = MasterVolume.Read(s);
        runtime.Audio.MusicVolume = MusicVolume.Read(s);
        runtime.Audio.EffectsVolume = EffectsVolume.Read(s);
        var (w, h) = WindowSizes[WindowSize.Read(s)];
        runtime.Display.Request(w, h, Fullscreen.IsOn(s), VSync.IsOn(s));
        runtime.Input.LookSensitivity = LookSensitivity.Read(s);
        runtime.Input.InvertLookY = InvertLook.IsOn(s);
        runtime.Input.AimSensitivity = AimSensitivity.Read(s);
        runtime.Input.InvertAimY = InvertAim.IsOn(s);
        runtime.TextScale = TextSizeScales[TextSize.Read(s)];
        runtime.Display.Gamma = Brightness.Read(s);
    }

    /// <summary>Every option back to its default (progress and the other keys stay).</summary>
    public static void ResetToDefaults(GameRuntime runtime)
    {
        foreach (var f in Floats)
        {
            f.Write(runtime.Settings, f.Default);
        }
        foreach (var i in Ints)
        {
            i.Write(runtime.Settings, i.Default);
        }
        // Back to the renderer's own default.
        runtime.Settings.DeleteKey(AntialiasingKey);
        runtime.Settings.DeleteKey(ShadowsKey);
        ApplyAtStart(runtime);
    }

    /// <summary>What the on-foot aim multiplies its look input by, across and up (up is negative when inverted).</summary>
    public static Vector2 AimScale(SettingsStore store)
    {
        float k = AimSensitivity.Read(store);
        return new Vector2(k, InvertAim.IsOn(store) ? -k : k);
    }
}
