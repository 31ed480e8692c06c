/*
 * Checks how GamepadMappingFile filters a mapping file from disk: well-formed lines are kept, the
 * rest are dropped, and the log gets one line however many were dropped. Each test writes its text
 * to a temporary file through Read, which returns the kept text and the captured log.
 */
using SnowClear.Desktop.Input;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Tests.Input;

public sealed class GamepadMappingFileTests : IDisposable
{
    private const string Good = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,platform:Linux,";
    private readonly string _path = Path.GetTempFileName();

    public void Dispose() => File.Delete(_path);

    private (string? Text, MemoryLogSink Log) Read(string contents)
    {
        File.WriteAllText(_path, contents);
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        return (GamepadMappingFile.Read(_path, log), memory);
    }

    /// <summary>
    /// The bad rows each break one part: no fields at all, a guid alone, no bindings after the
    /// name, a non-hex guid, and a guid of 31 digits instead of 32.
    /// </summary>
    [Theory]
    [InlineData(Good, true)]
    [InlineData("not a mapping", false)]
    [InlineData("030000005e0400008e02000010010000", false)]
    [InlineData("030000005e0400008e02000010010000,Name only", false)]
    [InlineData("zz0000005e0400008e02000010010000,Bad guid,a:b0,", false)]
    [InlineData("030000005e0400008e0200001001000,Short guid,a:b0,", false)]
    public void OnlyLinesShapedLikeMappingsAreKept(string line, bool kept)
    {
        // Good is in the file every time, so one line survives even when the tested one is
        // dropped. The comment and the blank line must not count as skipped, or the log would not
        // stay empty for a good row.
        var (text, log) = Read("# a comment\n\n" + Good + "\n" + line + "\n");

        Assert.Equal(kept ? 2 : 1, text!.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // One log line for the skipped lines, none when all were good.
        Assert.Equal(kept ? 0 : 1, log.Lines.Count);
    }

    [Fact]
    public void AHugeFileIsReadOnlyUpToItsLineCapWithOneLogLine()
    {
        var (text, log) = Read(string.Concat(Enumerable.Repeat(Good + "\n", 400_000)));

        Assert.Equal(GamepadMappingFile.MaxLines, text!.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        var line = Assert.Single(log.Lines);
        Assert.Contains("past 10000 lines", line.Message);
    }

    [Fact]
    public void AFileOfNothingButNoiseGivesNothingToLoad()
    {
        // With nothing kept the result is null, not an empty text.
        var (text, log) = Read(new string('x', 5000) + "\n\0\0\0\n");
        Assert.Null(text);
        Assert.Single(log.Lines);
    }
}
