/*
 * Assembles the hare entirely in code: a small bone hierarchy, one skinned mesh and two looping
 * clips. Build makes the root and four bones first, since Skin reads their world matrices to place
 * its rings, and then attaches the clips and behaviour. The clips find bones by path, such as
 * "Body/Head", so the node names and nesting in Build must match the tracks in Idle and Run. Clips
 * are created on the first Build and kept in a static field for later ones.
 */
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// A snow hare that wanders the forest on its own: a capsule mover, the wandering script and the
/// clips "Run" (hops) and "Idle". It is not game: no hit zones, and it counts for nothing.
/// </summary>
public static class HareModel
{
    public const string Tag = "Hare";

    /// <summary>
    /// Only the colour of this material and the next is read, by Skin, which turns it into vertex
    /// paint.
    /// </summary>
    private static readonly Material s_fur = new("Hare fur", Color.FromBytes(236, 236, 240));
    private static readonly Material s_tips = new("Hare ear tips", Color.FromBytes(40, 36, 34));
    /// <summary>
    /// Null until the first Build; after that the same clip instances are handed to each new hare's
    /// player.
    /// </summary>
    private static AnimationClip[]? s_clips;

    /// <summary>
    /// Throws on a null scene. Each call creates a new hierarchy in the scene's Templates, not in
    /// the scene itself, and returns its root.
    /// </summary>
    public static SceneObject Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = scene.Templates;
        var hare = t.CreateObject("Hare");
        hare.Tag = Tag;
        hare.AddComponent(new ContactShadow { Radius = 0.15f, Length = 0.25f });
        // Centred at 0.22 with height 0.4, the capsule spans 0.02 to 0.42 above the root.
        hare.AddComponent(new CharacterController { Radius = 0.16f, Height = 0.4f, Center = new Vector3(0f, 0.22f, 0f), StepOffset = 0.2f, SlopeLimit = 50f });
        // Body's rest height of 0.2 is repeated in the position keys of both clips; change them
        // together or the hare shifts when a clip plays.
        var body = Node(t, "Body", hare, new Vector3(0f, 0.2f, 0f));
        var head = Node(t, "Head", body, new Vector3(0f, 0.1f, 0.15f));
        var fore = Node(t, "Fore", body, new Vector3(0f, -0.03f, 0.09f));
        var hind = Node(t, "Hind", body, new Vector3(0f, -0.01f, -0.1f));
        Skin(t, hare, body, head, fore, hind);
        var clips = new AnimationPlayer();
        foreach (var clip in s_clips ??= [Idle(), Run()])
        {
            clips.AddClip(clip);
        }
        hare.AddComponent(clips);
        hare.AddComponent(new Enemy { Speed = 4f });
        return hare;
    }

    /// <summary>
    /// A hare lofted in one skin over four bones: the body, the head with its long ears, the fore
    /// legs and the big hind legs that push each hop.
    /// </summary>
    private static void Skin(Scene t, SceneObject hare, SceneObject body, SceneObject head, SceneObject fore, SceneObject hind)
    {
        var loft = new AnimalLoft(withFar: true);
        Matrix4x4.Invert(hare.Transform.WorldMatrix, out var toRoot);
        // Takes a point in a bone's own space to the hare's root space, so the mesh does not
        // depend on where the root stands. For example, head point (0, 0, -0.05) lands at (0, 0.3,
        // 0.1), after the offsets of Head and Body. The bone object only places the point; b and
        // blend are indices into the bone array given to Finish, so bone and b must name the same
        // one.
        Ring R(SceneObject bone, int b, float x, float y, float z, float w, float d, int blend = -1, float weight = 0f, Color32? paint = null)
            => new(Vector3.Transform(new Vector3(x, y, z), bone.Transform.WorldMatrix * toRoot), w, d, b, blend, weight, paint);
        var fur = s_fur.Color.ToColor32();
        var under = new Color32(214, 214, 222);
        var tips = s_tips.Color.ToColor32();
        // Runs from rump to chest. Three rings are partly weighted to the hind, fore and head
        // bones, so the skin gives where those parts turn.
        loft.Tube(
        [
            R(body, 0, 0f, 0.01f, -0.2f, 0.06f, 0.06f),
            R(body, 0, 0f, 0.02f, -0.14f, 0.11f, 0.115f, 3, 0.3f),
            R(body, 0, 0f, 0.01f, -0.04f, 0.11f, 0.115f),
            R(body, 0, 0f, 0.02f, 0.06f, 0.09f, 0.1f, 2, 0.2f),
            R(body, 0, 0f, 0.05f, 0.13f, 0.065f, 0.075f, 1, 0.4f),
        ], 9, fur, under, Vector3.UnitX);
        // Begins inside the chest: its first ring is at z 0.1 in body space, behind the body's
        // last at 0.13, which keeps the neck covered.
        loft.Tube(
        [
            R(head, 1, 0f, 0f, -0.05f, 0.045f, 0.055f),
            R(head, 1, 0f, 0f, 0.01f, 0.06f, 0.065f),
            R(head, 1, 0f, -0.01f, 0.07f, 0.045f, 0.05f),
            R(head, 1, 0f, -0.02f, 0.11f, 0.022f, 0.026f),
        ], 8, fur, under, Vector3.UnitX, new Color32(90, 70, 70));
        // The tail, starting just inside the rump ring at z -0.2.
        loft.Tube([R(body, 0, 0f, 0.06f, -0.19f, 0.03f, 0.03f), R(body, 0, 0f, 0.07f, -0.24f, 0.035f, 0.035f), R(body, 0, 0f, 0.06f, -0.27f, 0.02f, 0.02f)], 6, fur, fur, Vector3.UnitX);
        // Mirrors ears, eyes and legs by flipping only the sign of x.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Long ears laid back, black at the tips.
            loft.Tube(
            [
                R(head, 1, side * 0.025f, 0.04f, -0.02f, 0.018f, 0.008f),
                R(head, 1, side * 0.035f, 0.1f, -0.05f, 0.028f, 0.008f),
                R(head, 1, side * 0.045f, 0.16f, -0.08f, 0.022f, 0.007f),
                R(head, 1, side * 0.05f, 0.19f, -0.095f, 0.012f, 0.005f, paint: tips),
            ], 5, fur, under, Vector3.UnitZ, tips);
            loft.Tube(
            [
                R(head, 1, side * 0.04f, 0.015f, 0.03f, 0.012f, 0.012f, paint: new Color32(24, 20, 20)),
                R(head, 1, side * 0.047f, 0.015f, 0.035f, 0.008f, 0.008f, paint: new Color32(24, 20, 20)),
            ], 5, fur, fur, Vector3.UnitZ, minor: true);
            // The top ring is shared half with the body so the shoulder bends. The paw's centre
            // comes to 0.2 - 0.03 - 0.17 = 0, level with the root, as does the hind foot's, so
            // moving a bone lifts or sinks the feet.
            loft.Tube(
            [
                R(fore, 2, side * 0.045f, 0.04f, 0f, 0.03f, 0.035f, 0, 0.5f),
                R(fore, 2, side * 0.045f, -0.06f, 0.01f, 0.02f, 0.022f),
                R(fore, 2, side * 0.045f, -0.15f, 0.02f, 0.015f, 0.017f),
                R(fore, 2, side * 0.045f, -0.17f, 0.04f, 0.014f, 0.012f),
            ], 6, fur, under, Vector3.UnitX);
            // The big hind legs: a wide haunch folded over a long foot.
            loft.Tube(
            [
                R(hind, 3, side * 0.07f, 0.06f, 0.02f, 0.04f, 0.07f, 0, 0.5f),
                R(hind, 3, side * 0.075f, -0.03f, 0f, 0.045f, 0.07f),
                R(hind, 3, side * 0.07f, -0.12f, -0.03f, 0.028f, 0.035f),
                R(hind, 3, side * 0.065f, -0.18f, 0f, 0.022f, 0.018f),
                R(hind, 3, side * 0.065f, -0.19f, 0.1f, 0.02f, 0.012f),
            ], 6, fur, under, Vector3.UnitX);
        }
        // This order defines the bone indices used above: 0 body, 1 head, 2 fore, 3 hind.
        loft.Finish(t, "Hare", hare, [body.Transform, head.Transform, fore.Transform, hind.Transform]);
    }

    /// <summary>
    /// First and last keys match so the loop has no jump. The legs are keyed at identity so that
    /// this clip sets them to rest itself, whatever pose Run left.
    /// </summary>
    private static AnimationClip Idle() => new("Idle", 2f, WrapMode.Loop,
        new AnimationTrack("Body", [new(0f, new Vector3(0f, 0.2f, 0f)), new(2f, new Vector3(0f, 0.2f, 0f))],
            [new(0f, Quaternion.Identity), new(1f, Rotations.Euler(-4f, 6f, 0f)), new(2f, Quaternion.Identity)]),
        // Sitting up, the head turns to listen.
        new AnimationTrack("Body/Head", rotations: [new(0f, Quaternion.Identity), new(0.7f, Rotations.Euler(-8f, 25f, 0f)), new(1.4f, Rotations.Euler(-5f, -20f, 0f)), new(2f, Quaternion.Identity)]),
        new AnimationTrack("Body/Fore", rotations: [new(0f, Quaternion.Identity), new(2f, Quaternion.Identity)]),
        new AnimationTrack("Body/Hind", rotations: [new(0f, Quaternion.Identity), new(2f, Quaternion.Identity)]));

    /// <summary>
    /// One hop per 0.4 second loop. Only the Body bone rises, from 0.2 to 0.36 at mid-loop, so the
    /// root and its capsule stay down.
    /// </summary>
    private static AnimationClip Run() => new("Run", 0.4f, WrapMode.Loop,
        new AnimationTrack("Body",
            [new(0f, new Vector3(0f, 0.2f, 0f)), new(0.2f, new Vector3(0f, 0.36f, 0f)), new(0.4f, new Vector3(0f, 0.2f, 0f))],
            [new(0f, Rotations.Euler(8f, 0f, 0f)), new(0.2f, Rotations.Euler(-10f, 0f, 0f)), new(0.4f, Rotations.Euler(8f, 0f, 0f))]),
        // The hind feet push back as it leaves the ground, the fore legs reach for the landing.
        new AnimationTrack("Body/Hind", rotations: [new(0f, Rotations.Euler(-25f, 0f, 0f)), new(0.12f, Rotations.Euler(45f, 0f, 0f)), new(0.3f, Rotations.Euler(-10f, 0f, 0f)), new(0.4f, Rotations.Euler(-25f, 0f, 0f))]),
        new AnimationTrack("Body/Fore", rotations: [new(0f, Rotations.Euler(20f, 0f, 0f)), new(0.15f, Rotations.Euler(30f, 0f, 0f)), new(0.3f, Rotations.Euler(-45f, 0f, 0f)), new(0.4f, Rotations.Euler(20f, 0f, 0f))]),
        new AnimationTrack("Body/Head", rotations: [new(0f, Rotations.Euler(-6f, 0f, 0f)), new(0.2f, Rotations.Euler(8f, 0f, 0f)), new(0.4f, Rotations.Euler(-6f, 0f, 0f))]));
}
