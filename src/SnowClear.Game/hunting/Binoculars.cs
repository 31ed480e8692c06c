using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The hunter's binoculars: the "Binoculars" button (B, or the pad's d-pad up) raises them to look
/// far without the rifle and lowers them again. While they are up the view narrows by
/// <see cref="Magnification"/>, looking slows to match, the rifle is put away and cannot fire,
/// and the binoculars' frame shows; raising the scope lowers them.
/// </summary>
public class Binoculars : Script
{
    public RifleController? Rifle;
    public Camera? Camera;
    public FirstPersonController? Player;

    /// <summary>The black frame with the two round windows.</summary>
    public SceneObject? Overlay;

    public float Magnification = 7f;

    /// <summary>Whether the binoculars are at the eyes.</summary>
    public bool Up { get; private set; }

    protected override void Start() => Overlay?.SetActive(false);

    protected override void Update()
    {
        if (Up && Rifle != null && Rifle.Zoomed)
        {
            // The scope took over the view: only the binoculars go down.
            Lower(restoreView: false);
            return;
        }
        if (!Input.GetButtonDown(InputNames.Binoculars))
        {
            return;
        }
        if (Up)
        {
            Lower(restoreView: true);
        }
        else if (Time.TimeScale > 0f && RifleHud.Visible && Rifle is not { Held: true })
        {
            Raise();
        }
    }

    protected override void OnDisable()
    {
        if (Up)
        {
            Lower(restoreView: true);
        }
    }

    public void Raise()
    {
        if (Rifle is { Zoomed: true })
        {
            Rifle.ToggleZoom();
        }
        Up = true;
        SetView(Magnification);
        if (Rifle != null)
        {
            Rifle.Held = true;
            Rifle.Model?.SceneObject.SetActive(false);
        }
        Overlay?.SetActive(true);
    }

    public void Lower(bool restoreView)
    {
        Up = false;
        if (restoreView)
        {
            SetView(1f);
        }
        if (Rifle != null)
        {
            Rifle.Held = false;
            Rifle.Model?.SceneObject.SetActive(!Rifle.Zoomed);
        }
        Overlay?.SetActive(false);
    }

    private void SetView(float magnification)
    {
        float baseFov = Rifle?.BaseFieldOfView ?? 60f;
        if (Camera != null)
        {
            // As through the scope: tan(fov/2) shrinks by the magnification.
            float half = MathF.Atan(MathF.Tan(baseFov * 0.5f * Mathf.Deg2Rad) / magnification);
            Camera.FieldOfView = 2f * half * Mathf.Rad2Deg;
        }
        if (Player != null)
        {
            Player.LookScale = 1f / magnification;
        }
    }
}
