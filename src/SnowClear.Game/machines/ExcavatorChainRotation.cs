using System.Numerics;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Machines;

/// <summary>
/// Makes a track look as if it runs by scrolling its texture with the driven vehicle's speed.
/// The offset comes from the clock and the current speed, stepped by 0.05, not from distance.
/// </summary>
public class ExcavatorChainRotation : Script
{
    public SceneObject? Excavator;
    public int speed;
    public int direction;
    public float mult;
    public float temp;
    public float roundtemp;
    public bool controable;

    private MeshRenderer? _renderer;

    protected override void Start()
    {
        controable = Excavator?.GetComponent<VehicleController>()?.TakesPlayerInput ?? false;
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void FixedUpdate()
    {
        if (!controable || VehicleSceneManager.For(Runtime).ActiveVehicle is not { } vehicle)
        {
            return;
        }
        speed = (int)vehicle.Speed;
        direction = vehicle.Direction;
        if (speed < 1)
        {
            return;
        }
        temp = -direction * 0.1f * speed * Time.Time;
        mult = 10f;
        roundtemp = MathF.Round(temp * 10f, MidpointRounding.ToEven) / mult * 0.5f;
        _renderer?.Material.SetTextureOffset(Material.MainTextureName, new Vector2(0f, roundtemp));
    }
}
