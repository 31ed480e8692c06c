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

    private static readonly Material s_fur = new("Hare fur", Color.FromBytes(236, 236, 240));
    private static readonly Material s_tips = new("Hare ear tips", Color.FromBytes(40, 36, 34));
    private static AnimationClip[]? s_clips;

    public static SceneObject Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = scene.Templates;
        var hare = t.CreateObject("Hare");
        hare.Tag = Tag;
        hare.AddComponent(new ContactShadow { Radius = 0.15f, Length = 0.25f });
        hare.AddComponent(new CharacterController { Radius = 0.16f, Height = 0.4f, Center = new Vector3(0f, 0.22f, 0f), StepOffset = 0.2f, SlopeLimit = 50f });
        var body = Node(t, "Body", hare, new Vector3(0f, 0.2f, 0f));
        Part(t, "Back", body, Meshes.UnitSphere, s_fur, Vector3.Zero, default, new Vector3(0.22f, 0.22f, 0.36f));
        Part(t, "Head", body, Meshes.UnitSphere, s_fur, new Vector3(0f, 0.1f, 0.18f), default, new Vector3(0.14f, 0.14f, 0.16f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var ear = Box(t, "Ear", body, s_fur, new Vector3(side * 0.03f, 0.24f, 0.14f), new Vector3(0.035f, 0.16f, 0.02f), new Vector3(-15f, 0f, side * -8f));
            Box(t, "Tip", ear, s_tips, new Vector3(0f, 0.45f, 0f), new Vector3(1.05f, 0.15f, 1.1f));
        }
        Part(t, "Tail", body, Meshes.UnitSphere, s_fur, new Vector3(0f, 0.04f, -0.19f), default, new Vector3(0.07f, 0.07f, 0.07f));
        var clips = new AnimationPlayer();
        foreach (var clip in s_clips ??= [Idle(), Run()])
        {
            clips.AddClip(clip);
        }
        hare.AddComponent(clips);
        hare.AddComponent(new Enemy { Speed = 4f });
        return hare;
    }

    private static AnimationClip Idle() => new("Idle", 2f, WrapMode.Loop,
        new AnimationTrack("Body", [new(0f, new Vector3(0f, 0.2f, 0f)), new(2f, new Vector3(0f, 0.2f, 0f))],
            [new(0f, Quaternion.Identity), new(1f, Rotations.Euler(-4f, 6f, 0f)), new(2f, Quaternion.Identity)]));

    private static AnimationClip Run() => new("Run", 0.4f, WrapMode.Loop,
        new AnimationTrack("Body",
            [new(0f, new Vector3(0f, 0.2f, 0f)), new(0.2f, new Vector3(0f, 0.36f, 0f)), new(0.4f, new Vector3(0f, 0.2f, 0f))],
            [new(0f, Rotations.Euler(8f, 0f, 0f)), new(0.2f, Rotations.Euler(-10f, 0f, 0f)), new(0.4f, Rotations.Euler(8f, 0f, 0f))]));
}
