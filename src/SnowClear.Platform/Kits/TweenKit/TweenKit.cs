/*
 * Builds a Tween from a loosely typed parameter table and attaches it to an object. MoveTo reads
 * each setting through the typed readers, which all look keys up with Find, ignoring case. A
 * missing setting quietly takes its default, while one of the wrong type is logged and replaced,
 * so a bad table entry does not stop the move. The Tween then runs by itself from its own Update.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.TweenKit;

/// <summary>
/// Moves objects over time from a parameter table, as level scripts describe tweens:
/// "x", "y", "z" (floats) or "position" (a vector), "time" and "delay" (seconds), "islocal",
/// "easeType" (an <see cref="EaseType"/>, its number or its name) and "ignoretimescale".
/// </summary>
public static class TweenKit
{
    /// <summary>A parameter table from alternating keys and values.</summary>
    public static Dictionary<string, object> Hash(params object[] keysAndValues)
    {
        var table = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        // A last key without a value is dropped, and a pair whose key is not a string is skipped.
        // A repeated key keeps its later value.
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is string key)
            {
                table[key] = keysAndValues[i + 1];
            }
        }
        return table;
    }

    /// <summary>Starts moving <paramref name="target"/>; a move already running on it is replaced.</summary>
    public static Tween? MoveTo(SceneObject target, IReadOnlyDictionary<string, object> args)
    {
        if (!target.IsAlive())
        {
            return null;
        }
        var log = target.Runtime.Log;
        // Negative times are raised to 0; a "time" of 0 makes the tween jump to its target once
        // the delay is over.
        var tween = new Tween
        {
            Local = ReadBool(args, "islocal", false, log),
            Duration = MathF.Max(0f, ReadFloat(args, "time", 1f, log)),
            Delay = MathF.Max(0f, ReadFloat(args, "delay", 0f, log)),
            Ease = ReadEase(args, log),
            // Presentation tweens keep moving while the game is paused behind a dialog.
            UseUnscaledTime = ReadBool(args, "ignoretimescale", true, log),
        };
        if (Find(args, "position") is { } p)
        {
            if (p is Vector3 v)
            {
                tween.TargetX = v.X;
                tween.TargetY = v.Y;
                tween.TargetZ = v.Z;
            }
            else
            {
                log.Error($"Tween on '{target.Name}': \"position\" is not a vector; ignored.");
            }
        }
        // Single axes are read after "position" so that they override it: position (1, 2, 3) with
        // "y" 5 moves to (1, 5, 3). An axis given by neither stays null and does not move.
        tween.TargetX = ReadOptionalFloat(args, "x", log) ?? tween.TargetX;
        tween.TargetY = ReadOptionalFloat(args, "y", log) ?? tween.TargetY;
        tween.TargetZ = ReadOptionalFloat(args, "z", log) ?? tween.TargetZ;

        // Must run before the new tween is added, or the loop would remove that one too. Two live
        // tweens would both write the position each frame.
        foreach (var old in target.GetComponents<Tween>())
        {
            target.Runtime.Destroy(old);
            old.Enabled = false;
        }
        target.AddComponent(tween);
        return tween;
    }

    private static object? Find(IReadOnlyDictionary<string, object> args, string key)
    {
        // Scans instead of indexing because the caller's table may compare keys by case. A null
        // value counts as missing.
        foreach (var (k, v) in args)
        {
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase))
            {
                return v;
            }
        }
        return null;
    }

    private static float? ReadOptionalFloat(IReadOnlyDictionary<string, object> args, string key, Log log)
    {
        object? v = Find(args, key);
        switch (v)
        {
            case null: return null;
            // NaN and infinity fail the guards and end in the default case, so they never reach
            // the position.
            case float f when float.IsFinite(f): return f;
            case double d when double.IsFinite(d): return (float)d;
            case int i: return i;
            default:
                log.Error($"Tween: \"{key}\" is not a number; ignored.");
                return null;
        }
    }

    private static float ReadFloat(IReadOnlyDictionary<string, object> args, string key, float fallback, Log log)
        => ReadOptionalFloat(args, key, log) ?? fallback;

    /// <summary>
    /// Accepts only a real bool; 1 or "true" is logged and gives the fallback.
    /// </summary>
    private static bool ReadBool(IReadOnlyDictionary<string, object> args, string key, bool fallback, Log log)
    {
        object? v = Find(args, key);
        if (v is null)
        {
            return fallback;
        }
        if (v is bool b)
        {
            return b;
        }
        log.Error($"Tween: \"{key}\" is not true or false; ignored.");
        return fallback;
    }

    private static EaseType ReadEase(IReadOnlyDictionary<string, object> args, Log log)
    {
        object? v = Find(args, "easetype");
        switch (v)
        {
            // No ease given means EaseOutExpo, but an unknown one becomes Linear.
            case null: return EaseType.EaseOutExpo;
            case EaseType e when Enum.IsDefined(e): return e;
            case int i when Enum.IsDefined((EaseType)i): return (EaseType)i;
            // TryParse also accepts digits in a string, so "30" gives EaseOutElastic just as the
            // int 30 does.
            case string s when Enum.TryParse<EaseType>(s, ignoreCase: true, out var named): return named;
            default:
                log.Error($"Tween: unknown ease \"{v}\"; using linear.");
                return EaseType.Linear;
        }
    }
}
