using SnowClear.Game.Flow;
using SnowClear.Game.Run;
using SnowClear.Game.State;

namespace SnowClear.Testing;

/// <summary>The game's run-long statics, back to how a fresh start of the application has them.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        RunStatics.Reset();
        // The texts' language is the host's choice, not run state: tests start in English.
        Words.Forced = null;
        Words.SystemLocale = null;
        Words.Use(Language.English);
        SettingsMenu.reopenAfterLanguage = false;
    }
}
