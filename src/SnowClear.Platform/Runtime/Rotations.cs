/*
 * Builds quaternions from axes, Euler angles and directions, reads rotations back as angles, and
 * steps rotations and points toward a target. The class keeps no changing state, and its callers
 * deal in degrees; radians appear only around the trigonometry. AngleAxis underlies both Euler
 * overloads, ToEuler undoes them through rotation matrix terms, and RotateTowards takes its step
 * size from the quaternion Angle.
 */
using System.Numerics;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Quaternion and vector helpers in the world convention: +x right, +y up, +z forward,
/// Euler angles in degrees applied z, then x, then y.
/// </summary>
public static class Rotations
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>
    /// An axis shorter than 1e-6 has no usable direction, and normalizing a zero one would give
    /// NaN, so it yields no rotation.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => axis.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    /// <summary>
    /// In a quaternion product the right factor acts first, so z is applied before x and x before
    /// y; reordering the factors would also break ToEuler.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
        => AngleAxis(y, Up) * AngleAxis(x, Right) * AngleAxis(z, Forward);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles of a rotation, each in 0..360, so that Euler(ToEuler(q)) is q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Each term is one matrix element, row then column, for column vectors. With this Euler
        // order r12 is -sin x, r02 and r22 are cos x times sin y and cos y, and r10 and r11 are
        // cos x times sin z and cos z.
        float r02 = 2f * ((x * z) + (y * w));
        float r12 = 2f * ((y * z) - (x * w));
        float r22 = 1f - (2f * ((x * x) + (y * y)));
        float r10 = 2f * ((x * y) + (z * w));
        float r11 = 1f - (2f * ((x * x) + (z * z)));
        float r00 = 1f - (2f * ((y * y) + (z * z)));
        float r20 = 2f * ((x * z) - (y * w));
        // Rounding can push the sine slightly past 1, where Asin returns NaN.
        float sx = Mathf.Clamp(-r12, -1f, 1f);
        float ex = MathF.Asin(sx);
        float ey, ez;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: fold all yaw into y.
            ey = MathF.Atan2(-r20, r00);
            // With x at 90 or -90 only one combination of y and z can be seen: Euler(90, 30, 10)
            // reads back as (90, 20, 0), the same rotation.
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
    }

    public static float Wrap360(float a)
    {
        // The remainder keeps the sign of its input, so -450 becomes -90 and then 270.
        a %= 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // A tiny negative angle plus 360 rounds to 360 itself, so values at the very top become 0
        // and the result stays below 360.
        return a >= 359.99995f ? 0f : a;
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // The cross product also vanishes when up is zero. The 0.9 test picks a helper axis that
        // cannot be parallel to forward.
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right that is square to forward.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Right : Forward, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // The axes go in as rows because System.Numerics transforms row vectors; as columns they
        // would give the inverse rotation.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // With 90 degrees to go and a limit of 30, t is 1/3. Angle reports gaps under about 0.16
        // degrees as 0, which lands exactly on the target and avoids dividing by zero.
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The dot product is the cosine of half the angle. Its absolute value is used because q
        // and -q are the same rotation, which keeps the result within 0..180.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        // Opposite directions leave no cross product to turn about, so this makes a half turn
        // about an axis square to the start, using Up when the start lies along Right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Right, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Up, a);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Adding 1 to the cosine gives the half-angle quaternion without trigonometry: at 90
        // degrees, w is 1 against a cross length of 1, which normalizes to cos 45.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle in degrees between two directions, 0..180.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // A zero vector counts as angle 0, and the clamp keeps rounding from taking Acos out of
        // its range.
        return denom < 1e-15f ? 0f : MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // Returning the target itself prevents overshoot; the zero-length test guards the division
        // when maxDistance is negative.
        return len <= maxDistance || len == 0f ? target : current + (d / len * maxDistance);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(v);
}
