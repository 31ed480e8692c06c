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
        deer.AddComponent(new ContactShadow { Radius = 0.45f * s, Length = 0.95f * s });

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

        Skeleton(t, deer, kind, npc, Vector3.Zero);

        // The bar floats over the back; its x scale is the health the damage script shows.
        var bar = Node(t, "Health bar", deer, new Vector3(0f, 2.05f * s, 0f));
        Box(t, "Bar", bar, s_bar, Vector3.Zero, new Vector3(1f, 0.07f, 0.02f));
        damage.Healthbar = bar;
        bar.AddComponent<FacesTheView>();
        MarkerColour.HealthBar(bar, s_bar);

        var flee = Node(t, "Flee volume", deer, new Vector3(0f, 1f, 0f));
        flee.AddComponent(new trigger { Radius = FleeRadius });

        var clips = new AnimationPlayer { DefaultClip = null };
        foreach (var clip in Clips)
        {
            clips.AddClip(clip);
        }
        deer.AddComponent(clips);
        return deer;
    }

    /// <summary>
    /// The corpse: one body named "Chest" that the shot shoves, the deer's own skinned body on it that
    /// falls onto its side with its legs bent ("Fall"), and the landing sound.
    /// </summary>
    public static SceneObject BuildCorpse(Scene scene, AnimalKind kind)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(kind);
        var t = scene.Templates;
        float s = kind.Scale;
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
        // The deer's chest is half a metre ahead of its middle: the body's box lies round the trunk.
        chest.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.45f, 1.3f) * s, Center = new Vector3(0f, 0f, -0.4f) * s });
        // The skeleton hangs where the living deer's bones were, so it starts standing, then falls.
        var carcass = Node(t, "Carcass", chest, Vector3.Zero);
        _ = Skeleton(t, carcass, kind, null, new Vector3(0f, -1.0f, -0.5f) * s);
        // Under the chest, where the body comes down.
        Part(t, "Blood", corpse, Meshes.UnitCylinder, s_blood, new Vector3(0.2f * s, 0.01f, 0.35f * s), default, new Vector3(0.7f, 0.01f, 0.55f) * s);
        var clips = new AnimationPlayer { DefaultClip = FallClip };
        corpse.AddComponent(clips);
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

    /// <summary>The animal's skinned body and bones alone, without zones or brain: a model to look at or to hang other zones on.</summary>
    public static SkinnedMesh Shape(Scene scene, SceneObject animal, AnimalKind kind)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(kind);
        return Skeleton(scene, animal, kind, null, Vector3.Zero);
    }

    /// <summary>The leg's lower bone: the knee of a fore leg, the hock of a hind one.</summary>
    public static string LowerLeg(int leg) => Legs[leg] + (leg < 2 ? " knee" : " hock");

    /// <summary>The lower bone's path under the animal.</summary>
    public static string LowerLegPath(int leg) => Legs[leg] + "/" + LowerLeg(leg);

    /// <summary>
    /// The bones the clips move (body, chest, neck with the head on it, four legs from hip and
    /// shoulder, each with its knee or hock), their hit zones when <paramref name="npc"/> is given,
    /// and the smooth body lofted over them as one skin. <paramref name="origin"/> is where the
    /// animal's feet are under <paramref name="root"/>.
    /// </summary>
    private static SkinnedMesh Skeleton(Scene t, SceneObject root, AnimalKind kind, NpcController? npc, Vector3 origin)
    {
        float s = kind.Scale;
        var trunk = Node(t, "Body", root, origin + (new Vector3(0f, 1.0f, 0f) * s));
        var chest = Node(t, "Chest", root, origin + (new Vector3(0f, 1.0f, 0.5f) * s));
        // The neck pivots at the shoulders; the clips lower it to graze and raise it on alert.
        var neck = Node(t, "Neck", root, origin + (new Vector3(0f, 1.18f, 0.52f) * s), new Vector3(-35f, 0f, 0f));
        var head = Node(t, kind.HeadZone, neck, new Vector3(0f, 0.05f, 0.5f) * s, new Vector3(55f, 0f, 0f));
        var bones = new List<Transform> { trunk.Transform, chest.Transform, neck.Transform, head.Transform };
        var upper = new SceneObject[4];
        var lower = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            bool fore = i < 2;
            float z = fore ? 0.46f : -0.46f;
            float x = i % 2 == 0 ? -0.14f : 0.14f;
            upper[i] = Node(t, Legs[i], root, origin + (new Vector3(x, 0.82f, z) * s));
            lower[i] = Node(t, LowerLeg(i), upper[i], (fore ? new Vector3(0f, -0.42f, 0f) : new Vector3(0f, -0.46f, -0.08f)) * s);
            bones.Add(upper[i].Transform);
        }
        foreach (var l in lower)
        {
            bones.Add(l.Transform);
        }
        if (npc != null)
        {
            // The body zone stops where the chest zone begins, so a shot at the chest is a chest hit.
            Zone(trunk, npc, BodyMultiplier, new Vector3(0f, 0f, -0.155f) * s, new Vector3(0.46f, 0.5f, 0.93f) * s);
            Zone(chest, npc, ChestMultiplier, Vector3.Zero, new Vector3(0.48f, 0.52f, 0.38f) * s);
            Zone(head, npc, HeadMultiplier, new Vector3(0f, 0f, 0.1f) * s, new Vector3(0.24f, 0.26f, 0.42f) * s);
            for (int i = 0; i < 4; i++)
            {
                bool fore = i < 2;
                Zone(upper[i], npc, LegMultiplier, new Vector3(0f, -0.21f, fore ? 0f : -0.04f) * s, new Vector3(0.14f, 0.46f, fore ? 0.16f : 0.22f) * s);
                Zone(lower[i], npc, LegMultiplier, new Vector3(0f, -0.2f, fore ? 0f : 0.03f) * s, new Vector3(0.1f, 0.44f, 0.11f) * s);
            }
        }

        var loft = new AnimalLoft(withFar: true);
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        Vector3 On(SceneObject bone, float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z) * s, bone.Transform.WorldMatrix * toRoot);
        Ring R(SceneObject bone, float x, float y, float z, float w, float d, int b, int blend = -1, float weight = 0f, Color32? paint = null)
            => new(On(bone, x, y, z), w * s, d * s, b, blend, weight, paint);
        var coat = kind.Coat.Color.ToColor32();
        var dark = Shade(coat, 0.72f);
        var belly = s_belly.Color.ToColor32();
        var hoof = s_hoof.Color.ToColor32();
        var across = Vector3.UnitX;
        const int Body = 0, Chest = 1, NeckBone = 2, HeadBone = 3;

        // Rump to brisket: round haunches, a slimmer waist, a deep chest.
        loft.Tube(
        [
            R(trunk, 0f, 0.05f, -0.66f, 0.09f, 0.11f, Body),
            R(trunk, 0f, 0.04f, -0.58f, 0.18f, 0.22f, Body),
            R(trunk, 0f, 0.02f, -0.42f, 0.22f, 0.26f, Body),
            R(trunk, 0f, -0.01f, -0.16f, 0.205f, 0.245f, Body),
            R(trunk, 0f, 0.0f, 0.12f, 0.21f, 0.265f, Body, Chest, 0.5f),
            R(trunk, 0f, 0.03f, 0.36f, 0.215f, 0.285f, Chest),
            R(trunk, 0f, 0.06f, 0.53f, 0.17f, 0.25f, Chest),
            R(trunk, 0f, 0.1f, 0.62f, 0.09f, 0.15f, Chest),
        ], 8, dark, belly, across);
        // The tail, white beneath.
        loft.Tube(
        [
            R(trunk, 0f, 0.13f, -0.6f, 0.045f, 0.03f, Body),
            R(trunk, 0f, 0.1f, -0.69f, 0.05f, 0.035f, Body),
            R(trunk, 0f, 0.04f, -0.75f, 0.03f, 0.025f, Body),
        ], 5, dark, new Color32(240, 236, 228), across);
        // The neck, thick where it leaves the shoulders.
        loft.Tube(
        [
            R(neck, 0f, -0.03f, -0.14f, 0.15f, 0.2f, NeckBone, Chest, 0.7f),
            R(neck, 0f, -0.01f, 0.08f, 0.115f, 0.15f, NeckBone, Chest, 0.25f),
            R(neck, 0f, 0f, 0.28f, 0.09f, 0.115f, NeckBone),
            R(neck, 0f, 0.01f, 0.45f, 0.08f, 0.1f, NeckBone),
            R(neck, 0f, 0.03f, 0.56f, 0.075f, 0.09f, NeckBone, HeadBone, 0.6f),
        ], 7, dark, belly, across);
        // The head: a rounded skull tapering to the muzzle and a dark nose.
        loft.Tube(
        [
            R(head, 0f, 0.02f, -0.09f, 0.07f, 0.08f, HeadBone, NeckBone, 0.3f),
            R(head, 0f, 0.02f, 0f, 0.095f, 0.105f, HeadBone),
            R(head, 0f, 0f, 0.1f, 0.082f, 0.092f, HeadBone),
            R(head, 0f, -0.03f, 0.2f, 0.058f, 0.068f, HeadBone),
            R(head, 0f, -0.05f, 0.29f, 0.043f, 0.05f, HeadBone, paint: Shade(belly, 0.9f)),
        ], 7, coat, belly, across, new Color32(30, 26, 24));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Eyes, and the big ears of a deer, set back and out.
            loft.Tube(
            [
                R(head, side * 0.085f, 0.04f, 0.06f, 0.018f, 0.018f, HeadBone, paint: new Color32(20, 18, 16)),
                R(head, side * 0.092f, 0.04f, 0.065f, 0.012f, 0.012f, HeadBone, paint: new Color32(20, 18, 16)),
            ], 4, coat, coat, Vector3.UnitZ, minor: true);
            var ear = new Vector3(side * 0.62f, 0.72f, -0.3f);
            var at = new Vector3(side * 0.05f, 0.08f, -0.04f);
            loft.Tube(
            [
                R(head, at.X, at.Y, at.Z, 0.03f, 0.014f, HeadBone),
                R(head, at.X + (ear.X * 0.08f), at.Y + (ear.Y * 0.08f), at.Z + (ear.Z * 0.08f), 0.058f, 0.014f, HeadBone),
                R(head, at.X + (ear.X * 0.16f), at.Y + (ear.Y * 0.16f), at.Z + (ear.Z * 0.16f), 0.045f, 0.011f, HeadBone),
                R(head, at.X + (ear.X * 0.21f), at.Y + (ear.Y * 0.21f), at.Z + (ear.Z * 0.21f), 0.012f, 0.006f, HeadBone),
            ], 4, coat, Shade(belly, 1.05f), Vector3.UnitZ);
            if (kind.Antlers)
            {
                Antler(loft, s_antler.Color.ToColor32(), p => R(head, side * p.X, p.Y, p.Z, p.W, p.W, HeadBone));
            }
        }
        for (int i = 0; i < 4; i++)
        {
            bool fore = i < 2;
            var u = upper[i];
            int up = 4 + i, low = 8 + i;
            int joins = fore ? Chest : Body;
            // Fore legs: a muscled forearm, a knobby knee, a thin cannon. Hind legs: a wide ham and thigh down to the hock.
            loft.Tube(fore
                ?
                [
                    R(u, 0f, 0.2f, 0f, 0.075f, 0.11f, up, joins, 0.6f),
                    R(u, 0f, 0f, 0f, 0.07f, 0.1f, up, joins, 0.25f),
                    R(u, 0f, -0.18f, 0.005f, 0.05f, 0.06f, up),
                    R(u, 0f, -0.34f, 0f, 0.037f, 0.044f, up),
                    R(u, 0f, -0.4f, 0f, 0.038f, 0.044f, up, low, 0.3f),
                    R(u, 0f, -0.46f, 0f, 0.032f, 0.037f, up, low, 0.8f),
                    R(u, 0f, -0.52f, 0f, 0.026f, 0.03f, low),
                    R(u, 0f, -0.7f, 0.004f, 0.024f, 0.028f, low),
                    R(u, 0f, -0.76f, 0.008f, 0.03f, 0.038f, low, paint: hoof),
                    R(u, 0f, -0.81f, 0.018f, 0.028f, 0.042f, low, paint: hoof),
                ]
                :
                [
                    R(u, 0f, 0.2f, 0.03f, 0.1f, 0.15f, up, joins, 0.6f),
                    R(u, 0f, 0f, 0f, 0.095f, 0.15f, up, joins, 0.2f),
                    R(u, 0f, -0.16f, -0.01f, 0.07f, 0.1f, up),
                    R(u, 0f, -0.32f, -0.05f, 0.045f, 0.06f, up),
                    R(u, 0f, -0.43f, -0.077f, 0.039f, 0.05f, up, low, 0.3f),
                    R(u, 0f, -0.5f, -0.077f, 0.032f, 0.04f, up, low, 0.8f),
                    R(u, 0f, -0.56f, -0.065f, 0.026f, 0.032f, low),
                    R(u, 0f, -0.72f, -0.035f, 0.024f, 0.028f, low),
                    R(u, 0f, -0.77f, -0.03f, 0.03f, 0.038f, low, paint: hoof),
                    R(u, 0f, -0.82f, -0.012f, 0.028f, 0.042f, low, paint: hoof),
                ], 5, coat, Shade(coat, 1.12f), across);
        }
        return loft.Finish(t, "Deer " + kind.Name, root, [.. bones]);
    }

    /// <summary>A stag's antler: a beam sweeping up, out and back, a brow tine forward and a fork at the top.</summary>
    private static void Antler(AnimalLoft loft, Color32 colour, Func<Vector4, Ring> at)
    {
        loft.Tube([at(new(0.05f, 0.1f, -0.03f, 0.024f)), at(new(0.11f, 0.24f, -0.07f, 0.019f)), at(new(0.17f, 0.39f, -0.05f, 0.014f)), at(new(0.16f, 0.52f, 0.04f, 0.007f))], 4, colour, colour, Vector3.UnitZ);
        loft.Tube([at(new(0.1f, 0.22f, -0.05f, 0.013f)), at(new(0.12f, 0.28f, 0.04f, 0.009f)), at(new(0.13f, 0.3f, 0.12f, 0.004f))], 3, colour, colour, Vector3.UnitX, minor: true);
        loft.Tube([at(new(0.17f, 0.39f, -0.05f, 0.011f)), at(new(0.23f, 0.47f, -0.1f, 0.007f)), at(new(0.26f, 0.52f, -0.12f, 0.003f))], 3, colour, colour, Vector3.UnitZ, minor: true);
    }

    private static Color32 Shade(Color32 c, float k)
        => new((byte)Math.Min(255f, c.R * k), (byte)Math.Min(255f, c.G * k), (byte)Math.Min(255f, c.B * k), 255);

    /// <summary>A hit zone: the node's own collider on the hit-zone layer, handing hits to the deer's damage.</summary>
    private static void Zone(SceneObject node, NpcController npc, float multiplier, Vector3 centre, Vector3 size)
    {
        node.Layer = HitZone.Layer;
        node.AddComponent(new BoxCollider { Size = size, Center = centre });
        node.AddComponent(new HitZone { DamageMultiplier = multiplier, NpcController = npc });
    }

    /// <summary>
    /// The clips, shared by every deer: "Idle" (head up, looking about), "Walk", "Trot", "Run",
    /// "Graze", "Alert" and "Lie" (bedded down, legs folded under).
    /// </summary>
    public static IReadOnlyList<AnimationClip> Clips => s_clips ??= [Idle(), Walk(), Trot(), Run(), Graze(), Alert(), Lie()];

    /// <summary>The corpse's fall onto its side, legs bent, head down to the snow.</summary>
    public static AnimationClip FallClip => s_fall ??= Fall();

    private static AnimationClip? s_fall;

    private static readonly string[] s_heads = [AnimalKind.Doe.HeadPath, AnimalKind.Stag.HeadPath];

    private static Quaternion X(float deg) => Rotations.Euler(deg, 0f, 0f);

    /// <summary>A rotation about x sampled from <paramref name="angle"/> (degrees at a share 0–1 of the clip).</summary>
    private static AnimationTrack Curve(string path, float length, Func<float, float> angle, int keys = 12)
    {
        var k = new Keyframe<Quaternion>[keys + 1];
        for (int i = 0; i <= keys; i++)
        {
            float u = (float)i / keys;
            k[i] = new Keyframe<Quaternion>(length * u, X(angle(u)));
        }
        return new AnimationTrack(path, rotations: k);
    }

    private static AnimationTrack Hold(string path, float length, Quaternion pose)
        => new(path, rotations: [new(0f, pose), new(length, pose)]);

    private static IEnumerable<AnimationTrack> Heads(float length, Quaternion pose)
        => s_heads.Select(h => Hold(h, length, pose));

    /// <summary>
    /// A gait: each leg swings by <paramref name="swing"/> degrees at its phase (a share of the
    /// stride) and folds its knee or hock while it travels forward, so the hoof clears the snow.
    /// </summary>
    private static IEnumerable<AnimationTrack> Gait(float length, float swing, float fold, ReadOnlySpan<float> phases)
    {
        var tracks = new List<AnimationTrack>();
        for (int i = 0; i < 4; i++)
        {
            float phase = phases[i] * 2f * MathF.PI;
            bool fore = i < 2;
            tracks.Add(Curve(Legs[i], length, u => swing * MathF.Sin((2f * MathF.PI * u) + phase)));
            // Moving forward while the swing's angle falls: the leg is off the ground.
            tracks.Add(Curve(LowerLegPath(i), length, u => (fore ? 1f : -0.8f) * fold * MathF.Max(0f, -MathF.Cos((2f * MathF.PI * u) + phase))));
        }
        return tracks;
    }

    private static IEnumerable<AnimationTrack> Stand(float length, float fore = 0f, float hind = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            yield return Hold(Legs[i], length, X(i < 2 ? fore : hind));
            yield return Hold(LowerLegPath(i), length, Quaternion.Identity);
        }
    }

    private static AnimationClip Idle() => new("Idle", 3f, WrapMode.Loop,
    [
        // Head up, looking about, now one way, now the other.
        new AnimationTrack("Neck", rotations: [new(0f, X(-40f)), new(1.2f, Rotations.Euler(-44f, 18f, 0f)), new(2.2f, Rotations.Euler(-42f, -14f, 0f)), new(3f, X(-40f))]),
        Hold("Body", 3f, Quaternion.Identity),
        .. Heads(3f, X(50f)),
        .. Stand(3f),
    ]);

    private static AnimationClip Graze() => new("Graze", 2f, WrapMode.Loop,
    [
        // Head down in the snow, nibbling.
        new AnimationTrack("Neck", rotations: [new(0f, X(48f)), new(0.5f, X(54f)), new(1f, X(48f)), new(1.5f, X(55f)), new(2f, X(48f))]),
        .. s_heads.Select(h => new AnimationTrack(h, rotations: [new(0f, X(30f)), new(0.5f, X(38f)), new(1f, X(30f)), new(1.5f, X(40f)), new(2f, X(30f))])),
        Hold("Body", 2f, X(3f)),
        Hold(Legs[0], 2f, X(-8f)), Hold(Legs[1], 2f, X(6f)),
        Hold(LowerLegPath(0), 2f, Quaternion.Identity), Hold(LowerLegPath(1), 2f, X(4f)),
        Hold(Legs[2], 2f, X(-3f)), Hold(Legs[3], 2f, X(2f)),
        Hold(LowerLegPath(2), 2f, Quaternion.Identity), Hold(LowerLegPath(3), 2f, Quaternion.Identity),
    ]);

    private static AnimationClip Alert() => new("Alert", 1f, WrapMode.Loop,
    [
        // Head high and still, ears forward: the pose of a deer that has seen something.
        Hold("Neck", 1f, X(-58f)),
        .. Heads(1f, X(62f)),
        Hold("Body", 1f, X(-2f)),
        .. Stand(1f, -3f, 4f),
    ]);

    private static AnimationClip Walk()
    {
        const float l = 1.1f;
        // A four-beat walk: hind, fore of the same side, then the other side.
        return new AnimationClip("Walk", l, WrapMode.Loop,
        [
            .. Gait(l, 20f, 45f, [0.25f, 0.75f, 0f, 0.5f]),
            Curve("Neck", l, u => -32f + (4f * MathF.Sin(4f * MathF.PI * u))),
            .. Heads(l, X(52f)),
            Curve("Body", l, u => 1.5f * MathF.Sin(4f * MathF.PI * u)),
        ]);
    }

    private static AnimationClip Trot()
    {
        const float l = 0.66f;
        // Diagonal pairs step together.
        return new AnimationClip("Trot", l, WrapMode.Loop,
        [
            .. Gait(l, 28f, 60f, [0f, 0.5f, 0.5f, 0f]),
            Curve("Neck", l, u => -36f + (3f * MathF.Sin(4f * MathF.PI * u))),
            .. Heads(l, X(55f)),
            Curve("Body", l, u => 2f * MathF.Sin(4f * MathF.PI * u)),
        ]);
    }

    private static AnimationClip Run()
    {
        const float l = 0.5f;
        // A bounding gallop: fore legs reach while the hind legs push, the body rocks.
        return new AnimationClip("Run", l, WrapMode.Loop,
        [
            .. Gait(l, 45f, 75f, [0f, 0.07f, 0.5f, 0.57f]),
            Curve("Body", l, u => 6f * MathF.Sin((2f * MathF.PI * u) + (MathF.PI / 2f))),
            Curve("Neck", l, u => -20f + (8f * MathF.Sin((2f * MathF.PI * u) + (MathF.PI / 2f)))),
            .. Heads(l, X(45f)),
        ]);
    }

    private static AnimationClip Lie() => new("Lie", 1f, WrapMode.Loop,
    [
        // Bedded: fore legs folded at the knee under the chest, hind legs tucked forward, head up.
        Hold(Legs[0], 1f, X(-60f)), Hold(Legs[1], 1f, X(-55f)),
        Hold(LowerLegPath(0), 1f, X(150f)), Hold(LowerLegPath(1), 1f, X(145f)),
        Hold(Legs[2], 1f, X(-50f)), Hold(Legs[3], 1f, X(-48f)),
        Hold(LowerLegPath(2), 1f, X(-40f)), Hold(LowerLegPath(3), 1f, X(-42f)),
        Hold("Neck", 1f, X(-30f)),
        .. Heads(1f, X(45f)),
        Hold("Body", 1f, Quaternion.Identity),
    ]);

    private static AnimationClip Fall()
    {
        const float l = 0.55f;
        const string c = "Chest/Carcass/";
        // The carcass rolls onto its right side as the body drops; the legs give at every joint.
        var tracks = new List<AnimationTrack>
        {
            new("Chest/Carcass", rotations: [new(0f, Quaternion.Identity), new(l * 0.6f, Rotations.Euler(0f, 0f, 60f)), new(l, Rotations.Euler(0f, 0f, 88f))]),
            new(c + "Neck", rotations: [new(0f, X(-35f)), new(l, X(-8f))]),
            new(c + "Body", rotations: [new(0f, Quaternion.Identity), new(l, X(-3f))]),
        };
        foreach (var h in s_heads)
        {
            tracks.Add(new(c + h, rotations: [new(0f, X(55f)), new(l, X(38f))]));
        }
        float[] upper = [-35f, -14f, 30f, 12f];
        float[] lower = [75f, 40f, -60f, -35f];
        for (int i = 0; i < 4; i++)
        {
            tracks.Add(new(c + Legs[i], rotations: [new(0f, Quaternion.Identity), new(l, X(upper[i]))]));
            tracks.Add(new(c + LowerLegPath(i), rotations: [new(0f, Quaternion.Identity), new(l, X(lower[i]))]));
        }
        return new AnimationClip("Fall", l, WrapMode.ClampForever, [.. tracks]);
    }
}
