using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Esc opens the exit dialog, or closes it again; while a screen lies over the menu, Esc is that screen's.</summary>
public sealed class EscapeToExit : Script
{
    /// <summary>Screens over the menu (settings, help, key lists) that take Esc for themselves.</summary>
    public SceneObject[] Overlays = [];

    // An overlay may have closed on this very Esc before this script ran.
    private bool _overlaySeen;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || _overlaySeen || AnyOverlay())
        {
            return;
        }
        var menu = GetComponent<MainMenu_CH09>()!;
        // The privacy text or a question on top keeps Esc from the menu beneath.
        if (!Runtime.Ui.KeysReach(menu.dialogexit))
        {
            return;
        }
        if (menu.dialogexit is { ActiveSelf: true })
        {
            menu.ButtonNo();
        }
        else
        {
            menu.Exit();
        }
    }

    protected override void LateUpdate() => _overlaySeen = AnyOverlay();

    private bool AnyOverlay()
    {
        foreach (var o in Overlays)
        {
            if (o != null && o.ActiveSelf)
            {
                return true;
            }
        }
        return false;
    }
}
