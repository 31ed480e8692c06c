/*
 * Carries the body on ray-cast springs and samples the ground under each wheel. CarryOnSprings has
 * to run before the grip passes, which read the load, contact and surface grip it stores on the
 * wheels; its pushes change the step's m, not the body directly.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Platform.Kits.VehicleKit;

public partial class VehicleController
{
    /// <summary>Spring and damper along the body's up, pushing only; records each wheel's ground contact and load.</summary>
    private void CarryOnSprings(ref StepMotion m)
    {
        var rb = m.Body;
        GroundedWheels = 0;
        float depth = 0f;
        foreach (var wheel in _wheels)
        {
            // Starting half the travel above rest leaves the wheel mid travel at rest: length 0.4
            // and radius 0.5 reach 0.9, the ground lies at 0.7, so compression is 0.2.
            Vector3 origin = Transform.TransformPoint(wheel.RestLocal + new Vector3(0f, wheel.SuspensionLength * 0.5f, 0f));
            float reach = wheel.SuspensionLength + wheel.Radius;
            if (!Physics.RaycastPast(rb, origin, -m.Up, out var hit, reach, GroundLayers))
            {
                wheel.Grounded = false;
                wheel.Compression = 0f;
                wheel.Load = 0f;
                continue;
            }
            wheel.Grounded = true;
            GroundedWheels++;
            wheel.Compression = Mathf.Clamp(reach - hit.Distance, 0f, wheel.SuspensionLength);
            wheel.ContactPoint = hit.Point;
            wheel.ContactNormal = hit.Normal;
            wheel.SurfaceGrip = GripOf(hit);
            wheel.SnowDepth = Snow != null ? Mathf.Clamp(Snow.DepthAt(hit.Point, hit.Collider), 0f, SnowDepthCap) : 0f;
            depth += wheel.SnowDepth;
            float share = rb.Mass / _wheels.Count;
            // An unset spring holds an equal share of the weight at half travel: 3000 kg over 0.2
            // m gives 147150 N/m.
            float k = wheel.Spring > 0f ? wheel.Spring : share * Gravity / MathF.Max(wheel.SuspensionLength * 0.5f, 0.01f);
            float c = wheel.Damper > 0f ? wheel.Damper : 1.4f * MathF.Sqrt(k * share);
            Vector3 r = hit.Point - m.Center;
            // Velocities from the start of the step keep each wheel's force independent of wheel
            // order; positive means rising, which weakens the push.
            float closing = Vector3.Dot(m.V0 + Vector3.Cross(m.W0, r), m.Up);
            float force = MathF.Max(0f, (k * wheel.Compression) - (c * closing));
            wheel.Load = force;
            m.Push(m.Up * (force * m.Dt), r);
        }
        SnowDepth = GroundedWheels > 0 ? depth / GroundedWheels : 0f;
    }

    private float GripOf(in RaycastHit hit)
    {
        if (hit.Collider.GetComponent<Terrain>() is { TerrainData: { } data } && data.AlphamapLayers > 0 && SurfaceGrips.Length > 0)
        {
            float total = 0f, grip = 0f;
            for (int layer = 0; layer < data.AlphamapLayers; layer++)
            {
                float weight = data.GetAlphamapWeight(hit.TextureCoord.X, hit.TextureCoord.Y, layer);
                total += weight;
                // Layers past the end of SurfaceGrips use its last entry; equal weights on 0.55
                // and 0.75 give 0.65.
                grip += weight * SurfaceGrips[Math.Min(layer, SurfaceGrips.Length - 1)];
            }
            return total > 1e-4f ? grip / total : SurfaceGrips[0];
        }
        return DefaultSurfaceGrip;
    }
}
