/*
 * Checks how ExcavatorManager sets up nine levels for an excavator, a truck and a wheel loader,
 * and how it switches between driving and working. Start resets the static game state in G,
 * chooses the level, builds a small scene and steps the headless host once, so the manager's
 * set-up has run before a test looks. Tests then call the manager directly or let simulated
 * seconds pass, and read the result from components, buttons and G. Because Start resets G, a test
 * must set its own flags after calling it.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Machines;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Machines;

/// <summary>
/// G is static, so tests running side by side would overwrite each other's level and flags. xUnit
/// runs the classes of one collection one after another, and LoadCycleTests is in this collection
/// too.
/// </summary>
[Collection("Statics")]
public class ExcavatorManagerTests
{
    /// <summary>The gameplay objects the manager works on, laid out as a level designer would.</summary>
    private sealed class Level
    {
        public required HeadlessHost Host;
        public required ExcavatorManager M;
        public required VehicleController Excavator, Truck, Loader;
        public required ChaseCamera Chase;
        public required ShowroomCamera Showroom;
        public required DrivingControls Controls;
        public required FreeLookCam1 ExcavatorArm, TruckBed;
        public required FreeLookCam ExcavatorCab;

        /// <summary>
        /// Reads the object's own flag, and a null object counts as not shown.
        /// </summary>
        public bool Shown(SceneObject? o) => o != null && o.ActiveSelf;
        /// <summary>
        /// Gives one letter per visible button in the fixed order D, E, T, L, so one string
        /// comparison also proves that the other buttons are hidden. An empty string means that
        /// none is shown.
        /// </summary>
        public string Buttons => string.Concat(
            Shown(M.DriveUIbtn) ? "D" : "", Shown(M.ExcavatorUIbtn) ? "E" : "", Shown(M.TruckUIbtn) ? "T" : "", Shown(M.LoaderUIbtn) ? "L" : "");
    }

    /// <summary>
    /// Builds the scene for one level index from 0 to 8 and returns it after the first step. The
    /// default driveSetting of 2 is the one with which OnDrive brings back the steering wheel.
    /// </summary>
    private static Level Start(int level, int driveSetting = 2)
    {
        // The reset comes first so that it cannot wipe the level and drive setting written next.
        // Both must be in place before the host steps and the manager reads them.
        G.ResetForTests();
        G.CurrLevelIndex = level;
        G.DriveSetting = driveSetting;
        // Filled inside the scene callback and read after it, hence the null-forgiving use further
        // down.
        ExcavatorManager? m = null;
        var host = TestHost.With(scene =>
        {
            // The name matters: the level test compares it with currentplayer.Name.
            SceneObject Machine(string name, bool tracked)
            {
                var o = scene.CreateObject(name);
                o.AddComponent(new VehicleController { Tracked = tracked });
                return o;
            }
            // Makes a start pose on the x axis, turned by yaw degrees about the vertical.
            SceneObject Node(string name, float x, float yaw)
            {
                var n = scene.CreateObject(name);
                n.Transform.Position = new Vector3(x, 0, 0);
                n.Transform.EulerAngles = new Vector3(0, yaw, 0);
                return n;
            }
            // Builds the holder, pivot and camera chain and sets exactly one of the two mode
            // flags. Auto-targeting is off, so the look angle changes only through what the test
            // sets going.
            FreeLookCam1 Rig(SceneObject holder, bool truckMode)
            {
                var pivot = scene.CreateObject("Pivot", holder);
                scene.CreateObject("Cam", pivot).AddComponent<Camera>();
                return (FreeLookCam1)holder.AddComponent(new FreeLookCam1 { m_AutoTargetPlayer = false, checkfortruckonly = truckMode, checkforExcavatoronly = !truckMode });
            }

            // The machines stand on their wheels, on the ground.
            scene.CreateObject("Ground").AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Center = new Vector3(0f, -0.5f, 0f) });
            var camera = scene.CreateObject("VehicleCamera");
            camera.AddComponent<ChaseCamera>();
            // Starts disabled, so that finding it enabled after LevelSuccess proves that the
            // manager switched it on.
            camera.AddComponent(new ShowroomCamera { Enabled = false });
            var canvas = scene.CreateObject("VehicleCanvas");
            canvas.AddComponent<DrivingControls>();
            canvas.AddComponent<SteeringModeSelector>();

            // This one object carries both the arm camera and the cab camera. It must stay third
            // in ExcavatorObjs, as the truck rig must stay second in TruckObjs, because Start
            // fetches the cameras by those indexes.
            var excavatorRigs = scene.CreateObject("ExcavatorRigs");
            Rig(excavatorRigs, truckMode: false);
            excavatorRigs.AddComponent(new FreeLookCam { m_AutoTargetPlayer = false });
            var truckRig = scene.CreateObject("TruckRig");
            Rig(truckRig, truckMode: true);
            var loaderRig = scene.CreateObject("LoaderRig");
            Rig(loaderRig, truckMode: false);

            var levels = new ExcavatorManager.Positions[9];
            for (int i = 0; i < 9; i++)
            {
                // Poses are spread by level so that a wrong level shows up as a wrong position.
                // Level 3 puts the excavator at x = 30, the truck at 35 and the loader's pose at
                // 37. Only level 8 uses the loader's pose.
                levels[i] = new ExcavatorManager.Positions
                {
                    UsingExcavatorPosition = true,
                    UsingTruckPosition = true,
                    UsingWheelLoaderPosition = i == 8,
                    ExcavatorPosition = Node($"E{i}", 10 * i, 30).Transform,
                    TruckPosition = Node($"T{i}", (10 * i) + 5, 60).Transform,
                    WheelLoaderPosition = Node($"L{i}", (10 * i) + 7, 90).Transform,
                };
            }
            m = new ExcavatorManager
            {
                Levels = levels,
                VehicleCamera = camera,
                VehicleCanvas = canvas,
                Excavator = Machine("Excavator", tracked: true),
                truck = Machine("Truck", tracked: false),
                Loader = Machine("Wheel Loader", tracked: false),
                DriveObjs = [scene.CreateObject("DriveHud0"), scene.CreateObject("DriveHud1"), scene.CreateObject("Pedals"), scene.CreateObject("Arrows")],
                ExcavatorObjs = [scene.CreateObject("ExcHud0"), scene.CreateObject("ExcHud1"), excavatorRigs],
                TruckObjs = [scene.CreateObject("TruckHud0"), truckRig],
                LoaderObjs = [loaderRig],
                DriveUIbtn = scene.CreateObject("DriveBtn"),
                ExcavatorUIbtn = scene.CreateObject("ExcavatorBtn"),
                TruckUIbtn = scene.CreateObject("TruckBtn"),
                LoaderUIbtn = scene.CreateObject("LoaderBtn"),
                TuchText = scene.CreateObject("TouchHint"),
            };
            var managerObject = scene.CreateObject("Manager");
            managerObject.Tag = "ExcavatorManager";
            // Added with its fields already filled, so the first step finds the whole level in
            // place.
            managerObject.AddComponent(m);
        });
        host.Step();
        var chaseCam = m!.VehicleCamera!;
        return new Level
        {
            Host = host,
            M = m,
            Excavator = m.Excavator!.GetComponent<VehicleController>()!,
            Truck = m.truck!.GetComponent<VehicleController>()!,
            Loader = m.Loader!.GetComponent<VehicleController>()!,
            Chase = chaseCam.GetComponent<ChaseCamera>()!,
            Showroom = chaseCam.GetComponent<ShowroomCamera>()!,
            Controls = m.VehicleCanvas!.GetComponent<DrivingControls>()!,
            ExcavatorArm = m.ExcavatorObjs[2]!.GetComponent<FreeLookCam1>()!,
            ExcavatorCab = m.ExcavatorObjs[2]!.GetComponent<FreeLookCam>()!,
            TruckBed = m.TruckObjs[1]!.GetComponent<FreeLookCam1>()!,
        };
    }

    /// <summary>
    /// The inputs string has one sign per machine, so "-++" means that the excavator ignores the
    /// player while truck and loader listen. The loader reads + in every row, even where its object
    /// is inactive.
    /// </summary>
    [Theory]
    // level, controlled, driving, buttons shown, inputs (excavator, truck, loader), loader active
    [InlineData(0, "Truck", true, "", "-++", false)]
    [InlineData(1, "Excavator", true, "E", "+-+", false)]
    [InlineData(2, "Excavator", false, "D", "+-+", false)]
    [InlineData(3, "Truck", true, "", "-++", false)]
    [InlineData(4, "Truck", true, "", "-++", false)]
    [InlineData(5, "Excavator", true, "E", "+-+", false)]
    [InlineData(6, "Excavator", false, "D", "--+", false)]
    [InlineData(7, "Truck", true, "", "-++", false)]
    [InlineData(8, "Wheel Loader", true, "L", "--+", true)]
    public void EachLevelStartsWithItsMachinesModeCameraAndButtons(int level, string controlled, bool driving, string buttons, string inputs, bool loaderActive)
    {
        var l = Start(level);
        Assert.Equal(controlled, l.M.currentplayer!.Name);
        Assert.True(l.M.Excavator!.ActiveSelf && l.M.truck!.ActiveSelf);
        Assert.Equal(loaderActive, l.M.Loader!.ActiveSelf);
        Assert.Equal(driving, G.OnDrive);
        Assert.Equal(buttons, l.Buttons);
        Assert.Equal(inputs, string.Concat(new[] { l.Excavator, l.Truck, l.Loader }.Select(v => v.TakesPlayerInput ? "+" : "-")));
        Assert.Same(l.M.currentplayer, l.Chase.Target);
        Assert.Same(l.M.currentplayer.Transform, l.Showroom.Target);
        // While driving, every drive object must be on and at least one excavator object off; in
        // working mode it is the other way round.
        Assert.Equal(driving, l.M.DriveObjs.All(o => o!.ActiveSelf));
        Assert.Equal(!driving, l.M.ExcavatorObjs.All(o => o!.ActiveSelf));
        // This log line is expected at level 0 and must be absent at the others.
        Assert.Equal(level == 0, l.Host.HasLogged("lllllllllllllllllllllllllllllllllllllll"));

        // Every machine stands at its level's start pose.
        Assert.Equal(new Vector3(10 * level, 0, 0), l.M.Excavator.Transform.Position);
        Assert.Equal(new Vector3((10 * level) + 5, 0, 0), l.M.truck.Transform.Position);
        Assert.Equal(60f, l.M.truck.Transform.EulerAngles.Y, 2);
        // The loader's pose is used at level 8 alone, where x is 10 * 8 + 7 = 87.
        if (level == 8)
        {
            Assert.Equal(new Vector3(87, 0, 0), l.M.Loader.Transform.Position);
        }
    }

    /// <summary>
    /// Level 3 is the row where the truck itself is driven: its engine runs, with a lower top speed
    /// and brake torque. In the other rows the engine is off, and at levels 2 and 6 its volume is 0
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(1, false, 40f, 3000f, 1f)]
    [InlineData(2, false, 40f, 3000f, 0f)]
    [InlineData(3, true, 20f, 1000f, 1f)]
    [InlineData(6, false, 40f, 3000f, 0f)]
    public void TheTruckIsParkedSilencedOrLimitedAsTheLevelNeeds(int level, bool engine, float maxSpeed, float brakeTorque, float volume)
    {
        var l = Start(level);
        Assert.Equal(engine, l.Truck.EngineRunning);
        Assert.Equal(maxSpeed, l.Truck.MaxSpeed);
        Assert.Equal(brakeTorque, l.Truck.BrakeTorque);
        Assert.Equal(volume, l.Truck.MaxEngineVolume);
    }

    [Fact]
    public void LoaderLevelFramesTheLoaderAndLimitsIt()
    {
        var l = Start(8);
        Assert.Equal(10f, l.Loader.MaxSpeed);
        Assert.Equal((7.5f, 5.4f), (l.Loader.ChaseCameraDistance, l.Loader.ChaseCameraHeight));
        Assert.Equal(38f, l.Chase.ThirdPersonPitch);
        // The distance was set on the loader; the chase camera shows it after one more step.
        l.Host.Step();
        Assert.Equal(7.5f, l.Chase.Distance);
    }

    /// <summary>
    /// Samples a tenth of a second either side of the two-second mark, then at 6.1 s for the hint.
    /// Level 6 goes through the same delay but ends on other orbit angles.
    /// </summary>
    [Fact]
    public void ExcavatorLevelsPresetTheOrbitTwoSecondsInAndTheTouchHintGoesAfterSix()
    {
        var l = Start(2);
        Assert.Equal(15f, l.Excavator.ChaseCameraDistance);
        l.Host.RunSeconds(1.9f);
        Assert.Equal(0f, l.Chase.OrbitX);
        l.Host.RunSeconds(0.2f);
        Assert.Equal((173f, 4f), (l.Chase.OrbitX, l.Chase.OrbitY));
        Assert.True(l.M.TuchText!.ActiveSelf);
        l.Host.RunSeconds(4f);
        Assert.False(l.M.TuchText.ActiveSelf);

        // A second Start resets G, so the first level's objects must not be used from here on.
        var six = Start(6);
        six.Host.RunSeconds(2.1f);
        Assert.Equal((222f, 21f), (six.Chase.OrbitX, six.Chase.OrbitY));
    }

    /// <summary>
    /// The excavator starts at yaw 30 and is turned to 120, so a look angle of 120 can only come
    /// from the resync. After the second turn, to 200, the arm must still read 120, because
    /// firstime is already false.
    /// </summary>
    [Fact]
    public void OnlyTheFirstWorkingModeEntryResyncsToTheMachinesOwnHeading()
    {
        var l = Start(1);
        l.M.Excavator!.Transform.EulerAngles = new Vector3(0, 120, 0);
        l.M.OnExcavator();
        Assert.False(G.OnDrive);
        Assert.Equal(120f, l.ExcavatorArm.m_LookAngle, 2);
        Assert.Equal(120f, l.ExcavatorCab.m_LookAngle, 2);
        Assert.False(l.M.firstime);
        Assert.Equal("D", l.Buttons);
        // Working mode forces button steering on the controls but leaves the stored setting alone,
        // which lets OnDrive restore it.
        Assert.Equal(SteeringMode.Buttons, l.Controls.Steering);
        Assert.Equal(2, G.DriveSetting);

        // Later entries follow the rig's own arm (none here) and leave the heading alone.
        l.M.OnDrive();
        Assert.True(G.OnDrive);
        Assert.Equal("E", l.Buttons);
        Assert.Equal(SteeringMode.SteeringWheel, l.Controls.Steering);
        l.M.Excavator.Transform.EulerAngles = new Vector3(0, 200, 0);
        l.M.OnExcavator();
        Assert.Equal(120f, l.ExcavatorArm.m_LookAngle, 2);
    }

    /// <summary>
    /// OnExcavator puts the controls on Buttons, and OnDrive then decides whether to change them
    /// back. With setting 2 the wheel returns; with 3 the controls stay on Buttons, although
    /// DriveSetting still holds 3.
    /// </summary>
    [Theory]
    [InlineData(1, SteeringMode.Buttons)]
    [InlineData(3, SteeringMode.Buttons)]
    [InlineData(0, SteeringMode.Buttons)]
    [InlineData(2, SteeringMode.SteeringWheel)]
    public void ReturningToDrivingReappliesOnlyButtonOrWheelSteering(int driveSetting, SteeringMode after)
    {
        var l = Start(2, driveSetting);
        l.Controls.ApplySteering((SteeringMode)driveSetting);
        l.M.OnExcavator();
        l.M.OnDrive();
        Assert.Equal(after, l.Controls.Steering);
        Assert.Equal(driveSetting, G.DriveSetting);
    }

    [Fact]
    public void TheSelectorRemembersAModeOnlyWhileDriving()
    {
        var l = Start(1);
        var selector = l.M.VehicleCanvas!.GetComponent<SteeringModeSelector>()!;
        selector.SelectMode(3);
        Assert.Equal((3, SteeringMode.Joystick), (G.DriveSetting, l.Controls.Steering));
        l.M.OnExcavator();
        // In working mode the choice must not reach DriveSetting, which keeps the 3 picked while
        // driving.
        selector.SelectMode(1);
        Assert.Equal(3, G.DriveSetting);
        Assert.Equal(SteeringMode.Buttons, l.Controls.Steering);

        // Pedals and arrows come back with button steering.
        l.M.OnDrive();
        selector.SelectMode(0);
        // Pedals are switched off by hand so that CheckDrive has something to bring back.
        l.M.DriveObjs[2]!.SetActive(false);
        l.M.CheckDrive();
        Assert.True(l.M.DriveObjs[2]!.ActiveSelf);
    }

    /// <summary>
    /// The rows that do not freeze, 2, 3, 6 and 7, are the loading and unloading levels, whose
    /// ending LoadCycleTests follows.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void LevelSuccessFreezesOnlyCheckpointLevels(int level, bool freezes)
    {
        var l = Start(level);
        var machine = l.M.currentplayer!.GetComponent<VehicleController>()!;
        // Taken before the call because freezing is expected to flip the engine from whatever
        // state the level gave it.
        bool engineBefore = machine.EngineRunning;
        l.M.LevelSuccess();
        // Comparing with freezes tests both ways: the brake value must be there when the level
        // freezes and absent when it does not.
        Assert.Equal(freezes, machine.BrakeInput == 20000f);
        Assert.Equal(freezes, l.Showroom.Enabled);
        Assert.Equal(freezes, l.Chase.Target == null);
        Assert.Equal(freezes ? ChaseCamera.WheelMode : ChaseCamera.ChaseMode, l.Chase.Mode);
        Assert.Equal(freezes ? !engineBefore : engineBefore, machine.EngineRunning);
    }

    /// <summary>
    /// The method names count levels from one, the indexes from zero: index 3 goes with Levelfour
    /// and index 7 with LevelEight. The row for index 2 calls the Levelfour method with the flag
    /// set and must still leave the truck alone.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(7, true, true)]
    [InlineData(2, true, false)]
    public void TheFullTruckIsParkedForUnloadingOnlyAtItsDumpSiteLevel(int level, bool atDumpSite, bool parks)
    {
        var l = Start(level);
        var spot = l.Host.Scene.CreateObject("Dump").Transform;
        // The start poses have z = 0, so the truck can only match z = 50 by being moved here. Both
        // success positions share the spot, so the same checks serve either method.
        spot.Position = new Vector3(0, 0, 50);
        l.M.levelfourSuccessPosition = l.M.levelEightSuccessPosition = spot;
        G.SuccessCondition = atDumpSite;
        if (level == 7)
        {
            l.M.LevelEightSuccessPosition();
        }
        else
        {
            l.M.LevelfourSuccessPosition();
        }
        Assert.Equal(parks, l.M.truck!.Transform.Position == spot.Position);
        Assert.Equal(parks, l.Truck.BrakeInput == 2000f && !l.Truck.TakesPlayerInput);
        Assert.Equal(parks, l.M.TruckObjs[1]!.ActiveSelf && !G.OnDrive && !l.M.DriveUIbtn!.ActiveSelf);
    }
}
