/*
 * Sets up a small hunting world for tests: ground, a hunter, a pool of does and their corpse, and
 * a spawner that draws from that pool. Build makes all of it in one scene callback and returns the
 * pieces, in an order that matters because the doe needs its corpse and the pool needs both. Tests
 * then step Host, read the living deer from InPlay, and use Kill to shoot one without going
 * through a rifle.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// A flat snowfield 400 units across with the forest's deer in a pool (doe at 1, its corpse at
/// 9), a hunting spawner at the middle with four spawn points 30 units out, and a hunter.
/// </summary>
internal sealed class SpawnFixture
{
    public required HeadlessHost Host;
    public required ObjectPool Pool;
    public required HuntSpawner Spawner;
    public required SceneObject Hunter;
    public required SceneObject[] Points;

    public static SpawnFixture Build(Action<HuntSpawner>? configure = null, Vector3? hunterAt = null)
    {
        GameStatics.Reset();
        ObjectPool? pool = null;
        HuntSpawner? spawner = null;
        SceneObject? hunter = null;
        SceneObject[] points = [];
        var host = TestHost.With(scene =>
        {
            FlatWorld.Ground(scene, 400f);

            hunter = scene.CreateObject("Player");
            hunter.Tag = "Player";
            hunter.Layer = HunterBuilder.PlayerLayer;
            // By default the hunter stands 60 units behind the middle, which is 30 from the
            // nearest spawn point, about 67 from the two at the sides and 90 from the far one.
            hunter.Transform.Position = hunterAt ?? new Vector3(0f, 0f, -60f);
            hunter.AddComponent(new Rigidbody { IsKinematic = true });
            hunter.AddComponent(new CharacterController { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });

            var area = Bounds.FromMinMax(new Vector3(-190f, -1f, -190f), new Vector3(190f, 20f, 190f));
            // Built first because the doe is made with its corpse.
            var corpse = DeerModel.BuildCorpse(scene, AnimalKind.Doe);
            var doe = DeerModel.Build(scene, AnimalKind.Doe, corpse, area);
            // An entry's index is its slot number, so the array must reach the highest slot used.
            // With the corpse at 9 it has ten entries, and those between the two deer slots stay
            // null.
            var pools = new ObjectPool.Entry?[AnimalKind.Doe.CorpseSlot + 1];
            pools[AnimalKind.Doe.PoolSlot] = new ObjectPool.Entry { Template = doe, Size = 2 };
            pools[AnimalKind.Doe.CorpseSlot] = new ObjectPool.Entry { Template = corpse, Size = 1 };
            pool = new ObjectPool { Pools = pools };
            scene.CreateObject("Pool").AddComponent(pool);

            var at = scene.CreateObject("Spawner");
            points = [.. new[] { new Vector3(30f, 0f, 0f), new Vector3(-30f, 0f, 0f), new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, -30f) }
                .Select((p, i) => ModelKit.Node(scene, $"Point {i}", null, p))];
            spawner = new HuntSpawner { trans = points, DinoID = [AnimalKind.Doe.PoolSlot], NPCs = [doe] };
            // Runs before the component is added, so a test's settings are in place when the
            // spawner starts up.
            configure?.Invoke(spawner);
            at.AddComponent(spawner);
        });
        return new SpawnFixture { Host = host, Pool = pool!, Spawner = spawner!, Hunter = hunter!, Points = points };
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it follows the spawner's list. Copy it before a
    /// step to compare the herd before and after.
    /// </summary>
    public IEnumerable<SceneObject> InPlay => Spawner.Npcs.Select(n => n.SceneObject);

    /// <summary>A shot through the head of <paramref name="deer"/> from the hunter.</summary>
    public void Kill(SceneObject deer)
    {
        // The damage goes straight to the head's HitZone, so neither range nor anything in between
        // can stop it. The eye, 1.65 above the hunter's feet, only gives the shot its origin and
        // direction.
        var head = deer.Transform.Find("Neck/Head")!;
        Vector3 eye = Hunter.Transform.Position + new Vector3(0f, 1.65f, 0f);
        head.SceneObject.GetComponent<HitZone>()!.ApplyDamage(60f, Vector3.Normalize(head.Position - eye), eye, Hunter.Transform, true, false);
    }
}
