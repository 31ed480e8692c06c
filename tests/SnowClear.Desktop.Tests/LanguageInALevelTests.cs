/*
 * Drives one level through its pause panel and settings screen to check a language switch made
 * mid-level. The test fills the settings store first, starts level 2 from it, and captures the
 * briefing before the switch to compare with it afterwards. The chosen language lives in statics
 * shared by the whole process, so the class runs in the "Statics" collection and resets them on
 * disposal.
 */
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Desktop.Tests;

/// <summary>A language picked from a level's pause panel: the level keeps its texts, and the settings screen says when the new one comes.</summary>
[Collection("Statics")]
public sealed class LanguageInALevelTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData("Language >", Language.German)]
    [InlineData("Language <", Language.English)]
    public void TheLevelKeepsItsTextsAndTheNoteFitsItsBox(string press, Language wanted)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.ConsentAd, 1);
        settings.SetInt(SettingKeys.InstructionsSeen, 1);
        // English then ">" is Deutsch; Deutsch then "<" is English.
        settings.SetInt(PlayerSettings.Language.Key, wanted == Language.German ? 1 : 2);
        // The starting language must differ from the wanted one, so the store is filled before the
        // session is built from it.
        var level = GameplaySession.Start(2, settings);
        Words.Apply(settings);
        string briefing = level.Find("Briefing").GetComponent<SnowClear.Platform.Runtime.UI.Text>()!.Content;
        Assert.True(level.WaitFor(() => level.IsShown("Play button"), 2f));
        level.TapButton("Play button");
        level.TapButton("Pause button");
        level.Tap("Settings");
        var menu = level.Runtime.FindObjectOfType<SettingsMenu>()!;

        level.Tap(press);

        Assert.Equal(wanted, Words.Current);
        Assert.Equal("GamePlay", level.SceneName);
        Assert.True(level.IsShown("Settings screen"));
        Assert.Equal(briefing, level.Find("Briefing").GetComponent<SnowClear.Platform.Runtime.UI.Text>()!.Content);
        // Looked up after the switch, so the expected note is in the language just picked,
        // although the briefing still shows the old one.
        Assert.Equal(Words.Get("settings.language_next_screen"), menu.languageLabel!.Content);
        var faults = new List<UiFault>();
        new UiAudit(UiAuditWalk.PickMeasurer().Measurer).Check(level.Runtime, "settings in a level", faults);
        // Faults elsewhere on the screen are let through; only those naming the language value
        // fail the test.
        Assert.DoesNotContain(faults, f => f.What.Contains("Language value", StringComparison.Ordinal));
    }
}
