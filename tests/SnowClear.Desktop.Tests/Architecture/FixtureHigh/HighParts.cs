using SnowClear.Desktop.Tests.Architecture.FixtureLow;

namespace SnowClear.Desktop.Tests.Architecture.FixtureHigh;

// The upper side of the architecture test's own fixture: a base type, a field, a generic argument
// and a call made only inside a lambda.
public sealed class Derived : LowBase;

public sealed class Holder
{
    public LowField? Field;
}

public sealed class Generic
{
    public List<LowArgument> Items { get; } = [];
}

public static class Caller
{
    public static Func<int> Later() => () => LowCalls.Count();
}
