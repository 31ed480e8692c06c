using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// The forest's stag, standing still, for trying the rifle and the bullet camera: hit zones "Chest" (×1),
/// "STAG_ Head" (×10) and four "Leg" zones (×0.5) on the animals' layer, a brain stem, its hit
/// points, and a corpse that takes its place when it dies.
/// </summary>
public static class StandInStag
{
    /// <summary>How far ahead of the stag's origin its head sits (local z), and how high.</summary>
    public const float HeadForward = 1.14f;
    public const float HeadHeight = 1.65f;

    public static SceneObject Build(Scene scene, string name, Vector3 position, float yaw, SceneObject corpse, float hitPoints)
    {
        var stag = scene.CreateObject(name);
        stag.Transform.Position = position;
        stag.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        stag.AddComponent(new TerrainAgent());
        var npc = new NpcController();
        stag.AddComponent(npc);
        stag.AddComponent(new CharacterDamage { deadReplacement = corpse, Instantiated = true, hitPoints = hitPoints });

        Zone(scene, stag, npc, "Chest", new Vector3(0f, 1.05f, 0f), new Vector3(0.45f, 0.55f, 1.3f), 1f);
        Zone(scene, stag, npc, "STAG_ Head", new Vector3(0f, HeadHeight, HeadForward), new Vector3(0.25f, 0.28f, 0.42f), 10f);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.15f : 0.15f;
            float z = i < 2 ? 0.5f : -0.5f;
            Zone(scene, stag, npc, "Leg", new Vector3(x, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f), 0.5f);
        }
        // The forest's stag to look at, its bones after the zones so that the zones are found by name first.
        DeerModel.Shape(scene, stag, AnimalKind.Stag);
        return stag;
    }

    /// <summary>The dead stag: the forest's own stag corpse, falling onto its side where the stag stood.</summary>
    public static SceneObject Corpse(Scene scene)
    {
        var corpse = DeerModel.BuildCorpse(scene, AnimalKind.Stag);
        corpse.GetComponent<DestroyObject1>()!.timetodistroy = 12f;
        return corpse;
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
