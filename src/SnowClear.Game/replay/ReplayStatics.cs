using System.Globalization;
using System.Reflection;
using SnowClear.Game.Content;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;

namespace SnowClear.Game;

/// <summary>
/// The game's run-long values (statics) written down and restored by name, so a replay starts a
/// level with the flags, steering mode and counters the play had.
/// </summary>
public static class ReplayStatics
{
    /// <summary>The classes whose plain static values a level reads.</summary>
    private static readonly Type[] Holders =
    [
        typeof(GlobalScripts), typeof(GameManager1), typeof(GameDialogs), typeof(MainMenu), typeof(TimeController),
        typeof(MissionSelection), typeof(rotationScript), typeof(BackToMainMenuAd), typeof(PanelAds), typeof(SplashScreen),
        typeof(FPSInputControllerMobile), typeof(RifleHud), typeof(CharacterDamage), typeof(DestroyObject1), typeof(BulletImpact),
        typeof(LevelProgress),
    ];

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
            foreach (var f in holder.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if (!f.IsInitOnly && !f.IsLiteral && Plain(f.FieldType) && !f.Name.Contains('<'))
                {
                    yield return ($"{holder.Name}.{f.Name}", () => f.GetValue(null), v => f.SetValue(null, v), f.FieldType);
                }
            }
            foreach (var p in holder.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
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
