using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Drops copies of a template from 20 units up at random points round itself, every few frames
/// while fewer than <see cref="enemyCount"/> objects of its tag exist, each stretched along x.
/// </summary>
public class Spawner : Script
{
    public SceneObject? Objectman;

    /// <summary>Frames since the last drop; it counts whether or not a drop is due.</summary>
    public float timeSpawn;
    public int timeSpawnMax;
    public float enemyCount;
    public int radiun;

    protected override void Update()
    {
        if (Objectman == null)
        {
            return;
        }
        int count = CountWithTag(Objectman.Tag);
        timeSpawn += 1f;
        int every = timeSpawnMax <= 0 ? 10 : timeSpawnMax;
        if (enemyCount > count && timeSpawn >= every)
        {
            Vector3 at = Transform.Position + new Vector3(Random.Range(-radiun, radiun), 20f, Random.Range(-radiun, radiun));
            var made = Instantiate(Objectman, at, Quaternion.Identity);
            float s = made.Transform.LocalScale.X;
            made.Transform.LocalScale = new Vector3(Random.Range(5, 20), s, s);
            timeSpawn = 0f;
        }
    }
}
