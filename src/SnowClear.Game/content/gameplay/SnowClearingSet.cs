using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// The snow-clearing levels' set: the town map, the three machines with their rigs and controls,
/// the level bootstrap, the load cycle and the road route.
/// </summary>
public static class SnowClearingSet
{
    public static GameplayMap.Map BuildWorld(Scene scene, Palette p) => GameplayMap.Build(scene, p);

    /// <summary>The bucket's outline at the right of the excavator's working HUD, coloured by the bucket's angle.</summary>
    private static void ScoopCue(SceneObject hud)
    {
        var box = UiBuilder.Panel(hud, "Scoop cue", new Vector2(1f, 0.5f), new Vector2(-90f, 60f), new Vector2(140f, 120f)).SceneObject;
        Image Bar(string name, Vector2 at, Vector2 size) => UiBuilder.Panel(box, name, new Vector2(0.5f, 0.5f), at, size, ScoopAngleCue.Idle, cornerRadius: 3f);
        var cue = box.AddComponent<ScoopAngleCue>();
        // A bucket seen from the side: back wall, floor, and the short lip.
        cue.outline = [Bar("Scoop cue back", new Vector2(-30f, 15f), new Vector2(8f, 50f)), Bar("Scoop cue floor", new Vector2(0f, -12f), new Vector2(50f, 8f)), Bar("Scoop cue lip", new Vector2(30f, -3f), new Vector2(8f, 26f))];
        cue.label = UiBuilder.Label(box, "Scoop cue label", ScoopAngleCue.IdleText, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(130f, 24f), 16, TextAnchor.MiddleCenter, ScoopAngleCue.Idle);
        // Tight, the working sticks fill the sides: the cue takes the minimap's corner, which working hides.
        UiScaleSetting.Tight(box, new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(140f, 120f));
    }

    public static LevelFrame.ModeSet Build(Scene scene, Palette p, LevelFrame frame, GameplayMap.Map map, int level)
    {
        var hud = frame.Hud;
        var excavator = MachineModels.Excavator(scene, p);
        var truck = MachineModels.Truck(scene, p);
        var loader = MachineModels.Loader(scene, p);
        MachineRigs.MakeDrivable(scene, excavator, truck, loader);
        foreach (var machine in new[] { excavator.Root, truck.Root, loader.Root })
        {
            machine.GetComponent<VehicleController>()!.Snow = map.Snow;
        }
        MachineSounds.Wire(scene, excavator, truck, loader);
        TrackStripes.Wire(excavator);
        // Already where the level starts them: the working rigs take the machines' headings
        // before the level set-up places them.
        var levelStart = StartOf(level);
        Place(excavator.Root, levelStart.Excavator);
        Place(truck.Root, levelStart.Truck);
        Place(loader.Root, levelStart.Loader ?? levelStart.Truck);

        var manager = scene.CreateObject("Excavator manager");
        manager.Tag = "ExcavatorManager";

        // The chase camera draws while driving; the rigs' cameras (deeper) while working.
        var vehicleCamera = scene.CreateObject("Vehicle camera");
        vehicleCamera.Tag = Camera.MainCameraTag;
        vehicleCamera.Transform.Position = new Vector3(0f, 12f, -60f);
        var camera = vehicleCamera.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 600f;
        vehicleCamera.AddComponent<ChaseCamera>();
        vehicleCamera.AddComponent(FieldOfViewSetting.ForChase(camera));
        var showroom = vehicleCamera.AddComponent<ShowroomCamera>();
        // The level loop waits with the clock behind PLAY, and the dialogs stop and resume it.
        GameMusic.Attach(vehicleCamera, GameMusic.LevelLoop, 0.8f);

        var rigs = MachineRigs.BuildRigs(scene, excavator, truck, loader, level);

        // Driving controls, all under one group that driving mode shows and working mode hides.
        var driving = DrivingHud.Build(scene);
        var vehicleCanvasRoot = driving.Canvas;
        var driveHud = scene.CreateObject("Driving controls", vehicleCanvasRoot);
        driveHud.AddComponent<UiRect>().Stretch();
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
        foreach (var working in new[] { excavatorHud, truckHud, loaderHud })
        {
            working.SetActive(false);
        }
        ScoopCue(excavatorHud);

        var starts = StartPositions(scene);
        var dumpSpot = PoseNode(scene, "Dump spot", new Pose(TownSites.DumpSite + new Vector3(-4f, 0f, 0f), 90f));
        var excavatorManager = new ExcavatorManager
        {
            Levels = starts,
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
            TuchText = StartsWorking(level) ? hud.WorkHint : hud.TouchHint,
        };
        manager.AddComponent(excavatorManager);
        manager.AddComponent(new DrivingGate
        {
            machines = [excavator.Root.GetComponent<VehicleController>(), truck.Root.GetComponent<VehicleController>(), loader.Root.GetComponent<VehicleController>()],
        });

        // The road drift is the road job's: as laid out it lies hidden, and only level 8 switches it on.
        map.DigSites[2].SceneObject.SetActive(false);
        var snow = MachineRigs.BuildSnowObjects(scene, p, excavator, truck, hud.Hud);
        var ledger = new SnowLedger();
        if (level is 2 or 3 or 6 or 7 or 8)
        {
            // The working levels keep the count on screen, under the clock: a name and a figure a column.
            var row = UiBuilder.Panel(hud.Hud, "Snow ledger", new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(700f, 30f)).SceneObject;
            var values = new Text?[SnowLedger.HudColumns.Length];
            UiScaleSetting.Tight(row, new Vector2(1f, 1f), new Vector2(-16f, -74f), new Vector2(390f, 58f));
            for (int i = 0; i < values.Length; i++)
            {
                float x = -280f + (i * 140f);
                string column = SnowLedger.HudColumns[i];
                UiBuilder.Label(row, column, Words.Get(Words.Slug("ledger.", column)), new Vector2(0.5f, 0.5f), new Vector2(x - 18f, 0f), new Vector2(86f, 26f), 15, TextAnchor.MiddleRight, new Color(0.78f, 0.84f, 0.95f));
                values[i] = UiBuilder.Label(row, column + " figure", Words.Decimal(0, 1), new Vector2(0.5f, 0.5f), new Vector2(x + 52f, 0f), new Vector2(40f, 26f), 16, TextAnchor.MiddleLeft);
                // Tight, two rows of three under the clock.
                float tx = -126f + (i % 3 * 126f), ty = i < 3 ? 14f : -14f;
                UiScaleSetting.Tight(row.Transform.GetChild(row.Transform.ChildCount - 2).SceneObject, new Vector2(0.5f, 0.5f), new Vector2(tx - 20f, ty), new Vector2(80f, 26f));
                UiScaleSetting.Tight(values[i]!, new Vector2(0.5f, 0.5f), new Vector2(tx + 46f, ty), new Vector2(40f, 26f));
                values[i]!.Bold = true;
            }
            ledger.hudValues = values;
            ledger.hudRow = row;
        }
        manager.AddComponent(ledger);
        manager.AddComponent(new RaiseLowerTerrain
        {
            ledger = ledger,
            SpillHeaps = snow.SpillHeaps,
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
        foreach (var sensor in new[] { excavator.BucketSensor, loader.BucketSensor })
        {
            sensor.AddComponent(new Digger { Position = manager });
        }
        var road = RoadRoute.Build(scene, p, map.DigSites[2], excavator, truck, loader, level);
        GameplayEffects.Build(scene, p, truck, road, level);
        if (level == LevelCatalog.RoadLevel)
        {
            MachineRigs.SnowBox(scene, p, loader);
        }

        // The level opens with the hint of the mode it starts in; the other one stays hidden.
        hud.WorkHint.SetActive(StartsWorking(level));
        hud.TouchHint.SetActive(!StartsWorking(level));

        var b = hud.Buttons;
        b["drive"].OnClick.AddListener(excavatorManager.OnDrive);
        b["excavator"].OnClick.AddListener(excavatorManager.OnExcavator);
        b["truck"].OnClick.AddListener(excavatorManager.OnTruck);
        b["loader"].OnClick.AddListener(excavatorManager.OnLoader);
        return new LevelFrame.ModeSet(manager, manager, vehicleCanvasRoot, () => showroom.Enabled = false);
    }

    /// <summary>The loading levels hand the excavator over at its sticks, not at the wheel.</summary>
    public static bool StartsWorking(int level) => level is 2 or 6;

    /// <summary>Where the machines start in a level; a level without machines of its own (free battle) uses the road job's.</summary>
    public static MachineStart StartOf(int level)
        => LevelCatalog.Get(level).Machines ?? LevelCatalog.Get(LevelCatalog.RoadLevel).Machines!.Value;

    /// <summary>The bootstrap's start poses for every snow-clearing level, as nodes in the scene.</summary>
    private static ExcavatorManager.Positions[] StartPositions(Scene scene)
    {
        var levels = new ExcavatorManager.Positions[LevelCatalog.All.Count(l => l.Mode == LevelMode.SnowClearing)];
        for (int i = 0; i < levels.Length; i++)
        {
            var start = LevelCatalog.Get(i).Machines!.Value;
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
        return levels;
    }

    private static void Place(SceneObject machine, Pose pose)
    {
        machine.Transform.Position = pose.Position;
        machine.Transform.EulerAngles = new Vector3(0f, pose.Yaw, 0f);
    }

    private static Transform PoseNode(Scene scene, string name, Pose pose)
        => Node(scene, name, null, pose.Position, new Vector3(0f, pose.Yaw, 0f)).Transform;
}
