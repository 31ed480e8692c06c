/*
 * Pairs each listed class with the delegate that puts its statics back, in one table.
 * RunStatics.Reset walks the table from top to bottom and calls each entry, so a static left out
 * of its class's delegate carries its value into the next level of a batch. The table is built
 * once, when the registry is first used, while the delegates run again at each reset. The last
 * entry unbinds ServiceRuntime, so a host must bind a runtime again before calls that go through
 * ServiceRuntime.Require can work.
 */
using SnowClear.Game.Content;
using SnowClear.Game.Effects;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.Services;
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;

namespace SnowClear.Game.Run;

/// <summary>
/// Every class holding statics that outlive a scene, named once: the run reset puts each back as
/// a fresh process has it, and a replay writes down and restores their plain values.
/// </summary>
public static class RunStaticsRegistry
{
    /// <summary>In the order a replay's header lists their values.</summary>
    public static IReadOnlyList<RunStaticClass> Classes { get; } =
    [
        new(typeof(GlobalScripts), GlobalScripts.ResetForTests),
        new(typeof(GameManager1), () =>
        {
            // Dropping the reference keeps the next run from reaching an object of the run before.
            GameManager1.instance = null;
            GameManager1.advertsThisRun = 0;
        }),
        new(typeof(GameDialogs), () =>
        {
            GameDialogs.instance = null;
            GameDialogs.rateUsFlag = false;
        }),
        new(typeof(MainMenu), () => MainMenu.mainmenufirst = false),
        new(typeof(TimeController), () => TimeController.isTimeOver = false),
        new(typeof(MissionSelection), () => MissionSelection.levelLoaded = ""),
        new(typeof(rotationScript), () => rotationScript.tyresCheck = false),
        new(typeof(BackToMainMenuAd), () => BackToMainMenuAd.isBack = false),
        new(typeof(PanelAds), () => PanelAds.levelAdvertShown = false),
        new(typeof(SplashScreen), () => SplashScreen.askAgain = false),
        new(typeof(FPSInputControllerMobile), () => FPSInputControllerMobile.bulletCount = 0),
        new(typeof(RifleHud), () => RifleHud.Visible = true),
        new(typeof(CharacterDamage), () =>
        {
            // Goes back to true, not to bool's default, so zeroing the class's statics would not
            // give the same state.
            CharacterDamage.alive = true;
            CharacterDamage.actioncam = false;
        }),
        new(typeof(DestroyObject1), () => DestroyObject1.Playcheck = false),
        new(typeof(BulletImpact), () => BulletImpact.ImpactReady = true),
        new(typeof(LevelProgress), LevelProgress.ResetForTests),
        new(typeof(ObjectiveCounter), () => ObjectiveCounter.instance = null),
        new(typeof(LevelManger), () => LevelManger.Inatance = null),
        new(typeof(VornikAds), VornikAds.ResetForTests),
        new(typeof(GameMusic), GameMusic.ResetForTests),
        new(typeof(ServiceRuntime), () => ServiceRuntime.Bind(null)),
    ];
}
