/*
 * Drives the main menu's replay screen, and the folder behind it, with real files in a temporary
 * directory for each test. A short play gives a replay, a ReplayLibrary writes it, and a second
 * library over the same folder feeds a ReplayShelf in a newly launched game, so what the menu
 * lists has come from disk. Playing a row leaves a request on the shelf, which the test takes in
 * the host's place. The shelf is added once the main menu is up and before Replays is tapped. The
 * last two tests leave the menu out and check which files the library keeps.
 */
using SnowClear.Game.Replay;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Replay;

/// <summary>The main menu's replay screen over a real folder of saved replays.</summary>
[Collection("Statics")]
public class ReplayMenuTests
{
    [Fact]
    public void TheMenuListsASavedReplayPlaysItAndDeletesIt()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-replays-").FullName;
        try
        {
            // A level played a little and left: saved as the desktop saves it.
            var played = GameplaySession.PlayLevel(8, open: 1);
            played.Host.Step(90);
            var library = new ReplayLibrary(dir, played.Runtime.Log);
            // The date written into the replay and the time given to Save are the same moment, so
            // the row's expected 05:44 does not depend on which of the two is shown.
            var clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 5, 44, 0, TimeSpan.Zero));
            var replay = played.FinishReplay();
            replay.Set("date", "2026-12-24 05:44");
            string? saved = library.Save(replay, clock.UtcNow);
            Assert.NotNull(saved);

            var settings = new SettingsStore();
            settings.SetInt(SettingKeys.ConsentAd, 1);
            var game = GameplaySession.Launch(settings);
            Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
            var shelf = new ReplayShelf(new ReplayLibrary(dir, game.Runtime.Log));
            game.Runtime.AddSystem(shelf);
            game.CloseInterstitial();

            game.Tap("Replays");
            Assert.True(game.IsShown("Replay screen"));
            Assert.False(game.IsShown("No replays"));
            // Rows are numbered from 1, so a single saved file gives Replay 1 and no Replay 2.
            Assert.True(game.IsShown("Replay 1"));
            Assert.False(game.IsShown("Replay 2"));
            var row = game.Find("Replay 1");
            Assert.Equal("<b>Clear the road</b>", row.Transform.Find("Level")!.SceneObject.GetComponent<Text>()!.Content);
            // The card as the player counts it (the road job is the first card), the level's index beside it, then the play.
            Assert.Equal("Level 1 \u00b7 index 8\n24 Dec 2026, 05:44   quit   0:03", row.Transform.Find("Details")!.SceneObject.GetComponent<Text>()!.Content);

            game.Tap("Play");
            // Tapping Play replays nothing by itself: it leaves the file's path on the shelf, and
            // TakeRequest hands that path over.
            Assert.Equal(saved, shelf.TakeRequest());

            // Delete asks first: No keeps the replay, Yes deletes it.
            game.Tap("Delete");
            game.Decline();
            Assert.True(File.Exists(saved));
            Assert.True(game.IsShown("Replay 1"));
            game.Tap("Delete");
            // The question is read while the second dialog is still open; the Yes that follows
            // must take away both the file and its row.
            Assert.Equal("<b>Delete this replay?</b>", game.Find("Confirm dialog").GetComponentInChildren<Text>()!.Content);
            game.Confirm();
            Assert.False(File.Exists(saved));
            Assert.True(game.IsShown("No replays"));
            Assert.False(game.IsShown("Replay 1"));

            game.Tap("Close");
            Assert.False(game.IsShown("Replay screen"));
            // No replay row is left by now, so the Play found here is the main menu's own button.
            Assert.True(game.IsShown("Play"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AReplayThatCannotBePlayedSaysWhyOnItsRowAndItsPlayDoesNothing()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-replays-").FullName;
        try
        {
            var played = GameplaySession.PlayLevel(8, open: 1);
            played.Host.Step(30);
            var replay = played.FinishReplay();
            var library = new ReplayLibrary(dir, played.Runtime.Log);
            // Saved before the copy below is damaged, and dated a day later than it, which puts
            // the good file above the bad one in the list.
            string good = library.Save(replay, new DateTimeOffset(2026, 12, 25, 0, 0, 0, TimeSpan.Zero))!;
            var damaged = Replays.RoundTrip(replay);
            // If the replay did not carry this key, FindIndex would give -1 and the assignment
            // below would throw, so the test cannot go on with an undamaged file.
            int at = damaged.Statics.FindIndex(kv => kv.Key == "GlobalScripts.CurrLevelIndex");
            damaged.Statics[at] = new("GlobalScripts.CurrLevelIndex", "abc");
            string bad = library.Save(damaged, new DateTimeOffset(2026, 12, 24, 0, 0, 0, TimeSpan.Zero))!;
            // A pipe named as a replay: listed with its reason, never opened.
            string pipe = Path.Combine(dir, "zz-pipe.screplay");
            // Needs a system with the mkfifo command. Opening a pipe for reading waits until
            // something writes to it, so a listing that opened this one would hang the test
            // instead of failing it. The exit code can be read only after the process has ended.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
            {
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }

            var settings = new SettingsStore();
            settings.SetInt(SettingKeys.ConsentAd, 1);
            var game = GameplaySession.Launch(settings);
            Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
            var shelf = new ReplayShelf(new ReplayLibrary(dir, game.Runtime.Log));
            game.Runtime.AddSystem(shelf);
            game.CloseInterstitial();
            game.Tap("Replays");
            var menu = game.Runtime.FindObjectOfType<ReplayMenu>()!;
            // The order fixed here gives the row numbers used below: 0 is the pipe, 1 the good
            // replay, 2 the damaged one.
            Assert.Equal([pipe, good, bad], menu.Entries.Select(e => e.Path));

            // Reads the text anew at each call, so the same row can be checked again after its
            // content has changed.
            string Details(int row) => menu.rows[row].Details.Content;
            Assert.Contains("is not a regular file", Details(0));
            Assert.Contains("GlobalScripts.CurrLevelIndex = \"abc\" is not a whole number", Details(2));
            Assert.False(menu.rows[0].Play.Interactable);
            Assert.True(menu.rows[1].Play.Interactable);
            Assert.False(menu.rows[2].Play.Interactable);
            // Calls the menu directly, past the disabled button, to show that Play itself refuses
            // an entry that cannot be played.
            menu.Play(2);
            Assert.Null(shelf.TakeRequest());

            // The host could not play the good-looking one either: the open menu says so on its row.
            menu.Play(1);
            Assert.Equal(good, shelf.TakeRequest());
            shelf.PlayFailed(good, "replay of scene 'Nowhere', which this build does not have.");
            // One frame passes between the reported failure and the look at the row, which gives
            // the open menu its turn to show the reason.
            game.Host.Step();
            Assert.Equal("replay of scene 'Nowhere', which this build does not have.", Details(1));
            Assert.False(menu.rows[1].Play.Interactable);
            Assert.True(game.IsShown("Replay screen"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheLibraryKeepsTheNewestTwentyAndAnUnwritableFolderIsLoggedOnce()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-replays-").FullName;
        try
        {
            var game = GameplaySession.PlayLevel(0, open: 2);
            game.Host.Step(10);
            var replay = game.FinishReplay();
            var library = new ReplayLibrary(dir, game.Runtime.Log);
            var start = new DateTimeOffset(2026, 12, 24, 5, 0, 0, TimeSpan.Zero);
            // Saves one replay 23 times, a minute apart, from 05:00 to 05:22. With 20 kept, the
            // three oldest (05:00 to 05:02) must go, which leaves 05:22 first and 05:03 last in
            // the newest-first list.
            for (int i = 0; i < ReplayLibrary.Keep + 3; i++)
            {
                Assert.NotNull(library.Save(replay, start.AddMinutes(i)));
            }
            var files = library.Files();
            Assert.Equal(ReplayLibrary.Keep, files.Count);
            Assert.EndsWith("20261224-052200-level-2-index-0.screplay", files[0]);
            Assert.EndsWith("20261224-050300-level-2-index-0.screplay", files[^1]);

            // A file where the folder should be: nothing is saved, the game goes on, one log line.
            string blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            // The parent of this folder is an ordinary file, so the folder cannot be created,
            // whatever rights the test runs with.
            var stuck = new ReplayLibrary(Path.Combine(blocked, "replays"), game.Runtime.Log);
            Assert.Null(stuck.Save(replay, start));
            // The second failure is what gives the single log line below its meaning: both saves
            // return null, but only one of them may log.
            Assert.Null(stuck.Save(replay, start));
            Assert.Single(game.Host.LogLines.Lines, l => l.Message.StartsWith("Replays are not saved", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Old plays go by their date, not their name: a renamed or copied-in file is kept while it is new and pruned when it is old.</summary>
    [Fact]
    public void OldReplaysArePrunedByTheirDateWhateverTheirNames()
    {
        string dir = Directory.CreateTempSubdirectory("snowclear-replays-").FullName;
        try
        {
            var game = GameplaySession.PlayLevel(0, open: 2);
            game.Host.Step(10);
            var replay = game.FinishReplay();
            var library = new ReplayLibrary(dir, game.Runtime.Log);
            var start = new DateTimeOffset(2026, 12, 24, 5, 0, 0, TimeSpan.Zero);
            // Named to sort last and first by name, dated the other way round.
            string old = Path.Combine(dir, "zz-kept-from-last-year.screplay");
            string fresh = Path.Combine(dir, "00-copied-in-today.screplay");
            // Written by the replay itself and not through the library, so the name is free and
            // nothing is pruned yet. The write time is set afterwards because writing the file
            // would replace it.
            replay.Save(old);
            File.SetLastWriteTimeUtc(old, start.AddYears(-1).UtcDateTime);
            replay.Save(fresh);
            File.SetLastWriteTimeUtc(fresh, start.AddDays(1).UtcDateTime);

            // With the two files above, these 19 saves make 21, one more than is kept. By date the
            // file from last year must go; by name it would be 00-copied-in-today, the lowest.
            for (int i = 0; i < ReplayLibrary.Keep - 1; i++)
            {
                Assert.NotNull(library.Save(replay, start.AddMinutes(i)));
            }
            var files = library.Files();
            Assert.Equal(ReplayLibrary.Keep, files.Count);
            Assert.Equal(fresh, files[0]);
            Assert.False(File.Exists(old), "last year's play outlived newer ones");
            // The first of the 19 saves is still there as the oldest, so exactly one file was
            // pruned.
            Assert.EndsWith("20261224-050000-level-2-index-0.screplay", files[^1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
