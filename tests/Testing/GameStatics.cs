using SnowClear.Game;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;

namespace SnowClear.Testing;

/// <summary>The game's run-long statics, back to how a fresh start of the application has them.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GlobalScripts.ResetForTests();
        GameManager1.instance = null;
        GameManager1.advertsThisRun = 0;
        GameDialogs.instance = null;
        ObjectiveCounter.instance = null;
        MissionSelection.levelLoaded = "";
        VornikAds.ResetForTests();
        BackToMainMenuAd.isBack = false;
        PanelAds.levelAdvertShown = false;
        SplashScreen.askAgain = false;
        MainMenu.mainmenufirst = false;
        FPSInputControllerMobile.bulletCount = 0;
        RifleHud.Visible = true;
        CharacterDamage.alive = true;
        CharacterDamage.actioncam = false;
        DestroyObject1.Playcheck = false;
        SnowClear.Game.Content.GameMusic.ResetForTests();
        LevelProgress.ResetForTests();
        BulletImpact.ImpactReady = true;
    }
}
