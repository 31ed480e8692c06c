/*
 * Checks how an open Modal takes presses, hover, drawing order and keys away from the rest of the
 * UI. Build makes a headless scene with its dialog closed; a test opens the dialog with SetActive,
 * steps the host, then queries the runtime's Ui or taps buttons through the UiFixtures verbs.
 * Button listeners append their names to one list per scene, so the list shows which taps got
 * through and in what order. Some answers change as soon as an object is activated and others at
 * the next Step, which is why the place of each Step matters.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;
using static SnowClear.Platform.Tests.UI.UiFixtures;

namespace SnowClear.Platform.Tests.UI;

public class ModalTests
{
    /// <summary>
    /// Serves as the window size and, in the draw order test, as the size by which the shade is
    /// recognised.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// A menu of two buttons, a corner button on a canvas drawn above the menu (as the paint shop's
    /// is), and a dialog on the menu's own canvas with one button, closed until a test opens it.
    /// </summary>
    private sealed class Menu
    {
        public required HeadlessHost Host;
        public required Button Play, Corner, Ok;
        public required SceneObject Dialog;
        public required List<string> Clicks;
    }

    private static Menu Build(bool modal = true)
    {
        // The scene callback fills these locals before the Menu is put together, which is what the
        // null-forgiving reads at the end rely on.
        Button? play = null, corner = null, ok = null;
        SceneObject? dialog = null;
        var clicks = new List<string>();
        var host = TestHost.With(scene =>
        {
            var menu = UiBuilder.Canvas(scene, "Menu").SceneObject;
            play = UiBuilder.Button(menu, "Play", "Play", Centre, new Vector2(0f, 100f), new Vector2(300f, 80f), () => clicks.Add("Play"));
            var top = UiBuilder.Canvas(scene, "Corner canvas", sortOrder: 4).SceneObject;
            corner = UiBuilder.Button(top, "Corner", "Corner", BottomRight, new Vector2(-100f, 60f), new Vector2(160f, 80f), () => clicks.Add("Corner"));
            // Stretch makes the zero-sized rect fill its parent, so the dialog object spans the
            // whole canvas while only its box is visible content.
            dialog = UiBuilder.Rect(menu, "Dialog", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
            if (modal)
            {
                dialog.AddComponent<Modal>();
            }
            // The box spans 220 to 20 units below the centre and Play 60 to 140 above it, so a tap
            // on Play lands beside the box and only the modal can stop it.
            var box = UiBuilder.Panel(dialog, "Box", Centre, new Vector2(0f, -120f), new Vector2(400f, 200f)).SceneObject;
            ok = UiBuilder.Button(box, "Ok", "Ok", Centre, Vector2.Zero, new Vector2(200f, 60f), () => clicks.Add("Ok"));
            dialog.SetActive(false);
        });
        host.Input.ScreenSize = Screen;
        host.Step();
        return new Menu { Host = host, Play = play!, Corner = corner!, Ok = ok!, Dialog = dialog!, Clicks = clicks };
    }

    [Fact]
    public void AnOpenModalDialogTakesEveryPressAndHoverAndTheScreenBeneathWakesWhenItCloses()
    {
        var m = Build();
        var ui = m.Host.Runtime.Ui;
        var playAt = m.Host.InputPoint(m.Play.RectOf());
        var cornerAt = m.Host.InputPoint(m.Corner.RectOf());
        m.Dialog.SetActive(true);
        m.Host.Step();
        Assert.Same(m.Dialog.GetComponent<Modal>(), ui.TopModal);

        // Beneath the dialog, even a canvas drawn above its own canvas gets nothing.
        m.Host.SetPointer(playAt);
        // The pointer's new place is taken up by a frame, so hover can only be judged after this
        // step.
        m.Host.Step();
        Assert.Null(ui.Hovered);
        Assert.Equal(SelectionState.Normal, m.Play.State);
        m.Host.Tap(m.Play);
        m.Host.Tap(m.Corner);
        // Asks about the points without pressing. A point may have no selectable and still have a
        // raycast hit, as the corner does below.
        Assert.Null(ui.SelectableAt(playAt));
        Assert.Null(ui.SelectableAt(cornerAt));
        // The shade is what a press beside the dialog lands on, so touch sticks and camera drags keep still too.
        Assert.IsType<Modal>(ui.RaycastAt(cornerAt));
        Assert.Empty(m.Clicks);

        // The list was empty until now, so a lone "Ok" also shows that the blocked taps were
        // dropped, not held back for later.
        m.Host.Tap(m.Ok);
        Assert.Equal(["Ok"], m.Clicks);

        m.Dialog.SetActive(false);
        m.Host.Step();
        Assert.Null(ui.TopModal);
        m.Host.Tap(m.Play);
        m.Host.Tap(m.Corner);
        Assert.Equal(["Ok", "Play", "Corner"], m.Clicks);
    }

    [Fact]
    public void AModalDialogDrawsLastOverItsShadeWhileAPlainOneLeavesTheCanvasAboveOverIt()
    {
        // Commands are drawn in list order, so a higher index means nearer the viewer. The same
        // scene runs with and without the Modal to show that the Modal causes the change.
        foreach (bool modal in new[] { true, false })
        {
            var m = Build(modal);
            m.Dialog.SetActive(true);
            m.Host.Step();
            var list = m.Host.Runtime.Ui.DrawList;
            // An index of -1 means no such command was found, which the plain dialog's case
            // expects for the shade.
            int shade = -1, okLabel = -1, corner = -1;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Kind == UiDrawKind.Rect && c.Rect.Width == Screen.X && c.Rect.Height == Screen.Y)
                {
                    shade = i;
                }
                // The button's label is its first child, and the text command carries that label's
                // rect.
                if (c.Kind == UiDrawKind.Text && c.Rect == m.Ok.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!.ScreenRect)
                {
                    okLabel = i;
                }
                if (c.Kind == UiDrawKind.Rect && c.Rect == m.Corner.RectOf().ScreenRect)
                {
                    corner = i;
                }
            }
            if (modal)
            {
                Assert.True(corner < shade && shade < okLabel, $"corner {corner}, shade {shade}, dialog {okLabel}");
                Assert.Equal(Modal.DefaultShade.A, list[shade].Color.A, 3);
            }
            else
            {
                Assert.Equal(-1, shade);
                // Without a Modal canvas order rules: the dialog is on the menu's canvas, below
                // the corner canvas at sort order 4.
                Assert.True(okLabel < corner);
            }
        }
    }

    [Fact]
    public void OfTwoOpenModalsTheOneDrawnAboveTakesThePointerAndTheFrameStartDecidesWhoseKeysTheyAre()
    {
        var clicks = new List<string>();
        SceneObject? lower = null, upper = null;
        Button? lowerButton = null, upperButton = null;
        var host = TestHost.With(scene =>
        {
            var a = UiBuilder.Canvas(scene, "Pause", sortOrder: 10).SceneObject;
            lower = UiBuilder.Rect(a, "Paused panel", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
            lower.AddComponent<Modal>();
            lowerButton = UiBuilder.Button(lower, "Home", "Home", Centre, new Vector2(0f, 150f), new Vector2(200f, 60f), () => clicks.Add("Home"));
            var b = UiBuilder.Canvas(scene, "Confirm", sortOrder: 40).SceneObject;
            // The question reaches 100 units above the centre while Home spans 120 to 180, so Home
            // lies outside it and its tap is stopped by the modal, not by being covered.
            upper = UiBuilder.Rect(b, "Question", Centre, Vector2.Zero, new Vector2(500f, 200f)).SceneObject;
            upper.AddComponent<Modal>();
            upperButton = UiBuilder.Button(upper, "No", "No", Centre, Vector2.Zero, new Vector2(200f, 60f), () => clicks.Add("No"));
            upper.SetActive(false);
        });
        host.Input.ScreenSize = Screen;
        host.Step();
        var ui = host.Runtime.Ui;
        Assert.Same(lower!.GetComponent<Modal>(), ui.TopModal);
        // Keys reach whatever sits inside the modal that owns them, here a child button, and not
        // an object outside it.
        Assert.True(ui.KeysReach(lowerButton!.SceneObject));
        Assert.False(ui.KeysReach(upper));

        upper!.SetActive(true);
        // Opened during this frame: the keys of this frame are still the pause panel's.
        Assert.Same(upper.GetComponent<Modal>(), ui.TopModal);
        Assert.True(ui.KeysReach(lower));
        host.Step();
        Assert.False(ui.KeysReach(lower));
        Assert.True(ui.KeysReach(upperButton!.SceneObject));

        host.Tap(lowerButton);
        host.Tap(upperButton);
        Assert.Equal(["No"], clicks);

        // Closing is delayed for keys just as opening is: until the next frame starts the panel
        // below gets none, so the key that closes the question cannot also act on the panel.
        upper.SetActive(false);
        Assert.False(ui.KeysReach(lower));
        host.Step();
        Assert.True(ui.KeysReach(lower));
        host.Tap(lowerButton);
        Assert.Equal(["No", "Home"], clicks);
    }
}
