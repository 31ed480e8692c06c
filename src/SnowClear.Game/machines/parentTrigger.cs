using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Machines;

/// <summary>
/// On the snow box in the loader's bucket: backing up lets it go where it is; the bucket's
/// sensor picks it up again (see <see cref="Digger"/>).
/// </summary>
public class parentTrigger : Script
{
    public SceneObject? WheelLoader;
    public SceneObject? backmesh;
    public int speed;
    public int direction;
    public bool controable;
    public bool nullparent;

    protected override void Start()
        => controable = WheelLoader?.GetComponent<VehicleController>()?.TakesPlayerInput ?? false;

    protected override void FixedUpdate()
    {
        if (nullparent || !controable || VehicleSceneManager.For(Runtime).ActiveVehicle is not { } vehicle)
        {
            return;
        }
        speed = (int)vehicle.Speed;
        direction = vehicle.Direction;
        if (direction == -1 && speed > 0)
        {
            nullparent = true;
            Transform.SetParent(null, keepWorldPose: true);
            backmesh?.SetActive(true);
        }
    }
}
