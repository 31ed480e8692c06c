/*
 * Tests how player options are stored, read back and applied, from the raw settings file up to
 * taps on the settings screen. The theories write a JSON file into a folder of their own, open a
 * SettingsStore on it and read it through PlayerSettings. The screen tests launch a headless game,
 * tap controls by name and check the labels, the runtime and the store. Two of them then open a
 * second host on the same folder, to show that the choices came from disk. The game keeps some
 * state in statics, so these are reset after each test case and before each second start.
 */
using System.Buffers.Binary;
using SnowClear.Game.Content;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because
/// GlobalScripts and GameStatics are shared by the whole process, and a test running beside these
/// could change DriveSetting between a tap and its check.
/// </summary>
[Collection("Statics")]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory gets its own folder
    /// name and can't read a file left by another row. The folder itself is made only when
    /// something writes to it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "snowclear-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        // Tests that keep no files never make the folder, and Directory.Delete throws when the
        // path is missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Writes ConsentAd before the game launches, because a session reads its store from the start.
    /// Pass a store opened on a folder when the test needs the choices to outlive the game. The
    /// same instance is returned, so the call can be nested inside Menu.
    /// </summary>
    private static SettingsStore Answered(SettingsStore? settings = null)
    {
        settings ??= new SettingsStore();
        settings.SetInt("ConsentAd", 1);
        return settings;
    }

    /// <summary>
    /// Brings a game to the point where the main menu takes taps. A launch that doesn't reach
    /// MainMenu within the limit fails here, not later at some missing button. The last step runs
    /// one frame after the advert is closed, before the caller taps anything.
    /// </summary>
    private static GameplaySession Menu(SettingsStore settings)
    {
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        // The menu greets a returning player with an advert first.
        game.CloseInterstitial();
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// Each row gives the section of the file, the key, the value as raw JSON and the expected
    /// reading. Most plain ranges clamp, so a MasterVolume of 2.5 reads 1 and -1 reads 0, while a
    /// value of the wrong kind gives the default, so "loud" reads 0.8. A whole number filed under
    /// ints still counts for a float option: MasterVolume 1 reads 1. The groups below that carry
    /// their own comment reject a value outside the range where these would clamp it.
    /// </summary>
    [Theory]
    [InlineData("floats", "MasterVolume", "2.5", 1f)]
    [InlineData("floats", "MasterVolume", "-1", 0f)]
    [InlineData("ints", "MasterVolume", "1", 1f)]
    [InlineData("strings", "MasterVolume", "\"loud\"", 0.8f)]
    [InlineData("floats", "MusicVolume", "0.25", 0.25f)]
    [InlineData("floats", "LookSensitivity", "0", 0.2f)]
    [InlineData("floats", "AimSensitivity", "1e30", 3f)]
    [InlineData("ints", "WindowSize", "99", 4f)]
    [InlineData("ints", "WindowSize", "-3", 0f)]
    [InlineData("ints", "SteeringMode", "7", 3f)]
    [InlineData("ints", "Fullscreen", "5", 1f)]
    [InlineData("floats", "VSync", "0.5", 1f)]
    [InlineData("ints", "ShowFrameTime", "1", 1f)]
    [InlineData("ints", "ScopeMode", "7", 1f)]
    [InlineData("strings", "ScopeMode", "\"hold\"", 0f)]
    [InlineData("floats", "ScopedSensitivity", "-2", 0.2f)]
    [InlineData("strings", "ScopedSensitivity", "\"fast\"", 1f)]
    [InlineData("ints", "ScopedSensitivity", "2", 2f)]
    [InlineData("ints", "HealthBars", "-1", 0f)]
    [InlineData("floats", "HealthBars", "0.5", 1f)]
    // A choice from a list: anything but one of its values reads as the default, every kill.
    [InlineData("ints", "BulletCamera", "0", 0f)]
    [InlineData("ints", "BulletCamera", "1", 1f)]
    [InlineData("ints", "BulletCamera", "7", 2f)]
    [InlineData("ints", "BulletCamera", "-1", 2f)]
    [InlineData("floats", "BulletCamera", "0.5", 2f)]
    [InlineData("strings", "BulletCamera", "\"off\"", 2f)]
    [InlineData("ints", "OnScreenControls", "2", 2f)]
    [InlineData("ints", "OnScreenControls", "3", 0f)]
    [InlineData("ints", "OnScreenControls", "-1", 0f)]
    [InlineData("strings", "OnScreenControls", "\"never\"", 0f)]
    [InlineData("floats", "OnScreenControls", "1.5", 0f)]
    [InlineData("ints", "HouseAdverts", "-3", 0f)]
    [InlineData("strings", "HouseAdverts", "\"off\"", 1f)]
    // The view, brightness, HUD scale, text size and colours: a value outside the range is no choice and reads as the default.
    [InlineData("floats", "HunterFieldOfView", "90", 90f)]
    [InlineData("ints", "HunterFieldOfView", "100", 100f)]
    [InlineData("floats", "HunterFieldOfView", "500", 60f)]
    [InlineData("floats", "HunterFieldOfView", "59.5", 60f)]
    [InlineData("strings", "HunterFieldOfView", "\"wide\"", 60f)]
    [InlineData("floats", "ChaseFieldOfView", "75", 75f)]
    [InlineData("floats", "ChaseFieldOfView", "10", 55f)]
    [InlineData("floats", "ChaseFieldOfView", "-1e30", 55f)]
    [InlineData("floats", "UiScale", "1.5", 1.5f)]
    [InlineData("floats", "UiScale", "0.5", 1f)]
    [InlineData("ints", "UiScale", "3", 1f)]
    [InlineData("floats", "Brightness", "1.4", 1.4f)]
    [InlineData("floats", "Brightness", "0", 1f)]
    [InlineData("strings", "Brightness", "\"bright\"", 1f)]
    [InlineData("ints", "TextSize", "2", 2f)]
    [InlineData("ints", "TextSize", "5", 1f)]
    [InlineData("floats", "TextSize", "0.5", 1f)]
    [InlineData("ints", "ColourBlindMode", "3", 3f)]
    [InlineData("ints", "ColourBlindMode", "4", 0f)]
    [InlineData("ints", "ColourBlindMode", "-1", 0f)]
    [InlineData("strings", "ColourBlindMode", "\"tritan\"", 0f)]
    // The language: System (0), English (1), Deutsch (2); anything else is the system's.
    [InlineData("ints", "Language", "2", 2f)]
    [InlineData("ints", "Language", "3", 0f)]
    [InlineData("ints", "Language", "-1", 0f)]
    [InlineData("strings", "Language", "\"de\"", 0f)]
    [InlineData("floats", "Language", "1.5", 0f)]
    public void AStoredValueIsReadBackClampedIntoItsRangeOrAsTheDefault(string section, string key, string json, float expected)
    {
        Directory.CreateDirectory(_dir);
        string progress = "\"Tank1\": 4";
        // The ints case puts the value beside the progress in one object, since a second "ints"
        // object would repeat the key. So ints, WindowSize, 99 gives {"ints": {"WindowSize": 99,
        // "Tank1": 4}}, and floats, MusicVolume, 0.25 gives {"ints": {"Tank1": 4}, "floats":
        // {"MusicVolume": 0.25}}.
        string body = section == "ints"
            ? $"\"ints\": {{\"{key}\": {json}, {progress}}}"
            : $"\"ints\": {{{progress}}}, \"{section}\": {{\"{key}\": {json}}}";
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{" + body + "}");
        // Opened only after the file is written, so what it holds comes from that file.
        var store = new SettingsStore(_dir);

        // The key is looked for among the float options first and then among the int ones, whose
        // reading widens to float. Single throws when no option has the key, so a mistyped key
        // fails its row.
        float read = PlayerSettings.Floats.FirstOrDefault(f => f.Key == key) is { } f ? f.Read(store) : PlayerSettings.Ints.Single(i => i.Key == key).Read(store);

        Assert.Equal(expected, read, 4);
        // A bad option never costs the player's progress.
        Assert.Equal(4, store.GetInt("Tank1"));
    }

    /// <summary>
    /// Only a whole number of 0, 2 or 4 counts as a choice. Anything else falls back to the
    /// renderer's default, which is 4 for "hardware" and 0 for another name, a wrong type or none.
    /// So a stored 3 reads 4 under hardware and 0 under software, and 4.0 under software reads 0
    /// because it is filed with the floats.
    /// </summary>
    [Theory]
    // stored anti-aliasing (JSON, null for none), renderer found at the last start (null for none), read
    [InlineData(null, null, 0)]
    [InlineData(null, "\"software\"", 0)]
    [InlineData(null, "\"hardware\"", 4)]
    [InlineData(null, "\"quantum\"", 0)]
    [InlineData(null, "7", 0)]
    [InlineData("4", "\"software\"", 4)]
    [InlineData("0", "\"hardware\"", 0)]
    [InlineData("2", "\"software\"", 2)]
    [InlineData("2", "\"hardware\"", 2)]
    [InlineData("3", "\"hardware\"", 4)]
    [InlineData("3", "\"software\"", 0)]
    [InlineData("8", "\"hardware\"", 4)]
    [InlineData("-4", "\"hardware\"", 4)]
    [InlineData("4.0", "\"software\"", 0)]
    [InlineData("\"4x\"", "\"hardware\"", 4)]
    public void AntiAliasingReadsAsTheRenderersDefaultUnlessAChoiceIsStored(string? stored, string? renderer, int expected)
    {
        var store = StoreWith(PlayerSettings.AntialiasingKey, stored, renderer);

        Assert.Equal(expected, PlayerSettings.Antialiasing(store));
        Assert.Equal(4, store.GetInt("Tank1"));
    }

    /// <summary>
    /// The fallback is 2 for "hardware" and 1 otherwise. The row with -1 under software tells a
    /// fallback from a clamp: it reads 1, where clamping to the lowest choice would give 0.
    /// </summary>
    [Theory]
    // stored shadows (JSON, null for none), renderer found at the last start (null for none), read
    [InlineData(null, null, 1)]
    [InlineData(null, "\"software\"", 1)]
    [InlineData(null, "\"hardware\"", 2)]
    [InlineData("0", "\"hardware\"", 0)]
    [InlineData("2", "\"software\"", 2)]
    [InlineData("3", "\"hardware\"", 2)]
    [InlineData("-1", "\"software\"", 1)]
    [InlineData("1.5", "\"hardware\"", 2)]
    [InlineData("\"High\"", "\"software\"", 1)]
    public void ShadowsReadAsTheRenderersDefaultUnlessAChoiceIsStored(string? stored, string? renderer, int expected)
    {
        var store = StoreWith(PlayerSettings.ShadowsKey, stored, renderer);

        Assert.Equal(expected, PlayerSettings.Shadows(store));
        Assert.Equal(4, store.GetInt("Tank1"));
    }

    /// <summary>A settings file holding Tank1 = 4, <paramref name="key"/> as stored and the renderer found last.</summary>
    private SettingsStore StoreWith(string key, string? stored, string? renderer)
    {
        // The values are collected as ready JSON pairs and sorted into sections at the end. A null
        // adds no pair at all, which is how the rows express an option that was never stored.
        Directory.CreateDirectory(_dir);
        var values = new List<string> { "\"Tank1\": 4" };
        if (stored != null)
        {
            values.Add($"\"{key}\": {stored}");
        }
        if (renderer != null)
        {
            values.Add($"\"{PlayerSettings.DetectedRendererKey}\": {renderer}");
        }
        // The store files each value under its kind; a value under the wrong kind is dropped by name.
        string Section(string kind, Func<string, bool> pick) => $"\"{kind}\": {{{string.Join(", ", values.Where(pick))}}}";
        // Cuts at the first colon, so "Tank1": 4 gives 4. For a string the quotes stay on, and the
        // strings filter below relies on them.
        static string Value(string pair) => pair[(pair.IndexOf(':') + 1)..].Trim();
        // The form of the text picks the section: whole numbers go to ints, anything with a point
        // to floats, anything opening with a quote to strings. So 4.0 lands in floats only, since
        // int.TryParse refuses the point. Keep points out of quoted test values, or they match two
        // filters. A section with no match is written as an empty object.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{"
            + Section("ints", v => int.TryParse(Value(v), out _)) + ", "
            + Section("floats", v => Value(v).Contains('.')) + ", "
            + Section("strings", v => Value(v).StartsWith('"')) + "}");
        return new SettingsStore(_dir);
    }

    [Fact]
    public void EveryRowsControlStartsWhereTheOthersOfItsColumnDoAndEveryPickerIsAsWide()
    {
        var game = Menu(Answered());
        game.Tap("Settings");
        var screen = game.Host.Input.ScreenSize;
        // Measures on each call, in screen units, so it gives the layout of the moment. The named
        // object must carry a UiRect.
        Rect On(string name) => game.Find(name).GetComponent<UiRect>()!.GetScreenRect(screen);
        // The first name in each list is the reference the others are measured against. A new row
        // on the first page needs its leftmost control added here to be covered.
        string[][] columns =
        [
            ["Master volume slider", "Window button", "Size <", "Anti-aliasing <", "Language <"],
            ["Look sensitivity slider", "Invert look button", "Default steering <", "Health bars button", "Bullet camera <", "House adverts button"],
        ];
        foreach (var column in columns)
        {
            float left = On(column[0]).X;
            Assert.All(column, name => Assert.Equal(left, On(name).X, 0.5f));
        }
        // A picker is as wide as the distance from the left edge of its < to the right edge of its
        // >. With < at 100 and > at 300, 40 wide, that is 300 + 40 - 100 = 240.
        float width = On("Size >").X + On("Size >").Width - On("Size <").X;
        foreach (var picker in new[] { "Anti-aliasing", "Language", "Default steering", "Bullet camera" })
        {
            Assert.Equal(width, On(picker + " >").X + On(picker + " >").Width - On(picker + " <").X, 0.5f);
        }

        // The second page's pickers line up with the first page's.
        float sizeLeft = On("Size <").X;
        // The left edge above is taken before this tap because the tap swaps the page. The width
        // measured on the first page is carried over in the same way.
        game.Tap("Display tab");
        Assert.Equal(sizeLeft, On("Shadows <").X, 0.5f);
        Assert.Equal(width, On("Shadows >").X + On("Shadows >").Width - On("Shadows <").X, 0.5f);
    }

    [Fact]
    public void EveryChangeOnTheScreenIsStoredAppliedAtOnceAndComesBackOnTheNextStart()
    {
        // The store is opened on the folder so that the second start further down can read what
        // this game saved. The test is one long story: each block starts from the values the block
        // before it left.
        var game = Menu(Answered(new SettingsStore(_dir)));
        game.Tap("Settings");
        Assert.True(game.IsShown("Settings screen"));

        var menu = game.Runtime.FindObjectOfType<SettingsMenu>()!;
        // Setting Value on a slider takes the same path as a drag, and no frame is stepped before
        // the checks, so the change has to be applied at once. Master is set after music to show
        // that the music volume stays 0.3 and isn't multiplied by 0.5.
        menu.music!.Value = 0.3f;
        menu.master!.Value = 0.5f;
        Assert.Equal(0.3f, game.Runtime.Audio.MusicVolume, 4);
        Assert.Equal(0.5f, game.Runtime.Audio.MasterVolume, 4);
        Assert.Equal("30%", menu.musicValue!.Content);

        // Taken before the taps, so the later check can show that the display settings were
        // touched and not merely equal to what is expected.
        int version = game.Runtime.Display.Version;
        game.Tap("Window button");
        game.Tap("Size >");
        game.Tap("Vertical sync button");
        game.Tap("Invert look button");
        game.Tap("Default steering <");
        // Five taps in all go round a three-way button: Always (1), then Never and Auto (0), then
        // Always and Never (2). Ending on 2 leaves a value that differs from the default for the
        // second start to find.
        game.Tap("On-screen controls button");
        Assert.Equal("Always", menu.onScreenControlsLabel!.Content);
        game.Tap("On-screen controls button");
        game.Tap("On-screen controls button");
        Assert.Equal("Auto", menu.onScreenControlsLabel.Content);
        game.Tap("On-screen controls button");
        game.Tap("On-screen controls button");
        Assert.Equal(2, PlayerSettings.OnScreenControls.Read(game.Settings));
        Assert.True(game.Runtime.Display is { Fullscreen: true, Width: 1600, Height: 900, VSync: false });
        Assert.True(game.Runtime.Display.Version > version);
        Assert.True(game.Runtime.Input.InvertLookY);
        Assert.Equal(1, GlobalScripts.DriveSetting);
        Assert.Equal("Fullscreen", menu.fullscreenLabel!.Content);
        Assert.Equal("Tilt", menu.steeringLabel!.Content);

        // The bullet camera: every kill, then the best shots (head shots and long ones), then off.
        Assert.Equal("Every kill", menu.bulletCameraLabel!.Content);
        // The picker starts at 2 and wraps both ways: < gives 1, then 0, then 2 again, and the
        // last > goes from 2 round to 0. The stored 0 is what the second start is checked against.
        game.Tap("Bullet camera <");
        Assert.Equal(1, game.Settings.GetInt(PlayerSettings.BulletCamera.Key));
        Assert.Equal("Best shots", menu.bulletCameraLabel.Content);
        game.Tap("Bullet camera <");
        Assert.Equal("Off", menu.bulletCameraLabel.Content);
        game.Tap("Bullet camera <");
        game.Tap("Bullet camera >");
        Assert.Equal(0, game.Settings.GetInt(PlayerSettings.BulletCamera.Key));

        // Anti-aliasing cycles Off, 2x, 4x and is stored at once; the window takes it up at the next
        // frame, and once it has, the note says so only when the driver draws with something else.
        var display = game.Runtime.Display;
        // The test reports for the window here: the first number is the anti-aliasing asked for,
        // the second what is really drawn. The frame stepped after each report lets the screen
        // refresh its note.
        display.ShowAntialiasing(0, 0);
        game.Host.Step();
        Assert.Equal("Off", menu.antialiasingLabel!.Content);
        Assert.Equal("", menu.antialiasingNote!.Content);
        game.Tap("Anti-aliasing >");
        // A fallback of -1 tells a missing key from a stored Off, which is 0.
        Assert.Equal(2, game.Settings.GetInt(PlayerSettings.AntialiasingKey, -1));
        Assert.Equal("2x", menu.antialiasingLabel.Content);
        // The last report still speaks of 0 while the choice is now 2, so it says nothing about
        // this choice and the note stays empty.
        Assert.Equal("", menu.antialiasingNote.Content);
        display.ShowAntialiasing(2, 4);
        game.Host.Step();
        Assert.Equal("Drawing with 4x here", menu.antialiasingNote.Content);
        game.Tap("Anti-aliasing >");
        Assert.Equal("4x", menu.antialiasingLabel.Content);
        display.ShowAntialiasing(4, 0);
        game.Host.Step();
        Assert.Equal("Not available here: drawing without", menu.antialiasingNote.Content);
        // From 4x the taps give 2x, Off and then 4x again by wrapping. The > after them wraps the
        // other way, from 4x to Off.
        game.Tap("Anti-aliasing <");
        game.Tap("Anti-aliasing <");
        game.Tap("Anti-aliasing <");
        Assert.Equal(4, game.Settings.GetInt(PlayerSettings.AntialiasingKey, -1));
        game.Tap("Anti-aliasing >");
        Assert.Equal(0, game.Settings.GetInt(PlayerSettings.AntialiasingKey, -1));
        display.ShowAntialiasing(0, 0);
        game.Host.Step();
        Assert.Equal("", menu.antialiasingNote.Content);

        // Shadows, on the view page, cycle Off, Low, High from the renderer's default (low before it is known).
        game.Tap("Display tab");
        Assert.Equal("Low", menu.shadowsLabel!.Content);
        game.Tap("Shadows >");
        Assert.Equal(2, game.Settings.GetInt(PlayerSettings.ShadowsKey, -1));
        Assert.Equal("High", menu.shadowsLabel.Content);
        game.Tap("Shadows >");
        Assert.Equal("Off", menu.shadowsLabel.Content);
        // From Off the first tap wraps to High (2) and the second gives Low (1). Low was only the
        // default before, and now it is a stored choice.
        game.Tap("Shadows <");
        game.Tap("Shadows <");
        Assert.Equal(1, game.Settings.GetInt(PlayerSettings.ShadowsKey, -1));
        game.Tap("General tab");

        // Esc leaves the screen, not the game.
        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step();
        Assert.False(game.IsShown("Settings screen"));
        Assert.False(game.IsShown("Exit dialog"));

        // A new start from the same folder applies what was stored before any screen opens.
        GameStatics.Reset();
        // The statics are reset before this, so the DriveSetting check below speaks for the stored
        // value and not for what the first game left in memory.
        var next = new HeadlessHost(GameBuildList.Scenes, new SettingsStore(_dir));
        PlayerSettings.ApplyAtStart(next.Runtime);
        Assert.Equal(0.3f, next.Runtime.Audio.MusicVolume, 4);
        Assert.Equal(0.5f, next.Runtime.Audio.MasterVolume, 4);
        Assert.True(next.Runtime.Display is { Fullscreen: true, Width: 1600, VSync: false });
        Assert.True(next.Runtime.Input.InvertLookY);
        Assert.Equal(0, PlayerSettings.BulletCamera.Read(next.Runtime.Settings));
        Assert.Equal(1, GlobalScripts.DriveSetting);
        Assert.Equal("Never", PlayerSettings.OnScreenControlsNames[PlayerSettings.OnScreenControls.Read(new SettingsStore(_dir))]);

        // Reset to defaults asks first: No keeps every choice, Yes puts every option back and keeps the progress.
        game.Settings.SetInt("Tank1", 5);
        // The first game is still alive beside the second start, with its own store and the same
        // menu object, so the story goes on there.
        game.Tap("Settings");
        game.Tap("Reset");
        game.Decline();
        Assert.Equal(0.3f, game.Runtime.Audio.MusicVolume, 4);
        Assert.True(game.Runtime.Display is { Fullscreen: true, Width: 1600 });
        Assert.True(game.IsShown("Settings screen"));
        game.Tap("Reset");
        game.Confirm();
        Assert.True(game.IsShown("Settings screen"));
        Assert.False(game.IsShown("Confirm dialog"));
        Assert.Equal(PlayerSettings.MusicVolume.Default, game.Runtime.Audio.MusicVolume, 4);
        Assert.True(game.Runtime.Display is { Fullscreen: false, Width: 1280, Height: 720, VSync: true });
        Assert.Equal(2, GlobalScripts.DriveSetting);
        Assert.Equal("Auto", menu.onScreenControlsLabel.Content);
        // Reset removes these two keys instead of writing a default, because their default depends
        // on the renderer. A stored 0 would go on meaning Off even once a hardware renderer is
        // found, whose default is 4.
        Assert.False(game.Settings.HasKey(PlayerSettings.AntialiasingKey));
        Assert.False(game.Settings.HasKey(PlayerSettings.ShadowsKey));
        Assert.Equal("Off", menu.antialiasingLabel.Content);
        Assert.Equal("Every kill", menu.bulletCameraLabel.Content);
        Assert.Equal(5, game.Settings.GetInt("Tank1"));
    }

    [Fact]
    public void TheViewAndAccessPageStoresItsChoicesAppliesThemAndTheyComeBackOnTheNextStart()
    {
        var game = Menu(Answered(new SettingsStore(_dir)));
        game.Tap("Settings");
        Assert.True(game.IsShown("General page"));
        Assert.False(game.IsShown("Display page"));
        game.Tap("Display tab");
        Assert.True(game.IsShown("Display page"));
        Assert.False(game.IsShown("Master volume slider"));

        var menu = game.Runtime.FindObjectOfType<SettingsMenu>()!;
        Assert.Equal("60\u00b0", menu.hunterFovValue!.Content);
        // Each slider is set to a value inside its range and away from its default, so neither
        // clamping nor a fallback can produce the result by accident.
        menu.hunterFov!.Value = 90f;
        menu.chaseFov!.Value = 70f;
        menu.brightness!.Value = 1.3f;
        menu.uiScale!.Value = 1.25f;
        Assert.Equal("90\u00b0", menu.hunterFovValue.Content);
        Assert.Equal("70\u00b0", menu.chaseFovValue!.Content);
        Assert.Equal("1.30", menu.brightnessValue!.Content);
        Assert.Equal("125%", menu.uiScaleValue!.Content);
        Assert.Equal(1.3f, game.Runtime.Display.Gamma, 4);
        Assert.Equal("Normal", menu.textSizeLabel!.Content);
        game.Tap("Text size >");
        Assert.Equal("Large", menu.textSizeLabel.Content);
        Assert.Equal(1.2f, game.Runtime.TextScale, 4);
        Assert.Equal("Off", menu.colourBlindLabel!.Content);
        // Going back from Off (0) wraps to the last choice, Tritanopia (3).
        game.Tap("Colour-blind mode <");
        Assert.Equal("Tritanopia", menu.colourBlindLabel.Content);

        // Closed and opened again, the screen starts at its first page.
        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step();
        game.Tap("Settings");
        Assert.True(game.IsShown("General page"));
        Assert.False(game.IsShown("Display page"));

        // A new start from the same folder has them all.
        GameStatics.Reset();
        var next = new HeadlessHost(GameBuildList.Scenes, new SettingsStore(_dir));
        PlayerSettings.ApplyAtStart(next.Runtime);
        Assert.Equal(1.3f, next.Runtime.Display.Gamma, 4);
        Assert.Equal(1.2f, next.Runtime.TextScale, 4);
        // The fields of view, the HUD scale and the colour mode are checked in what was saved,
        // through a store opened afresh on the folder, instead of through the runtime.
        var stored = new SettingsStore(_dir);
        Assert.Equal(90f, PlayerSettings.HunterFieldOfView.Read(stored), 3);
        Assert.Equal(70f, PlayerSettings.ChaseFieldOfView.Read(stored), 3);
        Assert.Equal(1.25f, PlayerSettings.UiScale.Read(stored), 3);
        Assert.Equal(3, PlayerSettings.ColourBlindMode.Read(stored));

        // Reset to defaults puts this page back too.
        game.Tap("Reset");
        // The first game's screen is still open at its General page from the tap above, so this
        // also shows that a reset made there covers the options of the other page.
        game.Confirm();
        Assert.Equal(1f, game.Runtime.Display.Gamma, 4);
        Assert.Equal(1f, game.Runtime.TextScale, 4);
        Assert.Equal(60f, PlayerSettings.HunterFieldOfView.Read(game.Settings), 3);
        Assert.Equal(0, PlayerSettings.ColourBlindMode.Read(game.Settings));
        Assert.Equal("Off", menu.colourBlindLabel.Content);
    }

    [Fact]
    public void ThePausePanelOpensTheSettingsAndHelpAndReturnsToItself()
    {
        // Unlike the menu tests, this one starts inside a level, where the pause panel is to be
        // found. The Play button has to come up and be tapped before the level can be paused.
        var game = GameplaySession.Start(2);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.TapButton("Play button");
        game.TapButton("Pause button");
        Assert.True(game.IsShown("Paused panel"));

        game.TapButton("Settings");
        Assert.True(game.IsShown("Settings screen"));
        Assert.False(game.IsShown("Paused panel"));
        game.Runtime.FindObjectOfType<SettingsMenu>()!.effects!.Value = 0f;
        Assert.Equal(0f, game.Runtime.Audio.EffectsVolume);
        game.TapButton("Back");
        Assert.True(game.IsShown("Paused panel"));

        game.TapButton("Help");
        var help = game.Runtime.FindObjectOfType<HowToPlay>()!;
        Assert.True(help.IsOpen);
        // From this level, help opens straight at the excavator's page and not at a fixed first
        // page.
        Assert.Equal(HelpScreen.ExcavatorPage, help.page);
        game.TapButton("Close");
        Assert.True(game.IsShown("Paused panel"));
        // Neither screen may resume the level on its way out: after both have been opened and
        // closed, time still stands still.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    /// <summary>Two seconds of the main menu's sound, recorded as --record-wav does, as RMS of the left channel.</summary>
    private float MenuLoudness(float music, float effects = 1f)
    {
        var settings = Answered();
        PlayerSettings.MusicVolume.Write(settings, music);
        PlayerSettings.EffectsVolume.Write(settings, effects);
        // The master is set to full because its default of 0.8 would scale each recording.
        PlayerSettings.MasterVolume.Write(settings, 1f);
        var game = Menu(settings);
        // Called once the menu is up and before recording starts, so the whole two seconds are
        // played at the volumes written above.
        PlayerSettings.ApplyAtStart(game.Runtime);
        // Both volumes are in the name, so the recordings made within one test don't overwrite
        // each other.
        string path = Path.Combine(_dir, $"menu-{music}-{effects}.wav");
        Directory.CreateDirectory(_dir);
        game.Runtime.Audio.RecordTo(path);
        game.WaitSeconds(2f);
        game.Runtime.Audio.StopRecording();
        byte[] wav = File.ReadAllBytes(path);
        double sum = 0;
        int n = 0;
        // The samples start at 44, after a plain WAV header. A step of 4 bytes is one stereo frame
        // of two 16-bit samples, so i always points at the left one. The i + 3 test leaves out a
        // cut-off last frame.
        for (int i = 44; i + 3 < wav.Length; i += 4, n++)
        {
            // Scales a 16-bit sample to the range from -1 up to just under 1, so 16384 becomes
            // 0.5.
            double s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i)) / 32768.0;
            sum += s * s;
        }
        // With no samples the sum is 0 and the divisor 1, so an empty recording reads as 0 and not
        // as NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, n));
    }

    [Fact]
    public void TheMenuThemeIsInTheRecordingAtTheChosenMusicVolume()
    {
        float full = MenuLoudness(1f);
        float half = MenuLoudness(0.5f);
        float mutedEffects = MenuLoudness(1f, effects: 0f);
        float silent = MenuLoudness(0f);

        // Checked first because the next line divides by it, and a silent menu would make that
        // ratio meaningless.
        Assert.True(full > 0.02f, $"the menu is nearly silent ({full})");
        // Comparing a ratio makes the check independent of how loud the theme itself is. Halving
        // the music volume has to halve the amplitude.
        Assert.Equal(0.5f, half / full, 2);
        // The theme is music: the effects volume leaves it alone, the music volume silences it.
        Assert.Equal(full, mutedEffects, 4);
        Assert.True(silent < full * 0.01f, $"music at 0 still sounds ({silent})");
    }
}
