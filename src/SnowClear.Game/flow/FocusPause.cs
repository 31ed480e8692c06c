using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Pauses a level in play when the window loses focus, as the pause button would.</summary>
public class FocusPause : Script
{
    protected override void OnEnable() => Runtime.FocusChanged += OnFocusChanged;

    protected override void OnDisable() => Runtime.FocusChanged -= OnFocusChanged;

    private void OnFocusChanged(bool focused)
    {
        var manager = GameManager1.instance;
        var dialogs = GameDialogs.instance;
        // Only a level in play: not behind the play button, not paused, not over.
        if (focused || manager == null || dialogs == null || !manager.GamePlayed || dialogs.diaCalled || Time.TimeScale == 0f)
        {
            return;
        }
        manager.OnTapPause();
    }
}
