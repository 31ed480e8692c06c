/*
 * Passes addresses to a UrlOpener wired to a recording launcher and an in-memory log, then checks
 * the returned flag, what reached the launcher and what was logged. A refusal returns false,
 * launches nothing and logs one line, while a success launches once and logs nothing. The last
 * test swaps in a launcher that throws, to show that the failure ends in the log and not with the
 * caller.
 */
using System.ComponentModel;
using SnowClear.Platform.Kits.Web;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Tests.Kits;

public class UrlOpenerTests
{
    private readonly RecordingUrlLauncher _launcher = new();
    private readonly MemoryLogSink _log = new();
    private readonly UrlOpener _opener;

    /// <summary>
    /// xUnit builds a new instance for each case, so the launcher and the log start empty and the
    /// counts below belong to one address.
    /// </summary>
    public UrlOpenerTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _opener = new UrlOpener(_launcher, log);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("store/snowclear")]
    [InlineData("//example.com/page")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("https://exa mple.com/")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\r\nx")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/\tpage")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void Refuses_anything_but_a_plain_absolute_web_address(string? url)
    {
        Assert.False(_opener.Open(url));

        Assert.Empty(_launcher.Launched);
        // Some of the refused addresses contain line breaks. The message must stay on one line
        // even then, or part of an address could pass for a separate log entry.
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Refused to open", line.Message);
        Assert.DoesNotContain('\n', line.Message);
        Assert.DoesNotContain('\r', line.Message);
    }

    [Theory]
    [InlineData("https://example.com/snowclear", "https://example.com/snowclear")]
    [InlineData("http://example.com/a?b=c&d=e#f", "http://example.com/a?b=c&d=e#f")]
    [InlineData("HTTPS://Example.com/Page", "https://example.com/Page")]
    public void Hands_web_addresses_to_the_launcher(string url, string launched)
    {
        Assert.True(_opener.Open(url));

        Assert.Equal(launched, Assert.Single(_launcher.Launched).AbsoluteUri);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_launcher_that_cannot_start_a_browser_is_logged_not_thrown()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var opener = new UrlOpener(new BrokenLauncher(), log);

        Assert.False(opener.Open("https://example.com/"));

        Assert.Equal(LogLevel.Error, Assert.Single(sink.Lines).Level);
    }

    private sealed class BrokenLauncher : IUrlLauncher
    {
        public void Launch(Uri address) => throw new Win32Exception(2, "xdg-open: not found");
    }
}
