/*
 * Works out which Script callbacks a class overrides, so the runtime can skip scripts that have
 * none for a given call. Has answers from bits kept on the script, then from a table shared by
 * type, and falls back to reflection in Overrides when neither has them. The same bits decide
 * which pass lists a new script joins. Calls can hold several callbacks at once, while Phase names
 * the single one being run.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private static readonly ConcurrentDictionary<Type, Calls> s_calls = new();

    private static bool Has(Script s, Calls flag)
    {
        // Every script is asked several times a frame; its type's answer never changes.
        int overridden = s.Overridden;
        // Negative means not looked up yet. Zero is a real answer, a script that overrides none of
        // these, so it cannot be the marker.
        if (overridden < 0)
        {
            var type = s.GetType();
            if (!s_calls.TryGetValue(type, out Calls calls))
            {
                // Two threads may scan the same type at once; GetOrAdd keeps one result, and both
                // scans give the same bits.
                calls = s_calls.GetOrAdd(type, Overrides(type));
            }
            s.Overridden = overridden = (int)calls;
        }
        return (overridden & (int)flag) != 0;
    }

    private static Calls Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        // Only the classes between the script's and Script are read: the base classes' many
        // methods cannot override anything, and building their descriptions is most of the cost.
        Calls calls = Calls.None;
        for (Type? t = type; t != null && t != typeof(Script); t = t.BaseType)
        {
            foreach (var m in DeclaredMethods(t))
            {
                // GetBaseDefinition goes back to where the virtual slot began, so an override of
                // an override counts, while an unrelated method that merely shares the name does
                // not.
                if (m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Script))
                {
                    // A class with Update and OnGUI ends with 2 | 16 = 18; asking for LateUpdate
                    // then tests 18 & 4, which is 0.
                    calls |= m.Name switch
                    {
                        nameof(Script.Start) => Calls.Start,
                        nameof(Script.Update) => Calls.Update,
                        nameof(Script.LateUpdate) => Calls.LateUpdate,
                        nameof(Script.FixedUpdate) => Calls.FixedUpdate,
                        nameof(Script.OnGUI) => Calls.OnGui,
                        nameof(Script.OnTriggerEnter) => Calls.TriggerEnter,
                        nameof(Script.OnTriggerExit) => Calls.TriggerExit,
                        nameof(Script.OnCollisionEnter) => Calls.CollisionEnter,
                        nameof(Script.OnApplicationQuit) => Calls.Quit,
                        _ => Calls.None,
                    };
                }
            }
        }
        return calls;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The base classes of an annotated type keep their methods too.")]
    private static MethodInfo[] DeclaredMethods(Type t)
        => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    [Flags]
    private enum Calls
    {
        None = 0,
        Start = 1,
        Update = 2,
        LateUpdate = 4,
        FixedUpdate = 8,
        OnGui = 16,
        TriggerEnter = 32,
        TriggerExit = 64,
        CollisionEnter = 128,
        Quit = 256,
    }

    private enum Phase
    {
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnGUI,
        ApplicationQuit,
    }
}
