using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Drops copies of a template onto the ground at random points round itself, one every
/// <see cref="timeSpawn"/> seconds, while fewer than <see cref="enemyCount"/> objects of its tag exist.
/// The copies are made at load and sleep outside the scene, so a drop in play only brings one in and wakes it.
/// </summary>
public class Spawner1 : Script
{
    public SceneObject? Objectman;
    public float timetemp;
    public float timeSpawn = 3f;
    public int enemyCount;
    public int radiun;

    private readonly List<SceneObject> _ready = [];

    /// <summary>How many copies wait, made and asleep, for a drop.</summary>
    public int ReadyCount => _ready.Count;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } look)
        {
            look.Enabled = false;
        }
        timetemp = Time.Time;
        MakeReady();
    }

    /// <summary>A copy for each of the count, before the first drop; one made in play wakes its physics and its look mid-frame.</summary>
    private void MakeReady()
    {
        if (Objectman == null || enemyCount <= 0)
        {
            return;
        }
        _ready.Capacity = enemyCount;
        for (int i = 0; i < enemyCount; i++)
        {
            _ready.Add(Runtime.InstantiateAsleep(Objectman));
        }
    }

    /// <summary>A ready copy brought into the scene and woken at <paramref name="at"/>, or a new one once none is left.</summary>
    private void Drop(Vector3 at)
    {
        while (_ready.Count > 0)
        {
            var copy = _ready[^1];
            _ready.RemoveAt(_ready.Count - 1);
            if (copy.IsAlive())
            {
                Runtime.Wake(copy, at, Quaternion.Identity);
                return;
            }
        }
        Instantiate(Objectman!, at, Quaternion.Identity);
    }

    protected override void Update()
    {
        if (Objectman == null || CountWithTag(Objectman.Tag) >= enemyCount)
        {
            return;
        }
        if (Time.Time > timetemp + timeSpawn)
        {
            timetemp = Time.Time;
            Vector3 own = Transform.Position;
            Vector3 p = own + new Vector3(Random.Range(-radiun, radiun), own.Y, Random.Range(-radiun, radiun));
            Drop(Floor(p));
        }
    }

    /// <summary>One unit above the ground under <paramref name="p"/>, probed from 100 units above it.</summary>
    public Vector3 Floor(Vector3 p)
    {
        Vector3 probe = p + new Vector3(0f, 100f, 0f);
        if (Runtime.ActiveTerrain != null)
        {
            if (Physics.Raycast(probe, -Vector3.UnitY, out var hit))
            {
                probe = hit.Point;
            }
        }
        else
        {
            Log.Info("No Terrain");
        }
        return new Vector3(p.X, probe.Y + 1f, p.Z);
    }
}
