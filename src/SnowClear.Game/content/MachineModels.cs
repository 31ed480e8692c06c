/*
 * Assembles an excavator, a dump truck and a wheel loader as trees of scene objects. Each builder
 * makes a root, hangs the fixed bodywork on it and puts the working parts under pivot nodes, so
 * that turning a pivot carries whatever hangs from it; the excavator chains cab, boom, arm and
 * bucket this way. The pivots come back in a record for the code that moves them. Each root also
 * gets a contact shadow and snow tracks, whose sizes are written out by hand and have to follow
 * any change of the geometry.
 */
using System.Numerics;
using SnowClear.Game.Effects;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content;

/// <summary>The excavator's moving parts: tracks, the cab that yaws, boom, arm and bucket.</summary>
public sealed record ExcavatorModel(SceneObject Root, SceneObject TrackLeft, SceneObject TrackRight, SceneObject Cab, SceneObject Boom, SceneObject Arm, SceneObject Bucket, SceneObject BucketSensor);

/// <summary>The dump truck's moving parts: the tipping bed and its hydraulic ram.</summary>
public sealed record TruckModel(SceneObject Root, SceneObject Bed, SceneObject Ram, SceneObject BedLoad);

/// <summary>The wheel loader's moving parts: the lifting arm and its bucket.</summary>
public sealed record LoaderModel(SceneObject Root, SceneObject Arm, SceneObject Bucket, SceneObject BucketSensor);

/// <summary>
/// The three machines, built from boxes and cylinders around real pivots so the rigs can turn and
/// tilt each working part. Sizes are metres; every root stands on the ground at y = 0 facing +z.
/// </summary>
public static class MachineModels
{
    /// <summary>Length of the truck ram's mesh at scale 1; the rig scales it to 8.5, 11.5 and 14.7.</summary>
    public const float RamUnitLength = 0.19f;

    /// <summary>
    /// The slopes of boom and arm are built into their beams and offsets, not into the pivots, so
    /// zero angles on the pivots mean the pose made here.
    /// </summary>
    public static ExcavatorModel Excavator(Scene scene, Palette p, string name = "Excavator")
    {
        var root = scene.CreateObject(name);
        root.AddComponent(new ContactShadow { Radius = 2f, Length = 2.8f });

        // Boxes are placed by their centre: 0.45 is half the 0.9 height, which puts the track's
        // underside at y = 0.
        var trackL = Box(scene, "Track L", root, p.Rubber, new Vector3(-1.25f, 0.45f, 0f), new Vector3(0.75f, 0.9f, 4.6f));
        var trackR = Box(scene, "Track R", root, p.Rubber, new Vector3(1.25f, 0.45f, 0f), new Vector3(0.75f, 0.9f, 4.6f));
        foreach (float side in new[] { -1.25f, 1.25f })
        {
            foreach (float z in new[] { -2.05f, 2.05f })
            {
                // At 0.8 wide against the track's 0.75, the idlers stand out 2.5 cm on both sides
                // instead of vanishing inside the box.
                Wheel(scene, "Idler", root, p.Steel, new Vector3(side, 0.45f, z), 0.42f, 0.8f);
            }
        }
        Box(scene, "Undercarriage", root, p.DarkSteel, new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 0.5f, 3.4f));
        Part(scene, "Slew ring", root, Meshes.UnitCylinder, p.DarkSteel, new Vector3(0f, 1.08f, 0f), scale: new Vector3(1.8f, 0.22f, 1.8f));

        // Yawing this node swings the body and the digging gear, while the tracks and
        // undercarriage stay put on the root.
        var cab = Node(scene, "Cab", root, new Vector3(0f, 1.2f, 0f));
        Box(scene, "Upper body", cab, p.MachineYellow, new Vector3(0f, 0.5f, -0.4f), new Vector3(2.6f, 1.0f, 3.6f));
        Box(scene, "Counterweight", cab, p.DarkSteel, new Vector3(0f, 0.6f, -2.35f), new Vector3(2.6f, 1.0f, 0.7f));
        Box(scene, "Engine hood", cab, p.MachineYellow, new Vector3(0.55f, 1.15f, -1.3f), new Vector3(1.4f, 0.35f, 1.8f));
        Part(scene, "Exhaust", cab, Meshes.UnitCylinder, p.Chrome, new Vector3(0.95f, 1.7f, -1.6f), scale: new Vector3(0.12f, 0.8f, 0.12f));
        Box(scene, "Cabin", cab, p.MachineYellow, new Vector3(-0.65f, 1.75f, 0.6f), new Vector3(1.1f, 1.5f, 1.4f));
        // Made 4 cm wider than the cabin and reaching 2 cm past its front, so the glass shows;
        // surfaces in the same plane would flicker.
        Box(scene, "Cabin glass", cab, p.Glass, new Vector3(-0.65f, 1.95f, 0.65f), new Vector3(1.14f, 0.85f, 1.34f));
        Box(scene, "Work light", cab, p.Lamp, new Vector3(-0.65f, 2.55f, 1.28f), new Vector3(0.3f, 0.15f, 0.1f));

        // The boom rises forward from its foot; the arm hangs from its tip; the bucket from the arm's.
        var boom = Node(scene, "Boom", cab, new Vector3(0.45f, 1.0f, 1.2f));
        const float boomLength = 4.4f, boomRise = 38f;
        // Unit direction from foot to tip, about (0, 0.62, 0.79). Times 4.4 it puts the arm's
        // pivot 2.71 above and 3.47 ahead of the boom's foot.
        var boomDir = new Vector3(0f, MathF.Sin(boomRise * Mathf.Deg2Rad), MathF.Cos(boomRise * Mathf.Deg2Rad));
        // Centred halfway along the direction, the beam runs exactly from pivot to pivot. A
        // positive x angle tips the front down, hence the minus for the rising boom and the plus
        // for the dropping arm.
        Box(scene, "Boom beam", boom, p.MachineYellow, boomDir * (boomLength * 0.5f), new Vector3(0.45f, 0.6f, boomLength), new Vector3(-boomRise, 0f, 0f));
        Part(scene, "Boom ram", boom, Meshes.UnitCylinder, p.Chrome, new Vector3(0f, 0.5f, 1.1f), new Vector3(50f, 0f, 0f), new Vector3(0.16f, 2.0f, 0.16f));

        var arm = Node(scene, "Arm", boom, boomDir * boomLength);
        const float armLength = 3.0f, armDrop = 55f;
        // Over 3 m the arm drops 2.46 and reaches 1.72 ahead, so at rest the bucket's pivot is 1.2
        // + 1.0 + 2.71 - 2.46 = 2.45 above the ground.
        var armDir = new Vector3(0f, -MathF.Sin(armDrop * Mathf.Deg2Rad), MathF.Cos(armDrop * Mathf.Deg2Rad));
        Box(scene, "Arm beam", arm, p.MachineYellow, armDir * (armLength * 0.5f), new Vector3(0.35f, 0.45f, armLength), new Vector3(armDrop, 0f, 0f));

        var bucket = Node(scene, "Bucket", arm, armDir * armLength);
        // The cup opens toward the machine: curling in (positive tilt) scoops, tipping out empties it.
        Box(scene, "Bucket back", bucket, p.DarkSteel, new Vector3(0f, -0.5f, 0.35f), new Vector3(1.1f, 1.0f, 0.08f));
        Box(scene, "Bucket floor", bucket, p.DarkSteel, new Vector3(0f, -1.0f, 0.08f), new Vector3(1.1f, 0.08f, 0.62f));
        Box(scene, "Bucket side L", bucket, p.DarkSteel, new Vector3(-0.55f, -0.55f, 0.1f), new Vector3(0.08f, 0.95f, 0.56f));
        Box(scene, "Bucket side R", bucket, p.DarkSteel, new Vector3(0.55f, -0.55f, 0.1f), new Vector3(0.08f, 0.95f, 0.56f));
        for (int i = 0; i < 5; i++)
        {
            // Five teeth from x = -0.44 to 0.44, on the floor's edge nearer the machine, where the
            // cup is open.
            Box(scene, "Tooth", bucket, p.Steel, new Vector3(-0.44f + (i * 0.22f), -1.02f, -0.3f), new Vector3(0.1f, 0.08f, 0.24f));
        }
        // A marker inside the cup that moves with the bucket. The loader's sensor has the same
        // tag, so the tag alone does not tell the two machines apart.
        var sensor = Node(scene, "Bucket sensor", bucket, new Vector3(0f, -0.75f, 0.05f));
        sensor.Tag = "Bucket";

        // The contacts lie near the ends of both tracks, and Width is a track's width. The tool
        // edge is in the bucket's own space: -1.04 is the underside of its floor, -1.0 less half
        // the 0.08 thickness.
        root.AddComponent(new SnowTracks
        {
            Contacts = [new(-1.25f, 0f, 2f), new(1.25f, 0f, 2f), new(-1.25f, 0f, -2f), new(1.25f, 0f, -2f)],
            Width = 0.75f,
            Tools = [bucket.Transform],
            ToolEdges = [new(0f, -1.04f, 0.08f)],
            ToolWidth = 1.1f,
        });
        return new ExcavatorModel(root, trackL, trackR, cab, boom, arm, bucket, sensor);
    }

    public static TruckModel Truck(Scene scene, Palette p, string name = "Truck")
    {
        var root = scene.CreateObject(name);
        root.Tag = "Truck";
        root.AddComponent(new ContactShadow { Radius = 1.6f, Length = 4f });
        Box(scene, "Chassis", root, p.DarkSteel, new Vector3(0f, 1.0f, 0f), new Vector3(2.0f, 0.45f, 7.0f));
        foreach (float z in new[] { 2.5f, -1.3f, -2.6f })
        {
            // Axle height equals the radius, 0.58, so the wheels touch y = 0. All three axles
            // reuse the names "Wheel L" and "Wheel R", so a name does not single out one wheel.
            Wheel(scene, "Wheel L", root, p.Rubber, new Vector3(-1.15f, 0.58f, z), 0.58f, 0.5f);
            Wheel(scene, "Wheel R", root, p.Rubber, new Vector3(1.15f, 0.58f, z), 0.58f, 0.5f);
        }
        // The paint shop's colour and door, as the player left them.
        var paint = TruckPaint.Bodywork(scene.Runtime.Settings);
        var doorPaint = TruckPaint.DoorPaint(scene.Runtime.Settings);
        Box(scene, "Cab", root, paint, new Vector3(0f, 2.05f, 2.65f), new Vector3(2.4f, 1.7f, 1.8f));
        // The cab's side is at x = -1.2, so -1.215 keeps the door 1.5 cm clear of it and visible.
        Door(scene, "Door L", root, doorPaint, new Vector3(-1.215f, 2.0f, 2.6f), -1f);
        Door(scene, "Door R", root, doorPaint, new Vector3(1.215f, 2.0f, 2.6f), 1f);
        Box(scene, "Windscreen", root, p.Glass, new Vector3(0f, 2.4f, 3.56f), new Vector3(2.1f, 0.75f, 0.05f));
        Box(scene, "Grille", root, p.Chrome, new Vector3(0f, 1.55f, 3.56f), new Vector3(1.6f, 0.45f, 0.05f));
        Box(scene, "Headlight L", root, p.Lamp, new Vector3(-0.95f, 1.45f, 3.58f), new Vector3(0.3f, 0.18f, 0.04f));
        Box(scene, "Headlight R", root, p.Lamp, new Vector3(0.95f, 1.45f, 3.58f), new Vector3(0.3f, 0.18f, 0.04f));

        // The bed hinges at its rear and tips its front up.
        var bed = Node(scene, "Bed", root, new Vector3(0f, 1.35f, -3.3f));
        // Centred half its 4.7 length ahead of the hinge, so the floor begins at the pivot and the
        // bed tips about its rear edge.
        Box(scene, "Bed floor", bed, paint, new Vector3(0f, 0.08f, 2.35f), new Vector3(2.4f, 0.14f, 4.7f));
        Box(scene, "Bed side L", bed, paint, new Vector3(-1.17f, 0.62f, 2.35f), new Vector3(0.08f, 1.0f, 4.7f));
        Box(scene, "Bed side R", bed, paint, new Vector3(1.17f, 0.62f, 2.35f), new Vector3(0.08f, 1.0f, 4.7f));
        Box(scene, "Bed front", bed, paint, new Vector3(0f, 0.75f, 4.68f), new Vector3(2.4f, 1.3f, 0.1f));
        Box(scene, "Bed stripe", bed, p.WarningStripe, new Vector3(0f, 1.15f, 4.74f), new Vector3(2.3f, 0.12f, 0.02f));
        // Rests on the floor, whose top is at 0.08 + 0.07 = 0.15, and ends at 1.05, just under the
        // sides at 1.12.
        var load = Box(scene, "Bed load", bed, p.Snow, new Vector3(0f, 0.6f, 2.35f), new Vector3(2.2f, 0.9f, 4.4f));
        // A new truck starts empty; the load is returned in the model so that other code can show
        // it.
        load.SetActive(false);

        var ram = Node(scene, "rode", root, new Vector3(0f, 1.25f, 1.0f), new Vector3(-25f, 0f, 0f));
        // Stretches the ram along its own length only: 0.19 * 8.5 is about 1.6 m, the shortest of
        // the rig's three settings.
        ram.Transform.LocalScale = new Vector3(1f, 8.5f, 1f);
        // Raised by half its length so that its foot sits on the pivot; scaling the node then
        // extends it from the foot and not both ways.
        Part(scene, "Ram tube", ram, Meshes.UnitCylinder, p.Chrome, new Vector3(0f, RamUnitLength * 0.5f, 0f), scale: new Vector3(0.22f, RamUnitLength, 0.22f));
        // On each side one contact at z = -2 stands in for both rear axles, which are at -1.3 and
        // -2.6.
        root.AddComponent(new SnowTracks
        {
            Contacts = [new(-1.15f, 0f, 2.5f), new(1.15f, 0f, 2.5f), new(-1.15f, 0f, -2f), new(1.15f, 0f, -2f)],
            Width = 0.5f,
        });
        return new TruckModel(root, bed, ram, load);
    }

    /// <summary>
    /// A cab door: a quad just proud of the cab's side (<paramref name="side"/> −1 left, +1 right),
    /// the painted texture over it as the shop shows it, read from the outside on either side.
    /// </summary>
    private static void Door(Scene scene, string name, SceneObject root, Material paint, Vector3 at, float side)
    {
        const float w = 1.3f, h = 1.3f;
        // Seen from the left the door's u runs front to back as in the shop; the right door mirrors it.
        float front = side < 0f ? w / 2f : -w / 2f;
        // Each door needs its own mesh, as positions and normals depend on the side: front is z =
        // 0.65 on the left door and -0.65 on the right.
        var mesh = new Mesh("Truck door " + (side < 0f ? "L" : "R"))
        {
            Vertices = [new(0f, -h / 2f, front), new(0f, h / 2f, front), new(0f, h / 2f, -front), new(0f, -h / 2f, -front)],
        };
        mesh.Normals = [.. Enumerable.Repeat(new Vector3(side, 0f, 0f), 4)];
        // Listed in vertex order: u is 0 along the edge at front and 1 along the other, v is 0 at
        // the bottom. Reordering the vertices means reordering these as well.
        mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        // Clockwise seen from outside, on either side (the mirrored u turns the winding with it).
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        Part(scene, name, root, mesh, paint, at);
    }

    /// <summary>
    /// Arm and bucket are the only pivots here; the frames, cabin and wheels hang straight from the
    /// root and move as one.
    /// </summary>
    public static LoaderModel Loader(Scene scene, Palette p, string name = "Wheel Loader")
    {
        var root = scene.CreateObject(name);
        root.AddComponent(new ContactShadow { Radius = 1.6f, Length = 3f });
        Box(scene, "Rear frame", root, p.MachineYellow, new Vector3(0f, 1.3f, -1.5f), new Vector3(2.2f, 1.1f, 2.6f));
        Box(scene, "Engine grille", root, p.DarkSteel, new Vector3(0f, 1.3f, -2.82f), new Vector3(1.8f, 0.8f, 0.05f));
        Box(scene, "Front frame", root, p.MachineYellow, new Vector3(0f, 1.1f, 1.1f), new Vector3(1.4f, 0.8f, 2.0f));
        Box(scene, "Cabin", root, p.MachineYellow, new Vector3(0f, 2.55f, -0.45f), new Vector3(1.5f, 1.5f, 1.5f));
        Box(scene, "Cabin glass", root, p.Glass, new Vector3(0f, 2.7f, -0.4f), new Vector3(1.54f, 0.9f, 1.44f));
        Box(scene, "Beacon", root, p.WarningStripe, new Vector3(0f, 3.38f, -0.45f), new Vector3(0.22f, 0.16f, 0.22f));
        foreach (float z in new[] { 1.3f, -1.7f })
        {
            Wheel(scene, "Wheel L", root, p.Rubber, new Vector3(-1.2f, 0.82f, z), 0.82f, 0.62f);
            Wheel(scene, "Wheel R", root, p.Rubber, new Vector3(1.2f, 0.82f, z), 0.82f, 0.62f);
        }

        var arm = Node(scene, "Loader arm", root, new Vector3(0f, 1.9f, 0.7f));
        const float armLength = 2.9f, armDrop = 20f;
        // Sloping 20 degrees down over 2.9 m, the arm puts the bucket's pivot 0.99 lower and 2.73
        // ahead, about 0.91 above the ground.
        var armDir = new Vector3(0f, -MathF.Sin(armDrop * Mathf.Deg2Rad), MathF.Cos(armDrop * Mathf.Deg2Rad));
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            Box(scene, "Lift beam", arm, p.MachineYellow, (armDir * (armLength * 0.5f)) + new Vector3(x, 0f, 0f), new Vector3(0.25f, 0.4f, armLength), new Vector3(armDrop, 0f, 0f));
        }

        var bucket = Node(scene, "Loader bucket", arm, armDir * armLength);
        // A wide scoop opening forward, its lip on the ground when the arm is down.
        Box(scene, "Scoop back", bucket, p.DarkSteel, new Vector3(0f, -0.2f, -0.15f), new Vector3(2.7f, 1.1f, 0.1f));
        Box(scene, "Scoop floor", bucket, p.DarkSteel, new Vector3(0f, -0.75f, 0.45f), new Vector3(2.7f, 0.1f, 1.2f));
        Box(scene, "Scoop side L", bucket, p.DarkSteel, new Vector3(-1.33f, -0.3f, 0.4f), new Vector3(0.08f, 0.9f, 1.1f));
        Box(scene, "Scoop side R", bucket, p.DarkSteel, new Vector3(1.33f, -0.3f, 0.4f), new Vector3(0.08f, 0.9f, 1.1f));
        // With the arm unrotated the blade's underside is at about 0.91 - 0.81 = 0.1, so the arm
        // has to turn slightly further down to reach the ground.
        Box(scene, "Cutting edge", bucket, p.Steel, new Vector3(0f, -0.78f, 1.07f), new Vector3(2.7f, 0.06f, 0.1f));
        var sensor = Node(scene, "Bucket sensor", bucket, new Vector3(0f, -0.5f, 0.5f));
        sensor.Tag = "Bucket";
        // The tool values repeat the scoop: 2.7 wide, floor underside at -0.75 - 0.05 = -0.8, and
        // the cutting edge's z of 1.07. If the scoop is reshaped they must change too, or the
        // marks no longer match it.
        root.AddComponent(new SnowTracks
        {
            Contacts = [new(-1.2f, 0f, 1.3f), new(1.2f, 0f, 1.3f), new(-1.2f, 0f, -1.7f), new(1.2f, 0f, -1.7f)],
            Width = 0.62f,
            Tools = [bucket.Transform],
            ToolEdges = [new(0f, -0.8f, 1.07f)],
            ToolWidth = 2.7f,
        });
        return new LoaderModel(root, arm, bucket, sensor);
    }
}
