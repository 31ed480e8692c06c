using System.Reflection;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Tests.State;

public class TemplateListCopyTests
{
    /// <summary>
    /// A copy made from a template owns its lists. Lists of values are not rebuilt by the runtime
    /// (the native build cannot make a list of a struct it was not told of), so each component
    /// holding one gives its copy a list of its own.
    /// </summary>
    [Fact]
    public void EveryComponentsCopyOwnsItsListsOfValues()
    {
        var holders = new List<(Type Type, FieldInfo Field)>();
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(Enemy).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
                {
                    continue;
                }
                for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>) && f.FieldType.GetGenericArguments()[0].IsValueType)
                        {
                            holders.Add((type, f));
                        }
                    }
                }
            }
        }
        Assert.Contains(holders, h => h.Type.Name == "RifleController");
        var clone = typeof(Component).GetMethod("CloneForTemplate", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var shared = new List<string>();
        foreach (var (type, field) in holders)
        {
            var template = (Component)Activator.CreateInstance(type)!;
            var copy = clone.Invoke(template, null)!;
            object? before = field.GetValue(template);
            object? after = field.GetValue(copy);
            if (before != null && ReferenceEquals(before, after))
            {
                shared.Add($"{type.Name}.{field.Name}");
            }
        }
        Assert.Empty(shared);
    }
}
