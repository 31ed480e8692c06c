/*
 * Converts vectors and quaternions between System.Numerics and Jitter, component by component,
 * without swapping axes or changing signs.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace SnowClear.Platform.Runtime.Physics;

internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
