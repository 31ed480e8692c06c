/*
 * Drives small headless scenes to check scripts that react when a body enters or leaves a trigger
 * box, plus one lift moved by direct calls. The checkpoint tests build their scene with Start and
 * push a named machine in with DriveIn; the others build their own inside the TestHost.With
 * callback. A test moves an object, steps the host so that the trigger callbacks run, then reads
 * the G statics, the log or the scene objects. The G statics outlive a test, so the tests that
 * read them reset them before building their scene.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Machines;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps tests that share the G
/// statics from overwriting each other's flags.
/// </summary>
[Collection("Statics")]
public class SiteTriggerTests
{
    /// <summary>
    /// Holds what Start built, so that a test can step the host and read the gate, the goals and
    /// the manager after the scene callback has returned.
    /// </summary>
    private sealed class Site
    {
        public required HeadlessHost Host;
        public required Checkpoint Gate;
        public required ObjectiveCounter Goals;
        public required ExcavatorManager Manager;

        /// <summary>A kinematic machine body named <paramref name="name"/> that drives into the checkpoint.</summary>
        public SceneObject DriveIn(string name)
        {
            // The rigidbody and collider sit on a child with the exact name under test, while the
            // VehicleController sits on its parent. Moving the root carries the child along, and
            // returning the root lets a caller read the controller.
            var root = Host.Scene.CreateObject(name + " root");
            root.AddComponent<VehicleController>();
            var body = Host.Scene.CreateObject(name, root);
            body.AddComponent(new Rigidbody { IsKinematic = true });
            body.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 4f) });
            root.Transform.Position = new Vector3(0f, 1f, -20f);
            // Two steps outside come first, so that the next move is a real entry. The machine
            // spans z -22 to -18 here and the gate's box z -3 to 3; at z 0 the two overlap.
            Host.Step(2);
            root.Transform.Position = new Vector3(0f, 1f, 0f);
            Host.Step(3);
            return root;
        }
    }

    private static Site Start(int level)
    {
        // The reset comes before the level is chosen so that it cannot undo the choice, and the
        // level is set before the scene is built so that scripts find it when they start.
        G.ResetForTests();
        G.CurrLevelIndex = level;
        Checkpoint? gate = null;
        ObjectiveCounter? goals = null;
        ExcavatorManager? manager = null;
        var host = TestHost.With(scene =>
        {
            var m = scene.CreateObject("Manager");
            m.Tag = "ExcavatorManager";
            manager = m.AddComponent<ExcavatorManager>();
            // Nine entries give every level index from 0 to 8 its own objective. Each has two
            // associated objects, which is why Enemies is 2 as long as nothing has been counted
            // off.
            goals = new ObjectiveCounter
            {
                AllObjectives = Enumerable.Range(0, 9).Select(_ => new ObjectiveCounter.Level
                {
                    All = [new ObjectiveCounter.Objective { type = ObjectiveCounter.ObjectiveTypes.Kill, AsociatedObjects = [new(), new()] }],
                }).ToArray(),
            };
            m.AddComponent(goals);
            var site = scene.CreateObject("Site checkpoint");
            site.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 4f, 6f) });
            gate = site.AddComponent<Checkpoint>();
        });
        host.Step();
        // The objectives are set up by hand, after the first step and before any machine arrives,
        // so that the later counts start from 2.
        goals!.InitObjeiveMech();
        return new Site { Host = host, Gate = gate!, Goals = goals, Manager = manager! };
    }

    /// <summary>
    /// The name has to match exactly, case included: "wheel loader" sets the checkpoint off and
    /// "Wheel Loader" does not.
    /// </summary>
    [Theory]
    [InlineData("Truck", true)]
    [InlineData("Excavator", true)]
    [InlineData("wheel loader", true)]
    [InlineData("Wheel Loader", false)]
    [InlineData("Car", false)]
    public void OnlyTheMachinesByNameTriggerTheCheckpoint(string name, bool reacts)
    {
        var s = Start(2);
        s.DriveIn(name);
        // A checkpoint that reacts switches its own object off, so an active object means that the
        // machine was ignored.
        Assert.Equal(!reacts, s.Gate.SceneObject.ActiveSelf);
        // The count is read only after 3.1 s because it falls through a delayed call. It goes from
        // 2 to 1 on a reaction and stays at 2 otherwise.
        s.Host.RunSeconds(3.1f);
        Assert.Equal(reacts ? 1 : 2, s.Goals.Enemies);
    }

    /// <summary>
    /// The levels fall into three groups. Levels 0, 1 and 8 log "chlo"; levels 3 and 7 set
    /// SuccessCondition and brake the machine with 200; level 2 does neither. The switched-off
    /// gate, the "chlo2" line and the single objective counted off are common to all six cases.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(3, false, true)]
    [InlineData(7, false, true)]
    [InlineData(8, true, false)]
    public void ArrivalReactsByLevelAndItsTimedCallsOutliveTheCheckpoint(int level, bool levelSuccess, bool dumpSite)
    {
        var s = Start(level);
        var machine = s.DriveIn("Truck");
        Assert.False(s.Gate.SceneObject.ActiveSelf);
        // At levels 2, 3 and 7 this must be false although "chlo2" is in the log, so the check
        // depends on HasLogged comparing whole messages and not their beginnings.
        Assert.Equal(levelSuccess, s.Host.HasLogged("chlo"));
        Assert.True(s.Host.HasLogged("chlo2"));
        Assert.Equal(dumpSite, G.SuccessCondition);
        Assert.Equal(dumpSite ? 200f : 0f, machine.GetComponent<VehicleController>()!.BrakeInput);
        // The checkpoint's object is already inactive, yet its delayed work must still arrive:
        // CheckOneTime is set by 2.1 s and the objective is counted off by 3.1 s. Tying these
        // calls to the object being active would break both asserts.
        s.Host.RunSeconds(2.1f);
        Assert.True(s.Gate.CheckOneTime);
        s.Host.RunSeconds(1f);
        Assert.Equal(1, s.Goals.Enemies);
    }

    [Fact]
    public void TheFillingAngleVolumeFollowsTheBucketInAndOut()
    {
        G.ResetForTests();
        SceneObject? bucket = null;
        var host = TestHost.With(scene =>
        {
            var zone = scene.CreateObject("Filling angle");
            // This box reaches from -1 to 1 on each axis. The bucket's half-unit box at x 5 starts
            // at 4.75, so it is clear of the volume until it is moved to the origin.
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) });
            zone.AddComponent<settrigger>();
            bucket = scene.CreateObject("Bucket sensor");
            bucket.Tag = "Bucket";
            bucket.AddComponent(new Rigidbody { IsKinematic = true });
            bucket.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.5f, 0.5f) });
            bucket.Transform.Position = new Vector3(5f, 0f, 0f);
        });
        // These steps let the scene settle with the bucket outside, so the move that follows
        // counts as an entry.
        host.Step(2);
        bucket!.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.True(G.RequiredAngleFill);
        bucket.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step(3);
        Assert.False(G.RequiredAngleFill);
        // The bucket stays inside for three steps, so a count of exactly one shows that the
        // message belongs to the entry and is not repeated each frame. The same holds for the exit
        // line.
        Assert.Equal(1, host.LogLines.Count("Enter Filling angle"));
        Assert.Equal(1, host.LogLines.Count("Exit Filling angle"));
    }

    [Fact]
    public void TheBucketSensorReportsTerrainAndTruckAndTellsTheLoadCycleWhereItDigs()
    {
        G.ResetForTests();
        SceneObject? sensor = null;
        RaiseLowerTerrain? cycle = null;
        var host = TestHost.With(scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Tag = "Terrain";
            // The ground's top is at y 0.5. The sensor is 0.6 high, so at y 5 it hangs clear, at y
            // 0.5 it spans 0.2 to 0.8 and cuts the ground, and at y 3 it is clear again.
            ground.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
            var truck = scene.CreateObject("Truck bed");
            truck.Tag = "Truck";
            truck.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 2f, 5f) });
            truck.Transform.Position = new Vector3(10f, 3f, 0f);
            var manager = scene.CreateObject("Manager");
            cycle = manager.AddComponent<RaiseLowerTerrain>();
            var loader = scene.CreateObject("Wheel Loader");
            sensor = scene.CreateObject("Bucket sensor", loader);
            sensor.AddComponent(new Rigidbody { IsKinematic = true });
            sensor.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.6f, 0.6f, 0.6f) });
            // Position names the object that carries the RaiseLowerTerrain, which is how the
            // sensor reaches the load cycle to hand over its transform.
            sensor.AddComponent(new Digger { Position = manager });
            loader.Transform.Position = new Vector3(0f, 5f, 0f);
        });
        host.Step(2);
        // The loader is moved, not the sensor, so the sensor gets to the ground as a child, with
        // its own local offset unchanged.
        sensor!.Transform.Parent!.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(3);
        Assert.True(G.bucketinGround && G.LoaderbucketinGround);
        Assert.True(host.HasLogged("Wheel loader Bucket is In Terrain") && host.HasLogged("Position is set"));
        // The cycle must hold the sensor's own transform and not a copied point, so that it
        // follows the bucket as it moves on.
        Assert.Same(sensor.Transform, cycle!.Diggerposition);

        // One move leaves the ground and enters the truck bed, which spans x 8.5 to 11.5 and y 2
        // to 4. Both ground flags must clear on the exit while the truck flag is set on the entry.
        sensor.Transform.Parent.Position = new Vector3(10f, 3f, 0f);
        host.Step(3);
        Assert.False(G.bucketinGround || G.LoaderbucketinGround);
        Assert.True(G.bucketinTruck);
    }

    /// <summary>
    /// The second case lifts the site by 3, so its surface lies at world height 5. A height
    /// comparison that left out the terrain's own position would pass at the origin and fail here.
    /// </summary>
    [Theory]
    // where the dig site sits
    [InlineData(0f, 0f, 0f)]
    [InlineData(-120f, 3f, 45f)]
    public void TheBucketIsInTheGroundWhileItDipsBelowTheDigSitesSurface(float x, float y, float z)
    {
        var at = new Vector3(x, y, z);
        G.ResetForTests();
        SceneObject? bucket = null;
        TerrainData? data = null;
        var host = TestHost.With(scene =>
        {
            var site = scene.CreateObject("Dig site");
            site.Tag = "Terrain";
            data = new TerrainData(33, 33, new Vector3(16f, 4f, 16f));
            var heights = new float[33, 33];
            for (int z = 0; z < 33; z++)
            {
                for (int x = 0; x < 33; x++)
                {
                    heights[z, x] = 0.5f;
                }
            }
            data.SetHeights(0, 0, heights);
            site.Transform.Position = at;
            site.AddComponent(new Terrain { TerrainData = data });
            site.AddComponent(new TerrainCollider { TerrainData = data });
            bucket = scene.CreateObject("Bucket sensor");
            bucket.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            bucket.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.6f, 0.6f, 0.6f) });
            bucket.AddComponent<Digger>();
            // The bucket's bottom starts 3.7 above the site, well clear of the surface.
            bucket.Transform.Position = at + new Vector3(8f, 4f, 8f);
        });
        host.Step(3);
        Assert.False(G.bucketinGround);

        // The surface is 2 m above the site: the bucket's bottom 1.9 m above it is in the snow.
        bucket!.Transform.Position = at + new Vector3(8f, 2.2f, 8f);
        host.Step(3);
        Assert.True(G.bucketinGround);

        // Dig the snow away under it: the bucket is in the air again without moving.
        var pit = new float[9, 9];
        // Samples are 16 / 32 = 0.5 apart, so this 9×9 patch of zeros covers samples 12 to 20, or
        // 6 to 10 units, all round the bucket's 7.7 to 8.3. No contact begins or ends through
        // movement here, so the flag has to follow the heights.
        data!.SetHeights(12, 12, pit);
        host.Step(3);
        Assert.False(G.bucketinGround);
    }

    [Fact]
    public void TheLoggingVolumesNameWhatPassesAndChangeNothing()
    {
        G.ResetForTests();
        SceneObject? bucket = null, player = null, ground = null;
        var host = TestHost.With(scene =>
        {
            // Builds a unit box with a kinematic body, which stays where the test puts it. The
            // movers are parked at least 10 units from both volumes, so nothing touches during
            // setup.
            SceneObject Body(string name, string tag, Vector3 at, bool trigger)
            {
                var o = scene.CreateObject(name);
                o.Tag = tag;
                o.Transform.Position = at;
                o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                o.AddComponent(new BoxCollider { IsTrigger = trigger, Size = Vector3.One });
                return o;
            }
            Body("Empty angle", "Untagged", Vector3.Zero, trigger: true).AddComponent<settrigger1>();
            Body("Success out", "Untagged", new Vector3(20f, 0f, 0f), trigger: true).AddComponent<successout>();
            bucket = Body("Bucket sensor", "Bucket", new Vector3(0f, 10f, 0f), trigger: true);
            ground = Body("Snow", "Terrain", new Vector3(0f, 20f, 0f), trigger: false);
            player = Body("Hunter", "Player", new Vector3(20f, 10f, 0f), trigger: false);
        });
        host.Step(2);
        // Remembers how long the log is after setup, so that the name counts at the end cover only
        // what the moves produce.
        int lines = host.LogLines.Lines.Count;

        // The bucket into the emptying-angle volume, the terrain in and out of it.
        bucket!.Transform.Position = Vector3.Zero;
        host.Step(2);
        // Checked before the terrain arrives, so it is the bucket that caused this line.
        Assert.True(host.HasLogged("Enter Empty angle"));
        bucket.Transform.Position = new Vector3(0f, 10f, 0f);
        host.Step(2);
        ground!.Transform.Position = Vector3.Zero;
        host.Step(2);
        ground.Transform.Position = new Vector3(0f, 20f, 0f);
        host.Step(2);
        // By now both the bucket and the terrain have left the volume, yet the message stands
        // once: only one of the two departures logs it.
        Assert.Equal(1, host.LogLines.Lines.Count(l => l.Message == "Exit Empty anglesssssssssssssssssssssssssssssssss"));
        Assert.False(G.RequiredAngleEmpty || G.RequiredAngleFill);

        // Through the success-out volume: any name once, the player's twice.
        bucket.Transform.Position = new Vector3(20f, 0f, 0f);
        // The bucket stays in the volume while the player arrives and six more steps pass, so the
        // counts below also show that staying inside logs nothing further.
        host.Step(2);
        player!.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step(6);
        var after = host.LogLines.Lines.Skip(lines).Select(l => l.Message).ToList();
        Assert.Equal(1, after.Count(m => m == "Bucket sensor"));
        Assert.Equal(2, after.Count(m => m == "Hunter"));
    }

    [Fact]
    public void TheLiftCreepsUpAFractionEachFrameOnceRaisedAndDownReturnsItToTheStart()
    {
        check? lift = null;
        var host = TestHost.With(scene =>
        {
            var start = scene.CreateObject("Lift bottom");
            var end = scene.CreateObject("Lift top");
            end.Transform.Position = new Vector3(0f, 10f, 0f);
            lift = scene.CreateObject("Lift").AddComponent(new check { startpos = start.Transform, endpos = end.Transform }) as check;
        });
        host.Step();
        // The expected height depends on the frame time. With 0.02 s it would be 10 × 5 × 0.02 = 1
        // unit of the 10 between bottom and top.
        float dt = host.Runtime.Time.DeltaTime;
        lift!.up();
        Assert.True(lift.manage);
        Assert.True(host.HasLogged("Up"));
        // Each frame places it 5 × the frame time of the way from the bottom: not further.
        Assert.Equal(10f * 5f * dt, lift.Transform.Position.Y, 4);
        host.Step(10);
        // The frame time is read afresh because each frame computes the height anew. Eleven
        // placements give the same height as one, since the fraction is taken from the bottom and
        // not from where the lift stands.
        Assert.Equal(10f * 5f * host.Runtime.Time.DeltaTime, lift.Transform.Position.Y, 4);

        // Down, after a second of play, puts it at the bottom; the next frame's up lifts it again.
        host.RunSeconds(1f);
        lift.down();
        Assert.True(lift.manage1);
        Assert.True(host.HasLogged("down"));
        Assert.Equal(0f, lift.Transform.Position.Y, 4);
        host.Step();
        Assert.True(lift.Transform.Position.Y > 0f);
    }
}
