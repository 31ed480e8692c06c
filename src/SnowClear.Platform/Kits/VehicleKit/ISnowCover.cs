using System.Numerics;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.VehicleKit;

/// <summary>How deep the loose snow lies where a wheel touches the ground; the game knows its roads and drifts.</summary>
public interface ISnowCover
{
    /// <summary>Metres of loose snow at <paramref name="point"/> on <paramref name="ground"/>.</summary>
    float DepthAt(Vector3 point, Collider ground);
}
