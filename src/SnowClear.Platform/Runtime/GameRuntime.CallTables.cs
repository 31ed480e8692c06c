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
        if (overridden < 0)
        {
            var type = s.GetType();
            if (!s_calls.TryGetValue(type, out Calls calls))
            {
                calls = s_calls.GetOrAdd(type, Overrides(type));
            }
            s.Overridden = overridden = (int)calls;
        }
        return (overridden & (int)flag) != 0;
    }

    private static Calls Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        Calls calls = Calls.None;
        Check(nameof(Script.Start), Calls.Start);
        Check(nameof(Script.Update), Calls.Update);
        Check(nameof(Script.LateUpdate), Calls.LateUpdate);
        Check(nameof(Script.FixedUpdate), Calls.FixedUpdate);
        Check(nameof(Script.OnGUI), Calls.OnGui);
        Check(nameof(Script.OnTriggerEnter), Calls.TriggerEnter);
        Check(nameof(Script.OnTriggerExit), Calls.TriggerExit);
        Check(nameof(Script.OnCollisionEnter), Calls.CollisionEnter);
        Check(nameof(Script.OnApplicationQuit), Calls.Quit);
        return calls;

        void Check(string name, Calls flag)
        {
            var m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(mi => mi.Name == name && mi.GetBaseDefinition().DeclaringType == typeof(Script));
            if (m != null && m.DeclaringType != typeof(Script))
            {
                calls |= flag;
            }
        }
    }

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
