using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Controls;

/// <summary>
/// Keeps a camera's view at the player's field of view, from the settings screen at once. With a
/// rifle the setting is the rifle's unmagnified view: the scope and binoculars narrow from it, and
/// a view narrowed right now is left until they lower.
/// </summary>
public class FieldOfViewSetting : Script
{
    public FloatSetting? Setting;
    public Camera? Camera;
    public RifleController? Rifle;

    private float _applied = float.NaN;

    /// <summary>The hunter's eye, widened or narrowed from its rifle's unmagnified view.</summary>
    public static FieldOfViewSetting ForHunter(Camera camera, RifleController rifle) => new() { Setting = PlayerSettings.HunterFieldOfView, Camera = camera, Rifle = rifle };

    /// <summary>The camera that follows the machine being driven.</summary>
    public static FieldOfViewSetting ForChase(Camera camera) => new() { Setting = PlayerSettings.ChaseFieldOfView, Camera = camera };

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Setting == null || Camera == null)
        {
            return;
        }
        float fov = Setting.Read(Settings);
        if (fov == _applied)
        {
            return;
        }
        if (Rifle != null)
        {
            bool wide = !Rifle.Zoomed && MathF.Abs(Camera.FieldOfView - Rifle.BaseFieldOfView) < 0.01f;
            Rifle.BaseFieldOfView = fov;
            if (wide)
            {
                Camera.FieldOfView = fov;
            }
        }
        else
        {
            Camera.FieldOfView = fov;
        }
        _applied = fov;
    }
}
