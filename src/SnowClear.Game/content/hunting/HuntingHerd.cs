using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Hunting;

/// <summary>What <see cref="HuntingHerd.Build"/> laid out.</summary>
public sealed record HerdParts(
    SceneObject Root,
    ObjectPool Pool,
    HuntSpawner Spawner,
    Spawncontrol SpawnControl,
    IReadOnlyList<SceneObject> Herd,
    IReadOnlyList<Herd> Herds,
    IReadOnlyList<SceneObject> Hares,
    Spawner1 ConeDrop,
    HoofTracks Tracks);

/// <summary>
/// The animals of a hunting level in the forest: the pools of deer and their corpses, a herd
/// grazing within sight of the start, the hunting spawner that brings one deer at a time to the
/// forest's spawn points and follows the hunter, the hares, and the pine cones that drop on the
/// test range. Kills count through the deer's damage scripts toward the level's target; hares
/// count for nothing.
/// </summary>
public static class HuntingHerd
{
    /// <summary>Each kind's corpses sit eight pool entries after the kind.</summary>
    public const int CorpseOffset = 8;

    /// <summary>Radius of the spawner's volume: walking out of it brings the spawner back onto the hunter.</summary>
    public const float SpawnerReach = 40f;

    /// <summary>How far the spawn points stand from the spawner: with the hunter anywhere in its volume, 100–185 m from him.</summary>
    public const float SpawnRing = 142f;

    /// <summary>Nearest and farthest a spawned deer may come into play from the hunter.</summary>
    public const float SpawnNearest = 100f;
    public const float SpawnFarthest = 185f;

    /// <summary>How far from its home a herd wanders to graze.</summary>
    public const float HerdRange = 18f;

    /// <summary>The trail's corners the herds graze at, in the order the herds take them: the first in sight of the start, the others spread over the forest.</summary>
    private static readonly int[] s_herdCorners = [1, 9, 2, 7, 4, 6, 10, 5, 3, 8, 11];

    public const string ConeTag = "Pine cone";

    private static readonly Material s_cone = new("Pine cone", Color.FromBytes(96, 64, 38));

    // A touch under opaque, so the prints' own alpha fades them.
    private static readonly Material s_print = new("Hoof print", new Color(1f, 1f, 1f, 0.99f));

    public static HerdParts Build(Scene scene, ForestMap forest, HunterParts hunter, LevelRecord record, bool healthBars = true) => Build(scene, forest, hunter, record, AnimalKind.All, healthBars);

    /// <summary>The animals of <paramref name="kinds"/>: each in its pool, grazing in the herd or brought by the spawner as its record says.</summary>
    /// <remarks>Without <paramref name="healthBars"/> the animals carry no floating bar, for those who hunt without one.</remarks>
    public static HerdParts Build(Scene scene, ForestMap forest, HunterParts hunter, LevelRecord record, IReadOnlyList<AnimalKind> kinds, bool healthBars = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(forest);
        ArgumentNullException.ThrowIfNull(hunter);
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(kinds);
        int kills = record.Hunt?.KillTarget ?? record.GoalSteps;
        var root = scene.CreateObject("Animals");

        // Every corpse before every animal, as each animal's death names its corpse.
        var corpses = new SceneObject[kinds.Count];
        var templates = new SceneObject[kinds.Count];
        for (int k = 0; k < kinds.Count; k++)
        {
            corpses[k] = DeerModel.BuildCorpse(scene, kinds[k]);
        }
        var tracks = Tracks(scene, forest, root);
        for (int k = 0; k < kinds.Count; k++)
        {
            templates[k] = DeerModel.Build(scene, kinds[k], corpses[k], forest.Area);
            templates[k].GetComponent<CharacterDamage>()!.Healthbar?.SetActive(healthBars);
            templates[k].GetComponent<AnimalFootfalls>()!.Tracks = tracks;
        }
        var setup = record.Hunt ?? new HuntSetup(kills, kills * 3);
        int herdSize = setup.StartDeer;
        var grazers = kinds.Where(k => k.Grazes).ToList();
        var pools = new ObjectPool.Entry?[kinds.Max(k => k.CorpseSlot) + 1];
        // Made up front for the worst case, so a level never builds more while it is played: the
        // kind's share of the herd and the spawner's one deer; a corpse lies 6 s and the bolt fires
        // once in 1.2 s.
        int corpseCount = (int)MathF.Ceiling(6f / 1.2f) + 1;
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            int grazing = kind.Grazes ? HerdShare(herdSize, grazers.Count, grazers.IndexOf(kind)) : 0;
            pools[kind.PoolSlot] = new ObjectPool.Entry { Template = templates[k], Size = grazing + (kind.SpawnDraws > 0 ? 1 : 0) };
            pools[kind.CorpseSlot] = new ObjectPool.Entry { Template = corpses[k], Size = corpseCount };
        }
        var pool = new ObjectPool { Pools = pools };
        root.AddComponent(pool);

        var (herd, herds) = PlaceHerds(forest, pool, grazers, Math.Max(1, setup.Herds), herdSize);

        // The spawner goes with the hunter and carries its four spawn points round him, out where
        // a deer can come into play unseen.
        var spawnerObject = Node(scene, "Hunt spawner", root, hunter.Player.Transform.Position);
        var points = new SceneObject[4];
        for (int i = 0; i < points.Length; i++)
        {
            float a = (45f + (i * 90f)) * Mathf.Deg2Rad;
            points[i] = Node(scene, $"Spawn point {i}", spawnerObject, hunter.Player.Transform.Position);
            points[i].Transform.LocalPosition = new Vector3(MathF.Sin(a) * SpawnRing, 0f, MathF.Cos(a) * SpawnRing);
        }
        var drawn = new List<int>();
        var brought = new List<SceneObject>();
        for (int k = 0; k < kinds.Count; k++)
        {
            drawn.AddRange(Enumerable.Repeat(kinds[k].PoolSlot, kinds[k].SpawnDraws));
            if (kinds[k].SpawnDraws > 0)
            {
                brought.Add(templates[k]);
            }
        }
        var spawner = new HuntSpawner
        {
            trans = points, DinoID = [.. drawn], NPCs = [.. brought], UsePool = true,
            MinHunterDistance = SpawnNearest, MaxHunterDistance = SpawnFarthest, OutOfView = true,
            Area = Bounds.FromMinMax(forest.Area.Min + new Vector3(8f, 0f, 8f), forest.Area.Max - new Vector3(8f, 0f, 8f)),
        };
        spawnerObject.AddComponent(spawner);
        var reach = spawnerObject.AddComponent<SphereCollider>();
        reach.Radius = SpawnerReach;
        reach.IsTrigger = true;
        var control = new Spawncontrol { SpawnObj = spawnerObject, Player = hunter.Player };
        spawnerObject.AddComponent(control);

        var hares = PlaceHares(scene, forest, root);
        var cones = ConeDrop(scene, forest, root);
        return new HerdParts(root, pool, spawner, control, herd, herds, hares, cones, tracks);
    }

    /// <summary>The one mesh every deer's hoof prints go into, lying on the forest's snow.</summary>
    private static HoofTracks Tracks(Scene scene, ForestMap forest, SceneObject root)
    {
        var o = scene.CreateObject("Hoof tracks", root);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().SharedMaterial = s_print;
        var tracks = new HoofTracks { Ground = forest.Terrain, Ink = new Color32(84, 96, 124, 245) };
        o.AddComponent(tracks);
        tracks.Prepare();
        return tracks;
    }

    /// <summary>How many of a herd of <paramref name="size"/> are the <paramref name="index"/>th of <paramref name="kinds"/> grazing kinds, which take turns.</summary>
    private static int HerdShare(int size, int kinds, int index) => (size / kinds) + (index < size % kinds ? 1 : 0);

    /// <summary>
    /// Herds grazing at corners of the trail, the first ahead of the start, from the pool; unlike
    /// spawned deer they keep the pool's full 225 hit points. Each herd keeps together and wanders
    /// round its corner.
    /// </summary>
    private static (List<SceneObject> Deer, List<Herd> Herds) PlaceHerds(ForestMap forest, ObjectPool pool, List<AnimalKind> grazers, int herds, int total)
    {
        var deer = new List<SceneObject>();
        var groups = new List<Herd>();
        if (grazers.Count == 0)
        {
            return (deer, groups);
        }
        int placed = 0;
        for (int h = 0; h < herds; h++)
        {
            // The trail is free of trees; its second corner is in sight of the start clearing.
            int corner = s_herdCorners[h % s_herdCorners.Length];
            Vector3 centre = forest.Trail.Count > corner ? forest.Trail[corner] : forest.SpawnPoints[h % forest.SpawnPoints.Count];
            var group = new Herd { Home = centre, Spot = centre, Radius = HerdRange };
            groups.Add(group);
            int size = (total / herds) + (h < total % herds ? 1 : 0);
            for (int i = 0; i < size; i++, placed++)
            {
                int slot = grazers[placed % grazers.Count].PoolSlot;
                float angle = i * 2.4f;
                Vector3 at = centre + new Vector3(MathF.Cos(angle) * (2f + (i * 1.5f)), 0f, MathF.Sin(angle) * (2f + (i * 1.5f)));
                at.Y = forest.GroundHeight(at.X, at.Z);
                var animal = pool.Spawn(slot, at, Rotations.Euler(0f, (placed * 70f) % 360f, 0f))!;
                var damage = animal.GetComponent<CharacterDamage>()!;
                damage.Instantiated = false;
                damage.poolID = slot;
                animal.GetComponent<NpcController>()!.StandWatch = true;
                group.Add(animal.GetComponent<AnimalBrain>()!);
                deer.Add(animal);
            }
        }
        return (deer, groups);
    }

    /// <summary>Hares hopping about the woods; they are not game and count for nothing.</summary>
    private static List<SceneObject> PlaceHares(Scene scene, ForestMap forest, SceneObject root)
    {
        var template = HareModel.Build(scene);
        var hares = new List<SceneObject>();
        for (int i = 0; i < forest.Trail.Count - 1 && hares.Count < 6; i += 2)
        {
            Vector3 at = forest.Trail[i] + new Vector3(3f, 0.3f, 2f);
            at.Y = forest.GroundHeight(at.X, at.Z) + 0.3f;
            hares.Add(scene.Runtime.Instantiate(template, at, Quaternion.Identity, root.Transform));
        }
        return hares;
    }

    /// <summary>Pine cones dropping now and then onto the far end of the test range, a few at a time.</summary>
    private static Spawner1 ConeDrop(Scene scene, ForestMap forest, SceneObject root)
    {
        var cone = scene.CreateTemplate("Pine cone");
        cone.Tag = ConeTag;
        Part(scene.Templates, "Scales", cone, Meshes.UnitCone, s_cone, Vector3.Zero, new Vector3(180f, 0f, 0f), new Vector3(0.08f, 0.12f, 0.08f));
        cone.AddComponent(new Rigidbody { Mass = 0.05f, Friction = 0.8f, Drag = 0.3f });
        cone.AddComponent(new SphereCollider { Radius = 0.06f });

        var range = forest.TestRange;
        Vector3 far = range.FiringPoint + (range.Direction * 110f);
        var drop = Node(scene, "Cone drop", root, far + new Vector3(0f, 4f, 0f));
        var spawner = new Spawner1 { Objectman = cone, timeSpawn = 4f, enemyCount = 6, radiun = 4 };
        drop.AddComponent(spawner);
        return spawner;
    }
}
