/*
 * Builds a map of namespace-to-namespace uses by walking compiled assemblies with Mono.Cecil. Read
 * opens the assemblies one after another and hands their types, nested ones included, to Add,
 * which collects into one shared dictionary. Add passes the type references it finds in
 * declarations, attributes and instructions to its local function Use, which unwraps them, drops
 * those outside the prefix or inside the same folder, and records the rest. Outermost decides on
 * both ends which type a reference counts for.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace SnowClear.Desktop.Tests.Architecture;

/// <summary>
/// Which folder of ours uses which, read from the compiled assemblies: every type a type names in
/// its signatures, attributes and method bodies. A folder is its namespace without "SnowClear.";
/// nested and compiler-made types (lambdas, iterators) count for the type that holds them.
/// </summary>
public sealed class DependencyGraph
{
    private const string Ours = "SnowClear.";
    private readonly Dictionary<(string From, string To), SortedSet<string>> _arrows = [];

    /// <summary>Each arrow between two different folders, with the type pairs that draw it.</summary>
    public IReadOnlyDictionary<(string From, string To), SortedSet<string>> Arrows => _arrows;

    /// <summary>
    /// The prefix limits both ends of an arrow, while folder names still lose only the leading
    /// SnowClear. part. A prefix of SnowClear.Desktop.Tests.Architecture.Fixture would therefore
    /// give folders such as Desktop.Tests.Architecture.FixtureHigh.
    /// </summary>
    public static DependencyGraph Read(IEnumerable<string> assemblyPaths, string? namespacePrefix = null)
    {
        var graph = new DependencyGraph();
        foreach (var path in assemblyPaths)
        {
            using var assembly = AssemblyDefinition.ReadAssembly(path);
            foreach (var type in assembly.MainModule.GetTypes())
            {
                graph.Add(type, namespacePrefix ?? Ours);
            }
        }
        return graph;
    }

    public static string FolderOf(string ns) => ns.StartsWith(Ours, StringComparison.Ordinal) ? ns[Ours.Length..] : ns;

    private void Add(TypeDefinition type, string prefix)
    {
        // A nested type has an empty namespace in the metadata, so both the prefix check and the
        // folder name must come from the outermost type.
        var owner = Outermost(type);
        if (!owner.Namespace.StartsWith(prefix, StringComparison.Ordinal))
        {
            return;
        }
        var from = FolderOf(owner.Namespace);
        // Reduces a reference to plain named types by calling itself, then records at most one
        // arrow for each. Null is accepted so that callers can pass an absent base type or catch
        // type without checking.
        void Use(TypeReference? r)
        {
            switch (r)
            {
                case null or GenericParameter:
                    return;
                // Has to precede TypeSpecification, which GenericInstanceType derives from, or the
                // arguments would be lost. List<LowArgument> leads to LowArgument this way,
                // although List itself fails the prefix check.
                case GenericInstanceType g:
                    foreach (var a in g.GenericArguments)
                    {
                        Use(a);
                    }
                    Use(g.ElementType);
                    return;
                // Arrays, by-reference types and pointers wrap another type; the recursion peels
                // off one layer at a time.
                case TypeSpecification s:
                    Use(s.ElementType);
                    return;
            }
            var target = Outermost(r);
            if (!target.Namespace.StartsWith(prefix, StringComparison.Ordinal))
            {
                return;
            }
            var to = FolderOf(target.Namespace);
            if (to == from)
            {
                return;
            }
            if (!_arrows.TryGetValue((from, to), out var pairs))
            {
                _arrows[(from, to)] = pairs = [];
            }
            // The set keeps a pair once however often the code repeats it, and its sorting makes
            // the listing independent of the order of discovery.
            pairs.Add($"{owner.Name} → {target.Name}");
        }
        void UseMethod(MethodReference m)
        {
            Use(m.DeclaringType);
            Use(m.ReturnType);
            foreach (var p in m.Parameters)
            {
                Use(p.ParameterType);
            }
            if (m is GenericInstanceMethod gm)
            {
                foreach (var a in gm.GenericArguments)
                {
                    Use(a);
                }
            }
        }
        void UseAttributes(ICustomAttributeProvider p)
        {
            foreach (var a in p.CustomAttributes)
            {
                Use(a.AttributeType);
                foreach (var arg in a.ConstructorArguments)
                {
                    // A typeof argument is held as a TypeReference; strings, numbers and other
                    // values become null here and are ignored by Use.
                    Use(arg.Value as TypeReference);
                }
            }
        }

        Use(type.BaseType);
        UseAttributes(type);
        foreach (var i in type.Interfaces)
        {
            Use(i.InterfaceType);
        }
        foreach (var g in type.GenericParameters)
        {
            foreach (var c in g.Constraints)
            {
                Use(c.ConstraintType);
            }
        }
        foreach (var f in type.Fields)
        {
            Use(f.FieldType);
            UseAttributes(f);
        }
        foreach (var p in type.Properties)
        {
            Use(p.PropertyType);
            UseAttributes(p);
        }
        foreach (var e in type.Events)
        {
            Use(e.EventType);
        }
        foreach (var m in type.Methods)
        {
            Use(m.ReturnType);
            UseAttributes(m);
            foreach (var p in m.Parameters)
            {
                Use(p.ParameterType);
            }
            // Abstract, interface and extern methods have no instructions, so their signature is
            // all there is to read.
            if (!m.HasBody)
            {
                continue;
            }
            foreach (var v in m.Body.Variables)
            {
                Use(v.VariableType);
            }
            foreach (var handler in m.Body.ExceptionHandlers)
            {
                // A finally block has no catch type, which arrives here as null.
                Use(handler.CatchType);
            }
            // Uses that show in no signature, such as a static call or an object creation, appear
            // only as instruction operands. A call inside a lambda is found when the compiler-made
            // nested type holding it gets its own turn in Add.
            foreach (var ins in m.Body.Instructions)
            {
                switch (ins.Operand)
                {
                    case TypeReference t:
                        Use(t);
                        break;
                    case MethodReference mr:
                        UseMethod(mr);
                        break;
                    case FieldReference fr:
                        Use(fr.DeclaringType);
                        Use(fr.FieldType);
                        break;
                }
            }
        }
    }

    private static TypeReference Outermost(TypeReference t)
    {
        while (t.DeclaringType != null)
        {
            t = t.DeclaringType;
        }
        return t;
    }
}
