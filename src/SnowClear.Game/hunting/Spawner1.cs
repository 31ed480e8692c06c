using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>
/// Drops copies of a template onto the ground at random points round itself, one every
/// <see cref="timeSpawn"/> seconds, while fewer than <see cref="enemyCount"/> objects of its tag exist.
/// </summary>
public class Spawner1 : Script
{
    public SceneObject? Objectman;
    public float timetemp;
    public float timeSpawn = 3f;
    public int enemyCount;
    public int radiun;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } look)
        {
            look.Enabled = false;
        }
        timetemp = Time.Time;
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
            Instantiate(Objectman, Floor(p), Quaternion.Identity);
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
