using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Tests.Runtime;

public sealed class SettingsStoreTests : IDisposable
{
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
        first.SetString("Name", "Ütf \"quoted\"\n");
        var second = new SettingsStore(_dir);
        Assert.Equal(3, second.GetInt("Tank1"));
        Assert.Equal(0.25f, second.GetFloat("Volume"));
        Assert.Equal("Ütf \"quoted\"\n", second.GetString("Name"));
        Assert.Equal(7, second.GetInt("Missing", 7));
        Assert.False(File.Exists(Path.Combine(_dir, SettingsStore.FileName + ".tmp")));
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        var s = new SettingsStore(_dir);
        s.SetString("Mode", "2");
        Assert.Equal(0, s.GetInt("Mode"));
        Assert.Equal(5f, s.GetFloat("Mode", 5f));
        s.SetInt("Mode", 2);
        Assert.Equal(2, new SettingsStore(_dir).GetInt("Mode"));
        Assert.Equal("", new SettingsStore(_dir).GetString("Mode"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"Tank1\":4},\"floa")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Tank1\":\"four\"}}")]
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
        Assert.Single(memory.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));

        // The store works again: what is written now survives a restart.
        s.SetInt("Tank2", 2);
        Assert.Equal(2, new SettingsStore(_dir).GetInt("Tank2"));
    }

    [Fact]
    public void NonFiniteFloatsAreNotWrittenSoTheFileStaysLoadable()
    {
        var s = new SettingsStore(_dir);
        s.SetFloat("Bad", float.NaN);
        s.SetInt("Good", 1);
        var again = new SettingsStore(_dir);
        Assert.False(again.HasKey("Bad"));
        Assert.Equal(1, again.GetInt("Good"));
    }
}
