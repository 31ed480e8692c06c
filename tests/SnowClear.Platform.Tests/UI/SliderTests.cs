/*
 * Covers a Slider's value rules, its change event and dragging along its track, and how much of a
 * filled Image is drawn. The first two tests use a bare Slider without a host, since its value
 * logic needs no layout. The other two go through the Host fixture because they depend on laid-out
 * rects and on frames being stepped.
 */
using System.Numerics;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Platform.Tests.UI.UiFixtures;

namespace SnowClear.Platform.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 3.7f, 3.7f)]
    [InlineData(0f, 10f, true, 3.7f, 4f)]
    [InlineData(0f, 10f, true, 3.2f, 3f)]
    [InlineData(10f, 0f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, float.NaN, 5f)]
    public void ValueIsClampedIntoTheRangeAndRoundedForWholeNumbers(float min, float max, bool whole, float set, float expected)
    {
        var slider = new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        // Puts a known value in first. It shows in the NaN row, where the assignment is ignored
        // and 5 remains; the row with minimum 10 and maximum 0 still clamps 12 to 10.
        slider.Value = 5f;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void ListenersHearEachRealChangeOnceAndNotTheSilentOnes()
    {
        var heard = new List<float>();
        var slider = new Slider { MaxValue = 1f };
        slider.OnValueChanged.AddListener(heard.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 2f;
        slider.SetValueWithoutNotify(0.1f);
        slider.MaxValue = 0.05f;
        // The repeated 0.5 is silent, 2 is heard as the clamped 1, and 0.1 is set silently.
        // Lowering the maximum then pulls 0.1 down to 0.05, which counts as a real change.
        Assert.Equal([0.5f, 1f, 0.05f], heard);
    }

    [Fact]
    public void DraggingThePointerAlongTheTrackSetsTheValueAndMovesTheFill()
    {
        Slider? slider = null;
        var heard = new List<float>();
        var host = Host(new Vector2(1280, 720), canvas =>
        {
            slider = UiBuilder.Slider(canvas.SceneObject, "Zoom", Centre, Vector2.Zero, new Vector2(400f, 40f), 0f, 10f, 0f);
        });
        slider!.OnValueChanged.AddListener(heard.Add);
        var track = slider.RectOf().ScreenRect;
        // Screen rects measure y from the top and input from the bottom, hence the flip.
        float y = 720f - track.Center.Y;

        // A quarter of the way along a 0 to 10 track gives 2.5, already in the frame of the press.
        host.SetPointer(new Vector2(track.X + (track.Width * 0.25f), y));
        host.SetMouseButton(0, true);
        host.Step();
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(SelectionState.Pressed, slider.State);

        // Dragging past the end holds at the maximum, wherever the pointer goes.
        host.SetPointer(new Vector2(track.XMax + 300f, y + 200f));
        host.Step();
        Assert.Equal(10f, slider.Value);
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal([2.5f, 10f], heard);
        Assert.Equal(track.Width, slider.FillRect!.ScreenRect.Width, 2);

        slider.Interactable = false;
        // This near the left end an enabled slider would drop close to 0.
        host.Click(new Vector2(track.X + 10f, y));
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void AFilledImageDrawsOnlyItsShare()
    {
        Image? bar = null;
        var host = Host(new Vector2(1280, 720), canvas =>
            bar = UiBuilder.ProgressBar(canvas.SceneObject, "Loading", Centre, Vector2.Zero, new Vector2(404f, 24f)));
        bar!.FillAmount = 0.25f;
        host.Step();
        var list = host.Runtime.Ui.DrawList;
        var fill = list[list.Count - 1];
        // The bar is 404 wide but its full fill is 400, so a share of 0.25 gives 100.
        Assert.Equal(100f, fill.Rect.Width, 2);
        // The setter clamps at once, so 7 reads back as 1 without a step.
        bar.FillAmount = 7f;
        Assert.Equal(1f, bar.FillAmount);
    }
}
