using System.Globalization;
using SnowClear.Platform.Kits.FpsKit;
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Keeps a herd coming to the player one animal at a time: it asks for a spawn only while no
/// animal it brought is still waiting to leave play and at least <see cref="spawnDelay"/> seconds
/// after the last, takes the animal from the pool (or makes it), puts it at one of its first four
/// spawn points and starts its life. A death or a cleanup unregisters it and re-arms the spawner.
/// </summary>
public class HuntSpawner : Script, INpcSpawner, IWaveSpawner
{
    public WaveManager? waveTracker;
    public SceneObject? npcTemplate;
    public float spawnDelay = 30f;
    public float spawnTime;
    public SceneObject? NPCInstance;
    public List<NpcController> Npcs = [];
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 3;
    public bool unlimitedSpawning = true;
    public bool huntPlayer;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;
    public bool pauseSpawning;
    public SceneObject[] NPCs = [];
    public int[] DinoID = [];
    public int DinoObjID;
    public SceneObject[] trans = [];
    public bool check = true;
    public bool UsePool = true;

    /// <summary>A spawn point nearer the hunter than this is passed over; 0 takes any.</summary>
    public float MinHunterDistance;

    /// <summary>A spawn point farther from the hunter than this is passed over.</summary>
    public float MaxHunterDistance = float.PositiveInfinity;

    /// <summary>Pass over a spawn point the hunter has in view, so nothing appears before his eyes.</summary>
    public bool OutOfView;

    /// <summary>Where an animal may be put on the ground plane; an empty size takes anywhere.</summary>
    public Bounds Area;

    /// <summary>Steepest ground, degrees, a spawn point may stand on.</summary>
    public float MaxSlope = 30f;

    /// <summary>Every animal brought into play, after it stands where it was put.</summary>
    public event Action<SceneObject>? Spawned;

    private readonly HunterView _view = new();

    bool IWaveSpawner.PauseSpawning
    {
        get => pauseSpawning;
        set => pauseSpawning = value;
    }

    protected override void Start() => spawnTime = -1024f;

    /// <summary>The spawn request.</summary>
    protected override void Update()
    {
        if (pauseSpawning || Npcs.Count >= maxActiveNpcs || !(unlimitedSpawning || spawnedNpcAmt < NpcsToSpawn) || !check
            || Time.Time <= spawnTime + spawnDelay)
        {
            return;
        }
        // Both lists are drawn from whichever one the spawn uses; an empty one holds every request back.
        if (NPCs.Length == 0 || DinoID.Length == 0)
        {
            return;
        }
        // No point fit to use now (all in view, too near or off the map): ask again next frame.
        if (UsablePoint(0) < 0)
        {
            return;
        }
        int i = Random.Range(0, NPCs.Length);
        int j = Random.Range(0, DinoID.Length);
        DinoObjID = DinoID[j];
        npcTemplate = NPCs[i];
        check = false;
        Invoke(nameof(On), 0f);
    }

    /// <summary>The spawn itself, a frame after the request.</summary>
    public void On()
    {
        // Only the first four points are ever drawn; one the hunter has turned to since the request gives way to the next.
        int k = UsablePoint(Random.Range(0, 4));
        if (k < 0)
        {
            check = true;
            return;
        }
        SceneObject? animal;
        if (UsePool)
        {
            animal = ObjectPool.For(Runtime)?.Spawn(DinoObjID, Transform.Position, System.Numerics.Quaternion.Identity);
            if (animal == null)
            {
                return;
            }
            animal.Transform.SetParent(Transform, false);
            animal.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            animal.Transform.SetParent(null, true);
            if (animal.GetComponent<CharacterDamage>() is { } pooled)
            {
                pooled.Instantiated = false;
            }
        }
        else
        {
            if (npcTemplate == null)
            {
                return;
            }
            animal = Instantiate(npcTemplate, Transform.Position, Transform.Rotation);
            if (animal.GetComponent<CharacterDamage>() is { } made)
            {
                made.Instantiated = true;
            }
        }
        NPCInstance = animal;

        if (k >= 0 && k < trans.Length && trans[k] != null)
        {
            animal.Transform.Position = Ground(trans[k].Transform.Position);
        }
        if (animal.GetComponent<CharacterDamage>() is { } damage)
        {
            damage.hitPoints = 100f;
            damage.poolID = DinoObjID;
        }

        var npc = animal.GetComponent<NpcController>();
        if (npc != null)
        {
            Npcs.Add(npc);
            npc.Spawner = this;
            npc.HuntPlayer = huntPlayer;
            npc.Spawned = true;
            npc.WaypointGroup = waypointGroup;
            npc.WalkOnPatrol = false;
            npc.StandWatch = false;
            // Set twice as the kit always did: the second wins, so spawned animals never start hunting.
            npc.HuntPlayer = false;
            npc.FirstWaypoint = firstWaypoint;
            npc.StartLife();
        }
        spawnTime = Time.Time;
        spawnedNpcAmt++;
        Spawned?.Invoke(animal);
        if (huntPlayer && npc != null && FindWithTag("Player") is { } player)
        {
            npc.GoToPosition(player.Transform.Position, true);
        }
    }

    /// <summary>
    /// The first of the four spawn points, from <paramref name="first"/> on, that the rules allow:
    /// far enough from the hunter and not too far, out of his view, on the map and on level
    /// enough ground; -1 when none is.
    /// </summary>
    private int UsablePoint(int first)
    {
        if (!Ruled)
        {
            return first;
        }
        int n = Math.Min(4, trans.Length);
        for (int i = 0; i < 4; i++)
        {
            int k = (first + i) % 4;
            if (k < n && trans[k] != null && Usable(Ground(trans[k].Transform.Position)))
            {
                return k;
            }
        }
        return -1;
    }

    private bool Ruled => MinHunterDistance > 0f || OutOfView || !float.IsPositiveInfinity(MaxHunterDistance) || Area.Size.X > 0f;

    private bool Usable(Vector3 p)
    {
        if (Area.Size.X > 0f && Area.Size.Z > 0f && (p.X < Area.Min.X || p.X > Area.Max.X || p.Z < Area.Min.Z || p.Z > Area.Max.Z))
        {
            return false;
        }
        if (Runtime.ActiveTerrain is { } terrain && terrain.SampleNormal(p).Y < MathF.Cos(MaxSlope * Mathf.Deg2Rad))
        {
            return false;
        }
        float d = _view.DistanceTo(this, p);
        if (float.IsFinite(d) && (d < MinHunterDistance || d > MaxHunterDistance))
        {
            return false;
        }
        return !OutOfView || !_view.InView(this, p + new Vector3(0f, 1f, 0f));
    }

    /// <summary>The ground under <paramref name="p"/>, where there is a terrain.</summary>
    private Vector3 Ground(Vector3 p)
    {
        if (Runtime.ActiveTerrain is { } terrain)
        {
            p.Y = terrain.SampleHeight(p);
        }
        return p;
    }

    /// <summary>An animal it brought left play (died or was taken out): the next one may come.</summary>
    public void Unregister(NpcController npc)
    {
        check = true;
        // By reference: List.Remove makes an equality comparer on its first use, here mid-play.
        bool found = Npcs.RemoveByReference(npc);
        if (found && waveTracker != null && waveTracker.Enabled)
        {
            waveTracker.KilledNpcs++;
            if (waveTracker.KilledNpcs >= waveTracker.WaveSize)
            {
                StartCoroutine(waveTracker.StartNextWave(this));
            }
        }
    }

    /// <summary>Diagnostic: whether the last animal is far off, and if so where everything stands.</summary>
    public void checkposition()
    {
        bool far = NPCInstance?.GetComponent<dinodestroy>() is { } cleanup && cleanup.repeatfunctionnew();
        Log.Info(far ? "True" : "False");
        if (far)
        {
            Invoke(nameof(setposition), 0.5f);
        }
    }

    /// <summary>Diagnostic: logs the spawner's place and the last animal's; moves nothing.</summary>
    public void setposition()
    {
        string name = NPCInstance?.Name ?? "";
        string local = NPCInstance != null ? Vec(NPCInstance.Transform.LocalPosition) : "";
        Log.Info("new: " + Vec(Transform.Position) + "   " + Name + name + "  " + local);
    }

    private static string Vec(System.Numerics.Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
}
