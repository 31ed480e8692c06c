using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.BulletCamKit;

/// <summary>
/// Keeps the player out of the bullet camera's way: while <see cref="Watched"/> is on, the
/// player's look input is ignored, the rifle does not fire and the rifle HUD is hidden; all come
/// back when the camera hands the view back. The cursor lock is left alone, so it stays locked.
/// </summary>
public sealed class BulletCamPlayerHold : Script
{
    public Camera? Watched;
    public FirstPersonController? Player;
    public RifleController? Rifle;
    public SceneObject? Hud;

    private bool _hidHud;

    /// <summary>Whether the player is held now.</summary>
    public bool Holding { get; private set; }

    // After the frame's scripts and timed calls, so the cut and the return show the same frame.
    protected internal override void LateUpdate()
    {
        bool on = Watched != null && Watched.IsActiveAndEnabled;
        if (on == Holding)
        {
            return;
        }
        Holding = on;
        if (Player != null)
        {
            Player.LookHeld = on;
        }
        if (Rifle != null)
        {
            Rifle.Held = on;
        }
        if (Hud != null)
        {
            if (on && Hud.ActiveSelf)
            {
                Hud.SetActive(false);
                _hidHud = true;
            }
            else if (!on && _hidHud)
            {
                Hud.SetActive(true);
                _hidHud = false;
            }
        }
    }
}
