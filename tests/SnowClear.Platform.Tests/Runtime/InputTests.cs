/*
 * Checks how device state set on the headless host turns into what a game reads: a press or
 * release shows as an edge for one Step, held state and pointer position last, and pointer
 * movement does not. Device values are read after a Step, while a virtual axis set on the input
 * itself counts at once.
 */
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
        host.SetButton(InputNames.Jump, true);
        host.SetKey(KeyCode.Space, true);
        host.Step();
        Assert.True(input.GetButtonDown(InputNames.Jump) && input.GetButton(InputNames.Jump) && input.GetKeyDown(KeyCode.Space));
        host.Step();
        Assert.False(input.GetButtonDown(InputNames.Jump));
        Assert.True(input.GetButton(InputNames.Jump));
        host.SetButton(InputNames.Jump, false);
        host.Step();
        Assert.True(input.GetButtonUp(InputNames.Jump));
        host.Step();
        Assert.False(input.GetButtonUp(InputNames.Jump));

        // A stick on screen and a key on the same axis: the stronger push wins.
        host.SetAxis(InputNames.Horizontal, 0.3f);
        input.SetVirtualAxis(InputNames.Horizontal, -0.8f);
        host.Step();
        // Strength is compared without the sign and the values are not added: 0.8 beats 0.3, so
        // the result is -0.8 and not -0.5.
        Assert.Equal(-0.8f, input.GetAxis(InputNames.Horizontal));
        input.SetVirtualAxis(InputNames.Horizontal, 0f);
        // No Step in between: the two sources are merged when the axis is read.
        Assert.Equal(0.3f, input.GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void PointerDeltaLastsOneFrameAndBadAxisValuesAreZeroed()
    {
        var host = TestHost.With(_ => { });
        host.SetPointer(new Vector2(100, 50), new Vector2(4, -2));
        host.SetAxis(InputNames.MouseX, float.NaN);
        host.Step();
        Assert.Equal(new Vector2(4, -2), host.Input.MouseDelta);
        Assert.Equal(0f, host.Input.GetAxis(InputNames.MouseX));
        host.Step();
        Assert.Equal(Vector2.Zero, host.Input.MouseDelta);
        Assert.Equal(new Vector2(100, 50), host.Input.MousePosition);
    }
}
