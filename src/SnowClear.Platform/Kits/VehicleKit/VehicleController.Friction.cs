/*
 * Turns the grip of wheels or tracks into motion by sequential impulses. SolveFriction comes last
 * in the physics step, after the tyre or track pass has filled the first n entries of _contacts,
 * and leaves its result in m.V and m.W, from which FixedUpdate derives the body's velocity change.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.VehicleKit;

public partial class VehicleController
{
    private const int SolverIterations = 8;

    /// <summary>A few rounds of bounded impulses, so every contact ends at its target speed if grip allows.</summary>
    private void SolveFriction(ref StepMotion m, int n)
    {
        var rb = m.Body;
        for (int i = 0; i < n; i++)
        {
            ref var ct = ref _contacts[i];
            // Grip acts at the ground, as far below the centre of mass as it really sits.
            Vector3 r = ct.Point - m.Lever;
            ct.MassForward = EffectiveMass(rb, r, ct.Forward, m.InvMass);
            ct.MassSide = EffectiveMass(rb, r, ct.Side, m.InvMass);
            // Limits arrive as forces and become impulses for this step, the unit in which the
            // totals below are clamped.
            ct.LimitForward *= m.Dt;
            ct.LimitSide *= m.Dt;
        }
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var ct = ref _contacts[i];
                Vector3 r = ct.Point - m.Lever;
                Vector3 vp = m.V + Vector3.Cross(m.W, r);
                float lambda = -(Vector3.Dot(vp, ct.Forward) - ct.TargetSpeed) * ct.MassForward;
                float old = ct.AccForward;
                // The running total is clamped, not the single push, so a later round can take
                // back an earlier one: limit 100, total 80 and lambda 50 give 100, a push of 20.
                ct.AccForward = Mathf.Clamp(old + lambda, -ct.LimitForward, ct.LimitForward);
                m.Push(ct.Forward * (ct.AccForward - old), r);

                vp = m.V + Vector3.Cross(m.W, r);
                lambda = -Vector3.Dot(vp, ct.Side) * ct.MassSide;
                old = ct.AccSide;
                ct.AccSide = Mathf.Clamp(old + lambda, -ct.LimitSide, ct.LimitSide);
                m.Push(ct.Side * (ct.AccSide - old), r);
            }
        }
    }

    /// <summary>
    /// Impulse along dir at r that changes that point's speed by 1 m/s; a vanishing response gives
    /// 0, so no push.
    /// </summary>
    private static float EffectiveMass(Rigidbody rb, Vector3 r, Vector3 dir, float invMass)
    {
        Vector3 rn = Vector3.Cross(r, dir);
        float k = invMass + Vector3.Dot(Vector3.Cross(rb.ApplyInverseInertia(rn), r), dir);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private struct Contact
    {
        public Vector3 Point;
        public Vector3 Forward;
        public Vector3 Side;
        /// <summary>
        /// Stays 0 for tyres, so the solver slows them within LimitForward; tracks set it.
        /// </summary>
        public float TargetSpeed;
        public float LimitForward;
        public float LimitSide;
        public float MassForward;
        public float MassSide;
        public float AccForward;
        public float AccSide;
    }
}
