using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.BulletCamKit;

/// <summary>
/// Keeps the player out of the bullet camera's way: while <see cref="Watched"/> is on, the
/// player's look input is ignored, the rifle does not fire and the HUDs are hidden; all come back
/// when the camera hands the view back (a HUD only if this hid it). The cursor lock is left
/// alone, so it stays locked.
/// </summary>
public sealed class BulletCamPlayerHold : Script
{
    public Camera? Watched;
    public FirstPersonController? Player;
    public RifleController? Rifle;
    /// <summary>The HUD objects to hide while the camera plays (the rifle's, the level's).</summary>
    public SceneObject[] Huds = [];

    private bool[] _hid = [];

    /// <summary>Whether the player is held now.</summary>
    public bool Holding { get; private set; }

    /// <summary>Whether a bullet camera of the running scene holds its player now.</summary>
    public static bool AnyHolding(GameRuntime runtime) => runtime.FindObjectOfType<BulletCamPlayerHold>() is { Holding: true };

    // Made with the level, so the first cut to the bullet makes nothing.
    protected internal override void Start() => _hid = new bool[Huds.Length];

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
        if (_hid.Length != Huds.Length)
        {
            _hid = new bool[Huds.Length];
        }
        for (int i = 0; i < Huds.Length; i++)
        {
            var hud = Huds[i];
            if (hud == null)
            {
                continue;
            }
            if (on && hud.ActiveSelf)
            {
                hud.SetActive(false);
                _hid[i] = true;
            }
            else if (!on && _hid[i])
            {
                hud.SetActive(true);
                _hid[i] = false;
            }
        }
    }
}
