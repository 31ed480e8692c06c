using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class InputTests
{
    [Fact]
    public void DownAndUpHoldForExactlyOneFrameAndOnScreenControlsMergeWithDevices()
    {
        var host = TestHost.With(_ => { });
        var input = host.Input;
        host.SetButton("Jump", true);
        host.SetKey(KeyCode.Space, true);
        host.Step();
        Assert.True(input.GetButtonDown("Jump") && input.GetButton("Jump") && input.GetKeyDown(KeyCode.Space));
        host.Step();
        Assert.False(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        host.SetButton("Jump", false);
        host.Step();
        Assert.True(input.GetButtonUp("Jump"));
        host.Step();
        Assert.False(input.GetButtonUp("Jump"));

        // A stick on screen and a key on the same axis: the stronger push wins.
        host.SetAxis("Horizontal", 0.3f);
        input.SetVirtualAxis("Horizontal", -0.8f);
        host.Step();
        Assert.Equal(-0.8f, input.GetAxis("Horizontal"));
        input.SetVirtualAxis("Horizontal", 0f);
        Assert.Equal(0.3f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void PointerDeltaLastsOneFrameAndBadAxisValuesAreZeroed()
    {
        var host = TestHost.With(_ => { });
        host.SetPointer(new Vector2(100, 50), new Vector2(4, -2));
        host.SetAxis("Mouse X", float.NaN);
        host.Step();
        Assert.Equal(new Vector2(4, -2), host.Input.MouseDelta);
        Assert.Equal(0f, host.Input.GetAxis("Mouse X"));
        host.Step();
        Assert.Equal(Vector2.Zero, host.Input.MouseDelta);
        Assert.Equal(new Vector2(100, 50), host.Input.MousePosition);
    }
}
