using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SnowClear.Platform.Runtime;

/// <summary>Points the fields of a copied component at the copies of the objects its template referred to.</summary>
internal static class Templates
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static void RemapReferences(Component copy, Dictionary<object, object> map)
    {
        var type = copy.GetType();
        if (!s_fields.TryGetValue(type, out var fields))
        {
            fields = s_fields.GetOrAdd(type, CollectFields(type));
        }
        foreach (var f in fields)
        {
            object? value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }
            object? mapped = Remap(value, f.FieldType, map);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(copy, mapped);
            }
        }
    }

    // Lists of classes share the compiled code of one list type; the native build keeps the
    // descriptions of its constructors and its Capacity only when told.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only lists of classes are made here: they share one compiled list type, whose constructors are kept above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A list's Capacity is only a size hint, kept above.")]
    private static object? Remap(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array array when array.GetType().GetElementType() is { } elementType:
                {
                    // Each copy owns its arrays, as a level designer would expect.
                    var copy = (Array)array.Clone();
                    if (IsSceneReference(elementType))
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var me))
                            {
                                copy.SetValue(me, i);
                            }
                        }
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    if (value.GetType().GetGenericArguments()[0].IsValueType)
                    {
                        // Values point nowhere into the tree; the component's CloneForTemplate gives the copy its own list.
                        return value;
                    }
                    // With the template's room: a list sized up front (a collider's shapes) stays so in
                    // every copy, and the copy's first use in play grows nothing.
                    int room = value.GetType().GetProperty(nameof(List<object>.Capacity))?.GetValue(value) is int capacity ? Math.Max(capacity, list.Count) : list.Count;
                    var copy = (IList)Activator.CreateInstance(value.GetType(), room)!;
                    foreach (var e in list)
                    {
                        copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                    }
                    return copy;
                }
            default:
                return value;
        }
    }

    private static bool IsSceneReference(Type t)
        => typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] CollectFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(Script); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    }
}
