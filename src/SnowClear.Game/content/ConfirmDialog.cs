using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>The yes-or-no card of a scene, on a canvas above every screen and dialog; hidden until asked.</summary>
public static class ConfirmDialog
{
    /// <summary>Above the settings, the key lists and the how-to-play pages it may be asked over.</summary>
    public const int SortOrder = 40;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color CardColor = new(0.93f, 0.95f, 0.98f);
    private static readonly Color Ink = new(0.1f, 0.16f, 0.26f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Red = new(0.66f, 0.24f, 0.22f);

    public static Confirmation Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "Confirmation", SortOrder).SceneObject;
        canvas.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        var script = new Confirmation { buttonSound = AudioSynth.UiClick("click") };

        var panel = UiBuilder.ModalPanel(canvas, "Confirm dialog");
        var box = UiBuilder.Panel(panel, "Box", Centre, Vector2.Zero, new Vector2(640f, 300f), CardColor, 18f).SceneObject;
        script.question = UiBuilder.Label(box, "Question", "", Top, new Vector2(0f, -40f), new Vector2(600f, 50f), 34, color: Ink);
        script.line = UiBuilder.Label(box, "Line", "", Top, new Vector2(0f, -100f), new Vector2(560f, 70f), 22, color: Ink);
        // No, the way that changes nothing, where the pad's B and Esc also lead.
        var yes = UiBuilder.Button(box, "Yes", "", Bottom, new Vector2(-140f, 40f), new Vector2(240f, 64f), script.Yes, fontSize: 24, color: Red);
        var no = UiBuilder.Button(box, "No", "", Bottom, new Vector2(140f, 40f), new Vector2(240f, 64f), script.No, fontSize: 24, color: Green);
        script.yesLabel = LabelOf(yes);
        script.noLabel = LabelOf(no);
        panel.SetActive(false);

        script.panel = panel;
        canvas.AddComponent(script);
        return script;
    }

    private static Text LabelOf(Button button) => button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
}
