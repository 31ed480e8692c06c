using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Run;
using SnowClear.Game.State;

namespace SnowClear.Game.Replay;

/// <summary>
/// The game's run-long values (statics) written down and restored by name, so a replay starts a
/// level with the flags, steering mode and counters the play had.
/// </summary>
public static class ReplayStatics
{
    /// <summary>The run's classes (<see cref="RunStaticsRegistry"/>), their statics looked up once.</summary>
    private static readonly Holder[] Holders = [.. RunStaticsRegistry.Classes.Select(c => Of(c.Type))];

    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    private static Holder Of([DynamicallyAccessedMembers(RunStaticClass.Statics)] Type type)
        => new(type.Name, type.GetFields(Statics), type.GetProperties(Statics));

    private sealed record Holder(string Name, FieldInfo[] Fields, PropertyInfo[] Properties);

    /// <summary>Each plain static value as "Class.name" and its invariant text.</summary>
    public static List<KeyValuePair<string, string>> Capture()
    {
        var values = new List<KeyValuePair<string, string>>();
        foreach (var (name, get, _, _) in MembersTyped())
        {
            values.Add(new(name, Convert.ToString(get(), CultureInfo.InvariantCulture) ?? ""));
        }
        return values;
    }

    /// <summary>
    /// Why a written-down value cannot be restored ("Class.name" and the reason), or null when
    /// every one this build has is there once, parses as its type and lies in its range; unknown
    /// names are skipped. A name given twice or left out would start the play from a guess.
    /// </summary>
    public static string? Problem(IEnumerable<KeyValuePair<string, string>> values)
    {
        var members = MembersTyped().ToDictionary(m => m.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, text) in values)
        {
            if (!seen.Add(name))
            {
                return $"{Shown(name)} is given twice";
            }
            if (members.TryGetValue(name, out var m) && Parse(m.Type, text, out _) is { } why)
            {
                return $"{name} = \"{Shown(text)}\" {why}";
            }
            if (Ranges.TryGetValue(name, out var range) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
                && (v < range.Min || v > range.Max))
            {
                return FormattableString.Invariant($"{name} = {v} is outside {range.Min} to {range.Max}");
            }
        }
        foreach (string name in members.Keys)
        {
            if (!seen.Contains(name))
            {
                return $"{name} is missing";
            }
        }
        return null;
    }

    /// <summary>Whole numbers that index something, so a value outside their range cannot be played.</summary>
    private static readonly Dictionary<string, (int Min, int Max)> Ranges = new(StringComparer.Ordinal)
    {
        [$"{nameof(GlobalScripts)}.{nameof(GlobalScripts.CurrLevelIndex)}"] = (0, LevelCatalog.Count - 1),
        [$"{nameof(GlobalScripts)}.{nameof(GlobalScripts.DriveSetting)}"] = (PlayerSettings.SteeringMode.Min, PlayerSettings.SteeringMode.Max),
    };

    private static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>Sets every captured value this build still has; unknown names are skipped. Check them with <see cref="Problem"/> first.</summary>
    public static void Restore(IEnumerable<KeyValuePair<string, string>> values)
    {
        var members = MembersTyped().ToDictionary(m => m.Name, StringComparer.Ordinal);
        foreach (var (name, text) in values)
        {
            if (members.TryGetValue(name, out var m))
            {
                if (Parse(m.Type, text, out object? value) is { } why)
                {
                    throw new FormatException($"{name} = \"{Shown(text)}\" {why}");
                }
                m.Set(value);
            }
        }
    }

    /// <summary>The value as <see cref="Capture"/> writes it (invariant text, enum names, True/False); null when it parses, else why not.</summary>
    private static string? Parse(Type type, string text, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = text;
            return null;
        }
        if (type == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            {
                value = i;
                return null;
            }
            return "is not a whole number (32-bit)";
        }
        if (type == typeof(float))
        {
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
            {
                value = f;
                return null;
            }
            return "is not a finite number";
        }
        if (type == typeof(bool))
        {
            if (text is "True" or "False")
            {
                value = text == "True";
                return null;
            }
            return "is neither True nor False";
        }
        // An enum by one of its names; a bare number could be any value, named or not.
        if (type.IsEnum && text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-'
            && Enum.TryParse(type, text, ignoreCase: false, out object? e) && (Enum.IsDefined(type, e) || type.IsDefined(typeof(FlagsAttribute), false)))
        {
            value = e;
            return null;
        }
        return $"is not one of {string.Join(", ", Enum.GetNames(type))}";
    }

    private static IEnumerable<(string Name, Func<object?> Get, Action<object?> Set, Type Type)> MembersTyped()
    {
        foreach (var holder in Holders)
        {
            foreach (var f in holder.Fields)
            {
                if (!f.IsInitOnly && !f.IsLiteral && Plain(f.FieldType) && !f.Name.Contains('<'))
                {
                    yield return ($"{holder.Name}.{f.Name}", () => f.GetValue(null), v => f.SetValue(null, v), f.FieldType);
                }
            }
            foreach (var p in holder.Properties)
            {
                if (p.CanRead && p.CanWrite && Plain(p.PropertyType) && p.GetIndexParameters().Length == 0)
                {
                    yield return ($"{holder.Name}.{p.Name}", () => p.GetValue(null), v => p.SetValue(null, v), p.PropertyType);
                }
            }
        }
    }

    private static bool Plain(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string) || t.IsEnum;
}
