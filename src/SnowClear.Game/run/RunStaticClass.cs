using System.Diagnostics.CodeAnalysis;

namespace SnowClear.Game.Run;

/// <summary>A class whose statics live for the whole run, and how they go back to a fresh start's values.</summary>
public sealed class RunStaticClass
{
    // Named through annotated members, so a trimmed or native build keeps the statics a replay reads.
    internal const DynamicallyAccessedMemberTypes Statics =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties;

    public RunStaticClass([DynamicallyAccessedMembers(Statics)] Type type, Action reset)
    {
        Type = type;
        Reset = reset;
    }

    [DynamicallyAccessedMembers(Statics)]
    public Type Type { get; }

    /// <summary>Puts every static of the class at the value a fresh process has.</summary>
    public Action Reset { get; }
}
