using System.Numerics;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// A bullet's flat arc without air: launched a little above the line of sight, it rises, crosses
/// the line at the zero distance and falls below it beyond.
/// </summary>
public static class Ballistics
{
    /// <summary>Radians above the line of sight that bring a bullet of <paramref name="speed"/> back onto it at <paramref name="zero"/>.</summary>
    public static float LaunchAngle(float speed, float gravity, float zero)
    {
        if (!(speed > 0f) || !(zero > 0f) || !(gravity > 0f))
        {
            return 0f;
        }
        float s = gravity * zero / (speed * speed);
        return 0.5f * MathF.Asin(MathF.Min(1f, s));
    }

    /// <summary>The aim tipped up by the launch angle, in the vertical plane of the aim (the eye's up when the aim is straight up or down).</summary>
    public static Vector3 LaunchDirection(Vector3 aim, Vector3 eyeUp, float speed, float gravity, float zero)
    {
        float angle = LaunchAngle(speed, gravity, zero);
        Vector3 up = Vector3.UnitY - (aim * Vector3.Dot(Vector3.UnitY, aim));
        if (up.LengthSquared() < 1e-6f)
        {
            up = eyeUp;
        }
        up = Vector3.Normalize(up);
        return Vector3.Normalize((aim * MathF.Cos(angle)) + (up * MathF.Sin(angle)));
    }

    /// <summary>
    /// Metres the bullet passes above (positive) or below (negative) a level line of sight at
    /// <paramref name="distance"/>; 0 at the muzzle and at the zero.
    /// </summary>
    public static float HeightAt(float distance, float speed, float gravity, float zero)
    {
        if (!(speed > 0f))
        {
            return 0f;
        }
        float angle = LaunchAngle(speed, gravity, zero);
        float vx = speed * MathF.Cos(angle);
        float t = distance / vx;
        return (speed * MathF.Sin(angle) * t) - (0.5f * gravity * t * t);
    }

    /// <summary>Seconds to fly <paramref name="distance"/> metres along the line of sight.</summary>
    public static float FlightTime(float distance, float speed, float gravity, float zero)
        => speed > 0f ? distance / (speed * MathF.Cos(LaunchAngle(speed, gravity, zero))) : 0f;
}
