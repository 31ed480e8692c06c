using System.Globalization;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Takes an animal out of play once the player has left it far behind (no kill, no corpse), so
/// the spawner can bring the next one nearer. Checked every 5 s after a 10 s grace.
/// </summary>
public class dinodestroy : Script
{
    public bool check = true;
    public SceneObject? Player;
    public float Range = 190f;
    public float Range1 = 30f;
    public float Distance;
    public bool Instantiated;

    /// <summary>Never taken while nearer the player than this, or while in his view, or while wounded.</summary>
    public float KeepWithin = 100f;

    private readonly HunterView _view = new();

    protected override void Start()
    {
        Player ??= FindWithTag("Player");
        if (GetComponent<CharacterDamage>() is { } damage)
        {
            Instantiated = damage.Instantiated;
        }
        InvokeRepeating(nameof(repeatfunction), 10f, 5f);
    }

    protected override void Update()
    {
        if (Player != null)
        {
            Distance = System.Numerics.Vector3.Distance(Player.Transform.Position, Transform.Position);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            check = false;
            Log.Info("dino off");
        }
    }

    /// <summary>The cleanup.</summary>
    public void repeatfunction()
    {
        if (Distance <= Range || !SceneObject.ActiveInHierarchy || Kept)
        {
            return;
        }
        if (Instantiated)
        {
            Log.Info("dino Destroy Forcefully");
            SceneObject.SetActive(false);
            Destroy(SceneObject, 3f);
        }
        else
        {
            GetComponent<CharacterDamage>()?.removeoffobj();
            Log.Info("dino off Forcefully");
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Whether the animal must stay in play though it is far: the hunter is near it, has it in
    /// view, or has wounded it (a wounded animal is his to find); and the herds that grazed in
    /// the forest from the start are no spawner's to replace.
    /// </summary>
    public bool Kept
    {
        get
        {
            if (Distance < KeepWithin || _view.InView(this, Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f)))
            {
                return true;
            }
            var npc = GetComponent<NpcController>();
            var damage = GetComponent<CharacterDamage>();
            if (npc is { Spawned: false })
            {
                return true;
            }
            return npc != null && damage != null && damage.hitPoints > 0f && !float.IsNegativeInfinity(npc.LastAttackTime);
        }
    }

    /// <summary>Diagnostic: true, with a log line, when the animal is in play beyond <see cref="Range1"/>.</summary>
    public bool repeatfunctionnew()
    {
        if (Distance > Range1 && SceneObject.ActiveInHierarchy)
        {
            Log.Info("dino" + Distance.ToString(CultureInfo.InvariantCulture));
            return true;
        }
        return false;
    }

    public float checkDistance() => Distance;
}
