using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Machines;

/// <summary>The bucket's sensor: reports whether the bucket is in the terrain or in the truck.</summary>
public partial class Digger : Script
{
    public SceneObject? Position;

    // The loader's snow pile and the carried snow box read these.
    public SceneObject? snowMesh;
    public SceneObject?[] SnowMeshes = [];
    public Transform?[] SnowPosition = [];
    public bool[] onetimecheck = new bool[PileSteps];
    public Transform? Parent;
    public SceneObject? OBJ;
    public float counter;
    public bool ForLoadersOnly;

    private bool OnLoader => Transform.Root.SceneObject.Name == "Wheel Loader";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Terrain"))
        {
            G.bucketinGround = true;
            if (OnLoader)
            {
                G.LoaderbucketinGround = true;
                Log.Info("Wheel loader Bucket is In Terrain");
            }
            Position?.GetComponent<RaiseLowerTerrain>()?.setposition(Transform);
        }
        if (other.CompareTag("Truck"))
        {
            G.bucketinTruck = true;
        }
        if (other.SceneObject.Name == "SnowBox" && OBJ?.GetComponent<parentTrigger>() is { nullparent: true } box)
        {
            // Back in the bucket where it rode before the loader backed away from it.
            OBJ.Transform.SetParent(Parent, keepWorldPose: true);
            OBJ.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            box.nullparent = false;
            box.backmesh?.SetActive(false);
        }

        // The loader's snow pieces feed the pile (Digger.Pile.cs).
        GatherPiece(other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Terrain"))
        {
            G.bucketinGround = false;
            if (OnLoader)
            {
                G.LoaderbucketinGround = false;
            }
        }
        if (other.CompareTag("Truck"))
        {
            G.bucketinTruck = false;
        }
    }
}
