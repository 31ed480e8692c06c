using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Platform.Tests.UI.UiFixtures;

namespace SnowClear.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    // Reference size: canvas units are pixels.
    [InlineData(1280, 720, 1f)]
    // Twice as large both ways: everything doubles.
    [InlineData(2560, 1440, 2f)]
    // Twice as wide, same height, matching half and half: the log blend gives the square root of two.
    [InlineData(2560, 720, 1.41421356f)]
    public void CanvasScalesWithTheWindowAndCornerAnchorsFollowTheirCorner(int w, int h, float scale)
    {
        Button? button = null;
        Image? panel = null;
        var host = Host(new Vector2(w, h), canvas =>
        {
            button = UiBuilder.Button(canvas.SceneObject, "Next", "Next", BottomRight, new Vector2(-20f, 20f), new Vector2(200f, 80f));
            panel = UiBuilder.Panel(canvas.SceneObject, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            panel.RectOf().Stretch(10f);
        });

        Assert.Equal(scale, host.Runtime.ActiveScene.Objects[0].GetComponent<Canvas>()!.ScaleFor(new Vector2(w, h)), 4);
        var r = button!.RectOf().ScreenRect;
        AssertRect(new Rect(w - (220f * scale), h - (100f * scale), 200f * scale, 80f * scale), r);
        AssertRect(new Rect(10f * scale, 10f * scale, w - (20f * scale), h - (20f * scale)), panel!.RectOf().ScreenRect);
        // The rect worked out on demand agrees with the UI pass.
        AssertRect(r, button!.RectOf().GetScreenRect(new Vector2(w, h)));
    }

    [Fact]
    public void NestedRectsResolveInsideTheirParentAndPivotAndScaleApply()
    {
        UiRect? inner = null;
        var host = Host(new Vector2(1280, 720), canvas =>
        {
            var outer = UiBuilder.Rect(canvas.SceneObject, "Outer", new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(400f, 300f));
            // Top left of the screen, 100 in; so the outer box spans x 100..500, y (GUI) 100..400.
            inner = UiBuilder.Rect(outer.SceneObject, "Inner", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            inner.AnchorMin = new Vector2(0.5f, 0f);
            inner.AnchorMax = new Vector2(1f, 0.5f);
            inner.Pivot = new Vector2(0f, 0f);
            inner.SizeDelta = new Vector2(-20f, 0f);
            inner.AnchoredPosition = new Vector2(10f, 5f);
        });
        // Right half, lower half of the outer box, 20 narrower, moved 10 right and 5 up.
        AssertRect(new Rect(310f, 245f, 180f, 150f), inner!.ScreenRect);

        inner.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        host.Step();
        AssertRect(new Rect(310f, 245f, 360f, 150f), inner.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1000)]
    public void PointerFindsTheButtonWhereverTheWindowPutsIt(int w, int h)
    {
        int clicks = 0;
        Button? button = null;
        var host = Host(new Vector2(w, h), canvas =>
        {
            button = UiBuilder.Button(canvas.SceneObject, "Play", "Play", BottomRight, new Vector2(-20f, 20f), new Vector2(200f, 80f), () => clicks++);
        });
        var r = button!.RectOf().ScreenRect;
        var ui = host.Runtime.Ui;
        var b = button!;

        Assert.Same(b, ui.SelectableAt(host.InputPoint(b.RectOf())));
        // Just inside the top-left corner, and just outside it.
        Assert.Same(button, ui.SelectableAt(new Vector2(r.X + 1f, h - r.Y - 1f)));
        Assert.Null(ui.SelectableAt(new Vector2(r.X - 2f, h - r.Y - 1f)));
        Assert.Null(ui.SelectableAt(new Vector2(r.X + 1f, h - r.Y + 2f)));

        host.Tap(b);
        Assert.Equal(1, clicks);
        host.Click(new Vector2(r.X - 5f, h * 0.5f));
        Assert.Equal(1, clicks);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
