using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>Esc opens the exit dialog, or closes it again.</summary>
public sealed class EscapeToExit : Script
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }
        var menu = GetComponent<MainMenu_CH09>()!;
        if (menu.dialogexit is { ActiveSelf: true })
        {
            menu.ButtonNo();
        }
        else
        {
            menu.Exit();
        }
    }
}
