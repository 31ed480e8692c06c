/*
 * Builds the list of game values that stand for a level's state in a replay. LevelReplays calls
 * Create once for the recorder and once for the playback, so both sides read the same values in
 * the same order. Each part is a static lambda that captures nothing: it reads the runtime it is
 * handed, or the game's static fields, and feeds the hasher without changing the game.
 */
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime.Replay;

namespace SnowClear.Game.Replay;

/// <summary>The state hash of a level: the runtime's parts and the game's own, each named for a mismatch report.</summary>
public static class GameStateHash
{
    public static StateHasher Create() => new StateHasher()
        .Add("machines", static (rt, h) =>
        {
            // Inactive machines count too, so switching one off does not drop its values from the
            // hash.
            foreach (var v in rt.EachOfType<VehicleController>(includeInactive: true))
            {
                h.Add(v.SceneObject.Name);
                h.Add(v.Transform.Position);
                h.Add(v.Transform.Rotation);
                h.Add(v.Payload);
            }
        })
        .Add("snow ledger", static (rt, h) =>
        {
            foreach (var l in rt.EachOfType<SnowLedger>(includeInactive: true))
            {
                h.Add(l.Dug);
                h.Add(l.Held);
                h.Add(l.Dumped);
                h.Add(l.Spilled);
            }
        })
        .Add("animals", static (rt, h) =>
        {
            foreach (var a in rt.EachOfType<AnimalBrain>(includeInactive: true))
            {
                h.Add(a.SceneObject.Name);
                // Inactive animals are visited as well, so this flag is what tells a hidden animal
                // from a shown one in the same pose.
                h.Add(a.SceneObject.ActiveInHierarchy);
                h.Add(a.Transform.Position);
                h.Add(a.Transform.Rotation);
            }
        })
        .Add("objectives", static (rt, h) =>
        {
            // With no live counter these four values are left out, while the static flags below
            // are still hashed.
            if (ObjectiveCounter.instance is { } o && !o.IsDestroyed)
            {
                h.Add(o.currentLevel);
                h.Add(o.Started);
                h.Add(o.Progress);
                h.Add(o.Enemies);
            }
            h.Add(GlobalScripts.SuccessCondition);
            h.Add(GlobalScripts.TruckisFull);
            h.Add(GlobalScripts.bucketfilled);
        })
        .Add("time left", static (rt, h) =>
        {
            foreach (var t in rt.EachOfType<TimeController>(includeInactive: true))
            {
                h.Add(t.timeToCompleteLevel);
            }
            h.Add(TimeController.isTimeOver);
        })
        .Add("adverts", static (rt, h) =>
        {
            if (rt.Ads is HouseAdsService ads)
            {
                // A null placement goes in as -1, which keeps it distinct from placement 0; any
                // other ads service adds nothing here.
                h.Add(ads.InterstitialPlacement ?? -1);
                h.Add(ads.RewardedPlacement ?? -1);
                h.Add(ads.BannerPlacement ?? -1);
            }
        })
        .Add("bullets", static (rt, h) =>
        {
            h.Add(FPSInputControllerMobile.bulletCount);
            foreach (var r in rt.EachOfType<RifleController>(includeInactive: true))
            {
                h.Add(r.ShotsFired);
                h.Add(r.ZoomIndex);
            }
        });
}
