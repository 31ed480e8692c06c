using System.Globalization;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Run;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Game.Replay;

/// <summary>Replays of levels: the recorder every play of the gameplay scene runs under, and the set-up of a replay's run.</summary>
public static class LevelReplays
{
    /// <summary>The game's version as a replay's header names it.</summary>
    public static string GameVersion => typeof(LevelReplays).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Records every level played in <paramref name="runtime"/>; each finished play goes to <paramref name="finished"/>.</summary>
    public static ReplayRecorder Record(GameRuntime runtime, Action<ReplayFile> finished)
    {
        var recorder = new ReplayRecorder(runtime, LevelCatalog.SceneName, GameStateHash.Create())
        {
            Statics = () => Statics(runtime),
            Describe = () => Describe(runtime),
            Result = () => Result(runtime),
        };
        if (runtime.Ads is HouseAdsService house)
        {
            house.Pressed += action => recorder.HostAction((int)action);
        }
        recorder.Finished += file =>
        {
            file.Set("seconds", file.Seconds.ToString("F1", CultureInfo.InvariantCulture));
            finished(file);
        };
        return recorder;
    }

    /// <summary>Records into the library; the date comes from <paramref name="clock"/>.</summary>
    public static ReplayRecorder RecordInto(GameRuntime runtime, ReplayLibrary library, IWallClock clock)
        => Record(runtime, file =>
        {
            var now = clock.UtcNow;
            file.Set("date", now.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
            library.Save(file, now);
        });

    /// <summary>The ads wrapper the splash leaves for the whole run, when there is one: the level's adverts depend on it.</summary>
    private const string AdsWrapperKey = "VornikAds.userConsent";

    private static List<KeyValuePair<string, string>> Statics(GameRuntime runtime)
    {
        var values = ReplayStatics.Capture();
        if (VornikAds.Find(runtime) is { } ads && ads.SceneObject?.Scene == runtime.PersistentScene)
        {
            values.Add(new(AdsWrapperKey, ads.userConsent ? "1" : "0"));
        }
        // What the menus left on show decides the level's first frames too.
        if (runtime.Ads is HouseAdsService house)
        {
            values.AddRange(house.CaptureState());
        }
        return values;
    }

    private static IEnumerable<KeyValuePair<string, string>> Describe(GameRuntime runtime)
    {
        int level = GlobalScripts.CurrLevelIndex;
        var record = LevelCatalog.Get(level);
        var s = runtime.Settings;
        return
        [
            new("game", GameVersion),
            new("level", level.ToString(CultureInfo.InvariantCulture)),
            new("mode", record.Mode.ToString()),
            new("weather", s.GetInt(SettingKeys.Enviroment).ToString(CultureInfo.InvariantCulture)),
            new("steering", GlobalScripts.DriveSetting.ToString(CultureInfo.InvariantCulture)),
        ];
    }

    /// <summary>"won" once the success dialog shows, "lost" once the failure one does, "quit" otherwise.</summary>
    public static string Result(GameRuntime runtime)
        => runtime.FindObject("Success panel") != null ? "won" : runtime.FindObject("Failed panel") != null ? "lost" : "quit";

    /// <summary>An in-memory store with the settings the play started with.</summary>
    public static SettingsStore SettingsOf(ReplayFile file)
    {
        var store = new SettingsStore();
        foreach (var (key, value) in file.Settings)
        {
            switch (value)
            {
                case int i:
                    store.SetInt(key, i);
                    break;
                case float f:
                    store.SetFloat(key, f);
                    break;
                default:
                    store.SetString(key, value.ToString() ?? "");
                    break;
            }
        }
        return store;
    }

    /// <summary>Reads a replay and checks every field the game restores from it; anything unplayable is a <see cref="ReplayFormatException"/> naming the file, the field and why.</summary>
    public static ReplayFile Load(string path)
    {
        var file = ReplayFile.Load(path);
        Check(file, path);
        return file;
    }

    /// <summary>The format check of the game's own fields: the run's statics and the ads wrapper's consent.</summary>
    public static void Check(ReplayFile file, string name)
    {
        string? why = ReplayStatics.Problem(file.Statics) ?? HouseAdsService.StateProblem(file.Statics);
        if (why == null && file.Statics.FirstOrDefault(kv => kv.Key == AdsWrapperKey).Value is { } consent && consent is not ("0" or "1"))
        {
            why = $"{AdsWrapperKey} = \"{consent}\" is neither 0 nor 1";
        }
        if (why != null)
        {
            throw new ReplayFormatException($"replay '{name}' is damaged ({why}).");
        }
    }

    /// <summary>
    /// Starts a replay in a runtime made with <see cref="SettingsOf"/> and the game's build list:
    /// the run's statics as recorded, the level built, clock and input where the play began.
    /// </summary>
    public static ReplayPlayback Start(GameRuntime runtime, ReplayFile file, string name = "replay")
    {
        // Checked before anything is changed, so a damaged file leaves the run as it was.
        Check(file, name);
        RunStatics.Reset();
        // The wrappers reach the replay's runtime, as a host binds its own right after making it.
        ServiceRuntime.Bind(runtime);
        PlayerSettings.Apply(runtime);
        ReplayStatics.Restore(file.Statics);
        if (file.Statics.FirstOrDefault(kv => kv.Key == AdsWrapperKey).Value is { } consent)
        {
            var holder = runtime.ActiveScene.CreateObject("VornikAds");
            holder.AddComponent(new VornikAds { userConsent = consent == "1" });
            runtime.DontDestroyOnLoad(holder);
        }
        // A replay sees every frame run: no photo break may stop it.
        runtime.Photo.Allowed = false;
        var playback = new ReplayPlayback(runtime, file, GameStateHash.Create());
        playback.HostAction += code => (runtime.Ads as HouseAdsService)?.Press((AdAction)code);
        // The adverts as the play found them: before the build (its hooks see what the menus left)
        // and again once it is built, where the recording wrote them down, on the play's clock.
        var house = runtime.Ads as HouseAdsService;
        house?.RestoreState(file.Statics);
        void Loaded(Scene scene)
        {
            if (scene.Name == file.Scene)
            {
                house?.RestoreState(file.Statics);
            }
        }
        runtime.Scenes.SceneLoaded += Loaded;
        try
        {
            playback.Start();
        }
        finally
        {
            runtime.Scenes.SceneLoaded -= Loaded;
        }
        return playback;
    }
}
