using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Effects;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// What the gameplay scene adds for feel: the camera kick (felt when the dump bed slams down and
/// when a traffic car crashes on the road level, and by any script through <see cref="CameraKick.Kick"/>),
/// and the snowmen by the road that burst into pieces when a machine drives into them.
/// </summary>
public static class GameplayEffects
{
    /// <summary>Beside the road south of the dig sites, clear of every level's route.</summary>
    public static readonly Vector3[] TownSnowmen = [new(8.5f, 0f, -22f), new(-8.5f, 0f, 4f), new(8.5f, 0f, 58f)];

    /// <summary>Between the road level's walls, at the edge of the loader's lane.</summary>
    public static readonly Vector3[] RoadSnowmen = [new(4.6f, 0f, 128f), new(-4.6f, 0f, 143f), new(4.6f, 0f, 156f)];

    /// <summary>
    /// Snowman pieces fly on this layer, which meets nothing on the default layer: a burst around
    /// a machine would otherwise knock dozens of clunks out of it at once.
    /// </summary>
    public const int DebrisLayer = 10;

    private static Mesh? s_snowman;

    /// <summary>Builds last, after every camera, so the kick lays its shake over what they did this frame.</summary>
    public static CameraKick Build(Scene scene, Palette p, TruckModel truck, RoadRoute.Parts road, int level)
    {
        var kick = Kick(scene);
        kick.SceneObject.AddComponent(new BedSlamShake { bed = truck.Bed.Transform, kick = kick });
        foreach (var car in road.Cars)
        {
            car.AddComponent(new ShakeWhenShown { watched = car.GetComponent<RotationHelper>()?.fire, kick = kick, seconds = 0.7f });
        }
        scene.Runtime.Physics.IgnoreLayerCollision(DebrisLayer, 0);
        var snowmen = scene.CreateObject("Snowmen");
        var burst = AudioSynth.NoiseBurst("snow burst", 0.35f, 300f, 5000f);
        foreach (var at in level == LevelCatalog.RoadLevel ? RoadSnowmen : TownSnowmen)
        {
            Snowman(scene, p, snowmen, at, at.X > 0f ? -90f : 90f, burst);
        }
        return kick;
    }

    /// <summary>The kick and its shake: a quick jitter over a slower sway, up to about 40 cm at full strength.</summary>
    public static CameraKick Kick(Scene scene)
    {
        var template = scene.Templates.CreateObject("Camera shake");
        template.AddComponent(new CameraShake { bigRadius = 0.25f, bigSpeed = 3f, smallRadius = 0.18f, smallSpeed = 24f });
        var holder = scene.CreateObject("Camera kick");
        return (CameraKick)holder.AddComponent(new CameraKick { shakeTemplate = template });
    }

    /// <summary>A snowman on one mesh: snow, coal and carrot as three sub-meshes, a trigger around it.</summary>
    public static SceneObject Snowman(Scene scene, Palette p, SceneObject? parent, Vector3 at, float yaw, AudioClip? sound = null)
    {
        var mesh = s_snowman ??= SnowmanMesh();
        var coal = new Material("Coal", Color.FromBytes(30, 30, 34));
        var carrot = new Material("Carrot", Color.FromBytes(236, 120, 30));
        var man = Node(scene, "Snowman", parent, at, new Vector3(0f, yaw, 0f));
        man.AddComponent<MeshFilter>().SharedMesh = mesh;
        man.AddComponent<MeshRenderer>().SharedMaterials = [p.Snow, coal, carrot];
        man.AddComponent(new BoxCollider { IsTrigger = true, Size = mesh.Bounds.Size, Center = mesh.Bounds.Center });
        var explode = new ExplodeMesh { Enabled = false };
        man.AddComponent(explode);
        man.AddComponent(new BurstWhenHit { explode = explode, sound = sound, debrisLayer = DebrisLayer });
        return man;
    }

    /// <summary>About 500 triangles: three balls of snow, coal eyes and buttons, a carrot nose.</summary>
    public static Mesh SnowmanMesh()
    {
        var b = new MeshBuilder();
        var ball = MeshBuilder.Sphere(0.5f, 14, 8);
        foreach (var (y, r) in new[] { (0.55f, 0.62f), (1.42f, 0.44f), (2.06f, 0.3f) })
        {
            b.Append(ball, Matrix4x4.CreateScale(r * 2f) * Matrix4x4.CreateTranslation(0f, y, 0f));
        }
        b.SubMesh = 1;
        var lump = MeshBuilder.Sphere(0.5f, 6, 4);
        foreach (var at in new[] { new Vector3(-0.1f, 2.14f, 0.26f), new Vector3(0.1f, 2.14f, 0.26f), new Vector3(0f, 1.55f, 0.42f), new Vector3(0f, 1.38f, 0.44f), new Vector3(0f, 1.21f, 0.41f) })
        {
            b.Append(lump, Matrix4x4.CreateScale(0.07f) * Matrix4x4.CreateTranslation(at));
        }
        b.SubMesh = 2;
        // The cone's tip is +y: lay it forward along +z.
        b.Append(MeshBuilder.Cone(0.05f, 0.28f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.05f, 0.4f));
        return b.ToMesh("Snowman");
    }
}
