/*
 * Checks small runtime scripts one at a time, each in a scene made just for it. The callback given
 * to TestHost.With builds that scene and hands the component out through a captured local, which
 * is why those locals start as null. The tests then step frames, tap keys or switch objects on and
 * off, and read the result from the component or the host.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

public class UtilityTests
{
    [Fact]
    public void TheReadOutSettlesOnTheFrameTimeAndGrowsWithoutBoundWhilePaused()
    {
        fpsDisplay? fps = null;
        var host = TestHost.With(s => fps = s.CreateObject("FPS").AddComponent<fpsDisplay>());
        host.FrameDelta = 0.02f;
        host.Step(200);
        // A frame of 0.02 s is 20.0 ms, and 1 / 0.02 is 50 fps. The 200 frames give the smoothed
        // value time to settle there.
        Assert.Equal("20.0 ms (50 fps)", fps!.Text);
        host.Runtime.Time.TimeScale = 0f;
        host.Step(50);
        float before = 1f / fps.deltaTime;
        host.Step(50);
        // At time scale 0 the smoothed frame time keeps shrinking, so its inverse has to grow more
        // than tenfold over 50 frames.
        Assert.True(1f / fps.deltaTime > before * 10f);
        Assert.Single(host.Runtime.Gui.DrawList.AsSpan().ToArray());
    }

    [Fact]
    public void EscapeFreesTheCapturedPointerAndTakesItAgain()
    {
        var host = TestHost.With(s => s.CreateObject("Mouse").AddComponent<HideMouse>());
        host.Step();
        Assert.True(host.Input.CursorLocked && !host.Input.CursorVisible);
        host.TapKey(KeyCode.Escape);
        Assert.True(!host.Input.CursorLocked && host.Input.CursorVisible);
        host.TapKey(KeyCode.Escape);
        Assert.True(host.Input.CursorLocked && !host.Input.CursorVisible);
    }

    [Fact]
    public void APopUpShowsItsTextOnEveryEnableAndStaysShownWhenDisabled()
    {
        PopUp? pop = null;
        var host = TestHost.With(s =>
        {
            var panel = s.CreateObject("Panel");
            panel.SetActive(false);
            var label = s.CreateObject("Label", panel).AddComponent<Text>();
            var o = s.CreateObject("PopUp");
            // The object is inactive before the component is added, so the first enable is the one
            // the test makes itself.
            o.SetActive(false);
            pop = new PopUp { pop_up_panel = panel, pop_up_text = label, text_to_show = "Snow ahead!" };
            o.AddComponent(pop);
        });
        pop!.SceneObject.SetActive(true);
        Assert.True(pop.pop_up_panel!.ActiveSelf);
        Assert.Equal("Snow ahead!", pop.pop_up_text!.Content);
        // Cleared so that the next enable has to write the text again.
        pop.pop_up_text.Content = "";
        pop.SceneObject.SetActive(false);
        pop.SceneObject.SetActive(true);
        Assert.Equal("Snow ahead!", pop.pop_up_text.Content);
        pop.SceneObject.SetActive(false);
        Assert.True(pop.pop_up_panel.ActiveSelf);
    }

    [Fact]
    public void SlowMotionAndTheEnvironmentCopy()
    {
        TimeManager? tm = null;
        var host = TestHost.With(s =>
        {
            var template = s.CreateTemplate("Winter environment");
            var spot = s.CreateObject("Spawn here");
            spot.Transform.Position = new Vector3(4f, 0f, 2f);
            spot.AddComponent(new Start1 { Envirement = template });
            tm = s.CreateObject("Time").AddComponent<TimeManager>();
        });
        // The copy carries the template's name and stands where the object with Start1 stands.
        Assert.Equal(new Vector3(4f, 0f, 2f), host.Runtime.FindObject("Winter environment")!.Transform.Position);
        tm!.DoSlowmotion();
        Assert.Equal(0.05f, host.Runtime.Time.TimeScale);
    }
}
