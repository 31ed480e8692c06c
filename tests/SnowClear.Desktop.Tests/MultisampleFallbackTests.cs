using SnowClear.Desktop.Rendering;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Tests;

/// <summary>
/// A driver without the framebuffer entry points: every frame draws straight into the window
/// whatever count is asked, and the log says why once, not at every frame.
/// </summary>
public class MultisampleFallbackTests
{
    [Theory]
    [InlineData("glGenFramebuffers", "glGenFramebuffers")]
    [InlineData("glBlitFramebuffer", "glBlitFramebuffer")]
    [InlineData("glGetIntegerv", "glGetIntegerv")]
    [InlineData("*", "glGenFramebuffers")]
    public void AMissingEntryPointFallsBackToNoAntialiasingWithOneLogLine(string missing, string named)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // Non-zero stand-ins: nothing is called once a name is missing.
        using var target = new MultisampleTarget(log, name => missing == "*" || name == missing ? IntPtr.Zero : 1);

        foreach (int asked in (int[])[4, 4, 2, 0, 4])
        {
            Assert.False(target.Begin(asked, 1280, 720));
            Assert.Equal(0, target.Samples);
            target.Resolve();
        }

        var line = Assert.Single(lines.Lines);
        Assert.Equal($"Anti-aliasing is not available (the driver has no {named}): drawing without it.", line.Message);
    }
}
