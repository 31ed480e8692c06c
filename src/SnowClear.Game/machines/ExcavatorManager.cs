/*
 * Awake switches every machine off, then Start picks a case by level index that turns the needed
 * ones on, names `currentplayer`, aims the cameras and enters a mode. `OnDrive` and the three
 * working-mode methods then swap four object groups and the mode buttons, and record the mode in
 * `GlobalScripts.OnDrive`. `currentplayer` must be set before `OnDrive`, which chooses its button
 * from it. `Yvalue` carries a heading from driving into the working cameras, and `firstime` tells
 * them whether this is the first such entry. `RaiseLowerTerrain` looks this component up on its
 * own object to reach the truck and the vehicle camera.
 */
using System.Collections;
using SnowClear.Game.Controls;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.Minimap;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Machines;

/// <summary>
/// Sets up a snow-clearing level (which machines exist, which one the player controls, where they
/// stand, the camera, the starting mode), switches between driving and working mode, and freezes
/// the machine when the level ends.
/// </summary>
public class ExcavatorManager : Script
{
    /// <summary>Start poses of one level.</summary>
    public sealed class Positions
    {
        /// <summary>
        /// Each flag gates its pose: a transform is applied only when its flag is set and it is not
        /// null, otherwise the machine stays where the scene has it.
        /// </summary>
        public bool UsingTruckPosition;
        public bool UsingExcavatorPosition;
        public bool UsingWheelLoaderPosition;
        public Transform? ExcavatorPosition;
        public Transform? TruckPosition;
        public Transform? WheelLoaderPosition;
    }

    /// <summary>
    /// Indexed by the zero-based level number. A level beyond the end of the array keeps its scene
    /// positions.
    /// </summary>
    public Positions[] Levels = [];
    public int Currlevel;
    public SceneObject? VehicleCamera;
    public SceneObject? VehicleCanvas;
    public SceneObject? MiniMap;
    public SceneObject? Excavator;
    public SceneObject? truck;
    public SceneObject? Loader;
    public SceneObject? currentplayer;
    public SceneObject?[] DriveObjs = [];
    public SceneObject?[] ExcavatorObjs = [];
    public SceneObject?[] TruckObjs = [];
    public SceneObject?[] LoaderObjs = [];
    public SceneObject? DriveUIbtn;
    public SceneObject? ExcavatorUIbtn;
    public SceneObject? TruckUIbtn;
    public SceneObject? LoaderUIbtn;
    public Transform? levelfourSuccessPosition;
    public Transform? levelEightSuccessPosition;
    public SceneObject? TuchText;
    /// <summary>
    /// Yaw of the excavator in degrees, taken by `OnDrive` when the player has the excavator or the
    /// truck. All three working modes hand it to their camera rig.
    /// </summary>
    public float Yvalue;
    /// <summary>
    /// True until any working mode is first entered. The three modes share it, so entering one uses
    /// it up for the others too.
    /// </summary>
    public bool firstime = true;

    // Levels that end at the site checkpoint: 0, 1, 4, 5 and 8.
    private const int CheckpointLevels = 0x133;

    /// <summary>
    /// Looked up afresh on each read, and null when the camera object or the component is absent,
    /// so callers must allow for null.
    /// </summary>
    private ChaseCamera? Chase => VehicleCamera?.GetComponent<ChaseCamera>();
    private ShowroomCamera? Showroom => VehicleCamera?.GetComponent<ShowroomCamera>();

    protected override void Awake()
    {
        // Runs before Start, so Start only has to switch on what the level uses. The level index
        // is copied here, and most checks below use this copy rather than the global.
        firstime = true;
        Currlevel = GlobalScripts.CurrLevelIndex;
        Excavator?.SetActive(false);
        truck?.SetActive(false);
        Loader?.SetActive(false);
    }

    protected override void Start()
    {
        var excavator = Vehicle(Excavator);
        var truckVehicle = Vehicle(truck);
        var loader = Vehicle(Loader);
        var chase = Chase;
        switch (Currlevel)
        {
            case 0:
            case 4:
                Activate(Excavator, truck);
                currentplayer = truck;
                NoInput(excavator);
                chase?.SetTarget(truck);
                if (Currlevel == 0)
                {
                    Log.Info("lllllllllllllllllllllllllllllllllllllll");
                }
                SetShowroom(truck);
                OnDrive();
                // `OnDrive` has just shown this button because the truck is the current player.
                // Hiding it must therefore come after that call.
                TruckUIbtn?.SetActive(false);
                PlaceMachines();
                break;
            case 1:
            case 5:
                Activate(Excavator, truck);
                currentplayer = Excavator;
                truckVehicle?.ToggleEngine();
                NoInput(truckVehicle);
                chase?.SetTarget(Excavator);
                SetShowroom(Excavator);
                OnDrive();
                PlaceMachines();
                break;
            case 2:
            case 6:
                Activate(Excavator, truck);
                currentplayer = Excavator;
                if (truckVehicle != null)
                {
                    // The volume goes to zero before the engine call, so whatever the toggle does
                    // happens with the engine's maximum volume already at 0.
                    truckVehicle.MaxEngineVolume = 0f;
                    truckVehicle.ToggleEngine();
                    truckVehicle.TakesPlayerInput = false;
                }
                // Level 2 leaves the excavator under player input, while level 6 takes it away. In
                // both, the excavator is the current player.
                if (Currlevel == 6)
                {
                    NoInput(excavator);
                }
                chase?.SetTarget(Excavator);
                if (Currlevel == 2 && excavator != null)
                {
                    // `SetTarget` has already run here, so the distance is written to the camera
                    // as well as to the vehicle. Level 8 instead sets its vehicle's camera values
                    // before `SetTarget`.
                    excavator.ChaseCameraDistance = 15f;
                    if (chase != null)
                    {
                        chase.Distance = 15f;
                    }
                }
                SetShowroom(Excavator);
                OnExcavator();
                PlaceMachines();
                // Started by name, so the method must keep a signature without parameters. It sets
                // the orbit angles two seconds after the level begins.
                Invoke(nameof(setcamposition), 2f);
                break;
            case 3:
            case 7:
                Activate(Excavator, truck);
                currentplayer = truck;
                if (truckVehicle != null)
                {
                    // `RaiseLowerTerrain` starts these two levels with the truck already full, to
                    // be driven to the unloading spot.
                    truckVehicle.MaxSpeed = 20f;
                    truckVehicle.BrakeTorque = 1000f;
                }
                NoInput(excavator);
                chase?.SetTarget(truck);
                SetShowroom(truck);
                OnDrive();
                TruckUIbtn?.SetActive(false);
                PlaceMachines();
                break;
            case 8:
                Activate(Excavator, truck);
                Loader?.SetActive(true);
                currentplayer = Loader;
                NoInput(excavator);
                NoInput(truckVehicle);
                if (loader != null)
                {
                    loader.MaxSpeed = 10f;
                    loader.ChaseCameraDistance = 7.5f;
                    loader.ChaseCameraHeight = 5.4f;
                }
                chase?.SetTarget(Loader);
                if (chase != null)
                {
                    chase.ThirdPersonPitch = 38f;
                }
                SetShowroom(Loader);
                OnDrive();
                TruckUIbtn?.SetActive(false);
                PlaceMachines();
                // `PlaceMachines` handles the truck and the excavator only, so the loader is
                // placed here, behind its own length check.
                if (Levels.Length > 8 && Levels[8].UsingWheelLoaderPosition)
                {
                    Place(Loader, Levels[8].WheelLoaderPosition);
                }
                break;
            default:
                // An unknown level leaves all machines off and skips the minimap and the hint
                // text.
                return;
        }
        if (currentplayer != null)
        {
            MiniMap?.GetComponent<MinimapController>()?.SetPlayer(currentplayer.Transform);
        }
        if (TuchText != null)
        {
            StartCoroutine(Tuchtextoff(TuchText));
        }
    }

    public void OnDrive()
    {
        GlobalScripts.OnDrive = true;
        // The drive group goes on first and the others off after it, so an object listed in both
        // ends up off.
        SetAll(DriveObjs, true);
        SetAll(ExcavatorObjs, false);
        SetAll(TruckObjs, false);
        SetAll(LoaderObjs, false);
        if (currentplayer != null && currentplayer == Excavator)
        {
            DriveUIbtn?.SetActive(false);
            ExcavatorUIbtn?.SetActive(true);
            TruckUIbtn?.SetActive(false);
            Yvalue = Excavator.Transform.EulerAngles.Y;
            LoaderUIbtn?.SetActive(false);
        }
        if (currentplayer != null && currentplayer == truck)
        {
            DriveUIbtn?.SetActive(false);
            TruckUIbtn?.SetActive(true);
            ExcavatorUIbtn?.SetActive(false);
            if (Excavator != null)
            {
                // Even with the truck as player, the heading stored is the excavator's. The loader
                // branch below leaves `Yvalue` unchanged.
                Yvalue = Excavator.Transform.EulerAngles.Y;
            }
            LoaderUIbtn?.SetActive(false);
        }
        if (currentplayer != null && currentplayer == Loader)
        {
            DriveUIbtn?.SetActive(false);
            LoaderUIbtn?.SetActive(true);
            TruckUIbtn?.SetActive(false);
            ExcavatorUIbtn?.SetActive(false);
        }
        // Only settings 0 and 2 reach the selector; any other value leaves its mode as it was.
        if (GlobalScripts.DriveSetting == 0)
        {
            Selector?.SelectMode(0);
        }
        else if (GlobalScripts.DriveSetting == 2)
        {
            Selector?.SelectMode(2);
        }
    }

    public void OnExcavator()
    {
        // The rig is one of the objects this call shows, so it is active before its rotation is
        // set.
        EnterWorkingMode(ExcavatorObjs, TruckObjs, LoaderObjs);
        // Entry 2 must be the camera rig. It may carry either camera component, and whichever is
        // present gets turned.
        var rigs = ExcavatorObjs.Length > 2 ? ExcavatorObjs[2] : null;
        rigs?.GetComponent<FreeLookCam>()?.SetRotation(Excavator, Yvalue, firstime);
        rigs?.GetComponent<FreeLookCam1>()?.SetTruckRotation(Excavator, Yvalue, firstime);
        firstime = false;
    }

    public void OnTruck()
    {
        EnterWorkingMode(TruckObjs, ExcavatorObjs, LoaderObjs);
        // Here the rig is entry 1, and in `OnLoader` entry 0, so the order of these arrays
        // matters.
        var rig = TruckObjs.Length > 1 ? TruckObjs[1] : null;
        rig?.GetComponent<FreeLookCam1>()?.SetTruckRotation(truck, Yvalue, firstime);
        firstime = false;
    }

    public void OnLoader()
    {
        EnterWorkingMode(LoaderObjs, ExcavatorObjs, TruckObjs);
        var rig = LoaderObjs.Length > 0 ? LoaderObjs[0] : null;
        rig?.GetComponent<FreeLookCam1>()?.SetTruckRotation(Loader, Yvalue, firstime);
        firstime = false;
    }

    public void CheckDrive()
    {
        // Brings back entries 2 and 3 of the drive group, and only while driving with setting 0.
        // Other settings leave them as they are.
        if (GlobalScripts.OnDrive && GlobalScripts.DriveSetting == 0)
        {
            if (DriveObjs.Length > 2)
            {
                DriveObjs[2]?.SetActive(true);
            }
            if (DriveObjs.Length > 3)
            {
                DriveObjs[3]?.SetActive(true);
            }
        }
    }

    /// <summary>
    /// The level numbers in these names count from one, the argument from zero: the fourth level is
    /// index 3, the eighth index 7.
    /// </summary>
    public void LevelfourSuccessPosition() => ParkForUnloading(3, levelfourSuccessPosition);

    public void LevelEightSuccessPosition() => ParkForUnloading(7, levelEightSuccessPosition);

    public void LevelSuccess()
    {
        // The unsigned compare also rejects negative levels and keeps the shift within the mask.
        // Level 5 gives 0x20, which is in 0x133, so it passes; level 3 gives 0x08, which is not,
        // so it returns.
        if ((uint)Currlevel > 8 || ((1 << Currlevel) & CheckpointLevels) == 0)
        {
            return;
        }
        var v = Vehicle(currentplayer);
        if (v != null)
        {
            v.BrakeInput = 20000f;
            v.TakesPlayerInput = false;
        }
        EnableShowroom();
        Chase?.ChangeMode(ChaseCamera.WheelMode);
        EnableShowroom();
        v?.ToggleEngine();
        // The target goes last, after the mode change. `RaiseLowerTerrain` hands its camera over
        // in the same order when levels 2, 3, 6 and 7 finish.
        Chase?.RemoveTarget();
    }

    public void setcamposition()
    {
        // Reads the global index, not the copy in `Currlevel`. Levels other than 2 and 6 are left
        // alone.
        if (GlobalScripts.CurrLevelIndex == 2)
        {
            Chase?.SetOrbit(173f, 4f);
        }
        else if (GlobalScripts.CurrLevelIndex == 6)
        {
            Chase?.SetOrbit(222f, 21f);
        }
    }

    public IEnumerator Tuchtextoff(SceneObject temp)
    {
        // The object is passed in, so the one hidden after six seconds is the one shown at the
        // start, even if the field changes meanwhile.
        yield return new WaitForSeconds(6f);
        temp.SetActive(false);
    }

    private SteeringModeSelector? Selector => VehicleCanvas?.GetComponent<SteeringModeSelector>();

    private void EnterWorkingMode(SceneObject?[] shown, SceneObject?[] hiddenA, SceneObject?[] hiddenB)
    {
        // Drive objects go off before the shown group goes on, so an object in both stays on. One
        // that is also in a hidden group ends up off.
        GlobalScripts.OnDrive = false;
        SetAll(DriveObjs, false);
        SetAll(shown, true);
        SetAll(hiddenA, false);
        SetAll(hiddenB, false);
        DriveUIbtn?.SetActive(true);
        ExcavatorUIbtn?.SetActive(false);
        TruckUIbtn?.SetActive(false);
        LoaderUIbtn?.SetActive(false);
        // Working modes use selector mode 0 whatever the player chose; `OnDrive` applies a setting
        // of 2 again on return.
        Selector?.SelectMode(0);
    }

    private void ParkForUnloading(int level, Transform? spot)
    {
        // Does nothing unless this is the right level and the success flag is already set.
        if (Currlevel != level || !GlobalScripts.SuccessCondition)
        {
            return;
        }
        Place(truck, spot);
        OnTruck();
        var v = Vehicle(truck);
        if (v != null)
        {
            v.BrakeInput = 2000f;
            v.TakesPlayerInput = false;
        }
        // `OnTruck` has just shown the drive button, so it is hidden after that call to keep the
        // player in working mode while unloading.
        DriveUIbtn?.SetActive(false);
        Chase?.ChangeMode(ChaseCamera.WheelMode);
    }

    private void PlaceMachines()
    {
        // As unsigned, a negative index becomes a huge number, so one test covers both ends of the
        // array.
        if ((uint)Currlevel >= (uint)Levels.Length)
        {
            return;
        }
        var r = Levels[Currlevel];
        if (r.UsingTruckPosition)
        {
            Place(truck, r.TruckPosition);
        }
        if (r.UsingExcavatorPosition)
        {
            Place(Excavator, r.ExcavatorPosition);
        }
    }

    private static void Place(SceneObject? machine, Transform? spot)
    {
        if (machine == null || spot == null)
        {
            return;
        }
        // Copies position and rotation only. Scale and any velocity of the body are not touched.
        machine.Transform.Position = spot.Position;
        machine.Transform.Rotation = spot.Rotation;
    }

    private void SetShowroom(SceneObject? machine)
    {
        if (Showroom != null && machine != null)
        {
            Showroom.Target = machine.Transform;
        }
    }

    private void EnableShowroom()
    {
        if (Showroom != null)
        {
            Showroom.Enabled = true;
        }
    }

    private static void Activate(SceneObject? a, SceneObject? b)
    {
        a?.SetActive(true);
        b?.SetActive(true);
    }

    private static void SetAll(SceneObject?[] objs, bool active)
    {
        foreach (var o in objs)
        {
            o?.SetActive(active);
        }
    }

    private static void NoInput(VehicleController? v)
    {
        if (v != null)
        {
            v.TakesPlayerInput = false;
        }
    }

    private static VehicleController? Vehicle(SceneObject? machine) => machine?.GetComponent<VehicleController>();
}
