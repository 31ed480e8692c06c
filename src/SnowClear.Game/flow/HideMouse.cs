using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Captures the pointer for looking around; Escape lets it go and takes it again.</summary>
public class HideMouse : Script
{
    public bool MouseToggle;

    protected override void Start()
    {
        MouseToggle = true;
        Apply();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            MouseToggle = !MouseToggle;
        }
        Apply();
    }

    // A desktop window has no "confined" cursor of its own: captured means locked and hidden.
    private void Apply()
    {
        Input.CursorLocked = MouseToggle;
        Input.CursorVisible = !MouseToggle;
    }
}
