using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Machines;

/// <summary>
/// The wheel loader's snow pile: the pieces the bucket gathers add to <see cref="counter"/>, and
/// the heap's meshes appear and move to their poses in fixed steps as it grows.
/// </summary>
public partial class Digger
{
    public const int PileSteps = 23;

    protected override void Start()
    {
        counter = 0f;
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
        switch (o.Name)
        {
            case "Left" or "Right":
                o.SetActive(false);
                counter += 0.5f;
                Ploughed(0.5f);
                break;
            case "Center":
                o.SetActive(false);
                counter += 1f;
                Ploughed(1f);
                break;
        }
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
        Place(k);
        float grow = k switch { 3 or 5 => 0.2f, 4 or 6 => 0.1f, _ => 0f };
        if (grow > 0f)
        {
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
        snowMesh.Transform.Position = pose.Position;
        snowMesh.Transform.Rotation = pose.Rotation;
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
