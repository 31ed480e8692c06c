/*
 * Drives an immediate-mode screen with a scripted pointer and checks when its button reports a
 * click and what reaches the draw list. PauseScreen draws in OnGUI and notes the frame number
 * whenever Gui.Button returns true. The tests set pointer and button state, step the host, then
 * read those notes or the runtime's DrawList.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Gui;

public class GuiTests
{
    private sealed class PauseScreen : Script
    {
        public readonly List<int> ResumedOnFrames = [];

        protected internal override void OnGUI()
        {
            var size = Gui.ScreenSize;
            Gui.Label(new Rect(0f, 0f, size.X, 40f), "Pause", new GuiStyle { Alignment = TextAnchor.MiddleCenter, FontSize = 30 });
            if (Gui.Button(new Rect(100f, 100f, 200f, 50f), "Resume"))
            {
                ResumedOnFrames.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void ButtonIsTrueOnlyInTheFrameTheClickEndsOverIt()
    {
        PauseScreen? screen = null;
        var host = TestHost.With(scene => screen = scene.CreateObject("UI").AddComponent<PauseScreen>());
        host.Step();
        // GUI y runs down from the top: (150, 125) in GUI is (150, 720 - 125) for the pointer.
        var onButton = new Vector2(150f, 720f - 125f);

        host.SetPointer(onButton);
        host.SetMouseButton(0, true);
        host.Step(3);
        Assert.Empty(screen!.ResumedOnFrames);
        // Read before stepping, because between steps FrameCount already holds the number the next
        // OnGUI will see. The click must therefore fall in the first of the three frames below.
        int releaseFrame = host.Runtime.Time.FrameCount;
        host.SetMouseButton(0, false);
        host.Step(3);
        Assert.Equal([releaseFrame], screen.ResumedOnFrames);

        // Pressed elsewhere and let go on the button; pressed on it and let go elsewhere: neither counts.
        host.SetPointer(new Vector2(600f, 300f));
        host.SetMouseButton(0, true);
        host.Step();
        host.SetPointer(onButton);
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        host.SetMouseButton(0, true);
        host.Step();
        // The pointer leaves and the button comes up before the same step, so the release is seen
        // away from the button.
        host.SetPointer(new Vector2(600f, 300f));
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Single(screen.ResumedOnFrames);
    }

    [Fact]
    public void EachFrameDrawsOnlyWhatThatFramesGuiPassAsked()
    {
        PauseScreen? screen = null;
        var host = TestHost.With(scene => screen = scene.CreateObject("UI").AddComponent<PauseScreen>());
        host.Step(2);
        var list = host.Runtime.Gui.DrawList;
        // The label's text, the button's background and its text.
        Assert.Equal(3, list.Count);
        // Items follow the order of the calls in OnGUI, and the label adds no background, so the
        // button's rectangle comes second.
        Assert.Equal(UiDrawKind.Text, list[0].Kind);
        Assert.Equal("Pause", list[0].Text!.Pieces[0].Text);
        Assert.Equal(UiDrawKind.Rect, list[1].Kind);

        // A disabled script gets no OnGUI call, so the next frame must empty the list, not keep
        // the old items.
        screen!.Enabled = false;
        host.Step();
        Assert.Equal(0, host.Runtime.Gui.DrawList.Count);
    }
}
