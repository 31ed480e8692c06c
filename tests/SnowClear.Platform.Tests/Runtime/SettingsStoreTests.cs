/*
 * Checks the settings store: typed values by key, written to one file as soon as they change and
 * read back by a new store. Most tests prepare the folder, open a store, change a value and then
 * open another store to see what really reached the disk. They cover damaged, oversized and
 * duplicate content, several stores sharing one folder, and obstacles such as folders, links or
 * locks on the names the store needs. In trouble the store keeps values in memory, sets Unsaved
 * and has one notice ready for the player. Each test has its own temporary folder.
 */
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Tests.Runtime;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A name of its own for each test case, as xUnit makes a new instance for each; the folder is
    /// not created here, so the store must cope without it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "snowclear-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void ValuesPersistAcrossTwoStoresOnOneFolder()
    {
        var first = new SettingsStore(_dir);
        first.SetInt("Tank1", 3);
        first.SetFloat("Volume", 0.25f);
        // Letters outside ASCII, quotes and a line break all have to survive the way into the file
        // and back.
        first.SetString("Name", "Ütf \"quoted\"\n");
        // No save call comes before this: each Set has already written the file.
        var second = new SettingsStore(_dir);
        Assert.Equal(3, second.GetInt("Tank1"));
        Assert.Equal(0.25f, second.GetFloat("Volume"));
        Assert.Equal("Ütf \"quoted\"\n", second.GetString("Name"));
        Assert.Equal(7, second.GetInt("Missing", 7));
        // The temporary file used for writing must not be left behind.
        Assert.False(File.Exists(Path.Combine(_dir, SettingsStore.FileName + ".tmp")));
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        var s = new SettingsStore(_dir);
        s.SetString("Mode", "2");
        // The text "2" is not converted to a number; a key read as the wrong type counts as
        // missing.
        Assert.Equal(0, s.GetInt("Mode"));
        Assert.Equal(5f, s.GetFloat("Mode", 5f));
        s.SetInt("Mode", 2);
        Assert.Equal(2, new SettingsStore(_dir).GetInt("Mode"));
        // Setting an int under the same key replaced the string, so a key has one type at a time.
        Assert.Equal("", new SettingsStore(_dir).GetString("Mode"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"Tank1\":4},\"floa")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("\0\0\0\0")]
    public void ADamagedFileIsKeptAsideAndPlayGoesOnFromDefaults(string damaged)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, damaged);
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);

        var s = new SettingsStore(_dir, log);
        Assert.Equal(0, s.GetInt("Tank1"));
        // Exactly one error line, however the file is broken.
        Assert.Single(memory.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        // The damage could be set aside and saving works, so the player is not bothered with it.
        Assert.Null(s.Notice);

        // The store works again: what is written now survives a restart.
        s.SetInt("Tank2", 2);
        Assert.Equal(2, new SettingsStore(_dir).GetInt("Tank2"));
        // Moved aside, not copied: the damage is kept once.
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".bad*"));
    }

    [Fact]
    public void NonFiniteFloatsAreNotWrittenSoTheFileStaysLoadable()
    {
        var s = new SettingsStore(_dir);
        s.SetFloat("Bad", float.NaN);
        s.SetInt("Good", 1);
        var again = new SettingsStore(_dir);
        // JSON has no number for NaN; the key is left out and the value written after it still
        // loads.
        Assert.False(again.HasKey("Bad"));
        Assert.Equal(1, again.GetInt("Good"));
    }

    private string PathOf(string name = SettingsStore.FileName) => Path.Combine(_dir, name);

    /// <summary>
    /// Each call makes a fresh log, so the lines returned belong to this one opening and a second
    /// opening can be checked for silence.
    /// </summary>
    private (SettingsStore Store, MemoryLogSink Log) Open()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        return (new SettingsStore(_dir, log), memory);
    }

    private void WriteFile(string json)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PathOf(), json);
    }

    [Theory]
    [InlineData("ints", "Tank1", "5.0")]
    [InlineData("ints", "Tank1", "\"four\"")]
    [InlineData("ints", "Tank1", "99999999999")]
    [InlineData("ints", "Tank1", "null")]
    [InlineData("floats", "x", "\"oops\"")]
    [InlineData("floats", "x", "[1]")]
    [InlineData("floats", "x", "1e99")]
    [InlineData("strings", "Name", "3")]
    [InlineData("strings", "Name", "{}")]
    public void OneWronglyTypedValueIsDroppedAloneAndEveryGoodValueIsKept(string section, string key, string raw)
    {
        // Each section starts with one good value, so the test can see that the bad one harms
        // neither its own section nor the others.
        var sections = new Dictionary<string, List<string>>
        {
            ["ints"] = ["\"ConsentAd\":1"],
            ["floats"] = ["\"Volume\":0.5"],
            ["strings"] = ["\"Ok\":\"yes\""],
        };
        sections[section].Add($"\"{key}\":{raw}");
        // For ints, Tank1 and 5.0 this gives
        // {"ints":{"ConsentAd":1,"Tank1":5.0},"floats":{"Volume":0.5},"strings":{"Ok":"yes"}}.
        string json = "{" + string.Join(",", sections.Select(kv => $"\"{kv.Key}\":{{{string.Join(",", kv.Value)}}}")) + "}";
        WriteFile(json);

        var (s, log) = Open();

        Assert.Equal(1, s.GetInt("ConsentAd"));
        Assert.Equal(0.5f, s.GetFloat("Volume"));
        Assert.Equal("yes", s.GetString("Ok"));
        // A value that does not fit is dropped, not rounded or clipped: 5.0 is not taken as an
        // int, 99999999999 is above the int limit of 2147483647, and 1e99 is beyond a float.
        Assert.False(s.HasKey(key));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"{section}.{key}", error.Message);
        // The damaged original is kept aside; the live file holds the good values and loads clean.
        Assert.Equal(json, File.ReadAllText(PathOf() + ".bad"));
        var (again, againLog) = Open();
        Assert.Equal(1, again.GetInt("ConsentAd"));
        Assert.Empty(againLog.Lines);
        // The second opening found nothing wrong, so it made no further copy.
        Assert.False(File.Exists(PathOf() + ".bad.1"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"Tank1\":5,\"Tank1\":6},\"floats\":{\"Volume\":0.5}}", "ints.Tank1")]
    [InlineData("{\"ints\":{\"Tank1\":5},\"ints\":{\"Tank1\":6},\"floats\":{\"Volume\":0.5}}", "ints")]
    [InlineData("{\"ints\":{\"Tank1\":6},\"floats\":{\"Volume\":0.1,\"Volume\":0.5}}", "floats.Volume")]
    [InlineData("{\"ints\":{\"Tank1\":6},\"floats\":{\"Volume\":0.5},\"strings\":{\"Name\":\"a\",\"Name\":\"b\"}}", "strings.Name")]
    public void ADuplicateKeyAnywhereKeepsTheLastValueWithOneLineNamingIt(string json, string named)
    {
        WriteFile(json);

        var (s, log) = Open();

        // In all cases the last Tank1 is 6 and the last Volume is 0.5, whether a key or a whole
        // section is repeated.
        Assert.Equal(6, s.GetInt("Tank1"));
        Assert.Equal(0.5f, s.GetFloat("Volume"));
        // Counts lines of any level, so nothing else may be logged about the file.
        var line = Assert.Single(log.Lines);
        Assert.Contains(named, line.Message);
        Assert.Contains(SettingsStore.FileName, line.Message);
    }

    [Fact]
    public void ASaveOverADuplicateKeyAnotherCopyWroteKeepsItsLastValueAndSaves()
    {
        var (s, _) = Open();
        s.SetInt("Tank1", 1);
        // Another copy (or a hand edit) leaves a section with a name twice while this one runs.
        File.WriteAllText(PathOf(), "{\"ints\":{\"Tank2\":3,\"Tank2\":4,\"Tank1\":1}}");

        // Saving reads the file again and merges it with this store's changes; that is where the
        // repeated Tank2 is met.
        s.SetInt("Tank3", 1);

        var (after, log) = Open();
        Assert.Equal(4, after.GetInt("Tank2"));
        Assert.Equal(1, after.GetInt("Tank3"));
        Assert.Equal(1, after.GetInt("Tank1"));
        // Written back clean: the next start has nothing to say.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void EachDamageIsKeptInItsOwnNumberedCopyAndOnlyTheOldestIsDropped()
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Runs once more than the number of copies kept, so exactly one copy has to go.
        for (int i = 0; i <= SettingsStore.BadCopies; i++)
        {
            WriteFile("damage " + i);
            // Write times an hour apart make it clear which damage is oldest; the loop itself may
            // be too quick for that.
            File.SetLastWriteTimeUtc(PathOf(), start.AddHours(i));
            var (s, _) = Open();
            Assert.Equal(0, s.GetInt("Tank1"));
        }

        // Sorted by text, which equals the order of damage as long as the numbers have one digit.
        var kept = Directory.GetFiles(_dir, SettingsStore.FileName + ".bad*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(SettingsStore.BadCopies, kept.Length);
        // The first damage went when the sixth came; the other five are all there.
        Assert.Equal(Enumerable.Range(1, SettingsStore.BadCopies).Select(i => "damage " + i), kept);
    }

    [Fact]
    public void TwoCopiesOnOneFolderNeverUndoEachOthersProgress()
    {
        var first = new SettingsStore(_dir);
        // Opened before anything is written, so this store's memory lacks what the first one saves
        // from here on.
        var second = new SettingsStore(_dir);
        first.SetInt("ConsentAd", 1);

        // The first copy wins a level; the second, opened before, changes its volume and quits last.
        first.SetInt("Tank1", 5);
        // Were this save to write only the second store's own memory, Tank1 and ConsentAd would be
        // lost.
        second.SetFloat("Volume", 0.3f);
        // Deleting a key that does not exist must not disturb the file.
        second.DeleteKey("Nothing");
        second.SetString("Weather", "snow");

        var after = new SettingsStore(_dir);
        Assert.Equal(5, after.GetInt("Tank1"));
        Assert.Equal(1, after.GetInt("ConsentAd"));
        Assert.Equal(0.3f, after.GetFloat("Volume"));
        Assert.Equal("snow", after.GetString("Weather"));
        // The second copy has taken the win over as well.
        Assert.Equal(5, second.GetInt("Tank1"));

        // A key one copy deletes stays deleted, whatever the other saves next.
        second.DeleteKey("Volume");
        first.SetInt("Tank2", 1);
        // The first store's save must not bring back a key that was deleted on disk.
        Assert.False(new SettingsStore(_dir).HasKey("Volume"));
    }

    [Fact]
    public void ADamagedFileThatCannotBeSetAsideStartsFromDefaultsSaysSoOnceAndIsSavedWhenItCan()
    {
        WriteFile("{ broken");
        // Every .bad name is taken by a folder, so the damaged file has nowhere to go.
        for (int i = 0; i < SettingsStore.BadCopies; i++)
        {
            // The names run .bad, .bad.1, .bad.2 and so on; the first has no number.
            Directory.CreateDirectory(PathOf(SettingsStore.FileName + ".bad" + (i == 0 ? "" : "." + i)));
        }

        var (s, log) = Open();

        Assert.Equal(0, s.GetInt("Tank1"));
        // TakeNotice hands the text over and clears it, so Notice is null afterwards.
        Assert.NotNull(s.TakeNotice());
        Assert.Null(s.Notice);
        s.SetInt("Tank1", 3);
        Assert.Equal(3, s.GetInt("Tank1"));
        Assert.True(s.Unsaved);
        // The save is held back while the damaged file has nowhere to go, because writing would
        // destroy the only copy of it.
        Assert.Equal("{ broken", File.ReadAllText(PathOf()));

        // Once a name is free the damaged file moves there and the progress is written.
        Directory.Delete(PathOf(SettingsStore.FileName + ".bad.2"));
        s.SetInt("Tank2", 1);
        Assert.False(s.Unsaved);
        Assert.Equal("{ broken", File.ReadAllText(PathOf(SettingsStore.FileName + ".bad.2")));
        // Tank1 was set while saving was blocked, and goes to disk together with Tank2.
        Assert.Equal(3, new SettingsStore(_dir).GetInt("Tank1"));
        // A line with this text would be part of a stack trace; the log is to hold plain messages
        // for such expected trouble.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("at SnowClear", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderOnTheTempNameOrADanglingLinkDoesNotStopTheGameOrItsSaves()
    {
        Directory.CreateDirectory(PathOf(SettingsStore.FileName + ".tmp"));
        // The link points into a folder that does not exist, so there is an entry on the settings
        // name but no file behind it.
        File.CreateSymbolicLink(PathOf(), Path.Combine(_dir, "gone", "settings.json"));

        var (s, _) = Open();
        s.SetInt("Tank1", 2);

        Assert.False(s.Unsaved);
        Assert.Equal(2, new SettingsStore(_dir).GetInt("Tank1"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeRunsFromMemoryWithANotice()
    {
        Directory.CreateDirectory(_dir);
        string blocker = PathOf("file");
        File.WriteAllText(blocker, "");

        // The folder would lie below an ordinary file, so it cannot be created; the constructor
        // must still return a usable store.
        var s = new SettingsStore(Path.Combine(blocker, "snowclear"));
        s.SetInt("Tank1", 4);

        Assert.Equal(4, s.GetInt("Tank1"));
        Assert.True(s.Unsaved);
        Assert.NotNull(s.Notice);
    }

    [Fact]
    public void AFileAboveTheSizeCapIsLeftAsItIsAndNotWrittenOver()
    {
        // The padding alone is as long as the limit, so the JSON around it takes the file over.
        string huge = "{\"strings\":{\"Pad\":\"" + new string('x', (int)SettingsStore.MaxFileBytes) + "\"}}";
        WriteFile(huge);

        var (s, log) = Open();
        s.SetInt("Tank1", 1);

        Assert.False(s.HasKey("Pad"));
        // The new value lives in memory only; the file on disk must stay as it was.
        Assert.Equal(1, s.GetInt("Tank1"));
        Assert.NotNull(s.Notice);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("KB", StringComparison.Ordinal));
        Assert.Equal(huge, File.ReadAllText(PathOf()));
    }

    [Theory]
    // what goes wrong, the one line the player is shown for it
    [InlineData("folder", "Settings cannot be saved: the folder cannot be used. Playing from defaults.")]
    [InlineData("too large", "The settings file is too large to read; it was left as it is. Playing from defaults.")]
    [InlineData("too large in play", "The settings file is too large to read; it was left as it is.")]
    [InlineData("damaged in place", "The settings file was damaged and could not be set aside. Playing from defaults; saving as soon as it can.")]
    [InlineData("save fails", "Settings cannot be saved right now; progress is kept while the game runs and saved as soon as it can.")]
    public void EachTroubleTellsThePlayerOnceInItsOwnWords(string how, string notice)
    {
        Directory.CreateDirectory(_dir);
        // Changed only in the folder case; the others make their trouble inside the normal folder.
        string folder = _dir;
        switch (how)
        {
            case "folder":
                File.WriteAllText(PathOf("file"), "");
                folder = Path.Combine(PathOf("file"), "snowclear");
                break;
            case "too large":
                // One byte over the limit; the size alone decides, whatever the content.
                WriteFile(new string(' ', (int)SettingsStore.MaxFileBytes + 1));
                break;
            case "damaged in place":
                WriteFile("{ broken");
                for (int i = 0; i < SettingsStore.BadCopies; i++)
                {
                    Directory.CreateDirectory(PathOf(SettingsStore.FileName + ".bad" + (i == 0 ? "" : "." + i)));
                }
                break;
            case "save fails":
                // A folder where the file goes: the rename over it fails.
                Directory.CreateDirectory(PathOf());
                break;
        }
        var s = new SettingsStore(folder);
        if (how == "too large in play")
        {
            Assert.Null(s.Notice);
            // The file grows only after the store has opened cleanly, so the trouble is met by a
            // save and the notice does not speak of defaults.
            WriteFile(new string(' ', (int)SettingsStore.MaxFileBytes + 1));
        }
        s.SetInt("Tank1", 2);
        // A second failing save before the notice is taken must neither replace its text nor add
        // another.
        s.SetInt("Tank2", 2);
        Assert.Equal(notice, s.TakeNotice());
        s.SetInt("Tank3", 2);
        // The trouble goes on, but it has been told once and is not repeated.
        Assert.Null(s.Notice);
        Assert.Equal(2, s.GetInt("Tank1"));
    }

    [Theory]
    // bytes of the file, read
    [InlineData(SettingsStore.MaxFileBytes, true)]
    [InlineData(SettingsStore.MaxFileBytes + 1, false)]
    public void AFileUpToTheSizeLimitIsReadAndOneByteMoreIsNot(long size, bool read)
    {
        string json = "{\"ints\":{\"Tank1\":4}}";
        // Spaces after the closing brace are valid JSON, and with ASCII only each character is one
        // byte, so the file gets exactly the wanted size.
        WriteFile(json + new string(' ', (int)(size - json.Length)));
        Assert.Equal(size, new FileInfo(PathOf()).Length);

        var s = new SettingsStore(_dir);

        Assert.Equal(read ? 4 : 0, s.GetInt("Tank1"));
        // A notice appears exactly when the file was not read.
        Assert.Equal(read, s.Notice == null);
    }

    [Fact]
    public void ADamagedFileSetAsideLateLeavesLaterSavesWorking()
    {
        WriteFile("{ broken");
        for (int i = 0; i < SettingsStore.BadCopies; i++)
        {
            Directory.CreateDirectory(PathOf(SettingsStore.FileName + ".bad" + (i == 0 ? "" : "." + i)));
        }
        var (s, _) = Open();
        // Frees the last of the names, so the next save must try them all again and not just the
        // first.
        Directory.Delete(PathOf(SettingsStore.FileName + ".bad.4"));
        s.SetInt("Tank1", 1);
        Assert.Equal("{ broken", File.ReadAllText(PathOf(SettingsStore.FileName + ".bad.4")));

        // Set aside once: every save after it writes as usual.
        s.SetInt("Tank1", 2);
        s.SetInt("Tank2", 3);
        // After the late move the store must forget the damage; otherwise it would go on holding
        // saves back.
        Assert.False(s.Unsaved);
        var after = new SettingsStore(_dir);
        Assert.Equal((2, 3), (after.GetInt("Tank1"), after.GetInt("Tank2")));
    }

    [Fact]
    public void AKeyAnotherCopyDeletedIsGoneHereAfterTheNextSave()
    {
        var first = new SettingsStore(_dir);
        first.SetInt("Tank1", 3);
        first.SetString("Weather", "snow");
        var second = new SettingsStore(_dir);
        second.DeleteKey("Weather");

        // This store still has Weather in memory, but did not change it since; the save takes over
        // its absence from the file.
        first.SetInt("Tank1", 4);

        Assert.False(first.HasKey("Weather"));
        // The listing of all values must agree with HasKey.
        Assert.DoesNotContain(first.Snapshot(), kv => kv.Key == "Weather");
        Assert.Equal(4, first.GetInt("Tank1"));
    }

    [Fact]
    public void ADanglingLinkOnADamagedCopysNameIsLeftAndTheNextNameTaken()
    {
        Directory.CreateDirectory(_dir);
        string link = PathOf(SettingsStore.FileName + ".bad");
        // The name is occupied by a link whose target is missing, so nothing can be read through
        // it although the entry exists.
        File.CreateSymbolicLink(link, Path.Combine(_dir, "gone", "old.bad"));
        File.WriteAllText(PathOf(SettingsStore.FileName + ".bad.1"), "older damage");
        WriteFile("{ broken");

        var (s, _) = Open();

        Assert.Equal(0, s.GetInt("Tank1"));
        // The link still points where it did: it was neither replaced nor written through.
        Assert.Equal(Path.Combine(_dir, "gone", "old.bad"), new FileInfo(link).LinkTarget);
        Assert.Equal("older damage", File.ReadAllText(PathOf(SettingsStore.FileName + ".bad.1")));
        // .bad holds the link and .bad.1 the older damage, so .bad.2 is the first free name.
        Assert.Equal("{ broken", File.ReadAllText(PathOf(SettingsStore.FileName + ".bad.2")));
    }

    [Fact]
    public void FoldersOnTheFirstTempNamesAreStepped()
    {
        Directory.CreateDirectory(PathOf(SettingsStore.FileName + ".tmp"));
        Directory.CreateDirectory(PathOf(SettingsStore.FileName + ".tmp.1"));
        var s = new SettingsStore(_dir);

        s.SetInt("Tank1", 5);

        Assert.False(s.Unsaved);
        Assert.Equal(5, new SettingsStore(_dir).GetInt("Tank1"));
        // The save went through the next free name and left nothing there.
        Assert.False(File.Exists(PathOf(SettingsStore.FileName + ".tmp.2")));
        // The folder in the way is stepped over, not removed.
        Assert.True(Directory.Exists(PathOf(SettingsStore.FileName + ".tmp.1")));
    }

    [Theory]
    // what holds the lock file
    [InlineData("another copy")]
    [InlineData("a folder")]
    public void ALockTheGameCannotTakeOnlyHoldsTheSaveBack(string holder)
    {
        Directory.CreateDirectory(_dir);
        string lockPath = PathOf(SettingsStore.FileName + ".lock");
        // Opened without sharing and held to the end of the test, as a second running copy would
        // hold it.
        using var held = holder == "a folder" ? null : new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        if (held == null)
        {
            Directory.CreateDirectory(lockPath);
        }
        var s = new SettingsStore(_dir);

        s.SetInt("Tank1", 6);

        // The lock never came free, so the save went ahead without it.
        Assert.False(s.Unsaved);
        Assert.Equal(6, new SettingsStore(_dir).GetInt("Tank1"));
    }

    [Fact]
    public void TheSettingsLiveInTheXdgConfigFolderWhenItIsAnAbsolutePath()
    {
        string fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "snowclear");
        Assert.Equal(Path.Combine(_dir, "snowclear"), SettingsStore.DefaultFolder(_dir));
        // A relative path would depend on the current directory, so it is ignored like a missing
        // one.
        Assert.Equal(fallback, SettingsStore.DefaultFolder("relative/config"));
        Assert.Equal(fallback, SettingsStore.DefaultFolder(""));
        Assert.Equal(fallback, SettingsStore.DefaultFolder(null));
    }

    [Theory]
    // what another copy or a hand edit leaves on disk while the game runs, the value of Tank2 kept from it
    [InlineData("{ broken", 0)]
    [InlineData("{\"ints\":{\"Tank1\":\"x\",\"Tank2\":7,\"Tank3\":1}}", 7)]
    public void ADamagedFileOnDiskIsCopiedAsideBeforeASaveWritesOverIt(string damaged, int tank2)
    {
        var (s, _) = Open();
        s.SetInt("Tank3", 1);
        // Changed behind the open store's back, so the damage is first met when the next save
        // reads the file.
        File.WriteAllText(PathOf(), damaged);

        s.SetInt("Tank1", 4);

        Assert.Equal(damaged, File.ReadAllText(PathOf(SettingsStore.FileName + ".bad")));
        var (after, log) = Open();
        // Tank1 and Tank3 come from the running store. In the second case Tank1 on disk is text
        // and is dropped, while the readable Tank2 of 7 is merged in; in the first nothing can be
        // read and Tank2 is 0.
        Assert.Equal((4, 1, tank2), (after.GetInt("Tank1"), after.GetInt("Tank3"), after.GetInt("Tank2")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void EachTimeSavingStopsWorkingThePlayerIsToldOnce()
    {
        // A folder on the settings file's own name makes each save fail until it is removed.
        Directory.CreateDirectory(PathOf());
        var (s, log) = Open();
        s.SetInt("Tank1", 1);
        Assert.NotNull(s.TakeNotice());
        s.SetInt("Tank1", 2);
        Assert.Null(s.TakeNotice());

        Directory.Delete(PathOf());
        s.SetInt("Tank1", 3);
        Assert.False(s.Unsaved);
        Assert.Contains(log.Lines, l => l.Message == $"Settings saved to {PathOf()} again.");
        // Recovery is written to the log only; the player gets no notice for it.
        Assert.Null(s.TakeNotice());

        // The last save made a real file here, which has to go before a folder can take its name.
        File.Delete(PathOf());
        Directory.CreateDirectory(PathOf());
        s.SetInt("Tank1", 4);
        // Saving worked in between, so this counts as new trouble and is told again.
        Assert.NotNull(s.TakeNotice());
        Assert.Equal(4, s.GetInt("Tank1"));
    }
}
