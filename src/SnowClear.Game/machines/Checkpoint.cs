using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Machines;

/// <summary>
/// A site checkpoint: a machine that arrives counts toward the level's goal, is frozen and, at the
/// dump site, the full truck is parked for unloading. It reacts once and then switches itself off;
/// its timed calls still run after that.
/// </summary>
public class Checkpoint : Script
{
    public bool CheckOneTime = true;
    public SceneObject? temp;

    protected override void Start() => temp = FindWithTag("ExcavatorManager");

    protected override void OnTriggerEnter(Collider other)
    {
        string name = other.SceneObject.Name;
        if (name is not ("Truck" or "Excavator" or "wheel loader") || !CheckOneTime)
        {
            return;
        }
        CheckOneTime = false;
        Invoke(nameof(success), 3f);
        int level = GlobalScripts.CurrLevelIndex;
        var manager = temp?.GetComponent<ExcavatorManager>();
        if (level is 0 or 1 or 4 or 5 or 8)
        {
            Log.Info("chlo");
            manager?.LevelSuccess();
            Log.Info("chlo1");
        }
        Invoke(nameof(setcheck), 2f);
        Log.Info("chlo2");
        if (level is 3 or 7)
        {
            GlobalScripts.SuccessCondition = true;
            if (level == 3)
            {
                manager?.LevelfourSuccessPosition();
            }
            else
            {
                manager?.LevelEightSuccessPosition();
            }
            if (other.Transform.Root.SceneObject.GetComponent<VehicleController>() is { } vehicle)
            {
                vehicle.BrakeInput = 200f;
            }
        }
        SceneObject.SetActive(false);
    }

    public void success() => ObjectiveCounter.instance?.EnemyKilled();

    public void setcheck()
    {
        CheckOneTime = true;
        if (GlobalScripts.CurrLevelIndex == 8)
        {
            GameManager1.instance?.OnSuccessAfter(5f);
        }
    }
}
