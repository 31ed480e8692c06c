using System.Globalization;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// Draws the rifle's HUD while <see cref="RifleHud.Visible"/> is on: the crosshair with the scope
/// down, the scope overlay, its magnification and the range to what is under the reticle with the scope up. It sits on the canvas and
/// switches the HUD group under it, so it keeps running while the group is hidden.
/// </summary>
public sealed class RifleHudView : Script
{
    public RifleController? Rifle;
    public SceneObject? HudRoot;
    public SceneObject? Crosshair;
    public SceneObject? ScopeOverlay;
    public Text? MagnificationLabel;

    /// <summary>While this is shown (the level's Play button over the briefing) the crosshair keeps out of its way.</summary>
    public SceneObject? CoveredBy;

    /// <summary>With the scope up: the distance to what sits under the reticle, in whole metres.</summary>
    public Text? RangeLabel;

    private float _shownMagnification = float.NaN;
    private int _shownRange = int.MinValue;
    private string[] _metres = [];

    /// <summary>The metres the readout shows now; −1 when nothing is under the reticle within the rifle's range.</summary>
    public int RangeMetres { get; private set; } = -1;

    protected internal override void LateUpdate()
    {
        bool visible = RifleHud.Visible;
        if (HudRoot != null && HudRoot.ActiveSelf != visible)
        {
            HudRoot.SetActive(visible);
        }
        bool zoomed = Rifle != null && Rifle.Zoomed;
        // A dialog or the briefing in the middle of the screen has the player's eye, not the aim.
        bool covered = Runtime.Ui.TopModal != null || (CoveredBy != null && CoveredBy.ActiveInHierarchy);
        Switch(Crosshair, !zoomed && !covered);
        Switch(ScopeOverlay, zoomed);
        if (zoomed && MagnificationLabel != null && Rifle!.Magnification != _shownMagnification)
        {
            _shownMagnification = Rifle.Magnification;
            MagnificationLabel.Content = _shownMagnification.ToString("0.#", CultureInfo.InvariantCulture) + "x";
        }
        if (zoomed)
        {
            ReadRange();
        }
    }

    private void ReadRange()
    {
        var rifle = Rifle!;
        var eye = rifle.Camera != null ? rifle.Camera.Transform : rifle.Transform;
        int metres = -1;
        if (Physics.Raycast(eye.Position, eye.Forward, out var hit, rifle.Range, rifle.HitMask) && !IsShooter(hit.Collider.Transform))
        {
            metres = (int)MathF.Round(hit.Distance);
        }
        RangeMetres = metres;
        if (RangeLabel == null || metres == _shownRange)
        {
            return;
        }
        _shownRange = metres;
        if (_metres.Length == 0)
        {
            // Every whole distance written once, so the readout never makes a string while it plays.
            _metres = new string[(int)MathF.Ceiling(rifle.Range) + 2];
            for (int i = 0; i < _metres.Length; i++)
            {
                _metres[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
            }
        }
        RangeLabel.Content = metres < 0 ? "- - - m" : _metres[Math.Min(metres, _metres.Length - 1)];
    }

    private bool IsShooter(Transform t)
    {
        var own = Rifle!.Player != null ? Rifle.Player.Transform : Rifle.Transform;
        return t == own || t.IsChildOf(own);
    }

    private static void Switch(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }
}
