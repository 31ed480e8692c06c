/*
 * Checks through a headless host that the runtime reports only real focus changes, and that input
 * held when focus goes reads as released even after focus returns.
 */
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Tests;

public class FocusTests
{
    [Fact]
    public void LosingFocusIsToldOnceAndLetsGoOfHeldInput()
    {
        var host = new HeadlessHost();
        var heard = new List<bool>();
        host.Runtime.FocusChanged += heard.Add;
        host.SetKey(KeyCode.W, true);
        host.SetButton(InputNames.Fire1, true);
        host.Step();
        Assert.True(host.Input.GetKey(KeyCode.W));

        host.Runtime.SetFocus(false);
        // Focus is already gone here, so this repeat must add nothing to heard.
        host.Runtime.SetFocus(false);
        host.Runtime.SetFocus(true);

        Assert.Equal([false, true], heard);
        Assert.True(host.Runtime.HasFocus);
        Assert.False(host.Input.GetKey(KeyCode.W));
        Assert.False(host.Input.GetButton(InputNames.Fire1));
    }
}
