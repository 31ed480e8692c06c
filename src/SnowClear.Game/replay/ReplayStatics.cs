using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using SnowClear.Game.Run;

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

    /// <summary>Sets every captured value this build still has; unknown names are skipped.</summary>
    public static void Restore(IEnumerable<KeyValuePair<string, string>> values)
    {
        var members = MembersTyped().ToDictionary(m => m.Name, StringComparer.Ordinal);
        foreach (var (name, text) in values)
        {
            if (members.TryGetValue(name, out var m))
            {
                m.Set(Parse(m.Type, text));
            }
        }
    }

    private static object Parse(Type type, string text)
    {
        if (type == typeof(string))
        {
            return text;
        }
        if (type.IsEnum)
        {
            return Enum.Parse(type, text);
        }
        return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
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
