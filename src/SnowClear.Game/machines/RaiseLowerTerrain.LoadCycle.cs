using System.Collections;
using System.Globalization;
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Terrains;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Machines;

/// <summary>The load cycle: scoop, carry, drop into the truck or lose the load, fill the truck, unload it.</summary>
public partial class RaiseLowerTerrain
{
    // Waits hold no state of their own: one of each length serves every load.
    // A const, not the wait: the waits are made when a static field is first read, which may be in play.
    private const float TextOffSeconds = 4f;
    private static readonly WaitForSeconds WaitTextOff = new(TextOffSeconds);
    private static readonly WaitForSeconds WaitOneSecond = new(1f);
    private static readonly WaitForSeconds WaitBlink = new(0.05f);
    private static readonly WaitForSeconds WaitShowroom = new(5f);
    private static readonly WaitForSeconds WaitTwoSeconds = new(2f);

    public Transform? Diggerposition;
    public Transform? diggerPosition1;
    public Vector3 pos;
    /// <summary>
    /// The stage of filling, not a true count: 0, 1, 2 in level 6 and 0, 1, 4 elsewhere, then back
    /// to 0 with the load that fills the truck.
    /// </summary>
    public int numberofbuckets;
    /// <summary>
    /// The heap in the truck. MudOBJ1 takes its place in level 6 while loading, and in level 7 for
    /// the full truck and its unloading.
    /// </summary>
    public SceneObject? MudOBJ;
    public SceneObject? MudOBJ1;
    public SceneObject? TruckCol;
    /// <summary>
    /// A scoop shows BucketMud1 in level 6 and BucketMud elsewhere; a lost load hides both.
    /// </summary>
    public SceneObject? BucketMud;
    public SceneObject? BucketMud1;
    public SceneObject? OutsideMudOBj;
    public SceneObject? OutsideMudOBj1;
    /// <summary>
    /// Poses for the truck's heap: loading steps through entries 1, 3, 4 and unloading through 3,
    /// 2, 1, 0. A missing entry leaves the heap where it was.
    /// </summary>
    public Transform?[] MudPosition = [];
    public Transform?[] OutsideMudPosition = [];
    public SceneObject?[] FilledText = [];
    public SceneObject?[] particals = [];
    public SceneObject? TruckEmptyParticals;
    public SceneObject? TruckEmptyParticals1;
    /// <summary>
    /// A latch for SuccessCondition, lowered by the first call so that repeats count nothing.
    /// Success does not consult it.
    /// </summary>
    public bool checkforsuccess = true;

    /// <summary>Where the snow goes, in cubic metres; the truck's weight follows its bed.</summary>
    public SnowLedger? ledger;

    /// <summary>Mounds left where a missed drop falls, used in turn.</summary>
    public SceneObject?[] SpillHeaps = [];

    private int _nextSpill;
    private VehicleController? _truck;

    /// <summary>How long the bed takes to pour its load out, in seconds.</summary>
    public const float PourSeconds = 3f;

    /// <summary>Snow's angle of repose as a slope: a settled heap stands this high for its radius.</summary>
    public const float ReposeSlope = 0.7f;

    /// <summary>Fresh from the bed a heap stands steeper; it settles to the repose slope over this long.</summary>
    public const float SlumpSeconds = 1.5f;

    // The pour now under way: time left, the bed's load when it began, and the heap's slope as it slumps.
    private float _pourLeft;
    private float _pourFrom;
    private float _heapSlope = ReposeSlope;
    private float _heapAt;
    private SceneObject? _pouring;
    private SceneObject? _heap;

    private static int Level => G.CurrLevelIndex;

    /// <summary>
    /// Levels 2, 6 and 8 take their terrain from the array; the others keep what myTerrain already
    /// holds and hide slot 2. This has to precede Start, where CacheTerrain copies myTerrain and
    /// takes the resolution the brush works with.
    /// </summary>
    protected override void Awake()
    {
        switch (Level)
        {
            case 2:
                UseTerrain(0);
                break;
            case 6:
                UseTerrain(1);
                break;
            case 8:
                UseTerrain(2);
                break;
            default:
                TerrainAt(2)?.SceneObject.SetActive(false);
                break;
        }
    }

    protected override void Start()
    {
        CacheTerrain();
        _truck = GetComponent<ExcavatorManager>()?.truck?.GetComponent<VehicleController>();
        PrepareInvoke(nameof(AudioOff));
        PrepareInvoke(nameof(particalsoff));
        PrepareInvoke(nameof(Success));
        // The bucket's angle flags belong to the play that raised them: a level begins with the
        // bucket at neither window, whatever the last level left.
        G.RequiredAngleFill = false;
        G.RequiredAngleEmpty = false;
        G.LoaderRequiredAngleFill = false;
        G.LoaderRequiredAngleEmpty = false;
        if (Level is 2 or 6)
        {
            TruckCol?.SetActive(true);
            G.TruckEmptyAngle = false;
            numberofbuckets = 0;
            G.TruckisEmpty = true;
            G.TruckisFull = false;
        }
        else
        {
            TruckCol?.SetActive(false);
            if (Level is 3 or 7)
            {
                FullTruck();
                // Three buckets dug before the level began.
                ledger?.StartLoaded(3f * SnowLedger.BucketVolume);
                G.TruckEmptyAngle = false;
            }
        }
        OutsideMudOBj?.SetActive(false);
        TerrainAt(0)?.SceneObject.SetActive(Level <= 2);
        TerrainAt(1)?.SceneObject.SetActive(Level is 4 or 5 or 6);
    }

    protected override void Update()
    {
        Drop();
        if (G.LoaderbucketinGround && Level == 8)
        {
            DigAt(diggerPosition1, 10, 10);
        }
        DigAndScoop();
        Unload();
        Pour();
        // The bed's snow weighs on the truck: it brakes, corners and climbs with its load.
        if (_truck != null && ledger != null && _truck.Payload != ledger.Bed * SnowLedger.Density)
        {
            _truck.Payload = ledger.Bed * SnowLedger.Density;
        }
    }

    public void setposition(Transform temp)
    {
        Diggerposition = temp;
        Log.Info("Position is set");
    }

    /// <summary>
    /// Puts the truck straight into the state the last load would leave: heap at pose 4, flags
    /// full, truck collider object off.
    /// </summary>
    public void FullTruck()
    {
        var m = Level == 7 ? MudOBJ1 : MudOBJ;
        m?.SetActive(true);
        Place(m, At(MudPosition, 4));
        G.TruckisEmpty = false;
        G.TruckisFull = true;
        TruckCol?.SetActive(false);
    }

    public void EmptyTruck() => StartCoroutine(Unloading());

    public void Success()
    {
        ObjectiveCounter.instance?.EnemyKilled();
        Log.Info("Mission Success");
    }

    public void SuccessCondition(int temp)
    {
        if (!checkforsuccess)
        {
            return;
        }
        checkforsuccess = false;
        ObjectiveCounter.instance?.EnemyKilled();
        Log.Info("SSSSSSSSSSSSSSSSSuccesssss");
    }

    public void ActivateParticals()
    {
        if (Level == 2)
        {
            At(particals, 0)?.SetActive(true);
        }
        else if (Level == 6)
        {
            At(particals, 1)?.SetActive(true);
        }
        Log.Info("Partical On");
    }

    /// <summary>
    /// Switches off every entry, so it need not know which one the level lit, and ends the emptying
    /// sound with them.
    /// </summary>
    public void particalsoff()
    {
        Log.Info("Partical off");
        foreach (var p in particals)
        {
            p?.SetActive(false);
        }
        G.BucketAudioEmpting = false;
    }

    public void AudioOff() => G.BucketAudioFilling = false;

    // Labels waiting to go off and when: room for a few at once, so showing one builds no routine in play.
    private readonly SceneObject?[] _labelsOff = new SceneObject?[4];
    /// <summary>
    /// Deadlines on the TimeExact clock, index for index with _labelsOff; one means something only
    /// while its slot holds a label. A label queued at 10 s is due at 14 s.
    /// </summary>
    private readonly double[] _labelsOffAt = new double[4];

    public void Textoff(SceneObject? temp)
    {
        if (temp == null)
        {
            return;
        }
        for (int i = 0; i < _labelsOff.Length; i++)
        {
            if (_labelsOff[i] == null)
            {
                _labelsOff[i] = temp;
                _labelsOffAt[i] = Time.TimeExact + TextOffSeconds;
                return;
            }
        }
        // With all four slots taken, a routine with the same wait hides this label instead, at the
        // cost of an allocation.
        StartCoroutine(TextoffRoutine(temp));
    }

    // After the routines' pass, as the routine this stands for would have woken.
    protected override void LateUpdate()
    {
        for (int i = 0; i < _labelsOff.Length; i++)
        {
            if (_labelsOff[i] is { } label && Time.TimeExact >= _labelsOffAt[i])
            {
                // Freeing the slot makes the label go off once and lets the next one use the
                // place.
                _labelsOff[i] = null;
                label.SetActive(false);
            }
        }
    }

    // A routine ends with its object's going inactive; so do the waits standing for one.
    protected override void OnDisable()
    {
        // If only the script is disabled and its object stays active, the waits are kept.
        if (!SceneObject.ActiveInHierarchy)
        {
            Array.Clear(_labelsOff);
        }
    }

    private static IEnumerator TextoffRoutine(SceneObject temp)
    {
        yield return WaitTextOff;
        temp.SetActive(false);
    }

    // ---- the four phases ----

    private void Drop()
    {
        if (!(G.bucketfilled && G.RequiredAngleEmpty))
        {
            return;
        }
        if (G.bucketinTruck && G.bucketMoved)
        {
            Log.Info("Seccess Mud is in truck");
            ledger?.DropInTruck(bedFull: !G.TruckisEmpty);
            EmptyBucket();
            if (G.TruckisEmpty)
            {
                LoadTruck();
            }
        }
        if (!G.bucketinTruck && !G.bucketinGround)
        {
            Log.Info("Mud did not go in truck");
            SpillAt(Diggerposition, ledger?.Spill() ?? SnowLedger.BucketVolume);
            G.bucketfilled = false;
            G.bucketEmpty = true;
            BucketMud?.SetActive(false);
            BucketMud1?.SetActive(false);
            ActivateParticals();
            G.BucketAudioEmpting = true;
            Invoke(nameof(particalsoff), 2f);
        }
    }

    private void EmptyBucket()
    {
        G.bucketfilled = false;
        G.bucketEmpty = true;
        ActivateParticals();
        G.BucketAudioEmpting = true;
        Invoke(nameof(particalsoff), 2f);
    }

    private void LoadTruck()
    {
        int n = numberofbuckets;
        bool six = Level == 6;
        var m = six ? MudOBJ1 : MudOBJ;
        switch (n)
        {
            // Each label shows as its load lands and goes 4 s later; the second load's is
            // entry 3 in every level (entry 1 again would show nothing new).
            case 0:
                m?.SetActive(true);
                Place(m, At(MudPosition, 1));
                ShowLabel(1);
                break;
            case 1:
                Place(m, At(MudPosition, 3));
                At(FilledText, 1)?.SetActive(false);
                ShowLabel(3);
                break;
            // The guards make the third load the filling one in both numberings: stage 2 in level
            // 6, stage 4 elsewhere.
            case 2 when six:
            case 4 when !six:
                Place(m, At(MudPosition, 4));
                At(FilledText, 3)?.SetActive(false);
                ShowLabel(4);
                TruckFull();
                break;
        }
        if (six)
        {
            numberofbuckets = n + 1 > 2 ? 0 : n + 1;
        }
        else
        {
            // 0 → 1 → 4 → 0: the second load jumps the count to the full-truck value.
            int next = n + 1 == 2 ? 4 : n + 1;
            numberofbuckets = next > 4 ? 0 : next;
        }
        (six ? BucketMud1 : BucketMud)?.SetActive(false);
    }

    private void ShowLabel(int entry)
    {
        At(FilledText, entry)?.SetActive(true);
        Textoff(At(FilledText, entry));
    }

    /// <summary>
    /// Lowering TruckisEmpty shuts out further loads, and raising TruckisFull lets Unload run once
    /// the truck reaches its angle. In levels 2 and 6 filling is itself the goal, so the camera
    /// moves away and success follows 4 s later.
    /// </summary>
    private void TruckFull()
    {
        G.TruckisEmpty = false;
        G.TruckisFull = true;
        TruckCol?.SetActive(false);
        if (Level is 2 or 6)
        {
            HandCameraToShowroom();
            myTerrain?.SceneObject.SetActive(false);
            Invoke(nameof(Success), 4f);
        }
    }

    private void DigAndScoop()
    {
        if (!(G.bucketinGround && G.bucketMoved))
        {
            return;
        }
        DigAt(Diggerposition, 4, 4);
        if (G.bucketEmpty && G.RequiredAngleFill)
        {
            DigAt(Diggerposition, 4, 4);
            G.bucketfilled = true;
            G.bucketEmpty = false;
            G.bucketMoved = false;
            ledger?.Scoop(SnowLedger.BucketVolume);
            (Level == 6 ? BucketMud1 : BucketMud)?.SetActive(true);
            G.BucketAudioFilling = true;
            Invoke(nameof(AudioOff), 2f);
            Log.Info("Bucket is now filled with mud");
        }
    }

    private void Unload()
    {
        if (!(G.TruckisFull && G.TruckEmptyAngle))
        {
            return;
        }
        // Swapping the flags before the routine starts keeps the next frame's Update from starting
        // a second one.
        G.TruckisEmpty = true;
        G.TruckisFull = false;
        G.TruckAudioEmpting = true;
        (Level == 7 ? TruckEmptyParticals1 : TruckEmptyParticals)?.SetActive(true);
        EmptyTruck();
    }

    private IEnumerator Unloading()
    {
        bool seven = Level == 7;
        var m = seven ? MudOBJ1 : MudOBJ;
        var o = seven ? OutsideMudOBj1 : OutsideMudOBj;
        Place(m, At(MudPosition, 3));
        PlaceAt(o, At(OutsideMudPosition, 0));
        o?.SetActive(true);
        // The load pours out over the tip, step by step (Pour); the heap slides back as it grows.
        _pourLeft = PourSeconds;
        _pourFrom = ledger?.Bed ?? 0f;
        _heapSlope = 1.1f;
        _heapAt = 0f;
        _pouring = m;
        _heap = o;
        Pour();
        yield return WaitOneSecond;
        Place(m, At(MudPosition, 2));
        PlaceAt(o, At(OutsideMudPosition, 1));
        yield return WaitOneSecond;
        Place(m, At(MudPosition, 1));
        PlaceAt(o, At(OutsideMudPosition, 2));
        yield return WaitOneSecond;
        // Whatever the steps left in the bed slides out with the last of it.
        _pourLeft = 0f;
        ledger?.Tip(1f);
        Place(m, At(MudPosition, 0));
        yield return WaitBlink;
        m?.SetActive(false);
        PlaceAt(o, At(OutsideMudPosition, 3));
        TruckEmptyParticals?.SetActive(false);
        TruckEmptyParticals1?.SetActive(false);
        G.TruckAudioEmpting = false;
        // The heap stays where the truck left it when the truck drives on.
        o?.Transform.SetParent(null, keepWorldPose: true);
        HandCameraToShowroom();
        yield return WaitShowroom;
        Log.Info(Time.Time.ToString(CultureInfo.InvariantCulture));
        if (Level is 3 or 7 && G.SuccessCondition)
        {
            yield return WaitTwoSeconds;
            G.SuccessCondition = false;
            G.TruckEmptyAngle = false;
            Success();
        }
        yield return null;
    }

    /// <summary>
    /// One step of the tip: a share of the bed's load slides out, the bed's snow sinks to what is
    /// left, and the heap grows by what has been tipped and settles to snow's angle of repose.
    /// </summary>
    private void Pour()
    {
        if (_pourLeft > 0f && ledger != null)
        {
            float dt = MathF.Min(Time.DeltaTime, _pourLeft);
            ledger.Tip(dt >= _pourLeft ? 1f : dt / _pourLeft);
            _pourLeft -= dt;
            if (_pouring != null && _pourFrom > 0f)
            {
                // The bed's surface at the height what is left gives.
                var size = _pouring.Transform.LocalScale;
                size.Y = MathF.Max(0.05f, (At(MudPosition, 4)?.LocalScale.Y ?? 0.9f) * ledger.Bed / _pourFrom);
                _pouring.Transform.LocalScale = size;
            }
        }
        if (_heap == null || ledger == null || !_heap.ActiveSelf)
        {
            return;
        }
        if (_pourLeft <= 0f && _heapSlope > ReposeSlope)
        {
            _heapSlope = MathF.Max(ReposeSlope, _heapSlope - ((1.1f - ReposeSlope) * Time.DeltaTime / SlumpSeconds));
        }
        float volume = ledger.Dumped;
        if (volume == _heapAt && _pourLeft <= 0f && _heapSlope <= ReposeSlope)
        {
            return;
        }
        _heapAt = volume;
        // Half a spheroid on the ground: V = 2/3 π r² h with h = slope · r.
        float r = MathF.Max(0.3f, MathF.Cbrt(volume * 3f / (2f * MathF.PI * _heapSlope)));
        _heap.Transform.LocalScale = new Vector3(2f * r, 2f * r * _heapSlope, 2f * r);
    }

    /// <summary>The dump heap's slope against its radius: steeper while it pours, snow's repose once settled.</summary>
    public float HeapSlope => _heapSlope;

    // ---- helpers ----

    private void DigAt(Transform? node, int a, int b)
    {
        if (node == null || myTerrain == null)
        {
            return;
        }
        // Only positions are subtracted, so the point is an offset along the world axes: a node at
        // (130, 2, 90) over a terrain at (100, 0, 50) gives (30, 2, 40).
        pos = node.Position - myTerrain.Transform.Position;
        // The brush adds SmoothArea + 1 to each side, so 4 by 4 with a SmoothArea of 0 covers 5 by
        // 5 samples. The negative change lowers the ground, on a height scale of 0 to 1.
        raiselowerTerrainArea(pos, a, b, SmoothArea, -0.0005f);
    }

    /// <summary>A missed load lies as a mound on the ground under the bucket, as big as what fell.</summary>
    private void SpillAt(Transform? bucket, float volume)
    {
        if (bucket == null || SpillHeaps.Length == 0 || volume <= 0f)
        {
            return;
        }
        var heap = SpillHeaps[_nextSpill];
        _nextSpill = (_nextSpill + 1) % SpillHeaps.Length;
        if (heap == null)
        {
            return;
        }
        Vector3 at = bucket.Position;
        at.Y = GroundUnder(at);
        // Half an ellipsoid at snow's angle of repose: as high as half its width.
        float width = MathF.Cbrt(volume * 12f / (MathF.PI * 0.6f));
        heap.Transform.Position = at;
        heap.Transform.LocalScale = new Vector3(width, width * 0.6f, width);
        heap.SetActive(true);
    }

    private float GroundUnder(Vector3 at)
    {
        if (myTerrain is { TerrainData: { } data } terrain && terrain.SceneObject.ActiveInHierarchy)
        {
            Vector3 local = at - terrain.Transform.Position;
            if (local.X >= 0f && local.Z >= 0f && local.X <= data.Size.X && local.Z <= data.Size.Z)
            {
                return terrain.SampleHeight(at);
            }
        }
        return 0f;
    }

    /// <summary>
    /// Does nothing without an ExcavatorManager on this object or a camera on it. The chase camera
    /// is switched to wheel mode and loses its target, while the showroom camera takes over.
    /// </summary>
    private void HandCameraToShowroom()
    {
        var manager = GetComponent<ExcavatorManager>();
        var cam = manager?.VehicleCamera;
        if (cam == null)
        {
            return;
        }
        cam.GetComponent<ChaseCamera>()?.ChangeMode(ChaseCamera.WheelMode);
        if (cam.GetComponent<ShowroomCamera>() is { } showroom)
        {
            showroom.Enabled = true;
        }
        cam.GetComponent<ChaseCamera>()?.RemoveTarget();
    }

    /// <summary>
    /// An empty slot leaves myTerrain null, and DigAt then skips its strokes.
    /// </summary>
    private void UseTerrain(int index)
    {
        myTerrain = TerrainAt(index);
        myTerrain?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The cast turns a negative index into a huge number, so one comparison rejects both ends: -1
    /// becomes 4294967295.
    /// </summary>
    private Terrain? TerrainAt(int index) => (uint)index < (uint)Terrain.Length ? Terrain[index] : null;

    private static T? At<T>(T?[] items, int index) where T : class => (uint)index < (uint)items.Length ? items[index] : null;

    /// <summary>Moves the heap to the node; its size follows what has been tipped (Pour).</summary>
    private static void PlaceAt(SceneObject? obj, Transform? node)
    {
        if (obj != null && node != null)
        {
            obj.Transform.Position = node.Position;
        }
    }

    /// <summary>Copies the node's world position and then its local scale, not its rotation.</summary>
    private static void Place(SceneObject? obj, Transform? node)
    {
        if (obj == null || node == null)
        {
            return;
        }
        obj.Transform.Position = node.Position;
        obj.Transform.LocalScale = node.LocalScale;
    }
}
