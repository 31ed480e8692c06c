/*
 * Each frame Update passes three gates before picking a point: a tagged player in reach, a usable
 * Objectman entry with room under MaxObject, and TimeSpawn elapsed since timetemp. Start seeds
 * indexSpawn and timetemp, and each pick renews both. The chosen point goes only to LastPick.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>
/// A spawner that wakes while the player is near, runs its timer and picks a point on the
/// ground, but makes nothing: its list of spawned objects stays empty.
/// </summary>
public class EnemySpawner1 : Script
{
    public SceneObject[] Objectman = [];
    public float TimeSpawn = 3f;
    public int MaxObject = 10;
    public string PlayerTag = "Player";
    public bool PlayerEnter = true;
    public float timetemp;
    public int indexSpawn;
    public List<SceneObject> spawnList = [];
    public bool OnActive;
    public int ObjectsNumber;

    private readonly List<SceneObject> _players = [];

    /// <summary>The ground point picked last; nothing is placed there.</summary>
    public Vector3 LastPick { get; private set; }

    protected override void Start()
    {
        indexSpawn = Random.Range(0, Objectman.Length);
        timetemp = Time.Time;
    }

    protected override void Update()
    {
        OnActive = false;
        if (PlayerEnter)
        {
            // Only the X scale sets the radius, so a scale of 20 wakes it for players closer than
            // 20 units.
            float reach = Transform.LocalScale.X;
            FindAllWithTag(PlayerTag, _players);
            foreach (var p in _players)
            {
                if (Vector3.Distance(p.Transform.Position, Transform.Position) < reach)
                {
                    OnActive = true;
                }
            }
            if (!OnActive)
            {
                return;
            }
        }
        else
        {
            OnActive = true;
        }
        ObjectsNumber = spawnList.Count(static o => o.IsAlive());
        // The unsigned cast makes a negative index huge, so one comparison rejects it along with
        // an empty array.
        if ((uint)indexSpawn >= (uint)Objectman.Length || Objectman[indexSpawn] == null || ObjectsNumber >= MaxObject)
        {
            return;
        }
        // Early returns leave timetemp alone, so a player arriving after a long absence triggers a
        // pick at once.
        if (Time.Time > timetemp + TimeSpawn)
        {
            timetemp = Time.Time;
            Vector3 scale = Transform.LocalScale;
            // The cast drops fractions: a scale of 5 gives 2.
            int hx = (int)(scale.X / 2f), hz = (int)(scale.Z / 2f);
            Vector3 p = Transform.Position + new Vector3(Random.Range(-hx, hx), 0f, Random.Range(-hz, hz));
            // A ray that misses leaves the point at the spawner's own height.
            LastPick = Physics.Raycast(p, -Vector3.UnitY, out var hit, 1000f) ? hit.Point : p;
            indexSpawn = Random.Range(0, Objectman.Length);
        }
    }
}
