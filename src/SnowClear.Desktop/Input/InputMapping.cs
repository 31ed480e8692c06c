using System.Numerics;

namespace SnowClear.Desktop.Input;

/// <summary>The small pure rules of turning device readings into game input.</summary>
public static class InputMapping
{
    /// <summary>-1, 0 or 1 from a pair of keys; both held cancel out.</summary>
    public static float KeyAxis(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>Zero inside the dead zone, then rescaled so the live range still runs from 0 to 1.</summary>
    public static float DeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value))
        {
            return 0f;
        }
        float a = MathF.Abs(value);
        if (a <= deadZone)
        {
            return 0f;
        }
        float live = MathF.Min(1f, (a - deadZone) / MathF.Max(1e-6f, 1f - deadZone));
        return value < 0 ? -live : live;
    }

    /// <summary>
    /// A stick's dead zone taken on its length, so a diagonal push is not cut to an axis and the
    /// direction is kept; the length is rescaled to 0..1 beyond the dead zone.
    /// </summary>
    public static Vector2 DeadZone(Vector2 stick, float deadZone)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }
        float length = stick.Length();
        if (length <= deadZone)
        {
            return Vector2.Zero;
        }
        float live = MathF.Min(1f, (length - deadZone) / MathF.Max(1e-6f, 1f - deadZone));
        return stick / length * live;
    }

    /// <summary>A window position (origin top left, y down) in the game's screen space (origin bottom left, y up).</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    /// <summary>A movement in window space (y down) as a movement in the game's space (y up).</summary>
    public static Vector2 ToYUp(Vector2 delta) => new(delta.X, -delta.Y);

    /// <summary>A trigger's raw -1 (released) .. 1 (pressed) as 0..1.</summary>
    public static float TriggerToUnit(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
}
