/*
 * Checks how UI controls report value changes and how a copied control keeps its listeners and
 * parts apart from its template's. Controls are built on a canvas by the host fixture, then driven
 * by taps or by setting their value, and the listeners record what they hear.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Platform.Tests.UI.UiFixtures;

namespace SnowClear.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void AToggleFlipsOnEachClickAndTellsItsListeners()
    {
        Toggle? toggle = null;
        var heard = new List<bool>();
        var host = Host(new Vector2(1280, 720), canvas =>
        {
            var rect = UiBuilder.Rect(canvas.SceneObject, "Sound", Centre, Vector2.Zero, new Vector2(60f, 60f));
            rect.SceneObject.AddComponent(new Image());
            toggle = rect.SceneObject.AddComponent<Toggle>();
        });
        toggle!.OnValueChanged.AddListener(heard.Add);
        host.Tap(toggle);
        host.Tap(toggle);
        // The second tap left the toggle off, so this turns it on again; the list staying at two
        // entries proves that no listener was told.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], heard);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void ACopyOfAControlOwnsItsListenersAndPointsAtItsOwnParts()
    {
        Slider? template = null;
        SceneObject? copy = null;
        int templateHeard = 0;
        var host = Host(new Vector2(1280, 720), canvas =>
        {
            template = UiBuilder.Slider(canvas.SceneObject, "Zoom", Centre, Vector2.Zero, new Vector2(400f, 40f), 0f, 10f);
            template.OnValueChanged.AddListener(_ => templateHeard++);
        });
        copy = host.Runtime.Instantiate(template!.SceneObject, template.Transform.Parent);
        var slider = copy.GetComponent<Slider>()!;
        Assert.NotSame(template.FillRect, slider.FillRect);
        Assert.True(slider.FillRect!.Transform.IsChildOf(copy.Transform));

        // Listeners made before the copy come along; ones added to the copy stay on the copy.
        slider.Value = 3f;
        // The copied listener still captures the same local counter, so a change on the copy
        // raises it.
        Assert.Equal(1, templateHeard);
        // Throws if called, so setting the template's value below would fail the test if both
        // sliders shared one listener list.
        slider.OnValueChanged.AddListener(_ => throw new InvalidOperationException("listener list shared with the template"));
        template.Value = 4f;
        Assert.Equal(2, templateHeard);
    }
}
