/*
 * Checks that log lines reach the sinks with the right text and level, and that no text is built
 * when nobody listens. A sink that takes characters, a sink that keeps lines and an object that
 * counts its ToString calls make this visible. The other tests follow the diagnostic view, which
 * lowers a script's Info to Debug, through the console, memory and file sinks.
 */
using System.Globalization;
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public sealed class LogTests
{
    private sealed class TextSink : ITextLogSink
    {
        public List<LogLine> Lines { get; } = [];

        /// <summary>
        /// The characters are copied into a string, because a span must not be kept after the call.
        /// </summary>
        public void Write(LogLevel level, ReadOnlySpan<char> message) => Lines.Add(new LogLine(level, message.ToString()));

        public void Write(in LogLine line) => Lines.Add(line);
    }

    private sealed class Counted
    {
        public int Calls;

        public override string ToString()
        {
            Calls++;
            return "counted";
        }
    }

    [Fact]
    public void BuiltLinesReachEverySinkAsTheyWouldAsStrings()
    {
        var saved = CultureInfo.CurrentCulture;
        // A player whose numbers take a decimal comma.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The expected text has decimal points, so a line formatted with the current culture would
        // fail here.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var log = new Log();
            var kept = new MemoryLogSink();
            var text = new TextSink();
            log.AddSink(kept);
            log.AddSink(text);
            string? none = null;
            // A thousand characters test that a long line arrives whole.
            string longName = new('x', 1000);
            log.Info($"Deer  mmmmmmmmmmmmm  {new Vector3(1.25f, -2f, 300.04f):F1}");
            log.Info($"Check for alive{none}");
            log.Error($"{7}  {longName} {2.5f} {new Counted()}");
            (LogLevel, string)[] expected =
            [
                (LogLevel.Info, "Deer  mmmmmmmmmmmmm  (1.2, -2.0, 300.0)"),
                (LogLevel.Info, "Check for alive"),
                (LogLevel.Error, "7  " + longName + " 2.5 counted"),
            ];
            Assert.Equal(expected, kept.Lines.Select(l => (l.Level, l.Message)));
            Assert.Equal(expected, text.Lines.Select(l => (l.Level, l.Message)));
        }
        finally
        {
            // The culture outlives the test on this thread, so it is restored even when an
            // assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ALineWithNoSinkIsNotBuilt()
    {
        var log = new Log();
        var value = new Counted();
        log.Info($"nobody reads {value}");
        var kept = new MemoryLogSink();
        log.AddSink(kept);
        // Adding and then removing a sink must bring back the state in which nothing is built.
        log.RemoveSink(kept);
        log.Error($"nor this {value}");
        // A single ToString call from either line would show that its text was built for no
        // reader.
        Assert.Equal(0, value.Calls);
    }

    [Theory]
    [InlineData(false, "told\n")]
    [InlineData(true, "noted\ntold\n")]
    public void TheConsoleLeavesTheScriptsDiagnosticsToVerboseRunsAndTheFileKeepsThemAll(bool verbose, string shown)
    {
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        var memory = new MemoryLogSink();
        string path = Path.Combine(Directory.CreateTempSubdirectory("snowclear-log-").FullName, "game.log");
        var log = new Log();
        log.AddSink(new ConsoleLogSink(output, errors) { Verbose = verbose });
        log.AddSink(memory);
        // Closing the file sink at the end of this block lets the file be read back below; the
        // text writers and the memory sink stay usable.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            // A script's ordinary line is a diagnostic; its warnings and errors stay what they are.
            log.Diagnostics.Info($"noted");
            log.Info("told");
            log.Diagnostics.Warning("careful");
            log.Diagnostics.Error("broken");
        }

        Assert.Equal(shown, output.ToString());
        Assert.Equal("careful\nbroken\n", errors.ToString());
        Assert.Equal(["noted", "told", "careful", "broken"], memory.Lines.Select(l => l.Message));
        // Only Info changes level through the diagnostic view, to Debug; the plain Info line and
        // the warnings and errors keep theirs.
        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error], memory.Lines.Select(l => l.Level));
        Assert.Equal(["debug noted", "told", "WARNING careful", "ERROR broken"], File.ReadAllLines(path));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void AScriptWritesItsLinesThroughTheDiagnosticView()
    {
        Talker? talker = null;
        var host = TestHost.With(s => talker = s.CreateObject("Talker").AddComponent<Talker>());
        // Drops what the host logged while starting, so only the script's two lines are compared.
        host.LogLines.Clear();
        talker!.Say();
        Assert.Equal([(LogLevel.Debug, "i = 0"), (LogLevel.Error, "no ground")], host.LogLines.Lines.Select(l => (l.Level, l.Message)));
        // Asking the diagnostic view for its diagnostics gives the same view, so the level is not
        // lowered again.
        Assert.Same(host.Runtime.Log.Diagnostics, host.Runtime.Log.Diagnostics.Diagnostics);
    }

    private sealed class Talker : Script
    {
        public void Say()
        {
            Log.Info($"i = {0}");
            Log.Error("no ground");
        }
    }
}
