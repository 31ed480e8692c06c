using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>Circles a target slowly, as a showroom shows a machine; the level start and a success show it.</summary>
public class ShowroomCamera : Script
{
    public Transform? Target;
    public float Distance = 14f;
    public float Height = 5f;
    public float DegreesPerSecond = 12f;

    private float _angle;

    protected internal override void LateUpdate()
    {
        if (!Target.IsAlive())
        {
            return;
        }
        _angle = Mathf.Repeat(_angle + (DegreesPerSecond * Time.UnscaledDeltaTime), 360f);
        Vector3 offset = Vector3.Transform(new Vector3(0f, 0f, -Distance), Rotations.Euler(0f, _angle, 0f));
        Transform.Position = Target!.Position + offset + new Vector3(0f, Height, 0f);
        Transform.LookAt(Target.Position + new Vector3(0f, 1f, 0f));
    }
}
