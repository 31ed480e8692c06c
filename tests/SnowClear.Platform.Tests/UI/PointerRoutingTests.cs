/*
 * Follows pointer and touch input to a button's listeners: which element at a point receives it,
 * how SelectionState changes on the way, and what happens when a listener alters the scene. Tests
 * build a small scene in a headless host, feed it input and compare the clicks that listeners
 * recorded. Input set with SetPointer, SetMouseButton or SetTouches is acted on at the next Step,
 * so tests of intermediate states step after each change, while Click and Tap run a whole click.
 * Stacked supplies the overlapping pair for the first two tests; the others build their own
 * scenes.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;
using static SnowClear.Platform.Tests.UI.UiFixtures;

namespace SnowClear.Platform.Tests.UI;

public class PointerRoutingTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Two buttons on the same spot, "Under" first so "Over" draws on top.</summary>
    private static (HeadlessHost Host, Button Under, Button Over, List<string> Clicks) Stacked(Action<Canvas, Button, Button>? change = null)
    {
        var clicks = new List<string>();
        Button? under = null;
        Button? over = null;
        var host = Host(Screen, canvas =>
        {
            under = UiBuilder.Button(canvas.SceneObject, "Under", "Under", Centre, Vector2.Zero, new Vector2(300f, 100f), () => clicks.Add("Under"));
            over = UiBuilder.Button(canvas.SceneObject, "Over", "Over", Centre, Vector2.Zero, new Vector2(300f, 100f), () => clicks.Add("Over"));
            // Runs after both buttons exist, so anything it adds to the canvas is drawn above
            // them, and before the host's first step, so its settings hold from the first frame.
            change?.Invoke(canvas, under, over);
        });
        return (host, under!, over!, clicks);
    }

    [Fact]
    public void AClickReachesOnlyTheTopmostButtonAndALabelOnTopLetsItThrough()
    {
        // The caption, 400 by 200, covers both 300 by 100 buttons completely, so the tap has to
        // pass through it to reach either.
        var (host, under, _, clicks) = Stacked((canvas, _, _) =>
            UiBuilder.Label(canvas.SceneObject, "Caption", "over both", Centre, Vector2.Zero, new Vector2(400f, 200f)));
        // Naming the lower button only picks the point to click. Both share one centre, so the
        // routing alone decides who hears it.
        host.Tap(under);
        Assert.Equal(["Over"], clicks);
    }

    [Fact]
    public void ANonInteractableButtonOnTopBlocksTheOneUnderItAndShowsDisabled()
    {
        var (host, under, over, clicks) = Stacked((_, _, o) => o.Interactable = false);
        host.Tap(under);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, over.State);
        // The graphic's draw colour follows the button's state, and Disabled brings its alpha to
        // 0.6.
        Assert.Equal(0.6f, over.TargetGraphic!.DrawColor.A, 3);

        // Once its graphic lets pointers through, the button under it gets the click.
        over.TargetGraphic.RaycastTarget = false;
        host.Tap(under);
        Assert.Equal(["Under"], clicks);
    }

    [Fact]
    public void AnInactiveParentHidesItsChildrenFromPointerAndDrawing()
    {
        Image? panel = null;
        Button? button = null;
        var clicks = 0;
        var host = Host(Screen, canvas =>
        {
            panel = UiBuilder.Panel(canvas.SceneObject, "Dialog", Centre, Vector2.Zero, new Vector2(600f, 400f));
            button = UiBuilder.Button(panel.SceneObject, "Ok", "Ok", Centre, Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
        });
        // Taken while the dialog is shown, so that the same spot is clicked in both the hidden and
        // the shown state.
        var at = host.InputPoint(button!.RectOf());
        int drawnWhenShown = host.Runtime.Ui.DrawList.Count;

        panel!.SceneObject.SetActive(false);
        host.Click(at);
        Assert.Equal(0, clicks);
        Assert.Null(host.Runtime.Ui.SelectableAt(at));
        // The canvas adds no command of its own, so hiding the panel takes its background, the
        // button and the label out and leaves the list empty.
        Assert.Equal(0, host.Runtime.Ui.DrawList.Count);

        // Only the panel was switched off, so switching it on again is enough to bring the button
        // back, with as many draw commands as before.
        panel.SceneObject.SetActive(true);
        host.Click(at);
        Assert.Equal(1, clicks);
        Assert.Equal(drawnWhenShown, host.Runtime.Ui.DrawList.Count);
    }

    [Fact]
    public void PressedAndHoverStatesAndAClickOnlyOnReleaseOverTheSameButton()
    {
        var clicks = new List<string>();
        Button? a = null;
        Button? b = null;
        var host = Host(Screen, canvas =>
        {
            // A spans 300 to 100 units left of the centre and B the same distance to the right, so
            // the pointer is never over both.
            a = UiBuilder.Button(canvas.SceneObject, "A", "A", Centre, new Vector2(-200f, 0f), new Vector2(200f, 80f), () => clicks.Add("A"));
            b = UiBuilder.Button(canvas.SceneObject, "B", "B", Centre, new Vector2(200f, 0f), new Vector2(200f, 80f), () => clicks.Add("B"));
        });
        host.SetPointer(host.InputPoint(a!.RectOf()));
        host.Step();
        Assert.Equal(SelectionState.Highlighted, a!.State);
        Assert.Equal(SelectionState.Normal, b!.State);

        host.SetMouseButton(0, true);
        host.Step();
        Assert.Equal(SelectionState.Pressed, a.State);
        // Pressing alone clicks nothing; the listener waits for the release.
        Assert.Empty(clicks);

        // Pressed on A, let go on B: nobody clicks.
        host.SetPointer(host.InputPoint(b.RectOf()));
        host.Step();
        // With the button still held, A drops from Pressed to Normal once the pointer has left it.
        Assert.Equal(SelectionState.Normal, a.State);
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Empty(clicks);
        // The release ends A's hold on the pointer, so B, under it, shows as highlighted without
        // having been pressed.
        Assert.Equal(SelectionState.Highlighted, b.State);

        // Pressed on A, slid off and back, let go on A: one click.
        host.SetPointer(host.InputPoint(a.RectOf()));
        // Position and button change before the same step, so the press begins at A, not at B
        // where the pointer last rested.
        host.SetMouseButton(0, true);
        host.Step();
        // A point near the bottom left corner, away from both buttons. Leaving in the middle of a
        // press does not cancel it as long as the pointer is back on A at the release.
        host.SetPointer(new Vector2(5f, 5f));
        host.Step();
        host.SetPointer(host.InputPoint(a.RectOf()));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void TouchesClickTheirOwnButtonsAndACancelledTouchClicksNothing()
    {
        var clicks = new List<string>();
        Button? left = null;
        Button? right = null;
        var host = Host(Screen, canvas =>
        {
            left = UiBuilder.Button(canvas.SceneObject, "L", "L", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(200f, 200f), () => clicks.Add("L"));
            right = UiBuilder.Button(canvas.SceneObject, "R", "R", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(200f, 200f), () => clicks.Add("R"));
        });
        // Leaves the fingers as the only pointers, so no mouse position can add a hover or a
        // press.
        host.Input.MousePresent = false;
        var l = host.InputPoint(left!.RectOf());
        var r = host.InputPoint(right!.RectOf());

        // Both fingers land in one frame, and each holds its own button pressed, told apart by its
        // id.
        host.SetTouches(Finger(0, l, TouchPhase.Began), Finger(1, r, TouchPhase.Began));
        host.Step();
        Assert.Equal(SelectionState.Pressed, left!.State);
        Assert.Equal(SelectionState.Pressed, right!.State);
        // The fingers leave in the same frame and over their own buttons, so the phase is the only
        // thing that separates a click from none.
        host.SetTouches(Finger(0, l, TouchPhase.Ended), Finger(1, r, TouchPhase.Canceled));
        host.Step();
        host.SetTouches();
        host.Step();
        Assert.Equal(["L"], clicks);

        // A finger that disappears without ending does not click either.
        host.SetTouches(Finger(3, r, TouchPhase.Began));
        host.Step();
        host.SetTouches();
        host.Step();
        Assert.Equal(["L"], clicks);
    }

    [Fact]
    public void CanvasSortOrderDecidesWhichCanvasIsOnTop()
    {
        var clicks = new List<string>();
        Button? front = null;
        var host = TestHost.With(scene =>
        {
            // Made first but sorted above.
            var top = UiBuilder.Canvas(scene, "Top", sortOrder: 5);
            front = UiBuilder.Button(top.SceneObject, "Front", "Front", Centre, Vector2.Zero, new Vector2(200f, 80f), () => clicks.Add("Front"));
            var bottom = UiBuilder.Canvas(scene, "Bottom", sortOrder: 0);
            UiBuilder.Button(bottom.SceneObject, "Back", "Back", Centre, Vector2.Zero, new Vector2(200f, 80f), () => clicks.Add("Back"));
        });
        // The Host fixture steps once after building, but this scene comes straight from TestHost,
        // so it needs a frame of its own before Tap reads the laid-out rect.
        host.Step();
        // Both buttons have the same size and centre, so this point is over both and sort order 5
        // against 0 decides.
        host.Tap(front!);
        Assert.Equal(["Front"], clicks);
    }

    [Fact]
    public void AListenerThatHidesItsOwnPanelAndAFailingListenerDoNotBreakTheFrame()
    {
        Image? panel = null;
        Button? button = null;
        // Built directly because this test needs rethrowScriptErrors off: the listener's exception
        // is then recorded in Errors instead of surfacing in the test.
        var host = new HeadlessHost([new SceneDefinition("S", scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            panel = UiBuilder.Panel(canvas.SceneObject, "Dialog", Centre, Vector2.Zero, new Vector2(600f, 400f));
            button = UiBuilder.Button(panel.SceneObject, "Close", "Close", Centre, Vector2.Zero, new Vector2(200f, 80f));
        })], rethrowScriptErrors: false);
        host.Load(0);
        host.Step();
        // Order matters: the panel is hidden first and the throw comes second, so finding "boom"
        // among the errors shows that the remaining listener still ran after the button had
        // vanished.
        button!.OnClick.AddListener(() => panel!.SceneObject.SetActive(false));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        host.Tap(button);
        Assert.False(panel!.SceneObject.ActiveSelf);
        Assert.Contains(host.Errors(), e => e.Contains("boom"));
        // Has no assert after it; the test passes only if one more frame runs without throwing.
        host.Step();
    }

    /// <summary>Shows an object from inside the physics step, as a trigger's handler would.</summary>
    private sealed class ShowOnStep(SceneObject target) : IRuntimeSystem
    {
        /// <summary>
        /// Runs on each fixed step. The first call shows the target, and later ones ask for the
        /// state it already has.
        /// </summary>
        public void FixedStep(float dt) => target.SetActive(true);
    }

    [Fact]
    public void TheFirstCanvasShownFromInsideAnotherSystemsStepStillGetsClicks()
    {
        SceneObject? hud = null;
        Button? button = null;
        int clicks = 0;
        var host = TestHost.With(scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Hud");
            hud = canvas.SceneObject;
            // Switched off before the button is added, so no canvas is active until the fixed step
            // shows this one.
            hud.SetActive(false);
            button = UiBuilder.Button(hud, "Go", "Go", Centre, Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
        });
        host.Runtime.AddSystem(new ShowOnStep(hud!));
        // The limit keeps the wait finite, and the assert that follows tells a shown HUD from a
        // limit that ran out.
        host.RunUntil(() => hud!.ActiveInHierarchy, 10);
        Assert.True(hud!.ActiveInHierarchy);
        host.Tap(button!);
        Assert.Equal(1, clicks);
    }
    [Fact]
    public void WhatAClickListenerChangesShowsInTheSameFramesRectsStatesAndDrawing()
    {
        Button? move = null;
        Button? other = null;
        Text? hint = null;
        var host = Host(Screen, canvas =>
        {
            hint = UiBuilder.Label(canvas.SceneObject, "Hint", "press it", Centre, new Vector2(0f, 200f), new Vector2(300f, 60f));
            other = UiBuilder.Button(canvas.SceneObject, "Other", "Other", Centre, new Vector2(400f, 0f), new Vector2(200f, 80f), () => { });
            // The lambda reads the captured local only when clicked, by which time the assignment
            // has happened.
            move = UiBuilder.Button(canvas.SceneObject, "Move", "Move", Centre, Vector2.Zero, new Vector2(200f, 80f), () =>
            {
                // Swap places with the other button and drop the hint.
                move!.RectOf().AnchoredPosition = new Vector2(400f, 0f);
                other!.RectOf().AnchoredPosition = Vector2.Zero;
                hint!.SceneObject.SetActive(false);
            });
        });
        var (moving, staying) = (move!, other!);
        var at = host.InputPoint(moving.RectOf());
        // Both buttons measure 200 by 80, so after the swap the moved one must have exactly the
        // rect the other has now.
        var movedTo = staying.RectOf().ScreenRect;
        int drawn = host.Runtime.Ui.DrawList.Count;

        host.Click(at);
        // No step stands between the click and these asserts, so layout and drawing must have
        // followed the listener within the click's own frames. The hidden hint accounts for one
        // draw command.
        Assert.Equal(movedTo, moving.RectOf().ScreenRect);
        Assert.Equal(drawn - 1, host.Runtime.Ui.DrawList.Count);

        // A frame with nothing called keeps what the last one laid out; the resting pointer is now over the other button.
        host.Step();
        Assert.Equal(movedTo, moving.RectOf().ScreenRect);
        Assert.Equal(SelectionState.Highlighted, staying.State);
        Assert.Equal(drawn - 1, host.Runtime.Ui.DrawList.Count);
    }
}
