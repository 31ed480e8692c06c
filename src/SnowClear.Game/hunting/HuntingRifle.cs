using SnowClear.Platform.Kits.FpsKit;

namespace SnowClear.Game;

/// <summary>The hunter's rifle: each bolt-action shot that leaves takes one from the shared bullet counter.</summary>
public class HuntingRifle : RifleController
{
    protected override void OnShotFired(in RifleShot shot)
    {
        if (!Semiautomatic)
        {
            FPSInputControllerMobile.bulletCount--;
        }
    }
}
