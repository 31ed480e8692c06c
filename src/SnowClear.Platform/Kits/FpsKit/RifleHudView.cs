using System.Globalization;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// Draws the rifle's HUD while <see cref="RifleHud.Visible"/> is on: the crosshair with the scope
/// down, the scope overlay and its magnification with the scope up. It sits on the canvas and
/// switches the HUD group under it, so it keeps running while the group is hidden.
/// </summary>
public sealed class RifleHudView : Script
{
    public RifleController? Rifle;
    public SceneObject? HudRoot;
    public SceneObject? Crosshair;
    public SceneObject? ScopeOverlay;
    public Text? MagnificationLabel;

    private float _shownMagnification = float.NaN;

    protected internal override void LateUpdate()
    {
        bool visible = RifleHud.Visible;
        if (HudRoot != null && HudRoot.ActiveSelf != visible)
        {
            HudRoot.SetActive(visible);
        }
        bool zoomed = Rifle != null && Rifle.Zoomed;
        Switch(Crosshair, !zoomed);
        Switch(ScopeOverlay, zoomed);
        if (zoomed && MagnificationLabel != null && Rifle!.Magnification != _shownMagnification)
        {
            _shownMagnification = Rifle.Magnification;
            MagnificationLabel.Content = _shownMagnification.ToString("0.#", CultureInfo.InvariantCulture) + "x";
        }
    }

    private static void Switch(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }
}
