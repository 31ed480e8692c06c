/*
 * Puts one broken replay file in a temporary folder and opens the replay list on it through the
 * main menu. The row must still appear, name the file, keep its Play button disabled and pass the
 * layout audit. The folder and file names are long on purpose, so text that overflows or leaks the
 * path is caught.
 */
using System.Numerics;
using SnowClear.Game.Replay;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Desktop.Tests;

/// <summary>The replay list's rows keep what they say inside their room, however long the reason a file cannot be played.</summary>
[Collection("Statics")]
public class ReplayListFitTests
{
    /// <summary>
    /// The bodies are plain text, an empty file, and a header whose frame count is not a number.
    /// </summary>
    [Theory]
    // what the file holds
    [InlineData("not a replay at all")]
    [InlineData("")]
    [InlineData("SNOWCLEAR-REPLAY 1\nlevel=0\nframes=abc\n")]
    public void AnUnreadableReplaysReasonStaysLeftOfItsButtons(string body)
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-replays-with-a-rather-long-folder-name-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "20261224-050000-level0-copied-from-another-machine.screplay"), body);
            var settings = new SettingsStore();
            settings.SetInt(SettingKeys.ConsentAd, 1);
            var game = GameplaySession.Launch(settings);
            Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
            game.Runtime.AddSystem(new ReplayShelf(new ReplayLibrary(dir, game.Runtime.Log)));
            game.CloseInterstitial();
            game.Tap("Replays");
            Assert.True(game.IsShown("Replay 1"));
            var row = game.Find("Replay 1").Transform;
            var details = row.Find("Details")!.SceneObject.GetComponent<Text>()!;
            var title = row.Find("Level")!.SceneObject.GetComponent<Text>()!;
            // The row names the file under its title and says why beside it, never with the folder.
            Assert.Contains("20261224-050000-level0-copied", title.Content);
            Assert.DoesNotContain(dir, details.Content + title.Content);
            Assert.False(row.Find("Play")!.SceneObject.GetComponent<Button>()!.Interactable);

            var faults = new List<UiFault>();
            new UiAudit(EstimatedTextMeasurer.Instance).Check(game.Runtime, "replays", faults);
            // The audit covers the whole screen, but only faults naming this row or its details
            // count.
            Assert.DoesNotContain(faults, f => f.What.Contains("Replay 1", StringComparison.Ordinal) || f.What.Contains("Details", StringComparison.Ordinal));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
