using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The level's bullets: at creation, before any first frame, it fills the shared counter, so the
/// counter label shows the supply from the start.
/// </summary>
public class BulletSupply : Script
{
    public int Bullets;

    protected override void Awake() => FPSInputControllerMobile.bulletCount = Math.Max(0, Bullets);
}
