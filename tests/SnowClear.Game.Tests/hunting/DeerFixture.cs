using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// A flat snowfield with a hunter, an object pool holding a test deer (a box body with hit zones
/// "Body", "Head", "Chest", "Leg" and a health bar) at index 3 and its corpse at index 11, and a
/// kill objective that counts the deaths.
/// </summary>
internal sealed class DeerFixture
{
    public const int DeerPool = 3;
    public const int CorpsePool = DeerPool + 8;
    public const int UnpooledCorpsePool = 8;
    public const int KillTarget = 20;

    public required HeadlessHost Host;
    public required ObjectPool Pool;
    public required ObjectiveCounter Goals;
    public required SceneObject Hunter;
    public required SceneObject DeerTemplate;
    public required SceneObject RagdollTemplate;

    /// <summary>
    /// Enemies counts down from the target: with 17 left, 20 - 17 gives 3 kills. It holds only
    /// after InitObjeiveMech has run.
    /// </summary>
    public int Kills => KillTarget - Goals.Enemies;

    public static DeerFixture Build()
    {
        GameStatics.Reset();
        GlobalScripts.CurrLevelIndex = 0;
        ObjectPool? pool = null;
        ObjectiveCounter? goals = null;
        SceneObject? hunter = null, deer = null, ragdoll = null;
        var host = TestHost.With(scene =>
        {
            FlatWorld.Ground(scene, 200f);

            hunter = scene.CreateObject("Player");
            hunter.Tag = "Player";
            hunter.Layer = 9;
            hunter.Transform.Position = new Vector3(0f, 0f, 60f);
            hunter.AddComponent(new CharacterController { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });

            var corpse = Corpse(scene);
            deer = Deer(scene, corpse, ragdoll: false);
            ragdoll = Deer(scene, corpse, ragdoll: true);

            var pools = new ObjectPool.Entry?[CorpsePool + 1];
            pools[DeerPool] = new ObjectPool.Entry { Template = deer, Size = 1 };
            pools[CorpsePool] = new ObjectPool.Entry { Template = corpse, Size = 1 };
            // The corpse pool of a deer whose own pool index is 0 (not pooled).
            pools[UnpooledCorpsePool] = new ObjectPool.Entry { Template = corpse, Size = 1 };
            pool = new ObjectPool { Pools = pools };
            scene.CreateObject("Pool").AddComponent(pool);

            goals = new ObjectiveCounter
            {
                AllObjectives =
                [
                    new ObjectiveCounter.Level
                    {
                        All = [new ObjectiveCounter.Objective { type = ObjectiveCounter.ObjectiveTypes.Kill, AsociatedObjects = [.. Enumerable.Range(0, KillTarget).Select(_ => new ObjectiveCounter.AssociatedObject())] }],
                    },
                ],
            };
            scene.CreateObject("Objectives").AddComponent(goals);
        });
        host.Step();
        goals!.InitObjeiveMech();
        return new DeerFixture { Host = host, Pool = pool!, Goals = goals, Hunter = hunter!, DeerTemplate = deer!, RagdollTemplate = ragdoll! };
    }

    /// <summary>A deer from the pool as the hunting spawner brings one: 100 hit points, its pool index set.</summary>
    public SceneObject SpawnPooled(Vector3 at, bool lowerTo100 = true)
    {
        var deer = Pool.Spawn(DeerPool, at, Quaternion.Identity)!;
        var damage = deer.GetComponent<CharacterDamage>()!;
        damage.Instantiated = false;
        damage.poolID = DeerPool;
        // Pass false to keep the hit points that the pooled deer arrives with.
        if (lowerTo100)
        {
            damage.hitPoints = 100f;
        }
        return deer;
    }

    /// <summary>A deer made outright from its template, keeping the 100 hit points it was built with.</summary>
    public SceneObject MakeInstantiated(Vector3 at, SceneObject? template = null)
    {
        // Without a template this makes the corpse-replacement deer; pass RagdollTemplate for the
        // one that falls on its own bodies. The flag is set before the caller's next step, and
        // poolID is left as it was.
        var deer = Host.Runtime.Instantiate(template ?? DeerTemplate, at, Quaternion.Identity, null);
        deer.GetComponent<CharacterDamage>()!.Instantiated = true;
        return deer;
    }

    /// <summary>A hit on the named zone from the hunter's eye, as the rifle's hit handling hands it on.</summary>
    public void Hit(SceneObject deer, float damage, string zone = "Body", bool explosion = false, bool isPlayer = true)
    {
        // Zones are looked up by path from the deer's root, so a misspelt name ends in a null
        // reference here.
        var hitZone = deer.Transform.Find(zone)!.SceneObject.GetComponent<HitZone>()!;
        Vector3 eye = Hunter.Transform.Position + new Vector3(0f, 1.65f, 0f);
        // Unit vector from the eye to the zone's centre. For "Body" on a deer at the origin it
        // points along (0, 1, 0) - (0, 1.65, 60) = (0, -0.65, -60). No ray is cast, so nothing
        // standing between can stop the hit.
        Vector3 dir = Vector3.Normalize(hitZone.Transform.Position - eye);
        hitZone.ApplyDamage(damage, dir, eye, Hunter.Transform, isPlayer, explosion);
    }

    private static SceneObject Corpse(Scene scene)
    {
        var corpse = scene.CreateTemplate("Deer corpse");
        corpse.AddComponent(new DestroyObject1());
        // Added disabled, so the thud stays silent until something enables the source.
        corpse.AddComponent(new AudioSource { Clip = AudioSynth.NoiseBurst("Thud", 0.2f, 100f, 800f, 0.01f, 0.5f), PlayOnAwake = true, Enabled = false });
        var chest = scene.Templates.CreateObject("Chest", corpse);
        // The box is 0.6 m high and centred at 0.8 m, so its underside starts 0.5 m up and the
        // body has a short way to fall. The body sits on this child, so physics moves the chest
        // and not the corpse's root.
        chest.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        chest.AddComponent(new Rigidbody { Mass = 60f, Friction = 0.8f });
        chest.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 1.4f) });
        return corpse;
    }

    private static SceneObject Deer(Scene scene, SceneObject corpse, bool ragdoll)
    {
        var deer = scene.CreateTemplate(ragdoll ? "Ragdoll deer" : "Deer");
        if (ragdoll)
        {
            // The torso; a corpse-replacement deer has no body of its own, so the shot's shove
            // finds no rigid body on the living deer and goes to the corpse.
            deer.AddComponent(new Rigidbody { IsKinematic = true, Mass = 60f, Friction = 0.8f });
        }
        deer.AddComponent(new TerrainAgent());
        // Kept in a local because each zone needs a reference to the same controller.
        var npc = new NpcController();
        deer.AddComponent(npc);
        deer.AddComponent(new AnimalBrain { SightRange = 0f });
        var damage = new CharacterDamage
        {
            deadReplacement = ragdoll ? null : corpse,
            dieSound = AudioSynth.NoiseBurst("Death cry", 0.8f, 300f, 2000f, 0.01f, 0.5f),
        };
        deer.AddComponent(damage);
        var bar = scene.Templates.CreateObject("Health bar", deer);
        bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        damage.Healthbar = bar;

        // The last argument scales the damage. Against 100 hit points, a 100-point shot at the
        // body just kills, one at the leg costs 50 and leaves 50, and at the head 10 points are
        // enough.
        Zone(scene, deer, npc, "Body", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.7f, 1.2f), 1f);
        Zone(scene, deer, npc, "Chest", new Vector3(0f, 1f, 0.5f), new Vector3(0.5f, 0.5f, 0.3f), 2f);
        Zone(scene, deer, npc, "Leg", new Vector3(0.2f, 0.4f, 0.4f), new Vector3(0.14f, 0.8f, 0.14f), 0.5f);
        var head = Zone(scene, deer, npc, "Head", new Vector3(0f, 1.6f, 0.8f), new Vector3(0.3f, 0.3f, 0.4f), 10f);
        if (ragdoll)
        {
            // The head and neck on a body of their own, hung from the torso.
            var neck = new Rigidbody { IsKinematic = true, Mass = 6f, Friction = 0.8f, Drag = 1f, AngularDrag = 3f };
            head.AddComponent(neck);
            // Needs the torso's Rigidbody, added above under the same flag. Both bodies start
            // kinematic, so the joint moves nothing until they are released.
            head.AddComponent(new CharacterJoint { ConnectedBody = deer.GetComponent<Rigidbody>(), Anchor = new Vector3(0f, -0.3f, -0.2f), Axis = Vector3.UnitZ, SwingLimit = 50f });
            // Ties hits on the head to the neck's own body; the other zones leave BodyPart unset.
            head.GetComponent<HitZone>()!.BodyPart = neck;
            head.GetComponent<HitZone>()!.BodyForce = 1f;
        }
        return deer;
    }

    private static SceneObject Zone(Scene scene, SceneObject deer, NpcController npc, string name, Vector3 at, Vector3 size, float multiplier)
    {
        var zone = scene.Templates.CreateObject(name, deer);
        // The shared layer lets physics queries pick out hit zones, or leave them out with an
        // inverted mask.
        zone.Layer = HitZone.Layer;
        zone.Transform.LocalPosition = at;
        zone.AddComponent(new BoxCollider { Size = size });
        zone.AddComponent(new HitZone { DamageMultiplier = multiplier, NpcController = npc });
        return zone;
    }
}

/// <summary>The player's knife, mid-swing.</summary>
internal sealed class SwingingKnife : Component, IMeleeWeapon
{
    /// <summary>
    /// Fixed answers: the swing stays active however many steps a test runs.
    /// </summary>
    public float MeleeSwingDelay => 0.3f;
    public bool MeleeActive => true;
}
