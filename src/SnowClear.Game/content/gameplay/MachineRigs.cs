using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>What turns the three models into machines: driving, colliders, the working rigs and the snow they move.</summary>
public static class MachineRigs
{
    public sealed record Rigs(SceneObject Excavator, SceneObject Truck, SceneObject Loader);

    public sealed record SnowObjects(
        SceneObject TruckLoad, SceneObject TruckLoad1, SceneObject TruckCollider, SceneObject BucketLoad, SceneObject BucketLoad1,
        SceneObject GroundHeap, SceneObject GroundHeap1, Transform?[] LoadPoses, Transform?[] HeapPoses, SceneObject?[] LoadLabels,
        SceneObject?[] DropPuffs, SceneObject UnloadPuff, SceneObject UnloadPuff1, SceneObject?[] SpillHeaps);

    /// <summary>Vehicle controllers and body colliders, named as the checkpoints know them.</summary>
    public static void MakeDrivable(Scene scene, ExcavatorModel excavator, TruckModel truck, LoaderModel loader)
    {
        // On their own wheel parts and physics bodies, with the chassis boxes the checkpoints see.
        var ex = MakeDrivable(excavator.Root, MachineSpec.Excavator);
        var tr = MakeDrivable(truck.Root, MachineSpec.Truck);
        var lo = MakeDrivable(loader.Root, MachineSpec.Loader);
        // The level set-up decides who drives.
        ex.TakesPlayerInput = tr.TakesPlayerInput = lo.TakesPlayerInput = true;
        // The site checkpoint knows the loader's body as "wheel loader"; its root stays "Wheel Loader".
        var body = Node(scene, "wheel loader", loader.Root, new Vector3(0f, 1.95f, -0.3f));
        body.AddComponent(new BoxCollider { Size = new Vector3(2.1f, 1.4f, 4.9f) });

        foreach (var sensor in new[] { excavator.BucketSensor, loader.BucketSensor })
        {
            // The bucket's own sensor body, so it reports the ground and the truck as the rigs swing it.
            sensor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            // The loader's is its blade's width and the drift's depth above its lip: it takes all the
            // snow in its path, as a plough does.
            bool blade = sensor == loader.BucketSensor;
            sensor.AddComponent(new BoxCollider
            {
                IsTrigger = true,
                Size = blade ? new Vector3(2.9f, 2f, 0.7f) : new Vector3(1.0f, 0.6f, 0.7f),
                Center = blade ? new Vector3(0f, 0.7f, 0f) : Vector3.Zero,
            });
        }
        AngleVolumes(scene, excavator);
    }

    /// <summary>Gives a machine model its chassis collider, its wheels (the model's own wheel parts) and a controller tuned by <paramref name="spec"/>.</summary>
    public static VehicleController MakeDrivable(SceneObject root, MachineSpec spec)
    {
        root.AddComponent(new BoxCollider { Size = spec.ChassisSize, Center = spec.ChassisCentre });
        float frontZ = float.MinValue;
        var wheels = new List<(SceneObject Part, float Radius)>();
        foreach (var child in root.Transform.Children)
        {
            var o = child.SceneObject;
            if (o.Name is "Wheel L" or "Wheel R" or "Idler")
            {
                // The wheel parts are unit cylinders scaled to their diameter.
                wheels.Add((o, child.LocalScale.X * 0.5f));
                frontZ = MathF.Max(frontZ, child.LocalPosition.Z);
            }
        }
        foreach (var (part, radius) in wheels)
        {
            part.AddComponent(new VehicleWheel
            {
                Radius = radius,
                SuspensionLength = spec.Suspension,
                Steered = !spec.Tracked && part.Transform.LocalPosition.Z >= frontZ - 0.01f,
            });
        }
        var controller = new VehicleController
        {
            Tracked = spec.Tracked,
            Mass = spec.Mass,
            MaxSpeed = spec.MaxSpeed,
            EngineTorque = spec.EngineTorque,
            TrackWidth = spec.TrackWidth,
            CentreOfMassHeight = spec.CentreOfMassHeight,
            BrakeTorque = spec.BrakeTorque,
            BrakeLoadShare = spec.BrakeLoadShare,
            EngineBrake = spec.EngineBrake,
            SnowDrag = spec.SnowDrag,
            TrackSnowDrag = spec.SnowDrag,
            TrackTurnRate = spec.TrackTurnRate,
            ChaseCameraDistance = spec.ChaseDistance,
            ChaseCameraHeight = spec.ChaseHeight,
            TakesPlayerInput = false,
        };
        root.AddComponent(controller);
        return controller;
    }

    /// <summary>
    /// The excavator's filling-angle and emptying-angle volumes, on the arm around the bucket's
    /// pivot: curling the bucket in swings its sensor back into the first, tipping it out swings
    /// it forward into the second. Their faces sit where the sensor's box crosses them at a curl
    /// of 0° and a tip of about 45°, the edges of the rig's filling and emptying windows.
    /// </summary>
    private static void AngleVolumes(Scene scene, ExcavatorModel excavator)
    {
        var pivot = excavator.Bucket.Transform.LocalPosition;
        SceneObject Volume(string name, Vector3 fromPivot, Vector3 size)
        {
            var v = Node(scene, name, excavator.Arm, pivot + fromPivot);
            // A body of its own, or the machine's body would hear the bucket go in and out.
            v.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            v.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
            return v;
        }
        Volume("Filling angle", new Vector3(0f, -0.7f, -0.71f), new Vector3(1.4f, 1.4f, 0.78f)).AddComponent<settrigger>();
        Volume("Emptying angle", new Vector3(0f, -0.6f, 1.42f), new Vector3(1.4f, 1.4f, 0.8f)).AddComponent<settrigger1>();
    }

    /// <summary>
    /// The working rigs, each a free-standing node with a pivot and a camera. The excavator's carries
    /// both of its rigs; the truck's and the loader's one each. They stand where their machine starts.
    /// </summary>
    public static Rigs BuildRigs(Scene scene, ExcavatorModel excavator, TruckModel truck, LoaderModel loader, int level)
    {
        var start = SnowClearingSet.StartOf(level);

        var exRig = RigNode(scene, "Excavator rig", start.Excavator, new Vector3(0f, 4.5f, 0f), new Vector3(-5f, 5f, -10f));
        exRig.AddComponent(new FreeLookCam1
        {
            m_AutoTargetPlayer = false,
            m_Target = excavator.Bucket.Transform,
            Target2 = excavator.Arm.Transform,
            checkforExcavatoronly = true,
            // The node follows the cab (below), not the bucket.
            m_MoveSpeed = 0f,
            m_TiltMax = 40f,
            m_TiltMin = 75f,
            TiltMax1 = 60f,
            TiltMin1 = 80f,
        });
        exRig.AddComponent(new FreeLookCam
        {
            m_AutoTargetPlayer = false,
            m_Target = excavator.Cab.Transform,
            Target2 = excavator.Boom.Transform,
            m_MoveSpeed = 4f,
            m_TiltMax = 20f,
            m_TiltMin = 25f,
        });

        // The bed and the loader's arm only tilt: their working controls publish no yaw.
        var anchor = Node(scene, "Truck rig anchor", truck.Root, Vector3.Zero);
        // Off the truck's left side, looking at the bed's tail and the ground behind it where the load
        // lands; it leans only a little with the bed, so tipping neither hides the heap nor shows the sky.
        var truckRig = RigNode(scene, "Truck rig", start.Truck, new Vector3(0f, 4f, 0f), new Vector3(-14f, 0f, 0f), lookAhead: -3.5f);
        truckRig.AddComponent(new FreeLookCam1
        {
            m_AutoTargetPlayer = false,
            m_Target = anchor.Transform,
            Target2 = truck.Bed.Transform,
            rode = truck.Ram,
            checkfortruckonly = true,
            PivotTiltShare = 0.25f,
            m_MoveSpeed = 4f,
            m_TiltMax = 0f,
            m_TiltMin = 50f,
        });
        // The bed's tilt comes from the arm stick only.
        truckRig.GetComponent<FreeLookCam1>()!.TurnSpeed1 = 0f;

        var loaderStart = start.Loader ?? start.Truck;
        var loaderRig = RigNode(scene, "Loader rig", loaderStart, new Vector3(0f, 4f, 0f), new Vector3(6f, 1f, 10f), lookAhead: -3f);
        loaderRig.AddComponent(new FreeLookCam1
        {
            m_AutoTargetPlayer = false,
            m_Target = loader.Bucket.Transform,
            Target2 = loader.Arm.Transform,
            checkforWheelLoaderonly = true,
            m_MoveSpeed = 4f,
            m_TiltMax = 20f,
            m_TiltMin = 75f,
            TiltMax1 = 55f,
            TiltMin1 = 85f,
        });
        exRig.SetActive(false);
        truckRig.SetActive(false);
        loaderRig.SetActive(false);
        return new Rigs(exRig, truckRig, loaderRig);
    }

    private static SceneObject RigNode(Scene scene, string name, Pose at, Vector3 pivotAt, Vector3 cameraAt, float lookAhead = 7f)
    {
        // Unturned: the rig keeps the pivot's first rotation as the pivot's own, and turns the
        // node to the machine's heading itself.
        var rig = Node(scene, name, null, at.Position);
        var pivot = Node(scene, "Pivot", rig, pivotAt);
        var cam = Node(scene, "Rig camera", pivot, cameraAt);
        // Down at where the tool works, a few metres ahead of the pivot (or behind it).
        cam.Transform.LookAt(pivot.Transform.Position + new Vector3(0f, -4f, 0f) + (pivot.Transform.Forward * lookAhead));
        var camera = cam.AddComponent<Camera>();
        camera.Depth = 1f;
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 600f;
        return rig;
    }

    /// <summary>The snow the load cycle shows and moves: in the bucket, in the bed, on the ground, and the puffs.</summary>
    public static SnowObjects BuildSnowObjects(Scene scene, Palette p, ExcavatorModel excavator, TruckModel truck, SceneObject hud)
    {
        SceneObject Snow(string name, SceneObject parent, Mesh mesh, Vector3 at)
        {
            var o = Part(scene, name, parent, mesh, p.Snow, at);
            o.SetActive(false);
            return o;
        }
        var bucketLoad = Snow("Bucket snow", excavator.Bucket, Meshes.UnitSphere, new Vector3(0f, -0.6f, 0.05f));
        bucketLoad.Transform.LocalScale = new Vector3(1f, 0.6f, 0.6f);
        var bucketLoad1 = Snow("Bucket snow 1", excavator.Bucket, Meshes.UnitSphere, new Vector3(0f, -0.6f, 0.05f));
        bucketLoad1.Transform.LocalScale = new Vector3(1f, 0.6f, 0.6f);

        // Poses of the snow in the bed: a small pile, two loads, full, and the slide off the back.
        var bed = truck.Bed;
        Transform Pose(string name, SceneObject parent, Vector3 at, Vector3 size)
        {
            var n = Node(scene, name, parent, at).Transform;
            n.LocalScale = size;
            return n;
        }
        var loadPoses = new Transform?[]
        {
            Pose("Load pose 0", bed, new Vector3(0f, 0.15f, -0.2f), new Vector3(1.8f, 0.2f, 0.6f)),
            Pose("Load pose 1", bed, new Vector3(0f, 0.35f, 1.2f), new Vector3(2.0f, 0.35f, 1.6f)),
            Pose("Load pose 2", bed, new Vector3(0f, 0.4f, 0.9f), new Vector3(2.2f, 0.5f, 2.4f)),
            Pose("Load pose 3", bed, new Vector3(0f, 0.5f, 1.9f), new Vector3(2.2f, 0.7f, 3.4f)),
            Pose("Load pose 4", bed, new Vector3(0f, 0.6f, 2.35f), new Vector3(2.2f, 0.9f, 4.4f)),
        };
        var truckLoad = Snow("Truck snow", bed, Meshes.UnitBox, loadPoses[1]!.LocalPosition);
        var truckLoad1 = Snow("Truck snow 1", bed, Meshes.UnitBox, loadPoses[1]!.LocalPosition);

        var collider = Node(scene, "Truck load collider", bed, new Vector3(0f, 1.2f, 2.35f));
        collider.Tag = "Truck";
        collider.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.4f, 1.8f, 4.7f) });
        collider.SetActive(false);

        // The heap the unloading truck leaves behind it, growing as the bed empties.
        var heapPoses = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            float s = 1.2f + (i * 0.7f);
            heapPoses[i] = Pose($"Heap pose {i}", truck.Root, new Vector3(0f, 0f, -4.2f - (i * 0.5f)), new Vector3(s * 1.4f, s * 0.8f, s));
        }
        var heap = Snow("Ground heap", truck.Root, Meshes.UnitSphere, heapPoses[0]!.LocalPosition);
        var heap1 = Snow("Ground heap 1", truck.Root, Meshes.UnitSphere, heapPoses[0]!.LocalPosition);

        var labels = new SceneObject?[5];
        string[] texts = ["", Words.Get("load.one"), "", Words.Get("load.two"), Words.Get("load.full")];
        for (int i = 0; i < 5; i++)
        {
            var label = UiBuilder.Label(hud, $"Load label {i}", texts[i], new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(600f, 60f), 34, TextAnchor.MiddleCenter);
            label.Bold = true;
            label.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
            label.SceneObject.SetActive(false);
            labels[i] = label.SceneObject;
        }

        var puffs = new SceneObject?[] { Puff(scene, "Drop puff", bed, new Vector3(0f, 1.2f, 2.35f)), Puff(scene, "Drop puff 1", bed, new Vector3(0f, 1.2f, 2.35f)) };
        var unload = Puff(scene, "Unload puff", truck.Root, new Vector3(0f, 0.8f, -4f));
        var unload1 = Puff(scene, "Unload puff 1", truck.Root, new Vector3(0f, 0.8f, -4f));
        // Mounds a missed drop leaves on the ground, free of any machine.
        var spills = new SceneObject?[3];
        for (int i = 0; i < spills.Length; i++)
        {
            spills[i] = Snow($"Spilled snow {i}", scene.CreateObject($"Spill {i}"), Meshes.UnitSphere, Vector3.Zero);
        }
        return new SnowObjects(truckLoad, truckLoad1, collider, bucketLoad, bucketLoad1, heap, heap1, loadPoses, heapPoses, labels, puffs, unload, unload1, spills);
    }

    /// <summary>
    /// The road job's snow box, riding in the loader's scoop: backing the loader lets it go where
    /// it is (a patch of trodden snow shows under it), and the scoop picks it up by touching it.
    /// </summary>
    public static SceneObject SnowBox(Scene scene, Palette p, LoaderModel loader)
    {
        var seat = Node(scene, "Snow box seat", loader.Bucket, new Vector3(0f, -0.35f, 0.45f));
        var box = Node(scene, "SnowBox", seat, Vector3.Zero);
        // Its own body: carried it follows the scoop, let go it stays put.
        box.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        box.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.5f, 0.7f, 0.9f) });
        Part(scene, "Snow box crate", box, Meshes.UnitBox, p.WarningStripe, Vector3.Zero, scale: new Vector3(1.5f, 0.5f, 0.9f));
        Part(scene, "Snow box load", box, Meshes.UnitSphere, p.Snow, new Vector3(0f, 0.3f, 0f), scale: new Vector3(1.4f, 0.55f, 0.85f));
        var patch = Part(scene, "Snow box patch", box, Meshes.UnitCylinder, p.PackedSnow, new Vector3(0f, -0.3f, 0f), scale: new Vector3(2.4f, 0.04f, 2.0f));
        patch.SetActive(false);
        box.AddComponent(new parentTrigger { WheelLoader = loader.Root, backmesh = patch });
        if (loader.BucketSensor.GetComponent<Digger>() is { } digger)
        {
            digger.Parent = seat.Transform;
            digger.OBJ = box;
        }
        return box;
    }

    private static SceneObject Puff(Scene scene, string name, SceneObject parent, Vector3 at)
    {
        var o = Node(scene, name, parent, at);
        var emitter = new ParticleEmitter { Capacity = 160 };
        emitter.UsePreset(ParticlePreset.SnowPuff);
        emitter.EmissionRate = 60f;
        o.AddComponent(emitter);
        o.SetActive(false);
        return o;
    }
}
