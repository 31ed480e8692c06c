using SnowClear.Game.Content;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.Services;
using SnowClear.Game.Services.Hooks;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;

namespace SnowClear.Game.State;

/// <summary>
/// The game's run-long statics, back to how a fresh start of the application has them: each level
/// of a headless batch starts from here, so it plays as it would in a process of its own.
/// </summary>
public static class RunStatics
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
        GameMusic.ResetForTests();
        LevelProgress.ResetForTests();
        BulletImpact.ImpactReady = true;
    }
}
