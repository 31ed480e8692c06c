/*
 * Follows RaiseLowerTerrain through a load's whole way: digging it from the terrain, dropping it
 * into the truck, tipping it out as a heap and counting the level's step. Start builds flat
 * terrains, a bucket sensor and stand-alone snow objects, steps the host once and sets up the
 * objectives. Tests act as the player by setting static flags in G and stepping frames; the cycle
 * answers by moving snow objects and changing flags. Delayed effects are checked by running the
 * host to just before and just after they are due. Flags stay set between frames unless the cycle
 * or the test clears them.
 */
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Machines;

[Collection("Statics")]
public class LoadCycleTests
{
    /// <summary>
    /// What a test needs to play one level. Goals.Enemies is the number of objective steps still
    /// open, so a counted success lowers it by one.
    /// </summary>
    private sealed class Site
    {
        public required HeadlessHost Host;
        public required RaiseLowerTerrain Cycle;
        public required ObjectiveCounter Goals;
        public required ChaseCamera Chase;
        /// <summary>
        /// The cycle's digging position: moving this transform moves the place where the terrain is
        /// lowered.
        /// </summary>
        public required Transform Bucket;

        /// <summary>
        /// The truck's snow at levels 2 and 3; levels 6 and 7 use Mud1 instead.
        /// </summary>
        public SceneObject Mud => Cycle.MudOBJ!;
        public SceneObject Mud1 => Cycle.MudOBJ1!;

        public void Frame(int n = 1) => Host.Step(n);

        /// <summary>A full bucket tipped out with the stick moving, where the flags say it is.</summary>
        public void Drop(bool inTruck = true, bool inGround = false)
        {
            // Filled and empty are two separate flags for one state, so both must be set together.
            G.bucketfilled = true;
            G.bucketEmpty = false;
            G.RequiredAngleEmpty = true;
            G.bucketinTruck = inTruck;
            G.bucketinGround = inGround;
            G.bucketMoved = true;
            Frame();
            // Tilt and stick are cleared so that later frames do not go on tipping. The in-truck
            // and in-ground flags keep the values passed in, which a test has to undo itself if it
            // goes on to scoop.
            G.RequiredAngleEmpty = false;
            G.bucketMoved = false;
        }
    }

    // Away from the origin, so the heap it leaves behind shows whether it kept its place.
    private static SceneObject TruckBed(Scene scene)
    {
        var bed = scene.CreateObject("Truck bed");
        bed.Transform.Position = new Vector3(7f, 0.5f, -3f);
        return bed;
    }

    /// <summary>
    /// The steps argument is the number of objects in a level's single objective, and so the value
    /// from which Enemies starts. Moving terrainAt shifts terrains and bucket together.
    /// </summary>
    private static Site Start(int level, int steps = 3, Vector3 terrainAt = default)
    {
        G.ResetForTests();
        G.CurrLevelIndex = level;
        RaiseLowerTerrain? cycle = null;
        ObjectiveCounter? goals = null;
        ChaseCamera? chase = null;
        Transform? bucket = null;
        var host = TestHost.With(scene =>
        {
            Terrain MakeTerrain(int i)
            {
                var o = scene.CreateObject($"Terrain {i}");
                o.Tag = "Terrain";
                o.Transform.Position = terrainAt;
                // With 65 samples over 64 units there is one sample per unit, so a sample's index
                // equals the distance from the terrain's corner. A bucket at local (16, 2, 48)
                // therefore digs at sample (16, 48).
                var data = new TerrainData(65, 65, new Vector3(64f, 10f, 64f), 32, 32);
                var heights = new float[65, 65];
                for (int z = 0; z < 65; z++)
                {
                    for (int x = 0; x < 65; x++)
                    {
                        // The array takes z first, then x. A level surface means that any
                        // difference found later comes from digging.
                        heights[z, x] = 0.2f;
                    }
                }
                data.SetHeights(0, 0, heights);
                return o.AddComponent(new Terrain { TerrainData = data }) as Terrain ?? throw new InvalidOperationException();
            }
            // Objects made here begin switched off, so finding one active proves that the level's
            // set-up or the cycle turned it on.
            SceneObject Hidden(string name)
            {
                var o = scene.CreateObject(name);
                o.SetActive(false);
                return o;
            }
            Transform Node(string name, float x, float scale = 1f)
            {
                var n = scene.CreateObject(name).Transform;
                n.Position = new Vector3(x, 1f, 0f);
                n.LocalScale = new Vector3(scale, scale, scale);
                return n;
            }
            var cam = scene.CreateObject("Vehicle camera");
            chase = cam.AddComponent<ChaseCamera>();
            cam.AddComponent(new ShowroomCamera { Enabled = false });
            bucket = scene.CreateObject("Bucket sensor").Transform;
            // Sits over the middle sample, (32, 32), wherever the terrain is placed.
            bucket.Position = terrainAt + new Vector3(32f, 2f, 32f);

            var manager = scene.CreateObject("Manager");
            manager.Tag = "ExcavatorManager";
            manager.AddComponent(new ExcavatorManager { VehicleCamera = cam });
            // The poses differ in position and scale so that each can be recognised: mud pose i
            // lies at x = i with scale 1 + i, which puts the full pose, 4, at x = 4 with scale 5.
            // Heap poses run from x = 10 to 13. The first heap starts active under the truck bed,
            // so hiding it and detaching it are both visible.
            cycle = new RaiseLowerTerrain
            {
                Terrain = [MakeTerrain(0), MakeTerrain(1), MakeTerrain(2)],
                Diggerposition = bucket,
                MudOBJ = Hidden("Truck snow"),
                MudOBJ1 = Hidden("Truck snow 1"),
                TruckCol = scene.CreateObject("Truck load collider"),
                BucketMud = Hidden("Bucket snow"),
                BucketMud1 = Hidden("Bucket snow 1"),
                OutsideMudOBj = scene.CreateObject("Ground heap", TruckBed(scene)),
                OutsideMudOBj1 = Hidden("Ground heap 1"),
                MudPosition = Enumerable.Range(0, 5).Select(i => Node($"Mud pose {i}", i, 1f + i)).ToArray(),
                OutsideMudPosition = Enumerable.Range(0, 4).Select(i => Node($"Heap pose {i}", 10 + i)).ToArray(),
                FilledText = Enumerable.Range(0, 5).Select(i => Hidden($"Load label {i}")).ToArray(),
                particals = [Hidden("Snow puff 2"), Hidden("Snow puff 6")],
                TruckEmptyParticals = Hidden("Unload puff"),
                TruckEmptyParticals1 = Hidden("Unload puff 1"),
            };
            manager.AddComponent(cycle);
            // Nine identical levels, so any level index finds an objective with the same number of
            // steps.
            goals = new ObjectiveCounter
            {
                AllObjectives = Enumerable.Range(0, 9).Select(_ => new ObjectiveCounter.Level
                {
                    All = [new ObjectiveCounter.Objective { type = ObjectiveCounter.ObjectiveTypes.Kill, AsociatedObjects = Enumerable.Range(0, steps).Select(_ => new ObjectiveCounter.AssociatedObject()).ToArray() }],
                }).ToArray(),
            };
            manager.AddComponent(goals);
        });
        host.Step();
        // Called by hand after the first step; from here Enemies holds the full number of steps.
        goals!.InitObjeiveMech();
        // The camera follows a machine until the level hands it to the showroom.
        chase!.SetTarget(bucket!.SceneObject);
        return new Site { Host = host, Cycle = cycle!, Goals = goals, Chase = chase!, Bucket = bucket! };
    }

    /// <summary>
    /// The counter is not a plain tally: at level 2 it reads 1, 4 and 0 after the three loads, at
    /// level 6 it reads 1, 2 and 0. The last load sets it back to 0 as the truck becomes full.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 4, 0 })]
    [InlineData(6, new[] { 1, 2, 0 })]
    public void ThreeLoadsFillTheTruckAndCountTheLevelsStepFourSecondsLater(int level, int[] counters)
    {
        var s = Start(level);
        var snow = level == 6 ? s.Mud1 : s.Mud;
        int[] labels = [1, 3, 4];
        for (int i = 0; i < 3; i++)
        {
            s.Drop();
            Assert.Equal(counters[i], s.Cycle.numberofbuckets);
            // The label of the load that just landed, and no other.
            Assert.Equal(labels[i], Array.FindIndex(s.Cycle.FilledText, t => t!.ActiveSelf));
            Assert.Single(s.Cycle.FilledText, t => t!.ActiveSelf);
        }
        Assert.True(snow.ActiveSelf);
        Assert.Equal(s.Cycle.MudPosition[4]!.Position, snow.Transform.Position);
        Assert.Equal(new Vector3(5f, 5f, 5f), snow.Transform.LocalScale);
        Assert.True(G.TruckisFull && !G.TruckisEmpty);
        Assert.False(s.Cycle.TruckCol!.ActiveSelf);
        // A full truck also ends the digging: the load collider and the level's terrain are both
        // switched off.
        Assert.False(s.Cycle.myTerrain!.SceneObject.ActiveSelf);
        Assert.Equal(ChaseCamera.WheelMode, s.Chase.Mode);
        Assert.Null(s.Chase.Target);
        Assert.Equal(3, s.Goals.Enemies);
        // Nothing may count at 3.9 s, and the step must have counted at 4.1 s. Three loads
        // together make one step, so Enemies goes from 3 to 2.
        s.Host.RunSeconds(3.9f);
        Assert.Equal(3, s.Goals.Enemies);
        s.Host.RunSeconds(0.2f);
        Assert.Equal(2, s.Goals.Enemies);
        Assert.True(s.Host.HasLogged("Mission Success"));
    }

    [Fact]
    public void ADropIntoTheTruckEmptiesTheBucketWithEffectsThatStopTwoSecondsLater()
    {
        var s = Start(2);
        // Switched on by hand because no scoop came before this drop; otherwise its being off
        // afterwards would prove nothing.
        s.Cycle.BucketMud!.SetActive(true);
        s.Drop();
        Assert.True(G.bucketEmpty && !G.bucketfilled);
        Assert.True(G.BucketAudioEmpting && s.Cycle.particals[0]!.ActiveSelf);
        Assert.False(s.Cycle.BucketMud.ActiveSelf);
        Assert.True(s.Mud.ActiveSelf);
        s.Host.RunSeconds(2.1f);
        Assert.False(G.BucketAudioEmpting || s.Cycle.particals[0]!.ActiveSelf);
        Assert.True(s.Host.HasLogged("Seccess Mud is in truck"));
    }

    /// <summary>
    /// A load over the truck waits for the stick, and one still in the ground is kept even with the
    /// stick moving. Only the last row, over neither, loses it.
    /// </summary>
    [Theory]
    // in truck, in ground, stick moving, load kept
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, true, false)]
    public void ALoadIsDroppedOnlyWithTheStickMovingAndIsLostOnlyInTheAir(bool inTruck, bool inGround, bool moving, bool kept)
    {
        var s = Start(2);
        s.Cycle.BucketMud!.SetActive(true);
        G.bucketfilled = true;
        G.bucketEmpty = false;
        G.RequiredAngleEmpty = true;
        G.bucketinTruck = inTruck;
        G.bucketinGround = inGround;
        G.bucketMoved = moving;
        // Three frames rather than one, so that a kept load is shown to stay kept.
        s.Frame(3);
        Assert.Equal(kept, G.bucketfilled);
        Assert.Equal(kept, s.Cycle.BucketMud.ActiveSelf);
        Assert.Equal(0, s.Cycle.numberofbuckets);
        Assert.Equal(!kept, s.Host.HasLogged("Mud did not go in truck"));
    }

    /// <summary>
    /// The third load has already set the counter back to 0, so a fourth that was added would show
    /// as a change from 0. The bucket still turns empty, while its snow object, switched on by
    /// hand, stays on.
    /// </summary>
    [Fact]
    public void DroppingIntoAFullTruckEmptiesTheBucketButAddsNothing()
    {
        var s = Start(2);
        for (int i = 0; i < 3; i++)
        {
            s.Drop();
        }
        s.Cycle.BucketMud!.SetActive(true);
        s.Drop();
        Assert.True(G.bucketEmpty);
        Assert.Equal(0, s.Cycle.numberofbuckets);
        Assert.True(s.Cycle.BucketMud.ActiveSelf);
    }

    [Fact]
    public void ScoopingLowersTheTerrainUnderTheBucketAndFillsIt()
    {
        var s = Start(2);
        var data = s.Cycle.myTerrain!.TerrainData!;
        float before = data.GetHeight(32, 32);
        G.bucketinGround = true;
        G.bucketMoved = true;
        G.RequiredAngleFill = true;
        // One frame both digs and fills. Filling clears bucketMoved, so the terrain rests while
        // the sound runs out.
        s.Frame();
        Assert.True(G.bucketfilled && !G.bucketMoved);
        Assert.True(s.Cycle.BucketMud!.ActiveSelf && G.BucketAudioFilling);
        // Dug twice in the scooping frame.
        Assert.Equal(before - 0.001f, data.GetHeight(32, 32), 5);
        Assert.Equal(new Vector3(32f, 2f, 32f), s.Cycle.pos);
        s.Host.RunSeconds(2.1f);
        Assert.False(G.BucketAudioFilling);

        // Digging on with a full bucket sinks the pit by one step a frame and fills nothing more.
        G.bucketMoved = true;
        s.Frame(10);
        Assert.Equal(before - 0.006f, data.GetHeight(32, 32), 4);
        // Must bring back the exact starting height, so no tolerance is given.
        s.Cycle.ResetTerrain();
        Assert.Equal(before, data.GetHeight(32, 32));
    }

    [Fact]
    public void RaisingTheBedOfAFullTruckUnloadsItOnceAndCountsAtTheDumpSite()
    {
        var s = Start(3, steps: 2);
        Assert.True(s.Mud.ActiveSelf && G.TruckisFull);
        // Stands for the truck having reached the dump site; without it the unloading would run
        // but count nothing.
        G.SuccessCondition = true;
        G.TruckEmptyAngle = true;
        s.Frame();
        Assert.True(G.TruckAudioEmpting && s.Cycle.TruckEmptyParticals!.ActiveSelf);
        var heap = s.Cycle.OutsideMudOBj!;
        Assert.True(heap.ActiveSelf);
        Assert.Equal(s.Cycle.OutsideMudPosition[0]!.Position, heap.Transform.Position);
        // The unloading ends about 3 s in, so at this point the bed is empty and the heap
        // detached, but the step is still open. The count follows after a further wait, within the
        // next 7.1 s.
        s.Host.RunSeconds(3.2f);
        Assert.False(s.Mud.ActiveSelf || G.TruckAudioEmpting);
        Assert.Null(heap.Transform.Parent);
        Assert.Equal(s.Cycle.OutsideMudPosition[3]!.Position, heap.Transform.Position);
        Assert.Equal(ChaseCamera.WheelMode, s.Chase.Mode);
        Assert.Equal(2, s.Goals.Enemies);
        s.Host.RunSeconds(7.1f);
        Assert.Equal(1, s.Goals.Enemies);
        // Both flags are cleared with the count, so the same tipping cannot count a second time.
        Assert.False(G.SuccessCondition || G.TruckEmptyAngle);
        Assert.Equal(1, s.Host.LogLines.Count("Mission Success"));
    }

    [Fact]
    public void TheTipPoursTheLoadOutOverItsDurationIntoAHeapThatSlumpsToTheReposeSlope()
    {
        var s = Start(3, steps: 2);
        var ledger = (SnowLedger)s.Cycle.SceneObject.AddComponent(new SnowLedger());
        ledger.StartLoaded(3f * SnowLedger.BucketVolume);
        // The ledger must be attached before the bed is raised, as it then tracks how much snow
        // has left the bed.
        s.Cycle.ledger = ledger;
        G.TruckEmptyAngle = true;
        s.Frame();
        var heap = s.Cycle.OutsideMudOBj!;
        // Bed and dumped snow are added because the first frame may already have moved some. Their
        // sum is the total that has to be kept.
        float full = ledger.Bed + ledger.Dumped;
        // Half an ellipsoid, with the scales as its diameters: two thirds of pi times radius,
        // radius and height. Scales of 2 give a volume of about 2.09.
        float HeapVolume() => 2f / 3f * MathF.PI * (heap.Transform.LocalScale.X / 2f) * (heap.Transform.LocalScale.X / 2f) * (heap.Transform.LocalScale.Y / 2f);
        // Each second about a third slides out, the bed's snow sinks and the heap holds what was tipped.
        float lastBed = s.Mud.Transform.LocalScale.Y;
        // The share tipped out is checked against a third per second: 0.28 to 0.38 after one
        // second and 0.62 to 0.72 after two. While it pours, the heap must be steeper than the
        // repose slope.
        for (int second = 1; second <= 2; second++)
        {
            s.Host.RunSeconds(1f);
            Assert.InRange(ledger.Dumped / full, (second / 3f) - 0.05f, (second / 3f) + 0.05f);
            Assert.True(s.Mud.Transform.LocalScale.Y < lastBed, $"the bed's snow stood at {s.Mud.Transform.LocalScale.Y} after {second} s");
            lastBed = s.Mud.Transform.LocalScale.Y;
            Assert.Equal(ledger.Dumped, HeapVolume(), ledger.Dumped * 0.02f);
            Assert.True(s.Cycle.HeapSlope > RaiseLowerTerrain.ReposeSlope);
        }
        // Together with the two seconds above this makes 3.2 s, enough to finish the tip, and then
        // the time of the slump.
        s.Host.RunSeconds(1.2f + RaiseLowerTerrain.SlumpSeconds);
        Assert.Equal(0f, ledger.Bed);
        Assert.Equal(full, ledger.Dumped, 0.001f);
        // Settled: as wide as before it slumped would hold, at the repose slope, still every cubic metre.
        Assert.Equal(RaiseLowerTerrain.ReposeSlope, s.Cycle.HeapSlope);
        // Height over radius equals the ratio of the two scales, since both are halved. The heap
        // gets wider and lower as it slumps, but its volume must still match what was tipped.
        Assert.Equal(RaiseLowerTerrain.ReposeSlope, heap.Transform.LocalScale.Y / heap.Transform.LocalScale.X, 3);
        Assert.Equal(full, HeapVolume(), full * 0.01f);
    }

    /// <summary>
    /// Level 2 begins with a truck that is not full. Five seconds is longer than an unloading
    /// takes, so a wrongly started one would have shown its heap by then.
    /// </summary>
    [Fact]
    public void RaisingTheBedOfATruckThatIsNotFullStartsNothing()
    {
        var s = Start(2);
        G.TruckEmptyAngle = true;
        s.Host.RunSeconds(5f);
        Assert.False(s.Cycle.OutsideMudOBj!.ActiveSelf);
        Assert.False(G.TruckAudioEmpting);
    }

    /// <summary>
    /// The step counts at once, with no frame run in between, and the second call changes nothing:
    /// 3 becomes 2 and stays there.
    /// </summary>
    [Fact]
    public void TheSuccessConditionCountsOnlyOnce()
    {
        var s = Start(5);
        s.Cycle.SuccessCondition(0);
        s.Cycle.SuccessCondition(0);
        Assert.Equal(2, s.Goals.Enemies);
        Assert.Equal(1, s.Host.LogLines.Count("SSSSSSSSSSSSSSSSSuccesssss"));
    }

    /// <summary>
    /// Stick and truck flags are set in every row, so the outcome depends on the bucket's fill and
    /// tilt alone.
    /// </summary>
    [Theory]
    // bucket full, tipped to empty, dropped
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void ADropNeedsAFullBucketTippedToEmpty(bool filled, bool tipped, bool dropped)
    {
        var s = Start(2);
        G.bucketfilled = filled;
        G.bucketEmpty = !filled;
        G.RequiredAngleEmpty = tipped;
        G.bucketinTruck = true;
        G.bucketMoved = true;
        // The flags stay set for three frames, yet the counter reaches only 1, because the first
        // drop empties the bucket.
        s.Frame(3);
        Assert.Equal(dropped ? 1 : 0, s.Cycle.numberofbuckets);
        Assert.Equal(dropped, s.Host.HasLogged("Seccess Mud is in truck"));
        Assert.Equal(dropped, G.BucketAudioEmpting);
        Assert.Equal(filled && !dropped, G.bucketfilled);
    }

    [Fact]
    public void ALoadLostInTheAirLeavesTheBucketReadyToScoopAgain()
    {
        var s = Start(2);
        s.Cycle.BucketMud!.SetActive(true);
        // Neither in the truck nor in the ground, so the load is lost. The flags this leaves
        // behind let the scoop further down start without more clearing.
        s.Drop(inTruck: false);
        Assert.True(G.bucketEmpty && !G.bucketfilled);
        Assert.False(s.Cycle.BucketMud.ActiveSelf);
        // Lost, with the puff and the sound of a drop, both gone 2 s later.
        Assert.True(s.Cycle.particals[0]!.ActiveSelf && G.BucketAudioEmpting);
        s.Host.RunSeconds(2.1f);
        Assert.False(s.Cycle.particals[0]!.ActiveSelf || G.BucketAudioEmpting);
        G.bucketinGround = true;
        G.bucketMoved = true;
        G.RequiredAngleFill = true;
        s.Frame();
        Assert.True(G.bucketfilled && !G.bucketEmpty);
        Assert.True(s.Cycle.BucketMud!.ActiveSelf);
        // Without clearing these two, the bucket would still be set to scoop during the drop.
        G.RequiredAngleFill = false;
        G.bucketinGround = false;
        s.Drop();
        // Reads 1 and not 2: the load lost in the air was never counted.
        Assert.Equal(1, s.Cycle.numberofbuckets);
    }

    /// <summary>
    /// The same unloading runs with and without the dump site flag; only the count at the end
    /// differs.
    /// </summary>
    [Theory]
    // level, the truck reached the dump site first, objective steps counted after the unloading
    [InlineData(3, true, 1)]
    [InlineData(7, true, 1)]
    [InlineData(3, false, 0)]
    public void UnloadingEmptiesTheTruckAndCountsOnlyAtTheDumpSiteAfterTheShowroomWait(int level, bool atDumpSite, int counted)
    {
        var s = Start(level, steps: 2);
        var snow = level == 7 ? s.Mud1 : s.Mud;
        var heap = level == 7 ? s.Cycle.OutsideMudOBj1! : s.Cycle.OutsideMudOBj!;
        var puff = level == 7 ? s.Cycle.TruckEmptyParticals1! : s.Cycle.TruckEmptyParticals!;
        // The level starts with the truck full, its snow at the full pose, taking no loads.
        Assert.True(snow.ActiveSelf);
        Assert.Equal(s.Cycle.MudPosition[4]!.Position, snow.Transform.Position);
        Assert.True(G.TruckisFull && !G.TruckisEmpty);
        Assert.False(s.Cycle.TruckCol!.ActiveSelf);
        G.SuccessCondition = atDumpSite;
        G.TruckEmptyAngle = true;
        s.Frame();
        Assert.True(G.TruckisEmpty && !G.TruckisFull);
        Assert.True(heap.ActiveSelf && puff.ActiveSelf);
        // The load slides off a pose a second while the heap grows.
        foreach (int k in (int[])[0, 1, 2])
        {
            Assert.Equal(s.Cycle.MudPosition[3 - k]!.Position, snow.Transform.Position);
            Assert.Equal(s.Cycle.OutsideMudPosition[k]!.Position, heap.Transform.Position);
            s.Host.RunSeconds(1f);
        }
        Assert.Equal(s.Cycle.MudPosition[0]!.Position, snow.Transform.Position);
        // Step 5 lands 3.05 s in; the count comes 5 s of showroom and 2 s later.
        s.Host.RunSeconds(0.1f);
        Assert.False(snow.ActiveSelf || puff.ActiveSelf);
        Assert.Equal(s.Cycle.OutsideMudPosition[3]!.Position, heap.Transform.Position);
        Assert.Null(heap.Transform.Parent);
        Assert.Equal(ChaseCamera.WheelMode, s.Chase.Mode);
        Assert.Null(s.Chase.Target);
        // The count is due at 3.05 + 5 + 2 = 10.05 s. This wait ends at about 9.9 s, with both
        // steps still open, and the next at about 10.3 s.
        s.Host.RunSeconds(6.8f);
        Assert.Equal(2, s.Goals.Enemies);
        s.Host.RunSeconds(0.4f);
        Assert.Equal(2 - counted, s.Goals.Enemies);
        Assert.Equal(counted, s.Host.LogLines.Count("Mission Success"));
        // The cycle clears the angle flag only when it counts; away from the dump site it stays as
        // the test set it.
        Assert.Equal(!atDumpSite, G.TruckEmptyAngle);
        // An empty truck raised again starts nothing more.
        G.TruckEmptyAngle = true;
        // Twelve seconds covers a whole unloading with its waits, so a second count would have
        // appeared.
        s.Host.RunSeconds(12f);
        Assert.True(G.TruckisEmpty && !G.TruckisFull);
        Assert.Equal(2 - counted, s.Goals.Enemies);
    }

    /// <summary>
    /// The bucket's world position is far from its local one, so digging by world coordinates would
    /// miss the sample. Rows with the bucket out of the ground expect no change at all.
    /// </summary>
    [Theory]
    // level (2: the excavator's bucket, 8: the loader's), block size, the bucket in the ground
    [InlineData(2, 4, true)]
    [InlineData(8, 10, true)]
    [InlineData(2, 4, false)]
    [InlineData(8, 10, false)]
    public void TheBucketDigsWhereItIsOnATerrainAwayFromTheOrigin(int level, int size, bool inGround)
    {
        var at = new Vector3(200f, -3f, -100f);
        var s = Start(level, terrainAt: at);
        // The loader's digging position uses the same transform, so one move serves both levels.
        s.Cycle.diggerPosition1 = s.Bucket;
        s.Bucket.Position = at + new Vector3(16f, 2f, 48f);
        var data = s.Cycle.myTerrain!.TerrainData!;
        // The second sample has x and z swapped; it must stay untouched, which catches an index
        // taken in the wrong order.
        float under = data.GetHeight(16, 48), across = data.GetHeight(48, 16);
        if (level == 8)
        {
            G.LoaderbucketinGround = inGround;
        }
        else
        {
            // The excavator digs only while the stick moves; the loader needs no such flag here.
            // No fill angle is set, so the bucket never fills and digging goes on in each frame.
            G.bucketinGround = inGround;
            G.bucketMoved = true;
        }
        s.Frame(4);
        if (!inGround)
        {
            Assert.Equal(under, data.GetHeight(16, 48));
            return;
        }
        Assert.Equal(new Vector3(16f, 2f, 48f), s.Cycle.pos);
        // Four frames at 0.0005 each make 0.002.
        Assert.Equal(under - 0.002f, data.GetHeight(16, 48), 4);
        // The block is the brush's and no wider.
        Assert.Equal(under, data.GetHeight(16 + size, 48));
        Assert.Equal(across, data.GetHeight(48, 16));
    }

    [Theory]
    // level, which of the three terrains are on (the town's, the second site's, the loader's road);
    // the loading levels leave the third as the scene has it (on here)
    [InlineData(0, true, false, false)]
    [InlineData(2, true, false, true)]
    [InlineData(3, false, false, false)]
    [InlineData(4, false, true, false)]
    [InlineData(5, false, true, false)]
    [InlineData(6, false, true, true)]
    [InlineData(7, false, false, false)]
    [InlineData(8, false, false, true)]
    public void EachLevelStartsWithItsOwnTerrainsOn(int level, bool first, bool second, bool third)
    {
        var s = Start(level);
        // The order is that of the Terrain array, so level 6 expects the first off and the other
        // two on. Levels 3 and 7 have no terrain on, since the truck there starts full and is only
        // unloaded.
        Assert.Equal([first, second, third], s.Cycle.Terrain.Select(t => t!.SceneObject.ActiveSelf));
        // The collider that takes loads is on just at the two loading levels.
        Assert.Equal(level is 2 or 6, s.Cycle.TruckCol!.ActiveSelf);
    }
}
