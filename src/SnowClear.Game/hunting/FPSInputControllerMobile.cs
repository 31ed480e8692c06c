using System.Globalization;
using SnowClear.Game.Controls;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The hunter's input: the touch kit's axes walk and aim the first-person controller, InputNames.Jump
/// jumps, InputNames.Fire1 fires while there are bullets (and shows a notice when there are none), InputNames.Fire2
/// and the scope zone raise the scope (with the scope mode on Hold, Fire2 keeps it up only while
/// held), and the zoom slider, shown while the scope is up, steps the magnification. The scoped
/// sensitivity setting goes to the rifle every frame, so a change in the pause menu holds at once.
/// A press made while a cut-away camera holds the rifle (the bullet camera) is ignored until it is
/// let go, so nothing the player does then fires, scopes or jumps afterwards.
/// </summary>
public class FPSInputControllerMobile : Script
{
    /// <summary>The bullets left, one counter for the whole run.</summary>
    public static int bulletCount;

    public RifleController? rifleControl;
    public FirstPersonController? FPSmotor;
    public TouchScreenVal1 touchMove = new();
    public TouchScreenVal1 touchAim = new();
    public TouchScreenVal1 touchShoot = new();
    public TouchScreenVal1 touchZoom = new();
    public TouchScreenVal1 touchJump = new();
    public Slider? slider;
    public bool zoom;
    public int lastvalue;
    public SceneObject? bulletButton;
    public SceneObject? NoBullet;
    public Text? showBullet;

    // Presses that began while the rifle was held, ignored until released.
    private bool _fire1Back;
    private Binoculars? _binoculars;
    private bool _fire2Back;
    private bool _jumpBack;
    private bool _touchBack;

    protected override void Awake()
    {
        FPSmotor = GetComponent<FirstPersonController>();
        rifleControl = GetComponent<RifleController>();
        foreach (var zone in (TouchScreenVal1[])[touchMove, touchAim, touchShoot, touchZoom, touchJump])
        {
            zone.Bind(Runtime);
        }
    }

    protected override void Start()
    {
        _binoculars = GetComponent<Binoculars>();
        zoom = false;
        slider?.SceneObject.SetActive(false);
        Time.TargetFrameRate = 60;
        if (showBullet != null)
        {
            showBullet.Content = bulletCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        // The binoculars hold the rifle too, but the scope may still take over from them.
        bool held = rifleControl is { Held: true } && _binoculars is not { Up: true };
        _fire1Back = Input.GetButton(InputNames.Fire1) && (_fire1Back || held);
        _fire2Back = Input.GetButton(InputNames.Fire2) && (_fire2Back || held);
        _jumpBack = Input.GetButton(InputNames.Jump) && (_jumpBack || held);
        _touchBack = Input.TouchCount > 0 && (_touchBack || held);
        if (FPSmotor != null)
        {
            FPSmotor.AimInput = new System.Numerics.Vector2(Input.GetAxis(InputNames.MouseX), Input.GetAxis(InputNames.MouseY));
            FPSmotor.Move(new System.Numerics.Vector3(Input.GetAxis(InputNames.Horizontal), 0f, Input.GetAxis(InputNames.Vertical)));
        }
        touchAim.OnDragDirection(true);
        touchMove.OnTouchDirection(false);
        if (FPSmotor?.Motor is { } motor)
        {
            motor.InputJump = Input.GetButton(InputNames.Jump) && !_jumpBack;
        }
        if (!_touchBack && touchShoot.OnTouchPress())
        {
            rifleControl?.Fire();
        }
        if (!_touchBack && touchZoom.OnTouchRelease())
        {
            ToggleScope();
        }
        slider?.SceneObject.SetActive(zoom);
        if (!_fire1Back && Input.GetButtonDown(InputNames.Fire1))
        {
            if (bulletCount < 1)
            {
                Log.Info("Dont shoot ");
                showBullet?.SceneObject.SetActive(false);
                NoBullet?.SetActive(true);
                Invoke(nameof(SetFalse), 2f);
            }
            else
            {
                rifleControl?.Fire();
                if (showBullet != null)
                {
                    showBullet.Content = bulletCount.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        var settings = Runtime.Settings;
        bool hold = PlayerSettings.ScopeMode.Read(settings) == 1;
        if (!_fire2Back && Input.GetButtonDown(InputNames.Fire2) && (!hold || !zoom))
        {
            ToggleScope();
        }
        else if (hold && zoom && !Input.GetButton(InputNames.Fire2) && rifleControl is { Zoomed: true })
        {
            // Held scope: down as soon as the button is let go.
            ToggleScope();
        }
        if (rifleControl != null)
        {
            rifleControl.ScopedLookScale = PlayerSettings.ScopedSensitivity.Read(settings);
        }
    }

    public void SetFalse() => NoBullet?.SetActive(false);

    /// <summary>Turns the slider's whole-number moves into zoom steps; the slider's value-changed event calls it.</summary>
    public void changeZoom()
    {
        if (slider == null)
        {
            return;
        }
        int next = (int)slider.Value;
        for (int i = next; i < lastvalue; i++)
        {
            rifleControl?.ZoomStep(-1);
        }
        for (int i = lastvalue; i < next; i++)
        {
            rifleControl?.ZoomStep(1);
        }
        lastvalue = next;
    }

    /// <summary>Lets the on-screen fire button work again; bound to a HUD event.</summary>
    public void ActiveButton()
    {
        if (bulletButton?.GetComponent<VirtualButton>() is { } button)
        {
            button.Enabled = true;
        }
    }

    private void ToggleScope()
    {
        rifleControl?.ToggleZoom();
        zoom = !zoom;
    }
}
