using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// The flight kit's HUD: playing (P or Esc pause and resume the level), dead (the failure dialog
/// two seconds later) or its own pause screen.
/// </summary>
public class GameUI : Script
{
    public int Mode;

    private static readonly GuiStyle s_title = new() { FontSize = 48, Alignment = TextAnchor.MiddleCenter, TextColor = Color.White };

    protected override void Update()
    {
        if (Mode != 0 || !(Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Escape)))
        {
            return;
        }
        // The keys do what the II button and the pause dialog's Resume do, and only when those
        // are on screen (or the button only stepped aside for a kill shot's bullet camera): not
        // behind PLAY, not once a level's end is under way.
        var flow = GameManager1.instance;
        var dialogs = GameDialogs.instance;
        if (flow == null || dialogs == null || !flow.GamePlayed || dialogs.diaCalled)
        {
            return;
        }
        // Esc over the help or settings screen, or a question over the pause panel, is theirs alone.
        if (!Runtime.Ui.KeysReach(dialogs.pausedPanel))
        {
            return;
        }
        if (dialogs.pausedPanel is { ActiveSelf: true })
        {
            flow.OnTapResume();
        }
        else if (dialogs.PauseBtn is { ActiveInHierarchy: true } || (dialogs.PauseBtn is { ActiveSelf: true } && BulletCamPlayerHold.AnyHolding(Runtime)))
        {
            flow.OnTapPause();
        }
    }

    protected override void OnGUI()
    {
        switch (Mode)
        {
            case 1:
                // One pending call is enough: the dialog is final anyway, and a call per GUI pass
                // would pile up without end while the dialog holds time at 0.
                if (!IsInvoking(nameof(death)))
                {
                    Invoke(nameof(death), 2f);
                }
                break;
            case 2:
                DrawPause();
                break;
        }
    }

    public void death() => GameDialogs.instance?.Dia_Failed();

    private void DrawPause()
    {
        Time.TimeScale = 0f;
        var size = Gui.ScreenSize;
        float cx = size.X / 2f, cy = size.Y / 2f;
        Gui.Label(new Rect(cx - 200f, cy - 140f, 400f, 80f), Words.Get("gui.pause"), s_title);
        if (Gui.Button(new Rect(cx - 120f, cy - 30f, 240f, 56f), Words.Get("gui.resume")))
        {
            Mode = 0;
            Time.TimeScale = 1f;
        }
        if (Gui.Button(new Rect(cx - 120f, cy + 40f, 240f, 56f), Words.Get("gui.main_menu")))
        {
            Time.TimeScale = 1f;
            Mode = 0;
            Scenes.LoadScene("MainMenu");
        }
    }
}
