using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// Low-poly deer as templates, sized, coated and named by their <see cref="AnimalKind"/>: the living animal (brain, terrain walker, damage with its health
/// bar, hit zones on the hit-zone layer, flee volume, distance cleanup, hoof falls and the clips
/// "Idle", "Walk", "Run", "Graze" and "Alert"), the corpse that replaces it, and a ragdoll
/// variant whose torso, neck and legs are bodies held by joints. The animal stands with its
/// feet at the origin and faces +z.
/// </summary>
public static class DeerModel
{
    /// <summary>Hit-zone multipliers: a head shot kills at once, the chest takes twice the body, legs less.</summary>
    public const float HeadMultiplier = 10f;
    public const float ChestMultiplier = 2f;
    public const float BodyMultiplier = 1f;
    public const float LegMultiplier = 0.5f;

    /// <summary>Radius of the volume round a deer that a bullet passing close makes it bolt from.</summary>
    public const float FleeRadius = 7f;

    /// <summary>How far a deer's hoof falls and snort carry.</summary>
    public const float HearingDistance = 60f;
    /// <summary>A rifle shot nearer than this sends a deer running; up to 1.6 times as far it looks up.</summary>
    public const float ShotBolts = 55f;

    /// <summary>The tag every living deer carries.</summary>
    public const string Tag = "Deer";

    public static readonly string[] Legs = ["Leg FL", "Leg FR", "Leg BL", "Leg BR"];

    private static readonly Material s_belly = new("Deer belly", Color.FromBytes(214, 196, 170));
    private static readonly Material s_hoof = new("Hoof", Color.FromBytes(36, 30, 26));
    private static readonly Material s_antler = new("Antler", Color.FromBytes(206, 190, 150));
    private static readonly Material s_bar = new("Health bar", Color.FromBytes(220, 40, 36));
    private static readonly Material s_blood = new("Blood on snow", Color.FromBytes(120, 18, 20));

    private static AudioClip? s_cry;
    private static AudioClip? s_step;
    private static AudioClip? s_thud;
    private static AudioClip? s_snort;
    private static AnimationClip[]? s_clips;

    /// <summary>The death cry.</summary>
    public static AudioClip Cry => s_cry ??= AudioSynth.Sequence("Deer cry", [640f, 560f, 470f, 380f, 300f], 0.09f, SynthWave.Saw, 0.6f);

    /// <summary>A hoof in the snow.</summary>
    public static AudioClip Step => s_step ??= AudioSynth.NoiseBurst("Hoof in snow", 0.1f, 250f, 2000f, 0.005f, 30f, 0.5f, seed: 7);

    /// <summary>The alarm snort: a short rush of breath through the nose.</summary>
    public static AudioClip Snort => s_snort ??= AudioSynth.NoiseBurst("Deer snort", 0.32f, 300f, 1400f, 0.02f, 11f, 0.85f, seed: 13);

    /// <summary>A body landing in the snow, the corpse's sound.</summary>
    public static AudioClip Thud => s_thud ??= AudioSynth.NoiseBurst("Body in snow", 0.35f, 60f, 700f, 0.005f, 9f, 0.9f, seed: 11);

    /// <summary>The living deer; its death swaps it for <paramref name="corpse"/>.</summary>
    public static SceneObject Build(Scene scene, AnimalKind kind, SceneObject? corpse, Bounds area)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(kind);
        var t = scene.Templates;
        float s = kind.Scale;
        var deer = t.CreateObject(kind.ObjectName);
        deer.Tag = Tag;

        var agent = new TerrainAgent { Area = area, WalkSpeed = 1.5f, RunSpeed = 9.5f, Radius = 0.45f * s };
        deer.AddComponent(agent);
        var voice = deer.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.SpatialBlend = 1f;
        // A herd is heard within 60 m, placed to the side it is on.
        voice.MinDistance = 4f;
        voice.MaxDistance = HearingDistance;
        var npc = new NpcController { Voice = voice, EyeHeight = 1.5f * s, Faction = 2 };
        deer.AddComponent(npc);
        // Left alone, a deer wanders slowly from one grazing spot to the next.
        // A shot near bolts it; one from farther off only makes it look up.
        deer.AddComponent(new AnimalBrain { RoamRadius = HuntingHerd.HerdRange, HearingRadius = ShotBolts });
        var damage = new CharacterDamage { deadReplacement = corpse, dieSound = Cry, hitPoints = kind.HitPoints };
        deer.AddComponent(damage);
        deer.AddComponent(new dinodestroy());
        // Prints the size of the hole a hoof leaves in deep snow, big enough to be seen 20 m off.
        deer.AddComponent(new AnimalFootfalls { Source = voice, Step = Step, Snort = Snort, Stride = 0.9f * s, HoofSize = 0.24f * s });
        deer.AddComponent(new WoundedDeer());

        var (neck, head) = Skeleton(t, deer, kind, npc, null);
        _ = neck;
        _ = head;

        // The bar floats over the back; its x scale is the health the damage script shows.
        var bar = Node(t, "Health bar", deer, new Vector3(0f, 2.05f * s, 0f));
        Box(t, "Bar", bar, s_bar, Vector3.Zero, new Vector3(1f, 0.07f, 0.02f));
        damage.Healthbar = bar;
        MarkerColour.HealthBar(bar, s_bar);

        var flee = Node(t, "Flee volume", deer, new Vector3(0f, 1f, 0f));
        var sphere = flee.AddComponent<SphereCollider>();
        sphere.Radius = FleeRadius;
        sphere.IsTrigger = true;
        flee.AddComponent(new trigger());

        var clips = new AnimationPlayer { DefaultClip = null };
        foreach (var clip in Clips)
        {
            clips.AddClip(clip);
        }
        deer.AddComponent(clips);
        return deer;
    }

    /// <summary>The corpse: lying on its side, one body named "Chest" that the shot shoves, and the landing sound.</summary>
    public static SceneObject BuildCorpse(Scene scene, AnimalKind kind)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(kind);
        var t = scene.Templates;
        float s = kind.Scale;
        var coat = kind.Coat;
        var corpse = t.CreateObject(kind.CorpseName);
        corpse.AddComponent(new DestroyObject1());
        var sound = corpse.AddComponent<AudioSource>();
        sound.Clip = Thud;
        sound.PlayOnAwake = true;
        sound.SpatialBlend = 1f;
        sound.Enabled = false;

        // The body lies across the spot where the deer stood, on its right side.
        var chest = Node(t, "Chest", corpse, new Vector3(0f, 0.25f * s, 0f));
        chest.AddComponent(new Rigidbody { Mass = 60f * s, Friction = 0.8f, Drag = 0.5f, AngularDrag = 2f });
        chest.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.45f, 1.3f) * s });
        var lying = Node(t, "Carcass", chest, Vector3.Zero, new Vector3(0f, 0f, 90f));
        var carcass = new BoneMesh();
        carcass.Add(coat, Vector3.Zero, new Vector3(0.45f, 0.48f, 1.25f) * s);
        carcass.Add(s_belly, new Vector3(0f, -0.2f, 0f) * s, new Vector3(0.38f, 0.1f, 1.05f) * s);
        carcass.Add(coat, new Vector3(0f, 0.05f, 0.75f) * s, new Vector3(0.2f, 0.22f, 0.5f) * s, new Vector3(-20f, 0f, 0f));
        carcass.Add(coat, new Vector3(0f, 0.12f, 1.05f) * s, new Vector3(0.2f, 0.22f, 0.38f) * s, new Vector3(10f, 0f, 0f));
        if (kind.Antlers)
        {
            Antlers(carcass, s, new Vector3(0f, 0.25f, 1.0f) * s);
        }
        for (int i = 0; i < 4; i++)
        {
            float z = i < 2 ? 0.45f : -0.45f;
            float x = i % 2 == 0 ? -0.1f : 0.1f;
            // Legs stick out from the belly, stiff, into the snow.
            var leg = carcass.Add(coat, new Vector3(x * s, -0.55f * s, z * s), new Vector3(0.09f, 0.7f, 0.09f) * s, new Vector3((i % 2 == 0 ? 12f : -8f), 0f, 0f));
            carcass.Add(s_hoof, new Vector3(0f, -0.5f, 0f), new Vector3(1.1f, 0.15f, 1.3f), default, leg);
        }
        carcass.Finish(t, "Body", lying);
        Part(t, "Blood", corpse, Meshes.UnitCylinder, s_blood, new Vector3(0.45f * s, 0.01f, 0.2f), default, new Vector3(0.7f, 0.01f, 0.55f) * s);
        return corpse;
    }

    /// <summary>
    /// A deer that dies as a ragdoll: a torso body, a neck-and-head body and four leg bodies, held
    /// by joints and driven by the clips while it lives.
    /// </summary>
    public static SceneObject BuildRagdoll(Scene scene, AnimalKind kind, Bounds area)
    {
        var deer = Build(scene, kind, null, area);
        deer.Name = kind.RagdollName;
        var t = deer.Transform;
        var torso = new Rigidbody { IsKinematic = true, Mass = 45f, Friction = 0.8f, Drag = 0.2f, AngularDrag = 1f };
        var body = t.Find("Body")!;
        body.SceneObject.AddComponent(torso);
        // The chest rides on the torso's body, or it would hang in the air where the deer fell.
        var chest = t.Find("Chest")!;
        chest.SetParent(body, true);
        body.SceneObject.GetComponent<HitZone>()!.BodyPart = torso;
        chest.SceneObject.GetComponent<HitZone>()!.BodyPart = torso;
        Hang(t.Find("Neck")!.SceneObject, torso, 6f, Vector3.Zero, Vector3.UnitZ, 45f);
        foreach (var leg in Legs)
        {
            Hang(t.Find(leg)!.SceneObject, torso, 4f, Vector3.Zero, -Vector3.UnitY, 70f);
        }
        // A push strong enough to topple it off its four legs.
        deer.GetComponent<CharacterDamage>()!.attackForce = 60f;
        return deer;
    }

    private static void Hang(SceneObject part, Rigidbody torso, float mass, Vector3 anchor, Vector3 axis, float swing)
    {
        var body = new Rigidbody { IsKinematic = true, Mass = mass, Friction = 0.8f, Drag = 0.5f, AngularDrag = 3f };
        part.AddComponent(body);
        part.AddComponent(new CharacterJoint { ConnectedBody = torso, Anchor = anchor, Axis = axis, SwingLimit = swing, TwistLimit = 15f });
        foreach (var zone in part.GetComponentsInChildren<HitZone>(true))
        {
            zone.BodyPart = body;
        }
    }

    /// <summary>The nodes the clips move: body, neck with the head on it, four legs from hip and shoulder.</summary>
    private static (SceneObject Neck, SceneObject Head) Skeleton(Scene t, SceneObject deer, AnimalKind kind, NpcController npc, Rigidbody? body)
    {
        _ = body;
        float s = kind.Scale;
        var coat = kind.Coat;
        var trunk = Node(t, "Body", deer, new Vector3(0f, 1.0f * s, 0f));
        // The body zone stops where the chest zone begins, so a shot at the chest is a chest hit.
        Zone(trunk, npc, BodyMultiplier, new Vector3(0f, 0f, -0.155f) * s, new Vector3(0.46f, 0.5f, 0.93f) * s);
        var torso = new BoneMesh();
        torso.Add(coat, Vector3.Zero, new Vector3(0.45f, 0.48f, 1.25f) * s);
        torso.Add(s_belly, new Vector3(0f, -0.2f, 0f) * s, new Vector3(0.38f, 0.1f, 1.05f) * s);
        torso.Add(s_belly, new Vector3(0f, 0.05f, -0.63f) * s, new Vector3(0.32f, 0.3f, 0.04f) * s);
        torso.Add(coat, new Vector3(0f, 0.18f, -0.66f) * s, new Vector3(0.1f, 0.16f, 0.06f) * s, new Vector3(20f, 0f, 0f));
        torso.Finish(t, "Torso", trunk);

        var chest = Node(t, "Chest", deer, new Vector3(0f, 1.0f * s, 0.5f * s));
        Zone(chest, npc, ChestMultiplier, Vector3.Zero, new Vector3(0.48f, 0.52f, 0.38f) * s);

        // The neck pivots at the shoulders; the clips lower it to graze and raise it on alert.
        var neck = Node(t, "Neck", deer, new Vector3(0f, 1.18f * s, 0.52f * s), new Vector3(-35f, 0f, 0f));
        var fur = new BoneMesh();
        fur.Add(coat, new Vector3(0f, 0f, 0.22f) * s, new Vector3(0.2f, 0.24f, 0.5f) * s);
        fur.Finish(t, "Neck fur", neck);
        var head = Node(t, kind.HeadZone, neck, new Vector3(0f, 0.05f * s, 0.5f * s), new Vector3(55f, 0f, 0f));
        Zone(head, npc, HeadMultiplier, new Vector3(0f, 0f, 0.1f) * s, new Vector3(0.24f, 0.26f, 0.42f) * s);
        var skull = new BoneMesh();
        skull.Add(coat, new Vector3(0f, 0f, 0.08f) * s, new Vector3(0.2f, 0.22f, 0.3f) * s);
        skull.Add(s_belly, new Vector3(0f, -0.04f, 0.27f) * s, new Vector3(0.13f, 0.12f, 0.14f) * s);
        skull.Add(s_hoof, new Vector3(0f, -0.01f, 0.34f) * s, new Vector3(0.07f, 0.05f, 0.02f) * s);
        skull.Add(coat, new Vector3(-0.13f, 0.14f, -0.02f) * s, new Vector3(0.14f, 0.05f, 0.06f) * s, new Vector3(0f, 0f, 25f));
        skull.Add(coat, new Vector3(0.13f, 0.14f, -0.02f) * s, new Vector3(0.14f, 0.05f, 0.06f) * s, new Vector3(0f, 0f, -25f));
        if (kind.Antlers)
        {
            Antlers(skull, s, new Vector3(0f, 0.13f, 0f) * s);
        }
        skull.Finish(t, "Skull", head);

        for (int i = 0; i < 4; i++)
        {
            float z = i < 2 ? 0.46f : -0.46f;
            float x = i % 2 == 0 ? -0.14f : 0.14f;
            var leg = Node(t, Legs[i], deer, new Vector3(x, 0.82f, z) * s);
            Zone(leg, npc, LegMultiplier, new Vector3(0f, -0.38f, 0f) * s, new Vector3(0.12f, 0.8f, 0.12f) * s);
            var limb = new BoneMesh();
            limb.Add(coat, new Vector3(0f, -0.18f, 0f) * s, new Vector3(0.13f, 0.38f, 0.16f) * s);
            limb.Add(coat, new Vector3(0f, -0.55f, 0f) * s, new Vector3(0.07f, 0.4f, 0.07f) * s);
            limb.Add(s_hoof, new Vector3(0f, -0.78f, 0.01f) * s, new Vector3(0.08f, 0.07f, 0.1f) * s);
            limb.Finish(t, "Limb", leg);
        }
        return (neck, head);
    }

    private static void Antlers(BoneMesh on, float s, Vector3 at)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var beam = on.Add(s_antler, at + (new Vector3(side * 0.1f, 0.16f, -0.02f) * s), new Vector3(0.035f, 0.38f, 0.035f) * s, new Vector3(-15f, 0f, side * -25f));
            on.Add(s_antler, new Vector3(0f, 0.1f, 0.6f), new Vector3(0.8f, 0.35f, 3.5f), new Vector3(-40f, 0f, 0f), beam);
            on.Add(s_antler, new Vector3(0f, 0.4f, 0.5f), new Vector3(0.8f, 0.3f, 3f), new Vector3(-55f, 0f, 0f), beam);
        }
    }

    /// <summary>
    /// The boxes a bone carries, gathered into one mesh coloured per vertex: a deer is drawn once
    /// per bone instead of once per box, which a forest of herds needs.
    /// </summary>
    private sealed class BoneMesh
    {
        private static readonly Material s_painted = new("Deer", new Color(1f, 1f, 1f));
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Color32> _colours = [];
        private readonly List<int> _indices = [];

        /// <summary>A box of <paramref name="size"/> at a pose on the bone, or on <paramref name="within"/>'s box; its pose, for boxes on it.</summary>
        public Matrix4x4 Add(Material material, Vector3 position, Vector3 size, Vector3 euler = default, Matrix4x4? within = null)
        {
            var pose = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler)) * Matrix4x4.CreateTranslation(position);
            if (within is { } w)
            {
                pose *= w;
            }
            Matrix4x4.Invert(pose, out var inverse);
            var normalPose = Matrix4x4.Transpose(inverse);
            var box = Meshes.UnitBox;
            int first = _vertices.Count;
            var colour = material.Color.ToColor32();
            for (int v = 0; v < box.VertexCount; v++)
            {
                _vertices.Add(Vector3.Transform(box.Vertices[v], pose));
                _normals.Add(Vector3.Normalize(Vector3.TransformNormal(box.Normals[v], normalPose)));
                _colours.Add(colour);
            }
            foreach (int i in box.Triangles)
            {
                _indices.Add(first + i);
            }
            return pose;
        }

        /// <summary>Hangs the gathered boxes on <paramref name="bone"/> as a part named <paramref name="name"/>.</summary>
        public void Finish(Scene t, string name, SceneObject bone)
        {
            var mesh = new Mesh("Deer " + name)
            {
                Vertices = [.. _vertices],
                Normals = [.. _normals],
                Colors = [.. _colours],
                Triangles = [.. _indices],
            };
            Part(t, name, bone, mesh, s_painted, Vector3.Zero);
        }
    }

    /// <summary>A hit zone: the node's own collider on the hit-zone layer, handing hits to the deer's damage.</summary>
    private static void Zone(SceneObject node, NpcController npc, float multiplier, Vector3 centre, Vector3 size)
    {
        node.Layer = HitZone.Layer;
        node.AddComponent(new BoxCollider { Size = size, Center = centre });
        node.AddComponent(new HitZone { DamageMultiplier = multiplier, NpcController = npc });
    }

    /// <summary>The clips, shared by every deer: "Idle", "Walk", "Run", "Graze" and "Alert".</summary>
    public static IReadOnlyList<AnimationClip> Clips => s_clips ??= [Idle(), Walk(), Run(), Graze(), Alert()];

    private static Quaternion X(float deg) => Rotations.Euler(deg, 0f, 0f);

    private static AnimationTrack Swing(string path, float length, float amplitude, float phase, float rest = 0f)
    {
        const int n = 8;
        var keys = new Keyframe<Quaternion>[n + 1];
        for (int k = 0; k <= n; k++)
        {
            float time = length * k / n;
            keys[k] = new Keyframe<Quaternion>(time, X(rest + (amplitude * MathF.Sin((2f * MathF.PI * k / n) + phase))));
        }
        return new AnimationTrack(path, rotations: keys);
    }

    private static AnimationTrack Hold(string path, float length, Quaternion pose)
        => new(path, rotations: [new(0f, pose), new(length, pose)]);

    private static AnimationClip Idle() => new("Idle", 3f, WrapMode.Loop,
        new AnimationTrack("Neck", rotations: [new(0f, X(-35f)), new(1.5f, Rotations.Euler(-38f, 12f, 0f)), new(3f, X(-35f))]),
        Hold("Body", 3f, Quaternion.Identity),
        Hold(Legs[0], 3f, Quaternion.Identity), Hold(Legs[1], 3f, Quaternion.Identity),
        Hold(Legs[2], 3f, Quaternion.Identity), Hold(Legs[3], 3f, Quaternion.Identity));

    private static AnimationClip Graze() => new("Graze", 2f, WrapMode.Loop,
        // Head down in the snow, nibbling.
        new AnimationTrack("Neck", rotations: [new(0f, X(48f)), new(0.5f, X(54f)), new(1f, X(48f)), new(1.5f, X(55f)), new(2f, X(48f))]),
        Hold("Body", 2f, X(3f)),
        Hold(Legs[0], 2f, X(-6f)), Hold(Legs[1], 2f, X(4f)),
        Hold(Legs[2], 2f, Quaternion.Identity), Hold(Legs[3], 2f, Quaternion.Identity));

    private static AnimationClip Alert() => new("Alert", 1f, WrapMode.Loop,
        // Head high and still, ears forward: the pose of a deer that has seen something.
        Hold("Neck", 1f, X(-55f)),
        Hold("Body", 1f, X(-2f)),
        Hold(Legs[0], 1f, X(-3f)), Hold(Legs[1], 1f, X(-3f)),
        Hold(Legs[2], 1f, X(4f)), Hold(Legs[3], 1f, X(4f)));

    private static AnimationClip Walk()
    {
        const float l = 1.1f;
        // Diagonal pairs step together.
        return new AnimationClip("Walk", l, WrapMode.Loop,
            Swing(Legs[0], l, 22f, 0f), Swing(Legs[3], l, 22f, 0f),
            Swing(Legs[1], l, 22f, MathF.PI), Swing(Legs[2], l, 22f, MathF.PI),
            Swing("Neck", l / 2f, 4f, 0f, -30f),
            Hold("Body", l, Quaternion.Identity));
    }

    private static AnimationClip Run()
    {
        const float l = 0.5f;
        // A bounding gallop: fore legs reach while the hind legs push, the body rocks.
        return new AnimationClip("Run", l, WrapMode.Loop,
            Swing(Legs[0], l, 45f, 0f), Swing(Legs[1], l, 45f, 0.4f),
            Swing(Legs[2], l, 45f, MathF.PI), Swing(Legs[3], l, 45f, MathF.PI + 0.4f),
            Swing("Body", l, 6f, MathF.PI / 2f),
            Swing("Neck", l, 8f, MathF.PI / 2f, -20f));
    }
}
