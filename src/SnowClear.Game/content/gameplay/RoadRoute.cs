using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Effects;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// The machines' routes: each machine's guide arrow and the playing level's waypoints, the crash effects,
/// the traffic on the opposite lane south of the walls, and the snow pieces with the pile they build.
/// </summary>
public static class RoadRoute
{
    /// <summary>The road job's guide route, from the level catalog.</summary>
    public static GuideRoute Route => LevelCatalog.Get(LevelCatalog.RoadLevel).Route!;

    /// <summary>Where the pile of gathered snow grows: on the ground in front of the loader's blade, riding with it.</summary>
    public static readonly Vector3 PileAt = new(0f, 0f, 6.1f);

    /// <summary>The pile's size against its poses: a heap no wider than the blade.</summary>
    public const float PileScale = 0.6f;

    /// <summary>How many mounds the berm beside the road can lay: one for each piece past a full blade.</summary>
    public const int BermMounds = 24;

    /// <summary>The traffic drives up and down the east lane south of the loader's start, clear of the route.</summary>
    public const float TrafficLaneX = 4.2f;

    public sealed record Parts(WayPointSystem System, SceneObject Arrow, Transform? Group, SceneObject[] Cars, SceneObject[] Pieces);

    public static Parts Build(Scene scene, Palette p, Terrain drift, ExcavatorModel excavator, TruckModel truck, LoaderModel loader, int level)
    {
        // Only this level's route is laid out: a waypoint of another level's route on the same
        // road would move the arrow on.
        var truckGroups = Groups(scene, RouteMachine.Truck, level);
        var excavatorGroups = Groups(scene, RouteMachine.Excavator, level);
        var loaderGroups = Groups(scene, RouteMachine.Loader, level);
        int longest = LevelCatalog.All.Max(l => l.Route?.Waypoints.Length ?? 0);

        AudioClip[] clips =
        [
            AudioSynth.Sequence("waypoint", [880f, 1318.5f], 0.09f),
            AudioSynth.NoiseBurst("explosion", 1.2f, 40f, 1800f),
            AudioSynth.Clunk("metal hit", 0.6f),
        ];
        // Every machine knows the truck's and the excavator's groups: it hides the other's.
        var ex = Machine(scene, excavator.Root, new WayPointSystem { Excavator = true, TruckWaypointGroup = truckGroups, ExcavatorWayPointGroup = excavatorGroups, waypoints = new Transform?[longest] }, [p.MachineYellow], clips);
        var tr = Machine(scene, truck.Root, new WayPointSystem { Truck = true, TruckWaypointGroup = truckGroups, ExcavatorWayPointGroup = excavatorGroups, waypoints = new Transform?[longest] }, [p.MachineYellow, p.TruckRed], clips);
        // The loader's chase camera sits close behind it: a smaller arrow keeps the scoop in view.
        var lo = Machine(scene, loader.Root, new WayPointSystem { Loader = true, LoaderWayPointGroup = loaderGroups, waypoints = new Transform?[longest] }, [p.MachineYellow], clips, arrowSize: 0.5f);
        var route = LevelCatalog.Get(level).Route?.Machine switch
        {
            RouteMachine.Truck => tr,
            RouteMachine.Excavator => ex,
            _ => lo,
        };
        var group = truckGroups.Concat(excavatorGroups).Concat(loaderGroups).FirstOrDefault(g => g != null);
        var arrow = route.Arrow!;

        var cars = new List<SceneObject>();
        var pieces = new List<SceneObject>();
        if (level == LevelCatalog.RoadLevel)
        {
            var traffic = scene.CreateObject("Traffic");
            var carPaint = new Material("Car paint", new Color(0.7f, 0.1f, 0.12f, 1f));
            var path = Node(scene, "Traffic path", traffic, Vector3.Zero);
            foreach (var at in new[] { new Vector3(TrafficLaneX - 0.4f, 0f, 20f), new Vector3(TrafficLaneX - 0.4f, 0f, 88f), new Vector3(TrafficLaneX + 0.6f, 0f, 90f), new Vector3(TrafficLaneX + 0.6f, 0f, 18f) })
            {
                Node(scene, "Path node", path, at);
            }
            for (int i = 0; i < 3; i++)
            {
                cars.Add(Car(scene, p, traffic, carPaint, path.Transform, i));
            }
            pieces.AddRange(SnowPieces(scene, p, drift));
            BuildPile(scene, p, loader.Root, loader.BucketSensor.GetComponent<Digger>());
        }
        return new Parts(route, arrow, group, [.. cars], [.. pieces]);
    }

    /// <summary>
    /// One group per level whose route <paramref name="machine"/> drives, the playing level's laid
    /// out from its catalog route; the others stay empty. Each waypoint is a strip across the way,
    /// turned to face the leg that reaches it.
    /// </summary>
    private static Transform?[] Groups(Scene scene, RouteMachine machine, int level)
    {
        var groups = new Transform?[LevelCatalog.RouteLevels(machine).Count];
        int at = LevelCatalog.RouteGroup(machine, level);
        if (at < 0 || LevelCatalog.Get(level).Route is not { } route)
        {
            return groups;
        }
        var group = scene.CreateObject($"{route.Machine} waypoints");
        var points = route.Waypoints;
        for (int i = 0; i < points.Length; i++)
        {
            var leg = i == 0 ? points[Math.Min(1, points.Length - 1)] - points[0] : points[i] - points[i - 1];
            float yaw = leg.LengthSquared() > 0f ? MathF.Atan2(leg.X, leg.Z) * Mathf.Rad2Deg : 0f;
            var w = Node(scene, $"Waypoint {i}", group, points[i], new Vector3(0f, yaw, 0f));
            w.Tag = "waypoint";
            w.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(14f, 3f, 1.5f) });
            Part(scene, "Waypoint marker", w, Meshes.UnitBox, new Material("Waypoint", new Color(0.25f, 0.75f, 1f, 0.3f)),
                new Vector3(0f, -1.45f, 0f), scale: new Vector3(12f, 0.04f, 1.2f));
        }
        groups[at] = group.Transform;
        return groups;
    }

    /// <summary>Fits a machine with its route script, arrow, crash effects, clips and paint of its own.</summary>
    private static WayPointSystem Machine(Scene scene, SceneObject machine, WayPointSystem route, Material[] paints, AudioClip[] clips, float arrowSize = 1f)
    {
        route.Arrow = Arrow(scene, machine, arrowSize);
        route.Particals = [Effect(scene, machine, ParticlePreset.Fire, new Vector3(0f, 2f, -1.5f)), Effect(scene, machine, ParticlePreset.Smoke, new Vector3(0f, 3f, -1.2f))];
        route.audiosource1 = machine.AddComponent(new AudioSource { PlayOnAwake = false }) as AudioSource;
        (route.checkpoint, route.explotion, route.metal) = (clips[0], clips[1], clips[2]);
        // Own copies: the palette's paint is shared by every machine, and only this one burns.
        route.Objs = [.. paints.Select(shared => OwnPaint(machine, shared))];
        route.objcolor = [.. paints.Select(shared => shared.Color)];
        route.black = new Color(0.08f, 0.07f, 0.06f, 1f);
        // On the root: its body and chassis colliders both report there.
        machine.AddComponent(route);
        return route;
    }

    private static Material OwnPaint(SceneObject machine, Material shared)
    {
        var own = new Material(shared) { Name = $"{machine.Name} {shared.Name}" };
        foreach (var r in machine.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var materials = r.SharedMaterials;
            int i = Array.IndexOf(materials, shared);
            if (i >= 0)
            {
                for (; i < materials.Length; i++)
                {
                    if (materials[i] == shared)
                    {
                        materials[i] = own;
                    }
                }
                r.SharedMaterials = materials;
            }
        }
        return own;
    }

    private static SceneObject Arrow(Scene scene, SceneObject machine, float size)
    {
        // Big enough to read from the chase camera above and behind, just over the cab's roof.
        // It turns about the vertical only, so it lies flat and reads as a heading on the map.
        var arrow = Node(scene, "Guide arrow", machine, new Vector3(0f, 4.4f, 0f));
        arrow.Transform.LocalScale = new Vector3(size, size, size);
        var paint = new Material("Guide arrow", new Color(0.15f, 0.95f, 0.3f, 1f));
        // The model leans its face back toward the camera behind the machine; the node turns flat.
        var face = Node(scene, "Arrow face", arrow, Vector3.Zero, new Vector3(-30f, 0f, 0f));
        Part(scene, "Arrow shaft", face, Meshes.UnitBox, paint, new Vector3(0f, 0f, -0.6f), scale: new Vector3(0.7f, 0.3f, 2.4f));
        // The cone's tip is +y; lay it along +z, the arrow's forward, flattened into a wide head.
        Part(scene, "Arrow head", face, Meshes.UnitCone, paint, new Vector3(0f, 0f, 0.9f), new Vector3(90f, 0f, 0f), new Vector3(2.0f, 1.5f, 0.3f));
        MarkerColour.GuideArrow(arrow, paint);
        return arrow;
    }

    private static SceneObject Effect(Scene scene, SceneObject machine, ParticlePreset preset, Vector3 at)
    {
        var o = Node(scene, preset == ParticlePreset.Fire ? "Crash fire" : "Crash smoke", machine, at);
        var emitter = new ParticleEmitter { Capacity = 120 };
        emitter.UsePreset(preset);
        o.AddComponent(emitter);
        return o;
    }

    private static SceneObject Car(Scene scene, Palette p, SceneObject parent, Material paint, Transform path, int index)
    {
        // Evenly spread around the loop, each heading for the node after where it starts.
        var (start, next) = AlongLoop(path, index / 3f);
        var car = Node(scene, "Car", parent, start);
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var body = Box(scene, "Car_Body", car, paint, new Vector3(0f, 0.85f, 0f), new Vector3(1.8f, 0.9f, 4f));
        body.Tag = "Wall";
        body.AddComponent(new BoxCollider { Size = Vector3.One });
        Box(scene, "Car cabin", body, p.Glass, new Vector3(0f, 0.8f, -0.1f), new Vector3(0.9f, 0.8f, 0.5f));
        var tyres = new SceneObject?[4];
        int t = 0;
        foreach (float z in new[] { 1.3f, -1.3f })
        {
            foreach (float x in new[] { -0.85f, 0.85f })
            {
                // The pivot spins about the car's x; the cylinder lies along it.
                var tyre = Node(scene, "Tyre", car, new Vector3(x, 0.38f, z));
                Part(scene, "Tyre rubber", tyre, Meshes.UnitCylinder, p.Rubber, Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(0.76f, 0.3f, 0.76f));
                tyres[t++] = tyre;
            }
        }
        var fire = Effect(scene, car, ParticlePreset.Fire, new Vector3(0f, 1.5f, 1f));
        car.AddComponent(new RotationHelper
        {
            multiplier = 30f,
            tire = tyres,
            fire = fire,
            CarMaterial = paint,
            CarColor = paint.Color,
            DistroyColor = new Color(0.1f, 0.09f, 0.08f, 1f),
        });
        // Spaced out around the loop, each starting toward the node after its own.
        car.AddComponent(new PathFollower { Path = path, Speed = 6f, CurrentIndex = next });
        return car;
    }

    /// <summary>The point a fraction of the way round a closed path of nodes, and the index of the node ahead of it.</summary>
    private static (Vector3 At, int Next) AlongLoop(Transform path, float fraction)
    {
        int n = path.ChildCount;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            total += Vector3.Distance(path.GetChild(i).Position, path.GetChild((i + 1) % n).Position);
        }
        float left = fraction * total;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = path.GetChild(i).Position, b = path.GetChild((i + 1) % n).Position;
            float length = Vector3.Distance(a, b);
            if (left <= length && length > 0f)
            {
                return (Vector3.Lerp(a, b, left / length), (i + 1) % n);
            }
            left -= length;
        }
        return (path.GetChild(0).Position, 1 % n);
    }

    /// <summary>Rows of snow pieces across the road drift: a centre piece and two side pieces each.</summary>
    private static IEnumerable<SceneObject> SnowPieces(Scene scene, Palette p, Terrain drift)
    {
        var root = scene.CreateObject("Snow pieces");
        for (float z = 122f; z <= 158f; z += 3f)
        {
            foreach (var (name, x) in new[] { ("Left", -2.2f), ("Center", 0f), ("Right", 2.2f) })
            {
                // On the drift's surface, where the bucket's lip passes.
                var at = new Vector3(x, 0f, z);
                at.Y = drift.SampleHeight(at) + 0.3f;
                var piece = Part(scene, name, root, Meshes.UnitSphere, p.Snow, at, scale: new Vector3(1.6f, 0.7f, 1.4f));
                piece.AddComponent(new BoxCollider { IsTrigger = true, Size = Vector3.One });
                yield return piece;
            }
        }
    }

    /// <summary>The pile's seven meshes and its 23 poses in front of the blade, and the berm's mounds, given to the loader's bucket sensor.</summary>
    private static void BuildPile(Scene scene, Palette p, SceneObject loader, Digger? digger)
    {
        if (digger == null)
        {
            return;
        }
        var pile = Node(scene, "Snow pile", loader, PileAt);
        pile.Transform.LocalScale = new Vector3(PileScale);
        var berm = scene.CreateObject("Berm");
        var mounds = new SceneObject?[BermMounds];
        for (int i = 0; i < mounds.Length; i++)
        {
            mounds[i] = Part(scene, $"Berm mound {i}", berm, Meshes.UnitSphere, p.Snow, Vector3.Zero);
        }
        digger.BermMeshes = mounds;
        digger.BladeHolds = Digger.RoadBladeHolds;
        var meshes = new SceneObject?[7];
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = Part(scene, $"Pile mesh {i}", pile, Meshes.UnitSphere, p.PackedSnow, Vector3.Zero, scale: new Vector3(1.2f, 0.5f, 1.2f));
        }
        // The two base mounds sit either side and only grow in height.
        meshes[5]!.Transform.LocalPosition = new Vector3(-1.2f, 0f, -2f);
        meshes[5]!.Transform.LocalScale = new Vector3(4.4f, 0.8f, 3.6f);
        meshes[6]!.Transform.LocalPosition = new Vector3(1.2f, 0f, 2f);
        meshes[6]!.Transform.LocalScale = new Vector3(4.4f, 0.8f, 3.6f);
        var poses = new Transform?[Digger.PileSteps];
        for (int k = 0; k < poses.Length; k++)
        {
            // Round and round the heap, higher and broader each step; packed snow and twice a road
            // piece's size, so the heap reads apart from the pieces still lying on the road.
            float a = k * 1.3f;
            float r = 0.8f + (0.06f * k);
            var node = Node(scene, $"Pile pose {k}", pile, new Vector3(MathF.Cos(a) * r, 0.2f + (0.14f * k), MathF.Sin(a) * r), new Vector3(0f, k * 37f, 0f));
            node.Transform.LocalScale = new Vector3(2.4f + (0.1f * k), 1f + (0.06f * k), 2.4f + (0.1f * k));
            poses[k] = node.Transform;
        }
        digger.SnowMeshes = meshes;
        digger.SnowPosition = poses;
        digger.ForLoadersOnly = true;
    }
}
