using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Machines;

/// <summary>
/// The wheel loader's snow pile: the pieces the bucket gathers add to <see cref="counter"/>, and
/// the heap's meshes appear and move to their poses in fixed steps as it grows. Once the pile in
/// front of the blade is as big as it holds, what the blade takes more rolls off its ends into a
/// berm beside the path.
/// </summary>
public partial class Digger
{
    public const int PileSteps = 23;

    /// <summary>How much the road's pile in front of the blade holds, in pieces; more spills aside.</summary>
    public const float RoadBladeHolds = 14f;

    /// <summary>How much this pile holds before the blade spills aside; without a berm it takes all.</summary>
    public float BladeHolds = float.PositiveInfinity;

    /// <summary>How far from the loader's middle the berm lies: past the blade's ends.</summary>
    public const float BermReach = 2.9f;

    /// <summary>The berm's mounds, laid in turn beside the path as snow spills off the blade.</summary>
    public SceneObject?[] BermMeshes = [];

    /// <summary>How many berm mounds lie beside the path.</summary>
    public int Berms { get; private set; }

    protected override void Start()
    {
        counter = 0f;
        Berms = 0;
        foreach (var m in BermMeshes)
        {
            m?.SetActive(false);
        }
        if (onetimecheck.Length < PileSteps)
        {
            onetimecheck = new bool[PileSteps];
        }
        Array.Fill(onetimecheck, true);
        foreach (var m in SnowMeshes)
        {
            m?.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (ForLoadersOnly)
        {
            StepPile();
        }
    }

    private void GatherPiece(SceneObject o)
    {
        // A piece already gathered may still be reported in the step that hid it.
        if (!o.ActiveSelf)
        {
            return;
        }
        float pieces = o.Name switch { "Left" or "Right" => 0.5f, "Center" => 1f, _ => 0f };
        if (pieces == 0f)
        {
            return;
        }
        o.SetActive(false);
        float kept = MathF.Min(pieces, MathF.Max(0f, BladeHolds - counter));
        if (kept > 0f)
        {
            counter += kept;
            Ploughed(kept);
        }
        if (pieces > kept)
        {
            SpillAside(o, pieces - kept);
        }
    }

    /// <summary>A full blade pushes the piece off its end: a mound of the berm on the piece's side of the path.</summary>
    private void SpillAside(SceneObject piece, float pieces)
    {
        _ledger ??= FindObjectOfType<SnowLedger>();
        _ledger?.PloughAside(pieces * SnowLedger.PieceVolume);
        if (BermMeshes.Length == 0)
        {
            return;
        }
        var loader = Transform.Root;
        float side = piece.Name switch { "Left" => -1f, "Right" => 1f, _ => (Berms & 1) == 0 ? -1f : 1f };
        if (Berms >= BermMeshes.Length)
        {
            // Every mound is out: the last one takes the rest.
            Grow(BermMeshes[^1], 0.05f * pieces);
            return;
        }
        var mound = BermMeshes[Berms++];
        if (mound == null)
        {
            return;
        }
        // Beside the blade's end, on the drift's surface where the piece lay.
        var flat = loader.Right;
        flat.Y = 0f;
        flat = flat.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(flat) : System.Numerics.Vector3.UnitX;
        var at = piece.Transform.Position;
        at.X = loader.Position.X + (flat.X * side * BermReach);
        at.Z = piece.Transform.Position.Z + (flat.Z * side * BermReach);
        at.Y -= 0.4f;
        mound.Transform.Position = at;
        mound.Transform.Rotation = loader.Rotation;
        // Long and low, each overlapping the last, so the mounds read as one ridge along the road.
        mound.Transform.LocalScale = new System.Numerics.Vector3(1.7f, 0.6f + (0.4f * pieces), 3.6f);
        mound.SetActive(true);
    }

    /// <summary>Whether <paramref name="counter"/> lies in the window of step <paramref name="k"/>.</summary>
    public static bool InWindow(int k, float counter) => k switch
    {
        0 => counter == 0f,
        1 => counter > 0f && counter <= 3f,
        22 => counter > 63f && counter <= 70f,
        >= 2 and <= 21 => counter > 3f * (k - 1) && counter <= 3f * k,
        _ => false,
    };

    /// <summary>Most the growing pile in front of the blade holds the loader back, as a share of its weight.</summary>
    public const float FullBladeDrag = 0.11f;

    /// <summary>The blade takes the piece off the road; the heavier the pile it pushes, the slower the loader goes.</summary>
    private void Ploughed(float pieces)
    {
        _ledger ??= FindObjectOfType<SnowLedger>();
        _ledger?.Plough(pieces * SnowLedger.PieceVolume);
        _loader ??= GetComponentInParent<VehicleController>();
        if (_loader != null)
        {
            _loader.WorkDrag = FullBladeDrag * MathF.Min(1f, counter / 70f);
        }
    }

    private SnowLedger? _ledger;
    private VehicleController? _loader;

    private void StepPile()
    {
        for (int k = 0; k < PileSteps; k++)
        {
            if (onetimecheck[k] && InWindow(k, counter))
            {
                // Disarmed before it runs, since the counter can stay in one window for many
                // frames and Grow would add height each time.
                onetimecheck[k] = false;
                RunStep(k);
            }
        }
    }

    private void RunStep(int k)
    {
        switch (k)
        {
            case 0 or 1 or 16 or 20:
                Show(0);
                break;
            case 2:
                Mesh(5)?.SetActive(true);
                Mesh(6)?.SetActive(true);
                break;
            case 10 or 17:
                Show(1);
                break;
            case 12 or 18:
                Show(2);
                break;
            case 14 or 19:
                Show(3);
                break;
            case 15:
                Show(4);
                break;
            case 21:
                snowMesh = Mesh(1);
                break;
            case 22:
                snowMesh = Mesh(4);
                break;
        }
        // Steps without a case, such as 3 to 9, move the mesh an earlier step selected. Steps 21
        // and 22 reselect meshes that steps 10 and 15 show.
        Place(k);
        float grow = k switch { 3 or 5 => 0.2f, 4 or 6 => 0.1f, _ => 0f };
        if (grow > 0f)
        {
            // Growth adds up over steps 3 to 6: 0.2 + 0.1 + 0.2 + 0.1 = 0.6 in height.
            Grow(Mesh(5), grow);
            Grow(Mesh(6), grow);
        }
    }

    private SceneObject? Mesh(int i) => i < SnowMeshes.Length ? SnowMeshes[i] : null;

    private void Show(int i)
    {
        snowMesh = Mesh(i);
        snowMesh?.SetActive(true);
    }

    private void Place(int k)
    {
        var pose = k < SnowPosition.Length ? SnowPosition[k] : null;
        if (snowMesh == null || pose == null)
        {
            return;
        }
        // The pile and its poses share a parent, so the heap rides in front of the blade.
        snowMesh.Transform.LocalPosition = pose.LocalPosition;
        snowMesh.Transform.LocalRotation = pose.LocalRotation;
        snowMesh.Transform.LocalScale = pose.LocalScale;
    }

    private static void Grow(SceneObject? mesh, float by)
    {
        if (mesh != null)
        {
            var s = mesh.Transform.LocalScale;
            s.Y += by;
            mesh.Transform.LocalScale = s;
        }
    }
}
