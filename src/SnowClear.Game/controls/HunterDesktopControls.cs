using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Controls;

/// <summary>
/// The hunter's desktop keys beside the touch controls: the "Crouch" button (C or the pad's B)
/// crouches and stands, the "Run" button (Shift unless rebound, or the pad's left stick press)
/// runs, or holds the breath while the scope is up, the mouse
/// wheel and the pad's shoulder buttons move the zoom slider one step while the scope is up, and
/// the mouse is locked for looking while the hunt is on. Pause and dialogs free it; Escape frees
/// it until the next press of Escape or the next pause.
/// </summary>
public class HunterDesktopControls : Script
{
    public FirstPersonController? Controller;
    public RifleController? Rifle;
    public Slider? Slider;

    /// <summary>Whether to take the mouse while playing (off for tests that click the HUD).</summary>
    public bool LockCursor = true;

    private bool _released;

    protected override void Update()
    {
        if (Controller != null && Input.GetButtonDown(InputNames.Crouch))
        {
            Controller.Crouched = !Controller.Crouched;
        }
        bool run = Input.GetButton(InputNames.Run);
        bool scoped = Rifle != null && Rifle.Zoomed;
        if (Controller?.Motor is { } motor)
        {
            // Running stands the hunter up.
            motor.Running = run && !scoped;
            if (motor.Running && Controller.Crouched)
            {
                Controller.Crouched = false;
            }
        }
        if (Rifle != null)
        {
            // Through the scope the run key holds the breath instead, as does a key of its own.
            Rifle.HoldBreath = (run || Input.GetButton(InputNames.HoldBreath)) && scoped;
        }
        int step = Math.Sign(Input.MouseScrollDelta.Y);
        if (Input.GetButtonDown(InputNames.ZoomIn))
        {
            step = 1;
        }
        else if (Input.GetButtonDown(InputNames.ZoomOut))
        {
            step = -1;
        }
        // Not while a cut-away camera holds the rifle: the scope stays as the shot left it.
        if (step != 0 && Rifle != null && Rifle.Zoomed && !Rifle.Held && Slider != null)
        {
            // Through the slider, so the slider and the scope never disagree.
            Slider.Value = MathF.Floor(Slider.Value) + step;
        }
        UpdateCursor();
    }

    protected override void OnDisable()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    private void UpdateCursor()
    {
        bool playing = Time.TimeScale > 0f && RifleHud.Visible;
        if (!playing)
        {
            _released = false;
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            _released = !_released;
        }
        bool locked = LockCursor && playing && !_released;
        Input.CursorLocked = locked;
        Input.CursorVisible = !locked;
    }
}
