using System.Numerics;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Platform.Tests.UI.UiFixtures;

namespace SnowClear.Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 300-tall list of ten 60-tall rows (600 in all) in the middle of the screen.</summary>
    private static (SnowClear.Platform.Hosting.HeadlessHost Host, ScrollView View, List<Button> Rows, List<int> Clicks) List()
    {
        ScrollView? view = null;
        var rows = new List<Button>();
        var clicks = new List<int>();
        var host = Host(new Vector2(1280, 720), canvas =>
        {
            view = UiBuilder.ScrollView(canvas.SceneObject, "Policy", Centre, Vector2.Zero, new Vector2(400f, 308f), 600f);
            for (int i = 0; i < 10; i++)
            {
                int row = i;
                rows.Add(UiBuilder.Button(view.Content!.SceneObject, $"Row {i}", $"Row {i}", new Vector2(0.5f, 1f), new Vector2(0f, -30f - (60f * i)),
                    new Vector2(380f, 56f), () => clicks.Add(row)));
            }
        });
        return (host, view!, rows, clicks);
    }

    [Fact]
    public void RowsOutsideTheViewportAreNeitherHitNorDrawnUnclippedAndTheWheelBringsThemIn()
    {
        var (host, view, rows, clicks) = List();
        var viewport = view.Viewport!.ScreenRect;
        // Row 7 lies below the viewport: a click there reaches nothing in the list.
        Assert.True(rows[7].RectOf().ScreenRect.Y > viewport.YMax);
        Assert.Null(host.Runtime.Ui.SelectableAt(host.InputPoint(rows[7].RectOf())));
        Assert.All(host.Runtime.Ui.DrawList.AsSpan().ToArray().Skip(1), c => Assert.True(c.HasClip && c.Clip == viewport));

        // Scrolling far down stops where the last row meets the viewport's bottom.
        host.SetPointer(host.InputPoint(view.RectOf()));
        host.Step();
        host.Wheel(new Vector2(0f, -50f));
        Assert.Equal(viewport.YMax, view.Content!.ScreenRect.YMax, 2);
        host.Tap(rows[9]);
        Assert.Equal([9], clicks);

        host.Wheel(new Vector2(0f, 50f));
        Assert.Equal(viewport.Y, view.Content.ScreenRect.Y, 2);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void DraggingARowScrollsTheListInsteadOfClickingIt()
    {
        var (host, view, rows, clicks) = List();
        var start = host.InputPoint(rows[2].RectOf());
        float before = view.Content!.ScreenRect.Y;

        host.SetPointer(start);
        host.SetMouseButton(0, true);
        host.Step();
        // Up the screen by 100 pixels: the content follows the finger.
        host.SetPointer(start + new Vector2(0f, 100f));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Empty(clicks);
        Assert.Equal(before - 100f, view.Content.ScreenRect.Y, 2);

        // A small wobble under the threshold is still a click.
        var row = host.InputPoint(rows[3].RectOf());
        host.SetPointer(row);
        host.SetMouseButton(0, true);
        host.Step();
        host.SetPointer(row + new Vector2(3f, 4f));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal([3], clicks);
    }
}
