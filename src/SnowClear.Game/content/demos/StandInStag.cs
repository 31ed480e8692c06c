using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// A stag made of boxes for trying the rifle and the bullet camera: hit zones "Chest" (×1),
/// "STAG_ Head" (×10) and four "Leg" zones (×0.5) on the animals' layer, a brain stem, its hit
/// points, and a corpse that takes its place when it dies.
/// </summary>
public static class StandInStag
{
    /// <summary>How far ahead of the stag's origin its head sits (local z), and how high.</summary>
    public const float HeadForward = 0.78f;
    public const float HeadHeight = 1.65f;

    private static readonly Material s_coat = new("Stag coat", new Color(0.5f, 0.34f, 0.2f));
    private static readonly Material s_belly = new("Stag belly", new Color(0.78f, 0.68f, 0.55f));
    private static readonly Material s_antler = new("Antler", new Color(0.86f, 0.8f, 0.66f));

    public static SceneObject Build(Scene scene, string name, Vector3 position, float yaw, SceneObject corpse, float hitPoints)
    {
        var stag = scene.CreateObject(name);
        stag.Transform.Position = position;
        stag.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        stag.AddComponent(new TerrainAgent());
        var npc = new NpcController();
        stag.AddComponent(npc);
        stag.AddComponent(new CharacterDamage { deadReplacement = corpse, Instantiated = true, hitPoints = hitPoints });

        var chest = Zone(scene, stag, npc, "Chest", new Vector3(0f, 1.05f, 0f), new Vector3(0.45f, 0.55f, 1.3f), 1f);
        Body(scene, chest, -1.05f);
        Zone(scene, stag, npc, "STAG_ Head", new Vector3(0f, HeadHeight, HeadForward), new Vector3(0.25f, 0.28f, 0.42f), 10f);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.15f : 0.15f;
            float z = i < 2 ? 0.5f : -0.5f;
            Zone(scene, stag, npc, "Leg", new Vector3(x, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f), 0.5f);
        }
        return stag;
    }

    /// <summary>The dead stag: one falling body named like the living chest, so it takes its pose.</summary>
    public static SceneObject Corpse(Scene scene)
    {
        var t = scene.Templates;
        var corpse = scene.CreateTemplate("Stag corpse");
        corpse.AddComponent(new DestroyObject1 { timetodistroy = 12f });
        corpse.AddComponent(new AudioSource { Clip = AudioSynth.NoiseBurst("Stag falls", 0.25f, 90f, 700f, 0.01f, 0.6f), PlayOnAwake = true, Enabled = false });
        var chest = t.CreateObject("Chest", corpse);
        chest.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        chest.AddComponent(new Rigidbody { Mass = 90f, Friction = 0.8f });
        chest.AddComponent(new BoxCollider { Size = new Vector3(0.45f, 0.55f, 1.3f) });
        Body(t, chest, -1.05f);
        return corpse;
    }

    /// <summary>The drawn stag under <paramref name="chest"/>, whose centre stands <paramref name="down"/> above the feet.</summary>
    private static void Body(Scene scene, SceneObject chest, float down)
    {
        ModelKit.Box(scene, "Torso", chest, s_coat, Vector3.Zero, new Vector3(0.42f, 0.52f, 1.25f));
        ModelKit.Box(scene, "Belly", chest, s_belly, new Vector3(0f, -0.2f, 0f), new Vector3(0.38f, 0.16f, 1.1f));
        ModelKit.Box(scene, "Neck", chest, s_coat, new Vector3(0f, 0.35f, 0.6f), new Vector3(0.2f, 0.55f, 0.22f), new Vector3(-30f, 0f, 0f));
        ModelKit.Box(scene, "Skull", chest, s_coat, new Vector3(0f, HeadHeight + down, HeadForward), new Vector3(0.22f, 0.24f, 0.4f));
        ModelKit.Box(scene, "Antler L", chest, s_antler, new Vector3(-0.12f, HeadHeight + down + 0.3f, HeadForward - 0.1f), new Vector3(0.04f, 0.4f, 0.04f), new Vector3(0f, 0f, 25f));
        ModelKit.Box(scene, "Antler R", chest, s_antler, new Vector3(0.12f, HeadHeight + down + 0.3f, HeadForward - 0.1f), new Vector3(0.04f, 0.4f, 0.04f), new Vector3(0f, 0f, -25f));
        ModelKit.Box(scene, "Tail", chest, s_belly, new Vector3(0f, 0.15f, -0.66f), new Vector3(0.1f, 0.14f, 0.08f));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.15f : 0.15f;
            float z = i < 2 ? 0.5f : -0.5f;
            ModelKit.Box(scene, "Leg " + i, chest, s_coat, new Vector3(x, down + 0.4f, z), new Vector3(0.09f, 0.8f, 0.09f));
        }
    }

    private static SceneObject Zone(Scene scene, SceneObject stag, NpcController npc, string name, Vector3 at, Vector3 size, float multiplier)
    {
        var zone = scene.CreateObject(name, stag);
        zone.Layer = HitZone.Layer;
        zone.Transform.LocalPosition = at;
        zone.AddComponent(new BoxCollider { Size = size });
        zone.AddComponent(new HitZone { DamageMultiplier = multiplier, NpcController = npc });
        return zone;
    }
}
