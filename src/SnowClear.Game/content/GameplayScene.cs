/*
 * Assembles the one scene that all levels share. Build makes the map, HUD and machines, places the
 * machines for the current level, then adds the camera, rigs and on-screen controls, and hands
 * these to an ExcavatorManager and a RaiseLowerTerrain on one manager object. BuildFlow comes
 * last, because it wires buttons to that manager: it adds the dialogs, timer and objectives and
 * makes one inactive root per level. The order in Build matters, since later steps take objects
 * that earlier ones return.
 */
using System.Numerics;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.Minimap;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content;

/// <summary>
/// The gameplay scene: the map, the three machines with their rigs, the level bootstrap, the load
/// cycle, the level flow and its screens. Every level is played here; the level index chooses what
/// is switched on.
/// </summary>
public static class GameplayScene
{
    public const string Name = "GamePlay";
    /// <summary>
    /// Sizes the level roots and the objectives in BuildFlow, so valid level indices run from 0 to
    /// 14 and Goal has to give a step count for each of them.
    /// </summary>
    public const int LevelCount = 15;

    /// <summary>
    /// Each read makes a new definition around the same Build method.
    /// </summary>
    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        // One palette is shared by the map, the machines, the snow objects and the road route.
        var p = new Palette();
        // Physics in step with 60 fps frames, so driving machines move smoothly every frame.
        scene.Runtime.Time.FixedDeltaTime = 1f / 60f;
        var map = GameplayMap.Build(scene, p);
        var hud = GameplayHud.Build(scene);
        // The weather picked on the mode screen.
        var weather = scene.CreateObject("Weather");
        weather.AddComponent<SkyEnvironmentSwitcher>();
        weather.AddComponent<ChangeEnviroment>();
        int level = GlobalScripts.CurrLevelIndex;

        var excavator = MachineModels.Excavator(scene, p);
        var truck = MachineModels.Truck(scene, p);
        var loader = MachineModels.Loader(scene, p);
        MachineRigs.MakeDrivable(scene, excavator, truck, loader);
        MachineSounds.Wire(scene, excavator, truck, loader);
        TrackStripes.Wire(excavator);
        // Already where the level starts them: the working rigs take the machines' headings
        // before the level set-up places them.
        var levelStart = LevelTable.Starts[Math.Clamp(level, 0, LevelTable.Starts.Length - 1)];
        // The start was picked with a clamped index, so a level beyond the table uses the last
        // entry and a negative one the first.
        Place(excavator.Root, levelStart.Excavator);
        Place(truck.Root, levelStart.Truck);
        // A level without a loader start puts the loader at the truck's pose, so the machine still
        // gets a defined position and heading.
        Place(loader.Root, levelStart.Loader ?? levelStart.Truck);

        var manager = scene.CreateObject("Excavator manager");
        manager.Tag = "ExcavatorManager";

        // The chase camera draws while driving; the rigs' cameras (deeper) while working.
        var vehicleCamera = scene.CreateObject("Vehicle camera");
        // The tag makes this the scene's main camera; the chase and showroom scripts below sit on
        // the same object and both work with it.
        vehicleCamera.Tag = Camera.MainCameraTag;
        vehicleCamera.Transform.Position = new Vector3(0f, 12f, -60f);
        var camera = vehicleCamera.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 600f;
        var chase = vehicleCamera.AddComponent<ChaseCamera>();
        var showroom = vehicleCamera.AddComponent<ShowroomCamera>();
        vehicleCamera.AddComponent<AudioSource>();

        var rigs = MachineRigs.BuildRigs(scene, excavator, truck, loader, level);

        // Driving controls, all under one group that driving mode shows and working mode hides.
        var driving = DrivingHud.Build(scene);
        var vehicleCanvasRoot = driving.Canvas;
        var driveHud = scene.CreateObject("Driving controls", vehicleCanvasRoot);
        driveHud.AddComponent<UiRect>().Stretch();
        // SetParent changes the child list, so the loop walks a copy. The group itself is skipped,
        // as it cannot become its own parent. Dropping the world pose keeps each control's local
        // layout values under the stretched group.
        foreach (var child in vehicleCanvasRoot.Transform.Children.ToArray())
        {
            if (child != driveHud.Transform)
            {
                child.SetParent(driveHud.Transform, keepWorldPose: false);
            }
        }
        var minimap = driving.Minimap.SceneObject;
        var pedals = driving.Pedals;
        var arrows = driving.ModeGroups[0];
        TownMap.Paint(driving.Minimap, map);

        // Each machine's working controls: on screen sticks and the keys that do the same.
        // Under the dialogs (10), over the world.
        var excavatorHud = WorkingModeHud.Build(scene, sortOrder: 2).Canvas.SceneObject;
        var truckHud = WorkingModeHud.BuildTruck(scene, sortOrder: 2).Canvas.SceneObject;
        var loaderHud = WorkingModeHud.BuildLoader(scene, sortOrder: 2).Canvas.SceneObject;
        // All three start hidden; each one goes into the object list of its own machine further
        // down.
        foreach (var working in new[] { excavatorHud, truckHud, loaderHud })
        {
            working.SetActive(false);
        }

        // Covers levels 0 to 8 only, so LevelTable.Starts needs at least nine entries. Levels from
        // 9 up have no entry here and get their start from the Place calls above.
        var levels = new ExcavatorManager.Positions[9];
        for (int i = 0; i < levels.Length; i++)
        {
            var start = LevelTable.Starts[i];
            levels[i] = new ExcavatorManager.Positions
            {
                UsingExcavatorPosition = true,
                UsingTruckPosition = true,
                UsingWheelLoaderPosition = start.Loader != null,
                ExcavatorPosition = PoseNode(scene, $"Excavator start {i}", start.Excavator),
                TruckPosition = PoseNode(scene, $"Truck start {i}", start.Truck),
                WheelLoaderPosition = start.Loader is { } l ? PoseNode(scene, $"Loader start {i}", l) : null,
            };
        }
        // Lies 4 units from the dump site towards negative x, turned by 90 degrees; both success
        // positions of the manager use this one node.
        var dumpSpot = PoseNode(scene, "Dump spot", new LevelTable.Pose(GameplayMap.DumpSite + new Vector3(-4f, 0f, 0f), 90f));

        var excavatorManager = new ExcavatorManager
        {
            Levels = levels,
            VehicleCamera = vehicleCamera,
            VehicleCanvas = vehicleCanvasRoot,
            MiniMap = minimap,
            Excavator = excavator.Root,
            truck = truck.Root,
            Loader = loader.Root,
            DriveObjs = [driveHud, minimap, pedals, arrows],
            ExcavatorObjs = [excavatorHud, scene.CreateObject("Excavator hint", hud.Hud), rigs.Excavator],
            TruckObjs = [truckHud, rigs.Truck],
            LoaderObjs = [rigs.Loader, loaderHud],
            DriveUIbtn = hud.DriveButton,
            ExcavatorUIbtn = hud.ExcavatorButton,
            TruckUIbtn = hud.TruckButton,
            LoaderUIbtn = hud.LoaderButton,
            levelfourSuccessPosition = dumpSpot,
            levelEightSuccessPosition = dumpSpot,
            TuchText = hud.TouchHint,
        };
        // Added only after the initializer has filled every reference, so the component never
        // joins the scene half set up.
        manager.AddComponent(excavatorManager);
        manager.AddComponent(new DrivingGate
        {
            machines = [excavator.Root.GetComponent<VehicleController>(), truck.Root.GetComponent<VehicleController>(), loader.Root.GetComponent<VehicleController>()],
        });

        var snow = MachineRigs.BuildSnowObjects(scene, p, excavator, truck, hud.Hud);
        // One load cycle serves two digging machines: the plain fields take the excavator's bucket
        // sensor and the ones ending in 1 the loader's. It starts on dig site 0, with SmoothArea
        // at 0 to match.
        manager.AddComponent(new RaiseLowerTerrain
        {
            Terrain = map.DigSites,
            myTerrain = map.DigSites[0],
            SmoothArea = 0,
            Diggerposition = excavator.BucketSensor.Transform,
            diggerPosition1 = loader.BucketSensor.Transform,
            MudOBJ = snow.TruckLoad,
            MudOBJ1 = snow.TruckLoad1,
            TruckCol = snow.TruckCollider,
            BucketMud = snow.BucketLoad,
            BucketMud1 = snow.BucketLoad1,
            OutsideMudOBj = snow.GroundHeap,
            OutsideMudOBj1 = snow.GroundHeap1,
            MudPosition = snow.LoadPoses,
            OutsideMudPosition = snow.HeapPoses,
            FilledText = snow.LoadLabels,
            particals = snow.DropPuffs,
            TruckEmptyParticals = snow.UnloadPuff,
            TruckEmptyParticals1 = snow.UnloadPuff1,
        });
        // Both bucket sensors point back at the manager object, which carries the load cycle added
        // just above.
        foreach (var sensor in new[] { excavator.BucketSensor, loader.BucketSensor })
        {
            sensor.AddComponent(new Digger { Position = manager });
        }
        // The route takes the third dig site, so the map has to supply at least three.
        RoadRoute.Build(scene, p, map.DigSites[2], excavator, truck, loader, level);

        // Must follow the AddComponent calls on the manager, because BuildFlow fetches the
        // ExcavatorManager from it without a null check.
        BuildFlow(scene, hud, manager, vehicleCanvasRoot, showroom);
    }

    /// <summary>The level flow: play, pause, dialogs, countdown, objectives and the briefing.</summary>
    private static void BuildFlow(Scene scene, GameplayHud hud, SceneObject manager, SceneObject vehicleCanvas, ShowroomCamera showroom)
    {
        var flow = scene.CreateObject("Level flow");
        // Ignoring pause keeps clicks and jingles audible while the game is paused.
        flow.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        var click = AudioSynth.UiClick("click");
        // Success plays four rising tones and failure three falling ones; the click is the same
        // clip that the game manager uses.
        var dialogs = new GameDialogs
        {
            successPanel = hud.SuccessPanel,
            failedPanel = hud.FailedPanel,
            pausedPanel = hud.PausedPanel,
            ExcavatorManager = manager,
            PauseBtn = hud.PauseButton,
            vehicleCanvas = vehicleCanvas,
            buttonSound = click,
            lvlComplete = AudioSynth.Sequence("level complete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.16f),
            lvlFail = AudioSynth.Sequence("level failed", [392f, 329.63f, 261.63f], 0.22f),
        };
        flow.AddComponent(dialogs);
        var gameManager = new GameManager1
        {
            PlayButton = hud.PlayButton,
            ContinueBtn = hud.ContinueButton,
            ratePanel = hud.RatePanel,
            buttonSound = click,
        };
        flow.AddComponent(gameManager);
        flow.AddComponent<FocusPause>();
        flow.AddComponent(new TimeController { timecounterText = hud.Clock, TimeUptext = hud.TimeUp, timeToCompleteLevels = LevelTable.TimeLimits });

        // The snow-clearing levels have no intro: it ends in their first frame, before the
        // briefing reads the size of the goal.
        var intro = flow.AddComponent(new LevelIntro { Duration = 0f }) as LevelIntro;

        // Index i stands for level i in both arrays. A level's checkpoint and steps are children
        // of its root, so they stay inactive until that root is switched on.
        var levelRoots = new SceneObject[LevelCount];
        var objectives = new ObjectiveCounter.Level[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var root = scene.CreateObject($"Level {i}");
            root.SetActive(false);
            levelRoots[i] = root;
            objectives[i] = new ObjectiveCounter.Level { All = [Goal(scene, root, i)] };
        }
        // Each level has exactly one objective, and its steps are what is counted. The intro made
        // above is passed in, so it has to exist by now.
        flow.AddComponent(new ObjectiveCounter { AllObjectives = objectives, toFade = hud.Fade, levelIntro = intro });
        flow.AddComponent(new LevelManger { ActiveLevels = levelRoots, textStatment = hud.Briefing, texttarget = hud.Counter });

        var b = hud.Buttons;
        var em = manager.GetComponent<ExcavatorManager>()!;
        // The showroom camera is switched off before the game starts, since it shares its object
        // with the chase camera and would compete with it for the view.
        b["play"].OnClick.AddListener(() =>
        {
            hud.PlayButton.SetActive(false);
            showroom.Enabled = false;
            gameManager.StartGame();
        });
        b["pause"].OnClick.AddListener(gameManager.OnTapPause);
        b["resume"].OnClick.AddListener(gameManager.OnTapResume);
        // The restart buttons of the pause, success and failure panels share one handler, as do
        // the home buttons below. The keys have to match the names GameplayHud gives its buttons.
        foreach (var key in new[] { "pause restart", "success restart", "failed restart" })
        {
            b[key].OnClick.AddListener(gameManager.OnTapRestart);
        }
        foreach (var key in new[] { "pause home", "success home", "failed home" })
        {
            b[key].OnClick.AddListener(gameManager.OnTapMain);
        }
        b["next"].OnClick.AddListener(gameManager.OnTapNext);
        // The game manager is told first in every case; the rating call follows only when an ads
        // instance is live.
        b["rate"].OnClick.AddListener(() =>
        {
            gameManager.OnRated();
            if (VornikAds.HasLiveInstance)
            {
                VornikAds.Instance?.RateUs();
            }
        });
        b["later"].OnClick.AddListener(gameManager.OnLater);
        b["drive"].OnClick.AddListener(em.OnDrive);
        b["excavator"].OnClick.AddListener(em.OnExcavator);
        b["truck"].OnClick.AddListener(em.OnTruck);
        b["loader"].OnClick.AddListener(em.OnLoader);
    }

    /// <summary>
    /// A level's goal: the checkpoint of a driving level, or one step that the load cycle counts;
    /// the dump-site levels count the arrival and the unloading.
    /// </summary>
    private static ObjectiveCounter.Objective Goal(Scene scene, SceneObject levelRoot, int level)
    {
        // The checkpoint, where a level has one, is always the first step and counts towards the
        // total below.
        var steps = new List<ObjectiveCounter.AssociatedObject>();
        if (LevelTable.CheckpointOf(level) is { } at)
        {
            steps.Add(new ObjectiveCounter.AssociatedObject { AObject = Checkpoint(scene, levelRoot, at) });
        }
        // Cases are tried from the top, so 3 and 7 get 2 before the range up to 8 gives 1. Within
        // the 15 levels only 14 reaches the last case, which gives 15.
        int count = level switch
        {
            3 or 7 => 2,
            <= 8 => 1,
            9 => 30,
            10 => 2,
            11 => 4,
            12 => 6,
            13 => 10,
            _ => 15,
        };
        // Fills up with empty nodes that only serve to be counted. A level with a checkpoint and a
        // count of 2 gets one node, "Step 1"; with a count of 1 the loop does not run.
        while (steps.Count < count)
        {
            steps.Add(new ObjectiveCounter.AssociatedObject { AObject = Node(scene, $"Step {steps.Count}", levelRoot, Vector3.Zero) });
        }
        return new ObjectiveCounter.Objective { type = ObjectiveCounter.ObjectiveTypes.Kill, AsociatedObjects = [.. steps] };
    }

    /// <summary>
    /// The gate's centre is lifted by 2, half the height of its trigger, so the 8 by 4 by 8 box
    /// stands on the given point instead of sinking into it. The marker sits 1.9 below that centre,
    /// just above the ground point.
    /// </summary>
    private static SceneObject Checkpoint(Scene scene, SceneObject levelRoot, Vector3 at)
    {
        var gate = Node(scene, "Site checkpoint", levelRoot, at + new Vector3(0f, 2f, 0f));
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 4f, 8f) });
        gate.AddComponent<Checkpoint>();
        var marker = new Material("Checkpoint", new Color(0.2f, 0.85f, 0.35f, 0.28f));
        Part(scene, "Marker", gate, Meshes.UnitCylinder, marker, new Vector3(0f, -1.9f, 0f), scale: new Vector3(8f, 0.2f, 8f));
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns put the poles at (4, 0), (0, 4), (-4, 0) and (0, -4) in x and z, the
            // middle of each side of the trigger.
            float a = i * MathF.PI / 2f;
            Part(scene, "Flag pole", gate, Meshes.UnitCylinder, marker, new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f), scale: new Vector3(0.15f, 4f, 0.15f));
        }
        // While the gate is inactive, its marker is not drawn and its trigger cannot fire.
        gate.SetActive(false);
        return gate;
    }

    /// <summary>
    /// Sets yaw only; any pitch or roll the machine had is reset to zero.
    /// </summary>
    private static void Place(SceneObject machine, LevelTable.Pose pose)
    {
        machine.Transform.Position = pose.Position;
        machine.Transform.EulerAngles = new Vector3(0f, pose.Yaw, 0f);
    }

    /// <summary>
    /// Makes an empty node without a parent whose transform carries the pose, for components that
    /// expect a Transform instead of a table entry.
    /// </summary>
    private static Transform PoseNode(Scene scene, string name, LevelTable.Pose pose)
        => Node(scene, name, null, pose.Position, new Vector3(0f, pose.Yaw, 0f)).Transform;
}
